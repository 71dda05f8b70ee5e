/*
 * Runs a timed glitch on a sprite by switching a flag on its material between 0 and 1. OnCreated
 * prepares the material and writes the parameters, OnFirstFrame sets the first start time, and
 * OnFrame then alternates StartGlitch and StopGlitch. Those two share _isGlitching, _glitchEndTime
 * and _nextGlitchTime, and the public trigger methods go through them as well. The wait is counted
 * from the end of a glitch, so an interval of 2 and a duration of 0.5 put the starts about 2.5
 * seconds apart.
 */
using Engine;
using Engine.Rendering;
using TarvoFramework;

namespace Vantel;

/// <summary>The image glitch's cycle on a sprite; it has no enable flag and always cycles while it has a material.</summary>
[Requires(typeof(SpriteRenderer))]
public class SpriteGlitchController : Component
{
    public const string ShaderName = "Sprites/SpriteGlitchEffect";
    const string Header = nameof(SpriteGlitchController);

    [EditorSet("targetSprite")] SpriteRenderer? _targetSprite = null;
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
    float _nextGlitchTime;
    bool _isGlitching;
    float _glitchEndTime;

    public Material? Material => _glitchMaterial;
    public bool IsGlitching => _isGlitching;

    static float Now => (float)Time.SinceStart;

    protected override void OnCreated()
    {
        _targetSprite ??= GetComponent<SpriteRenderer>();
        if (_targetSprite is not null)
        {
            var shared = _targetSprite.Material;
            // A sprite already on this shader has its material used as the base for the new one,
            // so that the writes below go to an instance owned by this component.
            _glitchMaterial = shared is not null && shared.ShaderName == ShaderName ? new Material(shared) : Shaders.CreateMaterial(ShaderName);
        }
        // A missing renderer and a missing shader both end here, since either leaves
        // _glitchMaterial null. Past this check _targetSprite cannot be null, which is what the
        // "!" below relies on.
        if (_glitchMaterial is null)
        {
            CustomLogger.Error("UI", Header, "SpriteGlitchEffect shader not found! Make sure the shader is in the project.");
            return;
        }
        _targetSprite!.Material = _glitchMaterial;
        GlitchParameters.Write(_glitchMaterial, _strength, _horizontalAmount, _verticalAmount, _randomness, _glitchSpeed,
            _noiseIntensity, _noiseScale, _blockGlitchAmount, _waveDistortionAmount);
    }

    /// <summary>
    /// If the first frame comes at 3 seconds with an interval of 2, the first automatic glitch
    /// starts no earlier than 5.
    /// </summary>
    protected override void OnFirstFrame() => _nextGlitchTime = Now + _glitchInterval;

    protected override void OnFrame()
    {
        if (_glitchMaterial is null) return;
        var now = Now;
        if (now >= _nextGlitchTime && !_isGlitching) StartGlitch(now);
        // Tested after the start, so a duration of zero or less starts and stops within the same
        // frame.
        if (_isGlitching && now >= _glitchEndTime) StopGlitch(now);
    }

    protected override void OnDestroyed()
    {
        if (_glitchMaterial is null) return;
        // The material found in OnCreated is not kept, so the sprite is set to null here, and only
        // while it still shows this component's material.
        if (EngineObject.Alive(_targetSprite) && ReferenceEquals(_targetSprite!.Material, _glitchMaterial)) _targetSprite.Material = null;
        _glitchMaterial = null;
    }

    /// <summary>
    /// Works during a running glitch too, and moves its end: with a duration of 0.5, a call at 10.3
    /// replaces an end time of 10.5 with 10.8.
    /// </summary>
    public void TriggerGlitch()
    {
        if (_glitchMaterial is null) return;
        StartGlitch(Now);
    }

    /// <summary>
    /// Disabling cuts the running glitch short and schedules the next one a full interval later.
    /// With no glitch running it changes nothing, and the pending start time stands.
    /// </summary>
    public void SetGlitchEnabled(bool enabled)
    {
        if (_glitchMaterial is null) return;
        if (enabled && !_isGlitching) StartGlitch(Now);
        else if (!enabled && _isGlitching) StopGlitch(Now);
    }

    /// <summary>
    /// Without a material the value is dropped, not stored for later. The clamp applies to this
    /// setter alone; OnCreated writes the loaded field as it is.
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

    public void SetSpriteColor(Color color)
    {
        if (_targetSprite is not null) _targetSprite.Color = color;
    }

    public void SetSortingLayer(string layerName)
    {
        if (_targetSprite is not null) _targetSprite.SortingLayer = layerName;
    }

    public void SetOrderInLayer(int order)
    {
        if (_targetSprite is not null) _targetSprite.SortingOrder = order;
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
        _nextGlitchTime = now + _glitchInterval;
        _glitchMaterial!.SetFloat(GlitchParameters.IsGlitching, 0f);
    }
}
