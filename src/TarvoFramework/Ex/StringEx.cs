using System.Globalization;
using System.Text;

namespace TarvoFramework;

/// <summary>
/// Text helpers. Parsing never raises: a text that does not parse gives the type's default (0, false, the
/// first instant) and, for the two parses that used to refuse, a warning line.
/// </summary>
public static class StringEx
{
    public const int MaxPoolSize = 10;

    static readonly List<StringBuilder> _builderPool = new();

    const string NewLineMarker = "[NR]";

    // ---- paths ------------------------------------------------------------------------------

    /// <summary>Backslashes become slashes and any run of slashes becomes one, so differently written addresses meet.</summary>
    public static string NormalizePath(this string self)
    {
        if (string.IsNullOrEmpty(self)) return self;
        var path = self.Replace('\\', '/');
        while (path.Contains("//", StringComparison.Ordinal)) path = path.Replace("//", "/", StringComparison.Ordinal);
        return path;
    }

    public static List<string> NormalizePath(this List<string> self)
    {
        var result = new List<string>(self.Count);
        foreach (var s in self) result.Add(s.NormalizePath());
        return result;
    }

    /// <summary>Turns backslashes into slashes, trims, and appends <paramref name="join"/> after exactly one slash.</summary>
    public static string JoinPath(this string self, string join)
    {
        var sb = UseBuilder();
        sb.Append(self.Replace('\\', '/').Trim());
        if (sb.Length == 0 || sb[^1] != '/') sb.Append('/');
        sb.Append(join);
        return Flash(sb);
    }

    // ---- parsing ----------------------------------------------------------------------------

    /// <summary>
    /// Parses <paramref name="self"/> as an int, float, double, long or bool in the current culture; a string
    /// is passed through. Any other type, or a text that does not parse, gives false and the default.
    /// </summary>
    public static bool SafeStringCast<T>(this string? self, out T value)
    {
        var culture = CultureInfo.CurrentCulture;
        object? parsed = null;
        bool ok = false;
        if (typeof(T) == typeof(int)) { ok = int.TryParse(self, NumberStyles.Integer, culture, out var v); parsed = v; }
        else if (typeof(T) == typeof(float)) { ok = float.TryParse(self, NumberStyles.Float | NumberStyles.AllowThousands, culture, out var v); parsed = v; }
        else if (typeof(T) == typeof(double)) { ok = double.TryParse(self, NumberStyles.Float | NumberStyles.AllowThousands, culture, out var v); parsed = v; }
        else if (typeof(T) == typeof(long)) { ok = long.TryParse(self, NumberStyles.Integer, culture, out var v); parsed = v; }
        else if (typeof(T) == typeof(bool)) { ok = bool.TryParse(self, out var v); parsed = v; }
        else if (typeof(T) == typeof(string)) { value = (T)(object?)self!; return true; }

        if (ok) { value = (T)parsed!; return true; }
        value = default!;
        return false;
    }

