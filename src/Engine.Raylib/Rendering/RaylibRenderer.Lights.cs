using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    const string LitShaderAddress = "Assets/Shaders/Sprites/Lit.frag";
    // Variants of the lit shader by point-light slots; a layer takes the smallest that holds its lights.
    static readonly int[] LightSlots = [0, 2, 4, 8, MaxPointLights];
    readonly CompiledShader?[] _litVariants = new CompiledShader?[LightSlots.Length];
    CompiledShader? _lit;          // the variant bound for _litLayer
    bool _litFailed, _litBound, _warnedLights;
    int _litLayer;
    readonly Vector4[] _lightShapes = new Vector4[MaxPointLights], _lightStrengths = new Vector4[MaxPointLights];

    /// <summary>Whether the lit shader compiles (tried once; without it sprites are lit at their corners).</summary>
    bool LitShaderWorks()
    {
        if (_litFailed) return false;
        if (LitVariant(LightSlots.Length - 1) is null) _litFailed = true;
        return !_litFailed;
    }

    CompiledShader? LitVariant(int index)
    {
        if (_litVariants[index] is { } v) return v;
        v = _gpu.Shader(LitShaderAddress, _host.World.Assets, $"#define LIGHT_SLOTS {LightSlots[index]}");
        _litVariants[index] = v;
        return v;
    }

    /// <summary>Binds the lit sprite shader with the lights of a sorting layer (worked out again only when the layer changes).</summary>
    void BeginLit(int sortingLayer)
    {
        if (sortingLayer != _litLayer)
        {
            Rlgl.DrawRenderBatchActive();
            int n = _lights.ForLayer(sortingLayer, out var global, _lightShapes, _lightStrengths);
            if (n > MaxPointLights)
            {
                if (!_warnedLights)
                {
                    _warnedLights = true;
                    Log.Warning($"{n} point lights reach one sorting layer; sprites take the first {MaxPointLights} of them");
                }
                n = MaxPointLights;
            }
            int k = 0;
            while (LightSlots[k] < n) k++;
            var lit = LitVariant(k) ?? LitVariant(LightSlots.Length - 1)!;
            int slots = lit == _litVariants[k] ? LightSlots[k] : MaxPointLights;
            Array.Clear(_lightShapes, n, slots - n);   // no reach
            Array.Clear(_lightStrengths, n, slots - n);
            if (_litBound && lit != _lit) EndLit();
            _lit = lit;
            lit.Set("globalLight", global);
            if (slots > 0)
            {
                lit.Set("lightShape", _lightShapes.AsSpan(0, slots));
                lit.Set("lightStrength", _lightStrengths.AsSpan(0, slots));
            }
            _litLayer = sortingLayer;
        }
        if (!_litBound)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(_lit!.Shader);
            _litBound = true;
        }
    }

    void EndLit()
    {
        if (!_litBound) return;
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        _litBound = false;
    }
}
