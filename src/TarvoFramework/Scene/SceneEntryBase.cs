using Engine;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// Base of the one entry component every scene holds. The creation, first-frame, per-frame and quitting
/// moments each start one asynchronous step without waiting for it, so a new <see cref="UpdateEntryAsync"/>
/// starts every frame and each subclass guards its own steps with flags.
/// </summary>
/// <remarks>
/// The base creation step waits, frame by frame, until the framework's services exist, covering the
/// screen once the fader is there unless the scene has begun a fade of its own by then. Its waits end with the entry, so an entry whose scene is unloaded
/// leaves nothing waiting. A step that fails is logged as an error, the screen is uncovered and the
/// failure is shown, so that a broken scene does not sit behind a covered screen; each kind of step
/// reports its first failure only.
/// </remarks>
public abstract class SceneEntryBase : Component
{
    /// <summary>The running creation step (tests and tools watch it).</summary>
    internal Task? AwakeTask { get; private set; }

    /// <summary>A step of this entry has failed; the screen stays uncovered from then on.</summary>
    public bool HasFailed { get; private set; }

    // The step kinds that have already reported a failure: a step that fails every frame is told once.
    [Flags]
    enum Step { Awake = 1, Start = 2, Update = 4, Quit = 8 }

    Step _reported;

    protected sealed override void OnCreated() => AwakeTask = Begin(Call(static e => e.AwakeEntryAsync()), Step.Awake);

    protected sealed override void OnFirstFrame() => Begin(Call(static e => e.StartEntryAsync()), Step.Start);

    protected sealed override void OnFrame() => Begin(Call(static e => e.UpdateEntryAsync()), Step.Update);

    protected sealed override void OnQuitting() => Begin(Call(static e => e.ApplicationQuitEntryAsync()), Step.Quit);

    /// <summary>Waits for the save, the fader (then covers the screen), the network monitor and advertising, the stage levels and the wallet.</summary>
    public virtual async Task AwakeEntryAsync()
    {
        var token = this.DestroyedToken();
        // A fader made after this point starts counting from nothing.
        var faderAtCreation = Transition.Instance;
        int fadesAtCreation = faderAtCreation?.FadeCount ?? 0;
        await WaitUntilAsync(static () => SaveFile.Instance is not null, token);
        await WaitUntilAsync(static () => Transition.Instance is not null, token);
        // The start step runs without waiting for this one: a fade it has begun by now owns the fader, and
        // covering here would cut it short and leave the scene behind a covered screen.
        var fader = Transition.Instance!;
        int fadesBefore = ReferenceEquals(fader, faderAtCreation) ? fadesAtCreation : 0;
        if (!HasFailed && fader.FadeCount == fadesBefore) await fader.FadeOutAsync(0);
        await WaitUntilAsync(static () => NetworkManager.Instance is not null, token);
        await WaitUntilAsync(static () => AdsManager.Instance is not null, token);
        AdsManager.Instance!.InitAsync().Forget();
        await WaitUntilAsync(static () => StageLevelManager.Instance is not null, token);
        await WaitUntilAsync(static () => PossessionCoinManager.Instance is not null, token);
    }

    public virtual Task StartEntryAsync() => Task.CompletedTask;

    public virtual Task UpdateEntryAsync() => Task.CompletedTask;

    public virtual Task ApplicationQuitEntryAsync() => Task.CompletedTask;

    /// <summary>Checks once per frame at the update timing, from the next one on, until the condition holds.</summary>
    static async Task WaitUntilAsync(Func<bool> condition, CancellationToken token)
    {
        do await Frames.Next(token);
        while (!condition());
    }

    Task Call(Func<SceneEntryBase, Task> step)
    {
        try
        {
            return step(this) ?? Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    // A finished step costs nothing; only a pending one is watched.
    Task Begin(Task task, Step step)
    {
        if (task.IsCompletedSuccessfully) return task;
        if (task.IsCompleted) Report(task, step);
        else _ = WatchAsync(task, step);
        return task;
    }

    async Task WatchAsync(Task task, Step step)
    {
        try { await task; }
        catch (Exception) { /* reported below, from the task itself */ }
        Report(task, step);
    }

    static string NameOf(Step step) => step switch
    {
        Step.Awake => nameof(AwakeEntryAsync),
        Step.Start => nameof(StartEntryAsync),
        Step.Update => nameof(UpdateEntryAsync),
        _ => nameof(ApplicationQuitEntryAsync),
    };

    void Report(Task task, Step step)
    {
        if (!task.IsFaulted) return;
        var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        if (error is OperationCanceledException) return;
        HasFailed = true;
        if ((_reported & step) != 0) return;
        _reported |= step;
        string stepName = NameOf(step);
        string scene = SceneObject?.Scene?.Name ?? "?";
        CustomLogger.Error("FrameworkError", GetType().Name, $"{stepName} failed in {scene}: {error}");
        // An uncovered screen shows what state the scene was left in; the message says why.
        if (Transition.Instance is { } fader) fader.SetFadeValue(0f);
        AppLifecycleManager.ShowError($"{GetType().Name}.{stepName} failed in {scene}: {error.Message}");
    }
}
