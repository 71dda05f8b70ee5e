/*
 * Pins how the string extensions turn text into integers, floating-point numbers, booleans, Unix
 * timestamps and enum members. The theories send one input through a form that reports success,
 * then through the short form that gives only a value, and require both to agree. For numbers and
 * booleans, refused text yields the type's default and the short form stays silent. Timestamps and
 * enums are stricter: their Try form returns false, while the direct form throws. Where separators
 * matter, a CultureScope sets the culture before parsing.
 */
using Xunit;

namespace TarvoFramework.Tests.Ex;

public class StringExParsingTests
{
    /// <summary>
    /// The gap between 1 and 7 lets the enum theory tell a declared number (7) from an undeclared
    /// one (3). None is also the default left by a refused text, so only the returned bool
    /// separates a failure from a parsed "None".
    /// </summary>
    public enum Kind { None = 0, Scene = 1, Json = 7 }

    [Theory]
    [InlineData("de-DE", " 12 ", true, 12)]
    [InlineData("ja-JP", " 12 ", true, 12)]
    [InlineData("de-DE", "-7", true, -7)]
    [InlineData("ja-JP", "+7", true, 7)]
    [InlineData("ja-JP", "12a", false, 0)]
    [InlineData("de-DE", "", false, 0)]
    [InlineData("ja-JP", null, false, 0)]
    [InlineData("de-DE", "1.000", false, 0)] // no group separators for integers
    [InlineData("ja-JP", "99999999999", false, 0)]
    public void Int_parse_by_culture(string culture, string? text, bool ok, int expected)
    {
        // Must come before the first parse, and lasts until the method returns, so each conversion
        // below runs under the row's culture.
        using var _ = new CultureScope(culture);
        Assert.Equal(ok, text.SafeStringCast<int>(out var value));
        Assert.Equal(expected, value);
        Assert.Equal(expected, text.ToInt());
        // Checked only for accepted rows, because text refused as an int may still be a valid
        // long: 99999999999 is above 2147483647 but fits in 64 bits, so ToLong would not give the
        // expected 0.
        if (ok) Assert.Equal(expected, text.ToLong());
    }

    [Fact]
    public void Long_reaches_beyond_int()
    {
        Assert.Equal(99999999999L, "99999999999".ToLong());
        Assert.True("-99999999999".SafeStringCast<long>(out var v));
        Assert.Equal(-99999999999L, v);
        // Exponents are refused for integers and fall back to 0, although the same text reads as
        // 1000 for floating-point targets.
        Assert.Equal(0L, "1e3".ToLong());
    }

    /// <summary>
    /// The same character changes role with the culture: in "1.234,5" under de-DE the dot groups
    /// digits and the comma starts the fraction, giving 1234.5. Group separators are accepted here,
    /// unlike in the integer rows.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "1,5", true, 1.5)]
    [InlineData("de-DE", "1.234,5", true, 1234.5)]
    [InlineData("ja-JP", "1.5", true, 1.5)]
    [InlineData("ja-JP", "1,234.5", true, 1234.5)]
    [InlineData("ja-JP", " -0.25 ", true, -0.25)]
    [InlineData("de-DE", "1e3", true, 1000)]
    [InlineData("ja-JP", "abc", false, 0)]
    [InlineData("de-DE", null, false, 0)]
    public void Floating_parse_by_culture(string culture, string? text, bool ok, double expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(ok, text.SafeStringCast<double>(out var d));
        Assert.Equal(expected, d, 6);
        Assert.Equal(ok, text.SafeStringCast<float>(out var f));
        // A float is widened to double for this comparison, so it is held to three decimals, where
        // double gets six.
        Assert.Equal(expected, f, 3);
        Assert.Equal(expected, text.ToDouble(), 6);
        Assert.Equal(expected, text.ToFloat(), 3);
    }

