/*
 * Draws the current frames of showing videos, either over a camera's rect or into a texture.
 * DrawVideosIntoTextures runs before the cameras in a frame, so sprites and UI using such a
 * texture show this frame's picture. Both ways end in DrawFrame, which needs the destination bound
 * because Y flips by its height.
 */
using Engine.Rendering;
using Engine.Video;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>Video frames over (or under) a camera's picture, stretched over its rect, at the player's alpha.</summary>
    void DrawVideos(Camera cam, VideoTarget where)
    {
        var showing = _host.World.Video.Showing;
        for (int i = 0; i < showing.Count; i++)
        {
            var v = showing[i];
            if (v.Target != where || v.TargetCamera != cam || !v.IsActiveAndEnabled || v.CurrentFrame is not { } frame) continue;
            DrawFrame(frame, cam.PixelRect, Color.White.WithAlpha(v.Alpha));
        }
    }

    void DrawVideosIntoTextures()
    {
        var showing = _host.World.Video.Showing;
        for (int i = 0; i < showing.Count; i++)
        {
            var v = showing[i];
            if (v.Target != VideoTarget.Texture || v.TargetTexture is not { } target || !v.IsActiveAndEnabled || v.CurrentFrame is not { } frame) continue;
            // A texture that is not a render target on the GPU cannot be drawn into and is
            // skipped.
            if (_gpu.Get(target) is not { IsTarget: true } gpu) continue;
            Bind(gpu.Target, target.Width, target.Height);
            // Cleared to transparent, so a see-through frame does not blend with the one before.
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            DrawFrame(frame, new RectF(0, 0, target.Width, target.Height), Color.White.WithAlpha(v.Alpha));
            // Flushed while this target is still bound, before the next Bind changes it.
            Rlgl.DrawRenderBatchActive();
        }
    }

    void DrawFrame(Sprite frame, RectF rect, Color tint)
    {
        var gpu = _gpu.Get(frame.Texture);
        if (gpu is null) return;
        var (tl, br) = SpriteUv(frame, gpu);
        var c = tint.ToColor32();
        // Frames held in a render target are already multiplied by alpha; the tint and blend
        // follow suit, then the blend is put back.
        if (gpu.IsTarget) { c = Premultiply(c); UseBlend(true); }
        Quad(gpu.Id, Y(rect.Min), Y(new(rect.X, rect.YMax)), Y(rect.Max), Y(new(rect.XMax, rect.Y)),
            new(tl.X, br.Y), tl, new(br.X, tl.Y), br, c, c, c, c);
        if (gpu.IsTarget) UseBlend(false);
    }
}
