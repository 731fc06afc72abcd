#!/usr/bin/env bash
# The desktop host's figures beside an empty MonoGame window's, measured in alternating runs in one
# session (the machine's load hits both alike), with the ratios of their medians:
#   start     process start to the first frame drawn (the main screen), --no-vsync
#   frames    steady frame times with --no-vsync, the game in a match (--match, timed from after the
#             kick-off countdown) against the empty window drawing 60 small sprites
#   cpu       CPU time of the whole process (the software GL driver's threads included) per frame
#             at the 60-per-second cap, the game on its main screen against the bare empty window,
#             in a match against the empty window drawing 60 sprites
# Both programs are published the same way before the runs (Release, ReadyToRun), as scripts/play.sh
# builds the game players start.
# Usage: bench/window-figures.sh [RUNS] [CPUS] [start]   (RUNS default 5; CPUS a taskset list such
# as 0-3: every run of both programs is pinned to those cores, so both get the same share of a
# loaded machine; "" for none; a third word "start" measures the start alone). Uses $DISPLAY, or an Xvfb display of its own. Prints the load average before and after.
# The game plays from a scratch data folder holding a save whose tutorial is played (so --match is
# an ordinary match, not the lesson); before measuring it starts once, as after installing: the
# first start writes the start-up JIT profile that later starts use.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
runs=${1:-5}
cpus=${2:-}
only=${3:-}
pin=()
[[ -n $cpus ]] && pin=(taskset -c "$cpus")
save_tool=tools/Pelmor.SaveTool/bin/Debug/net10.0/Pelmor.SaveTool.dll
dotnet build -nologo -v q tools/Pelmor.SaveTool >/dev/null || { echo "window-figures: build failed"; exit 1; }
work=$(mktemp -d "${TMPDIR:-/tmp}/pelmor-figures.XXXXXX")
# Both programs are built alike, as players get the game from scripts/play.sh: Release, compiled
# ahead of time (ReadyToRun), framework-dependent.
rid=$(dotnet --info | sed -nE 's/^ *RID: *//p' | head -n 1)
publish() { dotnet publish "$1" -c Release -r "${rid:-linux-x64}" --self-contained false -p:PublishReadyToRun=true -o "$2" -v q -nologo >/dev/null; }
publish src/Pelmor.Desktop "$work/game" && publish bench/Pelmor.EmptyWindow "$work/empty" ||
  { echo "window-figures: publish failed"; rm -rf "$work"; exit 1; }
game=$work/game/Pelmor.dll
empty=$work/empty/EmptyWindow.dll
echo "window-figures: both programs built alike: Release, ReadyToRun (${rid:-linux-x64}), framework-dependent"

xvfb_pid=""
cleanup() { [[ -n $xvfb_pid ]] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
if [[ -z ${DISPLAY:-} ]]; then
  for n in $(seq 170 230); do
    [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] && continue
    # tall enough for a 540 × 960 window with the room the game leaves for a title bar
    Xvfb ":$n" -screen 0 1280x1200x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 1 50); do DISPLAY=":$n" xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done
    export DISPLAY=":$n"
    break
  done
fi
export ALSOFT_DRIVERS=null
data="$work/data"
mkdir -p "$data"
echo '{"gameVersion": "1.0.0", "isTutorialPlayed": true, "teamInfo": {"teamName": "Figures FC"}}' >"$work/save.json"
dotnet "$save_tool" write "$work/save.json" "$data/pelmor_savedgamejson.dat" >/dev/null || { echo "window-figures: no save file"; exit 1; }
out=$("${pin[@]}" dotnet "$game" --data-dir "$data" --frames 120 --no-vsync 2>&1)
first_start=$(sed -nE 's/.*Pelmor first frame drawn after ([0-9]+).*/\1/p' <<<"$out" | head -n 1)
# The game shrinks a window that does not fit the screen; the figures compare 540 × 960 with 540 × 960.
grep 'does not fit the screen' <<<"$out" && echo "window-figures: the screen of $DISPLAY is too small for a 540 x 960 window (use 1280x1200)"

# the number that follows "$2 " in the output of a run ($1)
pick() { sed -nE "s/.*$2 ([0-9]+(\.[0-9]+)?).*/\1/p" <<<"$1" | head -n 1; }
median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
: >"$work/rows"
record() { echo "$1 $2" >>"$work/rows"; } # key value

kickoff=6 # seconds from the first frame until the match is under way (menus, countdown)
empty_run() { "${pin[@]}" dotnet "$empty" "$@"; }
game_run() { "${pin[@]}" dotnet "$game" --data-dir "$data" "$@" 2>&1; }
echo "window-figures: ${cpus:+pinned to cores $cpus, }load before:$(uptime | sed 's/.*load average://')"
for run in $(seq 1 "$runs"); do
  out=$(empty_run --frames 60 --no-vsync); record empty.start "$(pick "$out" 'drawn after')"
  out=$(game_run --frames 60 --no-vsync); record game.start "$(pick "$out" 'Pelmor first frame drawn after')"
  if [[ $only == start ]]; then echo "window-figures: run $run of $runs done, load:$(uptime | sed 's/.*load average://')"; continue; fi
  out=$(empty_run --sprites 60 --frames 600 --frame-stats --no-vsync); record empty.p50 "$(pick "$out" 'p50')"; record empty.p99 "$(pick "$out" 'p99')"
  out=$(game_run --match --stats-after "$kickoff" --frames 600 --frame-stats --no-vsync)
  record match.p50 "$(pick "$out" 'p50')"; record match.p99 "$(pick "$out" 'p99')"
  out=$(empty_run --frames 600 --frame-stats); record empty.cpu "$(pick "$out" 'ms in [0-9]+ ms,')"
  out=$(game_run --frames 600 --frame-stats); record menu.cpu "$(pick "$out" 'ms in [0-9]+ ms,')"
  out=$(empty_run --sprites 60 --frames 600 --frame-stats); record empty60.cpu "$(pick "$out" 'ms in [0-9]+ ms,')"
  out=$(game_run --match --stats-after "$kickoff" --frames 600 --frame-stats); record match.cpu "$(pick "$out" 'ms in [0-9]+ ms,')"
  echo "window-figures: run $run of $runs done, load:$(uptime | sed 's/.*load average://')"
done

m() { awk -v k="$1" '$1 == k { print $2 }' "$work/rows" | median; }
all() { awk -v k="$1" '$1 == k { printf "%s ", $2 }' "$work/rows"; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", (b > 0) ? a / b : 0 }'; }
line() { # label, game key, empty key, unit, budget
  local g e
  g=$(m "$2"); e=$(m "$3")
  printf '%-34s game %8s %s  empty %8s %s  ratio %s (budget %s)\n' "$1" "$g" "$4" "$e" "$4" "$(ratio "$g" "$e")" "$5"
  printf '    runs: game %s| empty %s\n' "$(all "$2")" "$(all "$3")"
}
line "start to first frame" game.start empty.start ms "1.5"
echo "    first start of a fresh data folder (no JIT profile yet): game ${first_start:-?} ms"
[[ $only == start ]] && { echo "window-figures: load after:$(uptime | sed 's/.*load average://')"; exit 0; }
line "match frame p50 (no vsync, 60 spr)" match.p50 empty.p50 ms "-"
line "match frame p99 (no vsync, 60 spr)" match.p99 empty.p99 ms "2"
line "CPU per frame at the cap, menu" menu.cpu empty.cpu ms "3"
line "CPU/frame at the cap, match (60 spr)" match.cpu empty60.cpu ms "3"
echo "window-figures: load after:$(uptime | sed 's/.*load average://')"
