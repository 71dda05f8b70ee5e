using System.Numerics;
using Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// Draws labels with the window library from a shared glyph atlas, each character with its own colour,
/// scale, offset and rotation. Call it inside a render pass; without a window it draws nothing.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    static TextDrawer? s_shared;

    public TextDrawer(GlyphAtlas? atlas = null) => Atlas = atlas ?? new GlyphAtlas();

    /// <summary>The drawer the window's renderer uses for every label.</summary>
    public static TextDrawer Shared => s_shared ??= new TextDrawer();

    public GlyphAtlas Atlas { get; }

    /// <summary>Quads sent by the last <see cref="DrawLabel"/>.</summary>
    public int LastQuadCount { get; private set; }

    /// <summary>
    /// Draws a label. <paramref name="localToScreen"/> takes the label's local space (y up) to render-target
    /// pixels with y up from the bottom; <paramref name="targetHeight"/> is the target's height, used to turn
    /// that into the window library's y-down pixels. <paramref name="tint"/> multiplies every colour (group fades).
    /// Returns false, touching nothing, when there is no window.
    /// </summary>
    public bool DrawLabel(TextLabel label, Matrix4x4 localToScreen, float targetHeight, Color? tint = null)
    {
        LastQuadCount = 0;
        if (!RL.IsWindowReady()) return false;
        label.EnsureLayout();
        var chars = label.Characters;
        var ellipses = label.Ellipses;

        // Pack every glyph first, so the atlas goes up once before any quad refers to it.
        foreach (ref readonly var c in chars) Prepare(label, c);
        foreach (ref readonly var c in ellipses) Prepare(label, c);
        if (Atlas.HasPendingUpload) Atlas.Upload();

        var t = tint ?? Color.White;
        foreach (ref readonly var c in chars) Draw(label, c, localToScreen, targetHeight, t);
        foreach (ref readonly var c in ellipses) Draw(label, c, localToScreen, targetHeight, t);
        Rlgl.SetTexture(0);
        return true;
    }

    void Prepare(TextLabel label, in TextCharacter c)
    {
        if (!label.IsDrawn(c) || c.GlyphFont is null) return;
        Atlas.TryGetSlot(c.GlyphFont, c.GlyphCodepoint, out _);
    }

    void Draw(TextLabel label, in TextCharacter c, in Matrix4x4 m, float h, Color tint)
    {
        if (!label.IsDrawn(c)) return;
        var color = (c.Color * tint).ToColor32();
        if (color.A == 0) return;
        var q = c.DrawQuad;
        if (c.IsMissing || c.GlyphFont is null)
        {
            DrawBox(q, m, h, color, c.FontSize * 0.06f);
            return;
        }
        if (!Atlas.TryGetSlot(c.GlyphFont, c.GlyphCodepoint, out var slot)) return;
        Quad(slot, q, m, h, color);
        if (c.Bold)
        {
            // Synthetic bold: the glyph once more, a little to the right along its own baseline.
            var along = Vector2.Normalize(q.BottomRight - q.BottomLeft) * (c.FontSize * 0.04f);
            if (float.IsFinite(along.X)) Quad(slot, q.Offset(along), m, h, color);
        }
    }

    void DrawBox(in Quad q, in Matrix4x4 m, float h, Color32 color, float line)
    {
        // Four thin bars along the quad's edges, drawn with the atlas's white block.
        var w = Atlas.WhiteSlot;
        Bar(w, q.BottomLeft, q.TopLeft, line, m, h, color);
        Bar(w, q.TopLeft, q.TopRight, line, m, h, color);
        Bar(w, q.TopRight, q.BottomRight, line, m, h, color);
        Bar(w, q.BottomRight, q.BottomLeft, line, m, h, color);
    }

    void Bar(AtlasSlot white, Vector2 a, Vector2 b, float width, in Matrix4x4 m, float h, Color32 color)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0) return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Quad(white, new Quad(a - n, a + n, b + n, b - n), m, h, color);
    }

    void Quad(AtlasSlot s, in Quad q, in Matrix4x4 m, float h, Color32 c)
    {
        float size = Atlas.PageSize;
        float u0 = s.X / size, v0 = s.Y / size, u1 = (s.X + s.Width) / size, v1 = (s.Y + s.Height) / size;
        var tl = ToTarget(q.TopLeft, m, h);
        var bl = ToTarget(q.BottomLeft, m, h);
        var br = ToTarget(q.BottomRight, m, h);
        var tr = ToTarget(q.TopRight, m, h);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Atlas.PageTexture(s.Page).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        LastQuadCount++;
    }

    static Vector2 ToTarget(Vector2 p, in Matrix4x4 m, float h)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, h - v.Y);
    }

    /// <summary>Lets go of the atlas textures; call while the window is still open (its closing moment).</summary>
    public void ReleaseGpu() => Atlas.ReleaseGpu();

    /// <summary>
    /// Lets go of the shared drawer's atlas textures, if it was ever made: texture ids belong to one window's GL
    /// context, so a window opened later uploads the glyphs again.
    /// </summary>
    public static void ReleaseSharedGpu() => s_shared?.ReleaseGpu();

    public void Dispose()
    {
        Atlas.Dispose();
        if (ReferenceEquals(s_shared, this)) s_shared = null;
    }
}
