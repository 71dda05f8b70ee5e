/*
 * Uploads the settings of a blended profile as uniforms of one compiled shader, then draws the
 * camera's rect of a picture through it as a single quad. RaylibRenderer.DrawBaseCamera calls Draw
 * last, after PostEffectChain.Apply has returned the picture to read and the destination has been
 * bound again. Uniforms and the overlay texture have to be set between BeginShaderMode and the
 * flush that sends the quad. The pass keeps no state between calls apart from the shader it was
 * given.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Applies a blended post-effect profile to a camera's picture in one full-screen pass (the stock shader
/// in Assets/Shaders/PostEffects). Panini projection, motion blur and depth of field keep their
/// parameters but draw nothing: flat pictures have no depth or motion to work from.
/// </summary>
internal sealed class PostEffectPass(CompiledShader shader)
{
    /// <summary>
    /// Turns an effect's switch into the number its "On" uniform takes. The other parameters are
    /// uploaded even when the effect is off, so this flag alone tells the shader to leave it out.
    /// </summary>
    static float On(PostEffect e) => e.On ? 1f : 0f;

    /// <summary>
    /// The destination and blend mode must already be set by the caller. Picture and destination
    /// share the size w by h, which must not be zero because it divides below. The profile has to
    /// hold each kind fetched here, since the results of Get are used without a null check.
    /// </summary>
    public void Draw(PostEffectProfile blend, Texture2D picture, RectF view, int w, int h, float time, GpuResources gpu)
    {
        var s = shader;
        // Sends the vertices queued so far while the state they were queued under still holds.
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(s.Shader);
        s.Set("time", time);
        s.Set("texelSize", new Vector2(1f / w, 1f / h));
        // The view as fractions of the picture: the right half of a 1920 wide picture gives x 0.5
        // and width 0.5.
        s.Set("viewRect", new Vector4(view.X / w, view.Y / h, view.Width / w, view.Height / h));

        var ca = blend.Get<ColorAdjustments>()!;
        s.Set("caOn", On(ca)); s.Set("caExposure", ca.PostExposure.Value); s.Set("caContrast", ca.Contrast.Value);
        s.Set("caFilter", ca.ColorFilter.Value); s.Set("caHue", ca.HueShift.Value); s.Set("caSaturation", ca.Saturation.Value);

        var wb = blend.Get<WhiteBalance>()!;
        s.Set("wbOn", On(wb)); s.Set("wbTemperature", wb.Temperature.Value); s.Set("wbTint", wb.Tint.Value);

        var st = blend.Get<SplitToning>()!;
        s.Set("stOn", On(st)); s.Set("stShadows", Rgb(st.Shadows.Value)); s.Set("stHighlights", Rgb(st.Highlights.Value)); s.Set("stBalance", st.Balance.Value);

        var cm = blend.Get<ChannelMixer>()!;
        s.Set("cmOn", On(cm));
        // Mixer values are percentages, so 100 becomes a factor of 1 and 200 a factor of 2.
        s.Set("cmRed", new Vector3(cm.RedOutRedIn.Value, cm.RedOutGreenIn.Value, cm.RedOutBlueIn.Value) / 100f);
        s.Set("cmGreen", new Vector3(cm.GreenOutRedIn.Value, cm.GreenOutGreenIn.Value, cm.GreenOutBlueIn.Value) / 100f);
        s.Set("cmBlue", new Vector3(cm.BlueOutRedIn.Value, cm.BlueOutGreenIn.Value, cm.BlueOutBlueIn.Value) / 100f);

        var vg = blend.Get<Vignette>()!;
        s.Set("vgOn", On(vg)); s.Set("vgColor", Rgb(vg.Color.Value)); s.Set("vgCenter", vg.Center.Value);
        s.Set("vgIntensity", vg.Intensity.Value); s.Set("vgSmoothness", vg.Smoothness.Value); s.Set("vgRounded", vg.Rounded.Value ? 1 : 0);

        var gr = blend.Get<FilmGrain>()!;
        s.Set("grOn", On(gr)); s.Set("grIntensity", gr.Intensity.Value); s.Set("grResponse", gr.Response.Value);
        // Grain sizes are 1 for Thin and 2 for Medium; all other types share 3.
        s.Set("grSize", gr.Type.Value switch { FilmGrainType.Thin => 1f, FilmGrainType.Medium => 2f, _ => 3f });

        var ld = blend.Get<LensDistortion>()!;
        s.Set("ldOn", On(ld)); s.Set("ldIntensity", ld.Intensity.Value); s.Set("ldMul", new Vector2(ld.XMultiplier.Value, ld.YMultiplier.Value));
        s.Set("ldCenter", ld.Center.Value); s.Set("ldScale", ld.Scale.Value);

        var ch = blend.Get<ChromaticAberration>()!;
        s.Set("chOn", On(ch)); s.Set("chIntensity", ch.Intensity.Value);

        var bl = blend.Get<Bloom>()!;
        s.Set("blOn", On(bl)); s.Set("blThreshold", bl.Threshold.Value); s.Set("blIntensity", bl.Intensity.Value);
        s.Set("blScatter", bl.Scatter.Value); s.Set("blTint", Rgb(bl.Tint.Value));

        var dv = blend.Get<DoubleVision>()!;
        s.Set("dvOn", On(dv)); s.Set("dvIntensity", dv.Intensity.Value); s.Set("dvOffset", dv.Offset.Value);
        s.Set("dvEdges", dv.Mode.Value == DoubleVisionMode.Edges ? 1 : 0);

        var ov = blend.Get<TextureOverlay>()!;
        // The texture is looked up only while the overlay is on, so one null covers both "off" and
        // "no texture on the GPU", and ovOn below needs no second test.
        var ovTex = ov.On ? gpu.Get(ov.OverlayTex.Value) : null;
        s.Set("ovOn", ovTex is null ? 0 : 1);
        if (ovTex is not null) s.SetTexture("ovTex", ovTex.IsTarget ? ovTex.Target.Texture : ovTex.Texture);
        s.Set("ovIntensity", ov.Intensity.Value); s.Set("ovThreshold", ov.LuminanceThreshold.Value);
        s.Set("ovBlend", (float)ov.BlendMode.Value); s.Set("ovTiling", ov.Tiling.Value); s.Set("ovAspect", ov.AutoAspect.Value ? 1 : 0);

        var ao = blend.Get<AmbientOcclusion2D>()!;
        s.Set("aoOn", On(ao)); s.Set("aoIntensity", ao.Intensity.Value); s.Set("aoDistance", ao.Distance.Value); s.Set("aoOnly", ao.AoOnly.Value ? 1 : 0);

        var sc = blend.Get<Scanlines>()!;
        s.Set("scOn", On(sc)); s.Set("scIntensity", sc.Intensity.Value); s.Set("scAmount", sc.Amount.Value); s.Set("scSpeed", sc.Speed.Value);

        var tm = blend.Get<Tonemapping>()!;
        // Has no separate switch uniform: an effect that is off sends mode 0.
        s.Set("tmMode", tm.On ? (float)tm.Mode.Value : 0f);

        // The camera's rect of the picture, upright: render targets lie bottom row first.
        float u0 = view.X / w, u1 = view.XMax / w, v0 = view.Y / h, v1 = view.YMax / h;
        // The view counts y from the bottom, vertices from the top. With h 1080 and a view from y
        // 540 to 1080, top is 0 and bottom 540, while v runs from 0.5 to 1.
        float top = h - view.YMax, bottom = h - view.Y;
        Rlgl.SetTexture(picture.Id);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(view.X, top);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(view.X, bottom);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(view.XMax, bottom);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(view.XMax, top);
        Rlgl.End();
        // The quad must leave the batch while this shader, its uniforms and its textures are still
        // in force.
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    /// <summary>
    /// Drops alpha, for uniforms that take three components.
    /// </summary>
    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
