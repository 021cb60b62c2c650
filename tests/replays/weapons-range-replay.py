"""Writes weapons-range.jsonl: on the weapon range, the rifle and then the handgun shoot the dummy and the
wall, and each is reloaded. Prints the frame each step starts at (screenshots are taken at those frames)."""
import json, sys
# 60 frames a second; each step: (frames, keys held, pointer delta x per frame, label)
plan = [
    (90, [], 0, "settle"),
    (1, ["Alpha1"], 0, "draw rifle"), (40, [], 0, ""),
    (40, ["MouseLeft"], 0, "rifle at dummy"), (15, [], 0, ""),
    (20, [], -10, "turn to wall"), (10, [], 0, ""),
    (30, ["MouseLeft"], 0, "rifle at wall"), (10, [], 0, ""),
    (1, ["R"], 0, "reload rifle"), (150, [], 0, ""),
    (20, [], 10, "turn back"), (10, [], 0, ""),
    (1, ["Alpha2"], 0, "draw handgun"), (40, [], 0, ""),
    (1, ["MouseLeft"], 0, "handgun at dummy"), (25, [], 0, ""),
    (1, ["MouseLeft"], 0, "handgun at dummy"), (25, [], 0, ""),
    (20, [], -10, "turn to wall"), (10, [], 0, ""),
    (1, ["MouseLeft"], 0, "handgun at wall"), (25, [], 0, ""),
    (1, ["MouseLeft"], 0, "handgun at wall"), (25, [], 0, ""),
    (1, ["R"], 0, "reload handgun"), (150, [], 0, ""),
    (1, ["MouseLeft"], 0, "handgun at wall"), (30, [], 0, ""),
]
out = [json.dumps({"v": 1})]
frame = 0
for n, keys, dx, label in plan:
    if label: print(frame + 1, label)
    for _ in range(n):
        line = {"px": 0.5, "py": 0.5}
        if keys: line["k"] = keys
        if dx: line["dx"] = dx
        out.append(json.dumps(line))
        frame += 1
open(sys.argv[1], "w").write("\n".join(out) + "\n")
print(frame, "frames")
