"""Shared scenery kit: procedural materials, parametric props, the security camera and the layer renders.

Runs inside Blender (background mode). A property script builds one camera location with these helpers,
declares the anomaly material of that location and calls `run(view)`, which renders the two plates and every
layer and writes the location's partial manifest (stage.py merges them).
"""
import bpy, bmesh, json, math, os, random, sys, zlib
from mathutils import Vector, Euler, Matrix
from bpy_extras.object_utils import world_to_camera_view
import numpy as np
from PIL import Image, ImageFilter

W_FULL, H_FULL = 1920, 1080


# ---------------------------------------------------------------------------------------------------
# scene set-up
# ---------------------------------------------------------------------------------------------------
class Opts:
    samples = 96
    scale = 1.0
    out = "out"
    seed = 7
    only_plates = False


def args():
    argv = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
    o = {}
    i = 0
    while i < len(argv):
        if argv[i].startswith("--"):
            key = argv[i][2:]
            if i + 1 < len(argv) and not argv[i + 1].startswith("--"):
                o[key] = argv[i + 1]; i += 2
            else:
                o[key] = True; i += 1
        else:
            i += 1
    Opts.samples = int(o.get("samples", Opts.samples))
    Opts.scale = float(o.get("scale", Opts.scale))
    Opts.out = o.get("out", Opts.out)
    Opts.only_plates = bool(o.get("plates-only", False))
    return o


def reset(seed):
    bpy.ops.wm.read_factory_settings(use_empty=True)
    random.seed(seed)
    sc = bpy.context.scene
    sc.render.engine = "CYCLES"
    sc.cycles.device = "CPU"
    sc.cycles.samples = Opts.samples
    sc.cycles.use_denoising = False
    sc.cycles.use_adaptive_sampling = False       # crops must match the plate pixel for pixel
    sc.cycles.seed = Opts.seed
    sc.cycles.max_bounces = 4
    sc.cycles.diffuse_bounces = 2
    sc.cycles.glossy_bounces = 2
    sc.cycles.transmission_bounces = 4
    sc.cycles.transparent_max_bounces = 6
    sc.cycles.sample_clamp_indirect = 2.0
    sc.cycles.sample_clamp_direct = 12.0
    sc.cycles.blur_glossy = 1.0
    sc.render.resolution_x = int(W_FULL * Opts.scale)
    sc.render.resolution_y = int(H_FULL * Opts.scale)
    sc.render.resolution_percentage = 100
    sc.render.use_persistent_data = True
    sc.render.image_settings.file_format = "PNG"
    sc.render.image_settings.color_depth = "8"
    sc.view_settings.view_transform = "Filmic"
    sc.view_settings.look = "Medium High Contrast"
    world = bpy.data.worlds.new("night")
    world.use_nodes = True
    sc.world = world
    _ir_group()
    return sc


def night_sky(strength=0.02, color=(0.12, 0.16, 0.3)):
    w = bpy.context.scene.world
    bg = w.node_tree.nodes["Background"]
    bg.inputs["Color"].default_value = (*color, 1)
    mix = _ir_mix_value(w.node_tree, strength, 0.0)
    w.node_tree.links.new(mix, bg.inputs["Strength"])


# ---------------------------------------------------------------------------------------------------
# materials: one switch for every material turns the scene into its infrared look
# ---------------------------------------------------------------------------------------------------
def _ir_group():
    g = bpy.data.node_groups.new("IRSwitch", "ShaderNodeTree")
    g.outputs.new("NodeSocketFloat", "Fac")
    out = g.nodes.new("NodeGroupOutput")
    v = g.nodes.new("ShaderNodeValue"); v.name = "switch"; v.outputs[0].default_value = 0.0
    g.links.new(v.outputs[0], out.inputs[0])
    return g


def ir_switch(on):
    bpy.data.node_groups["IRSwitch"].nodes["switch"].outputs[0].default_value = 1.0 if on else 0.0


def _ir_fac(tree):
    n = tree.nodes.new("ShaderNodeGroup"); n.node_tree = bpy.data.node_groups["IRSwitch"]
    return n.outputs[0]


def _ir_mix_value(tree, normal, infrared):
    """A float socket that is `normal` in the normal view and `infrared` in the infrared view."""
    m = tree.nodes.new("ShaderNodeMapRange")
    tree.links.new(_ir_fac(tree), m.inputs["Value"])
    m.inputs["From Min"].default_value = 0; m.inputs["From Max"].default_value = 1
    m.inputs["To Min"].default_value = normal; m.inputs["To Max"].default_value = infrared
    return m.outputs["Result"]


MATS = {}


def _pattern(tree, kind, scale, coord="Object"):
    """Returns (fac, height) sockets of a procedural pattern."""
    n, l = tree.nodes, tree.links
    tc = n.new("ShaderNodeTexCoord").outputs[coord]
    if kind == "wood":
        mp = n.new("ShaderNodeMapping"); mp.inputs["Scale"].default_value = (3.0, 3.0, 0.4)
        l.new(tc, mp.inputs["Vector"])
        wv = n.new("ShaderNodeTexWave"); wv.wave_type = "BANDS"; wv.bands_direction = "X"
        wv.inputs["Scale"].default_value = scale; wv.inputs["Distortion"].default_value = 8
        wv.inputs["Detail"].default_value = 3; wv.inputs["Detail Scale"].default_value = 1.5
        l.new(mp.outputs["Vector"], wv.inputs["Vector"])
        nz = n.new("ShaderNodeTexNoise"); nz.inputs["Scale"].default_value = scale * 8
        l.new(tc, nz.inputs["Vector"])
        mx = n.new("ShaderNodeMixRGB"); mx.inputs["Fac"].default_value = 0.3
        l.new(wv.outputs["Fac"], mx.inputs[1]); l.new(nz.outputs["Fac"], mx.inputs[2])
        return mx.outputs[0], wv.outputs["Fac"]
    if kind == "boards":     # floor boards: bands with grain
        mp = n.new("ShaderNodeMapping"); mp.inputs["Scale"].default_value = (0.15, 1.0, 1.0)
        l.new(tc, mp.inputs["Vector"])
        br = n.new("ShaderNodeTexBrick"); br.inputs["Scale"].default_value = scale
        br.inputs["Mortar Size"].default_value = 0.006; br.offset = 0.37
        br.inputs["Color1"].default_value = (0.8, 0.8, 0.8, 1); br.inputs["Color2"].default_value = (0.55, 0.55, 0.55, 1)
        br.inputs["Mortar"].default_value = (0.1, 0.1, 0.1, 1)
        l.new(mp.outputs["Vector"], br.inputs["Vector"])
        wv = n.new("ShaderNodeTexWave"); wv.inputs["Scale"].default_value = scale * 1.7; wv.inputs["Distortion"].default_value = 10
        wv.bands_direction = "Y"
        l.new(tc, wv.inputs["Vector"])
        mx = n.new("ShaderNodeMixRGB"); mx.blend_type = "MULTIPLY"; mx.inputs["Fac"].default_value = 0.45
        l.new(br.outputs["Color"], mx.inputs[1]); l.new(wv.outputs["Color"], mx.inputs[2])
        bw = n.new("ShaderNodeRGBToBW"); l.new(mx.outputs[0], bw.inputs[0])
        return bw.outputs[0], br.outputs["Fac"]
    if kind == "tatami":
        wv = n.new("ShaderNodeTexWave"); wv.wave_type = "BANDS"; wv.bands_direction = "X"
        wv.inputs["Scale"].default_value = scale; wv.inputs["Distortion"].default_value = 0.3
        l.new(tc, wv.inputs["Vector"])
        nz = n.new("ShaderNodeTexNoise"); nz.inputs["Scale"].default_value = 9
        l.new(tc, nz.inputs["Vector"])
        mx = n.new("ShaderNodeMixRGB"); mx.inputs["Fac"].default_value = 0.35
        l.new(wv.outputs["Fac"], mx.inputs[1]); l.new(nz.outputs["Fac"], mx.inputs[2])
        return mx.outputs[0], wv.outputs["Fac"]
    if kind == "tiles":
        br = n.new("ShaderNodeTexBrick"); br.inputs["Scale"].default_value = scale; br.offset = 0.0
        br.inputs["Mortar Size"].default_value = 0.015; br.inputs["Brick Width"].default_value = 1.0
        br.inputs["Row Height"].default_value = 1.0
        br.inputs["Color1"].default_value = (0.8, 0.8, 0.8, 1); br.inputs["Color2"].default_value = (0.7, 0.7, 0.7, 1)
        br.inputs["Mortar"].default_value = (0.35, 0.35, 0.35, 1)
        l.new(tc, br.inputs["Vector"])
        bw = n.new("ShaderNodeRGBToBW"); l.new(br.outputs["Color"], bw.inputs[0])
        return bw.outputs[0], br.outputs["Fac"]
    if kind == "grid":       # paper screen lattice handled by geometry; paper gets fibres
        nz = n.new("ShaderNodeTexNoise"); nz.inputs["Scale"].default_value = scale; nz.inputs["Detail"].default_value = 8
        l.new(tc, nz.inputs["Vector"])
        return nz.outputs["Fac"], nz.outputs["Fac"]
    if kind == "stone":
        vo = n.new("ShaderNodeTexVoronoi"); vo.inputs["Scale"].default_value = scale
        l.new(tc, vo.inputs["Vector"])
        nz = n.new("ShaderNodeTexNoise"); nz.inputs["Scale"].default_value = scale * 6; nz.inputs["Detail"].default_value = 6
        l.new(tc, nz.inputs["Vector"])
        mx = n.new("ShaderNodeMixRGB"); mx.inputs["Fac"].default_value = 0.5
        l.new(vo.outputs["Distance"], mx.inputs[1]); l.new(nz.outputs["Fac"], mx.inputs[2])
        return mx.outputs[0], mx.outputs[0]
    if kind == "gravel":
        vo = n.new("ShaderNodeTexVoronoi"); vo.inputs["Scale"].default_value = scale
        l.new(tc, vo.inputs["Vector"])
        return vo.outputs["Color"], vo.outputs["Distance"]
    # plain noise (plaster, fabric, metal)
    nz = n.new("ShaderNodeTexNoise"); nz.inputs["Scale"].default_value = scale; nz.inputs["Detail"].default_value = 6
    l.new(tc, nz.inputs["Vector"])
    return nz.outputs["Fac"], nz.outputs["Fac"]


def mat(name, color, rough=0.7, kind="noise", scale=20.0, spread=0.25, bump=0.1, ir=1.0, metal=0.0,
        emit=0.0, emit_color=None, transmission=0.0, alpha=1.0, grime=0.35, coord="Object", spec=0.4):
    """A procedural material. `ir` is its infrared reflectance relative to its visible brightness
    (fabric and paper glow in infrared, paint stays mid); emission goes dark in the infrared view."""
    if name in MATS:
        return MATS[name]
    m = bpy.data.materials.new(name); m.use_nodes = True
    t = m.node_tree; n, l = t.nodes, t.links
    b = n["Principled BSDF"]
    fac, height = _pattern(t, kind, scale, coord)
    ramp = n.new("ShaderNodeValToRGB")
    c0 = tuple(max(0.0, c * (1 - spread)) for c in color); c1 = tuple(min(1.0, c * (1 + spread)) for c in color)
    ramp.color_ramp.elements[0].color = (*c0, 1); ramp.color_ramp.elements[1].color = (*c1, 1)
    l.new(fac, ramp.inputs["Fac"])
    col = ramp.outputs["Color"]
    if grime > 0:     # large-scale dirt so no surface is uniformly clean
        gz = n.new("ShaderNodeTexNoise"); gz.inputs["Scale"].default_value = 2.5; gz.inputs["Detail"].default_value = 4
        gr = n.new("ShaderNodeValToRGB")
        gr.color_ramp.elements[0].position = 0.35; gr.color_ramp.elements[1].position = 0.75
        gr.color_ramp.elements[0].color = (1 - grime, 1 - grime, 1 - grime * 0.9, 1); gr.color_ramp.elements[1].color = (1, 1, 1, 1)
        l.new(gz.outputs["Fac"], gr.inputs["Fac"])
        mu = n.new("ShaderNodeMixRGB"); mu.blend_type = "MULTIPLY"; mu.inputs["Fac"].default_value = 1.0
        l.new(col, mu.inputs[1]); l.new(gr.outputs["Color"], mu.inputs[2]); col = mu.outputs[0]
    # infrared: grey of the same pattern, scaled by the reflectance
    bw = n.new("ShaderNodeRGBToBW"); l.new(col, bw.inputs[0])
    g = n.new("ShaderNodeMath"); g.operation = "MULTIPLY"; g.use_clamp = True; g.inputs[1].default_value = ir
    l.new(bw.outputs[0], g.inputs[0])
    sw = n.new("ShaderNodeMixRGB"); l.new(_ir_fac(t), sw.inputs["Fac"])
    l.new(col, sw.inputs[1]); l.new(g.outputs[0], sw.inputs[2])
    l.new(sw.outputs[0], b.inputs["Base Color"])
    b.inputs["Roughness"].default_value = rough
    b.inputs["Metallic"].default_value = metal
    b.inputs["Specular"].default_value = spec
    if transmission:
        b.inputs["Transmission"].default_value = transmission
    if alpha < 1:
        b.inputs["Alpha"].default_value = alpha; m.blend_method = "BLEND"
    if bump:
        bp = n.new("ShaderNodeBump"); bp.inputs["Strength"].default_value = bump; bp.inputs["Distance"].default_value = 0.02
        l.new(height, bp.inputs["Height"]); l.new(bp.outputs["Normal"], b.inputs["Normal"])
    if emit:
        b.inputs["Emission"].default_value = (*(emit_color or color), 1)
        l.new(_ir_mix_value(t, emit, 0.0), b.inputs["Emission Strength"])
    MATS[name] = m
    return m


