/*
 * Tests the asset catalogue against the fixture folder and against temporary roots that the tests
 * fill themselves. They cover three things: which addresses and links may be resolved, how a file
 * becomes a typed asset, and how long that asset stays cached. A load returns a handle, handles
 * for the same type and address share one asset, and the last release drops it. Several tests
 * therefore end by checking that CachedCount is 0, which shows that neither a failure nor a
 * dependency left anything behind.
 */
using Xunit;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Serialization;

namespace Engine.Tests.Assets;

public sealed class AssetCatalogTests
{
    /// <summary>
    /// A record compares by value, so lists of rows read from JSON can be checked against rows
    /// built in the test.
    /// </summary>
    public sealed record StageRow(int Id, string Name);

    /// <summary>
    /// Each row pairs an address with a fragment of the reason for refusing it. Most are refused
    /// for their form, while the last two are well formed but name a missing file and a folder.
    /// </summary>
    [Theory]
    [InlineData("../x", "'..'")]
    [InlineData("/etc/passwd", "relative")]
    [InlineData("Assets/../../x", "'..'")]
    [InlineData("Assets/../Vantel.slnx", "'..'")]
    [InlineData("Assets/./Data/notes.txt", "'.'")]
    [InlineData("Assets\\Data\\notes.txt", "forward slashes")]
    [InlineData("Assets//Data/notes.txt", "empty segment")]
    [InlineData("C:/Windows/win.ini", "relative")]
    [InlineData("Data/notes.txt", "start with 'Assets/'")]
    [InlineData("", "empty")]
    [InlineData("Assets/Data/missing.txt", "no file")]
    [InlineData("Assets/Data", "folder")]
    public void Refused_addresses_name_the_address(string address, string reason)
    {
        var catalog = new AssetCatalog(TestRoots.Fixtures);
        var e = Assert.Throws<AssetException>(() => catalog.Load<string>(address));
        // The exception keeps the address exactly as the caller wrote it, and the message opens
        // with it, so a log line leads back to the reference at fault.
        Assert.Equal(address, e.Address);
        Assert.StartsWith(address, e.Message);
        Assert.Contains(reason, e.Message);
        Assert.False(catalog.IsCached<string>(address));
        Assert.Equal(0, catalog.CachedCount);
    }

    [Fact]
    public void Symbolic_links_may_not_lead_out_of_the_root()
    {
        using var outside = new TempRoot();
        var secret = outside.Write("secret.txt", "secret");
        using var root = new TempRoot();
        root.Write("Assets/Data/inside.txt", "inside");
        // Three links are made: a folder link and a file link that lead outside, and a folder link
        // that stays within the root. The addresses look ordinary, so the refusal has to come from
        // following the link to its target.
        Directory.CreateSymbolicLink(Path.Combine(root.Path, "Assets", "Out"), outside.Path);
        File.CreateSymbolicLink(Path.Combine(root.Path, "Assets", "secret.txt"), secret);
        Directory.CreateSymbolicLink(Path.Combine(root.Path, "Assets", "Alias"), Path.Combine(root.Path, "Assets", "Data"));
        var catalog = new AssetCatalog(root.Path);

        foreach (var address in new[] { "Assets/Out/secret.txt", "Assets/secret.txt" })
        {
            var e = Assert.Throws<AssetException>(() => catalog.Load<string>(address));
            Assert.Equal(address, e.Address);
            Assert.Contains("outside the asset root", e.Message);
        }
        // A link that stays inside the root is fine.
        using var h = catalog.Load<string>("Assets/Alias/inside.txt");
        Assert.Equal("inside", h.Asset);
    }

