/*
 * Supplies the arithmetic that tweening needs for each value type, and two tweens that drive a
 * value through a getter and a setter. Both tweens leave every calculation on T to a TweenMath, so
 * a new type needs only another implementation of it. CaptureStart reads the start value and Apply
 * works from what it stored, so capture has to come first. Apply never calls the getter: each
 * write is computed afresh from the captured start, and rounding does not build up from frame to
 * frame.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Arithmetic a value tween needs of its type.</summary>
public abstract class TweenMath<T>
{
    /// <summary>
    /// The weight t is not confined to 0..1, so an easing that overshoots carries through: for
    /// floats, Lerp(0, 10, 1.2) gives 12.
    /// </summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T Difference(T from, T to);
    /// <summary>
    /// Zero times must give the change that alters nothing, because PunchTween builds its resting
    /// value that way.
    /// </summary>
    public abstract T Repeat(T change, int times);
}

public static class TweenMaths
{
    /// <summary>
    /// These instances hold no state, so many tweens can share one. Inside this class the field
    /// names hide the types of the same name in expressions, which is why static calls below are
    /// written with their namespace.
    /// </summary>
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Vector4> Vector4 = new Vector4Math();
    public static readonly TweenMath<Color> Color = new ColorMath();
    public static readonly TweenMath<Quaternion> Quaternion = new QuaternionMath();

    sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Difference(float from, float to) => to - from;
        public override float Repeat(float c, int n) => c * n;
    }

    sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Difference(Vector2 from, Vector2 to) => to - from;
        public override Vector2 Repeat(Vector2 c, int n) => c * n;
    }

    sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Difference(Vector3 from, Vector3 to) => to - from;
        public override Vector3 Repeat(Vector3 c, int n) => c * n;
    }

    sealed class Vector4Math : TweenMath<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public override Vector4 Difference(Vector4 from, Vector4 to) => to - from;
        public override Vector4 Repeat(Vector4 c, int n) => c * n;
    }

    sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t) => Engine.Color.LerpUnclamped(a, b, t);
        public override Color Add(Color a, Color b) => a + b;
        /// <summary>
        /// Channels are subtracted one by one, alpha included, and may go negative: fading alpha
        /// from 1 to 0.25 gives -0.75.
        /// </summary>
        public override Color Difference(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
        public override Color Repeat(Color c, int n) => c * n;
    }

    sealed class QuaternionMath : TweenMath<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);
        // Rotations compose: a change is applied after the value it is added to.
        public override Quaternion Add(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Normalize(b * a);
        /// <summary>
        /// Order matters, as rotations do not commute: Add(from, Difference(from, to)) is to *
        /// inverse(from) * from, which comes back to the target.
        /// </summary>
        public override Quaternion Difference(Quaternion from, Quaternion to) => to * System.Numerics.Quaternion.Inverse(from);
        /// <summary>
        /// Composes the change with itself n times, so a 90 degree turn repeated 3 times is 270
        /// degrees, and zero repeats give the identity. The cost grows with n.
        /// </summary>
        public override Quaternion Repeat(Quaternion c, int n)
        {
            var r = System.Numerics.Quaternion.Identity;
            for (int i = 0; i < n; i++) r = c * r;
            return r;
        }
    }
}

/// <summary>A tween of a value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly TweenMath<T> _math;
    readonly T _to;
    T _start = default!, _end = default!, _change = default!;
    /// <summary>
    /// Needed as a separate flag because a default T, such as 0, is also a valid start.
    /// </summary>
    bool _startGiven;

    internal ValueTween(Func<T> get, Action<T> set, T to, float duration, TweenMath<T> math)
    {
        _get = get; _set = set; _to = to; _math = math;
        Duration = MathF.Max(0, duration);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from <paramref name="value"/>, written at once rather than when the delay is over.</summary>
    public ValueTween<T> StartingFrom(T value)
    {
        _startGiven = true;
        _start = value;
        _set(value);
        return this;
    }

    protected override void CaptureStart()
    {
        if (!_startGiven) _start = _get();
        // A relative target is an offset from the start: start 5 and target 3 end at 8, while an
        // absolute target ends at 3.
        _end = IsRelative ? _math.Add(_start, _to) : _to;
        _change = _math.Difference(_start, _end);
    }

    protected override void Apply(float eased, int loop, float linear)
    {
        var from = _start;
        var to = _end;
        if (LoopKind == LoopKind.Incremental && loop > 0)
        {
            // Each finished loop shifts both ends by the whole change: from 0 to 10, loop 2 runs
            // from 20 to 30.
            var offset = _math.Repeat(_change, loop);
            from = _math.Add(from, offset);
            to = _math.Add(to, offset);
        }
        _set(_math.Lerp(from, to, eased));
    }
}

/// <summary>
/// A kick away from the start value that swings back and settles at it: the value is start + punch x the
/// punch shape (<see cref="Easing.Punch"/>) of the eased time, and equals the start again at the end.
/// </summary>
public sealed class PunchTween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly TweenMath<T> _math;
    readonly T _punch;
    readonly int _vibrato;
    readonly float _elasticity;
    readonly T _zero;
    T _start = default!;

    internal PunchTween(Func<T> get, Action<T> set, T punch, float duration, int vibrato, float elasticity, TweenMath<T> math)
    {
        _get = get; _set = set; _punch = punch; _math = math;
        _vibrato = vibrato;
        _elasticity = elasticity;
        // Repeating zero times yields a neutral value for any T, 0 for numbers and the identity
        // for rotations, without asking more of TweenMath.
        _zero = math.Repeat(punch, 0);
        Duration = MathF.Max(0, duration);
    }

    public T StartValue => _start;

    protected override void CaptureStart() => _start = _get();

    protected override void Apply(float eased, int loop, float linear)
    {
        float k = Easing.Punch(eased, _vibrato, _elasticity);
        // The punch is scaled by k and then added to the start: start 10, punch 4 and k 0.5 write
        // 12. The loop number is not used, so incremental looping adds no offset here.
        _set(_math.Add(_start, _math.Lerp(_zero, _punch, k)));
    }
}
