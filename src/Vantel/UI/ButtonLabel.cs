using TarvoFramework;

namespace Vantel;

/// <summary>Sets up the label of a game button.</summary>
public static class ButtonLabel
{
    /// <summary>The first text controller on the button's object or below it, after its set-up; null when there is none.</summary>
    public static TextController? Setup(ButtonEx? button, bool isLocalized)
    {
        if (button is null || button.IsDestroyed) return null;
        var controller = button.GetComponentInChildren<TextController>(true);
        controller?.Setup(isLocalized);
        return controller;
    }
}
