/*
 * Checks the monitor that decides whether the network is up by pinging a preferred address and, if
 * that fails, an alternate one. A cycle ends in a verdict, which updates the state and ping
 * averages and raises an event when the state flips; the next cycle follows after the check
 * interval. Most tests replace the ping facility with a scripted one and step the host frame by
 * frame, so intervals and timeouts pass in world time without real waiting. The rest use a real
 * loopback ping or check how targets come from scene and settings files.
 */
using System.Net;
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Network;

public sealed class NetworkManagerTests
{
    const string Preferred = "10.0.0.1";
    const string Alternate = "10.0.0.2";

    /// <summary>Answers pings by script: a round trip, a failure (negative) or no answer at all.</summary>
    sealed class ScriptedPings : IPingFacility
    {
        public readonly List<string> Sent = new();
        /// <summary>
        /// Failing is the default, so a test that sets no answer sees both targets tried in a
        /// cycle.
        /// </summary>
        public Func<string, Task<long>> Answer = _ => Task.FromResult(-1L);

        public Task<long> SendAsync(IPAddress address, int timeoutMilliseconds)
        {
            // Recorded before the answer is made, so a ping that is never answered still counts as
            // sent.
            Sent.Add(address.ToString());
            return Answer(address.ToString());
        }

        /// <summary>
        /// Nothing holds the source to complete it, so the task stays pending and the monitor's own
        /// timeout has to end the wait.
        /// </summary>
        public static Task<long> Never() => new TaskCompletionSource<long>().Task;
    }

    /// <summary>
    /// The world is created first because the monitor component needs a running one to live in. The
    /// caller must dispose the returned world.
    /// </summary>
    static (AssetWorld World, NetworkManager Monitor, ScriptedPings Pings) Setup(float interval = 1f, float timeout = 4f)
    {
        var w = new AssetWorld();
        var monitor = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        var pings = new ScriptedPings();
        monitor.PingFacility = pings;
        monitor.PreferredPingIp = Preferred;
        monitor.AlternatePingIp = Alternate;
        monitor.CheckIntervalSeconds = interval;
        monitor.PingTimeoutTime = timeout;
        return (w, monitor, pings);
    }

    /// <summary>
    /// IsConnected starts as true and IsPreparation stays true until a first verdict exists;
    /// IsNetworkConnected becomes true once both allow it. The ping values read -1 while there is
    /// nothing to average.
    /// </summary>
    [Fact]
    public void Before_any_cycle_the_monitor_is_not_online_though_connected_reads_true()
    {
        var (w, m, pings) = Setup();
        using var _ = w;
        w.Host.Step(30);

        Assert.Same(m, NetworkManager.Instance);
        Assert.True(m.IsConnected);
        Assert.True(m.IsPreparation);
        Assert.False(m.IsNetworkConnected);
        Assert.Equal(-1f, m.MeasuredPing);
        Assert.Equal(-1f, m.ConfirmedPing);
        Assert.Empty(pings.Sent);
    }

    [Fact]
    public void Preferred_down_and_alternate_up_is_online_without_an_event_and_confirms_the_alternate_time()
    {
        var (w, m, pings) = Setup();
        using var _ = w;
        pings.Answer = a => Task.FromResult(a == Alternate ? 7L : -1L);
        int events = 0;
        m.OnConnection = () => events++;
        m.OnDisconnected = () => events++;

        m.StartNetworkCheck();
        w.Host.StepUntil(() => !m.IsPreparation);

        Assert.True(m.IsNetworkConnected);
        // The state started as connected, so a first good verdict is no change and raises nothing.
        Assert.Equal(0, events);
        Assert.Equal([Preferred, Alternate], pings.Sent);
        // The failed preferred ping does not enter the average; with its -1 included the result
        // would be 3 and not 7.
        Assert.Equal(7f, m.MeasuredPing);
        Assert.Equal(7f, m.ConfirmedPing);
    }

    [Fact]
    public void Verdict_flips_raise_their_event_once_before_the_state_changes()
    {
        var (w, m, pings) = Setup(interval: 0.5f);
        using var _ = w;
        // The scripted answer reads this variable at the moment of each ping, so changing it later
        // switches the network on in the middle of the run.
        bool online = false;
        pings.Answer = _ => Task.FromResult(online ? 3L : -1L);
        var seen = new List<string>();
        m.OnDisconnected = () => seen.Add($"down (was {m.IsConnected})");
        m.OnConnection = () => seen.Add($"up (was {m.IsConnected})");

        m.StartNetworkCheck();
        w.Host.StepUntil(() => !m.IsPreparation);
        Assert.False(m.IsNetworkConnected);
        Assert.Equal(-1f, m.ConfirmedPing);

        // Two seconds at 60 frames a second hold several further failing cycles, none of which may
        // raise the event again.
        w.Host.Step(120);
        online = true;
        w.Host.StepUntil(() => m.IsNetworkConnected, 60);
        w.Host.Step(120);

        // The handlers read IsConnected while they run and see the old value, so the event comes
        // before the state is updated.
        Assert.Equal(["down (was True)", "up (was False)"], seen);
    }

