using System.Buffers;
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>The state of one pointer (a mouse button, or a touch) as the event system sees it, handed to every pointer handler.</summary>
public sealed class PointerEvent
{
    /// <summary>Mouse buttons are -1 (left), -2 (right), -3 (middle); touches use their own id.</summary>
    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }
    public bool IsTouch { get; internal set; }

    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost hit under the pointer this frame, if any.</summary>
    public UIRaycastHit? Hit { get; internal set; }
    /// <summary>The topmost hit when the press began.</summary>
    public UIRaycastHit? PressHit { get; internal set; }

    /// <summary>The object that received the press (and will receive the release).</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The object a release over which counts as a click.</summary>
    public SceneObject? ClickTarget { get; internal set; }
    public SceneObject? DragTarget { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Clicks in quick succession on the same object (1 for a single click).</summary>
    public int ClickCount { get; internal set; }
    internal double LastClickTime = double.NegativeInfinity;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    public override string ToString() => $"Pointer {PointerId} at {Position} press={IsPressed} drag={IsDragging}";
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>A press and a release on the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Finds the object that handles an event and delivers it to that object's handlers.</summary>
public static class UIEvents
{
    /// <summary>Whether the object has an enabled component that implements <typeparamref name="T"/>.</summary>
    public static bool Handles<T>(SceneObject o) where T : class
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The object itself or its nearest parent that handles <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (Handles<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    internal static SceneObject? FindDragHandler(SceneObject? start)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (Handles<IDragHandler>(o) || Handles<IBeginDragHandler>(o) || Handles<IEndDragHandler>(o)) return o;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on the object; a failing handler is logged and the rest still run.</summary>
    public static bool Send<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (target is null || target.IsDestroyed) return false;
        var list = target.ComponentList;
        int n = list.Count;
        // Handlers may add or remove components, so they are called from a copy.
        var buffer = ArrayPool<Component>.Shared.Rent(n);
        bool any = false;
        try
        {
            list.CopyTo(0, buffer, 0, n);
            for (int i = 0; i < n; i++)
            {
                if (buffer[i] is not T h || !buffer[i].IsActiveAndEnabled) continue;
                any = true;
                try { call(h, e); }
                catch (Exception ex) { Log.Exception(ex, $"{buffer[i].GetType().Name} on '{target.Name}' failed to handle a {typeof(T).Name} event"); }
            }
        }
        finally
        {
            Array.Clear(buffer, 0, n);
            ArrayPool<Component>.Shared.Return(buffer);
        }
        return any;
    }
}

/// <summary>An event of a control: listeners are called in the order they were added. Raising it does not allocate.</summary>
public sealed class UIEvent
{
    Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls each listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "A UI event listener failed"); }
        }
    }
}

/// <summary>An event of a control with a value: listeners are called in the order they were added.</summary>
public sealed class UIEvent<T>
{
    Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var l in _listeners)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "A UI event listener failed"); }
        }
    }
}
