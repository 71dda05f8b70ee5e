/*
 * Runs the material-effect controllers in a headless world and checks the values they write into
 * their materials. xUnit builds a new instance for each test, so the constructor gives that test's
 * own host a catalog of the repository's assets, and Dispose releases it. A test adds a controller
 * to a scene object, steps the host so that time passes, then reads material or component
 * properties back. The shaders must be reachable before a controller is added, because its
 * material is read straight after AddComponent.
 */
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Vantel.Tests.GameData;
using Xunit;

namespace Vantel.Tests.Shift;

/// <summary>The material effects on the repository's own shaders, stepped at 60 frames a second.</summary>
public sealed class ShaderEffectTests : IDisposable
{
    /// <summary>
    /// The rate of 60 sets the one-frame slack of 1 / 60.0 in the timing ranges, and the frame
    /// counts below are chosen for it; change them together.
    /// </summary>
    readonly HeadlessHost _host = new(60);

    public ShaderEffectTests() => _host.World.Assets = new AssetCatalog(GameDataWorld.Repository);

    public void Dispose() => _host.Dispose();

    static SceneObject ImageObject(string name = "Picture")
    {
        var o = new SceneObject(name, rect: true);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>Steps until the glitch flag changes and answers the time it changed at.</summary>
    double StepUntilFlag(Material m, float value)
    {
        // Callers pass the value the flag does not hold yet, otherwise the returned time marks no
        // change. Exact float comparison works because the flag is only ever expected to be 0 or
        // 1. The limit of 2000 frames is about 33 seconds.
        _host.StepUntil(() => m.GetFloat("_IsGlitching") == value, 2000);
        return Time.SinceStart;
    }

    [Fact]
    public void Image_glitch_cycles_interval_then_duration_and_writes_its_parameters_once()
    {
        var glitch = ImageObject().AddComponent<ImageGlitchController>();
        var m = glitch.Material!;
        Assert.Equal(ImageGlitchController.ShaderName, m.ShaderName);
        Assert.Same(m, glitch.GetComponent<Image>()!.Material);
        Assert.Equal(20f, m.GetFloat("_GlitchStrength"));
        Assert.Equal(0.3f, m.GetFloat("_WaveDistortionAmount"));

        // The interval is measured from the first stepped frame, not from AddComponent. The
        // version is also read after it, so writes made during set-up are not counted.
        _host.Step();
        var firstFrame = Time.SinceStart;
        var version = m.Version;
        var on = StepUntilFlag(m, 1f);
        // A timer can only fire on a frame, so it may be up to one frame late: 2.0 to about 2.017
        // seconds. The extra 1e-4 absorbs rounding.
        Assert.InRange(on - firstFrame, 2.0 - 1e-4, 2.0 + 1 / 60.0 + 1e-4);
        // Roughly 120 frames have passed and the version rose by one, for the flag itself.
        // Rewriting the parameters each frame would raise it far more.
        Assert.Equal(version + 1, m.Version);
        var off = StepUntilFlag(m, 0f);
        Assert.InRange(off - on, 0.5 - 1e-4, 0.5 + 1 / 60.0 + 1e-4);
        var again = StepUntilFlag(m, 1f);
        Assert.InRange(again - off, 2.0 - 1e-4, 2.0 + 1 / 60.0 + 1e-4);
    }

    [Fact]
    public void Switching_the_image_glitch_off_holds_a_running_glitch_until_it_is_switched_on()
    {
        var glitch = ImageObject().AddComponent<ImageGlitchController>();
        var m = glitch.Material!;
        _host.Step();
        StepUntilFlag(m, 1f);
        glitch.IsEnableGlitching = false;
        // 120 frames are 2 seconds, four times the 0.5 second glitch, so a glitch that still ran
        // its timer would have ended by now.
        _host.Step(120);
        Assert.Equal(1f, m.GetFloat("_IsGlitching"));
        glitch.IsEnableGlitching = true;
        // The glitch is long overdue, so a single frame ends it; a full 2 second interval then
        // follows.
        _host.Step();
        Assert.Equal(0f, m.GetFloat("_IsGlitching"));
        var off = Time.SinceStart;
        var next = StepUntilFlag(m, 1f);
        Assert.InRange(next - off, 2.0 - 1e-4, 2.0 + 1 / 60.0 + 1e-4);
    }

    [Fact]
    public void Image_glitch_trigger_restarts_the_end_and_setters_clamp()
    {
        var glitch = ImageObject().AddComponent<ImageGlitchController>();
        var m = glitch.Material!;
        _host.Step();
        glitch.TriggerGlitch();
        // 20 frames use up about 0.33 of the 0.5 seconds. If the second trigger did not restart
        // the end, the flag would drop some 0.17 seconds after it, below the range checked.
        _host.Step(20);
        glitch.TriggerGlitch();
        var from = Time.SinceStart;
        var off = StepUntilFlag(m, 0f);
        Assert.InRange(off - from, 0.5 - 1e-4, 0.5 + 1 / 60.0 + 1e-4);

        // Both values lie outside the accepted range: 150 comes down to 100 and 0 goes up to 0.1.
        glitch.SetGlitchStrength(150);
        glitch.SetGlitchSpeed(0);
        Assert.Equal(100f, m.GetFloat("_GlitchStrength"));
        Assert.Equal(0.1f, m.GetFloat("_GlitchSpeed"));

        glitch.SetGlitchEnabled(true);
        Assert.Equal(1f, m.GetFloat("_IsGlitching"));
        glitch.SetGlitchEnabled(false);
        Assert.Equal(0f, m.GetFloat("_IsGlitching"));
    }

    [Fact]
    public void Image_glitch_takes_over_a_material_of_its_shader_and_the_image_drops_it_on_destroy()
    {
        var o = ImageObject();
        var own = Shaders.CreateMaterial(ImageGlitchController.ShaderName, "authored")!;
        o.GetComponent<Image>()!.Material = own;
        var glitch = o.AddComponent<ImageGlitchController>();
        Assert.Same(own, glitch.Material);
        _host.World.DestroyComponent(glitch);
        _host.Step();
        // The image ends with no material, even though it had an authored one before; the dissolve
        // and scribble controllers instead put the earlier material back.
        Assert.Null(o.GetComponent<Image>()!.Material);
    }

    [Fact]
    public void Without_its_shader_every_effect_stays_idle_and_says_why()
    {
        // An empty folder replaces the catalog before any controller is added, so no shader lookup
        // can succeed.
        _host.World.Assets = new AssetCatalog(Directory.CreateTempSubdirectory("vantel-noshader-").FullName);
        using var log = new LogLines();
        var o = ImageObject();
        var glitch = o.AddComponent<ImageGlitchController>();
        var crt = o.AddComponent<SimpleCRTController>();
        var dissolve = o.AddComponent<SimpleHorrorImageController>();
        var sprite = new SceneObject("Sprite").AddComponent<SpriteScribbleController>();
        _host.Step(3);
        // These calls run with no material and must return without throwing.
        glitch.TriggerGlitch();
        glitch.SetGlitchStrength(50);
        Assert.Null(glitch.Material);
        Assert.Null(crt.Material);
        Assert.Null(dissolve.Material);
        Assert.Null(sprite.Material);
        Assert.Null(o.GetComponent<Image>()!.Material);
        Assert.True(log.Has("ImageGlitchEffect shader not found! Make sure the shader is in the project.", LogLevel.Error));
        Assert.True(log.Has("SimpleCRT_Masked shader not found!", LogLevel.Error));
        Assert.True(log.Has("Shader 'UI/HorrorImageDissolve' not found!", LogLevel.Error));
        Assert.True(log.Has("ScribbleEffectシェーダーが全く見つかりません！", LogLevel.Error));
    }

    [Fact]
    public void Dissolve_and_scribbles_give_the_previous_material_back_when_destroyed()
    {
        var previous = new Material(null, "previous");
        previous.SetTexture("_MainTex", null);

        var a = ImageObject("A");
        a.GetComponent<Image>()!.Material = previous;
        var dissolve = a.AddComponent<SimpleHorrorImageController>();
        Assert.Equal("A_HorrorMaterial", dissolve.Material!.Name);
        Assert.True(dissolve.Material.HasTexture("_MainTex"));
        dissolve.SetAlpha(3);
        Assert.Equal(1f, dissolve.Material.GetFloat("_Alpha"));
        // The image's own colour has to reach the material's _Color on the next frame.
        a.GetComponent<Image>()!.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        _host.Step();
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), dissolve.Material.GetColor("_Color"));
        _host.World.DestroyComponent(dissolve);

