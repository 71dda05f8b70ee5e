using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A polyline through given points, drawn in the graphic's colour with a fixed thickness. Points are in
/// the rect's local space (the same space as <see cref="RectTransform.Rect"/>).
/// </summary>
/// <remarks>
/// Each segment is one quad, lengthened by half the thickness at both ends, so that consecutive
/// segments overlap at their joint and a turn shows no gap.
/// </remarks>
public sealed class UILineRenderer : Graphic
{
    readonly List<Vector2> _points = new();

    /// <summary>The line's width in local units.</summary>
    [EditorSet] public float LineThickness { get; set; } = 4f;

    [EditorSet] public List<Vector2> Points
    {
        get => _points;
        set
        {
            _points.Clear();
            if (value is not null) _points.AddRange(value);
            SetVerticesDirty();
        }
    }

    /// <summary>Counts the changes of the geometry, so a drawer can tell a line that changed.</summary>
    public int Version { get; private set; }

    public UILineRenderer() => RaycastTarget = false;

    public void SetPoints(IEnumerable<Vector2> points)
    {
        _points.Clear();
        _points.AddRange(points);
        SetVerticesDirty();
    }

    /// <summary>Marks the line for drawing anew after its points changed in place.</summary>
    public void SetVerticesDirty() => Version++;

    /// <summary>The number of quads <see cref="GetSegmentQuads"/> writes.</summary>
    public int SegmentCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i + 1 < _points.Count; i++)
                if (Vector2.DistanceSquared(_points[i], _points[i + 1]) > 1e-12f) n++;
            return n;
        }
    }

    /// <summary>
    /// Writes four corners per segment (start-right, start-left, end-left, end-right, seen along the line) in local space;
    /// segments of zero length are left out. Returns the number of quads written.
    /// </summary>
    public int GetSegmentQuads(Span<Vector2> corners)
    {
        float half = MathF.Max(LineThickness, 0f) / 2f;
        int q = 0;
        for (int i = 0; i + 1 < _points.Count; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var d = b - a;
            float length = d.Length();
            if (length <= 1e-6f) continue;
            if ((q + 1) * 4 > corners.Length) break;
            var dir = d / length;
            var n = new Vector2(-dir.Y, dir.X) * half;
            var s = a - dir * half;
            var e = b + dir * half;
            // The rect's winding (up the left side, then across), which the renderer draws face on.
            corners[q * 4] = s - n;
            corners[q * 4 + 1] = s + n;
            corners[q * 4 + 2] = e + n;
            corners[q * 4 + 3] = e - n;
            q++;
        }
        return q;
    }

    // A line is hit on its strokes, not over its whole rect.
    public override bool HitTest(Vector2 screen)
    {
        if (SceneObject.RectTransform is not { } rt) return false;
        if (!rt.WorldToLocalPoint(screen, out var local)) return false;
        float half = MathF.Max(LineThickness, 0f) / 2f;
        for (int i = 0; i + 1 < _points.Count; i++)
            if (DistanceToSegment(local, _points[i], _points[i + 1]) <= half) return true;
        return false;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l2 = d.LengthSquared();
        float t = l2 <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / l2, 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }
}
