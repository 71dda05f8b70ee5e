namespace Engine.Animation;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>The world's scaled frame time.</summary>
    Scaled = 0,
    /// <summary>Real frame time, ignoring the time scale.</summary>
    Unscaled = 1,
    /// <summary>Only explicit <see cref="Animator.Update"/> calls.</summary>
    Manual = 2,
}

/// <summary>What a layer is playing, as seen from outside.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, int layer, float time, bool looping)
    {
        Name = state.Name;
        NameHash = Animator.StateHash(state.Name);
        Layer = layer;
        Length = state.Length;
        Speed = state.Speed;
        IsLooping = looping;
        Time = time;
    }

    public string? Name { get; }
    public int NameHash { get; }
    public int Layer { get; }
    /// <summary>Clip length in seconds (0 without a clip).</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool IsLooping { get; }
    /// <summary>Seconds played since the state was entered (at the state's own speed).</summary>
    public float Time { get; }
    public bool IsValid => Name is not null;

    /// <summary>Play time in clip lengths, counting every pass: 2.5 is half-way through the third pass. A state without length reads 1.</summary>
    public float NormalizedTime => Length > 0 ? Time / Length : (IsValid ? 1 : 0);

    /// <summary>Position within the current pass, 0..1; a finished non-looping state reads 1.</summary>
    public float LoopNormalizedTime
    {
        get
        {
            float n = NormalizedTime;
            if (!IsLooping) return Math.Clamp(n, 0, 1);
            float f = n - MathF.Floor(n);
            return f == 0 && n > 0 ? 1 : f;
        }
    }

    public bool IsName(string name) => Name == name;
    public override string ToString() => IsValid ? $"{Name} @ {NormalizedTime:0.###}" : "(none)";
}

/// <summary>
/// Plays the named states of an <see cref="AnimatorController"/> on its object tree. Each layer plays one
/// state (with an optional cross-fade from the previous one); later layers override earlier ones by weight.
/// </summary>
/// <remarks>
/// The animator advances once a frame at the update timing, before awaited continuations resume, so code
/// that checks a state's time after a frame yield sees this frame's pose. <see cref="Play"/> takes effect at
/// the next advance; <see cref="Sample"/> applies at once. The layers keep their states while disabled.
/// </remarks>
public sealed class Animator : Component
{
    sealed class LayerRun
    {
        public AnimatorState? State;
        // Summed in double and kept to whole microseconds, so a 1 s state ends on frame 60 at 60 fps
        // (and on frame 50 at 50 fps) instead of a frame late from float rounding.
        public double Time;
        public double PrevTime;
        public bool Fresh;
        public AnimatorState? From;
        public double FromTime;
        public float FadeElapsed, FadeDuration;
        public float Weight = 1f;
    }

    AnimatorController? _controller;
    LayerRun[] _layers = [];
    PoseTable? _table;
    readonly Dictionary<AnimationClip, BoundCurve[]> _bound = new();

    [EditorSet]
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _table = null;
            _bound.Clear();
            ResetLayers();
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    [EditorSet] public float Speed { get; set; } = 1f;
    [EditorSet] public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    public int LayerCount => _layers.Length;
    public IReadOnlyList<AnimationClip> Clips => _controller?.Clips ?? [];

