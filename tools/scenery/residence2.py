"""Stage 100004: an old one-storey country house, left as the grandmother kept it.

blender -b -noaudio -t 4 -P tools/scenery/residence2.py -- --location N --out Assets/Stages/Stage100004
"""
import math, os, random, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import kit
from kit import *

R = math.radians


def genkan(M):
    v = View("Genkan")
    room(M, 3.6, 4.5, 2.4, floor="boards", wall="earth_wall")
    box("doma", (0, -1.5, 0.005), (3.6, 1.5, 0.02), M["concrete"], None, 0)
    box("doma_pit", (0, -1.5, -0.15), (3.6, 1.5, 0.3), M["concrete"], None, 0)
    box("step", (0, -0.6, 0.12), (3.6, 0.35, 0.24), M["cedar"], None, 0.01)
    box("hall_floor", (0, 1.0, 0.25), (3.6, 2.5, 0.02), M["boards"], None, 0)
    for i in range(2):
        shoji(M, "gk_door%d" % i, (-0.45 + i * 0.9, -2.24, 0), 0.9, 2.0, 0, None, 4, 2)
    light_area("street_glow", (0, -2.8, 1.2), 15, (1.8, 1.8), (0, 0, 1.0), (0.9, 0.8, 0.6))
    shoes(M, "geta", (-0.5, -1.4, 0.02), 0.2, None, "cedar")
    boots = shoes(M, "boots", (0.6, -1.2, 0.02), -0.2, None, "plastic_dark")
    shelf(M, "getabako", (1.5, -1.3, 0), 0.9, 0.35, 1.2, -math.pi / 2, None, "cedar", 4, False)
    cat_ = group("maneki", (1.5, -1.3, 1.2), R(-90))
    sphere("cat_body", (0, 0, 0.09), 0.08, M["white_paint"], cat_, (1, 0.9, 1.2))
    sphere("cat_head", (0, 0, 0.22), 0.065, M["white_paint"], cat_)
    sphere("cat_paw", (0.06, -0.04, 0.25), 0.025, M["white_paint"], cat_)
    box("cat_collar", (0, -0.02, 0.16), (0.1, 0.08, 0.015), M["red_lacquer"], cat_, 0.004)
    umb = umbrella(M, "kasa", (-1.6, -2.0, 0.02), None, "paper", 0.15)
    fus = fusuma(M, "gk_fusuma", (0.3, 2.23, 0.26), 1.0, 1.9, 0)
    scroll(M, "gk_scroll", (-1.78, 1.0, 1.5), R(90), None, 0.8)
    lamp = pendant(M, "gk_bulb", (0.0, 0.0, 2.4), None, True, 14, "bare", 0.3)
    night_sky(0.01)
    camera((1.55, -2.0, 2.25), (-0.5, 1.2, 0.6), 14, 30)
    kit.CAM["exposure"] = 1.0
    a_disappear(v, "boots", boots, "both", "The rubber boots on the step are gone.")
    a_variant(v, "cat_turned", "Rotation", transform(cat_, rot=(0, 0, R(180))), descendants(cat_), "hard", "The beckoning cat has turned its back.")
    slide = [c for c in fus.children if c.name.endswith("_slide")][0]
    a_variant(v, "fusuma_open", "OpenClose", transform(slide, loc=(-0.9, -0.03, 0)), descendants(fus), "both", "The papered door at the end of the hall is open.")
    fig = figure(M, "step_figure", (-0.3, 1.6, 0.26), R(180), None, "stand", "fabric_grey", "pale", 1.5, "short")
    a_extra(v, "step_figure", fig, "both", "A small old woman stands in the hall.", "Intruder")
    return v


