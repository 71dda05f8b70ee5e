using Engine.Assets;
using Xunit;

namespace Vantel.Tests.Assets;

/// <summary>
/// Every scene, template and settings file of the repository loads. It runs here, at the top of the layers,
/// because the files name framework and game types that the engine's own tests cannot see.
/// </summary>
public sealed class RepositoryAssetFileTests
{
    static string Repository
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantel.slnx"))) return d.FullName;
            throw new InvalidOperationException("Vantel.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    [Fact]
    public void Every_file_under_the_repository_Assets_folder_loads()
    {
        // Type names in the files are looked up among loaded assemblies; make sure the framework is one.
        _ = typeof(TarvoFramework.SO_AdsSettings).Assembly;
        // The scenes name the project's layers, which the app names from its settings before any scene loads.
        var settings = new AssetCatalog(Repository).Load<TarvoFramework.SO_ProjectSettings>(TarvoFramework.ProjectSettings.ProjectSettingsPath);
        settings.Asset.ApplyLayers();
        settings.Release();
        var errors = AssetFileCheck.Run(Repository);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
