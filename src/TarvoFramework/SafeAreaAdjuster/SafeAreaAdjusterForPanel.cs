/*
 * Sets the anchors of a panel and then, independently, those of an optional background, each by
 * its own mode. The base class runs this from its creation step with the current snapshot. Without
 * a rectangle of its own the component changes neither.
 */
using System.Numerics;
using Engine;

namespace TarvoFramework;

/// <summary>Anchors a panel to the safe area on the chosen axes, with an optional background behind it.</summary>
public sealed class SafeAreaAdjusterForPanel : SafeAreaAdjusterBase
{
    [EditorSet] internal SafeAreaMode _SafeAreaMode = SafeAreaMode.Both;
    [EditorSet] internal SafeAreaMode _backSafeAreaMode = SafeAreaMode.None;
    [EditorSet] internal bool _isBackExpansion;
    [EditorSet] internal RectTransform? _backImage;

    public override void UpdateSafeArea(ScreenData screenData)
    {
        var rect = _rectTransform;
        if (rect is null) return;
        var (left, right, bottom, top) = Fractions(screenData);
        // None matches no case and keeps the panel's anchors; a single-axis mode rewrites that
        // axis and keeps the other.
        switch (_SafeAreaMode)
        {
            case SafeAreaMode.Vertical:
                rect.AnchorMin = new Vector2(rect.AnchorMin.X, bottom);
                rect.AnchorMax = new Vector2(rect.AnchorMax.X, top);
                break;
            case SafeAreaMode.Horizontal:
                rect.AnchorMin = new Vector2(left, rect.AnchorMin.Y);
                rect.AnchorMax = new Vector2(right, rect.AnchorMax.Y);
                break;
            case SafeAreaMode.Both:
                rect.AnchorMin = new Vector2(left, bottom);
                rect.AnchorMax = new Vector2(right, top);
                break;
        }

        var back = _backImage;
        // The panel is already placed here, so a missing or destroyed background skips only the
        // second half.
        if (back is null || back.IsDestroyed) return;
        switch (_backSafeAreaMode)
        {
            case SafeAreaMode.Vertical:
                // For the background, Vertical means full height, 0 to 1; its width follows the
                // safe area, or with expansion overshoots each side by a tenth of the parent.
                back.AnchorMin = _isBackExpansion ? new Vector2(-0.1f, 0) : new Vector2(left, 0);
                back.AnchorMax = _isBackExpansion ? new Vector2(1.1f, 1) : new Vector2(right, 1);
                break;
            case SafeAreaMode.Horizontal:
                back.AnchorMin = _isBackExpansion ? new Vector2(0, -0.1f) : new Vector2(0, bottom);
                back.AnchorMax = _isBackExpansion ? new Vector2(1, 1.1f) : new Vector2(1, top);
                break;
            case SafeAreaMode.Both:
                // Both ignores the safe area: the background fills its parent exactly, or spans
                // -0.1 to 1.1 on both axes when expanded.
                back.AnchorMin = _isBackExpansion ? new Vector2(-0.1f, -0.1f) : Vector2.Zero;
                back.AnchorMax = _isBackExpansion ? new Vector2(1.1f, 1.1f) : Vector2.One;
                break;
        }
    }
}