def hallway(M):
    v = View("Hallway")
    room(M, 1.6, 8.0, 2.3, floor="boards", wall="earth_wall")
    for i in range(5):
        shoji(M, "hw_shoji%d" % i, (0.79, -3.2 + i * 1.6, 0), 1.6, 1.9, -math.pi / 2, None, 5, 2)
    light_area("garden_glow", (1.6, 0, 1.0), 45, (7.0, 1.8), (0, 0, 1.0), (0.55, 0.65, 1.0))
    fs = [fusuma(M, "hw_fus%d" % i, (-0.79, -2.4 + i * 1.8, 0), 0.9, 1.85, math.pi / 2) for i in range(3)]
    box("hw_end", (0, 3.95, 1.0), (1.6, 0.05, 2.0), M["window_dark"], None, 0)
    phone = group("old_phone", (-0.55, 3.4, 0))
    box("phone_stand", (0, 0, 0.4), (0.4, 0.35, 0.8), M["darkwood"], phone, 0.01)
    box("phone_body", (0, 0, 0.86), (0.25, 0.2, 0.12), M["black_lacquer"], phone, 0.02)
    cyl("phone_dial", (0, -0.08, 0.9), 0.06, 0.01, M["cream"], phone, 20, rot=(R(60), 0, 0))
    bulb = pendant(M, "hw_bulb", (0.0, 0.5, 2.3), None, True, 10, "bare", 0.25)
    night_sky(0.01)
    camera((0.55, -3.7, 2.15), (0.0, 3.0, 0.8), 14, 16)
    kit.CAM["exposure"] = 1.1
    slide = [c for c in fs[1].children if c.name.endswith("_slide")][0]
    a_variant(v, "fusuma_open", "OpenClose", transform(slide, loc=(-0.85, -0.03, 0)), descendants(fs[1]), "both", "A door along the hallway slid open.")
    crawler = figure(M, "crawler", (0.0, 2.2, 0), R(180), None, "crouch", "cloth_black", "pale", 1.6)
    a_extra(v, "crawler", crawler, "both", "Something dark crouches at the end of the hallway.", "Intruder")
    a_disappear(v, "old_phone", phone, "hard", "The old telephone at the end of the hallway is gone.")
    walker = figure(M, "walker", (0.0, 3.0, 0), R(180), None, "stand", "paper", "pale", 1.65)
    a_path(v, "walker", walker, [(0, 0, 0), (0, -2.0, 0), (0, -4.0, 0)], "hard", "A figure in white walks towards the camera.")
    return v


def living(M):
    v = View("Living")
    room(M, 4.0, 4.0, 2.3, floor="tatami", wall="earth_wall", skirting=None)
    kot = group("kotatsu", (0.0, 0.2, 0))
    box("kot_quilt", (0, 0, 0.22), (1.3, 1.3, 0.4), M["fabric_red"], kot, 0.08)
    box("kot_top", (0, 0, 0.43), (0.95, 0.95, 0.04), M["lightwood"], kot, 0.008)
    bowl = group("mikan", (0.1, 0.2, 0.45))
    cyl("mikan_bowl", (0, 0, 0.03), 0.12, 0.06, M["straw"], bowl, 16, r2=0.08)
    for i in range(4): sphere("mikan_fruit", (0.05 * math.cos(i * 1.6), 0.05 * math.sin(i * 1.6), 0.08), 0.035, M["lantern_paper"], bowl)
    tv(M, "old_tv", (-1.5, 1.5, 0), R(-40), None, True, 0.6)
    tansu(M, "lv_tansu", (1.6, 1.7, 0), 0.9, 0.45, 1.2, 0)
    clock = wall_clock(M, "lv_clock", (1.98, 0.2, 1.9), -math.pi / 2)
    pics = [picture(M, "ancestor%d" % i, (-0.6 + i * 0.7, 1.98, 1.95), 0.4, 0.5, math.pi, None, "fabric_grey") for i in range(3)]
    for i in range(3): cushion(M, "lv_cush%d" % i, (-0.9 + i * 0.9, -0.9, 0.03), 0.1 * i, None, "fabric_blue", 0.5)
    glasses = group("glasses", (-0.25, 0.35, 0.45))
    for s in (-1, 1): torus("glass_rim", (s * 0.04, 0, 0.01), 0.025, 0.004, M["steel_dark"], glasses)
    pendant(M, "lv_light", (0.0, 0.2, 2.3), None, True, 20, "shade", 0.5)
    for i in range(3):
        shoji(M, "lv_shoji%d" % i, (-1.99, -1.35 + i * 1.1, 0), 1.1, 1.9, math.pi / 2)
    light_area("moon_in", (-2.6, 0, 1.1), 30, (3.4, 1.8), (0, 0, 0.5), (0.55, 0.65, 1.0))
    night_sky(0.01)
    camera((1.75, -1.75, 2.15), (-0.8, 0.9, 0.3), 14, 30)
    kit.CAM["exposure"] = 1.0
    a_disappear(v, "mikan", bowl, "both", "The bowl of mandarins on the table is gone.")
    a_variant(v, "portrait_tilt", "Rotation", transform(pics[1], rot=(0, R(25), 0)), descendants(pics[1]), "both", "The middle portrait hangs crooked.")
    fig = figure(M, "kotatsu_figure", (0.0, 1.0, 0.03), R(180), None, "sit", "fabric_grey", "pale", 1.5)
    a_extra(v, "kotatsu_figure", fig, "both", "Someone sits at the far side of the heated table.", "Intruder")
    a_move(v, "clock_big", clock, "hard", "The wall clock is larger than it was.", scale=1.7)
    return v


