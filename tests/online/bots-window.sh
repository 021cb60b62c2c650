#!/usr/bin/env bash
# A room server, one headless game started as "Play online" starts it (the room's master, which fills the
# match with bots from the plane), and a second game in a window on a virtual screen joined to that room,
# played by the autopilot. The headless game is left to itself (it goes out at the end of the land and stands
# where it lands), so that the window's player meets the bots rather than the other player at its landing;
# MASTER_AUTOPLAY=1 lets the autopilot play it too; WATCH=1 makes the window's player the bot watcher
# (--autoplay-watch-bots: it lands where a decoy lands and keeps its camera on a bot seen firing lately, else the
# nearest). Either pilot keeps a picture, under OUTDIR/shots, of each frame in which the bot it looks at (the one
# it watches, or the one it fights) shows a shot (--autoplay-shots).
# After the window's player has landed, a picture of the window is also kept every half second; the pictures are
# ranked by the pixels of the muzzle's tracer colour. The headless master quits after MASTER_FRAMES frames
# (default: enough for the run) and writes its state, bots' shots and targets included, to OUTDIR/a.json.
# Usage: tests/online/bots-window.sh OUTDIR [DISPLAYNUM] [PORT] [SECONDS]
# Needs xvfb and imagemagick; build first (dotnet build Islefall.sln -c Release).
set -u
out=${1:?output folder}; disp=${2:-93}; port=${3:-28714}; seconds=${4:-240}
root=$(cd "$(dirname "$0")/../.." && pwd)
# ISLEFALL_DLL runs a copy of the build, so building meanwhile does not pull files from under a running game.
dll=${ISLEFALL_DLL:-"$root/src/App/bin/Release/net10.0/Islefall.dll"}
mkdir -p "$out"
rm -rf "$out"/b-*.png "$out"/shots
data=$(mktemp -d)
Xvfb ":$disp" -screen 0 1280x720x24 >/dev/null 2>&1 & xpid=$!
dotnet run -c Release --no-build --project "$root/src/RoomService" -- --port "$port" --stats-interval 10 >"$out/server.log" 2>&1 & spid=$!
sleep 2
auto=; [ "${MASTER_AUTOPLAY:-0}" = 1 ] && auto=--autoplay
frames=${MASTER_FRAMES:-$(( (seconds + 120) * 50 ))}
dotnet "$dll" --headless --scene LoadingScene --room-server "127.0.0.1:$port" $auto --fixed-dt 0.02 --seed 7 --frames "$frames" \
  --data-dir "$data/a" --dump-state "$out/a.json" --log "$out/a.log" >/dev/null 2>&1 & apid=$!
sleep 2
pilot=--autoplay; [ "${WATCH:-0}" = 1 ] && pilot=--autoplay-watch-bots
DISPLAY=":$disp" dotnet "$dll" --scene LoadingScene --room-server "127.0.0.1:$port" $pilot --autoplay-shots "$out/shots" --seed 2 \
  --data-dir "$data/b" --dump-state "$out/b.json" --log "$out/b.log" >/dev/null 2>&1 & bpid=$!
trap 'kill $apid $bpid 2>/dev/null; wait $apid $bpid 2>/dev/null; kill $spid $xpid 2>/dev/null; rm -rf "$data"' EXIT
deadline=$((SECONDS + 600))
until grep -q "autopilot: landed" "$out/b.log" 2>/dev/null; do
  if [ $SECONDS -ge $deadline ] || ! kill -0 $bpid 2>/dev/null; then echo "the window's player never landed"; exit 1; fi
  sleep 1
done
start=$SECONDS
i=0
while [ $((SECONDS - start)) -lt "$seconds" ] && kill -0 $bpid 2>/dev/null; do
  DISPLAY=":$disp" import -window root "$out/b-$(printf %04d $i).png" 2>/dev/null
  i=$((i + 1))
  sleep 0.5
done
echo "kept $i pictures of the window in $out"
# The master writes its state when its frames are done; it is waited for a bounded while.
for _ in $(seq 180); do kill -0 $apid 2>/dev/null || break; sleep 1; done
[ -f "$out/a.json" ] && python3 -c "import json,sys; p=json.load(open(sys.argv[1]))['sections']['match']['population']; print({k: p[k] for k in p if k.startswith('bot')})" "$out/a.json" 2>/dev/null
echo "pictures with the most tracer-coloured pixels (a bot or player firing):"
for f in "$out"/b-*.png; do
  n=$(convert "$f" -fuzz 4% -fill white -opaque "#FFECA0" -fill black +opaque white -format "%[fx:int(mean*w*h)]" info: 2>/dev/null)
  echo "$n $f"
done | sort -rn | head -8
grep -h "Joined room\|master client" "$out/a.log" "$out/b.log"
if [ -d "$out/shots" ]; then echo "pictures of the watched bot's shots: $(ls "$out/shots" | wc -l) in $out/shots"; fi
grep -c "autopilot: watched bot .* fired" "$out/b.log" | sed 's/^/shots of watched bots seen: /'
grep "autopilot: picture of" "$out/b.log" | head -20
