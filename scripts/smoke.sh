#!/usr/bin/env bash
# Window smoke test: starts the desktop host on its own Xvfb display and clicks its way from the
# main screen through the lobby to a bot match and back, in English and in Turkish, then plays the
# tutorial (a fresh install's first match) lesson by lesson, checking a
# screenshot of every screen. Prints one line per check and "smoke: N passed, N failed".
# SMOKE_SHOTS=DIR keeps the screenshots in DIR.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

passed=0
failed=0
check() { # name, then a command that must succeed
  local name=$1
  shift
  if "$@"; then
    echo "smoke: PASS $name"
    passed=$((passed + 1))
  else
    echo "smoke: FAIL $name"
    failed=$((failed + 1))
  fi
}
finish() {
  echo "smoke: $passed passed, $failed failed"
  [[ $failed -eq 0 ]]
  exit $?
}

work=$(mktemp -d "${TMPDIR:-/tmp}/pelmor-smoke.XXXXXX")
xvfb_pid=""
game_pid=""
cleanup() {
  [[ -n $game_pid ]] && kill "$game_pid" 2>/dev/null
  [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null
  wait 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

game_dll=src/Pelmor.Desktop/bin/Debug/net10.0/Pelmor.dll
if [[ ! -f $game_dll ]]; then
  dotnet build src/Pelmor.Desktop -c Debug -v quiet -nologo >"$work/build.txt" 2>&1 || { cat "$work/build.txt"; }
fi
check "desktop host is built" test -f "$game_dll"
[[ -f $game_dll ]] || finish

# A display of our own: the first free number whose lock our Xvfb really holds (another test
# run may be starting one at the same moment).
if ! command -v Xvfb >/dev/null 2>&1 || ! command -v xdotool >/dev/null 2>&1; then
  check "Xvfb and xdotool are installed" false
  finish
fi
display=""
for n in $(seq 99 160); do
  [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] && continue
  Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >"$work/xvfb.txt" 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 100); do
    kill -0 "$xvfb_pid" 2>/dev/null || break
    if DISPLAY=":$n" xdotool getmouselocation >/dev/null 2>&1; then
      if [[ $(tr -d ' ' <"/tmp/.X$n-lock" 2>/dev/null) == "$xvfb_pid" ]]; then display=$n; fi
      break
    fi
    sleep 0.1
  done
  [[ -n $display ]] && break
  kill "$xvfb_pid" 2>/dev/null
  wait "$xvfb_pid" 2>/dev/null
  xvfb_pid=""
done
check "own Xvfb display is up${display:+ (:$display)}" test -n "$display"
[[ -n $display ]] || finish
export DISPLAY=":$display"

export ALSOFT_DRIVERS=null

not_blank() { # png
  [[ -s $1 ]] || return 1
  local colours deviation
  colours=$(identify -format '%k' "$1" 2>/dev/null) || return 1
  deviation=$(identify -format '%[fx:standard_deviation]' "$1" 2>/dev/null) || return 1
  echo "smoke: $(basename "$1") has $colours colours, standard deviation $deviation"
  awk -v c="$colours" -v d="$deviation" 'BEGIN { exit !(c > 16 && d > 0.01) }'
}

differs() { # two pngs that must not show the same picture
  [[ -s $1 && -s $2 ]] || return 1
  local changed
  changed=$(compare -metric AE -fuzz 5% "$1" "$2" null: 2>&1 | cut -d' ' -f1)
  echo "smoke: $(basename "$1") and $(basename "$2") differ in $changed pixels"
  [[ ${changed%.*} -gt 20000 ]]
}

# Helpers of every walk: they read the walk's $out (the game's log), $game_pid and $wid.
wait_for() { # text, tenths of a second, how many times it must have been logged (default 1)
  for _ in $(seq 1 "$2"); do
    (($(grep -cF "$1" "$out" 2>/dev/null) >= ${3:-1})) && return 0
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.1
  done
  (($(grep -cF "$1" "$out" 2>/dev/null) >= ${3:-1}))
}
# A press as a finger makes it, at a point of the 1080 × 1920 canvas (y up), wherever the
# letterboxed canvas sits in the window.
tap() {
  local x y
  eval "$(xdotool getwindowgeometry --shell "$wid")"
  read -r x y < <(awk -v w="$WIDTH" -v h="$HEIGHT" -v cx="$1" -v cy="$2" 'BEGIN {
    s = w / 1080; if (h / 1920 < s) s = h / 1920;
    ox = int((w - int(1080 * s + 0.5)) / 2); oy = int((h - int(1920 * s + 0.5)) / 2);
    printf "%d %d\n", ox + cx * s, oy + (1920 - cy) * s }')
  xdotool mousemove --window "$wid" "$x" "$y"
  sleep 0.2
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
}
# One walk through the menus: main screen → lobby → bot match → leave → main screen → quit.
# $1 is a name for the run, $2 the locale, $3 an optional save file to start from.
walk() {
  local run=$1 locale=$2 seed=${3:-} out="$work/$1.out" data="$work/$1-data" shot="$work/$1-last.png"
  mkdir -p "$data"
  [[ -n $seed ]] && cp "$seed" "$data/pelmor_savedgamejson.dat"
  LANG=$locale LC_ALL=$locale dotnet "$game_dll" --frames 5400 --screenshot "$shot" --data-dir "$data" >"$out" 2>"$work/$run.err" &
  game_pid=$!

  snap() { # name: what the window shows now
    import -window "$wid" "$work/$run-$1.png" 2>/dev/null
    [[ -n ${SMOKE_SHOTS:-} ]] && mkdir -p "$SMOKE_SHOTS" && cp "$work/$run-$1.png" "$SMOKE_SHOTS/"
    check "$run: $1 screen is not blank" not_blank "$work/$run-$1.png"
  }
  back_key() {
    xdotool keydown Escape
    sleep 0.05
    xdotool keyup Escape
  }

  wid=$(timeout 30 xdotool search --sync --name '^Pelmor$' 2>/dev/null | head -n 1)
  check "$run: window appears" test -n "$wid"
  if [[ -n $wid ]]; then
    check "$run: first frame is drawn" wait_for "Pelmor first frame drawn after" 200
    check "$run: main screen is drawn" wait_for "GameManager main screen drawn after" 200
    grep -h "drawn after" "$out" | sed "s/^/smoke: $run: /"
    sleep 0.5
    snap main

    tap 540 940 # Play Online
    check "$run: play button opens the lobby" wait_for "BaseScreen createScreen view/LobbyScreen" 50
    sleep 1.2 # the cover sweeps in and out
    snap lobby
    check "$run: lobby is not the main screen" differs "$work/$run-main.png" "$work/$run-lobby.png"
    check "$run: the lobby ends in a bot match" wait_for "NetManager createBotMatch" 100
    check "$run: the match is played" wait_for "Match changeMatchState:: new state: PLAYING" 150
    snap match
    # A fresh install's first match is the lesson: its two welcome messages come first.
    if grep -qF "TutorialController Start" "$out"; then
      tap 540 722 # OK
      sleep 0.6
      tap 540 722 # OK
      sleep 0.6
    fi

    back_key # asks before leaving the match
    check "$run: back asks before leaving the match" wait_for "MatchScreen button leave" 50
    sleep 0.3
    snap leave
    tap 340 722 # Yes
    check "$run: yes leaves the match" wait_for "NetManager dropConnAndDestroyMatch" 50
    check "$run: back on the main screen" wait_for "BaseScreen createScreen view/MainScreen" 50 2
    sleep 1.2
    snap back

    back_key # on the main screen: the question before quitting
    sleep 0.5
    snap quit
    tap 340 722 # Yes
  fi

  local exited=false
  for _ in $(seq 1 300); do
    if ! kill -0 "$game_pid" 2>/dev/null; then exited=true; break; fi
    sleep 0.1
  done
  local rc=1
  if $exited; then wait "$game_pid"; rc=$?; else kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; fi
  game_pid=""
  check "$run: game quits with exit code 0" test "$rc" -eq 0
  if [[ $rc -ne 0 && -s $work/$run.err ]]; then sed 's/^/smoke: stderr: /' "$work/$run.err" | head -n 20; fi
  check "$run: last frame screenshot is not blank" not_blank "$shot"
}

# A player with the tutorial behind him: the lobby searches (and, with no server, falls back to a
# bot match). Written with the save tool so the file is exactly what the game writes.
save_tool=tools/Pelmor.SaveTool/bin/Debug/net10.0/Pelmor.SaveTool.dll
[[ -f $save_tool ]] || dotnet build tools/Pelmor.SaveTool -c Debug -v quiet -nologo >"$work/build-savetool.txt" 2>&1
cat >"$work/seed.json" <<'JSON'
{"gameVersion": "1.0.0", "isTutorialPlayed": true,
 "teamInfo": {"teamName": "Smoke Rovers", "managerName": "Sam Tester", "stadName": "Smoke Park", "fans": 2950, "level": 6, "star": 1, "jerseyId": 4}}
JSON
check "a seed save file is written" dotnet "$save_tool" write "$work/seed.json" "$work/seed.dat"

walk english en_US.UTF-8 "$work/seed.dat"
# A fresh install on a Turkish machine: Turkish texts, and the first lobby goes straight to a bot match.
walk turkish tr_TR.UTF-8

# ---------------------------------------------------------------------------------------------
# The tutorial: a fresh install's first match, every lesson played with the mouse as the finger
# (drags as a press, several moves and a release; taps on the lesson's marker), a screenshot of
# each step, then the free play's message, and back to the main screen.
# Where things stand on the 1080 × 1920 canvas (y up) comes from the lessons in
# src/Pelmor.Game/tutorial/TutorialLessons.cs and the default formation of a new team (F_3_0_0:
# keeper at 557.5,148, left back 232.5,538, centre back 525,473, right back 817.5,538).
tutorial_walk() {
  local run=tutorial out="$work/tutorial.out" data="$work/tutorial-data" shot="$work/tutorial-last.png"
  mkdir -p "$data"
  LANG=en_US.UTF-8 LC_ALL=en_US.UTF-8 dotnet "$game_dll" --frames 9000 --screenshot "$shot" --data-dir "$data" >"$out" 2>"$work/$run.err" &
  game_pid=$!
  local tut_wid

  tut_wait() { # text, tenths of a second
    for _ in $(seq 1 "$2"); do
      grep -qF "$1" "$out" 2>/dev/null && return 0
      kill -0 "$game_pid" 2>/dev/null || break
      sleep 0.1
    done
    grep -qF "$1" "$out" 2>/dev/null
  }
  tut_snap() { # name
    import -window "$tut_wid" "$work/$run-$1.png" 2>/dev/null
    [[ -n ${SMOKE_SHOTS:-} ]] && mkdir -p "$SMOKE_SHOTS" && cp "$work/$run-$1.png" "$SMOKE_SHOTS/"
    check "$run: $1 is not blank" not_blank "$work/$run-$1.png"
  }
  tut_point() { # canvas x y → window x y, wherever the letterboxed canvas sits
    eval "$(xdotool getwindowgeometry --shell "$tut_wid")"
    awk -v w="$WIDTH" -v h="$HEIGHT" -v cx="$1" -v cy="$2" 'BEGIN {
      s = w / 1080; if (h / 1920 < s) s = h / 1920;
      ox = int((w - int(1080 * s + 0.5)) / 2); oy = int((h - int(1920 * s + 0.5)) / 2);
      printf "%d %d\n", ox + cx * s, oy + (1920 - cy) * s }'
  }
  tut_tap() { # canvas x y
    local x y
    read -r x y < <(tut_point "$1" "$2")
    xdotool mousemove --window "$tut_wid" "$x" "$y"
    sleep 0.2
    xdotool mousedown 1
    sleep 0.05
    xdotool mouseup 1
  }
  tut_drag() { # from canvas x y to canvas x y, in 30 moves over about 1.5 s
    local x0 y0 x1 y1 k
    read -r x0 y0 < <(tut_point "$1" "$2")
    read -r x1 y1 < <(tut_point "$3" "$4")
    xdotool mousemove --window "$tut_wid" "$x0" "$y0"
    sleep 0.2
    xdotool mousedown 1
    sleep 0.1
    for k in $(seq 1 30); do
      xdotool mousemove --window "$tut_wid" $((x0 + (x1 - x0) * k / 30)) $((y0 + (y1 - y0) * k / 30))
      sleep 0.05
    done
    sleep 0.1
    xdotool mouseup 1
  }
  tut_lesson() { # index, what it asks, then the gesture: "drag x0 y0 x1 y1" or "tap x y" or "none"
    local index=$1 what=$2
    shift 2
    case $1 in
      drag) tut_drag "$2" "$3" "$4" "$5" ;;
      tap) tut_tap "$2" "$3" ;;
    esac
    check "$run: lesson $index ($what) is passed" tut_wait "TutorialController tutorialStepComplete $index" 150
    sleep 0.4 # the praise pops up
    tut_snap "lesson-$index-$what"
  }

  tut_wid=$(timeout 30 xdotool search --sync --name '^Pelmor$' 2>/dev/null | head -n 1)
  check "$run: window appears" test -n "$tut_wid"
  if [[ -n $tut_wid ]]; then
    check "$run: main screen is drawn" tut_wait "GameManager main screen drawn after" 200
    sleep 0.5
    tut_tap 540 940 # Play Online: a fresh install's lobby starts the lesson at once
    check "$run: the first match is the lesson" tut_wait "TutorialController Start" 150
    sleep 1.8 # the welcome message comes a second in
    tut_snap welcome
    tut_tap 540 722 # OK
    sleep 0.8
    tut_snap follow-the-hand
    tut_tap 540 722 # OK
    check "$run: the match is played" tut_wait "Match changeMatchState:: new state: PLAYING" 100
    sleep 0.5
    tut_snap lesson-0-shown

    tut_lesson 0 run drag 232.5 538 297.5 1188
    tut_lesson 1 run drag 525 473 525 1123
    tut_lesson 2 run drag 817.5 538 817.5 1188
    tut_lesson 3 run drag 297.5 1188 330 1513
    sleep 0.6
    tut_snap passing-message
    tut_tap 540 722 # OK
    sleep 1
    tut_lesson 4 pass tap 525 1123
    sleep 1.5 # the receiver takes the ball
    tut_lesson 5 pass tap 330 1513
    sleep 1.5
    tut_lesson 6 pass tap 557.5 1448
    tut_lesson 7 loose-ball none
    sleep 0.6
    tut_snap shooting-message
    tut_tap 540 722 # OK
    sleep 1
    tut_lesson 8 shot tap 557.5 1708
    check "$run: the shot is a goal" tut_wait "Match goalControl :: Goal to B" 30
    sleep 4.5 # free play: the game stops for its message
    tut_snap free-play-message
    tut_tap 540 722 # Start
    sleep 2
    tut_snap free-play

    xdotool keydown Escape; sleep 0.05; xdotool keyup Escape # asks before leaving the match
    check "$run: back asks before leaving the lesson" tut_wait "MatchScreen button leave" 50
    sleep 0.3
    tut_tap 340 722 # Yes
    check "$run: yes leaves the lesson" tut_wait "NetManager dropConnAndDestroyMatch" 50
    sleep 1.5
    tut_snap back-on-main
    xdotool keydown Escape; sleep 0.05; xdotool keyup Escape # the question before quitting
    sleep 0.5
    tut_tap 340 722 # Yes
  fi

  local exited=false rc=1
  for _ in $(seq 1 300); do
    if ! kill -0 "$game_pid" 2>/dev/null; then exited=true; break; fi
    sleep 0.1
  done
  if $exited; then wait "$game_pid"; rc=$?; else kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; fi
  game_pid=""
  check "$run: game quits with exit code 0" test "$rc" -eq 0
  if [[ $rc -ne 0 && -s $work/$run.err ]]; then sed 's/^/smoke: stderr: /' "$work/$run.err" | head -n 20; fi
}
tutorial_walk


