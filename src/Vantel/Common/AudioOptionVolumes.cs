/*
 * Passes the options' volume calls on to the audio manager, looking up its instance on each call
 * and doing nothing, or reporting no preview, when there is none.
 */
using TarvoFramework;

namespace Vantel;

/// <summary>The options' five volumes as the audio manager's master, music and three effect sub-categories.</summary>
public sealed class AudioOptionVolumes : IOptionAudio
{
    public const string AmbienceSubCategory = "Amb";
    public const string SfxSubCategory = "SFX";
    public const string UiSubCategory = "UI";

    public bool IsAnyVolumePreview => AudioManager.Instance?.IsAnyVolumePreview ?? false;

    public void ApplyPreviewVolume() => AudioManager.Instance?.ApplyPreviewVolume();

    public void SetVolumes(float master, float music, float ambience, float sfx, float ui)
    {
        // The instance is read once, so the five values go to the same manager. They are passed on
        // unscaled: the caller must already have turned 0-100 into fractions.
        var audio = AudioManager.Instance;
        if (audio is null) return;
        audio.SetMasterVolume(master);
        audio.SetVolume(AudioKind.Bgm, music);
        audio.SetVolume(AudioKind.Se, AmbienceSubCategory, ambience);
        audio.SetVolume(AudioKind.Se, SfxSubCategory, sfx);
        audio.SetVolume(AudioKind.Se, UiSubCategory, ui);
    }
}
