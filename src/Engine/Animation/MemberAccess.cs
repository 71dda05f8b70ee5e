using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Typed getters and setters of a field or property found by name, compiled once per member so that
/// animating it each frame neither boxes nor reflects.
/// </summary>
public sealed class MemberAccessor<T>
{
    internal MemberAccessor(Type owner, string name, Func<object, T> get, Action<object, T>? set)
    {
        Owner = owner; Name = name; Get = get; Set = set;
    }

    public Type Owner { get; }
    public string Name { get; }
    public Func<object, T> Get { get; }
    /// <summary>Absent for read-only members.</summary>
    public Action<object, T>? Set { get; }
}

public static class MemberAccess
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly ConcurrentDictionary<(Type, string, Type), object?> s_cache = new();

    /// <summary>The type of a field or property named <paramref name="name"/> on <paramref name="owner"/> or its bases, or null.</summary>
    public static Type? MemberType(Type owner, string name)
    {
        var m = Find(owner, name);
        return m switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => null };
    }

    /// <summary>An accessor of a member of type exactly <typeparamref name="T"/>, or null when there is none.</summary>
    public static MemberAccessor<T>? Get<T>(Type owner, string name) =>
        (MemberAccessor<T>?)s_cache.GetOrAdd((owner, name, typeof(T)), static key => Build<T>(key.Item1, key.Item2));

    static MemberInfo? Find(Type owner, string name)
    {
        for (var t = owner; t is not null; t = t.BaseType)
        {
            var p = t.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
            if (p is not null && p.GetIndexParameters().Length == 0 && p.CanRead) return p;
            var f = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    }

    static MemberAccessor<T>? Build<T>(Type owner, string name)
    {
        var m = Find(owner, name);
        if (m is null) return null;
        var obj = Expression.Parameter(typeof(object), "o");
        var value = Expression.Parameter(typeof(T), "v");
        var typed = Expression.Convert(obj, owner);
        MemberExpression access;
        bool writable;
        switch (m)
        {
            case FieldInfo f when f.FieldType == typeof(T):
                access = Expression.Field(typed, f);
                writable = !f.IsInitOnly && !f.IsLiteral;
                break;
            case PropertyInfo p when p.PropertyType == typeof(T):
                access = Expression.Property(typed, p);
                writable = p.SetMethod is not null && !IsInitOnly(p.SetMethod);
                break;
            default:
                return null;
        }
        var get = Expression.Lambda<Func<object, T>>(access, obj).Compile();
        Action<object, T>? set = null;
        if (writable && !owner.IsValueType)
            set = Expression.Lambda<Action<object, T>>(Expression.Assign(access, value), obj, value).Compile();
        return new MemberAccessor<T>(owner, name, get, set);
    }

    static bool IsInitOnly(MethodInfo setter) =>
        setter.ReturnParameter.GetRequiredCustomModifiers().Any(t => t.FullName == "System.Runtime.CompilerServices.IsExternalInit");

    /// <summary>Whether <paramref name="type"/> or one of its bases is called <paramref name="name"/> (short or full name).</summary>
    public static bool IsNamed(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }
}
