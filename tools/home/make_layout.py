#!/usr/bin/env python3
"""Writes the home scene and the home, option and pause popup templates from one layout description.

    python3 tools/home/make_layout.py

Outputs (committed): Assets/Scenes/HomeScene.scene.json and Assets/Templates/Popups/<Name>.template.json
for the completion, release, menu, library, instructions, option, pause and retire popups. Edit the
layout here and run again; the JSON is not edited by hand. Screen space is the 1920 x 1080 virtual screen,
positions from the top left in pixels.
"""
import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))

BG = "#07090BFF"
PANEL = "#12161BF5"
ROW = "#1A2027FF"
ROW_ON = "#28323CFF"
TEXT = "#D8DEE3FF"
DIM = "#7D8790FF"
RED = "#B3262EFF"
FONT = 34

GROUPS = [100001, 100002, 100003, 100004]


def library_ids(group):
    """The group's anomaly ids as the stage scenes number them (see tools/home/make_pictures.py): locations
    in camera order, each location's anomalies in catalogue order; none before its stage is rendered."""
    folder = os.path.join(ROOT, "Assets", "Stages", f"Stage{group}")
    cat = os.path.join(folder, "anomalies.json")
    if not os.path.exists(cat):
        return []
    anomalies = json.load(open(cat, encoding="utf-8"))["anomalies"]
    order = {}
    for name in os.listdir(folder):
        m = os.path.join(folder, name, "manifest.json")
        if os.path.exists(m):
            man = json.load(open(m, encoding="utf-8"))
            order[man["locationKey"]] = man["locationIndex"]
    next_id = group % 100 * 1000 + 10000 + 1
    ids = []
    for key in sorted(order, key=order.get):
        for a in anomalies:
            if a["locationKey"] == key:
                ids.append(next_id)
                next_id += 1
    return ids


LIBRARY_IDS = {g: library_ids(g) for g in GROUPS}


# ---- building blocks ---------------------------------------------------------------------------

def tl(x, y, w, h):
    """A rect anchored at the parent's top left; x, y of its own top left, y downwards."""
    return {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [x, -y], "sizeDelta": [w, h]}


def center(x, y, w, h):
    return {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [x, y], "sizeDelta": [w, h]}


def stretch(l=0, b=0, r=0, t=0):
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [(l - r) / 2, (b - t) / 2],
            "sizeDelta": [-(l + r), -(b + t)]}


def obj(name, rect=None, components=(), children=(), active=True, transform=None, layer="UI"):
    o = {"name": name, "layer": layer}
    if not active:
        o["active"] = False
    if rect is not None:
        o["rect"] = rect
    if transform is not None:
        o["transform"] = transform
    if components:
        o["components"] = list(components)
    if children:
        o["children"] = list(children)
    return o


def comp(type_, **fields):
    c = {"type": type_}
    if fields:
        c["fields"] = fields
    return c


def image(color, raycast=True, sprite=None):
    f = {"Color": color, "RaycastTarget": raycast}
    if sprite:
        f["Sprite"] = sprite
    return comp("Engine.UI.Image", **f)


def label(size=FONT, color=TEXT, align="Left", valign="Middle", wrap=True, text=""):
    return comp("Engine.Text.TextLabel", Text=text, FontSize=size, Color=color, Alignment=align,
                VerticalAlignment=valign, WordWrap=wrap, RichText=True)


def text(name, rect, raw, size=FONT, color=TEXT, align="Left", valign="Middle", wrap=True, extra=(), active=True):
    return obj(name, rect, [label(size, color, align, valign, wrap), comp("TarvoFramework.TextController", _rawText=raw), *extra],
               active=active)


def button(name, rect, raw, color=ROW, size=FONT, extra=(), children=()):
    return obj(name, rect, [
        comp("Engine.Animation.Animator", Controller="Assets/Animation/Button/Button.controller.json"),
        image(color),
        comp("ButtonEx", _isColor=True, _defaultColor=color, _pointerDownColor="#3A4652FF", _disabledColor="#1A202780"),
        *extra,
    ], [text("Label", stretch(12, 0, 12, 0), raw, size, align="Center", wrap=False)] + list(children))


