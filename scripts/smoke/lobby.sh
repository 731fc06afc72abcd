# The walk through the menus, used by the english and turkish walks: main screen → lobby → bot
# match → leave → main screen → quit. $1 is the locale, $2 an optional save file to start from.
lobby_walk() {
  local locale=$1 save=${2:-}
  mkdir -p "$work/data"
  [[ -n $save ]] && cp "$save" "$work/data/pelmor_savedgamejson.dat"
  start_game "$locale" --frames 5400 --screenshot "$work/last.png" || { game_exits 1; return; }
  check "first frame is drawn" wait_for "Pelmor first frame drawn after" 300
  check "main screen is drawn" wait_for "GameManager main screen drawn after" 300
  grep -h "drawn after" "$out" | sed "s/^/smoke: $run: /"
  settle
  snap main

  tap 540 940 # Play Online
  check "play button opens the lobby" wait_for "BaseScreen createScreen view/LobbyScreen" 50
  changed_from "$work/main.png" 30
  snap lobby
  check "lobby is not the main screen" differs "$work/main.png" "$work/lobby.png"
  check "the lobby ends in a bot match" wait_for "NetManager createBotMatch" 150
  check "the match is played" wait_for "Match changeMatchState:: new state: PLAYING" 200
  snap match
  # A fresh install's first match is the lesson: its two welcome messages come first.
  if grep -qF "TutorialController Start" "$out"; then
    tap_and_settle 540 722 # OK
    tap_and_settle 540 722 # OK
  fi

  key Escape # asks before leaving the match
  check "back asks before leaving the match" wait_for "MatchScreen button leave" 50
  settle 20
  snap leave
  tap 340 722 # Yes
  check "yes leaves the match" wait_for "NetManager dropConnAndDestroyMatch" 50
  check "back on the main screen" wait_for "BaseScreen createScreen view/MainScreen" 50 2
  settle
  snap back

  key_and_settle Escape 50 # on the main screen: the question before quitting
  snap quit
  tap 340 722 # Yes
  game_exits 300
  check "last frame screenshot is not blank" not_blank "$work/last.png"
}
