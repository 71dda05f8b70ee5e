/*
 * Runs one shift from loading to result. AwakeEntryAsync takes the pause, StartEntryAsync waits
 * for it and calls PrepareAsync, and OnPlayStart, called by the fade-in or directly, starts the
 * clock and opens the gate for UpdateEntryAsync. From then on the GameManager flags steer the
 * frames: IsPlay runs the shift, IsPlayEnd runs EndShiftAsync once. Chimes and reports run as
 * their own tasks beside the frames, the chimes bound to a cancellation scope and the reports to a
 * click lock.
 */
using System.Globalization;
using Engine;
using Engine.Async;
using Engine.Input;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The shift scene's entry and the game's main loop. It prepares one shift in a fixed order, then each
/// unpaused frame drives the anomalies, HUD and ambience, reads the swipe and the long press, queues
/// tips and tests the five end conditions; a later frame tears the shift down and hands over the result.
/// </summary>
/// <remarks>
/// A shift that cannot be prepared (no shift record, or a step that throws) is logged and sent home, so
/// the covered screen and the "Preparation" pause never outlive it. The hourly chimes end with the shift.
/// </remarks>
public class InGameSceneEntry : SceneEntryBase
{
    public const string MainClockKey = "Main";
    public const string PreparationPauseTag = "Preparation";
    public const string LeftLongClickReportLock = "LeftLongClickReport";
    public const string AnomalyObjectLayer = "AnomalyObject";
    public const string ChimeSe = "IngameTimePartition";
    /// <summary>
    /// One game hour: 60 × 60 × 1000 ms.
    /// </summary>
    public const int ChimeIntervalGameMilliseconds = 3_600_000;
    public const int MaxChimeCallbacks = 4;
    public const int ChimeGapMilliseconds = 1500;
    const string Header = nameof(InGameSceneEntry);

    [EditorSet] CameraViewController? _cameraViewController = null;
    [EditorSet] SceneObject? _sceneLockObject = null;
    [EditorSet] SceneObject? _frameObject = null;
    /// <summary>
    /// Given to the clock together with _realMilliseconds. The defaults pair 5 game hours with
    /// 300,000 ms, so a game hour averages 60 real seconds.
    /// </summary>
    [EditorSet] internal float _gameHours = 5f;
    [EditorSet] internal int _realMilliseconds = 300_000;
    [EditorSet] internal float _hitRadius = 0.6f;
    [EditorSet] internal int _tipsAnomalyCountThreshold = 3;
    /// <summary>
    /// Unreported anomalies at which the shift is lost; the warning tip uses the lower
    /// _tipsAnomalyCountThreshold, so with the defaults it can come before the end.
    /// </summary>
    [EditorSet] internal int _endAnomalyCountThreshold = 5;
    [EditorSet] InGameAmbienceSoundController? _inGameAmbienceSoundController = null;
    [EditorSet] internal bool _isDemoMode;
    [EditorSet] internal int _demoEndRealMilliseconds = 120_000;

    bool _isInitialize;
    InGameSceneData? _inGameSceneData;
    /// <summary>
    /// The shift's end in game time, converted from _realMilliseconds during preparation and
    /// compared with the clock in IsShiftOver.
    /// </summary>
    int _gameMilliseconds;
    int _demoEndGameMilliseconds;
    bool _isFirstTimePlay;
    CameraShake? _cameraShake;
    /// <summary>
    /// Set once a swipe has changed the camera and cleared on release, so one long swipe doesn't
    /// change it on every frame.
    /// </summary>
    bool _isSwipeDetected;
    /// <summary>
    /// Cancellation scope of the chimes: set up in PrepareAsync and disposed when the shift is
    /// abandoned, ends or is destroyed.
    /// </summary>
    CtsHelper? _chimeCtsHelper;
    /// <summary>
    /// Raised as the last act of AwakeEntryAsync; StartEntryAsync polls it before preparing.
    /// </summary>
    bool _isAwakeDone;

    public bool IsInitialize => _isInitialize;
    /// <summary>Chime strikes started this shift.</summary>
    public int ChimeCount { get; private set; }
    public int GameMilliseconds => _gameMilliseconds;
    public float HitRadius => _hitRadius;
    public int EndAnomalyCountThreshold => _endAnomalyCountThreshold;
    /// <summary>The record handed to the result scene, once the shift has been judged.</summary>
    public ResultSceneData? Result { get; private set; }
    /// <summary>The running report step, if any (tests and tools watch it).</summary>
    public Task? ReportTask { get; private set; }

