/*
 * Reads the repository's master tables and settings straight from disk, with no world or
 * singletons, and checks that they agree with one another. Rows turns a table into typed entries,
 * and most tests start from the stage list and look up what its groups and difficulties need
 * elsewhere: counts, distributions, views, texts and sounds. Some inputs may be absent, in which
 * case a check uses a fallback, passes over the group or skips itself. A failure here usually
 * points at data, so the messages name the row or id.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Vantel.Tests.GameData;

/// <summary>The rules the game's code relies on, checked on the master tables in the repository's Assets/.</summary>
public sealed partial class RealDataTests
{
    /// <summary>Fallback shift length, used while the shift scene does not set one.</summary>
    const int DefaultShiftRealMilliseconds = 600_000;

    static string AssetsDir => Path.Combine(GameDataWorld.Repository, "Assets");

    /// <summary>The real length of a shift: the shift scene's editor value, when it has one.</summary>
    public static int ShiftRealMilliseconds
    {
        get
        {
            var scene = Path.Combine(AssetsDir, "Scenes", "InGameScene.scene.json");
            if (File.Exists(scene))
            {
                var m = RealMillisecondsField().Match(File.ReadAllText(scene));
                // Without a match, as without the scene file, the getter goes on to the fallback
                // length.
                if (m.Success) return int.Parse(m.Groups[1].Value);
            }
            return DefaultShiftRealMilliseconds;
        }
    }

    /// <summary>
    /// Matches bare digits after the field name, so "_realMilliseconds": 480000 gives 480000; a
    /// quoted number would not match.
    /// </summary>
    [GeneratedRegex("\"_realMilliseconds\"\\s*:\\s*(\\d+)")]
    private static partial Regex RealMillisecondsField();

    static List<T> Rows<T>(string file) where T : new()
    {
        // A file without "Datas" throws here and fails the test. Property names are matched
        // without regard to case.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetsDir, "Master", file)));
        return JsonSerializer.Deserialize<List<T>>(doc.RootElement.GetProperty("Datas").GetRawText(),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
    }

    /// <summary>
    /// Reads and parses the file again on each access, so a test that needs the list repeatedly
    /// should hold it in a local.
    /// </summary>
    static List<StageListEntry> Stages => Rows<StageListEntry>("stage_list.json");

    /// <summary>Views per group, from the scenery's camera-location settings; null when a group has none yet.</summary>
    static int? ViewCount(long group)
    {
        var file = Path.Combine(AssetsDir, "Settings", "CameraLocation", $"Stage{group}.asset.json");
        if (!File.Exists(file)) return null;
        // Unlike the master tables, settings files may contain comments and trailing commas.
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty("fields").GetProperty("cameraLocations").GetArrayLength();
    }

    [Fact]
    public void Every_property_has_a_stage_at_both_difficulties_that_allows_false_reports()
    {
        var stages = Stages;
        // Four groups, each at difficulties 0 and 1. Adding a stage to the table means extending
        // this list.
        Assert.Equal([1000010L, 1000011L, 1000020L, 1000021L, 1000030L, 1000031L, 1000040L, 1000041L], stages.Select(s => s.StageId).Order());
        Assert.All(stages, s =>
        {
            // The same joining of digits that InGameSceneData uses: 100004 and 1 give 1000041.
            Assert.Equal(long.Parse($"{s.GroupId}{s.Difficultylevel}"), s.StageId);
            Assert.True(s.Power > 0, $"stage {s.StageId}: Power must be above 0");
            // The start must be at least 1 and may not lie after the end.
            Assert.InRange(s.AmbienceSoundStartAt, 1, s.AmbienceSoundEndAt);
        });
        var salaries = Rows<StageSalaryListEntry>("stage_salary_list.json");
        // Comparing sorted lists catches missing, surplus and duplicate salary rows alike.
        Assert.Equal(stages.Select(s => s.StageId).Order(), salaries.Select(s => s.StageId).Order());
    }

    [Fact]
    public void Every_stage_has_one_count_row_and_every_reachable_total_has_a_distribution_row()
    {
        var counts = Rows<StageAnomalyCountEntry>("stage_anomaly_count.json");
        var dists = Rows<AnomalyDistributionEntry>("anomaly_distribution.json");
        int shift = ShiftRealMilliseconds;
        foreach (var s in Stages)
        {
            // Fails on no row as well as on two, so the lookup by group and difficulty has one
            // possible answer.
            var row = Assert.Single(counts, c => c.GroupId == s.GroupId && c.Difficultylevel == s.Difficultylevel);
            // Sum of the groups' maxima, the largest number of anomalies a stage can draw.
            long most = 0;
            foreach (var g in AnomalyDefine.GroupOrder)
            {
                var (min, max) = row.Range(g);
                Assert.True(0 <= min && min <= max, $"stage {s.StageId}: {g} range {min}-{max}");
                most += max;
            }
            // A group short of candidates gives fewer, so every total from 0 up can be reached.
            for (long total = 0; total <= most; total++)
                Assert.True(dists.Any(d => d.AnomalyCount == total && d.Difficultylevel == s.Difficultylevel),
                    $"no distribution row for {total} anomalies at difficulty {s.Difficultylevel}");
        }
        Assert.All(dists, d =>
        {
            // The three arrays are read in parallel by index, so their lengths must agree.
            Assert.Equal(d.DistributionList.Length, d.DistributionMinAt.Length);
            Assert.Equal(d.DistributionList.Length, d.DistributionMaxAt.Length);
            // Entries of 0 or less add nothing; the positive ones must add up to the row's anomaly
            // count.
            Assert.Equal(d.AnomalyCount, d.DistributionList.Where(n => n > 0).Sum());
            // Works out the latest possible end. With a start buffer of 10000, counts 2 and 1 and
            // maxima 60000 and 90000, it reaches 10000 + 120000 + 90000 = 220000 ms; the end
            // buffer must still fit into the shift after that.
            long latest = d.StartBuffer;
            for (int i = 0; i < d.DistributionList.Length; i++)
            {
                Assert.InRange(d.DistributionMinAt[i], 0, d.DistributionMaxAt[i]);
                if (d.DistributionList[i] > 0) latest += d.DistributionList[i] * d.DistributionMaxAt[i];
            }
            Assert.True(latest + d.EndBuffer <= shift, $"distribution row {d.Id} runs to {latest} ms, past the shift of {shift} ms");
        });
    }

    [Fact]
    public void Every_location_id_lies_within_its_property_views()
    {
        var groups = Stages.Select(s => s.GroupId).Distinct().ToList();
        var ambience = Rows<StageAmbienceSoundListEntry>("stage_ambience_sound_list.json");
        foreach (var g in groups)
        {
            var rows = ambience.Where(a => a.GroupId == g).ToList();
            // Each property needs at least one ambience row with location -1. Such rows are left
            // out of the view check below.
            Assert.Contains(rows, a => a.LocationId == -1);
            Assert.All(rows, a => Assert.True(a.Weight > 0 && a.Interval >= 0 && !string.IsNullOrEmpty(a.SoundKey), a.ToString()));
            var anomalies = Rows<StageAnomalyListEntry>($"stage_anomaly_list_{g}.json");
            Assert.All(anomalies, a =>
            {
                // These bounds go with the enums: a new anomaly type, display type or difficulty
                // needs a wider range here.
                Assert.InRange(a.AnomalyType, 0, 16);
                Assert.InRange(a.AnomalyDisplayType, 0, 2);
                Assert.InRange(a.Difficultylevel, 0, 1);
            });
            // Only ambience rows may use -1; an anomaly's location is always checked against the
            // views.
            var located = rows.Where(a => a.LocationId != -1).Select(a => a.LocationId).Concat(anomalies.Select(a => a.LocationId)).ToList();
            // Without located rows the group needs no camera settings, so their absence is no
            // failure.
            if (located.Count == 0) continue;
            var views = ViewCount(g);
            Assert.True(views is not null, $"Stage{g} has rows at camera locations but no camera-location settings");
            // Location ids count from 0: five views allow 0 to 4.
            Assert.All(located, id => Assert.InRange(id, 0, views!.Value - 1));
        }
    }

    [Fact]
    public void Every_text_id_of_the_tables_and_views_has_both_languages()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetsDir, "Master", "localization.json")));
        // ToDictionary throws on a repeated key, so a duplicate text id fails the test as well.
        var texts = doc.RootElement.GetProperty("Datas").EnumerateArray()
            .ToDictionary(r => r.GetProperty("Id").GetInt64(), r => (Ja: r.GetProperty("Ja").GetString(), En: r.GetProperty("En").GetString()));
        var ids = Stages.SelectMany(s => new[] { s.NameId, s.DescriptionId }).ToList();
        foreach (var g in Stages.Select(s => s.GroupId).Distinct())
        {
            var file = Path.Combine(AssetsDir, "Settings", "CameraLocation", $"Stage{g}.asset.json");
            // A group without camera settings adds no view texts; its name and description ids are
            // still checked.
            if (File.Exists(file))
                ids.AddRange(TextTag().Matches(File.ReadAllText(file)).Select(m => long.Parse(m.Groups[1].Value)));
        }
        Assert.All(ids, id =>
        {
            Assert.True(texts.TryGetValue(id, out var t), $"text {id} is not in the localization table");
            Assert.False(string.IsNullOrEmpty(t.Ja) || string.IsNullOrEmpty(t.En), $"text {id} lacks a language");
        });
    }

    /// <summary>
    /// Captures the number of a text tag, with or without a part after a bar: &lt;81001&gt; and
    /// &lt;81001|x&gt; both give 81001.
    /// </summary>
    [GeneratedRegex("<(\\d+)(?:\\|[^>]*)?>")]
    private static partial Regex TextTag();

    [Fact]
    public void Every_sound_key_of_the_tables_is_in_the_audio_catalogue()
    {
        var catalogue = SoundEffects();
        // Missing settings skip the test instead of failing it.
        if (catalogue is null) Assert.Skip("The audio settings are not in Assets/ yet.");
        var ambience = Rows<StageAmbienceSoundListEntry>("stage_ambience_sound_list.json").Select(a => a.SoundKey).Distinct().ToList();
        // The ambience rows are checked from the moment the catalogue holds ambience sounds at all.
        if (!catalogue.ContainsValue("Amb"))
            Assert.Skip("The audio catalogue holds no ambience sounds yet; the ambience rows name " + string.Join(", ", ambience) + ".");
        // Empty keys are dropped, so an anomaly row may go without a sound.
        var used = ambience
            .Concat(Stages.Select(s => s.GroupId).Distinct()
                .SelectMany(g => Rows<StageAnomalyListEntry>($"stage_anomaly_list_{g}.json")).Select(a => a.SeKey))
            .Where(k => !string.IsNullOrEmpty(k)).Distinct().ToList();
        var missing = used.Where(k => !catalogue.ContainsKey(k!)).ToList();
        Assert.True(missing.Count == 0, "sound effects missing from the audio catalogue: " + string.Join(", ", missing));
        // Only ambience rows are tied to the "Amb" sub-category; anomaly sounds may sit in any.
        // Keys absent from the catalogue were already reported above.
        var notAmbience = ambience.Where(k => catalogue.TryGetValue(k!, out var sub) && sub != "Amb").ToList();
        Assert.True(notAmbience.Count == 0, "ambience rows name sounds outside the \"Amb\" sub-category: " + string.Join(", ", notAmbience));
    }

    static readonly JsonDocumentOptions s_settingsJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The sound effects of the audio settings and of every catalogue file they name, key to sub-category;
    /// null without settings.
    /// </summary>
    static Dictionary<string, string>? SoundEffects()
    {
        var settings = Path.Combine(AssetsDir, "Resources", "AudioSettings.asset.json");
        if (!File.Exists(settings)) return null;
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(settings), s_settingsJson);
        var fields = doc.RootElement.GetProperty("fields");
        // The settings' own list is read first, and since the first entry for a key is kept, it
        // wins over the catalogue files.
        CollectSeKeys(fields, keys);
        if (fields.TryGetProperty("catalogueFolder", out var folder) && folder.GetString() is { Length: > 0 } f)
        {
            // The folder is given relative to the repository root, not to Assets/.
            var dir = Path.Combine(GameDataWorld.Repository, f);
            // A folder that does not exist adds nothing here; its sounds then show up as missing
            // keys in the test.
            if (Directory.Exists(dir))
                foreach (var file in Directory.EnumerateFiles(dir, "*.asset.json", SearchOption.AllDirectories))
                {
                    using var cat = JsonDocument.Parse(File.ReadAllText(file), s_settingsJson);
                    CollectSeKeys(cat.RootElement.GetProperty("fields"), keys);
                }
        }
        return keys;
    }

    /// <summary>
    /// Adds to the dictionary passed in. A missing or non-array "seList" leaves it unchanged,
    /// entries without a key are passed over, and a missing sub-category is stored as empty text.
    /// </summary>
    static void CollectSeKeys(JsonElement fields, Dictionary<string, string> keys)
    {
        if (!fields.TryGetProperty("seList", out var list) || list.ValueKind != JsonValueKind.Array) return;
        foreach (var e in list.EnumerateArray())
            if (e.TryGetProperty("accessKey", out var k) && k.GetString() is { Length: > 0 } key)
                keys.TryAdd(key, e.TryGetProperty("subCategory", out var sub) ? sub.GetString() ?? "" : "");
    }
}
