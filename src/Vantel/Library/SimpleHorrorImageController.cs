/*
 * Puts a dissolve material on a UI image and keeps that material's tint in step with the image's
 * colour. OnCreated saves the image's current material, builds the new one, carries over the main
 * texture and calls ApplyProperties, which writes the fields. After that, OnLateFrame rewrites
 * just the tint. A null _material means that the effect never started or has ended, and the
 * methods that use the material then return early.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>A dissolve over a UI image; the image's own material comes back when the component goes.</summary>
[Requires(typeof(Image))]
public class SimpleHorrorImageController : Component
{
    public const string ShaderName = "UI/HorrorImageDissolve";
    const string Header = nameof(SimpleHorrorImageController);
    const string MainTex = "_MainTex";
    const string ColorProperty = "_Color";

    [EditorSet("alpha")] float _alpha = 1f;
    [EditorSet("noiseScale")] float _noiseScale = 2f;
    [EditorSet("edgeWidth")] float _edgeWidth = 0.1f;
    [EditorSet("edgeColor")] Color _edgeColor = new(0.8f, 0.2f, 0.2f, 1f);
    [EditorSet("distortionStrength")] float _distortionStrength = 0.1f;

    Image? _image;
    object? _previousMaterial;
    Material? _material;

    public Material? Material => _material;
    public float Alpha => _alpha;

    protected override void OnCreated()
    {
        _image = GetComponent<Image>();
        if (_image is null) return;
        _previousMaterial = _image.Material;
        _material = Shaders.CreateMaterial(ShaderName, SceneObject.Name + "_HorrorMaterial");
        if (_material is null)
        {
            CustomLogger.Error("UI", Header, "Shader 'UI/HorrorImageDissolve' not found!");
            return;
        }
        // With no material on the image, or one lacking _MainTex, the new material keeps the
        // texture it was created with.
        if (_previousMaterial is Material previous && previous.HasTexture(MainTex)) _material.SetTexture(MainTex, previous.GetTexture(MainTex));
        _image.Material = _material;
        ApplyProperties();
        CustomLogger.Info("UI", Header, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Image color set to material: {0}", _image.Color));
    }

    /// <summary>Writes every field; animations that set the fields call it after they write.</summary>
    public void ApplyProperties()
    {
        // A SetAlpha call made before the material exists still stores _alpha, and OnCreated
        // writes it later.
        if (_material is null || _image is null) return;
        _material.SetFloat("_Alpha", _alpha);
        _material.SetFloat("_NoiseScale", _noiseScale);
        _material.SetFloat("_EdgeWidth", _edgeWidth);
        _material.SetColor("_EdgeColor", _edgeColor);
        _material.SetFloat("_DistortionStrength", _distortionStrength);
        _material.SetColor(ColorProperty, _image.Color);
    }

    public void SetAlpha(float value)
    {
        _alpha = Math.Clamp(value, 0f, 1f);
        ApplyProperties();
    }

    public void TestFullDisplay() => SetAlpha(1f);
    public void TestFullHide() => SetAlpha(0f);

    protected override void OnLateFrame()
    {
        if (_material is null || _image is null) return;
        var a = _material.GetColor(ColorProperty);
        var b = _image.Color;
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        // Compares the squared RGBA distance, which avoids a square root: a change of 0.001 in one
        // channel gives 1e-6 and is written, while 0.000001 gives 1e-12 and is skipped.
        if (dr * dr + dg * dg + db * db + da * da >= 1e-10f) _material.SetColor(ColorProperty, b);
    }

    protected override void OnDestroyed()
    {
        if (_material is null) return;
        // Restores only if the image still shows this material, so one assigned by other code in
        // the meantime stays.
        if (EngineObject.Alive(_image) && ReferenceEquals(_image!.Material, _material)) _image.Material = _previousMaterial;
        _material = null;
    }
}
