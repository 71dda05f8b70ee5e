/*
 * Sets up the world that the popup tests run in: a scratch asset folder, a popup host made from
 * its real template, and popup components that count or provoke calls. The constructor drops
 * static instances, writes the project settings and copies the repository's assets before it
 * instantiates the host, because the host's template is one of the copies. Tests add templates
 * with WriteTestPopup, show them through Manager and move time on with Step, StepUntilGone or
 * Click. Dispose has to run after each test, since GameManager, ProjectSettings and Screen hold
 * static state.
 */
using Engine;
using Engine.Input;
using Engine.UI;

namespace TarvoFramework.Tests.Popup;

/// <summary>A popup whose pause tag and hooks a test sets, and which counts its set-ups and closes.</summary>
public sealed class TestPopup : BasePopupController
{
    /// <summary>
    /// The JSON from WriteTestPopup fills this field by its exact name, so a rename here has to be
    /// made there too.
    /// </summary>
    [EditorSet] internal string _pauseTag = "";
    public int SetupCount, CloseCount, OpenAfterCount;
    public ButtonEx? Button;
    public int ButtonPresses;

    protected override string PauseTag => _pauseTag;

    protected override void Setup()
    {
        // A repeated call must stop here: binding the button twice would count one press as two.
        if (_isInitialize) return;
        SetupCount++;
        // A template without a Panel/Button child, such as a bare root object, leaves Button null
        // and the binding is skipped.
        Button = SceneObject.Transform.Find("Panel/Button")?.SceneObject.GetComponent<ButtonEx>();
        if (Button is not null) ButtonExFunc.ObservePointerUpAddTo(Button, () => ButtonPresses++, this);
    }

    public override void OnClose()
    {
        // The call is counted and then handed on, so the framework's own close handling still
        // runs.
        CloseCount++;
        base.OnClose();
    }

    protected override void OnPopupOpenAfter(AnimationObject? previous, AnimationObject current) => OpenAfterCount++;

    /// <summary>
    /// The base member cannot be reached from a test, so it is hidden by a public one that returns
    /// the same value.
    /// </summary>
    public new bool IsAnimationCompleted => base.IsAnimationCompleted;
}

/// <summary>Asks for its own popup again while the popup is being made, as a second show before the first finished.</summary>
public sealed class ShowsAgainOnCreation : Component
{
    /// <summary>
    /// The object's name is passed as the template name, so the template that carries this
    /// component must give its root the template's own name. A popup manager must already exist.
    /// </summary>
    protected override void OnCreated() => PopupManager.Instance!.ShowPopup(SceneObject.Name);
}

