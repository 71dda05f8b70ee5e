/*
 * Fills in and reveals the notice of a failed shift. ShowAsync first lets the base class store the
 * record, then writes the hours, the zero pay, the missed anomalies and the reason, and only after
 * that plays the sound and activates the content and the buttons. The camera shake starts last and
 * runs on without being awaited.
 */
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>The notice of a failed shift: no pay, the hours worked, what was missed and why, a sound and a jolt.</summary>
public class ResultFailureController : ResultContentControllerBase
{
    public const string LocationReplacementTag = "%_location_%";
    public const string TotalPayReplacementTag = "%_total_pay_%";
    public const string OperatingHoursText = "00:00-";
    public const long FalseReportTextId = 60014;
    public const long AnomalyTimeLimitTextId = 60021;
    public const string FailureSe = "ResultFailure";

    [EditorSet] SceneObject? _contentObject = null;
    [EditorSet] SceneObject? _buttonObject = null;
    [EditorSet] TextController? _stageNameTextController = null;
    [EditorSet] TextController? _regularDutiesTextController = null;
    [EditorSet] TextController? _operatingHoursTextController = null;
    [EditorSet] TextController? _hourlyWageTextController = null;
    [EditorSet] TextController? _specialPayTextController = null;
    [EditorSet] TextController? _addNotesTitleTextController = null;
    [EditorSet] TextController? _fixedTextController = null;
    [EditorSet] TextController? _failureReasonTextController = null;
    [EditorSet] List<TextController> _missedAnomalieeTextControllerList = new();
    [EditorSet] float _duration = 0.6f;
    [EditorSet] float _magnitude = 12f;

    /// <summary>
    /// Stays null until a letter is shown with a camera shake.
    /// </summary>
    public Task? ShakeTask { get; private set; }

    public override async Task ShowAsync(ResultSceneData resultSceneData, StageSalaryListEntry stageSalaryListEntry, CameraShake? cameraShake)
    {
        await base.ShowAsync(resultSceneData, stageSalaryListEntry, cameraShake);
        foreach (var t in new[] { _stageNameTextController, _regularDutiesTextController })
            t?.Setup(true);
        _operatingHoursTextController?.Setup(false);
        foreach (var t in new[] { _hourlyWageTextController, _specialPayTextController, _addNotesTitleTextController, _fixedTextController, _failureReasonTextController })
            t?.Setup(true);
        // Hidden first, and turned on again below only for difficultylevel 1.
        _specialPayTextController?.SetEnable(false);
        // A gameTime of "03:20" gives "00:00-03:20".
        _operatingHoursTextController?.SetText(OperatingHoursText + resultSceneData.gameTime);
        SetStageName(_stageNameTextController);
        var language = Language;
        SetWageLine(_hourlyWageTextController, ResultPay.FailedWageLine(stageSalaryListEntry, language));
        if (resultSceneData.currentInGameSceneData.difficultylevel == 1 && _specialPayTextController is not null)
        {
            // Written in the same form as the zeros of FailedWageLine, so both pay lines of the
            // letter match.
            _specialPayTextController.SetReplacement(TotalPayReplacementTag, language == LanguageType.Ja ? "0" : "0.0");
            _specialPayTextController.SetEnable(true);
        }
        var missed = resultSceneData.unresolvedAnomalys;
        for (int i = 0; i < _missedAnomalieeTextControllerList.Count; i++)
        {
            var line = _missedAnomalieeTextControllerList[i];
            if (line is null) continue;
            line.Setup(true);
            if (i < missed.Count)
            {
                line.SetText(missed[i].descriptionRawText);
                // The replacement follows SetText because the location tag stands in the text just
                // set.
                line.SetReplacement(LocationReplacementTag, missed[i].locationNameRawText);
            }
            else line.SetText("");
        }
        _fixedTextController?.SetReplacement(CountReplacementTag, ResultPay.Count(resultSceneData.fixedAnomalyCount, language));
        if (_failureReasonTextController is { } reason)
        {
            // The order decides which reason wins: a false report comes before the time limit,
            // even when both flags are set. The last case keeps the text the line already has and
            // only fills in how many anomalies were missed.
            if (resultSceneData.isFalseReport)
            {
                reason.SetText(FalseReportTextId, "");
                reason.SetReplacement(CountReplacementTag, ResultPay.Count(resultSceneData.falseReportCount, language));
            }
            else if (resultSceneData.isAnomalyTimeLimit) reason.SetText(AnomalyTimeLimitTextId, "");
            else reason.SetReplacement(CountReplacementTag, ResultPay.Count(missed.Count, language));
        }
        if (AudioManager.Instance is { } audio) await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, FailureSe);
        // Comes after all the texts are set and the sound call has returned, so the player does
        // not see a half-filled letter.
        SetActive(_contentObject, true);
        SetActive(_buttonObject, true);
        if (cameraShake is not null)
        {
            // Not awaited, so ShowAsync ends while the shake is still running. The camera is moved
            // by ResultSceneEntry.UpdateEntryAsync, which calls UpdateShakePosition once the
            // fade-in has ended.
            ShakeTask = cameraShake.ShakeAsync(_duration, _magnitude);
            Engine.Async.TaskForget.Forget(ShakeTask);
        }
    }
}