    [Fact]
    public void Link_loops_are_refused_and_a_folder_listing_stays_inside_and_ends()
    {
        using var outside = new TempRoot();
        outside.Write("secret.json", "{}");
        using var root = new TempRoot();
        root.Write("Assets/a.json", "{}");
        root.Write("Assets/Dir/b.json", "{}");
        string assets = Path.Combine(root.Path, "Assets");
        File.CreateSymbolicLink(Path.Combine(assets, "loop1"), Path.Combine(assets, "loop2"));
        File.CreateSymbolicLink(Path.Combine(assets, "loop2"), Path.Combine(assets, "loop1"));
        File.CreateSymbolicLink(Path.Combine(assets, "self"), "self");
        File.CreateSymbolicLink(Path.Combine(assets, "deeper"), "deeper/x"); // grows with every step
        // The link's target is relative to Dir, so Dir/up leads back to Assets, and a listing that
        // followed it without a check would never end.
        Directory.CreateSymbolicLink(Path.Combine(assets, "Dir", "up"), "..");
        Directory.CreateSymbolicLink(Path.Combine(assets, "Dir", "out"), outside.Path);
        Directory.CreateSymbolicLink(Path.Combine(assets, "Alias"), Path.Combine(assets, "Dir"));
        var catalog = new AssetCatalog(root.Path);

        // These links never arrive at a file: loop1 and loop2 point at each other, self points at
        // itself, and deeper adds a segment each time it is followed. Exists answers false for
        // them, while ResolvePath and Load throw.
        foreach (var address in new[] { "Assets/loop1", "Assets/loop1/a.json", "Assets/self/a.json", "Assets/deeper/a.json" })
        {
            Assert.False(catalog.Exists(address), address);
            var e = Assert.Throws<AssetException>(() => catalog.ResolvePath(address));
            Assert.Equal(address, e.Address);
            Assert.Throws<AssetException>(() => catalog.Load<string>(address));
        }
        // The cycle through Dir/up is walked once; the link out is not followed; a link inside is.
        Assert.Equal(
            ["Assets/Alias/b.json", "Assets/Dir/b.json", "Assets/a.json"],
            catalog.Find("Assets", ".json"));
        // Starting inside Dir, the listing still holds neither a.json, reachable through up, nor
        // secret.json, reachable through out. Find without an extension is used here. The listing
        // above is in ordinal order, which puts Alias and Dir before a.json.
        Assert.Equal(["Assets/Dir/b.json"], catalog.Find("Assets/Dir"));
        // Naming the outward link as the starting folder is an error, whereas meeting it during a
        // listing just skips it.
        Assert.Throws<AssetException>(() => catalog.Find("Assets/Dir/out"));
    }

    [Fact]
    public void The_default_root_is_the_nearest_folder_holding_Assets()
    {
        using var root = new TempRoot();
        var deep = Directory.CreateDirectory(Path.Combine(root.Path, "bin", "Debug", "net10.0")).FullName;
        // The search climbs from the given folder. With no Assets folder under bin it reaches the
        // temporary root, but once the deepest folder gets its own, even an empty one, that nearer
        // folder wins.
        Assert.Equal(Path.GetFullPath(root.Path), AssetAddress.FindRoot(deep));
        Directory.CreateDirectory(Path.Combine(deep, "Assets"));
        Assert.Equal(deep, AssetAddress.FindRoot(deep));
        // A folder of code that happens to be called Assets is not the content folder.
        var code = Directory.CreateDirectory(Path.Combine(root.Path, "src", "Engine", "Assets")).FullName;
        File.WriteAllText(Path.Combine(code, "AssetCatalog.cs"), "");
        Assert.Equal(Path.GetFullPath(root.Path), AssetAddress.FindRoot(Path.Combine(root.Path, "src", "Engine")));
        // The tests run from under the repository, whose Assets/ folder is found from the base directory.
        Assert.Equal(TestRoots.Repository, new AssetCatalog().Root);
    }

