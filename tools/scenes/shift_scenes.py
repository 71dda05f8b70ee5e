#!/usr/bin/env python3
"""Writes the shift and result scene files (Assets/Scenes/InGameScene.scene.json, ResultScene.scene.json).

The scenes are data: this script only keeps their layout in one readable place. Run it from the
repository root after editing, and commit both the script and what it wrote.
"""
import json
import os

W, H = 1920, 1080
ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))


def rect(x, y, w, h, anchor=(0, 0), pivot=(0, 0)):
    return {"anchorMin": list(anchor), "anchorMax": list(anchor), "pivot": list(pivot),
            "anchoredPosition": [x, y], "sizeDelta": [w, h]}


FULL = {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}


def ui(name, r, components=(), children=(), active=True):
    o = {"name": name, "layer": "UI", "rect": r, "components": list(components)}
    if children:
        o["children"] = list(children)
    if not active:
        o["active"] = False
    return o


def comp(type_, **fields):
    c = {"type": type_}
    if fields:
        c["fields"] = fields
    return c


def image(color, raycast=False, **more):
    return comp("Engine.UI.Image", Color=color, RaycastTarget=raycast, **more)


def label(raw, size=34, color="#E8EDE6FF", align="Left", valign="Middle", localized=True, wrap=False):
    return [comp("Engine.Text.TextLabel", FontSize=size, Color=color, Alignment=align, VerticalAlignment=valign,
                 WordWrap=wrap, RichText=True),
            comp("TextController", _rawText=raw)]


def text(name, r, raw, **kw):
    return ui(name, r, label(raw, **kw))


def button(name, r, raw, size=30):
    return ui(name, r, [image("#1A2320CC", raycast=True), comp("ButtonEx")],
              [text("Label", FULL, raw, size=size, align="Center")])


def camera(name, tag, **fields):
    return {"name": name, "tag": tag, "transform": {"position": [0, 0, -10]},
            "components": [comp("Engine.Rendering.Camera", **fields)]}


# Without one, pointer presses never reach the scene's buttons.
EVENT_SYSTEM = {"name": "EventSystem", "components": [comp("Engine.UI.EventSystem")]}


