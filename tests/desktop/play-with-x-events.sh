#!/usr/bin/env bash
# Plays the game with real X keyboard and mouse events (xdotool) under a virtual display, as a person would,
# keeps a screenshot of each step and checks what can be read back. Usage:
#   tests/desktop/play-with-x-events.sh OUTDIR [DISPLAYNUM]
# ONLY_DOOR=1 runs the door walk alone, ONLY_MATCH=1 the match alone. Exit status 0 when every check passed.
# Needs xvfb, xdotool and imagemagick; build first (dotnet build Islefall.sln -c Release).
set -u
out=${1:?output folder}; disp=${2:-77}
root=$(cd "$(dirname "$0")/../.." && pwd)
dll="$root/src/App/bin/Release/net10.0/Islefall.dll"
[ -f "$dll" ] || { echo "FAIL: $dll is missing; build first"; exit 2; }
for tool in Xvfb xdotool import compare python3; do
  command -v "$tool" >/dev/null || { echo "FAIL: $tool is not installed"; exit 2; }
done
mkdir -p "$out"
. "${XINPUT_HELPERS:-/work/shared/tools/xinput.sh}"
data=$(mktemp -d)
XI_APID=; XI_XPID=
trap 'xi_stop; rm -rf "$data"' EXIT
failures=0
fail() { echo "FAIL: $*"; failures=$((failures + 1)); }
pass() { echo "ok: $*"; }

# start_game DISPLAYNUM LOG SCENE [ARGS...]: a fresh display (the last one's lock may linger), the game on it,
# its window focused with the pointer inside; waits for the scene (at most 120 s) and then SETTLE seconds.
start_game() {
  local d=$1 log=$2 scene=$3; shift 3
  xi_start "$d"
  xi_app "$log" dotnet "$dll" --scene "$scene" --data-dir "$data" "$@"
  # The window, focused, with the pointer in its centre (events reach the game only then); each call bounded.
  XI_WID=$(timeout 60 xdotool search --sync --name Islefall | head -1)
  if [ -z "$XI_WID" ]; then fail "no game window on display :$d within 60 s (see $log)"; return 1; fi
  timeout 10 xdotool windowfocus --sync "$XI_WID" || fail "the game window on :$d did not take the focus"
  eval "$(xdotool getwindowgeometry --shell "$XI_WID")"; XI_X=$X; XI_Y=$Y; XI_W=$WIDTH; XI_H=$HEIGHT
  xdotool mousemove $((XI_X + XI_W / 2)) $((XI_Y + XI_H / 2))
  local t=0
  until grep -q "Scene '$scene' loaded" "$log"; do
    if ! alive; then fail "the game ended before '$scene' loaded (see $log)"; return 1; fi
    if [ $t -ge 120 ]; then fail "'$scene' did not load within 120 s (see $log)"; return 1; fi
    sleep 1; t=$((t + 1))
  done
  sleep "${SETTLE:-8}"
}
alive() { [ -n "$XI_APID" ] && kill -0 "$XI_APID" 2>/dev/null; }
# shot NAME: a screenshot, refused when the game is gone (a picture of an empty screen shows nothing).
shot() {
  if ! alive; then fail "the game ended before picture $1"; return 1; fi
  xi_shot "$out/$1.png"
}
# finish SECONDS: waits for a run started with --frames to end by itself (it then writes its state).
finish() {
  local t=0
  while alive; do
    if [ $t -ge "$1" ]; then fail "the run did not end within $1 s; stopped"; xi_stop; return 1; fi
    sleep 1; t=$((t + 1))
  done
  wait "$XI_APID" 2>/dev/null
}
# differs A B: the root-mean-square difference of two screenshots, 0 (same) to 1.
differs() { compare -metric RMSE "$1" "$2" null: 2>&1 | sed -n 's/.*(\([0-9.e-]*\)).*/\1/p'; }

# 1. On foot in a town: a full circle on the spot by relative mouse motion on the captured pointer.
if [ "${ONLY_MATCH:-0}" != 1 ] && [ "${ONLY_DOOR:-0}" != 1 ]; then
  if start_game "$disp" "$out/townwalk.log" TownWalk; then
    shot 01-townwalk-start
    for q in 1 2 3 4; do
      xi_look 1500 0 30      # a quarter turn at the default sensitivity (0.06 degrees a pixel)
      sleep 0.5
      shot "02-turn-$q"
    done
    half=$(differs "$out/01-townwalk-start.png" "$out/02-turn-2.png")
    full=$(differs "$out/01-townwalk-start.png" "$out/02-turn-4.png")
    python3 -c "import sys; h, f = float('${half:-0}'), float('${full:-1}'); sys.exit(0 if f < 0.5 * h else 1)" \
      && pass "a full circle: the view is back where it started (difference ${full} against ${half} half way)" \
      || fail "after a full circle the view is not where it started (difference ${full:-?} against ${half:-?} half way)"
    xi_hold w 4
    shot 03-walked
    # The town walk has no match behind its "Map" and "Pause" buttons: the full map and the pause are the match's.
  fi
  xi_stop
fi