        var b = ImageObject("B");
        b.GetComponent<Image>()!.Material = previous;
        var scribble = b.AddComponent<UIScribbleController>();
        _host.Step();
        Assert.Equal("UIScribbleMaterial", ((Material)b.GetComponent<Image>()!.Material!).Name);
        // The UI scribble caps thickness at 5, so 9 becomes 5. The sprite version below starts at
        // 10, so the two do not share that limit.
        scribble.SetLineThickness(9);
        _host.Step();
        Assert.Equal(5f, scribble.Material!.GetFloat("_LineThickness"));
        scribble.ToggleScribbleEffect();
        Assert.Same(previous, b.GetComponent<Image>()!.Material);
        // The effect is switched on again so that destroying the controller has a replaced
        // material to undo.
        scribble.ToggleScribbleEffect();
        _host.World.DestroyComponent(scribble);

        var c = new SceneObject("C");
        c.AddComponent<SpriteRenderer>().Material = previous;
        var sprite = c.AddComponent<SpriteScribbleController>();
        _host.Step();
        Assert.Equal("SpriteScribbleMaterial_Instance", c.GetComponent<SpriteRenderer>()!.Material!.Name);
        Assert.Equal(10f, sprite.Material!.GetFloat("_LineThickness"));
        sprite.SetEffectEnabled(false);
        Assert.Same(previous, c.GetComponent<SpriteRenderer>()!.Material);
        sprite.SetEffectEnabled(true);
        _host.World.DestroyComponent(sprite);
        _host.Step();

