/*
 * Edits and searches the caller's own list, matching items by default equality or by a predicate.
 * A null list or predicate ends the call with no change and, where a value is returned, gives
 * default, false or 0.
 */
namespace TarvoFramework;

/// <summary>Null-tolerant list operations; the tag lists of pauses and locks stay free of duplicates through them.</summary>
public static class ListEx
{
    public static void AddSafe<T>(this List<T>? self, T data)
    {
        if (self is null || self.Contains(data)) return;
        self.Add(data);
    }

    public static void RemoveSafe<T>(this List<T>? self, T data) => self?.Remove(data);

    /// <summary>
    /// A negative id wraps to a huge uint, so one comparison rejects both ends: -1 becomes
    /// 4294967295.
    /// </summary>
    public static T? GetValueSafe<T>(this List<T>? self, int id) =>
        self is not null && (uint)id < (uint)self.Count ? self[id] : default;

    public static T? FindSafe<T>(this List<T>? self, Predicate<T>? match)
    {
        if (self is null || match is null) return default;
        foreach (var item in self)
            if (match(item)) return item;
        return default;
    }

    public static bool RemoveFirst<T>(this List<T>? self, Predicate<T>? match)
    {
        if (self is null || match is null) return false;
        int index = self.FindIndex(match);
        if (index < 0) return false;
        self.RemoveAt(index);
        return true;
    }

    public static int RemoveAllSafe<T>(this List<T>? self, Predicate<T>? match) =>
        self is null || match is null ? 0 : self.RemoveAll(match);

    public static void MoveToFirst<T>(this List<T>? self, T item)
    {
        // Remove takes out the first equal entry and returns false when there is none, so an
        // absent item is not inserted.
        if (self is null || !self.Remove(item)) return;
        self.Insert(0, item);
    }

    public static void MoveToLast<T>(this List<T>? self, T item)
    {
        if (self is null || !self.Remove(item)) return;
        self.Add(item);
    }

    public static void ClearSafe<T>(this List<T>? self) => self?.Clear();

    /// <summary>Uniform in-place shuffle, walking down from the end.</summary>
    public static void Shuffle<T>(this List<T>? self)
    {
        if (self is null || self.Count < 2) return;
        var random = Random.Shared;
        int n = self.Count;
        while (n >= 2)
        {
            // Drawn before n drops, so an item may stay in place: n = 3 gives k from 0 to 2,
            // swapped with index 2.
            int k = random.Next(n);
            n--;
            (self[n], self[k]) = (self[k], self[n]);
        }
    }
}
