namespace Engine.Animation;

/// <summary>A named state of a layer: a clip played at a speed, looping or not.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null)
{
    public string Name { get; } = name;
    /// <summary>May be absent: the state then drives nothing and lasts no time.</summary>
    public AnimationClip? Clip { get; set; } = clip;
    public float Speed { get; set; } = speed;
    /// <summary>Whether the state repeats; unless set, as the clip's wrap mode says.</summary>
    public bool? Loop { get; set; } = loop;

    public bool IsLooping => Loop ?? Clip?.IsLooping ?? false;
    public float Length => Clip?.Length ?? 0;
}

/// <summary>A layer of states; later layers override earlier ones by their weight.</summary>
public sealed class AnimatorLayer(string name)
{
    public string Name { get; } = name;
    public float Weight { get; set; } = 1f;
    public List<AnimatorState> States { get; } = new();
    /// <summary>Name of the state entered when the animator starts; the first state when unset.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? Default => DefaultState is { } d ? Find(d) : States.Count > 0 ? States[0] : null;

    public AnimatorLayer Add(AnimatorState state) { States.Add(state); return this; }
    public AnimatorLayer Add(string name, AnimationClip? clip, float speed = 1f, bool? loop = null) => Add(new AnimatorState(name, clip, speed, loop));
}

/// <summary>The layered state sets an <see cref="Animator"/> plays; shared by every animator that uses it.</summary>
public sealed class AnimatorController(string name = "Controller")
{
    public string Name { get; set; } = name;
    public string? Address { get; set; }
    public List<AnimatorLayer> Layers { get; } = new();

    /// <summary>The first layer, made on demand, for controllers of a single layer.</summary>
    public AnimatorLayer BaseLayer
    {
        get
        {
            if (Layers.Count == 0) Layers.Add(new AnimatorLayer("Base"));
            return Layers[0];
        }
    }

    /// <summary>Every clip of every state, each once, in state order.</summary>
    public IReadOnlyList<AnimationClip> Clips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var l in Layers)
                foreach (var s in l.States)
                    if (s.Clip is { } c && !list.Contains(c)) list.Add(c);
            return list;
        }
    }

    /// <summary>The first state named <paramref name="name"/>, searching the layers in order.</summary>
    public bool TryFindState(string name, out int layer, out AnimatorState state)
    {
        for (int i = 0; i < Layers.Count; i++)
            if (Layers[i].Find(name) is { } s) { layer = i; state = s; return true; }
        layer = -1; state = null!;
        return false;
    }
}
