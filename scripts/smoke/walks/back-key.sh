# The back key in a match and the tutorial's replay question: back in the pause alert resumes the
# match; the settings ask before the tutorial starts again, and no keeps the player out of it.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"

mkdir -p "$work/data"
cp "$seed_save" "$work/data/pelmor_savedgamejson.dat" # the lesson is behind this player
start_game en_US.UTF-8 --frames 7200 || { game_exits 1; walk_done; }
check "main screen is drawn" wait_for "GameManager main screen drawn after" 300
settle
tap 540 940 # Play Online: with no server the search ends in a computer match
check "the match is played" wait_for "Match changeMatchState:: new state: PLAYING" 300
tap 870 1862 # pause
check "the pause alert opens" wait_for "MatchScreen button pause" 50
settle 20
snap paused
key Escape
check "back resumes the match" wait_for "MatchScreen resume" 30
# The resume is logged before the frame without the alert is drawn.
changed_from "$work/paused.png" 50
snap resumed
check "the alert is gone" differs "$work/paused.png" "$work/resumed.png"

key Escape # leave: the question, then yes
check "back asks before leaving the match" wait_for "MatchScreen button leave" 50
settle 20
tap 340 722 # Yes
check "back on the main screen" wait_for "BaseScreen createScreen view/MainScreen" 50 2
settle

tap_and_settle 280 110 # Settings
tap_and_settle 540 840 # Tutorial
snap tutorial-question
tap_and_settle 740 722 # No
check "no keeps the player out of the lesson" test "$(grep -cF 'BaseScreen createScreen view/LobbyScreen' "$out")" -eq 1
tap_and_settle 540 840 # Tutorial
tap 340 722 # Yes
check "yes starts the lesson" wait_for "TutorialController Start" 200
settle 40
snap lesson
walk_done
