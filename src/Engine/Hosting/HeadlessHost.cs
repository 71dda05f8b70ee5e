namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window or sound device, one fixed frame time per step, so tests are exact.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int frameRate = 60, World? world = null)
    {
        FrameRate = frameRate;
        World = world ?? new World();
    }

    public World World { get; }
    public int FrameRate { get; set; }
    public float FrameTime => 1f / FrameRate;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Steps until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            World.Step(FrameTime);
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

    /// <summary>Runs the quitting moments, as closing the window does.</summary>
    public void Quit() => World.NotifyQuitting();

    public void Dispose() => World.Dispose();
}
