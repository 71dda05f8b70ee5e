using Engine.Assets;

namespace Engine.Rendering;

/// <summary>
/// Shaders are GLSL 330 fragment shaders under Assets/Shaders, named by their path without the folder and
/// extension ("UI/ImageGlitchEffect" is Assets/Shaders/UI/ImageGlitchEffect.frag). Besides a material's own
/// properties (uniforms of the same names), every shader may read what the renderer supplies: see the constants.
/// A ".vert" file of the same name beside one is its vertex stage; without it the stock one runs.
/// </summary>
public static class Shaders
{
    public const string Folder = "Assets/Shaders";
    public const string Extension = ".frag";

    /// <summary>Uniform sampler of the picture being drawn (texture unit 0).</summary>
    public const string MainTexture = "mainTex";
    /// <summary>Uniform float: seconds since the world started (scaled game time).</summary>
    public const string Time = "time";
    /// <summary>Uniform vec4: the drawn rectangle in target pixels (x, y, width, height; origin bottom left, as gl_FragCoord).</summary>
    public const string DrawRect = "drawRect";
    /// <summary>Uniform vec4: the draw's colour (renderer colour, group alpha and light), also given per vertex as fragColor.</summary>
    public const string Color = "color";
    /// <summary>Uniform vec2: the target's size in pixels.</summary>
    public const string TargetSize = "targetSize";

    /// <summary>The address of a shader name.</summary>
    public static string AddressOf(string name) => $"{Folder}/{name}{Extension}";

    /// <summary>The address of a named shader when its file exists in the catalogue, else null.</summary>
    public static string? Find(string name, AssetCatalog? catalog = null)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var address = name.StartsWith(Folder + "/", StringComparison.Ordinal) ? name : AddressOf(name);
        return (catalog ?? AssetCatalog.Current).Exists(address) ? address : null;
    }

    /// <summary>Names of every shader in the catalogue whose name contains <paramref name="part"/>, sorted.</summary>
    public static List<string> Search(string part, AssetCatalog? catalog = null)
    {
        var list = new List<string>();
        foreach (var a in (catalog ?? AssetCatalog.Current).Find(Folder, Extension))
        {
            var name = a[(Folder.Length + 1)..^Extension.Length];
            if (name.Contains(part, StringComparison.Ordinal)) list.Add(name);
        }
        return list;
    }

    /// <summary>The shader name of an address under the shader folder ("UI/ImageGlitchEffect"), or the address itself.</summary>
    public static string NameOf(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        if (address.StartsWith(Folder + "/", StringComparison.Ordinal) && address.EndsWith(Extension, StringComparison.Ordinal))
            return address[(Folder.Length + 1)..^Extension.Length];
        return address;
    }

    /// <summary>A new material of a named shader, or null (with no log) when the shader does not exist.</summary>
    public static Material? CreateMaterial(string name, string? materialName = null, AssetCatalog? catalog = null) =>
        Find(name, catalog) is { } address ? new Material(address, materialName ?? name) : null;
}
