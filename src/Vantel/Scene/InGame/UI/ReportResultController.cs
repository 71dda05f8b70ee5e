/*
 * Runs the display of one report from the pending banner to its verdict. ReportingStartAsync
 * starts the looping banner and the pending sound, then ShowReportAsync waits, closes the banner
 * and takes the success or failure branch, and HideReportAsync clears up. Success pauses the main
 * clock and the other sounds, and HideReportAsync releases them later, so the two methods belong
 * together. EnableLock can come at any await, which is why the lock flag is read again after the
 * waits.
 */
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The verdict of one report: a "reporting" banner with the pending sound for two seconds, then success
/// (the shift clock and other sounds held while the banner types, used power given back) or failure (one
/// power used). The shift's end locks it; a locked display ends its banner loop and pending sound at once.
/// </summary>
public class ReportResultController : AsyncComponent
{
    public const string PendingSe = "IngameReportPending";
    public const string SuccessSe = "IngameReportSuccess";
    public const int VerdictWaitMilliseconds = 2000;
    public const int LoopGapMilliseconds = 500;
    public const long FailedReportTextId = 40021;
    public const long AfterSuccessTextId = 40024;
    public const string ReportPauseTag = "Report";

    [EditorSet] SceneObject? _reportingObject = null;
    [EditorSet] TextController? _reportingTextController = null;
    [EditorSet] SceneObject? _successObject = null;
    [EditorSet] TextController? _successTextController = null;
    [EditorSet] SceneObject? _messageObject = null;
    [EditorSet] TextController? _messageTextController = null;

    /// <summary>
    /// Scope of the banner loop; ending it is what stops LoopTypewriterAsync.
    /// </summary>
    CtsHelper? _reportingCtsHelper;
    AudioData? _reportPendingAudioData;
    AudioData? _reportSuccessAudioData;
    bool _isLocked;

