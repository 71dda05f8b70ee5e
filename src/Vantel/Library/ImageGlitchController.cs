/*
 * Runs a two-state timer, idle and glitching, that switches a glitch shader on a UI image.
 * OnCreated adopts or creates the material and writes the full set of parameters, OnFirstFrame
 * schedules the first glitch, and OnFrame moves between the states through StartGlitch and
 * StopGlitch. Those two own the state flag, the times and the shader's switch, and so keep them in
 * step. While _glitchMaterial is null, the frame step and the public trigger and setter methods do
 * nothing.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Periodic glitches on a UI image: idle for the interval, glitching for the duration. Parameters reach the
/// material only on creation and through the setters, so a frame without a state change writes nothing.
/// </summary>
[Requires(typeof(Image))]
public class ImageGlitchController : Component
{
    public const string ShaderName = "UI/ImageGlitchEffect";
    const string Header = nameof(ImageGlitchController);

    [EditorSet("targetImage")] Image? _targetImage = null;
    [EditorSet("isEnableGlitching")] bool _isEnableGlitching = true;
    [EditorSet("glitchInterval")] float _glitchInterval = 2f;
    [EditorSet("glitchDuration")] float _glitchDuration = 0.5f;
    [EditorSet("strength")] float _strength = 20f;
    [EditorSet("horizontalAmount")] float _horizontalAmount = 0.7f;
    [EditorSet("verticalAmount")] float _verticalAmount = 0.3f;
    [EditorSet("randomness")] float _randomness = 0.5f;
    [EditorSet("glitchSpeed")] float _glitchSpeed = 1f;
    [EditorSet("noiseIntensity")] float _noiseIntensity = 0.5f;
    [EditorSet("noiseScale")] float _noiseScale = 10f;
    [EditorSet("blockGlitchAmount")] float _blockGlitchAmount = 0.3f;
    [EditorSet("waveDistortionAmount")] float _waveDistortionAmount = 0.3f;

    Material? _glitchMaterial;
    /// <summary>
    /// Compared with Now, so in seconds since start; it has a meaningful value only after
    /// OnFirstFrame or a StopGlitch.
    /// </summary>
    float _nextGlitchTime;
    bool _isGlitching;
    float _glitchEndTime;

    /// <summary>
    /// Gates the timer in OnFrame and nothing else. SetGlitchEnabled is the call that starts or
    /// ends a glitch at once, and it leaves this flag alone.
    /// </summary>
    public bool IsEnableGlitching { get => _isEnableGlitching; set => _isEnableGlitching = value; }
    public Material? Material => _glitchMaterial;
    public bool IsGlitching => _isGlitching;
    public float Strength => _strength;
    public float GlitchSpeed => _glitchSpeed;

    static float Now => (float)Time.SinceStart;

    protected override void OnCreated()
    {
        _targetImage ??= GetComponent<Image>();
        if (_targetImage is null) return;
        // An image that already carries a material of this shader keeps it, but the parameter
        // write below still replaces that material's values with this component's fields.
        if (_targetImage.Material is Material own && own.ShaderName == ShaderName) _glitchMaterial = own;
        else
        {
            _glitchMaterial = Shaders.CreateMaterial(ShaderName);
            if (_glitchMaterial is null)
            {
                CustomLogger.Error("UI", Header, "ImageGlitchEffect shader not found! Make sure the shader is in the project.");
                return;
            }
            _targetImage.Material = _glitchMaterial;
        }
        GlitchParameters.Write(_glitchMaterial, _strength, _horizontalAmount, _verticalAmount, _randomness, _glitchSpeed,
            _noiseIntensity, _noiseScale, _blockGlitchAmount, _waveDistortionAmount);
    }

    /// <summary>
    /// With the default interval of 2 and duration of 0.5, a first frame at second 1 gives a glitch
    /// from 3 to 3.5 and the next one at 5.5, each to the nearest frame.
    /// </summary>
    protected override void OnFirstFrame() => _nextGlitchTime = Now + _glitchInterval;

    protected override void OnFrame()
    {
        if (_glitchMaterial is null || !_isEnableGlitching) return;
        var now = Now;
        // Start is tested before stop, so a duration of zero begins and ends within the same frame
        // instead of lasting one more.
        if (now >= _nextGlitchTime && !_isGlitching) StartGlitch(now);
        if (_isGlitching && now >= _glitchEndTime) StopGlitch(now);
    }

    protected override void OnDestroyed()
    {
        if (_glitchMaterial is null) return;
        // The image outlives us: it draws plainly rather than with a material nobody drives.
        if (EngineObject.Alive(_targetImage) && ReferenceEquals(_targetImage!.Material, _glitchMaterial)) _targetImage.Material = null;
        // Clearing the field turns later calls to the setters and triggers into no-ops.
        _glitchMaterial = null;
    }

    /// <summary>
    /// Also works during a glitch, where it moves the end: triggered at 10.0 and again at 10.3 with
    /// a duration of 0.5, the glitch ends at 10.8.
    /// </summary>
    public void TriggerGlitch()
    {
        if (_glitchMaterial is null) return;
        StartGlitch(Now);
    }

    public void SetGlitchEnabled(bool enabled)
    {
        if (_glitchMaterial is null) return;
        if (enabled && !_isGlitching) StartGlitch(Now);
        else if (!enabled && _isGlitching) StopGlitch(Now);
    }

    /// <summary>
    /// Stores the clamped value as well as writing it, so Strength reports what the shader
    /// received; 150 becomes 100. The clamp applies here only, not to the editor value written in
    /// OnCreated.
    /// </summary>
    public void SetGlitchStrength(float value)
    {
        if (_glitchMaterial is null) return;
        _strength = Math.Clamp(value, 0f, 100f);
        _glitchMaterial.SetFloat(GlitchParameters.Strength, _strength);
    }

    public void SetGlitchSpeed(float value)
    {
        if (_glitchMaterial is null) return;
        _glitchSpeed = Math.Clamp(value, 0.1f, 5f);
        _glitchMaterial.SetFloat(GlitchParameters.Speed, _glitchSpeed);
    }

    void StartGlitch(float now)
    {
        _isGlitching = true;
        _glitchEndTime = now + _glitchDuration;
        _glitchMaterial!.SetFloat(GlitchParameters.IsGlitching, 1f);
    }

    void StopGlitch(float now)
    {
        _isGlitching = false;
        // The interval counts from the end of a glitch, so a full cycle lasts interval plus
        // duration.
        _nextGlitchTime = now + _glitchInterval;
        _glitchMaterial!.SetFloat(GlitchParameters.IsGlitching, 0f);
    }
}

/// <summary>The property names the two glitch shaders share.</summary>
static class GlitchParameters
{
    public const string Strength = "_GlitchStrength";
    public const string Speed = "_GlitchSpeed";
    public const string IsGlitching = "_IsGlitching";

    /// <summary>
    /// Leaves out the IsGlitching switch, which belongs to StartGlitch and StopGlitch. Calling this
    /// therefore does not begin or end a glitch.
    /// </summary>
    public static void Write(Material m, float strength, float horizontal, float vertical, float randomness, float speed,
        float noiseIntensity, float noiseScale, float blockGlitch, float waveDistortion)
    {
        m.SetFloat(Strength, strength);
        m.SetFloat("_HorizontalAmount", horizontal);
        m.SetFloat("_VerticalAmount", vertical);
        m.SetFloat("_Randomness", randomness);
        m.SetFloat(Speed, speed);
        m.SetFloat("_NoiseIntensity", noiseIntensity);
        m.SetFloat("_NoiseScale", noiseScale);
        m.SetFloat("_BlockGlitchAmount", blockGlitch);
        m.SetFloat("_WaveDistortionAmount", waveDistortion);
    }
}
