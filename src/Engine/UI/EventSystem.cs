using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the world's pointer input into UI events. Each frame it raycasts the pointer against all canvases
/// and sends enter and exit, press, release, click, drag and scroll to the hit object or its nearest parent
/// that handles them. The mouse's three buttons are separate pointers sharing one hover; while a touch is
/// down, the first touch drives the left pointer instead of the mouse. One per world is in charge: the last enabled.
/// </summary>
public sealed class EventSystem : Component
{
    readonly PointerEvent[] _mouse = new PointerEvent[3];
    readonly PointerEvent _touch = new() { IsTouch = true, Button = PointerButton.Left };
    readonly List<UIRaycastHit> _hits = new();
    readonly List<UIRaycastHit> _queryHits = new();
    readonly List<SceneObject> _hover = new();
    readonly List<SceneObject> _newHover = new();
    UISystem? _system;
    bool _touchActive;
    SceneObject? _selected;

    public EventSystem()
    {
        for (int i = 0; i < 3; i++) _mouse[i] = new PointerEvent { PointerId = -(i + 1), Button = (PointerButton)i };
    }

    /// <summary>Screen pixels a pressed pointer must move before a drag begins.</summary>
    [EditorSet] public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks that still count as a double click.</summary>
    [EditorSet] public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The event system of the current world, or null.</summary>
    public static EventSystem? Current => World.HasCurrent ? UISystem.Of(World.Current).EventSystem : null;

    public bool IsCurrent => _system?.EventSystem == this;

    /// <summary>The selected object (the last control pressed), or null.</summary>
    public SceneObject? Selected => EngineObject.Alive(_selected) ? _selected : null;

    /// <summary>The pointer state of a mouse button (left, right, middle).</summary>
    public PointerEvent MousePointer(PointerButton button) => _mouse[(int)button];

    /// <summary>The pointer state of the first touch.</summary>
    public PointerEvent TouchPointer => _touch;

    /// <summary>Objects under the pointer that received enter, innermost first.</summary>
    public IReadOnlyList<SceneObject> Hovered => _hover;

    protected internal override void OnEnabled()
    {
        _system = UISystem.Of(SceneObject.World);
        if (_system.EventSystems.Count > 0 && !_system.EventSystems.Contains(this))
            Log.Warning($"A second event system '{Name}' was enabled; it takes over from '{_system.EventSystems[^1].Name}'.");
        _system.EventSystems.Remove(this);
        _system.EventSystems.Add(this);
    }