def in_game_scene():
    hud = "/HUD"
    entry = {"name": "InGameSceneEntry", "components": [comp(
        "InGameSceneEntry",
        _sceneLockObject=hud + "/SceneLock", _frameObject=hud + "/Frame",
        _inGameAmbienceSoundController="/Managers",
        # Five game hours over ten real minutes (the schedule's times lie inside them); the letter pays five hours.
        _gameHours=5, _realMilliseconds=600000,
        # World units are plate pixels: a press finds an anomaly within this radius.
        _hitRadius=90, _tipsAnomalyCountThreshold=3, _endAnomalyCountThreshold=5,
        _isDemoMode=False, _demoEndRealMilliseconds=120000)]}
    main = camera("Main Camera", "MainCamera", Orthographic=True, OrthographicSize=540, Background="#000000FF")
    main["components"] += [comp("CameraViewController"), comp("CameraShake")]
    ui_camera = camera("UI Camera", "UICamera", Kind="Overlay", Clear="Nothing", CullingMask=0, PostEffects=False, Depth=1)
    ui_camera["components"].append(comp("CameraRegister"))
    volume = {"name": "CCTV Look", "components": [comp("PostEffectVolume",
                                                        Profile="Assets/Settings/PostEffects/Cctv.profile.json")]}
    managers = {"name": "Managers", "components": [
        comp("AnomalyManager"), comp("InGameAmbienceSoundController"), comp("ClickEventManager"), comp("KeyEventManager")]}
    camera_manager = {"name": "CameraManager", "components": [comp("CameraManager", _mainCamera="/Main Camera")]}

    frame = ui("Frame", FULL, children=[
        ui("Top", rect(0, H - 6, W, 6), [image("#D8E0D033")]),
        ui("Bottom", rect(0, 0, W, 6), [image("#D8E0D033")]),
        ui("Rec", rect(W - 210, H - 86, 40, 40), [image("#C8302AFF")]),
        ui("RecLabel", rect(W - 160, H - 96, 120, 60), [comp("Engine.Text.TextLabel", Text="REC", FontSize=36, Color="#E8EDE6FF",
                                                              VerticalAlignment="Middle")]),
    ])
    infrared = ui("InfraredOverlay", FULL, [image("#3CFF7A30")], active=False)
    ring = ui("HoldRing", rect(0, 0, 120, 120, pivot=(0.5, 0.5)), children=[
        ui("Base", FULL, [image("#FFFFFFFF", Type="Filled", FillMethod="Radial360", FillAmount=0),
                           comp("ImageGlitchController", isEnableGlitching=False)], active=False)])
    ring["components"] = [comp("LeftClickEffectController", _ringImage=hud + "/HoldRing/Base", _rectTransform=hud + "/HoldRing",
                               _baseObject=hud + "/HoldRing/Base", _imageGlitchController=hud + "/HoldRing/Base",
                               _defaultColor="#FFFFFFFF")]
    marker = ui("ReportMarker", rect(0, 0, 70, 70, pivot=(0.5, 0.5)), [image("#FF5353CC")], active=False)
    reporting = ui("Reporting", rect(W / 2 - 300, H - 250, 600, 90), [image("#0C1210D0")],
                   [text("Label", FULL, "<60041>", size=44, align="Center")], active=False)
    success = ui("Success", rect(W / 2 - 400, H / 2 - 60, 800, 120), [image("#143A24E0")],
                 [text("Label", FULL, "<60042>", size=54, align="Center", color="#B8FFC8FF")], active=False)
    message = ui("Message", rect(W / 2 - 560, 170, 1120, 90), [image("#0C1210D0")],
                 [text("Label", FULL, "", size=36, align="Center")], active=False)
    tips = ui("Tips", rect(W / 2 - 700, 260, 1400, 150), [image("#0A0F0DE0")], [
        text("Label", rect(30, 10, 1150, 130), "", size=34, wrap=True),
        button("Skip", rect(1210, 40, 160, 70), "<60044>")], active=False)
    lock = ui("SceneLock", FULL, [image("#00000001", raycast=True)])
    hud_children = [
        frame, infrared,
        text("Clock", rect(40, H - 100, 900, 70), "", size=40, localized=False),
        text("Location", rect(40, 30, 900, 70), "", size=40),
        text("Power", rect(W - 560, 30, 520, 70), "<60040>", size=36, align="Right"),
        button("PrevCamera", rect(110, H / 2, 150, 110, pivot=(0.5, 0.5)), "<60045>", size=26),
        button("NextCamera", rect(W - 110, H / 2, 150, 110, pivot=(0.5, 0.5)), "<60046>", size=26),
        button("Infrared", rect(W - 330, H - 170, 130, 70, pivot=(0.5, 0.5)), "<60043>"),
        button("Pause", rect(W - 170, H - 170, 130, 70, pivot=(0.5, 0.5)), "<60047>", size=26),
        ring, marker, reporting, success, message, tips, lock,
    ]
    hud_obj = ui("HUD", FULL, [
        comp("Engine.UI.Canvas", RenderMode="ScreenOverlay", SortingOrder=10),
        comp("DisplayModeController", _onImageObject=hud + "/InfraredOverlay"),
        comp("PowerController", _powerTextController=hud + "/Power", _dangerColorTag="FF5353"),
        comp("ReportResultController", _reportingObject=hud + "/Reporting", _reportingTextController=hud + "/Reporting/Label",
             _successObject=hud + "/Success", _successTextController=hud + "/Success/Label",
             _messageObject=hud + "/Message", _messageTextController=hud + "/Message/Label"),
        comp("InGameTipsController", _tipsObject=hud + "/Tips", _textController=hud + "/Tips/Label",
             _skipButton=hud + "/Tips/Skip", _tips=["60050, 60051, 60052, 60053", "60055, 60056"]),
        comp("LeftClickReportingController", _imageRectTransform=hud + "/ReportMarker"),
        comp("InGameUIManager",
             _displayModeController=hud, _leftClickEffectController=hud + "/HoldRing", _canvasRectTransform=hud,
             _timeTextController=hud + "/Clock", _locationTextController=hud + "/Location",
             _pauseButton=hud + "/Pause", _nightModeButton=hud + "/Infrared",
             _prevCameraButton=hud + "/PrevCamera", _nextCameraButton=hud + "/NextCamera",
             _pauseButtonKeys=["Escape", "P"], _nightModeButtonKeys=["Space", "I"],
             _prevCameraButtonKeys=["Left", "A"], _nextCameraButtonKeys=["Right", "D"],
             _powerController=hud, _reportResultController=hud, _tipsController=hud,
             _leftClickReportingController=hud),
    ], hud_children)
    # The pause popup and what it opens (options, instructions, retire) need a popup host in the scene.
    popups = {"template": "Assets/Templates/Popups/Host/PopupManager.template.json", "name": "PopupManager"}
    return {"objects": [entry, EVENT_SYSTEM, main, ui_camera, volume, camera_manager, managers, hud_obj, popups]}


