using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One full-screen effect of a profile: an on switch and named parameters. Each kind is a class; a profile
/// holds at most one effect of a kind.
/// </summary>
public abstract class PostEffect
{
    readonly List<PostEffectParameter> _parameters = new();

    public bool On { get; set; } = true;

    /// <summary>The kind's name as profiles write it ("Vignette"): the class name.</summary>
    public string Kind => GetType().Name;

    public IReadOnlyList<PostEffectParameter> Parameters => _parameters;

    protected T Add<T>(T parameter) where T : PostEffectParameter
    {
        _parameters.Add(parameter);
        return parameter;
    }

    /// <summary>The parameter of a name (letter case ignored), or null.</summary>
    public PostEffectParameter? Parameter(string name)
    {
        foreach (var p in _parameters)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    /// <summary>Sets a parameter by name and switches its override on; false when there is none or the value does not fit.</summary>
    public bool TrySet(string name, object? value) => Parameter(name)?.TrySetValue(value) ?? false;

    /// <summary>A new effect of the same kind with the same switch, values and overrides.</summary>
    public PostEffect Clone()
    {
        var c = Create(Kind)!;
        c.CopyFrom(this);
        return c;
    }

    /// <summary>Takes the switch, values and overrides of an effect of the same kind.</summary>
    public void CopyFrom(PostEffect other)
    {
        if (other.GetType() != GetType()) throw new ArgumentException($"a {other.Kind} cannot be copied into a {Kind}", nameof(other));
        On = other.On;
        for (int i = 0; i < _parameters.Count; i++) _parameters[i].CopyFrom(other._parameters[i]);
    }

    internal void Reset()
    {
        On = false;
        for (int i = 0; i < _parameters.Count; i++) _parameters[i].Reset();
    }

    internal void BlendFrom(PostEffect other, float weight)
    {
        On = true;
        for (int i = 0; i < _parameters.Count; i++)
            if (other._parameters[i].Overrides) _parameters[i].BlendFrom(other._parameters[i], weight);
    }

    // ---- kinds ----------------------------------------------------------------------------

    static readonly Dictionary<string, Func<PostEffect>> s_kinds = new(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(ColorAdjustments)] = () => new ColorAdjustments(),
        [nameof(WhiteBalance)] = () => new WhiteBalance(),
        [nameof(SplitToning)] = () => new SplitToning(),
        [nameof(ChannelMixer)] = () => new ChannelMixer(),
        [nameof(Vignette)] = () => new Vignette(),
        [nameof(FilmGrain)] = () => new FilmGrain(),
        [nameof(LensDistortion)] = () => new LensDistortion(),
        [nameof(ChromaticAberration)] = () => new ChromaticAberration(),
        [nameof(Bloom)] = () => new Bloom(),
        [nameof(DoubleVision)] = () => new DoubleVision(),
        [nameof(TextureOverlay)] = () => new TextureOverlay(),
        [nameof(AmbientOcclusion2D)] = () => new AmbientOcclusion2D(),
        [nameof(Scanlines)] = () => new Scanlines(),
        [nameof(Tonemapping)] = () => new Tonemapping(),
        [nameof(PaniniProjection)] = () => new PaniniProjection(),
        [nameof(MotionBlur)] = () => new MotionBlur(),
        [nameof(DepthOfField)] = () => new DepthOfField(),
        [nameof(ColorCurves)] = () => new ColorCurves(),
        [nameof(ColorLookup)] = () => new ColorLookup(),
        [nameof(LiftGammaGain)] = () => new LiftGammaGain(),
        [nameof(ShadowsMidtonesHighlights)] = () => new ShadowsMidtonesHighlights(),
        [nameof(Blur)] = () => new Blur(),
        [nameof(TiltShift)] = () => new TiltShift(),
        [nameof(RadialBlur)] = () => new RadialBlur(),
        [nameof(Caustics)] = () => new Caustics(),
        [nameof(CloudShadows)] = () => new CloudShadows(),
        [nameof(Fog)] = () => new Fog(),
        [nameof(Sunshafts)] = () => new Sunshafts(),
        [nameof(Colorize)] = () => new Colorize(),
        [nameof(HueShift3D)] = () => new HueShift3D(),
        [nameof(LUT)] = () => new LUT(),
        [nameof(Sharpen)] = () => new Sharpen(),
        [nameof(Kaleidoscope)] = () => new Kaleidoscope(),
        [nameof(LensFlares)] = () => new LensFlares(),
        [nameof(LightStreaks)] = () => new LightStreaks(),
        [nameof(ColorSplit)] = () => new ColorSplit(),
        [nameof(Dithering)] = () => new Dithering(),
        [nameof(Pixelize)] = () => new Pixelize(),
        [nameof(Posterize)] = () => new Posterize(),
        [nameof(BlackBars)] = () => new BlackBars(),
        [nameof(Danger)] = () => new Danger(),
        [nameof(Gradient)] = () => new Gradient(),
        [nameof(Refraction)] = () => new Refraction(),
        [nameof(Ripples)] = () => new Ripples(),
        [nameof(SpeedLines)] = () => new SpeedLines(),
        [nameof(Transition)] = () => new Transition(),
        [nameof(TubeDistortion)] = () => new TubeDistortion(),
        [nameof(EdgeDetection)] = () => new EdgeDetection(),
        [nameof(Kuwahara)] = () => new Kuwahara(),
        [nameof(Mosaic)] = () => new Mosaic(),
        [nameof(Sketch)] = () => new Sketch(),
        [nameof(Vhs)] = () => new Vhs(),

    };

