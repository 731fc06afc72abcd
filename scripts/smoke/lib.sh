# Helpers of every smoke walk; a walk file sources this first. Each walk runs in its own process
# on a display of its own, so walks run side by side without sharing a pointer or a window.
# What a walk prints goes to its own log; scripts/smoke.sh gathers the logs and counts the checks.
#
# From scripts/smoke.sh a walk gets: SMOKE_WORK (a folder of its own), SMOKE_GAME (the desktop
# host's dll), SMOKE_SAVE_TOOL (the save tool's dll), SMOKE_SEED (a save file of a player with the
# lesson behind him) and, optionally, SMOKE_SHOTS (where to copy every screenshot).
set -uo pipefail

run=${SMOKE_RUN:-$(basename "$0" .sh)}
work=${SMOKE_WORK:?}
game_dll=${SMOKE_GAME:?}
save_tool=${SMOKE_SAVE_TOOL:-}
seed_save=${SMOKE_SEED:-}
out="$work/game.out"
passed=0
failed=0
xvfb_pid=""
game_pid=""
wid=""

# A call into the X server that hangs never holds a walk up: one that has not answered in 30 s
# (60 s for a screen grab; a machine loaded far past its cores is that slow) is given up and said.
xdotool() {
  timeout 30 xdotool "$@"
  local rc=$?
  [[ $rc -eq 124 ]] && echo "smoke: $run: xdotool $1 did not answer in 30 s"
  return $rc
}

check() { # name, then a command that must succeed
  local name=$1
  shift
  if "$@"; then
    echo "smoke: PASS $run: $name"
    passed=$((passed + 1))
  else
    echo "smoke: FAIL $run: $name"
    failed=$((failed + 1))
    # A walk may end at a failed step ("start_game || walk_done") instead of waiting out the rest.
    return 1
  fi
}
note() { echo "smoke: $run: $*"; }

walk_cleanup() {
  [[ -n $game_pid ]] && kill "$game_pid" 2>/dev/null
  [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null
  wait 2>/dev/null
}
trap walk_cleanup EXIT
# A walk stopped for taking too long still takes its game and display down with it.
trap 'exit 143' TERM INT

# The end of a walk: its own count, read by scripts/smoke.sh.
walk_done() {
  echo "smoke: $run: the walk took $SECONDS s"
  echo "smoke-walk: $run: $passed passed, $failed failed"
  [[ $failed -eq 0 ]]
  exit $?
}

# A display of our own: the first free number from SMOKE_FIRST_DISPLAY to SMOKE_LAST_DISPLAY whose
# lock our Xvfb really holds. Walks of this run and of other runs start at the same moment: each
# takes a number under a file lock of its own first, because a second X server started on a number
# another has just won spoils that one's socket. With every number taken, the walk waits for one.
own_display() {
  local n display="" round
  for round in $(seq 1 300); do
    for n in $(seq "${SMOKE_FIRST_DISPLAY:-99}" "${SMOKE_LAST_DISPLAY:-400}"); do
      [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] && continue
      exec {display_lock}>"/tmp/.pelmor-display-$n.lock"
      if ! flock -n "$display_lock"; then exec {display_lock}>&-; continue; fi
      if [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]]; then exec {display_lock}>&-; continue; fi
      # -noreset: an X server resets when its last client leaves, and a client that connects
      # during the reset (the game, right after the check below) is dropped; SDL then falls back
      # to drawing nowhere.
      Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp -noreset >"$work/xvfb.txt" 2>&1 &
      xvfb_pid=$!
      for _ in $(seq 1 100); do
        kill -0 "$xvfb_pid" 2>/dev/null || break
        if DISPLAY=":$n" xdotool getmouselocation >/dev/null 2>&1; then
          if [[ $(tr -d ' ' <"/tmp/.X$n-lock" 2>/dev/null) == "$xvfb_pid" ]]; then display=$n; fi
          break
        fi
        sleep 0.1
      done
      [[ -n $display ]] && break 2
      kill "$xvfb_pid" 2>/dev/null
      wait "$xvfb_pid" 2>/dev/null
      xvfb_pid=""
      exec {display_lock}>&-
    done
    [[ $round -eq 1 ]] && note "every display from ${SMOKE_FIRST_DISPLAY:-99} to ${SMOKE_LAST_DISPLAY:-400} is taken: waiting for one"
    sleep 1
  done
  check "own Xvfb display is up${display:+ (:$display)}" test -n "$display"
  [[ -n $display ]] || walk_done
  export DISPLAY=":$display"
}

# Starts the game on this walk's display with its own data folder; then waits for its window.
# $1 is the locale, the rest go to the game (--frames, --screenshot, ...).
start_game() {
  local locale=$1
  shift
  mkdir -p "$work/data"
  LANG=$locale LC_ALL=$locale dotnet "$game_dll" --data-dir "$work/data" "$@" >"$out" 2>"$work/game.err" &
  game_pid=$!
  if check "window appears" find_window; then
    foreign_windows
    return 0
  fi
  # Whether the walk's own X server still answers tells a game that failed from a display that went away.
  note "no window: Xvfb $( kill -0 "$xvfb_pid" 2>/dev/null && echo runs || echo is gone ), $DISPLAY $( timeout 10 xdotool getmouselocation >/dev/null 2>&1 && echo answers || echo does not answer ), socket $( [[ -S /tmp/.X11-unix/X${DISPLAY#:} ]] && echo present || echo missing )"
  return 1
}

