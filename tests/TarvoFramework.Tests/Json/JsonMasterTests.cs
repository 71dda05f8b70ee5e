/*
 * Checks how a master table is loaded from a JSON address: adding the file ending, fetching the
 * text through the asset manager, parsing it into a container and marking the master as loaded. A
 * small probe master opens the protected members of the base class to the tests. An AssetWorld
 * supplies the files, either the shared fixtures or an empty world a test writes to, and its Run
 * method drives the asynchronous load to its end. A failed load must leave the master empty so
 * that it can be tried again.
 */
using Xunit;

namespace TarvoFramework.Tests.Json;

public sealed class JsonMasterTests
{
    public sealed class ProbeRow : IMasterEntry
    {
        public long Id { get; set; }
        public string? Name { get; set; }
        public double Rate { get; set; }
        public long[]? Points { get; set; }
        public override string ToString() => $"{Id}:{Name}";
    }

    /// <summary>
    /// The list is nullable so that a table without rows can be told from one whose "Datas" is
    /// missing.
    /// </summary>
    public sealed class ProbeContainer
    {
        public List<ProbeRow>? Datas;
    }

    /// <summary>
    /// Makes the inherited loaders and the container reachable; it adds no behaviour of its own, so
    /// the tests exercise the base class.
    /// </summary>
    sealed class ProbeMaster : JsonMaster<ProbeContainer>
    {
        public Task LoadAsync(string address) => Load(address);
        public Task LoadAsync(string path, string name) => Load(path, name);
        public ProbeContainer? Container => _container;
    }

    static AssetWorld FixtureWorld() => new(AssetWorld.Fixtures);

    /// <summary>
    /// Inside this class the name hides System.IO.Path.
    /// </summary>
    static string Path(string file) => "Assets/Master/" + file;

    [Fact]
    public void Good_rows_load_in_file_order_with_defaults_for_missing_keys()
    {
        using var w = FixtureWorld();
        var master = new ProbeMaster();

        w.Run(master.LoadAsync("Assets/Master/good_rows"));

        Assert.True(master.IsCompleteLoading);
        var rows = master.Container!.Datas!;
        Assert.Equal(3, rows.Count);
        // This is 2^53 + 1, which a double cannot represent, so a reader that went through
        // floating point would return a neighbouring number.
        Assert.Equal(9007199254740993L, rows[0].Id);
        Assert.Equal("厨房", rows[0].Name);
        Assert.Equal(0.25, rows[0].Rate);
        Assert.Equal([1L, 2L, 3L], rows[0].Points!);
        // The second row lacks these keys, so the properties keep their type defaults, 0 and null.
        Assert.Equal(0, rows[1].Id);
        Assert.Null(rows[1].Points);
        Assert.Equal("3:keys match without regard to case", rows[2].ToString());
    }

    [Fact]
    public void An_empty_row_list_is_a_table_with_no_rows()
    {
        using var w = FixtureWorld();
        var master = new ProbeMaster();
        w.Run(master.LoadAsync("Assets/Master/empty_datas.json"));
        Assert.Empty(master.Container!.Datas!);
    }

    /// <summary>
    /// The cases cover the wrong shape at the top level, in "Datas" and in a row, then broken
    /// syntax and an absent file. All end in the same exception type, told apart by the message.
    /// </summary>
    [Theory]
    [InlineData("null_table", "not null")]
    [InlineData("empty_object", "no \"Datas\" array")]
    [InlineData("no_datas", "no \"Datas\" array")]
    [InlineData("datas_not_array", "must be an array of rows, not an object")]
    [InlineData("datas_null", "must be an array of rows, not null")]
    [InlineData("top_array", "not an array")]
    [InlineData("null_row", "row 1 of \"Datas\" must be an object, not null")]
    [InlineData("bad_row", "invalid table")]
    [InlineData("truncated", "invalid table")]
    [InlineData("missing_file", "could not be loaded")]
    public void A_file_that_is_not_a_table_fails_the_load_and_leaves_the_master_unloaded(string file, string reason)
    {
        using var w = FixtureWorld();
        var master = new ProbeMaster();

        var e = Assert.Throws<MasterLoadException>(() => w.Run(master.LoadAsync("Assets/Master/" + file)));

        // The address carries the added ending, since it names the file that was looked for and
        // not the text the caller passed.
        Assert.Equal($"Assets/Master/{file}.json", e.Address);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // Nothing partial may remain: a container left behind or a set flag would make a failed
        // table look usable.
        Assert.False(master.IsCompleteLoading);
        Assert.Null(master.Container);
    }

    [Fact]
    public void A_bad_row_names_where_in_the_file_it_is()
    {
        using var w = FixtureWorld();
        var e = Assert.Throws<MasterLoadException>(() => w.Run(new ProbeMaster().LoadAsync("Assets/Master/bad_row.json")));
        // The path counts from 0, so this is the Id of the second row.
        Assert.Contains("$.Datas[1].Id", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_json_ending_is_added_unless_present_and_the_test_is_case_sensitive()
    {
        using var w = FixtureWorld();
        var plain = new ProbeMaster();
        var full = new ProbeMaster();
        w.Run(plain.LoadAsync("Assets/Master/good_rows"));
        w.Run(full.LoadAsync("Assets/Master/good_rows.json"));
        // Both read the one cached text.
        Assert.Equal([Path("good_rows.json")], AddressableManager.Instance.CachedAddresses);
        Assert.Equal(plain.Container!.Datas!.Count, full.Container!.Datas!.Count);

        // ".JSON" does not count as the ending, so ".json" is added after it and the load looks
        // for a file that does not exist.
        var upper = Assert.Throws<MasterLoadException>(() => w.Run(new ProbeMaster().LoadAsync("Assets/Master/good_rows.JSON")));
        Assert.Equal("Assets/Master/good_rows.JSON.json", upper.Address);

        var joined = new ProbeMaster();
        // The two-part form joins folder and name and then adds the ending in the same way.
        w.Run(joined.LoadAsync("Assets/Master/", "good_rows"));
        Assert.True(joined.IsCompleteLoading);
    }

    [Fact]
    public void A_loaded_master_does_not_read_again_even_for_another_address()
    {
        using var w = FixtureWorld();
        var master = new ProbeMaster();
        w.Run(master.LoadAsync("Assets/Master/good_rows"));
        var container = master.Container;

        // This address has no file, so a real read would throw. Passing without an error, with the
        // same container and no new cache entry, shows that a loaded master returns early.
        w.Run(master.LoadAsync("Assets/Master/missing_file"));

        Assert.Same(container, master.Container);
        Assert.DoesNotContain(Path("missing_file.json"), AddressableManager.Instance.CachedAddresses);
    }

    [Fact]
    public void A_failed_load_is_logged_and_a_retry_reads_the_file_once_it_is_there()
    {
        using var w = new AssetWorld();
        using var log = new LogCapture();
        var master = new ProbeMaster();

        Assert.Throws<MasterLoadException>(() => w.Run(master.LoadAsync("Assets/Master/late")));
        Assert.True(log.Has("Failed to load addressable asset at Assets/Master/late.json: "));

        // The file appears after the failure, and the same master then loads it, so neither the
        // master nor the asset cache may hold on to the failed attempt.
        w.Write("Assets/Master/late.json", "{\"Datas\":[{\"Id\":5}]}");
        w.Run(master.LoadAsync("Assets/Master/late"));
        Assert.Equal(5, master.Container!.Datas![0].Id);
    }
}