    /// <summary>Every kind's name, in the order effects are applied.</summary>
    public static IEnumerable<string> KindNames => s_kinds.Keys;

    /// <summary>A new effect of a kind with default values and nothing overridden, or null for an unknown kind.</summary>
    public static PostEffect? Create(string kind)
    {
        if (!s_kinds.TryGetValue(kind, out var make)) return null;
        var e = make();
        foreach (var p in e._parameters) p.Overrides = false;
        return e;
    }
}

/// <summary>Exposure, contrast, a colour filter, hue shift and saturation.</summary>
public sealed class ColorAdjustments : PostEffect
{
    /// <summary>In stops: +1 doubles the brightness.</summary>
    public readonly FloatParameter PostExposure;
    /// <summary>-100 .. 100.</summary>
    public readonly FloatParameter Contrast;
    /// <summary>Multiplied over the picture.</summary>
    public readonly ColorParameter ColorFilter;
    /// <summary>Degrees, -180 .. 180.</summary>
    public readonly FloatParameter HueShift;
    /// <summary>-100 (grey) .. 100.</summary>
    public readonly FloatParameter Saturation;

    public ColorAdjustments()
    {
        PostExposure = Add(new FloatParameter("postExposure", 0));
        Contrast = Add(new FloatParameter("contrast", 0, -100, 100));
        ColorFilter = Add(new ColorParameter("colorFilter", Color.White));
        HueShift = Add(new FloatParameter("hueShift", 0, -180, 180));
        Saturation = Add(new FloatParameter("saturation", 0, -100, 100));
    }
}

/// <summary>Temperature (blue .. yellow) and tint (green .. magenta), each -100 .. 100.</summary>
public sealed class WhiteBalance : PostEffect
{
    public readonly FloatParameter Temperature, Tint;
    public WhiteBalance()
    {
        Temperature = Add(new FloatParameter("temperature", 0, -100, 100));
        Tint = Add(new FloatParameter("tint", 0, -100, 100));
    }
}

/// <summary>Tints the dark and the bright parts apart; balance (-100 .. 100) moves the split.</summary>
public sealed class SplitToning : PostEffect
{
    public readonly ColorParameter Shadows, Highlights;
    public readonly FloatParameter Balance;
    public SplitToning()
    {
        Shadows = Add(new ColorParameter("shadows", Color.Gray));
        Highlights = Add(new ColorParameter("highlights", Color.Gray));
        Balance = Add(new FloatParameter("balance", 0, -100, 100));
    }
}

