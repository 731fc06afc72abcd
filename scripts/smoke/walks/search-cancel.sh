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
settle
snap searching
key Escape
# A key the game did not see (a long frame on a loaded machine) is pressed once more.
wait_for "BaseScreen createScreen view/MainScreen" 50 2 || { note "back not seen: pressing it again"; key Escape; }
check "back leaves the search" wait_for "BaseScreen createScreen view/MainScreen" 50 2
# The list's time-out (6 s) and the create's (5 s) would have made a computer match by now.
check "the search is given up" wait_for "NetManager dropConnAndDestroyMatch" 30
sleep 12
check "no computer match follows" bash -c "! grep -qF 'NetManager createBotMatch' '$out'"
settle
snap back-on-main
quit_from_main
game_exits 300
walk_done
