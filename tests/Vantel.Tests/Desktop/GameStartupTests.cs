/*
 * Drives GameStartup's scene registration, first scene load and option handling against a scratch
 * folder under the temp path. The constructor makes that folder and adds a log sink that gathers
 * error lines; a test then writes a scene list or leaves it out, registers scenes into a headless
 * world and checks the world and the errors. Dispose undoes both steps. xUnit builds a new
 * instance for each test case, so cases do not share a folder or an error list.
 */
using Engine;
using Engine.Hosting;
using Vantel.Desktop;
using Xunit;

namespace Vantel.Tests.Desktop;

public sealed class GameStartupTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), $"vantel-startup-{Guid.NewGuid():N}");
    readonly List<string> _errors = new();
    readonly Log.Sink _sink;

    public GameStartupTests()
    {
        // WriteList creates no folders, so the settings folder has to exist before a test writes a
        // list.
        Directory.CreateDirectory(Path.Combine(_root, "Assets", "Settings"));
        // The delegate is kept in a field so that Dispose can hand RemoveSink the same one that
        // was added.
        _sink = (level, text) => { if (level == LogLevel.Error) _errors.Add(text); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Directory.Delete(_root, true);
    }

    void WriteList(string json) => File.WriteAllText(Path.Combine(_root, GameStartup.SceneListAddress), json);

    [Fact]
    public void Without_a_scene_list_the_built_in_boot_scene_runs()
    {
        using var host = new HeadlessHost();
        GameStartup.RegisterScenes(host.World, _root);
        GameStartup.LoadFirstScene(host.World);
        host.Step(3);
        Assert.Equal(GameStartup.BootSceneName, host.World.ActiveScene.Name);
        Assert.Empty(host.World.ActiveScene.RootObjects);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_scene_list_file_sets_the_order_of_the_scenes()
    {
        WriteList("""{"scenes":[{"name":"BootScene","address":"Assets/Scenes/BootScene.json"},{"name":"HomeScene","address":"Assets/Scenes/HomeScene.json"}]}""");
        using var host = new HeadlessHost();
        GameStartup.RegisterScenes(host.World, _root);
        Assert.Equal(["BootScene", "HomeScene"], host.World.SceneList.Entries.Select(e => e.Name));
        // Find counts from 0 in file order, so 1 is the second entry.
        Assert.Equal("Assets/Scenes/HomeScene.json", host.World.SceneList.Find(1)!.Address);

        // With no reader for scene files the first scene cannot load; the window still gets a scene.
        GameStartup.LoadFirstScene(host.World);
        Assert.Contains(_errors, e => e.Contains("'BootScene' could not be loaded"));
        Assert.StartsWith(GameStartup.BootSceneName, host.World.ActiveScene.Name);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"scenes":[]}""")]
    [InlineData("""{"scenes":[{"name":"BootScene"}]}""")]
    [InlineData("""{"scenes":[{"name":"A","address":"a"},{"name":"A","address":"b"}]}""")]
    [InlineData("""{"list":[]}""")]
    public void A_broken_scene_list_is_reported_and_the_boot_scene_used(string json)
    {
        // The cases are text that is not JSON, an empty list, an entry without an address, two
        // entries of one name, and an object without the "scenes" key.
        WriteList(json);
        using var host = new HeadlessHost();
        GameStartup.RegisterScenes(host.World, _root);
        Assert.Single(_errors, e => e.Contains("scene list") && e.Contains("unusable"));
        Assert.Equal([GameStartup.BootSceneName], host.World.SceneList.Entries.Select(e => e.Name));
    }

    [Fact]
    public void The_data_folder_is_made_absolute_and_created()
    {
        var dir = Path.Combine(_root, "save", "deeper");
        GameStartup.ApplyOptions(new DesktopOptions { DataDir = dir, Seed = 42 });
        Assert.True(Directory.Exists(dir));
        Assert.Equal(Path.GetFullPath(dir), GameStartup.DataDirectory);
        Assert.Equal(42, GameStartup.Seed);
        // The options live in static members, so applying empty ones must clear the folder set
        // above; otherwise it would carry over into later tests.
        GameStartup.ApplyOptions(new DesktopOptions());
        Assert.Null(GameStartup.DataDirectory);
    }
}
