#!/usr/bin/env python3
"""Writes the boot, title, written-oath and pre-start warning scenes, their popup templates and animations.

    python3 tools/scenes/boot_scenes.py

Outputs (committed): Assets/Scenes/{BootScene,TitleScene,WrittenOathScene,PreStartWarningScene}.scene.json,
Assets/Templates/Popups/<Name>.template.json for the title, registration and oath popups, and the
animations under Assets/Animation/Title and Assets/Animation/PreStartWarning. Edit here and run again; the
JSON is not edited by hand. The warning's cue and subtitle times follow the voice files, so run it again
after tools/sound/generate.py has rebuilt them. Screen space is the 1920 x 1080 virtual screen, positions
from the top left in pixels.
"""
import json
import os
import subprocess

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))

BG = "#050607FF"
PANEL = "#12161BF5"
ROW = "#1A2027FF"
TEXT = "#D8DEE3FF"
DIM = "#7D8790FF"
RED = "#B3262EFF"
PAPER = "#E9E4D8FF"
INK = "#1B1B1BFF"
FONT = 34


def tl(x, y, w, h):
    return {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [x, -y], "sizeDelta": [w, h]}


def center(x, y, w, h):
    return {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [x, y], "sizeDelta": [w, h]}


def stretch(l=0, b=0, r=0, t=0):
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [(l - r) / 2, (b - t) / 2],
            "sizeDelta": [-(l + r), -(b + t)]}


def obj(name, rect=None, components=(), children=(), active=True, transform=None, layer="UI", tag=None):
    o = {"name": name, "layer": layer}
    if tag:
        o["tag"] = tag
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


def image(color, raycast=True):
    return comp("Engine.UI.Image", Color=color, RaycastTarget=raycast)


def label(size=FONT, color=TEXT, align="Left", valign="Middle", wrap=True, text=""):
    return comp("Engine.Text.TextLabel", Text=text, FontSize=size, Color=color, Alignment=align,
                VerticalAlignment=valign, WordWrap=wrap, RichText=True)


def text(name, rect, raw, size=FONT, color=TEXT, align="Left", valign="Middle", wrap=True, extra=(), active=True, static=False):
    """A label with its text controller; a static one (no code sets it up) carries StaticText."""
    more = [comp("StaticText")] if static else []
    return obj(name, rect, [label(size, color, align, valign, wrap), comp("TarvoFramework.TextController", _rawText=raw), *more, *extra],
               active=active)


def button(name, rect, raw, color=ROW, size=FONT, children=(), text_color=TEXT):
    return obj(name, rect, [
        comp("Engine.Animation.Animator", Controller="Assets/Animation/Button/Button.controller.json"),
        image(color),
        comp("ButtonEx", _isColor=True, _defaultColor=color, _pointerDownColor="#3A4652FF", _disabledColor="#1A202760"),
    ], [text("Label", stretch(12, 0, 12, 0), raw, size, text_color, align="Center", wrap=False)] + list(children))


def plain_button(name, rect, color="#00000001", children=()):
    """A full-area button without a label (the skip controls)."""
    return obj(name, rect, [comp("Engine.Animation.Animator", Controller="Assets/Animation/Button/Button.controller.json"),
                            image(color), comp("ButtonEx")], children)


def write(path, data, comment):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        f.write("// " + comment + " Written by tools/scenes/boot_scenes.py; edit the script, not this file.\n")
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def common(entry):
    return [
        entry,
        obj("EventSystem", components=[comp("Engine.UI.EventSystem")], layer="Default"),
        obj("MainCamera", transform={"position": [0, 0, -10]}, layer="Default", tag="MainCamera",
            components=[comp("Engine.Rendering.Camera", Background=BG, OrthographicSize=5.4, PostEffects=False)]),
    ]


def popup_host():
    return {"template": "Assets/Templates/Popups/Host/PopupManager.template.json", "name": "PopupManager"}


# ---- boot ----------------------------------------------------------------------------------------

WARNING_TEXT = ("この作品には、恐怖を与える表現や突然の大きな音が含まれます。\n"
                "プレイの際は周囲の環境と体調にご注意ください。\n\n"
                "This game contains frightening images and sudden loud sounds.\n"
                "Please mind your surroundings and your health while playing.")


