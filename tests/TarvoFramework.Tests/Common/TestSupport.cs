using System.Globalization;

namespace TarvoFramework.Tests;

/// <summary>
/// A fresh save folder for one test, with every framework singleton that reads the save forgotten, so the
/// next Instance loads from this folder.
/// </summary>
public sealed class SaveSandbox : IDisposable
{
    readonly string? _previousDirectory = SaveFile.DataDirectory;

    public SaveSandbox()
    {
        Directory = Path.Combine(Path.GetTempPath(), "tarvo-save-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        SaveFile.DataDirectory = Directory;
        DropAll();
    }

    public string Directory { get; }
    public string FilePath => Path.Combine(Directory, SaveFile.FIME_NAME);
    public string BackupPath => FilePath + SaveFile.BackupSuffix;

    /// <summary>Files set aside as damaged.</summary>
    public string[] DamagedFiles() =>
        System.IO.Directory.GetFiles(Directory, SaveFile.FIME_NAME + "*.damaged-*").Order().ToArray();

    /// <summary>Forgets the loaded singletons, as a restart of the app does.</summary>
    public static void DropAll()
    {
        SaveFile.DropInstance();
        PossessionCoinManager.DropInstance();
        StageLevelManager.DropInstance();
        AdsInterstitialEncounter.DropInstance();
    }

    /// <summary>Forgets the save and loads it again from the file.</summary>
    public static SaveFile Reload()
    {
        DropAll();
        return SaveFile.Instance;
    }

    public void Dispose()
    {
        DropAll();
        SaveFile.ReleaseDataFolder();
        SaveFile.DataDirectory = _previousDirectory;
        try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Runs code under a given current culture and restores the previous one.</summary>
public static class Cultures
{
    public static void With(string name, Action action)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { action(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }
}