def toggle(name, rect, raw, group_path, on=False, size=FONT, label_extra=(), children=(), align="Left"):
    return obj(name, rect, [
        image(ROW),
        comp("Engine.UI.Toggle", IsOn=on, Group=group_path, Checkmark=group_path + "/" + name + "/Mark", Transition="None"),
    ], [
        obj("Mark", tl(0, 0, 8, rect["sizeDelta"][1]), [image(RED, raycast=False)]),
        obj("Label", stretch(28, 0, 12, 0), [label(size, TEXT, align, "Middle", False), comp("TarvoFramework.TextController", _rawText=raw), *label_extra]),
        *children,
    ])


def write(path, data, comment=None):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    body = json.dumps(data, ensure_ascii=False, indent=1)
    with open(full, "w", encoding="utf-8") as f:
        if comment:
            f.write("// " + comment + "\n")
        f.write(body + "\n")


def glitch():
    return comp("TextEffectIntuitive", isActiveTextOnry=True, glitchInterval=1.6, glitchDuration=0.35, strength=6)


# ---- popups ------------------------------------------------------------------------------------

def popup(name, controller, panel_size, panel_children, root_children=()):
    return {"root": obj(name, stretch(), [
        comp("Engine.Animation.Animator", Controller="Assets/Animation/Popup/Popup.controller.json"),
        comp("Engine.UI.CanvasGroup"),
        controller,
    ], [
        obj("Dim", stretch(), [image("#000000C0")]),
        obj("Panel", center(0, 0, *panel_size), [image(PANEL)], [obj("Frame", stretch(-3, -3, -3, -3), [image("#2C343DFF", raycast=False)]),
                                                               obj("Inner", stretch(), [image(PANEL, raycast=False)], panel_children)]),
        *root_children,
    ])}


def P(name):
    return "Panel/Inner/" + name


def complete_popup(name, title_id, message_id):
    return popup(name, comp("CompletePopupController", _getitButton=P("GetIt"), _titleTextController=P("Title"),
                            _messageTextController=P("Message")), (1100, 560), [
        text("Title", tl(60, 50, 980, 80), f"<{title_id}>", 52, align="Center"),
        obj("Rule", tl(200, 150, 700, 3), [image(RED, raycast=False)]),
        text("Message", tl(80, 190, 940, 200), f"<{message_id}>", 34, align="Center", valign="Top"),
        button("GetIt", tl(400, 430, 300, 90), "<40104>"),
    ])


def release_popup():
    return popup("StageReleasePopup", comp("StageReleasePopup", _messageTextController=P("Message"), _closeButton=P("Close")), (960, 420), [
        text("Message", tl(60, 70, 840, 180), "<40110>", 40, align="Center"),
        button("Close", tl(330, 290, 300, 90), "<40111>"),
    ])


def menu_popup():
    return popup("HomeMenuPopup", comp("HomeMenuPopup", _closeButton=P("Close"), _headerTextController=P("Header"), _topObject=P("Top"),
                                       _optionButton=P("Top/Option"), _quitButton=P("Top/Quit")), (760, 640), [
        text("Header", tl(40, 40, 680, 80), "<40120>", 50, align="Center"),
        obj("Top", tl(0, 150, 760, 300), children=[
            button("Option", tl(180, 20, 400, 100), "<40121>"),
            button("Quit", tl(180, 150, 400, 100), "<40122>"),
        ]),
        button("Close", tl(230, 500, 300, 90), "<40111>"),
    ])


