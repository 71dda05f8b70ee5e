namespace TarvoFramework;

/// <summary>
/// One named clock: real time counted from the frame time, mapped onto a game time of
/// <see cref="GameHours"/> spread over <see cref="RealMilliseconds"/>.
/// </summary>
public sealed class TimeController
{
    const string Header = nameof(TimeController);

    List<string> _pauseList = new();
    List<TimeThresholdCallback> _thresholdCallbacks = new();
    // Reused by every threshold pass, so a clock with callbacks allocates nothing per frame.
    readonly List<TimeThresholdCallback> _callbackPass = new();
    readonly List<TimeThresholdCallback> _callbackDone = new();

    public string Key { get; private set; } = "";
    public float GameHours { get; private set; }
    /// <summary>Real length in milliseconds; 0 or less means endless.</summary>
    public int RealMilliseconds { get; private set; }
    public float ElapsedSeconds { get; private set; }
    public bool IsRunning { get; private set; }
    public int CacheRealMilliseconds { get; private set; }
    public int TotalGameMilliseconds { get; private set; }
    public int CacheGameMilliseconds { get; private set; }
    /// <summary>Game milliseconds per real millisecond.</summary>
    public float GameTimeRate { get; private set; } = 1f;
    public bool IsPrepared { get; private set; }
    /// <summary>Marked for removal by the manager's next pass.</summary>
    public bool IsStop { get; private set; }
    public bool IsInfinite { get; private set; }

    public bool IsPause => _pauseList.Count > 0;

    /// <summary>Starts the clock over from zero, stopped, without pause tags or callbacks.</summary>
    public ValueTask PreparationAsync(string key, float gameHours, int realMilliseconds)
    {
        _pauseList = new List<string>();
        _thresholdCallbacks = new List<TimeThresholdCallback>();
        IsInfinite = realMilliseconds <= 0;
        Key = key;
        GameHours = gameHours;
        RealMilliseconds = realMilliseconds;
        TotalGameMilliseconds = gameHours > 0 ? TimeConverter.HoursToMilliseconds(gameHours) : 0;
        // Floating-point division: a whole-number rate would lose the fraction of a game millisecond
        // per real one and the clock would never reach its last hour.
        GameTimeRate = gameHours > 0 ? TotalGameMilliseconds / (float)Math.Max(realMilliseconds, 1) : 1f;
        ElapsedSeconds = 0;
        CacheRealMilliseconds = 0;
        CacheGameMilliseconds = 0;
        IsRunning = false;
        IsStop = false;
        IsPrepared = true;
        return ValueTask.CompletedTask;
    }

    public void Start()
    {
        if (!IsPrepared)
        {
            CustomLogger.Warning("FrameworkWarning", Header, "[" + Key + "] 準備が完了していません");
            return;
        }
        IsRunning = true;
    }

    /// <summary>Advances the clock by one frame's scaled time.</summary>
    public void Update(float deltaTime)
    {
        if (!IsRunning || IsPause) return;
        ElapsedSeconds += deltaTime;
        CacheRealMilliseconds = TimeConverter.SecondsToMilliseconds(ElapsedSeconds);
        CacheGameMilliseconds = TimeConverter.RealToGameMilliseconds(CacheRealMilliseconds, GameTimeRate);
        CheckThresholdCallbacks();
        // Compared in whole milliseconds: a length such as 900,500 ms ends at 900.5 s, and the end shows
        // exactly what RealToGameMilliseconds of the length promises.
        if (!IsInfinite && CacheRealMilliseconds >= RealMilliseconds) IsRunning = false;
    }

    /// <summary>Zeroes the clock and marks it for removal; the running flag is left as it is.</summary>
    public void Stop()
    {
        ElapsedSeconds = 0;
        CacheRealMilliseconds = 0;
        CacheGameMilliseconds = 0;
        IsStop = true;
    }

    public void Pause(string tag, bool isPause)
    {
        CustomLogger.Info("FrameworkInfo", Header + "-" + Key, string.Format("isPause: {0} -> {1}", tag, isPause));
        if (isPause) _pauseList.AddSafe(tag);
        else _pauseList.RemoveSafe(tag);
    }

    public void AddThresholdCallback(TimeThresholdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback.NextThresholdMilliseconds = callback.thresholdMilliseconds;
        callback.InvokeCount = 0;
        _thresholdCallbacks.Add(callback);
    }

    void CheckThresholdCallbacks()
    {
        if (_thresholdCallbacks.Count == 0) return;
        // Callbacks attached during the pass wait for the next update.
        _callbackPass.Clear();
        _callbackPass.AddRange(_thresholdCallbacks);
        var owner = _thresholdCallbacks;
        try
        {
            foreach (var c in _callbackPass)
            {
                int current = c.type == TimeType.Game ? CacheGameMilliseconds : CacheRealMilliseconds;
                if (current < c.NextThresholdMilliseconds) continue;
                c.InvokeCount++;
                c.callback?.Invoke(current, c.InvokeCount);
                c.NextThresholdMilliseconds = current + c.thresholdMilliseconds;
                if (c.maxInvokeCount > 0 && c.InvokeCount >= c.maxInvokeCount) _callbackDone.Add(c);
            }
            // A callback that prepared this clock again replaced the list; the old records are gone anyway.
            if (ReferenceEquals(owner, _thresholdCallbacks))
                foreach (var c in _callbackDone) _thresholdCallbacks.Remove(c);
        }
        finally
        {
            _callbackPass.Clear();
            _callbackDone.Clear();
        }
    }
}
