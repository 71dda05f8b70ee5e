"""Stage 100003: an old hot-spring inn after the guests have gone to bed.

blender -b -noaudio -t 4 -P tools/scenery/inn.py -- --location N --out Assets/Stages/Stage100003
"""
import math, os, random, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import kit
from kit import *

R = math.radians


def noren(M, name, loc, w=1.6, h=0.9, rz=0.0, m="fabric_blue", parent=None):
    g = group(name, loc, rz, parent)
    cyl(name + "_rod", (0, 0, 0), 0.015, w + 0.2, M["darkwood"], g, 8, rot=(0, math.pi / 2, 0))
    for i in range(3):
        box(name + "_panel", (-w / 3 + i * w / 3, 0, -h / 2), (w / 3 - 0.02, 0.01, h), M[m], g, 0)
    box(name + "_mark", (0, -0.008, -h * 0.4), (0.3, 0.004, 0.3), M["paper"], g, 0)
    return g


def tray(M, name, loc, parent=None, seed=1):
    g = group(name, loc, 0, parent)
    box(name + "_t", (0, 0, 0.01), (0.45, 0.35, 0.02), M["red_lacquer"], g, 0.004)
    rnd = random.Random(seed)
    for i in range(3):
        cyl(name + "_dish", (-0.13 + i * 0.13, rnd.uniform(-0.08, 0.08), 0.035), 0.05, 0.03, M[rnd.choice(["ceramic", "ceramic_blue", "black_lacquer"])], g, 16, r2=0.035)
    return g


def bucket(M, name, loc, parent=None, r=0.16):
    g = group(name, loc, 0, parent)
    cyl(name + "_b", (0, 0, r * 0.7), r, r * 1.4, M["cedar"], g, 20, r2=r * 0.9)
    torus(name + "_hoop", (0, 0, r * 0.4), r * 0.98, 0.008, M["metal"], g)
    return g


def gate(M):
    v = View("Gate", True)
    box("ground", (0, 5, -0.05), (300, 300, 0.1), M["gravel"], None, 0)
    box("road", (0, -2.5, -0.01), (40, 4, 0.04), M["asphalt"], None, 0)
    g = group("inn_front", (0, 5, 0))
    box("front_wall", (0, 0.5, 1.8), (12, 0.3, 3.6), M["earth_wall"], g, 0.01)
    box("front_beam", (0, 0.3, 3.6), (12.4, 0.4, 0.3), M["darkwood"], g, 0.01)
    box("eave", (0, -0.4, 3.9), (13, 2.0, 0.15), M["steel_dark"], g, 0.01, (R(-18), 0, 0))
    box("entry_void", (0, 0.34, 1.2), (2.4, 0.05, 2.4), M["window_dark"], g, 0)
    for x in (-1.3, 1.3):
        box("entry_post", (x, 0.3, 1.3), (0.2, 0.2, 2.6), M["darkwood"], g, 0.01)
    for i in range(4):
        shoji_ = box("front_window%d" % i, (-5 + i * 2.6 + (1.2 if i > 1 else 0), 0.33, 1.6), (1.4, 0.03, 1.0), M["lantern_paper"], g, 0.003)
    nr = noren(M, "noren", (0, 4.6, 2.45), 2.2, 1.0, 0, "fabric_blue")
    lanterns = []
    for x in (-1.8, 1.8):
        lanterns.append(group("lantern_g%d" % (x > 0), (x, 4.4, 2.6)))
        cyl("lantern_body", (0, 0, -0.3), 0.2, 0.55, M["lantern_paper"], lanterns[-1], 20)
        light_point("lantern_l", (0, 0, -0.3), 15, (1.0, 0.5, 0.2), 0.1, lanterns[-1])
    for x in (-3.5, 3.5):
        bush(M, "pine_b%d" % (x > 0), (x, 3.6, 0), 0.7, None, 5 + int(x))
    stone_path = [box("stone%d" % i, (0.1 * (i % 2), 0.5 + i * 0.7, 0.03), (0.9, 0.5, 0.06), M["stone"], None, 0.015) for i in range(5)]
    sign = group("sign", (3.0, 1.5, 0))
    box("sign_post", (0, 0, 0.9), (0.1, 0.1, 1.8), M["darkwood"], sign, 0.005)
    box("sign_board", (0, -0.06, 1.2), (0.5, 0.04, 1.2), M["lightwood"], sign, 0.005)
    lamp_post(M, "lamp", (-4.5, -0.8, 0), None, True, 40)
    tree(M, "pine", (-5.5, 3.0, 0), 5, None, 7, "pine")
    moon((0.3, 0.8, -0.5), 0.45)
    night_sky(0.25, (0.1, 0.13, 0.25))
    camera((3.8, -2.8, 3.6), (-0.6, 4.5, 1.0), 14, 400)
    kit.CAM["exposure"] = 0.8; kit.CAM["ir_exposure"] = 0.7
    fig = figure(M, "noren_figure", (0.0, 4.2, 0), R(180), None, "stand", "fabric_beige", "pale", 1.7)
    a_extra(v, "noren_figure", fig, "both", "A guest in a robe stands under the curtain, face hidden.", "Intruder")
    a_disappear(v, "sign", sign, "both", "The inn's standing sign is gone.")
    a_weather(v, "snow", "snow", "both", "Snow is falling at the gate.")
    return v


