using System.Globalization;

namespace TarvoFramework;

/// <summary>Today's date as text in a language's culture.</summary>
public static class DateUtil
{
    /// <summary>Same members and values as <see cref="LanguageType"/>.</summary>
    public enum Locale
    {
        Ja = 0,
        En = 1,
        ZhHans = 2,
        ZhHant = 3,
        Ko = 4,
        Es = 5,
        De = 6,
        Fr = 7,
        Ru = 8,
        PtBr = 9,
    }

    /// <summary>The culture code; Japanese for Ja and for any value outside the table.</summary>
    public static string GetCultureCode(Locale locale) => locale switch
    {
        Locale.En => "en-US",
        Locale.ZhHans => "zh-CN",
        Locale.ZhHant => "zh-TW",
        Locale.Ko => "ko-KR",
        Locale.Es => "es-ES",
        Locale.De => "de-DE",
        Locale.Fr => "fr-FR",
        Locale.Ru => "ru-RU",
        Locale.PtBr => "pt-BR",
        _ => "ja-JP",
    };

    public static string GetCultureCode(LanguageType language) => GetCultureCode((Locale)(int)language);

    /// <summary>
    /// Today's local date and time with <paramref name="format"/> (the culture's short date when empty).
    /// A culture the platform does not know falls back to the invariant culture with a warning.
    /// </summary>
    public static string GetTodayString(string cultureCode, string? format = null) => Format(DateTime.Now, cultureCode, format);

    public static string GetTodayString(LanguageType languageType, string? format = null) =>
        GetTodayString(GetCultureCode(languageType), format);

    public static string GetTodayString(Locale locale, string? format = null) => GetTodayString(GetCultureCode(locale), format);

    internal static string Format(DateTime time, string? cultureCode, string? format)
    {
        var culture = FindCulture(cultureCode);
        return time.ToString(string.IsNullOrEmpty(format) ? culture.DateTimeFormat.ShortDatePattern : format, culture);
    }

    static CultureInfo FindCulture(string? cultureCode)
    {
        if (!string.IsNullOrEmpty(cultureCode))
        {
            try
            {
                // Only cultures the platform really has; otherwise an unknown code would silently get made-up data.
                return CultureInfo.GetCultureInfo(cultureCode, predefinedOnly: true);
            }
            catch (CultureNotFoundException) { }
        }
        ExtensionLog.Warning(nameof(DateUtil), $"Culture \"{cultureCode}\" is not available; the invariant format is used.");
        return CultureInfo.InvariantCulture;
    }
}
