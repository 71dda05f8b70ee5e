using System.Net;
using Engine;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// Tells whether the device is online. While monitoring it pings a preferred address and, when that
/// fails, an alternate one, once per check interval, raises an event when the verdict flips and keeps two
/// short histories of ping times. Kept across scene loads; found in the scenes, never made by
/// <see cref="SingletonComponent{T}.Instance"/>.
/// </summary>
public class NetworkManager : SingletonComponent<NetworkManager>
{
    const string Header = nameof(NetworkManager);

    // Empty targets are taken from the "NetworkSettings" resource when monitoring starts.
    [EditorSet("preferredPingIp")] string _preferredPingIp = "";
    [EditorSet("alternatePingIp")] string _alternatePingIp = "";
    [EditorSet("pingTimeoutTime")] float _pingTimeoutTime = 4f;
    [EditorSet("checkIntervalSeconds")] float _checkIntervalSeconds = 1f;

    /// <summary>Raised when a check cycle finds the device online after one that found it offline.</summary>
    public Action? OnConnection;

    /// <summary>Raised when a check cycle finds the device offline after one that found it online (or at the first offline cycle).</summary>
    public Action? OnDisconnected;

    FixedQueue<float> _measuredPings = new(5);
    FixedQueue<float> _confirmedPings = new(3);
    bool _isMonitoring;
    CtsHelper? _ctsHelper;
    string? _warnedTarget;

    /// <summary>Verdict of the last finished check cycle.</summary>
    public bool IsConnected { get; private set; } = true;

    /// <summary>True until the first check cycle has finished.</summary>
    public bool IsPreparation { get; private set; } = true;

    /// <summary>Online by a finished check cycle; false before the first one.</summary>
    public bool IsNetworkConnected => IsConnected && !IsPreparation;

    /// <summary>Average of the last five answered pings in milliseconds, -1 with none.</summary>
    public float MeasuredPing => Average(_measuredPings);

    /// <summary>Average of the times kept by the last three online cycles in milliseconds, -1 with none.</summary>
    public float ConfirmedPing => Average(_confirmedPings);

    public bool IsMonitoring => _isMonitoring;

    /// <summary>How pings are sent; tests set a fake.</summary>
    public IPingFacility PingFacility { get; set; } = SystemPingFacility.Shared;

    public string PreferredPingIp { get => _preferredPingIp; set => _preferredPingIp = value ?? ""; }
    public string AlternatePingIp { get => _alternatePingIp; set => _alternatePingIp = value ?? ""; }
    public float PingTimeoutTime { get => _pingTimeoutTime; set => _pingTimeoutTime = value; }
    public float CheckIntervalSeconds { get => _checkIntervalSeconds; set => _checkIntervalSeconds = value; }

    protected override void Initialize()
    {
        base.Initialize();
        _measuredPings = new FixedQueue<float>(5);
        _confirmedPings = new FixedQueue<float>(3);
        IsConnected = true;
        IsPreparation = true;
    }

    /// <summary>Starts the monitor loop; does nothing while it runs.</summary>
    public void StartNetworkCheck()
    {
        if (_isMonitoring) return;
        _isMonitoring = true;
        FillTargetsFromSettings();
        CtsHelperEx.Setup(ref _ctsHelper);
        MonitorLoopAsync(_ctsHelper, _ctsHelper.Token).Forget();
    }

    /// <summary>Stops the monitor loop; the last verdict and both histories stay.</summary>
    public void StopNetworkCheck()
    {
        if (!_isMonitoring) return;
        _isMonitoring = false;
        _ctsHelper.TryDispose();
    }

    protected override void OnDestroyed()
    {
        StopNetworkCheck();
        base.OnDestroyed();
    }

    async Task MonitorLoopAsync(CtsHelper helper, CancellationToken token)
    {
        bool previous = IsConnected;
        // The token belongs to this loop alone: a stop and a new start within one frame must not leave two loops.
        while (helper.IsActiveSafe() && !token.IsCancellationRequested)
        {
            bool verdict = await PollAsync(_preferredPingIp, helper, token)
                || await PollAsync(_alternatePingIp, helper, token);
            // A cycle cut short by a stop says nothing about the network; it leaves the verdict as it was.
            if (token.IsCancellationRequested) break;

            if (verdict != previous)
            {
                // Raised before the properties change, so a handler still reads the old verdict.
                if (verdict) OnConnection?.Invoke();
                else OnDisconnected?.Invoke();
            }
            IsConnected = verdict;
            previous = verdict;
            IsPreparation = false;
            if (verdict) _confirmedPings.Enqueue(Newest(_measuredPings));

            // At least one frame per cycle: a ping answered at once with no interval would never give the frame back.
            if (_checkIntervalSeconds > 0f) await Frames.TryDelaySeconds(_checkIntervalSeconds, token);
            else await Frames.TryNext(token);
        }
    }

    async Task<bool> PollAsync(string target, CtsHelper helper, CancellationToken token)
    {
        if (token.IsCancellationRequested) return false;
        if (!IPAddress.TryParse(target, out var address))
        {
            if (_warnedTarget != target)
            {
                _warnedTarget = target;
                CustomLogger.Warning("FrameworkWarning", Header, $"Ping target \"{target}\" is not an IP address; it is never pinged.");
            }
            return false;
        }

        double start = World.Current.Time.SinceStart;
        Task<long> ping;
        try { ping = PingFacility.SendAsync(address, (int)Math.Clamp(_pingTimeoutTime * 1000f, 1f, int.MaxValue)); }
        catch (Exception) { return false; }

        while (!ping.IsCompleted)
        {
            if (World.Current.Time.SinceStart - start > _pingTimeoutTime || !helper.IsActiveSafe() || token.IsCancellationRequested)
            {
                Observe(ping);
                return false;
            }
            await Frames.TryNext(token);
        }

        long roundTrip = ping.IsCompletedSuccessfully ? ping.Result : -1;
        if (roundTrip < 0) return false;
        _measuredPings.Enqueue(roundTrip);
        return true;
    }

    void FillTargetsFromSettings()
    {
        if (_preferredPingIp.Length > 0 && _alternatePingIp.Length > 0) return;
        if (!World.HasCurrent) return;
        try
        {
            using var handle = World.Current.Assets.LoadResource<NetworkSettings>(NetworkSettings.ResourceName);
            if (_preferredPingIp.Length == 0) _preferredPingIp = handle.Asset.PreferredPingIp ?? "";
            if (_alternatePingIp.Length == 0) _alternatePingIp = handle.Asset.AlternatePingIp ?? "";
        }
        catch (Exception e)
        {
            CustomLogger.Warning("FrameworkWarning", Header, $"The ping targets could not be read: {e.Message}");
        }
    }

    // A ping given up on may still fail later; its failure is seen here so it is not reported as unobserved.
    static void Observe(Task<long> ping) =>
        ping.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    static float Average(FixedQueue<float> queue)
    {
        if (queue.Count == 0) return -1f;
        float sum = 0f;
        foreach (var v in queue) sum += v;
        return sum / queue.Count;
    }

    static float Newest(FixedQueue<float> queue)
    {
        float last = 0f;
        foreach (var v in queue) last = v;
        return last;
    }
}
