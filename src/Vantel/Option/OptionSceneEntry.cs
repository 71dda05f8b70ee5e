/*
 * Hosts the options screen as a scene. StartEntryAsync loads the services in order, starts the
 * OptionController and fades in; UpdateEntryAsync then drives the controller each frame, but only
 * once the fade has ended and set _isInitialize. A separate static helper turns the text of a UUID
 * into a decimal number.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Async;
using Engine.Input;
using TarvoFramework;

namespace Vantel;

/// <summary>The options screen as a scene of its own (no scene kind names it, so nothing loads it).</summary>
public sealed class OptionSceneEntry : SceneEntryBase
{
    [EditorSet] internal SceneObject? _sceneLockObject;
    [EditorSet] internal OptionController? _optionController;

    bool _isInitialize;

    public override async Task StartEntryAsync()
    {
        await base.StartEntryAsync();
        _sceneLockObject.SetActiveSafe(true);
        Transition.Instance?.SetFadeValue(1f);
        await MasterManager.Instance.LoadMasters();
        await LocalizationManager.Instance.SetupAsync(LanguageType.Ja);
        if (AudioManager.Instance is { } audio) await audio.Setup();
        // Has to come before the controller starts, because its pages copy their values from
        // OptionManager while initializing.
        await OptionManager.Instance.Setup();
        if (_optionController is not null)
        {
            await _optionController.InitializeAsync(Time.Delta);
            _optionController.OnBackAction += () =>
                SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.TitleScene, null, false, true, false).Forget();
        }
        if (AudioManager.Instance is { } a) await a.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "OptionMusic");
        if (Transition.Instance is { } fader)
            await fader.FadeInAsync(1f, null, () => { _sceneLockObject.SetActiveSafe(false); _isInitialize = true; });
        else
        {
            _sceneLockObject.SetActiveSafe(false);
            _isInitialize = true;
        }
    }

    public override async Task UpdateEntryAsync()
    {
        await base.UpdateEntryAsync();
        if (!_isInitialize || _optionController is null) return;
        await _optionController.UpdateAsync(Time.Delta);
        if (SceneObject.World.Input.GetKeyUp(Key.H))
        {
            var uuid = Guid.NewGuid();
            CustomLogger.DebugInfo("UUID", uuid.ToString("D") + " -> " + uuid.ToString("N"));
        }
    }

    /// <summary>The hex pairs of a UUID text as an unsigned little-endian integer, in decimal.</summary>
    public static string ConvertToNumericString(string? uuid)
    {
        if (string.IsNullOrEmpty(uuid)) return "";
        string hex = uuid.Replace("-", "", StringComparison.Ordinal);
        // Integer division drops a single digit left over at the end.
        int n = hex.Length / 2;
        // The extra last byte stays zero. In little-endian order it is the highest byte, so the
        // value is unchanged, and text made only of dashes gives "0".
        var bytes = new byte[n + 1];
        for (int i = 0; i < n; i++) bytes[i] = byte.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new BigInteger(bytes, isUnsigned: true, isBigEndian: false).ToString(CultureInfo.InvariantCulture);
    }
}
