using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// A scene entry whose start waits for the end of its creation step: that step covers the screen once the
/// fader exists, and a cover that came in the middle of the start's fade-in would cut it short and leave
/// the scene behind a black screen.
/// </summary>
public abstract class FrontSceneEntryBase : SceneEntryBase
{
    bool _isAwakeDone;

    public override async Task AwakeEntryAsync()
    {
        await base.AwakeEntryAsync();
        _isAwakeDone = true;
    }

    public override async Task StartEntryAsync()
    {
        await base.StartEntryAsync();
        await Frames.Until(() => _isAwakeDone, this.DestroyedToken());
    }
}
