/*
 * Checks that the text ids used by source and data files have a row with both languages in the
 * localization table. Scan walks the given folders and collects one Use per occurrence, from
 * regular expressions over the raw text and, for JSON, from a walk over the parsed properties too.
 * Problems then reads the table, groups the uses by id and returns a line for each gap. One test
 * runs this pair over the repository, the other over a small temporary tree whose result is known.
 * The scanner keeps no state: the list of uses is passed down through the helpers.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace TarvoFramework.Tests.Text;

/// <summary>
/// Finds the text ids that code and data use: localization tags ("&lt;40021&gt;", "&lt;40021|fallback&gt;") in any
/// source or data text, numeric ids passed to SetText, GetText and CreateLocalizationTag, and in JSON
/// data every property whose name ends in "TextId" or "TextIds" (a number or an array of numbers).
/// </summary>
public static partial class TextIdScanner
{
    /// <summary>
    /// Group 1 is the id. The fallback may hold simple tags of its own, so
    /// &lt;40021|&lt;b&gt;Back&lt;/b&gt;&gt; matches as a whole; without that alternative its id
    /// would be missed. Markup such as &lt;size=40&gt; does not match, because digits must follow
    /// the opening bracket directly.
    /// </summary>
    [GeneratedRegex(@"<(\d+)(?:\|(?:[^<>]|<[^>]+>)*)?>")]
    private static partial Regex Tag();

    /// <summary>
    /// Finds literal ids only; an id passed through a variable goes unseen. The closing word
    /// boundary rejects a number that runs on, so 2L gives 2 while 0x10 gives nothing.
    /// </summary>
    [GeneratedRegex(@"\b(?:SetText|GetText|CreateLocalizationTag)\(\s*(\d+)L?\b")]
    private static partial Regex Call();

    public sealed record Use(long Id, string File);

    /// <summary>Every use under the given folders of <paramref name="root"/>; <paramref name="table"/> itself is skipped.</summary>
    public static List<Use> Scan(string root, string table, params string[] folders)
    {
        var uses = new List<Use>();
        foreach (var folder in folders)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform, so that the comparisons with the table path
                // and the build folders below hold on Windows too.
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (rel == table || rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
                var ext = Path.GetExtension(file);
                if (ext is not (".cs" or ".json")) continue;
                var text = File.ReadAllText(file);
                // Runs on the raw text of both file kinds, so tags in comments and in JSON that
                // does not parse are counted as well.
                foreach (Match m in Tag().Matches(text)) Add(m.Groups[1].Value, rel, uses);
                if (ext == ".cs") foreach (Match m in Call().Matches(text)) Add(m.Groups[1].Value, rel, uses);
                else ScanJson(text, rel, uses);
            }
        }
        return uses;
    }

    static void Add(string digits, string file, List<Use> uses)
    {
        // Full-width or overlong digits make no id; such a tag shows its fallback by design.
        if (long.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
            uses.Add(new Use(id, file));
    }

    static void ScanJson(string text, string file, List<Use> uses)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return; }   // the asset tests report broken files
        // Walk must finish before the document is disposed, since its elements read the document's
        // memory. The uses keep only numbers and the file path.
        using (doc) Walk(doc.RootElement, file, uses);
    }

    /// <summary>
    /// Visits nested objects and arrays at any depth. Under a matching name only whole numbers that
    /// fit a long count; strings and fractions are passed over.
    /// </summary>
    static void Walk(JsonElement e, string file, List<Use> uses)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name.EndsWith("TextId", StringComparison.OrdinalIgnoreCase) || p.Name.EndsWith("TextIds", StringComparison.OrdinalIgnoreCase))
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var id)) uses.Add(new Use(id, file));
                    else if (p.Value.ValueKind == JsonValueKind.Array)
                        foreach (var v in p.Value.EnumerateArray())
                            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var each)) uses.Add(new Use(each, file));
                }
                // Descends even after a match, to reach objects nested inside it. Plain numbers
                // are not counted twice, because Walk does nothing with a value that is neither
                // object nor array.
                Walk(p.Value, file, uses);
            }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var v in e.EnumerateArray()) Walk(v, file, uses);
    }

    /// <summary>One line per id that the table lacks or holds without both texts.</summary>
    public static List<string> Problems(string tablePath, IEnumerable<Use> uses)
    {
        // With duplicate ids the first row counts, as TryAdd ignores later ones. A table without
        // Datas, or a row without Id, throws and so fails the test.
        var rows = new Dictionary<long, (string? Ja, string? En)>();
        using (var doc = JsonDocument.Parse(File.ReadAllText(tablePath)))
            foreach (var row in doc.RootElement.GetProperty("Datas").EnumerateArray())
                rows.TryAdd(row.GetProperty("Id").GetInt64(), (Text(row, "Ja"), Text(row, "En")));
        var problems = new List<string>();
        foreach (var g in uses.GroupBy(u => u.Id).OrderBy(g => g.Key))
        {
            string where = string.Join(", ", g.Select(u => u.File).Distinct().Order());
            // A row that lacks both texts yields one line, which names Japanese only; the English
            // gap shows up once the Japanese text is filled in.
            if (!rows.TryGetValue(g.Key, out var texts)) problems.Add($"{g.Key}: not in the table (used in {where})");
            else if (string.IsNullOrEmpty(texts.Ja) || string.IsNullOrEmpty(texts.En))
                problems.Add($"{g.Key}: lacks its {(string.IsNullOrEmpty(texts.Ja) ? "Japanese" : "English")} text (used in {where})");
        }
        return problems;
    }

    /// <summary>
    /// A missing key and a value that is not a string both become null, which Problems treats like
    /// an empty text.
    /// </summary>
    static string? Text(JsonElement row, string key) => row.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

public sealed class TextIdCoverageTests
{
    const string Table = "Assets/Master/localization.json";

    [Fact]
    public void Every_text_id_that_code_or_data_uses_is_in_the_table_in_both_languages()
    {
        var root = AppSandbox.RepositoryRoot;
        // The tests folder is not scanned, so the deliberately missing ids in the tests raise no
        // report here.
        var uses = TextIdScanner.Scan(root, Table, "src", "Assets");
        var problems = TextIdScanner.Problems(Path.Combine(root, Table), uses);
        Assert.True(problems.Count == 0, "Add these rows to a file in tools/localization and run its build script:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_scanner_finds_tags_calls_and_text_id_fields_and_reports_what_the_table_lacks()
    {
        var root = Directory.CreateTempSubdirectory("text-ids-").FullName;
        try
        {
            void Write(string rel, string text)
            {
                var full = Path.Combine(root, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
            Write(Table, """{ "Datas": [ { "Id": 1, "Ja": "一", "En": "one" }, { "Id": 2, "Ja": "二", "En": "" } ] }""");
            Write("src/Vantel/Hud.cs", """label.SetText(1, ""); other.SetText(30010); var t = LocalizationManager.Instance.GetText(2L); var s = "<b><size=40>x</size></b>";""");
            // The tag in the trailing comment is found in the raw text, and the parser has to skip
            // that comment to read the rest.
            Write("Assets/Scenes/Home.scene.json", """{ "objects": [ { "fields": { "_rawText": "<40021|Back> and <1>" } } ] } // <1|x>""");
            Write("Assets/Master/stage_list.json", """{ "Datas": [ { "StageNameTextId": 60014, "TipTextIds": [1, 60021] } ] }""");
            // Parsing fails, yet the tag scan still takes id 1 from it.
            Write("Assets/Master/broken.json", "{ not json <1> ");

            var uses = TextIdScanner.Scan(root, Table, "src", "Assets");
            Assert.Equal([1L, 2L, 30010L, 40021L, 60014L, 60021L], uses.Select(u => u.Id).Distinct().Order());
            // Id 1 is used in several files but has both texts, so it has no line. The lines come
            // in ascending order of id.
            Assert.Equal(
            [
                "2: lacks its English text (used in src/Vantel/Hud.cs)",
                "30010: not in the table (used in src/Vantel/Hud.cs)",
                "40021: not in the table (used in Assets/Scenes/Home.scene.json)",
                "60014: not in the table (used in Assets/Master/stage_list.json)",
                "60021: not in the table (used in Assets/Master/stage_list.json)",
            ], TextIdScanner.Problems(Path.Combine(root, Table), uses));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
