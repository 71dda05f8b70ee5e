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

    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    public abstract string Name { get; set; }

    /// <summary>Liveness test that treats null and destroyed alike.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{GetType().Name}({Name})";
}
