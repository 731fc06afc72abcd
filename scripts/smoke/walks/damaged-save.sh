# A save file that cannot be read: an alert whose only ways on are to start afresh or to write to
# support; the back key does not get past it, and the damaged file is kept beside the save.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"

expect_error "GameStateUtil loadGameState Error: "
mkdir -p "$work/data"
echo "this is no save file" >"$work/data/pelmor_savedgamejson.dat"
start_game en_US.UTF-8 --frames 3600 || { game_exits 1; walk_done; }
check "the save is read" wait_for "GameStateUtil loadGameState" 300
for _ in $(seq 1 100); do grep -qF "GameStateUtil loadGameState Error: " "$work/game.err" && break; sleep 0.1; done
check "the load error is logged" grep -qF "GameStateUtil loadGameState Error: " "$work/game.err"
check "the first frame is drawn" wait_for "Pelmor first frame drawn after" 300
settle 40
snap alert
key Escape
settle 20
check "back does not get past the alert" bash -c "! grep -qF 'BaseScreen createScreen view/MainScreen' '$out'"
tap 340 722 # Start Afresh
check "start afresh opens the main screen" wait_for "GameManager main screen drawn after" 100
check "the damaged file is kept" grep -qx "this is no save file" "$work/data/pelmor_savedgamejson.dat.damaged"
settle
snap main
quit_from_main
game_exits 300
walk_done
