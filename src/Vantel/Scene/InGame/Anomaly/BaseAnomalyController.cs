/*
 * Drives one anomaly through its shift as a state machine held in a few flags, with abstract hooks
 * for what each kind draws. InitializeAsync resets the flags and Setup supplies the stage data and
 * times; both must come before the first UpdateAsync. Each step then waits for the occurrence
 * time, calls Occur to register the anomaly with the manager, handles first sight, and lets
 * DisplayAnomaly choose the picture. It next asks the manager whether the anomaly was reported,
 * undoes it if so, and checks the time limit. IsAnomaly, IsViewStart and IsReported each turn true
 * once, and mark how far it has come.
 */
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// One possible anomaly of a stage scene over one shift: it waits for its time, occurs while the camera
/// looks elsewhere, is registered, noticed on first sight, shown by view mode, reverted once reported, and
/// fails the shift when it stays unreported past its time limit. Kinds fill in what it looks like.
/// </summary>
/// <remarks>
/// The step runs once per frame from the controller manager and never waits; the sounds and shakes around
/// an anomaly run as separate flows (the other part of this class) that the step starts and stops.
/// </remarks>
public abstract partial class BaseAnomalyController : AsyncComponent, IAnomalyHandler
{
    public const string ClockKey = "Main";
    public const string AnomalyLayerName = "AnomalyObject";
    public const string NonAnomalyLayerName = "NonAnomalyObject";
    public const float DefaultHoldTime = 1.0f;
    public static readonly Color32 HoldRingColor = new(255, 83, 83, 255);

    [EditorSet] internal int _anomalyId;
    [EditorSet] internal AnomalyObject? _anomalyObject;
    [EditorSet] internal AnomalyObject? _anomalyNightObject;
    [EditorSet] internal float _detectRadius;
    [EditorSet] internal bool _isUseCameraLock;
    [EditorSet] internal bool _isUseInfraredLock;
    [EditorSet] internal float _clickHoldTime;
    [EditorSet] internal int _anomalyTimeLimitRealMilliseconds;
    [EditorSet] internal List<AnomalyCameraShakeData> _anomalyCameraShakeDataList = new();
    [EditorSet] internal List<AnomalyExternalSoundData> _anomalyExternalSoundDataList = new();
    [EditorSet] internal List<AnomalySoundData> _anomalySoundDataList = new();

    /// <summary>
    /// Looked up by the frame step and shared with the sound code, which reads the camera's
    /// location through it.
    /// </summary>
    CameraViewController? _cameraViewController;
    /// <summary>
    /// Zero means the anomaly has no time limit.
    /// </summary>
    int _anomalyTimeLimitGameMilliseconds;
    /// <summary>
    /// The view mode at the last DisplayAnomaly call. It is first updated in the frame the anomaly
    /// occurs, so until then it reads as the normal view.
    /// </summary>
    bool _isPrevInfraredMode;
    bool _isApplied;

    public AnomalyLocationData? LocationData { get; private set; }
    public AnomalyStageData? AnomalyStageData { get; private set; }
    public int AnomalyId => _anomalyId;
    public int RealMilliseconds { get; private set; }
    public int GameMilliseconds { get; private set; }
    public bool IsAnomaly { get; private set; }
    public bool IsDisplay { get; private set; }
    public bool IsReported { get; private set; }
    public bool IsPassedThrough { get; protected set; }
    public bool IsDifferentLocation { get; private set; }
    /// <summary>
    /// Starts at -1 so that the first arrival makes it 0; after that it counts the returns. Seen,
    /// left and seen again gives 1.
    /// </summary>
    public int PassedThroughCount { get; protected set; } = -1;
    /// <summary>
    /// Holds the game time of first sight, not of the occurrence; the time limit counts from it.
    /// </summary>
    public int AnomalyOccurredGameMilliseconds { get; private set; }
    public bool IsUnused { get; internal set; }
    public bool IsViewStart { get; private set; }
    public InGameAmbienceSoundController? AmbienceSoundController { get; private set; }
    public BackgroundController? BackgroundController { get; private set; }

    public AnomalyObject? DayObject => _anomalyObject;
    public AnomalyObject? NightObject => _anomalyNightObject;

    public virtual AnomalyType AnomalyType => AnomalyType.Other;
    public virtual string DescriptionRawText => "<40052>";