def library_popup(group):
    ids = LIBRARY_IDS[group]
    slots = []
    for i, aid in enumerate(ids):
        slot = f"Slot{i + 1:02d}"
        slots.append(obj(slot, tl(0, 0, 300, 210), [
            image(ROW, raycast=False),
            comp("AnomalyPlaceData", _anomalyId=aid, _anomalyObject=P(f"Scroll/Viewport/Content/{slot}/Found")),
        ], [
            text("Unknown", tl(6, 6, 288, 162), "<40131>", 28, DIM, align="Center"),
            text("Number", tl(12, 170, 276, 36), f"No.{i + 1:02d}", 26, DIM),
            obj("Found", stretch(), [image("#2A1618FF", raycast=False)], [
                obj("Picture", tl(6, 6, 288, 162), [image("#FFFFFFFF", raycast=False, sprite=f"Assets/Texture/Home/Library/{group}/{aid}.png")]),
                text("Number", tl(12, 170, 140, 36), f"No.{i + 1:02d}", 26, TEXT),
                text("State", tl(140, 170, 148, 36), "<40132>", 26, "#E06A70FF", align="Right"),
            ], active=False),
        ]))
    return popup(f"AnomalyLibraryPopupVariant{group}", comp("AnomalyLibraryPopup", _closeButton=P("Close"), _titleTextController=P("Title"),
                                                             _countTextController=P("Count"), _scrollRect=P("Scroll"),
                                                             _anomalyLibraryContainer=P("Scroll/Viewport/Content")), (1560, 940), [
        text("Title", tl(60, 36, 900, 80), "", 50),
        text("Count", tl(900, 44, 600, 70), "<40130>", 34, align="Right"),
        obj("Scroll", tl(60, 140, 1440, 640), [image("#0C0F12FF"), comp("Engine.UI.ScrollRect", Content=P("Scroll/Viewport/Content"),
                                                                           Viewport=P("Scroll/Viewport"), Horizontal=False, Vertical=True)], [
            obj("Viewport", stretch(10, 10, 10, 10), [image("#00000001"), comp("Engine.UI.RectMask")], [
                obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}, [
                    comp("Engine.UI.GridLayoutGroup", CellSize=[300, 210], Spacing=[48, 24], Constraint="FixedColumnCount", ConstraintCount=4,
                         Padding={"Left": 20, "Right": 20, "Top": 20, "Bottom": 20}),
                    comp("Engine.UI.ContentSizeFitter", VerticalFit="PreferredSize"),
                ], slots),
            ]),
        ]),
        button("Close", tl(630, 820, 300, 90), "<40111>"),
    ])


OPERATION_JA = "夜のあいだ、各カメラの映像を見張ってください。\n前に見たときと違うもの——消えたもの、増えたもの、動いたもの——があれば、それが異常です。"
OPERATION_EN = "Watch the cameras through the night.\nAnything that is not as it was when you last looked, something gone, added or moved, is an anomaly."


def operation_popup(name):
    lines = [text(f"Line{i}", tl(0, i * 80, 1180, 76), f"<{40141 + i}>", 32) for i in range(6)]
    return popup(name, comp("OperationPopup", _jaMessageText=OPERATION_JA, _enMessageText=OPERATION_EN, _scrollRect=P("Scroll"),
                            _titleTextController=P("Title"), _messageTextController=P("Scroll/Viewport/Content/Message"),
                            _backButton=P("Back"), _smartphoneOperation=P("Scroll/Viewport/Content/Touch"),
                            _pcOperation=P("Scroll/Viewport/Content/Desktop"),
                            _pcOperationTextControllerList=[P(f"Scroll/Viewport/Content/Desktop/Line{i}") for i in range(6)]), (1400, 880), [
        text("Title", tl(60, 36, 1280, 80), "<40140>", 52, align="Center"),
        obj("Scroll", tl(60, 140, 1280, 600), [image("#0C0F12FF"), comp("Engine.UI.ScrollRect", Content=P("Scroll/Viewport/Content"),
                                                                           Viewport=P("Scroll/Viewport"), Horizontal=False, Vertical=True)], [
            obj("Viewport", stretch(20, 10, 20, 10), [image("#00000001"), comp("Engine.UI.RectMask")], [
                obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 600]}, children=[
                    text("Message", tl(0, 10, 1220, 110), "", 30, "#B9C2C9FF", valign="Top"),
                    obj("Desktop", tl(0, 130, 1220, 480), children=lines),
                    obj("Touch", tl(0, 130, 1220, 480), active=False),
                ]),
            ]),
        ]),
        button("Back", tl(550, 770, 300, 90), "<40111>"),
    ])


