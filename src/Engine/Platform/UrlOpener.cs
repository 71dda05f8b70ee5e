using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or the browser could not be started.</summary>
    bool Open(string url);
}

/// <summary>Starts a program with an argument list, with no shell in between.</summary>
public interface IProcessLauncher
{
    bool Start(string program, IReadOnlyList<string> arguments);
}

public sealed class ProcessLauncher : IProcessLauncher
{
    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not start {program}: {e.Message}");
            return false;
        }
    }
}

/// <summary>
/// Opens https addresses with the platform's opener (xdg-open, open or explorer), passing the address
/// as one argument. Anything other than an absolute https address is refused with a log line.
/// </summary>
public sealed class UrlOpener(IProcessLauncher? launcher = null, string? program = null) : IUrlOpener
{
    readonly IProcessLauncher _launcher = launcher ?? new ProcessLauncher();

    /// <summary>The opener program of this platform.</summary>
    public string Program { get; } = program ?? DefaultProgram();

    public static string DefaultProgram() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string url)
    {
        if (!TryValidate(url, out var address, out var reason))
        {
            Log.Warning($"Refused to open the address '{Printable(url)}': {reason}.");
            return false;
        }
        return _launcher.Start(Program, [address]);
    }

    /// <summary>Checks that <paramref name="url"/> is an absolute https address with a host; gives it in normal form.</summary>
    public static bool TryValidate(string? url, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrEmpty(url)) { reason = "it is empty"; return false; }
        foreach (char ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) { reason = "it contains spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "it is not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttps) { reason = $"only https is allowed, not {uri.Scheme}"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "it has no host"; return false; }
        address = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    static string Printable(string? s)
    {
        if (s is null) return "";
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return t.Length > 200 ? t[..200] + "..." : t;
    }
}