    /// <summary>Stable hash of a state name, for callers that keep hashes rather than names.</summary>
    public static int StateHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)h;
    }

    void ResetLayers()
    {
        var c = _controller;
        _layers = new LayerRun[c?.Layers.Count ?? 0];
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = c!.Layers[i];
            _layers[i] = new LayerRun { State = l.Default, Fresh = true, Weight = l.Weight };
        }
    }

    /// <summary>Binds the clips to the object tree again (after objects or components were added or renamed).</summary>
    public void Rebind()
    {
        _table = null;
        _bound.Clear();
    }

    void EnsureBound()
    {
        if (_table is not null || _controller is null) return;
        _table = new PoseTable(SceneObject);
        foreach (var clip in _controller.Clips) _bound[clip] = ClipBinding.BindAll(_table, clip);
    }

    protected internal override void OnEnabled() => AnimatorSystem.Of(SceneObject.World).Add(this);
    protected internal override void OnDisabled() => AnimatorSystem.Of(SceneObject.World).Remove(this);

    // ---- queries ----------------------------------------------------------------------------

    public bool HasState(string stateName, int layer = -1) => FindState(stateName, layer, out _, out _);

    public int GetLayerIndex(string layerName)
    {
        if (_controller is null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++) if (_controller.Layers[i].Name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < _layers.Length) _layers[layer].Weight = Math.Clamp(weight, 0, 1);
    }

    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].State is not { } s) return default;
        return new AnimatorStateInfo(s, layer, (float)_layers[layer].Time, s.IsLooping);
    }

    /// <summary>Whether a layer is cross-fading into its current state.</summary>
    public bool IsInTransition(int layer = 0) => layer >= 0 && layer < _layers.Length && _layers[layer].From is not null;

    /// <summary>Enabled and some layer's state loops, holds forever or has not reached its end.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            foreach (var l in _layers)
            {
                if (l.State is not { } s) continue;
                if (s.IsLooping || s.Clip?.Wrap == ClipWrap.ClampForever) return true;
                if (new AnimatorStateInfo(s, 0, (float)l.Time, false).NormalizedTime < 1) return true;
            }
            return false;
        }
    }

    bool FindState(string name, int layer, out int layerIndex, out AnimatorState state)
    {
        layerIndex = -1; state = null!;
        if (_controller is null) return false;
        if (layer < 0) return _controller.TryFindState(name, out layerIndex, out state);
        if (layer >= _controller.Layers.Count || _controller.Layers[layer].Find(name) is not { } s) return false;
        layerIndex = layer; state = s;
        return true;
    }

    // ---- playing ----------------------------------------------------------------------------

    /// <summary>
    /// Enters a state from <paramref name="normalizedTime"/> (in clip lengths) at the next advance;
    /// layer -1 takes the first layer that has the state. False, with a warning, when there is no such state.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out int li, out var state))
        {
            Log.Warning($"Animator on '{SceneObject?.Name}': no state '{stateName}'" + (layer >= 0 ? $" on layer {layer}." : "."));
            return false;
        }
        var run = _layers[li];
        run.State = state;
        run.Time = normalizedTime * state.Length;
        run.PrevTime = run.Time;
        run.Fresh = true;
        run.From = null;
        return true;
    }

    /// <summary>Like <see cref="Play"/>, blending from the layer's current pose over <paramref name="seconds"/>.</summary>
    public bool CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out int li, out _)) return Play(stateName, layer, normalizedTime);
        var run = _layers[li];
        var from = run.State;
        double fromTime = run.Time;
        Play(stateName, li, normalizedTime);
        if (seconds > 0 && from is not null)
        {
            run.From = from;
            run.FromTime = fromTime;
            run.FadeElapsed = 0;
            run.FadeDuration = seconds;
        }
        return true;
    }

    /// <summary>Puts a state at <paramref name="timeSeconds"/> and applies the pose at once, firing no events.</summary>
    public bool Sample(string stateName, float timeSeconds, int layer = -1)
    {
        if (!FindState(stateName, layer, out int li, out var state))
        {
            Log.Warning($"Animator on '{SceneObject?.Name}': no state '{stateName}' to sample.");
            return false;
        }
        var run = _layers[li];
        run.State = state;
        run.Time = run.PrevTime = timeSeconds;
        run.Fresh = true;
        run.From = null;
        Evaluate(0, fireEvents: false);
        return true;
    }

    /// <summary>Advances every layer by <paramref name="deltaSeconds"/>, applies the pose and fires the events passed.</summary>
    public void Update(float deltaSeconds) => Evaluate(deltaSeconds, fireEvents: true);

    void Evaluate(float dt, bool fireEvents)
    {
        if (_controller is null || IsDestroyed) return;
        if (_layers.Length != _controller.Layers.Count) ResetLayers();
        EnsureBound();
        var table = _table!;
        table.Begin();
        for (int i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            if (run.State is not { } state) continue;
            run.PrevTime = run.Time;
            run.Time = Math.Round(run.Time + (double)dt * Speed * state.Speed, 6);
            float w = i == 0 ? 1f : run.Weight;

            if (run.From is { } from)
            {
                run.FromTime = Math.Round(run.FromTime + (double)dt * Speed * from.Speed, 6);
                run.FadeElapsed += MathF.Abs(dt * Speed);
                if (run.FadeElapsed >= run.FadeDuration) run.From = null;
                else
                {
                    if (w > 0) SampleState(table, from, (float)run.FromTime, w);
                    w *= run.FadeElapsed / run.FadeDuration;
                }
            }
            if (w > 0) SampleState(table, state, (float)run.Time, w);
        }
        table.End();

        if (!fireEvents) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            if (run.State?.Clip is not { } clip) continue;
            bool fresh = run.Fresh;
            run.Fresh = false;
            if (clip.Events.Count > 0) ClipEvents.Fire(clip, EffectiveWrap(run.State), (float)run.PrevTime, (float)run.Time, fresh, SceneObject);
        }
    }

    void SampleState(PoseTable table, AnimatorState state, float time, float weight)
    {
        if (state.Clip is not { } clip || !_bound.TryGetValue(clip, out var curves)) return;
        float t = AnimationClip.WrapTime(time, clip.Length, EffectiveWrap(state));
        ClipBinding.SampleInto(table, curves, t, weight);
    }

    static ClipWrap EffectiveWrap(AnimatorState s)
    {
        var wrap = s.Clip?.Wrap ?? ClipWrap.Once;
        return s.Loop switch
        {
            true => wrap == ClipWrap.PingPong ? ClipWrap.PingPong : ClipWrap.Loop,
            false => wrap == ClipWrap.ClampForever ? ClipWrap.ClampForever : ClipWrap.Once,
            null => wrap,
        };
    }

    internal void Tick(World world)
    {
        switch (UpdateMode)
        {
            case AnimatorUpdateMode.Scaled: Update(world.Time.Delta); break;
            case AnimatorUpdateMode.Unscaled: Update(world.Time.UnscaledDelta); break;
        }
    }
}

