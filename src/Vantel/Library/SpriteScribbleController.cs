/*
 * Draws a scribble effect on a sprite by giving the renderer a second material and writing
 * parameters to it on every frame while the effect is on. OnFieldsLoaded copies the loaded fields
 * into _p, and OnFirstFrame saves the renderer's material, finds a shader and builds the scribble
 * material. From then on most setters change _p, and OnFrame carries the values to the material
 * through WriteAll. The sprite and texture options are kept in this class's own fields, outside
 * _p. SetEffectEnabled swaps the two materials.
 */
using Engine;
using Engine.Rendering;
using TarvoFramework;

namespace Vantel;

/// <summary>Scribbled lines over a sprite, switchable; the renderer's own material comes back when it is off or gone.</summary>
[Requires(typeof(SpriteRenderer))]
public class SpriteScribbleController : Component
{
    public const string ShaderName = "Sprites/ScribbleEffect";
    const string Header = nameof(SpriteScribbleController);

    [EditorSet("animationSpeed")] float _animationSpeed = 3f;
    [EditorSet("lineIntensity")] float _lineIntensity = 1.5f;
    [EditorSet("lineThickness")] float _lineThickness = 10f;
    [EditorSet("lineDensity")] float _lineDensity = 8f;
    [EditorSet("frameRate")] float _frameRate = 8f;
    [EditorSet("chaosLevel")] float _chaosLevel = 2f;
    [EditorSet("centerRadius")] float _centerRadius = 0.5f;
    [EditorSet("centerFalloff")] float _centerFalloff = 0.5f;
    [EditorSet("randomSeed")] float _randomSeed = 42f;
    [EditorSet("lineColor")] Color _lineColor = new(1f, 0f, 0f, 1f);
    [EditorSet("showOriginalSprite")] bool _showOriginalSprite;
    [EditorSet("useTextureColor")] bool _useTextureColor = true;
    [EditorSet("colorSampleOffset")] float _colorSampleOffset = 0.02f;
    [EditorSet("isEffectEnabled")] bool _isEffectEnabled = true;

    readonly ScribbleParameters _p = new(10f, 50f, 0.5f);
    SpriteRenderer? _renderer;
    Material? _previousMaterial;
    Material? _material;

    public Material? Material => _material;
    public ScribbleParameters Parameters => _p;
    public bool IsEffectEnabled() => _isEffectEnabled;

    /// <summary>
    /// These ten fields are read only here; later changes live in _p, so changing a field
    /// afterwards has no effect until this runs again, and running it again overwrites what the
    /// setters stored.
    /// </summary>
    protected override void OnFieldsLoaded()
    {
        _p.AnimationSpeed = _animationSpeed; _p.LineIntensity = _lineIntensity; _p.LineThickness = _lineThickness;
        _p.LineDensity = _lineDensity; _p.FrameRate = _frameRate; _p.ChaosLevel = _chaosLevel; _p.CenterRadius = _centerRadius;
        _p.CenterFalloff = _centerFalloff; _p.RandomSeed = _randomSeed; _p.LineColor = _lineColor;
    }

