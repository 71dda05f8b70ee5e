#!/usr/bin/python3
"""Home and option pictures, derived from the scenery plates.

Writes under Assets/Texture/:
  Home/StageInfo/<group>.png         the property's picture on the home screen (800 x 450)
  Home/StageInfo/<group>_floor.png   its camera sheet: the locations' plates as small monitors (480 x 270)
  Home/MysteriousMovement/<group>.png   a silhouette cut out of a darkened plate (200 x 400, alpha)
  Option/BrightnessSample/BrightnessSample_<n>.png   a plate at the stage light level n / 10 (640 x 360)
  Home/Library/<group>/<anomaly id>.png   the library's view of each anomaly: its layers over its plate,
                                   cropped around them (288 x 162); ids as the stage scenes number them

Plates are read from <src>/Stage<group>/<Location>/plate_normal.jpg; a property whose plates are missing
takes the residence's (Stage100001), turned and tinted so it does not look the same. Fixed choices only,
so a run gives the same files. Needs Pillow (Debian: python3-pil).

    /usr/bin/python3 tools/home/make_pictures.py [--src Assets/Stages] [--out Assets/Texture]
"""
import argparse
import pathlib
import sys

from PIL import Image, ImageDraw, ImageEnhance, ImageFilter, ImageOps

GROUPS = [100001, 100002, 100003, 100004]
RESIDENCE = 100001
# The exterior view reads best as a property's picture; the first of these that exists is used.
PREFERRED = ["Street", "Torii", "Gate", "Entrance", "Garden", "Living"]


def plates(src, group):
    folder = src / f"Stage{group}"
    if not folder.is_dir():
        return []
    return sorted(folder.glob("*/plate_normal.jpg"))


def pick(paths):
    by_name = {p.parent.name: p for p in paths}
    for name in PREFERRED:
        if name in by_name:
            return by_name[name]
    return paths[0]