def butsuma(M):
    v = View("Butsuma")
    room(M, 4.0, 4.0, 2.3, floor="tatami", wall="earth_wall", skirting=None)
    altar = group("altar", (0.0, 1.72, 0))
    box("alt_base", (0, 0, 0.45), (1.2, 0.55, 0.9), M["black_lacquer"], altar, 0.01)
    box("alt_top", (0, 0, 1.4), (1.2, 0.55, 1.0), M["black_lacquer"], altar, 0.01)
    box("alt_inner", (0, -0.2, 1.4), (0.9, 0.1, 0.85), M["book_c"], altar, 0.005)
    for s in (-1, 1): box("alt_door", (s * 0.55, -0.5, 1.4), (0.35, 0.03, 0.9), M["black_lacquer"], altar, 0.005, (0, 0, s * R(-50)))
    for s in (-1, 1): cyl("candle", (s * 0.3, -0.35, 0.98), 0.02, 0.15, M["paper"], altar, 10)
    tablet = box("ihai", (0, -0.25, 1.2), (0.1, 0.04, 0.3), M["black_lacquer"], altar, 0.004)
    incense = group("incense", (0, 1.3, 0.9))
    cyl("inc_bowl", (0, 0, 0.05), 0.08, 0.1, M["metal"], incense, 16)
    photo = picture(M, "photo", (0.0, 1.4, 1.08), 0.22, 0.28, 0, None, "fabric_grey")
    photo.rotation_euler = (R(-10), 0, math.pi)
    box("alt_table", (0, 1.2, 0.25), (0.8, 0.4, 0.05), M["black_lacquer"], None, 0.005)
    bell = group("rin", (0.25, 1.2, 0.28))
    cyl("rin_b", (0, 0, 0.05), 0.07, 0.1, M["metal"], bell, 20, r2=0.09)
    cushion(M, "alt_cush", (0, 0.6, 0.03), 0, None, "fabric_red", 0.55)
    lanterns = [group("bon%d" % i, (s * 0.9, 1.5, 0)) for i, s in enumerate((-1, 1))]
    for g in lanterns:
        cyl("bon_stand", (0, 0, 0.5), 0.02, 1.0, M["black_lacquer"], g, 8)
        sphere("bon_body", (0, 0, 1.1), 0.2, M["lantern_paper"], g, (1, 1, 1.3))
        light_point("bon_light", (0, 0, 1.1), 5, (1.0, 0.55, 0.25), 0.1, g)
    for i in range(2):
        fusuma(M, "bt_fus%d" % i, (-1.99, -0.5 + i * 0.9, 0), 0.9, 1.85, math.pi / 2)
    night_sky(0.01)
    camera((1.7, -1.75, 2.15), (-0.4, 1.2, 0.7), 14, 30)
    kit.CAM["exposure"] = 1.2
    a_replace(v, "photo_face", photo, _blank_photo(M), "both", "The face in the memorial photograph is gone.")
    fig = figure(M, "kneel_figure", (0.0, 0.6, 0.03), R(0), None, "sit", "cloth_black", "pale", 1.5)
    a_extra(v, "kneel_figure", fig, "both", "Someone kneels before the altar with their back to the camera.", "Intruder")
    a_disappear(v, "rin", bell, "normal", "The prayer bell is gone.")
    lights = [o for o in descendants(lanterns[0]) if o.type == "LIGHT"]
    a_variant(v, "lantern_off", "Lights", combine(light_energy(lights, 0.0), swap_material(descendants(lanterns[0]), M["lantern_paper"], M["paper"])),
              descendants(lanterns[0]), "hard", "One of the altar lanterns went out.", full=True, display="Normal")
    return v