def boot_scene():
    S = "/Canvas/Splash/"
    warning = obj("Warning", stretch(), [
        comp("Engine.UI.CanvasGroup"),
        comp("SplashWarningElement", _displayTime=3.5, _warningTextController=S + "Warning/Text", _maxRattlingChars=8,
             _splashFadeType="FadeInOut", _fadeInDuration=1.0, _fadeOutDuration=1.0),
    ], [
        text("Mark", center(0, 250, 800, 100), "注意 ─ WARNING", 60, RED, align="Center", wrap=False, static=True),
        text("Text", center(0, -30, 1500, 420), WARNING_TEXT, 38, TEXT, align="Center", wrap=True),
    ])
    canvas = obj("Canvas", stretch(), [comp("Engine.UI.Canvas", RenderMode="ScreenOverlay", SortingOrder=0)], [
        obj("Background", stretch(), [image(BG, raycast=False)]),
        obj("Splash", stretch(), [comp("SplashController", _skipButton=S + "Skip", _splashElements=[S + "Warning"])], [
            warning,
            plain_button("Skip", stretch()),
        ]),
    ])
    entry = obj("Entry", components=[comp("BootSceneEntry", _splashController="/Canvas/Splash")], layer="Default")
    return {"objects": common(entry) + [canvas]}


# ---- title ---------------------------------------------------------------------------------------

def title_scene():
    C = "/Canvas/"
    canvas = obj("Canvas", stretch(), [comp("Engine.UI.Canvas", RenderMode="ScreenOverlay", SortingOrder=0)], [
        obj("Background", stretch(), [image(BG, raycast=False)]),
        obj("Scanlines", center(0, 0, 1920, 1080), [image("#0B1411FF", raycast=False)]),
        text("Logo", center(0, 200, 1400, 200), "VANTEL", 150, "#C9D2CCFF", align="Center", wrap=False, static=True),
        text("Subtitle", center(0, 70, 1000, 70), "<10030>", 44, DIM, align="Center", wrap=False, static=True),
        obj("Rule", center(0, 20, 520, 3), [image(RED, raycast=False)]),
        # The whole screen is the play button; the menu and quit buttons lie over it.
        plain_button("Play", stretch()),
        obj("PlayObject", center(0, -200, 900, 80), [
            comp("Engine.UI.CanvasGroup"),
            comp("Engine.Animation.Animator", Controller="Assets/Animation/Title/Title.controller.json"),
        ], [text("PlayText", stretch(), "", 44, TEXT, align="Center", wrap=False)]),
        button("Menu", tl(1620, 40, 240, 80), "<10036>", size=30),
        button("Quit", tl(1620, 960, 240, 80), "<10037>", size=30),
        text("Version", tl(40, 1020, 600, 40), "ver. 1.0", 22, DIM, wrap=False, static=True),
        obj("SceneLock", stretch(), [image("#00000001")]),
    ])
    entry = obj("Entry", components=[comp("TitleSceneEntry", _sceneLockObject=C + "SceneLock", _playObject=C + "PlayObject",
                                          _playButton=C + "Play", _playTextController=C + "PlayObject/PlayText",
                                          _titleMenuButton=C + "Menu", _quitButton=C + "Quit")], layer="Default")
    return {"objects": common(entry) + [canvas, popup_host()]}


# ---- popups ----------------------------------------------------------------------------------------

def popup(name, controller, panel_size, panel_children, panel_color=PANEL):
    return {"root": obj(name, stretch(), [
        comp("Engine.Animation.Animator", Controller="Assets/Animation/Popup/Popup.controller.json"),
        comp("Engine.UI.CanvasGroup"),
        controller,
    ], [
        obj("Dim", stretch(), [image("#000000C8")]),
        obj("Panel", center(0, 0, *panel_size), [image(panel_color)], [
            obj("Frame", stretch(-3, -3, -3, -3), [image("#2C343DFF", raycast=False)]),
            obj("Inner", stretch(), [image(panel_color, raycast=False)], panel_children),
        ]),
    ])}


def P(name):
    return "Panel/Inner/" + name


def title_menu_popup():
    return popup("TitleMenuPopup", comp("TitleMenuPopup", _closeButton=P("Close"), _headerTextController=P("Header"),
                                        _topObject=P("Top"), _optionButton=P("Top/Option"), _registerMenuButton=P("Top/Register")),
                 (760, 600), [
                     text("Header", tl(50, 40, 660, 80), "<10040>", 48),
                     obj("Top", stretch(), children=[
                         button("Option", tl(130, 170, 500, 100), "<10041>"),
                         button("Register", tl(130, 300, 500, 100), "<10042>"),
                     ]),
                     button("Close", tl(230, 470, 300, 80), "<10043>", size=30),
                 ])


