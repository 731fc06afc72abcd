# A player's first start as scripts/play.sh sets it up, with the local server beside the game: the
# login-gated stadium asks for a sign-in, the system browser (Debian's chromium, driven through
# chromedriver) registers an account, the game shows the account's name and owns the stadium;
# the share-gated jersey makes a result page, opened in the browser, and the jersey is owned.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"

pilot=tools/Pelmor.BrowserPilot/bin/Debug/net10.0/Pelmor.BrowserPilot.dll
if [[ ! -x /usr/bin/chromium || ! -x /usr/bin/chromedriver || ! -f $pilot ]]; then
  check "chromium, chromedriver and the browser pilot are installed" false
  walk_done
fi

export PELMOR_LOCAL_SERVER_DIR="$work/server"
source scripts/local-server.sh
lease=$BASHPID # this walk's shell: the server stays while the walk runs
answer=$(local_server_join "$lease")
server_url=${answer#* }
check "the local server is started" test "${answer%% *}" = started

# The system browser: xdg-open hands every address to $BROWSER, which notes it for the pilot.
cat >"$work/browser.sh" <<SCRIPT
#!/bin/sh
echo "\$1" >>"$work/opened.txt"
SCRIPT
chmod +x "$work/browser.sh"
export BROWSER="$work/browser.sh"
opened() { # the address the game opened last, once it contains $1 (waits up to $2 tenths)
  for _ in $(seq 1 "$2"); do
    grep -F "$1" "$work/opened.txt" 2>/dev/null | tail -n 1 | grep . && return 0
    sleep 0.1
  done
  return 1
}
opened_quietly() { opened "$@" >/dev/null; }

mkdir -p "$work/data"
cp "$seed_save" "$work/data/pelmor_savedgamejson.dat" # level 6: the login-gated stadium is within reach
start_game en_US.UTF-8 --frames 30000 --server "$server_url" --wait-for-server 20 || { game_exits 1; walk_done; }
check "main screen is drawn" wait_for "GameManager main screen drawn after" 300
check "the game signs in to the local server" wait_for "ServerConnector anonymousLogin success" 200
settle

tap_and_settle 290 415 # Edit Team
check "the team screen opens" wait_for "BaseScreen createScreen view/TeamScreen" 50
snap team

tap_and_settle 960 537 # the third stadium: it needs a sign-in
snap login-offer
tap 340 722 # Yes
check "the sign-in page is opened in the browser" opened_quietly "/connect/authorize" 100
sign_in=$(opened "/connect/authorize" 1)
check "the browser registers an account on the sign-in page" \
  dotnet "$pilot" sign-in "$sign_in" "ayse@example.org" "correct horse battery" "Ayşe Yılmaz" "$work/browser-signed-in.png"
check "the game takes the answer and reads the profile" wait_for "FacebookConnector loginComplete" 100
check "the login-gated stadium is unlocked" wait_for "TeamScreen StadId: 1003" 100
settle
snap signed-in
check "the team screen shows the account's name" differs "$work/team.png" "$work/signed-in.png" 500

tap_and_settle 494 940 # the third jersey: it needs a share
snap share-offer
tap 340 722 # Yes
check "the result page is opened in the browser" opened_quietly "/s/" 100
page=$(opened "/s/" 1)
check "the result page shows in the browser" dotnet "$pilot" look "$page" "$work/result-page.png"
check "the share-gated jersey is unlocked" wait_for "TeamScreen JerseyId: 2" 100
settle
snap shared

key Escape # back to the main screen
check "back on the main screen" wait_for "BaseScreen createScreen view/MainScreen" 50 2
settle
quit_from_main
game_exits
if [[ -n $save_tool ]]; then
  saved=$(dotnet "$save_tool" show "$work/data/pelmor_savedgamejson.dat" 2>/dev/null | tr -d ' \n')
  check "the save owns the stadium and the jersey" grep -q '"inventory":\[[^]]*1003' <<<"$saved"
  check "the save owns the jersey" grep -qE '"inventory":\[[^]]*(\[|,)2(,|\])' <<<"$saved"
  check "the manager's name is the account's" grep -q '"managerName":"AyşeY."' <<<"$saved"
fi
walk_done
