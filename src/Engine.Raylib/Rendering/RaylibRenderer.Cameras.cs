/*
 * Draws a base camera and its stacked overlays into the camera's target or the virtual screen.
 * Without effects the content goes straight to the destination. With effects it goes to an
 * intermediate picture, which PostEffectChain and then PostEffectPass carry to the destination.
 * _cameraClip holds the base view while the content is drawn.
 */
using Engine.Rendering;
using Engine.Video;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    void DrawBaseCamera(Camera cam)
    {
        GpuTexture? targetGpu = cam.Target is { } t ? _gpu.Get(t) : null;
        // A target without a GPU texture skips the camera entirely, including its after-render
        // event.
        if (cam.Target is not null && targetGpu is null) return;
        int dw = targetGpu?.Source.Width ?? _pass!.Width, dh = targetGpu?.Source.Height ?? _pass!.Height;
        void BindDest()
        {
            // The remembered clip is reset together with the scissor test, so the two agree.
            if (targetGpu is not null) Bind(targetGpu.Target, dw, dh);
            else { BindVirtualScreen(); _appliedClip = null; _clipApplied = false; Rlgl.DisableScissorTest(); }
        }

        var view = cam.PixelRect;
        var blend = cam.PostEffects ? _blend.Evaluate(cam) : null;
        // Null when effects are disabled, none is on or the pass is unavailable; drawing is then
        // direct.
        var post = blend is not null && _blend.AnyOn ? PostPass() : null;

        RenderTexture2D picture = default;
        if (post is not null)
        {
            picture = Picture(dw, dh);
            Bind(picture, dw, dh);
            if (cam.Clear == CameraClear.SolidColor) RL.ClearBackground(ClearValue(cam.Background));
            else
            {
                // Keep what lies beneath: start from the destination's picture.
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                var src = targetGpu is not null ? targetGpu.Target.Texture : _pass!.Target.Texture;
                UseBlend(true);
                DrawFullTexture(src.Id, 0, 0, dw, dh, flipped: true);
                UseBlend(false);
            }
        }
        else
        {
            BindDest();
            if (cam.Clear == CameraClear.SolidColor)
            {
                SetClip(view, null);
                // Earlier vertices go out before the clear, which the scissor limits to the view.
                Rlgl.DrawRenderBatchActive();
                RL.ClearBackground(ClearValue(cam.Background));
            }
        }

        _cameraClip = view;
        DrawCameraContent(cam, dw, dh);
        for (int s = 0; s < cam.Stack.Count; s++)
        {
            var overlay = cam.Stack[s];
            // Overlays share the base camera's clip; the base itself is skipped so it isn't drawn
            // twice.
            if (overlay is null || !overlay.IsActiveAndEnabled || overlay == cam) continue;
            DrawCameraContent(overlay, dw, dh);
            overlay.RaiseAfterRender();
        }
        SetClip(null, null);
        _cameraClip = null;
        // The picture must be complete before the effects read it.
        Rlgl.DrawRenderBatchActive();

        if (post is not null)
        {
            UseBlend(Blend.Replace);
            var result = _chain.Apply(blend!, picture.Texture, view, dw, dh, _time, _gpu, _host.World.Assets);
            // The chain leaves its own picture bound.
            BindDest();
            post.Draw(blend!, result, view, dw, dh, _time, _gpu);
            UseBlend(Blend.Straight);
            PostEffectsApplied = true;
        }
        cam.RaiseAfterRender();
    }

    void DrawCameraContent(Camera cam, int dw, int dh)
    {
        SetClip(_cameraClip, null);
        DrawVideos(cam, VideoTarget.CameraBack);
        DrawSprites(cam);
        DrawCanvases(cam, (float)dw / _pass!.Width, (float)dh / _pass.Height);
        SetClip(_cameraClip, null);
        DrawVideos(cam, VideoTarget.CameraFront);
        // A failing hook is logged and the frame goes on.
        try { CameraDrawn?.Invoke(cam, this); }
        catch (Exception e) { Log.Exception(e, $"A drawing hook of camera '{cam.Name}' failed"); }
    }
}
