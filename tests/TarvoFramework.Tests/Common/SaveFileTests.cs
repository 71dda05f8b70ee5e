/*
 * Exercises the SaveFile key-value store on real files: typed getters and setters, change
 * tracking, the backup, the folder lock and recovery from damage. SaveSandbox supplies the folder
 * and its paths, and Reload gives a new instance that reads from disk, standing in for a restart.
 * Tests either go through the setters and Save, or put bytes on disk before the first use of
 * SaveFile.Instance, because loading happens when the instance is created. Folder, size limit and
 * failure event are static settings, so a test that changes them has to keep later tests in mind.
 */
using Xunit;
using System.Text;
using System.Text.Json;

namespace TarvoFramework.Tests.Common;

public sealed class SaveFileTests : IDisposable
{
    readonly SaveSandbox _box = new();

    public void Dispose() => _box.Dispose();

    enum Mood { Calm, Uneasy, Terrified }

    [Flags]
    enum Cams { None = 0, Hall = 1, Garden = 2, Attic = 4 }

    /// <summary>
    /// Milliseconds, a leap day and the UTC kind are the parts a careless text format would lose.
    /// </summary>
    static readonly DateTime Utc = new(2024, 2, 29, 23, 59, 58, 123, DateTimeKind.Utc);
    static readonly DateTimeOffset Offset = new(2024, 7, 1, 9, 30, 0, TimeSpan.FromHours(9));

    /// <summary>
    /// Stores one value per supported type, picked to strain the text form: a negative fraction, an
    /// exponent, quotes with a line break, the smallest long and combined flags. Keys and values
    /// must stay in step with AssertAll.
    /// </summary>
    static void WriteAll(SaveFile s)
    {
        s.SetInt("int", -2_000_000_000);
        s.SetFloat("float", -1234.567f);
        s.SetFloat("floatSmall", 1.5e-7f);
        s.SetDouble("double", Math.PI * -1e10);
        s.SetBool("bool", true);
        s.SetString("string", "夜勤 \"quoted\"\nline two");
        s.SetLong("long", long.MinValue);
        s.SetValue("enum", Mood.Terrified);
        s.SetValue("flags", Cams.Hall | Cams.Attic);
        s.SetValue("date", Utc);
        s.SetValue("dateOffset", Offset);
    }

    /// <summary>
    /// Each default passed here differs from the stored value, so a getter that quietly fell back
    /// would fail the check.
    /// </summary>
    static void AssertAll(SaveFile s)
    {
        Assert.Equal(-2_000_000_000, s.GetInt("int", 0));
        Assert.Equal(-1234.567f, s.GetFloat("float", 0));
        Assert.Equal(1.5e-7f, s.GetFloat("floatSmall", 0));
        Assert.Equal(Math.PI * -1e10, s.GetDouble("double", 0));
        Assert.True(s.GetBool("bool", false));
        Assert.Equal("夜勤 \"quoted\"\nline two", s.GetString("string", ""));
        Assert.Equal(long.MinValue, s.GetLong("long", 0));
        Assert.Equal(Mood.Terrified, s.GetValue("enum", Mood.Calm));
        Assert.Equal(Cams.Hall | Cams.Attic, s.GetValue("flags", Cams.None));
        var date = s.GetValue("date", DateTime.MinValue);
        Assert.Equal(Utc, date);
        // DateTime equality ignores the kind, so it needs its own assertion.
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Equal(Offset, s.GetValue("dateOffset", DateTimeOffset.MinValue));
    }

