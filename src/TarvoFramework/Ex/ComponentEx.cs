using Engine;
using Engine.UI;

namespace TarvoFramework;

/// <summary>Operations on a component's scene object and hierarchy.</summary>
public static class ComponentEx
{
    /// <summary>Nothing for a missing component (its object destroyed included); else as <see cref="SceneObjectEx.SetActiveSafe"/>.</summary>
    public static void SetActiveSafe(this Component? self, bool isActive)
    {
        if (!EngineObject.Alive(self)) return;
        self!.SceneObject.SetActiveSafe(isActive);
    }

    public static T GetOrAddComponent<T>(this Component self) where T : Component => self.SceneObject.GetOrAddComponent<T>();

    public static void RemoveComponent<T>(this Component self) where T : Component => self.SceneObject.RemoveComponent<T>();

    /// <summary>A new array of the direct children in child order.</summary>
    public static Transform[] GetChildren(this Component self)
    {
        var children = self.Transform.Children;
        var result = new Transform[children.Count];
        for (int i = 0; i < result.Length; i++) result[i] = children[i];
        return result;
    }

    public static void SetLayerRecursively(this Component self, int layer) => self.SceneObject.SetLayerRecursively(layer);

    public static Transform GetRootTransform(this Component self) => self.Transform.Root;

    public static SceneObject GetRootObject(this Component self) => self.Transform.Root.SceneObject;

    /// <summary>The first canvas on the root or below it, depth first, among active objects; null when there is none.</summary>
    public static Canvas? FindRootCanvas(this Component self) =>
        self.Transform.Root.SceneObject.GetComponentInChildren<Canvas>(includeInactive: false);
}
