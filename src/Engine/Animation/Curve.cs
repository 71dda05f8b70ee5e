namespace Engine.Animation;

/// <summary>How the stretch of a curve that leaves a key is drawn.</summary>
public enum KeyInterpolation
{
    /// <summary>Cubic Hermite through the key's out tangent and the next key's in tangent.</summary>
    Smooth = 0,
    Linear = 1,
    /// <summary>Holds the key's value until the next key (a step).</summary>
    Constant = 2,
}

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with tangents in value units per second.</summary>
public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f, KeyInterpolation interpolation = KeyInterpolation.Smooth)
{
    public float Time = time;
    public float Value = value;
    public float InTangent = inTangent;
    public float OutTangent = outTangent;
    /// <summary>Interpolation of the stretch from this key to the next.</summary>
    public KeyInterpolation Interpolation = interpolation;

    public override readonly string ToString() => $"({Time}, {Value}, {Interpolation})";
}

/// <summary>
/// A float over time drawn through keys. Before the first key it holds the first value, after the last
/// the last; wrapping is the clip's business.
/// </summary>
public sealed class Curve
{
    Keyframe[] _keys;

    public Curve(params Keyframe[] keys)
    {
        _keys = keys;
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException($"Key {i} at {keys[i].Time} comes before key {i - 1} at {keys[i - 1].Time}.", nameof(keys));
    }

    public ReadOnlySpan<Keyframe> Keys => _keys;
    public int Count => _keys.Length;
    public float StartTime => _keys.Length == 0 ? 0 : _keys[0].Time;
    public float EndTime => _keys.Length == 0 ? 0 : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Line(float t0, float v0, float t1, float v1)
    {
        float slope = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0;
        return new Curve(new Keyframe(t0, v0, slope, slope, KeyInterpolation.Linear), new Keyframe(t1, v1, slope, slope, KeyInterpolation.Linear));
    }

    public static Curve Constant(float value) => new(new Keyframe(0, value, 0, 0, KeyInterpolation.Constant));

    /// <summary>
    /// Fills the tangents of smooth keys that were given none: interior keys take the slope between their
    /// neighbours, the ends take the slope to their one neighbour.
    /// </summary>
    public void ComputeAutoTangents(ReadOnlySpan<bool> tangentsGiven)
    {
        int n = _keys.Length;
        for (int i = 0; i < n; i++)
        {
            if (i < tangentsGiven.Length && tangentsGiven[i]) continue;
            float slope;
            if (n < 2) slope = 0;
            else if (i == 0) slope = Slope(_keys[0], _keys[1]);
            else if (i == n - 1) slope = Slope(_keys[n - 2], _keys[n - 1]);
            else slope = Slope(_keys[i - 1], _keys[i + 1]);
            _keys[i].InTangent = slope;
            _keys[i].OutTangent = slope;
        }
    }

    static float Slope(in Keyframe a, in Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0;

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Binary search for the stretch [lo, lo + 1] holding the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float u = (time - a.Time) / dt;
        switch (a.Interpolation)
        {
            case KeyInterpolation.Constant:
                return a.Value;
            case KeyInterpolation.Linear:
                return a.Value + (b.Value - a.Value) * u;
            default:
                float u2 = u * u, u3 = u2 * u;
                float h00 = 2 * u3 - 3 * u2 + 1;
                float h10 = u3 - 2 * u2 + u;
                float h01 = -2 * u3 + 3 * u2;
                float h11 = u3 - u2;
                return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
        }
    }
}