# 1b. From the street into the nearest house through its front door: turn to it, walk up until the closed door
# stops the walk, kick it in with a tap of E, walk in. The door is the default island's (seed 0): TownWalk
# starts at (-1952.1, 4375.3) facing yaw -6.5; the front door of the house on its left is at (-1968.2, 4374.4),
# its inside toward -x. The run ends by itself after DOOR_FRAMES frames (18 to 29 a second under Xvfb, the
# steps below take about 35 s) and writes its state, where the player is checked.
if [ "${ONLY_MATCH:-0}" != 1 ]; then
  if start_game "$((disp + 2))" "$out/doorwalk.log" TownWalk --frames "${DOOR_FRAMES:-1500}" \
      --dump-state "$out/doorwalk-state.json" --record-input "$out/doorwalk-input.jsonl"; then
    shot 20-door-road
    xi_look -1475 0 30       # 88.5 degrees to the left at 6000 pixels a turn: facing the door
    sleep 0.5
    shot 21-door-facing
    xi_hold w 7              # about 16 m; the closed door stops the walk
    sleep 0.3
    shot 22-door-at
    xi_tap e; sleep 1.5      # down and up at once: the press between two frames counts
    shot 23-door-kicked
    xi_hold w 1.5            # a few metres into the hall
    sleep 0.3
    shot 24-door-inside
    if alive; then
      finish 240
      if [ -f "$out/doorwalk-state.json" ]; then
        python3 - "$out/doorwalk-state.json" <<'PY' && pass "door walk: inside the house" || fail "door walk: NOT inside the house"
import json, sys
c = json.load(open(sys.argv[1]))["sections"]["character"]
x, y, z = c["Position"]
door, inward = (-1968.25, 4374.39), (-0.9935, -0.1141)
depth = (x - door[0]) * inward[0] + (z - door[1]) * inward[1]
side = abs((x - door[0]) * -inward[1] + (z - door[1]) * inward[0])
print(f"door walk: player at ({x:.2f}, {y:.2f}, {z:.2f}), {depth:.2f} m past the door, {side:.2f} m to its side")
sys.exit(0 if depth > 1.0 and side < 2.0 else 1)
PY
      else
        fail "door walk: the run wrote no state (see $out/doorwalk.log)"
      fi
    else
      fail "door walk: the run ended before the walk did (raise DOOR_FRAMES above ${DOOR_FRAMES:-1500})"
    fi
  fi
  xi_stop
fi

# 2. The match: leave the plane with Space, come down, land, turn round, aim, help, the full map, the pause
# (Escape frees the pointer). The run ends by itself after MATCH_FRAMES frames (the steps take about 140 s),
# still paused, and its state is checked.
if [ "${ONLY_DOOR:-0}" != 1 ]; then
  if start_game "$((disp + 1))" "$out/match.log" MainScene_Offline --frames "${MATCH_FRAMES:-5000}" \
      --dump-state "$out/match-state.json"; then
    shot 10-plane
    xi_look 1200 0 20
    shot 11-plane-turned
    # The jump button shows once the plane is over land: Space is tapped every few seconds until then.
    for i in 1 2 3 4 5 6 7 8; do xi_tap space; sleep 4; done
    shot 12-jumped
    sleep 40
    shot 13-descending
    sleep 40
    shot 14-landed
    # On the ground: a full circle on the spot; the corner map turns with the view.
    for q in 1 2 3 4; do
      xi_look 1500 0 30
      sleep 0.5
      shot "16-landed-turn-$q"
    done
    # Aim while the right button is held, let go.
    xdotool mousedown 3; sleep 1; shot 17-aiming-held; xdotool mouseup 3; sleep 0.5
    # The help panel on F1.
    xi_tap F1; sleep 0.5; shot 18-help; xi_tap F1; sleep 0.5
    xi_tap m; sleep 1.5
    shot 15-full-map
    xi_tap m; sleep 0.5
    xi_tap Escape; sleep 1
    shot 19-paused-pointer-free
    if alive; then
      finish 400
      if [ -f "$out/match-state.json" ]; then
        python3 - "$out/match-state.json" <<'PY' && pass "match: landed, paused" || fail "match: see the line above"
import json, sys
s = json.load(open(sys.argv[1]))["sections"]
c, m = s["character"], s["map"]
x, y, z = c["Position"]
paused = json.load(open(sys.argv[1]))["timeScale"] == 0
print(f"match: player at ({x:.1f}, {y:.1f}, {z:.1f}), grounded {c['Grounded']}, health {c['Health']}, paused {paused}, full map {m['BigMap']}")
sys.exit(0 if c["Grounded"] and y < 150 and paused and not m["BigMap"] else 1)
PY
      else
        fail "match: the run wrote no state (see $out/match.log)"
      fi
    else
      fail "match: the run ended before the pause (raise MATCH_FRAMES above ${MATCH_FRAMES:-5000})"
    fi
  fi
  xi_stop
fi

[ "$failures" = 0 ] && echo "all checks passed; pictures in $out" || echo "$failures check(s) failed; pictures in $out"
[ "$failures" = 0 ]
