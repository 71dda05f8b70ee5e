/*
 * Runs real frames through the renderer and judges effects by comparing captured pixels with a
 * baseline. Scene builds the picture and stores the baseline in Plain while its profile is still
 * empty, so that capture has to come before the first Show. Show puts a single effect into the
 * profile, runs a frame and returns the new capture. The theory walks through one group of named
 * factories per Scene and measures each capture with Difference, while the other two tests check
 * exact pixels and the handling of an effect that is not drawn.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Window;

/// <summary>
/// One picture (a grey ground with a white, a red and a blue square) through the post-effect chain, each
/// effect kind switched on in turn: its own pass runs and the pixels move away from the picture without
/// it; switched off again, the picture comes back.
/// </summary>
[Collection("Window")]
public class PostEffectPassWindowTests
{
    /// <summary>
    /// Captures store the top row first, so y is flipped: yUp 1070 reads row 9 and yUp 10 reads row
    /// 1069.
    /// </summary>
    static Color32 At(Color32[] px, int x, int yUp) => px[(1080 - 1 - yUp) * 1920 + x];

    sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the session's host already exists
        /// when the renderer is built on it.
        /// </summary>
        public readonly WindowSession Session = new();
        public readonly RaylibRenderer Renderer;
        public readonly PostEffectProfile Profile = new("Chain");
        public readonly PostEffectVolume Volume;
        public readonly Color32[] Plain;

        public Scene()
        {
            Renderer = new RaylibRenderer(Session.Host);
            var cam = new SceneObject("Main").AddComponent<Camera>();
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.Background = new Color(0.3f, 0.3f, 0.35f, 1);
            // The tests sample this square at (660, 540) and the red one at (1260, 690): 100
            // pixels per world unit, counted from the centre (960, 540). Moving a square means
            // moving those sample points too.
            Square("White", Color.White, new Vector3(-3, 0, 0), 300);
            Square("Red", Color.Red, new Vector3(3, 1.5f, 0), 200);
            Square("Blue", new Color(0.1f, 0.2f, 0.9f, 1), new Vector3(0.5f, -2.5f, 0), 250);
            // A patch of fixed noise, for the filters that keep flat areas and sharp edges as they are.
            var rnd = new Random(7);
            var noise = new Color32[200 * 200];
            // One random byte fills all three channels, so the noise is grey and opaque; the fixed
            // seed keeps the patterns alike between runs.
            for (int i = 0; i < noise.Length; i++) { byte v = (byte)rnd.Next(256); noise[i] = new Color32(v, v, v, 255); }
            var patch = new SceneObject("Noise");
            patch.Transform.LocalPosition = new Vector3(6, -3, 0);
            patch.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture(200, 200, noise, "Noise") { PointFilter = true });
            Volume = new SceneObject("Volume").AddComponent<PostEffectVolume>();
            Volume.Profile = Profile;
            // The volume is already attached but its profile holds no effect, so this capture
            // shows the picture untouched. Adding an effect earlier would spoil each later
            // comparison.
            Session.Frames(2);
            Plain = Session.Host.CaptureVirtualScreen();
        }

        static void Square(string name, Color color, Vector3 at, int pixels)
        {
            var o = new SceneObject(name);
            o.Transform.LocalPosition = at;
            var r = o.AddComponent<SpriteRenderer>();
            // The texture is plain white and the colour is set on the renderer, so one helper
            // serves all three squares.
            r.Sprite = new Sprite(Texture.Solid(pixels, pixels, Color.White, name));
            r.Color = color;
        }

        public Color32[] Show(PostEffect effect)
        {
            // Clearing first keeps effects from stacking up across cases, and also drops the
            // ColorAdjustments that the theory adds. The caller's own instance goes into the
            // profile, so it can still be switched off afterwards.
            Profile.Effects.Clear();
            Profile.Effects.Add(effect);
            Session.Frames(1);
            return Session.Host.CaptureVirtualScreen();
        }

        public void Dispose()
        {
            // The renderer was built on the session's host, so it goes first, while that host is
            // still there.
            Renderer.Dispose();
            Session.Dispose();
        }
    }

    /// <summary>Mean and largest channel difference over the picture.</summary>
    static (double Mean, int Max) Difference(Color32[] a, Color32[] b)
    {
        long sum = 0; int max = 0, n = 0;
        for (int i = 0; i < a.Length; i++)
            {
                var p = a[i]; var q = b[i];
                // A pixel counts by its worst colour channel, and alpha is ignored: (10, 20, 30)
                // against (12, 20, 25) gives 5.
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                sum += d; max = Math.Max(max, d); n++;
            }
        // The cast makes this a floating-point division, so a mean below 1 is not cut to 0. Empty
        // input would give NaN.
        return ((double)sum / n, max);
    }

    static PostEffect Make<T>(Action<T> set) where T : PostEffect
    {
        // The effect is created from its class name, so T's name must be one that Create knows,
        // and the cast fails if another type comes back.
        var e = PostEffect.Create(typeof(T).Name)!;
        set((T)e);
        return e;
    }

    static Texture Ramp(Color from, Color to)
    {
        var px = new Color32[16];
        // Dividing by 15 rather than 16 makes both ends exact: texel 0 is the first colour and
        // texel 15 the second.
        for (int i = 0; i < 16; i++) px[i] = Color.Lerp(from, to, i / 15f).ToColor32();
        return new Texture(16, 1, px, "Ramp");
    }

    /// <summary>A strip lookup table of size 4 that swaps red and blue (green down the rows).</summary>
    static Texture SwapLut()
    {
        const int n = 4;
        // The 64 entries form a strip 16 wide and 4 high: red runs inside a block of four, blue
        // picks the block and green the row. Steps 0 to 3 become 0, 85, 170 and 255.
        var px = new Color32[n * n * n];
        for (int g = 0; g < n; g++)
            for (int b = 0; b < n; b++)
                for (int r = 0; r < n; r++)
                    px[g * n * n + b * n + r] = new Color32((byte)(b * 85), (byte)(g * 85), (byte)(r * 85), 255);
        // Blocks for different blue values lie side by side, so smoothing between texels would mix
        // unrelated entries at their borders.
        return new Texture(n * n, n, px, "SwapLut") { PointFilter = true };
    }

    /// <summary>
    /// Each name must equal the one the renderer records for the pass. The effects are wrapped in
    /// functions so that they are made inside the loop, once the Scene and its window exist.
    /// </summary>
    public static IEnumerable<(string Name, Func<PostEffect> Effect)> Geometry() =>
    [
        ("TubeDistortion", () => Make<TubeDistortion>(e => e.Amount.Set(0.8f))),
        ("Ripples", () => Make<Ripples>(e => { e.Strength.Set(3); e.Distance.Set(60); })),
        ("Refraction", () => Make<Refraction>(e => { e.Tint.Set(new Color(1, 0.6f, 0.6f, 1)); e.Amount.Set(0.5f); })),
        ("Kaleidoscope", () => Make<Kaleidoscope>(e => e.RadialSplits.Set(6))),
        ("Pixelize", () => Make<Pixelize>(e => { e.Amount.Set(1); e.Resolution.Set(20); })),
        ("Mosaic", () => Make<Mosaic>(e => { e.Size.Set(60); e.Mode.Set(MosaicMode.Hexagons); })),
    ];

    /// <summary>
    /// Blurs leave flat colour alone, so the difference has to come from the edges of the squares
    /// and from the noise patch.
    /// </summary>
    public static IEnumerable<(string Name, Func<PostEffect> Effect)> BlurAndDetail() =>
    [
        ("Blur", () => Make<Blur>(e => { e.Amount.Set(4); e.Iterations.Set(4); })),
        ("RadialBlur", () => Make<RadialBlur>(e => e.Amount.Set(1))),
        ("TiltShift", () => Make<TiltShift>(e => { e.Amount.Set(3); e.AreaSize.Set(0.2f); e.AreaFalloff.Set(0.1f); })),
        ("Kuwahara", () => Make<Kuwahara>(e => e.Radius.Set(6))),
        ("Sharpen", () => Make<Sharpen>(e => { e.Amount.Set(3); e.Radius.Set(3); })),
        ("ColorSplit", () => Make<ColorSplit>(e => e.Offset.Set(1))),
        ("EdgeDetection", () => Make<EdgeDetection>(e => { e.EdgeOpacity.Set(1); e.EdgeColor.Set(Color.Green); })),
    ];

    /// <summary>
    /// ColorLookup and Colorize need a texture, which SwapLut and Ramp build only when the case is
    /// run.
    /// </summary>
    public static IEnumerable<(string Name, Func<PostEffect> Effect)> Grading() =>
    [
        ("LiftGammaGain", () => Make<LiftGammaGain>(e => e.Gain.Set(new Vector4(0.5f, 0.5f, 0.5f, 0)))),
        ("ShadowsMidtonesHighlights", () => Make<ShadowsMidtonesHighlights>(e => { e.Shadows.Set(new Vector4(2, 0.2f, 0.2f, 0)); e.ShadowsEnd.Set(0.6f); })),
        ("ColorCurves", () => Make<ColorCurves>(e => e.MasterCurve.Set(Curve.Line(0, 1, 1, 0)))),
        ("ColorLookup", () => Make<ColorLookup>(e => e.LookupTexture.Set(SwapLut()))),
        ("LUT", () => Make<LUT>(e => e.Invert.Set(1))),
        ("Colorize", () => Make<Colorize>(e => { e.Intensity.Set(1); e.ColorRamp.Set(Ramp(Color.Black, Color.Green)); })),
        ("HueShift3D", () => Make<HueShift3D>(e => { e.Intensity.Set(1); e.Speed.Set(0); e.Size.Set(1); })),
        ("Posterize", () => Make<Posterize>(e => e.Levels.Set(2))),
    ];

    /// <summary>
    /// The background's channels, 0.3 to 0.35, lie below the 0.5 thresholds set here, and the white
    /// square lies above them.
    /// </summary>
    public static IEnumerable<(string Name, Func<PostEffect> Effect)> GlowsAndLooks() =>
    [
        ("LightStreaks", () => Make<LightStreaks>(e => { e.Intensity.Set(4); e.LuminanceThreshold.Set(0.5f); e.Blur.Set(6); })),
        ("LensFlares", () => Make<LensFlares>(e => { e.Intensity.Set(3); e.LuminanceThreshold.Set(0.5f); })),
        ("Sketch", () => Make<Sketch>(e => { e.Intensity.Set(1); e.Brightness.Set(new Vector2(0.2f, 1.2f)); })),
        ("Dithering", () => Make<Dithering>(e => e.Intensity.Set(1))),
        ("Vhs", () => Make<Vhs>(e => { e.Weight.Set(1); e.Bleed.Set(1); e.Shades.Set(1); e.Color.Set(new Color(1, 0.8f, 0.8f, 1)); })),
    ];

    public static IEnumerable<(string Name, Func<PostEffect> Effect)> Overlays() =>
    [
        ("SpeedLines", () => Make<SpeedLines>(e => { e.Intensity.Set(1); e.Falloff.Set(0); })),
        ("Gradient", () => Make<Gradient>(e => { e.Intensity.Set(1); e.Color1.Set(Color.Red); e.Color2.Set(Color.Blue); })),
        ("Danger", () => Make<Danger>(e => { e.Intensity.Set(1); e.Size.Set(0.8f); })),
        ("BlackBars", () => Make<BlackBars>(e => { e.Size.Set(1); e.MaxSize.Set(0.2f); })),
        ("Transition", () => Make<Transition>(e => { e.Progress.Set(0.5f); e.Color.Set(Color.Green); })),
    ];

    public static TheoryData<string> Groups() => new() { "geometry", "blur and detail", "grading", "glows and looks", "overlays" };

    [WindowTheory]
    [MemberData(nameof(Groups))]
    public void Each_kind_of_a_group_draws_its_own_pass_and_is_neutral_when_off(string group)
    {
        // A new group needs an arm here as well as an entry in Groups, because a string without
        // its own arm gets the overlays.
        var cases = group switch
        {
            "geometry" => Geometry(),
            "blur and detail" => BlurAndDetail(),
            "grading" => Grading(),
            "glows and looks" => GlowsAndLooks(),
            _ => Overlays(),
        };
        using var scene = new Scene();
        // Failures are collected and asserted once at the end, so one bad effect does not hide the
        // results of those after it.
        var problems = new List<string>();
        foreach (var (name, make) in cases)
        {
            var effect = make();
            var on = scene.Show(effect);
            // VANTEL_SHOT_DIR keeps each picture for a look by eye.
            if (Environment.GetEnvironmentVariable("VANTEL_SHOT_DIR") is { Length: > 0 } dir)
                File.WriteAllBytes(Path.Combine(dir, name + ".png"), PngWriter.Encode(on, 1920, 1080));
            // This has to be read before the next frame runs, since the same collection is
            // expected to be empty once the effect is off.
            if (!scene.Renderer.PostEffectPassesDrawn.Contains(name)) problems.Add($"{name}: its pass did not run");
            var (mean, max) = Difference(on, scene.Plain);
            // Either measure is enough to pass: a few strongly changed pixels (mean 0.5, max 200)
            // or a faint change all over (mean 3, max 20). A mean of 1.5 with a max of 40 is
            // reported.
            if (mean < 2 && max < 60) problems.Add($"{name}: the picture barely changed (mean {mean:F2}, max {max})");

            effect.On = false;
            scene.Profile.GetOrAdd<ColorAdjustments>();   // keeps the chain running with an identity stack pass
            scene.Session.Frames(1);
            var off = scene.Session.Host.CaptureVirtualScreen();
            // The count must be zero although ColorAdjustments is active, so that effect is not
            // expected to be listed as a pass of its own.
            if (scene.Renderer.PostEffectPassesDrawn.Count != 0) problems.Add($"{name}: a pass ran while it was off");
            var (offMean, offMax) = Difference(off, scene.Plain);
            // Only the largest difference decides, with 4 steps per channel allowed; the mean is
            // there for the message.
            if (offMax > 4) problems.Add($"{name}: switched off, the picture is not the plain one (mean {offMean:F2}, max {offMax})");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [WindowFact]
    public void Passes_give_the_values_their_parameters_ask_for()
    {
        using var scene = new Scene();
        // Black bars a fifth of the picture high at the top and the bottom.
        var px = scene.Show(Make<BlackBars>(e => { e.Size.Set(1); e.MaxSize.Set(0.2f); }));
        // A fifth of 1080 is 216 rows, so y 1070 and y 10 lie well inside the bars and the centre
        // lies outside them.
        Assert.Equal(new Color32(0, 0, 0, 255), At(px, 960, 1070));
        Assert.Equal(new Color32(0, 0, 0, 255), At(px, 960, 10));
        Assert.Equal(At(scene.Plain, 960, 540), At(px, 960, 540));

        // Gain of one half halves every channel; the white square reads mid grey.
        px = scene.Show(Make<LiftGammaGain>(e => e.Gain.Set(new Vector4(0.5f, 0.5f, 0.5f, 0))));
        var white = At(px, 660, 540);
        // Half of 255 is 127.5, and the range leaves some room on both sides.
        Assert.InRange(white.R, 120, 135);

        // Posterize to two levels leaves only 0 and 255 in each channel.
        px = scene.Show(Make<Posterize>(e => e.Levels.Set(2)));
        // The three points are background, white square and red square. The background is the
        // telling one, as its channels start between the extremes.
        foreach (var c in new[] { At(px, 100, 100), At(px, 660, 540), At(px, 1260, 690) })
            Assert.All(new[] { c.R, c.G, c.B }, v => Assert.True(v is 0 or 255, $"{c}"));

        // The lookup table swaps red and blue: the red square turns blue.
        px = scene.Show(Make<ColorLookup>(e => e.LookupTexture.Set(SwapLut())));
        // Full red looks up r 3, g 0, b 0, which is entry 3 of the table and holds (0, 0, 255).
        var red = At(px, 1260, 690);
        Assert.True(red.B > 200 && red.R < 40, $"{red}");

        // A finished transition covers everything in its colour.
        px = scene.Show(Make<Transition>(e => { e.Progress.Set(1); e.Color.Set(Color.Green); }));
        Assert.Equal(new Color32(0, 255, 0, 255), At(px, 300, 300));
    }

    [WindowFact]
    public void Kinds_that_need_depth_keep_their_parameters_draw_nothing_and_say_so_once()
    {
        var lines = new List<string>();
        Log.Sink sink = (level, text) => { if (level == LogLevel.Warning && text.Contains("is not drawn")) lock (lines) lines.Add(text); };
        // Added before the Scene is built, so a warning from the very first frame is caught too.
        // The finally block takes it out again, or it would go on collecting during later tests.
        Log.AddSink(sink);
        try
        {
            using var scene = new Scene();
            var fog = Make<Fog>(e => e.GlobalDensity.Set(1));
            var px = scene.Show(fog);
            // With the frame inside Show this makes four frames with the fog active, which gives a
            // repeated warning the chance to appear before exactly one is asserted.
            scene.Session.Frames(3);
            Assert.True(Difference(px, scene.Plain).Max <= 4);
            Assert.Empty(scene.Renderer.PostEffectPassesDrawn);
            // Being skipped by the renderer must not reset the effect: the density set above is
            // still readable by parameter name.
            Assert.Equal(1f, fog.Parameter("globalDensity")!.BoxedValue);
            Assert.Single(lines, l => l.Contains("Fog"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
