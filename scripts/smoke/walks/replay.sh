# A match leaves its replay in the data folder; --replay draws that match again in the window, and
# a file that is not a replay is refused in one line before any window opens.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"

mkdir -p "$work/data"
cp "$seed_save" "$work/data/pelmor_savedgamejson.dat" # the lesson is behind this player
start_game en_US.UTF-8 --match --frames 420 || { game_exits 1; walk_done; }
check "the match is played" wait_for "Match changeMatchState:: new state: PLAYING" 300
game_exits 600
replay=$(ls -t "$work"/data/replays/*.pelmor-replay 2>/dev/null | head -n 1)
check "the match left its replay" test -n "$replay"

if [[ -n $replay ]]; then
  : >"$out"
  start_game en_US.UTF-8 --replay "$replay" --frames 300 --screenshot "$work/replay.png" || { game_exits 1; walk_done; }
  check "the replayed match is played" wait_for "Match changeMatchState:: new state: PLAYING" 300
  game_exits 600
  if [[ -n ${SMOKE_SHOTS:-} ]]; then mkdir -p "$SMOKE_SHOTS" && cp "$work/replay.png" "$SMOKE_SHOTS/$run-replay.png"; fi
  check "the replay screen is not blank" not_blank "$work/replay.png"
fi

echo '{"format":"pelmor-replay","version":1}' >"$work/damaged.pelmor-replay"
dotnet "$game_dll" --data-dir "$work/data" --replay "$work/damaged.pelmor-replay" >"$work/damaged.out" 2>"$work/damaged.err"
rc=$?
check "a damaged replay exits with code 2" test "$rc" -eq 2
check "a damaged replay is one line" test "$(wc -l <"$work/damaged.err")" -eq 1
check "the line says what is wrong" grep -qF "a damaged replay" "$work/damaged.err"
walk_done
