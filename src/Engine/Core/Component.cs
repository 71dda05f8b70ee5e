using System.Reflection;

namespace Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="SceneObject"/>. The moments below are called by the
/// world; a component only pays for the per-frame ones it overrides.
/// </summary>
public abstract class Component : EngineObject
{
    bool _enabled = true;
    internal bool CreatedRan;
    internal bool FirstFrameRan;
    internal bool EnabledRan;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? GetType().Name;
        set { if (SceneObject is not null) SceneObject.Name = value; }
    }

    /// <summary>Own enabled flag; the component acts only when it is enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.World?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject is { ActiveInHierarchy: true };

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Runs once, when the object first becomes active (inline on build or instantiate).</summary>
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Runs once, before the component's first <see cref="OnFrame"/>.</summary>
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPaused(bool paused) { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnQuitting() { }

    /// <summary>Called after the field values of a scene or template file were written, before creation.</summary>
    protected internal virtual void OnFieldsLoaded() { }

    // Which moments a concrete type overrides, worked out once per type.
    internal MomentMask Moments => MomentCache.Of(GetType());
}

[Flags]
internal enum MomentMask
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    LateFrame = 4,
    AppPaused = 8,
    Focus = 16,
    Quitting = 32,
}

internal static class MomentCache
{
    static readonly Dictionary<Type, MomentMask> s_cache = new();
    static readonly Lock s_lock = new();

    public static MomentMask Of(Type t)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(t, out var m)) return m;
            m = MomentMask.None;
            if (Overrides(t, nameof(Component.OnFirstFrame))) m |= MomentMask.FirstFrame;
            if (Overrides(t, nameof(Component.OnFrame))) m |= MomentMask.Frame;
            if (Overrides(t, nameof(Component.OnLateFrame))) m |= MomentMask.LateFrame;
            if (Overrides(t, nameof(Component.OnAppPaused))) m |= MomentMask.AppPaused;
            if (Overrides(t, nameof(Component.OnFocusChanged))) m |= MomentMask.Focus;
            if (Overrides(t, nameof(Component.OnQuitting))) m |= MomentMask.Quitting;
            s_cache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return mi is not null && mi.GetBaseDefinition().DeclaringType != mi.DeclaringType;
    }
}

/// <summary>Marks a component that needs another on the same object; adding it adds the other first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}

/// <summary>Marks a field or property that scene and template files may set by name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EditorSetAttribute : Attribute
{
    public EditorSetAttribute() { }
    public EditorSetAttribute(string name) { Name = name; }
    /// <summary>Name used in files when it differs from the member's.</summary>
    public string? Name { get; }
}
