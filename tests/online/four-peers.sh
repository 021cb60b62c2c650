#!/usr/bin/env bash
# A room server and four headless games started as "Play online" starts them, each played by the autopilot,
# about 1.5 s apart so that they land in one room. Each game quits a few seconds after the match has ended
# and writes its state; the script then compares the games' final alive counts, deaths and winners and looks
# for errors in the logs. The master fills the match with bots, so the one survivor may be a bot: then no peer
# names a winner, every human is among the dead and one bot lives on every peer.
# Usage: tests/online/four-peers.sh OUTDIR [PORT] [TIMEOUT_S]; CHECK_ONLY=1 only reads an earlier run's output.
# Build first: dotnet build Islefall.sln -c Release
set -u
out=${1:?output folder}; port=${2:-27461}; limit=${3:-1500}
root=$(cd "$(dirname "$0")/../.." && pwd)
mkdir -p "$out"
status=0
if [ "${CHECK_ONLY:-0}" != 1 ]; then
rm -f "$out"/peer*.json "$out"/peer*.log "$out"/server.log
dotnet run -c Release --no-build --project "$root/src/RoomService" -- --port "$port" --stats-interval 10 >"$out/server.log" 2>&1 &
server=$!
pids=()
cleanup() { for p in "${pids[@]}" "$server"; do kill "$p" 2>/dev/null; done; }
trap cleanup EXIT
sleep 2
for i in 1 2 3 4; do
  mkdir -p "$out/data$i"
  dotnet "$root/src/App/bin/Release/net10.0/Islefall.dll" --headless --scene LoadingScene \
    --room-server "127.0.0.1:$port" --autoplay --fixed-dt 0.02 --seed "$i" --data-dir "$out/data$i" \
    --dump-state "$out/peer$i.json" --log "$out/peer$i.log" >"$out/peer$i.out" 2>&1 &
  pids+=($!)
  sleep 1.5
done
deadline=$((SECONDS + limit))
for p in "${pids[@]}"; do
  while kill -0 "$p" 2>/dev/null; do
    if [ $SECONDS -ge $deadline ]; then echo "time-out: peer $p still running"; status=1; break 2; fi
    sleep 2
  done
  wait "$p" || { echo "peer $p exited with $?"; status=1; }
done
cleanup
fi
python3 - "$out" <<'PY' || status=1
import json, sys, os
out = sys.argv[1]
rows = []
for i in range(1, 5):
    path = os.path.join(out, f"peer{i}.json")
    if not os.path.exists(path):
        print(f"peer{i}: no state written"); sys.exit(1)
    s = json.load(open(path))
    sec = s.get("sections") or {}
    m = sec.get("match") or {}
    bots = (m.get("population") or {}).get("botsAlive")
    rows.append((i, m.get("alive"), m.get("winner"), m.get("deaths"), m.get("ended"), (sec.get("net") or {}).get("room"), bots))
    print(f"peer{i}: mode={m.get('mode')} phase={m.get('phase')} alive={m.get('alive')} ended={m.get('ended')} winner={m.get('winner')!r} botsAlive={bots} deaths={len(m.get('deaths') or [])} {m.get('deaths')} room={rows[-1][5]}")
ok = True
if len({r[5] for r in rows}) != 1: print("FAIL: not one room"); ok = False
if any(r[1] != 1 for r in rows): print("FAIL: an alive count is not 1"); ok = False
if len({json.dumps(r[3]) for r in rows}) != 1: print("FAIL: the deaths lists differ"); ok = False
humans = [f"Player{i}" for i in range(1, 5)]
if any(r[4] is not True for r in rows): print("FAIL: a match has not ended"); ok = False
if len({r[2] for r in rows}) != 1: print("FAIL: the peers name different winners"); ok = False
elif rows[0][2] in (None, ""):
    # No human won: the survivor must be the one bot left, the same on every peer.
    if any(r[6] != 1 for r in rows) or any(h not in rows[0][3] for h in humans): print("FAIL: not one winner"); ok = False
    else: print("winner: the one bot left (every human among the dead, one bot alive on every peer)")
elif rows[0][2] in rows[0][3]: print("FAIL: the winner is among the dead"); ok = False
else: print(f"winner: {rows[0][2]}")
sys.exit(0 if ok else 1)
PY
if grep -n "^\[error\]\|Exception" "$out"/peer*.log; then echo "FAIL: errors in the logs"; status=1; fi
[ $status = 0 ] && echo "PASS: one match, one winner, every peer agrees" || echo "FAIL"
exit $status
