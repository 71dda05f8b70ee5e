using Engine;
using Engine.Rendering;

namespace TarvoFramework;

/// <summary>
/// Registers the camera of its object with the scene's camera manager under the object's tag, with its
/// add-ons, optionally into the main camera's overlay stack; unregisters when destroyed.
/// </summary>
public sealed class CameraRegister : BaseCameraComponent
{
    const string Header = nameof(CameraRegister);

    [EditorSet] internal bool _isAddStack;
    /// <summary>Position in the main camera's stack; -1 appends.</summary>
    [EditorSet] internal int _stackIndex = -1;

    Camera? _camera;
    List<BaseCameraComponent> _components = new();
    bool _isRegistered;
    string _tag = "";

    public bool IsRegistered => _isRegistered;

    protected override void OnFirstFrame()
    {
        if (_isRegistered) return;
        _camera = SceneObject.GetComponent<Camera>();
        if (_camera is null)
        {
            CustomLogger.Info("FrameworkInfo", Header, "Cameraコンポーネントが見つかりません");
            return;
        }
        if (string.IsNullOrEmpty(SceneObject.Tag))
        {
            CustomLogger.Info("FrameworkInfo", Header, "カメラのタグが設定されていません");
            return;
        }
        var manager = CameraManager.Instance;
        if (manager is null)
        {
            CustomLogger.Info("FrameworkInfo", Header, "CameraManagerが見つかりません: " + SceneObject.Tag);
            return;
        }
        _tag = SceneObject.Tag;
        manager.AddCamera(_camera);
        if (_isAddStack)
        {
            if (_stackIndex < -1)
            {
                CustomLogger.Info("FrameworkInfo", Header, "無効なスタックインデックスです: " + _stackIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
                _stackIndex = -1;
            }
            manager.AddStack(_tag, _stackIndex);
        }
        _components = SceneObject.GetComponents<BaseCameraComponent>();
        foreach (var c in _components) manager.AddCameraComponent(_tag, c);
        _isRegistered = true;
    }

    protected override void OnDestroyed()
    {
        if (!_isRegistered) return;
        _isRegistered = false;
        var manager = CameraManager.Instance;
        if (_camera is null || manager is null) return;
        // The camera on this object may already be gone, so it is looked up by reference, not by tag, and
        // a camera that replaced it under the same tag stays registered.
        if (_isAddStack) manager.RemoveFromStack(_camera);
        manager.RemoveCameraComponents(_tag, _components);
        manager.RemoveCameraIfSame(_tag, _camera);
    }
}
