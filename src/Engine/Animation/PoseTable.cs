/*
 * Turns the curves of animation clips into writes on live objects. At bind time, `Bind` lets
 * `PropertyTarget.TryResolve` work out which property a curve names, shares one target per
 * property and one channel per float of it, and hands back a `BoundCurve`. At play time the caller
 * runs `Begin`, then `BoundCurve.Sample` and `Blend` for each curve, then `End`. The first blend
 * into a target reads the property's current value into its block of floats, later blends mix on
 * top, and `End` writes the whole block back.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The animated properties of one object tree, as channels of floats. Samplers blend values into the
/// channels; <see cref="End"/> writes every touched property once.
/// </summary>
internal sealed class PoseTable
{
    readonly SceneObject _root;
    readonly List<PropertyTarget> _targets = new();
    /// <summary>
    /// Maps a property's key from `TryResolve` to its index in `_targets`, so that two curves or
    /// two clips driving the same property meet in one target.
    /// </summary>
    readonly Dictionary<string, int> _targetByKey = new();
    /// <summary>
    /// Indexed by `BoundCurve.Channel`. Entries are only appended, so channel numbers already
    /// handed out stay valid when more clips bind. The number is not an index into `_values`; that
    /// is the target's offset plus the slot.
    /// </summary>
    readonly List<(int Target, int Slot)> _channels = new();
    readonly List<Sprite?> _sprites = new();
    /// <summary>
    /// Warning texts already logged by this table; binding the same clip to it again stays quiet.
    /// </summary>
    readonly HashSet<string> _warned = new();
    float[] _values = [];
    /// <summary>
    /// One flag per target, true from its first blend in a pose until `End`.
    /// </summary>
    bool[] _touched = [];
    /// <summary>
    /// The targets touched in this pose, in order of first touch; `End` writes them in that order,
    /// and only the first `_touchedCount` entries count.
    /// </summary>
    int[] _touchedList = [];
    int _touchedCount;

    public PoseTable(SceneObject root) { _root = root; }

    public SceneObject Root => _root;
    public int ChannelCount => _channels.Count;
    internal IReadOnlyList<Sprite?> Sprites => _sprites;

    /// <summary>Binds one curve of a clip; null when its object or property cannot be found (warned once).</summary>
    public BoundCurve? Bind(AnimationClip clip, ClipCurve curve)
    {
        // An empty path means the root itself; any other path is looked up from the root's
        // transform.
        var obj = curve.Path.Length == 0 ? _root : _root.Transform.Find(curve.Path)?.SceneObject;
        if (obj is null) return Warn(clip, curve, $"no object at path '{curve.Path}'");

        // Nothing has been added to the table yet, so a curve that fails here leaves no target or
        // channel behind.
        if (!PropertyTarget.TryResolve(obj, curve, out var key, out int slot, out var factory, out var error))
            return Warn(clip, curve, error!);

        // The factory runs only for a new key, because constructing a target reserves a block of
        // floats in this table.
        if (!_targetByKey.TryGetValue(key!, out int ti))
        {
            ti = _targets.Count;
            _targets.Add(factory!(this));
            _targetByKey[key!] = ti;
        }
        var target = _targets[ti];
        int channel = -1;
        // Reuses the channel when another curve already drives this float. The linear scan is paid
        // at bind time, not per frame.
        for (int i = 0; i < _channels.Count; i++)
            if (_channels[i] == (ti, slot)) { channel = i; break; }
        if (channel < 0)
        {
            channel = _channels.Count;
            _channels.Add((ti, slot));
        }

        int[]? remap = null;
        if (target is SpriteTarget)
        {
            // Clip sprite indices become indices into this table's own sprite list.
            remap = new int[clip.Sprites.Count];
            // If the table already lists sprite B and the clip holds A and B, A is appended at 1
            // and the map becomes [1, 0]: the clip's index 0 then yields 1. Clips that number
            // their sprites differently can so drive one channel.
            for (int i = 0; i < remap.Length; i++)
            {
                int at = _sprites.IndexOf(clip.Sprites[i]);
                if (at < 0) { at = _sprites.Count; _sprites.Add(clip.Sprites[i]); }
                remap[i] = at;
            }
        }
        Grow();
        return new BoundCurve(curve.Curve, channel, target.Discrete, remap);
    }

    /// <summary>
    /// Returns null so that the caller can drop this one curve and go on binding the rest of the
    /// clip.
    /// </summary>
    BoundCurve? Warn(AnimationClip clip, ClipCurve curve, string why)
    {
        string line = $"Animation clip '{clip.Name}' on '{_root.Name}': curve {curve} is skipped: {why}.";
        if (_warned.Add(line)) Log.Warning(line);
        return null;
    }

    void Grow()
    {
        // Both arrays are kept at the same length, which is at least the number of targets. A
        // target is listed once per pose, guarded by its flag, so `_touchedList` cannot overrun.
        // Binding targets one by one gives lengths 1, 2, 4, 8.
        if (_touched.Length < _targets.Count)
        {
            Array.Resize(ref _touched, Math.Max(_targets.Count, _touched.Length * 2));
            Array.Resize(ref _touchedList, _touched.Length);
        }
    }

    /// <summary>
    /// Resets only the count, as `End` has cleared the flags. Each pose must be closed with `End`
    /// before the next begins: a flag left set would make `Blend` skip the read and the listing,
    /// and `End` would then not write that target.
    /// </summary>
    public void Begin() => _touchedCount = 0;

    /// <summary>Moves a channel towards <paramref name="value"/> by <paramref name="weight"/> (1 replaces it).</summary>
    public void Blend(in BoundCurve bound, float value, float weight)
    {
        var (ti, slot) = _channels[bound.Channel];
        // The first touch loads the whole block, which still holds the floats of an earlier pose.
        // This is also what a weight below 1 mixes with: a property at 10 blended towards 20 by
        // 0.25 becomes 12.5, and a later curve in the same pose starts from 12.5.
        if (!_touched[ti])
        {
            _touched[ti] = true;
            _touchedList[_touchedCount++] = ti;
            var t = _targets[ti];
            // Channels of a property that no curve drives keep the property's current value.
            t.Read(_values.AsSpan(FirstChannelOf(ti), t.Width));
        }
        ref float v = ref _values[FirstChannelOf(ti) + slot];
        // Discrete values cannot be mixed, so the new one either replaces the old from half weight
        // up or is ignored.
        if (bound.Discrete)
        {
            if (weight >= 0.5f) v = value;
        }
        else v = weight >= 1f ? value : v + (value - v) * weight;
    }

    // Channel values of a target live in a block of its width; blocks are laid out by target.
    int FirstChannelOf(int target) => _targets[target].Offset;

    public void End()
    {
        for (int i = 0; i < _touchedCount; i++)
        {
            int ti = _touchedList[i];
            // Cleared before the liveness check and the write, so a destroyed owner or a throwing
            // setter does not leave the target flagged for the next pose.
            _touched[ti] = false;
            var t = _targets[ti];
            if (!t.IsAlive) continue;
            // A failing setter is logged and the remaining targets are still written.
            try { t.Write(_values.AsSpan(t.Offset, t.Width)); }
            catch (Exception e) { Log.Exception(e, $"Writing an animated property on '{_root.Name}' failed"); }
        }
        _touchedCount = 0;
    }

    /// <summary>
    /// Called from the `PropertyTarget` constructor. Blocks are laid end to end and never moved or
    /// released; growing the array copies its contents, so offsets stay valid. Widths 3, 1 and 4
    /// get offsets 0, 3 and 4.
    /// </summary>
    internal int AllocateBlock(int width)
    {
        int offset = _blockEnd;
        _blockEnd += width;
        if (_values.Length < _blockEnd) Array.Resize(ref _values, Math.Max(_blockEnd, _values.Length * 2));
        return offset;
    }

    int _blockEnd;
}

/// <summary>A curve of a clip tied to a channel of a <see cref="PoseTable"/>.</summary>
internal readonly struct BoundCurve(Curve curve, int channel, bool discrete, int[]? spriteRemap)
{
    public readonly Curve Curve = curve;
    /// <summary>
    /// Has meaning only in the table whose `Bind` made this curve.
    /// </summary>
    public readonly int Channel = channel;
    public readonly bool Discrete = discrete;
    /// <summary>
    /// Set only for sprite curves: the clip's sprite index to the table's sprite index.
    /// </summary>
    public readonly int[]? SpriteRemap = spriteRemap;

    public float Sample(float time)
    {
        float v = Curve.Evaluate(time);
        if (SpriteRemap is { } map)
        {
            // The small addition keeps a value that rounding left just under a whole number from
            // falling to the index below: 1.99995 gives 2, while 1.9 still gives 1. An index
            // outside the clip's list becomes -1, which `SpriteTarget.Write` takes as no change.
            int i = (int)MathF.Floor(v + 1e-4f);
            return i >= 0 && i < map.Length ? map[i] : -1;
        }
        return v;
    }
}

/// <summary>One animated property: a block of float channels read from and written to the object.</summary>
internal abstract class PropertyTarget
{
    protected PropertyTarget(PoseTable table, int width)
    {
        Width = width;
        Offset = table.AllocateBlock(width);
    }

    public int Width { get; }
    public int Offset { get; }
    /// <summary>
    /// True for values without a meaningful in-between; `Bind` copies it into the `BoundCurve` for
    /// `Blend` to act on.
    /// </summary>
    public virtual bool Discrete => false;
    /// <summary>
    /// Asked by `End` just before `Write`; a target that is not alive is skipped.
    /// </summary>
    public abstract bool IsAlive { get; }
    /// <summary>
    /// Has to fill all `Width` floats, since `Write` later sends back the full block, including the
    /// parts no curve drives.
    /// </summary>
    public abstract void Read(Span<float> into);
    public abstract void Write(ReadOnlySpan<float> from);

    /// <summary>
    /// Gives the slot within a block. Callers check the upper bound themselves, as a `w` or `a` is
    /// out of range for a narrower property.
    /// </summary>
    static int Axis(string suffix) => suffix switch
    {
        "x" or "r" => 0,
        "y" or "g" => 1,
        "z" or "b" => 2,
        "w" or "a" => 3,
        _ => -1,
    };

    /// <summary>Works out which property of <paramref name="obj"/> a curve drives.</summary>
    public static bool TryResolve(SceneObject obj, ClipCurve curve, out string? key, out int slot, out Func<PoseTable, PropertyTarget>? factory, out string? error)
    {
        key = null; slot = 0; factory = null; error = null;
        string prop = curve.Property;
        string head = prop, tail = "";
        int dot = prop.IndexOf('.');
        // Splits at the first dot and lowers only the suffix: `position.X` becomes `position` and
        // `x`, while the name before the dot stays case-sensitive.
        if (dot >= 0) { head = prop[..dot]; tail = prop[(dot + 1)..].ToLowerInvariant(); }
        string id = obj.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Object and transform properties are considered only when the curve names no component; a
        // name not matched here goes on to the component lookup below.
        if (curve.Component is null)
        {
            switch (head)
            {
                case "position" or "localPosition":
                case "rotation" or "localEulerAngles" or "euler":
                case "scale" or "localScale":
                {
                    slot = Axis(tail);
                    if (slot is < 0 or > 2) { error = $"'{prop}' needs an axis .x, .y or .z"; return false; }
                    var tr = obj.Transform;
                    // The aliases collapse to one number, so `position.x` and `localPosition.y`
                    // get the same key and share a target. Separate targets would each write all
                    // three axes and undo one another.
                    var kind = head switch { "position" or "localPosition" => 0, "scale" or "localScale" => 2, _ => 1 };
                    key = $"{id}/transform/{kind}";
                    factory = t => new TransformTarget(t, tr, kind);
                    return true;
                }
                case "active" when tail.Length == 0:
                    key = $"{id}/active";
                    factory = t => new ActiveTarget(t, obj);
                    return true;
            }
        }

        Component? comp = null;
        if (curve.Component is { } typeName)
        {
            // The first match in component order wins, and a base type's name matches too.
            foreach (var c in obj.Components)
                if (MemberAccess.IsNamed(c.GetType(), typeName)) { comp = c; break; }
            if (comp is null) { error = $"no component '{typeName}' on '{obj.Name}'"; return false; }
        }

        switch (head)
        {
            // With a named component that has no `Color` member of that type, the guard fails and
            // `color` is tried as an ordinary member name by `TryMember`.
            case "color" when curve.Component is null || MemberAccess.Get<Color>(comp!.GetType(), "Color") is not null:
            case "alpha" when tail.Length == 0:
            {
                bool alpha = head == "alpha";
                if (alpha)
                {
                    // Without a named component, takes the first one with either a settable
                    // `Alpha` or a settable `Color`; on that component `Alpha` is preferred.
                    var owner = comp ?? FirstWith(obj, c => MemberAccess.Get<float>(c.GetType(), "Alpha")?.Set is not null
                                                          || MemberAccess.Get<Color>(c.GetType(), "Color")?.Set is not null);
                    if (owner is null) { error = $"no component with a Color or Alpha property on '{obj.Name}'"; return false; }
                    if (MemberAccess.Get<float>(owner.GetType(), "Alpha") is { Set: not null } fa)
                    {
                        key = $"{owner.InstanceId}/m/Alpha";
                        factory = t => new FloatMemberTarget(t, owner, fa);
                        return true;
                    }
                    // Falls back to the fourth channel of the colour. It shares the key of the
                    // `color` curves, so `alpha` and `color.a` drive the same float.
                    comp = owner;
                    slot = 3;
                }
                else
                {
                    slot = Axis(tail);
                    if (slot < 0) { error = $"'{prop}' needs a channel .r, .g, .b or .a"; return false; }
                    comp ??= FirstWith(obj, c => MemberAccess.Get<Color>(c.GetType(), "Color")?.Set is not null);
                    if (comp is null) { error = $"no component with a Color property on '{obj.Name}'"; return false; }
                }
                var ca = MemberAccess.Get<Color>(comp.GetType(), "Color");
                if (ca?.Set is null) { error = $"'{comp.GetType().Name}' has no settable Color property"; return false; }
                var colorOwner = comp;
                // The same form of key as `TryMember` builds, so `color.r` and a named component's
                // `Color.g` end up in one target and one write.
                key = $"{comp.InstanceId}/m/Color";
                factory = t => new ColorMemberTarget(t, colorOwner, ca);
                return true;
            }
            case "sprite" when tail.Length == 0 && (curve.Component is null || MemberAccess.Get<Sprite?>(comp!.GetType(), "Sprite") is not null):
            {
                comp ??= FirstWith(obj, c => MemberAccess.Get<Sprite?>(c.GetType(), "Sprite")?.Set is not null);
                if (comp is null) { error = $"no component with a Sprite property on '{obj.Name}'"; return false; }
                var sa = MemberAccess.Get<Sprite?>(comp.GetType(), "Sprite");
                if (sa?.Set is null) { error = $"'{comp.GetType().Name}' has no settable Sprite property"; return false; }
                var owner = comp;
                key = $"{comp.InstanceId}/sprite";
                factory = t => new SpriteTarget(t, owner, sa);
                return true;
            }
        }

        // Only the short names above search for a component on their own; any other property has
        // to say which component it belongs to.
        if (comp is null) { error = $"'{prop}' is not a property of the object or transform; name the component that holds it"; return false; }
        return TryMember(comp, head, tail, prop, out key, out slot, out factory, out error);
    }

    static Component? FirstWith(SceneObject obj, Func<Component, bool> has)
    {
        foreach (var c in obj.Components) if (has(c)) return c;
        return null;
    }

    /// <summary>
    /// Resolves a field or property by its exact name and picks the target class by its type.
    /// Failures are reported here, at bind time, so that the factory can rely on a writable member.
    /// </summary>
    static bool TryMember(Component comp, string name, string tail, string prop, out string? key, out int slot, out Func<PoseTable, PropertyTarget>? factory, out string? error)
    {
        key = $"{comp.InstanceId}/m/{name}";
        slot = 0; factory = null; error = null;
        var type = comp.GetType();
        var mt = MemberAccess.MemberType(type, name);
        if (mt is null) { error = $"'{type.Name}' has no field or property '{name}'"; return false; }
        // Any type other than the vectors and colour gets width 1 here; unsupported ones are
        // refused further down, where `f` stays null.
        int width = mt == typeof(Vector2) ? 2 : mt == typeof(Vector3) ? 3 : mt == typeof(Vector4) || mt == typeof(Color) ? 4 : 1;
        if (width > 1)
        {
            slot = Axis(tail);
            if (slot < 0 || slot >= width) { error = $"'{prop}' needs a component suffix for a {mt.Name}"; return false; }
        }
        else if (tail.Length > 0) { error = $"'{name}' is a {mt.Name} and has no part '{tail}'"; return false; }

        // Looks the accessor up again when the target is built; `MemberAccess` caches it, so the
        // member is not compiled twice.
        PropertyTarget? Make<T>(PoseTable t, Func<PoseTable, MemberAccessor<T>, PropertyTarget> make)
        {
            var a = MemberAccess.Get<T>(type, name);
            return a?.Set is null ? null : make(t, a);
        }

        Func<PoseTable, PropertyTarget?>? f =
            mt == typeof(float) ? t => Make<float>(t, (p, a) => new FloatMemberTarget(p, comp, a)) :
            mt == typeof(int) ? t => Make<int>(t, (p, a) => new IntMemberTarget(p, comp, a)) :
            mt == typeof(bool) ? t => Make<bool>(t, (p, a) => new BoolMemberTarget(p, comp, a)) :
            mt == typeof(Vector2) ? t => Make<Vector2>(t, (p, a) => new VectorMemberTarget<Vector2>(p, comp, a, 2, V2Get, V2Set)) :
            mt == typeof(Vector3) ? t => Make<Vector3>(t, (p, a) => new VectorMemberTarget<Vector3>(p, comp, a, 3, V3Get, V3Set)) :
            mt == typeof(Vector4) ? t => Make<Vector4>(t, (p, a) => new VectorMemberTarget<Vector4>(p, comp, a, 4, V4Get, V4Set)) :
            mt == typeof(Color) ? t => Make<Color>(t, (p, a) => new ColorMemberTarget(p, comp, a)) :
            null;
        if (f is null) { error = $"'{type.Name}.{name}' is a {mt.Name}; only float, int, bool, vector and colour members animate"; return false; }
        // `Make` returns null for a member without a setter. Testing that beforehand is what
        // allows the `!` in the factory below.
        bool writable = mt == typeof(float) ? MemberAccess.Get<float>(type, name)?.Set is not null
            : mt == typeof(int) ? MemberAccess.Get<int>(type, name)?.Set is not null
            : mt == typeof(bool) ? MemberAccess.Get<bool>(type, name)?.Set is not null
            : mt == typeof(Vector2) ? MemberAccess.Get<Vector2>(type, name)?.Set is not null
            : mt == typeof(Vector3) ? MemberAccess.Get<Vector3>(type, name)?.Set is not null
            : mt == typeof(Vector4) ? MemberAccess.Get<Vector4>(type, name)?.Set is not null
            : MemberAccess.Get<Color>(type, name)?.Set is not null;
        if (!writable) { error = $"'{type.Name}.{name}' cannot be written"; return false; }
        factory = t => f(t)!;
        return true;
    }

    /// <summary>
    /// These pairs must keep the order X, Y, Z, W, the one in which `Axis` numbers the slots.
    /// </summary>
    static void V2Get(Vector2 v, Span<float> s) { s[0] = v.X; s[1] = v.Y; }
    static Vector2 V2Set(ReadOnlySpan<float> s) => new(s[0], s[1]);
    static void V3Get(Vector3 v, Span<float> s) { s[0] = v.X; s[1] = v.Y; s[2] = v.Z; }
    static Vector3 V3Set(ReadOnlySpan<float> s) => new(s[0], s[1], s[2]);
    static void V4Get(Vector4 v, Span<float> s) { s[0] = v.X; s[1] = v.Y; s[2] = v.Z; s[3] = v.W; }
    static Vector4 V4Set(ReadOnlySpan<float> s) => new(s[0], s[1], s[2], s[3]);
}

/// <summary>
/// `kind` is the number chosen in `TryResolve`: 0 position, 2 scale, anything else Euler angles.
/// `Read` and `Write` must agree on it. Angles blend axis by axis as plain numbers.
/// </summary>
internal sealed class TransformTarget(PoseTable table, Transform transform, int kind) : PropertyTarget(table, 3)
{
    public override bool IsAlive => !transform.IsDestroyed;

    public override void Read(Span<float> into)
    {
        var v = kind switch { 0 => transform.LocalPosition, 2 => transform.LocalScale, _ => transform.LocalEulerAngles };
        into[0] = v.X; into[1] = v.Y; into[2] = v.Z;
    }

    public override void Write(ReadOnlySpan<float> from)
    {
        var v = new Vector3(from[0], from[1], from[2]);
        switch (kind)
        {
            case 0: transform.LocalPosition = v; break;
            case 2: transform.LocalScale = v; break;
            default: transform.LocalEulerAngles = v; break;
        }
    }
}

internal sealed class ActiveTarget(PoseTable table, SceneObject obj) : PropertyTarget(table, 1)
{
    public override bool Discrete => true;
    public override bool IsAlive => !obj.IsDestroyed;
    public override void Read(Span<float> into) => into[0] = obj.ActiveSelf ? 1 : 0;
    public override void Write(ReadOnlySpan<float> from)
    {
        bool on = from[0] >= 0.5f;
        // Calls `SetActive` only on a real change, so holding a state does not repeat the call
        // each frame.
        if (obj.ActiveSelf != on) obj.SetActive(on);
    }
}

internal sealed class SpriteTarget(PoseTable table, Component owner, MemberAccessor<Sprite?> access) : PropertyTarget(table, 1)
{
    /// <summary>
    /// The sprite list is looked up through the table on each call, since binding further clips can
    /// lengthen it.
    /// </summary>
    readonly PoseTable _table = table;
    public override bool Discrete => true;
    public override bool IsAlive => !owner.IsDestroyed;

    public override void Read(Span<float> into)
    {
        var s = access.Get(owner);
        // Stays -1 when the current sprite is in no bound clip. If no curve then replaces it,
        // `Write` leaves the property as it is. A null sprite gets an index only if a clip lists
        // null.
        int i = -1;
        var list = _table.Sprites;
        for (int k = 0; k < list.Count; k++) if (ReferenceEquals(list[k], s)) { i = k; break; }
        into[0] = i;
    }

    public override void Write(ReadOnlySpan<float> from)
    {
        int i = (int)from[0];
        var list = _table.Sprites;
        if (i < 0 || i >= list.Count) return;
        var s = list[i];
        if (!ReferenceEquals(access.Get(owner), s)) access.Set!(owner, s);
    }
}

internal sealed class FloatMemberTarget(PoseTable table, object owner, MemberAccessor<float> access) : PropertyTarget(table, 1)
{
    public override bool IsAlive => owner is not EngineObject { IsDestroyed: true };
    public override void Read(Span<float> into) => into[0] = access.Get(owner);
    public override void Write(ReadOnlySpan<float> from) => access.Set!(owner, from[0]);
}

internal sealed class IntMemberTarget(PoseTable table, object owner, MemberAccessor<int> access) : PropertyTarget(table, 1)
{
    public override bool Discrete => true;
    public override bool IsAlive => owner is not EngineObject { IsDestroyed: true };
    public override void Read(Span<float> into) => into[0] = access.Get(owner);
    /// <summary>
    /// Rounds to the nearest whole number, with halves going to the even one: 2.5 gives 2 and 3.5
    /// gives 4.
    /// </summary>
    public override void Write(ReadOnlySpan<float> from) => access.Set!(owner, (int)MathF.Round(from[0]));
}

internal sealed class BoolMemberTarget(PoseTable table, object owner, MemberAccessor<bool> access) : PropertyTarget(table, 1)
{
    public override bool Discrete => true;
    public override bool IsAlive => owner is not EngineObject { IsDestroyed: true };
    public override void Read(Span<float> into) => into[0] = access.Get(owner) ? 1 : 0;
    public override void Write(ReadOnlySpan<float> from) => access.Set!(owner, from[0] >= 0.5f);
}

internal sealed class ColorMemberTarget(PoseTable table, object owner, MemberAccessor<Color> access) : PropertyTarget(table, 4)
{
    public override bool IsAlive => owner is not EngineObject { IsDestroyed: true };
    public override void Read(Span<float> into)
    {
        var c = access.Get(owner);
        // The order matches the slots from `Axis`, and slot 3 is the one `alpha` curves use.
        into[0] = c.R; into[1] = c.G; into[2] = c.B; into[3] = c.A;
    }
    public override void Write(ReadOnlySpan<float> from) => access.Set!(owner, new Color(from[0], from[1], from[2], from[3]));
}

internal delegate void SpanRead<T>(T value, Span<float> into);
internal delegate T SpanWrite<T>(ReadOnlySpan<float> from);

/// <summary>
/// Serves the three vector types. `width` must equal the number of floats that `read` fills and
/// `write` takes, because it sets the size of the block both are given.
/// </summary>
internal sealed class VectorMemberTarget<T>(PoseTable table, object owner, MemberAccessor<T> access, int width, SpanRead<T> read, SpanWrite<T> write)
    : PropertyTarget(table, width)
{
    public override bool IsAlive => owner is not EngineObject { IsDestroyed: true };
    public override void Read(Span<float> into) => read(access.Get(owner), into);
    public override void Write(ReadOnlySpan<float> from) => access.Set!(owner, write(from));
}
