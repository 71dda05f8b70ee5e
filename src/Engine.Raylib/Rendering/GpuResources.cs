using Engine.Assets;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>The GPU side of a texture, kept in <see cref="Engine.Rendering.Texture.BackendHandle"/>.</summary>
internal sealed class GpuTexture : IDisposable
{
    public GpuTexture(GpuResources owner, Engine.Rendering.Texture texture)
    {
        Owner = owner;
        Source = texture;
    }

    public readonly GpuResources Owner;
    public readonly Engine.Rendering.Texture Source;
    public Texture2D Texture;
    public RenderTexture2D Target;
    public bool IsTarget;
    public int Version = -1;
    public bool Freed;

    public uint Id => IsTarget ? Target.Texture.Id : Texture.Id;

    public void Dispose() => Owner.Free(this);
}

/// <summary>
/// Textures, render targets and shaders on the GPU: made on first use, uploaded again when a texture's
/// version changes, freed when a texture is released or the window closes.
/// </summary>
internal sealed class GpuResources
{
    readonly List<GpuTexture> _textures = new();
    readonly Dictionary<string, CompiledShader?> _shaders = new(StringComparer.Ordinal);
    readonly HashSet<string> _failedShaders = new(StringComparer.Ordinal);

    public bool Alive { get; private set; } = true;
    public int TextureCount => _textures.Count;

