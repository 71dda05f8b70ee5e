using System.Numerics;
using Engine;

namespace TarvoFramework;

/// <summary>Searches, distances and paths over transforms.</summary>
public static class TransformEx
{
    /// <summary>Depth first, pre-order, the first descendant with this name; <paramref name="parent"/> itself is never a candidate.</summary>
    public static Transform? FindDeepChild(this Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name == name) return child;
            var found = child.FindDeepChild(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys every direct child, from the last down to the first.</summary>
    public static void DestroyAllChildren(this Transform transform)
    {
        var children = transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue; // a child's destruction may have taken siblings with it
            children[i].SceneObject.Destroy();
        }
    }

    public static float DistanceTo(this Transform a, Transform b) => Vector3.Distance(a.Position, b.Position);

    /// <summary>The unit vector towards <paramref name="to"/>; zero when the two are (nearly) at one place.</summary>
    public static Vector3 DirectionTo(this Transform from, Transform to)
    {
        var delta = to.Position - from.Position;
        float distance = delta.Length();
        return distance > 0.00001f ? delta / distance : Vector3.Zero;
    }

    /// <summary>Depth first, pre-order, the first descendant that matches; <paramref name="parent"/> itself is never tested.</summary>
    public static Transform? FindFirst(this Transform parent, Func<Transform, bool> predicate)
    {
        foreach (var child in parent.Children)
        {
            if (predicate(child)) return child;
            var found = child.FindFirst(predicate);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Lazily, the transforms of <paramref name="parent"/>'s hierarchy (itself first) whose object has a
    /// <typeparamref name="T"/>. The hierarchy is read when enumeration starts.
    /// </summary>
    public static IEnumerable<Transform> FindAllWithComponent<T>(this Transform parent, bool isIncludeInactive = true) where T : class
    {
        foreach (var t in parent.SceneObject.GetComponentsInChildren<Transform>(isIncludeInactive))
            if (IsPresent(t.SceneObject.GetComponent<T>())) yield return t;
    }

    /// <summary>
    /// Lazily, depth first and pre-order, the first <typeparamref name="T"/> of each object below
    /// <paramref name="transform"/> (and of itself when <paramref name="isIncludeSelf"/>). With
    /// <paramref name="includeInactive"/> false, inactive objects and what lies under them are skipped.
    /// </summary>
    public static IEnumerable<T> GetAllComponentsInChildren<T>(this Transform transform, bool isIncludeSelf = false, bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !transform.SceneObject.ActiveInHierarchy) yield break;
        if (isIncludeSelf)
        {
            var own = transform.SceneObject.GetComponent<T>();
            if (IsPresent(own)) yield return own!;
        }
        foreach (var child in transform.Children)
            foreach (var c in child.GetAllComponentsInChildren<T>(true, includeInactive))
                yield return c;
    }

    /// <summary>"Root/Child/Leaf": the names from the topmost ancestor down, without leading or trailing slash.</summary>
    public static string GetHierarchyPath(this Transform transform)
    {
        int depth = 0;
        for (var t = transform; t is not null; t = t.Parent) depth++;
        var names = new string[depth];
        for (var t = transform; t is not null; t = t.Parent) names[--depth] = t.SceneObject.Name;
        return string.Join('/', names);
    }

    static bool IsPresent(object? component) => component is EngineObject e ? EngineObject.Alive(e) : component is not null;
}