    /// <summary>
    /// Called once, as the anomaly occurs and before its data is built, so a kind can note its
    /// starting state here.
    /// </summary>
    public abstract void PreparationAnomaly(bool isInfraredMode);
    /// <summary>
    /// The last chance to change the data before the manager receives it.
    /// </summary>
    public abstract void SetAnomalyData(ref AnomalyData anomalyData);
    /// <summary>
    /// Stands in for ValidAnomaly the first time the anomaly shows, so a kind without a one-off
    /// start should simply show its picture here.
    /// </summary>
    public abstract void ApplyAnomaly(bool isInfraredMode);
    /// <summary>
    /// Called each frame before the anomaly occurs and again after its report, including for unused
    /// anomalies. Kinds whose normal picture depends on the view mode keep it up to date here.
    /// </summary>
    public abstract void UpdateBeforeAnomaly(bool isInfraredMode);
    public abstract void ViewStartAnomaly(bool isInfraredMode);
    public abstract void UpdateAnomaly(bool isInfraredMode);
    public abstract void ValidAnomaly(bool isInfraredMode);
    /// <summary>
    /// Called when the anomaly stops being visible, and also on a view mode change while it is
    /// hidden, so it must put up the normal picture for the given mode.
    /// </summary>
    public abstract void InvalidAnomaly(bool isInfraredMode);
    public abstract void RevertAnomaly(bool isInfraredMode);
    /// <summary>
    /// Both Dispose and OnDestroyed call this, so it must bear being called twice.
    /// </summary>
    public abstract void Cleanup();