    [Fact]
    public void An_unanswered_ping_fails_after_the_timeout_and_the_alternate_is_tried_next()
    {
        var (w, m, pings) = Setup(timeout: 0.5f);
        using var _ = w;
        pings.Answer = a => a == Preferred ? ScriptedPings.Never() : Task.FromResult(2L);

        m.StartNetworkCheck();
        w.Host.StepUntil(() => pings.Sent.Count == 2);
        long frame = w.World.Time.FrameCount;
        w.Host.StepUntil(() => !m.IsPreparation);

        // Half a second is 30 frames at 60 a second; the few extra allow for the frames in which
        // the loop resumes.
        Assert.InRange(frame, 30, 33);
        Assert.True(m.IsNetworkConnected);
    }

    [Fact]
    public void Histories_average_the_last_five_pings_and_the_last_three_confirmations()
    {
        // With no interval the cycles follow one another closely, and the replies are 1, 2, 3 and
        // so on.
        var (w, m, pings) = Setup(interval: 0f);
        using var _ = w;
        long next = 0;
        pings.Answer = _ => Task.FromResult(++next);

        m.StartNetworkCheck();
        w.Host.StepUntil(() => pings.Sent.Count == 6);
        m.StopNetworkCheck();
        w.Host.Step(3);

        Assert.Equal(6, pings.Sent.Count);
        // After replies 1 to 6 the 1 has dropped out of the five-entry history: 20 / 5 = 4. The
        // confirmed history keeps 4, 5 and 6, which average 5.
        Assert.Equal((2f + 3 + 4 + 5 + 6) / 5, m.MeasuredPing);
        Assert.Equal((4f + 5 + 6) / 3, m.ConfirmedPing);
    }

    [Fact]
    public void A_second_start_adds_no_loop_and_a_stop_without_monitoring_changes_nothing()
    {
        var (w, m, pings) = Setup(interval: 1f);
        using var _ = w;
        m.StopNetworkCheck();
        Assert.False(m.IsMonitoring);
        pings.Answer = _ => Task.FromResult(1L);

        m.StartNetworkCheck();
        m.StartNetworkCheck();
        // 150 frames are 2.5 seconds, so cycles start at about 0, 1 and 2 seconds. The preferred
        // target answers, so a cycle sends one ping; a second loop would double the count.
        w.Host.Step(150);

        // One loop: a cycle now and one after each second.
        Assert.Equal(3, pings.Sent.Count);
    }

    [Fact]
    public void A_stop_during_a_pending_ping_discards_the_cycle_and_keeps_the_last_verdict()
    {
        var (w, m, pings) = Setup(interval: 0.2f);
        using var _ = w;
        bool answer = true;
        pings.Answer = _ => answer ? Task.FromResult(4L) : ScriptedPings.Never();
        int downs = 0;
        m.OnDisconnected = () => downs++;
        m.StartNetworkCheck();
        w.Host.StepUntil(() => m.IsNetworkConnected);

        answer = false;
        int sent = pings.Sent.Count;
        // Waits until the next cycle has sent its ping, so that the stop falls while the reply is
        // outstanding.
        w.Host.StepUntil(() => pings.Sent.Count == sent + 1);
        w.Host.Step(3);
        m.StopNetworkCheck();
        // Ten seconds, well past the default timeout of 4. If the abandoned cycle were still alive
        // it would time out, try the alternate and report a disconnection.
        w.Host.Step(600);

        Assert.True(m.IsNetworkConnected);
        Assert.Equal(0, downs);
        Assert.Equal(sent + 1, pings.Sent.Count);

        // A new start begins from the kept verdict: no event unless the state really changes.
        answer = true;
        m.StartNetworkCheck();
        w.Host.Step(30);
        Assert.Equal(0, downs);
        Assert.True(m.IsNetworkConnected);
    }

    [Fact]
    public void Destroying_the_monitor_stops_it_and_frees_the_singleton()
    {
        var (w, m, pings) = Setup(interval: 0.1f);
        using var _ = w;
        pings.Answer = _ => Task.FromResult(1L);
        m.StartNetworkCheck();
        w.Host.Step(10);

        // Destroying the object without a stop first must end the loop, or pings would go on for
        // an object that no longer exists.
        m.SceneObject.Destroy();
        int sent = pings.Sent.Count;
        w.Host.Step(60);

        Assert.False(m.IsMonitoring);
        Assert.Equal(sent, pings.Sent.Count);
        Assert.Null(NetworkManager.Instance);
    }

