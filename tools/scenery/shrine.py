"""Stage 100002: a small hillside shrine in a cedar grove, at night.

blender -b -noaudio -t 4 -P tools/scenery/shrine.py -- --location N --out Assets/Stages/Stage100002
"""
import math, os, random, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import kit
from kit import *

R = math.radians


def ground(M, m="gravel", size=40):
    box("ground", (0, 0, -0.05), (300, 300, 0.1), M["soil"], None, 0)
    box("gravel", (0, 4, 0.004), (size * 0.6, size * 0.6, 0.01), M[m], None, 0)


def forest(M, seed, xs=(-14, 14), ys=(6, 20), n=24, keep_out=None):
    rnd = random.Random(seed)
    for i in range(n):
        x = rnd.uniform(*xs); y = rnd.uniform(*ys)
        if keep_out and keep_out[0] < x < keep_out[1] and y < keep_out[2]: continue
        tree(M, "cedar%d" % i, (x, y, 0), rnd.uniform(9, 14), None, seed + i, "cedar")


def stone_path(M, y0, y1, w=1.6, x=0.0):
    y = y0; i = 0
    while y < y1:
        box("paving", (x + (0.02 if i % 2 else -0.02), y, 0.03), (w, 0.55, 0.06), M["stone"], None, 0.015, (0, 0, 0.02 * ((i % 3) - 1)))
        y += 0.6; i += 1


def shide(M, name, loc, parent=None):
    """Zigzag paper streamer hung from a sacred rope."""
    g = group(name, loc, 0, parent)
    for k in range(4):
        box(name + "_z", (0.03 * (k % 2), 0, -0.06 * k - 0.04), (0.06, 0.004, 0.07), M["paper"], g, 0, (0, 0.3 * (1 if k % 2 else -1), 0))
    return g


def shimenawa(M, name, loc, length, parent=None, rz=0.0, thick=0.08):
    g = group(name, loc, rz, parent)
    cyl(name + "_rope", (0, 0, 0), thick, length, M["straw"], g, 16, rot=(0, math.pi / 2, 0))
    for i in range(5):
        shide(M, name + "_shide%d" % i, (-length / 2 + length * (i + 0.5) / 5, -thick, -thick), g)
    return g


def chozuya(M, name, loc, rz=0.0):
    g = group(name, loc, rz)
    box(name + "_basin", (0, 0, 0.4), (1.5, 0.7, 0.8), M["stone"], g, 0.03)
    box(name + "_water", (0, 0, 0.78), (1.3, 0.5, 0.02), M["window_dark"], g, 0)
    for sx in (-1, 1):
        for sy in (-1, 1):
            cyl(name + "_post", (sx * 1.0, sy * 0.7, 1.2), 0.07, 2.4, M["cedar"], g, 12)
    for s in (-1, 1):
        box(name + "_roof", (0, s * 0.55, 2.65), (2.7, 1.3, 0.1), M["steel_dark"], g, 0.01, (s * 0.45, 0, 0))
    box(name + "_ridge", (0, 0, 2.95), (2.7, 0.2, 0.15), M["steel_dark"], g, 0.01)
    box(name + "_rack", (0, -0.2, 0.83), (1.2, 0.08, 0.03), M["cedar"], g, 0.004)
    ladles = []
    for i in range(4):
        l = group(name + "_ladle%d" % i, (-0.45 + i * 0.3, -0.2, 0.86), 0, g)
        cyl(name + "_cup", (0, 0.05, 0.03), 0.04, 0.06, M["lightwood"], l, 12)
        box(name + "_handle", (0, -0.12, 0.04), (0.015, 0.3, 0.015), M["lightwood"], l, 0.003)
        ladles.append(l)
    # a dragon spout at the back
    blob(name + "_dragon", (0, 0.32, 1.05), 0.12, M["metal"], g, (0.8, 1.4, 0.8), 12, 0.3)
    return g, ladles


