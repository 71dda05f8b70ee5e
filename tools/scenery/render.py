#!/usr/bin/python3
"""Renders one property's camera locations with Blender and writes its manifests, catalogue and camera asset.

/usr/bin/python3 tools/scenery/render.py 100001 [--jobs 3] [--threads 4] [--samples 64] [--scale 1.0]
                                         [--only 0,3] [--plates-only] [--merge-only]
Each location renders in its own Blender process (fixed seeds: a rerun reproduces the files).
"""
import json, os, shutil, subprocess, sys, time
from concurrent.futures import ThreadPoolExecutor

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, HERE)
from stages import STAGES

PLATE_W, PLATE_H = 1920, 1080
CAMERA_Z = -10.0


def opt(argv, name, default):
    return argv[argv.index(name) + 1] if name in argv else default


def render_location(stage, i, out, argv):
    cmd = ["blender", "-b", "-noaudio", "--python-exit-code", "1", "-t", opt(argv, "--threads", "4"), "-P", os.path.join(HERE, STAGES[stage]["script"]), "--",
           "--location", str(i), "--out", out, "--samples", opt(argv, "--samples", "64"), "--scale", opt(argv, "--scale", "1.0")]
    if "--plates-only" in argv: cmd.append("--plates-only")
    log = os.path.join(out, "render_%d.log" % i)
    t = time.time()
    with open(log, "w") as f:
        rc = subprocess.call(cmd, stdout=f, stderr=subprocess.STDOUT, cwd=ROOT)
    print("location %d: %s in %.0f s (log %s)" % (i, "ok" if rc == 0 else "FAILED rc=%d" % rc, time.time() - t, log), flush=True)
    return rc


def flatten_full_frame(folder, f, plate_size):
    """A variant that covers the whole plate (a lamp that lights the room) is stored as the plate with the
    change composited in, as a JPEG: it is drawn opaque over the plate, and a PNG of a whole noisy frame is
    ten times the size."""
    x, y, w, h = f["rect"]
    if not f["file"].endswith(".png") or f["role"] != "variant" or w * h < 0.6 * plate_size[0] * plate_size[1]:
        return f
    from PIL import Image
    plate = Image.open(os.path.join(folder, "plate_%s.jpg" % f["mode"])).convert("RGBA")
    layer = Image.open(os.path.join(folder, f["file"])).convert("RGBA")
    plate.alpha_composite(layer, (x, y))
    name = f["file"][:-4] + ".jpg"
    flat = plate.convert("L" if f["mode"] == "infrared" else "RGB")
    flat.save(os.path.join(folder, name), quality=88, optimize=True, progressive=True)
    os.remove(os.path.join(folder, f["file"]))
    return dict(f, file=name, rect=[0, 0, plate.width, plate.height])


def check_layers(a, names):
    """A render that changed no pixel writes no layer (an object too dark to tell apart in infrared, say):
    the anomaly then shows only in the view mode that has its pictures."""
    layers = a["layers"]
    for k in [k for k, v in layers.items() if isinstance(v, str) and v not in names]:
        del layers[k]
    if "path" in layers:
        layers["path"] = [p for p in layers["path"] if all(v in names for v in p.values())]
    day = any(k in layers for k in ("day", "weatherDay"))
    night = any(k in layers for k in ("night", "weatherNight"))
    if not day and not night:
        print("dropped %s: no pictures" % a["name"]); return None
    if day != night and a.get("displayType") != ("Normal" if day else "Infrared"):
        a["displayType"] = "Normal" if day else "Infrared"
        print("%s shows only in the %s view" % (a["name"], "normal" if day else "infrared"))
    return a


