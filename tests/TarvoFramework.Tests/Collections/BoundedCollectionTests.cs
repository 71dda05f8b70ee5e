/*
 * Checks three collections: a queue and a stack that drop their oldest item when full, and a
 * dictionary rebuilt from a list of pairs. The stack reports dropped and removed items through a
 * callback, which the tests collect in _released to check content and order. The dictionary is
 * tested alone, through its load and save hooks, and inside a settings file read by the asset
 * catalog.
 */
using Xunit;

namespace TarvoFramework.Tests.Collections;

public class FixedQueueTests
{
    [Fact]
    public void Full_queue_drops_its_oldest_item()
    {
        var queue = new FixedQueue<int>(3);
        foreach (var i in new[] { 1, 2, 3, 4, 5 }) queue.Enqueue(i);
        Assert.Equal(3, queue.Count);
        Assert.Equal(3, queue.Capacity);
        Assert.Equal([3, 4, 5], queue);
        Assert.Equal(3, queue.Peek());
        Assert.Equal(3, queue.Dequeue());
        Assert.Equal([4, 5], queue);
    }

    [Fact]
    public void Average_of_the_last_samples()
    {
        var pings = new FixedQueue<float>(5);
        for (int i = 1; i <= 8; i++) pings.Enqueue(i * 10);
        float sum = 0;
        foreach (var p in pings) sum += p;
        // Eight samples of 10 to 80 go in and the last five stay: 40 + 50 + 60 + 70 + 80 = 300,
        // divided by 5.
        Assert.Equal(60f, sum / pings.Count); // 40..80
    }

    [Fact]
    public void Capacity_zero_holds_nothing()
    {
        var queue = new FixedQueue<string>(0);
        queue.Enqueue("a");
        Assert.Equal(0, queue.Count);
        Assert.Empty(queue);
    }

    [Fact]
    public void Errors_of_the_platform_queue_pass_through()
    {
        var queue = new FixedQueue<int>(2);
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Throws<InvalidOperationException>(() => queue.Peek());
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedQueue<int>(-1));

        queue.Enqueue(1);
        queue.Enqueue(2);
        // Adding to the queue during a foreach invalidates its enumerator, so the next move
        // throws, even though the full queue keeps its count of 2.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var item in queue) queue.Enqueue(item);
        });
    }
}

public class FixedStackTests
{
    /// <summary>
    /// Receives what the stack hands to its callback, in call order. xUnit creates a new test class
    /// instance per test, so it starts empty.
    /// </summary>
    readonly List<string> _released = new();

    FixedStack<string> Make(int bound) => new(bound) { onInitializeAction = _released.Add };

    [Fact]
    public void Full_stack_evicts_the_oldest_through_the_callback()
    {
        var stack = Make(2);
        stack.Add("A");
        stack.Add("B");
        stack.Add("C");
        Assert.Equal(2, stack.Count());
        Assert.Equal(["A"], _released);
        Assert.Equal("C", stack.Get(false));
        // Get removes by default and only Get(false) leaves the item, so this takes C and the next
        // call finds B.
        Assert.Equal("C", stack.Get());
        Assert.Equal("B", stack.Get(true));
        Assert.Equal(0, stack.Count());
        Assert.Equal(["A"], _released); // Get hands nothing to the callback
    }

    [Fact]
    public void Empty_stack_answers_softly()
    {
        var stack = Make(3);
        Assert.Null(stack.Get(true));
        Assert.Null(stack.Get(false));
        stack.Remove();
        stack.RemoveAll();
        Assert.Equal(0, stack.Count());
        Assert.Empty(_released);
        // For a value type the empty answer is its default, so 0 cannot be told from a stored 0
        // without asking Count.
        Assert.Equal(0, new FixedStack<int>(1).Get());
    }

