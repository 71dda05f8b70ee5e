/*
 * Checks dictionary extension methods that read, add, update and remove without throwing for a
 * missing or existing key. Values or return codes tell what happened, while a null dictionary, key
 * or range still throws.
 */
using Xunit;

namespace TarvoFramework.Tests.Collections;

public class DictionaryExTests
{
    enum DisplayType { Normal, Infrared, Whole }

    [Fact]
    public void Flag_per_enum_reads_false_until_set()
    {
        var flags = new Dictionary<DisplayType, bool>();
        Assert.False(flags.GetValueSafe(DisplayType.Infrared));
        flags.AddValueSafe(DisplayType.Infrared, true);
        // Adding an existing key overwrites it instead of throwing, so the flag ends false and the
        // count stays at 2.
        flags.AddValueSafe(DisplayType.Infrared, false);
        flags.AddValueSafe(DisplayType.Whole, true);
        Assert.False(flags.GetValueSafe(DisplayType.Infrared));
        Assert.True(flags.GetValueSafe(DisplayType.Whole));
        Assert.Equal(2, flags.Count);
    }

    [Fact]
    public void Conditional_add_update_and_remove_report_what_they_did()
    {
        var map = new Dictionary<string, string> { ["%_name_%"] = "A" };
        Assert.False(map.AddIfNotExists("%_name_%", "B"));
        Assert.True(map.AddIfNotExists("%_id_%", "1"));
        Assert.True(map.UpdateValueIfExists("%_id_%", "2"));
        Assert.False(map.UpdateValueIfExists("%_absent_%", "x"));
        Assert.False(map.RemoveSafe("%_absent_%"));
        Assert.True(map.RemoveSafe("%_name_%"));
        // A missing key gives the type's default, null for a string.
        Assert.Null(map.GetValueSafe("%_name_%"));
        Assert.Equal(new Dictionary<string, string> { ["%_id_%"] = "2" }, map);
    }

    [Fact]
    public void AddRange_keeps_the_last_value_of_a_repeated_key()
    {
        var map = new Dictionary<int, string> { [1] = "old" };
        // Pairs are written in order, so key 1 goes from old to a and then to c.
        map.AddRange([new(1, "a"), new(2, "b"), new(1, "c")]);
        Assert.Equal("c", map[1]);
        Assert.Equal("b", map[2]);
    }

    [Fact]
    public void Missing_dictionary_or_key_is_a_callers_error()
    {
        Dictionary<string, int>? none = null;
        // An extension method can be called on null, so the exception arises when its body uses
        // the dictionary. The ! only silences the compiler.
        Assert.Throws<NullReferenceException>(() => none!.GetValueSafe("a"));
        Assert.Throws<ArgumentNullException>(() => new Dictionary<string, int>().GetValueSafe(null!));
        Assert.Throws<ArgumentNullException>(() => new Dictionary<string, int>().AddRange(null!));
    }
}