# ---- options -----------------------------------------------------------------------------------

def stepper(prefix, y, title_id):
    return [
        text(prefix + "Title", tl(40, y, 420, 80), f"<{title_id}>", 36),
        button(prefix + "Prev", tl(480, y, 90, 80), "◀"),
        text(prefix + "Value", tl(580, y, 260, 80), "", 36, align="Center"),
        button(prefix + "Next", tl(850, y, 90, 80), "▶"),
    ]


def sound_rows():
    rows = []
    for i, (prefix, tid) in enumerate([("Master", 40220), ("Music", 40221), ("Ambience", 40222), ("Sfx", 40223), ("UI", 40224)]):
        y = 20 + i * 100
        slider = obj(prefix + "Slider", tl(480, y + 25, 620, 30), [image("#0C0F12FF"),
                     comp("SliderEx", MinValue=0, MaxValue=1, Value=0.5, Transition="None",
                          FillRect=f"Panel/Inner/Option/Sound/{prefix}Slider/Fill", HandleRect=f"Panel/Inner/Option/Sound/{prefix}Slider/Handle")], [
            obj("Fill", stretch(), [image("#7A2A30FF", raycast=False)]),
            obj("Handle", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [24, 24]},
                [image("#D8DEE3FF", raycast=False)]),
        ])
        rows += [text(prefix + "Title", tl(40, y, 420, 80), f"<{tid}>", 36), slider,
                 text(prefix + "Value", tl(1120, y, 140, 80), "", 36, align="Right")]
    return rows


CREDIT_JA = "監視記録\n\n企画・プログラム・美術・音響\n　開発チーム\n\n使用フォント\n　IPAex ゴシック\n\nご覧いただき、ありがとうございました。"
CREDIT_EN = "Night Watch Records\n\nDesign, programming, art and sound\n  The development team\n\nFont\n  IPAex Gothic\n\nThank you for watching."