/// <summary>
/// A headless world at 60 frames a second over a scratch asset root holding the repository's popup
/// animations and templates, with the real popup host, an event system and scripted input.
/// </summary>
public sealed class PopupWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the asset root is ready when the
    /// constructor starts to write into it.
    /// </summary>
    public readonly AssetWorld Assets = new();
    readonly SaveSandbox _save = new();
    public readonly ScriptedInput Input;
    public readonly PopupManager Manager;

    public PopupWorld()
    {
        // State kept from an earlier world, such as pause tags or loaded settings, would otherwise
        // leak into this one. This comes before anything below can read the settings.
        GameManager.DropInstance();
        ProjectSettings.DropInstance();
        global::Engine.Screen.Reset();
        Assets.Write("Assets/Resources/ProjectSettings.asset.json", """
            { "type": "TarvoFramework.SO_ProjectSettings",
              "fields": { "localizationMasterAddress": "Assets/Master/localization.json", "languageTypes": ["Ja", "En"], "applicationIdentifier": "com.tarvo.vantel" } }
            """);
        Copy("Assets/Master");
        Copy("Assets/Animation");
        // This folder also holds the host's template, so it must be copied before the load below.
        Copy("Assets/Templates/Popups");
        Input = new ScriptedInput().AttachTo(Assets.World);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var template = Assets.Run(AddressableManager.Instance.LoadAssetAsync<Engine.Serialization.ObjectTemplate>("Assets/Templates/Popups/Host/PopupManager.template.json"))!;
        Manager = template.Instantiate().GetComponent<PopupManager>()!;
        WriteTestPopup("TestPopup", "");
        // This template and the next share one pause tag, so a test can hold the same tag through
        // two different popups.
        WriteTestPopup("PausedPopup", "Shared");
        WriteTestPopup("OtherPausedPopup", "Shared");
    }

    public static string RepoRoot
    {
        get
        {
            // Climbs from the folder of the test binaries to the nearest parent holding the
            // solution file, so it works at any build output depth. Past the drive's root, Parent
            // is null and the loop ends in the exception.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantel.slnx"))) return d.FullName;
            throw new InvalidOperationException("Vantel.slnx not found");
        }
    }

    void Copy(string folder)
    {
        var from = Path.Combine(RepoRoot, folder);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path below the folder is kept, so an address such as
            // Assets/Animation/Popup/Popup.controller.json resolves in the scratch root just as in
            // the repository. File.Copy does not create directories, hence the call before it.
            var to = Path.Combine(Assets.Root, folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    /// <summary>A popup of the framework's shape (animator, canvas group, backdrop, panel with a button).</summary>
    public void WriteTestPopup(string name, string pauseTag, string openState = "PopupOpenVertical", string closeState = "PopupCloseVertical",
        string animatorFields = "{ \"Controller\": \"Assets/Animation/Popup/Popup.controller.json\" }") =>
        Assets.Write($"Assets/Templates/Popups/{name}.template.json", $$"""
        { "root": { "name": "{{name}}", "layer": "UI",
            "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [0, 0] },
            "components": [
              { "type": "Engine.Animation.Animator", "fields": {{animatorFields}} },
              { "type": "Engine.UI.CanvasGroup" },
              { "type": "TarvoFramework.Tests.Popup.TestPopup", "fields": { "_pauseTag": "{{pauseTag}}", "_openStateName": "{{openState}}", "_closeStateName": "{{closeState}}" } }
            ],
            "children": [
              { "name": "Dim", "layer": "UI", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [0, 0] },
                "components": [ { "type": "Engine.UI.Image", "fields": { "Color": "#00000080" } } ] },
              { "name": "Panel", "layer": "UI", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [800, 400] },
                "components": [ { "type": "Engine.UI.Image", "fields": { "Color": "#202020FF" } } ],
                "children": [
                  { "name": "Button", "layer": "UI", "rect": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 40], "sizeDelta": [300, 100] },
                    "components": [
                      { "type": "Engine.Animation.Animator", "fields": { "Controller": "Assets/Animation/Button/Button.controller.json" } },
                      { "type": "Engine.UI.Image", "fields": { "Color": "#FFFFFFFF" } },
                      { "type": "ButtonEx" } ] } ] } ] } }
        """);

    public GameManager Game => GameManager.Instance;
    public void Step(int frames = 1) => Assets.Host.Step(frames);
    public long Frame => Assets.World.Time.FrameCount;

    /// <summary>
    /// Works only while the key has data and its controller is a TestPopup; another controller type
    /// fails the cast.
    /// </summary>
    public TestPopup Controller(string key) => (TestPopup)Manager.GetPopupData(key)!.popupController!;

    /// <summary>Steps until the key is no longer showing; the frames it took.</summary>
    public int StepUntilGone(string key, int limit = 120)
    {
        // Steps first and checks afterwards, so the result is at least 1 even for a key that was
        // already gone. The default limit of 120 frames is two seconds of world time.
        for (int i = 1; i <= limit; i++)
        {
            Step();
            if (!Manager.IsPopupShowing(key)) return i;
        }
        throw new TimeoutException($"'{key}' still showing after {limit} frames");
    }

    /// <summary>A press and release at a screen point within one frame's input, as a quick click.</summary>
    public void Click(float x, float y)
    {
        // Press and release are each followed by a step, so one click moves the world on by two
        // frames. Tests that count frames between clicks have to include them.
        Input.Press(PointerButton.Left, x, y);
        Step();
        Input.Release(PointerButton.Left);
        Step();
    }

    public void Dispose()
    {
        // Only a host of the popup manager's own kind is cleared; one that something else has set
        // is left in place.
        if (AppVersionManager.PopupHost is PopupManagerVersionHost) AppVersionManager.PopupHost = null;
        Assets.Dispose();
        // Repeats the constructor's static resets, so that tests which do not build a PopupWorld
        // also start without this world's state.
        GameManager.DropInstance();
        ProjectSettings.DropInstance();
        _save.Dispose();
        global::Engine.Screen.Reset();
    }
}
