namespace Engine.Rendering;

/// <summary>
/// The ordered sorting layers sprites draw in: a lower index draws first. "Default" always exists; the game
/// sets its own list at start-up. Unknown names draw in "Default".
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    static readonly List<string> s_names = [Default];
    static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    /// <summary>Bumped when the list changes, so cached indexes are looked up again.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Replaces the list (bottom first); "Default" is added at the bottom when missing.</summary>
    public static void Set(params string[] names)
    {
        s_names.Clear();
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !s_names.Contains(n)) s_names.Add(n);
        if (!s_names.Contains(Default)) s_names.Insert(0, Default);
        s_warned.Clear();
        Version++;
    }

    public static void Reset() => Set(Default);

    /// <summary>The index of a layer, or -1 when there is none of that name.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < s_names.Count; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>The index a renderer of that layer name draws at: its own, or Default's (with one warning per name).</summary>
    internal static int Resolve(string? name)
    {
        int i = IndexOf(string.IsNullOrEmpty(name) ? Default : name);
        if (i >= 0) return i;
        if (s_warned.Add(name!)) Log.Warning($"There is no sorting layer '{name}'; it draws in '{Default}'.");
        return IndexOf(Default);
    }
}
