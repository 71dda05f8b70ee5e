/*
 * Holds the common ground of the success and failure letters. InitializeAsync wires the three exit
 * buttons once, and ShowAsync then prepares the head texts and stores the shift's record, the
 * salary row and the camera shake for the derived class. A derived ShowAsync awaits the base
 * version first, because SetStageName and OnRestartLevel read the stored record. When the
 * component is destroyed, OnDestroyed calls Destruction, where a derived letter ends its own work.
 */
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>What both letters share: the letter head, the three exits and the shift's record.</summary>
public abstract class ResultContentControllerBase : AsyncComponent
{
    public const string CountReplacementTag = "%_count_%";
    public const int BusinessHours = ResultPay.BusinessHours;
    public const string CommonButtonSe = "CommonButton";

    [EditorSet] protected TextController? _recipientTextController = null;
    [EditorSet] protected TextController? _senderCorporateTextController = null;
    [EditorSet] protected TextController? _senderDepartmentTextController = null;
    [EditorSet] protected TextController? _senderNameTextController = null;
    [EditorSet] protected TextController? _titleTextController = null;
    [EditorSet] protected ButtonEx? _restartLevelButton = null;
    [EditorSet] protected ButtonEx? _returnMenuButton = null;
    [EditorSet] protected ButtonEx? _quitButton = null;

    /// <summary>
    /// Null until ShowAsync has run, so readers check for null first.
    /// </summary>
    protected ResultSceneData? _resultSceneData;
    protected StageSalaryListEntry? _stageSalaryListEntry;
    protected CameraShake? _cameraShake;

    protected static LanguageType Language => LocalizationManager.Instance.CurrentLanguage;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        Bind(_restartLevelButton, OnRestartLevel, true);
        Bind(_returnMenuButton, OnReturnMenu, true);
        // Quit gets no sound from its button, because QuitAsync plays the same one itself and must
        // wait for it before the program ends.
        Bind(_quitButton, OnQuit, false);
    }

    void Bind(ButtonEx? button, Action exit, bool withSound)
    {
        if (button is null) return;
        ButtonExFunc.ObservePointerUpAddTo(button, exit, this);
        button.GetComponentInChildren<TextController>(true)?.Setup(true);
        if (withSound) button.SetPointerUpSe(AudioLoadType.Key, CommonButtonSe);
    }

    public virtual async Task ShowAsync(ResultSceneData resultSceneData, StageSalaryListEntry stageSalaryListEntry, CameraShake? cameraShake)
    {
        // Nothing here needs waiting for, so the fields below are already set when the returned
        // task reaches the caller.
        await Task.CompletedTask;
        foreach (var t in new[] { _recipientTextController, _senderCorporateTextController, _senderDepartmentTextController, _senderNameTextController, _titleTextController })
            t?.Setup(true);
        _resultSceneData = resultSceneData;
        _stageSalaryListEntry = stageSalaryListEntry;
        _cameraShake = cameraShake;
    }

    protected virtual void Destruction() { }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Destruction();
    }

    /// <summary>Plays the same stage again with a new record of the same five values.</summary>
    public virtual void OnRestartLevel()
    {
        if (_resultSceneData is null) return;
        var data = new InGameSceneData();
        // The next shift gets a record of its own, so what it writes there does not land in the
        // record this letter still holds.
        data.SetData(_resultSceneData.currentInGameSceneData);
        SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.InGameScene, data, false, true, false).Forget();
    }

    public virtual void OnReturnMenu() =>
        SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.HomeScene, null, false, true, false).Forget();

    public virtual void OnQuit() => QuitAsync().Forget();

    static async Task QuitAsync()
    {
        if (AudioManager.Instance is { } audio) await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, CommonButtonSe);
        // Leaves the click 300 ms to be heard. The wait also runs when there is no audio manager.
        await Frames.DelayMs(300);
        Engine.Platform.PlatformServices.Quit();
    }

    /// <summary>The letter's name of a stage: the stage list's name id mapped to the letter's own text.</summary>
    protected static readonly IReadOnlyDictionary<long, long> NameIdMap = new Dictionary<long, long>
    {
        [30002] = 60017, [30004] = 60018, [30006] = 60019, [30008] = 60020,
    };

    protected void SetStageName(TextController? text)
    {
        if (text is null || _resultSceneData is null) return;
        var row = MasterManager.Instance.StageListMaster?.GetStageByStageId(_resultSceneData.currentInGameSceneData.StageId);
        // A stage with NameId 30004 shows text 60018. With no stage row, or a name id outside the
        // map, the text stays as it was.
        if (row is not null && NameIdMap.TryGetValue(row.NameId, out var id)) text.SetText(id, "");
    }

    /// <summary>
    /// Fills the three tags with strings ResultPay has already formatted. At a Japanese rate of
    /// 1200, a success brings "5", "1,200" and "6,000", a failure "0", "1,200" and "0".
    /// </summary>
    protected static void SetWageLine(TextController? text, (string Hours, string HourPay, string TotalPay) line)
    {
        if (text is null) return;
        text.SetReplacement("%_hour_%", line.Hours);
        text.SetReplacement("%_hour_pay_%", line.HourPay);
        text.SetReplacement("%_total_pay_%", line.TotalPay);
    }

    protected static void SetActive(SceneObject? o, bool active) => o?.SetActive(active);
}