def ema_rack(M, name, loc, rz=0.0, seed=3):
    g = group(name, loc, rz)
    for s in (-1, 1):
        cyl(name + "_leg", (s * 0.9, 0, 0.8), 0.04, 1.6, M["cedar"], g, 10)
    for z in (1.0, 1.4):
        box(name + "_bar", (0, 0, z), (1.9, 0.04, 0.04), M["cedar"], g, 0.003)
    box(name + "_roof", (0, 0, 1.65), (2.1, 0.5, 0.06), M["cedar"], g, 0.01)
    rnd = random.Random(seed)
    for z in (0.92, 1.32):
        x = -0.85
        while x < 0.85:
            box(name + "_ema", (x, -0.03, z), (0.15, 0.01, 0.1), M["lightwood"], g, 0.002, (0, rnd.uniform(-0.15, 0.15), 0))
            x += rnd.uniform(0.12, 0.2)
    return g


def hanging_lantern(M, name, loc, lit=True, parent=None, energy=8):
    g = group(name, loc, 0, parent)
    cyl(name + "_cord", (0, 0, 0.2), 0.005, 0.4, M["plastic_dark"], g, 6)
    cyl(name + "_body", (0, 0, -0.2), 0.17, 0.45, M["lantern_paper"] if lit else M["paper"], g, 20)
    for z in (0.03, -0.43):
        cyl(name + "_cap", (0, 0, z), 0.15, 0.05, M["black_lacquer"], g, 20)
    if lit: light_point(name + "_light", (0, 0, -0.2), energy, (1.0, 0.5, 0.2), 0.08, g)
    return g


def torii_view(M):
    v = View("Torii", True)
    ground(M)
    stone_path(M, -2, 14)
    box("steps", (0, 16, 0.6), (3, 4, 1.2), M["stone"], None, 0.02)
    torii(M, "torii", (0, 4.0, 0), 3.2, 3.8)
    shim = shimenawa(M, "torii_rope", (0, 3.9, 3.0), 3.0)
    for x in (-2.2, 2.2):
        stone_lantern(M, "tl%d" % (x > 0), (x, 1.5, 0), None, True)
    komainu(M, "dog_l", (-2.0, 6.5, 0), R(20)); komainu(M, "dog_r", (2.0, 6.5, 0), R(-20))
    box("sign", (2.6, 0.5, 0.9), (0.08, 0.3, 1.8), M["lightwood"], None, 0.005)
    box("sign_board", (2.6, 0.45, 1.3), (0.4, 0.03, 1.0), M["cedar"], None, 0.005)
    forest(M, 21, keep_out=(-3, 3, 30))
    for i in range(6):
        bush(M, "bush%d" % i, ((-1) ** i * (3.5 + i * 0.6), 2 + i * 1.7, 0), 0.7, None, 30 + i)
    lp = lamp_post(M, "lamp", (-3.5, -0.5, 0), None, True, 30, 4.0)
    moon((0.2, 0.7, -0.5), 0.45)
    night_sky(0.25, (0.1, 0.13, 0.25))
    camera((3.2, -3.2, 3.6), (-0.3, 6.0, 1.2), 13, 400)
    kit.CAM["exposure"] = 0.9; kit.CAM["ir_exposure"] = 0.7
    fig = figure(M, "gate_figure", (0.0, 4.4, 0), R(180), None, "stand", "paper", "pale", 1.75)
    a_extra(v, "gate_figure", fig, "both", "A figure in white stands beneath the gate.", "Intruder")
    a_weather(v, "mist", "mist", "both", "Mist rolls through the gate.")
    a_disappear(v, "torii_rope", shim, "hard", "The sacred rope on the gate is gone.")
    return v


def approach(M):
    v = View("Approach", True)
    ground(M)
    stone_path(M, -3, 18)
    lanterns = []
    for i in range(5):
        for s in (-1, 1):
            lanterns.append(stone_lantern(M, "al%d_%d" % (i, s > 0), (s * 1.6, 1.0 + i * 3.0, 0), None, i % 2 == 0))
    forest(M, 31, keep_out=(-3, 3, 40), ys=(3, 22), n=30)
    box("hall_far", (0, 20, 2.0), (6, 3, 4), M["cedar"], None, 0.02)
    for s in (-1, 1):
        box("hall_far_roof", (0, 20 + s * 1.3, 4.6), (7.5, 3.0, 0.15), M["steel_dark"], None, 0.01, (s * 0.5, 0, 0))
    moon((0.3, 0.6, -0.45), 0.45)
    night_sky(0.25, (0.1, 0.13, 0.25))
    camera((2.4, -3.0, 3.2), (-0.2, 8.0, 0.8), 14, 400)
    kit.CAM["exposure"] = 1.0; kit.CAM["ir_exposure"] = 0.9
    fig = figure(M, "path_figure", (0.0, 9.0, 0), R(180), None, "hang", "cloth_black", "pale", 1.9)
    a_extra(v, "path_figure", fig, "both", "A too-tall figure waits on the path.", "Intruder")
    a_disappear(v, "lantern", lanterns[2], "both", "A stone lantern along the path is gone.")
    lit_l = lanterns[3]
    a_variant(v, "lantern_lit", "Lights", show([light_point("al_extra_light", (1.6, 4.0, 1.1), 8, (1, 0.55, 0.25), 0.05)]),
              descendants(lit_l), "normal", "An unlit lantern is burning.", full=True, display="Normal")
    return v


