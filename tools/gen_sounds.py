#!/usr/bin/env python3
"""Synthesises the game's sounds into content/sounds/*.wav from the table SOUNDS below.

Run from the repository root: python3 tools/gen_sounds.py [content]
Only the standard library is used (wave, struct, math, random with a seed per sound), so every run writes the
same bytes. The files are mono, 22050 Hz, 16-bit. Change a row of SOUNDS and run it again; never edit a .wav.

A row is a list of layers mixed together, then scaled so the loudest sample is the row's "peak" (a share of
full scale, kept well under 1 so the game can mix several at once without clipping). Layers:
  tone:  a pitched voice gliding from "hz" to "to", "wave" sine/triangle/square, optional "harm" overtones
         [(multiple, amplitude), ...] and "vib" (rate, depth) vibrato
  noise: white noise, shaped by a one-pole low-pass "lp" and high-pass "hp" (Hz), optional "trem" (rate, depth)
  ticks: "count" short clicks "every" seconds apart, each a decaying tone of "hz" with a little noise
Every layer has "at" (start, s), "len" (s), "amp", "attack" (s) and "decay" (how fast it dies away, per second).
A row with "loop" fades its tail into its head so it repeats without a seam (the week scenes' ambience).
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 22050

SOUNDS = {
    # car doors swing: a latch click, a soft creak, the weight of the door
    "door_open": {"peak": 0.55, "layers": [
        {"ticks": 2, "every": 0.03, "hz": 2400, "at": 0.0, "len": 0.02, "amp": 0.6},
        {"tone": "triangle", "hz": 420, "to": 520, "at": 0.04, "len": 0.30, "amp": 0.18, "attack": 0.05, "decay": 6, "vib": (28, 0.04)},
        {"noise": True, "lp": 900, "hp": 120, "at": 0.02, "len": 0.25, "amp": 0.35, "attack": 0.01, "decay": 14},
    ]},
    "door_close": {"peak": 0.62, "layers": [
        {"tone": "sine", "hz": 110, "to": 60, "at": 0.0, "len": 0.28, "amp": 0.9, "attack": 0.003, "decay": 16},
        {"noise": True, "lp": 1600, "hp": 80, "at": 0.0, "len": 0.18, "amp": 0.5, "attack": 0.002, "decay": 28},
        {"ticks": 1, "every": 0.0, "hz": 1800, "at": 0.05, "len": 0.025, "amp": 0.35},
    ]},
    # lids: hood, trunk, fridge, microwave and gas flap; lighter than a door
    "lid_open": {"peak": 0.45, "layers": [
        {"ticks": 1, "every": 0.0, "hz": 3000, "at": 0.0, "len": 0.015, "amp": 0.5},
        {"noise": True, "lp": 2200, "hp": 300, "at": 0.01, "len": 0.22, "amp": 0.3, "attack": 0.04, "decay": 12},
        {"tone": "sine", "hz": 300, "to": 380, "at": 0.02, "len": 0.2, "amp": 0.2, "attack": 0.03, "decay": 10},
    ]},
    "lid_close": {"peak": 0.5, "layers": [
        {"tone": "sine", "hz": 180, "to": 90, "at": 0.0, "len": 0.2, "amp": 0.8, "attack": 0.002, "decay": 20},
        {"noise": True, "lp": 2500, "hp": 150, "at": 0.0, "len": 0.12, "amp": 0.45, "attack": 0.001, "decay": 35},
    ]},
    # the sliding compartment: plastic runners
    "slide_open": {"peak": 0.42, "layers": [
        {"noise": True, "lp": 3000, "hp": 600, "at": 0.0, "len": 0.45, "amp": 0.5, "attack": 0.05, "decay": 3, "trem": (38, 0.5)},
        {"ticks": 1, "every": 0.0, "hz": 1500, "at": 0.42, "len": 0.03, "amp": 0.5},
    ]},
    "slide_close": {"peak": 0.42, "layers": [
        {"noise": True, "lp": 2600, "hp": 500, "at": 0.0, "len": 0.4, "amp": 0.5, "attack": 0.05, "decay": 3, "trem": (44, 0.5)},
        {"ticks": 1, "every": 0.0, "hz": 1100, "at": 0.38, "len": 0.04, "amp": 0.7},
    ]},
    # the knife through seat fabric: a rough tearing rasp
    "knife_cut": {"peak": 0.5, "layers": [
        {"noise": True, "lp": 5000, "hp": 1200, "at": 0.0, "len": 0.9, "amp": 0.6, "attack": 0.04, "decay": 1.5, "trem": (23, 0.8)},
        {"noise": True, "lp": 700, "hp": 150, "at": 0.0, "len": 0.9, "amp": 0.25, "attack": 0.1, "decay": 1.5},
    ]},
    # screws: a ratchet while turning, a bright little release when one comes out
    "screw_turn": {"peak": 0.4, "layers": [
        {"ticks": 6, "every": 0.055, "hz": 3400, "at": 0.0, "len": 0.018, "amp": 0.6},
    ]},
    "screw_out": {"peak": 0.45, "layers": [
        {"tone": "sine", "hz": 2100, "to": 2600, "at": 0.0, "len": 0.35, "amp": 0.5, "attack": 0.002, "decay": 12, "harm": [(2.76, 0.3)]},
        {"ticks": 1, "every": 0.0, "hz": 900, "at": 0.0, "len": 0.02, "amp": 0.4},
    ]},
    # the engine or gas cap: a pop off, a twist and click back on
    "cap_off": {"peak": 0.55, "layers": [
        {"tone": "sine", "hz": 380, "to": 900, "at": 0.0, "len": 0.09, "amp": 0.9, "attack": 0.001, "decay": 30},
        {"noise": True, "lp": 4000, "hp": 800, "at": 0.0, "len": 0.06, "amp": 0.4, "attack": 0.001, "decay": 50},
    ]},
    "cap_on": {"peak": 0.5, "layers": [
        {"ticks": 3, "every": 0.06, "hz": 2200, "at": 0.0, "len": 0.02, "amp": 0.5},
        {"tone": "sine", "hz": 700, "to": 420, "at": 0.19, "len": 0.08, "amp": 0.7, "attack": 0.001, "decay": 35},
    ]},
    # something hidden comes to light: a soft rising shimmer
    "item_reveal": {"peak": 0.42, "layers": [
        {"tone": "sine", "hz": 660, "to": 990, "at": 0.0, "len": 0.5, "amp": 0.5, "attack": 0.06, "decay": 5, "harm": [(2, 0.25), (3, 0.1)]},
        {"noise": True, "lp": 9000, "hp": 4000, "at": 0.0, "len": 0.4, "amp": 0.12, "attack": 0.1, "decay": 6},
    ]},
    # the item is out: the best sound of the game, a bright major arpeggio with a sparkle on top
    "item_found": {"peak": 0.6, "layers": [
        {"tone": "triangle", "hz": 784, "to": 784, "at": 0.00, "len": 0.5, "amp": 0.5, "attack": 0.004, "decay": 6, "harm": [(2, 0.3)]},
        {"tone": "triangle", "hz": 988, "to": 988, "at": 0.07, "len": 0.5, "amp": 0.5, "attack": 0.004, "decay": 6, "harm": [(2, 0.3)]},
        {"tone": "triangle", "hz": 1175, "to": 1175, "at": 0.14, "len": 0.55, "amp": 0.5, "attack": 0.004, "decay": 5, "harm": [(2, 0.3)]},
        {"tone": "sine", "hz": 1568, "to": 1568, "at": 0.21, "len": 0.7, "amp": 0.55, "attack": 0.004, "decay": 4, "harm": [(2, 0.2), (3, 0.1)]},
        {"noise": True, "lp": 11000, "hp": 6000, "at": 0.2, "len": 0.5, "amp": 0.1, "attack": 0.02, "decay": 6},
    ]},
    # a dragged copy flies back to its place
    "snap_back": {"peak": 0.4, "layers": [
        {"noise": True, "lp": 2500, "hp": 400, "at": 0.0, "len": 0.22, "amp": 0.5, "attack": 0.12, "decay": 2},
        {"tone": "sine", "hz": 600, "to": 300, "at": 0.2, "len": 0.06, "amp": 0.6, "attack": 0.001, "decay": 40},
    ]},
    # one landing coin; the game raises its pitch coin by coin through a payout
    "coin": {"peak": 0.32, "layers": [
        {"tone": "sine", "hz": 1975, "to": 1975, "at": 0.0, "len": 0.3, "amp": 0.6, "attack": 0.001, "decay": 14, "harm": [(2.4, 0.35), (3.9, 0.15)]},
        {"tone": "sine", "hz": 2637, "to": 2637, "at": 0.045, "len": 0.25, "amp": 0.45, "attack": 0.001, "decay": 14},
    ]},
    # the result screen of a won level
    "result_win": {"peak": 0.6, "layers": [
        {"tone": "square", "hz": 523, "to": 523, "at": 0.00, "len": 0.16, "amp": 0.22, "attack": 0.005, "decay": 4},
        {"tone": "square", "hz": 659, "to": 659, "at": 0.14, "len": 0.16, "amp": 0.22, "attack": 0.005, "decay": 4},
        {"tone": "square", "hz": 784, "to": 784, "at": 0.28, "len": 0.16, "amp": 0.22, "attack": 0.005, "decay": 4},
        {"tone": "triangle", "hz": 1047, "to": 1047, "at": 0.42, "len": 0.8, "amp": 0.7, "attack": 0.01, "decay": 2.5, "vib": (6, 0.006), "harm": [(2, 0.2)]},
        {"tone": "triangle", "hz": 523, "to": 523, "at": 0.42, "len": 0.8, "amp": 0.4, "attack": 0.01, "decay": 2.5},
    ]},
    # HUD buttons and toggles
    "click": {"peak": 0.35, "layers": [
        {"tone": "sine", "hz": 1400, "to": 900, "at": 0.0, "len": 0.05, "amp": 0.8, "attack": 0.001, "decay": 60},
        {"noise": True, "lp": 6000, "hp": 2000, "at": 0.0, "len": 0.02, "amp": 0.3, "attack": 0.0005, "decay": 120},
    ]},
    # the rubber stamp on the documents: a dull thud and a paper slap
    "stamp": {"peak": 0.65, "layers": [
        {"tone": "sine", "hz": 95, "to": 55, "at": 0.0, "len": 0.3, "amp": 1.0, "attack": 0.002, "decay": 14},
        {"noise": True, "lp": 1800, "hp": 200, "at": 0.0, "len": 0.12, "amp": 0.6, "attack": 0.001, "decay": 40},
    ]},
    # an advertisement slides in and out
    "ad_open": {"peak": 0.38, "layers": [
        {"noise": True, "lp": 4000, "hp": 500, "at": 0.0, "len": 0.35, "amp": 0.4, "attack": 0.25, "decay": 2},
        {"tone": "sine", "hz": 400, "to": 800, "at": 0.0, "len": 0.35, "amp": 0.35, "attack": 0.2, "decay": 3},
    ]},
    "ad_close": {"peak": 0.38, "layers": [
        {"noise": True, "lp": 3000, "hp": 400, "at": 0.0, "len": 0.3, "amp": 0.4, "attack": 0.02, "decay": 8},
        {"tone": "sine", "hz": 800, "to": 380, "at": 0.0, "len": 0.3, "amp": 0.35, "attack": 0.02, "decay": 8},
    ]},
    # the car rolls up (an engine note falling as it slows) and brakes
    "car_arrive": {"peak": 0.5, "layers": [
        {"tone": "square", "hz": 58, "to": 38, "at": 0.0, "len": 2.0, "amp": 0.35, "attack": 0.6, "decay": 0.6, "vib": (9, 0.05)},
        {"noise": True, "lp": 500, "hp": 40, "at": 0.0, "len": 2.0, "amp": 0.5, "attack": 0.6, "decay": 0.8},
    ]},
    "car_brake": {"peak": 0.45, "layers": [
        {"tone": "sine", "hz": 1900, "to": 1500, "at": 0.0, "len": 0.55, "amp": 0.25, "attack": 0.06, "decay": 3, "vib": (31, 0.01), "harm": [(1.5, 0.3)]},
        {"noise": True, "lp": 2000, "hp": 200, "at": 0.0, "len": 0.6, "amp": 0.4, "attack": 0.05, "decay": 3},
        {"tone": "sine", "hz": 70, "to": 50, "at": 0.55, "len": 0.2, "amp": 0.5, "attack": 0.005, "decay": 15},
    ]},
    # the barrier: a motor hum and a clunk at the end
    "gate": {"peak": 0.45, "layers": [
        {"tone": "square", "hz": 120, "to": 135, "at": 0.0, "len": 1.1, "amp": 0.15, "attack": 0.1, "decay": 0.5, "vib": (50, 0.02)},
        {"noise": True, "lp": 900, "hp": 200, "at": 0.0, "len": 1.1, "amp": 0.15, "attack": 0.1, "decay": 0.5},
        {"tone": "sine", "hz": 160, "to": 80, "at": 1.05, "len": 0.2, "amp": 0.7, "attack": 0.002, "decay": 18},
    ]},
    # a seized item drops into the evidence tray: a soft wooden tock under a small bright ping
    "tray_drop": {"peak": 0.42, "layers": [
        {"tone": "sine", "hz": 520, "to": 430, "at": 0.0, "len": 0.09, "amp": 0.8, "attack": 0.001, "decay": 45},
        {"noise": True, "lp": 2400, "hp": 300, "at": 0.0, "len": 0.05, "amp": 0.35, "attack": 0.0005, "decay": 70},
        {"tone": "sine", "hz": 2093, "to": 2093, "at": 0.03, "len": 0.25, "amp": 0.3, "attack": 0.002, "decay": 16, "harm": [(2.01, 0.2)]},
    ]},
    # the verdict's imprint: the rubber pressed hard into the paper, heavier and longer than the stamp's touch
    "imprint": {"peak": 0.7, "layers": [
        {"tone": "sine", "hz": 80, "to": 45, "at": 0.0, "len": 0.4, "amp": 1.0, "attack": 0.002, "decay": 10},
        {"noise": True, "lp": 1200, "hp": 120, "at": 0.0, "len": 0.16, "amp": 0.7, "attack": 0.001, "decay": 30},
        {"noise": True, "lp": 5000, "hp": 1500, "at": 0.05, "len": 0.12, "amp": 0.15, "attack": 0.01, "decay": 25},
    ]},
    # a wrong verdict: two low buzzes, falling
    "wrong_call": {"peak": 0.5, "layers": [
        {"tone": "square", "hz": 196, "to": 190, "at": 0.0, "len": 0.22, "amp": 0.5, "attack": 0.005, "decay": 3, "vib": (32, 0.02)},
        {"tone": "square", "hz": 147, "to": 138, "at": 0.26, "len": 0.38, "amp": 0.5, "attack": 0.005, "decay": 3, "vib": (32, 0.02)},
    ]},
    # the week is over: a brass-like rising call and a long bright chord
    "week_complete": {"peak": 0.6, "layers": [
        {"tone": "square", "hz": 392, "to": 392, "at": 0.00, "len": 0.18, "amp": 0.22, "attack": 0.01, "decay": 3},
        {"tone": "square", "hz": 523, "to": 523, "at": 0.16, "len": 0.18, "amp": 0.22, "attack": 0.01, "decay": 3},
        {"tone": "square", "hz": 659, "to": 659, "at": 0.32, "len": 0.18, "amp": 0.22, "attack": 0.01, "decay": 3},
        {"tone": "triangle", "hz": 784, "to": 784, "at": 0.48, "len": 1.2, "amp": 0.55, "attack": 0.02, "decay": 1.6, "vib": (5, 0.006), "harm": [(2, 0.2)]},
        {"tone": "triangle", "hz": 1047, "to": 1047, "at": 0.48, "len": 1.2, "amp": 0.4, "attack": 0.02, "decay": 1.6, "vib": (5, 0.006)},
        {"tone": "triangle", "hz": 523, "to": 523, "at": 0.48, "len": 1.2, "amp": 0.45, "attack": 0.02, "decay": 1.6},
        {"noise": True, "lp": 12000, "hp": 6000, "at": 0.48, "len": 0.8, "amp": 0.08, "attack": 0.05, "decay": 4},
    ]},
    # quiet ambience of the three week scenes
    "ambient_summer": {"peak": 0.14, "loop": True, "len": 6.0, "layers": [
        {"noise": True, "lp": 600, "hp": 60, "at": 0.0, "len": 6.0, "amp": 0.5, "attack": 0.0, "decay": 0, "trem": (0.3, 0.3)},
        {"tone": "sine", "hz": 3900, "to": 4300, "at": 0.7, "len": 0.12, "amp": 0.25, "attack": 0.02, "decay": 10, "vib": (40, 0.03)},
        {"tone": "sine", "hz": 4200, "to": 3800, "at": 0.9, "len": 0.12, "amp": 0.2, "attack": 0.02, "decay": 10, "vib": (40, 0.03)},
        {"tone": "sine", "hz": 3600, "to": 4400, "at": 3.4, "len": 0.15, "amp": 0.22, "attack": 0.02, "decay": 8, "vib": (35, 0.03)},
        {"tone": "sine", "hz": 4100, "to": 4500, "at": 3.6, "len": 0.1, "amp": 0.18, "attack": 0.02, "decay": 10, "vib": (45, 0.03)},
    ]},
    "ambient_autumn": {"peak": 0.14, "loop": True, "len": 6.0, "layers": [
        {"noise": True, "lp": 400, "hp": 50, "at": 0.0, "len": 6.0, "amp": 0.6, "attack": 0.0, "decay": 0, "trem": (0.17, 0.6)},
        {"noise": True, "lp": 3000, "hp": 1500, "at": 0.0, "len": 6.0, "amp": 0.08, "attack": 0.0, "decay": 0, "trem": (0.5, 0.9)},
        {"tone": "triangle", "hz": 2600, "to": 2600, "at": 2.0, "len": 0.3, "amp": 0.05, "attack": 0.1, "decay": 3, "vib": (60, 0.02)},
    ]},
    "ambient_winter": {"peak": 0.14, "loop": True, "len": 6.0, "layers": [
        {"noise": True, "lp": 900, "hp": 250, "at": 0.0, "len": 6.0, "amp": 0.5, "attack": 0.0, "decay": 0, "trem": (0.25, 0.7)},
        {"tone": "sine", "hz": 330, "to": 370, "at": 0.0, "len": 6.0, "amp": 0.05, "attack": 0.0, "decay": 0, "vib": (0.167, 0.05)},
    ]},
}


def wave_of(kind, phase):
    x = phase % 1.0
    if kind == "sine":
        return math.sin(2 * math.pi * x)
    if kind == "triangle":
        return 4 * x - 1 if x < 0.5 else 3 - 4 * x
    if kind == "square":
        # softened so it is not harsh: the first three odd harmonics
        p = 2 * math.pi * x
        return (math.sin(p) + math.sin(3 * p) / 3 + math.sin(5 * p) / 5) * 0.9
    raise ValueError(f"unknown wave {kind}")


def envelope(t, layer):
    length = layer["len"]
    attack = layer.get("attack", 0.002)
    e = min(1.0, t / attack) if attack > 0 else 1.0
    e *= math.exp(-layer.get("decay", 8) * t)
    tail = length - t
    if tail < 0.005:
        e *= max(0.0, tail / 0.005)
    return e


def one_pole(cutoff):
    return 1.0 - math.exp(-2 * math.pi * cutoff / RATE)


def render_tone(layer, out, start):
    n = int(layer["len"] * RATE)
    kind = layer["tone"]
    f0, f1 = layer["hz"], layer.get("to", layer["hz"])
    vib_rate, vib_depth = layer.get("vib", (0, 0))
    harm = [(1.0, 1.0)] + list(layer.get("harm", []))
    phases = [0.0] * len(harm)
    for i in range(n):
        t = i / RATE
        f = f0 + (f1 - f0) * (i / max(1, n - 1))
        if vib_depth:
            f *= 1 + vib_depth * math.sin(2 * math.pi * vib_rate * t)
        v = 0.0
        for k, (mult, amp) in enumerate(harm):
            phases[k] += f * mult / RATE
            v += amp * (wave_of(kind, phases[k]) if k == 0 else math.sin(2 * math.pi * phases[k]))
        j = start + i
        if j < len(out):
            out[j] += layer["amp"] * envelope(t, layer) * v


def render_noise(layer, out, start, rng):
    n = int(layer["len"] * RATE)
    lp = one_pole(layer.get("lp", RATE / 2)) if "lp" in layer else 1.0
    hp = one_pole(layer["hp"]) if "hp" in layer else 0.0
    trem_rate, trem_depth = layer.get("trem", (0, 0))
    low = 0.0
    base = 0.0
    for i in range(n):
        t = i / RATE
        low += lp * (rng.uniform(-1, 1) - low)
        base += hp * (low - base)
        v = low - base
        if trem_depth:
            v *= 1 - trem_depth * 0.5 * (1 + math.sin(2 * math.pi * trem_rate * t))
        j = start + i
        if j < len(out):
            out[j] += layer["amp"] * envelope(t, layer) * v * 2.5


def render_ticks(layer, out, start, rng):
    every = layer.get("every", 0.05)
    for c in range(layer["ticks"]):
        tick = {"tone": "sine", "hz": layer["hz"] * (1 + 0.04 * rng.uniform(-1, 1)), "len": layer["len"],
                "amp": layer["amp"], "attack": 0.0005, "decay": 6 / layer["len"]}
        at = start + int(c * every * RATE)
        render_tone(tick, out, at)
        render_noise({"noise": True, "hp": 1500, "len": layer["len"] * 0.6, "amp": layer["amp"] * 0.4,
                      "attack": 0.0003, "decay": 10 / layer["len"]}, out, at, rng)


def layer_end(layer):
    repeats = layer["ticks"] - 1 if "ticks" in layer else 0
    return layer["at"] + repeats * layer.get("every", 0.05) + layer["len"]


def render(name, row):
    rng = random.Random("checkpoint-sound-" + name)
    length = row.get("len") or max(layer_end(l) for l in row["layers"]) + 0.01
    out = [0.0] * int(length * RATE)
    for layer in row["layers"]:
        start = int(layer["at"] * RATE)
        if "tone" in layer:
            render_tone(layer, out, start)
        elif "noise" in layer:
            render_noise(layer, out, start, rng)
        elif "ticks" in layer:
            render_ticks(layer, out, start, rng)
        else:
            raise ValueError(f"{name}: a layer needs tone, noise or ticks")
    if row.get("loop"):
        # the last half second fades into the first, so the loop repeats without a click
        fade = int(0.5 * RATE)
        head = out[:fade]
        out = out[fade:]
        for i in range(fade):
            w = i / fade
            out[len(out) - fade + i] = out[len(out) - fade + i] * (1 - w) + head[i] * w
    else:
        # a few milliseconds of fade-in so no sound starts on a step
        for i in range(min(len(out), 44)):
            out[i] *= i / 44
    peak = max(abs(v) for v in out) or 1.0
    scale = row["peak"] / peak
    return [v * scale for v in out]


def write(path, samples):
    data = b"".join(struct.pack("<h", max(-32767, min(32767, int(round(v * 32767))))) for v in samples)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(data)


def main():
    content = sys.argv[1] if len(sys.argv) > 1 else "content"
    folder = os.path.join(content, "sounds")
    os.makedirs(folder, exist_ok=True)
    for old in os.listdir(folder):
        if old.endswith(".wav") and old[:-4] not in SOUNDS:
            os.remove(os.path.join(folder, old))
    for name, row in SOUNDS.items():
        samples = render(name, row)
        write(os.path.join(folder, name + ".wav"), samples)
        print(f"{name}.wav  {len(samples) / RATE:.2f} s  peak {row['peak']:.2f}")


if __name__ == "__main__":
    main()