def letter(name, kind, failure):
    p = "/Canvas/" + name
    head = [
        text("Recipient", rect(80, 860, 800, 60), "<60001>", size=36, color="#1E1E1EFF"),
        text("Corporate", rect(760, 860, 620, 50), "<60002>", size=30, color="#1E1E1EFF", align="Right"),
        text("Department", rect(760, 815, 620, 44), "<60003>", size=28, color="#1E1E1EFF", align="Right"),
        text("Sender", rect(760, 770, 620, 44), "<60004>", size=28, color="#1E1E1EFF", align="Right"),
        text("Title", rect(80, 680, 1300, 80), "<60006>" if failure else "<60005>", size=56, color="#101010FF", align="Center"),
    ]
    content = head + [
        text("StageName", rect(80, 600, 1300, 56), "<60024>", size=36, color="#1E1E1EFF"),
        text("Duties", rect(80, 540, 700, 50), "<60007>", size=32, color="#1E1E1EFF"),
        text("Wage", rect(80, 485, 1300, 50), "<60008>", size=32, color="#1E1E1EFF"),
        text("SpecialPay", rect(80, 435, 1300, 50), "<60009>", size=32, color="#1E1E1EFF"),
        text("NotesTitle", rect(80, 370, 600, 50), "<60010>", size=32, color="#1E1E1EFF"),
        text("Fixed", rect(80, 320, 1300, 46), "<60011>", size=30, color="#1E1E1EFF"),
    ]
    fields = dict(
        _recipientTextController=p + "/Content/Recipient", _senderCorporateTextController=p + "/Content/Corporate",
        _senderDepartmentTextController=p + "/Content/Department", _senderNameTextController=p + "/Content/Sender",
        _titleTextController=p + "/Content/Title",
        _restartLevelButton=p + "/Buttons/Restart", _returnMenuButton=p + "/Buttons/Home", _quitButton=p + "/Buttons/Quit",
        _contentObject=p + "/Content", _buttonObject=p + "/Buttons",
        _stageNameTextController=p + "/Content/StageName", _regularDutiesTextController=p + "/Content/Duties",
        _hourlyWageTextController=p + "/Content/Wage", _specialPayTextController=p + "/Content/SpecialPay",
        _addNotesTitleTextController=p + "/Content/NotesTitle", _fixedTextController=p + "/Content/Fixed")
    if failure:
        content += [
            text("HoursLabel", rect(820, 540, 260, 50), "<60023>", size=30, color="#1E1E1EFF"),
            text("OperatingHours", rect(1080, 540, 300, 50), "", size=30, color="#1E1E1EFF", localized=False),
            text("Reason", rect(80, 270, 1300, 46), "<60016>", size=30, color="#8A1A14FF"),
            text("MissedTitle", rect(80, 215, 600, 46), "<60022>", size=30, color="#1E1E1EFF"),
        ] + [text(f"Missed{i}", rect(110, 170 - 40 * i, 1270, 40), "", size=26, color="#2A2A2AFF") for i in range(5)]
        fields.update(_operatingHoursTextController=p + "/Content/OperatingHours", _failureReasonTextController=p + "/Content/Reason",
                      _missedAnomalieeTextControllerList=[p + f"/Content/Missed{i}" for i in range(5)],
                      _duration=0.6, _magnitude=14)
    else:
        content += [
            text("NewFixed", rect(80, 275, 1300, 46), "<60012>", size=30, color="#1E1E1EFF"),
            text("Remaining", rect(80, 230, 1300, 46), "<60013>", size=30, color="#1E1E1EFF"),
        ]
        fields.update(_newFixedTextController=p + "/Content/NewFixed", _remainingFixesTextController=p + "/Content/Remaining")
    buttons = ui("Buttons", rect(80, -100, 1300, 90), children=[
        button("Restart", rect(0, 0, 400, 90), "<60030>"),
        button("Home", rect(450, 0, 400, 90), "<60031>"),
        button("Quit", rect(900, 0, 400, 90), "<60032>"),
    ], active=False)
    return ui(name, rect(W / 2 - 730, 110, 1460, 960), [comp(kind, **fields)],
              [ui("Content", FULL, [image("#EFEBE0FF")], children=content, active=False), buttons])


def result_scene():
    main = camera("Main Camera", "MainCamera", Orthographic=True, OrthographicSize=540, Background="#0B0D0CFF")
    main["components"].append(comp("CameraShake"))
    canvas = ui("Canvas", FULL, [
        comp("Engine.UI.Canvas", RenderMode="ScreenOverlay", SortingOrder=10),
        comp("ResultController", _successController="/Canvas/SuccessLetter", _failureController="/Canvas/FailureLetter"),
    ], [letter("SuccessLetter", "ResultSuccessController", False), letter("FailureLetter", "ResultFailureController", True),
        ui("SceneLock", FULL, [image("#00000001", raycast=True)])])
    return {"objects": [
        {"name": "ResultSceneEntry", "components": [comp("ResultSceneEntry", _sceneLockObject="/Canvas/SceneLock",
                                                          _resultController="/Canvas")]},
        EVENT_SYSTEM,
        main,
        {"name": "CameraManager", "components": [comp("CameraManager", _mainCamera="/Main Camera")]},
        canvas,
    ]}


def write(path, data, note):
    full = os.path.join(ROOT, path)
    with open(full, "w", encoding="utf-8") as f:
        f.write("// " + note + " Written by tools/scenes/shift_scenes.py; edit the script, not this file.\n")
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print("wrote", path)


if __name__ == "__main__":
    write("Assets/Scenes/InGameScene.scene.json", in_game_scene(), "The shift: camera view, CCTV look and HUD.")
    write("Assets/Scenes/ResultScene.scene.json", result_scene(), "The result letter: pay after a success, a notice after a failure.")
