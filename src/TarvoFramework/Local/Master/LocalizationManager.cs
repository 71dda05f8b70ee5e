using System.Globalization;
using System.Text.RegularExpressions;

namespace TarvoFramework;

/// <summary>
/// Owns the localization table and the current language: loads the table once per run, answers look-ups by
/// id, resolves the tags of raw texts ("&lt;id&gt;" and "&lt;id|fallback&gt;") and announces language changes.
/// </summary>
/// <remarks>
/// Failures never take a render down: a text id the table lacks is logged once as an error and shows as
/// <see cref="MissingText"/>; a language without texts falls back to Japanese with a log line. A failed
/// load ends every waiting <see cref="SetupAsync"/> with the failure, logged once, and the next call
/// tries the load again rather than waiting for ever.
/// </remarks>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    const string Header = nameof(LocalizationManager);
    public const string UndefinedText = "[Undefined]";

    LocalizationMaster? _master;
    bool _isSetup;
    bool _isCompleteSetup;
    Task? _setupTask;
    readonly HashSet<long> _reportedMissing = new();
    readonly List<Action> _handlers = new();

    /// <summary>Group 1 the id digits (any decimal digits), group 2 the fallback, which may hold complete inner tags.</summary>
    public static readonly Regex PlaceholderPattern = new(@"<(\d+)(?:\|((?:[^<>]|<[^>]+>)*))?>", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>Raised when the language is set (also to the same one) and once at the end of the first set-up; handlers run in subscription order, and one that fails is logged while the rest still run.</summary>
    public event Action OnLanguageChanged
    {
        add { if (value is not null) _handlers.Add(value); }
        remove { if (value is not null) _handlers.Remove(value); }
    }

    public LanguageType CurrentLanguage { get; private set; } = LanguageType.Ja;

    public string CurrentLanguageName => ConvertLanguageName(CurrentLanguage);

    public bool IsSetup => _isSetup;
    public bool IsCompleteSetup => _isCompleteSetup;

    public LanguageType[] SupportedTypes => [LanguageType.Ja, LanguageType.En];
    public string[] SupportedNames => ["日本語", "English"];

    /// <summary>What a text id missing from the table shows in its place.</summary>
    public static string MissingText(long id) => $"[missing text {id}]";

    /// <summary>Loads the table and sets the first language; later calls return at once and ignore <paramref name="type"/>.</summary>
    public async Task SetupAsync(LanguageType type)
    {
        if (_isCompleteSetup) return;
        // Callers that arrive during the load wait for that same load and share its outcome.
        var running = _setupTask ??= LoadAsync(type);
        try { await running; }
        finally
        {
            if (running.IsFaulted || running.IsCanceled)
            {
                if (ReferenceEquals(_setupTask, running)) _setupTask = null;
            }
        }
    }

    async Task LoadAsync(LanguageType type)
    {
        _isSetup = true;
        try
        {
            var address = ProjectSettings.Instance.Settings?.localizationMasterAddress;
            if (string.IsNullOrEmpty(address))
                CustomLogger.Error("FrameworkError", Header, "翻訳マスタのアドレス設定がありません。");
            var master = new LocalizationMaster(address ?? "");
            try { await master.LoadMasterAsync(); }
            catch (Exception e)
            {
                CustomLogger.Error("FrameworkError", Header, $"翻訳マスタを読み込めませんでした（{address}）: {e.Message}");
                throw;
            }
            _master = master;
            CurrentLanguage = Supported(type);
            RaiseLanguageChanged();
            _isCompleteSetup = true;
        }
        finally { _isSetup = false; }
    }

    /// <summary>Sets the language and makes every localized text render again; a language without texts becomes Japanese.</summary>
    public void SetLanguage(LanguageType languageType)
    {
        CurrentLanguage = Supported(languageType);
        RaiseLanguageChanged();
    }

    /// <summary>The stored form of the language (the enumeration's number).</summary>
    public void SetLanguage(int languageType) => SetLanguage((LanguageType)languageType);

    LanguageType Supported(LanguageType type)
    {
        if (IsSupportedLanguage(type)) return type;
        string name = Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(CultureInfo.InvariantCulture);
        CustomLogger.Warning("FrameworkWarning", Header, $"言語 {name} のテキストはありません。日本語で表示します。");
        return LanguageType.Ja;
    }

    void RaiseLanguageChanged()
    {
        // A copy, so that a handler may subscribe or unsubscribe while the change is announced.
        foreach (var handler in _handlers.ToArray())
        {
            try { handler(); }
            catch (Exception e) { CustomLogger.Error("FrameworkError", Header, $"言語切り替えの処理に失敗しました: {e.Message}"); }
        }
    }

    public string ConvertLanguageName(LanguageType languageType)
    {
        int i = Array.IndexOf(SupportedTypes, languageType);
        return i < 0 ? "Unknown" : SupportedNames[i];
    }

    public bool IsSupportedLanguage(LanguageType languageType) => Array.IndexOf(SupportedTypes, languageType) >= 0;

    /// <summary>The id's text in the current language; null while no table is loaded.</summary>
    public string? GetText(long id) => GetText(id, CurrentLanguage);

    /// <summary>The id's text in a language; null while no table is loaded; <see cref="MissingText"/> (logged) for an id the table lacks.</summary>
    public string? GetText(long id, LanguageType languageType)
    {
        var master = _master;
        if (master is null) return null;
        if (!master.HasText(id))
        {
            if (_reportedMissing.Add(id))
                CustomLogger.Error("FrameworkError", Header, $"テキストが見つかりません id: {id}");
            return MissingText(id);
        }
        return master.GetText(id, languageType);
    }

    public bool HasText(long id) => _master?.HasText(id) ?? false;

    public Dictionary<long, string?>? GetAllTexts() => _master?.GetAllTexts(CurrentLanguage);

    public string ReplacePlaceholders(string input) => ReplacePlaceholders(input, CurrentLanguage);

    /// <summary>Every localization tag of the input replaced by its text; the replaced texts are not scanned again.</summary>
    public string ReplacePlaceholders(string input, LanguageType languageType)
    {
        if (string.IsNullOrEmpty(input) || input.IndexOf('<') < 0) return input;
        return ReplaceTags(input, languageType);
    }

    // Apart from the check above: the lambda's capture would be allocated on every call, tags or not.
    string ReplaceTags(string input, LanguageType languageType) =>
        PlaceholderPattern.Replace(input, m => Resolve(m, languageType));

    string Resolve(Match m, LanguageType languageType)
    {
        var fallbackGroup = m.Groups[2];
        string fallback = fallbackGroup.Success ? fallbackGroup.Value : UndefinedText;
        // Only ASCII digits make an id; other decimal digits match the tag but fall back.
        if (!long.TryParse(m.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out long id)) return fallback;
        var text = GetText(id, languageType);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    /// <summary>Back to before the first set-up (tests).</summary>
    internal static void ResetForTests() => DropInstance();
}
