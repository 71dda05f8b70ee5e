using Engine.Async;

namespace Engine;

/// <summary>
/// One running game: loaded scenes, the objects' moments, the clock, input and the frame loop.
/// A host (headless or windowed) calls <see cref="Step"/> once per frame.
/// </summary>
/// <remarks>
/// Phase order of one frame: input; first-frame moments of newly enabled components; each-frame moments;
/// the update timing (posted continuations and awaited frame work); late moments; drawing; end of frame
/// (scene loads that are ready are activated here).
/// </remarks>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? t_current;
    static World? s_last;

    /// <summary>The world of this thread (the last one made when the thread has none).</summary>
    public static World Current => Find() ?? throw new InvalidOperationException("No world has been created.");
    public static bool HasCurrent => Find() is not null;

    // A thread may still name a world that was disposed on another thread (a pool thread that once stepped it).
    static World? Find() => t_current is { IsDisposed: false } w ? w : s_last;

    public bool IsDisposed { get; private set; }
    bool _disposing;
    SynchronizationContext? _previousContext;

    readonly List<Component> _firstFrame = new();
    readonly ComponentList _frame = new();
    readonly ComponentList _late = new();
    readonly List<Scene> _scenes = new();
    int _sceneHandles;

    public World()
    {
        Scheduler = new FrameScheduler(this) { MainThread = Thread.CurrentThread };
        KeptScene = new Scene("KeptAcrossLoads", -1, null) { IsLoaded = true, Handle = -1 };
        ActiveScene = new Scene("Untitled", -1, null) { IsLoaded = true, Handle = ++_sceneHandles };
        _scenes.Add(ActiveScene);
        SceneFiles = new Engine.Serialization.SceneFileReader(this);
        BuildSystems();
        MakeCurrent();
    }

    /// <summary>Makes this world the current one of the calling thread and installs its synchronization context.</summary>
    public void MakeCurrent()
    {
        t_current = this;
        s_last = this;
        Scheduler.MainThread = Thread.CurrentThread;
        var previous = SynchronizationContext.Current;
        if (previous != Scheduler.Context) _previousContext = previous;
        SynchronizationContext.SetSynchronizationContext(Scheduler.Context);
        Engine.Reactive.ReactiveDefaults.Install(this);
    }

    public GameTime Time { get; } = new();
    public Engine.Input.InputState Input { get; } = new();
    public FrameScheduler Scheduler { get; }
    public SceneList SceneList { get; } = new();
    public Scene ActiveScene { get; private set; }
    public Scene KeptScene { get; }

    /// <summary>
    /// Rises with every component added to an object of this world (scene loads included), so a cached
    /// query result can tell that it may be stale without walking the objects again.
    /// </summary>
    public int ComponentsAdded { get; internal set; }

    /// <summary>Loaded scenes in load order, without the kept-objects scene.</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>Reads scene files; by default the JSON scene files of <see cref="Assets"/>.</summary>
    public ISceneFileReader? SceneFiles { get; set; }

    Engine.Assets.AssetCatalog? _assets;

    /// <summary>This world's asset catalogue; made on first use with the root found from the base directory.</summary>
    public Engine.Assets.AssetCatalog Assets
    {
        get => _assets ??= new Engine.Assets.AssetCatalog();
        set => _assets = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal IObjectCloner Cloner { get; set; } = new ObjectCloner();

    /// <summary>Hooks of the input phase, after the input state is read (input layers over it).</summary>
    public PhaseHooks InputHooks { get; } = new("input");
    /// <summary>Hooks of the draw phase, after <see cref="BeforeDraw"/>: hosts open their target first and close it last.</summary>
    public PhaseHooks DrawHooks { get; } = new("draw");
    /// <summary>Hooks that run in every frame's update timing, before posted continuations.</summary>
    public event Action? UpdateTiming;
    public event Action? EndOfFrame;
    /// <summary>Runs at the start of the draw phase, before <see cref="DrawHooks"/> (UI layout settles here).</summary>
    public event Action? BeforeDraw;

    public bool QuitRequested { get; private set; }
    public bool IsQuitting { get; private set; }
    public event Action? QuitRequestedEvent;

    public bool IsInFrame { get; private set; }
    public FramePhase CurrentPhase { get; private set; }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (t_current != this) MakeCurrent();
        IsInFrame = true;
        try
        {
            Time.BeginFrame(unscaledDelta);

            CurrentPhase = FramePhase.Input;
            try { Input.Update(Time.FrameCount); } catch (Exception e) { Log.Exception(e, "Reading input failed"); }
            InputHooks.Run();

            CurrentPhase = FramePhase.Frame;
            RunFirstFrames();
            _frame.ForEach(static c => { if (c.FirstFrameRan) c.OnFrame(); });

            CurrentPhase = FramePhase.UpdateTiming;
            try { UpdateTiming?.Invoke(); } catch (Exception e) { Log.Exception(e, "Update timing hook failed"); }
            Scheduler.RunUpdateTiming();

            CurrentPhase = FramePhase.Late;
            _late.ForEach(static c => { if (c.FirstFrameRan) c.OnLateFrame(); });

            CurrentPhase = FramePhase.Draw;
            try { BeforeDraw?.Invoke(); } catch (Exception e) { Log.Exception(e, "Before-draw hook failed"); }
            DrawHooks.Run();

            CurrentPhase = FramePhase.EndOfFrame;
            ProcessSceneLoads();
            try { EndOfFrame?.Invoke(); } catch (Exception e) { Log.Exception(e, "End-of-frame hook failed"); }
        }
        finally
        {
            CurrentPhase = FramePhase.Idle;
            IsInFrame = false;
        }
    }

    void RunFirstFrames()
    {
        if (_firstFrame.Count == 0) return;
        // Components enabled while these run wait for the next frame.
        var batch = _firstFrame.ToArray();
        _firstFrame.Clear();
        foreach (var c in batch)
        {
            if (c.FirstFrameRan) continue;
            if (!c.IsActiveAndEnabled) { continue; }
            c.FirstFrameRan = true;
            Invoke(c, static x => x.OnFirstFrame(), "first frame");
        }
    }

    internal static void Invoke(Component c, Action<Component> moment, string name)
    {
        try { moment(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.SceneObject?.Name}' threw in its {name} moment"); }
    }

    // ---- component state -------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy) Awaken(c);
    }

    void Awaken(Component c)
    {
        if (!c.CreatedRan)
        {
            c.CreatedRan = true;
            Invoke(c, static x => x.OnCreated(), "created");
        }
        RefreshComponent(c);
    }

    /// <summary>Brings a component's enabled moments in line with its flags.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c is Transform) return;
        bool should = c.IsActiveAndEnabled && c.CreatedRan;
        if (should == c.EnabledRan) return;
        c.EnabledRan = should;
        var m = c.Moments;
        if (should)
        {
            if ((m & MomentMask.Frame) != 0) _frame.Add(c);
            if ((m & MomentMask.LateFrame) != 0) _late.Add(c);
            if (!c.FirstFrameRan) _firstFrame.Add(c);
            Invoke(c, static x => x.OnEnabled(), "enabled");
        }
        else
        {
            if ((m & MomentMask.Frame) != 0) _frame.Remove(c);
            if ((m & MomentMask.LateFrame) != 0) _late.Remove(c);
            Invoke(c, static x => x.OnDisabled(), "disabled");
        }
    }

    /// <summary>Runs creation and enable or disable moments for a subtree whose active state changed.</summary>
    internal void OnHierarchyActiveChanged(SceneObject root)
    {
        bool active = root.ActiveInHierarchy;
        Walk(root, o =>
        {
            if (!o.ActiveSelf && o != root) return false;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                // A moment of an earlier component may have hidden the object; the rest wake when it shows again.
                if (active && !o.ActiveInHierarchy) return false;
                if (active) Awaken(c); else RefreshComponent(c);
            }
            return !active || o.ActiveInHierarchy;
        });
    }

    /// <summary>Runs the creation moments of a freshly built subtree (scene load or instantiate).</summary>
    public void Activate(SceneObject root)
    {
        if (root.ActiveInHierarchy) OnHierarchyActiveChanged(root);
    }

    static void Walk(SceneObject o, Func<SceneObject, bool> visit)
    {
        if (!visit(o)) return;
        foreach (var child in o.Transform.ChildList.ToArray()) Walk(child.SceneObject, visit);
    }

    // ---- destruction ------------------------------------------------------------------------

    internal void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var parent = o.Transform.Parent;
        DestroyRecursive(o);
        if (parent is not null) o.Transform.DetachForDestroy();
        else o.Scene.RemoveRoot(o);
    }

    void DestroyRecursive(SceneObject o)
    {
        o.IsBeingDestroyed = true;
        foreach (var child in o.Transform.ChildList.ToArray()) DestroyRecursive(child.SceneObject);
        foreach (var c in o.ComponentList.ToArray()) DestroyComponentCore(c);
        o.IsDestroyed = true;
    }

    public void DestroyComponent(Component c)
    {
        if (c is Transform) { DestroyObject(c.SceneObject); return; }
        if (c.IsDestroyed) return;
        DestroyComponentCore(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledRan)
        {
            c.EnabledRan = false;
            var m = c.Moments;
            if ((m & MomentMask.Frame) != 0) _frame.Remove(c);
            if ((m & MomentMask.LateFrame) != 0) _late.Remove(c);
            Invoke(c, static x => x.OnDisabled(), "disabled");
        }
        c.IsDestroyed = true;
        if (c.CreatedRan) Invoke(c, static x => x.OnDestroyed(), "destroyed");
    }

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>All scenes whose objects are searched: the loaded scenes in load order, then the kept objects.</summary>
    public IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in _scenes) yield return s;
        yield return KeptScene;
    }

    // Queries walk the scenes by index in search order (the loaded scenes, then the kept objects):
    // they run in per-frame paths and must not allocate.
    Scene SearchScene(int i) => i < _scenes.Count ? _scenes[i] : KeptScene;

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i <= _scenes.Count; i++)
        {
            var roots = SearchScene(i).Roots;
            for (int j = 0; j < roots.Count; j++)
            {
                var c = roots[j].GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of the type to <paramref name="into"/> (not cleared first), in search order.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i <= _scenes.Count; i++)
        {
            var roots = SearchScene(i).Roots;
            for (int j = 0; j < roots.Count; j++) roots[j].CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>An active object by name, or by a path starting at a root ("/Canvas/Panel").</summary>
    public SceneObject? FindObject(string nameOrPath)
    {
        bool isPath = nameOrPath.Contains('/');
        var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        foreach (var s in SearchOrder())
            foreach (var r in s.RootObjects)
            {
                if (isPath)
                {
                    if (r.Name != parts[0] || !r.ActiveInHierarchy) continue;
                    var t = parts.Length > 1 ? r.Transform.Find(parts[1]) : r.Transform;
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
                else
                {
                    var found = FindByName(r, nameOrPath);
                    if (found is not null) return found;
                }
            }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var f = FindByName(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live component, for app-wide moments.</summary>
    void ForEachLive(MomentMask mask, Action<Component> a)
    {
        var all = new List<Component>();
        foreach (var s in SearchOrder())
            foreach (var r in s.RootObjects.ToArray()) r.CollectInChildren(all, false);
        foreach (var c in all)
            if (c.EnabledRan && (c.Moments & mask) != 0 && !c.IsDestroyed) a(c);
    }

    // ---- app moments ------------------------------------------------------------------------

    public void NotifyAppPaused(bool paused) =>
        ForEachLive(MomentMask.AppPaused, c => Invoke(c, x => x.OnAppPaused(paused), "app paused"));

    public void NotifyFocusChanged(bool focused) =>
        ForEachLive(MomentMask.Focus, c => Invoke(c, x => x.OnFocusChanged(focused), "focus changed"));

    /// <summary>Runs the quitting moments once; the host then stops.</summary>
    public void NotifyQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        ForEachLive(MomentMask.Quitting, c => Invoke(c, static x => x.OnQuitting(), "quitting"));
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    public void Dispose()
    {
        if (IsDisposed || _disposing) return;
        _disposing = true;
        foreach (var s in SearchOrder().ToArray())
            foreach (var r in s.RootObjects.ToArray()) DestroyObject(r);
        IsDisposed = true;
        Scheduler.Close();
        _assets?.Clear();
        if (t_current == this) t_current = null;
        if (s_last == this) s_last = null;
        // The thread gets back the context it had (a test runner's, say), unless that belonged to a closed world.
        if (SynchronizationContext.Current == Scheduler.Context)
            SynchronizationContext.SetSynchronizationContext(
                _previousContext is Async.FrameSynchronizationContext { Scheduler.IsClosed: true } ? null : _previousContext);
    }
}

/// <summary>
/// A list of components iterated once per frame. Iteration runs over a snapshot that is rebuilt only when
/// the list changed, so a steady frame allocates nothing and changes during iteration are safe.
/// </summary>
internal sealed class ComponentList
{
    readonly List<Component> _items = new();
    Component[] _snapshot = [];
    int _snapshotCount;
    bool _dirty;

    public int Count => _items.Count;
    public void Add(Component c) { _items.Add(c); _dirty = true; }
    public void Remove(Component c) { if (_items.Remove(c)) _dirty = true; }

    public void ForEach(Action<Component> a)
    {
        if (_dirty)
        {
            if (_snapshot.Length < _items.Count) _snapshot = new Component[Math.Max(_items.Count, _snapshot.Length * 2)];
            _items.CopyTo(_snapshot);
            Array.Clear(_snapshot, _items.Count, _snapshotCount > _items.Count ? _snapshotCount - _items.Count : 0);
            _snapshotCount = _items.Count;
            _dirty = false;
        }
        var snap = _snapshot;
        int n = _snapshotCount;
        for (int i = 0; i < n; i++)
        {
            var c = snap[i];
            if (!c.EnabledRan || c.IsDestroyed) continue;
            try { a(c); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.SceneObject?.Name}' threw"); }
        }
    }
}
