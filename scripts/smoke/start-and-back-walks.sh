# Walks of the window smoke test (sourced by scripts/smoke.sh, using its helpers): what a new
# player meets before the menus and on the way back out.
#   start_walks: a DISPLAY with no X server, a window larger than the screen, a second copy on the
#                same data folder, a damaged save, temporary files a killed write left behind.
#   back_walks:  the back key in the pause alert and in a lobby search; the tutorial's replay
#                question in the settings.

# Starts the game in the background on a data folder: $1 run name, then its flags.
sb_start() {
  local run=$1
  shift
  LANG=en_US.UTF-8 LC_ALL=en_US.UTF-8 dotnet "$game_dll" --data-dir "$work/$run-data" "$@" >"$work/$run.out" 2>"$work/$run.err" &
  game_pid=$!
  wid=$(timeout 30 xdotool search --sync --name '^Pelmor$' 2>/dev/null | head -n 1)
}
# Waits for the game to end; its exit code in $sb_rc.
sb_end() {
  sb_rc=1
  local exited=false
  for _ in $(seq 1 300); do
    if ! kill -0 "$game_pid" 2>/dev/null; then exited=true; break; fi
    sleep 0.1
  done
  if $exited; then wait "$game_pid"; sb_rc=$?; else kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; fi
  game_pid=""
}
sb_snap() { # run, name
  import -window "$wid" "$work/$1-$2.png" 2>/dev/null
  [[ -n ${SMOKE_SHOTS:-} ]] && mkdir -p "$SMOKE_SHOTS" && cp "$work/$1-$2.png" "$SMOKE_SHOTS/"
  check "$1: $2 is not blank" not_blank "$work/$1-$2.png"
}
sb_key() {
  xdotool keydown "$1"
  sleep 0.05
  xdotool keyup "$1"
}
sb_quit() { # from the main screen: back, then yes
  sb_key Escape
  sleep 0.5
  tap 340 722
}

start_walks() {
  local out

  # A DISPLAY that names no X server: one line and exit code 1, not a game running unseen.
  local free=""
  for n in $(seq 161 200); do
    [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] && continue
    free=$n
    break
  done
  mkdir -p "$work/nodisplay-data"
  DISPLAY=":$free" timeout 60 dotnet "$game_dll" --frames 600 --data-dir "$work/nodisplay-data" >"$work/nodisplay.out" 2>"$work/nodisplay.err"
  local rc=$?
  check "no X server: exit code 1" test "$rc" -eq 1
  check "no X server: says so in one line" grep -q "^pelmor: no window could be opened: DISPLAY=:$free names no X server" "$work/nodisplay.err"

  # A window asked larger than the screen (1280 × 1024) opens inside it, with its shape; stale
  # temporary files of our naming go at start, other files stay.
  local run=bigwindow
  out="$work/$run.out"
  mkdir -p "$work/$run-data"
  echo x >"$work/$run-data/.pelmor_savedgamejson.dat.0a1b2c3d.tmp"
  echo x >"$work/$run-data/notes.tmp"
  sb_start "$run" --windowed 2000x4000 --frames 3600
  check "$run: window appears" test -n "$wid"
  if [[ -n $wid ]]; then
    check "$run: main screen is drawn" wait_for "GameManager main screen drawn after" 200
    local X Y WIDTH HEIGHT SCREEN
    eval "$(xdotool getwindowgeometry --shell "$wid")"
    echo "smoke: $run: window at $X,$Y size ${WIDTH}x$HEIGHT"
    check "$run: the window fits the screen" test "$X" -ge 0 -a "$Y" -ge 0 -a $((X + WIDTH)) -le 1280 -a $((Y + HEIGHT)) -le 1024
    check "$run: the window keeps its shape" test $((WIDTH * 2)) -ge $((HEIGHT - 2)) -a $((WIDTH * 2)) -le $((HEIGHT + 2))
    check "$run: stale temporary files are removed" test ! -e "$work/$run-data/.pelmor_savedgamejson.dat.0a1b2c3d.tmp"
    check "$run: other files stay" test -e "$work/$run-data/notes.tmp"
    sleep 0.5
    sb_snap "$run" main

    # A second copy on the same folder refuses to start, and the first plays on.
    LANG=en_US.UTF-8 timeout 60 dotnet "$game_dll" --frames 600 --data-dir "$work/$run-data" >"$work/second.out" 2>"$work/second.err"
    rc=$?
    check "second copy: exit code 1" test "$rc" -eq 1
    check "second copy: says the game is already running" grep -q "^pelmor: the game is already running with the data folder" "$work/second.err"
    check "second copy: the first one still runs" kill -0 "$game_pid"
    sb_quit
  fi
  sb_end
  check "$run: game quits with exit code 0" test "$sb_rc" -eq 0

  # A damaged save: the alert starts afresh, and the damaged file is kept beside the save.
  run=damaged
  out="$work/$run.out"
  mkdir -p "$work/$run-data"
  echo "this is no save file" >"$work/$run-data/pelmor_savedgamejson.dat"
  sb_start "$run" --frames 3600
  check "$run: window appears" test -n "$wid"
  if [[ -n $wid ]]; then
    check "$run: the save is read" wait_for "GameStateUtil loadGameState" 200
    sleep 0.3
    check "$run: the load error is logged" grep -qF "GameStateUtil loadGameState Error: " "$work/$run.err"
    sleep 1
    sb_snap "$run" alert
    sb_key Escape # the alert has no way back, only its two choices
    sleep 0.3
    check "$run: back does not get past the alert" bash -c "! grep -qF 'BaseScreen createScreen view/MainScreen' '$out'"
    tap 340 722 # Start Afresh
    check "$run: start afresh opens the main screen" wait_for "GameManager main screen drawn after" 100
    check "$run: the damaged file is kept" grep -qx "this is no save file" "$work/$run-data/pelmor_savedgamejson.dat.damaged"
    sleep 1.2
    sb_snap "$run" main
    sb_quit
  fi
  sb_end
  check "$run: game quits with exit code 0" test "$sb_rc" -eq 0
}

