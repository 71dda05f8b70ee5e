/*
 * Pins its own rectangle to the safe area by turning the current screen snapshot into anchor
 * fractions, a single time with no later refresh.
 */
using System.Numerics;
using Engine;

namespace TarvoFramework;

/// <summary>Stretches its rectangle over the snapshot's safe area once, at its first frame.</summary>
public class OverlaySafeArea : Component
{
    protected RectTransform? _rectTransform;

    protected override void OnFirstFrame()
    {
        _rectTransform = SceneObject.RectTransform;
        if (_rectTransform is null) return;
        var d = ScreenSizeManager.Instance.CurrentScreenData;
        var a = d.SafeArea;
        _rectTransform.AnchoredPosition = Vector2.Zero;
        _rectTransform.SizeDelta = Vector2.Zero;
        // Dividing by the screen size gives fractions: X 50 and width 900 on a 1000-wide screen
        // give anchors 0.05 and 0.95.
        _rectTransform.AnchorMin = new Vector2(a.X / d.Width, a.Y / d.Height);
        _rectTransform.AnchorMax = new Vector2((a.X + a.Width) / d.Width, (a.Y + a.Height) / d.Height);
    }

    protected override void OnEnabled() { }

    protected override void OnDisabled() { }
}
