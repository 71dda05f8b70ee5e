using System.Net;
using System.Net.NetworkInformation;

namespace TarvoFramework;

/// <summary>Sends one ping. The connectivity monitor polls the returned task once per frame.</summary>
public interface IPingFacility
{
    /// <summary>Starts a ping; the task ends with the round trip in milliseconds, or a negative value when unanswered.</summary>
    Task<long> SendAsync(IPAddress address, int timeoutMilliseconds);
}

/// <summary>Pings through the operating system's ICMP support.</summary>
public sealed class SystemPingFacility : IPingFacility
{
    public static readonly SystemPingFacility Shared = new();

    public Task<long> SendAsync(IPAddress address, int timeoutMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(address);
        var ping = new Ping();
        Task<PingReply> send;
        try { send = ping.SendPingAsync(address, Math.Max(1, timeoutMilliseconds)); }
        catch (Exception)
        {
            ping.Dispose();
            return Task.FromResult(-1L);
        }
        // The ending runs on the pool: it touches nothing of the game, only the ping object and the result,
        // and the monitor reads the result at its own update timing.
        return send.ContinueWith(static (t, state) =>
        {
            ((Ping)state!).Dispose();
            return t.IsCompletedSuccessfully && t.Result.Status == IPStatus.Success ? t.Result.RoundtripTime : -1L;
        }, ping, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