    [Theory]
    [InlineData("True", true, true)]
    [InlineData(" false ", true, false)]
    [InlineData("TRUE", true, true)]
    [InlineData("1", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void Bool_parse(string? text, bool ok, bool expected)
    {
        using var _ = new CultureScope("ja-JP");
        Assert.Equal(ok, text.SafeStringCast<bool>(out var value));
        Assert.Equal(expected, value);
        Assert.Equal(expected, text.ToBool());
    }

    [Fact]
    public void Text_passes_through_and_other_types_fail()
    {
        Assert.True("abc".SafeStringCast<string>(out var s));
        Assert.Equal("abc", s);
        // The text would be a valid decimal, so the refusal comes from the target type and not
        // from the content. The out value is still set to the type's default.
        Assert.False("12".SafeStringCast<decimal>(out var m));
        Assert.Equal(0m, m);
        Assert.False("2026-01-01".SafeStringCast<DateTime>(out _));
    }

    /// <summary>
    /// 1700000000 is 22:13:20 on its day, of which only the date and hour are compared. -86400 is
    /// exactly one day before the epoch, which shows that negative seconds count backwards.
    /// </summary>
    [Theory]
    [InlineData("0", 1970, 1, 1, 0)]
    [InlineData("1700000000", 2023, 11, 14, 22)]
    [InlineData("-86400", 1969, 12, 31, 0)]
    public void Unix_seconds_to_utc(string text, int year, int month, int day, int hour)
    {
        var time = text.ToDateTime();
        Assert.Equal(new DateTime(year, month, day), time.Date);
        Assert.Equal(hour, time.Hour);
        // DateTime equality ignores Kind, so the date comparison alone would also pass for a local
        // or unspecified time.
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1.5")]
    [InlineData("253402300800")]   // one second after the last representable one
    [InlineData("-62135596801")]
    [InlineData("99999999999999999999")]
    public void Bad_timestamp_is_refused(string? text)
    {
        Assert.False(text.TryToDateTime(out _));
        // Sorts the rows into two kinds of failure: whole numbers outside the DateTime range, and
        // text that is no long at all. The twenty-digit row overflows long and so belongs to the
        // second kind.
        bool isInteger = long.TryParse(text, out _);
        // ThrowsAny is needed because ArgumentOutOfRangeException derives from ArgumentException,
        // and Throws accepts only the exact type.
        var e = Assert.ThrowsAny<ArgumentException>(() => text.ToDateTime());
        // The message check cuts off the parameter suffix that ArgumentException appends to
        // Message when it is given a parameter name.
        if (isInteger) Assert.IsType<ArgumentOutOfRangeException>(e);
        else Assert.Equal("Invalid Unix timestamp format.", e.Message.Split(" (Parameter")[0]);
    }

    /// <summary>
    /// "None,Scene" combines to 0 | 1 = 1, which is the declared member Scene, so it passes the
    /// membership check.
    /// </summary>
    [Theory]
    [InlineData("Scene", true, Kind.Scene)]
    [InlineData("7", true, Kind.Json)]
    [InlineData("None,Scene", true, Kind.Scene)] // combined names, as the platform reads them
    [InlineData(" Json ", true, Kind.Json)]
    [InlineData("scene", false, Kind.None)]  // member names are case-sensitive
    [InlineData("3", false, Kind.None)]      // a number that is no member
    [InlineData("", false, Kind.None)]
    [InlineData(null, false, Kind.None)]
    public void Enum_parse_accepts_declared_members_only(string? text, bool ok, Kind expected)
    {
        Assert.Equal(ok, text.TryToEnum<Kind>(out var value));
        Assert.Equal(expected, value);
        if (ok) Assert.Equal(expected, text.ToEnum<Kind>());
        else
        {
            var e = Assert.Throws<ArgumentException>(() => text.ToEnum<Kind>());
            // A null text interpolates as nothing, so null and "" both give a message that ends
            // right after the colon and space.
            Assert.Equal($"Invalid Enum value for type Kind: {text}", e.Message);
        }
    }
}
