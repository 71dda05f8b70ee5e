using Engine;

namespace TarvoFramework;

/// <summary>
/// Calls registered callbacks from the engine's per-frame moment until they are done, cancelled or fail.
/// One kept object per world, made on first use.
/// </summary>
public sealed class FrameDelayHelper : Component
{
    const string Header = nameof(FrameDelayHelper);

    static FrameDelayHelper? _instance;

    sealed class Entry(Func<bool> step, Action? onCancelled, CancellationToken token)
    {
        public readonly Func<bool> Step = step;
        public readonly Action? OnCancelled = onCancelled;
        public readonly CancellationToken Token = token;
    }

    readonly List<Entry> _callbacks = new();
    // Registered during a walk: first called at the next frame.
    readonly List<Entry> _incoming = new();
    bool _walking;

    public static FrameDelayHelper Instance
    {
        get
        {
            if (EngineObject.Alive(_instance)) return _instance!;
            var o = new SceneObject(nameof(FrameDelayHelper));
            _instance = o.AddComponent<FrameDelayHelper>();
            o.KeepAcrossLoads();
            return _instance;
        }
    }

    /// <summary>Calls <paramref name="callback"/> once per frame until the token is cancelled or it fails.</summary>
    public void StartDelayFrame(Action callback, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Entry(() => { callback(); return false; }, null, cancellationToken));
    }

    /// <summary>Calls <paramref name="step"/> once per frame until it answers true; a cancelled token drops it after <paramref name="onCancelled"/>.</summary>
    internal void StartDelayFrame(Func<bool> step, Action? onCancelled, CancellationToken cancellationToken) =>
        Add(new Entry(step, onCancelled, cancellationToken));

    void Add(Entry e)
    {
        if (_walking) _incoming.Add(e);
        else _callbacks.Add(e);
    }

    protected override void OnFrame()
    {
        _walking = true;
        try
        {
            // From the last to the first, so entries can leave during the walk.
            for (int i = _callbacks.Count - 1; i >= 0; i--)
            {
                var e = _callbacks[i];
                if (e.Token.IsCancellationRequested)
                {
                    _callbacks.RemoveAt(i);
                    e.OnCancelled?.Invoke();
                    continue;
                }
                bool done;
                try { done = e.Step(); }
                catch (Exception ex)
                {
                    CustomLogger.Error("FrameworkError", Header, "Error in frame delay callback: " + ex.Message);
                    done = true;
                }
                if (done) _callbacks.RemoveAt(i);
            }
        }
        finally
        {
            _walking = false;
            _callbacks.AddRange(_incoming);
            _incoming.Clear();
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
