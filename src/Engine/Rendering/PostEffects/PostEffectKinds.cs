// The effect kinds beyond the stock colour and lens effects. Each class only declares its parameters;
// what draws them (or why a kind draws nothing) is the backend's.
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The members have no explicit numbers, so they count up from 0 in the order written: Gaussian is
/// 0 and Box is 1. The enums below work the same way. Moving a member or putting one in the middle
/// shifts the numbers of those after it, which matters wherever a mode is stored or passed on as an
/// integer. A new member at the end leaves the others as they are.
/// </summary>
public enum BlurMode { Gaussian, Box }
public enum TiltShiftMode { Horizontal, Radial }
/// <summary>
/// Performance is number 0, but TiltShift starts with Normal, which is 1. A zeroed value of this
/// type is therefore not the effect's default; the constructor's argument decides that.
/// </summary>
public enum TiltShiftQuality { Performance, Normal, High }
public enum FogMode { Linear, Exponential, ExponentialSquared }
public enum FogColorSource { SolidColor, SkyColor, GradientTexture }
public enum SunshaftsResolution { High, Normal, Low }
public enum SunshaftsBlendMode { Additive, Screen }
public enum ColorizeMode { Replace, Multiply, Additive, Screen }
public enum HueShiftColorSource { Hue, GradientTexture }
public enum LutMode { Single, DistanceBased }
public enum SharpenMode { Luminance, Color }
public enum LightStreaksQuality { Performance, Appearance }
/// <summary>
/// The horizontal variant follows its base mode directly, giving Single 0, SingleHorizontal 1,
/// Double 2 and DoubleHorizontal 3. Reordering the names would break that pairing.
/// </summary>
public enum ColorSplitMode { Single, SingleHorizontal, Double, DoubleHorizontal }
/// <summary>
/// The numbers follow the position and not the name: Resolution240 is 1, Resolution360 is 2 and
/// Resolution480 is 3. A cast to int does not give a pixel count, so code that needs one has to map
/// each member itself.
/// </summary>
public enum PixelizeResolutionPreset { Custom, Resolution240, Resolution360, Resolution480 }
public enum BlackBarsMode { Horizontal, Vertical }
public enum GradientInput { TwoColors, Texture }
public enum RipplesMode { Radial, Waves }
public enum TubeDistortionMode { Buldged, Pinched, Edges }
/// <summary>
/// EdgeDetection starts with Luminance, number 3, the only mode here whose name asks for neither
/// depth nor normals. A zeroed value would mean Depth instead.
/// </summary>
public enum EdgeDetectionMode { Depth, CrossDepthNormals, SobelDepthNormals, Luminance }
public enum KuwaharaMode { FullScreen, DepthFade }
public enum MosaicMode { Triangles, Hexagons, Circles, Squares }
public enum SketchProjectionMode { ScreenSpace, WorldSpace }
public enum SketchBlendMode { Multiply, Add }

/// <summary>A master curve over the brightness of every channel (0 .. 1 in, 0 .. 1 out).</summary>
public sealed class ColorCurves : PostEffect
{
    /// <summary>
    /// readonly fixes which parameter object the field holds, not what that object contains. Code
    /// that holds the effect changes settings through the parameter and cannot swap the parameter
    /// itself. The other effects below follow the same rule.
    /// </summary>
    public readonly CurveParameter MasterCurve;

    public ColorCurves()
    {
        // Add comes from the base class and returns the parameter with its own type, so one
        // statement hands it to the base and fills the field. A parameter assigned without Add
        // would still compile and the field would work, but the base class would not have been
        // given it.
        MasterCurve = Add(new CurveParameter("masterCurve"));
    }
}

/// <summary>A colour lookup table: a strip of square slices (width = size x size, height = size).</summary>
public sealed class ColorLookup : PostEffect
{
    /// <summary>
    /// With slices of 16 x 16 the strip is 16 x 16 = 256 wide and 16 high; with slices of 32 it is
    /// 1024 by 32. A picture whose width is not the square of its height does not fit this layout.
    /// </summary>
    public readonly TextureParameter LookupTexture;
    public readonly FloatParameter Contribution;

    public ColorLookup()
    {
        LookupTexture = Add(new TextureParameter("lookupTexture"));
        // The numbers after the name are the starting value, the lower limit and the upper limit.
        // Here the table starts at full contribution, unlike LUT below, whose intensity starts at
        // 0. Shorter calls in the other constructors leave out the upper limit, or both limits.
        Contribution = Add(new FloatParameter("contribution", 1, 0, 1));
    }
}

/// <summary>Lift (shadows), gamma (midtones) and gain (highlights); each is a colour in x, y, z and an offset in w.</summary>
public sealed class LiftGammaGain : PostEffect
{
    public readonly Vector4Parameter Lift, Gamma, Gain;

    public LiftGammaGain()
    {
        // White with an offset of 0 is the neutral setting: multiplying by 1 and adding 0 leaves a
        // value unchanged. The fourth number has to stay 0 for that, so a plain white of (1, 1, 1,
        // 1) would not be the same default.
        Lift = Add(new Vector4Parameter("lift", new Vector4(1,1,1,0)));
        Gamma = Add(new Vector4Parameter("gamma", new Vector4(1,1,1,0)));
        Gain = Add(new Vector4Parameter("gain", new Vector4(1,1,1,0)));
    }
}

