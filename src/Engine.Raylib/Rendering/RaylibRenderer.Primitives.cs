using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    const int Quads = 0x0007, Triangles = 0x0004;

    /// <summary>y-up target pixels to the window library's y-down pixels.</summary>
    Vector2 Y(Vector2 p) => new(p.X, _th - p.Y);

    /// <summary>A quad by its bottom-left, top-left, top-right and bottom-right corners (y down), with texture coordinates and colours.</summary>
    static void Quad(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3,
        Color32 c0, Color32 c1, Color32 c2, Color32 c3)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.Color4ub(c3.R, c3.G, c3.B, c3.A); Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.Color4ub(c2.R, c2.G, c2.B, c2.A); Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.End();
    }

    /// <summary>
    /// As <see cref="Quad"/> in one colour, each corner also carrying its world point for the lit shader, as the
    /// normal (x, y, 1): the library scales normals to length one, and x / z, y / z survive that.
    /// </summary>
    static void LitQuad(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3,
        Color32 c, Vector2 w0, Vector2 w1, Vector2 w2, Vector2 w3)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(w1.X, w1.Y, 1); Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.Normal3f(w0.X, w0.Y, 1); Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.Normal3f(w3.X, w3.Y, 1); Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.Normal3f(w2.X, w2.Y, 1); Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.End();
    }

    static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Draws a texture over a rect of the bound target given in y-up pixels.</summary>
    public void DrawTexture(Engine.Rendering.Texture texture, RectF rect, Color tint)
    {
        var gpu = _gpu.Get(texture);
        if (gpu is null) return;
        var c = tint.ToColor32();
        if (gpu.IsTarget) { c = Premultiply(c); UseBlend(true); }
        Vector2 tl = gpu.IsTarget ? new(0, 1) : Vector2.Zero, br = gpu.IsTarget ? new(1, 0) : Vector2.One;
        Quad(gpu.Id, Y(rect.Min), Y(new(rect.X, rect.YMax)), Y(rect.Max), Y(new(rect.XMax, rect.Y)),
            new(tl.X, br.Y), tl, new(br.X, tl.Y), br, c, c, c, c);
        if (gpu.IsTarget) UseBlend(false);
    }

    /// <summary>A texture id over the whole bound target; <paramref name="flipped"/> for render targets.</summary>
    void DrawFullTexture(uint id, float x, float y, float w, float h, bool flipped)
    {
        var white = new Color32(255, 255, 255, 255);
        float vTop = flipped ? 1 : 0, vBottom = flipped ? 0 : 1;
        Quad(id, new(x, y + h), new(x, y), new(x + w, y), new(x + w, y + h),
            new(0, vBottom), new(0, vTop), new(1, vTop), new(1, vBottom), white, white, white, white);
        Rlgl.DrawRenderBatchActive();
    }


    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Vector2 Px(Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    static RectF Scale(RectF r, float sx, float sy) => new(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy);

    static RectF Bounds(Matrix4x4 m, RectF r) => Bounds(Px(m, r.X, r.Y), Px(m, r.X, r.YMax), Px(m, r.XMax, r.YMax), Px(m, r.XMax, r.Y));

    static RectF Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }
}
