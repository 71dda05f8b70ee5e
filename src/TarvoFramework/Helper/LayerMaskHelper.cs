using Engine;

namespace TarvoFramework;

/// <summary>Layer numbers and masks by name; -1 stands for a missing layer.</summary>
public static class LayerMaskHelper
{
    const string Header = nameof(LayerMaskHelper);

    /// <summary>The layer number (not a mask) of the named layer, or -1.</summary>
    public static int GetLayerMask(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        int layer = Layers.IndexOf(layerName);
        if (layer == -1) ExtensionLog.Warning(Header, $"Layer \"{layerName}\" does not exist.");
        return layer;
    }

    public static string GetLayerName(int layer)
    {
        string name = Layers.NameOf(layer);
        if (string.IsNullOrEmpty(name)) ExtensionLog.Warning(Header, $"Layer \"{layer}\" does not exist.");
        return name;
    }

    public static int GetLayerMaskValue(string? layerName)
    {
        int layer = GetLayerMask(layerName);
        return layer == -1 ? 0 : 1 << layer;
    }

    /// <summary>One bit for each name that names a layer; other names add nothing.</summary>
    public static int GetLayerMaskValue(string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            if (string.IsNullOrEmpty(name)) continue; // an unnamed layer slot must not match an empty name
            int layer = Layers.IndexOf(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
