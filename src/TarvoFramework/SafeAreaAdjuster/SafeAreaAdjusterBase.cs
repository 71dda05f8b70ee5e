using Engine;

namespace TarvoFramework;

public enum SafeAreaMode { None = 0, Vertical = 1, Horizontal = 2, Both = 3 }

public enum SafeAreaAlignment { Left = 0, Right = 1 }

/// <summary>
/// Fits a UI rectangle to the screen snapshot's safe area once, when the component is created.
/// </summary>
public abstract class SafeAreaAdjusterBase : Component
{
    protected RectTransform? _rectTransform;
    protected ScreenData? _lastScreenData;

    protected override void OnCreated()
    {
        _rectTransform = SceneObject.RectTransform;
        _lastScreenData = ScreenSizeManager.Instance.CurrentScreenData;
        UpdateSafeArea(_lastScreenData);
    }

    protected override void OnEnabled() { }

    protected override void OnDisabled() { }

    /// <summary>Lays the rectangle out for the given snapshot.</summary>
    public virtual void UpdateSafeArea(ScreenData screenData) { }

    /// <summary>The safe area as fractions of the screen: left, right, bottom, top.</summary>
    protected static (float Left, float Right, float Bottom, float Top) Fractions(ScreenData d)
    {
        var a = d.SafeArea;
        return (a.X / d.Width, (a.X + a.Width) / d.Width, a.Y / d.Height, (a.Y + a.Height) / d.Height);
    }
}
