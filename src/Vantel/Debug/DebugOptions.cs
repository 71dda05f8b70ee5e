#if DEBUG
using System.ComponentModel;
using System.Globalization;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>Where a debug row is shown in a debug console: its category, label and order within the category.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public sealed class DebugRowAttribute(string category, string label, int sortOrder) : Attribute
{
    public string Category { get; } = category;
    public string Label { get; } = label;
    public int SortOrder { get; } = sortOrder;
    /// <summary>The step of an integer row's editor; 0 for the console's default.</summary>
    public int Step { get; init; }
}

/// <summary>
/// The developer options a debug console lists as rows. Exists only in debug builds, so a release build
/// can never delete a player's save through it. Nothing in the game reads the switches.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public const string SoundLoopTag = "Loop_";
    const string On = "有効";
    const string Off = "無効";

    int _seId;
    string _selectedSeAccessKey = "";
    string _autoAnomalyReportState = Off;
    string _allAnomalyIncludeState = Off;
    string _allAnomalyIncludePreferredLocationIds = "0,1,2";
    readonly List<AudioData?> _playedSeList = new();

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>An achievement picker without a console row; nothing uses it.</summary>
    public int ReleaseAchievementIndex { get; set; }
    public string ReleaseAchievementTitle { get; set; } = "東北支部補佐";

    /// <summary>The sounds this object started, in order.</summary>
    public IReadOnlyList<AudioData?> PlayedSeList => _playedSeList;

    [DebugRow("Save", "セーブデータを削除", 1)]
    public void DebugDeleteSaveData() => DeleteSaveData();

    [DebugRow("環境音SEの再生", "SEのID", 1)]
    public int SeId
    {
        get => _seId;
        set
        {
            var keys = DebugOptionsStatic.SeAmbAccessKeys;
            if (keys is null || keys.Count == 0) return;
            int n = keys.Count;
            _seId = ((value % n) + n) % n;
            string key = keys[_seId];
            var entry = DebugOptionsStatic.SeAudioDatas?.FirstOrDefault(d => d is not null && d.accessKey == key);
            _selectedSeAccessKey = entry is { isLoop: true } ? SoundLoopTag + key : key;
            Announce(nameof(SelectedSeAccessKey));
        }
    }

    [DebugRow("環境音SEの再生", "SEアクセスキー", 2)]
    public string SelectedSeAccessKey { get => _selectedSeAccessKey; set => _selectedSeAccessKey = value ?? ""; }

    [DebugRow("環境音SEの再生", "再生", 3)]
    public async Task PlayAmbSe()
    {
        string key = _selectedSeAccessKey.Replace(SoundLoopTag, "", StringComparison.Ordinal);
        if (key.Length == 0 || AudioManager.Instance is not { } audio) return;
        _playedSeList.Add(await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, key, 0f));
    }

    [DebugRow("環境音SEの再生", "停止", 4)]
    public void StopAmbSe()
    {
        for (int i = _playedSeList.Count - 1; i >= 0; i--)
        {
            if (_playedSeList[i] is { IsPlaying: true } data) AudioManager.Instance?.StopAudio(data);
            _playedSeList.RemoveAt(i);
        }
    }

    [DebugRow("異常IDの設定", "異常ID(カンマ区切り)", 1)]
    public string AnomalyIdsText { get; set; } = "";

    [DebugRow("異常IDの設定", "適応", 2)]
    public void AnomalyIdsApply() => DebugOptionsStatic.AnomalyIds = ParseIds(AnomalyIdsText, s => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));

    [DebugRow("ステージ選択", "S邸解放", 1)]
    public void ReleaseSResidence() => DebugOptionsStatic.IsReleaseSResidence = true;

    [DebugRow("異常の自動報告", "モード切替", 1)]
    public void AutoAnomalyReport()
    {
        DebugOptionsStatic.IsAutoAnomalyReport = !DebugOptionsStatic.IsAutoAnomalyReport;
        _autoAnomalyReportState = DebugOptionsStatic.IsAutoAnomalyReport ? On : Off;
        Announce(nameof(AutoAnomalyReportState));
    }

    [DebugRow("異常の自動報告", "状態", 2)]
    public string AutoAnomalyReportState => _autoAnomalyReportState;

    [DebugRow("すべての異常を含めるか", "モード切替", 1)]
    public void AllAnomalyInclude()
    {
        DebugOptionsStatic.IsAllAnomalyInclude = !DebugOptionsStatic.IsAllAnomalyInclude;
        _allAnomalyIncludeState = DebugOptionsStatic.IsAllAnomalyInclude ? On : Off;
        Announce(nameof(AllAnomalyIncludeState));
    }

    [DebugRow("すべての異常を含めるか", "異常の間隔", 2, Step = 1000)]
    public int AllAnomalyIncludeMilliseconds
    {
        get => DebugOptionsStatic.AllAnomalyIncludeMilliseconds;
        set
        {
            DebugOptionsStatic.AllAnomalyIncludeMilliseconds = value;
            Announce(nameof(AllAnomalyIncludeMilliseconds));
        }
    }

    [DebugRow("すべての異常を含めるか", "優先ロケーション", 3)]
    public string AllAnomalyIncludePreferredLocationIds
    {
        get => _allAnomalyIncludePreferredLocationIds;
        set
        {
            _allAnomalyIncludePreferredLocationIds = value ?? "";
            List<int> ids;
            try { ids = ParseIds(_allAnomalyIncludePreferredLocationIds, s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)); }
            catch (Exception e) when (e is FormatException or OverflowException) { return; }
            DebugOptionsStatic.AllAnomalyIncludePreferredLocationIds = ids;
            Announce(nameof(AllAnomalyIncludePreferredLocationIds));
        }
    }

    [DebugRow("すべての異常を含めるか", "状態", 4)]
    public string AllAnomalyIncludeState => _allAnomalyIncludeState;

    /// <summary>Empties and writes the save file, resets the options and returns to the boot scene.</summary>
    public void DeleteSaveData()
    {
        SaveFile.Instance.DeleteAll();
        SaveFile.Instance.Save();
        OptionManager.Instance.Reload();
        ChangeBootScene();
    }

    public void Reboot(bool isCompulsion)
    {
        _ = isCompulsion;
        ChangeBootScene();
    }

    public void ChangeBootScene() =>
        SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.BootScene, null, false, true, false).Forget();

    /// <summary>Pieces split at ",", spaces and ideographic spaces removed, empty pieces dropped, the rest parsed in order.</summary>
    static List<T> ParseIds<T>(string? text, Func<string, T> parse) =>
        (text ?? "").Split(',')
            .Select(p => p.Replace(" ", "", StringComparison.Ordinal).Replace("\u3000", "", StringComparison.Ordinal))
            .Where(p => p.Length > 0)
            .Select(parse)
            .ToList();

    void Announce(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
}

