/*
 * Checks how the data folder is chosen and created, and how the static PlatformServices is
 * configured, reset and asked to quit. The folder tests hand DataFolder a made-up environment
 * through Env and keep their paths under a temporary folder. PlatformServices holds state for the
 * whole process, so Dispose resets it after each test before deleting that folder.
 */
using Engine.Hosting;
using Engine.Platform;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    readonly string _temp = Directory.CreateTempSubdirectory("datafolder").FullName;

    public void Dispose()
    {
        PlatformServices.Reset();
        Directory.Delete(_temp, recursive: true);
    }

    /// <summary>
    /// A name that is not listed yields the default tuple, whose Value is null, so it reads as an
    /// unset variable. The real environment is not consulted.
    /// </summary>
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
        // Null and empty pass through unchanged, because the rows check that both count as not
        // given.
        string? Full(string? s) => string.IsNullOrEmpty(s) ? s : Path.Combine(_temp, s);
        var vars = new List<(string, string)> { ("XDG_DATA_HOME", Full(xdg)!), ("HOME", Path.Combine(_temp, "home")) };
        // Null leaves the variable out altogether, while an empty string sets it to nothing; the
        // last two rows expect the user default either way.
        if (env is not null) vars.Add(("GAME_DATA_DIR", Full(env)!));
        var folder = new DataFolder("Game", Full(cli), "GAME_DATA_DIR", Env([.. vars]));

        Assert.Equal(source, folder.Source);
        // Off Linux the user default is compared with itself, so there those rows check no more
        // than the Source.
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
        // XDG folders apply to Linux, so elsewhere the test passes without checking anything.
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
        // This must come before Path is read: the constructor leaves the disk alone, and reading
        // Path creates the folder with its missing parents.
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
        // Covers both ways to write an option, with the value as the next argument and after an
        // equals sign. The unrelated --windowed is passed over.
        PlatformServices.Configure(["--windowed", "--data-dir", dir, "--seed=42"], "Game", "GAME_DATA_DIR_UNSET");
        Assert.Equal(dir, PlatformServices.DataFolder.FullPath);
        Assert.Equal(DataFolderSource.CommandLine, PlatformServices.DataFolder.Source);
        Assert.Equal(42UL, PlatformServices.Random.Seed);

        PlatformServices.Reset();
        Assert.False(PlatformServices.HasDataFolder);
        // After a reset the getter throws, so HasDataFolder is the way to ask without an
        // exception.
        Assert.Throws<InvalidOperationException>(() => PlatformServices.DataFolder);
    }

    [Fact]
    public void Quit_asks_the_world_to_quit()
    {
        // Quit takes no world as argument, so the host has to exist before the call for its world
        // to be the one that is asked.
        using var host = new HeadlessHost();
        bool raised = false;
        host.World.QuitRequestedEvent += () => raised = true;
        PlatformServices.Quit();
        Assert.True(host.World.QuitRequested);
        Assert.True(raised);
    }
}
