namespace TarvoFramework;

/// <summary>The loaded localization table; look-ups take the first row in file order that carries the id.</summary>
public sealed class LocalizationMaster : JsonMaster<LocalizationContainer>
{
    public LocalizationMaster(string address) => Address = address;

    public string Address { get; }

    IReadOnlyList<LocalizationEntry> Rows => _container?.Datas ?? (IReadOnlyList<LocalizationEntry>)[];

    public Task LoadMasterAsync() => Load(Address);

    /// <summary>The row's text in the language (either may be null or empty); throws <see cref="LocalizationException"/> for a missing id or a language without texts.</summary>
    public string? GetText(long id, LanguageType languageType)
    {
        var row = Find(id) ?? throw new LocalizationException($"テキストが見つかりません id: {id}");
        return languageType switch
        {
            LanguageType.En => row.En,
            LanguageType.Ja => row.Ja,
            _ => throw new LocalizationException($"言語が見つかりません languageType: {languageType}"),
        };
    }

    public bool HasText(long id) => Find(id) is not null;

    /// <summary>Every row's text in the language, keyed by id; fails on a repeated id.</summary>
    public Dictionary<long, string?> GetAllTexts(LanguageType language)
    {
        var all = new Dictionary<long, string?>();
        foreach (var row in Rows)
            all.Add(row.Id, language switch { LanguageType.En => row.En, LanguageType.Ja => row.Ja, _ => null });
        return all;
    }

    LocalizationEntry? Find(long id)
    {
        foreach (var row in Rows)
            if (row is not null && row.Id == id) return row;
        return null;
    }
}
