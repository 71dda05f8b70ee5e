"""Stage 100001: a two-storey family house on a quiet street, at night.

blender -b -noaudio -t 4 -P tools/scenery/residence.py -- --location N --out Assets/Stages/Stage100001
"""
import math, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import kit
from kit import *
from stages import STAGES

R = math.radians


def entrance(M):
    v = View("Entrance")
    room(M, 4.0, 5.0, 2.5, floor="boards", wall="plaster")
    # the sunken stone floor by the front door and the step up into the house
    box("doma", (0, -1.7, 0.005), (4.0, 1.6, 0.02), M["stone"], None, 0)
    box("step", (0, -0.85, 0.1), (4.0, 0.3, 0.2), M["darkwood"], None, 0.01)
    box("doma_pit", (0, -1.7, -0.1), (4.0, 1.6, 0.2), M["concrete"], None, 0)
    box("hall_floor", (0, 0.8, 0.2), (4.0, 3.4, 0.02), M["boards"], None, 0)
    # front door in the front wall, a frosted panel beside it
    door(M, "front_door", (-0.6, -2.49, 0.0), 0.9, 2.1, math.pi, None, 0, "darkwood")
    box("door_glass", (0.3, -2.45, 1.4), (0.35, 0.02, 0.9), M["paper"], None, 0.003)
    shelf(M, "shoe_cab", (1.6, -1.5, 0.0), 0.8, 0.35, 1.0, math.pi / 2 * 3, None, "lightwood", 3, False)
    cabinet(M, "shoe_cab_doors", (1.58, -1.5, 0.0), 0.82, 0.37, 1.0, -math.pi / 2, None, "lightwood", 2)
    vase_ = vase(M, "vase", (1.6, -1.7, 1.0), None, "ceramic_blue", 0.32)
    shoes(M, "shoes1", (-0.2, -1.3, 0.02), 0.1)
    shoes(M, "shoes2", (0.45, -1.45, 0.02), -0.3, None, "fabric_grey")
    sandals = shoes(M, "sandals", (-1.1, -1.55, 0.02), 0.3, None, "cedar")
    umb = umbrella(M, "umbrella", (-1.75, -1.95, 0.02), None, "fabric_red", 0.18)
    cyl("umb_stand", (-1.7, -2.1, 0.2), 0.1, 0.4, M["steel_dark"], None, 20)
    # the hallway: stairs up on the left, an inner door at the back
    stairs(M, "stairs", (-1.45, 0.2, 0.2), 0.95, 10, 0.21, 0.23, 0)
    inner = door(M, "inner_door", (0.9, 2.49, 0.21), 0.85, 2.0, 0, None, 0, "lightwood", -1)
    box("mat", (0.3, -0.2, 0.215), (1.0, 0.6, 0.01), M["fabric_red"], None, 0.002)
    slippers = shoes(M, "slippers", (0.4, -0.25, 0.22), math.pi, None, "fabric_blue")
    picture(M, "hall_picture", (1.98, 0.9, 1.5), 0.6, 0.45, math.pi / 2, None, "book_a")
    wall_clock(M, "hall_clock", (0.3, 2.48, 1.9), 0)
    lamp = pendant(M, "hall_lamp", (0.2, 0.6, 2.5), None, True, 18, "shade", 0.3)
    light_area("door_glow", (0.3, -2.7, 1.4), 6, (0.4, 0.9), (0.3, 0, 1.2), (0.6, 0.7, 1.0))
    night_sky(0.01)
    camera((1.7, -2.25, 2.35), (-0.4, 1.0, 0.5), 14, 30)
    kit.CAM["exposure"] = 0.6
    # anomaly material
    a_disappear(v, "umbrella", umb, "both", "The red umbrella by the door is gone.")
    stranger = shoes(M, "stranger_shoes", (0.9, -1.2, 0.02), -0.5, None, "steel_dark")
    kit.transform(stranger, scale=1.35).apply()
    a_extra(v, "stranger_shoes", stranger, "hard", "A pair of large black shoes that nobody in the house wears.")
    fig = figure(M, "hall_figure", (0.45, 1.6, 0.21), R(10), None, "stand", "cloth_black", "pale", 1.75)
    a_extra(v, "hall_figure", fig, "both", "A woman stands in the hall facing the camera.", "Intruder")
    a_variant(v, "inner_door_open", "OpenClose", transform([c for c in inner.children if c.name.endswith("_hinge")][0], rot=(0, 0, R(-75))),
              descendants(inner), "both", "The inner door stands open.")
    dl = doll(M, "shoe_doll", (1.6, -1.7, 1.0), R(-100), None, 1.4)
    a_replace(v, "vase_doll", vase_, dl, "normal", "A doll stands where the vase was.")
    lamp_light = [o for o in descendants(lamp) if o.type == "LIGHT"]
    a_variant(v, "hall_lamp_off", "Lights", combine(light_energy(lamp_light, 0.0), swap_material(descendants(lamp), M["bulb"], M["bulb_off"])),
              descendants(lamp), "normal", "The hall light went out.", full=True, display="Normal")
    a_move(v, "slippers", slippers, "hard", "The slippers moved to the foot of the stairs.", loc=(-1.35, -0.2, 0.0))
    return v


