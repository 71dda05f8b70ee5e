using Engine;

namespace TarvoFramework;

/// <summary>
/// Base of the managers that live as components on scene objects. The one component is found among the
/// loaded scenes, never made; a second copy brought in by a later scene removes its own object.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    static T? _instance;
    static readonly Lock _lockObject = new();

    // Whether this object already ran its registration (keep mark and Initialize); a look-up through
    // Instance can register a component before its creation moment, and that must not skip them.
    bool _isSetUp;

    /// <summary>The live registered component, else the first active one found in the loaded scenes, else null.</summary>
    public static T? Instance
    {
        get
        {
            lock (_lockObject)
            {
                if (EngineObject.Alive(_instance)) return _instance;
                _instance = World.HasCurrent ? World.Current.FindFirst<T>() : null;
                return _instance;
            }
        }
    }

    /// <summary>Whether the component's object is kept across scene loads; managers of one scene answer false.</summary>
    protected virtual bool IsDontDestroy => true;

    /// <summary>Registers the first copy and removes later ones; overrides must call the base first.</summary>
    protected override void OnCreated()
    {
        var self = (T)this;
        var current = _instance;
        if (EngineObject.Alive(current) && !ReferenceEquals(current, self))
        {
            SceneObject.Destroy();
            return;
        }
        _instance = self;
        if (_isSetUp) return;
        _isSetUp = true;
        if (IsDontDestroy) SceneObject.KeepAcrossLoads();
        Initialize();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Runs once, for the registered component only, from its creation moment.</summary>
    protected virtual void Initialize() { }
}
