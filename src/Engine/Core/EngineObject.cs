namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays referenced by whoever holds it,
/// but reports itself as missing through <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique, increasing in creation order; ties in query results are broken by it.</summary>
    public int InstanceId { get; }

    bool _destroyed;
    List<IDisposable>? _boundToLife;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            if (value) EndBoundToLife();
        }
    }

    /// <summary>Disposes <paramref name="item"/> when this object is destroyed (at once if it already is).</summary>
    internal void BindToLife(IDisposable item)
    {
        if (_destroyed) { item.Dispose(); return; }
        (_boundToLife ??= new()).Add(item);
    }

    internal void UnbindFromLife(IDisposable item) => _boundToLife?.Remove(item);

    void EndBoundToLife()
    {
        var items = _boundToLife;
        _boundToLife = null;
        if (items is null) return;
        foreach (var item in items)
        {
            try { item.Dispose(); }
            catch (Exception e) { Log.Exception(e, $"Ending what was bound to '{Name}' failed"); }
        }
    }

    public bool IsAlive => !IsDestroyed;

    public abstract string Name { get; set; }

    /// <summary>Liveness test that treats null and destroyed alike.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{GetType().Name}({Name})";
}
