namespace Engine.Platform;

/// <summary>
/// Smooth gradient noise over one or two dimensions, in 0..1: 0.5 on every whole-number point, changing
/// smoothly in between and repeating every 256 units. The same input always gives the same value.
/// </summary>
public static class PerlinNoise
{
    // A fixed shuffle of 0..255, doubled so that lookups of i + 1 need no wrap.
    static readonly byte[] s_perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var values = new byte[256];
        for (int i = 0; i < 256; i++) values[i] = (byte)i;
        var random = new GameRandom(0x5EED_7E47);
        for (int i = 255; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (values[i], values[j]) = (values[j], values[i]);
        }
        var perm = new byte[512];
        for (int i = 0; i < 512; i++) perm[i] = values[i & 255];
        return perm;
    }

    /// <summary>One-dimensional noise at <paramref name="x"/>, in 0..1.</summary>
    public static float Sample(float x)
    {
        if (!float.IsFinite(x)) return 0.5f;
        int xi = (int)MathF.Floor(x);
        float xf = x - xi;
        int a = xi & 255;
        float n0 = Gradient1(s_perm[a], xf);
        float n1 = Gradient1(s_perm[a + 1], xf - 1);
        // Gradients of at most 1 give values within +-0.5 along one axis.
        return Math.Clamp(0.5f + Lerp(n0, n1, Fade(xf)), 0f, 1f);
    }

    /// <summary>Two-dimensional noise at (<paramref name="x"/>, <paramref name="y"/>), in 0..1.</summary>
    public static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int X = xi & 255, Y = yi & 255;
        int aa = s_perm[s_perm[X] + Y], ab = s_perm[s_perm[X] + Y + 1];
        int ba = s_perm[s_perm[X + 1] + Y], bb = s_perm[s_perm[X + 1] + Y + 1];
        float u = Fade(xf), v = Fade(yf);
        float bottom = Lerp(Gradient2(aa, xf, yf), Gradient2(ba, xf - 1, yf), u);
        float top = Lerp(Gradient2(ab, xf, yf - 1), Gradient2(bb, xf - 1, yf - 1), u);
        // Unit-length diagonal gradients keep the raw value within about +-0.71; scaled to fill 0..1.
        return Math.Clamp(0.5f + Lerp(bottom, top, v) * 0.7f, 0f, 1f);
    }

    // 6t^5 - 15t^4 + 10t^3: zero first and second derivatives at the lattice points.
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Gradient1(int hash, float d)
    {
        // Slopes spread over -1..1 in eighths, never flat.
        float g = ((hash & 7) + 1) / 8f;
        return (hash & 8) == 0 ? g * d : -g * d;
    }

    static float Gradient2(int hash, float dx, float dy)
    {
        const float d = 0.70710678f;
        return (hash & 7) switch
        {
            0 => dx,
            1 => -dx,
            2 => dy,
            3 => -dy,
            4 => (dx + dy) * d,
            5 => (dx - dy) * d,
            6 => (-dx + dy) * d,
            _ => (-dx - dy) * d,
        };
    }
}
