using System.Text;

namespace Engine.Tests.Fuzz;

/// <summary>
/// Damaged copies of real JSON files, from a fixed seed: flipped bytes, cut spans, truncations, and
/// values swapped for the ones readers trip on (wrong kinds, null, 1e300, invalid UTF-8, lone surrogates).
/// </summary>
public static class JsonMutator
{
    static readonly byte[][] s_tokens =
    [
        .. new[]
        {
            "1", "0", "-1", "1.5", "1e300", "-1e300", "null", "true", "\"\"", "\"x\"", "[]", "{}", "[null]", "[1]",
            "[\"x\"]", "{\"kind\":1}", "{\"name\":1}", "\"\\ud800\"", "\"a\\udc00b\"", "{", "}", "[", "]", ",", ":", "\"",
        }.Select(Encoding.UTF8.GetBytes),
        [(byte)'"', 0xC3, 0x28, (byte)'"'],
        [(byte)'"', 0xFF, (byte)'"'],
        [(byte)'"', 0xED, 0xA0, 0x80, (byte)'"'], // a surrogate written as UTF-8
    ];

    static readonly byte[] s_bytes = [0x00, 0x80, 0xFF, 0xC3, (byte)'"', (byte)'\\', (byte)'{', (byte)'[', (byte)'0'];

    public static IEnumerable<byte[]> Mutations(IReadOnlyList<byte[]> seeds, int count, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var bytes = new List<byte>(seeds[random.Next(seeds.Count)]);
            int n = 1 + random.Next(3);
            for (int k = 0; k < n && bytes.Count > 0; k++) Mutate(bytes, random);
            yield return bytes.ToArray();
        }
    }

    static void Mutate(List<byte> b, Random r)
    {
        int at = r.Next(b.Count);
        switch (r.Next(6))
        {
            case 0: b[at] = r.Next(2) == 0 ? s_bytes[r.Next(s_bytes.Length)] : (byte)r.Next(256); break;
            case 1: b.RemoveRange(at, Math.Min(b.Count - at, 1 + r.Next(16))); break;
            case 2: b.InsertRange(at, s_tokens[r.Next(s_tokens.Length)]); break;
            case 3: b.RemoveRange(at, b.Count - at); break;
            default: ReplaceValue(b, r); break;
        }
    }

    // Swaps the value after a random ':' or '[' for a token, so the structure around it stays readable.
    static void ReplaceValue(List<byte> b, Random r)
    {
        var starts = new List<int>();
        for (int i = 0; i < b.Count; i++) if (b[i] is (byte)':' or (byte)'[') starts.Add(i + 1);
        if (starts.Count == 0) return;
        int start = starts[r.Next(starts.Count)];
        while (start < b.Count && b[start] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') start++;
        int end = ValueEnd(b, start);
        b.RemoveRange(start, end - start);
        b.InsertRange(start, s_tokens[r.Next(s_tokens.Length)]);
    }

    static int ValueEnd(List<byte> b, int i)
    {
        if (i >= b.Count) return i;
        if (b[i] == (byte)'"')
        {
            for (int j = i + 1; j < b.Count; j++)
            {
                if (b[j] == (byte)'\\') { j++; continue; }
                if (b[j] == (byte)'"') return j + 1;
            }
            return b.Count;
        }
        if (b[i] is (byte)'{' or (byte)'[')
        {
            int depth = 0;
            bool inString = false;
            for (int j = i; j < b.Count; j++)
            {
                if (inString)
                {
                    if (b[j] == (byte)'\\') j++;
                    else if (b[j] == (byte)'"') inString = false;
                    continue;
                }
                if (b[j] == (byte)'"') inString = true;
                else if (b[j] is (byte)'{' or (byte)'[') depth++;
                else if (b[j] is (byte)'}' or (byte)']' && --depth == 0) return j + 1;
            }
            return b.Count;
        }
        int k = i;
        while (k < b.Count && b[k] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\n')) k++;
        return k;
    }

    // Exceptions a reader lets out when it has not checked its input.
    static readonly Type[] s_unchecked =
    [
        typeof(InvalidOperationException), typeof(NullReferenceException), typeof(IndexOutOfRangeException),
        typeof(KeyNotFoundException), typeof(InvalidCastException), typeof(OverflowException), typeof(ArgumentOutOfRangeException),
    ];

    /// <summary>
    /// Null when <paramref name="failure"/> is none, or the reader's own error naming the file; otherwise
    /// what is wrong with it, with the input that caused it.
    /// </summary>
    public static string? Judge(Exception? failure, byte[] input, string address, Func<Exception, bool> isOwn)
    {
        if (failure is null) return null;
        string Show() => $"{failure.GetType().Name}: {failure.Message}\n  input: {Encoding.UTF8.GetString(input)[..Math.Min(input.Length, 300)]}";
        if (!isOwn(failure)) return "not the reader's own error: " + Show();
        if (!failure.Message.Contains(address, StringComparison.Ordinal)) return "the error does not name the file: " + Show();
        // The serializer's own JsonException carries its place; what it wraps is its business.
        for (var e = failure; e is not null and not System.Text.Json.JsonException; e = e.InnerException)
            if (Array.IndexOf(s_unchecked, e.GetType()) >= 0) return $"an unchecked {e.GetType().Name} inside: " + Show();
        return null;
    }
}
