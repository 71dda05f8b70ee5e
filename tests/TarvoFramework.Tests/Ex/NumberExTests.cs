/*
 * Checks the number, time and bool extension methods, mostly by comparing formatted text. Many
 * results depend on the current culture, so those tests hold a CultureScope while they run. Int,
 * float and double overloads are tested side by side because they differ in decimals, rounding and
 * the meaning of a percentage.
 */
using Xunit;

namespace TarvoFramework.Tests.Ex;

public class NumberExTests
{
    /// <summary>
    /// Groups are counted from the right, so 123456 in fours is 12_3456. The sign is no digit,
    /// hence -123 gets no separator, and size 0 turns grouping off.
    /// </summary>
    [Theory]
    [InlineData(1234567, 3, ',', "1,234,567")]
    [InlineData(-123, 3, ',', "-123")]
    [InlineData(-1234, 3, ',', "-1,234")]
    [InlineData(123456, 4, '_', "12_3456")]
    [InlineData(123456, 3, ' ', "123 456")]
    [InlineData(123456, 0, ',', "123456")]
    [InlineData(0, 3, ',', "0")]
    public void Int_digit_grouping(int value, int groupSize, char separator, string expected)
    {
        using var _ = new CultureScope("ja-JP");
        Assert.Equal(expected, value.ToDigitSeparator(groupSize, separator));
    }

