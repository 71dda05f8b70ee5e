using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>Holds the view modes; only infrared is ever switched. The HUD overlay shows while a mode is on.</summary>
public class DisplayModeController : AsyncComponent
{
    public const string InfraredOnSoundKey = "IngameCameraInfraredOn";
    public const string InfraredOffSoundKey = "IngameCameraInfraredOff";

    [EditorSet] internal SceneObject? _onImageObject;

    Dictionary<AnomalyDisplayType, bool> _displayMode = new();

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _onImageObject.SetActiveSafe(false);
        _displayMode = new Dictionary<AnomalyDisplayType, bool>();
    }

    public bool IsDisplayMode(AnomalyDisplayType type) => _displayMode.TryGetValue(type, out var on) && on;

    /// <summary>Toggles the mode once its sound has started; fire and forget.</summary>
    public void Change(AnomalyDisplayType type) => ChangeAsync(type).Forget();

    public async Task ChangeAsync(AnomalyDisplayType type)
    {
        // Read before the sound: two presses inside one sound's start-up switch the mode only once.
        bool isActive = !IsDisplayMode(type);
        if (type == AnomalyDisplayType.Infrared && AudioManager.Instance is { } audio)
            await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, isActive ? InfraredOnSoundKey : InfraredOffSoundKey);
        if (IsDestroyed) return;
        _displayMode[type] = isActive;
        _onImageObject.SetActiveSafe(isActive);
    }
}