    /// <summary>
    /// Writing and reading use different cultures, because a decimal comma or another minus sign
    /// would go unnoticed if both sides shared it.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "ja-JP")]
    [InlineData("ja-JP", "de-DE")]
    [InlineData("sv-SE", "en-US")] // a minus sign that is not the ASCII hyphen
    [InlineData("fr-FR", "de-DE")]
    public void Values_round_trip_through_the_file_across_cultures(string writeCulture, string readCulture)
    {
        Cultures.With(writeCulture, () =>
        {
            WriteAll(SaveFile.Instance);
            Assert.True(SaveFile.Instance.Save());
        });
        Cultures.With(readCulture, () => AssertAll(SaveSandbox.Reload()));

        // The stored text itself is culture-free.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(_box.FilePath));
        Assert.Equal("-1234.567", doc.RootElement.GetProperty("float").GetString());
        Assert.Equal("-2000000000", doc.RootElement.GetProperty("int").GetString());
        Assert.Equal("True", doc.RootElement.GetProperty("bool").GetString());
        Assert.Equal("Terrified", doc.RootElement.GetProperty("enum").GetString());
    }

    [Fact]
    public void The_file_is_an_indented_utf8_object_of_strings_without_a_byte_order_mark()
    {
        var s = SaveFile.Instance;
        s.SetBool("WrittenOath", true);
        s.SetString("name", "見張り");
        Assert.True(s.Save());

        var bytes = File.ReadAllBytes(_box.FilePath);
        Assert.False(bytes.AsSpan().StartsWith("\uFEFF"u8));
        var text = Encoding.UTF8.GetString(bytes);
        // The exact text fixes the format: two-space indent, bare \n on any platform, Japanese
        // characters unescaped and no final line break.
        Assert.Equal("{\n  \"WrittenOath\": \"True\",\n  \"name\": \"見張り\"\n}", text);
    }

    [Theory]
    [InlineData("abc", 7)]
    [InlineData("99999999999", 7)] // beyond int
    [InlineData("1.5", 7)]
    [InlineData(" 42 ", 42)]
    public void GetInt_falls_back_to_the_default_when_the_text_does_not_convert(string stored, int expected)
    {
        // The file is written by hand, so the getter meets text that SetInt would not have
        // produced.
        File.WriteAllText(_box.FilePath, JsonSerializer.Serialize(new Dictionary<string, string> { ["k"] = stored }));
        // 99999999999 is above the int maximum of 2147483647 and gives the default 7, while the
        // blanks round 42 are accepted.
        Assert.Equal(expected, SaveSandbox.Reload().GetInt("k", 7));
    }

    [Fact]
    public void Getters_answer_defaults_for_missing_empty_and_unconvertible_values()
    {
        File.WriteAllText(_box.FilePath, """{"lower":"true","empty":"","huge":"1e50","neg":"-1e50","inf":"Infinity","mood":"uneasy","badMood":"sleepy"}""");
        var s = SaveSandbox.Reload();
        Assert.True(s.GetBool("lower", false));
        Assert.Equal("fallback", s.GetString("empty", "fallback"));
        Assert.Equal(3, s.GetInt("empty", 3));
        // 1e50 is beyond the float maximum of about 3.4e38 and counts as unconvertible; only a
        // stored "Infinity" yields infinity.
        Assert.Equal(2f, s.GetFloat("huge", 2f));
        Assert.Equal(2f, s.GetFloat("neg", 2f));
        Assert.Equal(float.PositiveInfinity, s.GetFloat("inf", 2f));
        // Enum names are matched without regard to case; an unknown name gives the default.
        Assert.Equal(Mood.Uneasy, s.GetValue("mood", Mood.Calm));
        Assert.Equal(Mood.Calm, s.GetValue("badMood", Mood.Calm));
        Assert.Equal(-1L, s.GetLong("missing", -1L));
        Assert.False(s.HasKey("missing"));
        // An empty value is present for HasKey although the getters answer their default for it,
        // so the two can disagree.
        Assert.True(s.HasKey("empty"));

        s.SetString("s", "");
        Assert.Equal("default", s.GetString("s", "default"));
        // Null is accepted by the setter and reads back like an empty string.
        s.SetString("n", null!);
        Assert.Equal("default", s.GetString("n", "default"));
    }

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        var s = SaveFile.Instance;
        Assert.True(s.IsSaved);
        Assert.True(s.Save());
        Assert.False(File.Exists(_box.FilePath)); // nothing changed since start

