using Engine.Assets;

namespace Engine.Tests.Assets;

static class TestRoots
{
    /// <summary>The folder holding Vantel.slnx, found upwards from the test's base directory.</summary>
    public static string Repository
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantel.slnx"))) return d.FullName;
            throw new InvalidOperationException("Vantel.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Root whose Assets/ holds the test files (good ones, and bad ones under Assets/Bad).</summary>
    public static string Fixtures => Path.Combine(Repository, "tests", "Engine.Tests", "Fixtures");

    public static World NewWorld(string? root = null) => new() { Assets = new AssetCatalog(root ?? Fixtures) };
}

/// <summary>A scratch root with an Assets/ folder, removed afterwards.</summary>
sealed class TempRoot : IDisposable
{
    public TempRoot()
    {
        Path = Directory.CreateTempSubdirectory("assets-test-").FullName;
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "Assets"));
    }

    public string Path { get; }

    public string Write(string address, string text)
    {
        var full = System.IO.Path.Combine(Path, address);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string WriteBytes(string address, byte[] bytes)
    {
        var full = System.IO.Path.Combine(Path, address);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