    [Fact]
    public void A_target_that_is_not_an_ip_address_is_never_pinged_and_warned_about_once()
    {
        var (w, m, pings) = Setup(interval: 0.1f);
        using var _ = w;
        using var log = new LogCapture();
        m.PreferredPingIp = "example.invalid";
        pings.Answer = _ => Task.FromResult(1L);

        m.StartNetworkCheck();
        w.Host.Step(60);

        Assert.True(m.IsNetworkConnected);
        Assert.All(pings.Sent, a => Assert.Equal(Alternate, a));
        // At this interval 60 frames hold several cycles, so a warning per cycle would show up as
        // a higher count.
        Assert.Equal(1, log.Lines.Count(l => l.Message.Contains("\"example.invalid\" is not an IP address", StringComparison.Ordinal)));
    }

    [Fact]
    public void Empty_targets_come_from_the_network_settings_resource()
    {
        var (w, m, pings) = Setup();
        using var _ = w;
        w.Write("Assets/Resources/NetworkSettings.asset.json",
            "{\"type\":\"NetworkSettings\",\"fields\":{\"preferredPingIp\":\"10.1.1.1\",\"alternatePingIp\":\"10.1.1.2\"}}");
        // Empty strings mark the targets as not set. Both pings then fail by default, which makes
        // the monitor send to both addresses and reveal them.
        m.PreferredPingIp = "";
        m.AlternatePingIp = "";

        m.StartNetworkCheck();
        w.Host.StepUntil(() => !m.IsPreparation);

        Assert.Equal(["10.1.1.1", "10.1.1.2"], pings.Sent);
    }

    [Fact]
    public void The_repository_settings_name_ip_addresses_for_both_targets()
    {
        // Reads the settings from a copy of the repository's own files. A target that does not
        // parse as an address would not be pinged at all.
        using var w = new AssetWorld(copyFrom: Repository);
        using var h = w.Catalog.LoadResource<NetworkSettings>(NetworkSettings.ResourceName);
        Assert.True(IPAddress.TryParse(h.Asset.PreferredPingIp, out _));
        Assert.True(IPAddress.TryParse(h.Asset.AlternatePingIp, out _));
    }

    [Fact]
    public void A_real_loopback_ping_brings_the_monitor_online()
    {
        // The ping facility is left alone here, so the monitor's own implementation sends the
        // ping.
        using var w = new AssetWorld();
        var m = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        m.PreferredPingIp = "127.0.0.1";
        m.AlternatePingIp = "127.0.0.1";
        // The timeout counts world time: 10 seconds are about 600 frames, which with the 2 ms
        // sleep below leave over a second of real time for the reply.
        m.PingTimeoutTime = 10f;

        m.StartNetworkCheck();
        // The ping is answered on another thread in real time; give each frame a little of it.
        for (int i = 0; i < 2000 && m.IsPreparation; i++)
        {
            w.Host.Step();
            Thread.Sleep(2);
        }

        Assert.True(m.IsNetworkConnected);
        // Zero is allowed because a loopback reply can take less than a millisecond.
        Assert.True(m.MeasuredPing >= 0f);
        m.StopNetworkCheck();
    }

    static string Repository => Directory.GetParent(AssetWorld.Fixtures)!.Parent!.Parent!.FullName;
}

public sealed class NetworkManagerFileTests
{
    [Fact]
    public void A_scene_file_sets_the_monitor_and_its_targets_win_over_the_settings()
    {
        using var w = new AssetWorld();
        w.Write("Assets/Scenes/Boot.scene.json", """
            {"objects":[{"name":"NetworkManager","components":[{"type":"NetworkManager","fields":{
              "preferredPingIp":"127.0.0.1","pingTimeoutTime":2.5,"checkIntervalSeconds":3}}]}]}
            """);
        w.Write("Assets/Resources/NetworkSettings.asset.json",
            "{\"type\":\"NetworkSettings\",\"fields\":{\"preferredPingIp\":\"10.1.1.1\",\"alternatePingIp\":\"10.1.1.2\"}}");
        w.World.SceneList.Add("Boot", "Assets/Scenes/Boot.scene.json");
        w.World.LoadSceneNow("Boot");

        var m = NetworkManager.Instance!;
        // Set before the start so that no real ping goes out.
        m.PingFacility = new NeverPings();
        // Starting is what fills in missing targets from the settings, and it does so without a
        // frame passing, so the check can be stopped at once.
        m.StartNetworkCheck();
        m.StopNetworkCheck();

        // The scene gives the preferred target, so it stays; the alternate is absent there and
        // comes from the settings resource.
        Assert.Equal(("127.0.0.1", "10.1.1.2", 2.5f, 3f), (m.PreferredPingIp, m.AlternatePingIp, m.PingTimeoutTime, m.CheckIntervalSeconds));
    }

    sealed class NeverPings : IPingFacility
    {
        public Task<long> SendAsync(IPAddress address, int timeoutMilliseconds) => new TaskCompletionSource<long>().Task;
    }
}