def lobby(M):
    v = View("Lobby")
    room(M, 6.0, 5.0, 2.7, floor="boards", wall="earth_wall")
    desk = group("front_desk", (1.6, 1.4, 0))
    box("desk_body", (0, 0, 0.5), (2.4, 0.6, 1.0), M["darkwood"], desk, 0.01)
    box("desk_top", (0, 0, 1.02), (2.5, 0.7, 0.05), M["cedar"], desk, 0.005)
    bell = group("bell", (1.0, 1.3, 1.045))
    sphere("bell_dome", (0, 0, 0.03), 0.045, M["metal"], bell, (1, 1, 0.6))
    box("ledger", (1.7, 1.3, 1.055), (0.35, 0.25, 0.02), M["book_a"], None, 0.003)
    keys = group("keyboard", (1.6, 2.48, 1.6))
    box("kb_board", (0, 0, 0), (1.4, 0.04, 0.7), M["cedar"], keys, 0.005)
    for r in range(3):
        for c in range(6):
            box("key", (-0.55 + c * 0.22, -0.03, 0.2 - r * 0.2), (0.04, 0.02, 0.1), M["metal"], keys, 0.002)
    sofa(M, "lobby_sofa", (-1.8, -0.6, 0), 1.8, R(90), None, "fabric_red")
    low_table(M, "lobby_table", (-0.8, -0.6, 0), 0.6, 1.0, 0.4)
    vase_ = vase(M, "lobby_vase", (-0.8, -0.6, 0.4), None, "ceramic", 0.4)
    tv(M, "lobby_tv", (-2.6, 1.8, 0), R(45), None, False, 0.8)
    shelf(M, "souvenir", (2.85, -0.8, 0), 1.2, 0.35, 1.4, -math.pi / 2, None, "wood", 3, True, 13)
    clock = wall_clock(M, "lobby_clock", (-0.5, 2.48, 2.0), 0)
    slippers = [shoes(M, "slip%d" % i, (-2.6 + i * 0.35, -2.1, 0.0), 0, None, "fabric_blue") for i in range(5)]
    for x in (-1.5, 1.0):
        pendant(M, "lobby_light%d" % (x > 0), (x, 0.4, 2.7), None, True, 18, "paper", 0.5)
    night_sky(0.01)
    camera((2.7, -2.2, 2.55), (-0.8, 1.2, 0.6), 14, 35)
    kit.CAM["exposure"] = 0.8
    a_disappear(v, "bell", bell, "both", "The service bell on the desk is gone.")
    fig = figure(M, "desk_figure", (1.6, 1.95, 0), R(180), None, "lean", "cloth_black", "pale", 1.7)
    a_extra(v, "desk_figure", fig, "both", "Someone stands behind the front desk.", "Intruder")
    a_move(v, "vase_grown", vase_, "hard", "The vase on the low table is much larger.", scale=1.8)
    a_variant(v, "clock_turned", "Rotation", transform(clock, rot=(0, R(160), 0)), descendants(clock), "hard", "The clock on the wall hangs upside down.")
    return v