    protected internal override void OnDisabled()
    {
        var e = _mouse[0];
        SetHover(null, _touchActive ? _touch : e);
        for (int i = 0; i < 3; i++) Cancel(_mouse[i]);
        Cancel(_touch);
        _touchActive = false;
        _system?.EventSystems.Remove(this);
    }

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>Every raycast-target graphic under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<UIRaycastHit> results) => UISystem.Of(SceneObject.World).RaycastAll(screen, results);

    public bool IsPointerOverUI(Vector2 screen)
    {
        UISystem.Of(SceneObject.World).RaycastAll(screen, _queryHits);
        bool any = _queryHits.Count > 0;
        _queryHits.Clear();
        return any;
    }

    /// <summary>Whether the pointer (the first touch while one is down, else the mouse) is over a UI graphic.</summary>
    public bool IsPointerOverUI()
    {
        var input = SceneObject.World.Input;
        if (input.TouchCount > 0) return IsPointerOverUI(input.Touches[0].Position);
        return input.PointerPresent && IsPointerOverUI(input.PointerPosition);
    }

    /// <summary>Whether the topmost-first hits at the mouse include <paramref name="target"/> or anything below it.</summary>
    public bool IsPointerOverObject(SceneObject target)
    {
        var input = SceneObject.World.Input;
        UISystem.Of(SceneObject.World).RaycastAll(input.PointerPosition, _queryHits);
        bool found = false;
        foreach (var h in _queryHits)
            if (h.SceneObject.Transform.IsChildOf(target.Transform)) { found = true; break; }
        _queryHits.Clear();
        return found;
    }

    /// <summary>Selects an object (null clears); the old selection gets deselect and the new one select.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (target is not null && target.IsDestroyed) target = null;
        if (ReferenceEquals(target, Selected)) return;
        var old = Selected;
        _selected = target;
        if (old is not null) SendPlain<IDeselectHandler>(old, static h => h.OnDeselect());
        if (target is not null) SendPlain<ISelectHandler>(target, static h => h.OnSelect());
    }

    static void SendPlain<T>(SceneObject o, Action<T> call) where T : class
    {
        foreach (var c in o.ComponentList.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{o.Name}' failed to handle selection"); }
        }
    }

    // ---- the frame -----------------------------------------------------------------------------

    protected internal override void OnFrame()
    {
        if (!IsCurrent) return;
        var input = SceneObject.World.Input;
        var system = UISystem.Of(SceneObject.World);

        if (input.TouchCount > 0)
        {
            var t = input.Touches[0];
            if (!_touchActive)
            {
                // The mouse pointer hands over to the touch.
                SetHover(null, _mouse[0]);
                for (int i = 0; i < 3; i++) Cancel(_mouse[i]);
                _touchActive = true;
            }
            _touch.PointerId = t.Id;
            var top = Raycast(system, t.Position);
            Move(_touch, t.Position, top);
            SetHover(top?.SceneObject, _touch);
            if (t.Phase == TouchPhase.Began && !_touch.IsPressed) Press(_touch);
            else if (_touch.IsPressed) Held(_touch);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (_touch.IsPressed) Release(_touch);
                SetHover(null, _touch);
            }
            Scroll(input.Scroll, _touch);
            return;
        }

        if (_touchActive)
        {
            // The touch vanished without an end phase: finish what it began.
            if (_touch.IsPressed) Release(_touch);
            SetHover(null, _touch);
            _touchActive = false;
        }

        var left = _mouse[0];
        UIRaycastHit? hit = input.PointerPresent ? Raycast(system, input.PointerPosition) : null;
        for (int i = 0; i < 3; i++) Move(_mouse[i], input.PointerPosition, hit);
        SetHover(hit?.SceneObject, left);
        for (int i = 0; i < 3; i++)
        {
            var p = _mouse[i];
            var b = (PointerButton)i;
            if (input.GetButtonDown(b)) { if (p.IsPressed) Release(p); Press(p); }
            else if (p.IsPressed && !input.GetButton(b)) Release(p);
            else if (p.IsPressed) Held(p);
        }
        Scroll(input.Scroll, left);
    }

    UIRaycastHit? Raycast(UISystem system, Vector2 at)
    {
        system.RaycastAll(at, _hits);
        UIRaycastHit? top = _hits.Count > 0 ? _hits[0] : null;
        _hits.Clear();
        return top;
    }

    static void Move(PointerEvent p, Vector2 position, UIRaycastHit? hit)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        p.Hit = hit;
        p.ScrollDelta = default;
    }

    void Press(PointerEvent p)
    {
        var hitObject = p.Hit?.SceneObject;
        p.ResetUsed();
        p.IsPressed = true;
        p.IsDragging = false;
        p.PressPosition = p.Position;
        p.PressHit = p.Hit;

        if (p.Button == PointerButton.Left)
            SetSelected(UIEvents.FindHandler<ISelectHandler>(hitObject));

        var down = UIEvents.FindHandler<IPointerDownHandler>(hitObject);
        var click = UIEvents.FindHandler<IPointerClickHandler>(hitObject);
        if (down is not null) UIEvents.Send<IPointerDownHandler>(down, p, static (h, e) => h.OnPointerDown(e));
        p.PressTarget = down ?? click;
        p.ClickTarget = click;
        p.DragTarget = UIEvents.FindDragHandler(hitObject);
    }

    void Held(PointerEvent p)
    {
        if (p.DragTarget is not null && !p.IsDragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            p.IsDragging = true;
            UIEvents.Send<IBeginDragHandler>(p.DragTarget, p, static (h, e) => h.OnBeginDrag(e));
            if (p.PressTarget is not null && p.PressTarget != p.DragTarget)
            {
                // Dragging something else (a list under a button) ends the press without a click.
                UIEvents.Send<IPointerUpHandler>(p.PressTarget, p, static (h, e) => h.OnPointerUp(e));
                p.PressTarget = null;
                p.ClickTarget = null;
            }
        }
        if (p.IsDragging && p.Delta != Vector2.Zero && p.DragTarget is not null)
            UIEvents.Send<IDragHandler>(p.DragTarget, p, static (h, e) => h.OnDrag(e));
    }

    void Release(PointerEvent p)
    {
        var hitObject = p.Hit?.SceneObject;
        if (p.PressTarget is not null)
            UIEvents.Send<IPointerUpHandler>(p.PressTarget, p, static (h, e) => h.OnPointerUp(e));

        if (p.ClickTarget is not null && UIEvents.FindHandler<IPointerClickHandler>(hitObject) == p.ClickTarget)
        {
            double now = SceneObject.World.Time.RealSinceStart;
            p.ClickCount = now - p.LastClickTime <= MultiClickTime ? p.ClickCount + 1 : 1;
            p.LastClickTime = now;
            UIEvents.Send<IPointerClickHandler>(p.ClickTarget, p, static (h, e) => h.OnPointerClick(e));
        }

        if (p.IsDragging && p.DragTarget is not null)
            UIEvents.Send<IEndDragHandler>(p.DragTarget, p, static (h, e) => h.OnEndDrag(e));

        p.IsPressed = false;
        p.IsDragging = false;
        p.PressTarget = null;
        p.ClickTarget = null;
        p.DragTarget = null;
    }

    /// <summary>Drops a press without events (the system was switched off or the input source changed).</summary>
    static void Cancel(PointerEvent p)
    {
        p.IsPressed = false;
        p.IsDragging = false;
        p.PressTarget = null;
        p.ClickTarget = null;
        p.DragTarget = null;
    }

    void Scroll(Vector2 delta, PointerEvent p)
    {
        if (delta == Vector2.Zero) return;
        p.ScrollDelta = delta;
        var target = UIEvents.FindHandler<IScrollHandler>(p.Hit?.SceneObject);
        if (target is not null) UIEvents.Send<IScrollHandler>(target, p, static (h, e) => h.OnScroll(e));
    }

    /// <summary>Sends exit to objects the pointer left and enter to objects it reached (the hit and its parents).</summary>
    void SetHover(SceneObject? top, PointerEvent p)
    {
        _newHover.Clear();
        for (var t = top?.Transform; t is not null; t = t.Parent) _newHover.Add(t.SceneObject);
        for (int i = 0; i < _hover.Count; i++)
        {
            var o = _hover[i];
            if (!_newHover.Contains(o) && !o.IsDestroyed)
                UIEvents.Send<IPointerExitHandler>(o, p, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var o = _newHover[i];
            if (!_hover.Contains(o))
                UIEvents.Send<IPointerEnterHandler>(o, p, static (h, e) => h.OnPointerEnter(e));
        }
        _hover.Clear();
        _hover.AddRange(_newHover);
        _newHover.Clear();
    }
}
