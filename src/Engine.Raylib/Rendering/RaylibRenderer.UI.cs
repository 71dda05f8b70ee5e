/*
 * Draws UI graphics from the frame's draw list _ui, which Render fills before any pass and clears
 * afterwards. DrawCanvases walks the sorted canvases, finds each one's run of items and passes
 * those belonging to the current camera or overlay pass to DrawGraphic. That sets the clip, builds
 * the matrix from local space to target pixels and draws by the graphic's type, falling back to a
 * registered drawer or a plain rect. The bound target's size (_tw, _th) must be current, since
 * clipping and the y flip depend on it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Engine.Raylib.Text;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>The canvases of one pass (the overlay pass when <paramref name="cam"/> is null), bottom first.</summary>
    void DrawCanvases(Camera? cam, float sx, float sy)
    {
        var sorted = UISystem.Of(_host.World).SortedCanvases;
        // Items must lie grouped by canvas in the same order as the sorted canvases, as the search
        // only moves forward from here.
        int next = 0;
        for (int k = 0; k < sorted.Count; k++)
        {
            var c = sorted[k];
            if (!c.IsActiveAndEnabled) continue;
            int j = next;
            while (j < _ui.Count && _ui[j].Canvas != c) j++;
            // A canvas without items gets an empty run and leaves next where it was. With items A
            // A B and canvases A, X, B: A takes 0 to 2, X finds nothing and stays at 2, B takes 2
            // to 3.
            int first = j < _ui.Count ? j : next;
            int end = first;
            while (end < _ui.Count && _ui[end].Canvas == c) end++;
            next = end;
            // Targets were resolved from the draw list, so a canvas with no items there is worked
            // out from its root canvas.
            if (TargetOf(c) is not { } t)
            {
                var root = c.RootCanvas;
                bool overlay = root.RenderMode == CanvasRenderMode.ScreenOverlay || root.Camera is null;
                t = (c, overlay ? null : root.Camera, overlay);
            }
            // The overlay pass takes overlay canvases; a camera pass takes those aimed at that
            // very camera.
            bool mine = cam is null ? t.Overlay : !t.Overlay && t.Camera == cam;
            if (!mine) continue;
            for (int i = first; i < end; i++) DrawGraphic(_ui[i], sx, sy);
        }
    }

    void DrawGraphic(in UIDrawItem item, float sx, float sy)
    {
        var g = item.Graphic;
        if (g.IsDestroyed || g.SceneObject.RectTransform is not { } rt) return;
        SetClip(_cameraClip, item.IsClipped ? Scale(item.Clip, sx, sy) : null);
        // The single | binds tighter than &&, so this reads: clipped, and either side of the clip
        // is empty.
        if (item.IsClipped && item.Clip.Width <= 0 | item.Clip.Height <= 0) return;
        // Row vectors apply the left matrix first: local to world, then world to target pixels.
        var m = rt.LocalToWorld * Matrix4x4.CreateScale(sx, sy, 1);
        var color = item.Color;
        switch (g)
        {
            case Engine.UI.Image img:
            {
                var gpu = img.Sprite is { } sp ? _gpu.Get(sp.Texture) : null;
                var (tl, br) = img.Sprite is { } s ? SpriteUv(s, gpu) : (Vector2.Zero, Vector2.One);
                uint tex = gpu?.Id ?? Rlgl.GetTextureIdDefault();
                var full = img.DrawRect;
                var material = img.Material as Material;
                bool fromTarget = gpu is { IsTarget: true };
                if (img.Radial is { } radial && img.Type == ImageType.Filled)
                {
                    bool shaded = material is not null && BeginMaterial(material, Bounds(m, full), color);
                    // A material's shader draws under the straight blend with the unmultiplied
                    // colour; only an unshaded target picture switches blend.
                    bool premultiplied = fromTarget && !shaded;
                    if (premultiplied) UseBlend(true);
                    DrawRadial(tex, m, full, radial, tl, br, premultiplied ? Premultiply(color.ToColor32()) : color.ToColor32());
                    if (premultiplied) UseBlend(false);
                    if (shaded) EndMaterial();
                }
                else
                {
                    var part = img.FilledRect;
                    // Nothing is filled, so nothing is drawn and the graphic is not counted. This
                    // also keeps a zero-sized rect from the divisions below when its filled part
                    // is empty too.
                    if (part.Width <= 0 || part.Height <= 0) break;
                    // The shown part takes the matching part of the picture.
                    float fx0 = (part.X - full.X) / full.Width, fx1 = (part.XMax - full.X) / full.Width;
                    float fy0 = (part.Y - full.Y) / full.Height, fy1 = (part.YMax - full.Y) / full.Height;
                    // Rect heights run up while texture rows run down, hence br.Y to tl.Y. For a
                    // lower half fill of a whole picture, fy0 is 0 and fy1 is 0.5, so v runs from
                    // 0.5 at the top to 1 at the bottom.
                    var uTL = new Vector2(Lerp(tl.X, br.X, fx0), Lerp(br.Y, tl.Y, fy1));
                    var uBR = new Vector2(Lerp(tl.X, br.X, fx1), Lerp(br.Y, tl.Y, fy0));
                    DrawRectQuad(tex, m, part, uTL, uBR, color, material, fromTarget);
                }
                GraphicsDrawn++;
                break;
            }
            case RawImage raw:
            {
                var gpu = _gpu.Get(raw.Texture);
                uint tex = gpu?.Id ?? Rlgl.GetTextureIdDefault();
                var uv = raw.UvRect;
                Vector2 uTL, uBR;
                // UvRect counts v upwards. Targets are stored that way and use it as is; other
                // textures turn it over, so v from 0 to 0.25 becomes 1 to 0.75.
                if (gpu is { IsTarget: true }) { uTL = new(uv.X, uv.YMax); uBR = new(uv.XMax, uv.Y); }
                else { uTL = new(uv.X, 1 - uv.YMax); uBR = new(uv.XMax, 1 - uv.Y); }
                DrawRectQuad(tex, m, rt.Rect, uTL, uBR, color, raw.Material as Material, gpu is { IsTarget: true });
                GraphicsDrawn++;
                break;
            }
            case UILineRenderer line:
            {
                int count = line.SegmentCount;
                if (count == 0) break;
                // Up to 256 segments, 1024 corners or 8 KB, fit on the stack; longer lines use a
                // heap array.
                Span<Vector2> corners = count <= 256 ? stackalloc Vector2[count * 4] : new Vector2[count * 4];
                int quads = line.GetSegmentQuads(corners);
                var c = color.ToColor32();
                uint white = Rlgl.GetTextureIdDefault();
                // Only the quads actually written are drawn, which may differ from the segment
                // count that sized the buffer.
                for (int q = 0; q < quads; q++)
                {
                    var p0 = corners[q * 4]; var p1 = corners[q * 4 + 1]; var p2 = corners[q * 4 + 2]; var p3 = corners[q * 4 + 3];
                    Quad(white, Y(Px(m, p0.X, p0.Y)), Y(Px(m, p1.X, p1.Y)), Y(Px(m, p2.X, p2.Y)), Y(Px(m, p3.X, p3.Y)),
                        Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, c, c, c, c);
                }
                GraphicsDrawn++;
                break;
            }
            case TextLabel label:
            {
                // Characters carry the label's own colour; the tint and group alpha come on top.
                var tint = label.Tint;
                tint = tint.WithAlpha(tint.A * UISystem.GroupAlpha(label.SceneObject));
                // Through its material the glyph quads draw with the atlas as the main texture.
                var material = label.Material as Material;
                var shader = material is not null ? ShaderOf(material) : null;
                if (shader is not null) BeginMaterial(shader, material!, Bounds(m, rt.Rect), color);
                // Catching here lets EndMaterial still run and the remaining graphics still draw.
                try { TextDrawer.Shared.DrawLabel(label, m, _th, tint); }
                catch (Exception e) { Log.Exception(e, $"Drawing label '{label.Name}' failed"); }
                if (shader is not null) EndMaterial();
                GraphicsDrawn++;
                break;
            }
            default:
                // The lookup is by exact type, so a drawer registered for a base class does not
                // serve its subclasses. Subclasses of the types matched above never get here.
                if (_drawers.TryGetValue(g.GetType(), out var draw))
                {
                    // Turns y over within the target's height: with _th at 720, y 100 lands at
                    // 620.
                    var toTarget = m * new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, _th, 0, 1);
                    try { draw(g, new GraphicDrawContext(this, item, toTarget, _tw, _th)); }
                    catch (Exception e) { Log.Exception(e, $"Drawing {g.GetType().Name} '{g.Name}' failed"); }
                }
                else
                {
                    // Any other graphic is its rect in its colour, through its material when it has one.
                    DrawRectQuad(Rlgl.GetTextureIdDefault(), m, rt.Rect, Vector2.Zero, Vector2.One, color, g.Material as Material, false);
                }
                GraphicsDrawn++;
                break;
        }
    }
}
