/*
 * Holds colours as four floats or four bytes and converts between the two, vectors and hex text.
 * The float side does the arithmetic and lets channels leave 0..1; the range is enforced on the
 * way to bytes, in ToByte, which ToHex also reaches by way of ToColor32. Parsing builds bytes
 * first and then divides them by 255.
 */
using System.Numerics;

namespace Engine;

/// <summary>A colour of four floats (linear 0..1 per channel, alpha last).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha along with the other channels; apply WithAlpha afterwards to keep the old one.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    /// <summary>
    /// Rounds to nearest with ties to even, then clamps: 0.5 gives 127.5 and so 128, while 1.2
    /// gives 306 and so 255.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the leading '#' optional); false on anything else.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text.AsSpan(1) : text.AsSpan();
        Span<byte> b = stackalloc byte[4];
        // Opaque unless the text has a fourth channel to overwrite it.
        b[3] = 255;
        // The short form also takes four digits, the last being alpha.
        if (s.Length == 3 || s.Length == 4)
        {
            for (int i = 0; i < s.Length; i++)
            {
                int v = Hex(s[i]);
                if (v < 0) return false;
                // Times 17 repeats the digit: A is 10, giving 170, or AA.
                b[i] = (byte)(v * 17);
            }
        }
        else if (s.Length == 6 || s.Length == 8)
        {
            for (int i = 0; i < s.Length / 2; i++)
            {
                int hi = Hex(s[2 * i]), lo = Hex(s[2 * i + 1]);
                if (hi < 0 || lo < 0) return false;
                b[i] = (byte)(hi * 16 + lo);
            }
        }
        else return false;
        color = new Color(b[0] / 255f, b[1] / 255f, b[2] / 255f, b[3] / 255f);
        return true;
    }

    static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Writes no '#', which TryParseHex accepts; channels outside 0..1 come out clamped. Red gives
    /// FF0000FF, or FF0000 without alpha.
    /// </summary>
    public string ToHex(bool withAlpha = true)
    {
        var c = ToColor32();
        return withAlpha ? $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}" : $"{c.R:X2}{c.G:X2}{c.B:X2}";
    }
}

/// <summary>A colour of four bytes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