/// <summary>Tints for the dark, middle and bright ranges, with the ranges' limits (0 .. 1).</summary>
public sealed class ShadowsMidtonesHighlights : PostEffect
{
    public readonly Vector4Parameter Shadows, Midtones, Highlights;
    /// <summary>
    /// The four limits are independent parameters and a declared range covers just one of them.
    /// Keeping a start below its end is up to whoever sets the values.
    /// </summary>
    public readonly FloatParameter ShadowsStart, ShadowsEnd, HighlightsStart, HighlightsEnd;

    public ShadowsMidtonesHighlights()
    {
        Shadows = Add(new Vector4Parameter("shadows", new Vector4(1,1,1,0)));
        Midtones = Add(new Vector4Parameter("midtones", new Vector4(1,1,1,0)));
        Highlights = Add(new Vector4Parameter("highlights", new Vector4(1,1,1,0)));
        // The starting limits leave a gap for the midtones. A brightness of 0.2 lies within the
        // shadows' 0 to 0.3 and 0.7 within the highlights' 0.55 to 1, while 0.4 falls between the
        // two.
        ShadowsStart = Add(new FloatParameter("shadowsStart", 0, 0));
        ShadowsEnd = Add(new FloatParameter("shadowsEnd", 0.3f, 0));
        HighlightsStart = Add(new FloatParameter("highlightsStart", 0.55f, 0));
        HighlightsEnd = Add(new FloatParameter("highlightsEnd", 1, 0));
    }
}

/// <summary>A box or gaussian blur of the whole picture; amount in pixels per step.</summary>
public sealed class Blur : PostEffect
{
    public readonly EnumParameter<BlurMode> Mode;
    public readonly BoolParameter HighQuality, DistanceFade;
    /// <summary>
    /// The fade distances only have a meaning together with DistanceFade, which starts off. They
    /// form a pair, with the start meant to lie below the end.
    /// </summary>
    public readonly FloatParameter StartFadeDistance, EndFadeDistance, Amount;
    public readonly IntParameter Iterations, Downscaling;

    public Blur()
    {
        Mode = Add(new EnumParameter<BlurMode>("mode", BlurMode.Gaussian));
        HighQuality = Add(new BoolParameter("highQuality", false));
        DistanceFade = Add(new BoolParameter("distanceFade", false));
        StartFadeDistance = Add(new FloatParameter("startFadeDistance", 0, 0));
        EndFadeDistance = Add(new FloatParameter("endFadeDistance", 10, 0));
        // The amount starts at 1 and not at 0, so a new Blur already has a strength. It has no
        // upper limit, whereas the iterations and the downscaling stop at 8.
        Amount = Add(new FloatParameter("amount", 1, 0));
        // The range starts at 1, so zero iterations lie outside it. To switch the blur off, use
        // the amount or the effect itself and not this count.
        Iterations = Add(new IntParameter("iterations", 4, 1, 8));
        Downscaling = Add(new IntParameter("downscaling", 1, 1, 8));
    }
}

/// <summary>Sharp in a band, blurred above and below it (or around a centre in radial mode).</summary>
public sealed class TiltShift : PostEffect
{
    /// <summary>
    /// Fields are grouped by type here, while the constructor adds the parameters in another order:
    /// amount, mode, quality, then the area. The base class receives them in the constructor's
    /// order, so regrouping the fields changes nothing there, but moving the Add lines does.
    /// </summary>
    public readonly FloatParameter Amount, AreaSize, AreaFalloff, Offset, Angle;
    public readonly EnumParameter<TiltShiftMode> Mode;
    public readonly EnumParameter<TiltShiftQuality> Quality;

    public TiltShift()
    {
        Amount = Add(new FloatParameter("amount", 1, 0));
        Mode = Add(new EnumParameter<TiltShiftMode>("mode", TiltShiftMode.Horizontal));
        Quality = Add(new EnumParameter<TiltShiftQuality>("quality", TiltShiftQuality.Normal));
        // The starting value is also the upper limit, so the area can only be made smaller from
        // here.
        AreaSize = Add(new FloatParameter("areaSize", 1, 0, 1));
        // The lower limit is 0.01 and not 0, which keeps a falloff of zero width out of the
        // declared range. Keep it above zero when changing the range.
        AreaFalloff = Add(new FloatParameter("areaFalloff", 1, 0.01f));
        // The offset is signed, with 0 in the middle of its range, so the area can be moved either
        // way from its resting place.
        Offset = Add(new FloatParameter("offset", 0, -1, 1));
        Angle = Add(new FloatParameter("angle", 0, -180, 180));
    }
}

/// <summary>Streaks out from a centre; amount 0 .. 1, angle in degrees twists them.</summary>
public sealed class RadialBlur : PostEffect
{
    public readonly FloatParameter Amount, Angle;
    public readonly Vector2Parameter Center;
    public readonly IntParameter Iterations;

    public RadialBlur()
    {
        // Half strength is the default, so this effect does not start from zero as many of the
        // later ones do. Set the amount to 0 where it should be added without a visible change.
        Amount = Add(new FloatParameter("amount", 0.5f, 0, 1));
        // The centre is given as shares of the picture's width and height, so (0.5, 0.5) is the
        // middle at any resolution. No limits are passed.
        Center = Add(new Vector2Parameter("center", new Vector2(0.5f, 0.5f)));
        // The range allows one full turn in either direction; 0 leaves the streaks straight.
        Angle = Add(new FloatParameter("angle", 0, -360, 360));
        Iterations = Add(new IntParameter("iterations", 6, 1, 12));
    }
}

