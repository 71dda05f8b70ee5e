using System.Numerics;
using Engine;
using Engine.Async;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>A pointer-icon holder: the scenes keep one, and it moves nothing.</summary>
public sealed class MouseIconController : AsyncComponent
{
    [EditorSet] internal SceneObject? _icon;
    [EditorSet] internal Vector2 _offset;
    [EditorSet] internal Canvas? _canvas;
    [EditorSet] internal RectTransform? _iconTransform;
    [EditorSet] internal bool _isVisible;
    CtsHelper? _updateCtsHelper = null;

    public override async ValueTask InitializeAsync(float deltaTime) => await base.InitializeAsync(deltaTime);

    public void SetVisible(bool visible) => _ = visible;

    /// <summary>Waits frame by frame while its scope is active; the icon is never moved.</summary>
    public async Task UpdatePositionAsync()
    {
        while (_updateCtsHelper.IsActiveSafe())
        {
            _ = _isVisible && EngineObject.Alive(_canvas) && EngineObject.Alive(_icon);
            if (!await Frames.TryNext(_updateCtsHelper!.Token)) return;
        }
    }
}