# The game's window on this display: the newest one named Pelmor that this walk's game made and
# that answers. Called again when a call finds its window gone (a window made while the game starts
# can give way to another). A window of another process is never taken: taps sent to it would
# never reach the game the walk reads the log of.
find_window() {
  local start=$SECONDS id
  wid=""
  while ((SECONDS - start < 120)); do
    for id in $(timeout 30 xdotool search --all --pid "$game_pid" --name '^Pelmor$' 2>/dev/null | tac); do
      if timeout 30 xdotool getwindowgeometry "$id" >/dev/null 2>&1; then
        wid=$id
        return 0
      fi
    done
    kill -0 "$game_pid" 2>/dev/null || return 1
    sleep 0.3
  done
  return 1
}

# Says so when another process has a window named Pelmor on this walk's display: its taps, or
# ours, may then land in the wrong game.
foreign_windows() {
  local id pid
  for id in $(timeout 30 xdotool search --name '^Pelmor$' 2>/dev/null); do
    pid=$(timeout 30 xdotool getwindowpid "$id" 2>/dev/null)
    [[ -n $pid && $pid != "$game_pid" ]] && note "a window named Pelmor of another process ($pid) is on $DISPLAY"
  done
  return 0
}

# Waits until the game has logged a text (at least $3 times, default 1) within $2 tenths of a second.
wait_for() {
  for _ in $(seq 1 "$2"); do
    (($(grep -cF "$1" "$out" 2>/dev/null) >= ${3:-1})) && return 0
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.1
  done
  (($(grep -cF "$1" "$out" 2>/dev/null) >= ${3:-1}))
}

# Where a point of the 1080 × 1920 canvas (y up) is in the window, wherever the letterboxed canvas sits.
canvas_point() {
  local WIDTH="" HEIGHT=""
  eval "$(xdotool getwindowgeometry --shell "$wid" 2>/dev/null)"
  if [[ -z $WIDTH || -z $HEIGHT ]]; then
    find_window && eval "$(xdotool getwindowgeometry --shell "$wid" 2>/dev/null)"
  fi
  [[ -n $WIDTH && -n $HEIGHT ]] || { echo "smoke: $run: the window's size cannot be read" >&2; echo "0 0"; return 1; }
  awk -v w="$WIDTH" -v h="$HEIGHT" -v cx="$1" -v cy="$2" 'BEGIN {
    s = w / 1080; if (h / 1920 < s) s = h / 1920;
    ox = int((w - int(1080 * s + 0.5)) / 2); oy = int((h - int(1920 * s + 0.5)) / 2);
    printf "%d %d\n", ox + cx * s, oy + (1920 - cy) * s }'
}

# The game keeps the button changes between two frames, so a press as short as a finger's is seen
# however long the frames; SMOKE_PRESS is how long a tap holds.
press=${SMOKE_PRESS:-0.05}

# A press as a finger makes it, at a canvas point.
tap() {
  local x y
  read -r x y < <(canvas_point "$1" "$2")
  xdotool mousemove --window "$wid" "$x" "$y"
  sleep 0.05
  xdotool mousedown 1
  sleep "$press"
  xdotool mouseup 1
}

# A drag from one canvas point to another: a press, 30 moves over about 1.5 s, a release.
drag() {
  local x0 y0 x1 y1 k
  read -r x0 y0 < <(canvas_point "$1" "$2")
  read -r x1 y1 < <(canvas_point "$3" "$4")
  xdotool mousemove --window "$wid" "$x0" "$y0"
  sleep 0.1
  xdotool mousedown 1
  sleep "$press"
  for k in $(seq 1 30); do
    xdotool mousemove --window "$wid" $((x0 + (x1 - x0) * k / 30)) $((y0 + (y1 - y0) * k / 30))
    sleep 0.05
  done
  sleep "$press"
  xdotool mouseup 1
}

key() {
  xdotool keydown "$1"
  sleep "$press"
  xdotool keyup "$1"
}

grab() {
  timeout 60 import -window "$wid" "$1" 2>/dev/null
  local rc=$?
  local old=$wid
  if [[ $rc -ne 0 ]] && find_window && [[ $wid != "$old" ]]; then
    timeout 60 import -window "$wid" "$1" 2>/dev/null
    rc=$?
  fi
  [[ $rc -eq 124 ]] && echo "smoke: $run: a screen grab did not finish in 60 s"
  return $rc
}

