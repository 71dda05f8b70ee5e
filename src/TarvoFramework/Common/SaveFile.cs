using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace TarvoFramework;

/// <summary>
/// The one persistent store: string keys to string values, held in memory for the whole run, loaded once
/// from "savedata.dat" and written back whole as an indented JSON object when <see cref="Save"/> is called.
/// </summary>
/// <remarks>
/// A write goes to a file of its own beside the save, is flushed to disk and then renamed over it; the
/// previous file is first copied to "savedata.dat.bak" by a rename of its own, so a kill at any moment
/// leaves either the old or the new table, and a backup once one existed. A file that cannot be read or
/// parsed is renamed aside (never deleted) and the backup is tried in its place; a table restored from
/// the backup is written back as the main file at once. A missing file starts an empty table. One
/// process at a time owns a data folder (see <see cref="ClaimDataFolder"/>).
/// </remarks>
public sealed class SaveFile : Singleton<SaveFile>
{
    public const string FIME_NAME = "savedata.dat";
    public const string BackupSuffix = ".bak";
    const string TempSuffix = ".tmp-";
    const string LockFileName = "savedata.lock";
    const string DamagedSuffix = ".damaged-";
    const string Header = nameof(SaveFile);

    /// <summary>
    /// The largest save: the writer refuses a larger table and the reader sets a larger file aside unread,
    /// so nothing the writer accepted is refused on the next start.
    /// </summary>
    internal static long MaxFileBytes { get; set; } = 16L * 1024 * 1024;

    static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        IndentSize = 2,
        NewLine = "\n",
        // Japanese and other non-Latin text stays readable in the file.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    Dictionary<string, string> _data = new(StringComparer.Ordinal);
    bool _isSaved = true;
    string _path = "";
    string? _lastSaveError;

    static readonly Lock s_folderLock = new();
    static FileStream? s_folderLockFile;
    static string? s_lockedFolder;

    /// <summary>
    /// The folder that holds the save, set by the app from the platform's per-user data folder before the
    /// first <see cref="Singleton{T}.Instance"/>. When unset, a folder named after the app under the
    /// user's local application data is used.
    /// </summary>
    public static string? DataDirectory { get; set; }

    /// <summary>Where the save is read from and written to with the current <see cref="DataDirectory"/>.</summary>
    public static string FilePath => Path.Combine(DataDirectory ?? DefaultDirectory(), FIME_NAME);

    /// <summary>The file this store was loaded from and writes to.</summary>
    public string Location => _path;

    /// <summary>True while the file holds everything the table holds.</summary>
    public bool IsSaved => _isSaved;

    public int Count => _data.Count;

    /// <summary>Why the last write failed, in one line; null once a write succeeded (or none failed).</summary>
    public string? LastSaveError => _lastSaveError;

    /// <summary>Raised with <see cref="LastSaveError"/> each time a write fails, so the player can be told.</summary>
    public static event Action<string>? SaveFailed;