def option_popup(name):
    O = "Panel/Inner/Option/"
    graphic = obj("Graphic", tl(80, 230, 1440, 560), [comp("GraphicOptionContent",
        _resolutionObject="Panel/Inner/Option/Graphic/Resolution", _resolutionTitleTextController="Panel/Inner/Option/Graphic/Resolution/Title",
        _fullscreenObject="Panel/Inner/Option/Graphic/FullScreen", _fullscreenTitleTextController="Panel/Inner/Option/Graphic/FullScreen/Title",
        _vsyncObject="Panel/Inner/Option/Graphic/Vsync", _vsyncTitleTextController="Panel/Inner/Option/Graphic/Vsync/Title",
        _brightnessTitleTextController="Panel/Inner/Option/Graphic/BrightnessTitle", _brightnessValueTextController="Panel/Inner/Option/Graphic/BrightnessValue",
        _brightnessPrevButton="Panel/Inner/Option/Graphic/BrightnessPrev", _brightnessNextButton="Panel/Inner/Option/Graphic/BrightnessNext", _brightnessSampleImage="Panel/Inner/Option/Graphic/Sample",
        _languageTitleTextController="Panel/Inner/Option/Graphic/LanguageTitle", _languageValueTextController="Panel/Inner/Option/Graphic/LanguageValue",
        _languagePrevButton="Panel/Inner/Option/Graphic/LanguagePrev", _languageNextButton="Panel/Inner/Option/Graphic/LanguageNext",
        _swipeInvertedObject="Panel/Inner/Option/Graphic/Swipe", _swipeInvertedTitleTextController="Panel/Inner/Option/Graphic/Swipe/Title", _swipeInvertedCheckBoxButton="Panel/Inner/Option/Graphic/Swipe/Box")], [
        obj("Resolution", tl(0, 0, 10, 10), children=[text("Title", tl(0, 0, 10, 10), "<40213>")], active=False),
        obj("FullScreen", tl(0, 0, 10, 10), children=[text("Title", tl(0, 0, 10, 10), "<40214>")], active=False),
        obj("Vsync", tl(0, 0, 10, 10), children=[text("Title", tl(0, 0, 10, 10), "<40215>")], active=False),
        *stepper("Brightness", 30, 40210),
        obj("Sample", tl(980, 20, 400, 225), [image("#FFFFFFFF", raycast=False)]),
        *stepper("Language", 290, 40211),
        obj("Swipe", tl(0, 420, 1440, 90), children=[
            text("Title", tl(40, 0, 700, 80), "<40212>", 36),
            obj("Box", tl(760, 5, 70, 70), [
                comp("Engine.Animation.Animator", Controller="Assets/Animation/Button/Button.controller.json"),
                image(ROW), comp("ButtonEx"), comp("CheckBoxButton", _button="Panel/Inner/Option/Graphic/Swipe/Box", _checkImageObject="Panel/Inner/Option/Graphic/Swipe/Box/Check"),
            ], [obj("Check", stretch(14, 14, 14, 14), [image(RED, raycast=False)])]),
        ]),
    ])
    sound = obj("Sound", tl(80, 230, 1440, 560), [comp("SoundOptionContent",
        _masterVolumeTitleTextController="Panel/Inner/Option/Sound/MasterTitle", _masterVolumeValueTextController="Panel/Inner/Option/Sound/MasterValue", _masterVolumeSlider="Panel/Inner/Option/Sound/MasterSlider",
        _musicTitleTextController="Panel/Inner/Option/Sound/MusicTitle", _musicValueTextController="Panel/Inner/Option/Sound/MusicValue", _musicSlider="Panel/Inner/Option/Sound/MusicSlider",
        _ambienceTitleTextController="Panel/Inner/Option/Sound/AmbienceTitle", _ambienceValueTextController="Panel/Inner/Option/Sound/AmbienceValue", _ambienceSlider="Panel/Inner/Option/Sound/AmbienceSlider",
        _ambienceSampleAccesskey="AmbHouseWind",
        _sfxTitleTextController="Panel/Inner/Option/Sound/SfxTitle", _sfxValueTextController="Panel/Inner/Option/Sound/SfxValue", _sfxSlider="Panel/Inner/Option/Sound/SfxSlider", _sfxSampleAccesskey="OptionSampleSfx",
        _uiTitleTextController="Panel/Inner/Option/Sound/UITitle", _uiValueTextController="Panel/Inner/Option/Sound/UIValue", _uiSlider="Panel/Inner/Option/Sound/UISlider")], sound_rows(), active=False)
    credit = obj("Credit", tl(80, 230, 1440, 560), [comp("CreditOptionContent", _scrollRect="Panel/Inner/Option/Credit/Scroll",
                                                         _creditTextController="Panel/Inner/Option/Credit/Scroll/Viewport/Content/Text", _jaText=CREDIT_JA, _enText=CREDIT_EN)], [
        obj("Scroll", stretch(), [image("#0C0F12FF"), comp("Engine.UI.ScrollRect", Content="Panel/Inner/Option/Credit/Scroll/Viewport/Content", Viewport="Panel/Inner/Option/Credit/Scroll/Viewport",
                                                             Horizontal=False, Vertical=True)], [
            obj("Viewport", stretch(30, 20, 30, 20), [image("#00000001"), comp("Engine.UI.RectMask")], [
                obj("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 700]}, children=[
                    text("Text", stretch(), "", 32, valign="Top"),
                ]),
            ]),
        ]),
    ], active=False)
    tabs = []
    for i, (tab, tid) in enumerate([("Display", 40201), ("Sound", 40202), ("Credits", 40203)]):
        tabs.append(toggle(tab, tl(i * 380, 0, 340, 80), f"<{tid}>", "/" + name + "/" + O + "Tabs", on=(i == 0), size=36,
                           label_extra=[glitch()], align="Center"))
    tabs.append(obj("Arrow", tl(0, 86, 340, 8), [image(RED, raycast=False)]))
    option = obj("Option", stretch(), [
        comp("OptionController", _headerTextController=O + "Header",
             _optionToggles=[{"toggle": f"{O}Tabs/{t}", "textController": f"{O}Tabs/{t}/Label", "content": O + c, "textEffect": f"{O}Tabs/{t}/Label"}
                             for t, c in [("Display", "Graphic"), ("Sound", "Sound"), ("Credits", "Credit")]],
             _selectArrowController=O + "Tabs", _backButton=O + "Back", _applyButton=O + "Apply",
             _graphicOptionContent=O + "Graphic", _soundOptionContent=O + "Sound", _creditOptionContent=O + "Credit"),
    ], [
        text("Header", tl(60, 30, 800, 80), "<40200>", 52),
        obj("Tabs", tl(80, 130, 1200, 100), [comp("Engine.UI.ToggleGroup"),
                                             comp("SelectArrowController", _arrowRectTransform=O + "Tabs/Arrow", _duration=0.18, _moveType="X")], tabs),
        graphic, sound, credit,
        button("Back", tl(880, 810, 300, 90), "<40205>"),
        button("Apply", tl(1220, 810, 300, 90), "<40204>"),
    ])
    return popup(name, comp("OptionPopup", _optionController="Panel/Inner/Option"), (1600, 940), [option])


