using System.Text;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// The checks every hand-written JSON reader runs before it walks a document, so that a bad file fails
/// with the reader's own error naming where, instead of an exception from deep inside a later read.
/// </summary>
/// <remarks>
/// System.Text.Json checks strings lazily: invalid UTF-8 or an escaped lone surrogate inside a string only
/// fails when that string is read. <see cref="Problem(ReadOnlySpan{byte}, JsonDocumentOptions)"/> reads
/// every string and name once, up front, and reports the first that cannot be read with its line and column.
/// </remarks>
public static class JsonText
{
    static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Why the JSON cannot be read, as "line L, column C: reason"; null when it can.</summary>
    public static string? Problem(ReadOnlySpan<byte> utf8, JsonDocumentOptions options)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.CommentHandling,
            MaxDepth = options.MaxDepth,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
                try { reader.GetString(); }
                catch (InvalidOperationException)
                {
                    var what = reader.TokenType == JsonTokenType.PropertyName ? "a name" : "a string";
                    return $"{At(utf8, reader.TokenStartIndex)}: {what} that is not valid UTF-8 or holds a lone surrogate";
                }
            }
        }
        catch (JsonException e)
        {
            return $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}";
        }
        return null;
    }

    /// <inheritdoc cref="Problem(ReadOnlySpan{byte}, JsonDocumentOptions)"/>
    public static string? Problem(string text, JsonDocumentOptions options) => Problem(Encoding.UTF8.GetBytes(text), options);

    /// <summary>
    /// Parses a document whose every string can be read; otherwise throws what <paramref name="fail"/> makes
    /// of the problem ("line L, column C: reason").
    /// </summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options, Func<string, Exception> fail)
    {
        if (Problem(utf8.Span, options) is { } problem) throw fail(problem);
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        return JsonDocument.Parse(utf8, options);
    }

    /// <inheritdoc cref="Parse(ReadOnlyMemory{byte}, JsonDocumentOptions, Func{string, Exception})"/>
    public static JsonDocument Parse(string text, JsonDocumentOptions options, Func<string, Exception> fail) =>
        Parse(Encoding.UTF8.GetBytes(text), options, fail);

    /// <summary>A file's text, refusing bytes that are not UTF-8 (a lenient read would turn them into U+FFFD unseen).</summary>
    public static string ReadFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        try { return s_strictUtf8.GetString(bytes); }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"{At(bytes, Math.Max(0, e.Index))}: the file is not valid UTF-8", e);
        }
    }

    /// <summary>The number as a float when it is one and finite as a float (1e300 is not), else null.</summary>
    public static float? FiniteSingle(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : null;

    /// <summary>The text of a string element, else null (numbers, objects, null are not text).</summary>
    public static string? Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    static string At(ReadOnlySpan<byte> utf8, long index)
    {
        int end = (int)Math.Min(index, utf8.Length);
        int line = 1, lineStart = 0;
        for (int i = 0; i < end; i++)
            if (utf8[i] == (byte)'\n') { line++; lineStart = i + 1; }
        return $"line {line}, column {end - lineStart + 1}";
    }

    internal static string FirstSentence(string m)
    {
        foreach (var marker in new[] { " Path:", " LineNumber:" })
        {
            int i = m.IndexOf(marker, StringComparison.Ordinal);
            if (i > 0) m = m[..i];
        }
        return m;
    }
}
