using Engine;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// The run state: preparing, playing and play-ended flags, pause and debug tags, play counters, the
/// running times, the game speed and the user id.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    const string Header = nameof(GameManager);

    public const string UserIDKey = "UserID";
    public const string TotalTimeKey = "TotalTime";
    public const float MinGameSpeed = 0.1f;
    public const float MaxGameSpeed = 5f;

    readonly List<string> _pauseList = new();
    readonly List<string> _debugList = new();
    float _gameSpeed = 1f;

    /// <summary>Running time over all runs of the app, in seconds; kept in the save under "TotalTime".</summary>
    public double TotalTime { get; set; }
    /// <summary>Running time of this run.</summary>
    public float TotalPlayTime { get; set; }
    /// <summary>Time of this run spent playing: while <see cref="IsPlay"/> and no pause tag is present.</summary>
    public float PlayTime { get; set; }
    public bool IsPreparation { get; set; } = true;
    public bool IsPlay { get; set; }
    public bool IsPlayEnd { get; set; }
    public Guid UserGuid { get; set; }
    /// <summary>The user id as 32 lower-case hexadecimal digits.</summary>
    public string UserID { get; set; } = "";
    public int PlayCount { get; set; }
    public int RevivalCount { get; set; }
    public int RetryCount { get; set; }

    public bool IsPause => _pauseList.Count > 0;
    public IReadOnlyList<string> PauseTags => _pauseList;

    protected override void Initialize()
    {
        TotalPlayTime = 0;
        PlayTime = 0;
        IsPlay = false;
        _gameSpeed = 1f;
        if (World.HasCurrent) World.Current.Time.Scale = 1f;
        PlayCount = 0;
        RevivalCount = 0;
        RetryCount = 0;
        TotalTime = SaveFile.Instance.GetDouble(TotalTimeKey, 0);
        _pauseList.Clear();
        _debugList.Clear();
        if (World.HasCurrent) PlayTimeLoopAsync(World.Current).Forget();
        else CustomLogger.Warning("FrameworkWarning", Header, "No world is running; play time is not counted.");
    }

    // The frame's real time is scaled here by the game speed, once; the engine's scaled frame time already
    // carries the speed through the time scale, so scaling that again would count double.
    async Task PlayTimeLoopAsync(World world)
    {
        while (true)
        {
            float delta = ApplyGameSpeed(world.Time.UnscaledDelta);
            TotalTime += delta;
            TotalPlayTime += delta;
            if (!IsPause && IsPlay) PlayTime += delta;
            // Ends with the world that runs it.
            if (!await Frames.TryNext()) return;
        }
    }

    // ---- pause and debug tags -------------------------------------------------------------------

    public void Pause(string tag, bool isPause)
    {
        CustomLogger.Info("FrameworkInfo", Header, string.Format("isPause: {0} -> {1}", tag, isPause));
        SetTag(_pauseList, tag, isPause);
    }

    public void Debug(string tag, bool isDebug)
    {
        CustomLogger.Info("FrameworkInfo", Header, string.Format("isDebug: {0} -> {1}", tag, isDebug));
        SetTag(_debugList, tag, isDebug);
    }

    public bool IsDebug(string tag) => tag is not null && _debugList.Contains(tag);

    static void SetTag(List<string> list, string tag, bool present)
    {
        if (tag is null) return;
        if (present) list.AddSafe(tag);
        else list.RemoveSafe(tag);
    }

    // ---- saved values ---------------------------------------------------------------------------

    public void SaveTotalTime() => SaveFile.Instance.SetDouble(TotalTimeKey, TotalTime);

    /// <summary>Reads the user id from the save; a missing or malformed one is replaced by a new id, which is stored.</summary>
    public void LoadUserID()
    {
        UserID = SaveFile.Instance.GetString(UserIDKey, "");
        if (UserID.Length > 0 && Guid.TryParseExact(UserID, "N", out var guid))
        {
            UserGuid = guid;
            return;
        }
        UserGuid = Guid.NewGuid();
        UserID = UserGuid.ToString("N");
        SaveFile.Instance.SetString(UserIDKey, UserID);
    }

    // ---- counters -------------------------------------------------------------------------------

    public void AddPlayCount() => PlayCount++;
    public void SubPlayCount() => PlayCount--;
    public void AddRevivalCount() => RevivalCount++;
    public void SubRevivalCount() => RevivalCount--;
    public void ResetRevivalCount() => RevivalCount = 0;
    public void AddRetryCount() => RetryCount++;
    public void SubRetryCount() => RetryCount--;
    public void ResetRetryCount() => RetryCount = 0;

    public bool IsPlayThreshold(int threshold) => IsMultiple(PlayCount, threshold);
    public bool IsRevivalThreshold(int threshold) => IsMultiple(RevivalCount, threshold);
    public bool IsRetryThreshold(int threshold) => IsMultiple(RetryCount, threshold);

    static bool IsMultiple(int count, int threshold) => threshold == 0 ? count == 0 : count % threshold == 0;

    // ---- game speed -----------------------------------------------------------------------------

    /// <summary>The game speed, kept within 0.1 to 5; writing it also sets the engine's time scale.</summary>
    public float GameSpeed
    {
        get => _gameSpeed;
        set
        {
            if (float.IsNaN(value))
            {
                CustomLogger.Warning("FrameworkWarning", Header, "A game speed that is not a number was ignored.");
                return;
            }
            _gameSpeed = Math.Clamp(value, MinGameSpeed, MaxGameSpeed);
            if (World.HasCurrent) World.Current.Time.Scale = _gameSpeed;
        }
    }

    public void SetGameSpeed(float gameSpeed)
    {
        if (gameSpeed == _gameSpeed) return;
        GameSpeed = gameSpeed;
    }

    public float ApplyGameSpeed(float target) => _gameSpeed == 1f ? target : target * _gameSpeed;

    public System.Numerics.Vector3 ApplyGameSpeed(System.Numerics.Vector3 target) => _gameSpeed == 1f ? target : target * _gameSpeed;
}
