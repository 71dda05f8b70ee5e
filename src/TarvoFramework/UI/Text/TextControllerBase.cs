using System.Globalization;
using Engine;
using Engine.Text;

namespace TarvoFramework;

/// <summary>
/// Writes one label from a raw text that may carry localization tags and replacement keys. It knows
/// nothing of the localization itself: the two hook slots resolve tags and follow language changes.
/// Unusable until its owner calls <see cref="Setup"/>.
/// </summary>
/// <remarks>
/// A render resolves the tags, then applies each replacement in the order its key was first added (its
/// own tags resolved too), writes the label and raises <see cref="OnTextUpdated"/>, also without a label.
/// An empty replacement key is ignored rather than failing the render; a text operation before
/// <see cref="Setup"/> is logged and renders nothing.
/// </remarks>
public abstract class TextControllerBase : Component
{
    const string Header = nameof(TextControllerBase);

    /// <summary>The raw text as set in the scene file or by the text operations.</summary>
    [EditorSet] internal string? _rawText;
    TextLabel? _label;

    public bool IsLocalized { get; private set; }

    /// <summary>Replacement key to replacement raw text, in the order the keys were first added; null before <see cref="Setup"/>.</summary>
    public OrderedDictionary<string, string>? ReplacementList { get; private set; }

    /// <summary>Hook: called with true to subscribe this controller's render to language changes, false to unsubscribe.</summary>
    public Action<bool>? OnLanguageChangedAction;

    /// <summary>Hook: resolves the localization tags of a raw text.</summary>
    public Func<string, string>? OnReplacePlaceholdersAction;

    /// <summary>Raised after each render with the rendered text.</summary>
    public event Action<string>? OnTextUpdated;

    public bool IsValid => EngineObject.Alive(_label);
    public string? CurrentRawText => _rawText;
    public bool IsEmpty => string.IsNullOrEmpty(_rawText);
    public TextLabel? Label => _label;

    /// <summary>The label's text ("" without a label). Writing sets the label only: raw text and replacements stay, so the next render overwrites it.</summary>
    public string Text
    {
        get => IsValid ? _label!.Text : "";
        set { if (IsValid) _label!.Text = value ?? ""; }
    }

    public string CurrentText => Text;

    public Color Color
    {
        get => IsValid ? _label!.Color : CustomColorPalette.White;
        set { if (IsValid) _label!.Color = value; }
    }

    public float Alpha
    {
        get => IsValid ? _label!.Color.A : 0f;
        set { if (IsValid) _label!.Color = _label.Color.WithAlpha(value); }
    }

    /// <summary>Takes the label of this object, starts an empty replacement list and sets the localization; a later call starts afresh.</summary>
    public virtual void Setup(bool isLocalized)
    {
        _label = GetComponent<TextLabel>();
        ReplacementList = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        IsLocalized = false;
        SetLocalized(isLocalized);
    }

    public void SetLocalized(bool isLocalized)
    {
        if (isLocalized == IsLocalized) return;
        IsLocalized = isLocalized;
        OnLanguageChangedAction?.Invoke(false);
        if (!isLocalized) return;
        OnLanguageChangedAction?.Invoke(true);
        UpdateText();
    }

    public void SetText(string? text)
    {
        _rawText = text;
        UpdateText();
    }

    public void SetText(long id, string? fallback = "")
    {
        _rawText = CreateLocalizationTag(id, fallback);
        UpdateText();
    }

    public void SetText(IEnumerable<(long Id, string? Fallback)> tagList)
    {
        _rawText = string.Concat(tagList.Select(t => CreateLocalizationTag(t.Id, t.Fallback)));
        UpdateText();
    }

    public static string CreateLocalizationTag(long id, string? fallback = "") =>
        string.IsNullOrEmpty(fallback)
            ? "<" + id.ToString(CultureInfo.InvariantCulture) + ">"
            : "<" + id.ToString(CultureInfo.InvariantCulture) + "|" + fallback + ">";

    public string? GetReplacement(string key) =>
        key is not null && ReplacementList is { } list && list.TryGetValue(key, out var v) ? v : null;

    /// <summary>Adds the key or overwrites its replacement (the key keeps its place), then renders; an empty key is ignored.</summary>
    public void SetReplacement(string key, string? replacementText)
    {
        if (string.IsNullOrEmpty(key))
        {
            CustomLogger.Warning("FrameworkWarning", Header, $"空の置換キーは無視します（{Name}）。");
            return;
        }
        if (!EnsureSetUp()) return;
        ReplacementList![key] = replacementText ?? "";
        UpdateText();
    }

    public void RemoveReplacement(string key)
    {
        if (!EnsureSetUp()) return;
        if (key is not null) ReplacementList!.Remove(key);
        UpdateText();
    }

    public void ClearReplacements()
    {
        if (!EnsureSetUp()) return;
        ReplacementList!.Clear();
        UpdateText();
    }

    public bool IsReplacement(string key) => key is not null && ReplacementList is { } list && list.ContainsKey(key);

    public void ForceUpdate() => UpdateText();

    public void AppendText(string? suffix)
    {
        if (string.IsNullOrEmpty(suffix)) return;
        _rawText += suffix;
        UpdateText();
    }

    public void PrependText(string? prefix)
    {
        if (string.IsNullOrEmpty(prefix)) return;
        _rawText = prefix + _rawText;
        UpdateText();
    }

    /// <summary>Empties the raw text and the label; raises no event.</summary>
    public void Clear()
    {
        _rawText = "";
        if (IsValid) _label!.Text = "";
    }

    /// <summary>Enables or disables the label component (not its object).</summary>
    public void SetEnable(bool isEnable)
    {
        if (IsValid) _label!.Enabled = isEnable;
    }

    /// <summary>The render.</summary>
    protected virtual void UpdateText()
    {
        if (string.IsNullOrEmpty(_rawText))
        {
            Clear();
            return;
        }
        if (!EnsureSetUp()) return;
        var text = Resolve(_rawText);
        foreach (var (key, replacement) in ReplacementList!)
        {
            if (string.IsNullOrEmpty(key)) continue;
            var value = Resolve(replacement);
            text = text.Replace(key, value ?? "", StringComparison.Ordinal);
        }
        if (IsValid) _label!.Text = text;
        OnTextUpdated?.Invoke(text);
    }

    string Resolve(string? raw) =>
        string.IsNullOrEmpty(raw) ? raw ?? "" : OnReplacePlaceholdersAction is { } hook ? hook(raw) ?? "" : raw;

    bool EnsureSetUp()
    {
        if (ReplacementList is not null) return true;
        CustomLogger.Error("FrameworkError", Header, $"Setup の前にテキストを描画しようとしました（{SceneObject?.Name}）。");
        return false;
    }

    protected override void OnDestroyed() => SetLocalized(false);
}
