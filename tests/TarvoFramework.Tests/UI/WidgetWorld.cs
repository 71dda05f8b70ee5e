using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace TarvoFramework.Tests.UI;

/// <summary>A headless world at 60 frames a second with a screen-sized canvas, an event system and scripted input.</summary>
public class WidgetWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input;
    public readonly Canvas Canvas;

    public WidgetWorld(HeadlessHost? host = null)
    {
        global::Engine.Screen.Reset();
        Host = host ?? new HeadlessHost(60);
        Input = new ScriptedInput().AttachTo(Host.World);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas = new SceneObject("Canvas", null, rect: true).AddComponent<Canvas>();
    }

    public long Frame => Host.World.Time.FrameCount;
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A rect anchored at the canvas's lower left, its lower left corner at (x, y).</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var rt = new SceneObject(name, parent ?? Canvas.Transform, rect: true).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public ButtonEx Button(string name = "Button", float x = 100, float y = 100, float w = 200, float h = 100)
    {
        var o = Box(name, x, y, w, h).SceneObject;
        o.AddComponent<Image>();
        return o.AddComponent<ButtonEx>();
    }

    public void MoveTo(float x, float y) { Input.SetPointer(x, y); Step(); }
    public void Down() { Input.SetButton(PointerButton.Left, true); Step(); }
    public void Up() { Input.SetButton(PointerButton.Left, false); Step(); }

    /// <summary>Pressed on one frame and released on the next.</summary>
    public void Click(float x = 150, float y = 150)
    {
        Input.SetPointer(x, y);
        Down();
        Up();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        global::Engine.Screen.Reset();
    }
}
