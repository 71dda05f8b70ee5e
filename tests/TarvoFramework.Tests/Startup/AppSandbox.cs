using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Platform;

using Xunit;

namespace TarvoFramework.Tests;

/// <summary>
/// A fresh process as far as the framework can tell: a headless world over an asset root (the
/// repository's own by default), an empty data folder, and every singleton and start-up flag forgotten.
/// </summary>
public sealed class AppSandbox : IDisposable
{
    readonly SaveSandbox _save = new();

    public AppSandbox(string? assetRoot = null)
    {
        ForgetAll();
        Host = new HeadlessHost(60);
        Host.World.Assets = new AssetCatalog(assetRoot ?? RepositoryRoot);
        PlatformServices.DataFolder = new DataFolder("Vantel", _save.Directory);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDirectory => _save.Directory;
    public string SavePath => _save.FilePath;

    /// <summary>The folder holding Vantel.slnx.</summary>
    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantel.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Vantel.slnx was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The save file as the disk holds it now.</summary>
    public Dictionary<string, string> ReadSave()
    {
        Assert.True(File.Exists(SavePath), "no save file was written");
        return System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(SavePath))!;
    }

    static void ForgetAll()
    {
        SaveSandbox.DropAll();
        GameManager.DropInstance();
        ProjectSettings.DropInstance();
        SceneManager.DropInstance();
        AppLifecycleManager.ResetForTests();
        CustomLogger.ResetForTests();
    }

    public void Dispose()
    {
        Host.Dispose();
        ForgetAll();
        PlatformServices.Reset();
        _save.Dispose();
    }
}