def cctv(img, tint=(0.92, 1.0, 0.95), dark=0.8):
    # Desaturate, cool the colours and darken the edges: the look of a night camera.
    img = ImageEnhance.Color(img.convert("RGB")).enhance(0.45)
    img = ImageEnhance.Brightness(img).enhance(dark)
    r, g, b = img.split()
    r = r.point(lambda v: int(v * tint[0]))
    g = g.point(lambda v: int(v * tint[1]))
    b = b.point(lambda v: int(v * tint[2]))
    img = Image.merge("RGB", (r, g, b))
    w, h = img.size
    mask = Image.new("L", (w, h), 0)
    ImageDraw.Draw(mask).ellipse((-w * 0.15, -h * 0.25, w * 1.15, h * 1.25), fill=255)
    mask = mask.filter(ImageFilter.GaussianBlur(w // 10))
    return Image.composite(img, Image.new("RGB", (w, h), (4, 5, 6)), mask)


def variant(img, group, own):
    # A borrowed plate is mirrored and tinted per property so that the four pictures differ.
    if own:
        return img
    img = ImageOps.mirror(img)
    shift = {100002: (1.05, 0.95, 0.85), 100003: (1.1, 0.92, 0.8), 100004: (0.85, 0.95, 1.1)}.get(group, (1, 1, 1))
    r, g, b = img.convert("RGB").split()
    return Image.merge("RGB", (r.point(lambda v: min(255, int(v * shift[0]))),
                               g.point(lambda v: min(255, int(v * shift[1]))),
                               b.point(lambda v: min(255, int(v * shift[2])))))


def stage_picture(paths, group, own, out):
    img = Image.open(pick(paths) if own else paths[(GROUPS.index(group)) % len(paths)])
    img = variant(img, group, own).resize((800, 450), Image.LANCZOS)
    cctv(img).save(out, optimize=True)


def floor_sheet(paths, out):
    # Up to six monitors in a 3 x 2 grid on a dark desk, each with a thin frame.
    sheet = Image.new("RGB", (480, 270), (12, 14, 16))
    draw = ImageDraw.Draw(sheet)
    for i, p in enumerate(paths[:6]):
        x, y = 12 + (i % 3) * 156, 14 + (i // 3) * 128
        thumb = cctv(Image.open(p).resize((144, 81), Image.LANCZOS), dark=0.7)
        sheet.paste(thumb, (x, y))
        draw.rectangle((x - 2, y - 2, x + 145, y + 82), outline=(70, 78, 84), width=2)
        draw.rectangle((x + 4, y + 4, x + 10, y + 10), fill=(170, 30, 30))
    sheet.save(out, optimize=True)


def silhouette(paths, group, out):
    w, h = 200, 400
    mask = Image.new("L", (w, h), 0)
    d = ImageDraw.Draw(mask)
    lean = (GROUPS.index(group) - 1.5) * 6
    d.ellipse((70 + lean, 18, 130 + lean, 86), fill=255)                      # head
    d.polygon([(60 + lean, 92), (140 + lean, 92), (162, 250), (150, 396), (108, 396),
               (100, 280), (92, 396), (50, 396), (38, 250)], fill=255)          # body and legs
    d.polygon([(56 + lean, 100), (36, 230), (48, 236), (72 + lean, 130)], fill=255)   # arms
    d.polygon([(144 + lean, 100), (164, 230), (152, 236), (128 + lean, 130)], fill=255)
    mask = mask.filter(ImageFilter.GaussianBlur(3))
    # The figure is filled with a darkened patch of the property's own plate, so it sits in the picture.
    patch = Image.open(pick(paths)).convert("RGB").resize((w, h), Image.LANCZOS)
    patch = ImageEnhance.Brightness(ImageEnhance.Color(patch).enhance(0.2)).enhance(0.12)
    fig = Image.new("RGBA", (w, h))
    fig.paste(patch, (0, 0))
    fig.putalpha(mask.point(lambda v: int(v * 0.92)))
    fig.save(out, optimize=True)


def brightness_samples(paths, out_dir):
    by_name = {p.parent.name: p for p in paths}
    base = Image.open(by_name.get("Living", paths[0])).convert("RGB").resize((640, 360), Image.LANCZOS)
    for level in range(1, 11):
        img = ImageEnhance.Brightness(base).enhance(0.15 + 0.85 * level / 10)
        img.save(out_dir / f"BrightnessSample_{level}.png", optimize=True)


# Layers that show the anomalous state, pasted in this order over the plate.
SHOWN_LAYERS = ["day", "holeDay", "dummyDay", "targetDay", "weatherDay"]


def library_ids(src, group):
    """(anomaly id, location folder, catalogue entry) in the stage scenes' numbering: locations in camera
    order, each location's anomalies in catalogue order, from group % 100 * 1000 + 10001 on."""
    folder = src / f"Stage{group}"
    cat = folder / "anomalies.json"
    if not cat.exists():
        return []
    import json
    anomalies = json.load(open(cat, encoding="utf-8"))["anomalies"]
    order = {}
    for m in folder.glob("*/manifest.json"):
        man = json.load(open(m, encoding="utf-8"))
        order[man["locationKey"]] = (man["locationIndex"], m.parent)
    next_id = group % 100 * 1000 + 10000 + 1
    out = []
    for key, (index, path) in sorted(order.items(), key=lambda kv: kv[1][0]):
        for a in anomalies:
            if a["locationKey"] == key:
                out.append((next_id, path, a))
                next_id += 1
    return out


def library_thumb(location, anomaly, out):
    import json
    files = {f["name"]: f for f in json.load(open(location / "manifest.json", encoding="utf-8"))["files"]}
    plate = Image.open(location / files["plate_normal"]["file"]).convert("RGBA")
    box = None
    for key in SHOWN_LAYERS:
        name = anomaly["layers"].get(key)
        if not name or name not in files:
            continue
        f = files[name]
        x, y, w, h = f["rect"]
        layer = Image.open(location / f["file"]).convert("RGBA")
        plate.alpha_composite(layer, (x, y))
        box = (x, y, x + w, y + h) if box is None else (min(box[0], x), min(box[1], y), max(box[2], x + w), max(box[3], y + h))
    pw, ph = plate.size
    if box is None or (box[2] - box[0]) * (box[3] - box[1]) > pw * ph * 0.6:
        crop = (0, 0, pw, ph)
    else:
        # A 16:9 window around the layers, at least a quarter of the plate wide, inside the plate.
        cx, cy = (box[0] + box[2]) / 2, (box[1] + box[3]) / 2
        w = max(box[2] - box[0], (box[3] - box[1]) * 16 / 9, pw / 4) * 1.4
        w = min(w, pw)
        h = w * 9 / 16
        x0 = min(max(cx - w / 2, 0), pw - w)
        y0 = min(max(cy - h / 2, 0), ph - h)
        crop = (int(x0), int(y0), int(x0 + w), int(y0 + h))
    thumb = plate.crop(crop).convert("RGB").resize((288, 162), Image.LANCZOS)
    cctv(thumb, dark=0.9).save(out, optimize=True)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--src", default="Assets/Stages")
    ap.add_argument("--out", default="Assets/Texture")
    args = ap.parse_args()
    src, out = pathlib.Path(args.src), pathlib.Path(args.out)
    residence = plates(src, RESIDENCE)
    if not residence:
        sys.exit(f"no residence plates under {src}/Stage{RESIDENCE}")
    info = out / "Home" / "StageInfo"
    figures = out / "Home" / "MysteriousMovement"
    samples = out / "Option" / "BrightnessSample"
    for d in (info, figures, samples):
        d.mkdir(parents=True, exist_ok=True)
    for group in GROUPS:
        own = plates(src, group)
        # A property with fewer than three locations rendered so far borrows the residence's plates.
        use, is_own = (own, True) if len(own) >= 3 else (residence, group == RESIDENCE)
        stage_picture(use, group, is_own, info / f"{group}.png")
        k = GROUPS.index(group) * 2
        floor_sheet(use if is_own else use[k:] + use[:k], info / f"{group}_floor.png")
        silhouette(use, group, figures / f"{group}.png")
        print(f"{group}: {'own' if is_own else 'residence'} plates ({len(use)})")
    brightness_samples(residence, samples)
    print("brightness samples: 10")
    for group in GROUPS:
        ids = library_ids(src, group)
        if not ids:
            continue
        lib = out / "Home" / "Library" / str(group)
        lib.mkdir(parents=True, exist_ok=True)
        for aid, location, anomaly in ids:
            library_thumb(location, anomaly, lib / f"{aid}.png")
        print(f"library {group}: {len(ids)}")


if __name__ == "__main__":
    main()