        s.SetBool("WrittenOath", true);
        Assert.False(s.IsSaved);
        Assert.True(s.Save());
        Assert.True(s.IsSaved);
        Assert.Equal("True", JsonDocument.Parse(File.ReadAllText(_box.FilePath)).RootElement.GetProperty("WrittenOath").GetString());

        // Removing the file shows whether the next Save really writes: it reports success, yet no
        // file appears.
        File.Delete(_box.FilePath);
        Assert.True(s.Save());
        Assert.False(File.Exists(_box.FilePath)); // the second save had nothing to write

        // Setting the same text again still counts as a change.
        s.SetBool("WrittenOath", true);
        Assert.True(s.Save());
        Assert.True(File.Exists(_box.FilePath));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_file_at_the_next_save()
    {
        var s = SaveFile.Instance;
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.Save();
        s.DeleteKey("a");
        // Deleting a key that does not exist is allowed and does nothing.
        s.DeleteKey("never");
        s.Save();
        // Reload replaces the current instance, so from here on the test uses SaveFile.Instance
        // and no longer the old variable.
        Assert.False(SaveSandbox.Reload().HasKey("a"));
        Assert.Equal(2, SaveFile.Instance.GetInt("b", 0));

        SaveFile.Instance.DeleteAll();
        Assert.Equal(0, SaveFile.Instance.Count);
        SaveFile.Instance.Save();
        // An emptied table is still written, as an empty object, so deleted values cannot come
        // back from the file.
        Assert.Equal("{}", File.ReadAllText(_box.FilePath));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        var s = SaveFile.Instance;
        s.SetInt("gen", 1);
        s.Save();
        // The first write has no earlier file to keep, so there is no backup yet.
        Assert.False(File.Exists(_box.BackupPath));
        s.SetInt("gen", 2);
        s.Save();
        s.SetInt("gen", 3);
        s.Save();

        Assert.Equal("3", JsonDocument.Parse(File.ReadAllText(_box.FilePath)).RootElement.GetProperty("gen").GetString());
        // The backup is one generation behind: after three saves the file holds 3, the backup 2,
        // and 1 is gone.
        Assert.Equal("2", JsonDocument.Parse(File.ReadAllText(_box.BackupPath)).RootElement.GetProperty("gen").GetString());
        // The lock file belongs to the claimed folder and stays; a leftover temporary file would
        // show up as a fourth name.
        Assert.Equal(
            new[] { SaveFile.FIME_NAME, SaveFile.FIME_NAME + SaveFile.BackupSuffix, "savedata.lock" },
            Directory.GetFiles(_box.Directory).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void A_failed_write_is_reported_and_retried_at_the_next_save()
    {
        // A file where the folder should be makes every write fail.
        var blocker = Path.Combine(_box.Directory, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // The path runs through an ordinary file, so the folder cannot be created.
        SaveFile.DataDirectory = Path.Combine(blocker, "data");
        using var log = new LogCapture();
        var s = SaveSandbox.Reload();
        s.SetInt("coins", 5);

        string? told = null;
        Action<string> onFailed = m => told = m;
        // The event is static, so the handler is removed even if the assertion fails; otherwise it
        // would also hear failures of later tests.
        SaveFile.SaveFailed += onFailed;
        try { Assert.False(s.Save()); }
        finally { SaveFile.SaveFailed -= onFailed; }
        // A failed save leaves the table marked as changed and its values in memory, which is what
        // makes the retry below work.
        Assert.False(s.IsSaved);
        Assert.Equal(5, s.GetInt("coins", 0));
        Assert.True(log.Has("[FrameworkError] [SaveFile]", Engine.LogLevel.Error));
        Assert.Equal(s.LastSaveError, told);
        Assert.StartsWith("The game could not be saved", told);
        // The message is meant for the player, so it stays on one line. The next check looks for "
        // at ", the start of a .NET stack trace line, in the log.
        Assert.DoesNotContain("\n", told);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("   at "));

        File.Delete(blocker);
        // Nothing was set again: the pending change is enough for this Save to create the missing
        // folder and write the file.
        Assert.True(s.Save());
        Assert.True(s.IsSaved);
        Assert.Null(s.LastSaveError);
        Assert.Equal(5, SaveSandbox.Reload().GetInt("coins", 0));
    }

    [Fact]
    public void A_folder_in_place_of_the_save_fails_every_write_but_the_backup_is_still_loaded()
    {
        // A directory under the save's name can be neither read nor replaced as a file.
        Directory.CreateDirectory(_box.FilePath);
        File.WriteAllText(_box.BackupPath, "{\"ClearLevel\": \"3\"}");
        using var log = new LogCapture();

        var s = SaveFile.Instance;
        Assert.Equal(3, s.GetInt("ClearLevel", 0));
        // Restoring it to the main file was tried at once, and failed loudly.
        Assert.False(s.IsSaved);
        Assert.Contains(SaveFile.FIME_NAME, s.LastSaveError);
        Assert.False(s.Save());
        Assert.True(Directory.Exists(_box.FilePath));
        // The failed attempts must not touch the backup, the only good copy left.
        Assert.Equal("{\"ClearLevel\": \"3\"}", File.ReadAllText(_box.BackupPath));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("   at "));
    }

    [Fact]
    public void The_writer_refuses_a_table_the_reader_would_refuse_and_keeps_the_file()
    {
        // The limit is static, so it is restored in the finally block whatever the outcome.
        var limit = SaveFile.MaxFileBytes;
        try
        {
            var s = SaveFile.Instance;
            s.SetString("a", "small");
            Assert.True(s.Save());
            var before = File.ReadAllBytes(_box.FilePath);

            SaveFile.MaxFileBytes = 4096;
            // 5000 characters alone exceed the 4096 bytes allowed. Writing them would produce a
            // file the next start rejects, so Save refuses and the previous bytes stay.
            s.SetString("a", new string('x', 5000));
            Assert.False(s.Save());
            Assert.Contains("4096", s.LastSaveError);
            Assert.Equal(before, File.ReadAllBytes(_box.FilePath));

            // Just under the limit goes through and reads back.
            s.SetString("a", new string('y', 4000));
            Assert.True(s.Save());
            Assert.Equal(4000, SaveSandbox.Reload().GetString("a", "").Length);
            Assert.Empty(_box.DamagedFiles());
        }
        finally { SaveFile.MaxFileBytes = limit; }
    }

    [Fact]
    public void A_data_folder_held_by_another_process_is_refused_and_never_written()
    {
        File.WriteAllText(_box.FilePath, "{\"TotalTime\": \"100\"}");
        // This process has to give up its own lock first, or the exclusive open below would fail.
        SaveFile.ReleaseDataFolder();
        // The other copy of the game, holding the folder's lock.
        using (var other = new FileStream(Path.Combine(_box.Directory, "savedata.lock"), FileMode.OpenOrCreate,
            FileAccess.ReadWrite, FileShare.None))
        {
            // ClaimDataFolder returns the reason as text when it is refused and null when it
            // succeeds.
            var refusal = SaveFile.ClaimDataFolder(_box.Directory);
            Assert.Contains("in use by another running copy", refusal);
            Assert.Contains(_box.Directory, refusal);

            var s = SaveSandbox.Reload();
            // Loading still works without the lock; only writing is refused, so the other copy's
            // save cannot be overwritten.
            Assert.Equal(100, s.GetInt("TotalTime", 0));
            s.SetInt("TotalTime", 5);
            Assert.False(s.Save());
            Assert.Equal("{\"TotalTime\": \"100\"}", File.ReadAllText(_box.FilePath));
        }
        // Once the other copy is gone the folder is free again.
        Assert.Null(SaveFile.ClaimDataFolder(_box.Directory));
        var again = SaveSandbox.Reload();
        again.SetInt("TotalTime", 7);
        Assert.True(again.Save());
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_writer_are_removed_at_the_next_start()
    {
        // The name follows the pattern of a temporary file, the save's path plus ".tmp-" and a
        // suffix, and the content breaks off halfway.
        var stale = _box.FilePath + ".tmp-4242-0123456789abcdef";
        File.WriteAllText(stale, "{\"half");
        File.WriteAllText(_box.FilePath, "{\"a\": \"1\"}");
        // The folder is released so that the reload begins like a new process that does not hold
        // it yet.
        SaveFile.ReleaseDataFolder();
        Assert.Equal(1, SaveSandbox.Reload().GetInt("a", 0));
        Assert.False(File.Exists(stale));
    }

    // ---- damaged files ----------------------------------------------------------------------------

    // Built on demand by name, so test discovery does not carry megabytes of case data around.
    static byte[] Damaged(string name)
    {
        var valid = Encoding.UTF8.GetBytes("{\n  \"PossessionCoin\": \"120\",\n  \"WrittenOath\": \"True\"\n}");
        switch (name)
        {
            case "empty": return [];
            case "white space": return "  \r\n\t "u8.ToArray();
            case "lone brace": return "{"u8.ToArray();
            // Half of a valid save, as an interrupted write might leave it: it starts well and
            // never closes.
            case "truncated": return valid[..(valid.Length / 2)];
            case "array": return "[\"a\",\"b\"]"u8.ToArray();
            case "null": return "null"u8.ToArray();
            case "bare string": return "\"text\""u8.ToArray();
            // Well-formed JSON, but the table takes only strings as values, so a bare number, a
            // null or an object counts as damage too.
            case "number value": return "{\"PossessionCoin\": 120}"u8.ToArray();
            case "null value": return "{\"PossessionCoin\": null}"u8.ToArray();
            case "nested value": return "{\"a\": {\"b\": \"c\"}}"u8.ToArray();
            // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it, so the key is not
            // valid text.
            case "invalid utf8": return [.. "{\""u8, 0xC3, 0x28, .. "\":\"x\"}"u8];
            case "garbage":
            {
                var bytes = new byte[4096];
                new Random(7).NextBytes(bytes);
                return bytes;
            }
            case "huge":
            {
                var bytes = new byte[17 * 1024 * 1024];
                new Random(11).NextBytes(bytes);
                // The opening brace makes the 17 MiB of noise start like an object, so the first
                // byte alone does not give it away.
                bytes[0] = (byte)'{';
                return bytes;
            }
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// These names must match the cases in Damaged; an unknown one throws there and fails the test.
    /// </summary>
    public static TheoryData<string> DamagedInputs() => new(
        "empty", "white space", "lone brace", "truncated", "array", "null", "bare string",
        "number value", "null value", "nested value", "invalid utf8", "garbage", "huge");

    [Theory]
    [MemberData(nameof(DamagedInputs))]
    public void A_damaged_file_is_set_aside_and_the_backup_restored(string damage)
    {
        var content = Damaged(damage);
        File.WriteAllBytes(_box.FilePath, content);
        File.WriteAllText(_box.BackupPath, "{\"PossessionCoin\": \"75\"}");
        using var log = new LogCapture();

        var s = SaveFile.Instance;

        Assert.Equal(75L, s.GetLong("PossessionCoin", 0));
        // The table holds only the backup's key: nothing from the damaged file is mixed in, even
        // where part of it was readable.
        Assert.Equal(1, s.Count);
        Assert.True(log.Has("Failed to deserialize JSON: ", Engine.LogLevel.Warning));
        var aside = Assert.Single(_box.DamagedFiles());
        // The damaged file is kept byte for byte, so its content can still be examined or rescued.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The restored table is the main file at once: a run that ends now, before any save, loses nothing.
        Assert.True(s.IsSaved);
        Assert.True(File.Exists(_box.FilePath));
        Assert.Equal(75L, SaveSandbox.Reload().GetLong("PossessionCoin", 0));

        // Later saves turn the restored table into the backup instead of overwriting it with nothing.
        var again = SaveSandbox.Reload();
        again.SetLong("PossessionCoin", 80);
        Assert.True(again.Save());
        Assert.Equal(80L, SaveSandbox.Reload().GetLong("PossessionCoin", 0));
        // The save of 80 moved the restored 75 into the backup, which it could do only because 75
        // was already the main file.
        Assert.Contains("75", File.ReadAllText(_box.BackupPath));
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(_box.DamagedFiles())));
    }

    [Theory]
    [MemberData(nameof(DamagedInputs))]
    public void A_damaged_file_without_a_backup_starts_empty_and_is_kept(string damage)
    {
        var content = Damaged(damage);
        File.WriteAllBytes(_box.FilePath, content);

        var s = SaveFile.Instance;
        Assert.Equal(0, s.Count);
        // With no backup to fall back on, the getter answers the caller's default.
        Assert.Equal(9, s.GetInt("PossessionCoin", 9));

        s.SetInt("fresh", 1);
        Assert.True(s.Save());
        // A later successful save must not remove or alter the copy set aside.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(_box.DamagedFiles())));
        Assert.Equal(1, SaveSandbox.Reload().GetInt("fresh", 0));
    }

    [Fact]
    public void When_both_the_file_and_its_backup_are_damaged_both_are_kept_and_the_table_starts_empty()
    {
        File.WriteAllText(_box.FilePath, "{\"a\":");
        File.WriteAllText(_box.BackupPath, "[]");

        var s = SaveFile.Instance;
        Assert.Equal(0, s.Count);
        var aside = _box.DamagedFiles();
        // File and backup are set aside under separate names, so neither overwrites the other.
        Assert.Equal(2, aside.Length);
        Assert.Contains(aside, f => File.ReadAllText(f) == "{\"a\":");
        Assert.Contains(aside, f => File.ReadAllText(f) == "[]");

        // Two saves: the second would overwrite the backup if it had not been set aside.
        s.SetInt("x", 1);
        s.Save();
        s.SetInt("x", 2);
        s.Save();
        Assert.Equal(2, _box.DamagedFiles().Length);
    }

    /// <summary>
    /// A missing file is not treated as damage: the backup is not loaded even if there is one, so
    /// deleting the save really starts over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_file_starts_an_empty_table_without_a_message(bool withBackup)
    {
        const string backup = "{\"ClearLevel\": \"4\"}";
        if (withBackup) File.WriteAllText(_box.BackupPath, backup);
        using var log = new LogCapture();

        var s = SaveFile.Instance;
        Assert.Equal(0, s.Count);
        Assert.Equal(0, s.GetInt("ClearLevel", 0));
        Assert.True(s.IsSaved);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("SaveFile"));

        // The first save after the deletion leaves the old backup as it was.
        s.SetInt("fresh", 1);
        Assert.True(s.Save());
        // There was no main file to turn into a backup. Without an old backup none appears, and
        // with one its text stays unchanged.
        Assert.Equal(withBackup, File.Exists(_box.BackupPath));
        if (withBackup) Assert.Equal(backup, File.ReadAllText(_box.BackupPath));
        Assert.Empty(_box.DamagedFiles());
        Assert.Equal(1, SaveSandbox.Reload().GetInt("fresh", 0));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The writer adds no mark, but a file that has one, for instance after being edited by
        // hand, must load and not be set aside as damaged.
        File.WriteAllBytes(_box.FilePath, [.. "\uFEFF"u8, .. "{\"a\":\"1\"}"u8]);
        Assert.Equal(1, SaveFile.Instance.GetInt("a", 0));
        Assert.Empty(_box.DamagedFiles());
    }
}
