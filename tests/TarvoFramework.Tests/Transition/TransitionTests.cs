/*
 * Checks the screen fader end to end, with the real template, its material and a host that is
 * stepped by hand. The constructor builds a world, instantiates the fader and runs one frame, so a
 * test begins with the screen covered. Fade value 1 means covered and 0 means clear, while the
 * material's _Range holds the inverse, 1 minus the value. Tests start a fade, step frames of 1/60
 * second, then read the value, the image and the returned task. FadeOutAsync moves towards 1 and
 * FadeInAsync towards 0.
 */
using Engine;
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

// Not named after the folder: a namespace called Transition would hide the fader type in every test.
namespace TarvoFramework.Tests.Fader;

public sealed class TransitionTests : IDisposable
{
    readonly AppSandbox _app = new();
    /// <summary>
    /// Created along with the sandbox, before any fader exists, so that errors logged while a
    /// component is being added are caught too.
    /// </summary>
    readonly LogCapture _log = new();
    readonly Transition _fader;

    public TransitionTests()
    {
        // The template handle is released when the constructor returns, while the instance made
        // from it lives on in the world until Dispose.
        using var template = _app.World.Assets.Load<ObjectTemplate>("Assets/Templates/Singletons/Transition.template.json");
        _fader = template.Asset.Instantiate().GetComponent<Transition>()!;
        _app.Host.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        _app.Dispose();
    }

    FadeImageEx Image => _fader.FadeImage!;
    Material Material => Image.FadeMaterial!;

    [Fact]
    public void The_fader_from_its_template_covers_the_screen_at_creation()
    {
        Assert.Same(_fader, Transition.Instance);
        Assert.Equal(1f, _fader.FadeValue);
        Assert.True(Image.Enabled);
        Assert.Equal(0f, Material.GetFloat("_Range"));
        Assert.Equal(Color.Black, Material.GetColor("_Color"));
        Assert.True(Material.HasTexture("_MaskTex"));
        Assert.Equal("Assets/Shaders/UI/Fade.frag", Material.Shader);
        Assert.False(_fader.IsTransition);
    }

    [Fact]
    public void The_material_says_whether_a_mask_cuts_the_cover_out()
    {
        // The shipped fader has no mask: the cover then fades by its opacity.
        Assert.Null(Image.maskTexture);
        Assert.Equal(0f, Material.GetFloat(FadeImageEx.HasMaskProperty));
        Assert.True(Material.HasFloat(FadeImageEx.HasMaskProperty));

        var mask = new Texture(4, 4, name: "mask");
        // The mask flag follows the texture in both directions: setting one raises it to 1, and
        // null brings it back to 0.
        Image.UpdateMaskTexture(mask);
        Assert.Same(mask, Material.GetTexture("_MaskTex"));
        Assert.Equal(1f, Material.GetFloat(FadeImageEx.HasMaskProperty));

        Image.UpdateMaskTexture(null);
        Assert.Equal(0f, Material.GetFloat(FadeImageEx.HasMaskProperty));
    }