def living(M):
    v = View("Living")
    room(M, 5.0, 4.2, 2.5, floor="boards", wall="wallpaper")
    box("rug", (0.0, 0.3, 0.005), (2.6, 1.8, 0.012), M["fabric_beige"], None, 0.004)
    sofa_ = sofa(M, "sofa", (0, 1.55, 0), 2.0, 0)
    tv(M, "tv", (0.2, -1.85, 0), math.pi, None, True, 1.0)
    low = low_table(M, "coffee", (0.0, 0.35, 0), 1.1, 0.6, 0.4)
    clutter(M, "coffee", None, (-0.4, 0.2, 0.4, 0.5, 0.4), 4, 3, ("book", "cup", "paper"))
    remote = box("remote", (0.25, 0.45, 0.41), (0.05, 0.16, 0.02), M["plastic_dark"], None, 0.004, (0, 0, 0.4))
    shelf(M, "bookcase", (-2.3, -0.3, 0), 0.9, 0.32, 1.9, math.pi / 2, None, "wood", 5, True, 7)
    window(M, "window", (2.49, 0.2, 1.35), 1.6, 1.3, "x", None, "fabric_green", 0.45)
    lampf = floor_lamp(M, "floor_lamp", (-1.5, 1.55, 0), None, True, 22)
    plant_ = plant(M, "plant", (1.95, 1.55, 0), None, 1.0, 5)
    picture(M, "photo", (0.0, 2.08, 1.65), 0.7, 0.5, 0, None, "fabric_blue")
    wall_clock(M, "clock", (-1.2, 2.08, 1.9), 0)
    chair_ = chair(M, "armchair", (1.5, -0.4, 0), R(-110), None, "darkwood", "fabric_red")
    cushion(M, "cush1", (-0.55, 1.45, 0.5), 0.2, None, "fabric_red", 0.4)
    cush2 = cushion(M, "cush2", (0.6, 1.45, 0.5), -0.3, None, "fabric_blue", 0.4)
    light_area("moon_in", (2.9, 0.2, 1.6), 18, (1.4, 1.2), (0, 0.2, 0), (0.55, 0.65, 1.0))
    moon((-0.7, -0.2, -0.5), 0.04)
    night_sky(0.02)
    camera((-2.3, -1.85, 2.3), (0.6, 1.0, 0.6), 14, 30)
    kit.CAM["exposure"] = 0.5
    d = doll(M, "sofa_doll", (0.0, 1.45, 0.55), R(180), None, 1.3)
    a_extra(v, "sofa_doll", d, "both", "A doll sits in the middle of the sofa.")
    fig = figure(M, "curtain_figure", (2.15, 1.2, 0), R(-95), None, "stand", "cloth_black", "pale", 1.7)
    a_extra(v, "curtain_figure", fig, "both", "Someone stands beside the curtain.", "Intruder")
    a_move(v, "armchair", chair_, "both", "The armchair moved to the middle of the rug.", loc=(-1.1, 0.6, 0), rot=(0, 0, R(40)))
    a_move(v, "plant", plant_, "hard", "The plant has grown.", scale=1.6)
    lamp_lights = [o for o in descendants(lampf) if o.type == "LIGHT"]
    a_variant(v, "floor_lamp_off", "Lights", combine(light_energy(lamp_lights, 0.0), swap_material(descendants(lampf), M["lampshade"], M["lampshade_off"])),
              descendants(lampf), "both", "The floor lamp went out.", full=True, display="Normal")
    a_disappear(v, "cushion", cush2, "normal", "The blue cushion on the sofa is gone.", overwrite=False)
    return v