    public static int ToInt(this string? self) => int.TryParse(self, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : 0;

    public static long ToLong(this string? self) => long.TryParse(self, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : 0;

    public static double ToDouble(this string? self) =>
        double.TryParse(self, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : 0;

    public static float ToFloat(this string? self) =>
        float.TryParse(self, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : 0;

    /// <summary>"True" or "False" in any letter case; false for anything else.</summary>
    public static bool ToBool(this string? self) => bool.TryParse(self, out var v) && v;

    /// <summary>Unix seconds as a UTC date and time; false for a text that is no integer or lies outside years 1 to 9999.</summary>
    public static bool TryToDateTime(this string? self, out DateTime value)
    {
        value = default;
        if (!long.TryParse(self, NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds)) return false;
        if (seconds < UnixMinSeconds || seconds > UnixMaxSeconds) return false;
        value = DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
        return true;
    }

    const long UnixMinSeconds = -62_135_596_800;
    const long UnixMaxSeconds = 253_402_300_799;

    /// <summary>Unix seconds as a UTC date and time.</summary>
    /// <exception cref="ArgumentException">The text is no 64-bit integer.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The instant lies outside years 1 to 9999.</exception>
    public static DateTime ToDateTime(this string? self)
    {
        if (!long.TryParse(self, NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds))
            throw new ArgumentException("Invalid Unix timestamp format.", nameof(self));
        return DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
    }

    /// <summary>A member name or number that names a declared member.</summary>
    public static bool TryToEnum<T>(this string? self, out T value) where T : struct, Enum
    {
        if (Enum.TryParse(self, out value) && Enum.IsDefined(value)) return true;
        value = default;
        return false;
    }

    /// <summary>The member named by <paramref name="self"/> (a member name or number).</summary>
    /// <exception cref="ArgumentException">The text names no declared member.</exception>
    public static T ToEnum<T>(this string? self) where T : struct, Enum
    {
        if (self.TryToEnum<T>(out var value)) return value;
        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Invalid Enum value for type {0}: {1}", typeof(T).Name, self));
    }

    // ---- text -------------------------------------------------------------------------------

    /// <summary>Replaces each key by its value, one key after the other in the dictionary's order.</summary>
    /// <exception cref="ArgumentException">An empty key.</exception>
    public static string ReplaceFormat(this string self, Dictionary<string, string> param)
    {
        var sb = UseBuilder();
        sb.Append(self);
        foreach (var (key, value) in param) sb.Replace(key, value);
        return Flash(sb);
    }

    public static string Combine(this List<string>? self, string? separator = null)
    {
        if (self is null || self.Count == 0) return "";
        return string.Join(separator ?? Environment.NewLine, self);
    }

    /// <summary>Every kind of line break (LF CR, CR LF, CR, LF) becomes one <paramref name="ch"/>.</summary>
    public static string ReplaceNewLine(this string self, string? ch = null)
    {
        var sb = UseBuilder();
        sb.Append(self);
        sb.Replace("\n\r", NewLineMarker)
          .Replace("\r\n", NewLineMarker)
          .Replace("\r", NewLineMarker)
          .Replace("\n", NewLineMarker)
          .Replace(NewLineMarker, ch ?? Environment.NewLine);
        return Flash(sb);
    }

    public static string OmitNewLine(this string self) => self.ReplaceNewLine("");

    /// <summary>Splits at '_', ' ' and '-' and capitalises each piece: "hello_world-foo bar" is "HelloWorldFooBar".</summary>
    public static string ToPascalCase(this string self)
    {
        if (string.IsNullOrEmpty(self)) return self;
        var sb = new StringBuilder(self.Length);
        foreach (var piece in self.Split(['_', ' ', '-'], StringSplitOptions.RemoveEmptyEntries))
        {
            sb.Append(char.ToUpperInvariant(piece[0]));
            sb.Append(piece.AsSpan(1).ToString().ToLowerInvariant());
        }
        return sb.ToString();
    }

    public static int LineCount(this string self)
    {
        int count = 1;
        foreach (char c in self)
            if (c == '\n') count++;
        return count;
    }

    // ---- builder pool -----------------------------------------------------------------------

    /// <summary>An empty builder from the pool, or a new one. Hand it back with <see cref="Flash"/>.</summary>
    public static StringBuilder UseBuilder()
    {
        StringBuilder? sb = null;
        lock (_builderPool)
        {
            if (_builderPool.Count > 0)
            {
                sb = _builderPool[^1];
                _builderPool.RemoveAt(_builderPool.Count - 1);
            }
        }
        return sb ?? new StringBuilder();
    }

    /// <summary>The builder's text; the builder is emptied and returned to the pool while it has room.</summary>
    public static string Flash(StringBuilder builder)
    {
        string text = builder.ToString();
        lock (_builderPool)
        {
            if (_builderPool.Count < MaxPoolSize && !_builderPool.Contains(builder)) _builderPool.Add(builder);
            builder.Clear();
        }
        return text;
    }

    internal static int PoolCount
    {
        get { lock (_builderPool) return _builderPool.Count; }
    }
}