    [Fact]
    public void Typed_loads_read_text_bytes_json_and_settings()
    {
        var c = new AssetCatalog(TestRoots.Fixtures);
        Assert.Equal("first line\nsecond line\n", c.Load<string>("Assets/Data/notes.txt").Asset);
        // The same address is read as text and as bytes, so the requested type decides how the
        // file is loaded.
        Assert.Equal((byte)'f', c.Load<byte[]>("Assets/Data/notes.txt").Asset[0]);
        Assert.Equal("Factory", c.Load<JsonDocument>("Assets/Data/stages.json").Asset.RootElement[1].GetProperty("Name").GetString());
        Assert.Equal(2, c.Load<JsonNode>("Assets/Data/stages.json").Asset.AsArray().Count);
        Assert.Equal([new StageRow(1, "Mansion"), new StageRow(2, "Factory")], c.Load<List<StageRow>>("Assets/Data/stages.json").Asset);
        Assert.Equal("Mansion", c.ReadJson<StageRow[]>("Assets/Data/stages.json")[0].Name);

        // LoadResource takes a bare name. The Assert.Same below shows that it stands for
        // Assets/Resources/ProjectSettings.asset.json and shares the cached object with a load by
        // full address.
        var settings = c.LoadResource<ProbeSettings>("ProjectSettings").Asset;
        Assert.Equal("Night Watch", settings.Title);
        Assert.Equal(60, settings.MaxFrameRate);
        // Colour channels are bytes scaled to 0 to 1, so a channel of 128 becomes 128 / 255, which
        // is slightly more than one half.
        Assert.Equal(new Color(128 / 255f, 1, 128 / 255f, 1), settings.Tint);
        Assert.Equal(new Range(0, 0.8f), settings.Volume);
        Assert.Equal(1.5f, settings.Weights["light"]);
        Assert.Same(settings, c.LoadSettings<ProbeSettings>("Assets/Resources/ProjectSettings.asset.json").Asset);
    }

    [Fact]
    public void Typed_json_rejects_unknown_members_and_bad_json_with_the_line()
    {
        using var root = new TempRoot();
        root.Write("Assets/rows.json", """[ { "Id": 1, "Name": "a", "Extra": true } ]""");
        root.Write("Assets/broken.json", "[\n  { \"Id\": 1,\n  ");
        var c = new AssetCatalog(root.Path);
        var e = Assert.Throws<AssetException>(() => c.Load<List<StageRow>>("Assets/rows.json"));
        Assert.Contains("Extra", e.Message);
        e = Assert.Throws<AssetException>(() => c.Load<JsonDocument>("Assets/broken.json"));
        Assert.StartsWith("Assets/broken.json: invalid JSON at line 3", e.Message);
    }

    [Fact]
    public void Settings_of_another_type_are_refused()
    {
        var c = new AssetCatalog(TestRoots.Fixtures);
        // The file itself names its type. Asking for a different one has to fail with both type
        // names instead of returning an object filled in by guesswork.
        var e = Assert.Throws<AssetFileException>(() => c.LoadResource<Waypoint>("ProjectSettings"));
        Assert.Equal("Assets/Resources/ProjectSettings.asset.json: type 'ProbeSettings' (Engine.Tests.Assets.ProbeSettings) is not a Waypoint", e.Message);
    }

