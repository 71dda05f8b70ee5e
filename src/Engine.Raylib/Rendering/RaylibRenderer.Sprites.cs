/*
 * Draws a camera's sprites in the order the sprite list gives them. DrawSprites projects each
 * sprite's four world corners to pixels and picks one of two paths: LitQuad, which hands world
 * points to the per-pixel light shader, or Quad with light worked out at the corners by
 * CornerColours. Lit batches stay open across sprites, so EndLit has to run before another shader
 * is used and once more after the loop.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using CameraProjection = Engine.Rendering.CameraProjection;

namespace Engine.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    void DrawSprites(Camera cam)
    {
        _sprites.Collect(cam);
        var proj = new CameraProjection(cam);
        var items = _sprites.Items;
        bool lit = _lights.Any && LitShaderWorks();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            var r = d.Renderer;
            var sprite = r.Sprite!;
            var gpu = _gpu.Get(sprite.Texture);
            var (uvTL, uvBR) = SpriteUv(sprite, gpu);
            // Flipping swaps texture coordinates and leaves the corners alone, so the sprite
            // covers the same pixels.
            if (r.FlipX) (uvTL.X, uvBR.X) = (uvBR.X, uvTL.X);
            if (r.FlipY) (uvTL.Y, uvBR.Y) = (uvBR.Y, uvTL.Y);
            var t0 = new Vector2(uvTL.X, uvBR.Y); var t2 = new Vector2(uvBR.X, uvTL.Y);
            // Without a GPU texture the sprite becomes a plain rect in its colour, through the
            // library's white default texture.
            uint tex = gpu?.Id ?? Rlgl.GetTextureIdDefault();

            var p0 = proj.ToPixels(d.C0); var p1 = proj.ToPixels(d.C1);
            var p2 = proj.ToPixels(d.C2); var p3 = proj.ToPixels(d.C3);
            var col = r.Color;
            var shader = r.Material is { } m ? ShaderOf(m) : null;
            // Corner lighting serves sprites whose material shader works, and all sprites when
            // there are lights but the lit shader failed.
            if (shader is not null || (!lit && _lights.Any))
            {
                // A material's shader has no light inputs: its sprite is lit at the corners, the colours between.
                EndLit();
                CornerColours(d, col, out var c0, out var c1, out var c2, out var c3);
                if (shader is not null) BeginMaterial(shader, r.Material!, Bounds(p0, p1, p2, p3), col);
                Quad(tex, Y(p0), Y(p1), Y(p2), Y(p3), t0, uvTL, t2, uvBR, c0, c1, c2, c3);
                if (shader is not null) EndMaterial();
            }
            else
            {
                bool fromTarget = gpu is { IsTarget: true };
                var c = col.ToColor32();
                // A target's picture is already multiplied by alpha, so the tint must be too,
                // under the matching blend.
                if (fromTarget) { c = Premultiply(c); UseBlend(true); }
                // With no lights the same quad goes through the default shader, and the world
                // points in its normals have no effect.
                if (lit) BeginLit(d.SortingLayer);
                LitQuad(tex, Y(p0), Y(p1), Y(p2), Y(p3), t0, uvTL, t2, uvBR, c,
                    new Vector2(d.C0.X, d.C0.Y), new Vector2(d.C1.X, d.C1.Y), new Vector2(d.C2.X, d.C2.Y), new Vector2(d.C3.X, d.C3.Y));
                if (fromTarget) UseBlend(false);
            }
            SpritesDrawn++;
        }
        EndLit();
    }

    void CornerColours(in SpriteDraw d, Color col, out Color32 c0, out Color32 c1, out Color32 c2, out Color32 c3)
    {
        if (!_lights.Any) { c0 = c1 = c2 = c3 = col.ToColor32(); return; }
        c0 = Lit(col, _lights.At(new Vector2(d.C0.X, d.C0.Y), d.SortingLayer));
        c1 = Lit(col, _lights.At(new Vector2(d.C1.X, d.C1.Y), d.SortingLayer));
        c2 = Lit(col, _lights.At(new Vector2(d.C2.X, d.C2.Y), d.SortingLayer));
        c3 = Lit(col, _lights.At(new Vector2(d.C3.X, d.C3.Y), d.SortingLayer));
    }

    /// <summary>
    /// Light scales each channel and clamps at one: red 0.8 under light 1.5 gives 1.2, stored as 1.
    /// Alpha is not lit.
    /// </summary>
    static Color32 Lit(Color c, Vector3 light) =>
        new Color(Math.Clamp(c.R * light.X, 0, 1), Math.Clamp(c.G * light.Y, 0, 1), Math.Clamp(c.B * light.Z, 0, 1), c.A).ToColor32();

    /// <summary>Top-left and bottom-right texture coordinates of a sprite in the window library's orientation.</summary>
    static (Vector2 TL, Vector2 BR) SpriteUv(Sprite s, GpuTexture? gpu)
    {
        var t = s.Texture;
        var reg = s.Region;
        // Region pixels over texture size: a region from x 16 to 48 in a 64 pixel wide texture
        // gives 0.25 to 0.75.
        var tl = new Vector2(reg.X / t.Width, reg.Y / t.Height);
        var br = new Vector2(reg.XMax / t.Width, reg.YMax / t.Height);
        if (gpu is { IsTarget: true }) { tl.Y = 1 - tl.Y; br.Y = 1 - br.Y; }   // render targets lie bottom row first
        return (tl, br);
    }
}