    /// <summary>The GPU texture of a texture (render targets included), uploading when needed; null when it has nothing to show.</summary>
    public unsafe GpuTexture? Get(Engine.Rendering.Texture? texture)
    {
        if (texture is null || texture.IsReleased || !Alive) return null;
        var gpu = texture.BackendHandle as GpuTexture;
        if (gpu is not null && (gpu.Owner != this || gpu.Freed)) gpu = null;
        if (texture is Engine.Rendering.RenderTexture)
        {
            if (gpu is null)
            {
                gpu = new GpuTexture(this, texture) { IsTarget = true, Target = RL.LoadRenderTexture(texture.Width, texture.Height), Version = texture.Version };
                RL.SetTextureFilter(gpu.Target.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
                RL.SetTextureWrap(gpu.Target.Texture, TextureWrap.Clamp);
                // A fresh target shows nothing until a camera draws into it.
                RL.BeginTextureMode(gpu.Target);
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                RL.EndTextureMode();
                texture.BackendHandle = gpu;
                _textures.Add(gpu);
            }
            return gpu;
        }
        if (texture.Pixels is not { } pixels) return null;
        if (gpu is not null && gpu.Version == texture.Version) return gpu;
        fixed (Color32* p = pixels)
        {
            if (gpu is null)
            {
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = new GpuTexture(this, texture) { Texture = RL.LoadTextureFromImage(image) };
                RL.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
                texture.BackendHandle = gpu;
                _textures.Add(gpu);
            }
            else RL.UpdateTexture(gpu.Texture, p);
        }
        RL.SetTextureFilter(gpu.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        gpu.Version = texture.Version;
        return gpu;
    }

    public void Free(GpuTexture gpu)
    {
        if (gpu.Freed) return;
        gpu.Freed = true;
        _textures.Remove(gpu);
        if (gpu.Source.BackendHandle == gpu) gpu.Source.BackendHandle = null;
        // After the window closed the GPU objects went with its context.
        if (!Alive || !RL.IsWindowReady()) return;
        if (gpu.IsTarget) RL.UnloadRenderTexture(gpu.Target);
        else RL.UnloadTexture(gpu.Texture);
    }

    /// <summary>
    /// A compiled fragment shader by address; null (logged once) when the file is missing or does not compile.
    /// <paramref name="defines"/> (lines such as "#define SLOTS 4") go in after the version line, making a variant.
    /// </summary>
    public CompiledShader? Shader(string address, AssetCatalog catalog, string? defines = null)
    {
        var key = defines is null ? address : address + "\n" + defines;
        if (_shaders.TryGetValue(key, out var s)) return s;
        s = null;
        try
        {
            var source = File.ReadAllText(catalog.ResolvePath(address));
            if (defines is not null) source = WithDefines(source, defines);
            var shader = Compile(VertexSourceBeside(address, catalog), source);
            if (shader is { } ok) s = new CompiledShader(address, ok);
            else Fail(address, "it did not compile (the window log above has the compiler's message)");
        }
        catch (Exception e) when (e is AssetException or IOException) { Fail(address, e.Message); }
        _shaders[key] = s;
        return s;
    }

    static string WithDefines(string source, string defines)
    {
        int at = 0;
        if (source.StartsWith("#version", StringComparison.Ordinal))
        {
            int end = source.IndexOf('\n');
            at = end < 0 ? source.Length : end + 1;
        }
        return source[..at] + (at == source.Length && at > 0 ? "\n" : "") + defines + "\n" + source[at..];
    }

    void Fail(string address, string why)
    {
        if (_failedShaders.Add(address)) Log.Error($"Shader {address} cannot be used, so its materials draw plainly: {why}");
    }

    /// <summary>Addresses whose shader failed (each was logged once).</summary>
    public IReadOnlyCollection<string> FailedShaders => _failedShaders;

    public static Shader? CompileFragment(string source) => Compile(null, source);

    /// <summary>
    /// The vertex stage of a fragment shader: a ".vert" file of the same name beside it, or null for the stock
    /// one. A fragment shader that needs more from its vertices than position, texture point and colour brings it.
    /// </summary>
    public static string? VertexSourceBeside(string fragmentAddress, AssetCatalog catalog)
    {
        if (!fragmentAddress.EndsWith(Engine.Rendering.Shaders.Extension, StringComparison.Ordinal)) return null;
        var vert = fragmentAddress[..^Engine.Rendering.Shaders.Extension.Length] + ".vert";
        return catalog.Exists(vert) ? File.ReadAllText(catalog.ResolvePath(vert)) : null;
    }

    /// <summary>Compiles and links a shader; a null vertex source takes the window library's stock vertex stage.</summary>
    public static unsafe Shader? Compile(string? vertexSource, string fragmentSource)
    {
        var fs = System.Text.Encoding.UTF8.GetBytes(fragmentSource + "\0");
        var vs = vertexSource is null ? null : System.Text.Encoding.UTF8.GetBytes(vertexSource + "\0");
        Shader shader;
        fixed (byte* f = fs)
        fixed (byte* v = vs)
            shader = RL.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return shader;
    }

    public void ReleaseAll()
    {
        foreach (var gpu in _textures.ToArray()) Free(gpu);
        foreach (var s in _shaders.Values)
            if (s is not null && RL.IsWindowReady()) RL.UnloadShader(s.Shader);
        _shaders.Clear();
        Alive = false;
    }
}

/// <summary>A compiled shader with its uniform locations looked up once per name.</summary>
internal sealed class CompiledShader(string address, Shader shader)
{
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public string Address { get; } = address;
    public Shader Shader { get; } = shader;

    public int Location(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        loc = RL.GetShaderLocation(Shader, name);
        _locations[name] = loc;
        return loc;
    }

    public unsafe void Set(string name, float v)
    {
        int loc = Location(name);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    public unsafe void Set(string name, System.Numerics.Vector2 v)
    {
        int loc = Location(name);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    }

    public unsafe void Set(string name, System.Numerics.Vector3 v)
    {
        int loc = Location(name);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public unsafe void Set(string name, System.Numerics.Vector4 v)
    {
        int loc = Location(name);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public unsafe void Set(string name, int v)
    {
        int loc = Location(name);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
    }

    /// <summary>A vec4 array uniform from its first element on.</summary>
    public unsafe void Set(string name, ReadOnlySpan<System.Numerics.Vector4> values)
    {
        int loc = Location(name);
        if (loc < 0 || values.IsEmpty) return;
        fixed (System.Numerics.Vector4* p = values) RL.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec4, values.Length);
    }

    public void Set(string name, Engine.Color c) => Set(name, new System.Numerics.Vector4(c.R, c.G, c.B, c.A));

    public void SetTexture(string name, Texture2D texture)
    {
        int loc = Location(name);
        if (loc >= 0) RL.SetShaderValueTexture(Shader, loc, texture);
    }
}