def kitchen(M):
    v = View("Kitchen")
    room(M, 4.6, 4.0, 2.4, floor="boards", wall="plaster_w")
    box("vinyl", (0.9, 0, 0.004), (2.6, 4.0, 0.008), M["cream"], None, 0)
    counter(M, "counter", (0.5, 1.68, 0), 2.6, 0)
    fr = fridge(M, "fridge", (2.0, 1.6, 0), 0)
    kt = kettle(M, "kettle", (1.05, 1.7, 0.885))
    pot(M, "pot", (1.4, 1.65, 0.885))
    bottle(M, "oil", (-0.4, 1.8, 0.885), None, "book_c", 0.28)
    bottle(M, "soy", (-0.5, 1.75, 0.885), None, "plastic_dark", 0.22)
    tbl = table(M, "dining", (-0.9, -0.2, 0), 1.4, 0.85, 0.72, 0, None, "lightwood")
    c1 = chair(M, "chair1", (-1.35, -0.75, 0), math.pi)
    chair(M, "chair2", (-0.45, -0.75, 0), math.pi)
    chair(M, "chair3", (-1.35, 0.35, 0), 0)
    c4 = chair(M, "chair4", (-0.45, 0.35, 0), 0)
    cup(M, "cup1", (-1.1, -0.3, 0.72)); cup(M, "cup2", (-0.7, 0.0, 0.72), None, "ceramic_blue")
    bowl = cyl("bowl", (-0.9, -0.15, 0.76), 0.12, 0.08, M["ceramic"], None, 24, r2=0.07)
    lamp = pendant(M, "dining_lamp", (-0.9, -0.2, 2.4), None, True, 28, "shade", 0.6)
    window(M, "kwin", (-0.6, 1.99, 1.55), 1.0, 0.6, "y", None)
    wall_clock(M, "kclock", (-2.28, 0.6, 1.85), math.pi / 2)
    washer(M, "washer", (-1.95, 1.6, 0), 0)
    box("bin", (2.05, -1.6, 0.3), (0.35, 0.35, 0.6), M["steel_dark"], None, 0.02)
    light_area("fridge_led", (2.0, 1.2, 2.2), 2, (0.3, 0.3), (2.0, 1.2, 0), (0.7, 0.8, 1.0))
    light_area("moon_in", (-0.6, 2.4, 1.55), 10, (1.0, 0.6), (-0.6, 0, 0.3), (0.55, 0.65, 1.0))
    night_sky(0.01)
    camera((2.05, -1.75, 2.25), (-0.6, 0.8, 0.5), 14, 30)
    kit.CAM["exposure"] = 0.6
    a_disappear(v, "kettle", kt, "both", "The kettle on the stove is gone.")
    # the fridge door swings open on its left hinge: the closed body gives way to an open carcass
    opened = v.extra(_open_fridge(M, group("fridge_open_g", (2.0, 1.6, 0))))
    a_variant(v, "fridge_open", "OpenClose", combine(hide(descendants(fr)), show(descendants(opened))),
              descendants(fr) + descendants(opened), "both", "The fridge door is open.", full=True)
    a_variant(v, "chair_turned", "Rotation", transform(c4, rot=(0, 0, R(150))), descendants(c4), "both", "A chair at the table is turned to face the camera.")
    a_move(v, "bowl", _wrap(bowl), "hard", "The bowl moved to the edge of the table.", loc=(0.55, -0.3, 0))
    knife = group("knife", (-0.55, -0.35, 0.722), R(30))
    box("knife_blade", (0.08, 0, 0.004), (0.2, 0.035, 0.006), M["metal"], knife, 0.001)
    box("knife_handle", (-0.08, 0, 0.008), (0.13, 0.03, 0.018), M["darkwood"], knife, 0.004)
    kit.transform(knife, scale=1.6).apply()
    a_extra(v, "knife", knife, "hard", "A kitchen knife lies on the table.")
    fig = figure(M, "crouch_figure", (1.3, 1.0, 0), R(200), None, "crouch", "cloth_black", "pale", 1.6)
    a_extra(v, "crouch_figure", fig, "both", "Someone crouches in front of the sink.", "Intruder")
    lamp_lights = [o for o in descendants(lamp) if o.type == "LIGHT"]
    a_variant(v, "dining_lamp_flicker", "Lights", light_energy(lamp_lights, 0.0), descendants(lamp), "hard",
              "The light over the table went out.", full=True, display="Normal")
    return v


def _wrap(o):
    g = group(o.name + "_g", tuple(o.location)); o.location = (0, 0, 0); o.parent = g
    return g