/// <summary>Kept with its parameters; projecting caustics needs the scene's depth, so it draws nothing.</summary>
public sealed class Caustics : PostEffect
{
    /// <summary>
    /// The heights are positions and the falloffs are lengths, which is why their limits differ in
    /// the constructor although they share a type.
    /// </summary>
    public readonly FloatParameter Intensity, Brightness, LuminanceThreshold, MinHeight, MinHeightFalloff, MaxHeight, MaxHeightFalloff, Size, Speed, StartFadeDistance, EndFadeDistance;
    public readonly TextureParameter CausticsTexture;
    public readonly BoolParameter ProjectFromSun, DistanceFade;

    public Caustics()
    {
        Intensity = Add(new FloatParameter("intensity", 1, 0));
        CausticsTexture = Add(new TextureParameter("causticsTexture"));
        Brightness = Add(new FloatParameter("brightness", 2, 0));
        LuminanceThreshold = Add(new FloatParameter("luminanceThreshold", 0, 0, 1));
        ProjectFromSun = Add(new BoolParameter("projectFromSun", false));
        // No limits are passed, because a height may be negative, as this default is. The falloff
        // below gets a lower limit of 0, since a length has no sign. The defaults describe a band
        // from -5 up to 0.
        MinHeight = Add(new FloatParameter("minHeight", -5));
        MinHeightFalloff = Add(new FloatParameter("minHeightFalloff", 5, 0));
        MaxHeight = Add(new FloatParameter("maxHeight", 0));
        MaxHeightFalloff = Add(new FloatParameter("maxHeightFalloff", 5, 0));
        Size = Add(new FloatParameter("size", 0.5f, 0));
        // Without limits a negative speed is allowed too, so the movement can be reversed. Giving
        // it a lower limit of 0 would take that away.
        Speed = Add(new FloatParameter("speed", 0.2f));
        DistanceFade = Add(new BoolParameter("distanceFade", false));
        StartFadeDistance = Add(new FloatParameter("startFadeDistance", 0, 0));
        // The fade runs from 0 to 50 here, against 10 for Blur and 100 for CloudShadows. The
        // defaults are chosen per effect, so do not assume a shared fade distance.
        EndFadeDistance = Add(new FloatParameter("endFadeDistance", 50, 0));
    }
}

/// <summary>Kept with its parameters; shadows on the ground need the scene's depth, so it draws nothing.</summary>
public sealed class CloudShadows : PostEffect
{
    public readonly FloatParameter Density, Speed, Size, StartFadeDistance, EndFadeDistance;
    /// <summary>
    /// A vector and not an angle: (1, 0) points along the first axis with length 1. No limits are
    /// passed and nothing here normalises it, so a longer vector keeps its length in the parameter.
    /// </summary>
    public readonly Vector2Parameter Direction;
    public readonly BoolParameter ProjectFromSun;

    public CloudShadows()
    {
        Density = Add(new FloatParameter("density", 0.5f, 0, 1));
        // The speed is separate from the direction and has no limits, so a reversed movement can
        // be had by negating either of the two.
        Speed = Add(new FloatParameter("speed", 0.5f));
        Size = Add(new FloatParameter("size", 0.5f, 0));
        Direction = Add(new Vector2Parameter("direction", new Vector2(1f, 0f)));
        ProjectFromSun = Add(new BoolParameter("projectFromSun", false));
        StartFadeDistance = Add(new FloatParameter("startFadeDistance", 0, 0));
        EndFadeDistance = Add(new FloatParameter("endFadeDistance", 100, 0));
    }
}

/// <summary>Kept with its parameters; fog by distance and height needs the scene's depth, so it draws nothing.</summary>
public sealed class Fog : PostEffect
{
    public readonly FloatParameter GlobalDensity, FogStartDistance, DistanceDensity, Influence;
    public readonly BoolParameter UseSceneSettings, DistanceFog, UseRadialDistance, EnableDirectionalLight, HeightFog;
    /// <summary>
    /// The field has the same name as the enum. Between the angle brackets a type is expected, so
    /// FogMode means the enum there; in an expression inside this class it means the field.
    /// </summary>
    public readonly EnumParameter<FogMode> FogMode;
    public readonly EnumParameter<FogColorSource> ColorSource;
    public readonly ColorParameter FogColor;
    public readonly Vector2Parameter HorizonMinMax;

    public Fog()
    {
        // The density starts at 0 although distance fog is switched on below. The switches choose
        // which kinds of fog take part, and this value is a separate setting from them.
        GlobalDensity = Add(new FloatParameter("globalDensity", 0, 0, 1));
        UseSceneSettings = Add(new BoolParameter("useSceneSettings", false));
        // The default has to be written with its namespace. A bare FogMode.Exponential would look
        // for Exponential on the field, which is an EnumParameter, and would not compile.
        FogMode = Add(new EnumParameter<FogMode>("fogMode", Engine.Rendering.FogMode.Exponential));
        FogStartDistance = Add(new FloatParameter("fogStartDistance", 0, 0));
        ColorSource = Add(new EnumParameter<FogColorSource>("colorSource", FogColorSource.SolidColor));
        FogColor = Add(new ColorParameter("fogColor", new Engine.Color(0.76f, 0.8f, 0.87f, 1f)));
        DistanceFog = Add(new BoolParameter("distanceFog", true));
        UseRadialDistance = Add(new BoolParameter("useRadialDistance", false));
        DistanceDensity = Add(new FloatParameter("distanceDensity", 1, 0));
        // One vector carries two numbers, the minimum in x and the maximum in y, here 0 and 0.5.
        // No limits are passed, so their order is up to the caller.
        HorizonMinMax = Add(new Vector2Parameter("horizonMinMax", new Vector2(0f, 0.5f)));
        Influence = Add(new FloatParameter("influence", 1, 0, 1));
        EnableDirectionalLight = Add(new BoolParameter("enableDirectionalLight", false));
        HeightFog = Add(new BoolParameter("heightFog", false));
    }
}

