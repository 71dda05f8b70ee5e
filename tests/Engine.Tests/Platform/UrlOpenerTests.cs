using Engine.Hosting;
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
            Calls.Add((program, arguments.ToArray()));
            return true;
        }
    }

    readonly FakeLauncher _launcher = new();
    readonly List<string> _warnings = new();
    readonly Log.Sink _sink;

    public UrlOpenerTests()
    {
        _sink = (level, message) => { if (level == LogLevel.Warning) _warnings.Add(message); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        PlatformServices.Reset();
    }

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
        PlatformServices.UrlOpener = rec;
        Assert.False(PlatformServices.OpenUrl("javascript:alert(1)"));
        Assert.True(PlatformServices.OpenUrl("https://example.com/help"));
        Assert.Equal(["https://example.com/help"], rec.Opened);
    }

    [Fact]
    public void The_process_launcher_hands_metacharacters_over_untouched()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("launch");
        try
        {
            var output = Path.Combine(dir.FullName, "arg.txt");
            var marker = Path.Combine(dir.FullName, "pwned");
            var arg = $"https://example.com/?a=1;touch {marker}&b=$(touch {marker})`touch {marker}`";
            // The script writes its first argument verbatim; any shell parsing of it would create the marker.
            Assert.True(new ProcessLauncher().Start("/bin/sh", ["-c", "printf '%s' \"$1\" > \"$2.tmp\" && mv \"$2.tmp\" \"$2\"", "sh", arg, output]));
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
        Assert.False(new ProcessLauncher().Start("/nonexistent/opener-program", ["https://example.com/"]));
        Assert.Single(_warnings);
    }
}

public sealed class PlatformServicesTests : IDisposable
{
    readonly string _temp = Directory.CreateTempSubdirectory("datafolder").FullName;

    public void Dispose()
    {
        PlatformServices.Reset();
        Directory.Delete(_temp, recursive: true);
    }

    Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Theory]
    [InlineData("cli", "env", "xdg", DataFolderSource.CommandLine)]
    [InlineData(null, "env", "xdg", DataFolderSource.Environment)]
    [InlineData("", "env", "xdg", DataFolderSource.Environment)]
    [InlineData(null, null, "xdg", DataFolderSource.UserDefault)]
    [InlineData(null, "", "xdg", DataFolderSource.UserDefault)]
    public void Command_line_beats_environment_beats_the_user_default(string? cli, string? env, string xdg, DataFolderSource source)
    {
        string? Full(string? s) => string.IsNullOrEmpty(s) ? s : Path.Combine(_temp, s);
        var vars = new List<(string, string)> { ("XDG_DATA_HOME", Full(xdg)!), ("HOME", Path.Combine(_temp, "home")) };
        if (env is not null) vars.Add(("GAME_DATA_DIR", Full(env)!));
        var folder = new DataFolder("Game", Full(cli), "GAME_DATA_DIR", Env([.. vars]));

        Assert.Equal(source, folder.Source);
        var expected = source switch
        {
            DataFolderSource.CommandLine => Full(cli),
            DataFolderSource.Environment => Full(env),
            _ when OperatingSystem.IsLinux() => Path.Combine(_temp, "xdg", "Game"),
            _ => folder.FullPath,
        };
        Assert.Equal(expected, folder.FullPath);
    }

    [Fact]
    public void Without_xdg_the_folder_is_under_the_home_share_and_a_relative_xdg_is_ignored()
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = Path.Combine(_temp, "home");
        Assert.Equal(Path.Combine(home, ".local", "share", "Game"), new DataFolder("Game", getEnvironment: Env(("HOME", home))).FullPath);
        Assert.Equal(Path.Combine(home, ".local", "share", "Game"),
            new DataFolder("Game", getEnvironment: Env(("HOME", home), ("XDG_DATA_HOME", "relative/dir"))).FullPath);
    }

    [Fact]
    public void The_folder_is_made_on_first_use_and_names_cannot_climb_out()
    {
        var target = Path.Combine(_temp, "a", "b");
        var folder = new DataFolder("Game", target);
        Assert.False(Directory.Exists(target));
        Assert.Equal(target, folder.Path);
        Assert.True(Directory.Exists(target));

        Assert.Equal(Path.Combine(target, "save.json"), folder.Combine("save.json"));
        Assert.Throws<ArgumentException>(() => folder.Combine("../escape.json"));
        Assert.Throws<ArgumentException>(() => folder.Combine("/etc/passwd"));
        Assert.Throws<ArgumentException>(() => new DataFolder("../Game"));
        Assert.Throws<ArgumentException>(() => new DataFolder(""));
    }

    [Fact]
    public void Command_line_options_set_the_data_folder_and_the_seed()
    {
        var dir = Path.Combine(_temp, "cli");
        PlatformServices.Configure(["--windowed", "--data-dir", dir, "--seed=42"], "Game", "GAME_DATA_DIR_UNSET");
        Assert.Equal(dir, PlatformServices.DataFolder.FullPath);
        Assert.Equal(DataFolderSource.CommandLine, PlatformServices.DataFolder.Source);
        Assert.Equal(42UL, PlatformServices.Random.Seed);

        PlatformServices.Reset();
        Assert.False(PlatformServices.HasDataFolder);
        Assert.Throws<InvalidOperationException>(() => PlatformServices.DataFolder);
    }

    [Fact]
    public void Quit_asks_the_world_to_quit()
    {
        using var host = new HeadlessHost();
        bool raised = false;
        host.World.QuitRequestedEvent += () => raised = true;
        PlatformServices.Quit();
        Assert.True(host.World.QuitRequested);
        Assert.True(raised);
    }
}

