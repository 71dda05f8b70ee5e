namespace TarvoFramework;

/// <summary>
/// <see cref="BitFlag"/> under extension names. Note that <c>value.HasFlag(x)</c> binds to the enumeration's
/// own method (same meaning); call <see cref="HasFlag{T}"/> statically to use this one.
/// </summary>
public static class BitFlagEx
{
    public static T AddFlag<T>(this T current, T add) where T : struct, Enum => BitFlag.Add(current, add);

    public static T RemoveFlag<T>(this T current, T remove) where T : struct, Enum => BitFlag.Remove(current, remove);

    public static bool HasFlag<T>(this T current, T check) where T : struct, Enum => BitFlag.IsCheck(current, check);

    public static T ToggleFlag<T>(this T current, T flag) where T : struct, Enum => BitFlag.Toggle(current, flag);
}