    public bool IsLocked => _isLocked;
    public bool IsReportingShown => _reportingObject?.ActiveSelf ?? false;
    public bool IsSuccessShown => _successObject?.ActiveSelf ?? false;
    public bool IsMessageShown => _messageObject?.ActiveSelf ?? false;
    public AudioData? PendingSound => _reportPendingAudioData;
    /// <summary>The last verdict handed back and when (scaled seconds since start), for tests and tools.</summary>
    public (bool IsSuccess, double At)? LastVerdict { get; private set; }

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _reportingObject?.SetActive(false);
        _successObject?.SetActive(false);
        _messageObject?.SetActive(false);
        _reportingTextController?.Setup(true);
        _successTextController?.Setup(true);
        _messageTextController?.Setup(true);
        _isLocked = false;
        ResetTexts();
    }

    public void ResetTexts()
    {
        _reportingTextController?.SetEnable(false);
        _successTextController?.SetEnable(false);
        _messageTextController?.SetEnable(false);
    }

    public void EnableLock()
    {
        // The flag is set first, so a ShowReportAsync still in its wait returns without a verdict
        // when it resumes.
        _isLocked = true;
        EndReportingBanner();
    }

    public async Task ReportingStartAsync(bool isSuccess)
    {
        ResetTexts();
        // Not awaited, because the loop runs until its scope ends. Its first part runs at once, so
        // the banner is visible before the sound is loaded.
        LoopTypewriterAsync().Forget();
        if (AudioManager.Instance is { } audio) _reportPendingAudioData = await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, PendingSe);
        // The verdict wait starts only after the call for the pending sound has returned, so
        // loading time adds to the time the banner is shown.
        await ShowReportAsync(isSuccess);
    }

    public async Task LoopTypewriterAsync()
    {
        CtsHelperEx.Setup(ref _reportingCtsHelper);
        var scope = _reportingCtsHelper;
        _reportingObject?.SetActive(true);
        while (scope.IsActive && EngineObject.Alive(_reportingTextController))
        {
            // Each pass types the whole text and then rests for 500 ms; cancellation may come in
            // either part and ends the loop quietly.
            try { await _reportingTextController!.PlayTypewriterAsync(0.05f, scope.Token); }
            catch (OperationCanceledException) { return; }
            if (!await Frames.TryDelayMs(LoopGapMilliseconds, scope.Token)) return;
        }
    }

    void EndReportingBanner()
    {
        if (_reportPendingAudioData is not null) AudioManager.Instance?.StopAudio(_reportPendingAudioData);
        // Cleared so that a second call, for example a lock after the verdict has appeared, does
        // not stop the same sound again.
        _reportPendingAudioData = null;
        CtsHelperEx.TryDispose(ref _reportingCtsHelper);
        if (EngineObject.Alive(_reportingObject)) _reportingObject!.SetActive(false);
    }

    public async Task ShowReportAsync(bool isSuccess)
    {
        var token = this.DestroyedToken();
        // Returns without a verdict if the component is destroyed or locked during the wait; in
        // the locked case EnableLock has already closed the banner.
        if (!await Frames.TryDelayMs(VerdictWaitMilliseconds, token) || _isLocked) return;
        EndReportingBanner();
        var ui = InGameUIManager.Instance;
        if (isSuccess)
        {
            // HideReportAsync releases this pause with the same key and tag, so the two calls must
            // keep matching.
            TimeManager.Instance.IndividualPause(InGameUIManager.MainClockKey, ReportPauseTag, true);
            if (AudioManager.Instance is { } audio)
            {
                _reportSuccessAudioData = await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, SuccessSe);
                // Other sounds are paused only when there is a success sound to leave playing.
                if (_reportSuccessAudioData is not null) audio.PauseAllExcept(_reportSuccessAudioData);
            }
            _successObject?.SetActive(true);
            if (_successTextController is not null)
            {
                _successTextController.SetEnable(true);
                await _successTextController.PlayTypewriterAsync(0.02f, token);
            }
            // A lock that arrived while the banner typed drops the verdict: the power is not reset
            // and LastVerdict stays as it was, but the paused sounds must still be resumed.
            if (_isLocked)
            {
                AudioManager.Instance?.ResumeAllPaused();
                return;
            }
            ui?.ResetPower();
            LastVerdict = (true, Time.SinceStart);
            // Not awaited, so the caller gets control back once the success text is typed, while
            // the banner stays up for the further wait.
            HideReportAsync(true).Forget();
            return;
        }
        if (_messageTextController is not null)
        {
            _messageTextController.SetEnable(false);
            _messageTextController.SetText(FailedReportTextId, "");
        }
        _messageObject?.SetActive(true);
        // The power is taken before the message plays, so the counter changes as the message
        // appears and not after it has been erased.
        ui?.UsePower(1);
        LastVerdict = (false, Time.SinceStart);
        // Unlike success, failure holds the caller until its message has been revealed and erased.
        if (_messageTextController is not null) await _messageTextController.PlayRevealAndEraseAsync(0.05f, 0.5f, token);
        _messageObject?.SetActive(false);
        HideReportAsync(false).Forget();
    }

    public async Task HideReportAsync(bool isSuccess)
    {
        // After a failure ShowReportAsync has already hidden the message object and nothing was
        // paused, so only the texts are left to disable.
        if (!isSuccess)
        {
            ResetTexts();
            return;
        }
        var token = this.DestroyedToken();
        if (!await Frames.TryDelayMs(VerdictWaitMilliseconds, token)) return;
        if (_isLocked)
        {
            AudioManager.Instance?.ResumeAllPaused();
            return;
        }
        // The success sound is stopped before the others resume, so they do not play over it.
        if (_reportSuccessAudioData is not null) AudioManager.Instance?.StopAudio(_reportSuccessAudioData);
        _reportSuccessAudioData = null;
        TimeManager.Instance.IndividualPause(InGameUIManager.MainClockKey, ReportPauseTag, false);
        AudioManager.Instance?.ResumeAllPaused();
        _successObject?.SetActive(false);
        // The follow-up message comes 2000 + 500 = 2500 ms after this method starts. The clock
        // already runs again during the last 500 ms, and a lock in that time suppresses the
        // message.
        if (!await Frames.TryDelayMs(LoopGapMilliseconds, token) || _isLocked) return;
        if (_messageTextController is not null)
        {
            _messageTextController.SetEnable(false);
            _messageTextController.SetText(AfterSuccessTextId, "");
        }
        _messageObject?.SetActive(true);
        if (_messageTextController is not null) await _messageTextController.PlayRevealAndEraseAsync(0.05f, 0.5f, token);
        _messageObject?.SetActive(false);
        ResetTexts();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CtsHelperEx.TryDispose(ref _reportingCtsHelper);
    }
}
