using System.Collections;

namespace TarvoFramework;

/// <summary>A first-in, first-out queue that drops its oldest item when an enqueue would exceed the capacity.</summary>
public class FixedQueue<T> : IEnumerable<T>
{
    readonly Queue<T> _queue;
    readonly int _capacity;

    /// <exception cref="ArgumentOutOfRangeException">A negative capacity.</exception>
    public FixedQueue(int capacity)
    {
        _queue = new Queue<T>(capacity);
        _capacity = capacity;
    }

    public int Capacity => _capacity;

    public int Count => _queue.Count;

    public void Enqueue(T item)
    {
        _queue.Enqueue(item);
        if (_queue.Count > _capacity) _queue.Dequeue();
    }

    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public T Dequeue() => _queue.Dequeue();

    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public T Peek() => _queue.Peek();

    /// <summary>Oldest to newest. The struct enumerator keeps per-frame averaging free of allocation.</summary>
    public Queue<T>.Enumerator GetEnumerator() => _queue.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _queue.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _queue.GetEnumerator();
}
