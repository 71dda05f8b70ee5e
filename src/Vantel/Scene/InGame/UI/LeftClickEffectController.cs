/*
 * Shows the progress of a left-button hold as a ring that fills under the pointer, with a sound.
 * Two paths drive it: callbacks from ClickEventManager place the ring on press and empty it on
 * release, while UpdateAsync polls the hold state and sets the fill, the visibility and the sound.
 * InitializeAsync registers the callbacks and OnDestroyed takes them back. Tint and glitch have
 * their own setters and play no part in the hold logic.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The hold ring under the pointer: it fills while the left button is held and plays the hold sound once per
/// hold; an anomaly in view may tint it and make it glitch.
/// </summary>
public class LeftClickEffectController : AsyncComponent
{
    public const string ClickReportSe = "IngameClickReport";
    const string Header = nameof(LeftClickEffectController);

    [EditorSet] internal Image? _ringImage;
    [EditorSet] Color32 _defaultColor = new(255, 255, 255, 255);
    [EditorSet] RectTransform? _rectTransform = null;
    [EditorSet] SceneObject? _baseObject = null;
    [EditorSet] ImageGlitchController? _imageGlitchController = null;
    [EditorSet] Vector2 _offset = Vector2.Zero;

    Color32 _color = new(255, 255, 255, 255);
    /// <summary>
    /// Set at the first progress above zero and cleared once the button is no longer held, so a
    /// sound stopped at full progress does not start again within the same hold.
    /// </summary>
    bool _isPlaySe;
    AudioData? _clickReportAudioData;
    bool _isRegistered;

    public bool IsGlitching { get; private set; }
    public Color32 Color => _color;
    public float Fill => _ringImage?.FillAmount ?? 0f;
    public bool IsShown => _baseObject?.ActiveSelf ?? false;
    public AudioData? ClickReportSound => _clickReportAudioData;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        IsGlitching = false;
        ResetColor();
        _baseObject?.SetActive(false);
        if (_ringImage is not null) _ringImage.FillAmount = 0f;
        // The flag keeps a second initialisation from registering the same callbacks twice.
        if (ClickEventManager.Instance is { } clicks && !_isRegistered)
        {
            clicks.RegisterClickStartCallback(PointerButton.Left, OnClickStart);
            clicks.RegisterClickEndCallback(PointerButton.Left, OnClickEnd);
            _isRegistered = true;
        }
    }

    public override async ValueTask UpdateAsync(float deltaTime)
    {
        await base.UpdateAsync(deltaTime);
        var clicks = ClickEventManager.Instance;
        if (clicks is not null && clicks.IsHolding(PointerButton.Left))
        {
            float progress = clicks.GetHoldProgress();
            // The ring and the sound wait until the progress rises above zero; until then the
            // frame changes nothing.
            if (progress <= 0f) return;
            if (!_isPlaySe)
            {
                // Set before the await, so an update that runs while the sound is still loading
                // cannot start a second one.
                _isPlaySe = true;
                if (AudioManager.Instance is { } audio) _clickReportAudioData = await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, ClickReportSe);
            }
            if (_ringImage is not null) _ringImage.FillAmount = progress;
            _baseObject?.SetActive(true);
            // A full ring stays visible while the button is held; only the sound ends here.
            if (progress >= 1f) StopClickReportSe();
        }
        else
        {
            StopClickReportSe();
            if (_ringImage is not null) _ringImage.FillAmount = 0f;
            _baseObject?.SetActive(false);
            _isPlaySe = false;
        }
    }

    public void OnClickStart(Vector2 position)
    {
        // The offset is added before the conversion, so it counts in pointer coordinates and not
        // in UI units. With no UI position the ring stays where it was.
        var ui = InGameUIManager.Instance?.GetUIPosition(position + _offset);
        if (ui is not { } p)
        {
            CustomLogger.Error("UI", Header, "UIカメラが見つかりません");
            return;
        }
        var rt = _rectTransform ?? SceneObject.RectTransform;
        if (rt is not null) rt.Position = new Vector3(p, 0f);
    }

    public void OnClickEnd(Vector2 position)
    {
        if (_ringImage is not null) _ringImage.FillAmount = 0f;
    }

    public void SetEnableGlitching(bool isEnable)
    {
        IsGlitching = isEnable;
        if (_imageGlitchController is not null) _imageGlitchController.IsEnableGlitching = isEnable;
    }

    public void SetColor(Color32 color)
    {
        _color = color;
        if (EngineObject.Alive(_ringImage)) _ringImage!.Color = color.ToColor();
    }

    public void ResetColor() => SetColor(_defaultColor);

    public void StopClickReportSe()
    {
        // UpdateAsync calls this on each frame without a hold; clearing the reference below makes
        // those repeated calls return here.
        if (_clickReportAudioData is null) return;
        if (_clickReportAudioData.IsPlaying) AudioManager.Instance?.StopAudio(_clickReportAudioData);
        _clickReportAudioData = null;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_isRegistered && ClickEventManager.Instance is { } clicks)
        {
            clicks.UnregisterClickStartCallback(PointerButton.Left, OnClickStart);
            clicks.UnregisterClickEndCallback(PointerButton.Left, OnClickEnd);
        }
    }
}
