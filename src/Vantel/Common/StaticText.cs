using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Sets up the text controller of a label that no code owns (a heading, a caption) once the text table
/// is loaded, so its tags show in the current language and follow a change of language.
/// </summary>
[Requires(typeof(TextController))]
public sealed class StaticText : Component
{
    [EditorSet] internal bool _isLocalized = true;

    protected override void OnFirstFrame() => SetupAsync().Forget();

    async Task SetupAsync()
    {
        if (!await Frames.TryUntil(static () => LocalizationManager.Instance.IsCompleteSetup, this.DestroyedToken())) return;
        GetComponent<TextController>()?.Setup(_isLocalized);
    }
}