    [Fact]
    public void A_fade_of_no_duration_completes_before_returning()
    {
        // The fader starts at 1, so it is cleared first; otherwise reaching 1 would prove nothing.
        _fader.SetFadeValue(0f);
        var calls = new List<string>();
        var task = _fader.FadeOutAsync(0, () => calls.Add("start"), () => calls.Add("end"));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["start", "end"], calls);
        Assert.Equal(1f, _fader.FadeValue);
        // The flag stays up after a finished fade-out, because the screen is still covered; a
        // completed fade-in is what lowers it.
        Assert.True(_fader.IsTransition);
        Assert.True(Image.Enabled);
    }

    [Fact]
    public void A_one_second_fade_in_steps_linearly_frame_by_frame()
    {
        _fader.FadeOutAsync(0);
        var ended = false;
        var task = _fader.FadeInAsync(1f, onFadeInEnd: () => ended = true);

        // The first step runs at once with this frame's time; then one step per frame.
        var values = new List<float> { _fader.FadeValue };
        for (int i = 0; i < 60; i++)
        {
            _app.Host.Step();
            values.Add(_fader.FadeValue);
            if (i < 59) Assert.Equal(1f - _fader.FadeValue, Material.GetFloat("_Range"), 5);
        }
        // The call itself takes step one, so values[0] is 59/60 and values[k] is 1 - (k + 1)/60.
        // Zero is therefore reached at values[59], after 59 host steps, and the sixtieth step is
        // the one that lets the task end.
        for (int k = 0; k < 59; k++) Assert.Equal(1f - (k + 1) / 60f, values[k], 4);
        Assert.Equal(0f, values[59], 4);
        Assert.False(Image.Enabled);          // off as soon as the value reaches 0
        Assert.True(task.IsCompletedSuccessfully); // and the task ends at the next update timing
        Assert.True(ended);
        Assert.Equal(0f, _fader.FadeValue);
        Assert.False(_fader.IsTransition);
    }

    [Fact]
    public void A_fade_starts_from_the_current_value()
    {
        _fader.SetFadeValue(0.5f);
        var task = _fader.FadeOutAsync(0.5f);
        // The duration covers the remaining distance: 0.5 over 30 frames, with the first step
        // already taken. Fourteen more frames make 15 steps, giving 0.5 + 0.5 * 15/30 = 0.75.
        Assert.Equal(0.5f + 0.5f / 30f, _fader.FadeValue, 4);
        _app.Host.Step(14);
        Assert.Equal(0.75f, _fader.FadeValue, 4);
        _app.Host.Step(16);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(1f, _fader.FadeValue);
    }

    [Fact]
    public void Setting_the_value_switches_the_surface_and_leaves_the_transition_flag()
    {
        _fader.SetFadeValue(0f);
        Assert.False(Image.Enabled);
        Assert.Equal(1f, Material.GetFloat("_Range"));
        _fader.SetFadeValue(1f);
        Assert.True(Image.Enabled);
        Assert.Equal(0f, Material.GetFloat("_Range"));
        Assert.False(_fader.IsTransition);
    }

    [Fact]
    public void At_time_scale_zero_a_fade_never_ends()
    {
        _app.World.Time.Scale = 0f;
        // A fade takes its first step with the current frame's time, so one frame must pass at
        // scale zero before the fade starts, or the value would move once.
        _app.Host.Step();
        var task = _fader.FadeInAsync(0.5f);
        _app.Host.Step(300);
        Assert.False(task.IsCompleted);
        Assert.Equal(1f, _fader.FadeValue);
        _app.World.Time.Scale = 1f;
        // Thirty frames cover the half second and one more lets the task end.
        _app.Host.Step(31);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_new_fade_ends_the_one_running()
    {
        var firstEnded = false;
        var first = _fader.FadeInAsync(1f, onFadeInEnd: () => firstEnded = true);
        _app.Host.Step(20);
        float reached = _fader.FadeValue;
        // One immediate step and 20 frames make 21 of 60 steps, so the value is about 0.65.
        Assert.InRange(reached, 0.6f, 0.7f);

        var second = _fader.FadeOutAsync(0.5f);
        _app.Host.Step();
        Assert.True(first.IsCompletedSuccessfully);
        // The replaced fade completes its task without calling its end callback, so code awaiting
        // it resumes although the screen never became clear.
        Assert.False(firstEnded);
        // Only the new fade moves the value: from where the first left it, towards 1.
        Assert.Equal(reached + (1f - reached) * 2f / 30f, _fader.FadeValue, 4);
        _app.Host.Step(30);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(1f, _fader.FadeValue);
        Assert.True(_fader.IsTransition);
        Assert.True(Image.Enabled);
    }

    [Fact]
    public void Without_a_fade_image_the_error_is_logged_and_fades_still_complete()
    {
        // The template's fader goes first, which leaves the bare one as the only fader in the
        // world.
        _fader.SceneObject.Destroy();
        var bare = new SceneObject("BareFader").AddComponent<Transition>();
        Assert.True(_log.Has("FadeImageEx がアタッチされていません。", LogLevel.Error));
        Assert.Null(bare.FadeImage);

        var task = bare.FadeInAsync(0.5f);
        _app.Host.Step(31);
        Assert.True(task.IsCompletedSuccessfully);
        // With no image to draw on, the value still runs to its end, so callers awaiting a fade
        // are not left hanging.
        Assert.Equal(0f, bare.FadeValue);
        Assert.True(bare.FadeOutAsync(0).IsCompletedSuccessfully);
        Assert.True(bare.IsTransition);
    }
}
