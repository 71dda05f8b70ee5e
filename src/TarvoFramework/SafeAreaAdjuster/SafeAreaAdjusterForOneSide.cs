/*
 * Moves one horizontal edge of the rectangle in to the safe area and sends the opposite edge to
 * the screen's border, leaving the vertical anchors alone. The base class calls the layout from
 * its creation step, after storing the rectangle and snapshot.
 */
using System.Numerics;
using Engine;

namespace TarvoFramework;

/// <summary>Keeps a rectangle clear of the unsafe strip on one side; a background may cover that strip.</summary>
public sealed class SafeAreaAdjusterForOneSide : SafeAreaAdjusterBase
{
    [EditorSet] internal SafeAreaAlignment _safeAreaAlignment = SafeAreaAlignment.Left;
    [EditorSet] internal RectTransform? _backImage;

    public override void UpdateSafeArea(ScreenData screenData)
    {
        var rect = _rectTransform;
        if (rect is null) return;
        var (left, right, _, _) = Fractions(screenData);
        // A destroyed background counts as none, so the rectangle is still laid out.
        var back = _backImage is { IsDestroyed: false } b ? b : null;
        switch (_safeAreaAlignment)
        {
            case SafeAreaAlignment.Left:
                rect.AnchorMin = new Vector2(left, rect.AnchorMin.Y);
                rect.AnchorMax = new Vector2(1, rect.AnchorMax.Y);
                if (back is not null)
                {
                    // With left at 0.05 the background spans -0.05 to 0.05, centred on the
                    // screen's left border.
                    back.AnchorMin = new Vector2(-left, back.AnchorMin.Y);
                    back.AnchorMax = new Vector2(left, back.AnchorMax.Y);
                }
                break;
            case SafeAreaAlignment.Right:
                rect.AnchorMin = new Vector2(0, rect.AnchorMin.Y);
                rect.AnchorMax = new Vector2(right, rect.AnchorMax.Y);
                if (back is not null)
                {
                    // Mirrors the left case around 1: right at 0.95 gives 0.95 to 1.05.
                    back.AnchorMin = new Vector2(right, back.AnchorMin.Y);
                    back.AnchorMax = new Vector2(2 - right, back.AnchorMax.Y);
                }
                break;
        }
    }
}
