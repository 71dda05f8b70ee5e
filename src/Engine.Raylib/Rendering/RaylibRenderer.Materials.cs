/*
 * Wraps draw calls in a material's shader. BeginMaterial flushes the batch, switches shader and
 * uploads the built-in values, then the material's own tables; the caller draws its quads and
 * calls EndMaterial, which flushes them and goes back to the default shader.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>The material's compiled shader; null (logged once) when it has none that works.</summary>
    CompiledShader? ShaderOf(Material m) => m.Shader is { Length: > 0 } address ? _gpu.Shader(address, _host.World.Assets) : null;

    /// <summary>
    /// False means nothing was begun: the caller draws plainly and must not call EndMaterial.
    /// </summary>
    bool BeginMaterial(Material m, RectF drawRect, Color color)
    {
        var shader = ShaderOf(m);
        if (shader is null) return false;
        BeginMaterial(shader, m, drawRect, color);
        return true;
    }

    void BeginMaterial(CompiledShader shader, Material m, RectF drawRect, Color color)
    {
        // Quads batched so far belong to the previous shader, so they are drawn before the switch.
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(shader.Shader);
        shader.Set(Shaders.Time, _time);
        shader.Set(Shaders.DrawRect, new Vector4(drawRect.X, drawRect.Y, drawRect.Width, drawRect.Height));
        shader.Set(Shaders.Color, color);
        shader.Set(Shaders.TargetSize, new Vector2(_tw, _th));
        foreach (var (name, v) in m.FloatTable) shader.Set(name, v);
        foreach (var (name, v) in m.ColorTable) shader.Set(name, v);
        foreach (var (name, v) in m.VectorTable) shader.Set(name, v);
        // A texture with no GPU copy is skipped and its uniform left untouched.
        foreach (var (name, t) in m.TextureTable)
            if (_gpu.Get(t) is { } gpu) shader.SetTexture(name, gpu.IsTarget ? gpu.Target.Texture : gpu.Texture);
    }

    static void EndMaterial()
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }
}