def register_menu_popup():
    return popup("RegisterMenuPopup", comp("RegisterMenuPopup",
                                           _closeButton=P("Close"), _titleTextController=P("Title"), _messageTextController=P("Message"),
                                           _userIdTextController=P("IdBox/Id"), _idViewButton=P("IdView"),
                                           _idViewOnObject=P("IdView/On"), _idViewOffObject=P("IdView/Off"),
                                           _copyButton=P("Copy"), _registerButton=P("Register")),
                 (1100, 720), [
                     text("Title", tl(50, 40, 1000, 80), "<10050>", 48),
                     text("Message", tl(50, 130, 1000, 130), "<10051>", 32, wrap=True),
                     text("IdLabel", tl(50, 290, 400, 50), "<10056>", 28, DIM, static=True),
                     obj("IdBox", tl(50, 345, 1000, 90), [image("#0A0D10FF", raycast=False)], [
                         text("Id", stretch(24, 0, 24, 0), "", 36, "#E8EDE6FF", align="Center", wrap=False),
                     ]),
                     button("IdView", tl(50, 465, 320, 84), "<10052>", size=28, children=[
                         text("On", tl(10, 22, 40, 40), "●", 24, DIM, wrap=False, static=True),
                         text("Off", tl(10, 22, 40, 40), "○", 24, DIM, wrap=False, active=False, static=True),
                     ]),
                     button("Copy", tl(390, 465, 320, 84), "<10053>", size=28),
                     button("Register", tl(730, 465, 320, 84), "<10054>", color="#5A1C22FF", size=28),
                     button("Close", tl(400, 600, 300, 76), "<10043>", size=28),
                 ])


def register_success_popup():
    return popup("RegisterSuccessPopup", comp("RegisterSuccessPopup", _titleTextController=P("Title"),
                                              _messageTextController=P("Message"), _decisionButton=P("Ok")),
                 (900, 460), [
                     text("Title", tl(50, 40, 800, 80), "<10060>", 46),
                     text("Message", tl(50, 140, 800, 150), "<10061>", 32, wrap=True),
                     button("Ok", tl(300, 330, 300, 84), "<10062>"),
                 ])


def oath_warning_popup(name, title_id, message_id, countdown):
    children = [
        text("Title", tl(60, 40, 1080, 80), f"<{title_id}>", 50, "#E05050FF"),
        text("Message", tl(60, 140, 1080, 260), f"<{message_id}>", 32, wrap=True, valign="Top"),
    ]
    fields = dict(_titleTextController=P("Title"), _messageTextController=P("Message"), _countdownTime=countdown)
    if countdown > 0:
        children.append(text("Countdown", tl(60, 430, 1080, 90), "", 64, TEXT, align="Center", wrap=False, active=False))
        fields["_countdownTextController"] = P("Countdown")
    else:
        children += [button("Decision", tl(120, 440, 440, 90), "<10082>"), button("Quit", tl(640, 440, 440, 90), "<10083>")]
        fields.update(_decisionButton=P("Decision"), _quitButton=P("Quit"))
    return popup(name, comp("WrittenOathWarningPopupController", **fields), (1200, 580), children)


def end_game_popup():
    return {"root": obj("WrittenOathEndGamePopup", stretch(), [
        comp("Engine.Animation.Animator", Controller="Assets/Animation/Popup/Popup.controller.json"),
        comp("Engine.UI.CanvasGroup"),
        comp("WrittenOathEndGamePopup", _image1Object="Panel/Image1", _image2Object="Panel/Image2"),
    ], [
        obj("Dim", stretch(), [image("#000000FF")]),
        obj("Panel", stretch(), children=[
            obj("Image1", stretch(), [image("#0A0606FF", raycast=False)], [
                obj("Eye", center(0, 120, 260, 12), [image("#7A1016FF", raycast=False)]),
                text("Text", center(0, -80, 1400, 100), "<10090>", 44, "#B8B0A8FF", align="Center", wrap=False, static=True),
            ], active=False),
            obj("Image2", stretch(), [image("#020303FF", raycast=False)], [
                obj("Door", center(0, 60, 300, 560), [image("#14191CFF", raycast=False)], [
                    obj("Gap", center(120, 0, 10, 540), [image("#9A1A1AFF", raycast=False)]),
                ]),
                text("Text", center(0, -320, 1400, 100), "<10091>", 40, "#A9A9A9FF", align="Center", wrap=False, static=True),
            ], active=False),
        ]),
    ])}


# ---- written oath ------------------------------------------------------------------------------------

