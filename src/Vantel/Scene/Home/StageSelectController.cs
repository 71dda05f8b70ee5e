/*
 * Drives the choice of stage group and difficulty on the home screen and the way out of it.
 * SetupAsync loads the pictures, settles which groups are locked, selects the first open group and
 * only then fills the difficulty toggles, which depend on that group. Afterwards the toggle
 * handlers keep CurrentGroupId and CurrentDifficultyId up to date, and the pictures, description,
 * clear marks, counter and silhouette follow from these. Group and difficulty together form the
 * stage id that looks up the reported-anomaly map. Play, back and library read the same current
 * ids.
 */
using System.Globalization;
using Engine;
using Engine.Async;
using Engine.Rendering;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The home screen's picker: one toggle per stage group and per difficulty, the group's pictures and
/// description, the reported-anomaly counter with the library button, and the menu, back and play buttons.
/// </summary>
/// <remarks>
/// Release decisions are taken once, at set-up, from the reported-anomaly map of this visit. The picker
/// starts one scene change at most: a second press of play or back while one runs does nothing.
/// </remarks>
public sealed class StageSelectController : AsyncComponent
{
    public const string ReportedAnomalyCountReplacementTag = "%_count_%";
    public const string ReportedAnomalyMaxCountReplacementTag = "%_max_count_%";
    /// <summary>
    /// The placeholder inside SaveStageReleaseKey, not a save key itself: ReleaseKey turns group 3
    /// into is_stage_release_3.
    /// </summary>
    public const string SaveReleaseKey = "%_group_id_%";
    public const long LockedMessageTextId = 30010;

    /// <summary>One stage group's toggle.</summary>
    public sealed class StageToggleEntry
    {
        public Toggle? toggle;
        public TextController? textController;
        /// <summary>
        /// The starting state set in the scene; IsLocked is worked out from it, the save and
        /// IsRelease during set-up.
        /// </summary>
        public bool isInitialLocked;
        public TextVerticalOption textVerticalOption = new();
        public TextEffectIntuitive? textEffect;

        public bool IsLocked { get; set; }
    }

    /// <summary>One difficulty's toggle.</summary>
    public sealed class DifficultyToggleEntry
    {
        public Toggle? toggle;
        public TextController? textController;
        public SceneObject? clearObject;
        /// <summary>
        /// The difficulty id, which also forms the last part of the stage id; see StageIdText.
        /// </summary>
        public long data;
    }

    [EditorSet] internal SpriteRenderer? _floorSpriteRenderer;
    [EditorSet] internal SceneObject? _containerObject;
    [EditorSet] internal ButtonEx? _menuButton;
    [EditorSet] internal ButtonEx? _backButton;
    [EditorSet] internal ButtonEx? _playButton;
    [EditorSet] internal ButtonEx? _stageInfoCountLibraryButton;
    [EditorSet] internal List<StageToggleEntry> _stageToggles = new();
    [EditorSet] internal SelectArrowController? _selectArrowController;
    [EditorSet] internal List<DifficultyToggleEntry> _difficultyToggles = new();
    [EditorSet] internal SceneObject? _stageInfoCountObject;
    [EditorSet] internal ContentSizeFitter? _stageInfoCountContentSizeFitter;
    [EditorSet] internal TextController? _stageInfoCountTextController;
    [EditorSet] internal Image? _stageInfoImage;
    [EditorSet] internal TextController? _stageInfoMessageJaTextController;
    [EditorSet] internal TextController? _stageInfoMessageEnTextController;
    [EditorSet] internal SceneObject? _messageObject;
    [EditorSet] internal TextController? _messageTextController;

    public string SaveStageReleaseKey { get; } = "is_stage_release_%_group_id_%";
    // Meant to look corrupted: a locked property's name is unreadable.
    public string UnopenedText { get; } = "<color=#515A61>闌ｨ蝓弱??S驍ｸ</color>";

