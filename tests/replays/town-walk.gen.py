#!/usr/bin/env python3
"""Writes town-walk.jsonl for the TownWalk scene: the player walks the street through the town's middle,
looks round to the right and back, glances up at the roofs and down, and jumps once. Frames are at
--fixed-dt 0.02 (50 a second); town-walk.sh takes the screenshots."""
import json
import os

FRAMES = 1500


def frame(i):
    keys, dx, dy = [], 0.0, 0.0
    if 40 <= i < 1480:
        keys.append("W")
    if 600 <= i < 650:
        dx = 8.0          # turn a little to the right
    if 650 <= i < 700:
        dx = -8.0         # and back along the street
    if 900 <= i < 930:
        dy = -4.0         # look up at the roofs
    if 930 <= i < 960:
        dy = 4.0          # and down again
    if 1200 <= i < 1206:
        keys.append("Space")
    line = {}
    if keys:
        line["k"] = keys
    if dx:
        line["dx"] = dx
    if dy:
        line["dy"] = dy
    line["px"] = 0.5
    line["py"] = 0.5
    return line


here = os.path.dirname(os.path.abspath(__file__))
with open(os.path.join(here, "town-walk.jsonl"), "w") as f:
    f.write(json.dumps({"v": 1}) + "\n")
    for i in range(FRAMES):
        f.write(json.dumps(frame(i), separators=(",", ":")) + "\n")