/// <summary>The debug switches, kept for the run and never saved, and the sound lists of the ambience picker.</summary>
public static class DebugOptionsStatic
{
    static bool s_setupStarted;
    static bool s_setupCompleted;
    static SO_AudioSettings? s_audioSettings;

    public static bool IsAllAnomalyInclude { get; set; }
    public static int AllAnomalyIncludeMilliseconds { get; set; } = 5000;
    public static List<int>? AllAnomalyIncludePreferredLocationIds { get; set; }
    public static List<long>? AnomalyIds { get; set; }
    public static bool IsReleaseSResidence { get; set; }
    public static bool IsAutoAnomalyReport { get; set; }
    public static List<AudioData>? SeAudioDatas { get; set; }
    public static List<string>? SeAccessKeys { get; set; }
    public static List<string>? SeAmbAccessKeys { get; set; }

    /// <summary>Loads the sound lists once; callers during the first wait for it. A failed load lets a later call try again.</summary>
    public static async Task SetupAsync()
    {
        if (s_setupStarted)
        {
            // A set-up that failed is no longer started, so this wait always ends.
            await Frames.Until(() => s_setupCompleted || !s_setupStarted);
            return;
        }
        if (s_setupCompleted) return;
        s_setupStarted = true;
        try
        {
            s_audioSettings = await AddressableManager.Instance.LoadAssetAsync<SO_AudioSettings>(
                Engine.Assets.AssetCatalog.ResourceAddress<SO_AudioSettings>(AudioManager.AudioSettingsPath))
                ?? throw new InvalidOperationException("the audio settings did not load");
            SeAudioDatas = s_audioSettings.SeList ?? new List<AudioData>();
            SeAccessKeys = SeAudioDatas.Where(d => d is not null && !string.IsNullOrEmpty(d.accessKey)).Select(d => d.accessKey).Distinct().ToList();
            SeAmbAccessKeys = SeAudioDatas.Where(d => d is not null && !string.IsNullOrEmpty(d.accessKey) && d.subCategory == "Amb")
                .Select(d => d.accessKey).Distinct().ToList();
            s_setupCompleted = true;
        }
        catch
        {
            s_setupStarted = false;
            throw;
        }
    }

    /// <summary>Back to the start-of-run values.</summary>
    public static void Reset()
    {
        s_setupStarted = s_setupCompleted = false;
        s_audioSettings = null;
        IsAllAnomalyInclude = IsReleaseSResidence = IsAutoAnomalyReport = false;
        AllAnomalyIncludeMilliseconds = 5000;
        AllAnomalyIncludePreferredLocationIds = null;
        AnomalyIds = null;
        SeAudioDatas = null;
        SeAccessKeys = SeAmbAccessKeys = null;
    }
}
#endif
