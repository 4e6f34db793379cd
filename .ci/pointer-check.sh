#!/usr/bin/env bash
# Drags a real X pointer across the sandbox's dummy at a given display scale and checks the cut
# landed: the end-to-end check of the window's cursor mapping at 100 %, 125 % and 150 %, with and
# without a window resize (raylib mis-scales the mouse after a resize on scaled displays).
#   usage: pointer-check.sh APP_DLL DPI(96|120|144) RESIZE(yes|no) WORKDIR
# Needs Xvfb, xdotool and xrdb. Exit 0 when the cut was made.
set -u
app=$1; dpi=$2; resize=$3; work=$4
mkdir -p "$work"
disp=":$(( 90 + RANDOM % 100 ))"
Xvfb "$disp" -noreset -screen 0 2400x2400x24 >"$work/xvfb.log" 2>&1 & xpid=$!
trap 'kill $xpid 2>/dev/null; wait $xpid 2>/dev/null' EXIT
export DISPLAY=$disp
for i in $(seq 1 40); do xdpyinfo >/dev/null 2>&1 && break; xrdb -nocpp -query >/dev/null 2>&1 && break; sleep 0.1; done
printf 'Xft.dpi:\t%s\n' "$dpi" | xrdb -nocpp -merge
dotnet "$app" --scene Sandbox --frames 420 --data-dir "$work/data" >"$work/app.log" 2>&1 & apid=$!
wid=""
for i in $(seq 1 120); do wid=$(xdotool search --name "Tower Blade" 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.25; done
[ -n "$wid" ] || { echo "no window"; cat "$work/app.log"; exit 1; }
sleep 1.5
if [ "$resize" = "yes" ]; then xdotool windowsize "$wid" 700 1100; sleep 1; fi
eval "$(xdotool getwindowgeometry --shell "$wid")"
# The game is a centred 9:16 band; the dummy's chest is about 88.5 % of the way down it.
gh=$HEIGHT; gw=$(( HEIGHT * 9 / 16 ))
if [ "$gw" -gt "$WIDTH" ]; then gw=$WIDTH; gh=$(( WIDTH * 16 / 9 )); fi
ox=$(( X + (WIDTH - gw) / 2 )); oy=$(( Y + (HEIGHT - gh) / 2 ))
y=$(( oy + gh * 885 / 1000 )); x0=$(( ox + gw * 20 / 100 )); x1=$(( ox + gw * 80 / 100 ))
xdotool mousemove "$x0" "$y"; sleep 0.2; xdotool mousedown 1; sleep 0.1
for s in $(seq 1 12); do xdotool mousemove $(( x0 + (x1 - x0) * s / 12 )) "$y"; sleep 0.03; done
xdotool mouseup 1
wait $apid
scale=$(grep -o 'display scale [0-9.]*' "$work/app.log" | head -1)
if grep -q '\[Sandbox\] cut the' "$work/app.log"; then
  echo "pointer check at $dpi dpi (resize: $resize, $scale): cut"
  exit 0
fi
echo "pointer check at $dpi dpi (resize: $resize, $scale): NO CUT"; tail -5 "$work/app.log"
exit 1
