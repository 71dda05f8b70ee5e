/*
 * Edits five volumes against the stored sound option, which is only read here. InitializeAsync
 * copies the stored values into the volume properties and wires each slider to OnValue, which
 * redraws the label, keeps the new value in its property and sends it to the audio manager as a
 * preview. IsDirty compares the properties with the stored option, and Reset copies the stored
 * values back and drops the previews. The ambience and SFX sliders also play a sample between
 * press and release, through one shared audio handle.
 */
using System.Globalization;
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>The sound page: five volume sliders, heard at once as previews; two play a sample while pressed.</summary>
public sealed class SoundOptionContent : OptionContentBase, ISoundOptionContent
{
    [EditorSet] internal TextController? _masterVolumeTitleTextController;
    [EditorSet] internal TextController? _masterVolumeValueTextController;
    [EditorSet] internal SliderEx? _masterVolumeSlider;
    [EditorSet] internal TextController? _musicTitleTextController;
    [EditorSet] internal TextController? _musicValueTextController;
    [EditorSet] internal SliderEx? _musicSlider;
    [EditorSet] internal TextController? _ambienceTitleTextController;
    [EditorSet] internal TextController? _ambienceValueTextController;
    [EditorSet] internal SliderEx? _ambienceSlider;
    [EditorSet] internal string _ambienceSampleAccesskey = "";
    [EditorSet] internal TextController? _sfxTitleTextController;
    [EditorSet] internal TextController? _sfxValueTextController;
    [EditorSet] internal SliderEx? _sfxSlider;
    [EditorSet] internal string _sfxSampleAccesskey = "";
    [EditorSet] internal TextController? _uiTitleTextController;
    [EditorSet] internal TextController? _uiValueTextController;
    [EditorSet] internal SliderEx? _uiSlider;

    AudioData? _audioData;
    // Sliders set back by Reset report their stored value a frame later; that report only redraws.
    readonly Dictionary<SliderEx, int> _resetValues = new();

    public override string ContentTag => "SoundOption";

    public int MasterVolume { get; private set; }
    public int MusicVolume { get; private set; }
    public int AmbienceVolume { get; private set; }
    public int SFXVolume { get; private set; }
    public int UIVolume { get; private set; }

    public AudioData? SampleAudio => _audioData;
    public SliderEx? MasterSlider => _masterVolumeSlider;
    public SliderEx? UISlider => _uiSlider;
    public SliderEx? SfxSlider => _sfxSlider;
    public SliderEx? AmbienceSlider => _ambienceSlider;

    sealed record Row(TextController? Title, TextController? Value, SliderEx? Slider, Action<int> Store, Action<float> Preview, string? SampleKey, Func<int> Stored);