/// <summary>Kept with its parameters; shafts from the sun need the scene's depth and sky, so it draws nothing.</summary>
public sealed class Sunshafts : PostEffect
{
    public readonly FloatParameter Intensity, Falloff, Length;
    public readonly EnumParameter<SunshaftsResolution> Resolution;
    public readonly BoolParameter HighQuality, UseCasterColor, UseCasterIntensity;
    /// <summary>
    /// The field Color hides the Engine.Color type in expressions within this class, so colour
    /// constants need the Engine prefix. The same goes for Danger, Transition and Vhs.
    /// </summary>
    public readonly ColorParameter Color, SkyColorThreshold;
    public readonly EnumParameter<SunshaftsBlendMode> BlendMode;

    public Sunshafts()
    {
        Intensity = Add(new FloatParameter("intensity", 0, 0));
        // Normal is number 1, since High comes first in the enum. Larger numbers mean lower
        // resolution here, the reverse of TiltShiftQuality, so the two cannot share a mapping.
        Resolution = Add(new EnumParameter<SunshaftsResolution>("resolution", SunshaftsResolution.Normal));
        HighQuality = Add(new BoolParameter("highQuality", false));
        // The caster's colour is used by default but its intensity is not, so the two switches
        // start in opposite states and have to be set separately.
        UseCasterColor = Add(new BoolParameter("useCasterColor", true));
        Color = Add(new ColorParameter("color", Engine.Color.White));
        UseCasterIntensity = Add(new BoolParameter("useCasterIntensity", false));
        BlendMode = Add(new EnumParameter<SunshaftsBlendMode>("blendMode", SunshaftsBlendMode.Screen));
        // The threshold is a colour and not a single brightness, so red, green and blue can have
        // different limits; they start equal at 0.75.
        SkyColorThreshold = Add(new ColorParameter("skyColorThreshold", new Engine.Color(0.75f, 0.75f, 0.75f, 1f)));
        Falloff = Add(new FloatParameter("falloff", 0.5f, 0, 1));
        Length = Add(new FloatParameter("length", 10, 0));
    }
}

/// <summary>Maps the brightness through a colour ramp (left dark, right bright).</summary>
public sealed class Colorize : PostEffect
{
    public readonly EnumParameter<ColorizeMode> Mode;
    public readonly FloatParameter Intensity;
    public readonly TextureParameter ColorRamp;

    public Colorize()
    {
        Mode = Add(new EnumParameter<ColorizeMode>("mode", ColorizeMode.Replace));
        // The intensity starts at 0 while the mode starts at Replace, so choosing a mode and a
        // ramp is not enough: the intensity must be raised as well.
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        ColorRamp = Add(new TextureParameter("colorRamp"));
    }
}

/// <summary>Cycles the hues along the picture (the flat stand-in for a shift over the scene's geometry).</summary>
public sealed class HueShift3D : PostEffect
{
    public readonly EnumParameter<HueShiftColorSource> ColorSource;
    /// <summary>
    /// The texture belongs to the GradientTexture colour source. The default source is Hue, so
    /// assigning a texture here without changing ColorSource does not select it.
    /// </summary>
    public readonly TextureParameter GradientTex;
    public readonly FloatParameter Intensity, Speed, Size, GeoInfluence;

    public HueShift3D()
    {
        ColorSource = Add(new EnumParameter<HueShiftColorSource>("colorSource", HueShiftColorSource.Hue));
        GradientTex = Add(new TextureParameter("gradientTex"));
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        Speed = Add(new FloatParameter("speed", 0.3f));
        // The size has a lower limit of 0.01 and so stays above zero, while the speed above has no
        // limits and may be zero or negative.
        Size = Add(new FloatParameter("size", 1, 0.01f));
        GeoInfluence = Add(new FloatParameter("geoInfluence", 0, 0, 1));
    }
}

/// <summary>Two lookup tables; flat pictures have no distance, so the near one is used and the far one only by its fade.</summary>
public sealed class LUT : PostEffect
{
    public readonly EnumParameter<LutMode> Mode;
    /// <summary>
    /// Invert is a number from 0 to 1 and not a switch as in Transition, so a partial inversion can
    /// be set. Code that treats both alike has to convert one of them.
    /// </summary>
    public readonly FloatParameter StartFadeDistance, EndFadeDistance, Intensity, Invert, Vibrance;
    public readonly TextureParameter LutNear, LutFar;
    public readonly ColorParameter VibranceRGBBalance;

    public LUT()
    {
        // Single is the default, so the second table and the fade distances only come into
        // question once the mode is DistanceBased.
        Mode = Add(new EnumParameter<LutMode>("mode", LutMode.Single));
        StartFadeDistance = Add(new FloatParameter("startFadeDistance", 0, 0));
        EndFadeDistance = Add(new FloatParameter("endFadeDistance", 1000, 0));
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        LutNear = Add(new TextureParameter("lutNear"));
        LutFar = Add(new TextureParameter("lutFar"));
        Invert = Add(new FloatParameter("invert", 0, 0, 1));
        // The vibrance is signed with 0 as its neutral middle: negative values go one way and
        // positive values the other. The balance below starts at white, giving the three channels
        // the same weight.
        Vibrance = Add(new FloatParameter("vibrance", 0, -1, 1));
        VibranceRGBBalance = Add(new ColorParameter("vibranceRGBBalance", Engine.Color.White));
    }
}

