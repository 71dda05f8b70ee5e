using System.Text.Json;

namespace TarvoFramework;

/// <summary>
/// Turns the JSON table at an address into a <typeparamref name="T"/>. A table is an object whose "Datas"
/// array holds one object per row; keys a row type does not declare are ignored, and row keys match
/// property names without regard to case.
/// </summary>
public abstract class JsonLoader<T> where T : class
{
    public const string Identifier = ".json";

    static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly JsonDocumentOptions s_documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Loads and reads the table; throws <see cref="MasterLoadException"/> when it cannot.</summary>
    protected async Task<T> LoadFromJson(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var target = CheckIdentifier(address);
        var text = await AddressableManager.Instance.LoadAssetAsync<string>(target, false)
            ?? throw new MasterLoadException(target, "the table file could not be loaded");
        return Read(target, text);
    }

    protected Task<T> LoadFromJson(string path, string name) => LoadFromJson(AddressableManager.CreateAddress(path, name));

    protected Task<T> LoadFromJson(string[] paths) => LoadFromJson(AddressableManager.CreateAddress(paths));

    static string CheckIdentifier(string target) =>
        target.EndsWith(Identifier, StringComparison.Ordinal) ? target : target + Identifier;

    // The shape is checked before the rows are read: "null", an object without "Datas" or a null row would
    // otherwise come back as an empty or holed table that fails much later, far from its file.
    internal static T Read(string address, string text)
    {
        // Strings are checked up front: a bad one would otherwise fail inside the serializer without a place.
        if (Engine.Serialization.JsonText.Problem(text, s_documentOptions) is { } problem)
            throw new MasterLoadException(address, "invalid table at " + problem);
        try
        {
            using (var doc = JsonDocument.Parse(text, s_documentOptions))
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                    throw new MasterLoadException(address, $"a table is a JSON object with \"Datas\", not {Kind(root)}");
                if (!TryGetDatas(root, out var datas))
                    throw new MasterLoadException(address, "the table has no \"Datas\" array");
                if (datas.ValueKind != JsonValueKind.Array)
                    throw new MasterLoadException(address, $"\"Datas\" must be an array of rows, not {Kind(datas)}");
                int i = 0;
                foreach (var row in datas.EnumerateArray())
                {
                    if (row.ValueKind != JsonValueKind.Object)
                        throw new MasterLoadException(address, $"row {i} of \"Datas\" must be an object, not {Kind(row)}");
                    i++;
                }
            }
            return JsonSerializer.Deserialize<T>(text, s_options)
                ?? throw new MasterLoadException(address, "the table reads as nothing");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            var path = string.IsNullOrEmpty(e.Path) ? "" : $" ({e.Path})";
            throw new MasterLoadException(address, $"invalid table{where}{path}: {FirstSentence(e.Message)}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            throw new MasterLoadException(address, $"the table does not fit its rows: {e.Message}", e);
        }
    }

    static bool TryGetDatas(JsonElement root, out JsonElement datas)
    {
        foreach (var p in root.EnumerateObject())
        {
            if (string.Equals(p.Name, "Datas", StringComparison.OrdinalIgnoreCase))
            {
                datas = p.Value;
                return true;
            }
        }
        datas = default;
        return false;
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => "a boolean",
    };

    static string FirstSentence(string m)
    {
        int i = m.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? m[..i] : m;
    }
}
