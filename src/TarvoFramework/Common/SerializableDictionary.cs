using Engine;
using Engine.Serialization;

namespace TarvoFramework;

/// <summary>
/// A dictionary that data files write as a list of pairs, <c>{"_list": [{"key": ..., "value": ...}]}</c>.
/// The loader fills <c>_list</c> and then calls <see cref="OnAfterLoad"/>; the first pair of a repeated key wins.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IAfterLoad where TKey : notnull
{
    [Serializable]
    public class Pair
    {
        [EditorSet] public TKey key = default!;
        [EditorSet] public TValue value = default!;

        public Pair() { }

        public Pair(TKey key, TValue value)
        {
            this.key = key;
            this.value = value;
        }
    }

    [EditorSet] List<Pair> _list = new();

    /// <summary>The pairs as the data file holds them, in file order.</summary>
    public List<Pair> Pairs => _list;

    /// <summary>Rebuilds the dictionary from the loaded pairs.</summary>
    public void OnAfterLoad()
    {
        Clear();
        foreach (var pair in _list)
        {
            if (pair is null || (object?)pair.key is null)
            {
                // A broken row of a data file costs that row only.
                ExtensionLog.Warning(nameof(SerializableDictionary<TKey, TValue>), "A pair without a key was skipped.");
                continue;
            }
            TryAdd(pair.key, pair.value);
        }
    }

    /// <summary>Nothing is copied back: entries added at run time stay out of the stored pairs.</summary>
    public void OnBeforeSave() { }
}
