#!/usr/bin/env bash
# Replays town-walk.jsonl in the window under Xvfb and writes a screenshot at each frame named below
# (one run per screenshot, all from the same seed and fixed frame time, so they show one walk).
# Usage: tests/replays/town-walk.sh [OUTDIR]   (default /tmp/town-walk)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-/tmp/town-walk}"
mkdir -p "$out"
dotnet build "$root/src/App" -v q -nologo > /dev/null
for frames in 300 650 920 1203 1450; do
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$root/src/App" -- \
    --scene TownWalk --fixed-dt 0.02 --seed 1 --frames "$frames" --data-dir "$out/data-$frames" \
    --replay-input "$here/town-walk.jsonl" --screenshot "$out/town-walk-$frames.png" > "$out/log-$frames.txt" 2>&1 &
done
wait
ls "$out"/town-walk-*.png
