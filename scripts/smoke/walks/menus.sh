# From the main screen: the team screen (rename the team, pick a jersey), a cup (its ladder and the
# match against its first rival), the settings (switch to Turkish: the screens redraw in Turkish).
# The save file is read back at the end to see that every change was stored.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"

mkdir -p "$work/data"
cp "$seed_save" "$work/data/pelmor_savedgamejson.dat"
if start_game en_US.UTF-8 --frames 7200; then
  check "main screen is drawn" wait_for "GameManager main screen drawn after" 300
  settle

  tap_and_settle 290 415 # Edit Team
  check "the team screen opens" wait_for "BaseScreen createScreen view/TeamScreen" 50
  snap team
  tap 540 1584 # the team name field
  sleep 0.3
  for _ in $(seq 1 30); do key BackSpace; done
  xdotool type --delay 80 "Smoke United"
  key Return
  tap 305 940 # the second jersey
  check "a jersey is picked" wait_for "TeamScreen JerseyId: 1" 30
  settle
  snap team-renamed
  check "the team screen shows the change" differs "$work/team.png" "$work/team-renamed.png" 1000
  tap 110 1814 # back
  check "back on the main screen" wait_for "BaseScreen createScreen view/MainScreen" 50 2
  settle

  tap_and_settle 540 660 # Cups
  snap cup-selection
  tap_and_settle 540 1250 # Domestic Cup
  check "the cup screen opens" wait_for "BaseScreen createScreen view/CupScreen" 50
  snap cup
  check "the cup match is set up" wait_for "NetManager readyMatch" 150
  check "the cup match is played" wait_for "Match changeMatchState:: new state: PLAYING" 200
  snap cup-match
  key Escape # leave the match
  check "back asks before leaving the match" wait_for "MatchScreen button leave" 50
  settle 20
  tap 340 722 # Yes
  check "leaving the match goes home" wait_for "BaseScreen createScreen view/MainScreen" 50 3
  settle

  tap_and_settle 280 110 # Settings
  snap settings
  tap_and_settle 790 1060 # the language button
  snap language
  tap 850 837 # Türkçe
  check "the main screen is redrawn for the language" wait_for "BaseScreen createScreen view/MainScreen" 50 4
  settle
  snap settings-turkish
  check "the settings are redrawn in Turkish" differs "$work/settings.png" "$work/settings-turkish.png" 1000
  tap_and_settle 970 1660 # close
  tap_and_settle 290 415 # Takımı Düzenle
  check "the team screen opens in Turkish" wait_for "BaseScreen createScreen view/TeamScreen" 50 2
  snap team-turkish
  check "the team screen reads differently in Turkish" differs "$work/team-renamed.png" "$work/team-turkish.png" 1000

  key Escape # back to the main screen
  check "back on the main screen in Turkish" wait_for "BaseScreen createScreen view/MainScreen" 50 5
  settle
  quit_from_main
fi
game_exits 300

saved="$work/save.json"
dotnet "$save_tool" show "$work/data/pelmor_savedgamejson.dat" >"$saved" 2>/dev/null
check "the new team name is saved" grep -qF '"teamName": "Smoke United"' "$saved"
check "the picked jersey is saved" grep -qF '"jerseyId": 1,' "$saved"
check "Turkish is saved as the language" grep -qF '"sysLang": "Turkish"' "$saved"
walk_done
