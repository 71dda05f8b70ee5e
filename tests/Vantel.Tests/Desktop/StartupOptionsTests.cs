/*
 * Checks how Startup takes over the desktop options and finds the project root. The options are
 * static state, so Dispose applies empty ones after each test before it deletes the scratch
 * folder.
 */
using Vantel.Desktop;
using Xunit;

namespace Vantel.Tests.Desktop;

public sealed class StartupOptionsTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), $"vantel-startup-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Startup.ApplyOptions(new DesktopOptions());
        // The root-finding test never creates the scratch folder, and deleting a missing folder
        // would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Fact]
    public void The_data_folder_is_made_absolute_and_created()
    {
        var dir = Path.Combine(_root, "save", "deeper");
        Startup.ApplyOptions(new DesktopOptions { DataDir = dir, Seed = 42 });
        Assert.True(Directory.Exists(dir));
        Assert.Equal(Path.GetFullPath(dir), Startup.DataDirectory);
        Assert.Equal(42, Startup.Seed);
        Startup.ApplyOptions(new DesktopOptions());
        Assert.Null(Startup.DataDirectory);
    }

    [Fact]
    public void The_project_root_is_the_folder_with_the_game_assets()
    {
        var root = Startup.FindProjectRoot();
        Assert.NotNull(root);
        // A non-null answer is not enough: the settings asset must really lie below the folder
        // returned.
        Assert.True(File.Exists(Path.Combine(root, "Assets", "Resources", "ProjectSettings.asset.json")));
    }
}
