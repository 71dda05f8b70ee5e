using Engine;

namespace TarvoFramework;

/// <summary>A two-state page marker: one object shown while its page is current, the other while not.</summary>
public class PageSelector : AsyncComponent
{
    [EditorSet] internal SceneObject? _onObject;
    [EditorSet] internal SceneObject? _offObject;

    public void EnablePage(bool isEnable)
    {
        _onObject.SetActiveSafe(isEnable);
        _offObject.SetActiveSafe(!isEnable);
    }
}
