using Engine.Hosting;

namespace Engine.Tests.Async;

/// <summary>A component whose moments call back into the test, with the frame number.</summary>
public sealed class FrameHook : Component
{
    public Action<long>? Frame;
    public Action<long>? Late;

    protected internal override void OnFrame() => Frame?.Invoke(World.Current.Time.FrameCount);
    protected internal override void OnLateFrame() => Late?.Invoke(World.Current.Time.FrameCount);
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Log.Sink _sink;
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public LogCapture()
    {
        _sink = (l, m) => { lock (Lines) Lines.Add((l, m)); };
        Log.AddSink(_sink);
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => Log.RemoveSink(_sink);
}

public static class HostExtensions
{
    public static FrameHook Hook(this HeadlessHost host, Action<long>? frame = null, Action<long>? late = null)
    {
        // A new object joins the current world, which must be this host's.
        if (World.Current != host.World) throw new InvalidOperationException("The host's world is not the current one.");
        var hook = new SceneObject("Hook").AddComponent<FrameHook>();
        hook.Frame = frame;
        hook.Late = late;
        return hook;
    }
}
