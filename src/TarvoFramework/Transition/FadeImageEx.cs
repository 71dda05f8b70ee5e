using Engine;
using Engine.Rendering;
using Engine.UI;

namespace TarvoFramework;

/// <summary>
/// The fader's full-screen surface: a UI graphic drawn with its own material, which covers the picture in
/// "_Color" through the cut-out of "_MaskTex", or, without a mask, with the cover value as its opacity.
/// One cover value drives it: 1 covers the screen, 0 uncovers it and switches the surface off, so an
/// uncovered screen draws nothing.
/// </summary>
public sealed class FadeImageEx : Graphic
{
    public const string MaskTexProperty = "_MaskTex";
    public const string RangeProperty = "_Range";
    public const string ColorProperty = "_Color";
    /// <summary>1 with a mask texture, 0 without: a maskless cover fades by its alpha instead of cutting out.</summary>
    public const string HasMaskProperty = "_HasMask";

    float _cutoutRange = 1f;
    bool _isInitialized;
    Color _defaultColor;

    /// <summary>The shader of the surface's material.</summary>
    [EditorSet] public string? shader;

    /// <summary>The cut-out mask; without one the cover is uniform.</summary>
    [EditorSet] public Texture? maskTexture;

    /// <summary>The cover value, 0 to 1.</summary>
    [EditorSet]
    public float cutoutRange
    {
        get => _cutoutRange;
        set => _cutoutRange = Math.Clamp(value, 0f, 1f);
    }

    public bool IsInitialized => _isInitialized;

    /// <summary>The surface's own material once <see cref="Setup"/> has run.</summary>
    public Material? FadeMaterial => Material as Material;

    /// <summary>The cover value; writing it updates the material and the surface's visibility.</summary>
    public float Range
    {
        get => _cutoutRange;
        set
        {
            cutoutRange = value;
            UpdateMaskCutout(value);
        }
    }

    /// <summary>Makes the material and covers the screen; later calls do nothing.</summary>
    public void Setup()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        var material = new Material(shader, "FadeImageEx");
        Material = material;
        SetMask(material, maskTexture);
        _defaultColor = Color;
        material.SetColor(ColorProperty, _defaultColor);
        cutoutRange = 1f;
        UpdateMaskCutout(1f);
    }

    public void UpdateMaskCutout(float range)
    {
        if (Material is not Material material) return;
        Enabled = true;
        material.SetFloat(RangeProperty, 1f - range);
        if (range <= 0f) Enabled = false;
    }

    public void UpdateMaskTexture(Texture? texture)
    {
        maskTexture = texture;
        if (Material is Material material) SetMask(material, texture);
    }

    static void SetMask(Material material, Texture? texture)
    {
        material.SetTexture(MaskTexProperty, texture);
        material.SetFloat(HasMaskProperty, texture is null ? 0f : 1f);
    }

    public void SetColor(Color fadeColor) => (Material as Material)?.SetColor(ColorProperty, fadeColor);

    public void ResetColor() => SetColor(_defaultColor);
}