    /// <summary>
    /// Row i belongs to _stageToggles[i]. The list ends with the shorter of groups and toggles, so
    /// five groups and four toggles give four rows.
    /// </summary>
    readonly List<StageListEntry> _rows = new();
    readonly Dictionary<long, (Sprite? Picture, Sprite? Floor)> _pictures = new();
    /// <summary>
    /// The last open group selected. A press on a locked toggle returns to it, and the arrow and
    /// the description layout use it too.
    /// </summary>
    StageToggleEntry? _lastStageToggle;
    StageAnomalyListMaster? _currentAnomalyListMaster;
    /// <summary>
    /// The first two silence the button sound while code, not the player, switches a toggle. The
    /// third allows one locked message at a time. The last blocks further scene changes, and
    /// nothing in this class clears it.
    /// </summary>
    bool _isInvalidSelectSe, _isDifficultyReset, _isPlayLockedMessage, _isChangingScene;
    Dictionary<long, string> _reportedAnomalyDataMap = new();
    MysteriousMovementController? _mysteriousMovementController;
    readonly Queue<long> _pendingReleases = new();
    bool _isShowingRelease;

    /// <summary>
    /// -1 means that no open group has been found; it stays so when all groups are locked.
    /// </summary>
    public long CurrentGroupId { get; private set; } = -1;
    public long CurrentDifficultyId { get; private set; } = -1;
    public long CurrentNameId { get; private set; }

    public IReadOnlyList<StageToggleEntry> StageToggles => _stageToggles;
    public IReadOnlyList<DifficultyToggleEntry> DifficultyToggles => _difficultyToggles;
    public IReadOnlyList<StageListEntry> Rows => _rows;
    public ButtonEx? PlayButton => _playButton;
    public ButtonEx? BackButton => _backButton;
    public ButtonEx? MenuButton => _menuButton;
    public ButtonEx? LibraryButton => _stageInfoCountLibraryButton;
    public SceneObject? CountObject => _stageInfoCountObject;
    public TextController? CountText => _stageInfoCountTextController;
    public SceneObject? MessageObject => _messageObject;
    public TextController? JaDescription => _stageInfoMessageJaTextController;
    public TextController? EnDescription => _stageInfoMessageEnTextController;
    public SceneObject? Container => _containerObject;
    public Image? StageImage => _stageInfoImage;
    public SpriteRenderer? FloorRenderer => _floorSpriteRenderer;
    public bool IsChangingScene => _isChangingScene;
    /// <summary>Release notices opened this visit, by group.</summary>
    public List<long> ReleasedGroups { get; } = new();

