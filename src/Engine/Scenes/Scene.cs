namespace Engine;

/// <summary>A loaded scene: a name, a build index and its root objects in order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, string? address)
    {
        Name = name;
        BuildIndex = buildIndex;
        Address = address;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public string? Address { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>Increases per load, so a scene loaded twice can be told apart.</summary>
    public int Handle { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    // The list itself, so the world's queries walk it without a boxed enumerator.
    internal List<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal List<Transform> RootTransforms() => _roots.ConvertAll(r => r.Transform);

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>One row of the scene list: a scene's name, build index and the address of its file.</summary>
public sealed record SceneListEntry(string Name, int BuildIndex, string? Address, Action<Scene>? Build = null);

/// <summary>The scenes the game can load, by build index.</summary>
public sealed class SceneList
{
    readonly List<SceneListEntry> _entries = new();

    public IReadOnlyList<SceneListEntry> Entries => _entries;

    /// <summary>Adds a scene read from a file under Assets/.</summary>
    public SceneListEntry Add(string name, string address) => Add(new SceneListEntry(name, _entries.Count, address));

    /// <summary>Adds a scene built by code (tests, tools).</summary>
    public SceneListEntry Add(string name, Action<Scene> build) => Add(new SceneListEntry(name, _entries.Count, null, build));

    SceneListEntry Add(SceneListEntry e)
    {
        if (Find(e.Name) is not null) throw new InvalidOperationException($"Scene '{e.Name}' is already in the scene list.");
        _entries.Add(e);
        return e;
    }

    public SceneListEntry? Find(string name) => _entries.Find(e => e.Name == name);
    public SceneListEntry? Find(int buildIndex) => buildIndex >= 0 && buildIndex < _entries.Count ? _entries[buildIndex] : null;
}