def corridor(M):
    v = View("Corridor")
    room(M, 2.0, 9.0, 2.4, floor="veranda", wall="plaster", open_sides=("right",))
    box("glass_wall", (1.05, 0, 1.2), (0.04, 9.0, 2.4), M["glass"], None, 0)
    for i in range(10):
        box("glass_mullion", (1.05, -4.5 + i, 1.2), (0.06, 0.06, 2.4), M["darkwood"], None, 0.004)
    box("outside_ground", (5, 0, -0.3), (8, 12, 0.1), M["gravel"], None, 0)
    for i in range(3): bush(M, "out_bush%d" % i, (2.6, -3 + i * 3, -0.3), 0.7, None, 40 + i)
    for i in range(6):
        shoji(M, "cor_shoji%d" % i, (-0.99, -3.75 + i * 1.5, 0), 1.5, 2.0, math.pi / 2)
    box("cor_end", (0, 4.45, 1.0), (2.0, 0.05, 2.0), M["fusuma"], None, 0.005)
    lamps = [pendant(M, "cor_lamp%d" % i, (0, -3 + i * 3, 2.4), None, True, 8, "paper", 0.3) for i in range(3)]
    cart = group("cart", (0.4, 1.5, 0))
    box("cart_body", (0, 0, 0.45), (0.5, 0.9, 0.05), M["metal"], cart, 0.004)
    box("cart_shelf", (0, 0, 0.15), (0.5, 0.9, 0.04), M["metal"], cart, 0.004)
    for sx in (-1, 1):
        for sy in (-1, 1):
            cyl("cart_leg", (sx * 0.22, sy * 0.42, 0.25), 0.012, 0.45, M["metal"], cart, 8)
    box("towels", (0, 0, 0.53), (0.4, 0.6, 0.12), M["paper"], cart, 0.02)
    moon((-0.7, 0.3, -0.5), 0.35)
    night_sky(0.15, (0.1, 0.13, 0.25))
    camera((0.7, -4.2, 2.25), (-0.1, 3.5, 0.8), 14, 18)
    kit.CAM["exposure"] = 1.0
    fig = figure(M, "end_figure", (0.0, 3.8, 0), R(180), None, "hang", "paper", "pale", 1.85)
    a_extra(v, "end_figure", fig, "both", "A figure in white stands at the far end.", "Intruder")
    slide = [o for o in bpy.data.objects if o.name == "cor_shoji3_slide"][0]
    a_variant(v, "shoji_open", "OpenClose", transform(slide, loc=(-1.2, -0.04, 0)), descendants(slide), "both", "A guest room's screen slid open.")
    a_move(v, "cart", cart, "both", "The linen cart moved down the corridor.", loc=(-0.1, -3.0, 0))
    lights = [o for o in descendants(lamps[1]) if o.type == "LIGHT"]
    a_variant(v, "lamp_off", "Lights", combine(light_energy(lights, 0.0), swap_material(descendants(lamps[1]), M["lampshade"], M["lampshade_off"])),
              descendants(lamps[1]), "normal", "A corridor lamp went out.", full=True, display="Normal")
    return v


