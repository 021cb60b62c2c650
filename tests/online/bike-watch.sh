#!/usr/bin/env bash
# Two windows on one virtual screen, side by side: player A hosts the room service in its own process
# (--host-room) and is played by the scripted ride on a motorbike (--autoplay-drive bike); player B joins and
# is the watcher (--autoplay-drive watch-bike): it leaves the plane by the same bike, lands nearby, keeps its camera
# on A and, while a crate falls, on the crate, walking toward its landing point. ISLEFALL_DLL picks another build. Pictures of B's window are kept every few seconds once B has landed.
# Usage: tests/online/bike-watch.sh OUTDIR [DISPLAYNUM (default: the first free from 140)] [PORT] [SECONDS] [INTERVAL] [bike|car]
# (with car both ride into a town the first zone holds, so they live to see the first crate fall).
# Needs xvfb, xdotool and imagemagick; build first (dotnet build Islefall.sln -c Release).
set -u
out=${1:?output folder}; disp=${2:-}; port=${3:-27490}; seconds=${4:-480}; every=${5:-3}; kind=${6:-bike}
root=$(cd "$(dirname "$0")/../.." && pwd)
dll=${ISLEFALL_DLL:-"$root/src/App/bin/Release/net10.0/Islefall.dll"}
mkdir -p "$out"
rm -f "$out"/b-*.png "$out"/a-*.png
data=$(mktemp -d)
# A display nobody else uses: a game on another's screen would draw into that one's pictures.
if [ -z "$disp" ]; then disp=140; while [ -e "/tmp/.X11-unix/X$disp" ] || [ -e "/tmp/.X$disp-lock" ]; do disp=$((disp + 1)); done; fi
Xvfb ":$disp" -screen 0 2560x720x24 >/dev/null 2>&1 & xpid=$!
sleep 2
kill -0 $xpid 2>/dev/null || { echo "no virtual screen on :$disp"; exit 1; }
export DISPLAY=":$disp"
dotnet "$dll" --host-room "127.0.0.1:$port" --scene LoadingScene --autoplay-drive "$kind" --seed 1 --data-dir "$data/a" --log "$out/a.log" >/dev/null 2>&1 & apid=$!
sleep 1.5
dotnet "$dll" --room-server "127.0.0.1:$port" --scene LoadingScene --autoplay-drive "watch-$kind" --seed 2 --data-dir "$data/b" --log "$out/b.log" >/dev/null 2>&1 & bpid=$!
trap 'kill $apid $bpid 2>/dev/null; wait $apid $bpid 2>/dev/null; kill $xpid 2>/dev/null; rm -rf "$data"' EXIT
sleep 8
ids=$(xdotool search --name Islefall 2>/dev/null)
n=0
for id in $ids; do xdotool windowmove "$id" $((n * 1280)) 0 2>/dev/null; n=$((n + 1)); done
start=$SECONDS
i=0
while [ $((SECONDS - start)) -lt "$seconds" ] && kill -0 $apid 2>/dev/null; do
  if grep -q "drive-pilot: watching" "$out/b.log" 2>/dev/null; then
    import -window root -crop 1280x720+1280+0 "$out/b-$(printf %03d $i).png" 2>/dev/null
    import -window root -crop 1280x720+0+0 "$out/a-$(printf %03d $i).png" 2>/dev/null
    grep "drive-pilot:" "$out/b.log" | tail -1 | sed "s/^/$i B /" >>"$out/phases.txt"
    grep "drive-pilot:" "$out/a.log" | tail -1 | sed "s/^/$i A /" >>"$out/phases.txt"
    i=$((i + 1))
  fi
  # A crate comes down in about 20 s: pictures every second while B watches one.
  if grep "drive-pilot:" "$out/b.log" 2>/dev/null | tail -1 | grep -q crate; then sleep 1; else sleep "$every"; fi
done
echo "kept $i pairs of pictures in $out"
