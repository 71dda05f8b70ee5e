using System.Globalization;

namespace TarvoFramework;

/// <summary>
/// Turns stored values into text and back. Everything uses the invariant culture, so a file written on a
/// device set to one language reads back the same on a device set to another.
/// </summary>
internal static class SaveValueText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Format<T>(T value)
    {
        switch (value)
        {
            case null: return "";
            case string s: return s;
            case bool b: return b ? "True" : "False";
            case DateTime dt: return dt.ToString("O", Inv);
            case DateTimeOffset dto: return dto.ToString("O", Inv);
            case TimeSpan ts: return ts.ToString("c", Inv);
            case Enum e: return e.ToString();
            // float and double print their shortest text that reads back to the same value.
            case IFormattable f: return f.ToString(null, Inv);
            default: return value.ToString() ?? "";
        }
    }

    public static bool TryParse<T>(string text, out T value)
    {
        value = default!;
        try
        {
            object? parsed = Parse(typeof(T), text);
            if (parsed is null) return false;
            value = (T)parsed;
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            return false;
        }
    }

    static object? Parse(Type type, string text)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(bool)) return bool.TryParse(text, out var b) ? b : null;
        if (type == typeof(int)) return int.TryParse(text, NumberStyles.Integer, Inv, out var i) ? i : null;
        if (type == typeof(long)) return long.TryParse(text, NumberStyles.Integer, Inv, out var l) ? l : null;
        if (type == typeof(float))
            return float.TryParse(text, NumberStyles.Float, Inv, out var f) && InRange(float.IsInfinity(f), text) ? f : null;
        if (type == typeof(double))
            return double.TryParse(text, NumberStyles.Float, Inv, out var d) && InRange(double.IsInfinity(d), text) ? d : null;
        if (type == typeof(decimal)) return decimal.TryParse(text, NumberStyles.Number, Inv, out var m) ? m : null;
        if (type == typeof(DateTime))
            return DateTime.TryParse(text, Inv, DateTimeStyles.RoundtripKind, out var dt) ? dt : null;
        if (type == typeof(DateTimeOffset))
            return DateTimeOffset.TryParse(text, Inv, DateTimeStyles.RoundtripKind, out var dto) ? dto : null;
        if (type == typeof(TimeSpan)) return TimeSpan.TryParse(text, Inv, out var ts) ? ts : null;
        if (type == typeof(Guid)) return Guid.TryParse(text, out var g) ? g : null;

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return Parse(underlying, text);
        if (type.IsEnum) return Enum.TryParse(type, text, ignoreCase: true, out var e) ? e : null;
        if (typeof(IConvertible).IsAssignableFrom(type)) return Convert.ChangeType(text, type, Inv);
        return null;
    }

    // The parsers answer infinity for a number beyond the type's range; only a stored infinity counts as one.
    static bool InRange(bool isInfinity, string text) =>
        !isInfinity || text.Contains("Infinity", StringComparison.OrdinalIgnoreCase) || text.Contains('∞');
}
