using System.Globalization;

namespace TarvoFramework;

/// <summary>Today's date as text in a language's culture.</summary>
public static class DateUtil
{
    /// <summary>The culture code; Japanese for Ja and for any value outside the table.</summary>
    public static string GetCultureCode(LanguageType language) => language switch
    {
        LanguageType.En => "en-US",
        LanguageType.ZhHans => "zh-CN",
        LanguageType.ZhHant => "zh-TW",
        LanguageType.Ko => "ko-KR",
        LanguageType.Es => "es-ES",
        LanguageType.De => "de-DE",
        LanguageType.Fr => "fr-FR",
        LanguageType.Ru => "ru-RU",
        LanguageType.PtBr => "pt-BR",
        _ => "ja-JP",
    };

    /// <summary>
    /// Today's local date and time with <paramref name="format"/> (the culture's short date when empty).
    /// A culture the platform does not know falls back to the invariant culture with a warning.
    /// </summary>
    public static string GetTodayString(string cultureCode, string? format = null) => Format(DateTime.Now, cultureCode, format);

    public static string GetTodayString(LanguageType languageType, string? format = null) =>
        GetTodayString(GetCultureCode(languageType), format);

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
