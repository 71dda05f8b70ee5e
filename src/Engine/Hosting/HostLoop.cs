namespace Engine.Hosting;

/// <summary>Why a <see cref="HostLoop"/> stopped.</summary>
public enum StopReason
{
    /// <summary>The world asked to quit (closing the window asks too).</summary>
    QuitRequested,
    /// <summary>The loop ran the frames it was given.</summary>
    FrameCount,
    /// <summary>The stop token fired (Ctrl+C, a termination signal).</summary>
    Signal,
}

/// <summary>What a host adds around each frame: a window's events before it and its picture after.</summary>
public interface IHostDevice
{
    /// <summary>Reads the device's events; a device that wants the run to end asks the world to quit.</summary>
    void BeforeFrame(World world);
    void AfterFrame(World world);
    /// <summary>The run has ended and its quitting moments have run: let the device go.</summary>
    void Stopped(World world);
}

/// <summary>
/// The frame loop of every host: the window is this loop with a real-time clock and its window as the device,
/// the headless host the same loop with a fixed step and no device.
/// </summary>
/// <remarks>
/// One stop rule, checked before every frame and after it: the world asked to quit, <see cref="MaxFrames"/>
/// frames have run, or <see cref="StopToken"/> fired. On stopping, the world's quitting moments run once, then
/// the device is let go. A frame that asks to quit is finished (drawn and shown) before the loop stops.
/// </remarks>
public sealed class HostLoop
{
    public HostLoop(World world, IFrameClock clock, IHostDevice? device = null)
    {
        World = world;
        Clock = clock;
        Device = device;
    }

    public World World { get; private set; }
    public IFrameClock Clock { get; }
    public IHostDevice? Device { get; }

    /// <summary>Frames to run before stopping; 0 or less for no limit.</summary>
    public long MaxFrames { get; set; }
    public CancellationToken StopToken { get; set; }

    public long FramesRun { get; private set; }
    /// <summary>Null while the loop may still run frames.</summary>
    public StopReason? StoppedBy { get; private set; }
    public bool IsStopped => StoppedBy is not null;

    /// <summary>Runs one frame; false once the stop rule holds (the loop is then stopped).</summary>
    public bool RunFrame()
    {
        if (IsStopped) return false;
        if (FramesRun == 0) Clock.Restart();
        Device?.BeforeFrame(World);
        if (Check()) return false;

        World.Step(Clock.NextFrameTime(World));
        FramesRun++;
        Device?.AfterFrame(World);
        Clock.FrameDone();
        return !Check();
    }

    /// <summary>Runs frames until the stop rule holds, and says which part of it did.</summary>
    public StopReason Run()
    {
        while (RunFrame()) { }
        return StoppedBy!.Value;
    }

    /// <summary>Stops as a quit request does, without a frame in between.</summary>
    public void Quit() => Stop(StopReason.QuitRequested);

    /// <summary>Puts the loop on another world, to run from its first frame (a window that outlives its world).</summary>
    public void Restart(World world)
    {
        World = world;
        FramesRun = 0;
        StoppedBy = null;
    }

    bool Check()
    {
        if (World.QuitRequested) Stop(StopReason.QuitRequested);
        else if (MaxFrames > 0 && FramesRun >= MaxFrames) Stop(StopReason.FrameCount);
        else if (StopToken.IsCancellationRequested) Stop(StopReason.Signal);
        return IsStopped;
    }

    void Stop(StopReason reason)
    {
        if (IsStopped) return;
        StoppedBy = reason;
        World.NotifyQuitting();
        Device?.Stopped(World);
    }
}