    /// <summary>
    /// Call it once per picker, since each call adds listeners to the toggles and buttons. The map
    /// goes from stage id to the encoded list of reported anomalies; the picker keeps the reference
    /// and treats null as an empty map.
    /// </summary>
    public async Task SetupAsync(Dictionary<long, string> reportedAnomalyDataMap, MysteriousMovementController? mysteriousMovementController)
    {
        _reportedAnomalyDataMap = reportedAnomalyDataMap ?? new Dictionary<long, string>();
        _mysteriousMovementController = mysteriousMovementController;
        _stageInfoCountObject.SetActiveSafe(false);
        _stageInfoCountTextController?.Setup(true);
        _stageInfoMessageJaTextController?.Setup(true);
        _stageInfoMessageEnTextController?.Setup(true);
        _messageTextController?.Setup(true);
        _messageObject.SetActiveSafe(false);
        CurrentGroupId = -1;
        CurrentDifficultyId = -1;
        _isDifficultyReset = false;

        var master = MasterManager.Instance.StageListMaster;
        var groups = master?.GetUniqueGroupEntries() ?? new List<StageListEntry>();
        _rows.Clear();
        for (int i = 0; i < groups.Count && i < _stageToggles.Count; i++)
        {
            var row = groups[i];
            var entry = _stageToggles[i];
            _rows.Add(row);
            var picture = await AddressableManager.Instance.LoadAssetAsync<Sprite>(master!.GetImageAddress(row), false);
            var floor = await AddressableManager.Instance.LoadAssetAsync<Sprite>(master.GetFloorImageAddress(row), false);
            if (IsDestroyed) return;
            _pictures[row.GroupId] = (picture, floor);

            // A group that starts locked stays open once its release has been saved, whatever the
            // map says later.
            entry.IsLocked = entry.isInitialLocked && !SaveFile.Instance.GetBool(ReleaseKey(row.GroupId), false);
            if (entry.IsLocked && IsRelease(row))
            {
                ShowReleasePopup(row.GroupId);
                // Saved at once, so the next visit finds the group open and does not show the
                // notice again.
                SaveFile.Instance.SetBool(ReleaseKey(row.GroupId), true);
                entry.IsLocked = false;
            }

            if (entry.textController is { } name)
            {
                name.Setup(true);
                if (entry.IsLocked) name.SetText(UnopenedText);
                else name.SetText(row.NameId, "");
            }
            entry.textEffect?.ExplicitlyStart();
            var boundEntry = entry;
            var boundRow = row;
            entry.toggle?.OnValueChanged.AddListener(isOn => OnStageToggleChanged(boundEntry, boundRow, isOn));

            // Only the first open group gets in here, as Select sets CurrentGroupId.
            if (CurrentGroupId < 0 && !entry.IsLocked)
            {
                _isInvalidSelectSe = true;
                // Must come before IsOn is set: the toggle's handler then finds this group already
                // current and returns before it plays a sound or resets the difficulty.
                Select(entry, row);
                if (entry.textEffect is not null) entry.textEffect.IsEnableEffect = true;
                if (entry.toggle is not null) entry.toggle.IsOn = true;
                UpdateStageInfoMessageActive();
                _mysteriousMovementController?.Change(CurrentGroupId);
            }
        }

        // Runs after the group loop because the clear marks and the counter need CurrentGroupId.
        foreach (var d in _difficultyToggles)
        {
            d.textController?.Setup(true);
            var bound = d;
            d.toggle?.OnValueChanged.AddListener(isOn => OnDifficultyToggleChanged(bound, isOn));
            d.clearObject.SetActiveSafe(IsClear(CurrentGroupId, d.data));
            if (d.data == 0)
            {
                _isInvalidSelectSe = true;
                if (d.toggle is not null) d.toggle.IsOn = true;
                // Set directly as well, so that the start difficulty and its counter do not depend
                // on the toggle reporting a change.
                CurrentDifficultyId = 0;
                UpdateCountText();
            }
        }

        _backButton.GetTextController(true);
        _playButton.GetTextController(true);
        _menuButton.GetTextController(true);
        _stageInfoCountLibraryButton.GetTextController(true);
        Bind(_menuButton, OnOpenMenu);
        Bind(_backButton, OnBack);
        Bind(_playButton, OnPlay);
        Bind(_stageInfoCountLibraryButton, OnOpenLibrary);

        var token = this.DestroyedToken();
        // The arrow takes its place from the toggle's laid-out position, so a frame passes before
        // the layout is rebuilt and another before the position is read.
        if (!await Frames.TryNext(token)) return;
        UILayout.RebuildAllNow(SceneObject.World);
        if (!await Frames.TryNext(token)) return;
        if (_lastStageToggle?.toggle is { } t) _selectArrowController?.SetPositionImmediate(t.SceneObject.Transform.LocalPosition);
    }

    void Bind(ButtonEx? button, Action action)
    {
        if (button is null) return;
        ButtonExFunc.ObservePointerUpAddTo(button, action, this);
        button.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
    }

