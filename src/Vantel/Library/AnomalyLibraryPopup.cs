/*
 * Drives two popups, one showing which anomalies of a stage group have been reported and one
 * showing operating instructions, plus the scroll helper both finish with. The library popup takes
 * its reception data in Setup and carries on in an async task that initializes the picture slots
 * one by one. Only then does CreateAnomalyLibrary match each slot's id against the reception
 * lists, because a slot has no usable id before its InitializeAsync has run. The instructions
 * popup does its own work synchronously and leaves only the scrolling to run on.
 */
using System.Globalization;
using Engine;
using Engine.Async;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>The library's input: one stage's reported anomalies against every anomaly of its group.</summary>
public sealed class AnomalyLibraryPopupReceptionData : PopupReceptionDataBase
{
    public long groupId;
    public long difficultyLevel;
    public long stageNameId;
    public int anomalyCount;
    public int maxAnomalyCount;
    /// <summary>
    /// Ids of the reported anomalies, held as int while the slots and maxAnomalyList use long; the
    /// lookup narrows the slot's id, so ids must fit an int.
    /// </summary>
    public List<int> anomalyList = new();
    /// <summary>Every anomaly of the group with its difficulty level.</summary>
    public List<(long AnomalyId, long Difficultylevel)> maxAnomalyList = new();
}

/// <summary>A plain record of a stage and difficulty.</summary>
public sealed class StageData
{
    public long stageId;
    public long difficultyId;
}

/// <summary>One picture slot of the library, placed in the template for one anomaly.</summary>
public sealed class AnomalyPlaceData : AsyncComponent
{
    [EditorSet] internal long _anomalyId;
    [EditorSet] internal SceneObject? _anomalyObject;
    [EditorSet] internal bool _isEnableBranchAnomaly;
    [EditorSet] internal long _androidAnomalyId;
    [EditorSet] internal SceneObject? _androidAnomalyObject;
    [EditorSet] internal long _iosAnomalyId;
    [EditorSet] internal SceneObject? _iosAnomalyObject;

    /// <summary>The id the slot stands for; this build takes the Android variant where one is set.</summary>
    public long AnomalyId { get; private set; }

    public SceneObject? AnomalyObject => _anomalyObject;

    /// <summary>
    /// Needs both the branch flag and a non-zero Android id. With the flag set and
    /// _androidAnomalyId 0, the slot keeps the common _anomalyId.
    /// </summary>
    bool UsesAndroid => _isEnableBranchAnomaly && _androidAnomalyId != 0;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        // The slot's own labels (its number and state) render from the table like any popup text.
        foreach (var text in SceneObject.GetComponentsInChildren<TextController>(true)) text.Setup(true);
        // Hides the pictures first, so a slot looks unreported until SetEnableAnomaly turns one
        // on.
        Reset();
        AnomalyId = UsesAndroid ? _androidAnomalyId : _anomalyId;
    }

    /// <summary>
    /// Hides pictures only and leaves the slot object itself alone. The common picture is hidden
    /// even on a branching slot, since SetEnableAnomaly can fall back to it; a variant's picture is
    /// touched only when its id is set.
    /// </summary>
    public void Reset()
    {
        _anomalyObject.SetActiveSafe(false);
        if (!_isEnableBranchAnomaly) return;
        if (_androidAnomalyId != 0) _androidAnomalyObject.SetActiveSafe(false);
        if (_iosAnomalyId != 0) _iosAnomalyObject.SetActiveSafe(false);
    }

    public void SetEnableAnomaly(bool isEnable)
    {
        // The Android picture is used only while its object is alive; otherwise the common picture
        // stands in, though AnomalyId stays the Android id.
        var target = UsesAndroid && EngineObject.Alive(_androidAnomalyObject) ? _androidAnomalyObject : _anomalyObject;
        target.SetActiveSafe(isEnable);
    }

    /// <summary>
    /// Switches the whole slot with its labels, where SetEnableAnomaly switches just the picture
    /// inside it.
    /// </summary>
    public void SetEnableObject(bool isEnable) => SceneObject.SetActiveSafe(isEnable);
}

/// <summary>The anomaly library of one stage group: which of its anomalies the player has reported.</summary>
public sealed class AnomalyLibraryPopup : BasePopupController
{
    public const string ReportedAnomalyCountReplacementTag = "%_count_%";
    public const string ReportedAnomalyMaxCountReplacementTag = "%_max_count_%";

    [EditorSet] internal ButtonEx? _closeButton;
    [EditorSet] internal TextController? _titleTextController;
    [EditorSet] internal TextController? _countTextController;
    [EditorSet] internal ScrollRect? _scrollRect;
    [EditorSet] internal SceneObject? _anomalyLibraryContainer;

    AnomalyLibraryPopupReceptionData? _receptionData;
    List<AnomalyPlaceData> _anomalyPlaceDataList = new();

    protected override string PauseTag => "AnomalyLibraryPopup";

    public IReadOnlyList<AnomalyPlaceData> Slots => _anomalyPlaceDataList;
    /// <summary>
    /// Turns true after every slot has been initialized and matched, but before the scroll to the
    /// top has finished. Setup returns earlier than that, so check this before relying on Slots.
    /// </summary>
    public bool IsBuilt { get; private set; }
    public TextController? CountText => _countTextController;

    protected override void Setup()
    {
        // Leaves early once _isInitialize is set, so the close button is not bound and the slots
        // are not built a second time.
        if (_isInitialize) return;
        base.Setup();
        SetupAsync().Forget();
    }

