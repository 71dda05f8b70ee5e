using System.Reflection;

namespace Engine.Serialization;

/// <summary>
/// Finds types by the names files write: a full name ("Engine.UI.Button", nested types with '+' or '.'),
/// or the short name when only one type of the wanted kind has it. Searches the loaded assemblies and the
/// assemblies they reference, so a type is found before its assembly happened to be touched.
/// </summary>
public static class TypeIndex
{
    static readonly Lock s_lock = new();
    static Dictionary<string, List<Type>> s_byName = new();
    static int s_assemblyCount = -1;

    /// <summary>The one concrete type named <paramref name="name"/> that is assignable to <paramref name="kind"/>.</summary>
    /// <exception cref="TypeResolveException">when none or several match.</exception>
    public static Type Resolve(string name, Type kind)
    {
        var all = Candidates(name);
        var fit = all.Where(t => kind.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters).Distinct().ToList();
        if (fit.Count == 1) return fit[0];
        if (fit.Count > 1)
            throw new TypeResolveException($"type name '{name}' is ambiguous: " + string.Join(", ", fit.Select(t => t.FullName).Order()) + "; write the full name");
        if (all.Count > 0)
            throw new TypeResolveException($"type '{name}' ({all[0].FullName}) is not a {kind.Name}");
        throw new TypeResolveException($"type '{name}' is unknown");
    }

    static List<Type> Candidates(string name)
    {
        lock (s_lock)
        {
            Refresh();
            if (s_byName.TryGetValue(name, out var list)) return list;
        }
        return [];
    }

    static void Refresh()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == s_assemblyCount) return;
        var seen = new HashSet<string>();
        var queue = new Queue<Assembly>(loaded);
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            var an = asm.GetName();
            if (an.Name is null || !seen.Add(an.Name) || asm.IsDynamic || IsPlatform(an.Name)) continue;
            foreach (var r in asm.GetReferencedAssemblies())
            {
                if (r.Name is null || seen.Contains(r.Name) || IsPlatform(r.Name)) continue;
                try { queue.Enqueue(Assembly.Load(r)); } catch { /* an optional reference that is not shipped */ }
            }
            foreach (var t in TypesOf(asm))
            {
                if (t.FullName is null || t.IsGenericTypeDefinition) continue;
                Add(map, t.Name, t);
                Add(map, t.FullName, t);
                if (t.IsNested) Add(map, t.FullName.Replace('+', '.'), t);
            }
        }
        s_byName = map;
        // Loading references may have added assemblies; count them after, so the next call does not rescan.
        s_assemblyCount = AppDomain.CurrentDomain.GetAssemblies().Length;
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    static IEnumerable<Type> TypesOf(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    static bool IsPlatform(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard" or "WindowsBase" || name.StartsWith("xunit", StringComparison.Ordinal)
        || name.StartsWith("Raylib", StringComparison.Ordinal) || name is "R3";
}

public sealed class TypeResolveException(string message) : Exception(message);
