/*
 * Builds and searches the object tree of a world. Each node holds a list of components, while the
 * parent and child links live in the transforms, so walks up follow Transform.Parent and walks
 * down follow ChildList. An object without a parent is listed among its scene's roots instead, and
 * a tree shares one scene. AddComponent and SetActive update their own state first and only then
 * report to World, so its handlers see the new state.
 */
namespace Engine;

/// <summary>
/// A named node of a scene: active flag, layer, tag, a transform and an ordered list of components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform at index 0 and AddComponent refuses a second one. Order
    /// matters: GetComponent returns the first match, and Instantiate pairs a component with its
    /// copy by index.
    /// </summary>
    internal readonly List<Component> ComponentList = new();
    bool _activeSelf = true;
    string _name;

    /// <summary>Makes an object at the root of the world's active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject(string name = "Object", Transform? parent = null, bool rect = false)
        : this(name, World.Current, parent, rect ? typeof(RectTransform) : typeof(Transform)) { }

    internal SceneObject(string name, World world, Transform? parent, Type transformType, Scene? scene = null)
    {
        _name = name;
        World = world;
        var t = (Transform)Activator.CreateInstance(transformType)!;
        t.SceneObject = this;
        Transform = t;
        ComponentList.Add(t);
        // Thrown before the object joins a child list or a scene, so a refused call leaves the
        // tree as it was.
        if (parent is not null && parent.IsDestroyed) throw new InvalidOperationException($"Cannot make '{name}' under the destroyed object '{parent.Name}'.");
        // A parent's scene wins over the scene argument, which keeps a tree within one scene; the
        // active scene is the last resort.
        Scene = parent?.SceneObject.Scene ?? scene ?? world.ActiveScene;
        // Both sides of the link are written directly, because SetParent would first take the
        // object out of a root list it has not joined.
        if (parent is not null) { parent.ChildList.Add(t); t.SetParentRaw(parent); }
        else Scene.AddRoot(this);
    }

    public World World { get; }

    /// <summary>Set while the destroy moments run, so nothing new is added to an object on its way out.</summary>
    internal bool IsBeingDestroyed { get; set; }
    public Scene Scene { get; private set; }
    public Transform Transform { get; private set; }
    public RectTransform? RectTransform => Transform as RectTransform;

    public override string Name { get => _name; set => _name = value; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out at each read by walking to the root: one switched-off ancestor makes the whole
    /// branch inactive, whatever the flags below it say.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // Compared before and after because the flag alone does not decide the state. Under an
        // inactive parent, switching a child off leaves ActiveInHierarchy false both times, so the
        // world is not told.
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        if (was != ActiveInHierarchy) World.OnHierarchyActiveChanged(this);
    }

    /// <summary>Sets the flag of an object whose moments have not run yet (loaders and copies).</summary>
    internal void SetActiveWithoutMoments(bool active) => _activeSelf = active;

    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed || IsBeingDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new InvalidOperationException("An object has exactly one transform.");
        // Required components go in first, through this same method, so they are on the object
        // when the world hears of the new one. A derived type satisfies a requirement. The
        // required types must not lead back to this one, which joins the list only after the loop.
        foreach (var req in RequiredOf(type))
            if (GetComponent(req) is null) AddComponent(req);
        var c = (Component)Activator.CreateInstance(type)!;
        c.SceneObject = this;
        ComponentList.Add(c);
        World.ComponentsAdded++;
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>Adds without running creation moments; the scene loader fills fields first.</summary>
    internal Component AddComponentDeferred(Type type)
    {
        // None of AddComponent's checks run here and required types are not added, so the caller
        // must pass a concrete component type.
        var c = (Component)Activator.CreateInstance(type)!;
        c.SceneObject = this;
        ComponentList.Add(c);
        World.ComponentsAdded++;
        return c;
    }

    static IEnumerable<Type> RequiredOf(Type type) =>
        type.GetCustomAttributes(typeof(RequiresAttribute), true).Cast<RequiresAttribute>().Select(a => a.Type);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-nullable type, so read it only after a
        // true result.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets CollectInChildren and GetComponentsInParent gather
        // many objects into one list.
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips rather than stops, because an active parent can sit above a switched-off
            // child: the child is passed over and the parent is still searched.
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.SceneObject.ActiveInHierarchy) t.SceneObject.GetComponents(list);
        return list;
    }

    /// <summary>Destroys this object, its components and its children at once.</summary>
    public void Destroy() => World.DestroyObject(this);

    /// <summary>Keeps the object (which must be a root) alive across single scene loads.</summary>
    public void KeepAcrossLoads()
    {
        // Called on a child, this passes to the root, so the whole tree moves and no child is
        // parted from its parent.
        if (Transform.Parent is not null) Transform.Root.SceneObject.KeepAcrossLoads();
        else MoveToScene(World.KeptScene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        // Only a root sits in a scene's root list. SetParent calls this after linking the new
        // parent, so then just the Scene values of the branch change.
        if (Transform.Parent is null) { Scene.RemoveRoot(this); scene.AddRoot(this); }
        SetSceneRecursive(scene);
    }

    void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Copies an object with its children and components (fields marked editable, and references inside the copy remapped).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        original.World.Cloner.Clone(original, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        int idx = original.SceneObject.ComponentList.IndexOf(original);
        // The copy is found by position, so the clone must list its components in the original's
        // order: index 2 there gives index 2 here.
        return (T)copy.ComponentList[idx];
    }

    /// <summary>The first component of a type among the loaded scenes, in load order, depth first.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => World.Current.FindFirst<T>(includeInactive);

    public static SceneObject? Find(string path) => World.Current.FindObject(path);
}
