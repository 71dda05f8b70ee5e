using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The result scene: loads the salary table and shows the letter for the shift's record. A scene entered
/// without a record, or for a stage without a salary row, has nothing to show: it says so and goes home.
/// </summary>
public class ResultSceneEntry : SceneEntryBase
{
    public const string StageSalaryListMasterAddress = "Assets/Master/stage_salary_list.json";
    const string Header = nameof(ResultSceneEntry);

    [EditorSet] SceneObject? _sceneLockObject = null;
    [EditorSet] ResultController? _resultController = null;

    bool _isInitialize;
    CameraShake? _cameraShake;
    StageSalaryListMaster? _stageSalaryListMaster;
    StageSalaryListEntry? _stageSalaryListEntry;

    public ResultSceneData? ResultSceneData { get; private set; }
    public ResultController? ResultController => _resultController;
    public bool IsInitialize => _isInitialize;

    bool _isAwakeDone;

    public override async Task AwakeEntryAsync()
    {
        await base.AwakeEntryAsync();
        _isAwakeDone = true;
    }

    public override async Task StartEntryAsync()
    {
        await base.StartEntryAsync();
        // The creation step covers the screen with a fade of its own once the fader exists; a fade-in
        // begun before that would be cut short by it and never end.
        await Frames.Until(() => _isAwakeDone, this.DestroyedToken());
        AudioManager.Instance?.AllStopAudio(AudioKind.Se);
        _sceneLockObject?.SetActive(true);
        Transition.Instance?.SetFadeValue(1f);
        await MasterManager.Instance.LoadMasters();
        await LocalizationManager.Instance.SetupAsync(LanguageType.Ja);
        if (AudioManager.Instance is { } audio) await audio.Setup();
        await OptionManager.Instance.Setup();
        float deltaTime = Time.Delta;
        if (SceneManager.Instance.TryGetData<ResultSceneData>(out var data) && data is not null) ResultSceneData = data;
        if (ResultSceneData is null)
        {
            await GoHomeAsync("リザルトのデータがありません。ホームに戻ります。");
            return;
        }
        _stageSalaryListMaster = new StageSalaryListMaster(StageSalaryListMasterAddress);
        await _stageSalaryListMaster.LoadMasterAsync();
        _stageSalaryListEntry = _stageSalaryListMaster.GetSalaryByStageId(ResultSceneData.currentInGameSceneData.StageId);
        if (_stageSalaryListEntry is null)
        {
            await GoHomeAsync($"ステージ {ResultSceneData.currentInGameSceneData.StageId} の給与がありません。ホームに戻ります。");
            return;
        }
        _cameraShake = CameraManager.Instance?.GetCameraComponent<CameraShake>(CameraManager.MainCameraTag);
        if (_cameraShake is not null) _cameraShake.IsUpdate = true;
        if (_resultController is not null)
        {
            await _resultController.InitializeAsync(deltaTime);
            _resultController.Show(ResultSceneData, _stageSalaryListEntry, _cameraShake);
        }
        if (Transition.Instance is { } fader)
            await fader.FadeInAsync(1.0f, null, OnFadeInEnd);
        else OnFadeInEnd();
    }

    void OnFadeInEnd()
    {
        _sceneLockObject?.SetActive(false);
        _isInitialize = true;
    }

    async Task GoHomeAsync(string message)
    {
        CustomLogger.Error("Game", Header, message);
        _sceneLockObject?.SetActive(false);
        await Frames.While(() => SceneManager.Instance.IsLoading, this.DestroyedToken());
        await SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.HomeScene, null, false, true, false);
    }

    public override Task UpdateEntryAsync()
    {
        if (_isInitialize) _cameraShake?.UpdateShakePosition();
        return Task.CompletedTask;
    }
}