def purification(M):
    v = View("Purification", True)
    ground(M)
    stone_path(M, -3, 8, 1.4, -2.5)
    c, ladles = chozuya(M, "font", (0.8, 2.5, 0), 0)
    ema = ema_rack(M, "ema", (3.6, 5.0, 0), R(-20))
    forest(M, 41, n=20)
    lamp = hanging_lantern(M, "font_lantern", (0.8, 2.5, 2.35), True)
    moon((0.2, 0.8, -0.5), 0.45)
    night_sky(0.25, (0.1, 0.13, 0.25))
    camera((-2.2, -1.5, 3.0), (1.0, 3.0, 0.6), 14, 300)
    kit.CAM["exposure"] = 1.0; kit.CAM["ir_exposure"] = 0.8
    a_disappear(v, "ladle", ladles[1], "both", "One of the ladles on the basin is gone.")
    crouch = figure(M, "font_figure", (1.5, 1.6, 0), R(160), None, "crouch", "fabric_grey", "pale", 1.6)
    a_extra(v, "font_figure", crouch, "both", "Someone crouches by the basin.", "Intruder")
    a_move(v, "ema_rack", ema, "hard", "The prayer-board rack stands closer to the path.", loc=(-1.2, -1.2, 0))
    return v


def hall(M):
    v = View("Hall", True)
    ground(M)
    stone_path(M, -3, 3)
    shrine_hall(M, "hall", (0, 6.0, 0), 5.0, 3.8)
    ob = offering_box(M, "offering", (0, 3.3, 0.6))
    bell = rope_bell(M, "bell", (0, 3.6, 3.0))
    shimenawa(M, "hall_rope", (0, 3.9, 3.05), 4.5, None, 0, 0.12)
    for x in (-1.8, 1.8):
        hanging_lantern(M, "hall_lantern%d" % (x > 0), (x, 3.9, 2.8), True, None, 10)
    forest(M, 51, keep_out=(-5, 5, 12))
    moon((0.3, 0.7, -0.5), 0.45)
    night_sky(0.25, (0.1, 0.13, 0.25))
    camera((3.4, -1.6, 3.4), (-0.5, 5.0, 1.0), 14, 300)
    kit.CAM["exposure"] = 0.9; kit.CAM["ir_exposure"] = 0.8
    doors = [o for o in bpy.data.objects if o.name.startswith("hall_door1_slide")]
    a_variant(v, "hall_door_open", "OpenClose", transform(doors[0], loc=(-1.1, -0.04, 0)), descendants(doors[0]), "both", "A hall screen slid open.")
    fig = figure(M, "box_figure", (0.0, 2.6, 0.6), R(0), None, "stand", "cloth_black", "pale", 1.7)
    a_extra(v, "box_figure", fig, "both", "Someone stands at the offering box facing the hall.", "Intruder")
    a_variant(v, "bell_swing", "Rotation", transform(bell, rot=(R(25), 0, 0)), descendants(bell), "hard", "The bell rope hangs askew, as if just pulled.")
    return v