# Pixels that differ between two grabs (5 % fuzz); nothing when either cannot be read.
pixels_apart() {
  local n
  n=$(compare -metric AE -fuzz 5% "$1" "$2" null: 2>&1 | cut -d' ' -f1 | cut -d. -f1)
  [[ $n =~ ^[0-9]+$ ]] && echo "$n"
}

# Waits until what the window shows stops changing: two grabs a moment apart that differ in fewer
# than $2 pixels (default 200), for at most $1 tenths of a second (default 60). Covers that sweep,
# popups that grow and texts that fade have then come to rest. A match keeps moving; wait on the
# game's log there instead.
settle() {
  local limit=${1:-60} quiet=${2:-200} a="$work/settle-a.png" b="$work/settle-b.png" start=$SECONDS
  grab "$a" || return 1
  while ((SECONDS - start < (limit + 9) / 10)); do
    sleep 0.1
    grab "$b" || return 1
    local apart
    apart=$(pixels_apart "$a" "$b")
    [[ -n $apart && $apart -lt $quiet ]] && return 0
    mv "$b" "$a"
  done
  return 1
}

# Waits until the window shows something else than the grab in $1 and then comes to rest: what a
# tap that opens a popup or a screen is followed by. $2 is the limit in tenths of a second.
changed_from() {
  local before=$1 limit=${2:-60} now="$work/changed.png" start=$SECONDS
  while ((SECONDS - start < (limit + 9) / 10)); do
    grab "$now" || return 1
    local apart
    apart=$(pixels_apart "$before" "$now")
    if [[ -n $apart && $apart -gt 1000 ]]; then settle "$limit"; return 0; fi
    sleep 0.1
  done
  return 1
}

# A tap that must change the picture (a button that opens something); waits until it has. The
# game keeps every press, however short, so a tap is made once: a second one could land on what
# the first opened.
tap_and_settle() {
  local before="$work/before-tap.png"
  grab "$before"
  tap "$1" "$2"
  changed_from "$before" "${3:-120}"
}
key_and_settle() {
  local before="$work/before-key.png"
  grab "$before"
  key "$1"
  changed_from "$before" "${2:-60}"
}

# What the window shows now, kept as $work/NAME.png (and in SMOKE_SHOTS), checked not to be blank.
snap() {
  local file="$work/$1.png"
  grab "$file"
  if [[ -n ${SMOKE_SHOTS:-} ]]; then mkdir -p "$SMOKE_SHOTS" && cp "$file" "$SMOKE_SHOTS/$run-$1.png"; fi
  check "$1 screen is not blank" not_blank "$file"
}

not_blank() { # png
  [[ -s $1 ]] || return 1
  local colours deviation
  colours=$(identify -format '%k' "$1" 2>/dev/null) || return 1
  deviation=$(identify -format '%[fx:standard_deviation]' "$1" 2>/dev/null) || return 1
  note "$(basename "$1") has $colours colours, standard deviation $deviation"
  awk -v c="$colours" -v d="$deviation" 'BEGIN { exit !(c > 16 && d > 0.01) }'
}

# Two pngs that differ in more than $3 pixels (default 20000: another screen; 1000: a few words).
differs() {
  [[ -s $1 && -s $2 ]] || return 1
  local changed
  changed=$(pixels_apart "$1" "$2")
  note "$(basename "$1") and $(basename "$2") differ in $changed pixels"
  [[ ${changed:-0} -gt ${3:-20000} ]]
}

# Waits for the game to end by itself (at most $1 tenths of a second, default 300), then checks
# its exit code; stderr is shown when it failed.
game_exits() {
  local exited=false rc=1
  for _ in $(seq 1 "${1:-300}"); do
    if ! kill -0 "$game_pid" 2>/dev/null; then exited=true; break; fi
    sleep 0.1
  done
  if $exited; then wait "$game_pid"; rc=$?; else kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; fi
  game_pid=""
  check "game quits with exit code 0" test "$rc" -eq 0
  if [[ $rc -ne 0 && -s $work/game.err ]]; then sed "s/^/smoke: $run: stderr: /" "$work/game.err" | head -n 20; fi
  check "the game logged no error" no_errors
}

# The window goes on after a caught exception or an error line, but writes it to crash.log. A walk
# that provokes one on purpose names it first: expect_error "text of the line".
expected_errors=()
expect_error() { expected_errors+=("$1"); }
no_errors() {
  local errors=$work/errors.txt pattern
  grep '^Error: ' "$work/game.err" >"$errors" 2>/dev/null
  for pattern in "${expected_errors[@]}"; do
    grep -vF -- "$pattern" "$errors" >"$errors.left"
    mv "$errors.left" "$errors"
  done
  [[ ! -s $errors ]] && return 0
  sed "s/^/smoke: $run: /" "$errors" | head -n 5
  sed "s/^/smoke: $run: crash.log: /" "$work/data/crash.log" 2>/dev/null | head -n 30
  return 1
}

# Escape on the main screen asks before quitting; yes quits.
quit_from_main() {
  key_and_settle Escape 50
  tap 340 722 # Yes
}

own_display
export ALSOFT_DRIVERS=null
