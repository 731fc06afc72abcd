# Before the menus: a DISPLAY that names no X server, a window asked larger than the screen,
# temporary files a killed write left behind, and a second copy of the game on the same folder.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"

# No X server at that number: one line and exit code 1, not a game running unseen.
free=""
for n in $(seq 401 460); do
  [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]] && continue
  free=$n
  break
done
mkdir -p "$work/nodisplay"
DISPLAY=":$free" timeout 60 dotnet "$game_dll" --frames 600 --data-dir "$work/nodisplay" >"$work/nodisplay.out" 2>"$work/nodisplay.err"
check "no X server: exit code 1" test "$?" -eq 1
check "no X server: one line says so" grep -q "^pelmor: no window could be opened: DISPLAY=:$free names no X server" "$work/nodisplay.err"

# Stale temporary files of our naming go at start; other files stay.
mkdir -p "$work/data"
echo x >"$work/data/.pelmor_savedgamejson.dat.0a1b2c3d.tmp"
echo x >"$work/data/notes.tmp"

# Asked for 2000 × 4000 on a 1280 × 1024 screen: the window opens inside it, with its shape.
start_game en_US.UTF-8 --windowed 2000x4000 --frames 3600 || { game_exits 1; walk_done; }
check "main screen is drawn" wait_for "GameManager main screen drawn after" 300
# A window that never came has no geometry: the checks below then fail instead of the walk.
# The window the walk found may have given way to another while the game fitted it to the
# screen: then it is looked for again, as every tap does.
X=-1 Y=-1 WIDTH=0 HEIGHT=0
eval "$(xdotool getwindowgeometry --shell "$wid" 2>/dev/null)"
if [[ $WIDTH -eq 0 ]] && find_window; then eval "$(xdotool getwindowgeometry --shell "$wid" 2>/dev/null)"; fi
note "window at $X,$Y, ${WIDTH}x$HEIGHT"
check "the window fits the screen" test "$X" -ge 0 -a "$Y" -ge 0 -a $((X + WIDTH)) -le 1280 -a $((Y + HEIGHT)) -le 1024
check "the window keeps its shape" test $((WIDTH * 2)) -ge $((HEIGHT - 2)) -a $((WIDTH * 2)) -le $((HEIGHT + 2))
check "stale temporary files are removed" test ! -e "$work/data/.pelmor_savedgamejson.dat.0a1b2c3d.tmp"
check "other files stay" test -e "$work/data/notes.tmp"
settle
snap main

# A second copy on the same folder refuses to start, and the first plays on.
LANG=en_US.UTF-8 timeout 60 dotnet "$game_dll" --frames 600 --data-dir "$work/data" >"$work/second.out" 2>"$work/second.err"
check "second copy: exit code 1" test "$?" -eq 1
check "second copy: says the game is already running" grep -q "^pelmor: the game is already running with the data folder" "$work/second.err"
check "second copy: the first one still runs" kill -0 "$game_pid"
quit_from_main
game_exits 300
walk_done
