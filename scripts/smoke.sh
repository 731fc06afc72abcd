#!/usr/bin/env bash
# Window smoke test: every walk in scripts/smoke/walks/ starts the desktop host on an Xvfb display
# of its own and clicks its way through the game with xdotool, checking a screenshot of every
# screen; the walks run side by side. Each walk waits on what the game logs or draws, never on a
# fixed time. Prints every walk's checks, one walk after the other, and "smoke: N passed, N failed".
#
# SMOKE_SHOTS=DIR keeps the screenshots in DIR; SMOKE_KEEP=DIR keeps every walk's folder (game log,
# screenshots) in DIR when a check fails; SMOKE_WALKS="english menus" runs only those walks.
# A new walk is one new file in scripts/smoke/walks/ (see scripts/smoke/lib.sh for its helpers).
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

work=$(mktemp -d "${TMPDIR:-/tmp}/pelmor-smoke.XXXXXX")
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  wait 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

finish() {
  if [[ $failed -gt 0 && -n ${SMOKE_KEEP:-} ]]; then
    mkdir -p "$SMOKE_KEEP" && cp -r "$work"/. "$SMOKE_KEEP"/ && echo "smoke: the walks' logs and screenshots are kept in $SMOKE_KEEP"
  fi
  echo "smoke: $passed passed, $failed failed"
  [[ $failed -eq 0 ]]
  exit $?
}

game_dll=src/Pelmor.Desktop/bin/Debug/net10.0/Pelmor.dll
if [[ ! -f $game_dll ]]; then
  dotnet build src/Pelmor.Desktop -c Debug -v quiet -nologo >"$work/build.txt" 2>&1 || cat "$work/build.txt"
fi
check "desktop host is built" test -f "$game_dll"
[[ -f $game_dll ]] || finish

if ! command -v Xvfb >/dev/null 2>&1 || ! command -v xdotool >/dev/null 2>&1; then
  check "Xvfb and xdotool are installed" false
  finish
fi
command -v sox >/dev/null 2>&1 || check "sox is installed" false

# A player with the tutorial behind him: the lobby searches (and, with no server, falls back to a
# bot match). Written with the save tool so the file is exactly what the game writes.
save_tool=tools/Pelmor.SaveTool/bin/Debug/net10.0/Pelmor.SaveTool.dll
[[ -f $save_tool ]] || dotnet build tools/Pelmor.SaveTool -c Debug -v quiet -nologo >"$work/build-savetool.txt" 2>&1
cat >"$work/seed.json" <<'JSON'
{"gameVersion": "1.0.0", "isTutorialPlayed": true,
 "teamInfo": {"teamName": "Smoke Rovers", "managerName": "Sam Tester", "stadName": "Smoke Park", "fans": 2950, "level": 6, "star": 1, "jerseyId": 4}}
JSON
check "a seed save file is written" dotnet "$save_tool" write "$work/seed.json" "$work/seed.dat"

walks=()
for file in scripts/smoke/walks/*.sh; do
  name=$(basename "$file" .sh)
  if [[ -n ${SMOKE_WALKS:-} && " $SMOKE_WALKS " != *" $name "* ]]; then continue; fi
  walks+=("$name")
done

# Side by side, each on its own display with its own folder; a walk that hangs is stopped.
for name in "${walks[@]}"; do
  mkdir -p "$work/$name"
  SMOKE_RUN=$name SMOKE_WORK="$work/$name" SMOKE_GAME="$PWD/$game_dll" SMOKE_SAVE_TOOL="$PWD/$save_tool" SMOKE_SEED="$work/seed.dat" \
    timeout --kill-after=10 "${SMOKE_WALK_TIMEOUT:-600}" bash "scripts/smoke/walks/$name.sh" >"$work/$name/walk.log" 2>&1 &
  pids+=($!)
done

for i in "${!walks[@]}"; do
  name=${walks[$i]}
  wait "${pids[$i]}"
  rc=$?
  log="$work/$name/walk.log"
  grep -E '^smoke: ' "$log"
  passed=$((passed + $(grep -c '^smoke: PASS ' "$log")))
  walk_failed=$(grep -c '^smoke: FAIL ' "$log")
  failed=$((failed + walk_failed))
  if [[ $rc -ne 0 && $walk_failed -eq 0 ]]; then
    echo "smoke: FAIL $name: the walk stopped early (exit code $rc$([[ $rc -eq 124 ]] && echo ', timed out'))"
    grep -vE '^smoke' "$log" | tail -n 10 | sed "s/^/smoke: $name: /"
    failed=$((failed + 1))
  fi
done
pids=()

finish
