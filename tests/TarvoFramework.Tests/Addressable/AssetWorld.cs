/*
 * Gives each test a temporary asset root, a headless host and an address loader with empty caches.
 * The constructor builds the folder first, then points the new host's world at it and drops the
 * shared loader. Tests add files through Write and hand tasks to the host through Run. Dispose
 * drops the loader again before the host goes, and deletes the folder last.
 */
using Engine;
using Engine.Assets;
using Engine.Hosting;

namespace TarvoFramework.Tests;

/// <summary>
/// A headless world over a scratch asset root, with the address loader forgotten so that each test starts
/// from empty caches. Files can be written and removed while the world runs.
/// </summary>
public sealed class AssetWorld : IDisposable
{
    public AssetWorld(string? copyFrom = null)
    {
        Root = Directory.CreateTempSubdirectory("tarvo-assets-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "Assets"));
        if (copyFrom is not null) CopyTree(Path.Combine(copyFrom, "Assets"), Path.Combine(Root, "Assets"));
        Host = new HeadlessHost();
        World.Assets = new AssetCatalog(Root);
        // The loader's instance outlives a single test, so without this a test would start with
        // handles from the previous world.
        AddressableManager.DropInstance();
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public AssetCatalog Catalog => World.Assets;

    /// <summary>The repository's framework test fixtures (tests/TarvoFramework.Tests/Fixtures).</summary>
    public static string Fixtures
    {
        get
        {
            // Walks up from the test binary's folder to the one holding Vantel.slnx, so the depth
            // of the build output does not matter.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantel.slnx")))
                    return Path.Combine(d.FullName, "tests", "TarvoFramework.Tests", "Fixtures");
            throw new InvalidOperationException("Vantel.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    public void Write(string address, string text)
    {
        // Path.Combine discards Root when the second part is rooted, so addresses must be
        // relative.
        var full = Path.Combine(Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Delete(string address) => File.Delete(Path.Combine(Root, address));

    public T Run<T>(Task<T> task) => Host.Run(task);
    public void Run(Task task) => Host.Run(task);

    static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    public void Dispose()
    {
        AddressableManager.DropInstance();
        Host.Dispose();
        // An IOException, such as one from a file still open, does not fail the test; the folder
        // is then left behind.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
