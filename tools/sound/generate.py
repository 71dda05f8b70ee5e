#!/usr/bin/env python3
"""Builds the game's sounds from the recipes in tools/sound/recipes/ (one module per area, each with a
RECIPES list of (name, output path under the repository, function)). Sox's -R makes every noise the same
on each run, so the outputs are reproducible.

  python3 tools/sound/generate.py            every recipe
  python3 tools/sound/generate.py Coin ...   only these names
  python3 tools/sound/generate.py --check    measures every committed output (peak, RMS, end samples)
"""

import importlib.util
import os
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, HERE)

import soundlib  # noqa: E402


def recipes():
    folder = os.path.join(HERE, "recipes")
    for name in sorted(os.listdir(folder)):
        if not name.endswith(".py") or name.startswith("_"):
            continue
        spec = importlib.util.spec_from_file_location("recipes." + name[:-3], os.path.join(folder, name))
        module = importlib.util.module_from_spec(spec)
        spec.loader.exec_module(module)
        for entry in module.RECIPES:
            yield name[:-3], entry


def end_samples(path):
    raw = subprocess.run(["sox", path, "-t", "s16", "-c", "1", "-"], check=True, capture_output=True).stdout
    first = int.from_bytes(raw[0:2], "little", signed=True)
    last = int.from_bytes(raw[-2:], "little", signed=True)
    return first, last


def check(path):
    peak = soundlib.peak_db(path)
    rms = soundlib.rms_db(path)
    first, last = end_samples(path)
    length = subprocess.run(["soxi", "-D", path], check=True, capture_output=True, text=True).stdout.strip()
    return f"{os.path.relpath(path, ROOT)}: {float(length):.2f} s, peak {peak:.1f} dB, RMS {rms:.1f} dB, first/last sample {first}/{last}"


def main(argv):
    soundlib.need("sox", "soxi", "oggenc")
    only = [a for a in argv if not a.startswith("--")]
    for area, (name, out, build) in recipes():
        if only and name not in only:
            continue
        path = os.path.join(ROOT, out)
        if "--check" in argv:
            print(check(path) if os.path.exists(path) else f"{out}: missing")
            continue
        work = soundlib.Work()
        try:
            build(work, path)
        finally:
            work.close()
        print(f"[{area}] {name}: " + check(path))


if __name__ == "__main__":
    main(sys.argv[1:])