    /// <summary>
    /// The fraction is rounded to two places and not padded: .891 becomes .89, while .5 stays .5.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", 1234.5, "1,234.5")]
    [InlineData("ja-JP", -1234567.891, "-1,234,567.89")]
    [InlineData("de-DE", 1234.5, "1,234,5")] // the culture's decimal comma stays outside the grouping
    public void Double_digit_grouping_keeps_the_decimal_part(string culture, double value, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, value.ToDigitSeparator(3, ','));
    }

    [Fact]
    public void Negative_group_size_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => 5.ToDigitSeparator(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => 5.0.ToDigitSeparator(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => 5f.ToDigitSeparator(-1));
    }

    /// <summary>
    /// Without arguments the separators come from the culture. The double keeps two decimals,
    /// 1,234.57, and the float none, so 1234.6 becomes 1,235.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "1,234,567", "1,234.57", "1,235", "100.00%", "25%", "25%")]
    [InlineData("de-DE", "1.234.567", "1.234,57", "1.235", "100,00 %", "25 %", "25 %")]
    public void Culture_formats(string culture, string intGroups, string doubleGroups, string floatGroups,
        string intFraction, string doubleFraction, string floatPercent)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(intGroups, 1234567.ToDigitSeparator());
        Assert.Equal(doubleGroups, 1234.567.ToDigitSeparator());
        Assert.Equal(floatGroups, 1234.6f.ToDigitSeparator());
        Assert.Equal(intFraction, 1.ToPercent());
        Assert.Equal(doubleFraction, 0.25.ToPercent());
        Assert.Equal(floatPercent, 25f.ToPercentString());
        // Here 25 is already a percentage, whereas 1.ToPercent() above reads its int as a fraction
        // and gives 100.00%.
        Assert.Equal(floatPercent, 25.ToPercent(0));
        Assert.Equal(doubleFraction, 0.25f.ToDigitPercent());
    }

    [Fact]
    public void Signs_units_and_padding()
    {
        using var _ = new CultureScope("ja-JP");
        Assert.Equal("+.5", 0.5f.ToSignedString());
        Assert.Equal("-1.25", (-1.25f).ToSignedString());
        // The value rounds to zero at two decimals, and zero carries no sign.
        Assert.Equal("0", 0.001f.ToSignedString());
        Assert.Equal("+3", 3.ToSigned());
        Assert.Equal("-3", (-3).ToSigned());
        Assert.Equal("0", 0.ToSigned());
        // The width counts digits only: three digits plus the sign.
        Assert.Equal("-007", (-7).ToZeroPadded(3));
        Assert.Equal("1,200 m", 1200.ToUnit("m"));
        Assert.Equal("1,200.5 m", 1200.5.ToUnit("m"));
        // The float form drops the decimals and rounds the half up, while the double form above
        // keeps .5.
        Assert.Equal("1,201 m", 1200.5f.ToUnitString("m"));
    }

    /// <summary>
    /// Whole days fall away: 90061 is 86400 + 3661 seconds, which leaves 01:01:01.
    /// </summary>
    [Theory]
    [InlineData(3599, "00:59:59")]
    [InlineData(86400, "00:00:00")]
    [InlineData(90061, "01:01:01")]
    [InlineData(59.9996, "00:01:00")] // rounded to the millisecond first
    public void Seconds_as_time_of_day(double seconds, string expected)
    {
        Assert.Equal(expected, seconds.ToTimeFormat());
        Assert.Equal(expected, ((float)seconds).ToTimeFormat());
        // The int overload is tried on whole seconds only, since the cast would cut 59.9996 down
        // to 59.
        if (seconds == Math.Floor(seconds)) Assert.Equal(expected, ((int)seconds).ToTimeFormat());
    }

    /// <summary>
    /// 25 is 2.5 tens and goes to 2, 35 is 3.5 tens and goes to 4. A step of 0 returns the value
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 20)]
    [InlineData(35, 10, 40)]
    [InlineData(26, 10, 30)]
    [InlineData(-25, 10, -20)]
    [InlineData(7, 0, 7)]
    public void RoundToNearest_takes_halves_to_even(int value, int nearest, int expected)
    {
        Assert.Equal(expected, value.RoundToNearest(nearest));
        Assert.Equal(expected, ((double)value).RoundToNearest(nearest));
    }

    [Fact]
    public void Multiples_parity_and_clamping()
    {
        Assert.True(9.IsMultipleOf(3));
        Assert.False(10.IsMultipleOf(3));
        // In C# int.MinValue % -1 may raise an OverflowException, so a bare remainder is not
        // enough for this case.
        Assert.True(int.MinValue.IsMultipleOf(-1));
        Assert.True(9.0.IsMultipleOf(3.0));
        Assert.False(0.3.IsMultipleOf(0.1)); // the floating remainder is not exactly 0
        var e = Assert.Throws<ArgumentException>(() => 9.IsMultipleOf(0));
        Assert.Equal("divisor", e.ParamName);
        // A floating remainder by zero is NaN and raises nothing, so the refusal needs an explicit
        // check.
        Assert.Throws<ArgumentException>(() => 9.0.IsMultipleOf(0));
        Assert.Throws<ArgumentException>(() => 9f.IsMultipleOf(0));

        Assert.True((-4).IsEven());
        // -3 % 2 is -1 in C#, so a parity test against 1 would miss negative odd numbers.
        Assert.True((-3).IsOdd());
        Assert.False((-3).IsEven());

        Assert.Equal(5, 9.Clamp(0, 5));
        // Math.Clamp raises when min exceeds max; this one returns a value.
        Assert.Equal(2, 9.Clamp(10, 2)); // max wins over min
        Assert.Equal(0.0, (-1.0).ToZeroIfNegative());
        Assert.Equal(0f, (-0f).ToZeroIfNegative());
        Assert.Equal(0, (-1).ToZeroIfNegative());
        Assert.True(3.ToBool(3));
        Assert.False(2.9.ToBool(3));
    }

    [Fact]
    public void Range_percent_is_not_clamped_and_refuses_equal_bounds()
    {
        using var _ = new CultureScope("ja-JP");
        Assert.Equal("50%", 5.ToRangePercent(0, 10));
        Assert.Equal("150.0%", 15.0.ToRangePercent(0, 10, 1));
        // (0 - 10) / (50 - 10) is -0.25: a value below the range gives a negative percentage.
        Assert.Equal("-25%", 0f.ToRangePercent(10, 50));
        var e = Assert.Throws<ArgumentException>(() => 5.ToRangePercent(3, 3));
        // ArgumentException appends the parameter name to Message when it has one, so the exact
        // match also requires that none is given.
        Assert.Equal("Max and Min cannot be the same.", e.Message);
    }

    /// <summary>
    /// Minutes stay even when zero, as in 00:59. Once a larger unit is shown, the zero units below
    /// it stay too, and days are not padded.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, "1:02:03:04")]
    [InlineData(0, 2, 3, 4, "02:03:04")]
    [InlineData(0, 0, 3, 4, "03:04")]
    [InlineData(0, 0, 0, 59, "00:59")]
    [InlineData(2, 0, 0, 0, "2:00:00:00")]
    public void Remaining_time_leaves_out_leading_zero_units(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, new TimeSpan(d, h, m, s).GetRemainingTimeText());

    [Fact]
    public void Bool_helpers()
    {
        int runs = 0;
        true.IfTrue(() => runs++);
        // Adding 10 instead of 1 makes a wrong call here stand out in the total.
        false.IfTrue(() => runs += 10);
        false.IfFalse(() => runs++);
        true.IfFalse(null);
        Assert.Equal(2, runs);
        Assert.Equal("yes", true.ToValue("yes", "no"));
        Assert.Equal(0, false.ToInt());
    }
}
