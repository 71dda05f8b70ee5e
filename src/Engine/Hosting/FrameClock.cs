using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>How far each frame of a <see cref="HostLoop"/> moves its world.</summary>
public interface IFrameClock
{
    /// <summary>Starts timing afresh: the next frame counts as a first frame.</summary>
    void Restart();
    /// <summary>Real seconds the frame about to run covers.</summary>
    float NextFrameTime(World world);
    /// <summary>Called after each frame; a clock that keeps pace with real time waits here.</summary>
    void FrameDone();
}

/// <summary>
/// The same frame time every frame, so a run is exact and repeatable. With <see cref="KeepRealTime"/> it also
/// waits out the rest of each frame, for a run that stands in for the real game.
/// </summary>
public sealed class FixedStepClock : IFrameClock
{
    readonly Stopwatch _pace = new();
    long _frames;
    int _frameRate;

    public FixedStepClock(int frameRate = 60, bool keepRealTime = false)
    {
        FrameRate = frameRate;
        KeepRealTime = keepRealTime;
    }

    public int FrameRate
    {
        get => _frameRate;
        set => _frameRate = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A fixed step needs a frame rate of at least 1.");
    }

    public float FrameTime => 1f / FrameRate;
    public bool KeepRealTime { get; }

    public void Restart()
    {
        _frames = 0;
        _pace.Restart();
    }

    public float NextFrameTime(World world) => FrameTime;

    public void FrameDone()
    {
        _frames++;
        if (!KeepRealTime) return;
        if (!_pace.IsRunning) _pace.Start();
        var ahead = TimeSpan.FromSeconds(_frames * (double)FrameTime) - _pace.Elapsed;
        if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
    }
}

/// <summary>
/// The real time since the last frame. The first frame, which has no last one, takes the world's target frame
/// time (1/60 s when it has none). Pacing is the device's business (the window waits for its frame rate).
/// </summary>
public sealed class RealTimeClock : IFrameClock
{
    readonly Stopwatch _since = new();
    bool _first = true;

    public void Restart()
    {
        _first = true;
        _since.Reset();
    }

    public float NextFrameTime(World world)
    {
        float dt;
        if (_first)
        {
            int rate = world.Time.TargetFrameRate;
            dt = rate > 0 ? 1f / rate : 1f / 60f;
            _first = false;
        }
        else dt = (float)_since.Elapsed.TotalSeconds;
        _since.Restart();
        return dt;
    }

    public void FrameDone() { }
}
