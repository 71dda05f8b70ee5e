/*
 * Gives a UI image the look of an old monitor through a material this component creates for
 * itself. The public fields are the single source of the look: presets and timed effects only
 * change them, and OnFrame copies them to the material. The timed effects run as async loops
 * beside OnFrame, remember starting values to put back, and stop when the component is destroyed.
 * Effects that touch the same field at the same time overwrite each other, since nothing queues
 * them.
 */
using Engine;
using Engine.Async;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// An old-monitor look over a UI image: scanlines, static, glitch, curvature, flicker. Every parameter is
/// written each frame, so the bursts below only change fields and the next frame shows them.
/// </summary>
[Requires(typeof(Image))]
public class SimpleCRTController : Component
{
    public const string ShaderName = "Custom/SimpleCRT_Masked";
    const string Header = nameof(SimpleCRTController);
    /// <summary>
    /// Seconds for each ramp of StaticNoiseAsync, one up and one down.
    /// </summary>
    const float FadeTime = 0.1f;

    [EditorSet("scanlineIntensity")] public float ScanlineIntensity = 0.3f;
    [EditorSet("scanlineCount")] public int ScanlineCount = 200;
    [EditorSet("scanlineSpeed")] public float ScanlineSpeed = 1f;
    [EditorSet("staticNoiseIntensity")] public float StaticNoiseIntensity = 0.1f;
    [EditorSet("glitchIntensity")] public float GlitchIntensity = 0.1f;
    [EditorSet("glitchSpeed")] public float GlitchSpeed = 2f;
    [EditorSet("distortionAmount")] public float DistortionAmount = 0.02f;
    [EditorSet("chromaticAberration")] public float ChromaticAberration = 0.003f;
    [EditorSet("vignetteIntensity")] public float VignetteIntensity = 0.3f;
    [EditorSet("flickerSpeed")] public float FlickerSpeed = 10f;
    [EditorSet("flickerIntensity")] public float FlickerIntensity = 0.05f;
    [EditorSet("brightness")] public float Brightness = 1f;
    [EditorSet("contrast")] public float Contrast = 1f;
    /// <summary>
    /// When true, OnCreated applies the mobile preset over the editor's values; no platform is
    /// tested there. To keep hand-set values, clear this or have _hasInitialized stored as true.
    /// </summary>
    [EditorSet("autoDetectPlatform")] bool _autoDetectPlatform = true;
    [EditorSet("hasInitialized")] bool _hasInitialized;

    Material? _material;

    public Material? Material => _material;

    protected override void OnCreated()
    {
        var image = GetComponent<Image>();
        // A missing image and a missing shader both end in a null material, so they share the
        // error below. Past that check the image is known to exist.
        _material = image is null ? null : Shaders.CreateMaterial(ShaderName);
        if (_material is null)
        {
            CustomLogger.Error("UI", Header, "SimpleCRT_Masked shader not found!");
            return;
        }
        image!.Material = _material;
        if (_autoDetectPlatform && !_hasInitialized)
        {
            ApplyMobilePreset();
            _hasInitialized = true;
        }
    }

    protected override void OnFrame()
    {
        var m = _material;
        // Without a material the fields can still be changed, but nothing is drawn from them.
        if (m is null) return;
        m.SetFloat("_ScanlineIntensity", ScanlineIntensity);
        m.SetFloat("_ScanlineCount", ScanlineCount);
        m.SetFloat("_ScanlineSpeed", ScanlineSpeed);
        m.SetFloat("_NoiseIntensity", StaticNoiseIntensity);
        m.SetFloat("_GlitchIntensity", GlitchIntensity);
        m.SetFloat("_GlitchSpeed", GlitchSpeed);
        m.SetFloat("_DistortionAmount", DistortionAmount);
        m.SetFloat("_ChromaticAberration", ChromaticAberration);
        m.SetFloat("_VignetteIntensity", VignetteIntensity);
        m.SetFloat("_FlickerSpeed", FlickerSpeed);
        m.SetFloat("_FlickerIntensity", FlickerIntensity);
        m.SetFloat("_Brightness", Brightness);
        m.SetFloat("_Contrast", Contrast);
    }

    protected override void OnDestroyed()
    {
        if (_material is null) return;
        // Takes the material off only if the image still uses this one, so a material set by
        // someone else in the meantime stays.
        if (GetComponent<Image>() is { } image && ReferenceEquals(image.Material, _material)) image.Material = null;
        _material = null;
    }

    /// <summary>
    /// Passing null for the glitch speed keeps the current GlitchSpeed; with a glitch intensity of
    /// 0 the preset has no use for a new one.
    /// </summary>
    public void ApplyMobilePreset() => Preset(0.2f, 100, 0.5f, 0.05f, 0f, null, 0.01f, 0f, 0.2f, 0.02f);
    public void ApplyPCPreset() => Preset(0.4f, 300, 1f, 0.15f, 0.1f, 2f, 0.02f, 0.005f, 0.4f, 0.08f);
    public void ApplyRetroPreset() => Preset(0.5f, 250, 0.3f, 0.2f, 0.05f, null, 0.03f, 0.01f, 0.5f, 0.1f);
    public void SetMobilePreset() => ApplyMobilePreset();
    public void SetPCPreset() => ApplyPCPreset();
    public void SetRetroPreset() => ApplyRetroPreset();

