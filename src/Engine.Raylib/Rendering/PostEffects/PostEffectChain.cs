using Engine.Assets;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The passes that run before the stock stack pass: one full-picture GLSL pass per switched-on effect kind,
/// in <see cref="PostEffectStages.All"/> order, each reading the last result and writing the other of two
/// pictures. Kinds that are off cost nothing. Kinds that need the scene's depth keep their parameters
/// and are logged once, the first time one is switched on.
/// </summary>
internal sealed class PostEffectChain
{
    readonly Dictionary<(int, int), (RenderTexture2D A, RenderTexture2D B)> _pictures = new();
    readonly HashSet<Type> _reportedNotDrawn = new();

    /// <summary>Kinds drawn by the last <see cref="Apply"/>, for diagnostics and tests.</summary>
    public List<string> LastDrawn { get; } = new();

    public void Release()
    {
        foreach (var (a, b) in _pictures.Values)
        {
            if (!RL.IsWindowReady()) break;
            RL.UnloadRenderTexture(a);
            RL.UnloadRenderTexture(b);
        }
        _pictures.Clear();
    }

    /// <summary>
    /// Runs every switched-on stage over <paramref name="picture"/> and returns the texture holding the
    /// result (the picture itself when none ran). Leaves one of its own pictures bound: the caller binds
    /// its destination after.
    /// </summary>
    public Texture2D Apply(PostEffectProfile blend, Texture2D picture, RectF view, int w, int h, float time, GpuResources gpu, AssetCatalog assets)
    {
        LastDrawn.Clear();
        ReportNotDrawn(blend);
        var source = picture;
        bool useA = true;
        foreach (var stage in PostEffectStages.All)
        {
            var effect = blend.Find(stage.Kind);
            if (effect is null || !effect.On || !stage.IsActive(effect)) continue;
            var shader = gpu.Shader(stage.Address, assets);
            if (shader is null) continue;   // logged once by the resource cache
            var (a, b) = Pictures(w, h);
            var target = useA ? a : b;
            useA = !useA;
            RL.BeginTextureMode(target);
            Rlgl.DisableScissorTest();
            RL.BeginShaderMode(shader.Shader);
            shader.Set("time", time);
            shader.Set("texelSize", new System.Numerics.Vector2(1f / w, 1f / h));
            shader.Set("viewRect", new System.Numerics.Vector4(view.X / w, view.Y / h, view.Width / w, view.Height / h));
            stage.Bind(effect, new StageUniforms(shader, gpu));
            // The whole picture, upright: pictures lie bottom row first, and so does the result.
            Rlgl.SetTexture(source.Id);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
            source = target.Texture;
            LastDrawn.Add(effect.Kind);
        }
        return source;
    }

    void ReportNotDrawn(PostEffectProfile blend)
    {
        foreach (var kind in PostEffectStages.NotDrawn)
        {
            if (_reportedNotDrawn.Contains(kind)) continue;
            if (blend.Find(kind) is { On: true } e)
            {
                _reportedNotDrawn.Add(kind);
                Log.Warning($"Post effect {e.Kind} is not drawn: it needs the scene's depth, which flat pictures do not have. Its parameters are kept.");
            }
        }
    }

    (RenderTexture2D, RenderTexture2D) Pictures(int w, int h)
    {
        if (_pictures.TryGetValue((w, h), out var p)) return p;
        RenderTexture2D Make()
        {
            var rt = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
            return rt;
        }
        p = (Make(), Make());
        _pictures[(w, h)] = p;
        return p;
    }
}

/// <summary>Sets one stage's uniforms; textures of the engine are looked up on the GPU side.</summary>
internal readonly struct StageUniforms(CompiledShader shader, GpuResources gpu)
{
    public void Set(string name, float v) => shader.Set(name, v);
    public void Set(string name, bool v) => shader.Set(name, v ? 1f : 0f);
    public void Set(string name, System.Numerics.Vector2 v) => shader.Set(name, v);
    public void Set(string name, System.Numerics.Vector3 v) => shader.Set(name, v);
    public void Set(string name, System.Numerics.Vector4 v) => shader.Set(name, v);
    public void Set(string name, Color c) => shader.Set(name, c);
    public void Set(string name, ReadOnlySpan<System.Numerics.Vector4> v) => shader.Set(name, v);

    /// <summary>Binds a texture and sets <paramref name="flag"/> to whether there is one; returns its height (0 without).</summary>
    public int Texture(string name, string flag, Engine.Rendering.Texture? texture)
    {
        var g = gpu.Get(texture);
        shader.Set(flag, g is null ? 0f : 1f);
        if (g is null) return 0;
        shader.SetTexture(name, g.IsTarget ? g.Target.Texture : g.Texture);
        return g.Source.Height;
    }
}
