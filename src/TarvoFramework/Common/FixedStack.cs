namespace TarvoFramework;

/// <summary>
/// A bounded history with the newest item on top; adding to a full stack drops the oldest item.
/// </summary>
public class FixedStack<T>
{
    /// <summary>Receives each item that leaves by eviction or removal, but not one taken with <see cref="Get"/>.</summary>
    public Action<T>? onInitializeAction;

    readonly LinkedList<T> _items = new();
    readonly int _maxCount;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxCount"/> is below 1.</exception>
    public FixedStack(int maxCount)
    {
        // A bound of 0 would have nothing to evict on the first add.
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCount, 1);
        _maxCount = maxCount;
    }

    public void Add(T item)
    {
        if (_items.Count >= _maxCount)
        {
            var oldest = _items.First!.Value;
            _items.RemoveFirst();
            onInitializeAction?.Invoke(oldest);
        }
        _items.AddLast(item);
    }

    /// <summary>The newest item, or the default value when the stack is empty.</summary>
    public T? Get(bool isRemove = true)
    {
        var last = _items.Last;
        if (last is null) return default;
        if (isRemove) _items.RemoveLast();
        return last.Value;
    }

    public void RemoveAll()
    {
        while (_items.First is { } node)
        {
            _items.RemoveFirst();
            onInitializeAction?.Invoke(node.Value);
        }
    }

    /// <summary>Removes every matching item, oldest first.</summary>
    public void Remove(Predicate<T> predicate)
    {
        var node = _items.First;
        while (node is not null)
        {
            var next = node.Next;
            if (predicate(node.Value))
            {
                _items.Remove(node);
                onInitializeAction?.Invoke(node.Value);
            }
            node = next;
        }
    }

    /// <summary>Removes the newest item; nothing on an empty stack.</summary>
    public void Remove()
    {
        var last = _items.Last;
        if (last is null) return;
        _items.RemoveLast();
        onInitializeAction?.Invoke(last.Value);
    }

    public int Count() => _items.Count;
}
