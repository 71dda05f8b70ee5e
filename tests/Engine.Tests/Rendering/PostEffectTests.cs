/*
 * Checks post effects from profile file to blended result. A PostEffectProfile holds effects, and
 * each parameter has a value and a switch that says whether it overrides. PostEffectVolume places
 * a profile in the world, and PostEffectBlend.Evaluate combines the volumes for a view point into
 * one result profile. The first tests build volumes in code and read that result; the later ones
 * parse JSON, set parameters by name and load a profile with its texture through an AssetCatalog.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Assets;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection("Rendering")]
public class PostEffectTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Reused for several evaluations within a test, which also shows that a result does not carry
    /// over into the next.
    /// </summary>
    readonly PostEffectBlend _blend = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The volume joins the host's current world, which is the one Blend evaluates. Size and blend
    /// distance keep their defaults, so a local volume needs them set afterwards.
    /// </summary>
    static PostEffectVolume Volume(float priority, float weight, Action<PostEffectProfile> fill, bool global = true)
    {
        var p = new PostEffectProfile();
        fill(p);
        var v = new SceneObject("Volume").AddComponent<PostEffectVolume>();
        v.Priority = priority;
        v.Weight = weight;
        v.Profile = p;
        v.IsGlobal = global;
        return v;
    }

    /// <summary>
    /// Evaluates at the origin; the tests that use it have global volumes, for which the position
    /// does not matter.
    /// </summary>
    PostEffectProfile Blend() => _blend.Evaluate(_host.World, Vector3.Zero);

    [Fact]
    public void Volumes_blend_by_priority_and_weight_and_only_overridden_parameters_count()
    {
        // Created high first, so the order comes from priority, not creation.
        Volume(10, 0.5f, p => p.GetOrAdd<Vignette>().Intensity.Set(1f));
        // Weight 1 at the lowest priority makes this the base on which the half-weight volume is
        // laid.
        Volume(0, 1f, p =>
        {
            var v = p.GetOrAdd<Vignette>();
            v.Intensity.Set(0.2f);
            v.Color.Set(Color.Red);
            p.GetOrAdd<ColorAdjustments>().Saturation.Set(-100);
        });
        var r = Blend();
        var vig = r.Get<Vignette>()!;
        Assert.True(vig.On);
        Assert.Equal(0.6f, vig.Intensity.Value, 5);            // 0.2 then halfway to 1
        Assert.Equal(Color.Red, vig.Color.Value);             // the upper volume does not set the colour
        Assert.Equal(0.2f, vig.Smoothness.Value);             // nobody sets it: the default
        Assert.Equal(-100, r.Get<ColorAdjustments>()!.Saturation.Value);
        // No volume has a Bloom, yet the result holds one that is switched off, so Get does not
        // return null here.
        Assert.False(r.Get<Bloom>()!.On);
        Assert.True(_blend.AnyOn);
    }

    [Fact]
    public void Switched_off_effects_zero_weights_and_disabled_volumes_take_no_part()
    {
        var a = Volume(0, 1, p => p.GetOrAdd<FilmGrain>().Intensity.Set(0.8f));
        var b = Volume(1, 0, p => p.GetOrAdd<FilmGrain>().Intensity.Set(0.1f));
        var c = Volume(2, 1, p => { var g = p.GetOrAdd<FilmGrain>(); g.Intensity.Set(0.3f); g.On = false; });
        // Both other volumes have a higher priority but do not count: b has weight 0, and the
        // effect in c is switched off.
        Assert.Equal(0.8f, Blend().Get<FilmGrain>()!.Intensity.Value);
        a.Enabled = false;
        // With the one contributing volume gone, the effect is off and its intensity is back at 0,
        // not left at 0.8.
        Assert.False(Blend().Get<FilmGrain>()!.On);
        Assert.Equal(0f, Blend().Get<FilmGrain>()!.Intensity.Value);
        Assert.False(_blend.AnyOn);
        // Shows that b and c are still active, so weight and switch alone keep them out.
        Assert.True(b.IsActiveAndEnabled && c.IsActiveAndEnabled);
    }

    [Fact]
    public void A_local_volume_fades_in_as_the_view_point_comes_near()
    {
        var v = Volume(0, 1, p => p.GetOrAdd<ChromaticAberration>().Intensity.Set(1), global: false);
        // The size is the full width, so the box reaches 1 from its centre on each side.
        v.Size = new Vector3(2, 2, 2);
        v.BlendDistance = 2;
        Assert.Equal(1f, _blend.Evaluate(_host.World, new Vector3(0.5f, 0, 0)).Get<ChromaticAberration>()!.Intensity.Value);
        // x = 2 lies 1 outside the box, half of the blend distance of 2, so half the weight is
        // left. x = 4 lies 3 outside and gets nothing.
        Assert.Equal(0.5f, _blend.Evaluate(_host.World, new Vector3(2, 0, 0)).Get<ChromaticAberration>()!.Intensity.Value, 5);
        Assert.False(_blend.Evaluate(_host.World, new Vector3(4, 0, 0)).Get<ChromaticAberration>()!.On);
    }

    [Fact]
    public void Effects_are_found_by_kind_and_set_by_parameter_name()
    {
        var p = PostEffectProfile.Parse("""
            { "name": "Night", "effects": [
                { "kind": "LensDistortion", "on": false, "intensity": -0.4, "center": [0.4, 0.6] },
                { "kind": "TextureOverlay", "blendMode": "Multiply" } ] }
            """);
        Assert.Equal("Night", p.Name);
        var lens = (LensDistortion)p.Find("LensDistortion")!;
        Assert.False(lens.On);
        Assert.Equal(-0.4f, lens.Intensity.Value);
        // Naming a parameter in the file makes it override. Scale is not named, so a blend would
        // leave it to other volumes.
        Assert.True(lens.Intensity.Overrides);
        Assert.False(lens.Scale.Overrides);
        Assert.Equal(new Vector2(0.4f, 0.6f), lens.Center.Value);
        Assert.Null(p.Find("Vignette"));

        var overlay = p.Get<TextureOverlay>()!;
        Assert.Equal(OverlayBlendMode.Multiply, overlay.BlendMode.Value);
        var tex = Texture.Solid(2, 2, Color.White);
        Assert.True(overlay.TrySet("overlayTex", tex));
        Assert.Same(tex, overlay.OverlayTex.Value);
        Assert.True(lens.TrySet("XMultiplier", 0.5));      // names ignore case, numbers convert
        Assert.Equal(0.5f, lens.XMultiplier.Value);
        Assert.True(lens.TrySet("intensity", 7f));         // clamped to its range
        Assert.Equal(1f, lens.Intensity.Value);
        // A value that cannot be converted and a name that does not exist both return false
        // instead of throwing.
        Assert.False(lens.TrySet("intensity", "much"));
        Assert.False(lens.TrySet("nope", 1f));

        var copy = p.Clone();
        copy.Get<LensDistortion>()!.Intensity.Set(0);
        // The clone has its own parameters, so setting its intensity to 0 leaves the source at 1.
        // This also shows that the refused "much" did not alter the value.
        Assert.Equal(1f, lens.Intensity.Value);
    }

    [Fact]
    public void Profiles_hold_the_further_kinds_with_curves_and_values_that_write_without_overriding()
    {
        var p = PostEffectProfile.Parse("""
            {"effects": [
              {"kind": "ColorCurves", "masterCurve": [[1, 0], [0, 1]]},
              {"kind": "Vhs", "on": false, "weight": 0.6, "color": "#FF8080FF"},
              {"kind": "Fog", "fogMode": "Linear", "horizonMinMax": [0.1, 0.4]}
            ]}
            """);
        // The keys are put in order of position, which gives a straight line from 1 at 0 down to 0
        // at 1, so 0.75 evaluates to 0.25.
        var curve = p.Get<ColorCurves>()!.MasterCurve.Value!;
        Assert.Equal(1f, curve.Evaluate(0), 3);
        Assert.Equal(0.25f, curve.Evaluate(0.75f), 3);
        var vhs = p.Get<Vhs>()!;
        // An effect that is switched off still keeps the values and overrides read for it.
        Assert.False(vhs.On);
        Assert.Equal(0.6f, vhs.Weight.Value);
        Assert.True(vhs.Weight.Overrides);
        Assert.Equal(FogMode.Linear, p.Get<Fog>()!.FogMode.Value);

        // Writing a value leaves the override switch as the profile has it.
        var tilt = new TiltShift();
        // Converts the double to a float as TrySet does. Text is refused with false.
        Assert.True(tilt.Amount.TryWriteValue(2.0));
        Assert.Equal(2f, tilt.Amount.Value);
        Assert.False(tilt.Amount.Overrides);
        Assert.False(tilt.Amount.TryWriteValue("x"));

        // The keys are plain numbers here instead of pairs, and the message has to mention the
        // curve.
        var ex = Assert.Throws<AssetFileException>(() => PostEffectProfile.Parse("""{"effects": [{"kind": "ColorCurves", "masterCurve": [1, 2]}]}"""));
        Assert.Contains("curve", ex.Message);
    }

    /// <summary>
    /// Each row holds one mistake and a piece of the message that must point to it: an unknown
    /// kind, parameter or key, a bad colour, a wrong type, a repeated effect, or an enum name that
    /// does not exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "effects": [ { "kind": "Sparkle" } ] }""", "unknown effect kind 'Sparkle'")]
    [InlineData("""{ "effects": [ { "kind": "Vignette", "strength": 1 } ] }""", "no parameter 'strength'")]
    [InlineData("""{ "effects": [ { "kind": "Vignette", "color": "blue" } ] }""", "not a colour")]
    [InlineData("""{ "effects": [ { "kind": "Vignette", "intensity": "high" } ] }""", "wrong kind of value")]
    [InlineData("""{ "effects": [ { "kind": "Bloom" }, { "kind": "Bloom" } ] }""", "already has a Bloom")]
    [InlineData("""{ "effects": [ { "kind": "FilmGrain", "type": "Huge" } ] }""", "does not fit")]
    [InlineData("""{ "effect": [] }""", "unknown key")]
    public void Bad_profile_files_name_the_problem(string json, string reason)
    {
        // ThrowsAny also accepts exceptions derived from AssetException, where Throws would demand
        // that exact type.
        var e = Assert.ThrowsAny<AssetException>(() => PostEffectProfile.Parse(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Profiles_load_by_address_with_their_textures()
    {
        using var root = new TempRoot();
        // Writes a real image of a single pixel, whose colour is looked for after loading.
        File.WriteAllBytes(Path.Combine(root.Path, "Assets", "noise.png"), Engine.Raylib.PngWriter.Encode([new Color32(1, 2, 3)], 1, 1));
        root.Write("Assets/Night.profile.json", """{ "effects": [ { "kind": "TextureOverlay", "overlayTex": "Assets/noise.png", "intensity": 0.3 } ] }""");
        var catalog = new AssetCatalog(root.Path);
        var h = catalog.Load<PostEffectProfile>("Assets/Night.profile.json");
        // The file has no name key, so the name comes from the file name without .profile.json.
        Assert.Equal("Night", h.Asset.Name);
        // Fetched before the release, so that the texture can still be examined afterwards.
        var tex = h.Asset.Get<TextureOverlay>()!.OverlayTex.Value!;
        Assert.Equal(new Color32(1, 2, 3), tex.Pixels![0]);
        h.Release();
        // The profile's handle is the one handle taken here, and releasing it also releases the
        // texture that was loaded along with the profile.
        Assert.True(tex.IsReleased);
    }
}