def _blank_photo(M):
    g = group("photo_blank", (0.0, 1.4, 1.08))
    g.rotation_euler = (R(-10), 0, math.pi)
    box("pb_frame", (0, 0, 0), (0.22, 0.03, 0.28), M["darkwood"], g, 0.005)
    box("pb_art", (0, -0.016, 0), (0.14, 0.004, 0.2), M["cloth_black"], g, 0)
    sphere("pb_eyes", (0, -0.02, 0.04), 0.015, M["paper"], g, (3, 0.3, 1))
    return g


def study(M):
    v = View("Study")
    room(M, 3.6, 3.6, 2.4, floor="boards", wall="plaster")
    desk = table(M, "st_desk", (0.6, 1.3, 0), 1.3, 0.65, 0.72, 0, None, "darkwood")
    lampd = desk_lamp(M, "st_lamp", (1.05, 1.4, 0.72), None, True, 10)
    typew = group("typewriter", (0.5, 1.25, 0.72))
    box("tw_body", (0, 0, 0.06), (0.4, 0.3, 0.12), M["steel_dark"], typew, 0.02)
    cyl("tw_roller", (0, 0.1, 0.15), 0.03, 0.42, M["plastic_dark"], typew, 12, rot=(0, math.pi / 2, 0))
    box("tw_paper", (0, 0.12, 0.23), (0.22, 0.003, 0.18), M["paper"], typew, 0)
    chair(M, "st_chair", (0.6, 0.75, 0), R(175), None, "darkwood", "fabric_green")
    for i in range(2):
        shelf(M, "st_books%d" % i, (-1.55, -0.6 + i * 1.0, 0), 0.95, 0.32, 2.1, math.pi / 2, None, "darkwood", 6, True, 20 + i)
    globe = group("globe", (1.4, -0.9, 0))
    cyl("globe_stand", (0, 0, 0.35), 0.02, 0.7, M["metal"], globe, 8)
    sphere("globe_ball", (0, 0, 0.82), 0.18, M["ceramic_blue"], globe)
    window(M, "st_win", (1.79, 0.3, 1.4), 1.0, 1.0, "x", None, "fabric_red", 0.5)
    light_area("moon_in", (2.2, 0.3, 1.5), 10, (1.0, 1.0), (0, 0.3, 0), (0.55, 0.65, 1.0))
    papers = group("papers", (-0.2, 0.3, 0))
    for i in range(6):
        box("loose_paper", (0.1 * math.sin(i * 2.1), 0.12 * math.cos(i * 1.7), 0.002 + i * 0.002), (0.21, 0.3, 0.002), M["paper"], papers, 0, (0, 0, i * 0.7))
    night_sky(0.01)
    camera((1.6, -1.55, 2.25), (-0.6, 0.8, 0.6), 14, 30)
    kit.CAM["exposure"] = 0.9
    a_disappear(v, "typewriter", typew, "both", "The typewriter on the desk is gone.")
    a_move(v, "globe", globe, "both", "The globe moved beside the bookcases.", loc=(-2.2, 0.6, 0))
    fig = figure(M, "shelf_figure", (-1.15, 1.3, 0), R(-100), None, "hang", "cloth_black", "pale", 1.85)
    a_extra(v, "shelf_figure", fig, "both", "A too-tall figure stands in the corner by the books.", "Intruder")
    a_variant(v, "lamp_off", "Lights", light_energy([o for o in descendants(lampd) if o.type == "LIGHT"], 0.0), descendants(lampd), "normal",
              "The desk lamp went out.", full=True, display="Normal")
    return v


