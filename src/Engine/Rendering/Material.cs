using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader and its named properties. Properties live on the CPU, so headless runs and tests can read
/// them; the window backend sends them to the GPU when it draws.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Vector4> _vectors = new();
    readonly Dictionary<string, Texture?> _textures = new();

    public Material(string? shader = null, string? name = null)
    {
        Shader = shader;
        Name = name ?? shader ?? "Default";
    }

    /// <summary>Copies the shader and every property.</summary>
    public Material(Material source) : this(source.Shader, source.Name)
    {
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        RenderQueue = source.RenderQueue;
    }

    /// <summary>Address of the fragment shader (GLSL) under Assets/, or null for plain drawing.</summary>
    public string? Shader { get; set; }
    public string Name { get; set; }
    /// <summary>The shader's name ("UI/ImageGlitchEffect") when its address lies in the shader folder.</summary>
    public string ShaderName => Shaders.NameOf(Shader);
    public int RenderQueue { get; set; } = 3000;
    /// <summary>Bumped on every change so the backend knows when to send properties again.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }
    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public int GetInt(string name) => (int)_floats.GetValueOrDefault(name);
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);
    public bool HasProperty(string name) => HasFloat(name) || HasColor(name) || HasVector(name) || HasTexture(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    // Backend surface: the tables as views whose enumeration allocates nothing, for per-frame loops.
    /// <summary>The float properties, enumerated without allocation.</summary>
    public PropertyTable<float> FloatTable => new(_floats);
    /// <summary>The colour properties, enumerated without allocation.</summary>
    public PropertyTable<Color> ColorTable => new(_colors);
    /// <summary>The vector properties, enumerated without allocation.</summary>
    public PropertyTable<Vector4> VectorTable => new(_vectors);
    /// <summary>The texture properties, enumerated without allocation.</summary>
    public PropertyTable<Texture?> TextureTable => new(_textures);

    /// <summary>Backend data (compiled shader, uniform locations).</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>A read-only view of one of a material's property tables; <c>foreach</c> over it allocates nothing.</summary>
public readonly struct PropertyTable<T>
{
    readonly Dictionary<string, T> _table;

    internal PropertyTable(Dictionary<string, T> table) => _table = table;

    public int Count => _table.Count;
    public Dictionary<string, T>.Enumerator GetEnumerator() => _table.GetEnumerator();
}
