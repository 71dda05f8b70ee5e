using System.Globalization;
using System.Text;

namespace TarvoFramework;

/// <summary>
/// Texts, values, lists and arrays as one Base64 text and back, optionally enciphered. The id-list form is
/// a stored format: the values' invariant texts joined with the separator, as UTF-8, in standard Base64;
/// an empty list is the empty text.
/// </summary>
/// <remarks>
/// Values are written and read in the invariant culture, so a list written under one language reads back
/// the same under any other. Reading never throws: a damaged text gives an empty list and an unreadable
/// piece gives the default at its place; <see cref="TryDecodeBase64ToList{T}"/> tells the two cases apart
/// for a caller that must not write over a damaged value.
/// </remarks>
public static class Base64Helper
{
    static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    public static string EncodeBase64(string self) =>
        string.IsNullOrEmpty(self) ? "" : Convert.ToBase64String(Encoding.UTF8.GetBytes(self));

    public static string DecodeBase64(string self) => TryDecodeText(self, out var text) ? text : "";

    public static string EncodeBase64<T>(T self) => self is null ? "" : EncodeBase64(ToText(self));

    public static T DecodeBase64<T>(string self) => Parse<T>(DecodeBase64(self), out var v) ? v : default!;

    public static string EncodeBase64ByArray<T>(T[] self, char separator = ',') =>
        self is null || self.Length == 0 ? "" : EncodeBase64(Join(self, separator));

    public static string EncodeBase64ByList<T>(List<T> self, char separator = ',') =>
        self is null || self.Count == 0 ? "" : EncodeBase64(Join(self, separator));

    public static T[] DecodeBase64ToArray<T>(string self, char separator = ',')
    {
        ReadPieces<T>(DecodeBase64(self), separator, out var values);
        return values;
    }

    public static List<T> DecodeBase64ToList<T>(string self, char separator = ',') => [.. DecodeBase64ToArray<T>(self, separator)];

    /// <summary>
    /// Reads a stored id list; false when the text is there but is not Base64 of UTF-8 text or holds a
    /// piece that does not parse (the list then holds what could be read). The empty text reads as an empty list.
    /// </summary>
    public static bool TryDecodeBase64ToList<T>(string self, out List<T> list, char separator = ',')
    {
        if (string.IsNullOrEmpty(self))
        {
            list = [];
            return true;
        }
        if (!TryDecodeText(self, out var text))
        {
            list = [];
            return false;
        }
        bool ok = ReadPieces<T>(text, separator, out var values);
        list = [.. values];
        return ok;
    }

    // ---- enciphered forms -------------------------------------------------------------------

    public static string EncodeEncryptedBase64(string self, string key) =>
        string.IsNullOrEmpty(self) || string.IsNullOrEmpty(key) ? "" : EncryptionHelper.EncryptString(self, key);

    /// <summary>"" for an empty text or key and whenever the text cannot be deciphered with the key.</summary>
    public static string DecodeEncryptedBase64(string self, string key)
    {
        if (string.IsNullOrEmpty(self) || string.IsNullOrEmpty(key)) return "";
        try { return EncryptionHelper.DecryptString(self, key); }
        catch (Exception) { return ""; }
    }

    public static string EncodeEncryptedBase64<T>(T self, string key) => self is null ? "" : EncodeEncryptedBase64(ToText(self), key);

    public static string EncodeEncryptedBase64<T>(List<T> self, string key, char separator = ',') =>
        self is null || self.Count == 0 ? "" : EncodeEncryptedBase64(Join(self, separator), key);

    public static string EncodeEncryptedBase64<T>(T[] self, string key, char separator = ',') =>
        self is null || self.Length == 0 ? "" : EncodeEncryptedBase64(Join(self, separator), key);

    public static T DecryptEncryptedBase64<T>(string self, string key) =>
        Parse<T>(DecodeEncryptedBase64(self, key), out var v) ? v : default!;

    public static T[] DecryptEncryptedBase64ToArray<T>(string self, string key, char separator = ',')
    {
        ReadPieces<T>(DecodeEncryptedBase64(self, key), separator, out var values);
        return values;
    }

    public static List<T> DecryptEncryptedBase64ToList<T>(string self, string key, char separator = ',') =>
        [.. DecryptEncryptedBase64ToArray<T>(self, key, separator)];

    // ---- internals --------------------------------------------------------------------------

    static bool TryDecodeText(string self, out string text)
    {
        text = "";
        if (string.IsNullOrEmpty(self)) return false;
        try
        {
            text = s_strictUtf8.GetString(Convert.FromBase64String(self));
            return true;
        }
        catch (FormatException) { return false; }
        catch (ArgumentException) { return false; }
    }

    static string Join<T>(IEnumerable<T> items, char separator)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var item in items)
        {
            if (!first) sb.Append(separator);
            first = false;
            if (item is not null) sb.Append(ToText(item));
        }
        return sb.ToString();
    }

    // A list passed where a single value is taken (overload resolution prefers the generic value form
    // when the separator is left out) is written as a list, not as its type name.
    static string ToText<T>(T value) => value switch
    {
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        string s => s,
        System.Collections.IEnumerable e => Join(e.Cast<object?>(), ','),
        _ => value?.ToString() ?? "",
    };

    /// <summary>One element per piece (n separators give n + 1), the default where a piece does not parse; false if any did not.</summary>
    static bool ReadPieces<T>(string text, char separator, out T[] values)
    {
        if (string.IsNullOrEmpty(text))
        {
            values = [];
            return true;
        }
        var pieces = text.Split(separator);
        values = new T[pieces.Length];
        bool all = true;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (Parse<T>(pieces[i], out var v)) values[i] = v;
            else all = false;
        }
        return all;
    }

    static bool Parse<T>(string? text, out T value)
    {
        var inv = CultureInfo.InvariantCulture;
        object? parsed = null;
        bool ok = false;
        if (typeof(T) == typeof(int)) { ok = int.TryParse(text, NumberStyles.Integer, inv, out var v); parsed = v; }
        else if (typeof(T) == typeof(long)) { ok = long.TryParse(text, NumberStyles.Integer, inv, out var v); parsed = v; }
        else if (typeof(T) == typeof(float)) { ok = float.TryParse(text, NumberStyles.Float, inv, out var v); parsed = v; }
        else if (typeof(T) == typeof(double)) { ok = double.TryParse(text, NumberStyles.Float, inv, out var v); parsed = v; }
        else if (typeof(T) == typeof(bool)) { ok = bool.TryParse(text, out var v); parsed = v; }
        else if (typeof(T) == typeof(string)) { ok = text is not null; parsed = text; }
        if (ok)
        {
            value = (T)parsed!;
            return true;
        }
        value = default!;
        return false;
    }
}
