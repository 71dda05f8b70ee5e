#!/usr/bin/env python3
"""Lays every plate and layer of the given stage folders out as labelled thumbnails, one PNG per stage.

python3 tools/scenery/contact_sheet.py [Assets/Stages/Stage100001 ...] [--out DIR] [--plates-only] [--width 320]
Layers are drawn over a grey checker so their alpha shows; each tile is labelled with its file name.
"""
import json, os, sys
from PIL import Image, ImageDraw, ImageFont

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))


def checker(w, h, s=8):
    im = Image.new("RGB", (w, h), (90, 90, 90))
    d = ImageDraw.Draw(im)
    for y in range(0, h, s):
        for x in range(0, w, s):
            if (x // s + y // s) % 2: d.rectangle([x, y, x + s - 1, y + s - 1], fill=(120, 120, 120))
    return im


def tile(path, tw, th):
    im = Image.open(path).convert("RGBA")
    im.thumbnail((tw, th))
    bg = checker(tw, th)
    bg.paste(im, ((tw - im.width) // 2, (th - im.height) // 2), im)
    return bg


def sheet(stage_dir, out_dir, plates_only, tw):
    th = tw * 9 // 16
    font = ImageFont.load_default()
    rows = []
    for key in sorted(os.listdir(stage_dir)):
        man = os.path.join(stage_dir, key, "manifest.json")
        if not os.path.exists(man):
            continue
        m = json.load(open(man))
        files = [f for f in m["files"] if not plates_only or f["role"] == "plate"]
        rows.append((m.get("locationIndex", 0), key, files))
    rows.sort()
    cols = 2 if plates_only else 8
    lines = []
    for idx, key, files in rows:
        for i in range(0, len(files), cols):
            lines.append((idx, key, files[i:i + cols]))
    if not lines:
        return None
    W = cols * (tw + 6) + 6; H = len(lines) * (th + 20) + 6
    out = Image.new("RGB", (W, H), (20, 20, 24))
    d = ImageDraw.Draw(out)
    for r, (idx, key, files) in enumerate(lines):
        for c, f in enumerate(files):
            x = 6 + c * (tw + 6); y = 6 + r * (th + 20)
            out.paste(tile(os.path.join(stage_dir, key, f["file"]), tw, th), (x, y))
            d.text((x, y + th + 3), "%d %s/%s" % (idx, key, f["name"])[:tw // 6], fill=(220, 220, 220), font=font)
    os.makedirs(out_dir, exist_ok=True)
    p = os.path.join(out_dir, "contact_%s%s.png" % (os.path.basename(stage_dir.rstrip("/")), "_plates" if plates_only else ""))
    out.save(p)
    return p


def main(argv):
    out = os.path.join(ROOT, "tools", "scenery", "out")
    plates_only = "--plates-only" in argv
    tw = 320
    dirs = []
    i = 0
    while i < len(argv):
        a = argv[i]
        if a == "--out": out = argv[i + 1]; i += 2; continue
        if a == "--width": tw = int(argv[i + 1]); i += 2; continue
        if not a.startswith("--"): dirs.append(a)
        i += 1
    if not dirs:
        base = os.path.join(ROOT, "Assets", "Stages")
        dirs = [os.path.join(base, d) for d in sorted(os.listdir(base))] if os.path.isdir(base) else []
    for d in dirs:
        p = sheet(d, out, plates_only, tw)
        if p: print(p)


if __name__ == "__main__":
    main(sys.argv[1:])