/// <summary>Sharpens edges by the difference to the neighbours; radius in pixels.</summary>
public sealed class Sharpen : PostEffect
{
    public readonly EnumParameter<SharpenMode> Mode;
    public readonly FloatParameter Amount, Radius, Contrast;

    public Sharpen()
    {
        Mode = Add(new EnumParameter<SharpenMode>("mode", SharpenMode.Luminance));
        // The amount starts at 0, while radius and contrast start at 1. Raising the amount alone
        // therefore gives a sharpening with a radius of one pixel.
        Amount = Add(new FloatParameter("amount", 0, 0));
        // The radius cannot be declared as 0: a sample at distance 0 would be the pixel itself,
        // and the difference to the neighbours would vanish.
        Radius = Add(new FloatParameter("radius", 1, 0.1f));
        Contrast = Add(new FloatParameter("contrast", 1, 0));
    }
}

/// <summary>Mirrors the picture into radial, horizontal and vertical segments.</summary>
public sealed class Kaleidoscope : PostEffect
{
    public readonly IntParameter RadialSplits, HorizontalSplits, VerticalSplits;
    public readonly Vector2Parameter Center;
    public readonly BoolParameter MaintainAspectRatio;

    public Kaleidoscope()
    {
        // Six segments is the default, so a new Kaleidoscope already has a radial split of 360 / 6
        // = 60 degrees per segment. The other two counts start at 0. None of the three has an
        // upper limit.
        RadialSplits = Add(new IntParameter("radialSplits", 6, 0));
        HorizontalSplits = Add(new IntParameter("horizontalSplits", 0, 0));
        VerticalSplits = Add(new IntParameter("verticalSplits", 0, 0));
        Center = Add(new Vector2Parameter("center", new Vector2(0.5f, 0.5f)));
        MaintainAspectRatio = Add(new BoolParameter("maintainAspectRatio", true));
    }
}

/// <summary>Ghosts and a halo of the bright parts, mirrored through the centre.</summary>
public sealed class LensFlares : PostEffect
{
    public readonly BoolParameter Debug;
    /// <summary>
    /// Blur names a field here and hides the Blur effect class in expressions within this class;
    /// LightStreaks does the same.
    /// </summary>
    public readonly FloatParameter Intensity, LuminanceThreshold, Distance, Falloff, HaloSize, HaloWidth, ChromaticAbberation, Blur;
    public readonly IntParameter Iterations, Passes;
    public readonly TextureParameter MaskTex, ColorTex;

    public LensFlares()
    {
        Debug = Add(new BoolParameter("debug", false));
        Intensity = Add(new FloatParameter("intensity", 0, 0));
        // With a threshold of 0.8 a brightness of 0.9 counts as bright and 0.7 does not.
        // LightStreaks starts at 0.9 and so picks out less of the picture.
        LuminanceThreshold = Add(new FloatParameter("luminanceThreshold", 0.8f, 0, 1));
        // Iterations and passes are two separate counts with the same range of 1 to 4. They start
        // differently, at 2 and 1, so take care not to exchange them.
        Iterations = Add(new IntParameter("iterations", 2, 1, 4));
        Distance = Add(new FloatParameter("distance", 0.3f, 0, 1));
        Falloff = Add(new FloatParameter("falloff", 2, 0));
        HaloSize = Add(new FloatParameter("haloSize", 0.3f, 0, 1));
        HaloWidth = Add(new FloatParameter("haloWidth", 0.3f, 0, 1));
        MaskTex = Add(new TextureParameter("maskTex"));
        ChromaticAbberation = Add(new FloatParameter("chromaticAbberation", 1, 0));
        ColorTex = Add(new TextureParameter("colorTex"));
        Blur = Add(new FloatParameter("blur", 1, 0));
        Passes = Add(new IntParameter("passes", 1, 1, 4));
    }
}

/// <summary>Streaks of light from the bright parts along a direction.</summary>
public sealed class LightStreaks : PostEffect
{
    public readonly EnumParameter<LightStreaksQuality> Quality;
    public readonly BoolParameter Debug;
    public readonly FloatParameter Intensity, LuminanceThreshold, Direction, Blur;
    public readonly IntParameter Iterations, Downscaling;

    public LightStreaks()
    {
        Quality = Add(new EnumParameter<LightStreaksQuality>("quality", LightStreaksQuality.Performance));
        Debug = Add(new BoolParameter("debug", false));
        Intensity = Add(new FloatParameter("intensity", 0, 0));
        LuminanceThreshold = Add(new FloatParameter("luminanceThreshold", 0.9f, 0, 1));
        // The default lies at the lower end of the range and not in the middle, so resetting this
        // to 0 is not the same as restoring the default.
        Direction = Add(new FloatParameter("direction", -1, -1, 1));
        Blur = Add(new FloatParameter("blur", 1, 0));
        Iterations = Add(new IntParameter("iterations", 2, 1, 4));
        Downscaling = Add(new IntParameter("downscaling", 2, 1, 8));
    }
}

