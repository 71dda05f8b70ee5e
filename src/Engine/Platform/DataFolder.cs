using IOPath = System.IO.Path;

namespace Engine.Platform;

/// <summary>Where the data folder's path came from.</summary>
public enum DataFolderSource { CommandLine, Environment, UserDefault }

/// <summary>
/// The per-user folder for save files and settings. In order: a folder given on the command line,
/// a folder named by an environment variable, then the platform's per-user data folder plus the
/// game's folder name (on Linux $XDG_DATA_HOME, else ~/.local/share). Created when first asked for.
/// </summary>
public sealed class DataFolder
{
    readonly Lock _lock = new();
    bool _created;

    /// <param name="gameFolderName">A single folder name, such as "Vantel".</param>
    /// <param name="commandLinePath">The value of the executable's data folder option, if given.</param>
    /// <param name="environmentVariable">The variable that may name the folder, if the game has one.</param>
    /// <param name="getEnvironment">Reads a variable; tests pass their own.</param>
    public DataFolder(string gameFolderName, string? commandLinePath = null, string? environmentVariable = null,
        Func<string, string?>? getEnvironment = null)
    {
        if (string.IsNullOrWhiteSpace(gameFolderName) || gameFolderName is "." or ".." ||
            gameFolderName.IndexOfAny(['/', '\\', '\0']) >= 0 || IOPath.IsPathRooted(gameFolderName))
            throw new ArgumentException($"'{gameFolderName}' is not a single folder name.", nameof(gameFolderName));
        getEnvironment ??= Environment.GetEnvironmentVariable;
        GameFolderName = gameFolderName;

        if (!string.IsNullOrWhiteSpace(commandLinePath))
        {
            FullPath = IOPath.GetFullPath(commandLinePath);
            Source = DataFolderSource.CommandLine;
            return;
        }
        if (environmentVariable is { Length: > 0 } && getEnvironment(environmentVariable) is { } fromEnv && !string.IsNullOrWhiteSpace(fromEnv))
        {
            FullPath = IOPath.GetFullPath(fromEnv);
            Source = DataFolderSource.Environment;
            return;
        }
        FullPath = IOPath.Combine(UserDataRoot(getEnvironment), gameFolderName);
        Source = DataFolderSource.UserDefault;
    }

    public string GameFolderName { get; }
    public DataFolderSource Source { get; }

    /// <summary>The folder's absolute path, without creating it.</summary>
    public string FullPath { get; }

    /// <summary>The folder's path, made first if it does not exist.</summary>
    public string Path
    {
        get
        {
            if (_created) return FullPath;
            lock (_lock)
            {
                Directory.CreateDirectory(FullPath);
                _created = true;
            }
            return FullPath;
        }
    }

    /// <summary>A file or folder inside the data folder; the name may not climb out of it.</summary>
    public string Combine(string relative)
    {
        var root = Path;
        var full = IOPath.GetFullPath(IOPath.Combine(root, relative));
        var rootWithSep = root.EndsWith(IOPath.DirectorySeparatorChar) ? root : root + IOPath.DirectorySeparatorChar;
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(rootWithSep, cmp) && !string.Equals(full, root, cmp))
            throw new ArgumentException($"'{relative}' lies outside the data folder.", nameof(relative));
        return full;
    }

    /// <summary>The platform's per-user data root, before the game's folder name.</summary>
    public static string UserDataRoot(Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var home = getEnvironment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return IOPath.Combine(home, "Library", "Application Support");
        // A relative XDG_DATA_HOME is invalid and ignored.
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && IOPath.IsPathRooted(xdg)) return xdg;
        return IOPath.Combine(home, ".local", "share");
    }
}