def hall_inside(M):
    v = View("HallInside")
    room(M, 5.0, 5.0, 3.2, floor="boards", wall="cedar", ceiling="cedar")
    box("dais", (0, 1.9, 0.3), (3.0, 1.2, 0.6), M["black_lacquer"], None, 0.01)
    box("dais2", (0, 2.2, 0.75), (2.0, 0.6, 0.3), M["black_lacquer"], None, 0.01)
    mirror = group("mirror", (0, 2.2, 0.9))
    cyl("mirror_stand", (0, 0, 0.15), 0.05, 0.3, M["darkwood"], mirror, 10)
    cyl("mirror_disk", (0, 0, 0.5), 0.22, 0.03, M["metal"], mirror, 32, rot=(math.pi / 2, 0, 0))
    for s in (-1, 1):
        br = group("sakaki%d" % (s > 0), (s * 0.8, 2.1, 0.9))
        cyl("sakaki_vase", (0, 0, 0.12), 0.07, 0.24, M["ceramic"], br, 16)
        blob("sakaki_leaves", (0, 0, 0.45), 0.2, M["leaves"], br, (0.8, 0.8, 1.4), 60 + s, 0.4)
    drum = group("drum", (-1.8, 0.8, 0))
    box("drum_stand", (0, 0, 0.35), (0.7, 0.5, 0.7), M["darkwood"], drum, 0.01)
    cyl("drum_body", (0, 0, 0.95), 0.35, 0.5, M["red_lacquer"], drum, 24, rot=(math.pi / 2, 0, 0))
    cyl("drum_skin", (0, -0.26, 0.95), 0.33, 0.02, M["cream"], drum, 24, rot=(math.pi / 2, 0, 0))
    shimenawa(M, "inner_rope", (0, 1.25, 2.6), 3.2, None, 0, 0.07)
    for x in (-1.3, 1.3):
        hanging_lantern(M, "in_lantern%d" % (x > 0), (x, 1.2, 2.4), True, None, 6)
    for i in range(3):
        box("offering_table", (-0.6 + i * 0.6, 1.2, 0.35), (0.45, 0.4, 0.1), M["lightwood"], None, 0.005)
        cup(M, "offering_cup%d" % i, (-0.6 + i * 0.6, 1.2, 0.4), None, "ceramic")
    sake = bottle(M, "sake", (0.9, 1.25, 0.6), None, "ceramic", 0.35)
    for i in range(4):
        shoji(M, "in_shoji%d" % i, (-1.875 + i * 1.25, -2.49, 0), 1.25, 2.2, 0)
    light_area("moon_in", (0, -3.0, 1.3), 25, (4.5, 2.0), (0, 0, 0.8), (0.55, 0.65, 1.0))
    night_sky(0.01)
    camera((2.2, -2.2, 2.9), (-0.3, 1.8, 0.8), 14, 30)
    kit.CAM["exposure"] = 0.9
    a_replace(v, "mirror_face", mirror, _mask(M, "mask", (0, 2.2, 0.9)), "both", "A white mask stands where the mirror was.")
    a_move(v, "drum", drum, "hard", "The drum has moved to the middle of the floor.", loc=(1.2, -0.6, 0), rot=(0, 0, R(30)))
    fig = figure(M, "kneel_figure", (0.2, 0.2, 0), R(0), None, "sit", "paper", "pale", 1.6)
    a_extra(v, "kneel_figure", fig, "both", "Someone in white kneels before the altar.", "Intruder")
    a_disappear(v, "sake", sake, "normal", "The sake bottle on the offering table is gone.")
    return v


def _mask(M, name, loc):
    g = group(name, loc)
    cyl(name + "_stand", (0, 0, 0.15), 0.05, 0.3, M["darkwood"], g, 10)
    sphere(name + "_face", (0, 0, 0.55), 0.2, M["pale"], g, (1.0, 0.35, 1.25))
    for s in (-1, 1):
        sphere(name + "_eye", (s * 0.07, -0.07, 0.6), 0.035, M["cloth_black"], g, (1.4, 0.5, 0.6))
    box(name + "_mouth", (0, -0.07, 0.42), (0.1, 0.02, 0.015), M["red_lacquer"], g, 0.003)
    return g