def guest_room(M):
    v = View("GuestRoom")
    room(M, 4.5, 4.5, 2.4, floor="tatami", wall="earth_wall", skirting=None)
    for i in range(4):
        shoji(M, "gr_shoji%d" % i, (-1.7 + i * 1.13, 2.24, 0), 1.13, 2.0, 0)
    light_area("moon_shoji", (0, 2.9, 1.2), 45, (4.2, 1.8), (0, 0, 0.6), (0.55, 0.65, 1.0))
    f1 = futon(M, "futon1", (-0.9, 0.0, 0.03), 0, None, True)
    f2 = futon(M, "futon2", (0.4, 0.0, 0.03), 0, None, False)
    low_table(M, "gr_table", (1.6, -1.2, 0), 0.9, 0.6, 0.33, 0, None, "black_lacquer")
    tp = kettle(M, "gr_teapot", (1.5, -1.2, 0.33), None, "black_lacquer")
    cup(M, "gr_cup", (1.8, -1.15, 0.33))
    tv(M, "gr_tv", (-1.8, -1.7, 0), R(60), None, False, 0.7)
    yukata = group("yukata", (1.9, 1.0, 0.0))
    blob("yukata_pile", (0, 0, 0.08), 0.25, M["fabric_blue"], yukata, (1.2, 1.0, 0.35), 15, 0.3)
    andon = group("andon", (1.9, 1.9, 0))
    box("andon_frame", (0, 0, 0.35), (0.3, 0.3, 0.6), M["paper"], andon, 0.01)
    box("andon_glow", (0, 0, 0.35), (0.26, 0.26, 0.55), M["lantern_paper"], andon, 0)
    light_point("andon_l", (0, 0, 0.4), 6, (1.0, 0.6, 0.3), 0.1, andon)
    night_sky(0.01)
    camera((1.9, -2.0, 2.2), (-0.8, 0.9, 0.3), 14, 30)
    kit.CAM["exposure"] = 1.0
    sleeper = [o for o in descendants(f1) if "_head" in o.name or "_body" in o.name]
    a_replace(v, "sleeper_sits", sleeper, figure(M, "sit_up", (-0.9, 0.45, 0.1), R(180), None, "sit", "fabric_blue", "pale", 1.6),
              "both", "The sleeping guest is sitting up, facing the camera.")
    fig = figure(M, "shoji_figure", (0.0, 1.85, 0), R(0), None, "stand", "cloth_black", "pale", 1.7)
    a_extra(v, "shoji_figure", fig, "both", "Someone stands at the moonlit screens.", "Intruder")
    a_disappear(v, "teapot", tp, "normal", "The teapot on the low table is gone.")
    a_move(v, "yukata", yukata, "hard", "The folded robe moved onto the empty futon.", loc=(-1.5, -1.0, 0.2))
    return v


def banquet(M):
    v = View("Banquet")
    room(M, 8.0, 6.0, 2.8, floor="tatami", wall="earth_wall", skirting=None)
    box("stage", (0, 2.6, 0.2), (4.0, 0.8, 0.4), M["boards"], None, 0.01)
    box("screen_gold", (0, 2.95, 1.4), (3.6, 0.05, 1.8), M["book_c"], None, 0.01)
    trays = []
    for row in (-1.2, 0.6):
        box("long_table", (0, row, 0.3), (6.0, 0.6, 0.05), M["red_lacquer"], None, 0.01)
        for x in (-2.8, 2.8):
            box("table_leg", (x, row, 0.14), (0.08, 0.5, 0.28), M["black_lacquer"], None, 0.004)
        for i in range(7):
            trays.append(tray(M, "tray%d_%d" % (int(row > 0), i), (-2.55 + i * 0.85, row - 0.1, 0.325), None, i))
            cushion(M, "bq_cush%d_%d" % (int(row > 0), i), (-2.55 + i * 0.85, row - 0.65, 0.03), 0, None, "fabric_red", 0.5)
    lights = [pendant(M, "bq_light%d" % i, (-2.5 + i * 2.5, 0, 2.8), None, True, 22, "shade", 0.4) for i in range(3)]
    mic = group("mic", (0.8, 2.5, 0.4))
    cyl("mic_stand", (0, 0, 0.65), 0.012, 1.3, M["steel_dark"], mic, 8)
    cyl("mic_base", (0, 0, 0.01), 0.12, 0.02, M["steel_dark"], mic, 16)
    sphere("mic_head", (0, 0, 1.32), 0.035, M["metal"], mic)
    night_sky(0.01)
    camera((3.7, -2.7, 2.6), (-1.0, 1.3, 0.4), 14, 40)
    kit.CAM["exposure"] = 0.8
    fig = figure(M, "stage_figure", (-0.4, 2.5, 0.4), R(180), None, "stand", "fabric_red", "pale", 1.6)
    a_extra(v, "stage_figure", fig, "both", "A woman in red stands on the little stage.", "Intruder")
    a_disappear(v, "tray", trays[9], "both", "One of the dinner trays is gone.")
    a_move(v, "mic", mic, "hard", "The microphone stand moved off the stage.", loc=(1.0, -1.5, -0.4))
    l = [o for o in descendants(lights[0]) if o.type == "LIGHT"]
    a_variant(v, "light_off", "Lights", combine(light_energy(l, 0.0), swap_material(descendants(lights[0]), M["bulb"], M["bulb_off"])),
              descendants(lights[0]), "normal", "A ceiling light over the tables went out.", full=True, display="Normal")
    return v


