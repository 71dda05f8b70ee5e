using Engine;

namespace TarvoFramework;

/// <summary>
/// Operations on scene objects. Missing means null or destroyed here (the engine's liveness test), unlike
/// <see cref="ObjectEx"/>, which tests the reference only.
/// </summary>
public static class SceneObjectEx
{
    /// <summary>Sets the object's own active flag; nothing for a missing object or when the flag already has that value.</summary>
    public static void SetActiveSafe(this SceneObject? self, bool isActive)
    {
        if (!EngineObject.Alive(self) || self!.ActiveSelf == isActive) return;
        self.SetActive(isActive);
    }

    /// <summary>True only for an object that exists and has not been destroyed.</summary>
    public static bool IsValid(this EngineObject? self) => EngineObject.Alive(self);

    public static T GetOrAddComponent<T>(this SceneObject self) where T : Component =>
        self.GetComponent<T>() ?? (T)self.AddComponent(typeof(T));

    public static void RemoveComponent<T>(this SceneObject self) where T : Component
    {
        var component = self.GetComponent<T>();
        if (EngineObject.Alive(component)) self.World.DestroyComponent(component!);
    }

    public static Transform? GetParentTransform(this SceneObject self) => self.Transform.Parent;

    public static SceneObject? GetParentObject(this SceneObject self) => self.Transform.Parent?.SceneObject;

    /// <summary>The first direct child with exactly this name.</summary>
    public static SceneObject? FindChildByName(this SceneObject self, string name)
    {
        foreach (var child in self.Transform.Children)
            if (child.SceneObject.Name == name) return child.SceneObject;
        return null;
    }

    public static SceneObject? FindChildByTag(this SceneObject self, string tag)
    {
        foreach (var child in self.Transform.Children)
            if (child.SceneObject.CompareTag(tag)) return child.SceneObject;
        return null;
    }

    /// <summary>Depth first, pre-order; the object itself is never a candidate.</summary>
    public static SceneObject? FindChildRecursiveByName(this SceneObject self, string name)
    {
        foreach (var child in self.Transform.Children)
        {
            var obj = child.SceneObject;
            if (obj.Name == name) return obj;
            if (!EngineObject.Alive(obj)) continue;
            var found = obj.FindChildRecursiveByName(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys every direct child, in child order.</summary>
    public static void DestroyAllChildren(this SceneObject self)
    {
        var children = self.Transform.Children;
        if (children.Count == 0) return;
        // Destroying detaches the child, so walk a copy.
        foreach (var child in children.ToArray()) child.SceneObject.Destroy();
    }

    /// <summary>Sets the layer on the object and every descendant, at any depth.</summary>
    public static void SetLayerRecursively(this SceneObject self, int layer)
    {
        self.Layer = layer;
        foreach (var child in self.Transform.Children) child.SceneObject.SetLayerRecursively(layer);
    }
}
