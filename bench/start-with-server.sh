#!/usr/bin/env bash
# Start to main screen of a fresh install, alone and with the local server started beside it as
# scripts/play.sh does, in alternating rounds of one run (the machine's load hits both alike).
# Needs a display (DISPLAY) and a Debug build. Prints each round and the medians.
#   bench/start-with-server.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
rounds=${1:-8}
# PELMOR_BENCH_GAME: another build of the game to measure (e.g. a copy of an earlier one).
game_dll=${PELMOR_BENCH_GAME:-src/Pelmor.Desktop/bin/Debug/net10.0/Pelmor.dll}
work=$(mktemp -d "${TMPDIR:-/tmp}/pelmor-start.XXXXXX")
trap 'rm -rf "$work"' EXIT
export ALSOFT_DRIVERS=null

main_screen_ms() { # log file
  sed -n 's/.*GameManager main screen drawn after \([0-9]*\) ms.*/\1/p' "$1" | head -1
}

alone=()
beside=()
joins=()
for r in $(seq 1 "$rounds"); do
  dotnet "$game_dll" --data-dir "$work/alone$r" --frames 120 >"$work/alone$r.log" 2>&1
  alone+=("$(main_screen_ms "$work/alone$r.log")")

  # The same steps as play.sh: find or start the server (a new one each round), then the game at once.
  (
    export PELMOR_LOCAL_SERVER_DIR="$work/server$r"
    source scripts/local-server.sh
    t0=$(date +%s%N)
    lease=$BASHPID # this round's shell, not the command substitution's
    answer=$(local_server_join "$lease")
    join_ms=$((($(date +%s%N) - t0) / 1000000))
    dotnet "$game_dll" --data-dir "$work/beside$r" --frames 120 --server "${answer#* }" --wait-for-server 20 >"$work/beside$r.log" 2>&1
    echo $(($(main_screen_ms "$work/beside$r.log") + join_ms)) >"$work/beside$r.ms"
    echo "$join_ms" >"$work/join$r.ms"
  )
  beside+=("$(cat "$work/beside$r.ms")")
  joins+=("$(cat "$work/join$r.ms")")
  echo "round $r: alone ${alone[-1]} ms, with the local server ${beside[-1]} ms (of which finding or starting it ${joins[-1]} ms)"
done

median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : int((a[NR/2] + a[NR/2+1]) / 2)}'; }
echo "median start to main screen: alone $(median "${alone[@]}") ms, with the local server $(median "${beside[@]}") ms ($rounds rounds; finding or starting the server $(median "${joins[@]}") ms of it)"
# The servers of the rounds stop by themselves once their round's game has gone (the game quits
# after 120 frames, before its server has come up: what is measured is the start beside it).
