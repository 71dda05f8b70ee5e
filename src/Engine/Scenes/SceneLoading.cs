namespace Engine;

public enum SceneLoadMode { Single, Additive }

/// <summary>Turns a scene file into objects; the read is split so that activation can be held.</summary>
public interface ISceneFileReader
{
    /// <summary>Reads and checks the file; throws with the file, object path and field on error.</summary>
    object Prepare(string address);
    /// <summary>Builds the prepared content's objects into the scene without running their moments.</summary>
    IReadOnlyList<SceneObject> Build(object prepared, Scene scene);
}

/// <summary>
/// A scene load in progress. Progress reaches 0.9 once the file is read; it stays there while
/// <see cref="AllowActivation"/> is false, then the scene is built and the operation completes.
/// Awaiting it resumes at the update timing of the frame after activation.
/// </summary>
public sealed class SceneLoadOperation
{
    // Continuations are posted, so an awaiting method resumes at the next update timing, not inside the load.
    readonly TaskCompletionSource<Scene> _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(SceneListEntry entry, SceneLoadMode mode)
    {
        Entry = entry;
        Mode = mode;
    }

    public SceneListEntry Entry { get; }
    public string SceneName => Entry.Name;
    public SceneLoadMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }
    public Exception? Error { get; internal set; }
    internal object? Prepared;
    internal bool PrepareStarted;

    /// <summary>Completes with the scene, or faults with the load error.</summary>
    public Task<Scene> Task => _tcs.Task;
    public System.Runtime.CompilerServices.TaskAwaiter<Scene> GetAwaiter() => _tcs.Task.GetAwaiter();

    internal void Complete(Scene s) { Scene = s; Progress = 1; IsDone = true; _tcs.TrySetResult(s); }
    internal void Fail(Exception e) { Error = e; IsDone = true; _tcs.TrySetException(e); }
}

public sealed partial class World
{
    readonly List<SceneLoadOperation> _loads = new();

    public event Action<Scene, SceneLoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Starts loading a scene of the scene list by name; the work happens at the ends of frames.</summary>
    public SceneLoadOperation LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var entry = SceneList.Find(name) ?? throw new ArgumentException($"Scene '{name}' is not in the scene list.", nameof(name));
        var op = new SceneLoadOperation(entry, mode);
        _loads.Add(op);
        return op;
    }

    public SceneLoadOperation LoadScene(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var entry = SceneList.Find(buildIndex) ?? throw new ArgumentException($"No scene has build index {buildIndex}.", nameof(buildIndex));
        return LoadScene(entry.Name, mode);
    }

    /// <summary>Loads at once, outside the frame loop (start-up and tests).</summary>
    public Scene LoadSceneNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = LoadScene(name, mode);
        _loads.Remove(op);
        Advance(op);
        if (op.Error is not null) throw op.Error;
        if (!op.IsDone) throw new InvalidOperationException($"Scene '{name}' did not activate.");
        return op.Scene!;
    }

    public Scene? GetScene(string name) => _scenes.Find(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (!_scenes.Contains(scene)) throw new ArgumentException($"{scene} is not loaded.");
        ActiveScene = scene;
    }

    /// <summary>Destroys a loaded scene's objects and removes it.</summary>
    public void UnloadScene(Scene scene) => UnloadScene(scene, keepOneScene: true);

    void UnloadScene(Scene scene, bool keepOneScene)
    {
        if (!_scenes.Contains(scene)) return;
        foreach (var r in scene.RootObjects.ToArray()) DestroyObject(r);
        _scenes.Remove(scene);
        scene.IsLoaded = false;
        if (ActiveScene == scene && keepOneScene)
            ActiveScene = _scenes.Count > 0 ? _scenes[^1] : NewEmptyScene();
        SceneUnloaded?.Invoke(scene);
    }

    public Task UnloadSceneAsync(Scene scene)
    {
        UnloadScene(scene);
        return Task.CompletedTask;
    }

    Scene NewEmptyScene()
    {
        var s = new Scene("Untitled", -1, null) { IsLoaded = true, Handle = ++_sceneHandles };
        _scenes.Add(s);
        return s;
    }

    void ProcessSceneLoads()
    {
        if (_loads.Count == 0) return;
        // Loads activate in the order they were started; a held one holds back those after it. Loads begun
        // by the scenes activated here wait for the next frame, so a scene gets at least one frame.
        int queued = _loads.Count;
        while (queued-- > 0 && _loads.Count > 0)
        {
            var op = _loads[0];
            Advance(op);
            if (!op.IsDone) break;
            _loads.RemoveAt(0);
        }
    }

    void Advance(SceneLoadOperation op)
    {
        try
        {
            if (!op.PrepareStarted)
            {
                op.PrepareStarted = true;
                if (op.Entry.Address is not null)
                {
                    var reader = SceneFiles ?? throw new InvalidOperationException("No scene file reader is set.");
                    op.Prepared = reader.Prepare(op.Entry.Address);
                }
                op.Progress = 0.9f;
            }
            if (!op.AllowActivation) return;
            op.Complete(Activate(op));
        }
        catch (Exception e)
        {
            Log.Error($"Loading scene '{op.SceneName}' failed: {e.Message}");
            op.Fail(e);
        }
    }

    Scene Activate(SceneLoadOperation op)
    {
        var scene = new Scene(op.Entry.Name, op.Entry.BuildIndex, op.Entry.Address) { Handle = ++_sceneHandles };
        IReadOnlyList<SceneObject> roots;
        var previousActive = ActiveScene;
        var replaced = op.Mode == SceneLoadMode.Single ? _scenes.ToArray() : [];
        _scenes.Add(scene);
        // Objects made by the old scene's destroy moments land in the new scene, not in one being unloaded.
        ActiveScene = scene;
        // The old scenes go before the new scene's creation moments run.
        foreach (var old in replaced) UnloadScene(old, keepOneScene: false);
        try
        {
            if (op.Entry.Build is not null)
            {
                op.Entry.Build(scene);
                roots = scene.RootObjects.ToArray();
            }
            else roots = SceneFiles!.Build(op.Prepared!, scene);
        }
        catch
        {
            foreach (var r in scene.RootObjects.ToArray()) DestroyObject(r);
            _scenes.Remove(scene);
            ActiveScene = _scenes.Contains(previousActive) ? previousActive : (_scenes.Count > 0 ? _scenes[^1] : NewEmptyScene());
            throw;
        }
        scene.IsLoaded = true;
        if (op.Mode == SceneLoadMode.Additive && _scenes.Contains(previousActive)) ActiveScene = previousActive;
        foreach (var r in roots) if (!r.IsDestroyed) Activate(r);
        SceneLoaded?.Invoke(scene, op.Mode);
        return scene;
    }

    /// <summary>True while a load has been started and not finished.</summary>
    public bool IsLoadingScene => _loads.Count > 0;
}