def screen_mat(name, color=(0.3, 0.5, 0.8), strength=1.5):
    """A glowing screen with a faint picture (a television or monitor left on)."""
    if name in MATS: return MATS[name]
    m = mat(name, (0.02, 0.02, 0.025), rough=0.15, kind="noise", scale=3, grime=0, ir=0.5, spec=0.6)
    t = m.node_tree; n, l = t.nodes, t.links
    b = n["Principled BSDF"]
    wv = n.new("ShaderNodeTexWave"); wv.inputs["Scale"].default_value = 1.2; wv.inputs["Distortion"].default_value = 4
    l.new(n.new("ShaderNodeTexCoord").outputs["Object"], wv.inputs["Vector"])
    r = n.new("ShaderNodeValToRGB"); r.color_ramp.elements[0].color = (color[0] * 0.3, color[1] * 0.3, color[2] * 0.3, 1)
    r.color_ramp.elements[1].color = (*color, 1)
    l.new(wv.outputs["Fac"], r.inputs["Fac"]); l.new(r.outputs["Color"], b.inputs["Emission"])
    l.new(_ir_mix_value(t, strength, 0.0), b.inputs["Emission Strength"])
    return m


def library():
    """The common materials, created once per scene."""
    MATS.clear()
    return {
        "plaster": mat("plaster", (0.55, 0.52, 0.46), 0.92, "noise", 30, 0.12, 0.08, ir=1.1),
        "plaster_w": mat("plaster_w", (0.62, 0.61, 0.58), 0.9, "noise", 35, 0.1, 0.06, ir=1.15),
        "earth_wall": mat("earth_wall", (0.45, 0.36, 0.25), 0.95, "noise", 60, 0.2, 0.25, ir=1.2),
        "wallpaper": mat("wallpaper", (0.5, 0.47, 0.4), 0.85, "tiles", 60, 0.05, 0.03, ir=1.1),
        "wood": mat("wood", (0.32, 0.2, 0.11), 0.5, "wood", 2.5, 0.35, 0.05, ir=1.3),
        "lightwood": mat("lightwood", (0.55, 0.4, 0.24), 0.55, "wood", 2.5, 0.3, 0.05, ir=1.2),
        "darkwood": mat("darkwood", (0.12, 0.07, 0.04), 0.45, "wood", 2.5, 0.4, 0.05, ir=1.6),
        "cedar": mat("cedar", (0.42, 0.28, 0.16), 0.6, "wood", 1.8, 0.35, 0.08, ir=1.3),
        "boards": mat("boards", (0.34, 0.22, 0.12), 0.4, "boards", 4, 0.35, 0.06, ir=1.3),
        "veranda": mat("veranda", (0.3, 0.22, 0.14), 0.55, "boards", 3, 0.4, 0.1, ir=1.2),
        "tatami": mat("tatami", (0.42, 0.4, 0.23), 0.8, "tatami", 90, 0.2, 0.15, ir=1.3),
        "tatami_edge": mat("tatami_edge", (0.06, 0.07, 0.05), 0.7, "noise", 80, 0.2, 0.05, ir=1.5),
        "paper": mat("paper", (0.78, 0.76, 0.7), 0.95, "grid", 120, 0.06, 0.02, ir=1.1, transmission=0.0),
        "fusuma": mat("fusuma", (0.62, 0.58, 0.48), 0.9, "noise", 14, 0.18, 0.03, ir=1.1),
        "stone": mat("stone", (0.33, 0.33, 0.31), 0.85, "stone", 6, 0.35, 0.3, ir=1.1),
        "concrete": mat("concrete", (0.38, 0.37, 0.35), 0.9, "noise", 18, 0.2, 0.15, ir=1.1),
        "asphalt": mat("asphalt", (0.1, 0.1, 0.1), 0.9, "gravel", 180, 0.35, 0.2, ir=1.4),
        "gravel": mat("gravel", (0.45, 0.44, 0.41), 0.95, "gravel", 90, 0.45, 0.5, ir=1.0),
        "soil": mat("soil", (0.16, 0.12, 0.08), 0.95, "noise", 12, 0.35, 0.3, ir=1.4),
        "grass": mat("grass", (0.08, 0.14, 0.05), 0.9, "noise", 40, 0.5, 0.3, ir=3.0),
        "leaves": mat("leaves", (0.05, 0.1, 0.04), 0.8, "noise", 18, 0.5, 0.4, ir=3.5),
        "bark": mat("bark", (0.14, 0.1, 0.07), 0.95, "noise", 25, 0.4, 0.6, ir=1.4),
        "metal": mat("metal", (0.5, 0.5, 0.52), 0.35, "noise", 40, 0.15, 0.02, metal=1.0, ir=0.9),
        "steel_dark": mat("steel_dark", (0.12, 0.12, 0.13), 0.4, "noise", 30, 0.2, 0.02, metal=0.8, ir=1.2),
        "rust": mat("rust", (0.3, 0.14, 0.06), 0.8, "noise", 40, 0.4, 0.3, ir=1.3),
        "white_paint": mat("white_paint", (0.7, 0.7, 0.68), 0.4, "noise", 20, 0.05, 0.01, ir=1.0),
        "cream": mat("cream", (0.68, 0.62, 0.5), 0.5, "noise", 20, 0.06, 0.01, ir=1.0),
        "plastic_dark": mat("plastic_dark", (0.05, 0.05, 0.05), 0.35, "noise", 20, 0.1, 0.01, ir=1.8),
        "fabric_red": mat("fabric_red", (0.32, 0.07, 0.06), 1.0, "noise", 90, 0.25, 0.2, ir=2.4),
        "fabric_blue": mat("fabric_blue", (0.08, 0.11, 0.22), 1.0, "noise", 90, 0.25, 0.2, ir=2.6),
        "fabric_beige": mat("fabric_beige", (0.5, 0.44, 0.34), 1.0, "noise", 90, 0.2, 0.2, ir=1.5),
        "fabric_green": mat("fabric_green", (0.12, 0.2, 0.12), 1.0, "noise", 90, 0.25, 0.2, ir=2.6),
        "fabric_grey": mat("fabric_grey", (0.25, 0.25, 0.26), 1.0, "noise", 90, 0.2, 0.2, ir=1.9),
        "futon": mat("futon", (0.6, 0.58, 0.55), 1.0, "noise", 50, 0.12, 0.15, ir=1.4),
        "cloth_black": mat("cloth_black", (0.025, 0.025, 0.028), 1.0, "noise", 70, 0.3, 0.2, ir=5.0),
        "skin": mat("skin", (0.55, 0.42, 0.35), 0.6, "noise", 40, 0.08, 0.05, ir=1.5, spec=0.3),
        "pale": mat("pale", (0.72, 0.71, 0.68), 0.55, "noise", 40, 0.05, 0.04, ir=1.3, spec=0.3),
        "hair": mat("hair", (0.015, 0.013, 0.012), 0.5, "noise", 120, 0.3, 0.3, ir=3.0),
        "glass": mat("glass", (0.8, 0.85, 0.9), 0.02, "noise", 5, 0.0, 0.0, transmission=1.0, grime=0, ir=0.3),
        "window_dark": mat("window_dark", (0.02, 0.025, 0.04), 0.05, "noise", 5, 0.0, 0.0, grime=0, ir=1.0, spec=0.8),
        "ceramic": mat("ceramic", (0.62, 0.6, 0.55), 0.2, "noise", 30, 0.05, 0.0, ir=1.0, spec=0.6),
        "ceramic_blue": mat("ceramic_blue", (0.1, 0.16, 0.3), 0.2, "noise", 30, 0.2, 0.0, ir=2.0, spec=0.6),
        "red_lacquer": mat("red_lacquer", (0.45, 0.07, 0.04), 0.35, "noise", 20, 0.12, 0.02, ir=1.8),
        "black_lacquer": mat("black_lacquer", (0.03, 0.025, 0.02), 0.25, "noise", 20, 0.2, 0.02, ir=2.0),
        "straw": mat("straw", (0.55, 0.47, 0.28), 0.9, "tatami", 140, 0.25, 0.3, ir=1.3),
        "rope_white": mat("rope_white", (0.75, 0.73, 0.68), 0.9, "noise", 80, 0.1, 0.1, ir=1.1),
        "cardboard": mat("cardboard", (0.42, 0.3, 0.18), 0.9, "noise", 40, 0.15, 0.05, ir=1.2),
        "book_a": mat("book_a", (0.3, 0.12, 0.08), 0.7, "noise", 60, 0.3, 0.02, ir=1.8),
        "book_b": mat("book_b", (0.1, 0.18, 0.25), 0.7, "noise", 60, 0.3, 0.02, ir=2.0),
        "book_c": mat("book_c", (0.5, 0.45, 0.3), 0.7, "noise", 60, 0.3, 0.02, ir=1.2),
        "lampshade": mat("lampshade", (0.85, 0.75, 0.55), 0.9, "grid", 80, 0.05, 0.0, ir=1.1, emit=2.5, emit_color=(1.0, 0.7, 0.4)),
        "lampshade_off": mat("lampshade_off", (0.7, 0.63, 0.48), 0.9, "grid", 80, 0.05, 0.0, ir=1.1),
        "bulb": mat("bulb", (1.0, 0.9, 0.7), 0.3, "noise", 5, 0.0, 0.0, grime=0, ir=1.0, emit=12.0, emit_color=(1.0, 0.8, 0.55)),
        "bulb_off": mat("bulb_off", (0.6, 0.58, 0.55), 0.3, "noise", 5, 0.0, 0.0, grime=0, ir=1.0),
        "fluor": mat("fluor", (0.9, 0.95, 1.0), 0.3, "noise", 5, 0.0, 0.0, grime=0, ir=1.0, emit=6.0, emit_color=(0.85, 0.92, 1.0)),
        "led_red": mat("led_red", (1.0, 0.05, 0.02), 0.3, "noise", 5, 0.0, 0.0, grime=0, ir=1.0, emit=8.0),
        "led_green": mat("led_green", (0.1, 1.0, 0.2), 0.3, "noise", 5, 0.0, 0.0, grime=0, ir=1.0, emit=6.0),
        "lantern_paper": mat("lantern_paper", (0.85, 0.35, 0.15), 0.9, "grid", 60, 0.1, 0.0, ir=1.3, emit=3.0, emit_color=(1.0, 0.45, 0.15)),
        "vend_panel": mat("vend_panel", (0.85, 0.9, 0.95), 0.3, "tiles", 6, 0.2, 0.0, grime=0, ir=1.0, emit=3.5, emit_color=(0.9, 0.95, 1.0)),
    }


# ---------------------------------------------------------------------------------------------------
# geometry
# ---------------------------------------------------------------------------------------------------
def _link(o, parent):
    bpy.context.scene.collection.objects.link(o)
    if parent is not None:
        o.parent = parent
    return o


def group(name, loc=(0, 0, 0), rz=0.0, parent=None, scale=1.0):
    e = bpy.data.objects.new(name, None)
    e.location = loc; e.rotation_euler = (0, 0, rz); e.scale = (scale, scale, scale)
    return _link(e, parent)


def _mesh_obj(name, bm, m, parent, loc, rot):
    me = bpy.data.meshes.new(name); bm.to_mesh(me); bm.free()
    o = bpy.data.objects.new(name, me)
    o.location = loc; o.rotation_euler = rot
    if m is not None: me.materials.append(m)
    return _link(o, parent)


def box(name, loc, size, m, parent=None, bevel=0.008, rot=(0, 0, 0)):
    bm = bmesh.new(); bmesh.ops.create_cube(bm, size=1.0)
    bmesh.ops.scale(bm, vec=Vector(size), verts=bm.verts)
    o = _mesh_obj(name, bm, m, parent, loc, rot)
    if bevel:
        b = o.modifiers.new("bevel", "BEVEL"); b.width = bevel; b.segments = 2; b.limit_method = "ANGLE"
    return o


def cyl(name, loc, r, depth, m, parent=None, verts=24, rot=(0, 0, 0), r2=None, bevel=0.0, smooth=True):
    bm = bmesh.new()
    bmesh.ops.create_cone(bm, cap_ends=True, segments=verts, radius1=r, radius2=r if r2 is None else r2, depth=depth)
    if smooth:
        for f in bm.faces: f.smooth = len(f.verts) == 4
    o = _mesh_obj(name, bm, m, parent, loc, rot)
    if bevel:
        b = o.modifiers.new("bevel", "BEVEL"); b.width = bevel; b.segments = 2; b.limit_method = "ANGLE"
    return o


