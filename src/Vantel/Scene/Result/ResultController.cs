/*
 * Picks the success or failure letter by the record's isSuccess and runs its ShowAsync. Show
 * returns without waiting for the letter, so the result scene can begin its fade-in at once.
 * IsShowing covers only the time ShowAsync runs, not the time the letter stays on screen.
 */
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>Chooses the letter for the record and shows it once at a time.</summary>
public class ResultController : AsyncComponent
{
    [EditorSet] ResultSuccessController? _successController = null;
    [EditorSet] ResultFailureController? _failureController = null;

    public bool IsShowing { get; private set; }
    public ResultSuccessController? SuccessController => _successController;
    public ResultFailureController? FailureController => _failureController;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        IsShowing = false;
        // Both letters are initialised, since the choice between them is made only in Show.
        if (_successController is not null) await _successController.InitializeAsync(deltaTime);
        if (_failureController is not null) await _failureController.InitializeAsync(deltaTime);
    }

    public void Show(ResultSceneData resultSceneData, StageSalaryListEntry stageSalaryListEntr, CameraShake? cameraShake) =>
        ShowCoreAsync(resultSceneData, stageSalaryListEntr, cameraShake).Forget();

    async Task ShowCoreAsync(ResultSceneData resultSceneData, StageSalaryListEntry salary, CameraShake? cameraShake)
    {
        if (IsShowing)
        {
            CustomLogger.Warning("Game", nameof(ResultController), "既にリザルトが表示中です。");
            return;
        }
        // Set before the first await, so a second Show arriving while the letter is still being
        // prepared is refused.
        IsShowing = true;
        try
        {
            ResultContentControllerBase? letter = resultSceneData.isSuccess ? _successController : _failureController;
            if (letter is not null) await letter.ShowAsync(resultSceneData, salary, cameraShake);
        }
        finally
        {
            // Reset in finally, so a letter that throws does not block the next Show.
            IsShowing = false;
        }
    }
}
