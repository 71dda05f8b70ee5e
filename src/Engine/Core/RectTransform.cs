using System.Numerics;

namespace Engine;

/// <summary>
/// Transform of a UI object: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own), an anchored position and a size delta. Units are reference pixels, y up.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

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

    /// <summary>Parent's rectangle in its own local space, or the given root size when there is no rect parent.</summary>
    internal static RectF ParentRect(Transform? parent, Vector2 rootSize) =>
        parent is RectTransform rp ? rp.Rect : new RectF(-rootSize.X * 0.5f, -rootSize.Y * 0.5f, rootSize.X, rootSize.Y);

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public RectF Rect
    {
        get
        {
            var pr = ParentRect(Parent, Screen.ReferenceSize);
            var size = pr.Size * (AnchorMax - AnchorMin) + SizeDelta;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot lies in the parent's local space; drives LocalPosition's x and y.</summary>
    public Vector2 PivotInParent
    {
        get
        {
            var pr = ParentRect(Parent, Screen.ReferenceSize);
            var anchorRefMin = pr.Min + pr.Size * AnchorMin;
            var anchorRefMax = pr.Min + pr.Size * AnchorMax;
            // The pivot sits between the anchor corners, shifted by the anchored position.
            return anchorRefMin + (anchorRefMax - anchorRefMin) * Pivot + AnchoredPosition;
        }
    }

    /// <summary>The pivot's place in the parent comes from the anchors; z still comes from LocalPosition.</summary>
    public override Matrix4x4 LocalMatrix
    {
        get
        {
            var p = PivotInParent;
            return Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation)
                * Matrix4x4.CreateTranslation(p.X, p.Y, LocalPosition.Z);
        }
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var pr = ParentRect(Parent, Screen.ReferenceSize);
        var sd = SizeDelta;
        if (horizontal) sd.X = size - pr.Width * (AnchorMax.X - AnchorMin.X);
        else sd.Y = size - pr.Height * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }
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
}
