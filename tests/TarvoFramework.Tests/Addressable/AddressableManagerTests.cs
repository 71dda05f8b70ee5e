/*
 * Checks how AddressableManager loads, caches, refuses and releases assets, using files written to
 * a scratch folder. Each test builds an AssetWorld first, because its constructor drops the
 * manager's shared instance, and then takes AddressableManager.Instance. Tasks are driven to their
 * end through w.Run. Results are judged from two sides: the addresses the manager lists as cached,
 * and the acquire counts kept by the catalogue beneath it. Failed loads answer null or an invalid
 * instance and log a reason, so tests that expect failure also open a LogCapture.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Rendering;
using Xunit;

namespace TarvoFramework.Tests.Addressable;

public sealed class AddressableManagerTests
{
    const string Text = "Assets/Master/text.json";

    [Fact]
    public void Spellings_of_one_address_share_one_load_and_one_cache_entry()
    {
        using var w = new AssetWorld();
        w.Write(Text, "{\"Datas\":[]}");
        var m = AddressableManager.Instance;

        var first = w.Run(m.LoadAssetAsync<string>(Text));
        var slashes = w.Run(m.LoadAssetAsync<string>("Assets\\Master\\text.json"));
        // Backslashes and runs of slashes both reduce to "Assets/Master/text.json" before the
        // cache is searched, so three spellings leave one key.
        var doubled = w.Run(m.LoadAssetAsync<string>("Assets//Master///text.json"));

        Assert.Equal("{\"Datas\":[]}", first);
        // Same compares references: an equal string read from disk a second time would fail here.
        Assert.Same(first, slashes);
        Assert.Same(first, doubled);
        // Three requests still count as one acquire, so a single release is enough to let the
        // asset go.
        Assert.Equal(1, w.Catalog.AcquireCount<string>(Text));
        Assert.Equal([Text], m.CachedAddresses);
    }

    [Fact]
    public void Overlapping_requests_share_the_handle_cached_before_the_first_await()
    {
        using var w = new AssetWorld();
        w.Write(Text, "x");
        var m = AddressableManager.Instance;

        var a = m.LoadAssetAsync<string>(Text);
        // The second request is made before either task is run, so it must find a handle that is
        // already cached. Caching after the await would acquire twice.
        var b = m.LoadAssetAsync<string>(Text);
        Assert.Same(w.Run(a), w.Run(b));
        Assert.Equal(1, w.Catalog.AcquireCount<string>(Text));
    }

    [Fact]
    public void A_failed_load_is_logged_each_time_and_not_cached_so_a_fixed_file_loads()
    {
        using var w = new AssetWorld();
        using var log = new LogCapture();
        var m = AddressableManager.Instance;

        Assert.Null(w.Run(m.LoadAssetAsync<string>(Text)));
        // Asking again while the file is still missing shows that the failure was not remembered:
        // each request tries anew and logs its own line.
        Assert.Null(w.Run(m.LoadAssetAsync<string>(Text)));
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("Failed to load addressable asset at " + Text + ": ", StringComparison.Ordinal)));
        Assert.Empty(m.CachedAddresses);

        // The manager and the address stay the same; the new file is all that changes. A cached
        // failure would keep answering null here.
        w.Write(Text, "now here");
        Assert.Equal("now here", w.Run(m.LoadAssetAsync<string>(Text)));
        Assert.Equal([Text], m.CachedAddresses);
    }

    /// <summary>
    /// Each row pairs an address with a fragment of the reason that must be logged. The ".." rows
    /// cover both slash styles and a climb that first goes one folder deeper.
    /// </summary>
    [Theory]
    [InlineData("Assets/../secret.txt", "'..'")]
    [InlineData("Assets\\..\\secret.txt", "'..'")]
    [InlineData("Assets/Master/../../secret.txt", "'..'")]
    [InlineData("/etc/passwd", "rooted")]
    [InlineData("\\\\server\\share\\file.txt", "rooted")]
    [InlineData("C:/Windows/win.ini", "rooted")]
    [InlineData("", "empty")]
    public void Climbing_and_rooted_addresses_are_refused_and_not_cached(string address, string reason)
    {
        using var w = new AssetWorld();
        // The climbing addresses really lead to this file: "Assets/Master/../../secret.txt" goes
        // up two folders to the root. A null answer therefore comes from the refusal and not from
        // a missing file.
        File.WriteAllText(Path.Combine(w.Root, "secret.txt"), "secret");
        using var log = new LogCapture();
        var m = AddressableManager.Instance;

        Assert.Null(w.Run(m.LoadAssetAsync<string>(address)));
        Assert.Empty(m.CachedAddresses);
        // The catalogue must hold nothing either, so a refusal leaves no handle behind below the
        // manager.
        Assert.Equal(0, w.Catalog.CachedCount);
        Assert.True(log.Has("Failed to load addressable asset at"));
        Assert.True(log.Has(reason), string.Join("\n", log.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void A_cached_address_asked_for_as_another_type_answers_only_when_the_object_fits()
    {
        using var w = new AssetWorld();
        w.Write(Text, "{}");
        using var log = new LogCapture();
        var m = AddressableManager.Instance;

        var text = w.Run(m.LoadAssetAsync<string>(Text));
        // A string is an object, so the cached instance answers this request without a second
        // load.
        Assert.Same(text, w.Run(m.LoadAssetAsync<object>(Text)));
        // The cached object is a string, which cannot be a JsonNode, so the answer is null and the
        // log names the wanted type.
        Assert.Null(w.Run(m.LoadAssetAsync<JsonNode>(Text)));
        Assert.True(log.Has("not a JsonNode"));
        // The mismatch is the request's fault, not the load's: the handle stays.
        Assert.Equal([Text], m.CachedAddresses);
    }

    [Fact]
    public void A_list_load_keeps_one_slot_per_address_with_null_for_a_failure()
    {
        using var w = new AssetWorld();
        w.Write("Assets/A.txt", "a");
        w.Write("Assets/C.txt", "c");
        var m = AddressableManager.Instance;

        // B.txt is never written. Its null stays in the middle slot, so callers can match results
        // to addresses by index.
        var list = w.Run(m.LoadAssetsAsync<string>(["Assets\\A.txt", "Assets/B.txt", "Assets/C.txt"]));
        Assert.Equal(["a", null, "c"], list!);
    }

    [Fact]
    public void Dispose_and_dispose_all_release_the_caches_they_name()
    {
        using var w = new AssetWorld();
        w.Write("Assets/A.txt", "a");
        w.Write("Assets/S.txt", "s");
        using var log = new LogCapture();
        var m = AddressableManager.Instance;
        w.Run(m.LoadAssetAsync<string>("Assets/A.txt"));
        // isStatic picks the second cache, so A and S can be released separately below.
        w.Run(m.LoadAssetAsync<string>("Assets/S.txt", isStatic: true));

        // Dispose looks for the address exactly as given, unlike a load, which evens out slashes.
        // The backslash form is not found, so a line is logged and A keeps its one acquire.
        m.Dispose("Assets\\A.txt");
        Assert.True(log.Has("Address Assets\\A.txt not found in cache."));
        Assert.Equal(1, w.Catalog.AcquireCount<string>("Assets/A.txt"));

        // Passing false empties the ordinary cache and leaves the static entry held.
        m.DisposeAll(false);
        Assert.Equal(0, w.Catalog.AcquireCount<string>("Assets/A.txt"));
        Assert.Equal(1, w.Catalog.AcquireCount<string>("Assets/S.txt"));
        Assert.Equal(["Assets/S.txt"], m.StaticCachedAddresses);

        // A static load is found by a later ordinary request for the same address.
        Assert.Equal("s", w.Run(m.LoadAssetAsync<string>("Assets/S.txt")));
        // The ordinary request was served by the static handle. Had it taken its own, the count
        // would be 2 and the static Dispose below could not bring it to 0.
        Assert.Equal(1, w.Catalog.AcquireCount<string>("Assets/S.txt"));

        m.Dispose("Assets/S.txt", isStatic: true);
        Assert.Equal(0, w.Catalog.AcquireCount<string>("Assets/S.txt"));
        Assert.Empty(m.StaticCachedAddresses);

        w.Run(m.LoadAssetAsync<string>("Assets/S.txt", isStatic: true));
        // A was released earlier, so S is the one asset still held, and releasing the static cache
        // must bring the catalogue to zero.
        m.DisposeAll(true);
        Assert.Equal(0, w.Catalog.CachedCount);
    }

    [Fact]
    public void Sprite_sheets_and_textures_load_through_the_catalogue_loaders_and_are_cached()
    {
        using var w = new AssetWorld();
        w.Write("Assets/Texture/Sheet.png", "not read by the test loader");
        int loads = 0;
        // Stands in for the drawing layer's decoder: it needs the file to be there, and counts its reads.
        w.Catalog.RegisterLoader<Texture>((c, a) => { _ = c.ResolvePath(a); loads++; return new Texture(4, 2, name: a); });
        // The sheet loader asks for the texture under the same address, so one address is loaded
        // as two types. The dependency goes through the catalogue, which runs the counting loader
        // above.
        w.Catalog.RegisterLoader<Sprite[]>((c, a) =>
        {
            var tex = c.LoadDependency<Texture>(a);
            // Two 2x2 cells side by side fill the 4x2 texture.
            return [new Sprite(tex, new RectF(0, 0, 2, 2), Vector2.Zero, 100, "left"), new Sprite(tex, new RectF(2, 0, 2, 2), Vector2.Zero, 100, "right")];
        });
        var m = AddressableManager.Instance;

        var sheet = w.Run(m.LoadPackingAssetAsync("Assets\\Texture\\Sheet.png"));
        Assert.NotNull(sheet);
        Assert.Equal(["left", "right"], sheet.Select(s => s.Name));
        Assert.Same(sheet, w.Run(m.LoadPackingAssetAsync("Assets/Texture/Sheet.png")));
        Assert.Equal(1, loads);

        // The path is resolved before loads++ runs, so a missing file fails without raising the
        // count.
        Assert.Null(w.Run(m.LoadPackingAssetAsync("Assets/Texture/Missing.png")));

        w.Write("Assets/Texture/Plain.png", "-");
        var plain = w.Run(m.LoadAssetAsync<Texture>("Assets/Texture/Plain.png"));
        // The size comes from the registered loader; the file holds just a dash.
        Assert.Equal((4, 2), (plain!.Width, plain.Height));
        Assert.Same(plain, w.Run(m.LoadAssetAsync<Texture>("Assets\\Texture\\Plain.png")));
        // One read for the sheet and one for Plain.png make 2. The missing file and the repeated
        // requests add none.
        Assert.Equal(2, loads);
    }

    [Fact]
    public void A_scene_loads_by_the_address_of_its_scene_list_entry()
    {
        using var w = new AssetWorld();
        w.Write("Assets/Scenes/Room.scene.json", "{\"objects\":[{\"name\":\"Lamp\"}]}");
        // A scene is requested by address but loaded through its scene list entry, so the address
        // must be listed here as well as written to disk.
        w.World.SceneList.Add("Room", "Assets/Scenes/Room.scene.json");
        using var log = new LogCapture();
        var m = AddressableManager.Instance;

        var instance = w.Run(m.LoadSceneAsync("Assets\\Scenes\\Room.scene.json", SceneLoadMode.Single));
        Assert.True(instance.IsActivated);
        Assert.Equal("Room", instance.Scene!.Name);
        Assert.NotNull(w.World.FindObject("Lamp"));

        // An address without an entry gives an instance with IsValid false and a log line, not an
        // exception.
        var none = w.Run(m.LoadSceneAsync("Assets/Scenes/Unlisted.scene.json", SceneLoadMode.Single));
        Assert.False(none.IsValid);
        Assert.True(log.Has("Failed to load scene at Assets/Scenes/Unlisted.scene.json: "));
    }

    [Fact]
    public void A_preloaded_scene_waits_held_until_it_is_activated()
    {
        using var w = new AssetWorld();
        w.Write("Assets/Scenes/Room.scene.json", "{\"objects\":[{\"name\":\"Lamp\"}]}");
        w.World.SceneList.Add("Room", "Assets/Scenes/Room.scene.json");
        using var log = new LogCapture();
        var m = AddressableManager.Instance;

        // Nothing has been preloaded yet. The log line is there without the returned task being
        // run, so the check happens inside the call.
        m.ActivatePreloadedSceneAsync("Assets/Scenes/Room.scene.json");
        Assert.True(log.Has("Failed to load scene at Assets/Scenes/Room.scene.json: addressable load error."));

        w.Run(m.PreloadSceneAsync("Assets/Scenes/Room.scene.json", SceneLoadMode.Additive));
        // The preload task has ended, yet five more frames must not bring the scene into the
        // world; activation alone does that.
        w.Host.Step(5);
        Assert.Null(w.World.GetScene("Room"));

        w.Run(m.ActivatePreloadedSceneAsync("Assets/Scenes/Room.scene.json"));
        Assert.NotNull(w.World.GetScene("Room"));
        Assert.NotNull(w.World.FindObject("Lamp"));

        // Disposing the address of an activated scene also unloads it, with no frame needed in
        // between.
        m.Dispose("Assets/Scenes/Room.scene.json");
        Assert.Null(w.World.GetScene("Room"));
    }

    [Fact]
    public void Create_address_joins_parts_with_nothing_added()
    {
        Assert.Equal("Assets/Master/stage_list.json", AddressableManager.CreateAddress("Assets/Master/", "stage_list.json"));
        // Without its trailing slash the folder runs into the file name, so callers must supply
        // the separator themselves.
        Assert.Equal("Assets/Masterstage_list.json", AddressableManager.CreateAddress("Assets/Master", "stage_list.json"));
    }
}
