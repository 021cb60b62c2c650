#!/usr/bin/env python3
"""Writes the vehicle replays (JSON lines of input frames at 50 frames a second, run with --fixed-dt 0.02).

vehicles-car.jsonl  (scene VehicleYard): walk to the car, get in, drive north along the road, stop, get out.
vehicles-ride.jsonl (scene VehicleYardRide): walk to the horse, ride it west, get off, walk on to the
motorbike, ride it west, stop, get off.
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))


def frames(segments):
    out = [{"v": 1}]
    for count, buttons, axes in segments:
        for _ in range(count):
            line = {"px": 0.5, "py": 0.5}
            if buttons:
                line["b"] = sorted(buttons)
            if axes:
                line["a"] = dict(axes)
            out.append(line)
    return out


def idle(n):
    return (n, None, None)


def hold(n, axes=None, buttons=None):
    return (n, buttons, axes)


def press(button):
    return (1, [button], None)


CAR = [
    idle(50),                                  # land
    hold(40, {"Vertical": 0.5}),               # up to the door
    idle(5),
    press("Action"),                           # in
    idle(270),                                 # entry animation, door shut, engine starts
    hold(220, {"Vertical": 1.0}),              # drive north along the road
    idle(330),                                 # roll to a stop
    press("Action"),                           # out
    idle(300),                                 # exit animation, control back
]

RIDE = [
    idle(50),
    hold(40, {"Vertical": 0.5}),               # up to the horse
    idle(5),
    press("Action"),                           # mount
    idle(100),
    hold(75, {"Vertical": 1.0}),               # ride west
    idle(20),
    press("Action"),                           # dismount
    idle(110),
    hold(150, {"TouchHorizontal": -1.0}),      # turn west, to the motorbike
    idle(10),
    hold(40, {"Vertical": 0.5}),               # walk up to it
    idle(5),
    press("Action"),                           # mount
    idle(110),
    hold(200, {"Vertical": 1.0}),              # ride
    idle(330),                                 # roll to a stop
    press("Action"),                           # get off
    idle(150),
]


def write(name, segments):
    with open(os.path.join(HERE, name), "w", encoding="utf-8") as f:
        for line in frames(segments):
            f.write(json.dumps(line, separators=(", ", ": ")) + "\n")


if __name__ == "__main__":
    write("vehicles-car.jsonl", CAR)
    write("vehicles-ride.jsonl", RIDE)
