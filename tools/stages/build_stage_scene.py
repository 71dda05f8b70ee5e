#!/usr/bin/env python3
"""Writes a property's stage scene and its anomaly list master from the scenery's manifests and catalogue.

  python3 tools/stages/build_stage_scene.py 100001

Reads Assets/Stages/Stage<group>/anomalies.json and <Location>/manifest.json (tools/scenery); writes
Assets/Scenes/Stage<group>.scene.json and Assets/Master/stage_anomaly_list_<group>.json. The editor
settings of each anomaly (sounds, shakes, locks, hold time, time limit) come from the tables below, keyed
by kind and by the anomaly's stable name, so a rerun writes the same files.
"""

import json
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))

ENUM_TYPE = {"Disappearance": 0, "Movement": 1, "Rotation": 2, "GrowthShrink": 3, "Replacement": 4, "Extra": 5,
             "OpenClose": 6, "Intruder": 7, "Orb": 8, "Abyss": 9, "CameraMalfunction": 10, "Distortion": 11,
             "SteamSmokeFog": 12, "StrangeNoise": 13, "Lights": 14, "Weather": 15, "Other": 16}
ENUM_DISPLAY = {"All": 0, "Infrared": 1, "Normal": 2}
# Drawing order inside a location: the plate, the empty places, objects, changes, figures, weather.
ORDER = {"plate": 0, "hole": 1, "object": 2, "variant": 3, "extra": 4, "intruder": 4, "weather": 10}
# Heavier anomalies are scheduled earlier: the plain-to-see ones open the shift.
WEIGHT = {"Intruder": 3, "Extra": 2, "Weather": 2, "Lights": 2}
PPU = 100  # pictures load at 100 pixels per unit; the stage world is one unit per plate pixel


def sound(key, ms=0, volume=None):
    d = {"millisecond": ms, "audioData": {"kind": "Se", "loadType": "Key", "accessKey": key}}
    if volume is not None:
        d["soundVolume"] = {"locationId": 0, "volume": volume}
    return d


def external(key, location, count, ms=0, near=False, own=0.9, others=0.25):
    vols = [{"locationId": i, "volume": own if i == location else others} for i in range(count)]
    return {"millisecond": ms, "audioData": {"kind": "Se", "loadType": "Key", "accessKey": key}, "isNear": near, "soundVolumes": vols}


def shake(kind, ms, duration, magnitude):
    return {"shakeType": kind, "millisecond": ms, "duration": duration, "magnitude": magnitude, "customDirection": [0, 0, 0]}


def settings(a, count, ordinal):
    """The editor settings of one anomaly, chosen by kind, with a little variety by its place in the list."""
    kind, loc, hard_only = a["kind"], a["locationIndex"], a["difficulties"] == [1]
    s = {"_detectRadius": 120.0, "_isUseCameraLock": False, "_isUseInfraredLock": False, "_clickHoldTime": 0.0,
         "_anomalyTimeLimitRealMilliseconds": 0, "_anomalyCameraShakeDataList": [],
         "_anomalyExternalSoundDataList": [], "_anomalySoundDataList": []}
    if kind == "Intruder":
        s["_anomalyExternalSoundDataList"] = [external("AnoFootsteps", loc, count, 1500, near=True, own=0.9, others=0.45)]
        s["_anomalySoundDataList"] = [sound("AnoWhisper", 800, 0.7), sound("AnoRumble", 200, 0.8)]
        s["_anomalyCameraShakeDataList"] = [shake("Horizontal", 250, 0.6, 14.0)]
        if hard_only:
            # A figure that will not wait: the view holds on it, the report needs a longer press, and
            # leaving it unreported for two minutes of play ends the shift.
            s.update({"_isUseCameraLock": True, "_clickHoldTime": 1.8, "_anomalyTimeLimitRealMilliseconds": 120000})
    elif kind == "Extra":
        if ordinal % 2 == 0:
            s["_anomalySoundDataList"] = [sound("AnoKnock", 1200)]
        if hard_only:
            s["_isUseInfraredLock"] = True
    elif kind in ("OpenClose", "Rotation"):
        s["_anomalySoundDataList"] = [sound("AnoDoorCreak", 150)]
        s["_anomalyExternalSoundDataList"] = [external("AnoDoorCreak", loc, count, 0, near=True, own=0.8, others=0.3)]
    elif kind == "Lights":
        s["_anomalySoundDataList"] = [sound("AnoLampBuzz", 0, 0.6)]
    elif kind == "Weather":
        s["_anomalyExternalSoundDataList"] = [external("AnoRain", loc, count, 0, near=False, own=0.8, others=0.2)]
    elif kind == "Replacement":
        s["_anomalyExternalSoundDataList"] = [external("AnoKnock", loc, count, 4000, near=True, own=0.9, others=0.4)]
    elif kind in ("MovementOverwrite", "GrowthShrinkOverwrite", "PathMove"):
        if ordinal % 3 == 0:
            s["_anomalyCameraShakeDataList"] = [shake("Vertical", 600, 0.4, 8.0)]
            s["_anomalySoundDataList"] = [sound("AnoRumble", 550, 0.6)]
    return s