    public override async Task AwakeEntryAsync()
    {
        await base.AwakeEntryAsync();
        _isInitialize = false;
        GameManager.Instance.Pause(PreparationPauseTag, true);
        SceneManager.Instance.SetLoadAction(null, null, null, null, null, null);
        if (AudioManager.Instance is { } audio) await audio.Setup();
        _isAwakeDone = true;
    }

    public override async Task StartEntryAsync()
    {
        await base.StartEntryAsync();
        // The creation step sets the "Preparation" pause once the services exist; preparing before it
        // would let a give-up release the pause before it was even taken.
        await Frames.Until(() => _isAwakeDone, this.DestroyedToken());
        try
        {
            // On false, PrepareAsync has already called AbandonAsync, so there is nothing left to
            // do here, and OnPlayStart must not run.
            if (!await PrepareAsync()) return;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            await AbandonAsync("シフトの準備に失敗しました: " + e);
            return;
        }
        if (Transition.Instance is { } fader) await fader.FadeInAsync(1.0f, null, OnPlayStart);
        else OnPlayStart();
    }

    /// <summary>
    /// The steps depend on each other: the clock comes before its callback and conversions, the
    /// shift record before the masters, the masters before the stage scene, and the stage scene
    /// before the controllers it brings. Returns false only after AbandonAsync has run; a step that
    /// throws is left to the caller.
    /// </summary>
    async Task<bool> PrepareAsync()
    {
        AudioManager.Instance?.AllStopAudio(AudioKind.Se);
        _sceneLockObject?.SetActive(true);
        _frameObject?.SetActive(true);
        InGameContext.IsAnomalyTimeLimit = false;
        InGameContext.IsRetire = false;
        var time = TimeManager.Instance;
        time.Setup();
        await time.PreparationAsync(MainClockKey, _gameHours, _realMilliseconds);
        // The scope is set up before the callback is registered, because ChimeAsync gives up at
        // once when there is no scope.
        CtsHelperEx.Setup(ref _chimeCtsHelper);
        time.AddThresholdCallback(MainClockKey, new TimeThresholdCallback
        {
            type = TimeType.Game,
            thresholdMilliseconds = ChimeIntervalGameMilliseconds,
            maxInvokeCount = MaxChimeCallbacks,
            callback = OnHourChime,
        });
        _gameMilliseconds = time.RealToGameMilliseconds(MainClockKey, _realMilliseconds);
        _demoEndGameMilliseconds = time.RealToGameMilliseconds(MainClockKey, _demoEndRealMilliseconds);
        Transition.Instance?.SetFadeValue(1f);
        await MasterManager.Instance.LoadMasters();
        await LocalizationManager.Instance.SetupAsync(LanguageType.Ja);
        if (AudioManager.Instance is { } audio) await audio.Setup();
        await OptionManager.Instance.Setup();
        ClickEventManager.Instance?.Setup();
        ClickEventManager.Instance?.SetHoldTime(1.0f);
        KeyEventManager.Instance?.Setup();
        float deltaTime = Time.Delta;
        GameManager.Instance.AddPlayCount();
        if (SceneManager.Instance.TryGetData<InGameSceneData>(out var data) && data is not null) _inGameSceneData = data;
        if (_inGameSceneData is null)
        {
            await AbandonAsync("シフトのデータがありません。ホームに戻ります。");
            return false;
        }
        AnomalyManager.Instance!.Setup(_inGameSceneData);
        // The masters are set up with the record and loaded before StageGroupFullName is read, as
        // that name picks the stage scene to load.
        InGameMasterManager.Instance.Setup(_inGameSceneData);
        await InGameMasterManager.Instance.LoadMasters();
        var stage = SceneInfo.GetKind(InGameMasterManager.Instance.StageGroupFullName);
        await SceneManager.Instance.LoadSceneAsync(stage, null, false, true, true);
        // A property whose stage scene is not built yet would give a shift with no views and no anomalies.
        if (AnomalyControllerManager.Instance is null)
        {
            await AbandonAsync($"ステージ {InGameMasterManager.Instance.StageGroupFullName} に異常の管理がありません。ホームに戻ります。");
            return false;
        }
        var cameras = CameraManager.Instance;
        _cameraShake = cameras?.GetCameraComponent<CameraShake>(CameraManager.MainCameraTag);
        if (_cameraShake is not null) _cameraShake.IsUpdate = true;
        // The component found on the main camera wins; the one set in the editor is used only when
        // none is found.
        _cameraViewController = cameras?.GetCameraComponent<CameraViewController>(CameraManager.MainCameraTag) ?? _cameraViewController;
        _cameraViewController?.Setup(0);
        // Set up before the anomaly controllers, which are handed this same ambience controller
        // below.
        if (_inGameAmbienceSoundController is not null)
            await _inGameAmbienceSoundController.SetupAsync(InGameMasterManager.Instance.StageName,
                _inGameSceneData.ambienceSoundStartAt, _inGameSceneData.ambienceSoundEndAt, _cameraViewController);
        if (InGameUIManager.Instance is { } ui) await ui.SetupAsync(deltaTime, _cameraViewController, _cameraShake);
        if (AnomalyControllerManager.Instance is { } controllers) await controllers.SetupAsync(_inGameAmbienceSoundController, deltaTime);
        _isFirstTimePlay = false;
        _isSwipeDetected = false;
        return true;
    }

