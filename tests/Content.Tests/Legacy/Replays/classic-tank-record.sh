#!/usr/bin/env bash
# Plays the classic scene with real keys under Xvfb and records the input: wait for the landing, walk to
# the tank (W), get in (V), fire a shell (left button), get out (B).
mkdir -p "${OUT:-/tmp/classic-tank}"
set -u
. /work/shared/tools/xinput.sh
xi_start 57
xi_app ${OUT:-/tmp/classic-tank}/app.log dotnet $(dirname "$0")/../../../../src/App/bin/Release/net10.0/Islefall.dll --scene ClassicScene_Offline \
  --fixed-dt 0.0166667 --seed 0 --frames 1900 --data-dir ${OUT:-/tmp/classic-tank}/data --record-input ${OUT:-/tmp/classic-tank}/classic-tank.jsonl --dump-state ${OUT:-/tmp/classic-tank}/rec.json
xi_window Islefall
sleep 17
xi_hold w 7
sleep 1
xi_hold v 0.4
sleep 2
for i in 1 2 3 4 5; do xdotool mousedown 1; sleep 0.3; xdotool mouseup 1; sleep 4; done
xi_hold b 0.4
sleep 5
wait "$XI_APID"
kill "$XI_XPID" 2>/dev/null