    [Fact]
    public void Loads_share_one_asset_and_the_last_release_drops_and_disposes_it()
    {
        var c = new AssetCatalog(TestRoots.Fixtures);
        int loads = 0;
        // Two loaders are registered for the same type, the first through its inferred return
        // type. The later one must take over: if the first were still in use, loads would stay at
        // 0.
        c.RegisterLoader(static (cat, a) => { cat.ResolvePath(a); return new Disposable(); });
        c.RegisterLoader<Disposable>((cat, a) => { loads++; cat.ResolvePath(a); return new Disposable(); });

        var a = c.Load<Disposable>("Assets/Data/notes.txt");
        var b = c.Load<Disposable>("Assets/Data/notes.txt");
        Assert.Same(a.Asset, b.Asset);
        Assert.Equal(1, loads);
        Assert.Equal(2, c.AcquireCount<Disposable>("Assets/Data/notes.txt"));

        // The asset is kept in a local because the handle refuses access once released, and the
        // test still needs the object to see when it is disposed.
        var asset = a.Asset;
        a.Release();
        a.Release(); // a second release of one handle gives nothing back
        Assert.Equal(1, c.AcquireCount<Disposable>("Assets/Data/notes.txt"));
        Assert.False(asset.Disposed);
        Assert.Throws<ObjectDisposedException>(() => a.Asset);

        b.Dispose();
        Assert.True(asset.Disposed);
        Assert.False(c.IsCached<Disposable>("Assets/Data/notes.txt"));

        // After the last release the catalogue holds nothing for this address, so the loader runs
        // a second time and makes a new object.
        using var again = c.Load<Disposable>("Assets/Data/notes.txt");
        Assert.NotSame(asset, again.Asset);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void Dependencies_live_as_long_as_the_asset_that_loaded_them()
    {
        var c = new AssetCatalog(TestRoots.Fixtures);
        var button = c.Load<ObjectTemplate>("Assets/Templates/Button.template.json");
        // Nobody has asked for the icon yet, so this acquire was made by the button template. The
        // test's own load raises it to 2, and releasing the button takes back just the button's
        // share.
        Assert.Equal(1, c.AcquireCount<ObjectTemplate>("Assets/Templates/Icon.template.json"));
        var icon = c.Load<ObjectTemplate>("Assets/Templates/Icon.template.json");
        Assert.Equal(2, c.AcquireCount<ObjectTemplate>("Assets/Templates/Icon.template.json"));
        button.Release();
        Assert.Equal(1, c.AcquireCount<ObjectTemplate>("Assets/Templates/Icon.template.json"));
        icon.Release();
        Assert.Equal(0, c.CachedCount);
    }

    [Fact]
    public void A_failed_load_is_not_cached_and_loads_once_the_file_is_fixed()
    {
        using var root = new TempRoot();
        // The scene uses this template before the object with the misspelt field, so the load
        // fails when it already holds a dependency.
        root.Write("Assets/Templates/Icon.template.json", """{ "root": { "name": "Icon" } }""");
        root.Write("Assets/Scenes/A.scene.json", """
            { "objects": [ { "template": "Assets/Templates/Icon.template.json" },
                           { "name": "A", "components": [ { "type": "Marker", "fields": { "Lable": "x" } } ] } ] }
            """);
        var c = new AssetCatalog(root.Path);
        var e = Assert.Throws<AssetFileException>(() => c.Load<SceneDocument>("Assets/Scenes/A.scene.json"));
        Assert.Equal("Lable", e.Field);
        Assert.Equal("/A", e.ObjectPath);
        Assert.Equal(0, c.CachedCount); // the template it loaded on the way was given back as well

        // The same catalogue loads the corrected file from the same address, so a remembered
        // failure would make this second attempt fail too.
        root.Write("Assets/Scenes/A.scene.json", """
            { "objects": [ { "template": "Assets/Templates/Icon.template.json" },
                           { "name": "A", "components": [ { "type": "Marker", "fields": { "Label": "x" } } ] } ] }
            """);
        using var h = c.Load<SceneDocument>("Assets/Scenes/A.scene.json");
        Assert.Equal(["Icon", "A"], h.Asset.RootNames);
    }

    [Fact]
    public async Task Async_loads_report_failure_through_the_task()
    {
        var c = new AssetCatalog(TestRoots.Fixtures);
        var failing = c.LoadAsync<string>("../outside.txt", TestContext.Current.CancellationToken); // must not throw here
        // A refused address gives a task that has already failed when LoadAsync returns. Callers
        // therefore need to handle errors in one place only, where they await.
        Assert.True(failing.IsFaulted);
        var e = await Assert.ThrowsAsync<AssetException>(async () => await failing);
        Assert.Equal("../outside.txt", e.Address);

        var missing = c.LoadAsync<ObjectTemplate>("Assets/Templates/Nope.template.json", TestContext.Current.CancellationToken);
        await Assert.ThrowsAsync<AssetException>(async () => await missing);

        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // A token cancelled beforehand gives a cancelled task, not a faulted one, even though the
        // file exists.
        Assert.True(c.LoadAsync<string>("Assets/Data/notes.txt", cts.Token).IsCanceled);

        using var h = await c.LoadAsync<string>("Assets/Data/notes.txt", TestContext.Current.CancellationToken);
        Assert.StartsWith("first line", h.Asset);
        // The count of 1 comes from the load just awaited, so the cancelled request for the same
        // address took no share.
        Assert.Equal(1, c.AcquireCount<string>("Assets/Data/notes.txt"));
    }

    [Fact]
    public void A_file_that_instantiates_itself_is_an_error_not_a_hang()
    {
        var c = new AssetCatalog(TestRoots.Fixtures);
        // Loading a template also loads the templates it uses, so a cycle has to be noticed while
        // the first load is still under way, or it would recurse without end.
        var e = Assert.Throws<AssetFileException>(() => c.Load<ObjectTemplate>("Assets/Bad/SelfTemplate.template.json"));
        Assert.Contains("refers to itself", e.Message);
        Assert.Equal(0, c.CachedCount);
    }
}