    protected override void OnFirstFrame()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer is null)
        {
            CustomLogger.Error("UI", Header, "SpriteRendererコンポーネントがありません！");
            return;
        }
        _previousMaterial = _renderer.Material;
        var shader = ShaderName;
        // When the exact name is not found, the first result of a search by partial name is used,
        // so the material may end up on a shader other than ShaderName. With no result at all,
        // _material stays null and the renderer keeps its own material.
        if (Shaders.Find(shader) is null)
        {
            CustomLogger.Error("UI", Header, "Sprites/ScribbleEffectシェーダーが見つかりません！");
            var found = Shaders.Search("ScribbleEffect");
            if (found.Count == 0)
            {
                CustomLogger.Error("UI", Header, "ScribbleEffectシェーダーが全く見つかりません！シェーダーファイルを確認してください。");
                return;
            }
            shader = found[0];
            CustomLogger.Info("UI", Header, "代替シェーダーを発見: " + shader);
        }
        _material = Shaders.CreateMaterial(shader, "SpriteScribbleMaterial_Instance");
        WriteAll();
        // The material is built even when the effect starts switched off, so that SetEffectEnabled
        // can later swap it in without creating anything.
        _renderer.Material = _isEffectEnabled ? _material : _previousMaterial;
    }

    protected override void OnFrame()
    {
        // While the effect is off, setter changes wait in _p and reach the material on the first
        // frame after it is switched on.
        if (_isEffectEnabled) WriteAll();
    }

    protected override void OnDestroyed()
    {
        if (_material is null) return;
        // Puts the saved material back whatever the renderer holds at that moment; a renderer that
        // is already destroyed is skipped.
        if (EngineObject.Alive(_renderer)) _renderer!.Material = _previousMaterial;
        _material = null;
    }

    /// <summary>
    /// Adds the three options that _p does not hold; the two switches go to the shader as 1 or 0.
    /// </summary>
    void WriteAll()
    {
        if (_material is null) return;
        _p.Write(_material);
        _material.SetFloat("_ShowSprite", _showOriginalSprite ? 1f : 0f);
        _material.SetFloat("_UseTextureColor", _useTextureColor ? 1f : 0f);
        _material.SetFloat("_ColorSampleOffset", _colorSampleOffset);
    }

    /// <summary>
    /// The flag is stored even before the first frame, and OnFirstFrame then reads it to choose the
    /// starting material.
    /// </summary>
    public void SetEffectEnabled(bool enabled)
    {
        _isEffectEnabled = enabled;
        if (_renderer is not null && _material is not null) _renderer.Material = enabled ? _material : _previousMaterial;
    }

    public void ToggleScribbleEffect() => SetEffectEnabled(!_isEffectEnabled);

    /// <summary>
    /// Like the setters below, clamps before storing, so 12 is kept as 10. Values that come in
    /// through OnFieldsLoaded skip these limits.
    /// </summary>
    public void SetAnimationSpeed(float v) => _p.AnimationSpeed = Math.Clamp(v, 0f, 10f);
    public void SetLineIntensity(float v) => _p.LineIntensity = Math.Clamp(v, 0f, 3f);
    /// <summary>
    /// The limits belong to the parameter object, because this class and UIScribbleController
    /// construct it with different numbers.
    /// </summary>
    public void SetLineThickness(float v) => _p.LineThickness = _p.ClampThickness(v);
    public void SetLineDensity(float v) => _p.LineDensity = Math.Clamp(v, 0f, 15f);
    public void SetFrameRate(float v) => _p.FrameRate = Math.Clamp(v, 1f, 30f);
    public void SetChaosLevel(float v) => _p.ChaosLevel = Math.Clamp(v, 0.1f, 5f);
    public void SetCenterRadius(float v) => _p.CenterRadius = Math.Clamp(v, 0.1f, 0.8f);
    public void SetCenterFalloff(float v) => _p.CenterFalloff = Math.Clamp(v, 0.1f, 1f);
    public void SetRandomSeed(float v) => _p.RandomSeed = Math.Clamp(v, 0f, 100f);
    public void SetLineColor(Color color) => _p.LineColor = color;
    public void SetUseTextureColor(bool use) => _useTextureColor = use;
    public void SetColorSampleOffset(float v) => _colorSampleOffset = Math.Clamp(v, 0f, 0.1f);

    public void SetShowOriginalSprite(bool show)
    {
        _showOriginalSprite = show;
        // Written at once, so the material is up to date even while the effect is off and OnFrame
        // writes nothing.
        _material?.SetFloat("_ShowSprite", show ? 1f : 0f);
    }

    /// <summary>
    /// Returns the three options to the values of their field initialisers, not to what was loaded
    /// for this component. WriteAll is called directly so that a switched-off effect is updated
    /// too; the on/off state itself is left alone.
    /// </summary>
    public void ResetToDefaults()
    {
        _p.Reset();
        _showOriginalSprite = false;
        _useTextureColor = true;
        _colorSampleOffset = 0.02f;
        WriteAll();
    }
}
