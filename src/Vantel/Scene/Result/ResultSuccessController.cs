/*
 * Fills in and reveals the pay letter, then lets the chimes ring in the background. ShowAsync has
 * the base class store the record, takes the formatted pay from ResultPay, and asks
 * GetAllAnomaliesReported which text the line of new fixes should carry. PlaySeAsync runs beside
 * the visible letter under _seCtsHelper, and Destruction disposes that helper so that the chimes
 * end with the component.
 */
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>The pay letter: five hours at the stage's rate, the hard allowance, the counts, five chimes.</summary>
public class ResultSuccessController : ResultContentControllerBase
{
    public const string HourReplacementTag = "%_hour_%";
    public const string HourPayReplacementTag = "%_hour_pay_%";
    public const string TotalPayReplacementTag = "%_total_pay_%";
    public const long HasReportedAllAnomaliesTextId = 60015;
    public const string ChimeSe = "IngameTimePartition";
    public const int ChimeCount = 5;
    public const int ChimeIntervalMilliseconds = 1500;

    [EditorSet] SceneObject? _contentObject = null;
    [EditorSet] SceneObject? _buttonObject = null;
    [EditorSet] TextController? _stageNameTextController = null;
    [EditorSet] TextController? _regularDutiesTextController = null;
    [EditorSet] TextController? _hourlyWageTextController = null;
    [EditorSet] TextController? _specialPayTextController = null;
    [EditorSet] TextController? _addNotesTitleTextController = null;
    [EditorSet] TextController? _fixedTextController = null;
    [EditorSet] TextController? _newFixedTextController = null;
    [EditorSet] TextController? _remainingFixesTextController = null;

    /// <summary>
    /// Replaced by a new list on each PlaySeAsync, so Chimes shows the latest run only.
    /// </summary>
    List<AudioData> _seList = new();
    CtsHelper? _seCtsHelper;

    public Task? ChimeTask { get; private set; }
    public IReadOnlyList<AudioData> Chimes => _seList;

    public override async Task ShowAsync(ResultSceneData resultSceneData, StageSalaryListEntry stageSalaryListEntry, CameraShake? cameraShake)
    {
        await base.ShowAsync(resultSceneData, stageSalaryListEntry, cameraShake);
        foreach (var t in new[] { _stageNameTextController, _regularDutiesTextController, _hourlyWageTextController, _specialPayTextController,
                     _addNotesTitleTextController, _fixedTextController, _newFixedTextController, _remainingFixesTextController })
            t?.Setup(true);
        _specialPayTextController?.SetEnable(false);
        SetStageName(_stageNameTextController);
        var language = Language;
        SetWageLine(_hourlyWageTextController, ResultPay.WageLine(stageSalaryListEntry, language));
        // The allowance line was hidden above and comes back only for difficultylevel 1.
        if (resultSceneData.currentInGameSceneData.difficultylevel == 1 && _specialPayTextController is not null)
        {
            _specialPayTextController.SetReplacement(TotalPayReplacementTag, ResultPay.Allowance(stageSalaryListEntry, language));
            _specialPayTextController.SetEnable(true);
        }
        _fixedTextController?.SetReplacement(CountReplacementTag, ResultPay.Count(resultSceneData.fixedAnomalyCount, language));
        // Once all are reported, a fixed text takes the place of the count of new ones.
        if (GetAllAnomaliesReported()) _newFixedTextController?.SetText(HasReportedAllAnomaliesTextId, "");
        else _newFixedTextController?.SetReplacement(CountReplacementTag, ResultPay.Count(resultSceneData.newFixedAnomalyCount, language));
        _remainingFixesTextController?.SetReplacement(CountReplacementTag, ResultPay.Count(resultSceneData.unresolvedAnomalys.Count, language));
        // Not awaited: five chimes with 1500 ms after each take at least 7.5 seconds, and the
        // letter must not wait that long to appear.
        ChimeTask = PlaySeAsync();
        ChimeTask.Forget();
        SetActive(_contentObject, true);
        SetActive(_buttonObject, true);
    }

    /// <summary>Every anomaly of the stage's difficulty is in the saved list; a failure never counts.</summary>
    public bool GetAllAnomaliesReported()
    {
        var data = _resultSceneData;
        // Without a saved list, or before ShowAsync has stored a record, the answer is false. A
        // missing master or difficulty below gives false too.
        if (data?.reportedAnomalyIdList is not { } reported) return false;
        var lists = MasterManager.Instance.StageAnomalyListMasterList;
        if (lists is null || !lists.TryGetValue(data.currentInGameSceneData.groupId, out var master) || master is null) return false;
        if (!master.GetUniqueAnomalyIdsByDifficulty().TryGetValue(data.currentInGameSceneData.difficultylevel, out var ids)) return false;
        var set = new HashSet<int>(reported);
        // One missing id settles it: with ids 11, 12 and 13 and a saved list of 11 and 13, the
        // search stops at 12 and returns false. An empty id set gives true. The cast brings the
        // master's ids to the int type of the saved list.
        foreach (var id in ids)
            if (!set.Contains(unchecked((int)id))) return false;
        return true;
    }

    public async Task PlaySeAsync()
    {
        _seList = new List<AudioData>();
        CtsHelperEx.Setup(ref _seCtsHelper);
        // This run keeps its own references, because a later call or Destruction can change the
        // fields while it is waiting.
        var helper = _seCtsHelper;
        var list = _seList;
        try
        {
            for (int i = 0; i < ChimeCount; i++)
            {
                if (!helper.IsActive) break;
                var chime = AudioManager.Instance is { } audio ? await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, ChimeSe) : null;
                if (chime is not null) list.Add(chime);
                // Checked again because the component may have been destroyed while PlayAsync was
                // awaited. The chime is already in the list by then, so the finally block can stop
                // it.
                if (!helper.IsActive) break;
                if (!await Frames.TryDelayMs(ChimeIntervalMilliseconds, helper.Token)) break;
            }
        }
        finally
        {
            // Reached after the last chime as well as after a cancellation, so a chime longer than
            // its interval is cut off here.
            if (AudioManager.Instance is { } audio)
                foreach (var chime in list)
                    if (chime.IsPlaying) audio.StopAudio(chime);
        }
    }

    /// <summary>
    /// Called from the base class's OnDestroyed; the loop in PlaySeAsync then breaks off and its
    /// finally block silences what still sounds.
    /// </summary>
    protected override void Destruction() => CtsHelperEx.TryDispose(ref _seCtsHelper);
}