    /// <summary>
    /// FlickerSpeed, Brightness and Contrast are not part of a preset and keep their values across
    /// a switch.
    /// </summary>
    void Preset(float scanline, int count, float speed, float noise, float glitch, float? glitchSpeed, float distortion,
        float aberration, float vignette, float flicker)
    {
        ScanlineIntensity = scanline; ScanlineCount = count; ScanlineSpeed = speed; StaticNoiseIntensity = noise;
        GlitchIntensity = glitch; if (glitchSpeed is { } gs) GlitchSpeed = gs; DistortionAmount = distortion;
        ChromaticAberration = aberration; VignetteIntensity = vignette; FlickerIntensity = flicker;
    }

    /// <summary>
    /// The three void methods start an effect and return at once; await the async versions to know
    /// when it has ended.
    /// </summary>
    public void TriggerGlitch(float duration, float intensity) => GlitchBurstAsync(duration, intensity).Forget();
    public void TriggerStaticNoise(float duration, float intensity) => StaticNoiseAsync(duration, intensity).Forget();
    public void PowerOffEffect() => PowerOffAsync().Forget();

    /// <summary>Random glitch values for a while; each burst restores what it found at its own start.</summary>
    public async Task GlitchBurstAsync(float duration, float intensity)
    {
        var ct = this.DestroyedToken();
        var original = GlitchIntensity;
        float elapsed = 0f;
        var random = PlatformServices.Random;
        while (elapsed < duration)
        {
            elapsed += Time.Delta;
            // New values are drawn only on frames where the roll exceeds 0.6. On the others the
            // last ones stay, which makes the glitch jump unevenly instead of changing on every
            // frame.
            if (random.Value > 0.6f)
            {
                GlitchIntensity = random.Range(0f, intensity);
                GlitchSpeed = random.Range(1f, 5f);
            }
            // A false result means the component is gone, so there is nothing left to restore.
            if (!await Frames.TryNext(ct)) return;
        }
        GlitchIntensity = original;
        GlitchSpeed = 2f;
    }

    /// <summary>
    /// Ramps the noise up, holds it and ramps it back. A duration of 0.5 gives 0.1 up, 0.3 held and
    /// 0.1 down; one of 0.2 or less has no hold and still takes both ramps, about 0.2 seconds.
    /// </summary>
    public async Task StaticNoiseAsync(float duration, float intensity)
    {
        var ct = this.DestroyedToken();
        var start = StaticNoiseIntensity;
        if (!await RampAsync(start, intensity, ct)) return;
        var hold = duration - 2 * FadeTime;
        if (hold > 0f && !await Frames.TryDelaySeconds(hold, ct)) return;
        if (!await RampAsync(intensity, start, ct)) return;
        // Sets the exact starting value, free of any rounding left by the ramp.
        StaticNoiseIntensity = start;
    }

    /// <summary>
    /// Returns false if the component was destroyed on the way, which tells the caller to stop.
    /// </summary>
    async Task<bool> RampAsync(float from, float to, CancellationToken ct)
    {
        float elapsed = 0f;
        while (elapsed < FadeTime)
        {
            elapsed += Time.Delta;
            // Going from 0.1 to 0.5, the value is 0.3 after 0.05 seconds. The clamp matters on the
            // last step, where a long frame can carry elapsed past FadeTime.
            StaticNoiseIntensity = from + (to - from) * Math.Clamp(elapsed / FadeTime, 0f, 1f);
            if (!await Frames.TryNext(ct)) return false;
        }
        return true;
    }

    /// <summary>
    /// Fades to black over 0.3 seconds, stays dark for 0.5 and then brings the picture back. A
    /// caller that wants the screen to stay off must hide it during the dark half second.
    /// </summary>
    public async Task PowerOffAsync()
    {
        var ct = this.DestroyedToken();
        float brightness = Brightness, vignette = VignetteIntensity, distortion = DistortionAmount;
        float elapsed = 0f;
        while (elapsed < 0.3f)
        {
            elapsed += Time.Delta;
            var t = elapsed / 0.3f;
            // Squaring makes the fade start slowly and then speed up: halfway, at 0.15 seconds, t
            // is 0.5 and 75 percent of the brightness is left, while the vignette is already half
            // of the way to 1.
            Brightness = brightness * (1f - MathF.Min(t * t, 1f));
            var c = Math.Clamp(t, 0f, 1f);
            VignetteIntensity = vignette + (1f - vignette) * c;
            FlickerIntensity = 0.05f + 0.25f * c;
            DistortionAmount = distortion + (0.1f - distortion) * c;
            if (!await Frames.TryNext(ct)) return;
        }
        if (!await Frames.TryDelaySeconds(0.5f, ct)) return;
        // Restored only after the dark pause, since OnFrame would show these values on its next
        // run.
        Brightness = brightness;
        VignetteIntensity = vignette;
        DistortionAmount = distortion;
        FlickerIntensity = 0.05f;
    }
}
