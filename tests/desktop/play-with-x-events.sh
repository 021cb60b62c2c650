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

if [ "${ONLY_MATCH:-0}" != 1 ] && [ "${ONLY_DOOR:-0}" != 1 ]; then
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

# 1b. From the street into the nearest house through its front door: turn to it, walk up, kick it in, walk in.
# The door is the default island's (seed 0): TownWalk starts at (-1952.1, 4375.3) facing yaw -6.5; the front
# door of the house on its left is at (-1968.2, 4374.4), its inside toward -x. The run ends by itself after a
# fixed number of frames (about 29 a second under Xvfb) so that it writes its state, where the player is checked.
if [ "${ONLY_MATCH:-0}" != 1 ]; then
xi_start "$((disp + 2))"
xi_app "$out/doorwalk.log" dotnet "$dll" --scene TownWalk --data-dir "$data" --frames "${DOOR_FRAMES:-2400}" --dump-state "$out/doorwalk-state.json"
xi_window Islefall
sleep 25
xi_shot "$out/20-door-road.png"
xi_look -1475 0 30       # 88.5 degrees to the left at 6000 pixels a turn: facing the door
sleep 0.5
xi_shot "$out/21-door-facing.png"
xi_hold w 4.5
sleep 0.3
xi_shot "$out/22-door-at.png"
xi_hold e 0.25; sleep 1.5   # held over a few frames: a press and release within one frame is not seen
xi_shot "$out/23-door-kicked.png"
xi_hold w 3
sleep 0.3
xi_shot "$out/24-door-inside.png"
wait "$XI_APID"
python3 - "$out/doorwalk-state.json" <<'PY'
import json, sys
c = json.load(open(sys.argv[1]))["sections"]["character"]
x, y, z = c["Position"]
door, inward = (-1968.25, 4374.39), (-0.9935, -0.1141)
depth = (x - door[0]) * inward[0] + (z - door[1]) * inward[1]
side = abs((x - door[0]) * -inward[1] + (z - door[1]) * inward[0])
print(f"door walk: player at ({x:.2f}, {y:.2f}, {z:.2f}), {depth:.2f} m past the door, {side:.2f} m to its side")
sys.exit(0 if depth > 1.0 and side < 2.0 else 1)
PY
echo "door walk: $([ $? = 0 ] && echo inside the house || echo NOT inside the house)"
xi_stop
fi

# 2. The match: leave the plane with Space, come down, land. A fresh display: the last one's lock may linger.
[ "${ONLY_DOOR:-0}" = 1 ] && exit 0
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