def office(M):
    v = View("Office")
    room(M, 4.5, 4.0, 2.5, floor="boards", wall="plaster")
    counter_ = group("counter", (0, -0.9, 0))
    box("counter_body", (0, 0, 0.45), (3.0, 0.6, 0.9), M["cedar"], counter_, 0.01)
    box("counter_top", (0, 0, 0.92), (3.1, 0.66, 0.04), M["darkwood"], counter_, 0.005)
    rnd = random.Random(7)
    for i in range(10):
        box("charm", (-1.2 + i * 0.26, -0.95, 0.96), (0.08, 0.02, 0.14), M[rnd.choice(["red_lacquer", "fabric_blue", "fabric_green", "cream"])], None, 0.002, (R(-20), 0, 0))
    box("charm_tray", (0, -0.95, 0.945), (2.8, 0.25, 0.015), M["black_lacquer"], None, 0.002)
    desk = table(M, "desk", (1.2, 1.3, 0), 1.2, 0.6, 0.7, 0, None, "wood")
    clutter(M, "desk", None, (0.8, 1.1, 1.6, 1.5, 0.7), 5, 8, ("book", "paper", "cup"))
    phone = group("phone", (1.55, 1.4, 0.7))
    box("phone_body", (0, 0, 0.04), (0.2, 0.2, 0.08), M["plastic_dark"], phone, 0.01)
    box("phone_handset", (0, 0, 0.1), (0.22, 0.06, 0.05), M["plastic_dark"], phone, 0.01)
    chair(M, "desk_chair", (1.2, 0.8, 0), math.pi)
    shelf(M, "records", (-2.0, 1.2, 0), 1.0, 0.35, 1.8, math.pi / 2, None, "wood", 5, True, 11)
    cabinet(M, "safe", (-1.9, -0.2, 0), 0.6, 0.5, 0.9, math.pi / 2, None, "steel_dark", 1)
    window(M, "office_win", (0.0, -1.99, 1.4), 1.6, 0.9, "y", None)
    lamp = pendant(M, "office_light", (0.0, 0.3, 2.5), None, True, 20, "shade", 0.4)
    wall_clock(M, "office_clock", (0.0, 1.98, 1.9), math.pi)
    picture(M, "calendar", (-0.8, 1.98, 1.5), 0.4, 0.55, math.pi, None, "paper")
    night_sky(0.01)
    camera((2.0, -1.7, 2.3), (-0.6, 0.9, 0.6), 14, 30)
    kit.CAM["exposure"] = 0.8
    a_disappear(v, "phone", phone, "both", "The telephone on the desk is gone.")
    fig = figure(M, "counter_figure", (0.3, -1.6, 0), R(0), None, "lean", "cloth_black", "pale", 1.7)
    a_extra(v, "counter_figure", fig, "both", "Someone waits at the counter with their head bent.", "Intruder")
    lights = [o for o in descendants(lamp) if o.type == "LIGHT"]
    a_variant(v, "light_off", "Lights", combine(light_energy(lights, 0.0), swap_material(descendants(lamp), M["bulb"], M["bulb_off"])),
              descendants(lamp), "both", "The office light went out.", full=True, display="Normal")
    return v


def storehouse(M):
    v = View("Storehouse")
    room(M, 4.0, 5.0, 2.8, floor="boards", wall="earth_wall", ceiling="darkwood", skirting=None)
    for y in (-1.5, 0.0, 1.5):
        box("beam", (0, y, 2.65), (4.0, 0.2, 0.25), M["darkwood"], None, 0.01)
    rnd = random.Random(5)
    boxes = []
    for i in range(6):
        b = group("chest%d" % i, (-1.5 + (i % 2) * 0.05, -1.6 + i * 0.6, 0))
        box("chest_body", (0, 0, 0.25), (0.7, 0.5, 0.5), M["cedar"], b, 0.01)
        box("chest_band", (0, 0, 0.25), (0.72, 0.52, 0.05), M["steel_dark"], b, 0.003)
        if i % 2: box("chest_top", (0, 0, 0.62), (0.6, 0.45, 0.24), M["black_lacquer"], b, 0.01)
        boxes.append(b)
    shelf(M, "shelf", (1.75, 0.4, 0), 1.6, 0.45, 2.0, -math.pi / 2, None, "cedar", 4, False)
    masks = []
    for i in range(3):
        mk = group("mask%d" % i, (1.55, -0.2 + i * 0.6, 1.55))
        sphere("mask_face", (0, 0, 0), 0.15, M["pale" if i != 1 else "red_lacquer"], mk, (0.35, 1.0, 1.25))
        for s in (-1, 1): sphere("mask_eye", (-0.05, s * 0.05, 0.04), 0.025, M["cloth_black"], mk, (0.5, 1.3, 0.6))
        masks.append(mk)
    armour = group("armour", (0.0, 2.1, 0))
    box("arm_box", (0, 0, 0.25), (0.7, 0.5, 0.5), M["black_lacquer"], armour, 0.01)
    blob("arm_body", (0, 0, 0.85), 0.3, M["black_lacquer"], armour, (1.0, 0.7, 1.1), 70, 0.15)
    sphere("arm_helm", (0, 0, 1.35), 0.18, M["steel_dark"], armour, (1.1, 1.1, 0.8))
    box("arm_crest", (0, -0.1, 1.55), (0.4, 0.02, 0.15), M["metal"], armour, 0.004)
    sphere("arm_face", (0, -0.1, 1.25), 0.11, M["red_lacquer"], armour, (1, 0.5, 1))
    dl = doll(M, "shelf_doll", (1.68, 0.95, 1.03), R(-90), None, 1.3)
    door_ = door(M, "store_door", (0.0, -2.49, 0), 1.2, 2.0, math.pi, None, 0, "cedar")
    light_area("door_crack", (0.0, -2.3, 1.0), 3, (0.05, 1.8), (0, 0, 1.0), (0.55, 0.65, 1.0))
    bare = pendant(M, "store_bulb", (0, 0.0, 2.8), None, True, 10, "bare", 0.5)
    night_sky(0.01)
    camera((-1.7, -2.2, 2.5), (0.5, 1.5, 0.6), 14, 25)
    kit.CAM["exposure"] = 1.1
    a_variant(v, "mask_turned", "Rotation", transform(masks[1], rot=(0, 0, R(180))), descendants(masks[1]), "hard", "The red mask on the shelf has turned to the wall.")
    a_move(v, "armour", armour, "both", "The armour stands nearer the door.", loc=(0.4, -1.5, 0))
    a_move(v, "shelf_doll", dl, "both", "The doll on the shelf is larger.", scale=1.8)
    a_disappear(v, "chest", boxes[3], "normal", "A chest in the row is gone.")
    return v


