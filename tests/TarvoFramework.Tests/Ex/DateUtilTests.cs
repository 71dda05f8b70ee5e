/*
 * Checks how DateUtil picks a culture code for a language and formats dates in a culture. A fixed
 * day gives exact texts, while results that depend on today are matched by shape. LogCapture
 * counts the warnings that the fallback to the invariant culture leaves behind.
 */
using System.Text.RegularExpressions;
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Ex;

public class DateUtilTests
{
    /// <summary>
    /// The values 10 and -1, just beyond the codes for 0 to 9, must yield the Japanese code instead
    /// of raising.
    /// </summary>
    [Theory]
    [InlineData(0, "ja-JP")]
    [InlineData(1, "en-US")]
    [InlineData(2, "zh-CN")]
    [InlineData(3, "zh-TW")]
    [InlineData(4, "ko-KR")]
    [InlineData(5, "es-ES")]
    [InlineData(6, "de-DE")]
    [InlineData(7, "fr-FR")]
    [InlineData(8, "ru-RU")]
    [InlineData(9, "pt-BR")]
    [InlineData(10, "ja-JP")]
    [InlineData(-1, "ja-JP")]
    public void Culture_code_of_each_language(int value, string expected)
    {
        Assert.Equal(expected, DateUtil.GetCultureCode((LanguageType)value));
    }

    static readonly DateTime Day = new(2026, 3, 5, 21, 7, 0);

    [Theory]
    [InlineData("ja-JP", null, "2026/03/05")]
    [InlineData("de-DE", "", "05.03.2026")]
    [InlineData("en-US", null, "3/5/2026")]
    [InlineData("ja-JP", "HH:mm", "21:07")]
    [InlineData("de-DE", "dddd", "Donnerstag")]
    public void Short_date_or_format_in_the_culture(string culture, string? format, string expected)
    {
        using var _ = new CultureScope("en-US"); // the current culture must not leak in
        Assert.Equal(expected, DateUtil.Format(Day, culture, format));
    }

    [Theory]
    [InlineData("xx-NOPE")]
    [InlineData("not a culture!")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_culture_falls_back_to_the_invariant_format(string? culture)
    {
        using var log = new LogCapture();
        Assert.Equal("03/05/2026", DateUtil.Format(Day, culture, null));
        Assert.Equal("2026-03-05", DateUtil.Format(Day, culture, "yyyy-MM-dd"));
        // One warning for each of the two Format calls; the count is taken before GetTodayString
        // runs, so that call has no part in it.
        Assert.Equal(2, log.Count(LogLevel.Warning));
        var today = DateUtil.GetTodayString(culture!);
        Assert.Matches(new Regex(@"^\d\d/\d\d/\d{4}$"), today);
    }

    [Fact]
    public void Today_in_japanese_is_year_month_day()
    {
        Assert.Matches(new Regex(@"^\d{4}/\d\d/\d\d$"), DateUtil.GetTodayString(LanguageType.Ja));
    }
}