OATH_JA = (
    "私は、夜間監視員として次の事項を誓約します。\n\n"
    "一、勤務中は監視カメラの映像から目を離さず、異変を見つけた場合は速やかに報告すること。\n"
    "二、確証のない報告を慎み、施設の電力を無駄に消費しないこと。\n"
    "三、いかなる理由があっても、朝が来るまで持ち場を離れないこと。\n"
    "四、勤務中に見聞きしたことを、外部に漏らさないこと。\n"
    "五、映像の中の存在に話しかけられても、決して応じないこと。\n\n"
    "以上の事項に違反した場合、いかなる結果が生じても、私自身が責任を負います。")
OATH_EN = (
    "I, as night watchman, hereby swear to the following.\n\n"
    "1. While on duty I will not look away from the camera feeds, and I will report any anomaly at once.\n"
    "2. I will not file reports without cause, nor waste the facility's power.\n"
    "3. For no reason whatsoever will I leave my post before morning.\n"
    "4. I will not tell anyone what I see or hear on duty.\n"
    "5. Should anything in the footage speak to me, I will never answer.\n\n"
    "Should I break any of the above, I alone bear the consequences, whatever they may be.")


def written_oath_scene():
    C = "/Canvas/Container/"
    paper = obj("Paper", tl(260, 50, 1400, 860), [image(PAPER, raycast=False)], [
        text("Title", tl(0, 30, 1400, 80), "<10070>", 56, INK, align="Center", wrap=False, static=True),
        obj("TitleRule", tl(500, 112, 400, 3), [image(INK, raycast=False)]),
        text("Terms", tl(70, 150, 1270, 470), "", 28, INK, valign="Top", wrap=True),
        text("SignatureLabel", tl(760, 640, 560, 40), "<10074>", 24, "#555555FF", wrap=False, static=True),
        obj("Signature", tl(760, 685, 560, 150), [image("#F6F3EBFF", raycast=False)], [
            obj("Pad", stretch(), [image("#00000000", raycast=False)]),
            obj("LineTemplate", stretch(), [comp("Engine.UI.UILineRenderer", Color="#1A1F4AFF", LineThickness=5, RaycastTarget=False)],
                active=False),
            obj("BaseLine", tl(20, 120, 520, 2), [image("#999999FF", raycast=False)]),
        ]),
        obj("Agree", tl(80, 700, 620, 80), [
            comp("Engine.Animation.Animator", Controller="Assets/Animation/Button/Button.controller.json"),
            image("#00000001"), comp("ButtonEx"),
            comp("CheckBoxButton", _button=C + "Paper/Agree", _checkImageObject=C + "Paper/Agree/Box/Check"),
        ], [
            obj("Box", tl(0, 10, 60, 60), [image(INK, raycast=False)], [
                obj("Inside", stretch(4, 4, 4, 4), [image(PAPER, raycast=False)]),
                obj("Check", stretch(12, 12, 12, 12), [image("#8A1A14FF", raycast=False)], active=False),
            ]),
            text("Label", tl(84, 0, 540, 80), "<10071>", 32, INK, wrap=False),
        ]),
    ])
    container = obj("Container", stretch(), children=[
        paper,
        button("Back", tl(260, 950, 300, 90), "<10073>"),
        button("Play", tl(1360, 950, 300, 90), "<10072>", color="#5A1C22FF"),
    ])
    canvas = obj("Canvas", stretch(), [comp("Engine.UI.Canvas", RenderMode="ScreenOverlay", SortingOrder=0)], [
        obj("Background", stretch(), [image(BG, raycast=False)]),
        container,
        obj("SceneLock", stretch(), [image("#00000001")]),
    ])
    controller = obj("OathController", components=[comp("WrittenOathController", _containerObject=C[:-1],
                                                         _termsOfServiceTextController=C + "Paper/Terms", _jaText=OATH_JA, _enText=OATH_EN,
                                                         _playButton=C + "Play", _backButton=C + "Back",
                                                         _agreeTextController=C + "Paper/Agree/Label",
                                                         _agreeCheckBoxButton=C + "Paper/Agree")], layer="Default")
    drawer = obj("SignatureDrawer", components=[comp("UIAreaLineDrawer", _drawArea=C + "Paper/Signature/Pad",
                                                     _lineParent=C + "Paper/Signature", _linePrefab=C + "Paper/Signature/LineTemplate",
                                                     _minDistance=5)], layer="Default")
    entry = obj("Entry", components=[comp("WrittenOathSceneEntry", _sceneLockObject="/Canvas/SceneLock",
                                          _writtenOathController="/OathController", _signatureDrawer="/SignatureDrawer")], layer="Default")
    return {"objects": common(entry) + [controller, drawer, canvas, popup_host()]}