    static string DefaultDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        var app = Assembly.GetEntryAssembly()?.GetName().Name ?? "TarvoFramework";
        return Path.Combine(root, app);
    }

    protected override void Initialize()
    {
        _path = FilePath;
        var folder = Path.GetDirectoryName(_path)!;
        if (ClaimDataFolder(folder) is { } inUse)
        {
            // Another process owns the folder: reading is harmless, but writing would undo its saves.
            _lastSaveError = inUse;
            CustomLogger.Error("FrameworkError", Header, inUse);
            _data = Load(_path, out _);
            _isSaved = false;
            return;
        }
        RemoveStaleTemporaryFiles(folder);
        _data = Load(_path, out bool restored);
        _isSaved = true;
        // A table that only the backup held is made the main file now, before anything else can be lost.
        if (restored)
        {
            _isSaved = false;
            Save();
        }
    }

    // ---- the data folder ------------------------------------------------------------------------

    /// <summary>
    /// Makes this process the one user of the data folder, for the rest of the run: two processes on one
    /// save would overwrite each other's progress. Null when the folder is ours (also when it already
    /// was); otherwise a one-line reason to show. Claiming another folder gives up the previous one.
    /// </summary>
    public static string? ClaimDataFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        lock (s_folderLock)
        {
            if (s_lockedFolder == full) return null;
            ReleaseDataFolderLocked();
            try
            {
                Directory.CreateDirectory(full);
                // An exclusive share takes an advisory lock that the system drops when the process dies.
                s_folderLockFile = new FileStream(Path.Combine(full, LockFileName), FileMode.OpenOrCreate,
                    FileAccess.ReadWrite, FileShare.None);
                s_lockedFolder = full;
                return null;
            }
            catch (IOException) when (File.Exists(Path.Combine(full, LockFileName)) && !Directory.Exists(Path.Combine(full, LockFileName)))
            {
                return $"The data folder {full} is in use by another running copy of the game; close it first.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot hold the lock cannot hold the save either; the write will say why.
                return null;
            }
        }
    }

    /// <summary>Gives up the data folder claimed by <see cref="ClaimDataFolder"/>.</summary>
    public static void ReleaseDataFolder()
    {
        lock (s_folderLock) ReleaseDataFolderLocked();
    }

    static void ReleaseDataFolderLocked()
    {
        s_folderLockFile?.Dispose();
        s_folderLockFile = null;
        s_lockedFolder = null;
    }

    // Left by a writer that was killed mid-save; with the folder ours, no other writer owns them.
    static void RemoveStaleTemporaryFiles(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, FIME_NAME + "*" + TempSuffix + "*")) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- values ---------------------------------------------------------------------------------

    public bool HasKey(string key) => key is not null && _data.ContainsKey(key);

    public string GetString(string key, string defaultValue) => GetValue(key, defaultValue);
    public int GetInt(string key, int defaultValue) => GetValue(key, defaultValue);
    public long GetLong(string key, long defaultValue) => GetValue(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => GetValue(key, defaultValue);
    public double GetDouble(string key, double defaultValue) => GetValue(key, defaultValue);
    public bool GetBool(string key, bool defaultValue) => GetValue(key, defaultValue);

    /// <summary>The stored value as T; the default when the key is missing, its text is empty or does not convert.</summary>
    public T GetValue<T>(string key, T defaultValue)
    {
        if (key is null || !_data.TryGetValue(key, out var text) || string.IsNullOrEmpty(text)) return defaultValue;
        return SaveValueText.TryParse<T>(text, out var value) ? value : defaultValue;
    }

    public void SetString(string key, string value) => SetValue(key, value);
    public void SetInt(string key, int value) => SetValue(key, value);
    public void SetLong(string key, long value) => SetValue(key, value);
    public void SetFloat(string key, float value) => SetValue(key, value);
    public void SetDouble(string key, double value) => SetValue(key, value);
    public void SetBool(string key, bool value) => SetValue(key, value);

    /// <summary>Stores the value's text under the key; the file changes at the next <see cref="Save"/>.</summary>
    public void SetValue<T>(string key, T value)
    {
        if (key is null)
        {
            CustomLogger.Warning("FrameworkWarning", Header, "A value was stored without a key; it was ignored.");
            return;
        }
        _data[key] = SaveValueText.Format(value);
        _isSaved = false;
    }

    public void DeleteKey(string key)
    {
        if (key is not null) _data.Remove(key);
        _isSaved = false;
    }

    public void DeleteAll()
    {
        _data.Clear();
        _isSaved = false;
    }

    // ---- writing --------------------------------------------------------------------------------

    /// <summary>
    /// Writes the table when it changed since the last write. Answers true when the file now holds the
    /// table (also when there was nothing to write) and false when the write failed; a failed write
    /// leaves the table marked changed, so the next call tries again.
    /// </summary>
    public bool Save()
    {
        if (_isSaved) return true;
        var folder = Path.GetDirectoryName(_path)!;
        string? problem = ClaimDataFolder(folder);
        if (problem is null)
        {
            try
            {
                var bytes = Serialize(_data);
                if (bytes.Length > MaxFileBytes)
                    problem = $"The game could not be saved: the save would hold {bytes.Length} bytes, more than a save can ({MaxFileBytes}).";
                else
                {
                    WriteReplacing(_path, bytes);
                    _isSaved = true;
                    _lastSaveError = null;
                    return true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                problem = $"The game could not be saved to {_path}: {e.Message}";
            }
        }
        _lastSaveError = problem;
        CustomLogger.Error("FrameworkError", Header, problem);
        SaveFailed?.Invoke(problem);
        return false;
    }

    static byte[] Serialize(Dictionary<string, string> data)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, s_writerOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in data) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    static void WriteReplacing(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = UniqueTemp(path);
        try
        {
            WriteFlushed(temp, bytes);
            if (File.Exists(path))
            {
                // The backup is replaced by a rename too, never deleted first, so there is always one.
                var backupTemp = UniqueTemp(path);
                try
                {
                    WriteFlushed(backupTemp, File.ReadAllBytes(path));
                    File.Move(backupTemp, path + BackupSuffix, overwrite: true);
                }
                finally { TryDelete(backupTemp); }
            }
            // The rename is what makes the new table visible, all at once.
            File.Move(temp, path, overwrite: true);
        }
        finally { TryDelete(temp); }
    }

    // Unique to its writer, so no two writers ever share one.
    static string UniqueTemp(string path) =>
        $"{path}{TempSuffix}{Environment.ProcessId}-{Guid.NewGuid():N}";

    static void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- reading --------------------------------------------------------------------------------

    enum ReadResult { Ok, Missing, Damaged, Unreadable }

    static Dictionary<string, string> Load(string path, out bool restored)
    {
        restored = false;
        var main = ReadTable(path, out var table, out var problem);
        switch (main)
        {
            case ReadResult.Ok:
                return table!;
            case ReadResult.Missing:
                // Saves replace the main file and never remove it, so a missing one was deleted on purpose:
                // start afresh and leave any backup where it is.
                return new Dictionary<string, string>(StringComparer.Ordinal);
            case ReadResult.Damaged:
                CustomLogger.Warning("FrameworkWarning", Header, "Failed to deserialize JSON: " + problem);
                SetAside(path);
                break;
            case ReadResult.Unreadable:
                CustomLogger.Error("FrameworkError", Header, problem);
                SetAside(path);
                break;
        }

        var backupPath = path + BackupSuffix;
        var backup = ReadTable(backupPath, out table, out problem);
        switch (backup)
        {
            case ReadResult.Ok:
                CustomLogger.Warning("FrameworkWarning", Header,
                    $"{FIME_NAME} could not be used; the previous save was restored from {FIME_NAME}{BackupSuffix}.");
                restored = true;
                return table!;
            case ReadResult.Damaged:
                CustomLogger.Warning("FrameworkWarning", Header, $"Failed to deserialize JSON ({FIME_NAME}{BackupSuffix}): " + problem);
                SetAside(backupPath);
                break;
            case ReadResult.Unreadable:
                CustomLogger.Error("FrameworkError", Header, problem);
                SetAside(backupPath);
                break;
        }
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    static ReadResult ReadTable(string path, out Dictionary<string, string>? table, out string problem)
    {
        table = null;
        problem = "";
        if (Directory.Exists(path))
        {
            problem = $"{Path.GetFileName(path)} is a folder, not a file";
            return ReadResult.Unreadable;
        }
        if (!File.Exists(path)) return ReadResult.Missing;
        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MaxFileBytes)
            {
                problem = $"the file holds {fs.Length} bytes, more than a save can ({MaxFileBytes})";
                return ReadResult.Damaged;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{Path.GetFileName(path)} could not be read: {e.Message}";
            return ReadResult.Unreadable;
        }
        return ParseTable(bytes, out table, out problem) ? ReadResult.Ok : ReadResult.Damaged;
    }

    /// <summary>Reads a JSON object whose members all hold strings; anything else is a damaged save.</summary>
    internal static bool ParseTable(ReadOnlyMemory<byte> bytes, out Dictionary<string, string>? table, out string problem)
    {
        table = null;
        problem = "";
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {root.ValueKind}";
                return false;
            }
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"the value of \"{Shorten(member.Name)}\" is {member.Value.ValueKind}, not a string";
                    return false;
                }
                result[member.Name] = member.Value.GetString()!;
            }
            table = result;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Invalid UTF-8 inside a string surfaces as InvalidOperationException when the string is read.
            problem = e.Message;
            return false;
        }
    }

    static string Shorten(string s) => s.Length <= 64 ? s : s[..64] + "...";

    /// <summary>Renames a file that could not be used, so that nothing overwrites it.</summary>
    static void SetAside(string path)
    {
        // A folder in the file's place is not ours to move; writes report it instead.
        if (Directory.Exists(path)) return;
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            var target = path + DamagedSuffix + stamp;
            for (int n = 2; File.Exists(target); n++) target = $"{path}{DamagedSuffix}{stamp}-{n}";
            File.Move(path, target);
            CustomLogger.Warning("FrameworkWarning", Header, $"The unusable file was kept as {Path.GetFileName(target)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CustomLogger.Error("FrameworkError", Header, $"The unusable file {Path.GetFileName(path)} could not be set aside: {e.Message}");
        }
    }
}