# ---- pause and retire --------------------------------------------------------------------------

def pause_popup():
    return popup("PausePopup", comp("PausePopupController", _closeButton=P("Close"), _operatingInstructionsButton=P("Top/Instructions"),
                                    _optionButton=P("Top/Option"), _retireButton=P("Top/Retire"), _headerTextController=P("Header"),
                                    _topObject=P("Top")), (760, 760), [
        text("Header", tl(40, 40, 680, 80), "<40300>", 52, align="Center"),
        obj("Top", tl(0, 150, 760, 420), children=[
            button("Instructions", tl(180, 10, 400, 100), "<40302>"),
            button("Option", tl(180, 140, 400, 100), "<40303>"),
            button("Retire", tl(180, 270, 400, 100), "<40304>", color="#3A1F22FF"),
        ]),
        button("Close", tl(230, 620, 300, 90), "<40301>"),
    ])


def retire_popup():
    return popup("RetirePopup", comp("RetirePopup", _titleTextController=P("Title"), _messageTextController=P("Message"),
                                     _decisionButton=P("Decision"), _backButton=P("Back")), (1000, 520), [
        text("Title", tl(60, 50, 880, 80), "<40310>", 48, align="Center"),
        text("Message", tl(60, 160, 880, 140), "<40311>", 32, "#B9C2C9FF", align="Center"),
        button("Back", tl(150, 380, 320, 90), "<40313>"),
        button("Decision", tl(530, 380, 320, 90), "<40312>", color="#3A1F22FF"),
    ])


# ---- the home scene ----------------------------------------------------------------------------

# Silhouettes cross the stage picture (screen 640..1440 x 150..600, world x -3.2..4.8, y 3.9..-0.6).
def movement(types, lo, hi):
    return [{"minProbability": lo, "maxProbability": hi, "minArea": [-3.0, 0.7], "maxArea": [4.6, 1.2],
             "minSize": [0.42, 0.42, 1], "maxSize": [0.55, 0.55, 1], "minSpeed": 1.2, "maxSpeed": 2.4, "moveType": t} for t in types]


MOVEMENTS = {
    100001: movement(["Straight", "WarpStep", "StaticSlide"], 30, 50),
    100002: movement(["FlickerWarp", "Straight"], 30, 45),
    100003: movement(["JitterWarp", "WarpStep"], 30, 50),
    100004: movement(["StaticSlide", "FlickerWarp", "JitterWarp"], 35, 55),
}


