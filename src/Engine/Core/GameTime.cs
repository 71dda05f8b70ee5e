namespace Engine;

/// <summary>Clock of one world: frame times, time scale and counts.</summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public float Scale { get; set; } = 1f;
    /// <summary>Number of the frame being run; the first frame is 1.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Scaled seconds since the world started, summed in double precision.</summary>
    public double SinceStart { get; private set; }
    public double RealSinceStart { get; private set; }
    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Longest frame time the clock accepts, so a stall does not jump the game ahead.</summary>
    public float MaximumDelta { get; set; } = 1f / 3f;

    internal void BeginFrame(float unscaledDelta)
    {
        // Also catches NaN, which would stay in the summed times for good.
        if (!(unscaledDelta >= 0)) unscaledDelta = 0;
        if (unscaledDelta > MaximumDelta) unscaledDelta = MaximumDelta;
        FrameCount++;
        UnscaledDelta = unscaledDelta;
        Delta = unscaledDelta * Scale;
        SinceStart += Delta;
        RealSinceStart += unscaledDelta;
    }
}

/// <summary>Static view of the current world's clock.</summary>
public static class Time
{
    static GameTime T => World.Current.Time;
    public static float Delta => T.Delta;
    public static float UnscaledDelta => T.UnscaledDelta;
    public static float Scale { get => T.Scale; set => T.Scale = value; }
    public static long FrameCount => T.FrameCount;
    public static double SinceStart => T.SinceStart;
    public static double RealSinceStart => T.RealSinceStart;
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
