using System.Reflection;

namespace TarvoFramework;

/// <summary>
/// Creates a class named in text and runs one of its methods, or sets its state field from an enumeration
/// member named in text. Names from text can reach only what the program has put on the allow-list: a
/// class of the program's own assemblies, and of it only the methods listed with it. Nothing else is
/// looked up by name.
/// </summary>
public class DynamicNamespaceLoader
{
    const string Header = nameof(DynamicNamespaceLoader);
    const string StateFieldName = "currentState";

    // Assemblies of this program: the engine, the framework, the game and their test assemblies.
    static readonly string[] s_ownAssemblyRoots = ["Engine", "TarvoFramework", "Vantel"];

    static readonly Lock s_lock = new();
    static readonly Dictionary<string, AllowedType> s_allowed = new(StringComparer.Ordinal);

    sealed record AllowedType(Type Type, HashSet<string> Methods);

    /// <summary>
    /// Puts <paramref name="type"/> on the allow-list with the public instance methods that text may run on it.
    /// Refused (false, with a warning) for a type outside the program's own assemblies, an open generic or
    /// abstract type, or one without a public parameterless construction.
    /// </summary>
    public static bool Allow(Type type, params string[] methodNames)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsOwnAssembly(type.Assembly) || type.IsAbstract || type.ContainsGenericParameters || type.FullName is null
            || type.GetConstructor(Type.EmptyTypes) is null)
        {
            ExtensionLog.Warning(Header, $"Refused to allow {type.FullName ?? type.Name}.");
            return false;
        }
        foreach (var name in methodNames)
        {
            if (!Array.Exists(type.GetMethods(BindingFlags.Public | BindingFlags.Instance), m => m.Name == name))
            {
                ExtensionLog.Warning(Header, $"Refused to allow {type.FullName}.{name}: no such public method.");
                return false;
            }
        }
        lock (s_lock)
        {
            if (s_allowed.TryGetValue(type.FullName, out var existing) && existing.Type == type)
                existing.Methods.UnionWith(methodNames);
            else
                s_allowed[type.FullName] = new AllowedType(type, new HashSet<string>(methodNames, StringComparer.Ordinal));
        }
        return true;
    }

    public static void Disallow(Type type)
    {
        lock (s_lock)
            if (type.FullName is not null && s_allowed.TryGetValue(type.FullName, out var a) && a.Type == type)
                s_allowed.Remove(type.FullName);
    }

    internal static void ClearAllowList()
    {
        lock (s_lock) s_allowed.Clear();
    }

    static bool IsOwnAssembly(Assembly assembly)
    {
        var name = assembly.GetName().Name;
        if (name is null) return false;
        foreach (var root in s_ownAssemblyRoots)
            if (name == root || name.StartsWith(root + ".", StringComparison.Ordinal)) return true;
        return false;
    }

    static AllowedType? Find(string namespaceName, string className)
    {
        string fullName = namespaceName + "." + className;
        lock (s_lock)
            if (s_allowed.TryGetValue(fullName, out var allowed)) return allowed;
        ExtensionLog.Info(Header, "クラスが見つかりません: " + fullName);
        return null;
    }

    /// <summary>Creates the class and runs the named method with <paramref name="methodParams"/>.</summary>
    public static void LoadAndInvokeMethod(string namespaceName, string className, string methodName, object[]? methodParams = null)
    {
        var allowed = Find(namespaceName, className);
        if (allowed is null) return;

        int argCount = methodParams?.Length ?? 0;
        MethodInfo? method = null;
        if (allowed.Methods.Contains(methodName))
        {
            foreach (var m in allowed.Type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
                if (m.Name == methodName && m.GetParameters().Length == argCount) { method = m; break; }
        }
        if (method is null)
        {
            ExtensionLog.Info(Header, "メソッドが見つかりません: " + methodName);
            return;
        }
        var instance = Activator.CreateInstance(allowed.Type);
        method.Invoke(instance, methodParams);
    }

    /// <summary>
    /// Creates the class and sets its public field <c>currentState</c> to the member of its nested enumeration
    /// <paramref name="enumName"/> named by <paramref name="enumValueName"/>.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="enumValueName"/> names no member.</exception>
    /// <exception cref="MissingFieldException">The class has no public field <c>currentState</c> of that enumeration.</exception>
    public static void LoadEnumAndCreateVariable(string namespaceName, string className, string enumName, string enumValueName)
    {
        var allowed = Find(namespaceName, className);
        if (allowed is null) return;

        var enumType = allowed.Type.GetNestedType(enumName, BindingFlags.Public | BindingFlags.NonPublic);
        if (enumType is null || !enumType.IsEnum)
        {
            ExtensionLog.Info(Header, "指定されたenumが見つかりません: " + enumName);
            return;
        }
        // The platform's parse refuses unknown names; a number must name a declared member as well.
        var member = Enum.Parse(enumType, enumValueName);
        if (!Enum.IsDefined(enumType, member))
            throw new ArgumentException($"Requested value '{enumValueName}' is no member of {enumType.Name}.", nameof(enumValueName));
        var field = allowed.Type.GetField(StateFieldName, BindingFlags.Public | BindingFlags.Instance);
        if (field is null || !field.FieldType.IsAssignableFrom(enumType))
            throw new MissingFieldException(allowed.Type.FullName, StateFieldName);
        var instance = Activator.CreateInstance(allowed.Type);
        field.SetValue(instance, member);
    }
}