back_walks() {
  local out run

  # The pause alert: back resumes the match.
  run=pause
  out="$work/$run.out"
  mkdir -p "$work/$run-data"
  cp "$work/seed.dat" "$work/$run-data/pelmor_savedgamejson.dat" # the lesson is behind this player
  sb_start "$run" --frames 5400
  check "$run: window appears" test -n "$wid"
  if [[ -n $wid ]] && wait_for "GameManager main screen drawn after" 200; then
    sleep 0.5
    tap 540 940 # Play Online: with no server the search ends in a computer match
    check "$run: the match is played" wait_for "Match changeMatchState:: new state: PLAYING" 200
    sleep 0.5
    tap 870 1862 # pause
    check "$run: the pause alert opens" wait_for "MatchScreen button pause" 50
    sleep 0.4
    sb_snap "$run" paused
    sb_key Escape
    check "$run: back resumes the match" wait_for "MatchScreen resume" 30
    sleep 0.4
    sb_snap "$run" resumed
    check "$run: the alert is gone" differs "$work/$run-paused.png" "$work/$run-resumed.png"
    sb_key Escape # leave: the question, then yes
    check "$run: back asks before leaving the match" wait_for "MatchScreen button leave" 50
    sleep 0.3
    tap 340 722
    check "$run: back on the main screen" wait_for "BaseScreen createScreen view/MainScreen" 50 2
    sleep 1.2

    # The tutorial again: the settings ask first; no keeps everything, yes starts the lesson.
    tap 280 110 # Settings
    sleep 0.8
    tap 540 840 # Tutorial
    sleep 0.6
    sb_snap "$run" tutorial-question
    tap 740 722 # No
    sleep 0.6
    check "$run: no keeps the player out of the lesson" test "$(grep -cF 'BaseScreen createScreen view/LobbyScreen' "$out")" -eq 1
    tap 540 840 # Tutorial
    sleep 0.6
    tap 340 722 # Yes
    check "$run: yes starts the lesson" wait_for "TutorialController Start" 150
    sleep 1.8
    sb_snap "$run" lesson
  fi
  [[ -n $game_pid ]] && kill "$game_pid" 2>/dev/null
  wait "$game_pid" 2>/dev/null
  game_pid=""

  # A lobby search on a matchmaker that never answers: back cancels it, and no match follows.
  run=search
  out="$work/$run.out"
  mkdir -p "$work/$run-data"
  cp "$work/seed.dat" "$work/$run-data/pelmor_savedgamejson.dat"
  python3 -c "
import socket, sys, time
s = socket.socket(); s.bind(('127.0.0.1', 0)); s.listen(8)
print(s.getsockname()[1], flush=True)
time.sleep(120)" >"$work/$run.port" &
  local silent_pid=$!
  for _ in $(seq 1 50); do [[ -s $work/$run.port ]] && break; sleep 0.1; done
  sb_start "$run" --frames 5400 --server "http://127.0.0.1:$(cat "$work/$run.port")"
  check "$run: window appears" test -n "$wid"
  if [[ -n $wid ]] && wait_for "GameManager main screen drawn after" 200; then
    sleep 0.5
    tap 540 940 # Play Online
    check "$run: the lobby searches" wait_for "NetManager searchAndJoinMatch" 50
    sleep 1.5
    sb_snap "$run" searching
    sb_key Escape
    check "$run: back leaves the search" wait_for "BaseScreen createScreen view/MainScreen" 50 2
    sleep 8 # past the list's time-out
    check "$run: no computer match follows" bash -c "! grep -qF 'NetManager createBotMatch' '$out'"
    sb_snap "$run" back-on-main
    sb_quit
  fi
  sb_end
  kill "$silent_pid" 2>/dev/null
  wait "$silent_pid" 2>/dev/null
  check "$run: game quits with exit code 0" test "$sb_rc" -eq 0
}
