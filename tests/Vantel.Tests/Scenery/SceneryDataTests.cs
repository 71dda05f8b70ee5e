/*
 * These tests read JSON and image files from the repository's Assets folder and cross-check them
 * against one another. Each theory runs once per stage id, and most of them start from Manifests,
 * which returns the stage's locations sorted by locationIndex, so a list position can stand for a
 * location number. Settings entries and anomaly entries are then matched to manifests by that
 * position. The two tests with many independent findings gather them in an error list and assert
 * once at the end, while the others stop at the first mismatch. Nothing is written, and the only
 * shared state is constant, so the order of the tests does not matter.
 */
using System.Text.Json;
using StbImageSharp;
using Xunit;

namespace Vantel.Tests.Scenery;

/// <summary>
/// Checks what the scenery renderer (tools/scenery) committed under Assets/: the pictures decode at their
/// declared sizes inside their plates, every location has both plates, the camera-location settings agree with
/// the manifests, the location names exist in both languages, and the anomaly catalogues name real layers.
/// No Blender needed: it reads only the committed files.
/// </summary>
public sealed class SceneryDataTests
{
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default, so without these options a
    /// file holding either would fail in Read before a test could check its content.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Each id becomes part of a folder or file name, such as Stage100001, so a stage added to the
    /// assets is checked by the theories only once its id is listed here.
    /// </summary>
    public static readonly TheoryData<int> Stages = new() { 100001, 100002, 100003, 100004 };

