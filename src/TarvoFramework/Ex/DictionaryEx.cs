namespace TarvoFramework;

/// <summary>
/// Key-tolerant dictionary operations. The dictionary itself and the keys must exist; only a missing
/// entry is answered softly.
/// </summary>
public static class DictionaryEx
{
    public static void AddValueSafe<TKey, TValue>(this Dictionary<TKey, TValue> self, TKey key, TValue value)
        where TKey : notnull => self[key] = value;

    public static TValue? GetValueSafe<TKey, TValue>(this Dictionary<TKey, TValue> self, TKey key)
        where TKey : notnull => self.TryGetValue(key, out var value) ? value : default;

    public static bool RemoveSafe<TKey, TValue>(this Dictionary<TKey, TValue> self, TKey key)
        where TKey : notnull => self.Remove(key);

    public static bool AddIfNotExists<TKey, TValue>(this Dictionary<TKey, TValue> self, TKey key, TValue value)
        where TKey : notnull => self.TryAdd(key, value);

    public static bool UpdateValueIfExists<TKey, TValue>(this Dictionary<TKey, TValue> self, TKey key, TValue newValue)
        where TKey : notnull
    {
        if (!self.ContainsKey(key)) return false;
        self[key] = newValue;
        return true;
    }

    /// <summary>Later pairs overwrite earlier ones and existing keys.</summary>
    public static void AddRange<TKey, TValue>(this Dictionary<TKey, TValue> self, IEnumerable<KeyValuePair<TKey, TValue>> items)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var (key, value) in items) self[key] = value;
    }
}