# ---- pre-start warning -------------------------------------------------------------------------------

VOICES = ["VoiceWarning01", "VoiceWarning02", "VoiceWarning03", "VoiceWarning04", "VoiceWarning05"]
SUBTITLE_EN = {
    "VoiceWarning01": ["Good evening. ", "To you, on watch tonight: ", "a few notices before you begin."],
    "VoiceWarning02": ["If a camera shows anything unlike the usual, ", "press and hold on the screen ", "to report it."],
    "VoiceWarning03": ["A wrong report uses power. ", "When the power runs out, ", "the watch has failed."],
    "VoiceWarning04": ["Too many unreported anomalies ", "also fail the watch. ", "Miss nothing."],
    "VoiceWarning05": ["Do not leave your post until morning. ", "Good luck."],
}
VOICE_START_MS = 600


def voice_ms(key):
    path = os.path.join(ROOT, "Assets", "Audio", "Se", "PreStartWarning", key + ".wav")
    out = subprocess.run(["soxi", "-D", path], check=True, capture_output=True, text=True).stdout
    return int(float(out) * 1000)


def card_clip(name, length):
    return {"name": name, "length": round(length, 3), "wrap": "once", "curves": [
        {"path": "", "component": "CanvasGroup", "property": "alpha",
         "keys": [[0, 0], [0.6, 1], [round(length - 0.8, 3), 1], [round(length, 3), 0]]},
    ]}


def subtitle(index, key, total_ms):
    pieces = SUBTITLE_EN[key]
    words = sum(len(p) for p in pieces)
    waits, blocks, elapsed = [], [], 0
    # The first block comes with the voice; each later one when the voice has read that far.
    for i, piece in enumerate(pieces):
        at = VOICE_START_MS if i == 0 else VOICE_START_MS + int(total_ms * sum(len(p) for p in pieces[:i]) / words)
        waits.append(max(0, at - elapsed))
        blocks.append(len(piece))
        elapsed = at
    return {"text": f"<{10201 + index}>", "blockList": blocks, "waitMillisecondList": waits,
            "backgroundMargin": [48, 20], "fadeDuration": 0.25, "endDisplayMillisecond": 900}


