/*
 * Runs the warning scene from start to hand-over. StartEntryAsync sets up the clock, the language,
 * the audio and the options behind a full fade, initialises the controller, fades in, then starts
 * the clock, plays the list and loads the home scene. Steps wrapped in Quietly end normally when
 * cancelled, so the method looks at IsDestroyed and _entryCtsHelper between them to learn whether
 * it may go on. OnDestroyed disposes the same helper.
 */
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>The scripted warning before home: a list of voiced, subtitled animations and music on the clock "PreStartWarning".</summary>
public sealed class PreStartWarningSceneEntry : FrontSceneEntryBase
{
    public const string ClockKey = "PreStartWarning";

    [EditorSet] internal SceneObject? _sceneLockObject;
    [EditorSet] internal MouseIconController? _mouseIconController;
    [EditorSet] internal PreStartWarningController? _preStartWarningController;

    CtsHelper? _entryCtsHelper;

    public PreStartWarningController? Controller => _preStartWarningController;
    /// <summary>The list has begun to play (the fade-in is over and the clock runs).</summary>
    public bool IsPlaying { get; private set; }

    public override async Task StartEntryAsync()
    {
        CtsHelperEx.Setup(ref _entryCtsHelper);
        try
        {
            await Quietly(base.StartEntryAsync);
            _sceneLockObject.SetActiveSafe(true);
            TimeManager.Instance.Setup();
            await TimeManager.Instance.PreparationAsync(ClockKey, 0, 0);
            Transition.Instance?.SetFadeValue(1f);
            await Quietly(() => LocalizationManager.Instance.SetupAsync(LanguageType.Ja));
            if (AudioManager.Instance is { } audio) await Quietly(audio.Setup);
            await Quietly(OptionManager.Instance.Setup);
            // Quietly hides a cancellation, so without this check a scene destroyed during setup
            // would go on to initialise its controller.
            if (IsDestroyed) return;
            float deltaTime = Time.Delta;
            if (_preStartWarningController is not null) await Quietly(() => _preStartWarningController.InitializeAsync(deltaTime).AsTask());
            if (Transition.Instance is { } fader) await Quietly(() => fader.FadeInAsync(1f));
            if (IsDestroyed) return;
            _sceneLockObject.SetActiveSafe(false);
            // The clock was prepared earlier but starts only here, so none of the list's time
            // passes behind the fade.
            TimeManager.Instance.Start(ClockKey);
            IsPlaying = true;
            if (_preStartWarningController is not null && _entryCtsHelper.IsActiveSafe())
                await Quietly(() => _preStartWarningController.PlayAsync(null));
            TimeManager.Instance.StopAll();
            TimeManager.Instance.Dispose();
            if (_entryCtsHelper.IsActiveSafe())
                await SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.HomeScene, null, false, true, false);
        }
        finally
        {
            _entryCtsHelper.TryDispose();
        }
    }

    // A cancelled step counts as that step's end.
    static async Task Quietly(Func<Task> step)
    {
        // Other exceptions pass through: they end StartEntryAsync by way of its finally, and the
        // home scene is not loaded.
        try { await step(); }
        catch (OperationCanceledException) { }
    }

    protected override void OnDestroyed() => _entryCtsHelper.TryDispose();
}
