using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Serialization;
using Engine.Text;
using Engine.UI;

namespace TarvoFramework.Tests.Text;

/// <summary>
/// A headless world over a scratch copy of the text fixtures (project settings naming a small table, a
/// template of localized labels), scripted input, and the localization and settings forgotten.
/// </summary>
public sealed class TextWorld : IDisposable
{
    public static string FixtureRoot => Path.Combine(AssetWorld.Fixtures, "Text");

    public TextWorld(bool copyFixtures = true)
    {
        Forget();
        Assets = new AssetWorld(copyFixtures ? FixtureRoot : null);
        Script = new ScriptedInput().AttachTo(Assets.World);
        Log = new LogCapture();
    }

    public AssetWorld Assets { get; }
    public ScriptedInput Script { get; }
    public LogCapture Log { get; }
    public World World => Assets.World;
    public LocalizationManager Manager => LocalizationManager.Instance;

    public void Step(int frames = 1) => Assets.Host.Step(frames);
    public void Run(Task task) => Assets.Run(task);

    public void Setup(LanguageType language = LanguageType.Ja) => Run(Manager.SetupAsync(language));

    /// <summary>A label with a text controller on a screen-wide canvas; its rect's lower-left corner at (x, y).</summary>
    public TextController Controller(string raw = "", bool localized = true, float x = 0, float y = 0, float width = 1600, float height = 200)
    {
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Label", canvas.Transform, rect: true);
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        var label = o.AddComponent<TextLabel>();
        label.Font = Font.BuiltIn;
        label.FontSize = 24;
        var c = o.AddComponent<TextController>();
        c._rawText = raw;
        c.Setup(localized);
        return c;
    }

    public SceneObject Instantiate(string address)
    {
        using var handle = World.Assets.Load<ObjectTemplate>(address);
        return handle.Asset.Instantiate();
    }

    static void Forget()
    {
        LocalizationManager.ResetForTests();
        ProjectSettings.DropInstance();
        CustomLogger.ResetForTests();
    }

    public void Dispose()
    {
        Log.Dispose();
        Assets.Dispose();
        Forget();
    }
}
