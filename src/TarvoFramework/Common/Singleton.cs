namespace TarvoFramework;

/// <summary>
/// Base of the plain-object managers: the one object is made on first use of <see cref="Instance"/> and
/// lives to the end of the process.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    static T? _instance;

    /// <summary>The one object, made and initialised on the first call.</summary>
    public static T Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            var created = new T();
            // Stored before Initialize so that a use of Instance from inside it gets this same object.
            _instance = created;
            Singletons.Track(DropInstance);
            created.Initialize();
            return created;
        }
    }

    /// <summary>True once the object exists; does not create it.</summary>
    public static bool HasInstance => _instance is not null;

    /// <summary>Runs once per object, from the first <see cref="Instance"/>.</summary>
    protected virtual void Initialize() { }

    /// <summary>Forgets the object so the next <see cref="Instance"/> makes a fresh one (tests only).</summary>
    public static void DropInstance() => _instance = null;
}

/// <summary>Every plain-object manager made so far, so tests can start from none.</summary>
public static class Singletons
{
    static readonly Lock s_gate = new();
    static readonly HashSet<Action> s_drops = new();

    internal static void Track(Action drop)
    {
        lock (s_gate) s_drops.Add(drop);
    }

    /// <summary>Forgets every manager made so far, as a new process starts (tests only).</summary>
    public static void DropAll()
    {
        Action[] drops;
        lock (s_gate) drops = [.. s_drops];
        foreach (var drop in drops) drop();
    }
}
