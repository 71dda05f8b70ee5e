using System.Runtime.CompilerServices;

namespace TarvoFramework;

/// <summary>
/// Flag arithmetic on any enumeration. Values are widened to 64 bits for the arithmetic, so the same code
/// serves every underlying size without boxing.
/// </summary>
public static class BitFlag
{
    public static T Add<T>(T current, T add) where T : struct, Enum => FromLong<T>(ToLong(current) | ToLong(add));

    public static T Remove<T>(T current, T remove) where T : struct, Enum => FromLong<T>(ToLong(current) & ~ToLong(remove));

    /// <summary>True when every bit of <paramref name="check"/> is set in <paramref name="current"/>; an empty check is always true.</summary>
    public static bool IsCheck<T>(T current, T check) where T : struct, Enum => (ToLong(check) & ~ToLong(current)) == 0;

    public static T Toggle<T>(T current, T flag) where T : struct, Enum =>
        IsCheck(current, flag) ? Remove(current, flag) : Add(current, flag);

    public static T Clear<T>() where T : struct, Enum => default;

    /// <summary>The lowest n bits set, n being the number of declared members (a member of value 0 included).</summary>
    public static T SetAll<T>() where T : struct, Enum
    {
        int n = Enum.GetNames<T>().Length;
        return FromLong<T>((1L << n) - 1); // C# takes the shift count modulo 64, so 64 members give 0
    }

    static long ToLong<T>(T value) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, sbyte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    static T FromLong<T>(long value) where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { var v = (sbyte)value; return Unsafe.As<sbyte, T>(ref v); }
            case 2: { var v = (short)value; return Unsafe.As<short, T>(ref v); }
            case 4: { var v = (int)value; return Unsafe.As<int, T>(ref v); }
            default: return Unsafe.As<long, T>(ref value);
        }
    }
}