# What the game plays, recorded by OpenAL's wave-file output through a bot match: sound on must be
# heard, sound and music off must be silence. $1 names the run, $2 is "on" or "off".
audio_walk() {
  local run=$1 switch=$2 out="$work/$1.out" data="$work/$1-data" wav="$work/$1.wav"
  mkdir -p "$data"
  cp "$work/seed.dat" "$data/pelmor_savedgamejson.dat" # the lesson is behind this player
  [[ $switch == off ]] && echo '{"music":"0","sound":"0"}' >"$data/preferences.json"
  printf '[general]\ndrivers=wave\n[wave]\nfile=%s\n' "$wav" >"$work/$run.alsoft.conf"
  env -u ALSOFT_DRIVERS ALSOFT_CONF="$work/$run.alsoft.conf" \
    dotnet "$game_dll" --frames 1500 --data-dir "$data" >"$out" 2>"$work/$run.err" &
  game_pid=$!
  wid=$(timeout 30 xdotool search --sync --name '^Pelmor$' 2>/dev/null | head -n 1)
  if [[ -n $wid ]] && wait_for "GameManager main screen drawn after" 200; then
    sleep 0.5
    tap 540 940 # Play Online: with no server the search ends in a bot match
    check "$run: the match is played" wait_for "Match changeMatchState:: new state: PLAYING" 200
  else
    check "$run: main screen is drawn" false
  fi
  wait "$game_pid" 2>/dev/null
  game_pid=""
  local peak
  peak=$(sox "$wav" -n stat 2>&1 | awk '/Maximum amplitude/ { print $3 }')
  echo "smoke: $run: peak amplitude ${peak:-none}"
  if [[ $switch == on ]]; then
    check "$run: the recorded sound is not silent" awk -v p="${peak:-0}" 'BEGIN { exit !(p > 0.01) }'
  else
    check "$run: the recorded sound is silent" awk -v p="${peak:-1}" 'BEGIN { exit !(p == 0) }'
  fi
}
if command -v sox >/dev/null 2>&1; then
  audio_walk sound-on on
  audio_walk sound-off off
