using System.Numerics;

namespace Engine;

/// <summary>
/// Something that places a root rect transform directly on the screen (a canvas): the screen area it
/// covers, in screen pixels with y up, and how many pixels one of its units takes.
/// </summary>
internal interface IRectRootDriver
{
    bool TryGetScreenArea(out RectF area, out float scale);
}

/// <summary>
/// Transform of a UI object: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own), an anchored position and a size delta. Units are reference pixels, y up.
/// </summary>
/// <remarks>
/// The anchored position is the pivot's offset from the anchor reference point, which is the point between
/// the two anchor corners at the pivot's fractions. The size is the anchors' span plus the size delta.
/// A rect under a canvas's root is laid out from the canvas's area; a rect without a rect parent and
/// without a canvas uses the reference screen centred on its parent's origin.
/// </remarks>
public class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    /// <summary>Set by a canvas on its own object; used while this rect has no rect parent.</summary>
    internal IRectRootDriver? RootDriver { get; set; }

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; OnChanged(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; OnChanged(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; OnChanged(); } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; OnChanged(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; OnChanged(); } } }

    /// <summary>Counts changes of the placement values; layout compares it to see whether a rect moved.</summary>
    internal int Version { get; private set; }

    void OnChanged() => Version++;

    /// <summary>Offset of the rect's lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offMax = OffsetMax;
            SizeDelta = offMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the rect's upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offMin = OffsetMin;
            SizeDelta = value - offMin;
            AnchoredPosition = offMin + SizeDelta * Pivot;
        }
    }

    bool TryRootArea(out RectF area, out float scale)
    {
        if (RootDriver is not null && Parent is not RectTransform && RootDriver.TryGetScreenArea(out area, out scale)) return true;
        area = default;
        scale = 1;
        return false;
    }

    /// <summary>True when a canvas places this rect on the screen; its anchors, position and size are then ignored.</summary>
    public bool IsDrivenByCanvas => TryRootArea(out _, out _);

    /// <summary>Parent's rectangle in its own local space, or the reference screen centred on the origin when there is no rect parent.</summary>
    internal static RectF ParentRect(Transform? parent, Vector2 rootSize) =>
        parent is RectTransform rp ? rp.Rect : new RectF(-rootSize.X * 0.5f, -rootSize.Y * 0.5f, rootSize.X, rootSize.Y);

    /// <summary>Width and height of the rectangle in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (TryRootArea(out var area, out var scale)) return area.Size / scale;
            var pr = ParentRect(Parent, Screen.ReferenceSize);
            return pr.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in the parent's local space.</summary>
    public RectF RectInParent
    {
        get
        {
            var p = PivotInParent;
            var r = Rect;
            return new RectF(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
        }
    }

    /// <summary>Where the pivot lies in the parent's local space; drives LocalPosition's x and y.</summary>
    public Vector2 PivotInParent
    {
        get
        {
            if (TryRootArea(out var area, out _)) return area.Min + area.Size * Pivot;
            var pr = ParentRect(Parent, Screen.ReferenceSize);
            var anchorRefMin = pr.Min + pr.Size * AnchorMin;
            var anchorRefMax = pr.Min + pr.Size * AnchorMax;
            // The pivot sits between the anchor corners, shifted by the anchored position.
            return anchorRefMin + (anchorRefMax - anchorRefMin) * Pivot + AnchoredPosition;
        }
    }

    /// <summary>The pivot in the parent's space (x, y) and the depth kept in the transform (z). Setting it moves the anchored position.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var p = PivotInParent;
            return new Vector3(p.X, p.Y, base.LocalPosition.Z);
        }
        set
        {
            base.LocalPosition = new Vector3(0, 0, value.Z);
            if (TryRootArea(out _, out _)) return;
            var p = PivotInParent;
            AnchoredPosition += new Vector2(value.X - p.X, value.Y - p.Y);
        }
    }

    /// <summary>The pivot's place in the parent comes from the anchors; z still comes from LocalPosition.</summary>
    public override Matrix4x4 LocalMatrix
    {
        get
        {
            if (TryRootArea(out var area, out var scale))
            {
                var c = area.Min + area.Size * Pivot;
                return Matrix4x4.CreateScale(scale, scale, 1) * Matrix4x4.CreateTranslation(c.X, c.Y, 0);
            }
            var p = PivotInParent;
            return Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation)
                * Matrix4x4.CreateTranslation(p.X, p.Y, base.LocalPosition.Z);
        }
    }

    /// <summary>Sets the width (or height) to <paramref name="size"/> while keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var pr = ParentRect(Parent, Screen.ReferenceSize);
        var sd = SizeDelta;
        if (horizontal) sd.X = size - pr.Width * (AnchorMax.X - AnchorMin.X);
        else sd.Y = size - pr.Height * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Makes the rect fill its parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the world corners (x and y): on a canvas, the screen area in pixels.</summary>
    public RectF WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Maps a world point (on a canvas: a screen pixel) into this rect's local space; false when the transform cannot be inverted.</summary>
    public bool WorldToLocalPoint(Vector2 world, out Vector2 local)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inv)) { local = default; return false; }
        var p = Vector3.Transform(new Vector3(world, 0), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a world point (on a canvas: a screen pixel) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => WorldToLocalPoint(world, out var l) && Rect.Contains(l);
}

/// <summary>An axis-aligned rectangle with y up.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public bool Overlaps(RectF o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
