#!/usr/bin/env bash
# Plays the game with real X keyboard and mouse events (xdotool) under a virtual display, as a person would,
# and keeps a screenshot of each step. Usage: tests/desktop/play-with-x-events.sh OUTDIR [DISPLAYNUM]
# Needs xvfb, xdotool and imagemagick; build first (dotnet build Islefall.sln -c Release).
set -u
out=${1:?output folder}; disp=${2:-77}
root=$(cd "$(dirname "$0")/../.." && pwd)
dll="$root/src/App/bin/Release/net10.0/Islefall.dll"
mkdir -p "$out"
. "${XINPUT_HELPERS:-/work/shared/tools/xinput.sh}"
data=$(mktemp -d)
xi_start "$disp"
trap 'xi_stop; rm -rf "$data"' EXIT

if [ "${ONLY_MATCH:-0}" != 1 ]; then
# 1. On foot in a town: a full circle on the spot by relative mouse motion on the captured pointer.
xi_app "$out/townwalk.log" dotnet "$dll" --scene TownWalk --data-dir "$data"
xi_window Islefall
sleep 25
xi_shot "$out/01-townwalk-start.png"
for q in 1 2 3 4; do
  xi_look 1500 0 30      # a quarter turn at the default sensitivity (0.06 degrees a pixel)
  sleep 0.5
  xi_shot "$out/02-turn-$q.png"
done
# Walk forward along the street, then to the side toward the houses.
xdotool keydown w; sleep 4; xdotool keyup w
xi_shot "$out/03-walked.png"
xi_look 1500 0 20
xdotool keydown w; sleep 5; xdotool keyup w
xi_shot "$out/04-toward-house.png"
xi_tap e; sleep 1
xdotool keydown w; sleep 3; xdotool keyup w
xi_shot "$out/05-at-door.png"
xi_tap m; sleep 1.5
xi_shot "$out/06-full-map.png"
xi_tap m; sleep 0.5
xi_tap Escape; sleep 1
xi_shot "$out/07-paused-pointer-free.png"
xi_stop
fi

# 2. The match: leave the plane with Space, come down, land. A fresh display: the last one's lock may linger.
xi_start "$((disp + 1))"
xi_app "$out/match.log" dotnet "$dll" --scene MainScene_Offline --data-dir "$data"
xi_window Islefall
sleep 30
xi_shot "$out/10-plane.png"
xi_look 1200 0 20
xi_shot "$out/11-plane-turned.png"
# The jump button shows once the plane is over land: Space is tapped every few seconds until then.
for i in 1 2 3 4 5 6 7 8; do xi_tap space; sleep 4; done
xi_shot "$out/12-jumped.png"
sleep 40
xi_shot "$out/13-descending.png"
sleep 40
xi_shot "$out/14-landed.png"
# On the ground: a full circle on the spot; the corner map turns with the view.
for q in 1 2 3 4; do
  xi_look 1500 0 30
  sleep 0.5
  xi_shot "$out/16-landed-turn-$q.png"
done
# Aim while the right button is held, let go.
xdotool mousedown 3; sleep 1; xi_shot "$out/17-aiming-held.png"; xdotool mouseup 3; sleep 0.5
# The help panel on F1.
xi_tap F1; sleep 0.5; xi_shot "$out/18-help.png"; xi_tap F1
xi_tap m; sleep 1.5
xi_shot "$out/15-full-map.png"
xi_tap m; sleep 0.5