def bath(M):
    v = View("Bath")
    tile = mat("bath_tile", (0.35, 0.42, 0.45), 0.25, "tiles", 30, 0.1, 0.05, ir=1.1, spec=0.6)
    M["bath_tile"] = tile
    room(M, 6.0, 5.0, 2.8, floor="bath_tile", wall="cedar", ceiling="cedar", skirting=None)
    tub = group("tub", (0.5, 1.0, 0))
    box("tub_rim_b", (0, 1.2, 0.3), (4.0, 0.2, 0.6), M["cedar"], tub, 0.01)
    box("tub_rim_f", (0, -1.2, 0.3), (4.0, 0.2, 0.6), M["cedar"], tub, 0.01)
    box("tub_rim_l", (-2.0, 0, 0.3), (0.2, 2.6, 0.6), M["cedar"], tub, 0.01)
    box("tub_rim_r", (2.0, 0, 0.3), (0.2, 2.6, 0.6), M["cedar"], tub, 0.01)
    water = mat("water", (0.05, 0.08, 0.08), 0.03, "noise", 4, 0.1, 0.3, ir=1.2, spec=0.8)
    box("tub_water", (0, 0, 0.5), (3.8, 2.3, 0.02), water, tub, 0)
    stools = []
    for i in range(3):
        s = group("stool%d" % i, (-2.5, -1.8 + i * 0.9, 0))
        box("stool_seat", (0, 0, 0.22), (0.3, 0.22, 0.04), M["cedar"], s, 0.008)
        for sx in (-1, 1): box("stool_leg", (sx * 0.12, 0, 0.1), (0.04, 0.2, 0.2), M["cedar"], s, 0.005)
        stools.append(s)
        bucket(M, "bucket%d" % i, (-2.2, -1.8 + i * 0.9, 0.0), None, 0.12)
    for i in range(3):
        box("tap", (-2.95, -1.8 + i * 0.9, 0.7), (0.1, 0.06, 0.06), M["metal"], None, 0.005)
        box("mirror%d" % i, (-2.98, -1.8 + i * 0.9, 1.3), (0.02, 0.5, 0.7), M["window_dark"], None, 0.003)
    window(M, "bath_win", (0.5, 2.49, 1.6), 3.0, 1.0, "y", None)
    light_area("moon_in", (0.5, 3.0, 1.6), 30, (3.0, 1.0), (0.5, 0, 0), (0.55, 0.65, 1.0))
    lamp = pendant(M, "bath_light", (0.0, -0.5, 2.8), None, True, 25, "shade", 0.3)
    night_sky(0.01)
    camera((2.7, -2.2, 2.6), (-0.6, 1.0, 0.3), 14, 35)
    kit.CAM["exposure"] = 0.9
    a_weather(v, "steam", "mist", "both", "Thick steam fills the bath house.")
    fig = figure(M, "tub_figure", (1.0, 1.4, 0.0), R(180), None, "sit", "hair", "pale", 1.6)
    a_extra(v, "tub_figure", fig, "both", "A long-haired head rises from the water.", "Intruder")
    a_move(v, "stool", stools[1], "both", "A stool moved to the edge of the bath.", loc=(2.0, 0.6, 0))
    a_disappear(v, "bucket", bpy.data.objects["bucket2"], "normal", "A wooden bucket is gone.")
    return v