/// <summary>Shifts the red and blue channels apart, horizontally or both ways.</summary>
public sealed class ColorSplit : PostEffect
{
    public readonly EnumParameter<ColorSplitMode> Mode;
    public readonly FloatParameter Offset, EdgeMasking, LuminanceThreshold;

    public ColorSplit()
    {
        // The mode decides the pattern of the shift and the offset its size. The offset starts at
        // 0, where the channels lie on top of each other in any mode.
        Mode = Add(new EnumParameter<ColorSplitMode>("mode", ColorSplitMode.Single));
        Offset = Add(new FloatParameter("offset", 0, 0, 1));
        EdgeMasking = Add(new FloatParameter("edgeMasking", 0, 0, 1));
        LuminanceThreshold = Add(new FloatParameter("luminanceThreshold", 0, 0, 1));
    }
}

/// <summary>An ordered dither pattern over the brightness (a lookup picture or a built-in 4 x 4 pattern).</summary>
public sealed class Dithering : PostEffect
{
    /// <summary>
    /// The texture is optional, as the built-in pattern takes its place. The constructor passes no
    /// texture, so code reading this has to deal with an unset one.
    /// </summary>
    public readonly TextureParameter Lut;
    public readonly FloatParameter Intensity, LuminanceThreshold, Tiling;

    public Dithering()
    {
        Lut = Add(new TextureParameter("lut"));
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        LuminanceThreshold = Add(new FloatParameter("luminanceThreshold", 0, 0, 1));
        Tiling = Add(new FloatParameter("tiling", 1, 0.01f));
    }
}

/// <summary>Big square pixels; resolution is the pixels across the short side.</summary>
public sealed class Pixelize : PostEffect
{
    public readonly FloatParameter Amount;
    public readonly IntParameter Resolution;
    public readonly EnumParameter<PixelizeResolutionPreset> ResolutionPreset;
    public readonly BoolParameter PreserveAspectRatio, CenterPixel;

    public Pixelize()
    {
        Amount = Add(new FloatParameter("amount", 0, 0, 1));
        // The count is measured on the short side: on a picture 1080 high and wider than that, 240
        // gives blocks of 1080 / 240 = 4.5 screen pixels. Fewer than 8 lies outside the range, and
        // there is no upper limit.
        Resolution = Add(new IntParameter("resolution", 240, 8));
        // Custom leaves the choice to the resolution above. Its default of 240 is the same number
        // that the first preset carries in its name.
        ResolutionPreset = Add(new EnumParameter<PixelizeResolutionPreset>("resolutionPreset", PixelizeResolutionPreset.Custom));
        PreserveAspectRatio = Add(new BoolParameter("preserveAspectRatio", true));
        CenterPixel = Add(new BoolParameter("centerPixel", true));
    }
}

/// <summary>Fewer colour levels, in RGB or in hue, saturation and value.</summary>
public sealed class Posterize : PostEffect
{
    public readonly BoolParameter HsvMode;
    /// <summary>
    /// Hue, Saturation and Value are counts of levels and not colour values. They belong to
    /// HsvMode, while Levels belongs to the RGB case, so changing the wrong group has no bearing on
    /// the chosen mode.
    /// </summary>
    public readonly IntParameter Levels, Hue, Saturation, Value;

    public Posterize()
    {
        HsvMode = Add(new BoolParameter("hsvMode", false));
        // At least two levels are needed to tell dark from bright, and 256 is what an 8-bit
        // channel can hold. The default of 16 on three channels leaves 16 x 16 x 16 = 4096
        // colours.
        Levels = Add(new IntParameter("levels", 16, 2, 256));
        Hue = Add(new IntParameter("hue", 16, 2, 256));
        Saturation = Add(new IntParameter("saturation", 16, 2, 256));
        Value = Add(new IntParameter("value", 16, 2, 256));
    }
}

/// <summary>Cinema bars at the top and bottom (or the sides).</summary>
public sealed class BlackBars : PostEffect
{
    public readonly EnumParameter<BlackBarsMode> Mode;
    public readonly FloatParameter Size, MaxSize;

    public BlackBars()
    {
        Mode = Add(new EnumParameter<BlackBarsMode>("mode", BlackBarsMode.Horizontal));
        Size = Add(new FloatParameter("size", 0, 0, 1));
        // Bars come in pairs, so half the picture is the most that one can take: two bars of 0.5
        // meet in the middle. A higher limit would make them overlap.
        MaxSize = Add(new FloatParameter("maxSize", 0.1f, 0, 0.5f));
    }
}

/// <summary>A coloured vignette that pulses, optionally shaped by a texture.</summary>
public sealed class Danger : PostEffect
{
    public readonly TextureParameter OverlayTex;
    public readonly ColorParameter Color;
    public readonly FloatParameter Intensity, Size;

    public Danger()
    {
        OverlayTex = Add(new TextureParameter("overlayTex"));
        Color = Add(new ColorParameter("color", Engine.Color.Red));
        // The intensity starts at 0 but the colour and size are already set, so a game can drive
        // this one value to bring the vignette in and out.
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        Size = Add(new FloatParameter("size", 0.5f, 0, 1));
    }
}

/// <summary>A two-colour (or texture) gradient blended over the picture.</summary>
public sealed class Gradient : PostEffect
{
    public readonly FloatParameter Intensity, Rotation;
    /// <summary>
    /// Input selects which of the fields below matter: the two colours for TwoColors, the texture
    /// for Texture. The values of the unused choice are kept, so switching back needs no setup.
    /// </summary>
    public readonly EnumParameter<GradientInput> Input;
    public readonly ColorParameter Color1, Color2;
    public readonly TextureParameter GradientTex;
    public readonly EnumParameter<OverlayBlendMode> Mode;

