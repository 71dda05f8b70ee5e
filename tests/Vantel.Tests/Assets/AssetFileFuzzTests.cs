/*
 * Feeds damaged and extreme JSON to the asset catalog and accepts only a clean load or an
 * AssetException that names the file. The constructor copies the repository's Assets folder to a
 * temporary root, and both tests write their bad files into that copy, so the repository is left
 * alone. The fuzz test mutates the copied files, loads each result and lets JsonMutator.Judge
 * decide, where null means acceptable. xUnit makes a new copy for each case and Dispose removes
 * it.
 */
using System.Text;
using Engine;
using Engine.Assets;
using Engine.Serialization;
using Engine.Tests.Fuzz;
using Xunit;

namespace Vantel.Tests.Assets;

/// <summary>
/// The scene, template and settings readers, fed damaged copies of the repository's own files, read them
/// or fail with the asset error naming the file; never with an exception from an unchecked read.
/// </summary>
public sealed class AssetFileFuzzTests : IDisposable
{
    /// <summary>
    /// Mutations tried for each file suffix, so the three cases together load 6000 files.
    /// </summary>
    const int Inputs = 2000;

    readonly string _root = Directory.CreateTempSubdirectory("vantel-fuzz-").FullName;

    public AssetFileFuzzTests()
    {
        _ = typeof(TarvoFramework.SO_AdsSettings).Assembly; // type names in the files resolve among loaded assemblies
        CopyTree(Path.Combine(Repository, "Assets"), Path.Combine(_root, "Assets"));
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so the folder is then left
        // behind.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    static string Repository
    {
        get
        {
            // Climbs from the test's output folder until the solution file is found, so the depth
            // of the build folder does not matter.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantel.slnx"))) return d.FullName;
            throw new InvalidOperationException("Vantel.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [Theory]
    [InlineData(".scene.json")]
    [InlineData(".template.json")]
    [InlineData(".asset.json")]
    public void Damaged_copies_of_the_real_files_fail_with_the_asset_error_naming_the_file(string suffix)
    {
        using var world = new World { Assets = new AssetCatalog(_root) };
        var catalog = world.Assets;
        // ToList reads all the originals now, before the loop writes its own files under the same
        // Assets folder.
        var seeds = catalog.Find(AssetAddress.Folder, suffix).Select(a => File.ReadAllBytes(catalog.ResolvePath(a))).ToList();
        Assert.NotEmpty(seeds);

        var failures = new List<string>();
        int n = 0;
        // The seed is fixed by the suffix, for example 1979 + 11 = 1990 for .scene.json, so a
        // failing input comes up again on the next run.
        foreach (var input in JsonMutator.Mutations(seeds, Inputs, seed: 1979 + suffix.Length))
        {
            // Beside the originals, so relative references in them still resolve.
            var address = $"Assets/Fuzz/m{n++}{suffix}";
            var path = Path.Combine(_root, address);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, input);
            Exception? failure = null;
            try
            {
                IAssetHandle h = suffix switch
                {
                    ".scene.json" => catalog.Load<SceneDocument>(address),
                    ".template.json" => catalog.Load<ObjectTemplate>(address),
                    _ => catalog.Load<object>(address),
                };
                // Inside the try, so that an exception from the release is judged like one from
                // the load.
                h.Release();
            }
            catch (Exception e) { failure = e; }
            // Failures are gathered instead of thrown, so one run counts them all and shows the
            // first five.
            if (JsonMutator.Judge(failure, input, address, e => e is AssetException) is { } wrong) failures.Add(wrong);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Inputs}:\n" + string.Join("\n", failures.Take(5)));
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "a", "transform": { "scale": 1e300 } } ] }""", "scale")]
    [InlineData("""{ "objects": [ { "name": "a", "transform": { "rotation": -1e300 } } ] }""", "rotation")]
    [InlineData("{ \"objects\": [ { \"name\": \"\\ud800\" } ] }", "line 1, column 26")]
    public void Numbers_too_large_and_lone_surrogates_name_the_file_and_the_place(string json, string place)
    {
        using var world = new World { Assets = new AssetCatalog(_root) };
        File.WriteAllText(Path.Combine(_root, "Assets", "case.scene.json"), json);
        var e = Assert.ThrowsAny<AssetException>(() => world.Assets.Load<SceneDocument>("Assets/case.scene.json"));
        Assert.Null(JsonMutator.Judge(e, Encoding.UTF8.GetBytes(json), "Assets/case.scene.json", x => x is AssetException));
        Assert.True(e.Message.Contains(place), e.Message);
    }
}