def courtyard(M):
    v = View("Courtyard", True)
    box("ground", (0, 0, -0.05), (300, 300, 0.1), M["grass"], None, 0)
    box("gravel_bed", (0, 2, 0.004), (8, 6, 0.01), M["gravel"], None, 0)
    water = mat("pond", (0.02, 0.03, 0.035), 0.02, "noise", 3, 0.1, 0.2, ir=1.0, spec=0.9)
    cyl("pond", (0.5, 2.5, 0.01), 2.0, 0.02, water, None, 48)
    for i in range(10):
        a = i * 0.63
        blob("pond_rock%d" % i, (0.5 + 2.05 * math.cos(a), 2.5 + 2.05 * math.sin(a), 0.05), 0.28, M["stone"], None, (1.2, 1.0, 0.6), 50 + i, 0.3)
    bridge = group("bridge", (0.5, 2.5, 0))
    box("bridge_deck", (0, 0, 0.35), (0.9, 4.6, 0.08), M["red_lacquer"], bridge, 0.01, (0, 0, 0))
    for s in (-1, 1): box("bridge_rail", (s * 0.42, 0, 0.7), (0.05, 4.6, 0.06), M["red_lacquer"], bridge, 0.005)
    lant = stone_lantern(M, "cy_lantern", (-2.5, 3.5, 0), None, True)
    stone_lantern(M, "cy_lantern2", (3.2, 1.0, 0), None, False)
    for i in range(4): bush(M, "cy_bush%d" % i, ((-1) ** i * 3.5, 4.5 - i * 1.2, 0), 0.6, None, 60 + i)
    tree(M, "cy_pine", (3.5, 5.0, 0), 4.5, None, 11, "pine")
    box("wing_l", (-6, 2, 2.0), (0.3, 12, 4), M["earth_wall"], None, 0.01)
    box("wing_back", (0, 7.5, 2.0), (14, 0.3, 4), M["earth_wall"], None, 0.01)
    for i in range(5):
        box("wing_win%d" % i, (-5.0 + i * 2.5, 7.33, 1.5), (1.4, 0.03, 1.0), M["lantern_paper"] if i % 2 else M["paper"], None, 0.003)
    koi = group("koi", (1.2, 1.8, 0.03))
    blob("koi_body", (0, 0, 0), 0.12, M["red_lacquer"], koi, (2.2, 0.8, 0.4), 70, 0.1)
    moon((0.2, 0.7, -0.6), 0.45)
    night_sky(0.25, (0.1, 0.13, 0.25))
    camera((3.8, -2.8, 3.4), (-0.4, 3.0, 0.3), 14, 400)
    kit.CAM["exposure"] = 0.9; kit.CAM["ir_exposure"] = 0.7
    fig = figure(M, "bridge_figure", (0.5, 2.7, 0.4), R(200), None, "stand", "fabric_beige", "pale", 1.7)
    a_extra(v, "bridge_figure", fig, "both", "A guest in a robe stands on the bridge.", "Intruder")
    a_disappear(v, "lantern", lant, "both", "The lit stone lantern is gone.")
    a_weather(v, "rain", "rain", "both", "Rain falls on the courtyard.")
    a_move(v, "koi", koi, "hard", "The koi has grown huge.", scale=3.0)
    return v