def sprite_node(name, pic, stage_dir, key, layer, active=True, collider=True, drawn=True):
    if pic is None:
        # A stand-in that never shows (a lamp's change that infrared does not see): an object with no picture.
        return {"name": name, "active": active, "layer": "NonAnomalyObject",
                "components": [{"type": "Vantel.AnomalyObject"}]}
    x, y = pic["world"]
    w, h = pic["rect"][2], pic["rect"][3]
    comps = [{"type": "Engine.Rendering.SpriteRenderer", "enabled": drawn, "fields": {
        "Sprite": "Assets/Stages/%s/%s/%s" % (stage_dir, key, pic["file"]),
        "SortingLayer": layer, "SortingOrder": ORDER.get(pic["role"], 2)}}]
    if collider:
        comps.append({"type": "Engine.Physics.BoxCollider2D", "fields": {"Size": [w / PPU, h / PPU]}})
        comps.append({"type": "Vantel.AnomalyObject"})
    return {"name": name, "active": active, "layer": "NonAnomalyObject",
            "transform": {"position": [round(x, 2), round(y, 2), 0], "scale": [PPU, PPU, 1]},
            "components": comps}


def build(group):
    stage = "Stage%d" % group
    stage_dir = os.path.join(ROOT, "Assets", "Stages", stage)
    catalogue = json.load(open(os.path.join(stage_dir, "anomalies.json")))["anomalies"]
    with open(os.path.join(ROOT, "Assets", "Settings", "CameraLocation", stage + ".asset.json")) as f:
        cams = json.loads("".join(l for l in f if not l.lstrip().startswith("//")))
    count = len(cams["fields"]["cameraLocations"])
    keys = [None] * count
    manifests = {}
    for name in os.listdir(stage_dir):
        m = os.path.join(stage_dir, name, "manifest.json")
        if os.path.exists(m):
            man = json.load(open(m))
            keys[man["locationIndex"]] = man["locationKey"]
            manifests[man["locationKey"]] = {f["name"]: f for f in man["files"]}
    if None in keys:
        raise SystemExit("a location has no manifest: %s" % keys)

    locations, backgrounds, lists = [], [], []
    rows, next_id = [], group % 100 * 1000 + 10000 + 1
    per_location = {k: [] for k in keys}
    for ordinal, a in enumerate(catalogue):
        per_location[a["locationKey"]].append((ordinal, a))

    for index, key in enumerate(keys):
        files, layer = manifests[key], "Location%d" % index
        base = "/Locations/%s" % key
        floor = sprite_node("Floor", files["plate_normal"], stage, key, layer, collider=False)
        night = sprite_node("FloorNight", files["plate_infrared"], stage, key, layer, active=False, collider=False)
        background = {"name": "Background", "components": [{"type": "Vantel.BackgroundController", "fields": {
            "_lightTemplate": "Assets/Templates/Stage/LocationLight.template.json",
            "_floorObject": base + "/Background/Floor", "_floorNightObject": base + "/Background/FloorNight",
            "_lightSortingLayer": layer}}], "children": [floor, night]}
        anomalies, paths = [], []
        for ordinal, a in per_location[key]:
            node, aid = anomaly_node(a, files, stage, key, layer, base, count, ordinal, next_id)
            anomalies.append(node)
            paths.append("%s/Anomalies/%s" % (base, a["name"]))
            for d in sorted(set(a["difficulties"]))[:1] if a["difficulties"] != [1] else [1]:
                rows.append({"Id": len(rows) + 1, "AnomalyId": aid, "AnomalyType": ENUM_TYPE[a["type"]],
                             "AnomalyDisplayType": ENUM_DISPLAY[a["displayType"]], "Difficultylevel": d,
                             "Weight": WEIGHT.get(a["type"], 1), "SeKey": "", "LocationId": index})
            next_id += 1
        locations.append({"name": key, "children": [background, {"name": "Anomalies", "children": anomalies}]})
        backgrounds.append(base + "/Background")
        lists.append({"locationName": key, "anomalyControllers": paths, "anomalyBranchControllers": []})

    manager = {"name": "AnomalyControllerManager", "components": [{"type": "Vantel.AnomalyControllerManager", "fields": {
        "_locationList": ["/Locations/%s" % k for k in keys], "_backgroundControllerList": backgrounds,
        "_anomalyList": lists}}]}
    scene = {"objects": [manager, {"name": "Locations", "children": locations}]}
    out = os.path.join(ROOT, "Assets", "Scenes", stage + ".scene.json")
    with open(out, "w") as f:
        f.write("// Written by tools/stages/build_stage_scene.py from the scenery's manifests and catalogue.\n")
        json.dump(scene, f, indent=1, ensure_ascii=False)
        f.write("\n")
    master = os.path.join(ROOT, "Assets", "Master", "stage_anomaly_list_%d.json" % group)
    with open(master, "w") as f:
        json.dump({"Datas": rows}, f, indent=1, ensure_ascii=False)
        f.write("\n")
    normal = sum(1 for r in rows if r["Difficultylevel"] == 0)
    print("%s: %d locations, %d anomalies (normal %d, hard %d)" % (stage, count, len(rows), normal, len(rows)))


