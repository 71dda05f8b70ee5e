/*
 * Creates on first use, and then keeps, what post effects draw with: render textures cached by
 * size and one pass around the stack shader. ReleaseGpu unloads the textures and drops the pass.
 */
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    const string PostShaderAddress = "Assets/Shaders/PostEffects/Stack.frag";
    readonly PostEffectBlend _blend = new();
    readonly Dictionary<(int, int), RenderTexture2D> _pictures = new();
    PostEffectPass? _post;
    readonly PostEffectChain _chain = new();
    bool _postFailed;

    RenderTexture2D Picture(int w, int h)
    {
        // Requests for the same size share one texture, so a second user overwrites the first
        // one's picture.
        if (_pictures.TryGetValue((w, h), out var rt)) return rt;
        rt = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _pictures[(w, h)] = rt;
        return rt;
    }

    PostEffectPass? PostPass()
    {
        if (_post is not null || _postFailed) return _post;
        var shader = _gpu.Shader(PostShaderAddress, _host.World.Assets);
        // The failure is remembered, so later calls return null without asking for the shader
        // again.
        if (shader is null) { _postFailed = true; return null; }
        _post = new PostEffectPass(shader);
        return _post;
    }
}