/// <summary>Each output channel as a mix of the input channels, in percent (-200 .. 200).</summary>
public sealed class ChannelMixer : PostEffect
{
    public readonly FloatParameter RedOutRedIn, RedOutGreenIn, RedOutBlueIn, GreenOutRedIn, GreenOutGreenIn, GreenOutBlueIn, BlueOutRedIn, BlueOutGreenIn, BlueOutBlueIn;
    public ChannelMixer()
    {
        RedOutRedIn = Add(new FloatParameter("redOutRedIn", 100, -200, 200));
        RedOutGreenIn = Add(new FloatParameter("redOutGreenIn", 0, -200, 200));
        RedOutBlueIn = Add(new FloatParameter("redOutBlueIn", 0, -200, 200));
        GreenOutRedIn = Add(new FloatParameter("greenOutRedIn", 0, -200, 200));
        GreenOutGreenIn = Add(new FloatParameter("greenOutGreenIn", 100, -200, 200));
        GreenOutBlueIn = Add(new FloatParameter("greenOutBlueIn", 0, -200, 200));
        BlueOutRedIn = Add(new FloatParameter("blueOutRedIn", 0, -200, 200));
        BlueOutGreenIn = Add(new FloatParameter("blueOutGreenIn", 0, -200, 200));
        BlueOutBlueIn = Add(new FloatParameter("blueOutBlueIn", 100, -200, 200));
    }
}

/// <summary>Darkens (or colours) the edges towards a centre.</summary>
public sealed class Vignette : PostEffect
{
    public readonly ColorParameter Color;
    /// <summary>Viewport units, (0.5, 0.5) the middle.</summary>
    public readonly Vector2Parameter Center;
    /// <summary>0 .. 1.</summary>
    public readonly FloatParameter Intensity;
    /// <summary>0.01 .. 1: how soft the edge of the clear area is.</summary>
    public readonly FloatParameter Smoothness;
    /// <summary>Round on any aspect instead of following the screen's shape.</summary>
    public readonly BoolParameter Rounded;

    public Vignette()
    {
        Color = Add(new ColorParameter("color", Engine.Color.Black));
        Center = Add(new Vector2Parameter("center", new Vector2(0.5f, 0.5f)));
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        Smoothness = Add(new FloatParameter("smoothness", 0.2f, 0.01f, 1));
        Rounded = Add(new BoolParameter("rounded", false));
    }
}

public enum FilmGrainType { Thin, Medium, Large }

/// <summary>Animated noise; response (0 .. 1) keeps it out of the bright parts.</summary>
public sealed class FilmGrain : PostEffect
{
    public readonly EnumParameter<FilmGrainType> Type;
    public readonly FloatParameter Intensity, Response;
    public FilmGrain()
    {
        Type = Add(new EnumParameter<FilmGrainType>("type", FilmGrainType.Thin));
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        Response = Add(new FloatParameter("response", 0.8f, 0, 1));
    }
}

/// <summary>Barrel (positive) or pincushion (negative) distortion around a centre.</summary>
public sealed class LensDistortion : PostEffect
{
    /// <summary>-1 .. 1.</summary>
    public readonly FloatParameter Intensity;
    public readonly FloatParameter XMultiplier, YMultiplier;
    public readonly Vector2Parameter Center;
    /// <summary>0.01 .. 5: zoom applied after the distortion.</summary>
    public readonly FloatParameter Scale;
    public LensDistortion()
    {
        Intensity = Add(new FloatParameter("intensity", 0, -1, 1));
        XMultiplier = Add(new FloatParameter("xMultiplier", 1, 0, 1));
        YMultiplier = Add(new FloatParameter("yMultiplier", 1, 0, 1));
        Center = Add(new Vector2Parameter("center", new Vector2(0.5f, 0.5f)));
        Scale = Add(new FloatParameter("scale", 1, 0.01f, 5));
    }
}