def anomaly_node(a, files, stage, key, layer, base, count, ordinal, aid):
    L = a["layers"]
    pic = lambda n: files[n] if n else None
    path = "%s/Anomalies/%s" % (base, a["name"])
    kind = a["kind"]
    fields = {"_anomalyId": aid, "_anomalyObject": path + "/Day", "_anomalyNightObject": path + "/Night"}
    fields.update(settings(a, count, ordinal))
    children = []
    weather_kind = kind == "Weather"
    # The starting pictures, as each kind sets them at shift start: nothing of the anomaly shows, except
    # the object that a replacement or a disappearance takes away (its night picture drawn only in infrared).
    keeps = kind in ("Replacement", "Disappearance")
    children.append(sprite_node("Day", None if weather_kind else pic(L.get("day")), stage, key, layer, active=keeps))
    children.append(sprite_node("Night", None if weather_kind else pic(L.get("night")), stage, key, layer,
                                active=kind == "Disappearance", drawn=kind != "Disappearance"))
    if "dummyDay" in L:
        children.append(sprite_node("Dummy", pic(L["dummyDay"]), stage, key, layer, active=False))
        children.append(sprite_node("DummyNight", pic(L.get("dummyNight")), stage, key, layer, active=False))
        fields.update({"_dummyObject": path + "/Dummy", "_dummyNightObject": path + "/DummyNight"})
    if "targetDay" in L:
        children.append(sprite_node("Target", pic(L["targetDay"]), stage, key, layer, active=False))
        children.append(sprite_node("TargetNight", pic(L.get("targetNight")), stage, key, layer, active=False))
        fields.update({"_targetAnomalyObject": path + "/Target", "_targetAnomalyNightObject": path + "/TargetNight"})
    if "holeDay" in L:
        children.insert(0, mode_pair("Hole", pic(L["holeDay"]), pic(L.get("holeNight")), stage, key, layer, path))
    if "weatherDay" in L:
        children.append(mode_pair("Weather", pic(L["weatherDay"]), pic(L.get("weatherNight")), stage, key, layer, path))
        fields["_weatherObject"] = path + "/Weather"
    if "path" in L:
        days, nights = [], []
        for i, step in enumerate(L["path"]):
            children.append(sprite_node("Step%d" % i, pic(step["normal"]), stage, key, layer, active=False))
            children.append(sprite_node("StepNight%d" % i, pic(step.get("infrared")), stage, key, layer, active=False))
            days.append(path + "/Step%d" % i)
            nights.append(path + "/StepNight%d" % i)
        fields.update({"_pathDayObjects": days, "_pathNightObjects": nights, "_stepMilliseconds": 5000})
    node = {"name": a["name"], "layer": "NonAnomalyObject",
            "components": [{"type": "Vantel." + a["controller"], "fields": fields}], "children": children}
    return node, aid


def mode_pair(name, day, night, stage, key, layer, path):
    d = sprite_node("Day", day, stage, key, layer, collider=False)
    n = sprite_node("Night", night, stage, key, layer, active=False, collider=False)
    return {"name": name, "active": name != "Weather", "components": [{"type": "Vantel.DisplayModeSwitch", "fields": {
        "_dayObject": "%s/%s/Day" % (path, name), "_nightObject": "%s/%s/Night" % (path, name)}}], "children": [d, n]}


if __name__ == "__main__":
    build(int(sys.argv[1]) if len(sys.argv) > 1 else 100001)
