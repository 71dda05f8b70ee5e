namespace Engine.Assets;

/// <summary>
/// Checks addresses and maps them to files. An address is a relative path with forward slashes that starts
/// with "Assets/"; it may not leave the root, not even through a symbolic link.
/// </summary>
public static class AssetAddress
{
    public const string Folder = "Assets";

    static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Returns null when the address is well formed, else why it is refused.</summary>
    public static string? Problem(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "the address is empty";
        if (address.Contains('\\')) return "addresses use forward slashes only";
        if (address[0] == '/' || Path.IsPathRooted(address) || address.Contains(':'))
            return "addresses are relative to the asset root";
        if (address.Contains('\0')) return "the address holds a NUL character";
        var parts = address.Split('/');
        foreach (var p in parts)
        {
            if (p.Length == 0) return "the address has an empty segment";
            if (p is "." or "..") return $"the address may not hold '{p}' segments";
        }
        if (parts[0] != Folder) return $"addresses start with '{Folder}/'";
        if (parts.Length < 2) return "the address names the asset folder itself";
        return null;
    }

    /// <summary>The real file behind an address under <paramref name="root"/>; throws <see cref="AssetException"/> on refusal.</summary>
    public static string Resolve(string root, string address)
    {
        var problem = Problem(address);
        if (problem is not null) throw new AssetException(address ?? "", problem);
        string realAssets, real;
        try
        {
            // Checked against the real Assets folder itself, so a link inside it cannot reach the project next to it.
            realAssets = RealAssetsFolder(root);
            real = RealPath(Path.Combine(realAssets, address[(Folder.Length + 1)..].Replace('/', Path.DirectorySeparatorChar)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(address, e.Message, e);
        }
        if (!IsInside(realAssets, real))
            throw new AssetException(address, "the address leads outside the asset root");
        if (!File.Exists(real))
            throw new AssetException(address, Directory.Exists(real) ? "the address names a folder, not a file" : $"no file at {real}");
        return real;
    }

    /// <summary>The Assets folder under <paramref name="root"/> with every link followed.</summary>
    internal static string RealAssetsFolder(string root) => RealPath(Path.Combine(RealPath(Path.GetFullPath(root)), Folder));

    internal static bool IsInside(string realFolder, string realPath)
    {
        var withSep = realFolder.EndsWith(Path.DirectorySeparatorChar) ? realFolder : realFolder + Path.DirectorySeparatorChar;
        return realPath.StartsWith(withSep, PathComparison);
    }

    /// <summary>
    /// Paths of the files under <paramref name="folder"/> (a real path inside <paramref name="realAssets"/>),
    /// as walked. Links that lead outside the asset folder are passed over, and so is a link back into a
    /// folder it lies in, so a cycle of links ends.
    /// </summary>
    internal static IEnumerable<string> WalkFiles(string realAssets, string folder)
    {
        var pending = new Stack<(string Walked, Ancestor Chain)>();
        pending.Push((folder, new Ancestor(folder, null)));
        var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = 0 };
        while (pending.Count > 0)
        {
            var (dir, chain) = pending.Pop();
            foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", options))
            {
                string real = entry.FullName;
                if (entry.LinkTarget is not null)
                {
                    try { real = RealPath(Path.Combine(chain.Real, entry.Name)); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                    if (!IsInside(realAssets, real)) continue;
                }
                else real = Path.Combine(chain.Real, entry.Name);
                if (Directory.Exists(real))
                {
                    if (!chain.Holds(real)) pending.Push((entry.FullName, new Ancestor(real, chain)));
                }
                else if (File.Exists(real)) yield return entry.FullName;
            }
        }
    }

    sealed record Ancestor(string Real, Ancestor? Parent)
    {
        public bool Holds(string real)
        {
            for (var a = this; a is not null; a = a.Parent)
                if (string.Equals(a.Real, real, PathComparison)) return true;
            return false;
        }
    }

    /// <summary>The path with every symbolic link along it followed.</summary>
    internal static string RealPath(string fullPath, int depth = 0)
    {
        if (depth > 40) throw new IOException($"Too many levels of symbolic links at {fullPath}.");
        var rootPart = Path.GetPathRoot(fullPath) ?? "/";
        var rest = fullPath[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = rootPart;
        for (int i = 0; i < rest.Length; i++)
        {
            var next = Path.Combine(current, rest[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget is not null)
            {
                var target = info.LinkTarget;
                var resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
                next = RealPath(resolved, depth + 1);
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// The folder holding Assets/: the base directory when it has one, else the nearest parent that does.
    /// Falls back to the base directory. An Assets folder with C# files in it is source code of that name
    /// (src/Engine/Assets), not content, and is passed over.
    /// </summary>
    public static string FindRoot(string? start = null)
    {
        var first = start ?? AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(first); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, Folder);
            if (Directory.Exists(assets) && !Directory.EnumerateFiles(assets, "*.cs").Any()) return dir.FullName;
        }
        return Path.GetFullPath(first);
    }
}