def home_scene():
    C = "/UICanvas/Container/"
    stage_toggles = [toggle(f"Stage{i}", tl(70, i * 110, 450, 90), "", C + "Stages", on=False, label_extra=[glitch()]) for i in range(4)]
    stage_toggles.append(obj("Arrow", tl(0, 0, 60, 90), [label(44, RED, "Center", "Middle", False, "▶")]))
    difficulty = []
    for i, tid in enumerate([40001, 40002]):
        difficulty.append(toggle(f"Difficulty{i}", tl(i * 235, 0, 215, 80), f"<{tid}>", C + "Difficulties", size=32, align="Center", children=[
            text("Clear", tl(145, -14, 90, 36), "<40008>", 22, "#FFFFFFFF", align="Center", wrap=False,
                 extra=[], active=False),
        ]))
    entries = [{"toggle": f"{C}Stages/Stage{i}", "textController": f"{C}Stages/Stage{i}/Label", "isInitialLocked": i == 3,
                "textVerticalOption": {"rotate": 0, "newlineSpace": 3, "lineSpace": 10}, "textEffect": f"{C}Stages/Stage{i}/Label"}
               for i in range(4)]
    diff_entries = [{"toggle": f"{C}Difficulties/Difficulty{i}", "textController": f"{C}Difficulties/Difficulty{i}/Label",
                     "clearObject": f"{C}Difficulties/Difficulty{i}/Clear", "data": i} for i in range(2)]
    count = obj("Count", tl(640, 628, 650, 80), [image("#12161BE0"),
                                                  comp("Engine.UI.HorizontalLayoutGroup", Spacing=24, Padding={"Left": 24, "Right": 12, "Top": 8, "Bottom": 8},
                                                       ChildAlignment="MiddleLeft", ControlChildWidth=False, ControlChildHeight=False),
                                                  comp("Engine.UI.ContentSizeFitter", HorizontalFit="PreferredSize")], [
        obj("CountText", tl(0, 0, 420, 64), [label(30, TEXT, "Left", "Middle", False), comp("TarvoFramework.TextController", _rawText="<40003>"),
                                            comp("Engine.UI.LayoutElement", PreferredWidth=420, PreferredHeight=64)]),
        button("Library", tl(0, 0, 170, 64), "<40004>", size=30, extra=[comp("Engine.UI.LayoutElement", PreferredWidth=170, PreferredHeight=64)]),
    ], active=False)
    ui = obj("UICanvas", stretch(), [comp("Engine.UI.Canvas", RenderMode="ScreenOverlay", SortingOrder=0)], [
        obj("Picker", stretch(), [comp("StageSelectController",
            _floorSpriteRenderer="/Floor", _containerObject="/UICanvas/Container", _menuButton=C + "Menu", _backButton=C + "Back",
            _playButton=C + "Play", _stageInfoCountLibraryButton=C + "Count/Library", _stageToggles=entries,
            _selectArrowController=C + "Stages", _difficultyToggles=diff_entries, _stageInfoCountObject=C + "Count",
            _stageInfoCountContentSizeFitter=C + "Count", _stageInfoCountTextController=C + "Count/CountText",
            _stageInfoImage="/PictureCanvas/StagePicture", _stageInfoMessageJaTextController=C + "DescriptionJa",
            _stageInfoMessageEnTextController=C + "DescriptionEn", _messageObject=C + "Message", _messageTextController=C + "Message/Text")]),
        obj("Container", stretch(), children=[
            text("Header", tl(80, 40, 1000, 80), "<40000>", 52),
            obj("HeaderRule", tl(80, 122, 460, 3), [image(RED, raycast=False)]),
            obj("Stages", tl(60, 170, 540, 430), [comp("Engine.UI.ToggleGroup"),
                                                   comp("SelectArrowController", _arrowRectTransform=C + "Stages/Arrow", _duration=0.2, _moveType="Y")],
                stage_toggles),
            text("DifficultyTitle", tl(130, 640, 400, 50), "<40009>", 28, DIM),
            obj("Difficulties", tl(130, 700, 470, 80), [comp("Engine.UI.ToggleGroup")], difficulty),
            count,
            text("DescriptionJa", tl(1490, 150, 380, 860), "", 26, align="Left", valign="Top", wrap=False),
            text("DescriptionEn", tl(1490, 150, 380, 700), "", 30, align="Left", valign="Top", active=False),
            button("Menu", tl(1660, 40, 200, 76), "<40005>", size=30),
            button("Back", tl(80, 940, 260, 90), "<40006>"),
            button("Play", tl(1150, 920, 300, 110), "<40007>", color="#5A1C22FF", size=40),
            obj("Message", center(0, 0, 900, 120), [image("#000000E0", raycast=False)],
                [text("Text", stretch(20, 0, 20, 0), "", 34, align="Center")], active=False),
        ]),
        obj("SceneLock", stretch(), [image("#00000001")]),
    ])
    objects = [
        obj("Entry", components=[comp("HomeSceneEntry", _sceneLockObject="/UICanvas/SceneLock", _headerTextController="/UICanvas/Container/Header",
                                      _stageSelectController="/UICanvas/Picker", _mysteriousMovementController="/Mysterious")], layer="Default"),
        obj("EventSystem", components=[comp("Engine.UI.EventSystem")], layer="Default"),
        obj("BackCamera", transform={"position": [0, 0, -10]}, layer="Default",
            components=[comp("Engine.Rendering.Camera", Depth=-1, Background="#07090BFF", CullingMask=0, PostEffects=False)]),
        # The stage picture sits under the silhouette, which the main camera draws over it.
        obj("PictureCanvas", stretch(), [comp("Engine.UI.Canvas", RenderMode="Camera", Camera="/BackCamera")], [
            obj("PictureFrame", tl(632, 142, 816, 466), [image("#2C343DFF", raycast=False)]),
            obj("StagePicture", tl(640, 150, 800, 450), [image("#FFFFFFFF", raycast=False)]),
        ]),
        obj("MainCamera", transform={"position": [0, 0, -10]}, layer="Default",
            components=[comp("Engine.Rendering.Camera", Depth=0, Clear="Nothing", OrthographicSize=5.4, PostEffects=False)]),
        obj("Floor", transform={"position": [-0.8, -3.4, 0]}, layer="Default", components=[comp("Engine.Rendering.SpriteRenderer", SortingOrder=0)]),
        obj("Silhouette", transform={"position": [0, 1, 0], "scale": 0.5}, layer="Default", active=False,
            components=[comp("Engine.Rendering.SpriteRenderer", SortingOrder=10, Color="#FFFFFFD0")]),
        obj("Mysterious", layer="Default", components=[comp("MysteriousMovementController", _mysteriousObject="/Silhouette",
            _mysteriousSpriteRenderer="/Silhouette", _minDelay=2500, _maxDelay=7000,
            _parameterList={"_list": [{"key": g, "value": v} for g, v in MOVEMENTS.items()]})]),
        ui,
        {"template": "Assets/Templates/Popups/Host/PopupManager.template.json", "name": "PopupManager"},
    ]
    return {"objects": objects}