def grove(M):
    v = View("Grove", True)
    ground(M, "soil")
    sacred = group("sacred_tree", (0.5, 6.0, 0))
    cyl("st_trunk", (0, 0, 4), 0.9, 8, M["bark"], sacred, 24, r2=0.6)
    for i in range(5):
        blob("st_root", (math.cos(i * 1.3) * 0.9, math.sin(i * 1.3) * 0.9, 0.2), 0.5, M["bark"], sacred, (1.6, 0.6, 0.5), 80 + i, 0.3)
    rope = shimenawa(M, "tree_rope", (0.5, 6.0 - 0.95, 2.0), 2.2, None, 0, 0.1)
    forest(M, 61, xs=(-12, 12), ys=(4, 20), n=34, keep_out=(-1.5, 2.5, 8))
    for i in range(8):
        bush(M, "fern%d" % i, ((-1) ** i * (1.5 + i * 0.7), 1.5 + i * 0.8, 0), 0.45, None, 90 + i)
    hokora = group("hokora", (-2.5, 4.0, 0))
    box("hok_base", (0, 0, 0.3), (0.8, 0.7, 0.6), M["stone"], hokora, 0.02)
    box("hok_house", (0, 0, 0.9), (0.6, 0.5, 0.6), M["cedar"], hokora, 0.01)
    for s in (-1, 1): box("hok_roof", (0, s * 0.2, 1.3), (0.9, 0.5, 0.05), M["steel_dark"], hokora, 0.005, (s * 0.5, 0, 0))
    moon((0.4, 0.6, -0.5), 0.45)
    night_sky(0.25, (0.1, 0.13, 0.25))
    light_spot("torch", (3.0, -1.0, 2.5), 300, (0.5, 6.0, 1.0), 40, 0.6, (1.0, 0.8, 0.55), 0.1)
    camera((2.6, -1.8, 3.0), (-0.2, 5.5, 1.2), 14, 400)
    kit.CAM["exposure"] = 1.0; kit.CAM["ir_exposure"] = 0.9
    fig = figure(M, "tree_figure", (-0.9, 5.1, 0), R(150), None, "lean", "paper", "pale", 1.7)
    a_extra(v, "tree_figure", fig, "both", "A figure in white leans out from behind the sacred tree.", "Intruder")
    a_weather(v, "rain", "rain", "both", "Rain falls through the grove.")
    a_disappear(v, "hokora", hokora, "hard", "The little roadside shrine is gone.")
    return v


BUILD = [torii_view, approach, purification, hall, hall_inside, office, storehouse, grove]


def main():
    o = args()
    i = int(o.get("location", 0))
    reset(2000 + i)
    M = library()
    run(BUILD[i](M), Opts.out)


if __name__ == "__main__":
    main()
