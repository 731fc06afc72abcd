# The tutorial: a fresh install's first match, every lesson played with the mouse as the finger
# (drags as a press, several moves and a release; taps on the lesson's marker), a screenshot of
# each step, then the free play's message, and back to the main screen.
# Where things stand on the 1080 × 1920 canvas (y up) comes from the lessons in
# src/Pelmor.Game/tutorial/TutorialLessons.cs and the default formation of a new team (F_3_0_0:
# keeper at 557.5,148, left back 232.5,538, centre back 525,473, right back 817.5,538).
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"

lesson() { # index, what it asks, then the gesture: "drag x0 y0 x1 y1" or "tap x y" or "none"
  local index=$1 what=$2
  shift 2
  case $1 in
    drag) drag "$2" "$3" "$4" "$5" ;;
    tap) tap "$2" "$3" ;;
  esac
  check "lesson $index ($what) is passed" wait_for "TutorialController tutorialStepComplete $index" 200
  snap "lesson-$index-$what"
}
# A lesson's message pops up over the match: once the game has opened it and it stands still,
# OK, and wait until the game has closed it. The game logs every alert it opens and closes, so
# the walk counts them rather than waiting for the picture (the match behind keeps moving).
alert_path=view/AlertPopup
alerts=0
message() { # name of the screenshot
  alerts=$((alerts + 1))
  check "$1 pops up" wait_for "BasePopup show $alert_path" 200 "$alerts"
  settle 40
  snap "$1"
  tap 540 722 # OK
  check "$1 is answered" wait_for "BasePopup remove $alert_path" 100 "$alerts"
}

start_game en_US.UTF-8 --frames 9000 --screenshot "$work/last.png" || { game_exits 1; walk_done; }
check "main screen is drawn" wait_for "GameManager main screen drawn after" 300
settle
alerts=$(grep -cF "BasePopup show $alert_path" "$out")
tap 540 940 # Play Online: a fresh install's lobby starts the lesson at once
check "the first match is the lesson" wait_for "TutorialController Start" 200
message welcome
message follow-the-hand
check "the match is played" wait_for "Match changeMatchState:: new state: PLAYING" 150
snap lesson-0-shown

lesson 0 run drag 232.5 538 297.5 1188
lesson 1 run drag 525 473 525 1123
lesson 2 run drag 817.5 538 817.5 1188
lesson 3 run drag 297.5 1188 330 1513
message passing-message
lesson 4 pass tap 525 1123
lesson 5 pass tap 330 1513
lesson 6 pass tap 557.5 1448
lesson 7 loose-ball none
message shooting-message
lesson 8 shot tap 557.5 1708
check "the shot is a goal" wait_for "Match goalControl :: Goal to B" 50
# Free play: once the kick-off after the goal is played, the game stops for its message.
check "the kick-off after the goal is played" wait_for "Match changeMatchState:: new state: PLAYING" 100 2
# The free play runs once its message is answered, and a second goal of ours would end the match:
# back goes at once. The question holds the match, so the free play is taken under it.
message free-play-message
key Escape # asks before leaving the match
check "back asks before leaving the lesson" wait_for "MatchScreen button leave" 50
alerts=$((alerts + 1))
check "the leave question pops up" wait_for "BasePopup show $alert_path" 50 "$alerts"
settle 20
snap free-play
tap 340 722 # Yes
check "yes leaves the lesson" wait_for "NetManager dropConnAndDestroyMatch" 50
check "back on the main screen" wait_for "BaseScreen createScreen view/MainScreen" 50 2
settle
snap back-on-main
quit_from_main
game_exits 300
walk_done