def _open_fridge(M, g):
    W = M["white_paint"]
    box("of_back", (0, 0.3, 0.85), (0.65, 0.05, 1.7), W, g, 0.01)
    for sx in (-1, 1):
        box("of_side", (sx * 0.3, 0, 0.85), (0.05, 0.65, 1.7), W, g, 0.01)
    box("of_top", (0, 0, 1.68), (0.65, 0.65, 0.05), W, g, 0.01)
    box("of_bottom", (0, 0, 0.05), (0.65, 0.65, 0.1), W, g, 0.01)
    box("of_divider", (0, 0, 1.15), (0.6, 0.6, 0.04), W, g, 0.005)
    box("of_glow", (0, 0.27, 1.4), (0.5, 0.01, 0.4), M["fluor"], g, 0)
    for z in (0.45, 0.8, 1.4):
        box("of_shelf", (0, 0.02, z), (0.55, 0.55, 0.01), M["glass"], g, 0)
    rnd_food = [("fabric_red", -0.12, 0.5), ("book_c", 0.1, 0.5), ("ceramic", -0.05, 0.85), ("fabric_green", 0.12, 0.85), ("cream", 0.0, 1.45)]
    for m, x, z in rnd_food:
        box("of_food", (x, 0.05, z + 0.07), (0.14, 0.14, 0.13), M[m], g, 0.01)
    hinge = group("of_hinge", (-0.325, -0.33, 0), 0, g)
    box("of_door", (0, -0.33, 0.85), (0.04, 0.66, 1.66), W, hinge, 0.015)
    box("of_door_seal", (0.03, -0.33, 0.85), (0.01, 0.6, 1.6), M["plastic_dark"], hinge, 0)
    for z in (0.5, 0.9, 1.4):
        box("of_door_bin", (0.07, -0.33, z), (0.08, 0.55, 0.08), M["glass"], hinge, 0.004)
    bottle(M, "of_milk", (0.08, -0.2, 0.5), hinge, "paper", 0.25)
    light_point("of_light", (0, 0.0, 1.3), 6, (0.85, 0.92, 1.0), 0.1, g)
    return g


def washitsu(M):
    v = View("Washitsu")
    room(M, 4.5, 4.5, 2.4, floor="tatami", wall="earth_wall", skirting=None)
    # alcove with a scroll and an arrangement, sliding screens to the veranda, papered doors to the hall
    box("toko_floor", (-1.6, 2.0, 0.08), (1.3, 0.5, 0.16), M["darkwood"], None, 0.005)
    box("toko_post", (-0.93, 2.0, 1.2), (0.1, 0.1, 2.4), M["cedar"], None, 0.01)
    box("toko_beam", (-1.6, 1.78, 1.95), (1.3, 0.06, 0.1), M["cedar"], None, 0.005)
    scr = scroll(M, "scroll", (-1.6, 2.22, 1.2), 0)
    ik = vase(M, "ikebana", (-1.3, 2.05, 0.16), None, "ceramic", 0.28)
    for i in range(4):
        shoji(M, "shoji%d" % i, (2.24, -1.7 + i * 1.13, 0), 1.13, 2.0, math.pi / 2, None)
    light_area("moon_shoji", (2.9, 0, 1.2), 60, (4.0, 1.8), (0, 0, 0.6), (0.55, 0.65, 1.0))
    fus = []
    for i in range(2):
        fus.append(fusuma(M, "fusuma%d" % i, (0.2 + i * 0.9, 2.23, 0), 0.9, 1.9, 0))
    box("kamoi", (0.65, 2.2, 1.93), (1.9, 0.08, 0.06), M["cedar"], None, 0.004)
    box("kamoi_r", (2.2, 0, 1.93), (0.08, 4.5, 0.06), M["cedar"], None, 0.004)
    box("void", (0.65, 2.247, 0.95), (1.8, 0.004, 1.9), M["window_dark"], None, 0)
    tbl = low_table(M, "zataku", (0.1, 0.0, 0), 1.2, 0.8, 0.34, 0, None, "black_lacquer")
    for i, (x, y) in enumerate(((0.1, -0.75), (0.1, 0.75), (-0.8, 0.0))):
        cushion(M, "zabuton%d" % i, (x, y, 0.03), 0.05 * i, None, "fabric_red" if i != 1 else "fabric_blue", 0.55)
    cup(M, "yunomi", (0.3, 0.1, 0.34), None, "ceramic")
    teapot = kettle(M, "teapot", (-0.1, -0.05, 0.34), None, "black_lacquer")
    tansu(M, "tansu", (-2.0, -0.9, 0), 1.0, 0.45, 1.1, math.pi / 2)
    dl = doll(M, "doll", (-2.0, -0.8, 1.1), R(90), None, 1.2)
    lamp = pendant(M, "andon", (0.1, 0.0, 2.4), None, True, 14, "paper", 0.7)
    night_sky(0.01)
    camera((1.9, -2.0, 2.2), (-0.8, 1.0, 0.4), 14, 30)
    kit.CAM["exposure"] = 0.9
    slide = [c for c in fus[1].children if c.name.endswith("_slide")][0]
    a_variant(v, "fusuma_open", "OpenClose", transform(slide, loc=(-0.84, -0.035, 0)), descendants(fus[1]), "both",
              "The papered door to the back room slid open onto darkness.")
    a_variant(v, "doll_fallen", "Rotation", transform(dl, rot=(R(80), 0, 0)), descendants(dl), "both", "The doll on the chest has fallen over.")
    a_move(v, "doll_grown", dl, "hard", "The doll on the chest is larger.", scale=1.6)
    fig = figure(M, "sitting_figure", (-0.6, 1.4, 0.03), R(10), None, "sit", "fabric_grey", "pale", 1.6)
    a_extra(v, "sitting_figure", fig, "both", "Someone sits facing the alcove.", "Intruder")
    scr2 = scroll(M, "scroll2", (-1.6, 2.22, 1.2), 0)
    kit.swap_material(descendants(scr2), M["paper"], M["cloth_black"]).apply()
    face = sphere("scroll2_face", (-1.6, 2.2, 1.4), 0.09, M["pale"], scr2.parent, (1.0, 0.2, 1.3))
    face.parent = scr2; face.location = (0, -0.01, 0.2)
    a_replace(v, "scroll_face", scr, scr2, "hard", "The scroll in the alcove now shows a pale face.")
    a_disappear(v, "teapot", teapot, "normal", "The teapot on the low table is gone.")
    return v


