namespace TarvoFramework;

/// <summary>One row of the localization table: a text id with its Japanese and English texts.</summary>
public sealed class LocalizationEntry
{
    public long Id { get; set; }
    public string? Ja { get; set; }
    public string? En { get; set; }
}

/// <summary>The localization table file's top-level object: its rows under "Datas".</summary>
public sealed class LocalizationContainer
{
    public List<LocalizationEntry> Datas = new();
}

/// <summary>A look-up the table cannot answer: an id it lacks, or a language it has no column for.</summary>
public sealed class LocalizationException(string message) : Exception(message);