/// <summary>Colour fringes growing towards the edges (0 .. 1).</summary>
public sealed class ChromaticAberration : PostEffect
{
    public readonly FloatParameter Intensity;
    public ChromaticAberration() => Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
}

/// <summary>A glow around the parts brighter than the threshold.</summary>
public sealed class Bloom : PostEffect
{
    public readonly FloatParameter Threshold, Intensity, Scatter, Clamp, DirtIntensity;
    public readonly ColorParameter Tint;
    public readonly BoolParameter HighQualityFiltering;
    public readonly TextureParameter DirtTexture;
    public Bloom()
    {
        Threshold = Add(new FloatParameter("threshold", 0.9f, 0));
        Intensity = Add(new FloatParameter("intensity", 0, 0));
        Scatter = Add(new FloatParameter("scatter", 0.7f, 0, 1));
        Tint = Add(new ColorParameter("tint", Color.White));
        Clamp = Add(new FloatParameter("clamp", 65472, 0));
        HighQualityFiltering = Add(new BoolParameter("highQualityFiltering", false));
        DirtTexture = Add(new TextureParameter("dirtTexture"));
        DirtIntensity = Add(new FloatParameter("dirtIntensity", 0, 0));
    }
}

public enum DoubleVisionMode { Full, Edges }

/// <summary>A shifted second copy of the picture blended over it.</summary>
public sealed class DoubleVision : PostEffect
{
    public readonly EnumParameter<DoubleVisionMode> Mode;
    /// <summary>0 .. 1: how far the copy is shifted and how strongly it shows.</summary>
    public readonly FloatParameter Intensity;
    /// <summary>The copy's shift in viewport units at full intensity.</summary>
    public readonly Vector2Parameter Offset;
    public DoubleVision()
    {
        Mode = Add(new EnumParameter<DoubleVisionMode>("mode", DoubleVisionMode.Full));
        Intensity = Add(new FloatParameter("intensity", 0.5f, 0, 1));
        Offset = Add(new Vector2Parameter("offset", new Vector2(0.02f, 0.01f)));
    }
}

public enum OverlayBlendMode { Normal, Additive, Multiply, Screen, Overlay }

/// <summary>A picture laid over the screen.</summary>
public sealed class TextureOverlay : PostEffect
{
    public readonly TextureParameter OverlayTex;
    /// <summary>0 .. 1: the overlay's opacity.</summary>
    public readonly FloatParameter Intensity;
    /// <summary>Overlay only over parts at least this bright (0 .. 1).</summary>
    public readonly FloatParameter LuminanceThreshold;
    public readonly BoolParameter AutoAspect;
    public readonly EnumParameter<OverlayBlendMode> BlendMode;
    public readonly FloatParameter Tiling;
    public TextureOverlay()
    {
        OverlayTex = Add(new TextureParameter("overlayTex"));
        Intensity = Add(new FloatParameter("intensity", 1, 0, 1));
        LuminanceThreshold = Add(new FloatParameter("luminanceThreshold", 0, 0, 1));
        AutoAspect = Add(new BoolParameter("autoAspect", false));
        BlendMode = Add(new EnumParameter<OverlayBlendMode>("blendMode", OverlayBlendMode.Normal));
        Tiling = Add(new FloatParameter("tiling", 1, 0.01f));
    }
}

/// <summary>Darkens the picture around contrasting edges (a screen-space approximation).</summary>
public sealed class AmbientOcclusion2D : PostEffect
{
    public readonly BoolParameter AoOnly;
    public readonly FloatParameter Intensity, LuminanceThreshold, Distance, BlurAmount;
    public readonly IntParameter Iterations, Downscaling;
    public AmbientOcclusion2D()
    {
        AoOnly = Add(new BoolParameter("aoOnly", false));
        Intensity = Add(new FloatParameter("intensity", 0.5f, 0, 1));
        LuminanceThreshold = Add(new FloatParameter("luminanceThreshold", 0.05f, 0, 1));
        Distance = Add(new FloatParameter("distance", 0.3f, 0, 1));
        BlurAmount = Add(new FloatParameter("blurAmount", 0.5f, 0, 1));
        Iterations = Add(new IntParameter("iterations", 4, 1, 8));
        Downscaling = Add(new IntParameter("downscaling", 2, 1, 8));
    }
}

