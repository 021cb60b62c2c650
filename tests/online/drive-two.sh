#!/usr/bin/env bash
# A room server and two headless games in one room, started as "Play online" starts them. Peer A is played by
# the scripted ride (--autoplay-drive car): out of the plane where its course passes nearest a car beside a long
# road, down to the car, in, 200 m along the road, stopped and out again. Peer B (--autoplay-drive watch-car)
# leaves the plane when A does, lands beside it and keeps its camera on A, following on foot. Each quits after
# its frames and writes its state, B (started later) a few seconds before A, so that A is still in the room when
# B writes. The script then looks in B's "vehicle" section for A's car and compares it with where A left it, and checks that A is on foot.
# Usage: tests/online/drive-two.sh OUTDIR [PORT] [FRAMES]
# Build first: dotnet build Islefall.sln -c Release
set -u
out=${1:?output folder}; port=${2:-27481}; frames=${3:-15000}
root=$(cd "$(dirname "$0")/../.." && pwd)
dll="$root/src/App/bin/Release/net10.0/Islefall.dll"
mkdir -p "$out"
rm -rf "$out"/peer* "$out"/server.log
dotnet run -c Release --no-build --project "$root/src/RoomService" -- --port "$port" --stats-interval 10 >"$out/server.log" 2>&1 &
server=$!
pids=()
cleanup() { for p in "${pids[@]}" "$server"; do kill "$p" 2>/dev/null; done; }
trap cleanup EXIT
sleep 2
start() { # NAME SEED FRAMES EXTRA...
  local name=$1 seed=$2 frames=$3; shift 3
  mkdir -p "$out/data-$name"
  dotnet "$dll" --headless --scene LoadingScene --room-server "127.0.0.1:$port" --fixed-dt 0.02 --frames "$frames" \
    --seed "$seed" --data-dir "$out/data-$name" --dump-state "$out/peer$name.json" --log "$out/peer$name.log" "$@" >"$out/peer$name.out" 2>&1 &
  pids+=($!)
}
start A 1 "$frames" --autoplay-drive car
sleep 1.5
start B 2 $((frames - 275)) --autoplay-drive watch-car
status=0
for p in "${pids[@]}"; do wait "$p" || { echo "peer $p exited with $?"; status=1; }; done
cleanup
grep -h "drive-pilot:" "$out/peerA.log" | sed 's/^/A: /'
python3 - "$out" <<'PY' || status=1
import json, sys, os, math
out = sys.argv[1]
def load(n):
    p = os.path.join(out, f"peer{n}.json")
    if not os.path.exists(p): print(f"peer{n}: no state written"); sys.exit(1)
    return json.load(open(p)).get("sections") or {}
a, b = load("A"), load("B")
pilot = a.get("drivepilot") or {}
print("A drivepilot:", json.dumps(pilot))
room = lambda s: (s.get("net") or {}).get("room")
print("rooms:", room(a), room(b))
name = pilot.get("target")
def car(sec, who):
    for v in ((sec.get("vehicle") or {}).get("Vehicles") or []):
        if v.get("Name") == name: return v
    print(f"{who}: no vehicle named {name}"); sys.exit(1)
ca, cb = car(a, "A"), car(b, "B")
print("A's copy:", json.dumps(ca)); print("B's copy:", json.dumps(cb))
ok = True
if room(a) is None or room(a) != room(b): print("FAIL: not one room"); ok = False
if pilot.get("phase") != "done": print("FAIL: the ride did not finish"); ok = False
start, end = pilot.get("rideStart"), pilot.get("rideEnd")
if not start or not end or math.dist(start, end) < 180: print("FAIL: the car did not go 200 m"); ok = False
else: print(f"ridden {pilot.get('ridden'):.1f} m along the road, {math.dist(start, end):.1f} m in a line")
gap = math.dist(ca["Position"], cb["Position"])
print(f"B's copy stands {gap:.2f} m from A's car")
if gap > 3: print("FAIL: B's copy is not where A left the car"); ok = False
if cb.get("Driven") or cb.get("SeatHolder"): print("FAIL: on B the car is still driven"); ok = False
if not pilot.get("onFoot") or (a.get("vehicle") or {}).get("Driving"): print("FAIL: A is not on foot"); ok = False
if cb.get("Mine"): print("FAIL: B decides for A's car (B left the room?)"); ok = False
end_gap = math.dist(ca["Position"], pilot["offAt"]) if pilot.get("offAt") else 99
print(f"A got off {end_gap:.2f} m from the car")
watcher = (b.get("drivepilot") or {})
print("B drivepilot:", json.dumps(watcher))
if (b.get("match") or {}).get("ended"): print("FAIL: the match ended on B"); ok = False
sys.exit(0 if ok else 1)
PY
if grep -n "^\[error\]\|Exception" "$out"/peer*.log; then echo "FAIL: errors in the logs"; status=1; fi
[ $status = 0 ] && echo "PASS: A drove 200 m and got out; B sees the car where A left it" || echo "FAIL"
exit $status
