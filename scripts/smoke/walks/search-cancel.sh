# A lobby search on a matchmaker that takes the connection and never answers: back leaves the
# search, and no computer match follows once its time-outs pass.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"

python3 -c "
import socket, time
s = socket.socket(); s.bind(('127.0.0.1', 0)); s.listen(8)
print(s.getsockname()[1], flush=True)
time.sleep(180)" >"$work/silent.port" &
silent_pid=$!
trap 'kill $silent_pid 2>/dev/null; walk_cleanup' EXIT
for _ in $(seq 1 50); do [[ -s $work/silent.port ]] && break; sleep 0.1; done

mkdir -p "$work/data"
cp "$seed_save" "$work/data/pelmor_savedgamejson.dat"
start_game en_US.UTF-8 --frames 5400 --server "http://127.0.0.1:$(cat "$work/silent.port")" || { game_exits 1; walk_done; }
check "main screen is drawn" wait_for "GameManager main screen drawn after" 300
settle
tap 540 940 # Play Online
check "the lobby searches" wait_for "NetManager searchAndJoinMatch" 50
# Back as soon as the lobby takes keys (not while the cover sweeps), well within the list's
# 6-second time-out; a key the game did not see is pressed again.
for _ in $(seq 1 8); do
  key Escape
  wait_for "BaseScreen createScreen view/MainScreen" 6 2 && break
done
check "back leaves the search" wait_for "BaseScreen createScreen view/MainScreen" 10 2
check "the search is given up" wait_for "NetManager dropConnAndDestroyMatch" 30
sleep 12
check "no computer match follows" bash -c "! grep -qF 'NetManager createBotMatch' '$out'"
settle
snap back-on-main
quit_from_main
game_exits 300
walk_done