    /// <summary>
    /// Builds new rows with new closures on each call, so a Row is no lasting identity; state kept
    /// between calls, such as _resetValues, is keyed by the slider. The rows bound in
    /// InitializeAsync go on using the audio manager they captured then.
    /// </summary>
    IEnumerable<Row> Rows()
    {
        var audio = AudioManager.Instance;
        var stored = OptionManager.Instance.SoundOption;
        yield return new Row(_masterVolumeTitleTextController, _masterVolumeValueTextController, _masterVolumeSlider,
            v => MasterVolume = v, v => audio?.SetPreviewMasterVolume(v), null, () => stored.masterVolume);
        yield return new Row(_musicTitleTextController, _musicValueTextController, _musicSlider,
            v => MusicVolume = v, v => audio?.SetPreviewVolume(AudioKind.Bgm, v), null, () => stored.musicVolume);
        yield return new Row(_ambienceTitleTextController, _ambienceValueTextController, _ambienceSlider,
            v => AmbienceVolume = v, v => audio?.SetPreviewVolume(AudioKind.Se, "Amb", v), _ambienceSampleAccesskey, () => stored.ambienceVolume);
        yield return new Row(_sfxTitleTextController, _sfxValueTextController, _sfxSlider,
            v => SFXVolume = v, v => audio?.SetPreviewVolume(AudioKind.Se, "SFX", v), _sfxSampleAccesskey, () => stored.sfxVolume);
        yield return new Row(_uiTitleTextController, _uiValueTextController, _uiSlider,
            v => UIVolume = v, v => audio?.SetPreviewVolume(AudioKind.Se, "UI", v), null, () => stored.uiVolume);
    }

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        var stored = OptionManager.Instance.SoundOption;
        MasterVolume = stored.masterVolume;
        MusicVolume = stored.musicVolume;
        AmbienceVolume = stored.ambienceVolume;
        SFXVolume = stored.sfxVolume;
        UIVolume = stored.uiVolume;
        foreach (var row in Rows())
        {
            row.Title?.Setup(true);
            row.Value?.Setup(false);
            if (row.Slider is not { } slider) continue;
            slider.SetBeginSe(AudioLoadType.Key, "CommonButton");
            var r = row;
            SliderExFunc.ObserveValueChangedAddTo(slider, v => OnValue(r, v), this);
            // Rows with a null key get no press handlers; a row with an empty key gets them, but
            // PlaySampleSound then returns without playing.
            if (row.SampleKey is { } key)
            {
                SliderExFunc.ObservePointerDownAddTo(slider, () => PlaySampleSound(AudioKind.Se, key).Forget(), this);
                SliderExFunc.ObservePointerUpAddTo(slider, StopSampleSound, this);
            }
            // Comes after the handlers are attached, so that a report it raises reaches OnValue
            // and fills the label.
            slider.SetValue(row.Stored(), true);
        }
    }

    void OnValue(Row row, int value)
    {
        row.Value?.SetText(value.ToString(CultureInfo.InvariantCulture));
        row.Store(value);
        // Any report uses up the slider's reset entry, but only a matching one skips the preview.
        // After a reset to 50, a report of 50 stops here and leaves the cleared preview alone; a
        // report of 60 drops the entry and is previewed.
        if (row.Slider is { } slider && _resetValues.Remove(slider, out int reset) && reset == value) return;
        // Turns slider units into the audio manager's scale: 75 at a rate of 100 gives 0.75.
        row.Preview(value / (row.Slider?.ValueRate ?? 100f));
    }

    public async Task PlaySampleSound(AudioKind audiokind, string accesskey)
    {
        // Only one handle is kept, so the running sample must stop before its handle is
        // overwritten. This happens even when the new key is empty.
        StopSampleSound();
        if (string.IsNullOrEmpty(accesskey) || AudioManager.Instance is not { } audio) return;
        _audioData = await audio.PlayAsync(audiokind, AudioLoadType.Key, accesskey);
    }

    public void StopSampleSound()
    {
        if (_audioData is null) return;
        AudioManager.Instance?.StopAudio(_audioData);
        _audioData = null;
    }

    public override void Reset()
    {
        var stored = OptionManager.Instance.SoundOption;
        MasterVolume = stored.masterVolume;
        MusicVolume = stored.musicVolume;
        AmbienceVolume = stored.ambienceVolume;
        SFXVolume = stored.sfxVolume;
        UIVolume = stored.uiVolume;
        foreach (var row in Rows())
        {
            int v = row.Stored();
            // Only a slider that will move gets an entry, as one already at its stored value would
            // have no report to use it up.
            if (row.Slider is { } slider && slider.CurrentValue != v) _resetValues[slider] = v;
            row.Slider?.SetValue(v, true);
            // Written here because the slider's own report comes later, or not at all if the value
            // is unchanged.
            row.Value?.SetText(v.ToString(CultureInfo.InvariantCulture));
        }
        AudioManager.Instance?.ResetPreviewVolume();
    }

    /// <summary>
    /// Compares values, not touches: a slider moved from 50 to 60 and back to 50 leaves the page
    /// unchanged.
    /// </summary>
    public override bool IsDirty()
    {
        var s = OptionManager.Instance.SoundOption;
        return s.masterVolume != MasterVolume || s.musicVolume != MusicVolume || s.ambienceVolume != AmbienceVolume
            || s.sfxVolume != SFXVolume || s.uiVolume != UIVolume;
    }
}
