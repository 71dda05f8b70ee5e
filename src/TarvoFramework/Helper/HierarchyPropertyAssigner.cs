using Engine;

namespace TarvoFramework;

/// <summary>
/// Sets a tag or layer on an object and its descendants down to a depth: 1 (the default) is the root and
/// its direct children, 0 is no limit, a negative depth changes nothing. Inactive children are visited too.
/// </summary>
public static class HierarchyPropertyAssigner
{
    public static void SetTagRecursively(SceneObject root, string tag, int maxDepth = 1)
    {
        if (string.IsNullOrEmpty(tag)) return;
        SetTagRecursiveInternal(root.Transform, tag, 0, maxDepth);
    }

    public static void SetTagRecursively(Component root, string tag, int maxDepth = 1) => SetTagRecursively(root.SceneObject, tag, maxDepth);

    public static void SetLayerRecursively(SceneObject root, int layer, int maxDepth = 1) =>
        SetLayerRecursiveInternal(root.Transform, layer, 0, maxDepth);

    public static void SetLayerRecursively(Component root, int layer, int maxDepth = 1) => SetLayerRecursively(root.SceneObject, layer, maxDepth);

    /// <summary>By layer name; an empty or unknown name changes nothing (the unknown one logs a warning).</summary>
    public static void SetLayerRecursively(SceneObject root, string layerName, int maxDepth = 1)
    {
        int layer = LayerMaskHelper.GetLayerMask(layerName);
        if (layer == -1) return;
        SetLayerRecursively(root, layer, maxDepth);
    }

    public static void SetLayerRecursively(Component root, string layerName, int maxDepth = 1) =>
        SetLayerRecursively(root.SceneObject, layerName, maxDepth);

    public static void SetTagRecursiveInternal(Transform current, string tag, int currentDepth, int maxDepth)
    {
        if (maxDepth != 0 && currentDepth > maxDepth) return;
        current.SceneObject.Tag = tag;
        foreach (var child in current.Children) SetTagRecursiveInternal(child, tag, currentDepth + 1, maxDepth);
    }

    public static void SetLayerRecursiveInternal(Transform current, int layer, int currentDepth, int maxDepth)
    {
        if (maxDepth != 0 && currentDepth > maxDepth) return;
        current.SceneObject.Layer = layer;
        foreach (var child in current.Children) SetLayerRecursiveInternal(child, layer, currentDepth + 1, maxDepth);
    }
}
