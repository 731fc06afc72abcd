# What the game plays, recorded by OpenAL's wave-file output through a bot match: sound on must be
# heard, sound and music off must be silence. $1 is "on" or "off".
audio_walk() {
  local switch=$1 wav="$work/sound.wav"
  mkdir -p "$work/data"
  cp "$seed_save" "$work/data/pelmor_savedgamejson.dat" # the lesson is behind this player
  [[ $switch == off ]] && echo '{"music":"0","sound":"0"}' >"$work/data/preferences.json"
  printf '[general]\ndrivers=wave\n[wave]\nfile=%s\n' "$wav" >"$work/alsoft.conf"
  unset ALSOFT_DRIVERS
  export ALSOFT_CONF="$work/alsoft.conf"
  if start_game en_US.UTF-8 --frames 1500 && wait_for "GameManager main screen drawn after" 300; then
    settle
    tap 540 940 # Play Online: with no server the search ends in a bot match
    check "the match is played" wait_for "Match changeMatchState:: new state: PLAYING" 300
  else
    check "main screen is drawn" false
  fi
  # The game ends by itself after its frames; OpenAL writes the file out as it closes.
  game_exits 600
  local peak
  peak=$(sox "$wav" -n stat 2>&1 | awk '/Maximum amplitude/ { print $3 }')
  note "peak amplitude ${peak:-none}"
  if [[ $switch == on ]]; then
    check "the recorded sound is not silent" awk -v p="${peak:-0}" 'BEGIN { exit !(p > 0.01) }'
  else
    check "the recorded sound is silent" awk -v p="${peak:-1}" 'BEGIN { exit !(p == 0) }'
  fi
}
