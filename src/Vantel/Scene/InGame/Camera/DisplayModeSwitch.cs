using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Shows its day picture in the normal view and its night picture in infrared, every frame: for the
/// pictures that stand by the view mode alone (a vanished object's empty place, a weather layer).
/// </summary>
public sealed class DisplayModeSwitch : Component
{
    [EditorSet] internal SceneObject? _dayObject;
    [EditorSet] internal SceneObject? _nightObject;

    protected override void OnCreated() => Apply();

    protected override void OnFrame() => Apply();

    void Apply()
    {
        bool ir = InGameUIManager.Instance?.IsDisplayMode(AnomalyDisplayType.Infrared) ?? false;
        _dayObject.SetActiveSafe(!ir);
        _nightObject.SetActiveSafe(ir);
    }
}
