namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window or sound device, one fixed frame time per step, so tests are exact. It is the
/// <see cref="HostLoop"/> with no device, so it stops as the window does: on a quit request it runs the quitting
/// moments and steps no further.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly FixedStepClock _clock;

    public HeadlessHost(int frameRate = 60, World? world = null, bool keepRealTime = false)
    {
        _clock = new FixedStepClock(frameRate, keepRealTime);
        World = world ?? new World();
        Loop = new HostLoop(World, _clock);
    }

    public World World { get; }
    public HostLoop Loop { get; }
    public int FrameRate { get => _clock.FrameRate; set => _clock.FrameRate = value; }
    public float FrameTime => _clock.FrameTime;

    /// <summary>Runs up to <paramref name="frames"/> frames; fewer when the run stops (a quit request).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            if (!Loop.RunFrame()) return;
    }

    /// <summary>Steps until the condition holds, failing after <paramref name="maxFrames"/> or when the run stops first.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            if (!Loop.RunFrame() && !condition())
                throw new InvalidOperationException($"The run stopped ({Loop.StoppedBy}) before the condition held.");
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Steps until the task ends and returns its result, rethrowing its failure.</summary>
    public T Run<T>(Task<T> task, int maxFrames = 10_000)
    {
        StepUntil(() => task.IsCompleted, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task, int maxFrames = 10_000)
    {
        StepUntil(() => task.IsCompleted, maxFrames);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs until the stop rule holds: a quit request, <paramref name="maxFrames"/> frames (0: no limit) or <paramref name="stop"/>.</summary>
    public StopReason RunUntilStopped(long maxFrames = 0, CancellationToken stop = default)
    {
        Loop.MaxFrames = maxFrames;
        Loop.StopToken = stop;
        return Loop.Run();
    }

    /// <summary>Ends the run as closing the window does: the quitting moments, once.</summary>
    public void Quit() => Loop.Quit();

    public void Dispose() => World.Dispose();
}
