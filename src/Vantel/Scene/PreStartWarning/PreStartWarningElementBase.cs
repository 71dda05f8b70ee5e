using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// One step of the pre-start warning. The controller begins <see cref="PlayAsync"/> without waiting and
/// then waits for <see cref="IsComplete"/>; <see cref="Skip"/> ends whatever the step still does, may
/// come before any play and more than once, and a skipped step that is not forced completes at once.
/// </summary>
public abstract class PreStartWarningElementBase : AsyncComponent
{
    [EditorSet] internal bool _isForce;
    [EditorSet] internal bool _isDisableSkipButton;

    public bool IsForce => _isForce;
    public bool IsDisableSkipButton => _isDisableSkipButton;
    public bool IsSkip { get; protected set; }

    public override async ValueTask InitializeAsync(float deltaTime) => await base.InitializeAsync(deltaTime);

    public abstract Task PlayAsync();
    public abstract void Skip();
    public abstract bool IsComplete();
}

/// <summary>A timed sound: a cue's time from the start of its list, or a music start's delay.</summary>
[Serializable]
public sealed class PreStartWarningSound
{
    public int millisecond;
    public string accessKey = "";
}
