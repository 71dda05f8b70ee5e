namespace TarvoFramework;

/// <summary>
/// Plain reference tests: only null is missing, and a destroyed engine object still counts as present.
/// Use <see cref="SceneObjectEx.IsValid"/> where destruction matters.
/// </summary>
public static class ObjectEx
{
    public static bool IsNotNull(this object? obj) => obj is not null;

    public static bool IsNull(this object? obj) => obj is null;

    /// <summary>Equal when both are null, or by <paramref name="obj"/>'s own equality.</summary>
    public static bool SafeEquals(this object? obj, object? other) =>
        obj is null ? other is null : other is not null && obj.Equals(other);

    public static bool IsType<T>(this object? obj) => obj is T;

    public static bool SafeCast<T>(this object? obj, out T result)
    {
        if (obj is T t)
        {
            result = t;
            return true;
        }
        result = default!;
        ExtensionLog.Info(nameof(ObjectEx), $"Failed to cast {obj?.ToString() ?? ""} to {typeof(T).Name}");
        return false;
    }
}
