using System.Globalization;
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The scene entry of the home screen: prepares the picker behind a scene lock, plays the home music,
/// fades in and opens at most one completion notice per visit.
/// </summary>
public sealed class HomeSceneEntry : SceneEntryBase
{
    public const string ReportedAnomalyIdKey = "ReportedAnomalyId_%_stage_group_id_%";
    public const string StageGroupIdReplacementTag = "%_stage_group_id_%";
    public const string CompleteNormalPopupName = "CompleteNormalPopup";
    public const string CompleteHardPopupName = "CompleteHardPopup";

    /// <summary>How long home waits for the previous scene's music to end before stopping it itself.</summary>
    public const float PreviousMusicWaitSeconds = 5f;

    [EditorSet] internal SceneObject? _sceneLockObject;
    [EditorSet] internal TextController? _headerTextController;
    [EditorSet] internal StageSelectController? _stageSelectController;
    [EditorSet] internal MysteriousMovementController? _mysteriousMovementController;

    public StageSelectController? Picker => _stageSelectController;
    public SceneObject? SceneLock => _sceneLockObject;
    /// <summary>The start sequence has run to its end.</summary>
    public bool IsReady { get; private set; }
    /// <summary>The completion notice opened this visit, if any.</summary>
    public string? OpenedCompleteNotice { get; private set; }

    public static string GetReportedAnomalyKey(long stageId) =>
        ReportedAnomalyIdKey.Replace(StageGroupIdReplacementTag, stageId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public override async Task StartEntryAsync()
    {
        await base.StartEntryAsync();
        var token = this.DestroyedToken();
        AudioManager.Instance?.AllStopAudio(AudioKind.Se);
        _sceneLockObject.SetActiveSafe(true);
        Transition.Instance?.SetFadeValue(1f);

        await MasterManager.Instance.LoadMasters();
        await LocalizationManager.Instance.SetupAsync(LanguageType.Ja);
        if (AudioManager.Instance is { } audio) await audio.Setup();
        await OptionManager.Instance.Setup();
        if (IsDestroyed) return;

        if (_mysteriousMovementController is not null) await _mysteriousMovementController.InitializeAsync(Time.Delta);
        _headerTextController?.Setup(true);

        var byDifficulty = MasterManager.Instance.StageListMaster?.GetStageIdsGroupedByDifficulty() ?? new Dictionary<int, List<long>>();
        var map = new Dictionary<long, string>();
        foreach (var ids in byDifficulty.Values)
            foreach (long stageId in ids)
                map[stageId] = SaveFile.Instance.GetString(GetReportedAnomalyKey(stageId), "");

        if (_stageSelectController is not null) await _stageSelectController.SetupAsync(map, _mysteriousMovementController);
        if (IsDestroyed) return;

        await WaitPreviousMusicAsync(token);
        if (AudioManager.Instance is { } music) await music.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "HomeMusic", 0.5f);
        if (Transition.Instance is { } fader) await fader.FadeInAsync(1f);
        if (IsDestroyed) return;

        if (!OpenCompleteNotice(byDifficulty, map)) _sceneLockObject.SetActiveSafe(false);
        IsReady = true;
    }

    // The previous scene's music ends by itself or by its own stop; one that never ends (a loop left
    // running) is stopped here rather than holding home behind its lock for ever.
    static async Task WaitPreviousMusicAsync(CancellationToken token)
    {
        if (AudioManager.Instance is not { } audio) return;
        float waited = 0f;
        while (audio.GetCurrentBgm() is not null && waited < PreviousMusicWaitSeconds)
        {
            if (!await Frames.TryNext(token)) return;
            waited += Time.UnscaledDelta;
        }
        if (audio.GetCurrentBgm() is not null)
        {
            CustomLogger.Warning("System", nameof(HomeSceneEntry), "前のシーンの音楽が止まらないため、停止します。");
            await audio.StopAudioCurrentBgm(0);
        }
    }

    bool OpenCompleteNotice(Dictionary<int, List<long>> byDifficulty, Dictionary<long, string> map)
    {
        foreach (var (difficulty, ids) in byDifficulty)
        {
            string? name = difficulty switch { 0 => CompleteNormalPopupName, 1 => CompleteHardPopupName, _ => null };
            if (name is null || SaveFile.Instance.GetBool(name, false)) continue;
            if (!ids.All(id => map.TryGetValue(id, out var t) && !string.IsNullOrEmpty(t))) continue;
            SaveFile.Instance.SetBool(name, true);
            OpenedCompleteNotice = name;
            PopupManager.Instance?.ShowPopup(name, "HomeCompletePopup", null, null, _ => _sceneLockObject.SetActiveSafe(false));
            return true;
        }
        return false;
    }
}
