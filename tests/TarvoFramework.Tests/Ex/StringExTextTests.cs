/*
 * Pins the text helpers: path clean-up, case conversion, line breaks, joining, placeholder
 * replacement and the pool of string builders. The first groups are plain input and output checks.
 * The pool tests work on static state that outlives a test, so they first take out enough builders
 * to empty the pool and return them at the end. UseBuilder hands a builder out; Flash gives back
 * its text, clears it and returns it to the pool if there is room.
 */
using Xunit;

namespace TarvoFramework.Tests.Ex;

public class StringExTextTests
{
    /// <summary>
    /// Runs of mixed slashes and backslashes become one slash, and a trailing run is reduced to one
    /// slash rather than removed. Null comes back as null.
    /// </summary>
    [Theory]
    [InlineData("Assets\\Master\\\\stage_list.json", "Assets/Master/stage_list.json")]
    [InlineData("a///b", "a/b")]
    [InlineData("a/\\/b//", "a/b/")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void NormalizePath_collapses_separators(string? path, string? expected)
    {
        Assert.Equal(expected, path!.NormalizePath());
    }

    [Fact]
    public void NormalizePath_of_a_list_gives_a_new_list()
    {
        var paths = new List<string> { "a\\b", "c//d" };
        var result = paths.NormalizePath();
        Assert.Equal(["a/b", "c/d"], result);
        Assert.Equal(["a\\b", "c//d"], paths);
    }

    /// <summary>
    /// The left side is trimmed and normalised, and its trailing slash is not doubled. An empty
    /// left side still gets the separator, so the result starts with a slash.
    /// </summary>
    [Theory]
    [InlineData(" a\\b/ ", "c", "a/b/c")]
    [InlineData("a", "c", "a/c")]
    [InlineData("", "c", "/c")]
    public void JoinPath(string self, string join, string expected) => Assert.Equal(expected, self.JoinPath(join));

    [Theory]
    [InlineData("hello_world-foo bar", "HelloWorldFooBar")]
    [InlineData("ALL_CAPS", "AllCaps")]
    [InlineData("__", "")]
    [InlineData("", "")]
    [InlineData("x", "X")]
    public void ToPascalCase(string text, string expected) => Assert.Equal(expected, text.ToPascalCase());

    [Theory]
    [InlineData("", 1)]
    [InlineData("a\nb\nc", 3)]
    [InlineData("a\r\nb", 2)]
    public void LineCount(string text, int expected) => Assert.Equal(expected, text.LineCount());

    /// <summary>
    /// A pair counts as a single break in either order, \r\n or \n\r, and so does the literal
    /// marker [NR].
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\rc\nd", "|", "a|b|c|d")]
    [InlineData("a\n\rb", "|", "a|b")]
    [InlineData("a[NR]b", "|", "a|b")]
    [InlineData("a\n\nb", "", "ab")]
    public void ReplaceNewLine_turns_each_break_into_one_text(string text, string ch, string expected) =>
        Assert.Equal(expected, text.ReplaceNewLine(ch));

    [Fact]
    public void Default_line_break_is_the_platforms()
    {
        Assert.Equal("a" + Environment.NewLine + "b", "a\r\nb".ReplaceNewLine());
        Assert.Equal("ab", "a\r\nb".OmitNewLine());
        Assert.Equal("x" + Environment.NewLine + "y", new List<string> { "x", "y" }.Combine());
        Assert.Equal("x, y", new List<string> { "x", "y" }.Combine(", "));
        Assert.Equal("", new List<string>().Combine(","));
        Assert.Equal("", ((List<string>?)null).Combine(","));
    }

    [Fact]
    public void ReplaceFormat_applies_keys_in_order()
    {
        // Keys are applied one after another to the running result: the first pass gives "%_b_%
        // and %_b_%", the second "B and B". In the reverse order "%_b_% and B" would remain, so
        // the order of entries matters to callers.
        var param = new Dictionary<string, string> { ["%_a_%"] = "%_b_%", ["%_b_%"] = "B" };
        Assert.Equal("B and B", "%_a_% and %_b_%".ReplaceFormat(param));
        Assert.Throws<ArgumentException>(() => "x".ReplaceFormat(new Dictionary<string, string> { [""] = "y" }));
    }

    [Fact]
    public void Builder_pool_keeps_at_most_ten_empty_builders()
    {
        // ToList takes all the builders out before any goes back. That empties the pool whatever
        // earlier tests left in it, and makes one builder more than it can keep.
        var builders = Enumerable.Range(0, StringEx.MaxPoolSize + 1).Select(_ => StringEx.UseBuilder()).ToList();
        Assert.Equal(StringEx.MaxPoolSize + 1, builders.Distinct().Count());
        for (int i = 0; i < builders.Count; i++)
        {
            builders[i].Append("text ").Append(i);
            Assert.Equal("text " + i, StringEx.Flash(builders[i]));
        }
        Assert.Equal(StringEx.MaxPoolSize, StringEx.PoolCount);
        // The surplus builder is not pooled, yet Flash clears it as well.
        Assert.All(builders, b => Assert.Equal(0, b.Length));
        Assert.Equal("", StringEx.Flash(StringEx.UseBuilder()));
    }

    [Fact]
    public void Builder_returned_twice_is_pooled_once()
    {
        // Drain the pool so that the builder under test is the only one.
        var drained = Enumerable.Range(0, StringEx.MaxPoolSize).Select(_ => StringEx.UseBuilder()).ToList();
        // With the pool drained, this builder is newly made, and the count after its return can be
        // checked as exactly 1.
        var sb = StringEx.UseBuilder();
        StringEx.Flash(sb);
        StringEx.Flash(sb);
        Assert.Equal(1, StringEx.PoolCount);
        Assert.Same(sb, StringEx.UseBuilder());
        // If a double return were stored twice, these two calls would hand the same builder to two
        // users, who would then write into each other's text.
        Assert.NotSame(sb, StringEx.UseBuilder());
        foreach (var b in drained) StringEx.Flash(b);
    }
}
