using System.Globalization;
using Engine;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// The named game clocks. One per-frame loop, started by <see cref="Setup"/>, advances every running
/// timer by the scaled frame time at the update timing and then checks the pending waits.
/// </summary>
public sealed class TimeManager : Singleton<TimeManager>
{
    const string ManagerHeader = "GameTimeManager";
    const string Header = nameof(TimeManager);

    Dictionary<string, TimeController>? _timeControllerList;
    List<string>? _pauseList;
    CtsHelper? _ctsHelper;

    // Scratch space of the loop: the pass runs over a copy so that a threshold callback may add or stop
    // timers without breaking it, and nothing is allocated per frame.
    readonly List<TimeController> _pass = new();
    readonly List<string> _removeKeys = new();
    readonly List<PendingWait> _waits = new();
    readonly List<PendingWait> _waitPass = new();

    public bool IsWholePause => _pauseList is { Count: > 0 };

    /// <summary>Replaces the timers and whole-pause tags by empty ones and starts the update loop.</summary>
    /// <remarks>
    /// The loop ends without an error when its scope is disposed. Waits begun before go on: they resume
    /// once a timer of their key reaches their moment.
    /// </remarks>
    public void Setup()
    {
        _timeControllerList = new Dictionary<string, TimeController>(StringComparer.Ordinal);
        _pauseList = new List<string>();
        CtsHelperEx.Setup(ref _ctsHelper);
        if (!World.HasCurrent)
        {
            CustomLogger.Warning("FrameworkWarning", ManagerHeader, "No world is running; the timers do not advance.");
            return;
        }
        UpdateLoopAsync(World.Current, _ctsHelper).Forget();
    }