def pre_start_warning_scene():
    C = "/Canvas/"
    elements, names = [], []
    music = obj("Music", components=[comp("PreStartWarningElementPlayBgm",
                                          _soundData={"millisecond": 0, "accessKey": "PreStartWarningMusic"},
                                          _survivalMillisecond=0, _fadeInTime=1.5, _fadeOutTime=2.0)], layer="Default")
    names.append("/Music")
    cards = []
    clips = []
    for i, key in enumerate(VOICES):
        total = voice_ms(key)
        length = (VOICE_START_MS + total + 1200) / 1000
        state = f"Notice{i + 1:02d}"
        clips.append((state, card_clip(state, length)))
        last = i == len(VOICES) - 1
        cue_end = VOICE_START_MS + total + 150
        card = obj(f"Notice{i + 1}", stretch(), [
            comp("Engine.UI.CanvasGroup"),
            comp("Engine.Animation.Animator", Controller="Assets/Animation/PreStartWarning/PreStartWarning.controller.json"),
            comp("PreStartWarningElementAnimation", _stateName=state,
                 # The last cue has no sound: it sets when the voice may end, so the whole line is heard.
                 _soundDataList=[{"millisecond": VOICE_START_MS, "accessKey": key}, {"millisecond": cue_end, "accessKey": ""}],
                 _isWaitAutoTranslationComplete=True, _autoTranslationController=f"{C}Notice{i + 1}",
                 _isForce=last, _isDisableSkipButton=last),
            comp("AutoTranslationController", _subtitleTextController=f"{C}Notice{i + 1}/Subtitles/Band/Text",
                 _backgroundTransform=f"{C}Notice{i + 1}/Subtitles/Band", _backgroundColor="#000000C0",
                 _elementList=[subtitle(i, key, total)]),
        ], [
            text("Index", center(0, 260, 600, 60), f"{i + 1} / {len(VOICES)}", 30, DIM, align="Center", wrap=False, static=True),
            text("Card", center(0, 110, 1500, 220), f"<{10101 + i}>", 60, TEXT, align="Center", wrap=True, static=True),
            obj("Rule", center(0, -20, 420, 3), [image(RED, raycast=False)]),
            obj("Subtitles", stretch(), children=[
                obj("Band", center(0, -330, 0, 80), [image("#00000000", raycast=False)], [
                    text("Text", center(0, 0, 1600, 64), "", 36, "#F4F1E8FF", align="Center", wrap=False),
                ], active=False),
            ]),
        ], active=False)
        cards.append(card)
        names.append(f"{C}Notice{i + 1}")
    stop = obj("MusicStop", components=[comp("PreStartWarningElementStopBgm", _millisecond=0, _fadeOutTime=2.0, _isForce=True)],
               layer="Default")
    names.append("/MusicStop")
    canvas = obj("Canvas", stretch(), [comp("Engine.UI.Canvas", RenderMode="ScreenOverlay", SortingOrder=0)], [
        obj("Background", stretch(), [image(BG, raycast=False)]),
        *cards,
        # The hint goes with the control, so it is hidden while a notice offers no skip.
        plain_button("SkipOpen", stretch(), children=[text("SkipHint", tl(40, 1020, 900, 40), "<10111>", 22, DIM, wrap=False, static=True)]),
        button("Skip", tl(1640, 960, 240, 80), "<10110>", size=30),
        obj("SceneLock", stretch(), [image("#00000001")]),
    ])
    controller = obj("WarningController", components=[comp("PreStartWarningController", _playList=names,
                                                           _skipOprnButton=C + "SkipOpen", _skipButton=C + "Skip")], layer="Default")
    entry = obj("Entry", components=[comp("PreStartWarningSceneEntry", _sceneLockObject=C + "SceneLock",
                                          _preStartWarningController="/WarningController")], layer="Default")
    controller_file = {"name": "PreStartWarning", "layers": [{"name": "Base", "default": "Idle", "states":
                       [{"name": "Idle"}] + [{"name": s, "clip": f"Assets/Animation/PreStartWarning/{s}.anim.json"} for s, _ in clips]}]}
    return {"objects": common(entry) + [controller, music, stop, canvas]}, controller_file, clips


def title_animation():
    controller = {"name": "Title", "layers": [{"name": "Base", "default": "BlinkingLoop", "states": [
        {"name": "BlinkingLoop", "clip": "Assets/Animation/Title/BlinkingLoop.anim.json"}]}]}
    clip = {"name": "BlinkingLoop", "length": 2.0, "wrap": "once", "curves": [
        {"path": "", "component": "CanvasGroup", "property": "alpha", "keys": [[0, 1], [1.0, 0.15], [2.0, 1]]}]}
    return controller, clip


def main():
    write("Assets/Scenes/BootScene.scene.json", boot_scene(), "The boot splash: a warning whose characters jitter.")
    write("Assets/Scenes/TitleScene.scene.json", title_scene(), "The title: start prompt, menu and quit.")
    write("Assets/Scenes/WrittenOathScene.scene.json", written_oath_scene(), "The first-run written oath.")
    scene, controller, clips = pre_start_warning_scene()
    write("Assets/Scenes/PreStartWarningScene.scene.json", scene, "The announcer's notices before the first shift of a run.")
    write("Assets/Animation/PreStartWarning/PreStartWarning.controller.json", controller, "The notice cards, one state each.")
    for state, clip in clips:
        write(f"Assets/Animation/PreStartWarning/{state}.anim.json", clip, "A notice card fades in, stays for its line and fades out.")
    tc, clip = title_animation()
    write("Assets/Animation/Title/Title.controller.json", tc, "The title's start prompt.")
    write("Assets/Animation/Title/BlinkingLoop.anim.json", clip, "The start prompt dims and comes back.")
    popups = {
        "TitleMenuPopup": title_menu_popup(),
        "RegisterMenuPopup": register_menu_popup(),
        "RegisterSuccessPopup": register_success_popup(),
        "WrittenOathWarningPopupVariant1": oath_warning_popup("WrittenOathWarningPopupVariant1", 10080, 10081, 0),
        "WrittenOathWarningPopupVariant2": oath_warning_popup("WrittenOathWarningPopupVariant2", 10085, 10086, 5),
        "WrittenOathEndGamePopup": end_game_popup(),
    }
    for name, data in popups.items():
        write(f"Assets/Templates/Popups/{name}.template.json", data, f"The {name} popup.")
    print("4 scenes, %d popups, %d animations" % (len(popups), len(clips) + 1))


if __name__ == "__main__":
    main()
