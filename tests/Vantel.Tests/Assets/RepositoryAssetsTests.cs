using Engine.Assets;
using Xunit;

namespace Vantel.Tests.Assets;

public sealed class RepositoryAssetsTests
{
    /// <summary>The folder holding Vantel.slnx, found upwards from the test's output folder.</summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantel.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Vantel.slnx was not found above " + AppContext.BaseDirectory);
    }

    // Here rather than in the engine's tests: the files name framework and game types, which only an
    // assembly that sees every layer can resolve.
    [Fact]
    public void Every_file_under_the_repository_Assets_folder_loads()
    {
        // Types are looked up among the loaded assemblies; load each layer's before the check.
        _ = typeof(TarvoFramework.SO_ProjectSettings).Assembly;
        var errors = AssetFileCheck.Run(RepositoryRoot());
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
