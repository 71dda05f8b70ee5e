/*
 * Holds the ordered table of effect passes that PostEffectChain.Apply walks. An entry ties an
 * effect type to a test of whether it would change the picture and to a function that uploads its
 * parameters; the shader's path follows from the type's name. Apply finds the effect by Kind,
 * skips it when it is off or IsActive says no, loads the shader at Address, and calls Bind once
 * that shader is in force. Since a pass reads the result of the one before, moving an entry
 * changes the final picture. Kinds listed in NotDrawn only lead to a warning.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Rendering;

/// <summary>One effect kind's pass: its shader, when it changes the picture, and its uniforms.</summary>
internal abstract class PostEffectStage
{
    /// <summary>
    /// The key under which the chain looks the effect up in the blended profile; the effect found
    /// is then handed to IsActive and Bind.
    /// </summary>
    public abstract Type Kind { get; }
    public abstract string Address { get; }
    /// <summary>
    /// Asked only once the effect is known to be switched on. False skips the whole pass, so
    /// neither a shader is fetched nor a picture written.
    /// </summary>
    public abstract bool IsActive(PostEffect effect);
    /// <summary>
    /// Runs between BeginShaderMode and the drawing of the quad, so uniforms and textures set here
    /// apply to this stage's pass.
    /// </summary>
    public abstract void Bind(PostEffect effect, StageUniforms u);
}

/// <summary>
/// Lets the table hold stages of different effect types in one array while their functions stay
/// typed. The casts below hold as long as the caller passes the effect found under Kind; another
/// type throws.
/// </summary>
internal sealed class PostEffectStage<T>(Func<T, bool> isActive, Action<T, StageUniforms> bind) : PostEffectStage where T : PostEffect
{
    public override Type Kind => typeof(T);
    /// <summary>
    /// Built once from the class name: Blur gives "Assets/Shaders/PostEffects/Blur.frag". Renaming
    /// an effect class therefore means renaming its shader too.
    /// </summary>
    public override string Address { get; } = PostEffectStages.Folder + typeof(T).Name + ".frag";
    public override bool IsActive(PostEffect effect) => isActive((T)effect);
    public override void Bind(PostEffect effect, StageUniforms u) => bind((T)effect, u);
}

/// <summary>
/// The order of the chain: the picture's geometry first, then blurs and detail, colour grading, glows,
/// stylised looks and the overlays last; the stock stack pass (colour adjustments, bloom, vignette, grain,
/// scanlines...) runs after all of them.
/// </summary>
internal static class PostEffectStages
{
    /// <summary>
    /// Being a constant, it is usable by the stages that All creates during static initialisation,
    /// whatever the order of the fields.
    /// </summary>
    public const string Folder = "Assets/Shaders/PostEffects/";

    /// <summary>
    /// Short form for the table; the type argument gives both lambdas their parameter types.
    /// </summary>
    static PostEffectStage S<T>(Func<T, bool> isActive, Action<T, StageUniforms> bind) where T : PostEffect => new PostEffectStage<T>(isActive, bind);

    /// <summary>
    /// The order here is the order of drawing. A test decides whether a pass is worth running,
    /// mostly by a strength above zero, and repeats no check of the On switch, which the chain has
    /// made already.
    /// </summary>
    public static readonly PostEffectStage[] All =
    [
        S<TubeDistortion>(e => e.Amount.Value > 0, (e, u) => { u.Set("mode", (float)e.Mode.Value); u.Set("amount", e.Amount.Value); }),
        S<Ripples>(e => e.Strength.Value > 0, (e, u) =>
        {
            u.Set("mode", (float)e.Mode.Value); u.Set("strength", e.Strength.Value); u.Set("rippleDistance", e.Distance.Value);
            u.Set("speed", e.Speed.Value); u.Set("width", e.Width.Value); u.Set("height", e.Height.Value);
        }),
        S<Refraction>(e => e.Amount.Value > 0 && e.NormalMap.Value is not null || e.Tint.Value != Color.White, (e, u) =>
        {
            // The pass also runs for a tint alone, without a normal map or amount, so hasNormalMap
            // has to tell the shader whether there is a map to read.
            u.Texture("normalMap", "hasNormalMap", e.NormalMap.Value); u.Set("amount", e.Amount.Value); u.Set("tint", e.Tint.Value);
        }),
        S<Kaleidoscope>(e => e.RadialSplits.Value > 0 || e.HorizontalSplits.Value > 0 || e.VerticalSplits.Value > 0, (e, u) =>
        {
            u.Set("radialSplits", e.RadialSplits.Value); u.Set("horizontalSplits", e.HorizontalSplits.Value); u.Set("verticalSplits", e.VerticalSplits.Value);
            u.Set("center", e.Center.Value); u.Set("keepAspect", e.MaintainAspectRatio.Value);
        }),
        S<Pixelize>(e => e.Amount.Value > 0, (e, u) =>
        {
            // A fixed preset wins over the free Resolution value, which counts only for the
            // remaining presets.
            int res = e.ResolutionPreset.Value switch
            {
                PixelizeResolutionPreset.Resolution240 => 240,
                PixelizeResolutionPreset.Resolution360 => 360,
                PixelizeResolutionPreset.Resolution480 => 480,
                _ => e.Resolution.Value,
            };
            u.Set("amount", e.Amount.Value); u.Set("resolution", res); u.Set("keepAspect", e.PreserveAspectRatio.Value); u.Set("centerPixel", e.CenterPixel.Value);
        }),
        S<Mosaic>(e => e.Size.Value >= 1, (e, u) => { u.Set("mode", (float)e.Mode.Value); u.Set("tileSize", e.Size.Value); }),
        S<Blur>(e => e.Amount.Value > 0, (e, u) =>
        {
            u.Set("mode", (float)e.Mode.Value);
            // Folds the blur's settings into one distance for a single pass: amount 2, 3
            // iterations and downscaling 2 give 12, or 18 in high quality.
            u.Set("reach", e.Amount.Value * e.Iterations.Value * e.Downscaling.Value * (e.HighQuality.Value ? 1.5f : 1f));
        }),
        S<RadialBlur>(e => e.Amount.Value > 0, (e, u) =>
        {
            u.Set("amount", e.Amount.Value); u.Set("angle", e.Angle.Value); u.Set("iterations", e.Iterations.Value); u.Set("center", e.Center.Value);
        }),
        S<TiltShift>(e => e.Amount.Value > 0, (e, u) =>
        {
            u.Set("amount", e.Amount.Value); u.Set("mode", (float)e.Mode.Value); u.Set("quality", (float)e.Quality.Value);
            u.Set("areaSize", e.AreaSize.Value); u.Set("areaFalloff", e.AreaFalloff.Value); u.Set("offset", e.Offset.Value); u.Set("angle", e.Angle.Value);
        }),
        S<Kuwahara>(e => e.Radius.Value > 0, (e, u) => u.Set("radius", e.Radius.Value)),
        S<Sharpen>(e => e.Amount.Value > 0, (e, u) =>
        {
            u.Set("mode", (float)e.Mode.Value); u.Set("amount", e.Amount.Value); u.Set("sharpenRadius", e.Radius.Value); u.Set("contrast", e.Contrast.Value);
        }),
        S<ColorSplit>(e => e.Offset.Value > 0, (e, u) =>
        {
            u.Set("mode", (float)e.Mode.Value); u.Set("offset", e.Offset.Value); u.Set("edgeMasking", e.EdgeMasking.Value); u.Set("luminanceThreshold", e.LuminanceThreshold.Value);
        }),
        S<LiftGammaGain>(e => e.Lift.Value != Neutral || e.Gamma.Value != Neutral || e.Gain.Value != Neutral, (e, u) =>
        {
            // There is no strength to test here; the pass runs as soon as one of the three differs
            // from Neutral.
            u.Set("lift", e.Lift.Value); u.Set("gamma", e.Gamma.Value); u.Set("gain", e.Gain.Value);
        }),
        S<ShadowsMidtonesHighlights>(e => e.Shadows.Value != Neutral || e.Midtones.Value != Neutral || e.Highlights.Value != Neutral, (e, u) =>
        {
            u.Set("shadows", e.Shadows.Value); u.Set("midtones", e.Midtones.Value); u.Set("highlights", e.Highlights.Value);
            // The range limits are not part of the test above: changing only them, with all three
            // colours neutral, leaves the pass skipped.
            u.Set("shadowsStart", e.ShadowsStart.Value); u.Set("shadowsEnd", e.ShadowsEnd.Value);
            u.Set("highlightsStart", e.HighlightsStart.Value); u.Set("highlightsEnd", e.HighlightsEnd.Value);
        }),
        S<ColorCurves>(e => e.MasterCurve.Value is { Count: > 0 }, (e, u) => u.Set("curve", CurveSamples(e.MasterCurve.Value!))),
        S<ColorLookup>(e => e.LookupTexture.Value is not null && e.Contribution.Value > 0, (e, u) =>
        {
            // Binds the texture, sets hasLut and returns the height in one call, so a lookup 32
            // high gives lutSize 32. The test only proves that a texture is assigned; if the GPU
            // side has none, flag and size are both 0.
            int size = u.Texture("lut", "hasLut", e.LookupTexture.Value);
            u.Set("lutSize", size); u.Set("contribution", e.Contribution.Value);
        }),
        S<LUT>(e => e.Intensity.Value > 0 && e.LutNear.Value is not null || e.Invert.Value > 0 || e.Vibrance.Value != 0, (e, u) =>
        {
            // Invert or vibrance alone can start this pass, in which case there may be no lookup
            // and both hasLut and lutSize are 0.
            int size = u.Texture("lutNear", "hasLut", e.LutNear.Value);
            u.Set("lutSize", size); u.Set("intensity", e.Intensity.Value); u.Set("invert", e.Invert.Value); u.Set("vibrance", e.Vibrance.Value);
            var b = e.VibranceRGBBalance.Value;
            // Passed as three components; the balance colour's alpha is not used.
            u.Set("vibranceBalance", new Vector3(b.R, b.G, b.B));
        }),
        S<Colorize>(e => e.Intensity.Value > 0, (e, u) =>
        {
            u.Set("mode", (float)e.Mode.Value); u.Set("intensity", e.Intensity.Value); u.Texture("colorRamp", "hasRamp", e.ColorRamp.Value);
        }),
        S<HueShift3D>(e => e.Intensity.Value > 0, (e, u) =>
        {
            u.Set("colorSource", (float)e.ColorSource.Value); u.Set("intensity", e.Intensity.Value); u.Set("speed", e.Speed.Value);
            u.Set("size", e.Size.Value); u.Set("geoInfluence", e.GeoInfluence.Value); u.Texture("gradientTex", "hasGradient", e.GradientTex.Value);
        }),
        S<Posterize>(_ => true, (e, u) =>
        {
            // Posterize has no value that counts as "no effect" in its test, so switching it on is
            // enough to run it.
            u.Set("hsvMode", e.HsvMode.Value); u.Set("levels", e.Levels.Value); u.Set("hueLevels", e.Hue.Value);
            u.Set("saturationLevels", e.Saturation.Value); u.Set("valueLevels", e.Value.Value);
        }),
        S<LightStreaks>(e => e.Intensity.Value > 0, (e, u) =>
        {
            u.Set("debugView", e.Debug.Value); u.Set("intensity", e.Intensity.Value); u.Set("luminanceThreshold", e.LuminanceThreshold.Value);
            // One distance from three settings, as for Blur but without a quality factor; quality
            // goes to the shader separately.
            u.Set("direction", e.Direction.Value); u.Set("reach", e.Blur.Value * e.Iterations.Value * e.Downscaling.Value); u.Set("quality", (float)e.Quality.Value);
        }),
        S<LensFlares>(e => e.Intensity.Value > 0, (e, u) =>
        {
            // The debug view shows only while Intensity is above zero, because the test does not
            // look at Debug.
            u.Set("debugView", e.Debug.Value); u.Set("intensity", e.Intensity.Value); u.Set("luminanceThreshold", e.LuminanceThreshold.Value);
            u.Set("iterations", e.Iterations.Value); u.Set("ghostDistance", e.Distance.Value); u.Set("falloff", e.Falloff.Value);
            u.Set("haloSize", e.HaloSize.Value); u.Set("haloWidth", e.HaloWidth.Value); u.Set("chroma", e.ChromaticAbberation.Value);
            // Both textures are optional and carry their own flag, so one can be missing without
            // the other.
            u.Texture("maskTex", "hasMask", e.MaskTex.Value); u.Texture("colorTex", "hasColor", e.ColorTex.Value);
        }),
        S<EdgeDetection>(e => e.EdgeOpacity.Value > 0 || e.Debug.Value, (e, u) =>
        {
            // Unlike the streaks and flares, Debug keeps this pass running even at zero opacity.
            u.Set("debugView", e.Debug.Value); u.Set("threshold", e.LumThreshold.Value); u.Set("edgeExp", e.EdgeExp.Value);
            u.Set("edgeSize", e.EdgeSize.Value); u.Set("edgeOpacity", e.EdgeOpacity.Value); u.Set("sobelThin", e.SobelThin.Value); u.Set("edgeColor", e.EdgeColor.Value);
        }),
        S<Sketch>(e => e.Intensity.Value > 0, (e, u) =>
        {
            u.Set("blendMode", (float)e.BlendMode.Value); u.Set("intensity", e.Intensity.Value); u.Set("tiling", e.Tiling.Value);
            u.Set("brightness", e.Brightness.Value); u.Texture("strokeTex", "hasStroke", e.StrokeTex.Value);
        }),
        S<Dithering>(e => e.Intensity.Value > 0, (e, u) =>
        {
            u.Set("intensity", e.Intensity.Value); u.Set("luminanceThreshold", e.LuminanceThreshold.Value); u.Set("tiling", e.Tiling.Value);
            // The inner call binds the pattern and sets its flag before its height is uploaded;
            // without a pattern the size is 0.
            u.Set("patternSize", u.Texture("pattern", "hasPattern", e.Lut.Value));
        }),
        S<Vhs>(e => e.Weight.Value > 0, (e, u) =>
        {
            // Weight decides whether the pass runs. Intensity is just one of the parameters, and
            // zero there does not skip it.
            u.Set("weight", e.Weight.Value); u.Set("tape", e.Tape.Value); u.Set("shades", e.Shades.Value); u.Set("rocking", e.Rocking.Value);
            u.Set("squeeze", e.Squeeze.Value); u.Set("density", e.Density.Value); u.Set("intensity", e.Intensity.Value); u.Set("scale", e.Scale.Value);
            u.Set("flickering", e.Flickering.Value); u.Set("bleed", e.Bleed.Value); u.Set("flow", e.Flow.Value); u.Set("pulsation", e.Pulsation.Value);
            u.Set("tint", e.Color.Value);
        }),
        S<SpeedLines>(e => e.Intensity.Value > 0, (e, u) =>
        {
            u.Set("intensity", e.Intensity.Value); u.Set("size", e.Size.Value); u.Set("falloff", e.Falloff.Value); u.Texture("noiseTex", "hasNoise", e.NoiseTex.Value);
        }),
        S<Gradient>(e => e.Intensity.Value > 0, (e, u) =>
        {
            u.Set("intensity", e.Intensity.Value); u.Set("gradientInput", (float)e.Input.Value); u.Set("rotation", e.Rotation.Value);
            u.Set("mode", (float)e.Mode.Value); u.Set("color1", e.Color1.Value); u.Set("color2", e.Color2.Value);
            u.Texture("gradientTex", "hasGradient", e.GradientTex.Value);
        }),
        S<Danger>(e => e.Intensity.Value > 0, (e, u) =>
        {
            u.Set("intensity", e.Intensity.Value); u.Set("dangerSize", e.Size.Value); u.Set("color", e.Color.Value); u.Texture("overlayTex", "hasOverlay", e.OverlayTex.Value);
        }),
        S<BlackBars>(e => e.Size.Value > 0 && e.MaxSize.Value > 0, (e, u) => { u.Set("mode", (float)e.Mode.Value); u.Set("bar", e.Size.Value * e.MaxSize.Value); }),
        S<Transition>(e => e.Progress.Value > 0, (e, u) =>
        {
            // As the last entry it works on the result of all the stages above; the stock stack
            // pass still runs over it.
            u.Set("progress", e.Progress.Value); u.Set("invert", e.Invert.Value); u.Set("color", e.Color.Value); u.Texture("gradientTex", "hasGradient", e.GradientTex.Value);
        }),
    ];

    /// <summary>Kinds that need the scene's depth or motion: kept with their parameters, not drawn.</summary>
    public static readonly Type[] NotDrawn =
    [
        typeof(Fog), typeof(Caustics), typeof(CloudShadows), typeof(Sunshafts), typeof(DepthOfField), typeof(MotionBlur), typeof(PaniniProjection),
    ];

    /// <summary>
    /// The value at which the two three-way grading effects count as unchanged, compared exactly.
    /// It is initialised after All, which is harmless because the lambdas read it only when a stage
    /// is tested.
    /// </summary>
    static readonly Vector4 Neutral = new(1, 1, 1, 0);

    /// <summary>
    /// One buffer per thread, reused to avoid an allocation per frame. It has no initialiser
    /// because that would run for the first thread only; CurveSamples creates it on demand.
    /// </summary>
    [ThreadStatic] static Vector4[]? t_curve;

    /// <summary>The curve at 64 even steps over 0 .. 1, packed four to a vector.</summary>
    static ReadOnlySpan<Vector4> CurveSamples(Engine.Animation.Curve curve)
    {
        // The returned span looks into this shared array, so it must be used before the next call
        // on the same thread overwrites it.
        var v = t_curve ??= new Vector4[16];
        Span<float> f = stackalloc float[64];
        // Dividing by 63 puts samples on both ends: i = 0 reads the curve at 0 and i = 63 at 1.
        // Results outside 0 .. 1 are clamped.
        for (int i = 0; i < 64; i++) f[i] = Math.Clamp(curve.Evaluate(i / 63f), 0f, 1f);
        // Sample n lands in vector n / 4, component n % 4: sample 22 is the Z of vector 5.
        for (int i = 0; i < 16; i++) v[i] = new Vector4(f[i * 4], f[i * 4 + 1], f[i * 4 + 2], f[i * 4 + 3]);
        return v;
    }
}