/// <summary>Dark horizontal lines that roll down the screen.</summary>
public sealed class Scanlines : PostEffect
{
    public readonly FloatParameter Intensity, Amount, Speed;
    public Scanlines()
    {
        Intensity = Add(new FloatParameter("intensity", 0.25f, 0, 1));
        Amount = Add(new FloatParameter("amount", 540, 1));
        Speed = Add(new FloatParameter("speed", 1));
    }
}

public enum TonemappingMode { None, Neutral, Filmic }

/// <summary>Maps bright values into the displayable range.</summary>
public sealed class Tonemapping : PostEffect
{
    public readonly EnumParameter<TonemappingMode> Mode;
    public Tonemapping() => Mode = Add(new EnumParameter<TonemappingMode>("mode", TonemappingMode.None));
}

/// <summary>Kept with its parameters; a flat picture has nothing to project, so it draws nothing.</summary>
public sealed class PaniniProjection : PostEffect
{
    public readonly FloatParameter Distance, CropToFit;
    public PaniniProjection()
    {
        Distance = Add(new FloatParameter("distance", 0, 0, 1));
        CropToFit = Add(new FloatParameter("cropToFit", 1, 0, 1));
    }
}

public enum MotionBlurQuality { Low, Medium, High }

/// <summary>Kept with its parameters; the 2D pictures carry no motion vectors, so it draws nothing.</summary>
public sealed class MotionBlur : PostEffect
{
    public readonly EnumParameter<MotionBlurQuality> Quality;
    public readonly FloatParameter Intensity, Clamp;
    public MotionBlur()
    {
        Quality = Add(new EnumParameter<MotionBlurQuality>("quality", MotionBlurQuality.Low));
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        Clamp = Add(new FloatParameter("clamp", 0.05f, 0, 0.2f));
    }
}

public enum DepthOfFieldMode { Off, Gaussian, Bokeh }

/// <summary>Kept with its parameters; the 2D pictures carry no depth, so it draws nothing.</summary>
public sealed class DepthOfField : PostEffect
{
    public readonly EnumParameter<DepthOfFieldMode> Mode;
    public readonly FloatParameter GaussianStart, GaussianEnd, GaussianMaxRadius, FocusDistance, Aperture, FocalLength, BladeCurvature, BladeRotation;
    public readonly BoolParameter HighQualitySampling;
    public readonly IntParameter BladeCount;
    public DepthOfField()
    {
        Mode = Add(new EnumParameter<DepthOfFieldMode>("mode", DepthOfFieldMode.Off));
        GaussianStart = Add(new FloatParameter("gaussianStart", 10, 0));
        GaussianEnd = Add(new FloatParameter("gaussianEnd", 30, 0));
        GaussianMaxRadius = Add(new FloatParameter("gaussianMaxRadius", 1, 0.5f, 1.5f));
        HighQualitySampling = Add(new BoolParameter("highQualitySampling", false));
        FocusDistance = Add(new FloatParameter("focusDistance", 10, 0.1f));
        Aperture = Add(new FloatParameter("aperture", 5.6f, 1, 32));
        FocalLength = Add(new FloatParameter("focalLength", 50, 1, 300));
        BladeCount = Add(new IntParameter("bladeCount", 5, 3, 9));
        BladeCurvature = Add(new FloatParameter("bladeCurvature", 1, 0, 1));
        BladeRotation = Add(new FloatParameter("bladeRotation", 0, -180, 180));
    }
}