    public virtual void PassedThroughAnomaly(bool isInfraredMode)
    {
        IsPassedThrough = true;
        PassedThroughCount++;
    }

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        IsUnused = false;
        IsAnomaly = false;
        IsDisplay = false;
        IsReported = false;
        IsPassedThrough = false;
        IsDifferentLocation = false;
        IsViewStart = false;
        PassedThroughCount = -1;
        AnomalyOccurredGameMilliseconds = 0;
        _isApplied = false;
        _isPrevInfraredMode = false;
        _anomalyObject?.CreateUniqueId();
        // Ties the night picture to the day object, so that a press on either one finds the same
        // anomaly.
        if (_anomalyObject is not null) _anomalyNightObject?.SetDummy(_anomalyObject);
    }

    public void Setup(AnomalyStageData anomalyStageData, BackgroundController? backgroundController,
        InGameAmbienceSoundController? ambienceSoundController, int realMilliseconds)
    {
        AnomalyStageData = anomalyStageData;
        LocationData = anomalyStageData.LocationData;
        BackgroundController = backgroundController;
        AmbienceSoundController = ambienceSoundController;
        var time = TimeManager.Instance;
        // The limit is set in real time but compared on the game clock, so it is converted once
        // here; zero or less turns it off.
        _anomalyTimeLimitGameMilliseconds = _anomalyTimeLimitRealMilliseconds > 0
            ? time.RealToGameMilliseconds(ClockKey, _anomalyTimeLimitRealMilliseconds) : 0;
        RealMilliseconds = realMilliseconds;
        GameMilliseconds = time.RealToGameMilliseconds(ClockKey, realMilliseconds);
    }

    public void SetUnused() => IsUnused = true;

    /// <summary>
    /// Without stage data the anomaly counts as one shown in all view modes.
    /// </summary>
    public bool IsVisible(bool isInfraredMode) =>
        AnomalyUtility.IsVisible(AnomalyStageData?.anomalyDisplayType ?? AnomalyDisplayType.All, isInfraredMode);

    public void Dispose()
    {
        Cleanup();
        StopExternalSoundSe();
        StopInsideSoundSe();
    }

    protected override void OnDestroyed()
    {
        Cleanup();
        StopExternalSoundSe();
        StopInsideSoundSe();
        base.OnDestroyed();
    }

    public override async ValueTask UpdateAsync(float deltaTime)
    {
        await base.UpdateAsync(deltaTime);
        var ui = InGameUIManager.Instance;
        bool ir = ui?.IsDisplayMode(AnomalyDisplayType.Infrared) ?? false;

        // Stands ahead of the unused check so that objects which never turn into anomalies still
        // follow the view mode.
        if (!IsAnomaly || IsReported) UpdateBeforeAnomaly(ir);
        if (IsUnused) return;
        if (IsAnomaly && IsReported)
        {
            StopExternalSoundSe();
            StopInsideSoundSe();
            return;
        }

        // Tried again each frame until the camera exists. Until then IsHere is false.
        _cameraViewController ??= CameraManager.Instance?.GetCameraComponent<CameraViewController>("Main");
        bool here = IsHere();
        IsDifferentLocation = !here;
        // Leaving the location clears the mark, so the next arrival counts as a new pass.
        if (!here) IsPassedThrough = false;

        var time = TimeManager.Instance;
        if (!IsAnomaly)
        {
            // Once the time has come this stays open, so an anomaly held back by a watching camera
            // occurs in the first frame the camera is elsewhere.
            if (!time.IsGameMillisecondsThreshold(ClockKey, GameMilliseconds)) return;
            // An anomaly never occurs on the camera the player is watching.
            if (here) return;
            // The step goes on in the same frame, but the camera is known to be elsewhere, so
            // first sight comes in a later frame at the earliest.
            Occur(ir);
        }

        // First sight needs both the location and a matching view mode: an infrared anomaly looked
        // at in the normal view is not yet seen, and its time limit does not start.
        if (!IsViewStart && here && IsVisible(ir))
        {
            if (_isUseCameraLock) ui?.SetCameraLocked(true);
            if (_isUseInfraredLock) ui?.SetInfraredLocked(true);
            if (_clickHoldTime > 0)
            {
                ClickEventManager.Instance?.SetHoldTime(_clickHoldTime);
                ui?.SetEnableClickEffectGlitching(true);
                ui?.SetClickEffectColor(HoldRingColor);
            }
            ViewStartAnomaly(ir);
            StartViewStartFlows();
            AnomalyOccurredGameMilliseconds = time.GetGameMilliseconds(ClockKey);
            IsViewStart = true;
        }

        UpdateInsideSoundVolume(here);
        // Runs wherever the camera is, so the picture is usually in place before the camera
        // arrives.
        DisplayAnomaly(ir);
        UpdateAnomaly(ir);
        if (!IsPassedThrough && here) PassedThroughAnomaly(ir);

        // Comes after the display step, so the reverted picture is the last one set. Later frames
        // return near the top, so this block runs once.
        if (AnomalyManager.Instance?.IsReported(_anomalyId) == true)
        {
            StopExternalSoundSe();
            StopInsideSoundSe();
            StopShak();
            HierarchyPropertyAssigner.SetLayerRecursively(this, NonAnomalyLayerName, 1);
            RevertAnomaly(ir);
            // Gives back what first sight took: the locks, the hold time and the click effect.
            if (_isUseCameraLock) ui?.SetCameraLocked(false);
            if (_isUseInfraredLock) ui?.SetInfraredLocked(false);
            if (_clickHoldTime > 0)
            {
                ClickEventManager.Instance?.SetHoldTime(DefaultHoldTime);
                ui?.SetEnableClickEffectGlitching(false);
                ui?.ResetClickEffectColor();
            }
            IsReported = true;
        }

        // With a limit of 60000 game milliseconds and first sight at 100000, reception closes once
        // the clock reaches 160000. An anomaly that was never seen does not run out.
        if (IsViewStart && _anomalyTimeLimitGameMilliseconds > 0
            && time.IsGameMillisecondsThreshold(ClockKey, _anomalyTimeLimitGameMilliseconds + AnomalyOccurredGameMilliseconds))
        {
            AnomalyManager.Instance?.SetReceptionClosed(true);
            InGameContext.IsAnomalyTimeLimit = true;
        }
    }

    /// <summary>
    /// False while either side is unknown, so a missing camera does not hold back an occurrence.
    /// </summary>
    bool IsHere() => LocationData is not null && _cameraViewController is not null
        && LocationData.index == _cameraViewController.LocationIndex;

    /// <summary>
    /// Needs the location and stage data from Setup. The kind prepares first, then the data is
    /// built, adjusted by the kind and registered, and only then do the sounds start.
    /// </summary>
    void Occur(bool ir)
    {
        if (_anomalyCameraShakeDataList.Count > 0 && _cameraShake is null)
            _cameraShake = CameraManager.Instance?.GetCameraComponent<CameraShake>("Main");
        PreparationAnomaly(ir);
        HierarchyPropertyAssigner.SetLayerRecursively(this, AnomalyLayerName, 1);
        var data = AnomalyDataBuilder.Create()
            .SetType(AnomalyType)
            .SetLocationData(LocationData!)
            .SetAnomalyStageData(AnomalyStageData!)
            .SetAnomalyId(_anomalyId)
            .SetAnomalyObject(_anomalyObject!)
            .SetDetectRadius(_detectRadius)
            .SetDescriptionRawText(DescriptionRawText)
            .Build();
        SetAnomalyData(ref data);
        AnomalyManager.Instance?.Add(data);
        StartOccurrenceFlows();
        IsViewStart = false;
        IsAnomaly = true;
    }

    /// <summary>
    /// Tells the kind which picture to show, only when visibility or the view mode changed. The first time
    /// the anomaly shows, the kind applies it (its one-off start) in place of the plain show.
    /// </summary>
    void DisplayAnomaly(bool isInfraredMode)
    {
        bool visible = IsAnomaly && IsVisible(isInfraredMode);
        bool previous = _isPrevInfraredMode;
        // Stored before any return, so the next frame compares with this frame's mode whichever
        // branch is taken.
        _isPrevInfraredMode = isInfraredMode;
        if (visible)
        {
            // Already showing in the same mode, so the kind is not called again each frame.
            if (IsDisplay && isInfraredMode == previous) return;
            if (!_isApplied)
            {
                _isApplied = true;
                ApplyAnomaly(isInfraredMode);
            }
            else ValidAnomaly(isInfraredMode);
            IsDisplay = true;
        }
        else if (IsDisplay || isInfraredMode != previous)
        {
            // For an infrared-only anomaly, switching to infrared applies it, switching back to
            // normal lands here, and the next switch to infrared calls ValidAnomaly. If it never
            // shows and the mode never changes, the starting picture is left alone.
            InvalidAnomaly(isInfraredMode);
            IsDisplay = false;
        }
    }
}
