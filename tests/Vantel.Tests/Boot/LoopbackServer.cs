using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantel.Tests.Boot;

/// <summary>
/// A one-purpose HTTP server on 127.0.0.1: every request gets the reply that <see cref="Answer"/> chooses,
/// and each request is kept as it arrived (method, path, content type, body).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public enum Mode { Ok, ErrorStatus, ServerError, BadJson, Oversized, Slow, Silent, NotAnObject }

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly List<Request> _requests = new();

    public readonly record struct Request(string Method, string Path, string ContentType, string Body);

    public LoopbackServer(Mode mode)
    {
        Answer = mode;
        _listener.Start();
        _ = AcceptLoop();
    }

    public Mode Answer { get; set; }
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Origin => $"http://127.0.0.1:{Port}";
    public string Url => Origin + RegistrationSettings.RegisterPath;
    public IReadOnlyList<Request> Requests { get { lock (_requests) return _requests.ToList(); } }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Append((char)one[0]);
            }
            var lines = head.ToString().Split("\r\n");
            var first = lines[0].Split(' ');
            string Header(string name) => lines.FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))?[(name.Length + 1)..].Trim() ?? "";
            int length = int.TryParse(Header("Content-Length"), out var n) ? n : 0;
            var body = new byte[length];
            int read = 0;
            while (read < length) read += await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            lock (_requests) _requests.Add(new Request(first[0], first[1], Header("Content-Type"), Encoding.UTF8.GetString(body)));

            var mode = Answer;
            if (mode == Mode.Silent)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            if (mode == Mode.Slow) await Task.Delay(3000, _stop.Token);
            var (status, text) = mode switch
            {
                Mode.Ok or Mode.Slow => ("200 OK", "{\"status\":\"ok\",\"message\":\"registered\"}"),
                Mode.ErrorStatus => ("200 OK", "{\"status\":\"error\",\"message\":\"already registered\"}"),
                Mode.ServerError => ("500 Internal Server Error", "{\"status\":\"ok\"}"),
                Mode.BadJson => ("200 OK", "<html>not json</html>"),
                Mode.NotAnObject => ("200 OK", "[\"ok\"]"),
                _ => ("200 OK", "{\"status\":\"ok\",\"message\":\"" + new string('x', 64 * 1024) + "\"}"),
            };
            var bytes = Encoding.UTF8.GetBytes(text);
            var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(reply, _stop.Token);
            await stream.WriteAsync(bytes, _stop.Token);
        }
        catch (Exception) { /* the test ended the connection */ }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
