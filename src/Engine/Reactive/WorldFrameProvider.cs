using Engine.Async;
using R3;

namespace Engine.Reactive;

/// <summary>
/// The reactive library's frame source over a world's frame loop: registered work runs once per frame at
/// the update timing (after the frame waits), and the frame count is the world's.
/// </summary>
public sealed class WorldFrameProvider : FrameProvider, IFrameTicker
{
    readonly World _world;
    readonly Lock _lock = new();
    readonly List<IFrameRunnerWorkItem> _items = new();
    // Work registered while a pass runs starts with the next frame.
    readonly List<IFrameRunnerWorkItem> _incoming = new();
    bool _closed;

    internal WorldFrameProvider(World world)
    {
        _world = world;
        world.Scheduler.AddTicker(this);
    }

    public World World => _world;

    /// <summary>Work items still running.</summary>
    public int Count
    {
        get { lock (_lock) return _items.Count + _incoming.Count; }
    }

    public override long GetFrameCount() => _world.Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_lock)
        {
            if (!_closed) _incoming.Add(callback);
        }
    }

    void IFrameTicker.Tick(GameTime time)
    {
        lock (_lock)
        {
            if (_incoming.Count > 0)
            {
                _items.AddRange(_incoming);
                _incoming.Clear();
            }
        }
        long frame = time.FrameCount;
        int keep = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool more;
            try { more = item.MoveNext(frame); }
            catch (Exception e)
            {
                Log.Exception(e, "A reactive frame item failed and was stopped");
                more = false;
            }
            if (more) _items[keep++] = item;
        }
        _items.RemoveRange(keep, _items.Count - keep);
    }

    void IFrameTicker.Close()
    {
        lock (_lock)
        {
            _closed = true;
            _items.Clear();
            _incoming.Clear();
        }
        ReactiveDefaults.Uninstall(this);
    }
}