def upstairs(M):
    v = View("Upstairs")
    room(M, 1.8, 7.0, 2.4, floor="boards", wall="plaster")
    doors = []
    for i, y in enumerate((-1.2, 1.3)):
        doors.append(door(M, "door%d" % i, (0.89, y, 0), 0.8, 2.0, -math.pi / 2, None, 0, "lightwood", 1))
    door(M, "door_end", (0.0, 3.49, 0), 0.8, 2.0, math.pi, None, 0, "lightwood")
    door(M, "door_left", (-0.89, 0.4, 0), 0.8, 2.0, math.pi / 2, None, 0, "lightwood", -1)
    window(M, "hall_window", (0.0, -3.49, 1.4), 0.8, 0.9, "y", None)
    box("rail", (-0.6, -2.2, 0.9), (0.04, 1.6, 0.04), M["darkwood"], None, 0.004)
    for i in range(8):
        box("baluster", (-0.6, -2.95 + i * 0.2, 0.45), (0.025, 0.025, 0.9), M["darkwood"], None, 0)
    box("stair_hole", (-0.3, -2.2, -0.02), (0.6, 1.6, 0.06), M["window_dark"], None, 0)
    basket = group("basket", (0.5, 2.6, 0))
    cyl("basket_b", (0, 0, 0.17), 0.22, 0.34, M["straw"], basket, 20, r2=0.18)
    blob("laundry", (0, 0, 0.34), 0.2, M["fabric_beige"], basket, (1, 1, 0.5), 9, 0.3)
    shelf(M, "hall_shelf", (-0.72, 2.2, 0), 0.6, 0.3, 0.9, math.pi / 2, None, "wood", 2, True, 4)
    bulb = pendant(M, "hall_bulb", (0.0, 1.0, 2.4), None, False, 20, "bare", 0.2)
    light_area("night_light", (-0.85, -0.6, 0.35), 1.5, (0.08, 0.08), (0, -0.6, 0.0), (1.0, 0.7, 0.4))
    box("night_light_glow", (-0.89, -0.6, 0.35), (0.02, 0.07, 0.07), M["bulb"], None, 0.003)
    light_area("moon_win", (0.0, -3.8, 1.5), 12, (0.8, 0.9), (0, 0, 0.4), (0.55, 0.65, 1.0))
    night_sky(0.01)
    camera((0.75, -3.2, 2.25), (-0.1, 2.5, 0.9), 14, 14)
    kit.CAM["exposure"] = 1.1
    hinge = [c for c in doors[1].children if c.name.endswith("_hinge")][0]
    a_variant(v, "door_ajar", "OpenClose", transform(hinge, rot=(0, 0, R(60))), descendants(doors[1]), "both", "A bedroom door stands ajar.")
    fig = figure(M, "end_figure", (0.0, 3.0, 0), R(0), None, "hang", "fabric_beige", "pale", 1.8)
    a_extra(v, "end_figure", fig, "both", "A too-tall figure stands at the end of the hall.", "Intruder")
    a_variant(v, "bulb_on", "Lights", combine(swap_material(descendants(bulb), M["bulb_off"], M["bulb"]),
                                              show([light_point("hall_bulb_on", (0.0, 1.0, 2.1), 25, (1.0, 0.8, 0.55), 0.05)])),
              descendants(bulb), "both", "The bare bulb in the hall came on.", full=True, display="Normal")
    # the light that comes on must be out of the plates
    ball = group("ball", (-0.3, 0.3, 0))
    sphere("ball_s", (0, 0, 0.11), 0.11, M["red_lacquer"], ball)
    a_extra(v, "ball", ball, "normal", "A red ball lies in the middle of the hall.")
    a_disappear(v, "basket", basket, "both", "The laundry basket at the end of the hall is gone.")
    walker = figure(M, "walker", (0.0, 2.8, 0), R(0), None, "stand", "cloth_black", "pale", 1.7)
    a_path(v, "walker", walker, [(0, 0, 0), (0.1, -1.6, 0), (-0.1, -3.2, 0)], "hard", "A figure walks down the hall towards the camera.")
    return v