def sphere(name, loc, r, m, parent=None, scale=(1, 1, 1), seg=24, rot=(0, 0, 0)):
    bm = bmesh.new(); bmesh.ops.create_uvsphere(bm, u_segments=seg, v_segments=seg // 2, radius=r)
    bmesh.ops.scale(bm, vec=Vector(scale), verts=bm.verts)
    for f in bm.faces: f.smooth = True
    return _mesh_obj(name, bm, m, parent, loc, rot)


def blob(name, loc, r, m, parent=None, scale=(1, 1, 1), seed=0, rough=0.25, seg=16):
    """A lumpy sphere: bushes, foliage, rocks, bundles of cloth."""
    bm = bmesh.new(); bmesh.ops.create_icosphere(bm, subdivisions=3, radius=r)
    rnd = random.Random(seed)
    ph = [rnd.uniform(0, 6.28) for _ in range(6)]
    for v in bm.verts:
        p = v.co.normalized()
        k = 1 + rough * (math.sin(3 * p.x + ph[0]) * math.sin(3 * p.y + ph[1]) + 0.5 * math.sin(7 * p.z + ph[2]) * math.sin(5 * p.x + ph[3]))
        v.co = Vector((v.co.x * scale[0], v.co.y * scale[1], v.co.z * scale[2])) * k
    for f in bm.faces: f.smooth = True
    return _mesh_obj(name, bm, m, parent, loc, (0, 0, 0))


def plane(name, loc, size, m, parent=None, rot=(0, 0, 0)):
    bm = bmesh.new(); bmesh.ops.create_grid(bm, x_segments=1, y_segments=1, size=0.5)
    bmesh.ops.scale(bm, vec=Vector((size[0], size[1], 1)), verts=bm.verts)
    return _mesh_obj(name, bm, m, parent, loc, rot)


def torus(name, loc, R, r, m, parent=None, rot=(0, 0, 0)):
    bpy.ops.mesh.primitive_torus_add(major_radius=R, minor_radius=r, location=loc, rotation=rot)
    o = bpy.context.object; o.name = name; o.data.materials.append(m)
    for p in o.data.polygons: p.use_smooth = True
    if parent is not None: o.parent = parent
    return o


def light_point(name, loc, energy, color=(1.0, 0.72, 0.45), radius=0.05, parent=None):
    d = bpy.data.lights.new(name, "POINT"); d.energy = energy; d.color = color; d.shadow_soft_size = radius
    o = bpy.data.objects.new(name, d); o.location = loc
    return _link(o, parent)


def light_spot(name, loc, energy, target, angle=70, blend=0.5, color=(1.0, 0.75, 0.5), radius=0.05, parent=None):
    d = bpy.data.lights.new(name, "SPOT"); d.energy = energy; d.color = color; d.shadow_soft_size = radius
    d.spot_size = math.radians(angle); d.spot_blend = blend
    o = bpy.data.objects.new(name, d); o.location = loc
    o.rotation_euler = (Vector(target) - Vector(loc)).to_track_quat("-Z", "Y").to_euler()
    return _link(o, parent)


def light_area(name, loc, energy, size, target, color=(0.55, 0.65, 1.0), parent=None):
    d = bpy.data.lights.new(name, "AREA"); d.energy = energy; d.color = color; d.shape = "RECTANGLE"
    d.size, d.size_y = size
    o = bpy.data.objects.new(name, d); o.location = loc
    o.rotation_euler = (Vector(target) - Vector(loc)).to_track_quat("-Z", "Y").to_euler()
    return _link(o, parent)


def moon(direction=(0.4, 0.6, -0.5), strength=0.06, color=(0.55, 0.65, 1.0)):
    d = bpy.data.lights.new("moon", "SUN"); d.energy = strength; d.color = color; d.angle = math.radians(1.5)
    o = bpy.data.objects.new("moon", d)
    o.rotation_euler = Vector(direction).to_track_quat("-Z", "Y").to_euler()
    return _link(o, None)


# ---------------------------------------------------------------------------------------------------
# the camera and its infrared illuminator
# ---------------------------------------------------------------------------------------------------
CAM = {}


def camera(loc, target, lens=13.0, ir_energy=60.0, ir_angle=120):
    d = bpy.data.cameras.new("cctv"); d.lens = lens; d.sensor_width = 32; d.sensor_fit = "HORIZONTAL"
    d.clip_start = 0.05; d.clip_end = 200
    c = bpy.data.objects.new("cctv", d); c.location = loc
    c.rotation_euler = (Vector(target) - Vector(loc)).to_track_quat("-Z", "Y").to_euler()
    _link(c, None); bpy.context.scene.camera = c
    CAM["cam"] = c
    ld = bpy.data.lights.new("ir_light", "SPOT"); ld.energy = ir_energy; ld.color = (1, 1, 1)
    ld.spot_size = math.radians(ir_angle); ld.spot_blend = 0.8; ld.shadow_soft_size = 0.12
    l = bpy.data.objects.new("ir_light", ld); l.location = Vector(loc) + (Vector(target) - Vector(loc)).normalized() * 0.1
    l.rotation_euler = c.rotation_euler; _link(l, None); l.hide_render = True
    CAM["ir"] = l
    return c


def set_mode(ir):
    sc = bpy.context.scene
    CAM["ir_on"] = ir
    sc.cycles.samples = max(8, Opts.samples // 2) if ir else Opts.samples
    ir_switch(ir)
    for o in sc.objects:
        if o.type == "LIGHT":
            if o.name == "ir_light": o.hide_render = not ir
            else:
                if "_ir_hidden" not in o: o["_ir_hidden"] = 0
                if ir:
                    o["_was"] = o.hide_render; o.hide_render = True
                elif "_was" in o:
                    o.hide_render = o["_was"]; del o["_was"]
    if ir:
        sc.view_settings.view_transform = "Standard"; sc.view_settings.look = "None"
        sc.view_settings.exposure = CAM.get("ir_exposure", 1.0); sc.view_settings.gamma = 1.0
    else:
        sc.view_settings.view_transform = "Filmic"; sc.view_settings.look = "Medium High Contrast"
        sc.view_settings.exposure = CAM.get("exposure", 0.0)


# ---------------------------------------------------------------------------------------------------
# props
# ---------------------------------------------------------------------------------------------------
def room(M, w, d, h, floor="tatami", wall="plaster", ceiling="plaster_w", skirting="darkwood", open_sides=()):
    """A room from x -w/2..w/2, y -d/2..d/2, z 0..h. Walls are thick slabs so light cannot leak."""
    g = group("room")
    light_area("fill", (0, 0, h - 0.05), 1.6 * w * d, (w * 0.8, d * 0.8), (0, 0, 0), (0.6, 0.66, 0.85))
    if floor == "tatami":
        box("floor_base", (0, 0, -0.05), (w + 0.4, d + 0.4, 0.1), M["darkwood"], g, 0)
        tatami_floor(M, w, d, g)
    else:
        box("floor", (0, 0, -0.05), (w + 0.4, d + 0.4, 0.1), M[floor], g, 0)
    box("ceiling", (0, 0, h + 0.05), (w + 0.4, d + 0.4, 0.1), M[ceiling], g, 0)
    sides = {"back": ((0, d / 2 + 0.1, h / 2), (w + 0.4, 0.2, h)), "front": ((0, -d / 2 - 0.1, h / 2), (w + 0.4, 0.2, h)),
             "left": ((-w / 2 - 0.1, 0, h / 2), (0.2, d + 0.4, h)), "right": ((w / 2 + 0.1, 0, h / 2), (0.2, d + 0.4, h))}
    for k, (loc, size) in sides.items():
        if k in open_sides: continue
        box("wall_" + k, loc, size, M[wall], g, 0)
    if skirting:
        for k, (loc, size) in sides.items():
            if k in open_sides: continue
            sx = size[0] if size[0] > 1 else 0.02; sy = size[1] if size[1] > 1 else 0.02
            off = {"back": (0, -0.11, 0), "front": (0, 0.11, 0), "left": (0.11, 0, 0), "right": (-0.11, 0, 0)}[k]
            box("skirt_" + k, (loc[0] + off[0], loc[1] + off[1], 0.04), (sx - 0.4 if sx > 1 else sx, sy - 0.4 if sy > 1 else sy, 0.08), M[skirting], g, 0.003)
    return g


def tatami_floor(M, w, d, parent):
    """Mats laid in the usual half-offset pattern with dark cloth edges."""
    mw, md = 0.9, 1.8
    y = -d / 2; row = 0
    while y < d / 2 - 0.01:
        x = -w / 2 + (mw / 2 if row % 2 else 0)
        x = -w / 2
        while x < w / 2 - 0.01:
            rw = min(md if row % 2 == 0 else mw, w / 2 - x); rd = min(mw if row % 2 == 0 else md, d / 2 - y)
            box("tatami", (x + rw / 2, y + rd / 2, 0.015), (rw - 0.006, rd - 0.006, 0.03), M["tatami"], parent, 0.004)
            box("tatami_hem", (x + rw / 2, y + 0.012, 0.016), (rw - 0.01, 0.025, 0.031), M["tatami_edge"], parent, 0)
            box("tatami_hem", (x + rw / 2, y + rd - 0.012, 0.016), (rw - 0.01, 0.025, 0.031), M["tatami_edge"], parent, 0)
            x += rw
        y += mw if row % 2 == 0 else md
        row += 1


def window(M, name, loc, width, height, axis="y", parent=None, curtain=None, open_curtain=0.35, frame="wood", sky=True):
    """A window in a wall (facing along +axis into the room). Glass with a dark night beyond, and a frame."""
    g = group(name, loc, 0 if axis == "y" else math.pi / 2, parent)
    fm = M[frame]
    box(name + "_sill", (0, -0.06, -height / 2 - 0.03), (width + 0.12, 0.16, 0.04), fm, g)
    box(name + "_top", (0, -0.02, height / 2 + 0.03), (width + 0.12, 0.08, 0.06), fm, g)
    for s in (-1, 1):
        box(name + "_side", (s * (width / 2 + 0.03), -0.02, 0), (0.06, 0.08, height + 0.12), fm, g)
    box(name + "_mullion", (0, -0.02, 0), (0.04, 0.06, height), fm, g)
    box(name + "_glass", (0, 0.0, 0), (width, 0.01, height), M["window_dark"], g, 0)
    if curtain:
        cw = width / 2 * (1 - open_curtain) + 0.15
        for s in (-1, 1):
            c = curtain_panel(M, name + "_curtain", (s * (width / 2 + 0.15 - cw / 2), -0.16, -0.05), cw, height + 0.35, curtain, g)
        box(name + "_rail", (0, -0.16, height / 2 + 0.16), (width + 0.5, 0.03, 0.03), M["metal"], g)
    return g


def curtain_panel(M, name, loc, w, h, m, parent, folds=None):
    """A pleated curtain made of a wavy strip."""
    bm = bmesh.new()
    n = folds or max(6, int(w * 14))
    pts = []
    for i in range(n * 2 + 1):
        x = -w / 2 + w * i / (n * 2)
        yv = 0.035 * math.sin(i * math.pi / 2)
        pts.append((x, yv))
    vs_top = [bm.verts.new((x, y, h / 2)) for x, y in pts]
    vs_bot = [bm.verts.new((x, y, -h / 2)) for x, y in pts]
    for i in range(len(pts) - 1):
        f = bm.faces.new((vs_bot[i], vs_bot[i + 1], vs_top[i + 1], vs_top[i])); f.smooth = True
    o = _mesh_obj(name, bm, M[m] if isinstance(m, str) else m, parent, loc, (0, 0, 0))
    s = o.modifiers.new("solid", "SOLIDIFY"); s.thickness = 0.01
    return o


def shoji(M, name, loc, w, h, rz=0.0, parent=None, rows=6, cols=3, open_=0.0):
    """A paper sliding screen; `open_` slides it along its width (0 closed, 1 fully open)."""
    g = group(name, loc, rz, parent)
    inner = group(name + "_slide", (-open_ * w * 0.95, 0, 0), 0, g)
    fw = M["lightwood"]
    box(name + "_frame_t", (0, 0, h - 0.02), (w, 0.035, 0.04), fw, inner, 0.003)
    box(name + "_frame_b", (0, 0, 0.04), (w, 0.035, 0.08), fw, inner, 0.003)
    for s in (-1, 1):
        box(name + "_frame_s", (s * (w / 2 - 0.02), 0, h / 2), (0.04, 0.035, h), fw, inner, 0.003)
    for i in range(1, cols):
        box(name + "_kumiko_v", (-w / 2 + w * i / cols, 0, h / 2), (0.012, 0.02, h - 0.1), fw, inner, 0)
    for j in range(1, rows):
        box(name + "_kumiko_h", (0, 0, 0.08 + (h - 0.1) * j / rows), (w - 0.06, 0.02, 0.012), fw, inner, 0)
    box(name + "_paper", (0, 0.004, h / 2), (w - 0.06, 0.002, h - 0.1), M["paper"], inner, 0)
    # darkness behind the opening, hidden inside the closed panel
    box(name + "_void", (0, 0.008, h / 2), (w - 0.02, 0.002, h - 0.02), M["window_dark"], g, 0)
    return g


def fusuma(M, name, loc, w, h, rz=0.0, parent=None, open_=0.0, m="fusuma"):
    g = group(name, loc, rz, parent)
    inner = group(name + "_slide", (-open_ * w * 0.95, 0, 0), 0, g)
    box(name + "_panel", (0, 0, h / 2), (w - 0.04, 0.025, h - 0.04), M[m], inner, 0.004)
    for s in (-1, 1):
        box(name + "_edge", (s * (w / 2 - 0.01), 0, h / 2), (0.02, 0.03, h), M["black_lacquer"], inner, 0.002)
    box(name + "_edge_t", (0, 0, h - 0.01), (w, 0.03, 0.02), M["black_lacquer"], inner, 0.002)
    cyl(name + "_pull", (w / 2 - 0.12, -0.015, h * 0.45), 0.025, 0.005, M["metal"], inner, rot=(math.pi / 2, 0, 0))
    box(name + "_void", (0, 0.006, h / 2), (w - 0.02, 0.002, h - 0.02), M["window_dark"], g, 0)
    return g


def door(M, name, loc, w=0.8, h=2.0, rz=0.0, parent=None, angle=0.0, m="wood", hinge=-1, frame=True):
    """A hinged door in a frame; `angle` opens it (degrees) into the room (-y side)."""
    g = group(name, loc, rz, parent)
    if frame:
        for s in (-1, 1):
            box(name + "_jamb", (s * (w / 2 + 0.04), 0, h / 2 + 0.02), (0.08, 0.14, h + 0.04), M["wood"], g)
        box(name + "_head", (0, 0, h + 0.06), (w + 0.16, 0.14, 0.08), M["wood"], g)
        box(name + "_void", (0, 0.0, h / 2), (w, 0.005, h), M["window_dark"], g, 0)
    hg = group(name + "_hinge", (hinge * w / 2, 0, 0), math.radians(-angle * hinge), g)
    leaf = box(name + "_leaf", (-hinge * w / 2, 0, h / 2), (w - 0.01, 0.04, h - 0.01), M[m], hg, 0.006)
    for z in (0.45, 1.3):
        box(name + "_panel", (-hinge * w / 2, -0.022, z * h / 2 + 0.05), (w - 0.22, 0.008, h * 0.36), M[m], hg, 0.004)
    cyl(name + "_knob", (-hinge * (w - 0.08), -0.05, h * 0.47), 0.028, 0.06, M["metal"], hg, rot=(math.pi / 2, 0, 0))
    return g


def table(M, name, loc, w=1.4, d=0.8, h=0.72, rz=0.0, parent=None, m="darkwood"):
    g = group(name, loc, rz, parent)
    box(name + "_top", (0, 0, h - 0.025), (w, d, 0.05), M[m], g, 0.01)
    box(name + "_apron", (0, 0, h - 0.09), (w - 0.12, d - 0.12, 0.08), M[m], g, 0.004)
    for sx in (-1, 1):
        for sy in (-1, 1):
            box(name + "_leg", (sx * (w / 2 - 0.06), sy * (d / 2 - 0.06), (h - 0.05) / 2), (0.05, 0.05, h - 0.05), M[m], g, 0.006)
    return g


def low_table(M, name, loc, w=1.2, d=0.75, h=0.35, rz=0.0, parent=None, m="darkwood"):
    return table(M, name, loc, w, d, h, rz, parent, m)


def chair(M, name, loc, rz=0.0, parent=None, m="wood", cushion="fabric_beige"):
    g = group(name, loc, rz, parent)
    box(name + "_seat", (0, 0, 0.45), (0.44, 0.44, 0.04), M[m], g, 0.008)
    if cushion: box(name + "_cush", (0, -0.01, 0.485), (0.4, 0.38, 0.035), M[cushion], g, 0.015)
    for sx in (-1, 1):
        for sy in (-1, 1):
            box(name + "_leg", (sx * 0.19, sy * 0.19, 0.215), (0.035, 0.035, 0.43), M[m], g, 0.004)
    for sx in (-1, 1):
        box(name + "_post", (sx * 0.19, 0.2, 0.72), (0.035, 0.03, 0.54), M[m], g, 0.004)
    for z in (0.62, 0.8, 0.95):
        box(name + "_rail", (0, 0.2, z), (0.38, 0.025, 0.05 if z < 0.9 else 0.07), M[m], g, 0.004)
    return g


def sofa(M, name, loc, w=1.9, rz=0.0, parent=None, m="fabric_grey"):
    g = group(name, loc, rz, parent)
    fm = M[m]
    box(name + "_base", (0, 0, 0.22), (w, 0.85, 0.26), fm, g, 0.04)
    n = 2 if w < 1.6 else 3
    cw = (w - 0.36) / n
    for i in range(n):
        box(name + "_seat", (-w / 2 + 0.18 + cw * (i + 0.5), -0.05, 0.42), (cw - 0.02, 0.68, 0.15), fm, g, 0.05)
        box(name + "_back", (-w / 2 + 0.18 + cw * (i + 0.5), 0.3, 0.68), (cw - 0.03, 0.2, 0.45), fm, g, 0.06)
    for s in (-1, 1):
        box(name + "_arm", (s * (w / 2 - 0.09), 0, 0.45), (0.18, 0.85, 0.38), fm, g, 0.05)
    for sx in (-1, 1):
        for sy in (-1, 1):
            cyl(name + "_foot", (sx * (w / 2 - 0.08), sy * 0.35, 0.04), 0.025, 0.08, M["darkwood"], g, 12)
    return g


def cushion(M, name, loc, rz=0.0, parent=None, m="fabric_red", s=0.55):
    g = group(name, loc, rz, parent)
    box(name + "_c", (0, 0, 0.04), (s, s, 0.08), M[m], g, 0.03)
    return g


def shelf(M, name, loc, w=0.9, d=0.32, h=1.8, rz=0.0, parent=None, m="wood", rows=5, books=True, seed=1):
    g = group(name, loc, rz, parent)
    rnd = random.Random(seed)
    fm = M[m]
    for s in (-1, 1):
        box(name + "_side", (s * (w / 2 - 0.01), 0, h / 2), (0.02, d, h), fm, g, 0.003)
    box(name + "_backp", (0, d / 2 - 0.005, h / 2), (w, 0.01, h), fm, g, 0)
    for i in range(rows + 1):
        z = 0.04 + (h - 0.06) * i / rows
        box(name + "_board", (0, 0, z), (w - 0.02, d, 0.02), fm, g, 0.002)
    if books:
        for i in range(rows):
            z0 = 0.05 + (h - 0.06) * i / rows
            x = -w / 2 + 0.03
            while x < w / 2 - 0.08:
                if rnd.random() < 0.18:
                    x += rnd.uniform(0.05, 0.15); continue
                bw = rnd.uniform(0.02, 0.05); bh = rnd.uniform(0.6, 0.9) * (h - 0.06) / rows
                bm_ = M[rnd.choice(["book_a", "book_b", "book_c", "fabric_beige", "darkwood"])]
                tilt = rnd.uniform(-0.08, 0.08) if rnd.random() < 0.2 else 0
                box(name + "_book", (x + bw / 2, rnd.uniform(-0.02, 0.02), z0 + bh / 2), (bw, d * rnd.uniform(0.6, 0.85), bh), bm_, g, 0.002, rot=(0, tilt, 0))
                x += bw + 0.003
    return g


def cabinet(M, name, loc, w=0.9, d=0.45, h=0.85, rz=0.0, parent=None, m="wood", drawers=3):
    g = group(name, loc, rz, parent)
    box(name + "_body", (0, 0, h / 2), (w, d, h), M[m], g, 0.01)
    for i in range(drawers):
        z = 0.08 + (h - 0.12) * (i + 0.5) / drawers
        box(name + "_drawer", (0, -d / 2 - 0.008, z), (w - 0.06, 0.02, (h - 0.12) / drawers - 0.02), M[m], g, 0.004)
        box(name + "_handle", (0, -d / 2 - 0.025, z), (0.12, 0.02, 0.015), M["metal"], g, 0.003)
    return g


def tansu(M, name, loc, w=1.0, d=0.45, h=1.1, rz=0.0, parent=None):
    g = cabinet(M, name, loc, w, d, h, rz, parent, "cedar", 4)
    for i in range(4):
        z = 0.08 + (h - 0.12) * (i + 0.5) / 4
        for s in (-1, 1):
            box(name + "_iron", (s * (w / 2 - 0.06), -d / 2 - 0.02, z), (0.05, 0.01, 0.07), M["steel_dark"], g, 0.002)
    return g


def tv(M, name, loc, rz=0.0, parent=None, on=True, size=0.9):
    g = group(name, loc, rz, parent)
    cabinet(M, name + "_stand", (0, 0, 0), 1.4, 0.42, 0.45, 0, g, "darkwood", 1)
    h = size * 9 / 16
    box(name + "_bezel", (0, 0.05, 0.48 + 0.05 + h / 2), (size, 0.05, h), M["plastic_dark"], g, 0.006)
    box(name + "_screen", (0, 0.02, 0.48 + 0.05 + h / 2), (size - 0.03, 0.005, h - 0.03), screen_mat("tv_on") if on else M["window_dark"], g, 0)
    box(name + "_foot", (0, 0.05, 0.49), (0.3, 0.18, 0.02), M["plastic_dark"], g, 0.004)
    return g


def fridge(M, name, loc, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    box(name + "_body", (0, 0, 0.85), (0.65, 0.65, 1.7), M["white_paint"], g, 0.03)
    box(name + "_seam", (0, -0.33, 1.15), (0.62, 0.01, 0.01), M["plastic_dark"], g, 0)
    for z in (1.4, 0.75):
        box(name + "_grip", (0.25, -0.345, z), (0.03, 0.03, 0.3), M["metal"], g, 0.005)
    for i, z in enumerate((1.55, 1.5)):
        box(name + "_magnet", (-0.15 + i * 0.18, -0.33, z), (0.06, 0.01, 0.06), M["fabric_red" if i else "book_b"], g, 0.003)
    box(name + "_note", (-0.05, -0.331, 1.35), (0.15, 0.002, 0.2), M["paper"], g, 0)
    return g


def counter(M, name, loc, w=2.4, rz=0.0, parent=None, sink=True, stove=True):
    g = group(name, loc, rz, parent)
    box(name + "_base", (0, 0, 0.42), (w, 0.6, 0.84), M["cream"], g, 0.008)
    box(name + "_top", (0, -0.01, 0.865), (w + 0.02, 0.64, 0.04), M["metal"], g, 0.004)
    n = int(w / 0.6)
    for i in range(n):
        box(name + "_door", (-w / 2 + 0.3 + i * w / n, -0.305, 0.42), (w / n - 0.02, 0.02, 0.7), M["cream"], g, 0.004)
        box(name + "_knob", (-w / 2 + 0.3 + i * w / n + 0.2, -0.32, 0.7), (0.08, 0.02, 0.015), M["metal"], g, 0.003)
    if sink:
        box(name + "_sink", (-w / 4, 0, 0.86), (0.6, 0.42, 0.03), M["steel_dark"], g, 0.01)
        cyl(name + "_tap", (-w / 4, 0.24, 0.98), 0.015, 0.25, M["metal"], g, 12)
        box(name + "_spout", (-w / 4, 0.16, 1.1), (0.02, 0.18, 0.02), M["metal"], g, 0.005)
    if stove:
        for dx in (-0.15, 0.15):
            torus(name + "_burner", (w / 4 + dx, 0, 0.89), 0.08, 0.012, M["steel_dark"], g)
    box(name + "_wallcab", (0, 0.12, 1.85), (w, 0.36, 0.6), M["cream"], g, 0.008)
    for i in range(n):
        box(name + "_wdoor", (-w / 2 + 0.3 + i * w / n, -0.07, 1.85), (w / n - 0.02, 0.02, 0.56), M["cream"], g, 0.004)
    return g


def kettle(M, name, loc, parent=None, m="metal"):
    g = group(name, loc, 0, parent)
    cyl(name + "_body", (0, 0, 0.09), 0.1, 0.17, M[m], g, 24, r2=0.07)
    cyl(name + "_lid", (0, 0, 0.185), 0.05, 0.02, M[m], g, 16)
    box(name + "_spout", (0.12, 0, 0.12), (0.1, 0.025, 0.025), M[m], g, 0.005, rot=(0, -0.6, 0))
    torus(name + "_handle", (0, 0, 0.2), 0.07, 0.008, M["plastic_dark"], g, rot=(math.pi / 2, 0, 0))
    return g


def pot(M, name, loc, parent=None, r=0.13):
    g = group(name, loc, 0, parent)
    cyl(name + "_body", (0, 0, r * 0.55), r, r * 1.1, M["steel_dark"], g, 24)
    cyl(name + "_lid", (0, 0, r * 1.13), r * 1.02, 0.02, M["metal"], g, 24, r2=r * 0.5)
    for s in (-1, 1):
        box(name + "_ear", (s * (r + 0.02), 0, r * 0.9), (0.05, 0.03, 0.015), M["plastic_dark"], g, 0.004)
    return g


def cup(M, name, loc, parent=None, m="ceramic"):
    g = group(name, loc, 0, parent)
    cyl(name + "_c", (0, 0, 0.045), 0.04, 0.09, M[m], g, 16, r2=0.035)
    return g


def bottle(M, name, loc, parent=None, m="glass", h=0.3):
    g = group(name, loc, 0, parent)
    cyl(name + "_b", (0, 0, h * 0.35), 0.04, h * 0.7, M[m], g, 16)
    cyl(name + "_n", (0, 0, h * 0.82), 0.015, h * 0.3, M[m], g, 12, r2=0.012)
    return g


def vase(M, name, loc, parent=None, m="ceramic_blue", h=0.35, flowers=True):
    g = group(name, loc, 0, parent)
    bm = bmesh.new()
    prof = [(0.0, 0.0), (0.06, 0.0), (0.09, h * 0.3), (0.07, h * 0.7), (0.035, h * 0.9), (0.045, h)]
    rings = []
    for r, z in prof:
        ring = [bm.verts.new((r * math.cos(a * 2 * math.pi / 20), r * math.sin(a * 2 * math.pi / 20), z)) for a in range(20)]
        rings.append(ring)
    for a in range(len(rings) - 1):
        for i in range(20):
            f = bm.faces.new((rings[a][i], rings[a][(i + 1) % 20], rings[a + 1][(i + 1) % 20], rings[a + 1][i])); f.smooth = True
    _mesh_obj(name + "_v", bm, M[m], g, (0, 0, 0), (0, 0, 0))
    if flowers:
        rnd = random.Random(zlib.crc32(name.encode()))
        for i in range(5):
            a = rnd.uniform(-0.35, 0.35); b = rnd.uniform(-0.35, 0.35)
            tip = Vector((0, 0, 0.15)); tip.rotate(Euler((a, b, 0)))
            st = cyl(name + "_stem", (tip.x, tip.y, h + tip.z), 0.004, 0.3, M["leaves"], g, 6, rot=(a, b, 0))
            sphere(name + "_bloom", (tip.x * 2, tip.y * 2, h + tip.z * 2), 0.03, M["fabric_red" if i % 2 else "paper"], g)
    return g


def floor_lamp(M, name, loc, parent=None, on=True, energy=25):
    g = group(name, loc, 0, parent)
    cyl(name + "_base", (0, 0, 0.015), 0.15, 0.03, M["steel_dark"], g, 24)
    cyl(name + "_pole", (0, 0, 0.75), 0.012, 1.45, M["steel_dark"], g, 12)
    cyl(name + "_shade", (0, 0, 1.45), 0.2, 0.3, M["lampshade" if on else "lampshade_off"], g, 32, r2=0.14)
    if on:
        light_point(name + "_light", (0, 0, 1.42), energy, parent=g, radius=0.1)
    return g


def desk_lamp(M, name, loc, parent=None, on=True, energy=6, rz=0.0):
    g = group(name, loc, rz, parent)
    cyl(name + "_base", (0, 0, 0.01), 0.07, 0.02, M["steel_dark"], g, 16)
    cyl(name + "_arm", (0, 0.05, 0.2), 0.008, 0.42, M["steel_dark"], g, 8, rot=(0.35, 0, 0))
    cyl(name + "_hood", (0, -0.02, 0.4), 0.07, 0.1, M["steel_dark"], g, 16, r2=0.03, rot=(-0.6, 0, 0))
    if on:
        sphere(name + "_bulb", (0, -0.04, 0.37), 0.025, M["bulb"], g)
        light_spot(name + "_light", (0, -0.04, 0.37), energy, (0, -0.2, 0.0), 90, parent=g)
    return g


def pendant(M, name, loc, parent=None, on=True, energy=30, kind="paper", cord=0.5):
    """A ceiling light: a paper globe, a round shade or a bare bulb."""
    g = group(name, loc, 0, parent)
    cyl(name + "_cord", (0, 0, -cord / 2), 0.004, cord, M["plastic_dark"], g, 6)
    if kind == "paper":
        sphere(name + "_globe", (0, 0, -cord - 0.2), 0.22, M["lampshade" if on else "lampshade_off"], g, (1, 1, 0.85))
    elif kind == "shade":
        cyl(name + "_shade", (0, 0, -cord - 0.1), 0.25, 0.18, M["white_paint"], g, 32, r2=0.06)
        sphere(name + "_bulb", (0, 0, -cord - 0.16), 0.05, M["bulb" if on else "bulb_off"], g)
    else:
        sphere(name + "_bulb", (0, 0, -cord - 0.05), 0.05, M["bulb" if on else "bulb_off"], g)
    if on:
        light_point(name + "_light", (0, 0, -cord - 0.25), energy, parent=g, radius=0.12)
    return g


def wall_clock(M, name, loc, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    cyl(name + "_rim", (0, 0, 0), 0.17, 0.05, M["darkwood"], g, 32, rot=(math.pi / 2, 0, 0))
    cyl(name + "_face", (0, -0.026, 0), 0.15, 0.005, M["cream"], g, 32, rot=(math.pi / 2, 0, 0))
    box(name + "_hand_h", (0.03, -0.03, 0.02), (0.08, 0.004, 0.012), M["plastic_dark"], g, 0, rot=(0, -0.6, 0))
    box(name + "_hand_m", (0.0, -0.032, 0.05), (0.008, 0.004, 0.11), M["plastic_dark"], g, 0, rot=(0, 0.2, 0))
    for i in range(12):
        a = i * math.pi / 6
        box(name + "_tick", (0.13 * math.sin(a), -0.03, 0.13 * math.cos(a)), (0.008, 0.003, 0.02), M["plastic_dark"], g, 0, rot=(0, a, 0))
    return g


def picture(M, name, loc, w=0.5, h=0.4, rz=0.0, parent=None, m="book_b"):
    g = group(name, loc, rz, parent)
    box(name + "_frame", (0, 0, 0), (w, 0.03, h), M["darkwood"], g, 0.005)
    box(name + "_art", (0, -0.016, 0), (w - 0.08, 0.004, h - 0.08), M[m], g, 0)
    return g


def scroll(M, name, loc, rz=0.0, parent=None, h=1.1):
    """A hanging scroll for an alcove."""
    g = group(name, loc, rz, parent)
    cyl(name + "_rod_t", (0, 0, h / 2), 0.012, 0.4, M["darkwood"], g, 10, rot=(0, math.pi / 2, 0))
    cyl(name + "_rod_b", (0, 0, -h / 2), 0.015, 0.44, M["darkwood"], g, 10, rot=(0, math.pi / 2, 0))
    box(name + "_cloth", (0, 0, 0), (0.36, 0.004, h), M["fabric_beige"], g, 0)
    box(name + "_paper", (0, -0.004, -0.02), (0.28, 0.003, h * 0.72), M["paper"], g, 0)
    for i in range(5):
        box(name + "_ink", (0.02 * (i % 2), -0.006, 0.3 - i * 0.13), (0.05, 0.002, 0.08), M["plastic_dark"], g, 0, rot=(0, 0.3 * (i % 3 - 1), 0))
    return g


def plant(M, name, loc, parent=None, h=0.9, seed=3):
    g = group(name, loc, 0, parent)
    cyl(name + "_pot", (0, 0, 0.14), 0.16, 0.28, M["ceramic"], g, 24, r2=0.12)
    cyl(name + "_soil", (0, 0, 0.275), 0.15, 0.01, M["soil"], g, 24)
    rnd = random.Random(seed)
    for i in range(7):
        blob(name + "_leaf", (rnd.uniform(-0.12, 0.12), rnd.uniform(-0.12, 0.12), 0.35 + rnd.uniform(0.1, h - 0.3)), 0.14, M["leaves"], g,
             (1, 1, 0.7), seed + i, 0.35)
    return g


def futon(M, name, loc, rz=0.0, parent=None, sleeper=False):
    g = group(name, loc, rz, parent)
    box(name + "_mat", (0, 0, 0.05), (1.0, 2.0, 0.1), M["futon"], g, 0.04)
    box(name + "_quilt", (0, -0.15, 0.13), (1.05, 1.5, 0.09), M["fabric_blue"], g, 0.05)
    box(name + "_pillow", (0, 0.78, 0.13), (0.5, 0.3, 0.1), M["paper"], g, 0.04)
    if sleeper:
        sphere(name + "_head", (0, 0.72, 0.25), 0.11, M["hair"], g)
        blob(name + "_body", (0, -0.05, 0.2), 0.3, M["fabric_blue"], g, (1.1, 2.3, 0.4), 5, 0.1)
    return g


def bed(M, name, loc, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    box(name + "_frame", (0, 0, 0.2), (1.05, 2.05, 0.3), M["wood"], g, 0.01)
    box(name + "_head", (0, 1.0, 0.5), (1.05, 0.06, 0.9), M["wood"], g, 0.01)
    box(name + "_mattress", (0, -0.02, 0.42), (1.0, 1.95, 0.16), M["futon"], g, 0.05)
    box(name + "_quilt", (0, -0.25, 0.52), (1.06, 1.45, 0.07), M["fabric_green"], g, 0.03)
    box(name + "_pillow", (0, 0.75, 0.55), (0.6, 0.35, 0.12), M["paper"], g, 0.05)
    return g


def washer(M, name, loc, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    box(name + "_body", (0, 0, 0.45), (0.6, 0.6, 0.9), M["white_paint"], g, 0.03)
    cyl(name + "_door", (0, -0.3, 0.42), 0.2, 0.04, M["steel_dark"], g, 32, rot=(math.pi / 2, 0, 0))
    cyl(name + "_glass", (0, -0.32, 0.42), 0.15, 0.02, M["window_dark"], g, 32, rot=(math.pi / 2, 0, 0))
    box(name + "_panel", (0, -0.29, 0.82), (0.5, 0.02, 0.08), M["plastic_dark"], g, 0.004)
    box(name + "_led", (0.18, -0.305, 0.82), (0.02, 0.005, 0.01), M["led_green"], g, 0)
    return g


def stairs(M, name, loc, w=0.9, steps=12, rise=0.2, run=0.25, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    for i in range(steps):
        box(name + "_tread", (0, i * run, (i + 1) * rise - 0.02), (w, run + 0.03, 0.04), M["boards"], g, 0.005)
        box(name + "_riser", (0, i * run - run / 2 + 0.01, (i + 0.5) * rise), (w, 0.02, rise), M["wood"], g, 0)
    box(name + "_string", (w / 2 + 0.03, steps * run / 2 - run / 2, steps * rise / 2), (0.05, steps * run * 1.05, 0.25), M["wood"], g, 0.005,
        rot=(math.atan2(rise, run), 0, 0))
    return g


def shoes(M, name, loc, rz=0.0, parent=None, m="plastic_dark"):
    g = group(name, loc, rz, parent)
    for s in (-1, 1):
        blob(name + "_shoe", (s * 0.07, 0, 0.04), 0.06, M[m], g, (0.8, 2.0, 0.7), 11 + s, 0.1)
    return g


def umbrella(M, name, loc, parent=None, m="fabric_blue", lean=0.15):
    g = group(name, loc, 0, parent)
    cyl(name + "_cane", (0, 0, 0.45), 0.008, 0.9, M["steel_dark"], g, 8, rot=(lean, 0, 0))
    cyl(name + "_canopy", (0, -0.45 * math.sin(lean), 0.4), 0.07, 0.65, M[m], g, 12, r2=0.02, rot=(lean, 0, 0))
    torus(name + "_hook", (0, -0.9 * math.sin(lean), 0.92), 0.04, 0.008, M["darkwood"], g, rot=(math.pi / 2, 0, math.pi / 2))
    return g


def box_stack(M, name, loc, parent=None, seed=2, n=3):
    g = group(name, loc, 0, parent)
    rnd = random.Random(seed); z = 0
    for i in range(n):
        s = (rnd.uniform(0.35, 0.55), rnd.uniform(0.3, 0.45), rnd.uniform(0.2, 0.35))
        box(name + "_box", (rnd.uniform(-0.04, 0.04), rnd.uniform(-0.04, 0.04), z + s[2] / 2), s, M["cardboard"] if "cardboard" in M else M["fabric_beige"], g, 0.006,
            rot=(0, 0, rnd.uniform(-0.2, 0.2)))
        z += s[2]
    return g


def doll(M, name, loc, rz=0.0, parent=None, s=1.0):
    """A traditional doll in a red kimono with a pale face and black bob of hair."""
    g = group(name, loc, rz, parent, s)
    cyl(name + "_kimono", (0, 0, 0.12), 0.09, 0.24, M["fabric_red"], g, 20, r2=0.06)
    sphere(name + "_head", (0, 0, 0.29), 0.06, M["pale"], g)
    sphere(name + "_hair", (0, 0.012, 0.305), 0.066, M["hair"], g, (1, 0.95, 1))
    box(name + "_fringe", (0, -0.045, 0.325), (0.11, 0.03, 0.03), M["hair"], g, 0.01)
    box(name + "_obi", (0, 0, 0.16), (0.15, 0.15, 0.04), M["fabric_beige"], g, 0.01)
    return g


def figure(M, name, loc, rz=0.0, parent=None, pose="stand", clothes="cloth_black", skin="pale", height=1.7, hair="long"):
    """A human figure: enough shape to read as a person at camera resolution, never quite right.
    Poses: stand, lean (head tilted), crouch, hang (arms limp, too tall), peek (half behind an edge), sit."""
    g = group(name, loc, rz, parent)
    k = height / 1.7
    C, S, H = M[clothes], M[skin], M["hair"]
    if pose == "crouch":
        blob(name + "_body", (0, 0, 0.45 * k), 0.26 * k, C, g, (1.0, 0.85, 1.25), 21, 0.12)
        sphere(name + "_head", (0, -0.08 * k, 0.86 * k), 0.11 * k, S, g, (0.9, 1, 1.1))
        blob(name + "_hair", (0, -0.05 * k, 0.84 * k), 0.13 * k, H, g, (1.0, 0.95, 1.35), 22, 0.1)
        for s in (-1, 1):
            cyl(name + "_arm", (s * 0.2 * k, -0.12 * k, 0.35 * k), 0.04 * k, 0.55 * k, C, g, 10, rot=(0.35, 0, 0))
            sphere(name + "_hand", (s * 0.2 * k, -0.22 * k, 0.08 * k), 0.045 * k, S, g)
        return g
    if pose == "sit":
        blob(name + "_legs", (0, -0.15 * k, 0.12 * k), 0.25 * k, C, g, (1.2, 1.3, 0.45), 23, 0.1)
        blob(name + "_torso", (0, 0.05 * k, 0.5 * k), 0.2 * k, C, g, (1.0, 0.7, 1.7), 24, 0.08)
        sphere(name + "_head", (0, 0.03 * k, 0.95 * k), 0.105 * k, S, g, (0.88, 1, 1.12))
        blob(name + "_hair", (0, 0.07 * k, 0.9 * k), 0.125 * k, H, g, (1.0, 0.9, 1.8 if hair == "long" else 1.0), 25, 0.1)
        return g
    tall = 1.12 if pose == "hang" else 1.0
    leg = 0.82 * k * tall
    for s in (-1, 1):
        cyl(name + "_leg", (s * 0.09 * k, 0, leg / 2), 0.06 * k, leg, C, g, 12, r2=0.05 * k)
        blob(name + "_foot", (s * 0.09 * k, -0.05 * k, 0.03), 0.05 * k, M["plastic_dark"], g, (0.9, 1.8, 0.6), 30 + s, 0.1)
    torso_h = 0.62 * k * tall
    t = cyl(name + "_torso", (0, 0, leg + torso_h / 2), 0.15 * k, torso_h, C, g, 20, r2=0.19 * k)
    t.scale = (1.0, 0.62, 1.0)
    h = cyl(name + "_hips", (0, 0, leg + 0.02), 0.155 * k, 0.16 * k, C, g, 20, r2=0.15 * k)
    h.scale = (1.0, 0.7, 1.0)
    for s in (-1, 1):
        sphere(name + "_shoulder", (s * 0.19 * k, 0, leg + torso_h - 0.04 * k), 0.065 * k, C, g)
    if clothes in ("paper", "fabric_red", "fabric_beige") or pose == "hang":
        # a long robe or dress down to the ankles: the legs vanish into it
        d = cyl(name + "_robe", (0, 0, (leg + 0.05) / 2 + 0.03), 0.25 * k, leg + 0.05, C, g, 24, r2=0.16 * k)
        d.scale = (1.0, 0.8, 1.0)
    arm_len = 0.68 * k * (1.25 if pose == "hang" else 1.0)
    for s in (-1, 1):
        ax = s * 0.25 * k
        a = cyl(name + "_arm", (ax, 0, leg + torso_h - 0.05 - arm_len / 2), 0.045 * k, arm_len, C, g, 10, r2=0.035 * k, rot=(0, s * 0.06, 0))
        sphere(name + "_hand", (ax + s * 0.02, 0, leg + torso_h - arm_len - 0.05), 0.05 * k, S, g, (0.8, 0.6, 1.3))
    cyl(name + "_neck", (0, 0, leg + torso_h + 0.05 * k), 0.045 * k, 0.12 * k, S, g, 10)
    tilt = 0.45 if pose in ("lean", "hang") else 0.0
    head_z = leg + torso_h + 0.2 * k
    hg = group(name + "_headg", (0, 0, leg + torso_h + 0.08 * k), 0, g)
    hg.rotation_euler = (0, tilt, 0)
    sphere(name + "_head", (0, -0.03 * k, 0.13 * k), 0.105 * k, S, hg, (0.88, 0.95, 1.15))
    if hair == "long":
        blob(name + "_hair", (0, 0.06 * k, 0.04 * k), 0.13 * k, H, hg, (0.98, 0.7, 2.3), 27, 0.06)
        box(name + "_fringe", (0, -0.09 * k, 0.21 * k), (0.19 * k, 0.04 * k, 0.07 * k), H, hg, 0.02)
    else:
        sphere(name + "_hair", (0, 0.015 * k, 0.17 * k), 0.112 * k, H, hg, (0.95, 0.95, 0.85))
    for s in (-1, 1):     # dark eye hollows that catch the infrared light
        sphere(name + "_eye", (s * 0.035 * k, -0.12 * k, 0.14 * k), 0.018 * k, M["plastic_dark"], hg)
    return g


def tree(M, name, loc, h=5.0, parent=None, seed=1, kind="round"):
    g = group(name, loc, 0, parent)
    rnd = random.Random(seed)
    cyl(name + "_trunk", (0, 0, h * 0.35), 0.12 * h / 5, h * 0.7, M["bark"], g, 12, r2=0.08 * h / 5)
    if kind == "pine":
        for i in range(4):
            z = h * (0.45 + i * 0.15)
            blob(name + "_crown", (rnd.uniform(-0.3, 0.3), rnd.uniform(-0.3, 0.3), z), h * 0.16 * (1.2 - i * 0.15), M["leaves"], g, (1.4, 1.4, 0.45), seed * 10 + i, 0.3)
    elif kind == "cedar":
        cyl(name + "_crown", (0, 0, h * 0.62), h * 0.2, h * 0.75, M["leaves"], g, 14, r2=0.05)
    else:
        for i in range(5):
            blob(name + "_crown", (rnd.uniform(-0.6, 0.6) * h / 5, rnd.uniform(-0.6, 0.6) * h / 5, h * rnd.uniform(0.62, 0.85)), h * 0.2, M["leaves"], g,
                 (1, 1, 0.8), seed * 10 + i, 0.3)
    return g


def bush(M, name, loc, r=0.5, parent=None, seed=4):
    g = group(name, loc, 0, parent)
    blob(name + "_b", (0, 0, r * 0.7), r, M["leaves"], g, (1.3, 1.0, 0.8), seed, 0.35)
    return g


def stone_lantern(M, name, loc, parent=None, lit=False):
    g = group(name, loc, 0, parent)
    S = M["stone"]
    cyl(name + "_base", (0, 0, 0.08), 0.28, 0.16, S, g, 6, smooth=False, bevel=0.01)
    cyl(name + "_post", (0, 0, 0.5), 0.09, 0.7, S, g, 12)
    cyl(name + "_plat", (0, 0, 0.9), 0.26, 0.1, S, g, 6, smooth=False, bevel=0.01)
    box(name + "_fire", (0, 0, 1.1), (0.3, 0.3, 0.3), S, g, 0.01)
    box(name + "_win", (0, -0.15, 1.1), (0.14, 0.02, 0.14), M["lantern_paper"] if lit else M["window_dark"], g, 0)
    cyl(name + "_roof", (0, 0, 1.34), 0.42, 0.2, S, g, 6, r2=0.06, smooth=False, bevel=0.01)
    sphere(name + "_jewel", (0, 0, 1.5), 0.07, S, g)
    if lit: light_point(name + "_light", (0, 0, 1.1), 8, (1, 0.55, 0.25), 0.05, g)
    return g


def torii(M, name, loc, w=3.2, h=3.6, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    R = M["red_lacquer"]; B = M["black_lacquer"]
    for s in (-1, 1):
        cyl(name + "_pillar", (s * w / 2, 0, h / 2), 0.16, h, R, g, 20, r2=0.14)
        cyl(name + "_foot", (s * w / 2, 0, 0.15), 0.19, 0.3, B, g, 20)
    box(name + "_nuki", (0, 0, h * 0.75), (w + 0.6, 0.14, 0.18), R, g, 0.01)
    box(name + "_kasagi", (0, 0, h + 0.1), (w + 1.3, 0.3, 0.22), B, g, 0.02)
    box(name + "_shimaki", (0, 0, h - 0.06), (w + 1.0, 0.26, 0.14), R, g, 0.01)
    box(name + "_plaque", (0, -0.09, h * 0.87), (0.35, 0.05, 0.45), B, g, 0.01)
    return g


def shrine_hall(M, name, loc, w=4.0, d=3.5, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    W_ = M["cedar"]
    box(name + "_plinth", (0, 0, 0.3), (w + 0.6, d + 0.6, 0.6), M["stone"], g, 0.02)
    box(name + "_floor", (0, 0, 0.7), (w + 0.4, d + 0.4, 0.12), M["veranda"], g, 0.01)
    for sx in (-1, 0, 1):
        for sy in (-1, 1):
            cyl(name + "_pillar", (sx * w / 2, sy * d / 2, 1.9), 0.11, 2.4, W_, g, 16)
    box(name + "_wall_back", (0, d / 2, 1.9), (w, 0.1, 2.4), W_, g, 0.01)
    for s in (-1, 1):
        box(name + "_wall_side", (s * w / 2, 0, 1.9), (0.1, d, 2.4), W_, g, 0.01)
    for i in range(4):
        shoji(M, name + "_door%d" % i, (-w / 2 + w / 8 + i * w / 4, -d / 2, 0.76), w / 4, 2.0, 0, g, 8, 4)
    box(name + "_beam", (0, -d / 2, 3.15), (w + 0.4, 0.25, 0.3), W_, g, 0.01)
    # a hip roof of two sloped slabs and a ridge
    for s in (-1, 1):
        box(name + "_roof", (0, s * (d / 4 + 0.35), 3.75), (w + 1.8, d / 2 + 1.4, 0.14), M["steel_dark"], g, 0.02, rot=(s * 0.55, 0, 0))
    box(name + "_ridge", (0, 0, 4.25), (w + 1.6, 0.3, 0.25), M["steel_dark"], g, 0.02)
    for i in range(3):
        box(name + "_step", (0, -d / 2 - 0.55 - i * 0.3, 0.58 - i * 0.2), (1.6, 0.3, 0.2), M["stone"], g, 0.01)
    return g


def offering_box(M, name, loc, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    box(name + "_body", (0, 0, 0.35), (1.1, 0.6, 0.7), M["darkwood"], g, 0.01)
    for i in range(8):
        box(name + "_slat", (-0.48 + i * 0.137, 0, 0.71), (0.05, 0.62, 0.04), M["wood"], g, 0.004)
    box(name + "_band", (0, -0.305, 0.55), (1.12, 0.01, 0.08), M["metal"], g, 0)
    return g


def rope_bell(M, name, loc, parent=None):
    g = group(name, loc, 0, parent)
    sphere(name + "_bell", (0, 0, 0), 0.16, M["metal"], g, (1, 1, 0.9))
    for i in range(3):
        cyl(name + "_rope", (0.02 * (i - 1), 0, -0.9), 0.02, 1.6, M["rope_white"] if i % 2 else M["red_lacquer"], g, 8)
    return g


def komainu(M, name, loc, rz=0.0, parent=None):
    """A guardian statue on a pedestal: crouching lion-dog in weathered stone."""
    g = group(name, loc, rz, parent)
    S = M["stone"]
    box(name + "_ped", (0, 0, 0.4), (0.6, 0.6, 0.8), S, g, 0.02)
    blob(name + "_body", (0, 0.05, 1.05), 0.25, S, g, (0.8, 1.2, 1.1), 41, 0.2)
    blob(name + "_head", (0, -0.15, 1.38), 0.18, S, g, (1.1, 1.0, 1.0), 42, 0.25)
    blob(name + "_mane", (0, -0.05, 1.3), 0.2, S, g, (1.3, 0.8, 1.1), 43, 0.4)
    return g


def lamp_post(M, name, loc, parent=None, on=True, energy=80, h=4.5, color=(1.0, 0.8, 0.55)):
    g = group(name, loc, 0, parent)
    cyl(name + "_pole", (0, 0, h / 2), 0.06, h, M["steel_dark"], g, 12)
    box(name + "_arm", (0, -0.35, h - 0.05), (0.05, 0.7, 0.05), M["steel_dark"], g, 0.005)
    box(name + "_head", (0, -0.7, h - 0.1), (0.18, 0.4, 0.08), M["steel_dark"], g, 0.01)
    box(name + "_lens", (0, -0.7, h - 0.145), (0.14, 0.34, 0.01), M["fluor" if on else "bulb_off"], g, 0)
    if on: light_spot(name + "_light", (0, -0.7, h - 0.2), energy * 10, (0, -0.9, 0), 110, 0.6, color, 0.1, g)
    return g


def vending_machine(M, name, loc, rz=0.0, parent=None, on=True):
    g = group(name, loc, rz, parent)
    box(name + "_body", (0, 0, 0.92), (1.0, 0.75, 1.84), M["white_paint"], g, 0.02)
    box(name + "_panel", (0, -0.38, 1.25), (0.86, 0.02, 0.9), M["vend_panel"] if on else M["window_dark"], g, 0)
    rnd = random.Random(5)
    for r in range(3):
        for c in range(6):
            cyl(name + "_can", (-0.35 + c * 0.14, -0.4, 0.9 + r * 0.3), 0.03, 0.11, M[rnd.choice(["red_lacquer", "ceramic_blue", "book_c", "fabric_green"])], g, 10)
    box(name + "_slot", (0, -0.38, 0.3), (0.6, 0.04, 0.18), M["plastic_dark"], g, 0.005)
    if on: light_area(name + "_glow", (0, -0.8, 1.2), 25, (0.9, 0.9), (0, -3, 0.6), (0.85, 0.92, 1.0), g)
    return g


def fence(M, name, loc, length, rz=0.0, parent=None, h=1.2, m="cedar"):
    g = group(name, loc, rz, parent)
    n = int(length / 0.12)
    box(name + "_rail", (0, 0, h * 0.8), (length, 0.05, 0.06), M[m], g, 0.004)
    box(name + "_rail2", (0, 0, h * 0.25), (length, 0.05, 0.06), M[m], g, 0.004)
    for i in range(n):
        box(name + "_slat", (-length / 2 + (i + 0.5) * length / n, 0.03, h / 2), (0.09, 0.015, h), M[m], g, 0.002)
    return g


def block_wall(M, name, loc, length, rz=0.0, parent=None, h=1.4):
    g = group(name, loc, rz, parent)
    box(name + "_w", (0, 0, h / 2), (length, 0.15, h), M["concrete"], g, 0.01)
    box(name + "_cap", (0, 0, h + 0.03), (length + 0.02, 0.18, 0.06), M["concrete"], g, 0.01)
    return g


def bicycle(M, name, loc, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    for s in (-1, 1):
        torus(name + "_wheel", (s * 0.52, 0, 0.34), 0.32, 0.02, M["plastic_dark"], g, rot=(math.pi / 2, 0, 0))
        cyl(name + "_hub", (s * 0.52, 0, 0.34), 0.03, 0.06, M["metal"], g, 10, rot=(math.pi / 2, 0, 0))
    box(name + "_tube", (0, 0, 0.55), (0.9, 0.03, 0.03), M["ceramic_blue"], g, 0.005, rot=(0, 0.25, 0))
    box(name + "_down", (-0.12, 0, 0.5), (0.03, 0.03, 0.5), M["ceramic_blue"], g, 0.005, rot=(0, 0.5, 0))
    box(name + "_seat", (-0.2, 0, 0.85), (0.22, 0.1, 0.05), M["plastic_dark"], g, 0.01)
    box(name + "_bar", (0.45, 0, 0.95), (0.04, 0.5, 0.03), M["metal"], g, 0.005)
    box(name + "_basket", (0.6, 0, 0.85), (0.3, 0.32, 0.22), M["steel_dark"], g, 0.005)
    return g


def mailbox(M, name, loc, rz=0.0, parent=None):
    g = group(name, loc, rz, parent)
    cyl(name + "_post", (0, 0, 0.5), 0.03, 1.0, M["steel_dark"], g, 10)
    box(name + "_box", (0, 0, 1.1), (0.35, 0.25, 0.3), M["red_lacquer"], g, 0.02)
    box(name + "_slot", (0, -0.126, 1.17), (0.22, 0.01, 0.02), M["plastic_dark"], g, 0)
    return g


def car(M, name, loc, rz=0.0, parent=None, m="white_paint"):
    g = group(name, loc, rz, parent)
    box(name + "_body", (0, 0, 0.55), (4.0, 1.7, 0.6), M[m], g, 0.12)
    box(name + "_cabin", (-0.2, 0, 1.05), (2.2, 1.55, 0.55), M[m], g, 0.12)
    box(name + "_glass", (-0.2, 0, 1.06), (2.22, 1.5, 0.45), M["window_dark"], g, 0.08)
    for sx in (-1, 1):
        for sy in (-1, 1):
            cyl(name + "_wheel", (sx * 1.3, sy * 0.8, 0.32), 0.32, 0.22, M["plastic_dark"], g, 20, rot=(math.pi / 2, 0, 0))
    for sy in (-1, 1):
        box(name + "_lamp", (2.0, sy * 0.6, 0.65), (0.03, 0.3, 0.12), M["ceramic"], g, 0.01)
    return g


def clutter(M, name, parent, area, n, seed, kinds=("book", "cup", "box")):
    """Small things on a surface: area = (x0, y0, x1, y1, z)."""
    rnd = random.Random(seed)
    for i in range(n):
        x = rnd.uniform(area[0], area[2]); y = rnd.uniform(area[1], area[3]); z = area[4]
        k = rnd.choice(kinds)
        if k == "book":
            box(name + "_book", (x, y, z + 0.015), (rnd.uniform(0.15, 0.25), rnd.uniform(0.2, 0.3), 0.03), M[rnd.choice(["book_a", "book_b", "book_c"])], parent, 0.003,
                rot=(0, 0, rnd.uniform(0, 3)))
        elif k == "cup":
            cup(M, name + "_cup%d" % i, (x, y, z), parent, rnd.choice(["ceramic", "ceramic_blue"]))
        elif k == "paper":
            box(name + "_paper", (x, y, z + 0.002), (0.21, 0.3, 0.003), M["paper"], parent, 0, rot=(0, 0, rnd.uniform(0, 3)))
        else:
            box(name + "_box", (x, y, z + 0.05), (rnd.uniform(0.1, 0.2), rnd.uniform(0.1, 0.2), 0.1), M[rnd.choice(["fabric_beige", "cream", "book_c"])], parent, 0.004,
                rot=(0, 0, rnd.uniform(0, 3)))


# ---------------------------------------------------------------------------------------------------
# anomaly material: what a location declares, and how it is rendered
# ---------------------------------------------------------------------------------------------------
def descendants(g):
    return [g] + list(g.children_recursive)


def meshes(objs):
    return [o for o in objs if o.type == "MESH"]


def _screen_bounds(objs, margin=0.03):
    sc = bpy.context.scene; cam = sc.camera
    bpy.context.view_layer.update()
    xs, ys = [], []
    for o in meshes(objs):
        for c in o.bound_box:
            wpos = o.matrix_world @ Vector(c)
            p = world_to_camera_view(sc, cam, wpos)
            if p.z <= 0: continue
            xs.append(p.x); ys.append(p.y)
    if not xs:
        return None
    return [max(min(xs) - margin, 0.0), min(max(xs) + margin, 1.0), max(min(ys) - margin, 0.0), min(max(ys) + margin, 1.0)]


def _union(a, b):
    if a is None: return b
    if b is None: return a
    return [min(a[0], b[0]), max(a[1], b[1]), min(a[2], b[2]), max(a[3], b[3])]


class Change:
    """A reversible edit of the scene: apply() then revert()."""
    def __init__(self, apply, revert):
        self.apply, self.revert = apply, revert


def hide(objs):
    objs = list(objs)
    def a():
        for o in objs: o["_h"] = o.hide_render; o.hide_render = True
    def r():
        for o in objs: o.hide_render = o.get("_h", False)
    return Change(a, r)


def show(objs):
    objs = list(objs)
    def a():
        for o in objs: o.hide_render = o.type == "LIGHT" and CAM.get("ir_on", False)
    def r():
        for o in objs: o.hide_render = True
    return Change(a, r)


def transform(g, loc=None, rot=None, scale=None):
    def a():
        g["_t"] = [tuple(g.location), tuple(g.rotation_euler), tuple(g.scale)]
        if loc is not None: g.location = Vector(g.location) + Vector(loc)
        if rot is not None: g.rotation_euler = Euler([g.rotation_euler[i] + rot[i] for i in range(3)])
        if scale is not None: g.scale = Vector(g.scale) * scale
    def r():
        t = g["_t"]; g.location, g.rotation_euler, g.scale = t[0], t[1], t[2]
    return Change(a, r)


def combine(*changes):
    def a():
        for c in changes: c.apply()
    def r():
        for c in reversed(changes): c.revert()
    return Change(a, r)


def swap_material(objs, m_from, m_to):
    objs = list(objs)
    def a():
        for o in meshes(objs):
            for i, s in enumerate(o.material_slots):
                if s.material == m_from: o.material_slots[i].material = m_to
    def r():
        for o in meshes(objs):
            for i, s in enumerate(o.material_slots):
                if s.material == m_to: o.material_slots[i].material = m_from
    return Change(a, r)


def light_energy(lights, factor):
    lights = list(lights)
    def a():
        for l in lights: l["_e"] = l.data.energy; l.data.energy = l.data.energy * factor
    def r():
        for l in lights: l.data.energy = l["_e"]
    return Change(a, r)


class View:
    """One camera location: the scene is built, then the anomaly material is declared on it."""
    def __init__(self, key, outside=False):
        self.key = key; self.outside = outside
        self.jobs = []        # (name, role, kind, payload)
        self.hidden_extras = []

    # layers of a whole object over transparency, with its contact shadow
    def object_layer(self, name, objs, role="object", change=None):
        self.jobs.append(dict(name=name, role=role, kind="alpha", objs=list(objs), change=change))

    # the plate region as it looks after a change, keeping only the pixels that change
    def patch(self, name, role, change, objs, full=False):
        self.jobs.append(dict(name=name, role=role, kind="patch", objs=list(objs), change=change, full=full))

    def extra(self, g):
        """An object that is not in the plates (an extra, an intruder, a replacement)."""
        for o in descendants(g): o.hide_render = True
        self.hidden_extras.append(g)
        return g

    def weather(self, name, kind):
        self.jobs.append(dict(name=name, role="weather", kind="weather", weather=kind))


def _render_to(path):
    sc = bpy.context.scene
    sc.render.filepath = path
    bpy.ops.render.render(write_still=True)


def _set_border(b):
    r = bpy.context.scene.render
    if b is None:
        r.use_border = False; return
    r.use_border, r.use_crop_to_border = True, True
    r.border_min_x, r.border_max_x, r.border_min_y, r.border_max_y = b


def _border_px(b):
    sc = bpy.context.scene
    rx, ry = sc.render.resolution_x, sc.render.resolution_y
    x0 = int(math.floor(b[0] * rx)); x1 = int(math.ceil(b[1] * rx))
    y0 = int(math.floor((1 - b[3]) * ry)); y1 = int(math.ceil((1 - b[2]) * ry))
    return x0, y0, x1, y1


def _snap_border(b):
    """Border on whole pixels so the crop lines up with the plate exactly."""
    sc = bpy.context.scene
    rx, ry = sc.render.resolution_x, sc.render.resolution_y
    x0, y0, x1, y1 = _border_px(b)
    x0 = max(0, x0); y0 = max(0, y0); x1 = min(rx, x1); y1 = min(ry, y1)
    return [x0 / rx, x1 / rx, 1 - y1 / ry, 1 - y0 / ry], (x0, y0, x1, y1)


def _shadow_catch(objs, on):
    """Only `objs` render; every other mesh becomes a shadow catcher (keeps occlusion and contact shadow)."""
    keep = {o.name for o in objs}
    sc = bpy.context.scene
    for o in sc.objects:
        if o.type != "MESH" or o.name in keep: continue
        if on:
            o["_sc"] = o.is_shadow_catcher; o.is_shadow_catcher = True
        else:
            o.is_shadow_catcher = bool(o.get("_sc", False))
    sc.render.film_transparent = on


def _load(path):
    im = Image.open(path); im.load(); return im


PAD = 6


def _clean(im):
    """Takes the speckle out of a render (no denoiser in this Blender); the game adds its own grain."""
    return im.filter(ImageFilter.MedianFilter(3))


def run(view, stage_dir):
    """Renders the plates and every declared layer of a view into stage_dir/<key>/ and writes parts.json."""
    sc = bpy.context.scene
    CAM["outside"] = view.outside
    out = os.path.join(stage_dir, view.key); os.makedirs(out, exist_ok=True)
    tmp = os.path.join(out, "_tmp"); os.makedirs(tmp, exist_ok=True)
    files = []
    s = Opts.scale
    plates = {}
    for ir in (False, True):
        mode = "infrared" if ir else "normal"
        set_mode(ir); _set_border(None)
        p = os.path.join(tmp, "plate_%s.png" % mode)
        _render_to(p)
        im = _clean(_load(p).convert("RGB"))
        if ir: im = im.convert("L")
        plates[mode] = np.asarray(im).astype(np.int16)
        jp = os.path.join(out, "plate_%s.jpg" % mode)
        im.save(jp, quality=88, optimize=True, progressive=True)
        files.append(dict(name="plate_" + mode, file="plate_%s.jpg" % mode, role="plate", mode=mode, rect=[0, 0, im.width, im.height]))
    if not Opts.only_plates:
        for job in view.jobs:
            for ir in (False, True):
                mode = "infrared" if ir else "normal"
                if mode not in job.get("modes", ("normal", "infrared")): continue
                set_mode(ir)
                f = _job(job, ir, mode, tmp, out, plates[mode])
                if f: files.append(f)
    set_mode(False)
    json.dump(dict(key=view.key, outside=view.outside, scale=s, files=files, anomalies=getattr(view, "anomalies", [])), open(os.path.join(out, "parts.json"), "w"), indent=1)
    for fn in os.listdir(tmp): os.remove(os.path.join(tmp, fn))
    os.rmdir(tmp)


def _job(job, ir, mode, tmp, out, plate):
    name = job["name"]; fname = "%s_%s.png" % (name, mode)
    if job["kind"] == "weather":
        im = weather_layer(job["weather"], plate.shape[1], plate.shape[0], ir)
        im.save(os.path.join(out, fname), optimize=True)
        return dict(name="%s_%s" % (name, mode), file=fname, role=job["role"], mode=mode, rect=[0, 0, im.width, im.height])
    ch = job.get("change")
    # room for the shadow an object casts (long under the moon outside); the trim drops what did not change
    margin = 0.2 if CAM.get("outside") else 0.1
    b0 = None if job.get("full") else _screen_bounds(job["objs"], margin)
    if ch: ch.apply()
    b1 = None if job.get("full") else _screen_bounds(job["objs"], margin)
    b = [0, 1, 0, 1] if job.get("full") else _union(b0, b1)
    if b is None:
        if ch: ch.revert()
        return None
    border, (x0, y0, x1, y1) = _snap_border(b)
    rx, ry = plate.shape[1], plate.shape[0]
    px0, py0, px1, py1 = max(0, x0 - PAD), max(0, y0 - PAD), min(rx, x1 + PAD), min(ry, y1 + PAD)
    _set_border([px0 / rx, px1 / rx, 1 - py1 / ry, 1 - py0 / ry])
    inner = (x0 - px0, y0 - py0, x1 - px0, y1 - py0)
    p = os.path.join(tmp, fname)
    if job["kind"] == "alpha":
        _shadow_catch(job["objs"], True)
        was = {}
        for o in job["objs"]:
            was[o.name] = o.hide_render; o.hide_render = o.type == "LIGHT" and ir
        _render_to(p)
        for o in job["objs"]: o.hide_render = was[o.name]
        _shadow_catch(job["objs"], False)
        im = _clean(_load(p).convert("RGBA")).crop(inner)
        if ir:
            a = np.asarray(im)
            g = np.asarray(im.convert("L"))
            im = Image.fromarray(np.dstack([g, a[:, :, 3]]).astype(np.uint8), "LA")
        arr = np.asarray(im)
        alpha = arr[:, :, -1]
    else:
        _render_to(p)
        im = _clean(_load(p).convert("RGB")).crop(inner)
        if ir: im = im.convert("L")
        arr = np.asarray(im).astype(np.int16)
        base = plate[y0:y1, x0:x1]
        if arr.shape[:2] != base.shape[:2]:
            raise RuntimeError("crop %s does not line up: %s vs %s" % (name, arr.shape, base.shape))
        d = np.abs(arr - base)
        if d.ndim == 3: d = d.max(axis=2)
        mask = Image.fromarray((d > 4).astype(np.uint8) * 255, "L")
        mask = mask.filter(ImageFilter.MedianFilter(3)).filter(ImageFilter.MaxFilter(9)).filter(ImageFilter.GaussianBlur(3))
        alpha = np.asarray(mask)
        # where the pixels are unchanged the patch is transparent; the plate shows through
        arr8 = np.clip(arr, 0, 255).astype(np.uint8)
        if ir:
            im = Image.fromarray(np.dstack([arr8, alpha]).astype(np.uint8), "LA")
        else:
            im = Image.fromarray(np.dstack([arr8, alpha]).astype(np.uint8), "RGBA")
    _set_border(None)
    if ch: ch.revert()
    nz = np.argwhere(alpha > 2)
    if len(nz) == 0:
        print("WARNING: layer %s %s is empty" % (name, mode))
        return None
    (ty0, tx0), (ty1, tx1) = nz.min(axis=0), nz.max(axis=0) + 1
    im = im.crop((int(tx0), int(ty0), int(tx1), int(ty1)))
    im.save(os.path.join(out, fname), optimize=True)
    return dict(name="%s_%s" % (name, mode), file=fname, role=job["role"], mode=mode,
                rect=[int(x0 + tx0), int(y0 + ty0), int(tx1 - tx0), int(ty1 - ty0)])


# ---------------------------------------------------------------------------------------------------
# weather: full-frame layers drawn procedurally (rain streaks, snow flakes, ground mist)
# ---------------------------------------------------------------------------------------------------
def weather_layer(kind, w, h, ir, seed=11):
    rnd = np.random.default_rng(seed + (1 if ir else 0) * 0)
    a = np.zeros((h, w), np.float32)
    tone = 200 if ir else 150
    if kind == "rain":
        img = Image.new("L", (w, h), 0)
        from PIL import ImageDraw
        d = ImageDraw.Draw(img)
        for i in range(int(2600 * w / 1920)):
            x = rnd.uniform(-100, w); y = rnd.uniform(-50, h)
            ln = rnd.uniform(25, 70) * (h / 1080); dx = ln * 0.18
            d.line([(x, y), (x + dx, y + ln)], fill=int(rnd.uniform(60, 150)), width=1 if rnd.random() < 0.7 else 2)
        a = np.asarray(img.filter(ImageFilter.GaussianBlur(0.6))).astype(np.float32) / 255 * 1.4
        grey = np.full((h, w), tone + 20, np.float32)
    elif kind == "snow":
        img = Image.new("L", (w, h), 0)
        from PIL import ImageDraw
        d = ImageDraw.Draw(img)
        for i in range(int(1500 * w / 1920)):
            x = rnd.uniform(0, w); y = rnd.uniform(0, h); r = rnd.uniform(1.0, 3.6) * (h / 1080)
            d.ellipse([x - r, y - r, x + r, y + r], fill=int(rnd.uniform(130, 240)))
        a = np.asarray(img.filter(ImageFilter.GaussianBlur(0.9))).astype(np.float32) / 255
        grey = np.full((h, w), 225 if ir else 190, np.float32)
    else:   # mist: low, thick near the ground (bottom of the frame), in slow noisy banks
        yy = np.linspace(0, 1, h)[:, None]
        small = rnd.random((9, 16)).astype(np.float32)
        n = np.asarray(Image.fromarray((small * 255).astype(np.uint8)).resize((w, h), Image.BICUBIC)).astype(np.float32) / 255
        small2 = rnd.random((27, 48)).astype(np.float32)
        n2 = np.asarray(Image.fromarray((small2 * 255).astype(np.uint8)).resize((w, h), Image.BICUBIC)).astype(np.float32) / 255
        a = np.clip((0.25 + 0.6 * yy) * (0.55 + 0.35 * n + 0.2 * n2), 0, 1) * 0.75
        grey = np.full((h, w), 215 if ir else 120, np.float32)
    a = np.clip(a, 0, 1)
    if ir:
        return Image.fromarray(np.dstack([grey, a * 255]).astype(np.uint8), "LA")
    tint = np.array([0.85, 0.92, 1.05], np.float32) if kind != "mist" else np.array([0.9, 0.95, 1.05], np.float32)
    rgb = np.clip(grey[:, :, None] * tint[None, None, :], 0, 255)
    return Image.fromarray(np.dstack([rgb, a[:, :, None] * 255]).astype(np.uint8), "RGBA")


# ---------------------------------------------------------------------------------------------------
# the anomaly catalogue: each helper declares the renders one anomaly needs and its catalogue entry
# ---------------------------------------------------------------------------------------------------
KIND_CLASS = {
    "Extra": ("AnomalyExtraController", "Extra"), "Intruder": ("AnomalyIntruderController", "Intruder"),
    "Lights": ("AnomalyLightsController", "Lights"), "OpenClose": ("AnomalyOpenCloseController", "OpenClose"),
    "Rotation": ("AnomalyRotationController", "OpenClose"),
    "DisappearanceOverwrite": ("AnomalyDisappearanceOverwriteController", "Disappearance"),
    "GrowthShrinkOverwrite": ("AnomalyGrowthShrinkOverwriteController", "GrowthShrink"),
    "MovementOverwrite": ("AnomalyMovementOverwriteController", "Movement"),
    "PathMove": ("AnomalyPathMoveController", "Movement"), "Replacement": ("AnomalyReplacementController", "Replacement"),
    "Weather": ("AnomalyWeatherController", "Weather"), "Disappearance": ("AnomalyDisappearanceController", "Disappearance"),
}
DIFF = {"normal": [0], "hard": [1], "both": [0, 1]}


def _pair(name):
    return {"normal": name + "_normal", "infrared": name + "_infrared"}


def _entry(view, name, kind, diff, layers, note, display="All"):
    cls, typ = KIND_CLASS[kind]
    view.__dict__.setdefault("anomalies", []).append(dict(
        name="%s_%s" % (view.key.lower(), name), kind=kind, controller=cls, type=typ, difficulties=DIFF[diff],
        displayType=display, layers=layers, note=note))


def a_extra(view, name, g, diff, note, kind="Extra"):
    view.extra(g)
    view.object_layer(name, descendants(g), "intruder" if kind == "Intruder" else "extra")
    _entry(view, name, kind, diff, {"day": _pair(name)["normal"], "night": _pair(name)["infrared"]}, note)


def a_disappear(view, name, g, diff, note, overwrite=True):
    view.patch(name + "_hole", "hole", hide(descendants(g)), descendants(g))
    if overwrite:
        _entry(view, name, "DisappearanceOverwrite", diff, {"day": name + "_hole_normal", "night": name + "_hole_infrared"}, note)
    else:
        view.object_layer(name, descendants(g), "object")
        _entry(view, name, "Disappearance", diff, {"day": name + "_normal", "night": name + "_infrared",
                                                    "holeDay": name + "_hole_normal", "holeNight": name + "_hole_infrared"}, note)


def a_move(view, name, g, diff, note, loc=None, rot=None, scale=None):
    kind = "GrowthShrinkOverwrite" if scale else "MovementOverwrite"
    view.patch(name + "_hole", "hole", hide(descendants(g)), descendants(g))
    view.object_layer(name + "_moved", descendants(g), "variant", change=transform(g, loc, rot, scale))
    _entry(view, name, kind, diff, {"day": name + "_hole_normal", "night": name + "_hole_infrared",
                                    "dummyDay": name + "_moved_normal", "dummyNight": name + "_moved_infrared"}, note)


def a_variant(view, name, kind, change, objs, diff, note, full=False, display="All"):
    view.patch(name, "variant", change, objs, full)
    if display == "Normal":
        view.jobs[-1]["modes"] = ("normal",)
        _entry(view, name, kind, diff, {"day": name + "_normal"}, note, display)
    else:
        _entry(view, name, kind, diff, {"day": name + "_normal", "night": name + "_infrared"}, note, display)


def a_replace(view, name, old, new, diff, note):
    view.extra(new)
    old_objs = list(old) if isinstance(old, (list, tuple)) else descendants(old)
    view.object_layer(name + "_orig", old_objs, "object")
    view.patch(name, "variant", combine(hide(old_objs), show(descendants(new))), old_objs + descendants(new))
    _entry(view, name, "Replacement", diff, {"day": name + "_orig_normal", "night": name + "_orig_infrared",
                                             "targetDay": name + "_normal", "targetNight": name + "_infrared"}, note)


def a_weather(view, name, kind, diff, note):
    view.weather(name, kind)
    _entry(view, name, "Weather", diff, {"weatherDay": name + "_normal", "weatherNight": name + "_infrared"}, note)


def a_path(view, name, g, steps, diff, note):
    view.extra(g)
    names = []
    for i, d in enumerate(steps):
        view.object_layer("%s_%d" % (name, i), descendants(g), "intruder", change=transform(g, d))
        names.append(_pair("%s_%d" % (name, i)))
    _entry(view, name, "PathMove", diff, {"day": names[0]["normal"], "night": names[0]["infrared"], "path": names}, note)