    /// <summary>Creates the timer under <paramref name="key"/> (or reuses it) and prepares it; done when it returns.</summary>
    public ValueTask PreparationAsync(string key, float gameHours, int realMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_timeControllerList is null)
        {
            CustomLogger.Warning("FrameworkWarning", ManagerHeader, "key is not used: " + key);
            return ValueTask.CompletedTask;
        }
        if (!_timeControllerList.TryGetValue(key, out var controller))
        {
            controller = new TimeController();
            _timeControllerList[key] = controller;
        }
        return controller.PreparationAsync(key, gameHours, realMilliseconds);
    }

    public void Start(string key)
    {
        if (!TryFind(key, out var c))
        {
            CustomLogger.Warning("FrameworkWarning", Header, "タイマー: " + key + "が存在しません");
            return;
        }
        if (!c.IsPrepared)
        {
            CustomLogger.Warning("FrameworkWarning", Header, "タイマー: " + key + "の準備が完了していません");
            return;
        }
        c.Start();
    }

    public void Stop(string key)
    {
        if (!TryFind(key, out var c))
        {
            CustomLogger.Warning("FrameworkWarning", Header, "タイマー: " + key + "は存在しません");
            return;
        }
        c.Stop();
    }

    /// <summary>Zeroes every timer and marks it for removal; waits on them go on (see <see cref="WaitRealMilliseconds"/>).</summary>
    public void StopAll()
    {
        if (_timeControllerList is null) return;
        foreach (var c in _timeControllerList.Values) c.Stop();
    }

    /// <summary>Ends the update loop and removes every timer; pending waits go on under the next set-up.</summary>
    public void Dispose()
    {
        _ctsHelper.TryDispose();
        _timeControllerList?.Clear();
    }

    public void WholePause(string tag, bool isPause)
    {
        CustomLogger.Info("FrameworkInfo", ManagerHeader, string.Format("WholePause: isPause: {0} -> {1}", tag, isPause));
        if (_pauseList is null) return;
        if (isPause) _pauseList.AddSafe(tag);
        else _pauseList.RemoveSafe(tag);
    }

    public void IndividualPause(string key, string tag, bool isPause) => GetTimeController(key)?.Pause(tag, isPause);

    public bool IsIndividualPause(string key) => GetTimeController(key)?.IsPause ?? false;

    public void AddThresholdCallback(string key, TimeThresholdCallback callback) =>
        GetTimeController(key)?.AddThresholdCallback(callback);

    public int RealToGameMilliseconds(string key, int realMilliseconds) =>
        GetTimeController(key) is { } c ? TimeConverter.RealToGameMilliseconds(realMilliseconds, c.GameTimeRate) : 0;

    public int GetRealMilliseconds(string key) => GetTimeController(key)?.CacheRealMilliseconds ?? 0;

    public int GetGameMilliseconds(string key) => GetTimeController(key)?.CacheGameMilliseconds ?? 0;

    public float GetRealHours(string key) =>
        GetTimeController(key) is { } c ? c.CacheRealMilliseconds / TimeDefine.ThreeMillionSixHundredThousand : 0f;

    public float GetGameHours(string key) =>
        GetTimeController(key) is { } c ? c.CacheGameMilliseconds / TimeDefine.ThreeMillionSixHundredThousand : 0f;

    public bool IsRealMillisecondsThreshold(string key, int targetMilliseconds) =>
        GetTimeController(key) is { } c && c.CacheRealMilliseconds >= targetMilliseconds;

    public bool IsGameMillisecondsThreshold(string key, int targetMilliseconds) =>
        GetTimeController(key) is { } c && c.CacheGameMilliseconds >= targetMilliseconds;

    /// <summary>
    /// Completes at the first per-frame check at which the timer's real milliseconds reach the target.
    /// </summary>
    /// <remarks>
    /// A stop, <see cref="StopAll"/> or <see cref="Dispose"/> does not end the wait: it goes on until a timer
    /// of the key (prepared again, or under a later set-up) reaches the target. Only the token ends it
    /// early, as cancelled; when the world it began in is disposed it is dropped and never resumes, so a
    /// caller that passed no token is never thrown into.
    /// </remarks>
    public Task WaitRealMilliseconds(string key, int targetMilliseconds, CancellationToken cancellationToken = default) =>
        Wait(key, targetMilliseconds, TimeType.Real, cancellationToken);

    /// <summary>As <see cref="WaitRealMilliseconds"/> on the game clock.</summary>
    public Task WaitGameMilliseconds(string key, int targetMilliseconds, CancellationToken cancellationToken = default) =>
        Wait(key, targetMilliseconds, TimeType.Game, cancellationToken);

    public string GetFormattedRealTime(string key, string format) =>
        GetTimeController(key) is { } c ? FormatMilliseconds(c.CacheRealMilliseconds, format) : "";

    public string GetFormattedGameTime(string key, string format) =>
        GetTimeController(key) is { } c ? FormatMilliseconds(c.CacheGameMilliseconds, format) : "";

    static string FormatMilliseconds(int milliseconds, string format)
    {
        try
        {
            return TimeSpan.FromMilliseconds(milliseconds).ToString(format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            CustomLogger.Warning("FrameworkWarning", ManagerHeader, "invalid time format: " + format);
            return "";
        }
    }

    TimeController? GetTimeController(string key)
    {
        if (TryFind(key, out var c)) return c;
        CustomLogger.Warning("FrameworkWarning", ManagerHeader, "key is not used: " + key);
        return null;
    }

    bool TryFind(string key, out TimeController controller)
    {
        controller = null!;
        return key is not null && _timeControllerList is not null && _timeControllerList.TryGetValue(key, out controller!);
    }

    // ---- the loop ---------------------------------------------------------------------------------

    async Task UpdateLoopAsync(World world, CtsHelper scope)
    {
        var token = scope.Token;
        while (true)
        {
            if (!await Frames.TryNext(token)) return;
            if (!scope.IsActive) return;
            UpdateTimers(world.Time.Delta);
            CheckWaits();
        }
    }

    void UpdateTimers(float deltaTime)
    {
        var table = _timeControllerList;
        if (table is null || table.Count == 0 || IsWholePause) return;
        _pass.Clear();
        foreach (var c in table.Values) _pass.Add(c);
        try
        {
            foreach (var c in _pass)
            {
                if (c.IsStop)
                {
                    _removeKeys.Add(c.Key);
                    continue;
                }
                try { c.Update(deltaTime); }
                catch (Exception e) { Log.Exception(e, "Timer '" + c.Key + "' failed in its update"); }
            }
            foreach (var key in _removeKeys)
                // Prepared again since it was stopped: the key is in use once more.
                if (table.TryGetValue(key, out var c) && c.IsStop) table.Remove(key);
        }
        finally
        {
            _pass.Clear();
            _removeKeys.Clear();
        }
    }

    // ---- waits ------------------------------------------------------------------------------------

    sealed class PendingWait
    {
        public required string Key;
        public required int Target;
        public required TimeType Type;
        public required World World;
        public required FrameCompletionSource Source;
        public CancellationTokenRegistration Registration;
    }

    Task Wait(string key, int target, TimeType type, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var world = World.Current;
        var wait = new PendingWait { Key = key, Target = target, Type = type, World = world, Source = new FrameCompletionSource(world) };
        _waits.Add(wait);
        if (ct.CanBeCanceled)
            wait.Registration = ct.Register(static state =>
            {
                var (w, token) = ((PendingWait, CancellationToken))state!;
                w.Source.TrySetCanceled(token);
            }, (wait, ct));
        return wait.Source.Task;
    }

    void CheckWaits()
    {
        if (_waits.Count == 0) return;
        // A resumed wait may start another; that one is checked from the next frame on.
        _waitPass.Clear();
        _waitPass.AddRange(_waits);
        try
        {
            foreach (var w in _waitPass)
            {
                if (w.Source.IsCompleted || w.World.IsDisposed)
                {
                    Forget(w);
                    continue;
                }
                bool reached = w.Type == TimeType.Game
                    ? IsGameMillisecondsThreshold(w.Key, w.Target)
                    : IsRealMillisecondsThreshold(w.Key, w.Target);
                if (!reached) continue;
                Forget(w);
                w.Source.TrySetResult();
            }
        }
        finally
        {
            _waitPass.Clear();
        }
    }

    void Forget(PendingWait w)
    {
        _waits.Remove(w);
        w.Registration.Dispose();
    }
}
