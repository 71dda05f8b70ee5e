namespace TarvoFramework;

/// <summary>
/// Base of the plain-object managers: the one object is made on first use of <see cref="Instance"/> and
/// lives to the end of the process.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    static T? _instance;

    /// <summary>Set by subclasses once their own start-up has finished; the base never reads it.</summary>
    protected bool _isInitialize;

    /// <summary>The one object, made and initialised on the first call.</summary>
    public static T Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            var created = new T();
            // Stored before Initialize so that a use of Instance from inside it gets this same object.
            _instance = created;
            created.Initialize();
            return created;
        }
    }

    /// <summary>True once the object exists; does not create it.</summary>
    public static bool HasInstance => _instance is not null;

    /// <summary>Runs once per object, from the first <see cref="Instance"/>.</summary>
    protected virtual void Initialize() { }

    /// <summary>Forgets the object so the next <see cref="Instance"/> makes a fresh one (tests only).</summary>
    internal static void DropInstance() => _instance = null;
}
