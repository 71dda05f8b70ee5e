/*
 * Draws a scribble effect on a UI image by giving it a second material and rewriting the
 * parameters on every frame. OnFieldsLoaded has to fill _p before OnFirstFrame, which saves the
 * image's material, creates the scribble one and makes the first write. The setters change only
 * _p, so their values show after the next OnFrame. ToggleScribbleEffect swaps the two materials,
 * and OnDestroyed hands the saved one back.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>Scribbled lines over a UI image; the image gets its own material back when the component goes.</summary>
[Requires(typeof(Image))]
public class UIScribbleController : Component
{
    public const string ShaderName = "UI/ScribbleEffect";
    const string Header = nameof(UIScribbleController);

    [EditorSet("animationSpeed")] float _animationSpeed = 3f;
    [EditorSet("lineIntensity")] float _lineIntensity = 1.5f;
    [EditorSet("lineThickness")] float _lineThickness = 2f;
    [EditorSet("lineDensity")] float _lineDensity = 8f;
    [EditorSet("frameRate")] float _frameRate = 8f;
    [EditorSet("chaosLevel")] float _chaosLevel = 2f;
    [EditorSet("centerRadius")] float _centerRadius = 0.3f;
    [EditorSet("centerFalloff")] float _centerFalloff = 0.5f;
    [EditorSet("randomSeed")] float _randomSeed = 42f;
    [EditorSet("lineColor")] Color _lineColor = new(1f, 0f, 0f, 1f);

    readonly ScribbleParameters _p = new(2f, 5f, 0.3f);
    Image? _image;
    /// <summary>
    /// Held as object? because it is only handed back to the image and never used as a Material
    /// here.
    /// </summary>
    object? _originalMaterial;
    Material? _material;

    public Material? Material => _material;
    public ScribbleParameters Parameters => _p;

    /// <summary>
    /// The loaded fields are read only here, and no clamp is applied to them. Running this again
    /// would overwrite values stored by the setters.
    /// </summary>
    protected override void OnFieldsLoaded()
    {
        _p.AnimationSpeed = _animationSpeed; _p.LineIntensity = _lineIntensity; _p.LineThickness = _lineThickness;
        _p.LineDensity = _lineDensity; _p.FrameRate = _frameRate; _p.ChaosLevel = _chaosLevel; _p.CenterRadius = _centerRadius;
        _p.CenterFalloff = _centerFalloff; _p.RandomSeed = _randomSeed; _p.LineColor = _lineColor;
    }

    protected override void OnFirstFrame()
    {
        _image = GetComponent<Image>();
        if (_image is null)
        {
            CustomLogger.Error("UI", Header, "Imageコンポーネントがありません！");
            return;
        }
        _originalMaterial = _image.Material;
        _material = Shaders.CreateMaterial(ShaderName, "UIScribbleMaterial");
        // On failure the image keeps its own material, and the null _material turns OnFrame,
        // OnDestroyed and the toggle into no-ops.
        if (_material is null)
        {
            CustomLogger.Error("UI", Header, "UI/ScribbleEffectシェーダーが見つかりません！");
            return;
        }
        _image.Material = _material;
        _p.Write(_material);
    }

    protected override void OnFrame()
    {
        // Writing goes on while the image shows its own material, so toggling back shows the
        // current values at once.
        if (_material is not null) _p.Write(_material);
    }

    protected override void OnDestroyed()
    {
        if (_material is null) return;
        // The saved material goes back whether the scribble is showing or toggled off; a destroyed
        // image is left alone.
        if (EngineObject.Alive(_image)) _image!.Material = _originalMaterial;
        _material = null;
    }

    public void SetAnimationSpeed(float v) => _p.AnimationSpeed = Math.Clamp(v, 0f, 10f);
    public void SetLineIntensity(float v) => _p.LineIntensity = Math.Clamp(v, 0f, 3f);
    /// <summary>
    /// Uses the limits held by _p, which was constructed with other numbers than the sprite
    /// version's.
    /// </summary>
    public void SetLineThickness(float v) => _p.LineThickness = _p.ClampThickness(v);
    public void SetLineDensity(float v) => _p.LineDensity = Math.Clamp(v, 0f, 15f);
    public void SetFrameRate(float v) => _p.FrameRate = Math.Clamp(v, 1f, 30f);
    public void SetChaosLevel(float v) => _p.ChaosLevel = Math.Clamp(v, 0.1f, 5f);
    public void SetCenterRadius(float v) => _p.CenterRadius = Math.Clamp(v, 0.1f, 0.8f);
    public void SetCenterFalloff(float v) => _p.CenterFalloff = Math.Clamp(v, 0.1f, 1f);
    public void SetRandomSeed(float v) => _p.RandomSeed = Math.Clamp(v, 0f, 100f);
    public void SetLineColor(Color color) => _p.LineColor = color;
    /// <summary>
    /// The image changes on the next OnFrame, which writes the reset values. Which material is
    /// showing does not change.
    /// </summary>
    public void ResetToDefaults() => _p.Reset();

    /// <summary>Swaps the image between the scribble and its own material.</summary>
    public void ToggleScribbleEffect()
    {
        if (_material is null || _image is null) return;
        // The state is read from the image itself, with no flag kept. If the image shows any
        // material other than the scribble one, the call puts the scribble on.
        _image.Material = ReferenceEquals(_image.Material, _material) ? _originalMaterial : _material;
    }
}