def main():
    write("Assets/Scenes/HomeScene.scene.json", home_scene(), "Written by tools/home/make_layout.py; edit the script, not this file.")
    popups = {
        "CompleteNormalPopup": complete_popup("CompleteNormalPopup", 40100, 40101),
        "CompleteHardPopup": complete_popup("CompleteHardPopup", 40102, 40103),
        "StageReleasePopup": release_popup(),
        "HomeMenuPopup": menu_popup(),
        "OperationPopupVariantFirstTime": operation_popup("OperationPopupVariantFirstTime"),
        "OperationPopupNextTime": operation_popup("OperationPopupNextTime"),
        "OptionPopupVariantTitle": option_popup("OptionPopupVariantTitle"),
        "OptionPopupVariantHome": option_popup("OptionPopupVariantHome"),
        "OptionPopupVariantInGame": option_popup("OptionPopupVariantInGame"),
        "PausePopup": pause_popup(),
        "RetirePopup": retire_popup(),
    }
    for g in LIBRARY_IDS:
        popups[f"AnomalyLibraryPopupVariant{g}"] = library_popup(g)
    for name, data in popups.items():
        write(f"Assets/Templates/Popups/{name}.template.json", data, "Written by tools/home/make_layout.py; edit the script, not this file.")
    print(f"HomeScene and {len(popups)} popup templates")


if __name__ == "__main__":
    main()
