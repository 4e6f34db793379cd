#!/usr/bin/env bash
# Plays the first level of the scene "Tower" with a real X pointer: a drag across the PLAY target
# must start the level ("Start_Level" reaches analytics.db), then swipes across the tower face and
# the ground must kill every enemy of level 1 (the level is won). Exit 0 when both happened.
#   usage: tower-check.sh APP_DLL WORKDIR
# Needs Xvfb, xdotool and python3 (for reading analytics.db).
set -u
app=$1; work=$2
mkdir -p "$work"
disp=":$(( 200 + RANDOM % 100 ))"
Xvfb "$disp" -noreset -screen 0 1280x1024x24 >"$work/xvfb.log" 2>&1 & xpid=$!
trap 'kill $xpid 2>/dev/null; wait $xpid 2>/dev/null' EXIT
export DISPLAY=$disp
for i in $(seq 1 40); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
dotnet "$app" --scene Tower --level 1 --seconds 40 --window 540x960 --data-dir "$work/data" >"$work/app.log" 2>&1 & apid=$!
wid=""
for i in $(seq 1 120); do wid=$(xdotool search --name "Tower Blade" 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.25; done
[ -n "$wid" ] || { echo "tower check: no window"; cat "$work/app.log"; exit 1; }
sleep 3
eval "$(xdotool getwindowgeometry --shell "$wid")"
gh=$HEIGHT; gw=$(( HEIGHT * 9 / 16 ))
if [ "$gw" -gt "$WIDTH" ]; then gw=$WIDTH; gh=$(( WIDTH * 16 / 9 )); fi
ox=$(( X + (WIDTH - gw) / 2 )); oy=$(( Y + (HEIGHT - gh) / 2 ))
swipe() { # from-x% to-x% at y‰ of the game area
  local y=$(( oy + gh * $3 / 1000 )) x0=$(( ox + gw * $1 / 100 )) x1=$(( ox + gw * $2 / 100 ))
  xdotool mousemove "$x0" "$y"; sleep 0.1; xdotool mousedown 1; sleep 0.05
  for s in $(seq 1 10); do xdotool mousemove $(( x0 + (x1 - x0) * s / 10 )) "$y"; sleep 0.03; done
  xdotool mouseup 1; sleep 0.1
}
# The PLAY target's board stands about three quarters of the way down the menu: a swipe across the
# board itself (not its feet on the ground) must start the level.
swipe 25 75 755
sleep 2
if ! grep -q '\[Level\] start' "$work/app.log"; then
  echo "tower check: the swipe across the PLAY board did not start the level"; kill $apid 2>/dev/null; wait $apid 2>/dev/null
  tail -15 "$work/app.log"; exit 1
fi
# Enemies land before the tower, run to it and climb: sweep the lower face and the ground.
for round in $(seq 1 14); do
  for y in 820 760 700 640 580; do swipe 15 85 "$y"; swipe 85 15 "$y"; done
done
wait $apid
db="$work/data/analytics.db"
if command -v python3 >/dev/null 2>&1; then
  started=$(python3 -c "import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); print(c.execute(\"select count(*) from events where name='Start_Level'\").fetchone()[0])" "$db" 2>/dev/null || echo 0)
else # no python: the analytics writer names every stored event in the log
  started=$(grep -c '\[Analytics\] Start_Level' "$work/app.log" || true)
fi
ended=$(grep -o '\[Level\] end: level 1, result [01]' "$work/app.log" | head -1)
echo "tower check: Start_Level rows $started, ${ended:-no end of level 1}"
# Level 1 is won only when every enemy of it was killed by the blade.
if [ "$started" -ge 1 ] && [[ "$ended" == *"result 1" ]]; then exit 0; fi
tail -15 "$work/app.log"
exit 1
