using Engine.Rendering;

namespace Engine.Animation;

/// <summary>What a clip does with times past its end.</summary>
public enum ClipWrap
{
    /// <summary>Plays once and holds its last pose; a state over it has finished at its end.</summary>
    Once = 0,
    Loop = 1,
    /// <summary>Forwards, then backwards, then forwards again.</summary>
    PingPong = 2,
    /// <summary>Holds the last pose like <see cref="Once"/> but never counts as finished.</summary>
    ClampForever = 3,
}

/// <summary>
/// One animated channel of a clip: a curve bound to a property of an object found by a path below the
/// animated root ("" is the root itself).
/// </summary>
/// <remarks>
/// Properties: "position.x|y|z", "rotation.x|y|z" (local Euler degrees), "scale.x|y|z" (all local),
/// "color.r|g|b|a" and "alpha" (of a component with a Color property, or a float Alpha property),
/// "active", "sprite" (an index into the clip's sprites, set on a component with a Sprite property),
/// or a member of <see cref="Component"/> named by type: "Intensity", "Offset.x", "Tint.a".
/// </remarks>
public sealed class ClipCurve(string path, string property, Curve curve, string? component = null)
{
    public string Path { get; } = path;
    public string Property { get; } = property;
    /// <summary>Type name (short or full) of the component that holds the property, when it is not the transform or the object.</summary>
    public string? Component { get; } = component;
    public Curve Curve { get; } = curve;

    public override string ToString() => Component is null ? $"'{Property}' at '{Path}'" : $"'{Component}.{Property}' at '{Path}'";
}

/// <summary>A named call at a time of a clip, delivered to the animated object's <see cref="IAnimationEventReceiver"/>s.</summary>
public sealed class ClipEvent(float time, string name, string? text = null, float number = 0)
{
    public float Time { get; } = time;
    public string Name { get; } = name;
    public string? Text { get; } = text;
    public float Number { get; } = number;
}

/// <summary>An event as it reaches a receiver.</summary>
public readonly record struct AnimationEventArgs(string Name, string? Text, float Number, float Time, AnimationClip Clip);

/// <summary>Implemented by components that want the events of the clips played on their object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(in AnimationEventArgs e);
}

/// <summary>Keyed curves over named properties of an object tree, with a length, a wrap and timed events.</summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> _curves = new();
    readonly List<ClipEvent> _events = new();
    float? _length;

    public AnimationClip(string name = "Clip") { Name = name; }

    public string Name { get; set; }
    /// <summary>Asset address the clip was read from, when it came from a file.</summary>
    public string? Address { get; set; }
    public ClipWrap Wrap { get; set; } = ClipWrap.Once;

    /// <summary>Length in seconds; unless set, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float end = 0;
            foreach (var c in _curves) end = MathF.Max(end, c.Curve.EndTime);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = value < 0 ? 0 : value;
    }

    public bool IsLooping => Wrap is ClipWrap.Loop or ClipWrap.PingPong;

    public IReadOnlyList<ClipCurve> Curves => _curves;
    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;
    /// <summary>The frames that "sprite" curves index.</summary>
    public List<Sprite?> Sprites { get; } = new();

    /// <summary>Changes made after a clip was bound take effect at the next bind.</summary>
    public AnimationClip Add(ClipCurve curve) { _curves.Add(curve); return this; }

    public AnimationClip Add(string path, string property, Curve curve, string? component = null) =>
        Add(new ClipCurve(path, property, curve, component));

    public AnimationClip AddEvent(ClipEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string name, string? text = null, float number = 0) => AddEvent(new ClipEvent(time, name, text, number));

    /// <summary>Clip-local time in 0..Length for a play time of <paramref name="time"/> seconds.</summary>
    public float WrapTime(float time) => WrapTime(time, Length, Wrap);

    public static float WrapTime(float time, float length, ClipWrap wrap)
    {
        if (length <= 0) return 0;
        switch (wrap)
        {
            case ClipWrap.Loop:
            {
                float t = time % length;
                if (t < 0) t += length;
                // The end of a pass shows the last pose, not the first.
                return t == 0 && time > 0 ? length : t;
            }
            case ClipWrap.PingPong:
            {
                float period = 2 * length;
                float t = time % period;
                if (t < 0) t += period;
                return t <= length ? t : period - t;
            }
            default:
                return Math.Clamp(time, 0, length);
        }
    }

    /// <summary>Binds the clip to an object tree, to sample it there.</summary>
    public ClipBinding Bind(SceneObject root) => new(this, root);
}
