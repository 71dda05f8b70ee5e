/*
 * Prepares the oath scene and drives its parts. StartEntryAsync locks and covers the screen, loads
 * master data, language, audio and options, sets up the controller, then fades in and unlocks.
 * UpdateEntryAsync passes the frame time on to the controller and, once IsReady is true, to the
 * signature drawer.
 */
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>The first-run written oath: the terms, an agree box and play; refusing ends the game.</summary>
public sealed class WrittenOathSceneEntry : FrontSceneEntryBase
{
    [EditorSet] internal SceneObject? _sceneLockObject;
    [EditorSet] internal WrittenOathController? _writtenOathController;
    [EditorSet] internal MouseIconController? _mouseIconController;
    [EditorSet] internal UIAreaLineDrawer? _signatureDrawer;

    public WrittenOathController? Controller => _writtenOathController;
    public bool IsReady { get; private set; }

    public override async Task StartEntryAsync()
    {
        await base.StartEntryAsync();
        _sceneLockObject.SetActiveSafe(true);
        Transition.Instance?.SetFadeValue(1f);
        await MasterManager.Instance.LoadMasters();
        await LocalizationManager.Instance.SetupAsync(LanguageType.Ja);
        if (AudioManager.Instance is { } audio) await audio.Setup();
        await OptionManager.Instance.Setup();
        // The scene may have gone during the loads; its controller must not be set up then.
        if (IsDestroyed) return;
        // Follows the localization set-up, because the controller picks its terms by the current
        // language.
        _writtenOathController?.Setup();
        if (Transition.Instance is { } fader) await fader.FadeInAsync(1f);
        if (IsDestroyed) return;
        _sceneLockObject.SetActiveSafe(false);
        IsReady = true;
    }

    public override async Task UpdateEntryAsync()
    {
        await base.UpdateEntryAsync();
        // Called even before IsReady; until its Setup has run, the controller leaves its play
        // button alone.
        if (_writtenOathController is not null) await _writtenOathController.UpdateAsync(Time.Delta);
        // The signature pad draws only once the oath is on screen and open to input.
        if (IsReady && _signatureDrawer is not null) await _signatureDrawer.UpdateAsync(Time.Delta);
    }
}
