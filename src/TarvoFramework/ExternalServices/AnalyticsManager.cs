/*
 * Collects usage data as string pairs and passes it to a replaceable static transport. When
 * logging is enabled, creating the component sends the start event and then launches a background
 * loop that sends summaries on the token of a helper disposed with the component. The end event is
 * left to a caller. Every event goes through the dictionary overload of SendEvent, which checks
 * the log setting again.
 */
using System.Globalization;
using Engine.Async;

namespace TarvoFramework;

/// <summary>Where analytics events go. This build has no analytics service: the default sends nothing.</summary>
public interface IAnalyticsTransport
{
    void Send(string eventName, IReadOnlyDictionary<string, string> data);
}

public sealed class NoAnalyticsTransport : IAnalyticsTransport
{
    public static readonly NoAnalyticsTransport Instance = new();
    public void Send(string eventName, IReadOnlyDictionary<string, string> data) { }
}

/// <summary>
/// Builds the usage events: a start event at creation, a summary every interval and an end event on
/// request. They go to <see cref="Transport"/>, which in this build sends nothing.
/// </summary>
public sealed class AnalyticsManager : SingletonComponent<AnalyticsManager>
{
    public const string StartEvent = "start_event";
    public const string SummaryEvent = "summary_event";
    public const string EndEvent = "end_event";

    Func<Dictionary<string, string>, Dictionary<string, string>>? _customEventCallback;
    CtsHelper? _schedulEventCtsHelper;

    /// <summary>
    /// Set this before the component is created if the start event must reach it, because
    /// Initialize sends that event immediately.
    /// </summary>
    public static IAnalyticsTransport Transport { get; set; } = NoAnalyticsTransport.Instance;

    protected override void Initialize()
    {
        base.Initialize();
        var settings = ProjectSettings.Instance.Settings;
        // Missing settings count as disabled. The loop is started only here, so enabling logging
        // later lets single events through but starts no summaries.
        if (settings is not { isEnabledLog: true }) return;
        CtsHelperEx.Setup(ref _schedulEventCtsHelper);
        SendStartEvent();
        // The interval is read once, so a later settings change does not alter a running loop. The
        // task is not awaited, so Initialize returns while it runs.
        ScheduleAsync(settings.logIntervalSeconds, _schedulEventCtsHelper.Token).Forget();
    }

    protected override void OnDestroyed()
    {
        CtsHelperEx.TryDispose(ref _schedulEventCtsHelper);
        base.OnDestroyed();
    }

    /// <summary>
    /// Holds one callback; a new one replaces the last and null removes it. If it returns null, the
    /// dictionary it was given is sent, including its additions. It must not throw, since an
    /// exception would leave the loop and end the summaries.
    /// </summary>
    public void SetScheduleCustomCallback(Func<Dictionary<string, string>, Dictionary<string, string>>? callback) => _customEventCallback = callback;

    public void SendStartEvent()
    {
        var settings = ProjectSettings.Instance.Settings;
        SendEvent(StartEvent, new Dictionary<string, string>
        {
            ["user_id"] = GameManager.Instance.UserID,
            ["system_memory"] = SystemMemoryMegabytes().ToString(CultureInfo.InvariantCulture),
            ["quality_level"] = (settings?.qualityLevel ?? 0).ToString(CultureInfo.InvariantCulture),
        });
    }

    public void SendEndEvent()
    {
        // Numbers are written in the invariant culture, so a fraction such as 1.5 keeps its point
        // under any system language.
        var gm = GameManager.Instance;
        SendEvent(EndEvent, new Dictionary<string, string>
        {
            ["user_id"] = gm.UserID,
            ["total_time"] = gm.TotalTime.ToString(CultureInfo.InvariantCulture),
            ["total_play_time"] = gm.TotalPlayTime.ToString(CultureInfo.InvariantCulture),
            ["play_time"] = gm.PlayTime.ToString(CultureInfo.InvariantCulture),
        });
    }

    public void SendEvent(string eventName, string key, string value) =>
        SendEvent(eventName, new Dictionary<string, string> { [key] = value });

    public void SendEvent(string eventName, Dictionary<string, string> data)
    {
        // Checked on each send, so switching the setting off silences a loop that is already
        // running.
        if (ProjectSettings.Instance.Settings is not { isEnabledLog: true }) return;
        Transport.Send(eventName, data);
    }

    async Task ScheduleAsync(float intervalSeconds, CancellationToken ct)
    {
        while (true)
        {
            // The wait comes first: with an interval of 60, the first summary follows about 60
            // seconds after the start event. A false result ends the loop without a last summary.
            if (!await Frames.TryDelaySeconds(intervalSeconds, ct)) return;
            var gm = GameManager.Instance;
            var data = new Dictionary<string, string>
            {
                ["user_id"] = gm.UserID,
                ["total_play_time"] = gm.TotalPlayTime.ToString(CultureInfo.InvariantCulture),
                ["resume_id"] = AppLifecycleManager.ResumeId.ToString(CultureInfo.InvariantCulture),
                ["resume_time"] = AppLifecycleManager.ResumeTime.ToString(CultureInfo.InvariantCulture),
            };
            // A callback may add to the data or hand back a replacement.
            if (_customEventCallback is { } callback) data = callback(data) ?? data;
            SendEvent(SummaryEvent, data);
        }
    }

    /// <summary>The memory the process may use, in megabytes: the machine's, or a container's limit.</summary>
    static long SystemMemoryMegabytes() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
}
