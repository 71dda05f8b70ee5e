/*
 * Checks list extension methods that accept a null list, a null predicate or an index out of range
 * and answer with a default, false or 0. Further tests cover duplicate-free adding, removing and
 * moving the first match, and shuffling.
 */
using Xunit;

namespace TarvoFramework.Tests.Collections;

public class ListExTests
{
    [Fact]
    public void Tag_list_stays_free_of_duplicates()
    {
        var tags = new List<string>();
        tags.AddSafe("Pause");
        tags.AddSafe("Pause");
        tags.AddSafe("Popup");
        Assert.Equal(["Pause", "Popup"], tags);

        tags.RemoveSafe("Pause");
        Assert.Equal(["Popup"], tags);
        tags.RemoveSafe("Absent");
        Assert.Equal(["Popup"], tags);
    }

    [Fact]
    public void Missing_list_and_predicate_are_answered_softly()
    {
        List<int>? none = null;
        // These calls compile to static ones with the list as an argument, so a null list reaches
        // the method instead of throwing at the call.
        none.AddSafe(1);
        none.RemoveSafe(1);
        none.ClearSafe();
        none.MoveToFirst(1);
        none.MoveToLast(1);
        none.Shuffle();
        Assert.Equal(0, none.GetValueSafe(0));
        Assert.Equal(0, none.FindSafe(x => true));
        Assert.False(none.RemoveFirst(x => true));
        Assert.Equal(0, none.RemoveAllSafe(x => true));

        var list = new List<int> { 1, 2 };
        Assert.Equal(0, list.FindSafe(null));
        Assert.False(list.RemoveFirst(null));
        Assert.Equal(0, list.RemoveAllSafe(null));
        // A null predicate matches nothing, so no item may have been removed.
        Assert.Equal([1, 2], list);
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(3, null)]
    [InlineData(int.MinValue, null)]
    public void GetValueSafe_gives_default_out_of_range(int index, string? expected) =>
        Assert.Equal(expected, new List<string> { "a", "b", "c" }.GetValueSafe(index));

    [Fact]
    public void Removal_and_moves_take_the_first_occurrence()
    {
        var list = new List<string> { "x", "a", "x" };
        // Only the x at index 0 goes; the later one stays.
        list.RemoveSafe("x");
        Assert.Equal(["a", "x"], list);

        list = new List<string> { "a", "x", "b", "x" };
        // The x at index 1 moves, not the one at index 3, and the others keep their order.
        list.MoveToFirst("x");
        Assert.Equal(["x", "a", "b", "x"], list);
        list.MoveToLast("a");
        Assert.Equal(["x", "b", "x", "a"], list);
        // An absent item is not added by a move.
        list.MoveToLast("absent");
        Assert.Equal(["x", "b", "x", "a"], list);
    }

    [Fact]
    public void Predicate_operations()
    {
        var list = new List<int> { 1, 2, 3, 4, 5, 6 };
        Assert.Equal(2, list.FindSafe(x => x % 2 == 0));
        Assert.True(list.RemoveFirst(x => x % 2 == 0));
        Assert.Equal([1, 3, 4, 5, 6], list);
        // The result is the number removed: 4 and 6, since 2 went with RemoveFirst.
        Assert.Equal(2, list.RemoveAllSafe(x => x % 2 == 0));
        Assert.Equal([1, 3, 5], list);
        Assert.False(list.RemoveFirst(x => x > 10));
    }

    [Fact]
    public void Shuffle_is_a_permutation_reaching_every_order()
    {
        var seen = new HashSet<string>();
        // Three items have six orders. If they are equally likely, the chance that 600 shuffles
        // miss a given one is (5/6)^600, about 1 in 10^47, so the count below does not fail by bad
        // luck.
        for (int i = 0; i < 600; i++)
        {
            var list = new List<int> { 0, 1, 2 };
            list.Shuffle();
            // Order returns a sorted sequence and leaves the list alone, so the shuffled order is
            // still there to be recorded.
            Assert.Equal([0, 1, 2], list.Order());
            seen.Add(string.Join(",", list));
        }
        // A walk that never swaps an item with itself reaches only the two cyclic orders.
        Assert.Equal(6, seen.Count);

        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal([7], one);
    }
}