def bathroom(M):
    v = View("Bathroom")
    tile = mat("wash_tile", (0.5, 0.52, 0.5), 0.3, "tiles", 18, 0.08, 0.05, ir=1.0, spec=0.5)
    M["wash_tile"] = tile
    room(M, 2.8, 2.6, 2.3, floor="wash_tile", wall="wash_tile", ceiling="white_paint", skirting=None)
    sink = group("sink", (-0.6, 1.05, 0))
    box("sink_cab", (0, 0, 0.4), (0.8, 0.45, 0.8), M["cream"], sink, 0.01)
    box("sink_bowl", (0, 0, 0.82), (0.7, 0.42, 0.06), M["ceramic"], sink, 0.02)
    cyl("sink_tap", (0, 0.15, 0.95), 0.015, 0.2, M["metal"], sink, 10)
    mirror = box("mirror", (-0.6, 1.28, 1.5), (0.7, 0.02, 0.8), M["window_dark"], None, 0.004)
    box("mirror_frame", (-0.6, 1.29, 1.5), (0.76, 0.02, 0.86), M["metal"], None, 0.004)
    w = washer(M, "wm", (0.8, 0.95, 0), 0)
    cup(M, "brush_cup", (-0.85, 1.1, 0.85), None, "ceramic_blue")
    bottle(M, "shampoo", (-0.35, 1.12, 0.85), None, "fabric_green", 0.2)
    towel = group("towel", (1.38, -0.2, 1.2), R(-90))
    cyl("towel_bar", (0, 0, 0.3), 0.01, 0.5, M["metal"], towel, 8, rot=(0, math.pi / 2, 0))
    box("towel_cloth", (0, -0.02, 0.05), (0.4, 0.02, 0.5), M["paper"], towel, 0.01)
    box("bath_door", (-1.39, -0.3, 1.0), (0.03, 0.8, 2.0), M["glass"], None, 0.005)
    box("bath_behind", (-1.7, -0.3, 1.0), (0.3, 0.8, 2.0), M["window_dark"], None, 0)
    basket = group("laundry", (0.2, -0.8, 0))
    cyl("lb_basket", (0, 0, 0.2), 0.22, 0.4, M["straw"], basket, 16, r2=0.19)
    blob("lb_clothes", (0, 0, 0.4), 0.2, M["fabric_beige"], basket, (1, 1, 0.5), 31, 0.3)
    fl = box("wash_fluor", (-0.6, 1.2, 2.0), (0.6, 0.06, 0.05), M["fluor"], None, 0.004)
    light_area("wash_l", (-0.6, 1.1, 1.98), 16, (0.6, 0.1), (-0.6, 0.3, 0.5), (0.85, 0.92, 1.0))
    night_sky(0.01)
    camera((1.15, -1.05, 2.15), (-0.6, 0.8, 0.7), 13, 18)
    kit.CAM["exposure"] = 0.6
    fig_m = figure(M, "mirror_figure", (-0.6, 1.55, 0.1), R(180), None, "stand", "cloth_black", "pale", 1.6)
    a_extra(v, "mirror_figure", fig_m, "both", "A figure shows in the mirror.", "Intruder")
    a_disappear(v, "towel", towel, "both", "The towel on the rail is gone.")
    a_move(v, "laundry", basket, "hard", "The laundry basket moved to the bath door.", loc=(-1.1, 0.4, 0))
    hand = group("glass_hand", (-1.37, -0.2, 1.2))
    sphere("gh_palm", (0, 0, 0), 0.08, M["pale"], hand, (0.3, 1.0, 1.3))
    for i in range(4): cyl("gh_finger", (0, -0.05 + i * 0.035, 0.15), 0.014, 0.12, M["pale"], hand, 8)
    a_extra(v, "glass_hand", hand, "both", "A hand is pressed against the bath door's glass.")
    return v


