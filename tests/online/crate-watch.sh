#!/usr/bin/env bash
# Two windows on one virtual screen, side by side: player A hosts the room service in its own process
# (--host-room) and rides a motorbike (--autoplay-drive bike); player B joins and is the crate watcher
# (--autoplay-drive watch-crate): it leaves the plane by the car nearest the place crates come down around,
# drives there inside the next zone and waits; when the master drops a crate (180 s after the first landing)
# B drives toward its landing point with the camera up on it and watches it come down and land.
# Pictures of B's window are kept every second from a crate's appearance until B has stopped by it on the ground:
# OUTDIR/b-K-NNN-PHASE.png for crate K, with OUTDIR/phases.txt saying what B was doing at each. A crate that
# lands farther than FAR_LIMIT metres (default 250) from B is not counted and B waits for the next one.
# Usage: tests/online/crate-watch.sh OUTDIR [DISPLAYNUM (default: the first free from 150)] [PORT] [SECONDS]
# ISLEFALL_DLL picks another build. Needs xvfb, xdotool and imagemagick; build first (dotnet build Islefall.sln -c Release).
set -u
out=${1:?output folder}; disp=${2:-}; port=${3:-27520}; seconds=${4:-1000}
root=$(cd "$(dirname "$0")/../.." && pwd)
dll=${ISLEFALL_DLL:-"$root/src/App/bin/Release/net10.0/Islefall.dll"}
mkdir -p "$out"
rm -f "$out"/b-*.png "$out"/a-*.png "$out"/phases.txt
data=$(mktemp -d)
# A display nobody else uses: a game on another's screen would draw into that one's pictures.
if [ -z "$disp" ]; then disp=150; while [ -e "/tmp/.X11-unix/X$disp" ] || [ -e "/tmp/.X$disp-lock" ]; do disp=$((disp + 1)); done; fi
Xvfb ":$disp" -screen 0 2560x720x24 >/dev/null 2>&1 & xpid=$!
sleep 2
kill -0 $xpid 2>/dev/null || { echo "FAIL: no virtual screen on :$disp"; exit 1; }
export DISPLAY=":$disp"
# The window's start under a busy virtual screen now and then fails natively: A gets three tries.
for try in 1 2 3; do
  dotnet "$dll" --host-room "127.0.0.1:$port" --scene LoadingScene --autoplay-drive bike --seed 1 --data-dir "$data/a" --log "$out/a.log" >/dev/null 2>&1 & apid=$!
  sleep 6
  kill -0 $apid 2>/dev/null && grep -q "room server started" "$out/a.log" 2>/dev/null && break
  echo "A did not start (try $try)"; kill $apid 2>/dev/null; wait $apid 2>/dev/null