/// <summary>Advances a world's enabled animators once a frame at the update timing.</summary>
internal sealed class AnimatorSystem
{
    readonly World _world;
    readonly List<Animator> _animators = new();
    Animator[] _snapshot = [];
    int _snapshotCount;
    bool _dirty;

    internal AnimatorSystem(World world) => _world = world;

    public static AnimatorSystem Of(World world) => world.Animators;

    public int Count => _animators.Count;

    public void Add(Animator a) { if (!_animators.Contains(a)) { _animators.Add(a); _dirty = true; } }
    public void Remove(Animator a) { if (_animators.Remove(a)) _dirty = true; }

    internal void Run()
    {
        if (_dirty)
        {
            if (_snapshot.Length < _animators.Count) _snapshot = new Animator[Math.Max(_animators.Count, _snapshot.Length * 2)];
            _animators.CopyTo(_snapshot);
            if (_snapshotCount > _animators.Count) Array.Clear(_snapshot, _animators.Count, _snapshotCount - _animators.Count);
            _snapshotCount = _animators.Count;
            _dirty = false;
        }
        for (int i = 0; i < _snapshotCount; i++)
        {
            var a = _snapshot[i];
            if (a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            try { a.Tick(_world); }
            catch (Exception e) { Log.Exception(e, $"Animator on '{a.SceneObject?.Name}' failed"); }
        }
    }
}