def storeroom(M):
    v = View("Storeroom")
    room(M, 3.2, 3.6, 2.2, floor="boards", wall="earth_wall", ceiling="darkwood", skirting=None)
    rnd = random.Random(4)
    stacks = [box_stack(M, "stack%d" % i, (-1.1 + (i % 3) * 0.9, 1.3 - (i // 3) * 0.9, 0), None, 10 + i, 2 + i % 2) for i in range(5)]
    shelf(M, "sr_shelf", (1.35, 0.0, 0), 1.8, 0.4, 2.0, -math.pi / 2, None, "cedar", 4, True, 33)
    hina = group("hina", (-1.3, -0.8, 0))
    for i in range(3):
        box("hina_step", (0, 0.15 * i, 0.15 + i * 0.2), (0.9, 0.3, 0.2), M["red_lacquer"], hina, 0.005)
    dolls = [doll(M, "hina_doll%d" % i, (-0.25 + i * 0.25, 0.3, 0.5), R(180), hina, 0.9) for i in range(3)]
    fan = group("fan", (0.5, -1.2, 0))
    cyl("fan_base", (0, 0, 0.02), 0.15, 0.04, M["white_paint"], fan, 16)
    cyl("fan_pole", (0, 0, 0.45), 0.02, 0.85, M["white_paint"], fan, 8)
    cyl("fan_cage", (0, 0, 0.95), 0.2, 0.12, M["metal"], fan, 20, rot=(math.pi / 2, 0, 0))
    bare = pendant(M, "sr_bulb", (0, 0, 2.2), None, True, 8, "bare", 0.3)
    light_area("door_gap", (0, -1.75, 1.0), 4, (0.8, 0.05), (0, 0, 0.0), (0.9, 0.8, 0.6))
    night_sky(0.01)
    camera((1.2, -1.55, 2.05), (-0.6, 0.9, 0.5), 13, 22)
    kit.CAM["exposure"] = 1.1
    a_variant(v, "doll_turned", "Rotation", transform(dolls[1], rot=(0, 0, R(180))), descendants(dolls[1]), "both", "The middle doll turned its back.")
    a_disappear(v, "fan", fan, "both", "The electric fan is gone.")
    a_move(v, "doll_moved", dolls[2], "hard", "A doll moved down onto the floor.", loc=(0.6, -0.5, -0.5))
    lid_fig = figure(M, "box_figure", (-0.3, 0.6, 0), R(200), None, "crouch", "paper", "pale", 1.5)
    a_extra(v, "box_figure", lid_fig, "both", "Someone in white crouches among the boxes.", "Intruder")
    return v


def yard(M):
    v = View("Yard", True)
    box("ground", (0, 4, -0.05), (300, 300, 0.1), M["soil"], None, 0)
    for i in range(12): bush(M, "weed%d" % i, (-4 + (i * 1.37) % 8, 1 + (i * 2.3) % 7, 0), 0.25, None, 100 + i)
    well = group("well", (-1.0, 3.0, 0))
    cyl("well_ring", (0, 0, 0.35), 0.6, 0.7, M["stone"], well, 24)
    cyl("well_hole", (0, 0, 0.705), 0.48, 0.01, M["cloth_black"], well, 24)
    box("well_lid", (0.1, 0, 0.73), (0.6, 1.0, 0.04), M["cedar"], well, 0.005)
    for s in (-1, 1): box("well_post", (s * 0.7, 0, 1.1), (0.08, 0.08, 1.5), M["cedar"], well, 0.005)
    box("well_beam", (0, 0, 1.85), (1.6, 0.1, 0.1), M["cedar"], well, 0.005)
    bucket = group("well_bucket", (0, 0, 1.3), 0, well)
    cyl("wb_body", (0, 0, 0), 0.13, 0.2, M["cedar"], bucket, 16)
    cyl("wb_rope", (0, 0, 0.3), 0.006, 0.5, M["straw"], bucket, 6)
    shed = group("shed", (2.8, 5.0, 0))
    box("shed_body", (0, 0, 1.1), (2.2, 1.8, 2.2), M["cedar"], shed, 0.01)
    box("shed_roof", (0, -0.2, 2.35), (2.6, 2.4, 0.1), M["rust"], shed, 0.01, (R(-8), 0, 0))
    box("shed_door", (0, -0.91, 0.95), (0.9, 0.03, 1.8), M["rust"], shed, 0.005)
    pole = group("laundry_pole", (0.5, 1.8, 0))
    for s in (-1, 1): cyl("lp_stand", (s * 1.3, 0, 0.85), 0.03, 1.7, M["metal"], pole, 8)
    cyl("lp_bar", (0, 0, 1.65), 0.02, 2.7, M["metal"], pole, 8, rot=(0, math.pi / 2, 0))
    sheet = group("sheet", (0.0, 1.8, 1.63))
    box("sheet_cloth", (0, 0, -0.5), (1.0, 0.02, 1.0), M["paper"], sheet, 0.01)
    box("house_back", (0, -1.5, 1.5), (10, 0.2, 3.0), M["earth_wall"], None, 0.01)
    box("engawa", (0, -1.0, 0.4), (8, 0.8, 0.08), M["veranda"], None, 0.01)
    fence(M, "yard_fence", (0, 8.0, 0), 10, 0, None, 1.6)
    tree(M, "persimmon", (-3.5, 6.0, 0), 4.5, None, 17)
    lamp = light_area("eave_lamp", (1.5, -1.3, 2.7), 40, (0.3, 0.3), (0.5, 2, 0), (1.0, 0.75, 0.45))
    box("eave_lamp_b", (1.5, -1.35, 2.7), (0.15, 0.12, 0.15), M["bulb"], None, 0.01)
    moon((0.4, 0.7, -0.5), 0.45)
    night_sky(0.25, (0.1, 0.13, 0.25))
    camera((2.8, -1.2, 3.2), (-0.6, 4.0, 0.5), 14, 400)
    kit.CAM["exposure"] = 0.9; kit.CAM["ir_exposure"] = 0.7
    a_variant(v, "well_open", "OpenClose", transform(bpy.data.objects["well_lid"], loc=(0.0, 0.9, -0.5), rot=(R(60), 0, 0)),
              [bpy.data.objects["well_lid"]], "both", "The lid is off the well.")
    fig = figure(M, "well_figure", (-1.0, 2.2, 0), R(170), None, "hang", "paper", "pale", 1.75)
    a_extra(v, "well_figure", fig, "both", "A figure in white stands by the well.", "Intruder")
    a_disappear(v, "sheet", sheet, "both", "The sheet on the laundry pole is gone.")
    a_weather(v, "rain", "rain", "both", "Rain falls on the yard.")
    a_weather(v, "mist", "mist", "hard", "Mist creeps across the yard.")
    return v


BUILD = [genkan, hallway, living, butsuma, study, bathroom, storeroom, yard]


def main():
    o = args()
    i = int(o.get("location", 0))
    reset(4000 + i)
    M = library()
    run(BUILD[i](M), Opts.out)


if __name__ == "__main__":
    main()
