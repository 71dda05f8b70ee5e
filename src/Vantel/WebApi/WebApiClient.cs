using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The one web request of the game: a JSON POST whose reply is read as JSON. It never throws for a
/// network, HTTP or parse failure; every failure is logged and answered with null.
/// </summary>
/// <remarks>
/// Only HTTPS is sent, except plain HTTP to a loopback address (a local test server). The request has
/// a time-out, the reply is read up to a size limit and must be a JSON object. The transfer runs off the
/// main thread; the caller's step checks it once per frame, so every continuation stays on the frame loop.
/// </remarks>
public sealed class WebApiClient : Singleton<WebApiClient>
{
    const string Header = nameof(WebApiClient);

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>How long a request may take in all; the settings' value unless set.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>The largest reply read, in bytes; the settings' value unless set.</summary>
    public int? MaxReplyBytes { get; set; }

    /// <summary>Posts <paramref name="requestData"/> as JSON to <paramref name="url"/>; the reply as a <typeparamref name="T"/>, or null.</summary>
    public async Task<T?> SendAsync<T>(string url, WebApiRequestBase requestData, CancellationToken token = default) where T : class
    {
        if (!TryCheckUrl(url, out var uri, out var reason))
        {
            CustomLogger.Error("System", Header, "Error: " + reason);
            return null;
        }
        ArgumentNullException.ThrowIfNull(requestData);
        var settings = Timeout is null || MaxReplyBytes is null ? RegistrationSettings.Load() : null;
        var timeout = Timeout ?? settings!.Timeout;
        int limit = MaxReplyBytes ?? settings!.MaxReplyBytes;
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(requestData, requestData.GetType(), s_json);

        var transfer = Task.Run(() => TransferAsync(uri!, body, timeout, limit), CancellationToken.None);
        while (!transfer.IsCompleted)
        {
            if (!await Frames.TryNext(token)) return null;
        }
        var reply = await transfer;
        if (!reply.Succeeded)
        {
            CustomLogger.Error("System", Header, "Error: " + reply.Error);
            CustomLogger.Error("System", Header, "Response Text: " + reply.Text);
            return null;
        }
        CustomLogger.Info("System", Header, "Response: " + reply.Text);
        try
        {
            using var document = JsonDocument.Parse(reply.Text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the reply is not a JSON object");
            return document.RootElement.Deserialize<T>(s_json) ?? throw new JsonException("the reply is empty");
        }
        catch (JsonException e)
        {
            CustomLogger.Error("System", Header, "JSON Parse Error: " + e.Message);
            return null;
        }
    }

    /// <summary>An absolute https address, or http to a loopback address; anything else with the reason.</summary>
    public static bool TryCheckUrl(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "no registration server is set";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "the address is not an absolute URL";
            return false;
        }
        if (parsed.UserInfo.Length > 0)
        {
            reason = "the address must not carry a user name or password";
            return false;
        }
        bool secure = parsed.Scheme == Uri.UriSchemeHttps;
        bool localPlain = parsed.Scheme == Uri.UriSchemeHttp && IsLoopback(parsed);
        if (!secure && !localPlain)
        {
            reason = $"only https is sent (plain http only to a loopback address), not {parsed.Scheme}://{parsed.Host}";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    readonly record struct Reply(bool Succeeded, string Text, string Error);

    static async Task<Reply> TransferAsync(Uri uri, byte[] body, TimeSpan timeout, int limit)
    {
        using var cts = new CancellationTokenSource(timeout);
        // A client of its own per request: the game sends one request now and then, and a connection
        // left from an earlier one can never answer for a later server. Redirects are not followed, so
        // a reply cannot lead the request away from the checked address.
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long length && length > limit)
                return new Reply(false, "", $"the reply is {length} bytes, more than the {limit} read");
            var (text, whole) = await ReadLimitedAsync(response.Content, limit, cts.Token).ConfigureAwait(false);
            if (!whole) return new Reply(false, text, $"the reply is longer than the {limit} bytes read");
            if (!response.IsSuccessStatusCode)
                return new Reply(false, text, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            return new Reply(true, text, "");
        }
        catch (OperationCanceledException)
        {
            return new Reply(false, "", $"no reply within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return new Reply(false, "", e.Message);
        }
        catch (IOException e)
        {
            return new Reply(false, "", e.Message);
        }
    }

    // Reads at most limit bytes; the flag says whether that was the whole body.
    static async Task<(string Text, bool Whole)> ReadLimitedAsync(HttpContent content, int limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[limit + 1];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(read), token).ConfigureAwait(false);
            if (n == 0) break;
            read += n;
        }
        bool whole = read <= limit;
        return (Encoding.UTF8.GetString(buffer, 0, Math.Min(read, limit)), whole);
    }
}
