using Engine;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>The hold ring under the pointer; an anomaly in view may tint it and make it glitch.</summary>
public class LeftClickEffectController : AsyncComponent
{
    [EditorSet] internal Image? _ringImage;
    [EditorSet] Color32 _defaultColor = new(255, 255, 255, 255);

    Color32 _color = new(255, 255, 255, 255);

    public bool IsGlitching { get; private set; }
    public Color32 Color => _color;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        IsGlitching = false;
        ResetColor();
    }

    public void SetEnableGlitching(bool isEnable) => IsGlitching = isEnable;

    public void SetColor(Color32 color)
    {
        _color = color;
        if (EngineObject.Alive(_ringImage)) _ringImage!.Color = color.ToColor();
    }

    public void ResetColor() => SetColor(_defaultColor);
}
