/*
 * Draws textured rects and radial fills, mapping points through a matrix with Px and flipping them
 * with Y before they reach rlgl. DrawRadial cuts the sweep at the rect's corners, finds border
 * points with EdgePoint and their texture coordinates with UvPoint, and emits a triangle fan.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// A textured rect. A target's picture (<paramref name="fromTarget"/>) is already multiplied by its alpha; through a
    /// material it is handed over as it is stored, which is the same for opaque pictures.
    /// </summary>
    void DrawRectQuad(uint tex, Matrix4x4 m, RectF r, Vector2 uvTL, Vector2 uvBR, Color color, Material? material, bool fromTarget)
    {
        var p0 = Px(m, r.X, r.Y); var p1 = Px(m, r.X, r.YMax); var p2 = Px(m, r.XMax, r.YMax); var p3 = Px(m, r.XMax, r.Y);
        bool shaded = material is not null && BeginMaterial(material, Bounds(p0, p1, p2, p3), color);
        bool premultiplied = fromTarget && !shaded;
        var c = color.ToColor32();
        // The tint must be premultiplied like the picture, or translucent tints would come out too
        // bright.
        if (premultiplied) { c = Premultiply(c); UseBlend(true); }
        Quad(tex, Y(p0), Y(p1), Y(p2), Y(p3), new Vector2(uvTL.X, uvBR.Y), uvTL, new Vector2(uvBR.X, uvTL.Y), uvBR, c, c, c, c);
        if (premultiplied) UseBlend(false);
        if (shaded) EndMaterial();
    }

    void DrawRadial(uint tex, Matrix4x4 m, RectF r, RadialFill fill, Vector2 tl, Vector2 br, Color32 c)
    {
        float sweep = fill.SweepDegrees;
        if (MathF.Abs(sweep) < 1e-3f) return;
        // Holds at most six entries: start, four corners and end.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = 0;
        // Rect corners inside the sweep become fan points, so the edges stay straight.
        Span<Vector2> corners = [r.Min, new(r.X, r.YMax), r.Max, new(r.XMax, r.Y)];
        foreach (var k in corners)
        {
            var d = k - fill.Center;
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - fill.StartDegrees;
            // Measures the corner along the direction of the sweep. In a square filled from its
            // centre, start 0 and sweep 90 meet one corner at 45, giving angles 0, 45, 90 and two
            // triangles.
            float along = sweep > 0 ? Mod360(a) : Mod360(-a);
            if (along > 1e-3f && along < MathF.Abs(sweep) - 1e-3f) angles[n++] = along;
        }
        angles[n++] = MathF.Abs(sweep);
        angles[..n].Sort();

        var centre = UvPoint(fill.Center, r, tl, br);
        // Makes room for the whole fan first, so the batch is not flushed midway.
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(fill.Center, r, fill.StartDegrees + MathF.CopySign(angles[i], sweep));
            var b = EdgePoint(fill.Center, r, fill.StartDegrees + MathF.CopySign(angles[i + 1], sweep));
            Vertex(Y(Px(m, fill.Center.X, fill.Center.Y)), centre);
            Vertex(Y(Px(m, a.X, a.Y)), UvPoint(a, r, tl, br));
            Vertex(Y(Px(m, b.X, b.Y)), UvPoint(b, r, tl, br));
        }
        Rlgl.End();
    }

    /// <summary>
    /// The second remainder brings negative angles into range: -90 gives 270.
    /// </summary>
    static float Mod360(float a) => ((a % 360f) + 360f) % 360f;

    /// <summary>
    /// Follows a ray from c to the nearest border of r. From the middle of a 10 by 10 square, 45
    /// degrees ends at the corner.
    /// </summary>
    static Vector2 EdgePoint(Vector2 c, RectF r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.X - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.Y - c.Y) / d.Y);
        // With no border ahead the point falls back to c.
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }

    static Vector2 UvPoint(Vector2 p, RectF r, Vector2 tl, Vector2 br)
    {
        // An empty side gives fraction 0 instead of dividing by zero. V runs from br.Y at r.Y to
        // tl.Y at the top.
        float fx = r.Width > 0 ? (p.X - r.X) / r.Width : 0, fy = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
        return new Vector2(Lerp(tl.X, br.X, fx), Lerp(br.Y, tl.Y, fy));
    }
}