def bedroom(M):
    v = View("Bedroom")
    room(M, 4.0, 3.8, 2.4, floor="boards", wall="wallpaper")
    box("rug", (-0.2, -0.3, 0.005), (1.6, 1.2, 0.012), M["fabric_blue"], None, 0.004)
    bed(M, "bed", (-1.45, 0.8, 0), 0)
    desk = table(M, "desk", (1.3, 1.55, 0), 1.1, 0.55, 0.72, 0, None, "lightwood")
    lampd = desk_lamp(M, "desk_lamp", (1.65, 1.6, 0.72), None, False)
    clutter(M, "desk", None, (0.9, 1.4, 1.4, 1.7, 0.72), 3, 5, ("book", "paper"))
    ch = chair(M, "desk_chair", (1.3, 0.95, 0), R(170), None, "lightwood", "fabric_blue")
    shelf(M, "toy_shelf", (1.85, -0.5, 0), 0.9, 0.32, 1.2, -math.pi / 2, None, "white_paint", 3, True, 9)
    wardrobe = group("wardrobe", (-1.75, -1.3, 0), math.pi / 2)
    box("ward_body", (0, 0, 1.0), (1.0, 0.6, 2.0), M["white_paint"], wardrobe, 0.01)
    hinge = group("ward_hinge", (0.5, -0.31, 0), 0, wardrobe)
    box("ward_door", (-0.25, 0, 1.0), (0.49, 0.02, 1.96), M["white_paint"], hinge, 0.006)
    box("ward_knob", (-0.45, -0.03, 1.0), (0.02, 0.03, 0.12), M["metal"], hinge, 0.004)
    box("ward_door2", (-0.25, -0.31, 1.0), (0.49, 0.02, 1.96), M["white_paint"], wardrobe, 0.006)
    box("ward_dark", (0.25, -0.28, 1.0), (0.48, 0.02, 1.9), M["cloth_black"], wardrobe, 0)
    window(M, "bwin", (0.3, 1.89, 1.4), 1.2, 1.1, "y", None, "fabric_beige", 0.3)
    bear = group("bear", (-1.3, 0.3, 0.62))
    sphere("bear_body", (0, 0, 0.1), 0.11, M["fabric_beige"], bear, (1, 0.8, 1.1))
    sphere("bear_head", (0, 0, 0.27), 0.08, M["fabric_beige"], bear)
    for s in (-1, 1): sphere("bear_ear", (s * 0.06, 0, 0.34), 0.03, M["fabric_beige"], bear)
    picture(M, "poster", (1.98, 0.6, 1.6), 0.6, 0.8, -math.pi / 2, None, "fabric_green")
    box("nightlight", (-0.7, 1.86, 0.35), (0.08, 0.02, 0.08), M["bulb"], None, 0.004)
    light_point("nightlight_l", (-0.7, 1.75, 0.35), 1.5, (1.0, 0.6, 0.35), 0.05)
    light_area("moon_in", (0.3, 2.4, 1.6), 20, (1.2, 1.1), (0.3, 0, 0), (0.55, 0.65, 1.0))
    night_sky(0.01)
    camera((1.75, -1.65, 2.25), (-0.8, 0.9, 0.5), 14, 30)
    kit.CAM["exposure"] = 0.9
    fig = figure(M, "window_figure", (0.3, 1.5, 0), R(180), None, "stand", "fabric_grey", "pale", 1.65)
    a_extra(v, "window_figure", fig, "both", "Someone stands at the window with their back to the room.", "Intruder")
    a_move(v, "desk_chair", ch, "both", "The desk chair moved beside the bed.", loc=(-1.6, -0.6, 0), rot=(0, 0, R(60)))
    a_move(v, "bear", bear, "both", "The teddy bear on the bed has grown.", scale=2.2)
    a_variant(v, "wardrobe_open", "OpenClose", transform(hinge, rot=(0, 0, R(100))), descendants(wardrobe), "both", "The wardrobe door is open.")
    a_variant(v, "desk_lamp_on", "Lights", show([light_spot("desk_lamp_on", (1.65, 1.56, 1.09), 12, (1.65, 1.3, 0.72), 100, 0.5)]),
              descendants(lampd), "normal", "The desk lamp came on by itself.", full=True, display="Normal")
    hand = group("bed_hand", (-0.9, 0.2, 0.0))
    cyl("bed_arm", (0, 0, 0.03), 0.035, 0.45, M["pale"], hand, 10, rot=(R(90), 0, R(-70)))
    sphere("bed_palm", (0.26, -0.08, 0.03), 0.05, M["pale"], hand, (1.3, 0.8, 0.5))
    kit.transform(hand, scale=1.3).apply()
    a_extra(v, "bed_hand", hand, "hard", "A pale arm reaches out from under the bed.")
    return v