    public Gradient()
    {
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        Input = Add(new EnumParameter<GradientInput>("input", GradientInput.TwoColors));
        Color1 = Add(new ColorParameter("color1", Engine.Color.White));
        Color2 = Add(new ColorParameter("color2", Engine.Color.Black));
        // From -180 to 180 covers one full turn, so any direction of the gradient can be reached;
        // the two ends give the same one.
        Rotation = Add(new FloatParameter("rotation", 0, -180, 180));
        GradientTex = Add(new TextureParameter("gradientTex"));
        Mode = Add(new EnumParameter<OverlayBlendMode>("mode", OverlayBlendMode.Multiply));
    }
}

/// <summary>Bends the picture by a normal map, with a tint.</summary>
public sealed class Refraction : PostEffect
{
    public readonly TextureParameter NormalMap;
    public readonly FloatParameter Amount;
    public readonly ColorParameter Tint;

    public Refraction()
    {
        // No normal map is passed, so it has to be assigned, and the amount raised from 0, before
        // there is anything to bend the picture by.
        NormalMap = Add(new TextureParameter("normalMap"));
        Amount = Add(new FloatParameter("amount", 0, 0, 1));
        Tint = Add(new ColorParameter("tint", Engine.Color.White));
    }
}

/// <summary>Rings of waves out from the centre, or waves across the picture.</summary>
public sealed class Ripples : PostEffect
{
    public readonly EnumParameter<RipplesMode> Mode;
    public readonly FloatParameter Strength, Distance, Speed, Width, Height;

    public Ripples()
    {
        Mode = Add(new EnumParameter<RipplesMode>("mode", RipplesMode.Radial));
        Strength = Add(new FloatParameter("strength", 0, 0));
        // The distance stays above zero through its limit of 0.01, while strength, width and
        // height may be 0. The speed has no limits, so the waves can also run backwards.
        Distance = Add(new FloatParameter("distance", 30, 0.01f));
        Speed = Add(new FloatParameter("speed", 3));
        Width = Add(new FloatParameter("width", 1.5f, 0));
        Height = Add(new FloatParameter("height", 1, 0));
    }
}

/// <summary>Streaks towards the edges, animated by a noise texture (or built-in noise).</summary>
public sealed class SpeedLines : PostEffect
{
    public readonly TextureParameter NoiseTex;
    public readonly FloatParameter Intensity, Size, Falloff;

    public SpeedLines()
    {
        NoiseTex = Add(new TextureParameter("noiseTex"));
        // Size and falloff have usable defaults and the intensity starts at 0, so fading the lines
        // in takes only this value.
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        Size = Add(new FloatParameter("size", 2, 0.01f));
        Falloff = Add(new FloatParameter("falloff", 0.5f, 0, 1));
    }
}

/// <summary>A wipe along a gradient texture (or top to bottom) to a colour; progress 0 .. 1.</summary>
public sealed class Transition : PostEffect
{
    public readonly TextureParameter GradientTex;
    public readonly FloatParameter Progress;
    public readonly BoolParameter Invert;
    public readonly ColorParameter Color;

    public Transition()
    {
        GradientTex = Add(new TextureParameter("gradientTex"));
        // The wipe has its start at 0 and its end at 1. The parameter holds a position and no
        // time, so the caller has to advance it from frame to frame.
        Progress = Add(new FloatParameter("progress", 0, 0, 1));
        Invert = Add(new BoolParameter("invert", false));
        Color = Add(new ColorParameter("color", Engine.Color.Black));
    }
}

/// <summary>The bulge of a picture tube, over the whole picture or at the edges.</summary>
public sealed class TubeDistortion : PostEffect
{
    public readonly EnumParameter<TubeDistortionMode> Mode;
    public readonly FloatParameter Amount;

    public TubeDistortion()
    {
        Mode = Add(new EnumParameter<TubeDistortionMode>("mode", TubeDistortionMode.Buldged));
        Amount = Add(new FloatParameter("amount", 0, 0, 1));
    }
}

/// <summary>Edges found on the brightness (flat pictures have no depth or normals), drawn in a colour.</summary>
public sealed class EdgeDetection : PostEffect
{
    public readonly BoolParameter Debug, InvertFadeDistance, DistanceFade, SobelThin;
    public readonly EnumParameter<EdgeDetectionMode> Mode;
    /// <summary>
    /// The sensitivities concern depth and normals, the threshold concerns brightness. With the
    /// default Luminance mode the threshold is the one to tune.
    /// </summary>
    public readonly FloatParameter StartFadeDistance, EndFadeDistance, SensitivityDepth, SensitivityNormals, LumThreshold, EdgeExp, EdgeOpacity;
    public readonly ColorParameter EdgeColor;
    public readonly IntParameter EdgeSize;