    static string Repository
    {
        get
        {
            // Climbs from the test output folder towards the drive root and stops at the first
            // folder holding the solution file. Parent is null above the root, which ends the loop
            // and leads to the exception, so the tests work from any build output folder inside
            // the repository.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantel.slnx"))) return d.FullName;
            throw new InvalidOperationException("Vantel.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    static string StageDir(int stage) => Path.Combine(Repository, "Assets", "Stages", $"Stage{stage}");

    /// <summary>
    /// The returned document is left undisposed on purpose of use: callers keep only its
    /// RootElement, which is a view into the document and stops working once that is disposed.
    /// </summary>
    static JsonDocument Read(string path) => JsonDocument.Parse(File.ReadAllText(path), Lenient);

    /// <summary>The location manifests of a stage in location-index order.</summary>
    static List<(string Dir, JsonElement Root)> Manifests(int stage)
    {
        var dir = StageDir(stage);
        Assert.True(Directory.Exists(dir), $"{dir} is missing");
        // Folders without a manifest are skipped, not reported. The sort is needed because the
        // file system promises no useful folder order, and the callers index this list by location
        // number.
        var list = Directory.GetDirectories(dir)
            .Where(d => File.Exists(Path.Combine(d, "manifest.json")))
            .Select(d => (d, Read(Path.Combine(d, "manifest.json")).RootElement))
            .OrderBy(m => m.Item2.GetProperty("locationIndex").GetInt32())
            .ToList();
        // The floor keeps the callers' loops from passing merely because there was little or
        // nothing to loop over.
        Assert.True(list.Count >= 8, $"Stage{stage} has {list.Count} locations with a manifest, expected at least 8");
        return list;
    }

    static int[] Ints(JsonElement a) => a.EnumerateArray().Select(e => e.GetInt32()).ToArray();

    static double[] Doubles(JsonElement a) => a.EnumerateArray().Select(e => e.GetDouble()).ToArray();

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_manifest_file_exists_decodes_at_its_size_inside_its_plate(int stage)
    {
        // Findings are collected so that one run names every bad file of the stage, not just the
        // first.
        var errors = new List<string>();
        foreach (var (dir, m) in Manifests(stage))
        {
            var key = m.GetProperty("locationKey").GetString();
            var plate = Ints(m.GetProperty("plateSize"));
            var names = new HashSet<string>();
            foreach (var f in m.GetProperty("files").EnumerateArray())
            {
                var name = f.GetProperty("name").GetString()!;
                var file = f.GetProperty("file").GetString()!;
                var where = $"Stage{stage}/{key}/{file}";
                // Add returns false for a name already seen. Names must be unique within a
                // manifest because the anomaly test builds a dictionary keyed by them, which
                // throws on a duplicate.
                if (!names.Add(name)) errors.Add($"{where}: name '{name}' given twice");
                // Skips the entry before its name is joined to the folder, so a name such as
                // ../x.png cannot pass by pointing at a picture elsewhere.
                if (file.Contains('/') || file.Contains('\\') || file.Contains("..")) { errors.Add($"{where}: not a plain file name"); continue; }
                var r = Ints(f.GetProperty("rect"));
                // The rectangle is x, y, width, height in plate pixels. Touching the far edge is
                // allowed: on a 1920 wide plate, x 1800 with width 120 ends at 1920 and passes,
                // while width 200 ends at 2000 and is reported.
                if (r[2] <= 0 || r[3] <= 0 || r[0] < 0 || r[1] < 0 || r[0] + r[2] > plate[0] || r[1] + r[3] > plate[1])
                    errors.Add($"{where}: rectangle [{string.Join(", ", r)}] is not inside the {plate[0]}x{plate[1]} plate");
                var mode = f.GetProperty("mode").GetString();
                if (mode is not ("normal" or "infrared")) errors.Add($"{where}: view mode '{mode}'");
                var path = Path.Combine(dir, file);
                if (!File.Exists(path)) { errors.Add($"{where}: missing"); continue; }
                // Any decoding failure becomes one more line in the list, so a damaged picture
                // does not hide the results of those after it.
                try
                {
                    using var s = File.OpenRead(path);
                    // Four channels are requested whatever the file stores, because
                    // HasVisiblePixel steps through the data four bytes at a time.
                    var image = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
                    if (image.Width != r[2] || image.Height != r[3])
                        errors.Add($"{where}: decodes as {image.Width}x{image.Height}, manifest says {r[2]}x{r[3]}");
                    else if (f.GetProperty("role").GetString() != "plate" && !HasVisiblePixel(image.Data))
                        errors.Add($"{where}: a layer with no visible pixel");
                }
                catch (Exception e) { errors.Add($"{where}: does not decode ({e.Message})"); }
            }
        }
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    static bool HasVisiblePixel(byte[] rgba)
    {
        // Starts at the first alpha byte and visits one per pixel. Alpha 8 of 255 still counts as
        // invisible and 9 as visible, so a layer with only a faint residue fails. Empty data gives
        // false.
        for (var i = 3; i < rgba.Length; i += 4) if (rgba[i] > 8) return true;
        return false;
    }

    /// <summary>
    /// Exactly one plate is required per view mode, so both a missing and a doubled plate fail, and
    /// the count is asserted before the first plate is indexed. Its rectangle must start at 0, 0
    /// and span the whole 1920 by 1080 plate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_location_has_both_full_size_plates(int stage)
    {
        foreach (var (_, m) in Manifests(stage))
        {
            var key = m.GetProperty("locationKey").GetString();
            var plate = Ints(m.GetProperty("plateSize"));
            Assert.Equal(new[] { 1920, 1080 }, plate);
            foreach (var mode in new[] { "normal", "infrared" })
            {
                var plates = m.GetProperty("files").EnumerateArray()
                    .Where(f => f.GetProperty("role").GetString() == "plate" && f.GetProperty("mode").GetString() == mode).ToList();
                Assert.True(plates.Count == 1, $"Stage{stage}/{key}: {plates.Count} {mode} plates");
                Assert.Equal(new[] { 0, 0, plate[0], plate[1] }, Ints(plates[0].GetProperty("rect")));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Camera_location_settings_agree_with_the_manifests(int stage)
    {
        var asset = Read(Path.Combine(Repository, "Assets", "Settings", "CameraLocation", $"Stage{stage}.asset.json")).RootElement;
        Assert.Equal("Vantel.SO_CameraLocation", asset.GetProperty("type").GetString());
        var cams = asset.GetProperty("fields").GetProperty("cameraLocations").EnumerateArray().ToList();
        var manifests = Manifests(stage);
        // Equal counts make it valid to use the same index in both lists below.
        Assert.Equal(manifests.Count, cams.Count);
        var seen = new HashSet<string>();
        for (var i = 0; i < cams.Count; i++)
        {
            var m = manifests[i].Root;
            // Since the manifests are sorted, this proves the indices run from 0 without a gap or
            // a repeat: indices 0, 1, 3 fail at i = 2, where 3 is found.
            Assert.Equal(i, m.GetProperty("locationIndex").GetInt32());
            Assert.Equal(m.GetProperty("rawLocationName").GetString(), cams[i].GetProperty("rawLocationName").GetString());
            var world = m.GetProperty("world");
            // The doubles are compared exactly, without a tolerance, so both files must carry the
            // same values and not rounded copies.
            Assert.Equal(Doubles(world.GetProperty("cameraPosition")), Doubles(cams[i].GetProperty("position")));
            Assert.Equal(Doubles(world.GetProperty("cameraEulerAngles")), Doubles(cams[i].GetProperty("eulerAngles")));
            // the camera looks at the centre of its own plate, and no two plates overlap in the world
            var centre = Doubles(world.GetProperty("plateCentre"));
            var pos = Doubles(cams[i].GetProperty("position"));
            // Only x and y must match the plate centre; the third component of the position is not
            // part of this check.
            Assert.Equal(centre[0], pos[0]); Assert.Equal(centre[1], pos[1]);
            Assert.True(seen.Add($"{centre[0]},{centre[1]}"), $"Stage{stage}: two plates share the centre {centre[0]},{centre[1]}");
            if (i > 0)
            {
                var prev = Doubles(manifests[i - 1].Root.GetProperty("world").GetProperty("plateCentre"));
                var size = Doubles(world.GetProperty("plateSize"));
                // Boxes of equal size are apart when their centres differ by at least a full width
                // or a full height. With a width of 10, centres at 0 and 10 merely touch and pass,
                // while 0 and 9 at the same height fail. Each location is compared with the one
                // before it.
                Assert.True(Math.Abs(centre[0] - prev[0]) >= size[0] || Math.Abs(centre[1] - prev[1]) >= size[1], $"Stage{stage}: plates {i - 1} and {i} overlap");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_location_name_is_in_both_languages(int stage)
    {
        // ToDictionary throws on a repeated key, so a duplicate Id anywhere in the table fails
        // this test too.
        var table = Read(Path.Combine(Repository, "Assets", "Master", "localization.json")).RootElement.GetProperty("Datas")
            .EnumerateArray().ToDictionary(r => r.GetProperty("Id").GetInt64(), r => (Ja: r.GetProperty("Ja").GetString(), En: r.GetProperty("En").GetString()));
        foreach (var (_, m) in Manifests(stage))
        {
            var raw = m.GetProperty("rawLocationName").GetString()!;
            // The pattern must hold before the slice below, which drops the first and last
            // character and parses the rest: <81001> becomes 81001.
            Assert.Matches(@"^<\d+>$", raw);
            var id = long.Parse(raw[1..^1]);
            Assert.True(table.TryGetValue(id, out var row), $"Stage{stage}: text {id} is not in the localization table");
            Assert.False(string.IsNullOrWhiteSpace(row.Ja), $"text {id} has no Japanese");
            Assert.False(string.IsNullOrWhiteSpace(row.En), $"text {id} has no English");
        }
    }

    /// <summary>
    /// Serves two tests: as the list of permitted kinds for every stage, and as the list of kinds
    /// the catalogue of stage 100001 must cover. A kind added here therefore also needs an anomaly
    /// there.
    /// </summary>
    static readonly string[] ShowHideKinds =
    {
        "Extra", "Intruder", "Lights", "OpenClose", "Rotation", "DisappearanceOverwrite", "GrowthShrinkOverwrite",
        "MovementOverwrite", "PathMove", "Replacement", "Weather", "Disappearance",
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Anomaly_catalogue_names_layers_of_its_own_location(int stage)
    {
        var manifests = Manifests(stage);
        var catalogue = Read(Path.Combine(StageDir(stage), "anomalies.json")).RootElement.GetProperty("anomalies").EnumerateArray().ToList();
        var errors = new List<string>();
        var names = new HashSet<string>();
        foreach (var a in catalogue)
        {
            var name = a.GetProperty("name").GetString()!;
            if (!names.Add(name)) errors.Add($"{name}: given twice");
            var kind = a.GetProperty("kind").GetString();
            if (!ShowHideKinds.Contains(kind)) errors.Add($"{name}: kind '{kind}'");
            var index = a.GetProperty("locationIndex").GetInt32();
            // Moves on to the next anomaly, because without a valid index there is no manifest to
            // check the layers against.
            if (index < 0 || index >= manifests.Count) { errors.Add($"{name}: location {index}"); continue; }
            var m = manifests[index].Root;
            if (m.GetProperty("locationKey").GetString() != a.GetProperty("locationKey").GetString()) errors.Add($"{name}: location key and index disagree");
            // Maps each picture name of the location to its view mode, so one lookup answers both
            // whether a layer exists and whether it suits its use.
            var files = m.GetProperty("files").EnumerateArray().ToDictionary(f => f.GetProperty("name").GetString()!, f => f.GetProperty("mode").GetString());
            var layers = a.GetProperty("layers");
            // an anomaly shown in a view mode needs that mode's picture
            var display = a.GetProperty("displayType").GetString();
            // Weather anomalies keep their pictures under separate property names, so the presence
            // checks below have to ask for those instead.
            var (day, night) = kind == "Weather" ? ("weatherDay", "weatherNight") : ("day", "night");
            // Display type All fails both exclusions and so needs both pictures; Normal needs just
            // the day one and Infrared just the night one.
            if (display != "Infrared" && !layers.TryGetProperty(day, out _)) errors.Add($"{name}: shown in the normal view without a {day} layer");
            if (display != "Normal" && !layers.TryGetProperty(night, out _)) errors.Add($"{name}: shown in infrared without a {night} layer");
            if (display is not ("All" or "Normal" or "Infrared")) errors.Add($"{name}: display type '{display}'");
            foreach (var layer in layers.EnumerateObject())
            {
                // A layer is either one picture name or an array of objects whose property values
                // are all picture names. Both forms are flattened into one list; a property that
                // is not a string would make GetString throw.
                var refs = layer.Value.ValueKind == JsonValueKind.String ? new[] { layer.Value.GetString()! }
                    : layer.Value.EnumerateArray().SelectMany(p => p.EnumerateObject().Select(x => x.Value.GetString()!)).ToArray();
                foreach (var r in refs)
                {
                    if (!files.TryGetValue(r, out var mode)) errors.Add($"{name}: layer '{r}' ({layer.Name}) is not in its location's manifest");
                    else if (layer.Name.EndsWith("Night") || layer.Name == "night" ? mode != "infrared" : layer.Name != "path" && mode != "normal")
                        errors.Add($"{name}: layer '{r}' ({layer.Name}) has view mode {mode}");
                }
            }
            var diffs = a.GetProperty("difficulties").EnumerateArray().Select(d => d.GetInt32()).ToList();
            // An anomaly may belong to difficulty 0, 1 or both, but has to belong to at least one.
            if (diffs.Count == 0 || diffs.Any(d => d is not (0 or 1))) errors.Add($"{name}: difficulties [{string.Join(",", diffs)}]");
        }
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void Residence_catalogue_has_thirty_anomalies_per_difficulty_over_the_twelve_kinds()
    {
        var catalogue = Read(Path.Combine(StageDir(100001), "anomalies.json")).RootElement.GetProperty("anomalies").EnumerateArray().ToList();
        foreach (var difficulty in new[] { 0, 1 })
        {
            // An anomaly listing both difficulties counts towards each, so the two totals can add
            // up to more than the catalogue holds. Thirty is a minimum, not an exact number.
            var n = catalogue.Count(a => a.GetProperty("difficulties").EnumerateArray().Any(d => d.GetInt32() == difficulty));
            Assert.True(n >= 30, $"difficulty {difficulty}: {n} anomalies");
        }
        var kinds = catalogue.Select(a => a.GetProperty("kind").GetString()).ToHashSet();
        var missing = string.Join(", ", ShowHideKinds.Where(k => !kinds.Contains(k)));
        Assert.True(missing.Length == 0, "kinds without an anomaly: " + missing);
    }
}