def garden(M):
    v = View("Garden")
    box("ground", (0, 4, -0.05), (300, 300, 0.1), M["grass"], None, 0)
    box("gravel", (0, 2.5, 0.005), (6, 5, 0.02), M["gravel"], None, 0)
    for i, (x, y) in enumerate(((-1.0, 0.8), (-0.3, 1.6), (0.5, 2.4), (1.2, 3.2))):
        cyl("step_stone", (x, y, 0.03), 0.28, 0.08, M["stone"], None, 10, smooth=False, bevel=0.02)
    # the house's veranda along the bottom of the view
    box("veranda", (0, -0.9, 0.42), (8, 1.0, 0.08), M["veranda"], None, 0.01)
    for x in (-3.5, -1.5, 0.5, 2.5):
        box("ver_post", (x, -0.5, 0.2), (0.1, 0.1, 0.4), M["wood"], None, 0.005)
    box("house_wall", (0, -1.5, 1.6), (8, 0.2, 3.2), M["plaster"], None, 0)
    lant = stone_lantern(M, "lantern", (-1.8, 3.2, 0), None, False)
    t = tree(M, "maple", (2.5, 5.0, 0), 4.5, None, 3, "round")
    tree(M, "pine", (-3.0, 6.0, 0), 5.5, None, 5, "pine")
    for i, (x, y, r) in enumerate(((-3.2, 2.8, 0.6), (3.0, 2.2, 0.7), (-0.5, 5.5, 0.8), (1.0, 6.2, 0.6))):
        bush(M, "bush%d" % i, (x, y, 0), r, None, 10 + i)
    fence(M, "fence", (0, 7.5, 0), 10, 0, None, 1.8)
    block_wall(M, "side_wall", (-4.5, 3.5, 0), 8, math.pi / 2)
    pot_ = plant(M, "garden_pot", (1.6, 0.4, 0), None, 0.7, 8)
    bicycle(M, "old_bike", (3.3, 4.0, 0), R(80))
    lp = lamp_post(M, "street_glow", (-1.0, 10.0, 0), None, True, 40)
    light_area("porch", (0.0, -1.2, 2.6), 60, (0.4, 0.4), (0, 1.5, 0), (1.0, 0.75, 0.45))
    box("porch_lamp", (0.0, -1.35, 2.6), (0.15, 0.12, 0.2), M["lantern_paper"], None, 0.01)
    moon((0.3, 0.8, -0.55), 0.35)
    night_sky(0.2, (0.1, 0.13, 0.25))
    camera((2.8, -1.3, 3.0), (-0.8, 4.0, 0.5), 13, 90)
    kit.CAM["exposure"] = 0.8; kit.CAM["ir_exposure"] = 0.6
    a_weather(v, "rain", "rain", "both", "Rain falls in the garden.")
    a_weather(v, "mist", "mist", "hard", "A thick mist lies over the garden.")
    fig = figure(M, "tree_figure", (1.8, 4.6, 0), R(20), None, "stand", "cloth_black", "pale", 1.75)
    a_extra(v, "tree_figure", fig, "both", "Someone stands under the maple, watching the house.", "Intruder")
    a_disappear(v, "lantern", lant, "both", "The stone lantern is gone.")
    lit = stone_lantern(M, "lantern_lit", (-1.8, 3.2, 0), None, True)
    a_replace(v, "lantern_lit", lant, lit, "normal", "The stone lantern is lit.")
    a_move(v, "garden_pot", pot_, "both", "The potted plant moved onto the stepping stones.", loc=(-2.1, 1.2, 0))
    return v


