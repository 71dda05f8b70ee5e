using System.Numerics;
using Engine.Input;

namespace Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content always covers the viewport; smaller content sticks to the top left.</summary>
    Clamped,
}

/// <summary>
/// A viewport onto larger content, moved by dragging and by the scroll wheel. The normalized position runs
/// 0..1 per axis: 0 shows the content's left (or bottom) edge, 1 its right (or top) edge.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 _pointerStart, _contentStart, _lastNormalized = new(float.NaN);
    bool _dragging;

    [EditorSet] public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rect when none is set.</summary>
    [EditorSet] public RectTransform? Viewport { get; set; }
    [EditorSet] public bool Horizontal { get; set; } = true;
    [EditorSet] public bool Vertical { get; set; } = true;
    [EditorSet] public ScrollMovement Movement { get; set; } = ScrollMovement.Clamped;
    /// <summary>Canvas units moved per step of the scroll wheel.</summary>
    [EditorSet] public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    RectTransform? View => Viewport ?? SceneObject.RectTransform;

    /// <summary>The content's rect in the viewport's local space.</summary>
    bool ContentBounds(out RectF view, out RectF content)
    {
        view = default; content = default;
        var v = View;
        if (v is null || Content is not { IsDestroyed: false } c) return false;
        view = v.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        if (!Matrix4x4.Invert(v.LocalToWorld, out var inv)) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        content = RectF.FromMinMax(min, max);
        return true;
    }

    /// <summary>Moves the content by a vector given in the viewport's local space.</summary>
    void MoveContent(Vector2 deltaInView)
    {
        if (deltaInView == Vector2.Zero || Content is not { } c || View is not { } v) return;
        var world = Vector3.TransformNormal(new Vector3(deltaInView, 0), v.LocalToWorld);
        var parentInv = c.Parent is { } p ? p.WorldToLocal : Matrix4x4.Identity;
        var local = Vector3.TransformNormal(world, parentInv);
        c.AnchoredPosition += new Vector2(local.X, local.Y);
    }

    float Normalized(int axis)
    {
        if (!ContentBounds(out var view, out var content)) return 0;
        float viewMin = axis == 0 ? view.X : view.Y, contentMin = axis == 0 ? content.X : content.Y;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (MathF.Abs(hidden) < 0.001f) return axis == 0 ? 0 : 1;
        return (viewMin - contentMin) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (!ContentBounds(out var view, out var content)) return;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0) { Clamp(); return; }
        if (Movement == ScrollMovement.Clamped) value = Math.Clamp(value, 0, 1);
        float viewMin = axis == 0 ? view.X : view.Y, contentMin = axis == 0 ? content.X : content.Y;
        float target = viewMin - value * hidden;
        MoveContent(axis == 0 ? new Vector2(target - contentMin, 0) : new Vector2(0, target - contentMin));
        Notify();
    }

    public float HorizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    /// <summary>Pulls the content back so it covers the viewport (clamped movement only).</summary>
    public void Clamp()
    {
        if (Movement != ScrollMovement.Clamped || !ContentBounds(out var view, out var content)) return;
        var d = Vector2.Zero;
        if (Horizontal) d.X = ClampOffset(view.X, view.XMax, content.X, content.XMax, startAtMin: true);
        if (Vertical) d.Y = ClampOffset(view.Y, view.YMax, content.Y, content.YMax, startAtMin: false);
        MoveContent(d);
    }

    static float ClampOffset(float vMin, float vMax, float cMin, float cMax, bool startAtMin)
    {
        if (cMax - cMin < vMax - vMin) return startAtMin ? vMin - cMin : vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    void Notify()
    {
        var n = NormalizedPosition;
        if (n == _lastNormalized) return;
        _lastNormalized = n;
        OnValueChanged.Invoke(n);
    }

    bool ViewPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        return View is { } v && v.WorldToLocalPoint(screen, out local);
    }

    public virtual void OnBeginDrag(PointerEvent e)
    {
        // From the press point, so the content stays under the pointer despite the drag threshold.
        if (e.Button != PointerButton.Left || Content is null || !ViewPoint(e.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!_dragging || e.Button != PointerButton.Left || Content is not { } c || !ViewPoint(e.Position, out var now)) return;
        var delta = now - _pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        c.AnchoredPosition = _contentStart;
        MoveContent(delta);
        Clamp();
        Notify();
    }

    public virtual void OnEndDrag(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEvent e)
    {
        var d = e.ScrollDelta;
        // A wheel only scrolls vertically; a row-only view takes it sideways.
        if (!Vertical && Horizontal && MathF.Abs(d.Y) > MathF.Abs(d.X)) d = new Vector2(d.Y, 0);
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        // Rolling up shows what lies above: the content moves down.
        MoveContent(-d * ScrollSensitivity);
        Clamp();
        Notify();
    }

    /// <summary>After layout: content that changed size is pulled back into place.</summary>
    internal void AfterLayout()
    {
        if (!_dragging) Clamp();
        Notify();
    }

    protected internal override void OnEnabled()
    {
        UISystem.Of(SceneObject.World).ScrollRects.Add(this);
        _lastNormalized = NormalizedPosition;
    }
    protected internal override void OnDisabled()
    {
        UISystem.Of(SceneObject.World).ScrollRects.Remove(this);
        _dragging = false;
    }
}
