/*
 * Maps layer names to indexes and bit masks through one static table shared by the whole process.
 * A slot without a name holds null, which NameOf turns into an empty string and IndexOf does not
 * match.
 */
namespace Engine;

/// <summary>The 32 named layers. Unnamed slots can be named by the game at start-up.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    static readonly string[] s_names = new string[Count];

    static Layers()
    {
        s_names[Default] = "Default";
        s_names[1] = "TransparentFX";
        s_names[IgnoreRaycast] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[UI] = "UI";
    }

    public static string NameOf(int layer) => layer is >= 0 and < Count ? s_names[layer] ?? "" : "";

    /// <summary>Layer index of a name, or -1 when no layer has it.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        // The lowest index wins when two layers share a name; case matters.
        for (int i = 0; i < Count; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        s_names[layer] = name;
    }

    public static int MaskOf(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            // Unknown names add nothing. Water (4) and UI (5) give 16 + 32 = 48.
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>
    /// As an int, -1 has all 32 bits set.
    /// </summary>
    public const int Everything = -1;
}