    public EdgeDetection()
    {
        Debug = Add(new BoolParameter("debug", false));
        Mode = Add(new EnumParameter<EdgeDetectionMode>("mode", EdgeDetectionMode.Luminance));
        InvertFadeDistance = Add(new BoolParameter("invertFadeDistance", false));
        DistanceFade = Add(new BoolParameter("distanceFade", false));
        StartFadeDistance = Add(new FloatParameter("startFadeDistance", 0, 0));
        EndFadeDistance = Add(new FloatParameter("endFadeDistance", 50, 0));
        SensitivityDepth = Add(new FloatParameter("sensitivityDepth", 1, 0));
        SensitivityNormals = Add(new FloatParameter("sensitivityNormals", 1, 0));
        LumThreshold = Add(new FloatParameter("lumThreshold", 0.01f, 0, 1));
        EdgeColor = Add(new ColorParameter("edgeColor", Engine.Color.Black));
        // The exponent is held between 0.01 and 10. An exponent of 1 leaves a value unchanged; for
        // an edge strength of 0.5, an exponent of 2 gives 0.25.
        EdgeExp = Add(new FloatParameter("edgeExp", 1, 0.01f, 10));
        EdgeSize = Add(new IntParameter("edgeSize", 1, 1, 4));
        // The opacity starts at 0, so edges in the default black stay fully transparent until it
        // is raised. Changing the colour or size first shows nothing.
        EdgeOpacity = Add(new FloatParameter("edgeOpacity", 0, 0, 1));
        SobelThin = Add(new BoolParameter("sobelThin", false));
    }
}

/// <summary>A painterly smoothing that keeps edges (radius in pixels).</summary>
public sealed class Kuwahara : PostEffect
{
    public readonly EnumParameter<KuwaharaMode> Mode;
    public readonly IntParameter Radius;
    public readonly FloatParameter StartFadeDistance, EndFadeDistance;

    public Kuwahara()
    {
        Mode = Add(new EnumParameter<KuwaharaMode>("mode", KuwaharaMode.FullScreen));
        // A radius of r spans 2r + 1 pixels, so the default of 0 covers just the pixel itself and
        // the limit of 6 covers 13 across. The number of samples grows with the square of that, so
        // raise the limit with care.
        Radius = Add(new IntParameter("radius", 0, 0, 6));
        StartFadeDistance = Add(new FloatParameter("startFadeDistance", 0, 0));
        EndFadeDistance = Add(new FloatParameter("endFadeDistance", 50, 0));
    }
}

/// <summary>Tiles of one colour each, square or hexagonal (size in pixels).</summary>
public sealed class Mosaic : PostEffect
{
    public readonly EnumParameter<MosaicMode> Mode;
    public readonly FloatParameter Size;

    public Mosaic()
    {
        Mode = Add(new EnumParameter<MosaicMode>("mode", MosaicMode.Squares));
        // The size is in pixels and starts at 0, with no upper limit. The same number therefore
        // gives relatively larger tiles on a smaller picture.
        Size = Add(new FloatParameter("size", 0, 0));
    }
}

/// <summary>Pencil strokes over the dark parts (a stroke texture, or built-in hatching).</summary>
public sealed class Sketch : PostEffect
{
    public readonly TextureParameter StrokeTex;
    public readonly EnumParameter<SketchProjectionMode> ProjectionMode;
    public readonly EnumParameter<SketchBlendMode> BlendMode;
    public readonly FloatParameter Intensity, Tiling;
    public readonly Vector2Parameter Brightness;

    public Sketch()
    {
        StrokeTex = Add(new TextureParameter("strokeTex"));
        ProjectionMode = Add(new EnumParameter<SketchProjectionMode>("projectionMode", SketchProjectionMode.ScreenSpace));
        BlendMode = Add(new EnumParameter<SketchBlendMode>("blendMode", SketchBlendMode.Multiply));
        Intensity = Add(new FloatParameter("intensity", 0, 0, 1));
        // A pair of numbers and not a single brightness, starting at the full span from 0 to 1.
        // Whoever reads it has to use x and y separately.
        Brightness = Add(new Vector2Parameter("brightness", new Vector2(0f, 1f)));
        Tiling = Add(new FloatParameter("tiling", 1, 0.01f));
    }
}

/// <summary>The look of a worn video tape: bleeding colour, tape noise, rocking lines and flicker.</summary>
public sealed class Vhs : PostEffect
{
    public readonly FloatParameter Weight, Tape, Shades, Rocking, Squeeze, Density, Intensity, Scale, Flickering, Bleed, Flow, Pulsation;
    public readonly ColorParameter Color;

    public Vhs()
    {
        // The weight starts at 0 while most of the settings below start above it, so the tape look
        // is prepared and one value brings it in. Squeeze also starts at 0 and has to be raised
        // separately.
        Weight = Add(new FloatParameter("weight", 0, 0, 1));
        Tape = Add(new FloatParameter("tape", 0.5f, 0, 1));
        Shades = Add(new FloatParameter("shades", 0.5f, 0, 1));
        Rocking = Add(new FloatParameter("rocking", 0.1f, 0, 1));
        Squeeze = Add(new FloatParameter("squeeze", 0, 0, 1));
        Density = Add(new FloatParameter("density", 0.5f, 0, 1));
        Intensity = Add(new FloatParameter("intensity", 0.5f, 0, 1));
        // The scale is the one number here without an upper limit, and its lower limit of 0.1
        // keeps it above zero. The other numbers run from 0 to 1.
        Scale = Add(new FloatParameter("scale", 1, 0.1f));
        Flickering = Add(new FloatParameter("flickering", 0.1f, 0, 1));
        Color = Add(new ColorParameter("color", Engine.Color.White));
        Bleed = Add(new FloatParameter("bleed", 0.5f, 0, 1));
        Flow = Add(new FloatParameter("flow", 0.5f, 0, 1));
        Pulsation = Add(new FloatParameter("pulsation", 0.3f, 0, 1));
    }
}
