namespace TarvoFramework;

/// <summary>
/// A callback that a timer calls each time its watched clock passes another interval. The caller fills
/// the public fields; the timer keeps the next threshold and the call count.
/// </summary>
public sealed class TimeThresholdCallback
{
    public TimeType type;
    /// <summary>Interval between calls, and the first threshold.</summary>
    public int thresholdMilliseconds;
    /// <summary>Called with the watched clock's milliseconds and the call count (1 for the first call).</summary>
    public Action<int, int>? callback;
    /// <summary>Calls after which the callback is detached; 0 or less means without limit.</summary>
    public int maxInvokeCount;

    public int NextThresholdMilliseconds { get; internal set; }
    public int InvokeCount { get; internal set; }
}