    /// <summary>Logs why the shift cannot run and goes home without leaving the screen covered or the game paused.</summary>
    async Task AbandonAsync(string message)
    {
        CustomLogger.Error("Game", Header, message);
        CtsHelperEx.TryDispose(ref _chimeCtsHelper);
        TimeManager.Instance.StopAll();
        _sceneLockObject?.SetActive(false);
        GameManager.Instance.Pause(PreparationPauseTag, false);
        GameManager.Instance.IsPlay = false;
        GameManager.Instance.IsPlayEnd = false;
        // The load that brought this scene may still be finishing; a second load would be refused.
        await Frames.While(() => SceneManager.Instance.IsLoading, this.DestroyedToken());
        await SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.HomeScene, null, false, true, false);
    }

    /// <summary>
    /// Ends preparation. UpdateEntryAsync returns early until _isInitialize is set, IsPreparation
    /// is cleared and the pause is lifted, so the first played frame comes after this method has
    /// started the clock.
    /// </summary>
    void OnPlayStart()
    {
        _isInitialize = true;
        var game = GameManager.Instance;
        game.IsPreparation = false;
        game.IsPlay = true;
        game.IsPlayEnd = false;
        TimeManager.Instance.Start(MainClockKey);
        _sceneLockObject?.SetActive(false);
        game.Pause(PreparationPauseTag, false);
    }

    void OnHourChime(int gameMilliseconds, int count) => ChimeAsync(count).Forget();

    /// <summary>
    /// Strikes count times, with a gap after each: a count of 3 gives three strikes 1500 ms apart,
    /// plus the time each sound takes to start. The scope is held in a local, so the loop keeps to
    /// the one it began with even if the field changes; cancelling it ends the strikes.
    /// </summary>
    async Task ChimeAsync(int count)
    {
        var scope = _chimeCtsHelper;
        if (scope is null) return;
        for (int i = 0; i < count && scope.IsActive; i++)
        {
            ChimeCount++;
            if (AudioManager.Instance is { } audio) await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, ChimeSe);
            if (!await Frames.TryDelayMs(ChimeGapMilliseconds, scope.Token)) return;
        }
    }

    /// <summary>
    /// Works in two stages. The frame that finds the shift over only switches IsPlay to IsPlayEnd,
    /// and a later unpaused frame takes the other branch and tears down. A pause therefore holds
    /// back the teardown too.
    /// </summary>
    public override async Task UpdateEntryAsync()
    {
        var game = GameManager.Instance;
        if (!_isInitialize || game.IsPreparation || game.IsPause) return;
        await base.UpdateEntryAsync();
        float deltaTime = Time.Delta;
        if (game.IsPlay)
        {
            var ui = InGameUIManager.Instance;
            if (!_isFirstTimePlay)
            {
                ui?.ShowTip(InGameTipType.Begin);
                _isFirstTimePlay = true;
            }
            _cameraShake?.UpdateShakePosition();
            // These updates aren't awaited, so the swipe, report and end checks below run without
            // waiting for them to finish.
            AnomalyControllerManager.Instance?.UpdateAsync(deltaTime).Forget();
            ui?.UpdateAsync(deltaTime).Forget();
            _inGameAmbienceSoundController?.UpdateAsync(deltaTime).Forget();
            SwipeChangeCamera();
            LeftLongClickReport();
            var anomalies = AnomalyManager.Instance!;
            if (anomalies.IsAnomalyCountThreshold(_tipsAnomalyCountThreshold, true, true)) ui?.ShowTip(InGameTipType.Dangerous);
            if (IsShiftOver(anomalies, ui))
            {
                // Reporting is locked and reception closed before the flags change, so the counts
                // are judged in a later frame with no new reports let in between.
                ui?.EnableReportLock();
                anomalies.SetReceptionClosed(true);
                game.IsPlayEnd = true;
                game.IsPlay = false;
            }
        }
        else if (game.IsPlayEnd) await EndShiftAsync();
    }

    /// <summary>
    /// The shift goes on only while every condition holds: too few unreported anomalies, time left,
    /// no anomaly time limit, no demo end, and either power left or a report in progress. That last
    /// choice keeps the shift open at zero power until the report is done. A missing HUD counts as
    /// no power.
    /// </summary>
    bool IsShiftOver(AnomalyManager anomalies, InGameUIManager? ui)
    {
        var time = TimeManager.Instance;
        bool goesOn = !anomalies.IsAnomalyCountThreshold(_endAnomalyCountThreshold, false, false)
            && !time.IsGameMillisecondsThreshold(MainClockKey, _gameMilliseconds)
            && !InGameContext.IsAnomalyTimeLimit
            && !(_isDemoMode && time.IsGameMillisecondsThreshold(MainClockKey, _demoEndGameMilliseconds))
            && ((ui?.IsAnyPower ?? false) || anomalies.IsReport);
        return !goesOn;
    }

    async Task EndShiftAsync()
    {
        var game = GameManager.Instance;
        AnomalyControllerManager.Instance?.Dispose();
        _inGameAmbienceSoundController?.Dispose();
        // Cleared before the first await, so the frames that pass during the scene load don't run
        // the teardown again.
        game.IsPlayEnd = false;
        CtsHelperEx.TryDispose(ref _chimeCtsHelper);
        var time = TimeManager.Instance;
        // Read before StopAll and Dispose, while the clock still holds the shift's time.
        string gameTime = time.GetFormattedGameTime(MainClockKey, @"hh\:mm");
        time.StopAll();
        time.Dispose();
        // Giving up goes straight home: no verdict, no result record and no save.
        if (InGameContext.IsRetire)
        {
            AudioManager.Instance?.AllStopAudio(AudioKind.Se);
            await SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.HomeScene, null, false, true, false);
            return;
        }
        var anomalies = AnomalyManager.Instance!;
        var ui = InGameUIManager.Instance;
        bool isSuccess = false, isFalseReport = false;
        int falseReportCount = 0;
        string verdict;
        // The first matching cause wins. With no power left and 5 unreported anomalies, the
        // verdict is the lack of power. Success is what remains, so running out the clock with
        // power left and fewer anomalies than the threshold counts as a win.
        if (InGameContext.IsAnomalyTimeLimit) verdict = "失敗: 異常タイムリミットによる終了";
        else if (!(ui?.IsAnyPower ?? false))
        {
            verdict = "失敗: 残機が0のため";
            isFalseReport = true;
            falseReportCount = ui?.MaxUsePowerCount ?? 0;
        }
        else if (anomalies.IsAnomalyCountThreshold(_endAnomalyCountThreshold, false, false))
            verdict = string.Format(CultureInfo.InvariantCulture, "失敗: 未報告の異常が閾値 {0} を超えた", _endAnomalyCountThreshold);
        else
        {
            verdict = "成功";
            isSuccess = true;
        }
        CustomLogger.Info("Game", Header, verdict);
        var record = InGameMasterManager.Instance.InGameSceneData ?? _inGameSceneData!;
        var result = new ResultSceneData
        {
            isSuccess = isSuccess,
            gameTime = gameTime,
            isFalseReport = isFalseReport,
            falseReportCount = falseReportCount,
            isAnomalyTimeLimit = InGameContext.IsAnomalyTimeLimit,
            fixedAnomalyCount = anomalies.ReportedAnomalyCount,
            newFixedAnomalyCount = anomalies.GetNewReportedAnomalyCount(),
            currentInGameSceneData = record,
            unresolvedAnomalys = anomalies.GetUnresolvedAnomalys(_endAnomalyCountThreshold),
        };
        // Only a won shift stores its reported ids; the achievements are then checked against the
        // list that this save returned.
        if (isSuccess)
        {
            result.reportedAnomalyIdList = anomalies.SaveReportedAnomalyId();
            AchievementManager.ReportAchievementStageClearAndAllAnomaliesReported(record, result.reportedAnomalyIdList);
            // The ids and titles are the shift's lasting record: write them now, not at the next pause or quit.
            SaveFile.Instance.Save();
        }
        // Set before the load, so the record can be read here while the scene changes.
        Result = result;
        AudioManager.Instance?.AllStopAudio(AudioKind.Se);
        await SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.ResultScene, result, false, true, false);
    }

    /// <summary>
    /// Turns one swipe into at most one camera change. Once a change is made, further calls do
    /// nothing until the swipe is completed and released. A swipe with neither a left nor a right
    /// part doesn't set the latch.
    /// </summary>
    public void SwipeChangeCamera()
    {
        var clicks = ClickEventManager.Instance;
        if (clicks is null) return;
        if (_isSwipeDetected)
        {
            if (clicks.IsSwipeCompletedAndReleased()) _isSwipeDetected = false;
            return;
        }
        if (!clicks.IsSwipeDetected) return;
        // With the option off, the inverted direction is the one used; switching it on takes the
        // plain direction.
        var direction = OptionManager.Instance.IsSwipeInverted ? clicks.GetSwipeDirection(false, false) : clicks.GetInvertedSwipeDirection();
        var ui = InGameUIManager.Instance;
        // Direction is a set of flags, so a diagonal swipe still counts by its horizontal part.
        if ((direction & SwipeDirection.Left) != 0)
        {
            ui?.CameraChange(true);
            _isSwipeDetected = true;
        }
        else if ((direction & SwipeDirection.Right) != 0)
        {
            ui?.CameraChange(false);
            _isSwipeDetected = true;
        }
    }

    /// <summary>
    /// Starts a report when a left hold has been completed and released. The click lock taken by
    /// ReportAsync turns further calls away until that report ends.
    /// </summary>
    public void LeftLongClickReport()
    {
        var clicks = ClickEventManager.Instance;
        if (clicks is null || clicks.IsClickLock || !clicks.IsHoldCompletedAndReleased(PointerButton.Left)) return;
        ReportTask = ReportAsync(clicks);
        ReportTask.Forget();
    }

    /// <summary>
    /// The lock is taken before anything is awaited, so the next frame already sees it. The hit
    /// test uses the point where the hold began, not where it was released, and the location shown
    /// at that moment, or 0 without a camera controller. ReportEnd comes after the HUD has shown
    /// the outcome, and the lock goes last.
    /// </summary>
    async Task ReportAsync(ClickEventManager clicks)
    {
        clicks.SetClickLock(LeftLongClickReportLock, true);
        var ui = InGameUIManager.Instance;
        ui?.ReportingStart(clicks.GetHoldStartScerrnPosition());
        int location = _cameraViewController?.LocationIndex ?? 0;
        bool isSuccess = AnomalyManager.Instance!.ReportStart(clicks.GetHoldStartWorldPosition2D(), _hitRadius, location, Layers.MaskOf(AnomalyObjectLayer));
        if (ui is not null) await ui.ShowReport(isSuccess);
        // The managers are looked up again here because the scene may have changed while the
        // outcome was shown.
        AnomalyManager.Instance?.ReportEnd(isSuccess);
        InGameUIManager.Instance?.ReportingEnd();
        ClickEventManager.Instance?.SetClickLock(LeftLongClickReportLock, false);
    }

    /// <summary>
    /// Covers a scene destroyed in mid-shift, when EndShiftAsync hasn't disposed the scope and a
    /// chime could still be waiting.
    /// </summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CtsHelperEx.TryDispose(ref _chimeCtsHelper);
    }
}
