# The very first frame is the whole main screen: the window is made at another size first, and a
# driver that kept the old size for its back buffer showed only the lower part of that frame.
source "$(dirname "${BASH_SOURCE[0]}")/../lib.sh"

mkdir -p "$work/data"
LANG=en_US.UTF-8 timeout 60 dotnet "$game_dll" --frames 1 --screenshot "$work/first.png" --data-dir "$work/data" >"$out" 2>"$work/game.err"
check "one frame: exit code 0" test "$?" -eq 0
check "the first frame is written" test -s "$work/first.png"
check "the first frame is not blank" not_blank "$work/first.png"
# The top quarter holds the logo and the team card on the navy ground; black there is a frame
# drawn into a buffer of the wrong size.
top=$(convert "$work/first.png" -crop 100%x25%+0+0 +repage -format '%[fx:mean]' info: 2>/dev/null)
note "the first frame's top quarter has a mean of ${top:-?}"
check "the first frame's top quarter is drawn" awk -v m="${top:-0}" 'BEGIN { exit !(m > 0.03) }'
walk_done
