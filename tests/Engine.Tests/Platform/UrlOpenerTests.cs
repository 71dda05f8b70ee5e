/*
 * Checks which addresses may be opened and how they reach the desktop's opener program. UrlOpener
 * is tested with a fake launcher that records calls, so no browser starts, while the last two
 * tests run the real ProcessLauncher. Warnings are collected through a log sink, which the
 * constructor adds and Dispose removes. Dispose also resets PlatformServices, because one test
 * replaces its opener.
 */
using Engine.Platform;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class UrlOpenerTests : IDisposable
{
    sealed class FakeLauncher : IProcessLauncher
    {
        public readonly List<(string Program, string[] Args)> Calls = new();
        public bool Start(string program, IReadOnlyList<string> arguments)
        {
            // Copies the arguments, so the record stays as it was at the time of the call.
            Calls.Add((program, arguments.ToArray()));
            return true;
        }
    }

    readonly FakeLauncher _launcher = new();
    readonly List<string> _warnings = new();
    readonly Log.Sink _sink;

    public UrlOpenerTests()
    {
        // Kept in a field because RemoveSink needs the same delegate that was added.
        _sink = (level, message) => { if (level == LogLevel.Warning) _warnings.Add(message); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        PlatformServices.Reset();
    }

    /// <summary>
    /// The rows cover other schemes, text without a scheme, a file path, something that looks like
    /// an option, an empty string, a space, a line break and a missing host. Upper-case HTTP is
    /// refused like lower-case.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("HTTP://example.com/")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https:///nohost")]
    public void Anything_but_an_https_address_is_refused_with_a_log_line(string url)
    {
        var opener = new UrlOpener(_launcher, "opener");
        Assert.False(opener.Open(url));
        Assert.Empty(_launcher.Calls);
        // One refusal writes exactly one warning.
        Assert.Single(_warnings);
    }

    [Theory]
    // The normal form escapes what an address may not hold (the bar); the rest goes over as written.
    [InlineData("https://example.com/p?x=$(id)&y=1;z|w", "https://example.com/p?x=$(id)&y=1;z%7Cw")]
    [InlineData("https://example.com/'quoted'&&reboot", "https://example.com/'quoted'&&reboot")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    public void An_https_address_goes_to_the_opener_as_one_argument(string url, string passed)
    {
        var opener = new UrlOpener(_launcher, "opener");
        Assert.True(opener.Open(url));
        var call = Assert.Single(_launcher.Calls);
        Assert.Equal("opener", call.Program);
        // The whole address is a single argument, with $( ), & and ; inside it. Scheme and host
        // come out in lower case, while the path keeps its case.
        Assert.Equal([passed], call.Args);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void The_platform_opener_is_the_desktop_default()
    {
        var expected = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        new UrlOpener(_launcher).Open("https://example.com/");
        Assert.Equal(expected, _launcher.Calls.Single().Program);
    }

    sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    [Fact]
    public void A_replaced_opener_still_only_gets_https()
    {
        var rec = new RecordingOpener();
        // OpenUrl checks the address before it calls the opener, so a replacement that accepts
        // everything, like this one, still does not see the javascript address.
        PlatformServices.UrlOpener = rec;
        Assert.False(PlatformServices.OpenUrl("javascript:alert(1)"));
        Assert.True(PlatformServices.OpenUrl("https://example.com/help"));
        Assert.Equal(["https://example.com/help"], rec.Opened);
    }

    [Fact]
    public void The_process_launcher_hands_metacharacters_over_untouched()
    {
        // The test needs /bin/sh.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("launch");
        try
        {
            var output = Path.Combine(dir.FullName, "arg.txt");
            var marker = Path.Combine(dir.FullName, "pwned");
            // Holds three forms a shell would act on: a semicolon, $( ) and backticks. Each would
            // create the marker file.
            var arg = $"https://example.com/?a=1;touch {marker}&b=$(touch {marker})`touch {marker}`";
            // The script writes its first argument verbatim; any shell parsing of it would create the marker.
            Assert.True(new ProcessLauncher().Start("/bin/sh", ["-c", "printf '%s' \"$1\" > \"$2.tmp\" && mv \"$2.tmp\" \"$2\"", "sh", arg, output]));
            // Start does not wait for the program to end, so the test polls for up to 20 seconds.
            // The script writes to a .tmp file and then renames it, so once the output exists it
            // is complete.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(output) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Assert.Equal(arg, File.ReadAllText(output));
            Assert.False(File.Exists(marker));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_missing_program_is_a_false_result_not_a_crash()
    {
        // The failed start is turned into false and one warning, which the sink picks up.
        Assert.False(new ProcessLauncher().Start("/nonexistent/opener-program", ["https://example.com/"]));
        Assert.Single(_warnings);
    }
}
