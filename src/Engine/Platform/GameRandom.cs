namespace Engine.Platform;

/// <summary>
/// A seedable random source (xoshiro128**), so a run started with the same seed plays out the same.
/// Not for anything secret.
/// </summary>
public sealed class GameRandom
{
    uint _s0, _s1, _s2, _s3;

    public GameRandom(ulong seed) => Reset(seed);

    /// <summary>A source seeded from the clock.</summary>
    public GameRandom() : this((ulong)DateTime.UtcNow.Ticks ^ (ulong)Environment.TickCount64 << 32) { }

    public ulong Seed { get; private set; }

    /// <summary>Starts the sequence of <paramref name="seed"/> again.</summary>
    public void Reset(ulong seed)
    {
        Seed = seed;
        // SplitMix64 spreads any seed, zero included, over the state.
        ulong x = seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitRotate(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    static uint BitRotate(uint v, int k) => (v << k) | (v >> (32 - k));

    /// <summary>A number in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A whole number in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject keeps every value equally likely.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max)
    {
        float v = min + (max - min) * Value;
        // Rounding can land on max for wide ranges.
        return v >= max && max > min ? MathF.BitDecrement(max) : v;
    }

    /// <summary>A number in [0, 1], both ends included.</summary>
    public float ValueInclusive => (NextUInt() >> 8) * (1f / ((1 << 24) - 1));

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>], both ends included (the form the game's float ranges take).</summary>
    public float RangeInclusive(float min, float max)
    {
        if (max <= min) return min;
        float v = min + (max - min) * ValueInclusive;
        return Math.Clamp(v, min, max);
    }

    /// <summary>A point spread evenly over the disc of radius 1 (edge included).</summary>
    public System.Numerics.Vector2 InsideUnitCircle()
    {
        // The square root of the radius keeps the density even: area grows with r squared.
        float r = MathF.Sqrt(ValueInclusive);
        float a = Value * (2 * MathF.PI);
        return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>A point spread evenly over the ball of radius 1 (surface included).</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        // Rejection from the cube: about half the draws land inside, and the spread stays even.
        while (true)
        {
            var p = new System.Numerics.Vector3(RangeInclusive(-1, 1), RangeInclusive(-1, 1), RangeInclusive(-1, 1));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>True with probability <paramref name="p"/>.</summary>
    public bool Chance(float p) => Value < p;

    /// <summary>Shuffles in place (Fisher-Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
