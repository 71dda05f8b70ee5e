using Engine.Assets;

namespace Engine.Serialization;

/// <summary>
/// A checked "*.template.json": an object with children and components that can be copied into a scene
/// any number of times. Load it through the catalogue (or as a field typed ObjectTemplate) and keep the
/// handle while its copies are in use, since the assets it refers to are held by it.
/// </summary>
public sealed class ObjectTemplate
{
    internal ObjectTemplate(string address, NodePlan root)
    {
        Address = address;
        Root = root;
    }

    public string Address { get; }
    internal NodePlan Root { get; }

    /// <summary>The root object's name as the file writes it.</summary>
    public string RootName => Root.Name;

    /// <summary>
    /// Builds a copy under <paramref name="parent"/> (or at the root of the active scene), writes its fields,
    /// then runs its creation moments. Returns the copy's root.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = parent?.SceneObject.World ?? World.Current;
        var scene = parent?.SceneObject.Scene ?? world.ActiveScene;
        var run = new BuildRun(world, scene, Address);
        var scope = new BuildScope(isTemplate: true);
        SceneObject? root = null;
        try
        {
            root = run.Build(Root, parent, scope, Address);
            scope.Roots.Add(root);
            run.Finish();
        }
        catch
        {
            root?.Destroy();
            throw;
        }
        world.Activate(root);
        return root;
    }

    public override string ToString() => $"ObjectTemplate({Address})";
}

/// <summary>A checked "*.scene.json": the root objects of a scene, ready to build.</summary>
public sealed class SceneDocument
{
    internal SceneDocument(string address, List<NodePlan> roots)
    {
        Address = address;
        Roots = roots;
    }

    public string Address { get; }
    internal List<NodePlan> Roots { get; }

    public IEnumerable<string> RootNames => Roots.Select(r => r.Name);

    /// <summary>Builds the objects into <paramref name="scene"/> without running moments; the caller activates the roots.</summary>
    public IReadOnlyList<SceneObject> Build(World world, Scene scene)
    {
        var run = new BuildRun(world, scene, Address);
        var scope = new BuildScope(isTemplate: false);
        try
        {
            foreach (var r in Roots) scope.Roots.Add(run.Build(r, null, scope, Address));
            run.Finish();
        }
        catch
        {
            foreach (var o in scope.Roots) o.Destroy();
            throw;
        }
        return scope.Roots;
    }
}

/// <summary>
/// The world's scene file reader: Prepare reads and checks the file through the catalogue, Build makes
/// the objects. The scene keeps the file (and the assets it refers to) acquired until it is unloaded.
/// </summary>
public sealed class SceneFileReader : ISceneFileReader
{
    readonly World _world;
    readonly Dictionary<Scene, AssetHandle<SceneDocument>> _held = new();

    public SceneFileReader(World world)
    {
        _world = world;
        world.SceneUnloaded += OnUnloaded;
    }

    public object Prepare(string address) => _world.Assets.Load<SceneDocument>(address);

    public IReadOnlyList<SceneObject> Build(object prepared, Scene scene)
    {
        var handle = prepared as AssetHandle<SceneDocument>
            ?? throw new ArgumentException("Build takes what Prepare returned.", nameof(prepared));
        IReadOnlyList<SceneObject> roots;
        try { roots = handle.Asset.Build(_world, scene); }
        catch { handle.Release(); throw; }
        if (_held.Remove(scene, out var old)) old.Release();
        _held[scene] = handle;
        return roots;
    }

    void OnUnloaded(Scene scene)
    {
        if (_held.Remove(scene, out var h)) h.Release();
    }
}