done
kill -0 $apid 2>/dev/null || { echo "FAIL: A did not start"; kill $xpid; exit 1; }
dotnet "$dll" --room-server "127.0.0.1:$port" --scene LoadingScene --autoplay-drive watch-crate --seed 2 --data-dir "$data/b" --log "$out/b.log" >/dev/null 2>&1 & bpid=$!
trap 'kill $apid $bpid 2>/dev/null; wait $apid $bpid 2>/dev/null; kill $xpid 2>/dev/null; rm -rf "$data"' EXIT
# Bounded waits: each step has its own limit within the whole run's.
start=$SECONDS
wait_for() { # PATTERN FILE LIMIT WHAT
  local until=$((SECONDS + $3))
  while ! grep -q "$1" "$2" 2>/dev/null; do
    if [ $SECONDS -ge $until ] || [ $((SECONDS - start)) -ge "$seconds" ]; then echo "FAIL: $4 (no '$1' in $(basename "$2") within $3 s)"; return 1; fi
    kill -0 $apid 2>/dev/null && kill -0 $bpid 2>/dev/null || { echo "FAIL: a game ended while waiting: $4"; return 1; }
    sleep 1
  done
}
wait_for "Joined room" "$out/b.log" 90 "B joins A's room" || exit 1
sleep 5
n=0
for id in $(xdotool search --name Islefall 2>/dev/null); do xdotool windowmove "$id" $((n * 1280)) 0 2>/dev/null; n=$((n + 1)); done
wait_for "drive-pilot: falling" "$out/b.log" 240 "B leaves the plane" || exit 1
grep "drive-pilot: .*drop points in range\|drive-pilot: the car nearest" "$out/b.log" | sed 's/^/B: /'
wait_for "drive-pilot: \(walking\|waiting\|driving\)" "$out/b.log" 150 "B lands" || exit 1
# B's lines since the K-th crate appeared, up to the next one.
since() { awk -v k="$1" '/drive-pilot: a crate falls/ { n++ } n == k' "$out/b.log"; }
# The first crate comes 180 s after the first landing and is down 25 s later, the next ones every 180 s. A
# crate that comes down too far from B to be seen landing is watched on the ground, and B waits for the next.
status=1; k=0; i=0
while [ $((SECONDS - start)) -lt "$seconds" ]; do
  k=$((k + 1))
  limit=$([ $k = 1 ] && echo 260 || echo 230)
  until [ "$(grep -c "drive-pilot: a crate falls" "$out/b.log")" -ge $k ]; do
    if [ $((SECONDS - start)) -ge "$seconds" ] || ! kill -0 $bpid 2>/dev/null || grep -q "drive-pilot: dead" "$out/b.log"; then break 2; fi
    if [ $((limit -= 1)) -le 0 ]; then break 2; fi
    sleep 1
  done
  since $k | head -1 | sed "s/^/B, crate $k: /"
  down_at=-1; stop_at=-1
  while [ $((SECONDS - start)) -lt "$seconds" ] && kill -0 $bpid 2>/dev/null; do
    phase=$(grep "drive-pilot:" "$out/b.log" | tail -1 | sed 's/.*drive-pilot: //; s/ at .*//; s/ /-/g; s/[^a-z-]//g')
    import -window root -crop 1280x720+1280+0 "$out/b-$k-$(printf %03d $i)-$phase.png" 2>/dev/null
    echo "$k $i $(grep "drive-pilot:" "$out/b.log" | tail -1)" >>"$out/phases.txt"
    i=$((i + 1))
    if [ $down_at -lt 0 ] && since $k | grep -q "drive-pilot: the crate is down"; then down_at=$SECONDS; fi
    # After touchdown: on until B has stopped by the crate and a few pictures more, at most 50 s.
    if [ $down_at -ge 0 ]; then
      if [ $stop_at -lt 0 ] && since $k | grep -q "drive-pilot: stopped .* from the landed crate"; then stop_at=$SECONDS; fi
      if [ $stop_at -ge 0 ] && [ $((SECONDS - stop_at)) -ge 6 ]; then break; fi
      if [ $((SECONDS - down_at)) -ge 50 ]; then break; fi
    fi
    sleep 1
  done
  down=$(since $k | grep "drive-pilot: the crate is down" | head -1)
  stopped=$(since $k | grep "drive-pilot: stopped .* from the landed crate" | head -1)
  [ -n "$down" ] && echo "B, crate $k: ${down#*drive-pilot: }"
  [ -n "$stopped" ] && echo "B, crate $k: ${stopped#*drive-pilot: }"
  far=$(echo "$down" | sed -n 's/.*, \([0-9]*\) m away.*/\1/p')
  # The canopy is a few metres wide: beyond some hundreds of metres it is a speck.
  if [ -n "$far" ] && [ "$far" -le "${FAR_LIMIT:-250}" ] && [ -n "$stopped" ]; then status=0; break; fi
  echo "crate $k: not seen landing from near enough (${far:-no touchdown} m); waiting for the next"
done
[ $k -ge 1 ] && [ "$(grep -c "drive-pilot: a crate falls" "$out/b.log")" -ge 1 ] || echo "FAIL: no crate fell while B was alive within $seconds s"
[ $status = 0 ] || echo "FAIL: B saw no crate land within ${FAR_LIMIT:-250} m and got to it"
if grep -q "drive-pilot: dead" "$out/b.log"; then echo "FAIL: B died during the run"; status=1; fi
if grep -n "^\[error\]\|Exception" "$out"/a.log "$out"/b.log; then echo "FAIL: errors in the logs"; status=1; fi
echo "kept $i pictures of B's window in $out"
[ $status = 0 ] && echo "PASS: B watched a crate come down and land" || echo "FAIL"
exit $status