    string ReleaseKey(long groupId) =>
        SaveStageReleaseKey.Replace(SaveReleaseKey, groupId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    // Several groups released on one visit each get their notice, one after another: the notices share
    // one key, and a second show under an open key would be refused.
    void ShowReleasePopup(long groupId)
    {
        ReleasedGroups.Add(groupId);
        _pendingReleases.Enqueue(groupId);
        if (!_isShowingRelease) ShowNextRelease();
    }

    /// <summary>
    /// Shows one notice and names itself as the close action, which forms the chain. With groups 3
    /// and 4 released, 3 opens at once, closing it opens 4, and closing that finds the queue empty
    /// and clears the flag.
    /// </summary>
    void ShowNextRelease()
    {
        if (_pendingReleases.Count == 0 || IsDestroyed || PopupManager.Instance is not { } popups)
        {
            _isShowingRelease = false;
            return;
        }
        // The id itself is not used, as the same notice serves every group; the queue only decides
        // how many are shown.
        _pendingReleases.Dequeue();
        _isShowingRelease = true;
        popups.ShowPopup("StageReleasePopup", "HomeStageReleasePopup", new PopupOption { isStretch = true, closeAction = ShowNextRelease });
    }

    void Select(StageToggleEntry entry, StageListEntry row)
    {
        _lastStageToggle = entry;
        CurrentNameId = row.NameId;
        CurrentGroupId = row.GroupId;
        _currentAnomalyListMaster = MasterManager.Instance.GetStageAnomalyListMaster(row.GroupId);
        ShowPictures(row.GroupId);
        _stageInfoMessageJaTextController?.SetText(row.DescriptionId, "");
        _stageInfoMessageEnTextController?.SetText(row.DescriptionId, "");
        // Comes after SetText, because the conversion works on the Japanese text that has just
        // been set, with this toggle's own spacing.
        ConvertDescription(entry);
    }

    void ConvertDescription(StageToggleEntry? entry)
    {
        var o = entry?.textVerticalOption ?? new TextVerticalOption();
        TextControllerEx.ConvertToVertical2LinesText(_stageInfoMessageJaTextController, o.rotate, o.lineSpace, o.newlineSpace);
    }

    void ShowPictures(long groupId)
    {
        // An unknown group leaves p at its default, so both pictures are cleared instead of
        // keeping the previous group's.
        _pictures.TryGetValue(groupId, out var p);
        if (EngineObject.Alive(_stageInfoImage)) _stageInfoImage!.Sprite = p.Picture;
        if (EngineObject.Alive(_floorSpriteRenderer)) _floorSpriteRenderer!.Sprite = p.Floor;
    }

    void OnStageToggleChanged(StageToggleEntry entry, StageListEntry row, bool isOn)
    {
        if (entry.textEffect is not null) entry.textEffect.IsEnableEffect = isOn;
        // A toggle going off only loses its effect; the one going on does the rest.
        if (!isOn) return;
        if (entry.IsLocked)
        {
            // Switching the previous toggle on again re-enters this handler for the current group,
            // where it stops at the group check and changes no selection.
            if (_lastStageToggle?.toggle is { } last) last.IsOn = true;
            ShowLockedStageMessage();
            return;
        }
        // Comes before the group check, so the arrow also moves to a toggle whose group is already
        // current.
        if (entry.toggle is { } t) _selectArrowController?.SetPosition(t.SceneObject.Transform.LocalPosition);
        if (row.GroupId == CurrentGroupId) return;

        CurrentNameId = row.NameId;
        _lastStageToggle = entry;
        if (!_isInvalidSelectSe) PlayButtonSound();
        _isInvalidSelectSe = false;
        Select(entry, row);
        UpdateStageInfoMessageActive();
        // Refreshes the marks of the first two difficulties at most, since they now refer to
        // another group.
        for (int i = 0; i < _difficultyToggles.Count && i < 2; i++)
            _difficultyToggles[i].clearObject.SetActiveSafe(IsClear(CurrentGroupId, _difficultyToggles[i].data));
        if (_difficultyToggles.Count > 0)
        {
            var first = _difficultyToggles[0];
            // A new group starts on the first difficulty. If that toggle is already on, no change
            // would be reported, so the counter is refreshed here; otherwise its handler does
            // that, silenced by _isDifficultyReset.
            if (first.toggle is { IsOn: true }) UpdateCountText();
            else
            {
                _isDifficultyReset = true;
                if (first.toggle is not null) first.toggle.IsOn = true;
            }
        }
        _mysteriousMovementController?.Change(CurrentGroupId);
    }

    void OnDifficultyToggleChanged(DifficultyToggleEntry entry, bool isOn)
    {
        if (!isOn) return;
        // The flags are read here before they are cleared below, so each silences a single change.
        // Choosing the current difficulty again makes no sound either.
        if (!_isInvalidSelectSe && !_isDifficultyReset && entry.data != CurrentDifficultyId) PlayButtonSound();
        CurrentDifficultyId = entry.data;
        UpdateCountText();
        _isInvalidSelectSe = false;
        _isDifficultyReset = false;
        entry.clearObject.SetActiveSafe(IsClear(CurrentGroupId, entry.data));
    }

    static void PlayButtonSound() => AudioManager.Instance?.PlayAsync(AudioKind.Se, AudioLoadType.Key, "CommonButton").Forget();

    /// <summary>
    /// Joins the two numbers as text: group 3 and difficulty 1 give 31. This is unique only while
    /// difficulties have one digit, as 1 with 11 and 11 with 1 both give 111.
    /// </summary>
    static string StageIdText(long groupId, long difficulty) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", groupId, difficulty);

    /// <summary>
    /// A stage counts as clear once its map entry holds any text. An id that does not parse, or
    /// does not fit an int, counts as not clear.
    /// </summary>
    public bool IsClear(long groupId, long difficultylevel)
    {
        if (!int.TryParse(StageIdText(groupId, difficultylevel), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) return false;
        return _reportedAnomalyDataMap.TryGetValue(id, out var text) && !string.IsNullOrEmpty(text);
    }

    /// <summary>
    /// True when every other group, locked ones included, has at least one stage with a report.
    /// With groups 1, 2 and 3, group 3 needs a report in both 1 and 2; its own stages do not count.
    /// With no other group it is true.
    /// </summary>
    public bool IsRelease(StageListEntry stageListEntry)
    {
        ArgumentNullException.ThrowIfNull(stageListEntry);
        var master = MasterManager.Instance.StageListMaster;
        var others = master?.GetUniqueGroupEntries()?.Where(e => e.GroupId != stageListEntry.GroupId).Select(e => e.GroupId) ?? [];
        foreach (long group in others)
        {
            var stages = master!.GetStageAll()!.Where(e => e.GroupId == group);
            if (!stages.Any(e => _reportedAnomalyDataMap.TryGetValue(e.StageId, out var t) && !string.IsNullOrEmpty(t))) return false;
        }
        return true;
    }

    /// <summary>
    /// Gives the anomaly ids reported for the current stage; false, with an empty list, means there
    /// is no report. An entry that decodes to 4,7,9 gives three ids.
    /// </summary>
    bool TryCurrentStageText(out List<int> ids)
    {
        ids = new List<int>();
        if (!long.TryParse(StageIdText(CurrentGroupId, CurrentDifficultyId), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long stageId)) return false;
        if (!_reportedAnomalyDataMap.TryGetValue(stageId, out var text) || string.IsNullOrEmpty(text)) return false;
        ids = Base64Helper.DecodeBase64ToList<int>(text, ',');
        return true;
    }

    public void UpdateCountText()
    {
        // With nothing selected, both ids are -1 and the text -1-1 does not parse, so the counter
        // is left as it is. A valid stage without a report hides it instead.
        if (!long.TryParse(StageIdText(CurrentGroupId, CurrentDifficultyId), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return;
        if (!TryCurrentStageText(out var ids))
        {
            _stageInfoCountObject.SetActiveSafe(false);
            return;
        }
        // The maximum falls back to 0 when the group has no anomaly list or the list has no entry
        // for this difficulty.
        int max = _currentAnomalyListMaster?.GetTotalCountByDifficulty().GetValueOrDefault(CurrentDifficultyId) ?? 0;
        _stageInfoCountTextController?.SetReplacement(ReportedAnomalyCountReplacementTag, ids.Count.ToString(CultureInfo.InvariantCulture));
        _stageInfoCountTextController?.SetReplacement(ReportedAnomalyMaxCountReplacementTag, max.ToString(CultureInfo.InvariantCulture));
        _stageInfoCountObject.SetActiveSafe(true);
    }

    /// <summary>
    /// Shows the description of the current language and hides the other; for a language other than
    /// these two, both stay as they are.
    /// </summary>
    public void UpdateStageInfoMessageActive()
    {
        var language = LocalizationManager.Instance.CurrentLanguage;
        if (language == LanguageType.Ja)
        {
            _stageInfoMessageJaTextController.SetActiveSafe(true);
            _stageInfoMessageEnTextController.SetActiveSafe(false);
        }
        else if (language == LanguageType.En)
        {
            _stageInfoMessageJaTextController.SetActiveSafe(false);
            _stageInfoMessageEnTextController.SetActiveSafe(true);
        }
    }

    public void ShowLockedStageMessage() => ShowLockedStageMessageAsync().Forget();

    async Task ShowLockedStageMessageAsync()
    {
        // Presses while the message is up are ignored and do not prolong its 800 ms. The finally
        // block frees the flag even if a step throws, or the message could not appear again.
        if (_isPlayLockedMessage) return;
        _isPlayLockedMessage = true;
        try
        {
            _messageTextController?.SetText(LockedMessageTextId, "");
            _messageTextController?.SetEnable(true);
            _messageObject.SetActiveSafe(true);
            await Frames.TryDelayMs(800, this.DestroyedToken());
            _messageObject.SetActiveSafe(false);
        }
        finally
        {
            _isPlayLockedMessage = false;
        }
    }

    /// <summary>
    /// The container is hidden by the callback given to ShowPopup and shown again by
    /// reconfigurationAction. OnOpenLibrary uses the same pair, so change the two together.
    /// </summary>
    public void OnOpenMenu()
    {
        PopupManager.Instance?.ShowPopup("HomeMenuPopup", "HomeHomeMenuPopup",
            new PopupOption { isStretch = true, isReconfiguration = true, reconfigurationAction = () => _containerObject.SetActiveSafe(true) },
            new HomeMenuPopupReceptionData { onApplyAction = OnOptionApplied },
            _ => _containerObject.SetActiveSafe(false));
    }

    /// <summary>
    /// The options may have changed the language, so the counter's layout, the vertical text and
    /// the choice of description are redone for the last selected group.
    /// </summary>
    void OnOptionApplied()
    {
        if (EngineObject.Alive(_stageInfoCountContentSizeFitter)) UILayout.RebuildNow(_stageInfoCountContentSizeFitter!.Rect);
        ConvertDescription(_lastStageToggle);
        UpdateStageInfoMessageActive();
    }

    public void OnBack()
    {
        if (_isChangingScene) return;
        // Set before the asynchronous part starts, so that a second press cannot slip in while the
        // music is being stopped.
        _isChangingScene = true;
        BackAsync().Forget();
    }

    async Task BackAsync()
    {
        if (AudioManager.Instance is { } audio) await audio.StopAudioCurrentBgm(0);
        await SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.TitleScene, null, false, true, false);
    }

    public void OnPlay()
    {
        if (_isChangingScene) return;
        // The operation notice comes before the first play only. Its flag is saved when the notice
        // closes, so leaving the game while it is open brings it up again next time.
        if (SaveFile.Instance.GetBool("IsOperationPopup", false))
        {
            ChangeNextScene();
            return;
        }
        PopupManager.Instance?.ShowPopup("OperationPopupVariantFirstTime", "HomeOperationPopupVariantFirstTime",
            new PopupOption
            {
                isStretch = true,
                closeAction = () =>
                {
                    SaveFile.Instance.SetBool("IsOperationPopup", true);
                    ChangeNextScene();
                },
            });
    }

    public void ChangeNextScene()
    {
        // Checked again because this is also reached from the notice's close action, when a scene
        // change may have begun since the press.
        if (_isChangingScene) return;
        _isChangingScene = true;
        // Despite its name, the lookup takes the group and the difficulty, not a joined stage id.
        // Without a stage list the row is null and is passed on as such.
        var row = MasterManager.Instance.StageListMaster?.GetStageByStageId(CurrentGroupId, CurrentDifficultyId);
        var data = new InGameSceneData();
        data.SetData(CurrentGroupId, CurrentDifficultyId, row);
        SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.InGameScene, data, false, true, false).Forget();
    }

    public void OnOpenLibrary()
    {
        // Without a report for the current stage there is nothing to list, so no popup opens.
        if (!TryCurrentStageText(out var ids)) return;
        var sets = _currentAnomalyListMaster?.GetUniqueAnomalyIdAndDifficultyByDifficulty() ?? new Dictionary<long, HashSet<(long, long)>>();
        var data = new AnomalyLibraryPopupReceptionData
        {
            groupId = CurrentGroupId,
            difficultyLevel = CurrentDifficultyId,
            stageNameId = CurrentNameId,
            anomalyCount = ids.Count,
            maxAnomalyCount = sets.GetValueOrDefault(CurrentDifficultyId)?.Count ?? 0,
            anomalyList = ids,
            maxAnomalyList = sets.GetValueOrDefault(1)?.ToList() ?? new List<(long, long)>(),
        };
        // Each group has its own popup variant: group 3 opens AnomalyLibraryPopupVariant3, so a
        // new group needs a popup of that name.
        string suffix = CurrentGroupId.ToString(CultureInfo.InvariantCulture);
        PopupManager.Instance?.ShowPopup("AnomalyLibraryPopupVariant" + suffix, "HomeAnomalyLibraryPopupVariant" + suffix,
            new PopupOption { isStretch = true, isReconfiguration = true, reconfigurationAction = () => _containerObject.SetActiveSafe(true) },
            data, _ => _containerObject.SetActiveSafe(false));
    }
}