else
  check "sox is installed" false
fi

# ---- Team, cup and settings walk --------------------------------------------------------------
# From the main screen: the team screen (rename the team, pick a jersey), a cup (its ladder and the
# match against its first rival), the settings (switch to Turkish: the screens redraw in Turkish).
# The save file is read back at the end to see that every change was stored.
menus_walk() {
  local run=menus data="$work/menus-data" out="$work/menus.out"
  mkdir -p "$data"
  [[ -f $work/seed.dat ]] && cp "$work/seed.dat" "$data/pelmor_savedgamejson.dat"
  LANG=en_US.UTF-8 LC_ALL=en_US.UTF-8 dotnet "$game_dll" --frames 7200 --data-dir "$data" >"$out" 2>"$work/menus.err" &
  game_pid=$!

  m_snap() { # name
    import -window "$wid" "$work/menus-$1.png" 2>/dev/null
    [[ -n ${SMOKE_SHOTS:-} ]] && mkdir -p "$SMOKE_SHOTS" && cp "$work/menus-$1.png" "$SMOKE_SHOTS/"
    check "menus: $1 is not blank" not_blank "$work/menus-$1.png"
  }
  m_changed() { # two pngs where a few words must differ (a name, the language)
    [[ -s $1 && -s $2 ]] || return 1
    local changed
    changed=$(compare -metric AE -fuzz 5% "$1" "$2" null: 2>&1 | cut -d' ' -f1)
    echo "smoke: $(basename "$1") and $(basename "$2") differ in $changed pixels"
    [[ ${changed%.*} -gt 1000 ]]
  }
  m_key() {
    xdotool keydown "$1"
    sleep 0.05
    xdotool keyup "$1"
    sleep 0.05
  }

  wid=$(timeout 30 xdotool search --sync --name '^Pelmor$' 2>/dev/null | head -n 1)
  check "menus: window appears" test -n "$wid"
  if [[ -n $wid ]]; then
    check "menus: main screen is drawn" wait_for "GameManager main screen drawn after" 200
    sleep 0.5

    tap 290 415 # Edit Team
    check "menus: the team screen opens" wait_for "BaseScreen createScreen view/TeamScreen" 50
    sleep 1.2
    m_snap team
    tap 540 1584 # the team name field
    sleep 0.3
    for _ in $(seq 1 30); do m_key BackSpace; done
    xdotool type --delay 80 "Smoke United"
    m_key Return
    sleep 0.3
    tap 305 940 # the second jersey
    check "menus: a jersey is picked" wait_for "TeamScreen JerseyId: 1" 30
    sleep 0.5
    m_snap team-renamed
    check "menus: the team screen shows the change" m_changed "$work/menus-team.png" "$work/menus-team-renamed.png"
    tap 110 1814 # back
    check "menus: back on the main screen" wait_for "BaseScreen createScreen view/MainScreen" 50 2
    sleep 1.2

    tap 540 660 # Cups
    sleep 0.8
    m_snap cup-selection
    tap 540 1250 # Domestic Cup
    check "menus: the cup screen opens" wait_for "BaseScreen createScreen view/CupScreen" 50
    sleep 1.2
    m_snap cup
    check "menus: the cup match is set up" wait_for "NetManager readyMatch" 100
    check "menus: the cup match is played" wait_for "Match changeMatchState:: new state: PLAYING" 150
    m_snap cup-match
    m_key Escape # leave the match
    sleep 0.6
    tap 340 722 # Yes
    check "menus: leaving the match goes home" wait_for "BaseScreen createScreen view/MainScreen" 50 3
    sleep 1.2

    tap 280 110 # Settings
    sleep 0.8
    m_snap settings
    tap 790 1060 # the language button
    sleep 0.6
    m_snap language
    tap 850 837 # Türkçe
    check "menus: the main screen is redrawn for the language" wait_for "BaseScreen createScreen view/MainScreen" 50 4
    sleep 1.2
    m_snap settings-turkish
    check "menus: the settings are redrawn in Turkish" m_changed "$work/menus-settings.png" "$work/menus-settings-turkish.png"
    tap 970 1660 # close
    sleep 0.6
    tap 290 415 # Takımı Düzenle
    check "menus: the team screen opens in Turkish" wait_for "BaseScreen createScreen view/TeamScreen" 50 2
    sleep 1.2
    m_snap team-turkish
    check "menus: the team screen reads differently in Turkish" m_changed "$work/menus-team-renamed.png" "$work/menus-team-turkish.png"

    m_key Escape # back to the main screen
    sleep 1.4
    m_key Escape # the question before quitting
    sleep 0.5
    tap 340 722 # Yes
  fi

  local exited=false
  for _ in $(seq 1 300); do
    if ! kill -0 "$game_pid" 2>/dev/null; then exited=true; break; fi
    sleep 0.1
  done
  local rc=1
  if $exited; then wait "$game_pid"; rc=$?; else kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; fi
  game_pid=""
  check "menus: game quits with exit code 0" test "$rc" -eq 0

  local saved="$work/menus-save.json"
  dotnet "$save_tool" show "$data/pelmor_savedgamejson.dat" >"$saved" 2>/dev/null
  check "menus: the new team name is saved" grep -qF '"teamName": "Smoke United"' "$saved"
  check "menus: the picked jersey is saved" grep -qF '"jerseyId": 1,' "$saved"
  check "menus: Turkish is saved as the language" grep -qF '"sysLang": "Turkish"' "$saved"
}
menus_walk
# ---- end of the team, cup and settings walk ---------------------------------------------------

# What a new player meets before the menus and on the way back out (scripts/smoke/).
source scripts/smoke/start-and-back-walks.sh
start_walks
back_walks

finish
