#!/usr/bin/env bash
# Two windows on one virtual screen, side by side: player A hosts the room service in its own process
# (--host-room), player B joins it; both are played by the autopilot. Every few seconds after the jump a
# picture of A's window is kept, to look for B running and firing with its name over its head.
# Usage: tests/online/two-windows.sh OUTDIR [DISPLAYNUM] [PORT] [SECONDS] [INTERVAL]
# Needs xvfb, xdotool and imagemagick; build first (dotnet build Islefall.sln -c Release).
set -u
out=${1:?output folder}; disp=${2:-91}; port=${3:-27470}; seconds=${4:-420}; every=${5:-4}
root=$(cd "$(dirname "$0")/../.." && pwd)
dll="$root/src/App/bin/Release/net10.0/Islefall.dll"
mkdir -p "$out"
data=$(mktemp -d)
Xvfb ":$disp" -screen 0 2560x720x24 >/dev/null 2>&1 & xpid=$!
sleep 1
export DISPLAY=":$disp"
dotnet "$dll" --host-room "127.0.0.1:$port" --scene LoadingScene --autoplay --seed 1 --data-dir "$data/a" --log "$out/a.log" >/dev/null 2>&1 & apid=$!
sleep 1.5
dotnet "$dll" --room-server "127.0.0.1:$port" --scene LoadingScene --autoplay --seed 2 --data-dir "$data/b" --log "$out/b.log" >/dev/null 2>&1 & bpid=$!
trap 'kill $apid $bpid 2>/dev/null; wait $apid $bpid 2>/dev/null; kill $xpid 2>/dev/null; rm -rf "$data"' EXIT
# The two windows side by side: A on the left, B on the right.
sleep 8
ids=$(xdotool search --name Islefall 2>/dev/null)
n=0
for id in $ids; do xdotool windowmove "$id" $((n * 1280)) 0 2>/dev/null; n=$((n + 1)); done
start=$SECONDS
i=0
while [ $((SECONDS - start)) -lt "$seconds" ] && kill -0 $apid 2>/dev/null; do
  if grep -q "autopilot: landed" "$out/a.log" 2>/dev/null; then
    import -window root -crop 1280x720+0+0 "$out/a-$(printf %03d $i).png" 2>/dev/null
    import -window root -crop 1280x720+1280+0 "$out/b-$(printf %03d $i).png" 2>/dev/null
    i=$((i + 1))
  fi
  sleep "$every"
done
echo "kept $i pairs of pictures in $out"