def merge(stage, out):
    """Writes manifest.json per location, anomalies.json and the camera-location settings asset."""
    info = STAGES[stage]
    cams, catalogue = [], []
    for i, (key, ja, en, outside) in enumerate(info["locations"]):
        parts_path = os.path.join(out, key, "parts.json")
        if os.path.exists(parts_path):
            parts = json.load(open(parts_path))
        else:   # not rendered this time: keep what the last merge wrote
            old = json.load(open(os.path.join(out, key, "manifest.json")))
            prev = json.load(open(os.path.join(out, "anomalies.json")))["anomalies"]
            parts = dict(scale=old["plateSize"][0] / PLATE_W, files=old["files"],
                         anomalies=[a for a in prev if a["locationKey"] == key])
        scale = parts.get("scale", 1.0)
        cx, cy = i * PLATE_W, 0
        text_id = info["name_base"] + i
        files = []
        for f in parts["files"]:
            f = flatten_full_frame(os.path.join(out, key), f, [round(PLATE_W * scale), round(PLATE_H * scale)])
            x, y, w, h = f["rect"]
            files.append(dict(name=f["name"], file=f["file"], role=f["role"], mode=f["mode"], rect=[x, y, w, h],
                              # world centre of this picture when its plate sits at the location's plate centre (y up)
                              world=[cx + (x + w / 2) / scale - PLATE_W / 2, cy + PLATE_H / 2 - (y + h / 2) / scale]))
        manifest = dict(stageGroupId=stage, locationIndex=i, locationKey=key, nameTextId=text_id, rawLocationName="<%d>" % text_id,
                        outside=outside, plateSize=[round(PLATE_W * scale), round(PLATE_H * scale)],
                        world=dict(plateCentre=[cx, cy], plateSize=[PLATE_W, PLATE_H], unitsPerPixel=1.0 / scale, yUp=True,
                                   cameraPosition=[cx, cy, CAMERA_Z], cameraEulerAngles=[0, 0, 0]),
                        files=files)
        json.dump(manifest, open(os.path.join(out, key, "manifest.json"), "w"), indent=1, ensure_ascii=False)
        listed = {f["file"] for f in files}
        for fn in os.listdir(os.path.join(out, key)):   # pictures of an earlier render that this one no longer makes
            if fn.endswith((".png", ".jpg")) and fn not in listed: os.remove(os.path.join(out, key, fn))
        if os.path.exists(parts_path): os.remove(parts_path)
        cams.append(dict(rawLocationName="<%d>" % text_id, position=[cx, cy, CAMERA_Z], eulerAngles=[0, 0, 0]))
        names = {f["name"] for f in files}
        for a in parts.get("anomalies", []):
            a = check_layers(dict(a), names)
            if a is None: continue
            a["locationKey"] = key; a["locationIndex"] = i
            catalogue.append(a)
    json.dump(dict(stageGroupId=stage, anomalies=catalogue), open(os.path.join(out, "anomalies.json"), "w"), indent=1, ensure_ascii=False)
    cam_dir = os.path.join(ROOT, "Assets", "Settings", "CameraLocation"); os.makedirs(cam_dir, exist_ok=True)
    with open(os.path.join(cam_dir, "Stage%d.asset.json" % stage), "w") as f:
        f.write("// Written by tools/scenery/render.py: location i's plate is centred at (1920 i, 0); the camera looks at it from z = -10.\n")
        json.dump({"type": "Vantel.SO_CameraLocation", "fields": {"cameraLocations": cams}}, f, indent=1, ensure_ascii=False)
        f.write("\n")
    n = {0: 0, 1: 0}
    for a in catalogue:
        for d in a["difficulties"]: n[d] += 1
    print("Stage%d: %d locations, %d anomalies (normal %d, hard %d)" % (stage, len(info["locations"]), len(catalogue), n[0], n[1]))


def main(argv):
    stage = int(argv[0])
    out = os.path.join(ROOT, "Assets", "Stages", "Stage%d" % stage)
    if "--out" in argv: out = os.path.abspath(opt(argv, "--out", out))
    os.makedirs(out, exist_ok=True)
    locs = range(len(STAGES[stage]["locations"]))
    if "--only" in argv: locs = [int(x) for x in opt(argv, "--only", "").split(",")]
    if "--merge-only" not in argv:
        with ThreadPoolExecutor(int(opt(argv, "--jobs", "3"))) as ex:
            rcs = list(ex.map(lambda i: render_location(stage, i, out, argv), locs))
        if any(rcs): sys.exit(1)
        for f in os.listdir(out):
            if f.startswith("render_") and f.endswith(".log"): os.remove(os.path.join(out, f))
    if all(os.path.exists(os.path.join(out, k, "parts.json")) or os.path.exists(os.path.join(out, k, "manifest.json"))
           for k, *_ in STAGES[stage]["locations"]):
        merge(stage, out)
    else:
        print("not merged: some locations have no fresh render")


if __name__ == "__main__":
    main(sys.argv[1:])