def street(M):
    v = View("Street", True)
    box("road", (0, 6, -0.02), (40, 8, 0.04), M["asphalt"], None, 0)
    for i in range(8):
        box("line", (-14 + i * 4, 6.0, 0.002), (2.0, 0.12, 0.004), M["white_paint"], None, 0)
    box("gutter", (0, 1.9, 0.03), (40, 0.3, 0.06), M["concrete"], None, 0)
    box("drive", (0, -1.5, 0.0), (14, 7, 0.04), M["concrete"], None, 0)
    block_wall(M, "front_wall_l", (-4.5, 1.6, 0), 4.0, 0)
    block_wall(M, "front_wall_r", (5.5, 1.6, 0), 5.0, 0)
    box("house_front", (0, -4.8, 2.5), (14, 0.3, 5.0), M["plaster_w"], None, 0)
    # carport on the right, open towards the camera
    box("carport_roof", (4.6, -2.4, 2.6), (3.4, 4.2, 0.1), M["steel_dark"], None, 0.01)
    for x in (3.0, 6.2):
        for y in (-0.4, -4.4):
            cyl("carport_post", (x, y, 1.3), 0.05, 2.6, M["metal"], None, 12)
    car(M, "car", (4.6, -2.4, 0), math.pi / 2, None, "white_paint")
    bike = bicycle(M, "bike", (-2.6, -1.4, 0), R(10))
    mb = mailbox(M, "mailbox", (-1.6, 1.3, 0))
    lp = lamp_post(M, "lamp", (0.8, 2.3, 0), None, True, 90)
    vending_machine(M, "vend", (-6.0, 10.0, 0), math.pi)
    box("house_opp", (0, 12.5, 2.5), (30, 0.3, 5), M["plaster"], None, 0)
    for i in range(6):
        box("opp_window%d" % i, (-10 + i * 4, 12.33, 2.2), (1.4, 0.03, 1.0), M["lantern_paper"] if i == 2 else M["window_dark"], None, 0.003)
    block_wall(M, "opp_wall", (0, 10.0, 0), 30, 0, None, 1.5)
    tree(M, "opp_tree", (5.5, 11.0, 0), 5, None, 9)
    bin_ = group("trash", (-3.4, 0.9, 0))
    cyl("trash_b", (0, 0, 0.35), 0.25, 0.7, M["fabric_blue"], bin_, 20, r2=0.22)
    cyl("trash_lid", (0, 0, 0.72), 0.27, 0.05, M["fabric_blue"], bin_, 20)
    plant(M, "door_plant", (-1.0, -4.3, 0), None, 0.8, 12)
    moon((-0.4, -0.6, -0.6), 0.35)
    night_sky(0.2, (0.1, 0.13, 0.25))
    box("porch_lamp", (-2.0, -4.6, 2.4), (0.15, 0.12, 0.2), M["bulb"], None, 0.01)
    light_point("porch_l", (-2.0, -4.4, 2.4), 40, (1.0, 0.75, 0.45), 0.1)
    camera((-4.6, -4.3, 3.4), (1.0, 4.0, 0.4), 13, 400)
    kit.CAM["exposure"] = 0.9; kit.CAM["ir_exposure"] = 0.8
    a_weather(v, "snow", "snow", "both", "Snow is falling on the street.")
    fig = figure(M, "lamp_figure", (0.4, 3.2, 0), R(-10), None, "lean", "cloth_black", "pale", 1.75)
    a_extra(v, "lamp_figure", fig, "both", "A figure with its head bent stands under the street lamp.", "Intruder")
    lights = [o for o in descendants(lp) if o.type == "LIGHT"]
    a_variant(v, "lamp_off", "Lights", combine(light_energy(lights, 0.0), swap_material(descendants(lp), M["fluor"], M["bulb_off"])),
              descendants(lp), "both", "The street lamp went out.", full=True, display="Normal")
    a_disappear(v, "bike", bike, "both", "The bicycle by the house is gone.")
    a_move(v, "trash", bin_, "normal", "The rubbish bin moved into the middle of the road.", loc=(2.6, 4.0, 0))
    cone = group("cone", (-0.6, 4.4, 0))
    cyl("cone_c", (0, 0, 0.35), 0.16, 0.7, M["red_lacquer"], cone, 20, r2=0.02)
    box("cone_base", (0, 0, 0.02), (0.4, 0.4, 0.04), M["red_lacquer"], cone, 0.005)
    cyl("cone_band", (0, 0, 0.4), 0.115, 0.1, M["white_paint"], cone, 20, r2=0.09)
    kit.transform(cone, scale=1.3).apply()
    a_extra(v, "cone", cone, "normal", "A traffic cone stands in the road.")
    mb2 = group("mailbox_open", (-1.6, 1.3, 0))
    cyl("mb2_post", (0, 0, 0.5), 0.03, 1.0, M["steel_dark"], mb2, 10)
    box("mb2_box", (0, 0, 1.1), (0.35, 0.25, 0.3), M["red_lacquer"], mb2, 0.02)
    box("mb2_flap", (0, -0.2, 1.27), (0.35, 0.02, 0.2), M["red_lacquer"], mb2, 0.01, rot=(R(-60), 0, 0))
    box("mb2_letters", (0, -0.05, 1.27), (0.25, 0.18, 0.06), M["paper"], mb2, 0.005)
    a_replace(v, "mailbox_open", mb, mb2, "hard", "The mailbox lid is open with letters sticking out.")
    return v


BUILD = [entrance, living, kitchen, washitsu, upstairs, bedroom, garden, street]


def main():
    o = args()
    i = int(o.get("location", 0))
    reset(1000 + i)
    M = library()
    view = BUILD[i](M)
    run(view, Opts.out)


if __name__ == "__main__":
    main()