    [Fact]
    public void Removals_hand_items_to_the_callback_oldest_first()
    {
        var stack = Make(5);
        foreach (var s in new[] { "a1", "b", "a2", "c" }) stack.Add(s);
        // The filtered removal goes from oldest to newest, leaving b and c.
        stack.Remove(s => s.StartsWith('a'));
        Assert.Equal(["a1", "a2"], _released);
        // Without a filter only the newest item goes, here c.
        stack.Remove();
        Assert.Equal(["a1", "a2", "c"], _released);
        stack.Add("d");
        // b is older than d, so it is released first.
        stack.RemoveAll();
        Assert.Equal(["a1", "a2", "c", "b", "d"], _released);
        Assert.Equal(0, stack.Count());
    }

    [Fact]
    public void Bound_below_one_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStack<int>(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStack<int>(-3));
    }
}

public class SerializableDictionaryTests
{
    [Fact]
    public void First_pair_of_a_repeated_key_wins_and_a_rebuild_starts_afresh()
    {
        var dict = new SerializableDictionary<long, string>();
        dict.Pairs.AddRange([new(100001, "first"), new(100002, "other"), new(100001, "second")]);
        // Entries are built from Pairs here, not when pairs are added. The second 100001 is
        // ignored, leaving two entries.
        dict.OnAfterLoad();
        Assert.Equal("first", dict[100001]);
        Assert.Equal(2, dict.Count);

        dict[5] = "runtime";
        dict.OnBeforeSave();
        Assert.Equal(3, dict.Pairs.Count); // run-time entries are not copied back
        // The rebuild clears the dictionary first, so key 5, which never reached Pairs, is gone.
        dict.OnAfterLoad();
        Assert.False(dict.ContainsKey(5));
    }

    [Fact]
    public void Pair_without_key_is_skipped_with_a_warning()
    {
        using var log = new LogCapture();
        var dict = new SerializableDictionary<string, int>();
        dict.Pairs.AddRange([new("a", 1), new(null!, 2), null!, new("b", 3)]);
        dict.OnAfterLoad();
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 3 }, dict);
        // One warning for the pair with a null key and one for the null pair; the valid pair after
        // them is still loaded.
        Assert.Equal(2, log.Count(Engine.LogLevel.Warning));
    }

    public sealed class SilhouetteParam
    {
        public float speed;
    }

    public sealed class SilhouetteGroup
    {
        public string name = "";
        public SerializableDictionary<string, int> weights = new();
    }

    /// <summary>
    /// The settings file names this class in "type" and its public fields under "fields", so
    /// renaming either side breaks the load.
    /// </summary>
    public sealed class SilhouetteSettings
    {
        public SerializableDictionary<long, List<SilhouetteParam>> paramsByGroup = new();
        public List<SilhouetteGroup> groups = new();
    }

    [Fact]
    public void A_settings_file_fills_its_dictionaries_at_every_depth()
    {
        using var w = new AssetWorld();
        const string address = "Assets/Settings/Silhouette.asset.json";
        // A dictionary is written as its pairs under "_list". Key 100001 appears twice to show
        // that the first pair also wins when loading from a file: speed is 1.5, not 9.
        w.Write(address, """
            { "type": "SilhouetteSettings", "fields": {
                "paramsByGroup": { "_list": [
                  { "key": 100001, "value": [ { "speed": 1.5 } ] },
                  { "key": 100002, "value": [] },
                  { "key": 100001, "value": [ { "speed": 9 } ] } ] },
                "groups": [ { "name": "Hall", "weights": { "_list": [ { "key": "walk", "value": 3 } ] } } ] } }
            """);

        using var handle = w.Catalog.LoadSettings<SilhouetteSettings>(address);
        var settings = handle.Asset;
        Assert.Equal(2, settings.paramsByGroup.Count);
        Assert.Equal(1.5f, Assert.Single(settings.paramsByGroup[100001]).speed);
        Assert.Empty(settings.paramsByGroup[100002]);
        // This dictionary sits inside a list element, so the loader has to rebuild nested ones as
        // well as those directly on the settings object.
        Assert.Equal(3, settings.groups[0].weights["walk"]);
    }
}
