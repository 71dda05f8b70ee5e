/*
 * Checks the null-tolerant equality, cast and type helpers that extend object. They are called on
 * null receivers too, which works because an extension method is a static call. A failed cast must
 * return false with the default value and log one Info line.
 */
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Ex;

public class ObjectExTests
{
    /// <summary>
    /// 5 and 5L differ because a boxed int equals only another boxed int; two new objects differ
    /// because object compares references.
    /// </summary>
    public static TheoryData<object?, object?, bool> EqualityCases => new()
    {
        { null, null, true },
        { "x", null, false },
        { null, "x", false },
        { 5, 5, true },
        { "a", "a", true },
        { 5, 5L, false },
        { new object(), new object(), false },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void SafeEquals(object? a, object? b, bool expected) => Assert.Equal(expected, a.SafeEquals(b));

    [Fact]
    public void SafeCast_logs_one_line_on_failure()
    {
        using var log = new LogCapture();
        object boxed = 5;
        Assert.True(boxed.SafeCast<int>(out var five));
        Assert.Equal(5, five);
        Assert.Empty(log.Lines);

        object text = "5";
        Assert.False(text.SafeCast<int>(out var zero));
        Assert.Equal(0, zero);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("[FrameworkInfo] [ObjectEx] Failed to cast 5 to Int32", line.Message);

        Assert.False(((object?)null).SafeCast<string>(out var none));
        Assert.Null(none);
        // Null formats as no text, which leaves two spaces in a row.
        Assert.Contains("Failed to cast  to String", log.Lines[^1].Message);
    }

    [Fact]
    public void Type_tests()
    {
        Assert.True("s".IsType<string>());
        Assert.True("s".IsType<object>());
        Assert.False(((object?)null).IsType<string>());
        Assert.True(((object?)null).IsNull());
        Assert.False(((object?)null).IsNotNull());
    }
}
