#!/usr/bin/env bash
# Replays weapons-range.jsonl in the window under Xvfb and keeps a screenshot at each frame given
# (default: the rifle's first shot, its marks on the wall, the handgun at the wall, after the handgun's reload).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/../.."
out="${OUT:-$here}"
frames=("$@")
[ ${#frames[@]} -gt 0 ] || frames=(132 246 561 764)
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
dotnet build "$root/src/App" -v q -nologo >/dev/null
for f in "${frames[@]}"; do
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project "$root/src/App" --no-build -- \
    --scene WeaponRange --fixed-dt 0.0166667 --frames "$f" --data-dir "$data" \
    --replay-input "$here/weapons-range.jsonl" --screenshot "$out/weapons-range-$f.png" >/dev/null 2>&1
  echo "$out/weapons-range-$f.png"
done