        Assert.Same(previous, a.GetComponent<Image>()!.Material);
        Assert.Same(previous, b.GetComponent<Image>()!.Material);
        Assert.Same(previous, c.GetComponent<SpriteRenderer>()!.Material);
    }

    [Fact]
    public void Old_monitor_takes_the_mobile_preset_once_and_its_bursts_restore_what_they_found()
    {
        var crt = ImageObject().AddComponent<SimpleCRTController>();
        // These values are already in place before the first step; the material is checked after
        // it.
        Assert.Equal(100, crt.ScanlineCount);
        Assert.Equal(0f, crt.GlitchIntensity);
        _host.Step();
        Assert.Equal(100f, crt.Material!.GetFloat("_ScanlineCount"));

        // Shorter than both fades: no hold, straight back.
        crt.StaticNoiseIntensity = 0.05f;
        var noise = crt.StaticNoiseAsync(0.1f, 0.9f);
        // Four frames are about 0.07 seconds, still inside the 0.1 second burst, so the noise must
        // be above its starting 0.05.
        _host.Step(4);
        Assert.True(crt.StaticNoiseIntensity > 0.05f);
        _host.StepUntil(() => noise.IsCompleted, 60);
        Assert.True(noise.IsCompleted);
        Assert.Equal(0.05f, crt.StaticNoiseIntensity);

        // The burst that ends last restores the value it found, which the first burst had set.
        crt.GlitchIntensity = 0.1f;
        var first = crt.GlitchBurstAsync(0.5f, 1f);
        _host.Step(3);
        // Read in the middle of the first burst, this is the value the second burst finds and
        // later restores. The first ends after about 30 frames and the second about 33 frames
        // later, so the final value is this one and not 0.1.
        var seenBySecond = crt.GlitchIntensity;
        var second = crt.GlitchBurstAsync(1f, 1f);
        _host.StepUntil(() => first.IsCompleted && second.IsCompleted, 200);
        Assert.Equal(seenBySecond, crt.GlitchIntensity);
        Assert.Equal(2f, crt.GlitchSpeed);

        crt.FlickerIntensity = 0.12f;
        var off = crt.PowerOffAsync();
        // After 18 frames, 0.3 seconds, the screen is nearly dark; once the task completes,
        // brightness is back at 1.
        _host.Step(18);
        Assert.True(crt.Brightness < 0.1f);
        _host.StepUntil(() => off.IsCompleted, 200);
        Assert.Equal(1f, crt.Brightness);
        // Flicker finishes at 0.05 and not at the 0.12 set before, so power-off does not restore
        // this value as the bursts do theirs.
        Assert.Equal(0.05f, crt.FlickerIntensity);
    }
}