public sealed class GameRandomTests
{
    static List<double> Draws(GameRandom r)
    {
        var list = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            list.Add(r.Range(0, 1000));
            list.Add(r.Range(-5f, 5f));
            list.Add(r.Value);
        }
        return list;
    }

    [Fact]
    public void A_seed_repeats_its_sequence_and_another_seed_does_not()
    {
        var first = Draws(new GameRandom(1234));
        Assert.Equal(first, Draws(new GameRandom(1234)));
        Assert.NotEqual(first, Draws(new GameRandom(1235)));

        var r = new GameRandom(1234);
        Draws(r);
        r.Reset(1234);
        Assert.Equal(first, Draws(r));
        Assert.NotEqual(Draws(new GameRandom(0)), Draws(new GameRandom(1)));
    }

    [Fact]
    public void Ranges_stay_in_bounds_and_reach_every_whole_number()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = r.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            float f = r.Range(10f, 10.5f);
            Assert.True(f >= 10f && f < 10.5f, $"{f}");
            float v = r.Value;
            Assert.True(v >= 0f && v < 1f, $"{v}");
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 3));
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Shuffle_keeps_the_items_and_follows_the_seed()
    {
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        new GameRandom(9).Shuffle(a);
        new GameRandom(9).Shuffle(b);
        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }
}

public sealed class ScreenTests : IDisposable
{
    public void Dispose() => Screen.Reset();

    [Fact]
    public void Safe_area_is_kept_on_screen_and_changes_are_announced()
    {
        int changes = 0;
        void OnChanged() => changes++;
        Screen.Changed += OnChanged;
        try
        {
            Screen.SafeArea = new RectF(-10, 40, 5000, 1000);
            Assert.Equal(new RectF(0, 40, 1920, 1000), Screen.SafeArea);
            Screen.Density = 2;
            Assert.Equal(192f, Screen.Dpi);
            Screen.SetSize(800, 600);
            Assert.Equal(new RectF(0, 0, 800, 600), Screen.SafeArea);
            Assert.Equal(3, changes);
            Assert.Throws<ArgumentOutOfRangeException>(() => Screen.Dpi = 0);
        }
        finally { Screen.Changed -= OnChanged; }
    }
}