def kitchen(M):
    v = View("Kitchen")
    room(M, 6.0, 5.0, 2.6, floor="concrete", wall="white_paint", ceiling="white_paint")
    for y in (-0.6, 1.0):
        t = group("steel_table%d" % (y > 0), (0.3, y, 0))
        box("st_top", (0, 0, 0.88), (3.0, 0.8, 0.04), M["metal"], t, 0.004)
        box("st_shelf", (0, 0, 0.25), (2.9, 0.7, 0.03), M["metal"], t, 0.004)
        for sx in (-1, 1):
            for sy in (-1, 1):
                cyl("st_leg", (sx * 1.42, sy * 0.35, 0.44), 0.02, 0.88, M["metal"], t, 8)
    stock = [pot(M, "stock%d" % i, (-0.8 + i * 0.75, 1.0, 0.9), None, 0.16 + 0.04 * (i % 2)) for i in range(4)]
    board = box("board", (0.4, -0.6, 0.915), (0.5, 0.3, 0.03), M["lightwood"], None, 0.004)
    cleaver = group("cleaver", (0.45, -0.6, 0.935), R(-20))
    box("cl_blade", (0.06, 0, 0.005), (0.15, 0.08, 0.006), M["metal"], cleaver, 0.001)
    box("cl_handle", (-0.07, 0, 0.01), (0.12, 0.025, 0.02), M["darkwood"], cleaver, 0.004)
    rack = group("ladle_rack", (0.3, 2.4, 1.7))
    box("rack_bar", (0, 0, 0), (2.0, 0.03, 0.03), M["metal"], rack, 0.003)
    for i in range(6):
        cyl("ladle_h", (-0.8 + i * 0.32, -0.03, -0.18), 0.008, 0.36, M["metal"], rack, 8)
        sphere("ladle_b", (-0.8 + i * 0.32, -0.03, -0.38), 0.05, M["metal"], rack, (1, 1, 0.5))
    counter(M, "range", (0.3, 2.18, 0), 3.0, 0, None, True, True)
    fridge(M, "walk_in", (-2.55, 1.9, 0), 0); fridge(M, "walk_in2", (-2.55, 1.2, 0), 0)
    box("exit_sign", (2.97, 0, 2.2), (0.02, 0.35, 0.15), M["led_green"], None, 0.003)
    lights = [box("fluor%d" % i, (-1.5 + i * 3.0, 0.2, 2.58), (0.15, 1.2, 0.04), M["fluor"], None, 0.005) for i in range(2)]
    ll = [light_area("fluor_l%d" % i, (-1.5 + i * 3.0, 0.2, 2.55), 45, (0.2, 1.2), (-1.5 + i * 3.0, 0.2, 0), (0.85, 0.92, 1.0)) for i in range(2)]
    for i in range(2): ll[i].hide_render = i == 0
    lights[0].data.materials[0] = M["bulb_off"]
    night_sky(0.01)
    camera((2.7, -2.2, 2.45), (-0.8, 1.0, 0.4), 14, 35)
    kit.CAM["exposure"] = 0.7
    a_disappear(v, "cleaver", cleaver, "both", "The cleaver on the chopping board is gone.")
    a_move(v, "stock_pot", stock[2], "both", "A stock pot moved to the front table.", loc=(-0.2, -1.6, 0))
    fig = figure(M, "cook_figure", (-1.6, 0.2, 0), R(-60), None, "stand", "paper", "pale", 1.75)
    a_extra(v, "cook_figure", fig, "both", "A cook in white stands between the tables.", "Intruder")
    a_variant(v, "ladle_swing", "Rotation", transform(rack, rot=(R(25), 0, 0)), descendants(rack), "hard", "The hanging ladles are swinging out from the wall.")
    return v


BUILD = [gate, lobby, corridor, guest_room, banquet, bath, courtyard, kitchen]


def main():
    o = args()
    i = int(o.get("location", 0))
    reset(3000 + i)
    M = library()
    run(BUILD[i](M), Opts.out)


if __name__ == "__main__":
    main()
