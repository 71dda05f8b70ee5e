using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Input written by the test: a mouse with buttons and wheel, and touches; scroll lasts one frame.</summary>
public sealed class FakeInput : IInputSource
{
    public Vector2 Position;
    public bool Present = true;
    public int Buttons;
    public Vector2 PendingScroll;
    public readonly List<TouchPoint> Touches = new();

    public void Poll(RawInput into, long frame)
    {
        into.PointerPosition = Position;
        into.PointerPresent = Present;
        into.Buttons = Buttons;
        into.Scroll = PendingScroll;
        PendingScroll = default;
        into.Touches.AddRange(Touches);
    }

    public void Hold(PointerButton b = PointerButton.Left) => Buttons |= 1 << (int)b;
    public void Release(PointerButton b = PointerButton.Left) => Buttons &= ~(1 << (int)b);
}

/// <summary>A headless world with an event system, scripted input and helpers to build UI.</summary>
public class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly FakeInput Input = new();
    public readonly EventSystem Events;

    public UiFixture()
    {
        Screen.Reset();
        Host.World.Input.Source = Input;
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Screen.Reset();
    }

    public World World => Host.World;
    public UISystem UI => UISystem.Of(Host.World);

    public static Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        var c = new SceneObject(name, null, rect: true).AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>A rect with the given anchors, pivot, anchored position and size delta.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = new SceneObject(name, parent, rect: true).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A <paramref name="w"/> by <paramref name="h"/> rect whose lower-left corner sits at (<paramref name="x"/>, <paramref name="y"/>) in its parent (anchored bottom-left).</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h) =>
        Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static Image ImageBox(string name, Transform parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();

    /// <summary>Moves the mouse and runs one frame.</summary>
    public void MoveTo(float x, float y)
    {
        Input.Position = new Vector2(x, y);
        Host.Step();
    }

    public void Press(PointerButton b = PointerButton.Left)
    {
        Input.Hold(b);
        Host.Step();
    }

    public void Lift(PointerButton b = PointerButton.Left)
    {
        Input.Release(b);
        Host.Step();
    }

    public void ClickAt(float x, float y)
    {
        MoveTo(x, y);
        Press();
        Lift();
    }
}
