/*
 * Turns a bool into a callback run, a chosen value or a number inside a call chain, and keeps no
 * state.
 */
namespace TarvoFramework;

public static class BoolEx
{
    public static void IfTrue(this bool self, Action? action)
    {
        if (self) action?.Invoke();
    }

    public static void IfFalse(this bool self, Action? action)
    {
        if (!self) action?.Invoke();
    }

    public static bool Negate(this bool self) => !self;

    public static T ToValue<T>(this bool self, T trueValue, T falseValue) => self ? trueValue : falseValue;

    public static int ToInt(this bool self) => self ? 1 : 0;

    /// <summary>
    /// The argument is evaluated before the call, so unlike &amp;&amp; it is not short-circuited.
    /// </summary>
    public static bool And(this bool self, bool other) => self && other;

    public static bool Or(this bool self, bool other) => self || other;
}
