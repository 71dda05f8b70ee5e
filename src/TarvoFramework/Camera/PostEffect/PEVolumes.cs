/*
 * Carries partial settings for post-processing effects, one record class per effect class, where a
 * null field means "leave this value alone". A caller fills a record, may top it up from another
 * record of the same class with UpdateVolume, and has it written into a live effect with
 * ApplyToProfile. PEVolumeManager drives that last step: for presets it finds the effect in the
 * current profile by EffectKind, and in SetVolume by the type its caller names. In each class the
 * fields, the two methods and EffectKind must agree, since nothing else ties a field to its effect
 * parameter.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace TarvoFramework;

/// <summary>Values for a Bloom effect; only what is set is written.</summary>
public sealed class BloomVolume : PEVolume
{
    /// <summary>
    /// Null means not set, so 0 is a real value: a threshold of 0 is written, while null leaves the
    /// effect's own threshold as it is.
    /// </summary>
    public float? threshold;
    public float? intensity;
    public float? scatter;
    public Color? tint;
    public float? clamp;
    public bool? highQualityFiltering;
    /// <summary>
    /// Null cannot ask for the texture to be removed, because null already means not set.
    /// </summary>
    public Texture? dirtTexture;
    public float? dirtIntensity;

    /// <summary>
    /// Lays the given record over this one field by field, the incoming value winning where there
    /// is one. PEVolumeManager.SetPresetVolume differs in that it swaps whole records: with
    /// intensity 2 and scatter 0.5 stored, a record holding just intensity 3 leaves 3 and 0.5 here,
    /// but 3 and no scatter there.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        // Null fails the type pattern too, so a null argument and a record of another class both
        // leave before a field has changed.
        if (volume is not BloomVolume v) return false;
        // active is declared in PEVolume but merged here, so each subclass repeats this line;
        // without it a switch set in the incoming record would be lost.
        active = v.active ?? active;
        threshold = v.threshold ?? threshold;
        intensity = v.intensity ?? intensity;
        scatter = v.scatter ?? scatter;
        tint = v.tint ?? tint;
        clamp = v.clamp ?? clamp;
        highQualityFiltering = v.highQualityFiltering ?? highQualityFiltering;
        dirtTexture = v.dirtTexture ?? dirtTexture;
        dirtIntensity = v.dirtIntensity ?? dirtIntensity;
        return true;
    }

    /// <summary>
    /// The ref parameter is read and not reassigned, so the caller's variable still points at the
    /// same effect afterwards.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Bloom c) return false;
        // Does not depend on the other fields, so a record with nothing but active filled works as
        // a plain on/off switch.
        WriteActive(c);
        Write(c.Threshold, threshold);
        Write(c.Intensity, intensity);
        Write(c.Scatter, scatter);
        Write(c.Tint, tint);
        Write(c.Clamp, clamp);
        Write(c.HighQualityFiltering, highQualityFiltering);
        // Texture is a class and needs WriteRef; Write is constrained to structs, whose nullable
        // form it unwraps.
        WriteRef(c.DirtTexture, dirtTexture);
        Write(c.DirtIntensity, dirtIntensity);
        // True means that the kind matched, not that something changed: a record with all its
        // fields null also ends here.
        return true;
    }

    /// <summary>
    /// The preset code looks for the effect by this type before it calls ApplyToProfile, so it has
    /// to name the class tested there. If the two differed, ApplyPresetVolume would get false back,
    /// ignore it and go on with the next record.
    /// </summary>
    public override Type EffectKind => typeof(Engine.Rendering.Bloom);
}

/// <summary>Values for a ChannelMixer effect; only what is set is written.</summary>
public sealed class ChannelMixerVolume : PEVolume
{
    /// <summary>
    /// Nine separate numbers, each nullable by itself, so a record can alter one pairing, such as
    /// redOutBlueIn, and leave the other eight untouched.
    /// </summary>
    public float? redOutRedIn;
    public float? redOutGreenIn;
    public float? redOutBlueIn;
    public float? greenOutRedIn;
    public float? greenOutGreenIn;
    public float? greenOutBlueIn;
    public float? blueOutRedIn;
    public float? blueOutGreenIn;
    public float? blueOutBlueIn;

    /// <summary>
    /// A 0 in the incoming record counts as set. If this record has greenOutGreenIn 100 and the
    /// other has 0, the result is 0; had the other been null, 100 would stay.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not ChannelMixerVolume v) return false;
        active = v.active ?? active;
        redOutRedIn = v.redOutRedIn ?? redOutRedIn;
        redOutGreenIn = v.redOutGreenIn ?? redOutGreenIn;
        redOutBlueIn = v.redOutBlueIn ?? redOutBlueIn;
        greenOutRedIn = v.greenOutRedIn ?? greenOutRedIn;
        greenOutGreenIn = v.greenOutGreenIn ?? greenOutGreenIn;
        greenOutBlueIn = v.greenOutBlueIn ?? greenOutBlueIn;
        blueOutRedIn = v.blueOutRedIn ?? blueOutRedIn;
        blueOutGreenIn = v.blueOutGreenIn ?? blueOutGreenIn;
        blueOutBlueIn = v.blueOutBlueIn ?? blueOutBlueIn;
        return true;
    }

    /// <summary>
    /// All nine are floats, so a swapped pair of arguments would still compile and put a number on
    /// the wrong parameter. Check both names on a line when editing.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.ChannelMixer c) return false;
        WriteActive(c);
        Write(c.RedOutRedIn, redOutRedIn);
        Write(c.RedOutGreenIn, redOutGreenIn);
        Write(c.RedOutBlueIn, redOutBlueIn);
        Write(c.GreenOutRedIn, greenOutRedIn);
        Write(c.GreenOutGreenIn, greenOutGreenIn);
        Write(c.GreenOutBlueIn, greenOutBlueIn);
        Write(c.BlueOutRedIn, blueOutRedIn);
        Write(c.BlueOutGreenIn, blueOutGreenIn);
        Write(c.BlueOutBlueIn, blueOutBlueIn);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.ChannelMixer);
}

/// <summary>Values for a ChromaticAberration effect; only what is set is written.</summary>
public sealed class ChromaticAberrationVolume : PEVolume
{
    /// <summary>
    /// Setting this does not switch the effect on; if the effect may be off, active has to be true
    /// as well.
    /// </summary>
    public float? intensity;

    /// <summary>
    /// Merging a record into itself changes nothing and still returns true, since both sides of
    /// each ?? are then the same field.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not ChromaticAberrationVolume v) return false;
        active = v.active ?? active;
        intensity = v.intensity ?? intensity;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.ChromaticAberration c) return false;
        WriteActive(c);
        Write(c.Intensity, intensity);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.ChromaticAberration);
}

/// <summary>Values for a ColorAdjustments effect; only what is set is written.</summary>
public sealed class ColorAdjustmentsVolume : PEVolume
{
    public float? postExposure;
    public float? contrast;
    /// <summary>
    /// A Color is replaced as a whole. To change one channel, the caller has to take the current
    /// color, alter it and store the full result here.
    /// </summary>
    public Color? colorFilter;
    public float? hueShift;
    public float? saturation;

    /// <summary>
    /// Later calls win: contrast 10 followed by a record with contrast 20 gives 20, and a third
    /// record with contrast null keeps 20. The order of merges matters just where two records set
    /// the same field.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not ColorAdjustmentsVolume v) return false;
        active = v.active ?? active;
        postExposure = v.postExposure ?? postExposure;
        contrast = v.contrast ?? contrast;
        colorFilter = v.colorFilter ?? colorFilter;
        hueShift = v.hueShift ?? hueShift;
        saturation = v.saturation ?? saturation;
        return true;
    }

    /// <summary>
    /// Values replace and are not added: with postExposure 1 here and 0.5 in the effect, the effect
    /// ends at 1, and a second call leaves it at 1.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.ColorAdjustments c) return false;
        WriteActive(c);
        Write(c.PostExposure, postExposure);
        Write(c.Contrast, contrast);
        Write(c.ColorFilter, colorFilter);
        Write(c.HueShift, hueShift);
        Write(c.Saturation, saturation);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.ColorAdjustments);
}

/// <summary>Values for a ColorCurves effect; only what is set is written.</summary>
public sealed class ColorCurvesVolume : PEVolume
{
    /// <summary>
    /// UpdateVolume takes over the reference and not a copy of the curve, so after a merge both
    /// records share one Curve object and an edit made through one is seen through the other.
    /// </summary>
    public Curve? masterCurve;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not ColorCurvesVolume v) return false;
        active = v.active ?? active;
        masterCurve = v.masterCurve ?? masterCurve;
        return true;
    }

    /// <summary>
    /// WriteRef skips a null curve, so a record that sets only active leaves the effect's present
    /// curve in place.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.ColorCurves c) return false;
        WriteActive(c);
        WriteRef(c.MasterCurve, masterCurve);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.ColorCurves);
}

/// <summary>Values for a ColorLookup effect; only what is set is written.</summary>
public sealed class ColorLookupVolume : PEVolume
{
    /// <summary>
    /// Texture and contribution are independent: a new texture with contribution null is combined
    /// with whatever contribution the effect already holds.
    /// </summary>
    public Texture? lookupTexture;
    public float? contribution;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not ColorLookupVolume v) return false;
        active = v.active ?? active;
        lookupTexture = v.lookupTexture ?? lookupTexture;
        contribution = v.contribution ?? contribution;
        return true;
    }

    /// <summary>
    /// PEVolumeManager.SetVolume can be called with a type argument that does not fit the record.
    /// The lookup then yields some other effect, the pattern fails, and false goes back to the
    /// caller with that effect unchanged.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.ColorLookup c) return false;
        WriteActive(c);
        WriteRef(c.LookupTexture, lookupTexture);
        Write(c.Contribution, contribution);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.ColorLookup);
}

/// <summary>Values for a DepthOfField effect; only what is set is written.</summary>
public sealed class DepthOfFieldVolume : PEVolume
{
    /// <summary>
    /// An enum member whose number is 0 still counts as set, because the test is for null and not
    /// for the default value. Any mode can therefore be asked for by naming it.
    /// </summary>
    public DepthOfFieldMode? mode;
    /// <summary>
    /// The gaussian fields are written whatever mode holds, so a record may prepare them for a mode
    /// that another record chooses later.
    /// </summary>
    public float? gaussianStart;
    public float? gaussianEnd;
    public float? gaussianMaxRadius;
    public bool? highQualitySampling;
    public float? focusDistance;
    public float? aperture;
    public float? focalLength;
    /// <summary>
    /// A whole number among floats. No limit or rounding is applied here, so the caller has to
    /// supply a count that the effect accepts.
    /// </summary>
    public int? bladeCount;
    public float? bladeCurvature;
    public float? bladeRotation;

    /// <summary>
    /// Eleven fields plus active have to be listed here and again in ApplyToProfile. One missing
    /// here would be lost in a merge; one missing there would stay in the record and not reach the
    /// effect.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not DepthOfFieldVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        gaussianStart = v.gaussianStart ?? gaussianStart;
        gaussianEnd = v.gaussianEnd ?? gaussianEnd;
        gaussianMaxRadius = v.gaussianMaxRadius ?? gaussianMaxRadius;
        highQualitySampling = v.highQualitySampling ?? highQualitySampling;
        focusDistance = v.focusDistance ?? focusDistance;
        aperture = v.aperture ?? aperture;
        focalLength = v.focalLength ?? focalLength;
        bladeCount = v.bladeCount ?? bladeCount;
        bladeCurvature = v.bladeCurvature ?? bladeCurvature;
        bladeRotation = v.bladeRotation ?? bladeRotation;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.DepthOfField c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.GaussianStart, gaussianStart);
        Write(c.GaussianEnd, gaussianEnd);
        Write(c.GaussianMaxRadius, gaussianMaxRadius);
        Write(c.HighQualitySampling, highQualitySampling);
        Write(c.FocusDistance, focusDistance);
        Write(c.Aperture, aperture);
        Write(c.FocalLength, focalLength);
        Write(c.BladeCount, bladeCount);
        Write(c.BladeCurvature, bladeCurvature);
        Write(c.BladeRotation, bladeRotation);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.DepthOfField);
}

/// <summary>Values for a FilmGrain effect; only what is set is written.</summary>
public sealed class FilmGrainVolume : PEVolume
{
    /// <summary>
    /// Lower-case type is a different identifier from the Type class that EffectKind returns below,
    /// so the two do not collide.
    /// </summary>
    public FilmGrainType? type;
    public float? intensity;
    public float? response;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not FilmGrainVolume v) return false;
        active = v.active ?? active;
        type = v.type ?? type;
        intensity = v.intensity ?? intensity;
        response = v.response ?? response;
        return true;
    }

    /// <summary>
    /// With type null and intensity 0.4, the effect keeps its grain type and Intensity becomes 0.4;
    /// response is judged separately by the same rule.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.FilmGrain c) return false;
        WriteActive(c);
        Write(c.Type, type);
        Write(c.Intensity, intensity);
        Write(c.Response, response);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.FilmGrain);
}

/// <summary>Values for a LensDistortion effect; only what is set is written.</summary>
public sealed class LensDistortionVolume : PEVolume
{
    public float? intensity;
    public float? xMultiplier;
    public float? yMultiplier;
    /// <summary>
    /// Both coordinates travel together. A record meant to move just X must also carry the wanted
    /// Y, since a Vector2 whose Y was left at its default writes 0 there.
    /// </summary>
    public Vector2? center;
    public float? scale;

    /// <summary>
    /// Reads v and changes this record alone, so one incoming record can be merged into several
    /// others in turn.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not LensDistortionVolume v) return false;
        active = v.active ?? active;
        intensity = v.intensity ?? intensity;
        xMultiplier = v.xMultiplier ?? xMultiplier;
        yMultiplier = v.yMultiplier ?? yMultiplier;
        center = v.center ?? center;
        scale = v.scale ?? scale;
        return true;
    }

    /// <summary>
    /// The two multipliers are stored apart, unlike center, so one axis can be set alone: with
    /// xMultiplier 0.5 and yMultiplier null, YMultiplier keeps its present value.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.LensDistortion c) return false;
        WriteActive(c);
        Write(c.Intensity, intensity);
        Write(c.XMultiplier, xMultiplier);
        Write(c.YMultiplier, yMultiplier);
        Write(c.Center, center);
        Write(c.Scale, scale);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.LensDistortion);
}

/// <summary>Values for a LiftGammaGain effect; only what is set is written.</summary>
public sealed class LiftGammaGainVolume : PEVolume
{
    /// <summary>
    /// Four components form one unit. A Vector4 built with just W filled in holds 0 in X, Y and Z,
    /// and those zeros are written too.
    /// </summary>
    public Vector4? lift;
    public Vector4? gamma;
    public Vector4? gain;

    /// <summary>
    /// The nullable wraps the whole vector, so ?? picks one vector or the other and does not mix
    /// components. A lift of (1, 1, 1, 0) merged with (1, 1, 1, 0.2) gives exactly the second.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not LiftGammaGainVolume v) return false;
        active = v.active ?? active;
        lift = v.lift ?? lift;
        gamma = v.gamma ?? gamma;
        gain = v.gain ?? gain;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.LiftGammaGain c) return false;
        WriteActive(c);
        Write(c.Lift, lift);
        Write(c.Gamma, gamma);
        Write(c.Gain, gain);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.LiftGammaGain);
}

/// <summary>Values for a MotionBlur effect; only what is set is written.</summary>
public sealed class MotionBlurVolume : PEVolume
{
    /// <summary>
    /// A record that changes the quality needs nothing else: with intensity and clamp null, the
    /// effect's own numbers remain.
    /// </summary>
    public MotionBlurQuality? quality;
    public float? intensity;
    public float? clamp;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not MotionBlurVolume v) return false;
        active = v.active ?? active;
        quality = v.quality ?? quality;
        intensity = v.intensity ?? intensity;
        clamp = v.clamp ?? clamp;
        return true;
    }

    /// <summary>
    /// When a preset is applied for the first time, PEVolumeManager clones the effect just before
    /// this call, which is what lets a later reset undo the values written here.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.MotionBlur c) return false;
        WriteActive(c);
        Write(c.Quality, quality);
        Write(c.Intensity, intensity);
        Write(c.Clamp, clamp);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.MotionBlur);
}

/// <summary>Values for a PaniniProjection effect; only what is set is written.</summary>
public sealed class PaniniProjectionVolume : PEVolume
{
    /// <summary>
    /// Not set is different from back to default: after a distance of 0.5 has been written,
    /// applying a record with distance null leaves 0.5 there.
    /// </summary>
    public float? distance;
    public float? cropToFit;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not PaniniProjectionVolume v) return false;
        active = v.active ?? active;
        distance = v.distance ?? distance;
        cropToFit = v.cropToFit ?? cropToFit;
        return true;
    }

    /// <summary>
    /// Values are written even while the effect is off. With active null and distance 0.3 the
    /// stored number changes, but On stays as it was.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.PaniniProjection c) return false;
        WriteActive(c);
        Write(c.Distance, distance);
        Write(c.CropToFit, cropToFit);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.PaniniProjection);
}

/// <summary>Values for a ShadowsMidtonesHighlights effect; only what is set is written.</summary>
public sealed class ShadowsMidtonesHighlightsVolume : PEVolume
{
    /// <summary>
    /// A vector here, while SplitToningVolume has a Color field of the same name. The records are
    /// not interchangeable, and a merge between them returns false.
    /// </summary>
    public Vector4? shadows;
    public Vector4? midtones;
    public Vector4? highlights;
    /// <summary>
    /// A record that sets one of a start and end pair is combined with the other number already in
    /// the effect: shadowsStart 0.4 over an effect with shadowsEnd 0.3 gives 0.4 and 0.3, with no
    /// swap or clamp here.
    /// </summary>
    public float? shadowsStart;
    public float? shadowsEnd;
    public float? highlightsStart;
    public float? highlightsEnd;

    /// <summary>
    /// Start and end can come from different records: shadowsStart 0.1 here and shadowsEnd 0.5 in v
    /// give one record that holds both.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not ShadowsMidtonesHighlightsVolume v) return false;
        active = v.active ?? active;
        shadows = v.shadows ?? shadows;
        midtones = v.midtones ?? midtones;
        highlights = v.highlights ?? highlights;
        shadowsStart = v.shadowsStart ?? shadowsStart;
        shadowsEnd = v.shadowsEnd ?? shadowsEnd;
        highlightsStart = v.highlightsStart ?? highlightsStart;
        highlightsEnd = v.highlightsEnd ?? highlightsEnd;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.ShadowsMidtonesHighlights c) return false;
        WriteActive(c);
        Write(c.Shadows, shadows);
        Write(c.Midtones, midtones);
        Write(c.Highlights, highlights);
        Write(c.ShadowsStart, shadowsStart);
        Write(c.ShadowsEnd, shadowsEnd);
        Write(c.HighlightsStart, highlightsStart);
        Write(c.HighlightsEnd, highlightsEnd);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.ShadowsMidtonesHighlights);
}

/// <summary>Values for a SplitToning effect; only what is set is written.</summary>
public sealed class SplitToningVolume : PEVolume
{
    public Color? shadows;
    public Color? highlights;
    /// <summary>
    /// Because 0 is written like other numbers, a record can take a balance of 30 back to 0.
    /// </summary>
    public float? balance;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not SplitToningVolume v) return false;
        active = v.active ?? active;
        shadows = v.shadows ?? shadows;
        highlights = v.highlights ?? highlights;
        balance = v.balance ?? balance;
        return true;
    }

    /// <summary>
    /// A preset list may hold two records of this class, which are then written in list order. If
    /// the first sets shadows and balance and the second just balance, the effect ends with shadows
    /// from the first and balance from the second.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.SplitToning c) return false;
        WriteActive(c);
        Write(c.Shadows, shadows);
        Write(c.Highlights, highlights);
        Write(c.Balance, balance);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.SplitToning);
}

/// <summary>Values for a Tonemapping effect; only what is set is written.</summary>
public sealed class TonemappingVolume : PEVolume
{
    /// <summary>
    /// A mode without active picks the mode and leaves the switch alone, so an effect that was off
    /// stays off with the new mode stored.
    /// </summary>
    public TonemappingMode? mode;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not TonemappingVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        return true;
    }

    /// <summary>
    /// A null component fails the pattern and gives false; no Tonemapping is created to receive the
    /// mode.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Tonemapping c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Tonemapping);
}

/// <summary>Values for a Vignette effect; only what is set is written.</summary>
public sealed class VignetteVolume : PEVolume
{
    /// <summary>
    /// A color whose channels are all 0 is still a value and gets written; a missing color has to
    /// be null.
    /// </summary>
    public Color? color;
    public Vector2? center;
    public float? intensity;
    public float? smoothness;
    /// <summary>
    /// Three states: true, false and not set. False has to be given to turn the option off, as null
    /// keeps the effect's present choice.
    /// </summary>
    public bool? rounded;

    /// <summary>
    /// Example: this record has intensity 0.3 and smoothness 0.2, and v has intensity 0.5 and
    /// rounded true. Afterwards this one holds 0.5, 0.2 and true, with color and center still null.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not VignetteVolume v) return false;
        active = v.active ?? active;
        color = v.color ?? color;
        center = v.center ?? center;
        intensity = v.intensity ?? intensity;
        smoothness = v.smoothness ?? smoothness;
        rounded = v.rounded ?? rounded;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Vignette c) return false;
        WriteActive(c);
        Write(c.Color, color);
        Write(c.Center, center);
        Write(c.Intensity, intensity);
        Write(c.Smoothness, smoothness);
        Write(c.Rounded, rounded);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Vignette);
}

/// <summary>Values for a WhiteBalance effect; only what is set is written.</summary>
public sealed class WhiteBalanceVolume : PEVolume
{
    public float? temperature;
    /// <summary>
    /// A single number here, although BloomVolume and RefractionVolume use the same name for a
    /// Color.
    /// </summary>
    public float? tint;

    /// <summary>
    /// Values are taken at the moment of the call. Changing v.temperature from 20 to 30 afterwards
    /// does not alter this record; that needs another merge.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not WhiteBalanceVolume v) return false;
        active = v.active ?? active;
        temperature = v.temperature ?? temperature;
        tint = v.tint ?? tint;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.WhiteBalance c) return false;
        WriteActive(c);
        Write(c.Temperature, temperature);
        Write(c.Tint, tint);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.WhiteBalance);
}

/// <summary>Values for a Blur effect; only what is set is written.</summary>
public sealed class BlurVolume : PEVolume
{
    public BlurMode? mode;
    public bool? highQuality;
    public bool? distanceFade;
    /// <summary>
    /// The two distances are written even if distanceFade is null or false, so the numbers can be
    /// set first and the fade turned on by a later record.
    /// </summary>
    public float? startFadeDistance;
    public float? endFadeDistance;
    public float? amount;
    /// <summary>
    /// iterations and downscaling are whole numbers, so code that animates them moves in steps of
    /// at least 1, while amount can change smoothly.
    /// </summary>
    public int? iterations;
    public int? downscaling;

    /// <summary>
    /// Switches merge like numbers. highQuality true here and false in v ends as false, because ??
    /// tests for null and not for truth.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not BlurVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        highQuality = v.highQuality ?? highQuality;
        distanceFade = v.distanceFade ?? distanceFade;
        startFadeDistance = v.startFadeDistance ?? startFadeDistance;
        endFadeDistance = v.endFadeDistance ?? endFadeDistance;
        amount = v.amount ?? amount;
        iterations = v.iterations ?? iterations;
        downscaling = v.downscaling ?? downscaling;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Blur c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.HighQuality, highQuality);
        Write(c.DistanceFade, distanceFade);
        Write(c.StartFadeDistance, startFadeDistance);
        Write(c.EndFadeDistance, endFadeDistance);
        Write(c.Amount, amount);
        Write(c.Iterations, iterations);
        Write(c.Downscaling, downscaling);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Blur);
}

/// <summary>Values for a DoubleVision effect; only what is set is written.</summary>
public sealed class DoubleVisionVolume : PEVolume
{
    public DoubleVisionMode? mode;
    public float? intensity;

    /// <summary>
    /// A record of the wrong class raises no exception, so a caller that wants to notice the
    /// mistake has to look at the returned bool.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not DoubleVisionVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        intensity = v.intensity ?? intensity;
        return true;
    }

    /// <summary>
    /// Applying a preset again calls this with the record's current contents. If intensity was set
    /// to null in between, the number written the first time remains in the effect until the preset
    /// is reset.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.DoubleVision c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.Intensity, intensity);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.DoubleVision);
}

/// <summary>Values for a TiltShift effect; only what is set is written.</summary>
public sealed class TiltShiftVolume : PEVolume
{
    public float? amount;
    public TiltShiftMode? mode;
    public TiltShiftQuality? quality;
    public float? areaSize;
    public float? areaFalloff;
    public float? offset;
    /// <summary>
    /// Passed on in whatever unit the effect's parameter takes; there is no conversion between
    /// degrees and radians here.
    /// </summary>
    public float? angle;

    /// <summary>
    /// Touches record fields and nothing else, so records can be combined before a volume or
    /// profile is at hand.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not TiltShiftVolume v) return false;
        active = v.active ?? active;
        amount = v.amount ?? amount;
        mode = v.mode ?? mode;
        quality = v.quality ?? quality;
        areaSize = v.areaSize ?? areaSize;
        areaFalloff = v.areaFalloff ?? areaFalloff;
        offset = v.offset ?? offset;
        angle = v.angle ?? angle;
        return true;
    }

    /// <summary>
    /// mode and quality have different enum types, so the compiler would catch a swap between them.
    /// amount, areaSize, areaFalloff, offset and angle are all floats and have no such guard.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.TiltShift c) return false;
        WriteActive(c);
        Write(c.Amount, amount);
        Write(c.Mode, mode);
        Write(c.Quality, quality);
        Write(c.AreaSize, areaSize);
        Write(c.AreaFalloff, areaFalloff);
        Write(c.Offset, offset);
        Write(c.Angle, angle);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.TiltShift);
}

/// <summary>Values for a RadialBlur effect; only what is set is written.</summary>
public sealed class RadialBlurVolume : PEVolume
{
    public float? amount;
    /// <summary>
    /// A new record starts with null here, not (0, 0), and so leaves Center alone until a vector is
    /// assigned.
    /// </summary>
    public Vector2? center;
    public float? angle;
    public int? iterations;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not RadialBlurVolume v) return false;
        active = v.active ?? active;
        amount = v.amount ?? amount;
        center = v.center ?? center;
        angle = v.angle ?? angle;
        iterations = v.iterations ?? iterations;
        return true;
    }

    /// <summary>
    /// One generic Write serves all four values, with T taken from the arguments: int for
    /// Iterations, Vector2 for Center, and float for the other two. A field whose type differs from
    /// its parameter's would not compile.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.RadialBlur c) return false;
        WriteActive(c);
        Write(c.Amount, amount);
        Write(c.Center, center);
        Write(c.Angle, angle);
        Write(c.Iterations, iterations);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.RadialBlur);
}

/// <summary>Values for a Caustics effect; only what is set is written.</summary>
public sealed class CausticsVolume : PEVolume
{
    public float? intensity;
    /// <summary>
    /// The one reference among these fields. A merge copies the others by value, but leaves both
    /// records pointing at the same texture.
    /// </summary>
    public Texture? causticsTexture;
    public float? brightness;
    public float? luminanceThreshold;
    /// <summary>
    /// CloudShadowsVolume has a field of the same name for its own effect; setting one does not set
    /// the other.
    /// </summary>
    public bool? projectFromSun;
    /// <summary>
    /// The heights and their falloffs are four independent values, so a record with minHeight 2 and
    /// the other three null changes that one number.
    /// </summary>
    public float? minHeight;
    public float? minHeightFalloff;
    public float? maxHeight;
    public float? maxHeightFalloff;
    public float? size;
    public float? speed;
    public bool? distanceFade;
    public float? startFadeDistance;
    public float? endFadeDistance;

    /// <summary>
    /// Fourteen fields and active are taken one at a time. If v sets just size and speed, the other
    /// twelve stay as they were, the texture included.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not CausticsVolume v) return false;
        active = v.active ?? active;
        intensity = v.intensity ?? intensity;
        causticsTexture = v.causticsTexture ?? causticsTexture;
        brightness = v.brightness ?? brightness;
        luminanceThreshold = v.luminanceThreshold ?? luminanceThreshold;
        projectFromSun = v.projectFromSun ?? projectFromSun;
        minHeight = v.minHeight ?? minHeight;
        minHeightFalloff = v.minHeightFalloff ?? minHeightFalloff;
        maxHeight = v.maxHeight ?? maxHeight;
        maxHeightFalloff = v.maxHeightFalloff ?? maxHeightFalloff;
        size = v.size ?? size;
        speed = v.speed ?? speed;
        distanceFade = v.distanceFade ?? distanceFade;
        startFadeDistance = v.startFadeDistance ?? startFadeDistance;
        endFadeDistance = v.endFadeDistance ?? endFadeDistance;
        return true;
    }

    /// <summary>
    /// No line reads what another has written, and each assigns a different parameter, so the order
    /// of the lines can follow the field list and carries no meaning of its own.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Caustics c) return false;
        WriteActive(c);
        Write(c.Intensity, intensity);
        WriteRef(c.CausticsTexture, causticsTexture);
        Write(c.Brightness, brightness);
        Write(c.LuminanceThreshold, luminanceThreshold);
        Write(c.ProjectFromSun, projectFromSun);
        Write(c.MinHeight, minHeight);
        Write(c.MinHeightFalloff, minHeightFalloff);
        Write(c.MaxHeight, maxHeight);
        Write(c.MaxHeightFalloff, maxHeightFalloff);
        Write(c.Size, size);
        Write(c.Speed, speed);
        Write(c.DistanceFade, distanceFade);
        Write(c.StartFadeDistance, startFadeDistance);
        Write(c.EndFadeDistance, endFadeDistance);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Caustics);
}

/// <summary>Values for a CloudShadows effect; only what is set is written.</summary>
public sealed class CloudShadowsVolume : PEVolume
{
    public float? density;
    public float? speed;
    public float? size;
    /// <summary>
    /// Passed on as given, without normalising: (3, 4) keeps its length of 5. LightStreaksVolume
    /// also has a direction, but as a single float.
    /// </summary>
    public Vector2? direction;
    public bool? projectFromSun;
    public float? startFadeDistance;
    public float? endFadeDistance;

    /// <summary>
    /// speed 2 here and size 5 in v give a record with both. The merge does not look at
    /// projectFromSun to decide whether the direction or the distances are wanted.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not CloudShadowsVolume v) return false;
        active = v.active ?? active;
        density = v.density ?? density;
        speed = v.speed ?? speed;
        size = v.size ?? size;
        direction = v.direction ?? direction;
        projectFromSun = v.projectFromSun ?? projectFromSun;
        startFadeDistance = v.startFadeDistance ?? startFadeDistance;
        endFadeDistance = v.endFadeDistance ?? endFadeDistance;
        return true;
    }

    /// <summary>
    /// A density of 0 is written as a number and does not turn the effect off; the on/off switch is
    /// reached through active alone.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.CloudShadows c) return false;
        WriteActive(c);
        Write(c.Density, density);
        Write(c.Speed, speed);
        Write(c.Size, size);
        Write(c.Direction, direction);
        Write(c.ProjectFromSun, projectFromSun);
        Write(c.StartFadeDistance, startFadeDistance);
        Write(c.EndFadeDistance, endFadeDistance);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.CloudShadows);
}

/// <summary>Values for a Fog effect; only what is set is written.</summary>
public sealed class FogVolume : PEVolume
{
    public float? globalDensity;
    /// <summary>
    /// Does not hold back the rest: with this true, a fogColor or fogStartDistance set in the same
    /// record is still written into the effect.
    /// </summary>
    public bool? useSceneSettings;
    public FogMode? fogMode;
    public float? fogStartDistance;
    public FogColorSource? colorSource;
    public Color? fogColor;
    public bool? distanceFog;
    public bool? useRadialDistance;
    public float? distanceDensity;
    /// <summary>
    /// Two numbers in one vector, replaced as a pair. To keep one of them, the caller has to repeat
    /// its present value.
    /// </summary>
    public Vector2? horizonMinMax;
    public float? influence;
    public bool? enableDirectionalLight;
    public bool? heightFog;

    /// <summary>
    /// Example with switches: distanceFog true and heightFog null here, with distanceFog null and
    /// heightFog false in v, give true and false. Each switch keeps the last value that was really
    /// given.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not FogVolume v) return false;
        active = v.active ?? active;
        globalDensity = v.globalDensity ?? globalDensity;
        useSceneSettings = v.useSceneSettings ?? useSceneSettings;
        fogMode = v.fogMode ?? fogMode;
        fogStartDistance = v.fogStartDistance ?? fogStartDistance;
        colorSource = v.colorSource ?? colorSource;
        fogColor = v.fogColor ?? fogColor;
        distanceFog = v.distanceFog ?? distanceFog;
        useRadialDistance = v.useRadialDistance ?? useRadialDistance;
        distanceDensity = v.distanceDensity ?? distanceDensity;
        horizonMinMax = v.horizonMinMax ?? horizonMinMax;
        influence = v.influence ?? influence;
        enableDirectionalLight = v.enableDirectionalLight ?? enableDirectionalLight;
        heightFog = v.heightFog ?? heightFog;
        return true;
    }

    /// <summary>
    /// The thirteen values are independent, so a record used to move globalDensity from 0 to 1 over
    /// time can leave the other twelve null and will not disturb them.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Fog c) return false;
        WriteActive(c);
        Write(c.GlobalDensity, globalDensity);
        Write(c.UseSceneSettings, useSceneSettings);
        Write(c.FogMode, fogMode);
        Write(c.FogStartDistance, fogStartDistance);
        Write(c.ColorSource, colorSource);
        Write(c.FogColor, fogColor);
        Write(c.DistanceFog, distanceFog);
        Write(c.UseRadialDistance, useRadialDistance);
        Write(c.DistanceDensity, distanceDensity);
        Write(c.HorizonMinMax, horizonMinMax);
        Write(c.Influence, influence);
        Write(c.EnableDirectionalLight, enableDirectionalLight);
        Write(c.HeightFog, heightFog);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Fog);
}

/// <summary>Values for a Sunshafts effect; only what is set is written.</summary>
public sealed class SunshaftsVolume : PEVolume
{
    public float? intensity;
    /// <summary>
    /// An enum here, while PixelizeVolume has a field of the same name that is an int.
    /// </summary>
    public SunshaftsResolution? resolution;
    public bool? highQuality;
    /// <summary>
    /// Setting color does not clear this switch: if the effect holds true and this is null, it is
    /// still true after the color has been written.
    /// </summary>
    public bool? useCasterColor;
    public Color? color;
    public bool? useCasterIntensity;
    public SunshaftsBlendMode? blendMode;
    public Color? skyColorThreshold;
    public float? falloff;
    public float? length;

    /// <summary>
    /// skyColorThreshold and color are both Color values, so keep each beside its own name. With
    /// color set in v and skyColorThreshold set here, the merged record carries both.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not SunshaftsVolume v) return false;
        active = v.active ?? active;
        intensity = v.intensity ?? intensity;
        resolution = v.resolution ?? resolution;
        highQuality = v.highQuality ?? highQuality;
        useCasterColor = v.useCasterColor ?? useCasterColor;
        color = v.color ?? color;
        useCasterIntensity = v.useCasterIntensity ?? useCasterIntensity;
        blendMode = v.blendMode ?? blendMode;
        skyColorThreshold = v.skyColorThreshold ?? skyColorThreshold;
        falloff = v.falloff ?? falloff;
        length = v.length ?? length;
        return true;
    }

    /// <summary>
    /// The pattern tests and casts in one step: c is the same object as component, so writing
    /// through c changes the effect that the caller holds.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Sunshafts c) return false;
        WriteActive(c);
        Write(c.Intensity, intensity);
        Write(c.Resolution, resolution);
        Write(c.HighQuality, highQuality);
        Write(c.UseCasterColor, useCasterColor);
        Write(c.Color, color);
        Write(c.UseCasterIntensity, useCasterIntensity);
        Write(c.BlendMode, blendMode);
        Write(c.SkyColorThreshold, skyColorThreshold);
        Write(c.Falloff, falloff);
        Write(c.Length, length);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Sunshafts);
}

/// <summary>Values for a Colorize effect; only what is set is written.</summary>
public sealed class ColorizeVolume : PEVolume
{
    public ColorizeMode? mode;
    public float? intensity;
    /// <summary>
    /// If the effect had no ramp before a preset set one, resetting that preset is the way back, as
    /// a null here is passed over.
    /// </summary>
    public Texture? colorRamp;

    /// <summary>
    /// The incoming record wins where both sides are set, so the direction matters: with intensity
    /// 1 in a and 2 in b, merging b into a gives 2, and merging a into b gives 1.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not ColorizeVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        intensity = v.intensity ?? intensity;
        colorRamp = v.colorRamp ?? colorRamp;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Colorize c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.Intensity, intensity);
        WriteRef(c.ColorRamp, colorRamp);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Colorize);
}

/// <summary>Values for a HueShift3D effect; only what is set is written.</summary>
public sealed class HueShift3DVolume : PEVolume
{
    /// <summary>
    /// The type is HueShiftColorSource, distinct from the FogColorSource of FogVolume's
    /// colorSource, so a value cannot be carried from one record to the other.
    /// </summary>
    public HueShiftColorSource? colorSource;
    public Texture? gradientTex;
    public float? intensity;
    public float? speed;
    public float? size;
    public float? geoInfluence;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not HueShift3DVolume v) return false;
        active = v.active ?? active;
        colorSource = v.colorSource ?? colorSource;
        gradientTex = v.gradientTex ?? gradientTex;
        intensity = v.intensity ?? intensity;
        speed = v.speed ?? speed;
        size = v.size ?? size;
        geoInfluence = v.geoInfluence ?? geoInfluence;
        return true;
    }

    /// <summary>
    /// Choosing a colorSource without a gradientTex keeps the texture the effect already has, so a
    /// record that depends on a particular gradient should set both.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.HueShift3D c) return false;
        WriteActive(c);
        Write(c.ColorSource, colorSource);
        WriteRef(c.GradientTex, gradientTex);
        Write(c.Intensity, intensity);
        Write(c.Speed, speed);
        Write(c.Size, size);
        Write(c.GeoInfluence, geoInfluence);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.HueShift3D);
}

/// <summary>Values for a LUT effect; only what is set is written.</summary>
public sealed class LUTVolume : PEVolume
{
    public LutMode? mode;
    public float? startFadeDistance;
    public float? endFadeDistance;
    public float? intensity;
    /// <summary>
    /// The two textures merge separately: if this record has lutNear and v has just lutFar, the
    /// result carries both although they came from different records.
    /// </summary>
    public Texture? lutNear;
    public Texture? lutFar;
    /// <summary>
    /// A float, although TransitionVolume's invert is a bool, so values between 0 and 1 can be
    /// given here.
    /// </summary>
    public float? invert;
    public float? vibrance;
    public Color? vibranceRGBBalance;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not LUTVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        startFadeDistance = v.startFadeDistance ?? startFadeDistance;
        endFadeDistance = v.endFadeDistance ?? endFadeDistance;
        intensity = v.intensity ?? intensity;
        lutNear = v.lutNear ?? lutNear;
        lutFar = v.lutFar ?? lutFar;
        invert = v.invert ?? invert;
        vibrance = v.vibrance ?? vibrance;
        vibranceRGBBalance = v.vibranceRGBBalance ?? vibranceRGBBalance;
        return true;
    }

    /// <summary>
    /// Accepts the engine's LUT class. A ColorLookup effect gives false, even though both kinds
    /// carry lookup textures; that one belongs to ColorLookupVolume.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.LUT c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.StartFadeDistance, startFadeDistance);
        Write(c.EndFadeDistance, endFadeDistance);
        Write(c.Intensity, intensity);
        WriteRef(c.LutNear, lutNear);
        WriteRef(c.LutFar, lutFar);
        Write(c.Invert, invert);
        Write(c.Vibrance, vibrance);
        Write(c.VibranceRGBBalance, vibranceRGBBalance);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.LUT);
}

/// <summary>Values for a Sharpen effect; only what is set is written.</summary>
public sealed class SharpenVolume : PEVolume
{
    public SharpenMode? mode;
    public float? amount;
    public float? radius;
    public float? contrast;

    /// <summary>
    /// The same name can occur in another record, as contrast does in ColorAdjustmentsVolume, but
    /// values do not cross over: the pattern rejects that class before a field is read.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not SharpenVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        amount = v.amount ?? amount;
        radius = v.radius ?? radius;
        contrast = v.contrast ?? contrast;
        return true;
    }

    /// <summary>
    /// Changes the one effect it is given. For the same look in another profile, the record has to
    /// be applied again to that profile's effect, for example through the SetVolume overload that
    /// takes a profile key.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Sharpen c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.Amount, amount);
        Write(c.Radius, radius);
        Write(c.Contrast, contrast);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Sharpen);
}

/// <summary>Values for a Kaleidoscope effect; only what is set is written.</summary>
public sealed class KaleidoscopeVolume : PEVolume
{
    /// <summary>
    /// The three split counts are passed on as given, so zero or a negative number would reach the
    /// parameter too; the caller chooses the range.
    /// </summary>
    public int? radialSplits;
    public int? horizontalSplits;
    public int? verticalSplits;
    public Vector2? center;
    public bool? maintainAspectRatio;

    /// <summary>
    /// v does not clear a field by leaving it null: radialSplits 6 here survives a merge with a
    /// record that sets just horizontalSplits 2. To drop the 6, assign null to the field directly.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not KaleidoscopeVolume v) return false;
        active = v.active ?? active;
        radialSplits = v.radialSplits ?? radialSplits;
        horizontalSplits = v.horizontalSplits ?? horizontalSplits;
        verticalSplits = v.verticalSplits ?? verticalSplits;
        center = v.center ?? center;
        maintainAspectRatio = v.maintainAspectRatio ?? maintainAspectRatio;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Kaleidoscope c) return false;
        WriteActive(c);
        Write(c.RadialSplits, radialSplits);
        Write(c.HorizontalSplits, horizontalSplits);
        Write(c.VerticalSplits, verticalSplits);
        Write(c.Center, center);
        Write(c.MaintainAspectRatio, maintainAspectRatio);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Kaleidoscope);
}

/// <summary>Values for a AmbientOcclusion2D effect; only what is set is written.</summary>
public sealed class AmbientOcclusion2DVolume : PEVolume
{
    /// <summary>
    /// Treated as an ordinary value, so what a record with true has turned on needs a record with
    /// false, or a reset of its preset, to turn it off.
    /// </summary>
    public bool? aoOnly;
    public float? intensity;
    public float? luminanceThreshold;
    public float? distance;
    public float? blurAmount;
    public int? iterations;
    public int? downscaling;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not AmbientOcclusion2DVolume v) return false;
        active = v.active ?? active;
        aoOnly = v.aoOnly ?? aoOnly;
        intensity = v.intensity ?? intensity;
        luminanceThreshold = v.luminanceThreshold ?? luminanceThreshold;
        distance = v.distance ?? distance;
        blurAmount = v.blurAmount ?? blurAmount;
        iterations = v.iterations ?? iterations;
        downscaling = v.downscaling ?? downscaling;
        return true;
    }

    /// <summary>
    /// The pattern tests the object's class, and would also accept an effect derived from
    /// AmbientOcclusion2D.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.AmbientOcclusion2D c) return false;
        WriteActive(c);
        Write(c.AoOnly, aoOnly);
        Write(c.Intensity, intensity);
        Write(c.LuminanceThreshold, luminanceThreshold);
        Write(c.Distance, distance);
        Write(c.BlurAmount, blurAmount);
        Write(c.Iterations, iterations);
        Write(c.Downscaling, downscaling);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.AmbientOcclusion2D);
}

/// <summary>Values for a LensFlares effect; only what is set is written.</summary>
public sealed class LensFlaresVolume : PEVolume
{
    /// <summary>
    /// LightStreaksVolume and EdgeDetectionVolume have a debug field too; each acts on its own
    /// effect, so turning one off leaves the others on.
    /// </summary>
    public bool? debug;
    public float? intensity;
    public float? luminanceThreshold;
    public int? iterations;
    public float? distance;
    public float? falloff;
    public float? haloSize;
    public float? haloWidth;
    /// <summary>
    /// maskTex and colorTex have the same type, so exchanging them in either method would still
    /// compile. Keep each on the parameter that bears its name.
    /// </summary>
    public Texture? maskTex;
    /// <summary>
    /// The spelling agrees with the effect's parameter ChromaticAbberation. Renaming this field
    /// must leave the parameter's name as the engine has it.
    /// </summary>
    public float? chromaticAbberation;
    public Texture? colorTex;
    public float? blur;
    public int? passes;

    /// <summary>
    /// Null textures in v do not blank the ones here: a record with just blur 0.2 set leaves
    /// maskTex and colorTex as they were.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not LensFlaresVolume v) return false;
        active = v.active ?? active;
        debug = v.debug ?? debug;
        intensity = v.intensity ?? intensity;
        luminanceThreshold = v.luminanceThreshold ?? luminanceThreshold;
        iterations = v.iterations ?? iterations;
        distance = v.distance ?? distance;
        falloff = v.falloff ?? falloff;
        haloSize = v.haloSize ?? haloSize;
        haloWidth = v.haloWidth ?? haloWidth;
        maskTex = v.maskTex ?? maskTex;
        chromaticAbberation = v.chromaticAbberation ?? chromaticAbberation;
        colorTex = v.colorTex ?? colorTex;
        blur = v.blur ?? blur;
        passes = v.passes ?? passes;
        return true;
    }

    /// <summary>
    /// iterations and passes are two separate ints: with iterations 3 and passes null, Iterations
    /// becomes 3 and Passes keeps its number.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.LensFlares c) return false;
        WriteActive(c);
        Write(c.Debug, debug);
        Write(c.Intensity, intensity);
        Write(c.LuminanceThreshold, luminanceThreshold);
        Write(c.Iterations, iterations);
        Write(c.Distance, distance);
        Write(c.Falloff, falloff);
        Write(c.HaloSize, haloSize);
        Write(c.HaloWidth, haloWidth);
        WriteRef(c.MaskTex, maskTex);
        Write(c.ChromaticAbberation, chromaticAbberation);
        WriteRef(c.ColorTex, colorTex);
        Write(c.Blur, blur);
        Write(c.Passes, passes);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.LensFlares);
}

/// <summary>Values for a LightStreaks effect; only what is set is written.</summary>
public sealed class LightStreaksVolume : PEVolume
{
    /// <summary>
    /// The enum belongs to this effect; MotionBlurVolume and TiltShiftVolume have quality fields of
    /// other enum types.
    /// </summary>
    public LightStreaksQuality? quality;
    public bool? debug;
    public float? intensity;
    public float? luminanceThreshold;
    public float? direction;
    public float? blur;
    public int? iterations;
    public int? downscaling;

    /// <summary>
    /// Merge from the general to the special: start with the common settings, then add the variant.
    /// A common blur 1 and iterations 3 with a variant of blur 2 give 2 and 3, whereas the reverse
    /// order would bring blur back to 1.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not LightStreaksVolume v) return false;
        active = v.active ?? active;
        quality = v.quality ?? quality;
        debug = v.debug ?? debug;
        intensity = v.intensity ?? intensity;
        luminanceThreshold = v.luminanceThreshold ?? luminanceThreshold;
        direction = v.direction ?? direction;
        blur = v.blur ?? blur;
        iterations = v.iterations ?? iterations;
        downscaling = v.downscaling ?? downscaling;
        return true;
    }

    /// <summary>
    /// The record is read and keeps its values, so one instance can serve several effects of this
    /// kind or be applied again later.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.LightStreaks c) return false;
        WriteActive(c);
        Write(c.Quality, quality);
        Write(c.Debug, debug);
        Write(c.Intensity, intensity);
        Write(c.LuminanceThreshold, luminanceThreshold);
        Write(c.Direction, direction);
        Write(c.Blur, blur);
        Write(c.Iterations, iterations);
        Write(c.Downscaling, downscaling);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.LightStreaks);
}

/// <summary>Values for a ColorSplit effect; only what is set is written.</summary>
public sealed class ColorSplitVolume : PEVolume
{
    public ColorSplitMode? mode;
    public float? offset;
    public float? edgeMasking;
    public float? luminanceThreshold;

    /// <summary>
    /// Returns true even when v holds nothing but nulls and this record is left as it was; the
    /// result tells about the class and not about the contents.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not ColorSplitVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        offset = v.offset ?? offset;
        edgeMasking = v.edgeMasking ?? edgeMasking;
        luminanceThreshold = v.luminanceThreshold ?? luminanceThreshold;
        return true;
    }

    /// <summary>
    /// Once an offset of 4 is written over 1, the effect no longer holds the 1. PEVolumeManager
    /// keeps a copy for presets, but SetVolume keeps none, so its callers must remember old values
    /// themselves.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.ColorSplit c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.Offset, offset);
        Write(c.EdgeMasking, edgeMasking);
        Write(c.LuminanceThreshold, luminanceThreshold);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.ColorSplit);
}

/// <summary>Values for a Dithering effect; only what is set is written.</summary>
public sealed class DitheringVolume : PEVolume
{
    /// <summary>
    /// Has no link to LUTVolume, which fills a different effect and has two textures of its own.
    /// </summary>
    public Texture? lut;
    public float? intensity;
    public float? luminanceThreshold;
    public float? tiling;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not DitheringVolume v) return false;
        active = v.active ?? active;
        lut = v.lut ?? lut;
        intensity = v.intensity ?? intensity;
        luminanceThreshold = v.luminanceThreshold ?? luminanceThreshold;
        tiling = v.tiling ?? tiling;
        return true;
    }

    /// <summary>
    /// With lut null and tiling 2, WriteRef returns without assigning and Write stores 2, so the
    /// effect goes on with its present texture at the new tiling.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Dithering c) return false;
        WriteActive(c);
        WriteRef(c.Lut, lut);
        Write(c.Intensity, intensity);
        Write(c.LuminanceThreshold, luminanceThreshold);
        Write(c.Tiling, tiling);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Dithering);
}

/// <summary>Values for a Pixelize effect; only what is set is written.</summary>
public sealed class PixelizeVolume : PEVolume
{
    public float? amount;
    /// <summary>
    /// This and resolutionPreset can both be set, and both are then written; which of them counts
    /// is left to the effect.
    /// </summary>
    public int? resolution;
    public PixelizeResolutionPreset? resolutionPreset;
    public bool? preserveAspectRatio;
    public bool? centerPixel;

    /// <summary>
    /// If v gives a resolutionPreset while this record has resolution 240, the merged record
    /// carries both. Set resolution to null by hand when just the preset is meant.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not PixelizeVolume v) return false;
        active = v.active ?? active;
        amount = v.amount ?? amount;
        resolution = v.resolution ?? resolution;
        resolutionPreset = v.resolutionPreset ?? resolutionPreset;
        preserveAspectRatio = v.preserveAspectRatio ?? preserveAspectRatio;
        centerPixel = v.centerPixel ?? centerPixel;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Pixelize c) return false;
        WriteActive(c);
        Write(c.Amount, amount);
        Write(c.Resolution, resolution);
        Write(c.ResolutionPreset, resolutionPreset);
        Write(c.PreserveAspectRatio, preserveAspectRatio);
        Write(c.CenterPixel, centerPixel);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Pixelize);
}

/// <summary>Values for a Posterize effect; only what is set is written.</summary>
public sealed class PosterizeVolume : PEVolume
{
    /// <summary>
    /// Has no influence on which fields are written: levels, hue, saturation and value all go
    /// through if they are set.
    /// </summary>
    public bool? hsvMode;
    public int? levels;
    public int? hue;
    /// <summary>
    /// An int here and a float in ColorAdjustmentsVolume, so a number taken from that record needs
    /// a cast.
    /// </summary>
    public int? saturation;
    /// <summary>
    /// Legal as a field name, since value has its special meaning just inside accessors such as
    /// set.
    /// </summary>
    public int? value;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not PosterizeVolume v) return false;
        active = v.active ?? active;
        hsvMode = v.hsvMode ?? hsvMode;
        levels = v.levels ?? levels;
        hue = v.hue ?? hue;
        saturation = v.saturation ?? saturation;
        value = v.value ?? value;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Posterize c) return false;
        WriteActive(c);
        Write(c.HsvMode, hsvMode);
        Write(c.Levels, levels);
        Write(c.Hue, hue);
        Write(c.Saturation, saturation);
        Write(c.Value, value);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Posterize);
}

/// <summary>Values for a Scanlines effect; only what is set is written.</summary>
public sealed class ScanlinesVolume : PEVolume
{
    public float? intensity;
    public float? amount;
    public float? speed;

    /// <summary>
    /// Lets settings be gathered in parts: speed from one record and amount from another end up
    /// together, and a single ApplyToProfile call then writes both.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not ScanlinesVolume v) return false;
        active = v.active ?? active;
        intensity = v.intensity ?? intensity;
        amount = v.amount ?? amount;
        speed = v.speed ?? speed;
        return true;
    }

    /// <summary>
    /// With intensity 0.5, amount null and speed 0, two parameters are assigned: Intensity becomes
    /// 0.5 and Speed becomes 0, while Amount is not touched.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Scanlines c) return false;
        WriteActive(c);
        Write(c.Intensity, intensity);
        Write(c.Amount, amount);
        Write(c.Speed, speed);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Scanlines);
}

/// <summary>Values for a BlackBars effect; only what is set is written.</summary>
public sealed class BlackBarsVolume : PEVolume
{
    public BlackBarsMode? mode;
    public float? size;
    /// <summary>
    /// Not compared with size here: size 0.8 and maxSize 0.5 are both written as they stand.
    /// </summary>
    public float? maxSize;

    /// <summary>
    /// GetPresetVolume hands out the stored records themselves, so merging into one of them alters
    /// the preset. The effect follows at the next ApplyPresetVolume and not at the merge.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not BlackBarsVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        size = v.size ?? size;
        maxSize = v.maxSize ?? maxSize;
        return true;
    }

    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.BlackBars c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.Size, size);
        Write(c.MaxSize, maxSize);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.BlackBars);
}

/// <summary>Values for a Danger effect; only what is set is written.</summary>
public sealed class DangerVolume : PEVolume
{
    public Texture? overlayTex;
    public Color? color;
    public float? intensity;
    public float? size;

    /// <summary>
    /// color and overlayTex are merged apart, so v can recolor this record without naming a
    /// texture, and the reference held here stays.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not DangerVolume v) return false;
        active = v.active ?? active;
        overlayTex = v.overlayTex ?? overlayTex;
        color = v.color ?? color;
        intensity = v.intensity ?? intensity;
        size = v.size ?? size;
        return true;
    }

    /// <summary>
    /// A fade can be made by changing intensity on one record and applying it repeatedly.
    /// overlayTex need not be set for the later calls, as a null does not disturb the texture given
    /// before.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Danger c) return false;
        WriteActive(c);
        WriteRef(c.OverlayTex, overlayTex);
        Write(c.Color, color);
        Write(c.Intensity, intensity);
        Write(c.Size, size);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Danger);
}

/// <summary>Values for a Gradient effect; only what is set is written.</summary>
public sealed class GradientVolume : PEVolume
{
    public float? intensity;
    public GradientInput? input;
    /// <summary>
    /// color1 and color2 are separate nullables, so one of the two can be changed without repeating
    /// the other.
    /// </summary>
    public Color? color1;
    public Color? color2;
    public float? rotation;
    public Texture? gradientTex;
    /// <summary>
    /// The enum is shared with OverlayVolume.blendMode, so a change to its members concerns both
    /// records.
    /// </summary>
    public OverlayBlendMode? mode;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not GradientVolume v) return false;
        active = v.active ?? active;
        intensity = v.intensity ?? intensity;
        input = v.input ?? input;
        color1 = v.color1 ?? color1;
        color2 = v.color2 ?? color2;
        rotation = v.rotation ?? rotation;
        gradientTex = v.gradientTex ?? gradientTex;
        mode = v.mode ?? mode;
        return true;
    }

    /// <summary>
    /// input does not select which fields are written: color1, color2 and gradientTex all go
    /// through if they are set.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Gradient c) return false;
        WriteActive(c);
        Write(c.Intensity, intensity);
        Write(c.Input, input);
        Write(c.Color1, color1);
        Write(c.Color2, color2);
        Write(c.Rotation, rotation);
        WriteRef(c.GradientTex, gradientTex);
        Write(c.Mode, mode);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Gradient);
}

/// <summary>Values for a TextureOverlay effect; only what is set is written.</summary>
public sealed class OverlayVolume : PEVolume
{
    public Texture? overlayTex;
    public float? intensity;
    public float? luminanceThreshold;
    public bool? autoAspect;
    public OverlayBlendMode? blendMode;
    public float? tiling;

    /// <summary>
    /// With intensity 1 and tiling 3 here and autoAspect true in v, the result holds all three.
    /// Whether tiling still matters with autoAspect on is not decided in this record.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not OverlayVolume v) return false;
        active = v.active ?? active;
        overlayTex = v.overlayTex ?? overlayTex;
        intensity = v.intensity ?? intensity;
        luminanceThreshold = v.luminanceThreshold ?? luminanceThreshold;
        autoAspect = v.autoAspect ?? autoAspect;
        blendMode = v.blendMode ?? blendMode;
        tiling = v.tiling ?? tiling;
        return true;
    }

    /// <summary>
    /// The effect class is TextureOverlay although the record is called OverlayVolume, so use the
    /// engine's name when tracing where these values go.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.TextureOverlay c) return false;
        WriteActive(c);
        WriteRef(c.OverlayTex, overlayTex);
        Write(c.Intensity, intensity);
        Write(c.LuminanceThreshold, luminanceThreshold);
        Write(c.AutoAspect, autoAspect);
        Write(c.BlendMode, blendMode);
        Write(c.Tiling, tiling);
        return true;
    }

    /// <summary>
    /// Has to stay TextureOverlay like the test above: the profile is searched for this type, and
    /// the record's own class name plays no part.
    /// </summary>
    public override Type EffectKind => typeof(Engine.Rendering.TextureOverlay);
}

/// <summary>Values for a Refraction effect; only what is set is written.</summary>
public sealed class RefractionVolume : PEVolume
{
    public Texture? normalMap;
    public float? amount;
    public Color? tint;

    /// <summary>
    /// Example: normalMap and amount 0.2 here, amount 0.6 and a tint in v. The result keeps this
    /// record's normal map and takes 0.6 and the tint from v.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not RefractionVolume v) return false;
        active = v.active ?? active;
        normalMap = v.normalMap ?? normalMap;
        amount = v.amount ?? amount;
        tint = v.tint ?? tint;
        return true;
    }

    /// <summary>
    /// In a preset the steps are Find by EffectKind, Clone on a first application, then this
    /// method. If the profile has no Refraction, the manager skips the record before cloning, so a
    /// later reset has nothing to restore for it.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Refraction c) return false;
        WriteActive(c);
        WriteRef(c.NormalMap, normalMap);
        Write(c.Amount, amount);
        Write(c.Tint, tint);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Refraction);
}

/// <summary>Values for a Ripples effect; only what is set is written.</summary>
public sealed class RipplesVolume : PEVolume
{
    public RipplesMode? mode;
    public float? strength;
    public float? distance;
    public float? speed;
    public float? width;
    public float? height;

    /// <summary>
    /// width 2 and height null here, with width null and height 3 in v, give 2 and 3; the halves of
    /// one setting may sit in different records.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not RipplesVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        strength = v.strength ?? strength;
        distance = v.distance ?? distance;
        speed = v.speed ?? speed;
        width = v.width ?? width;
        height = v.height ?? height;
        return true;
    }

    /// <summary>
    /// strength, distance, speed, width and height are five floats in a row, so a crossed pair
    /// would compile and show up just in the picture.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Ripples c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.Strength, strength);
        Write(c.Distance, distance);
        Write(c.Speed, speed);
        Write(c.Width, width);
        Write(c.Height, height);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Ripples);
}

/// <summary>Values for a SpeedLines effect; only what is set is written.</summary>
public sealed class SpeedLinesVolume : PEVolume
{
    /// <summary>
    /// Left null, the effect goes on with its own noise texture, and the record holds no reference
    /// that would keep a texture in memory.
    /// </summary>
    public Texture? noiseTex;
    public float? intensity;
    public float? size;
    public float? falloff;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not SpeedLinesVolume v) return false;
        active = v.active ?? active;
        noiseTex = v.noiseTex ?? noiseTex;
        intensity = v.intensity ?? intensity;
        size = v.size ?? size;
        falloff = v.falloff ?? falloff;
        return true;
    }

    /// <summary>
    /// If active is false and intensity is 1, the effect is switched off and still stores 1, ready
    /// for a later record that sets nothing but active to true.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.SpeedLines c) return false;
        WriteActive(c);
        WriteRef(c.NoiseTex, noiseTex);
        Write(c.Intensity, intensity);
        Write(c.Size, size);
        Write(c.Falloff, falloff);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.SpeedLines);
}

/// <summary>Values for a Transition effect; only what is set is written.</summary>
public sealed class TransitionVolume : PEVolume
{
    public Texture? gradientTex;
    /// <summary>
    /// To run a transition, raise this on one record and apply it after each change; with the other
    /// fields null, each call then assigns Progress and nothing else.
    /// </summary>
    public float? progress;
    public bool? invert;
    public Color? color;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not TransitionVolume v) return false;
        active = v.active ?? active;
        gradientTex = v.gradientTex ?? gradientTex;
        progress = v.progress ?? progress;
        invert = v.invert ?? invert;
        color = v.color ?? color;
        return true;
    }

    /// <summary>
    /// Takes effect at once and in one step. There is no blending from the old progress to the new
    /// one here, so gradual change has to come from repeated calls.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Transition c) return false;
        WriteActive(c);
        WriteRef(c.GradientTex, gradientTex);
        Write(c.Progress, progress);
        Write(c.Invert, invert);
        Write(c.Color, color);
        return true;
    }

    /// <summary>
    /// Also used without ApplyToProfile: resetting a preset that has not been applied finds the
    /// effect by this type and turns it off.
    /// </summary>
    public override Type EffectKind => typeof(Engine.Rendering.Transition);
}

/// <summary>Values for a TubeDistortion effect; only what is set is written.</summary>
public sealed class TubeDistortionVolume : PEVolume
{
    public TubeDistortionMode? mode;
    public float? amount;

    /// <summary>
    /// The record class is sealed, so the pattern matches exactly this class, and no subclass with
    /// extra fields can slip through half merged.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not TubeDistortionVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        amount = v.amount ?? amount;
        return true;
    }

    /// <summary>
    /// With mode null and amount 0.2, the new amount applies in whatever mode the effect already
    /// has. Set both when the number makes sense for one mode alone.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.TubeDistortion c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.Amount, amount);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.TubeDistortion);
}

/// <summary>Values for a EdgeDetection effect; only what is set is written.</summary>
public sealed class EdgeDetectionVolume : PEVolume
{
    public bool? debug;
    public EdgeDetectionMode? mode;
    /// <summary>
    /// Separate from distanceFade: setting this one does not turn the fade on.
    /// </summary>
    public bool? invertFadeDistance;
    public bool? distanceFade;
    public float? startFadeDistance;
    public float? endFadeDistance;
    public float? sensitivityDepth;
    public float? sensitivityNormals;
    public float? lumThreshold;
    public Color? edgeColor;
    public float? edgeExp;
    /// <summary>
    /// An int between floats, so a size of 1.5 cannot be expressed, while edgeExp and edgeOpacity
    /// take fractions.
    /// </summary>
    public int? edgeSize;
    public float? edgeOpacity;
    public bool? sobelThin;

    /// <summary>
    /// Fourteen fields besides active. With sensitivityDepth 0.5 here and sensitivityNormals 0.8 in
    /// v, the merged record has both, and the other twelve follow the same rule one by one.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not EdgeDetectionVolume v) return false;
        active = v.active ?? active;
        debug = v.debug ?? debug;
        mode = v.mode ?? mode;
        invertFadeDistance = v.invertFadeDistance ?? invertFadeDistance;
        distanceFade = v.distanceFade ?? distanceFade;
        startFadeDistance = v.startFadeDistance ?? startFadeDistance;
        endFadeDistance = v.endFadeDistance ?? endFadeDistance;
        sensitivityDepth = v.sensitivityDepth ?? sensitivityDepth;
        sensitivityNormals = v.sensitivityNormals ?? sensitivityNormals;
        lumThreshold = v.lumThreshold ?? lumThreshold;
        edgeColor = v.edgeColor ?? edgeColor;
        edgeExp = v.edgeExp ?? edgeExp;
        edgeSize = v.edgeSize ?? edgeSize;
        edgeOpacity = v.edgeOpacity ?? edgeOpacity;
        sobelThin = v.sobelThin ?? sobelThin;
        return true;
    }

    /// <summary>
    /// mode does not filter the values: the sensitivities, lumThreshold and sobelThin are written
    /// if set, whichever mode is chosen, and stay stored in the effect when the mode changes later.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.EdgeDetection c) return false;
        WriteActive(c);
        Write(c.Debug, debug);
        Write(c.Mode, mode);
        Write(c.InvertFadeDistance, invertFadeDistance);
        Write(c.DistanceFade, distanceFade);
        Write(c.StartFadeDistance, startFadeDistance);
        Write(c.EndFadeDistance, endFadeDistance);
        Write(c.SensitivityDepth, sensitivityDepth);
        Write(c.SensitivityNormals, sensitivityNormals);
        Write(c.LumThreshold, lumThreshold);
        Write(c.EdgeColor, edgeColor);
        Write(c.EdgeExp, edgeExp);
        Write(c.EdgeSize, edgeSize);
        Write(c.EdgeOpacity, edgeOpacity);
        Write(c.SobelThin, sobelThin);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.EdgeDetection);
}

/// <summary>Values for a Kuwahara effect; only what is set is written.</summary>
public sealed class KuwaharaVolume : PEVolume
{
    public KuwaharaMode? mode;
    /// <summary>
    /// An int, whereas SharpenVolume's radius is a float.
    /// </summary>
    public int? radius;
    public float? startFadeDistance;
    public float? endFadeDistance;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not KuwaharaVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        radius = v.radius ?? radius;
        startFadeDistance = v.startFadeDistance ?? startFadeDistance;
        endFadeDistance = v.endFadeDistance ?? endFadeDistance;
        return true;
    }

    /// <summary>
    /// With radius 4, startFadeDistance 10 and endFadeDistance null, an effect that held 2, 5 and
    /// 50 ends with 4, 10 and 50.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Kuwahara c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.Radius, radius);
        Write(c.StartFadeDistance, startFadeDistance);
        Write(c.EndFadeDistance, endFadeDistance);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Kuwahara);
}

/// <summary>Values for a Mosaic effect; only what is set is written.</summary>
public sealed class MosaicVolume : PEVolume
{
    public MosaicMode? mode;
    public float? size;

    /// <summary>
    /// The returned bool and the changed fields go together: false means that neither active nor
    /// mode nor size was touched, so no partial merge has to be undone.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not MosaicVolume v) return false;
        active = v.active ?? active;
        mode = v.mode ?? mode;
        size = v.size ?? size;
        return true;
    }

    /// <summary>
    /// The effect belongs to one profile. After PEVolumeManager.ChangeProfile shows another, the
    /// size written here stays behind in the earlier profile, and the new one needs an application
    /// of its own.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Mosaic c) return false;
        WriteActive(c);
        Write(c.Mode, mode);
        Write(c.Size, size);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Mosaic);
}

/// <summary>Values for a Sketch effect; only what is set is written.</summary>
public sealed class SketchVolume : PEVolume
{
    public Texture? strokeTex;
    public SketchProjectionMode? projectionMode;
    /// <summary>
    /// The type is SketchBlendMode, different from the SunshaftsBlendMode and OverlayBlendMode that
    /// other records use for a field of this name.
    /// </summary>
    public SketchBlendMode? blendMode;
    public float? intensity;
    /// <summary>
    /// A Vector2, not a float as in CausticsVolume. Its two numbers are replaced together, so (0,
    /// 1) over (0.2, 0.8) changes both.
    /// </summary>
    public Vector2? brightness;
    public float? tiling;

    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not SketchVolume v) return false;
        active = v.active ?? active;
        strokeTex = v.strokeTex ?? strokeTex;
        projectionMode = v.projectionMode ?? projectionMode;
        blendMode = v.blendMode ?? blendMode;
        intensity = v.intensity ?? intensity;
        brightness = v.brightness ?? brightness;
        tiling = v.tiling ?? tiling;
        return true;
    }

    /// <summary>
    /// A record with strokeTex and tiling set and intensity null swaps the strokes but keeps the
    /// strength the effect had, which may be 0. Set intensity as well when the result has to be
    /// visible.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Sketch c) return false;
        WriteActive(c);
        WriteRef(c.StrokeTex, strokeTex);
        Write(c.ProjectionMode, projectionMode);
        Write(c.BlendMode, blendMode);
        Write(c.Intensity, intensity);
        Write(c.Brightness, brightness);
        Write(c.Tiling, tiling);
        return true;
    }

    public override Type EffectKind => typeof(Engine.Rendering.Sketch);
}

/// <summary>Values for a Vhs effect; only what is set is written.</summary>
public sealed class VhsVolume : PEVolume
{
    /// <summary>
    /// Twelve of the thirteen fields are floats, so the compiler cannot tell them apart; matching
    /// names alone keep weight on Weight and tape on Tape. Add a new field to the declaration and
    /// to both methods in the same place in the list.
    /// </summary>
    public float? weight;
    public float? tape;
    public float? shades;
    public float? rocking;
    public float? squeeze;
    public float? density;
    public float? intensity;
    public float? scale;
    public float? flickering;
    public Color? color;
    public float? bleed;
    public float? flow;
    public float? pulsation;

    /// <summary>
    /// Example: weight 1, tape 0.4 and bleed 1 here, with tape 0.7 and flow 2 in v, give weight 1,
    /// tape 0.7, bleed 1 and flow 2; the nine fields set in neither stay null.
    /// </summary>
    public override bool UpdateVolume(PEVolume? volume)
    {
        if (volume is not VhsVolume v) return false;
        active = v.active ?? active;
        weight = v.weight ?? weight;
        tape = v.tape ?? tape;
        shades = v.shades ?? shades;
        rocking = v.rocking ?? rocking;
        squeeze = v.squeeze ?? squeeze;
        density = v.density ?? density;
        intensity = v.intensity ?? intensity;
        scale = v.scale ?? scale;
        flickering = v.flickering ?? flickering;
        color = v.color ?? color;
        bleed = v.bleed ?? bleed;
        flow = v.flow ?? flow;
        pulsation = v.pulsation ?? pulsation;
        return true;
    }

    /// <summary>
    /// weight is a value like the rest and not a condition for them: with weight 0, the other
    /// eleven numbers and color are still written if they are set.
    /// </summary>
    public override bool ApplyToProfile(ref PostEffect? component)
    {
        if (component is not Engine.Rendering.Vhs c) return false;
        WriteActive(c);
        Write(c.Weight, weight);
        Write(c.Tape, tape);
        Write(c.Shades, shades);
        Write(c.Rocking, rocking);
        Write(c.Squeeze, squeeze);
        Write(c.Density, density);
        Write(c.Intensity, intensity);
        Write(c.Scale, scale);
        Write(c.Flickering, flickering);
        Write(c.Color, color);
        Write(c.Bleed, bleed);
        Write(c.Flow, flow);
        Write(c.Pulsation, pulsation);
        return true;
    }

    /// <summary>
    /// PEVolumeManager works through PEVolume alone, so a further effect needs a new record class
    /// with its own EffectKind and no change in the manager.
    /// </summary>
    public override Type EffectKind => typeof(Engine.Rendering.Vhs);
}
