using System.Numerics;
using Engine.Input;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rect (stretched from the start to the value)
/// and a handle rect (at the value), set by pressing or dragging along the slider.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float _min, _max = 1, _value;
    bool _whole;
    SliderDirection _direction;
    Vector2 _grabOffset;

    [EditorSet] public RectTransform? FillRect { get; set; }
    [EditorSet] public RectTransform? HandleRect { get; set; }

    [EditorSet] public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    [EditorSet] public float MinValue
    {
        get => _min;
        set { if (_min != value) { _min = value; Set(_value, true); UpdateVisuals(); } }
    }

    [EditorSet] public float MaxValue
    {
        get => _max;
        set { if (_max != value) { _max = value; Set(_value, true); UpdateVisuals(); } }
    }

    /// <summary>Round the value to integers.</summary>
    [EditorSet] public bool WholeNumbers
    {
        get => _whole;
        set { if (_whole != value) { _whole = value; Set(_value, true); UpdateVisuals(); } }
    }

    [EditorSet] public float Value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((Value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public UIEvent<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        float c = Clamp(v);
        if (c == _value) return;
        _value = c;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(c);
    }

    int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill and handle anchors to the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect is { IsDestroyed: false } fill)
        {
            var amin = fill.AnchorMin; var amax = fill.AnchorMax;
            if (Reversed) { Put(ref amin, axis, 1 - n); Put(ref amax, axis, 1); }
            else { Put(ref amin, axis, 0); Put(ref amax, axis, n); }
            fill.AnchorMin = amin; fill.AnchorMax = amax;
        }
        if (HandleRect is { IsDestroyed: false } handle)
        {
            float at = Reversed ? 1 - n : n;
            var amin = handle.AnchorMin; var amax = handle.AnchorMax;
            Put(ref amin, axis, at); Put(ref amax, axis, at);
            handle.AnchorMin = amin; handle.AnchorMax = amax;
        }
    }

    static void Put(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>The rect the value runs along: the handle's parent, else the fill's parent, else the slider itself.</summary>
    RectTransform? Track =>
        HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? SceneObject.RectTransform;

    /// <summary>Sets the value from a screen point along the track.</summary>
    protected void SetValueFromPointer(Vector2 screen)
    {
        var track = Track;
        if (track is null || !track.WorldToLocalPoint(screen, out var local)) return;
        local -= _grabOffset;
        var r = track.Rect;
        int axis = Axis;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        float n = ((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size;
        NormalizedValue = Reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        // Grabbing the handle keeps it under the pointer instead of jumping its centre there.
        if (HandleRect is { IsDestroyed: false } h && h.ContainsWorldPoint(e.Position) && Track is { } track
            && track.WorldToLocalPoint(e.Position, out var p) && track.WorldToLocalPoint(new Vector2(h.WorldRect.Center.X, h.WorldRect.Center.Y), out var c))
            _grabOffset = p - c;
        else SetValueFromPointer(e.Position);
    }

    public virtual void OnBeginDrag(PointerEvent e) { }

    public virtual void OnDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        SetValueFromPointer(e.Position);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _value = Clamp(_value);
        UpdateVisuals();
    }
}
