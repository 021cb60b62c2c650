#!/usr/bin/env bash
# A room server and one headless game started as "Play online" starts it, played by the autopilot, alone in
# its room: the master fills the match with bots released from the plane up to 100 contestants and the match
# plays to its end (the autopilot's death or victory). The script reads the game's state dump: the field
# reached 100, the bots' kills and deaths, and the alive count falling only through deaths once full.
# Usage: tests/online/bots-fill.sh OUTDIR [PORT] [TIMEOUT_S]
# Build first: dotnet build Islefall.sln -c Release
set -u
out=${1:?output folder}; port=${2:-28713}; limit=${3:-1800}
root=$(cd "$(dirname "$0")/../.." && pwd)
mkdir -p "$out"
rm -f "$out"/game.json "$out"/game.log "$out"/server.log
dotnet run -c Release --no-build --project "$root/src/RoomService" -- --port "$port" --stats-interval 10 >"$out/server.log" 2>&1 &
server=$!
game=
cleanup() { for p in $game $server; do kill "$p" 2>/dev/null; done; }
trap cleanup EXIT
sleep 2
mkdir -p "$out/data"
dotnet "$root/src/App/bin/Release/net10.0/Islefall.dll" --headless --scene LoadingScene \
  --room-server "127.0.0.1:$port" --autoplay --fixed-dt 0.02 --seed 7 --data-dir "$out/data" \
  --dump-state "$out/game.json" --log "$out/game.log" >"$out/game.out" 2>&1 &
game=$!
status=0
deadline=$((SECONDS + limit))
while kill -0 "$game" 2>/dev/null; do
  if [ $SECONDS -ge $deadline ]; then echo "time-out: the game is still running"; status=1; break; fi
  sleep 2
done
[ $status = 0 ] && { wait "$game" || { echo "the game exited with $?"; status=1; }; }
cleanup
python3 - "$out" <<'PY' || status=1
import json, sys, os
out = sys.argv[1]
path = os.path.join(out, "game.json")
if not os.path.exists(path): print("no state written"); sys.exit(1)
s = json.load(open(path))
sec = s.get("sections") or {}
m = sec.get("match") or sec.get("lastMatch") or {}
pop = m.get("population") or {}
log = pop.get("aliveLog") or []
reports = pop.get("killReports") or []
deaths = m.get("deaths") or []
me = (sec.get("player") or {}).get("name")
print(f"room={(sec.get('net') or {}).get('room')} alive={m.get('alive')} ended={m.get('ended')} winner={m.get('winner')!r} results={m.get('resultsShown')}")
print(f"released={pop.get('released')} limit={pop.get('limit')} botsAlive={pop.get('botsAlive')} namesUnique={pop.get('botNamesUnique')} deaths={len(deaths)} reports={len(reports)}")
# The counter from the start: the room's one player, one more per release, one fewer per death.
count, peak, full_at, falls_before_full = 1, 1, None, 0
for i, e in enumerate(log):
    count += 1 if e.startswith('+') else -1
    if e.startswith('-') and full_at is None: falls_before_full += 1
    if count > peak: peak = count
    if e.startswith('+') and full_at is None and i + 1 == sum(1 for x in log[:i + 1] if x.startswith('+')) + falls_before_full and pop.get('released') == sum(1 for x in log[:i + 1] if x.startswith('+')): full_at = i
plus = sum(1 for e in log if e.startswith('+')); minus = len(log) - plus
print(f"contestants: 1 player + {plus} bots = {1 + plus}; peak alive {peak}; deaths {minus}; final count from the log {count}")
bot_kills = {}
for r in reports:
    k, _, v = r.partition(' > ')
    bot_kills[k] = bot_kills.get(k, 0) + 1
print("first kill reports:", reports[:8])
print("most kills:", sorted(bot_kills.items(), key=lambda kv: -kv[1])[:5])
ok = True
if m.get('master') is not True: print("FAIL: the game was not its room's master (not alone)"); ok = False
if 1 + plus != 100: print("FAIL: the field is not 100 contestants"); ok = False
if m.get('alive') != max(count, 1): print(f"FAIL: the alive count {m.get('alive')} is not the log's {count}"); ok = False
if minus != len(deaths): print("FAIL: the counter fell other than through deaths"); ok = False
if len(set(deaths)) != len(deaths): print("FAIL: a death counted twice"); ok = False
if not m.get('resultsShown'): print("FAIL: the match did not reach its results"); ok = False
if not pop.get('botNamesUnique'): print("FAIL: two living bots share a name"); ok = False
sys.exit(0 if ok else 1)
PY
if grep -n "^\[error\]\|Exception" "$out"/game.log; then echo "FAIL: errors in the log"; status=1; fi
[ $status = 0 ] && echo "PASS: the match filled to 100 with bots and played to its end" || echo "FAIL"
exit $status
