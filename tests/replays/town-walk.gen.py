#!/usr/bin/env python3
"""Writes town-walk.jsonl: the TownWalk scene's player walks along the street, looks round, turns into a
side street, runs, and opens and closes the full-screen map. Frames are at --fixed-dt 0.02 (50 a second)."""
import json
import os

FRAMES = 1100


def frame(i):
    keys, dx, dy = [], 0.0, 0.0
    if 40 <= i < 980:
        keys.append("W")
    if 300 <= i < 340:
        dx = 6.0          # turn right into the side street
    if 560 <= i < 600:
        dx = -6.0         # and back
    if 640 <= i < 800:
        keys.append("LeftShift")
    if 700 <= i < 720:
        dy = -1.5         # a glance up at the roofs
    if i in (1000, 1001):
        keys.append("M")  # open the full-screen map
    if i in (1070, 1071):
        keys.append("M")  # and close it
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