    async Task SetupAsync()
    {
        _receptionData = GetReceptionData<AnomalyLibraryPopupReceptionData>();
        _titleTextController?.Setup(true);
        _countTextController?.Setup(true);
        if (_receptionData is not null)
        {
            _titleTextController?.SetText(_receptionData.stageNameId, "");
            // Both numbers come ready-made from the reception data and are not counted from its
            // lists, so the caller must keep them in step with anomalyList and maxAnomalyList.
            _countTextController?.SetReplacement(ReportedAnomalyCountReplacementTag, _receptionData.anomalyCount.ToString(CultureInfo.InvariantCulture));
            _countTextController?.SetReplacement(ReportedAnomalyMaxCountReplacementTag, _receptionData.maxAnomalyCount.ToString(CultureInfo.InvariantCulture));
        }
        _closeButton.GetTextController(true);
        PopupButtons.BindClose(_closeButton, this);

        _anomalyPlaceDataList = new List<AnomalyPlaceData>();
        if (EngineObject.Alive(_anomalyLibraryContainer))
            _anomalyPlaceDataList.AddRange(_anomalyLibraryContainer!.GetComponentsInChildren<AnomalyPlaceData>(false));
        float delta = Time.Delta;
        foreach (var slot in _anomalyPlaceDataList)
        {
            await slot.InitializeAsync(delta);
            // The popup can be destroyed while a slot initializes; stopping here keeps the rest
            // from working on dead objects, and IsBuilt then stays false.
            if (IsDestroyed) return;
        }
        CreateAnomalyLibrary();
        IsBuilt = true;
        await SetScrollToTopAsync();
    }

    /// <summary>
    /// Sorts each slot into one of three states: hidden, shown without its picture, or shown with
    /// it. It never turns a hidden slot back on; that takes SetEnableObject(true). Without
    /// reception data the slots stay as InitializeAsync left them.
    /// </summary>
    public void CreateAnomalyLibrary()
    {
        if (_receptionData is null) return;
        foreach (var slot in _anomalyPlaceDataList)
        {
            long id = slot.AnomalyId;
            int at = _receptionData.maxAnomalyList.FindIndex(p => p.AnomalyId == id);
            // FindIndex gives -1 for an id outside the group. An entry of level 1 is hidden when
            // the popup was opened with difficultyLevel 0, yet the same entry stays visible when
            // opened with 1.
            if (at < 0 || (_receptionData.maxAnomalyList[at].Difficultylevel == 1 && _receptionData.difficultyLevel == 0))
            {
                slot.SceneObject.SetActiveSafe(false);
                continue;
            }
            slot.SetEnableAnomaly(_receptionData.anomalyList.Contains((int)id));
        }
    }

    public Task SetScrollToTopAsync() => ScrollToTop.RunAsync(_scrollRect, this);
}

/// <summary>Scrolls a list to its top once its layout has settled.</summary>
public static class ScrollToTop
{
    /// <summary>
    /// Waits two frames, forces a layout rebuild and then sets the position, since a position set
    /// before the content has its final height would not hold. The wait ends early if the owner is
    /// destroyed, and a missing scroll view is skipped.
    /// </summary>
    public static async Task RunAsync(ScrollRect? scroll, Component owner)
    {
        var token = owner.DestroyedToken();
        if (!await Frames.TryWait(2, token)) return;
        UILayout.RebuildAllNow(owner.SceneObject.World);
        if (EngineObject.Alive(scroll)) scroll!.VerticalNormalizedPosition = 1f;
        if (!await Frames.TryNext(token)) return;
        // Sets the top once more a frame later, in case a layout pass in between moved the
        // content.
        if (EngineObject.Alive(scroll)) scroll!.VerticalNormalizedPosition = 1f;
    }
}

/// <summary>The operating instructions; this build shows the mouse and keyboard block.</summary>
public sealed class OperationPopup : BasePopupController
{
    [EditorSet] internal string _jaMessageText = "";
    [EditorSet] internal string _enMessageText = "";
    [EditorSet] internal ScrollRect? _scrollRect;
    [EditorSet] internal TextController? _titleTextController;
    [EditorSet] internal TextController? _messageTextController;
    [EditorSet] internal ButtonEx? _backButton;
    [EditorSet] internal SceneObject? _smartphoneOperation;
    [EditorSet] internal List<TextController> _smartphoneOperationTextControllerList = new();
    [EditorSet] internal SceneObject? _pcOperation;
    [EditorSet] internal List<TextController> _pcOperationTextControllerList = new();
    /// <summary>
    /// Setup overwrites this with false, so a value stored in the editor does not choose the block.
    /// </summary>
    [EditorSet] internal bool _isSmartphone;

    protected override string PauseTag => "OperationPopup";

    public bool IsSmartphone => _isSmartphone;

    protected override void Setup()
    {
        if (_isInitialize) return;
        base.Setup();
        // A desktop has a mouse and keys: its block is the one that tells the truth here.
        _isSmartphone = false;
        _smartphoneOperation.SetActiveSafe(_isSmartphone);
        _pcOperation.SetActiveSafe(!_isSmartphone);
        _titleTextController?.Setup(true);
        // The message is set up with false, unlike the labels, because its text comes from the two
        // strings of this popup on the next line.
        _messageTextController?.Setup(false);
        // English is the one language tested for; any other setting shows the Japanese text.
        _messageTextController?.SetText(LocalizationManager.Instance.CurrentLanguage == LanguageType.En ? _enMessageText : _jaMessageText);
        // Prepares the labels of the visible block alone and skips empty list entries.
        foreach (var text in _isSmartphone ? _smartphoneOperationTextControllerList : _pcOperationTextControllerList) text?.Setup(true);
        _backButton.GetTextController(true);
        PopupButtons.BindClose(_backButton, this);
        ScrollToTop.RunAsync(_scrollRect, this).Forget();
    }
}
