#!/usr/bin/env bash
# Window smoke test: starts the desktop host on its own Xvfb display, clicks the demo button and
# checks the picture and the click. Prints one line per check and "smoke: N passed, N failed".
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
shot="$work/shot.png"
dotnet "$game_dll" --frames 420 --screenshot "$shot" --data-dir "$work/data" >"$work/out.txt" 2>"$work/err.txt" &
game_pid=$!

wid=$(timeout 30 xdotool search --sync --name '^Pelmor$' 2>/dev/null | head -n 1)
check "window appears" test -n "$wid"

wait_for_line() { # text, tenths of a second
  for _ in $(seq 1 "$2"); do
    grep -qF "$1" "$work/out.txt" 2>/dev/null && return 0
    kill -0 "$game_pid" 2>/dev/null || { grep -qF "$1" "$work/out.txt" 2>/dev/null; return; }
    sleep 0.1
  done
  return 1
}

if [[ -n $wid ]]; then
  check "first frame is drawn" wait_for_line "Pelmor first frame drawn after" 200
  # The demo button's centre is at (540, 700) on the 1080 × 1920 canvas (y up); map it into the
  # letterboxed window, whatever size the window has.
  eval "$(xdotool getwindowgeometry --shell "$wid")"
  read -r bx by < <(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN {
    s = w / 1080; if (h / 1920 < s) s = h / 1920;
    ox = int((w - int(1080 * s + 0.5)) / 2); oy = int((h - int(1920 * s + 0.5)) / 2);
    printf "%d %d\n", ox + 540 * s, oy + (1920 - 700) * s }')
  xdotool mousemove --window "$wid" "$bx" "$by"
  sleep 0.2
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
  check "click reaches the demo button" wait_for_line "DemoScene button clicked" 100
fi

# The host quits by itself after its frames.
exited=false
for _ in $(seq 1 300); do
  if ! kill -0 "$game_pid" 2>/dev/null; then exited=true; break; fi
  sleep 0.1
done
game_rc=1
if $exited; then wait "$game_pid"; game_rc=$?; fi
game_pid=""
check "game quits by itself with exit code 0" test "$game_rc" -eq 0
if [[ $game_rc -ne 0 && -s $work/err.txt ]]; then sed 's/^/smoke: stderr: /' "$work/err.txt" | head -n 20; fi

not_blank() {
  [[ -s $shot ]] || return 1
  local colours deviation
  colours=$(identify -format '%k' "$shot" 2>/dev/null) || return 1
  deviation=$(identify -format '%[fx:standard_deviation]' "$shot" 2>/dev/null) || return 1
  echo "smoke: screenshot has $colours colours, standard deviation $deviation"
  awk -v c="$colours" -v d="$deviation" 'BEGIN { exit !(c > 16 && d > 0.01) }'
}
check "screenshot is not blank" not_blank

# After one click the button is no longer yellow: sample it left of its label.
button_recoloured() {
  [[ -s $shot && -n ${bx:-} ]] || return 1
  local x=$((bx - (bx * 45 / 100))) pixel
  pixel=$(convert "$shot" -format "%[fx:int(255*p{$x,$by}.r)] %[fx:int(255*p{$x,$by}.g)] %[fx:int(255*p{$x,$by}.b)]" info: 2>/dev/null) || return 1
  echo "smoke: button colour after the click: $pixel"
  read -r r g b <<<"$pixel"
  ((b > r && b > 150))
}
check "screenshot shows the clicked button" button_recoloured

finish
