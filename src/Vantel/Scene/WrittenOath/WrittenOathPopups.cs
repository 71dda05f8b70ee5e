/*
 * Holds the two popups around the oath: a warning and a closing picture. The warning works in one
 * of two modes chosen in Setup: a positive countdown time runs UpdateCountdownAsync, otherwise its
 * buttons are bound. Either mode finishes in ClosePopup, which lets the waiting
 * WrittenOathController.PlayAsync go on; the quit button instead leads through EndGameAsync to the
 * closing picture.
 */
using System.Globalization;
using Engine;
using Engine.Async;
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>A warning after the oath: closed by its decision button, or by its countdown; its quit button ends the game.</summary>
public sealed class WrittenOathWarningPopupController : BasePopupController
{
    [EditorSet] internal TextController? _titleTextController;
    [EditorSet] internal TextController? _messageTextController;
    [EditorSet] internal ButtonEx? _decisionButton;
    [EditorSet] internal ButtonEx? _quitButton;
    /// <summary>
    /// Length of the countdown in seconds; zero or less selects the button mode.
    /// </summary>
    [EditorSet] internal float _countdownTime;
    [EditorSet] internal TextController? _countdownTextController;

    /// <summary>
    /// Time left; filled in Setup before the loop starts, because the loop ends at once when it
    /// finds zero.
    /// </summary>
    float _currentCountdownTime;

    public float CurrentCountdownTime => _currentCountdownTime;
    public TextController? CountdownText => _countdownTextController;
    public ButtonEx? DecisionButton => _decisionButton;
    public ButtonEx? QuitButton => _quitButton;

    protected override string PauseTag => "WrittenOathWarningPopup";

    protected override void Setup()
    {
        if (_isInitialize) return;
        base.Setup();
        _titleTextController?.Setup(true);
        _messageTextController?.Setup(true);
        if (_countdownTime > 0)
        {
            _countdownTextController?.Setup(false);
            _countdownTextController.SetActiveSafe(false);
            _currentCountdownTime = _countdownTime;
            UpdateCountdownAsync().Forget();
            // Returns before the binding below, so in countdown mode the buttons get no handler
            // and the timer does the closing.
            return;
        }
        Bind(_decisionButton, ClosePopup);
        Bind(_quitButton, OnQuit);
    }

    void Bind(ButtonEx? button, Action action)
    {
        if (button is null) return;
        ButtonLabel.Setup(button, true);
        ButtonExFunc.ObservePointerUpAddTo(button, action, this);
        button.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
    }

    public override void OnClose() => base.OnClose();

    /// <summary>
    /// Passes its own object as the one to hide once the end-game picture is up.
    /// </summary>
    public void OnQuit() => WrittenOathController.EndGameAsync(this, SceneObject).Forget();

    public async Task UpdateCountdownAsync()
    {
        try
        {
            _countdownTextController.SetActiveSafe(true);
            var token = this.DestroyedToken();
            while (_currentCountdownTime > 0)
            {
                // Stops at zero, so the last text is 00:000 and never a negative time.
                _currentCountdownTime = MathF.Max(0f, _currentCountdownTime - Time.Delta);
                int seconds = (int)MathF.Floor(_currentCountdownTime);
                // The fraction left after the whole seconds, in thousandths: 2.5 gives 2 and 500,
                // shown as 02:500.
                int milliseconds = (int)MathF.Floor((_currentCountdownTime - seconds) * 1000f);
                _countdownTextController?.SetText(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:000}", seconds, milliseconds));
                if (!await Frames.TryNext(token)) return;
            }
        }
        finally
        {
            // Runs however the loop ends, an exception included, so the code waiting for this
            // popup is not left hanging; a destroyed popup is not closed again.
            if (!IsDestroyed) ClosePopup();
        }
    }
}

/// <summary>The end-game picture shown before the app quits; one of two pictures, evenly.</summary>
public sealed class WrittenOathEndGamePopup : BasePopupController
{
    [EditorSet] internal SceneObject? _image1Object;
    [EditorSet] internal SceneObject? _image2Object;

    protected override string PauseTag => "";

    protected override void Setup()
    {
        if (_isInitialize) return;
        base.Setup();
        // Below 0.5 picks the first picture, 0.5 and above the second; the flag and its negation
        // keep exactly one of them active.
        bool first = PlatformServices.Random.RangeInclusive(0f, 1f) < 0.5f;
        _image1Object.SetActiveSafe(first);
        _image2Object.SetActiveSafe(!first);
    }

    public override void OnClose() => base.OnClose();
}
