using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, whether pointer raycasts can hit it, and a material slot. Its
/// place and size come from its object's rect transform.
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.White;
    bool _raycastTarget = true;

    [EditorSet]
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            OnColorChanged();
        }
    }

    /// <summary>For graphics that bake their colour into cached data (text layouts).</summary>
    protected virtual void OnColorChanged() { }

    /// <summary>Whether pointer raycasts hit this graphic.</summary>
    [EditorSet] public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The material to draw with; null for the default. Typed loosely until materials exist.</summary>
    public object? Material { get; set; }

    /// <summary>A colour multiplied over <see cref="Color"/> by controls (state tints), so the authored colour stays.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs an object made with a rect transform.");

    /// <summary>The nearest canvas above or on the object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour to draw: own colour, tint and the alpha of the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = _color * Tint;
            return c.WithAlpha(c.A * UISystem.GroupAlpha(SceneObject));
        }
    }

    public void GetWorldCorners(Span<Vector3> corners) => RectTransform.GetWorldCorners(corners);

    /// <summary>Whether a screen point hits this graphic; the rect by default.</summary>
    public virtual bool HitTest(Vector2 screen) => SceneObject.RectTransform is { } rt && rt.ContainsWorldPoint(screen);

    /// <summary>Tells the layout above that this graphic's size wishes changed.</summary>
    protected void SetLayoutDirty()
    {
        if (SceneObject?.RectTransform is { } rt) UILayout.MarkDirty(rt);
    }

    protected internal override void OnEnabled() => SetLayoutDirty();
    protected internal override void OnDisabled() => SetLayoutDirty();
}

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (borders from the sprite).</summary>
    Sliced,
    /// <summary>Only a part is shown, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// Where a fill starts, as the integer <see cref="Image.FillOrigin"/>. Horizontal: 0 left, 1 right.
/// Vertical: 0 bottom, 1 top. Radial 90: the corner 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.
/// Radial 180: the edge 0 bottom, 1 left, 2 top, 3 right. Radial 360: the direction 0 down, 1 right, 2 up, 3 left.
/// </summary>
public static class FillOrigins
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
}

/// <summary>The pie a radial fill shows: centre in local units, start angle and signed sweep in degrees (counter-clockwise from +x).</summary>
public readonly record struct RadialFill(Vector2 Center, float StartDegrees, float SweepDegrees);

/// <summary>A sprite (or plain colour without one) drawn over the rect.</summary>
public sealed class Image : Graphic, ILayoutSource
{
    Sprite? _sprite;
    float _fillAmount = 1f;

    [EditorSet] public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; SetLayoutDirty(); } }
    }

    [EditorSet] public ImageType Type { get; set; } = ImageType.Simple;
    [EditorSet] public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>See <see cref="FillOrigins"/>.</summary>
    [EditorSet] public int FillOrigin { get; set; }
    [EditorSet] public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    [EditorSet] public bool FillClockwise { get; set; } = true;
    /// <summary>Draw the sprite at its own aspect, centred in the rect, instead of stretching it.</summary>
    [EditorSet] public bool PreserveAspect { get; set; }

    /// <summary>Sets the rect's size to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(true, _sprite.Region.Width);
        rt.SetSizeWithCurrentAnchors(false, _sprite.Region.Height);
    }

    /// <summary>The local rect the sprite covers: the whole rect, or the centred part at the sprite's aspect.</summary>
    public RectF DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || _sprite is null || _sprite.Region.Width <= 0 || _sprite.Region.Height <= 0 || r.Width <= 0 || r.Height <= 0)
                return r;
            float spriteAspect = _sprite.Region.Width / _sprite.Region.Height;
            float rectAspect = r.Width / r.Height;
            if (spriteAspect > rectAspect)
            {
                float h = r.Width / spriteAspect;
                return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
            float w = r.Height * spriteAspect;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
    }

    /// <summary>For a horizontal or vertical fill, the visible part of <see cref="DrawRect"/>; the whole of it otherwise.</summary>
    public RectF FilledRect
    {
        get
        {
            var r = DrawRect;
            if (Type != ImageType.Filled) return r;
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    float w = r.Width * _fillAmount;
                    return FillOrigin == FillOrigins.Right ? new RectF(r.XMax - w, r.Y, w, r.Height) : r with { Width = w };
                case FillMethod.Vertical:
                    float h = r.Height * _fillAmount;
                    return FillOrigin == FillOrigins.Top ? new RectF(r.X, r.YMax - h, r.Width, h) : r with { Height = h };
                default:
                    return r;
            }
        }
    }

    /// <summary>For a radial fill, the pie to show; null for other kinds.</summary>
    public RadialFill? Radial
    {
        get
        {
            if (Type != ImageType.Filled) return null;
            var r = DrawRect;
            int o = FillOrigin & 3;
            Vector2 center;
            float start, range;
            switch (FillMethod)
            {
                case FillMethod.Radial90:
                    center = o switch { 0 => r.Min, 1 => new(r.X, r.YMax), 2 => r.Max, _ => new(r.XMax, r.Y) };
                    start = o switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                    range = 90;
                    break;
                case FillMethod.Radial180:
                    center = o switch { 0 => new(r.Center.X, r.Y), 1 => new(r.X, r.Center.Y), 2 => new(r.Center.X, r.YMax), _ => new(r.XMax, r.Center.Y) };
                    start = o switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                    range = 180;
                    break;
                case FillMethod.Radial360:
                    float dir = o switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                    return new RadialFill(r.Center, dir, (FillClockwise ? -360 : 360) * _fillAmount);
                default:
                    return null;
            }
            // A clockwise fill starts at the counter-clockwise end of its arc.
            return FillClockwise
                ? new RadialFill(center, start + range, -range * _fillAmount)
                : new RadialFill(center, start, range * _fillAmount);
        }
    }

    // The sprite's pixel size is the image's natural size.
    int ILayoutSource.LayoutPriority => 0;
    float ILayoutSource.MinWidth => 0;
    float ILayoutSource.MinHeight => 0;
    float ILayoutSource.PreferredWidth => _sprite?.Region.Width ?? 0;
    float ILayoutSource.PreferredHeight => _sprite?.Region.Height ?? 0;
    float ILayoutSource.FlexibleWidth => -1;
    float ILayoutSource.FlexibleHeight => -1;
    void ILayoutSource.CalculateLayout(int axis) { }
}

/// <summary>A texture drawn over the rect, through a rect of its UV space.</summary>
public sealed class RawImage : Graphic
{
    [EditorSet] public Texture? Texture { get; set; }
    /// <summary>The part of the texture shown, in UV units (0..1, y up).</summary>
    [EditorSet] public RectF UvRect { get; set; } = new(0, 0, 1, 1);
}
