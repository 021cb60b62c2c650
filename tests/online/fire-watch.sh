#!/usr/bin/env bash
# Two windows on one virtual screen, side by side: player A hosts the room service in its own process
# (--host-room) and is the watcher (--autoplay-drive watch-car): it leaves the plane when B does, lands beside B
# and keeps its camera on B, following on foot. Player B joins and is played by the autopilot, which arms itself
# and fights. Pictures of A's window (and B's beside it) are kept every second once A watches, and every
# 0.3 s while B's autopilot fights, to catch B's shots (muzzle flash) as A sees them.
# Usage: tests/online/fire-watch.sh OUTDIR [DISPLAYNUM (default: the first free from 150)] [PORT] [SECONDS] [MAXPICTURES]
# Needs xvfb, xdotool and imagemagick; build first (dotnet build Islefall.sln -c Release).
set -u
out=${1:?output folder}; disp=${2:-}; port=${3:-27520}; seconds=${4:-480}; most=${5:-600}
root=$(cd "$(dirname "$0")/../.." && pwd)
dll="$root/src/App/bin/Release/net10.0/Islefall.dll"
mkdir -p "$out"
rm -f "$out"/a-*.png "$out"/b-*.png "$out"/phases.txt
data=$(mktemp -d)
# A display nobody else uses: a game on another's screen would draw into that one's pictures.
if [ -z "$disp" ]; then disp=150; while [ -e "/tmp/.X11-unix/X$disp" ] || [ -e "/tmp/.X$disp-lock" ]; do disp=$((disp + 1)); done; fi
Xvfb ":$disp" -screen 0 2560x720x24 >/dev/null 2>&1 & xpid=$!
sleep 2
kill -0 $xpid 2>/dev/null || { echo "no virtual screen on :$disp"; exit 1; }
export DISPLAY=":$disp"
dotnet "$dll" --host-room "127.0.0.1:$port" --scene LoadingScene --autoplay-drive watch-car --seed 1 --data-dir "$data/a" --log "$out/a.log" >/dev/null 2>&1 & apid=$!
sleep 1.5
dotnet "$dll" --room-server "127.0.0.1:$port" --scene LoadingScene --autoplay --seed 2 --data-dir "$data/b" --log "$out/b.log" >/dev/null 2>&1 & bpid=$!
trap 'kill $apid $bpid 2>/dev/null; wait $apid $bpid 2>/dev/null; kill $xpid 2>/dev/null; rm -rf "$data"' EXIT
sleep 8
# A on the left, B on the right, found by their processes.
for id in $(xdotool search --pid $apid 2>/dev/null); do xdotool windowmove "$id" 0 0 2>/dev/null; done
for id in $(xdotool search --pid $bpid 2>/dev/null); do xdotool windowmove "$id" 1280 0 2>/dev/null; done
start=$SECONDS
i=0
while [ $((SECONDS - start)) -lt "$seconds" ] && [ $i -lt "$most" ] && kill -0 $apid 2>/dev/null; do
  if grep -q "drive-pilot: watching" "$out/a.log" 2>/dev/null; then
    import -window root -crop 1280x720+0+0 "$out/a-$(printf %04d $i).png" 2>/dev/null
    import -window root -crop 1280x720+1280+0 "$out/b-$(printf %04d $i).png" 2>/dev/null
    b=$(grep "autopilot:" "$out/b.log" | tail -1)
    echo "$i A $(grep "drive-pilot:" "$out/a.log" | tail -1) | B $b" >>"$out/phases.txt"
    i=$((i + 1))
    case "$b" in *fighting*) sleep 0.3 ;; *) sleep 1 ;; esac
  else
    sleep 1
  fi
done
echo "kept $i pairs of pictures in $out"
