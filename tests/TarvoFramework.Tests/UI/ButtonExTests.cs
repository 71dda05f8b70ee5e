/*
 * Drives ButtonEx with a simulated pointer and checks its release throttling, colours, event
 * subscriptions and animation states. WidgetWorld builds the button, moves and presses the pointer
 * and advances frames; ButtonExFunc binds the callbacks that the tests count. The point (150, 150)
 * lies on the button and (900, 900) lies off it. Because releases are throttled over 100 ms, a
 * test that clicks twice and expects both to count has to step some frames in between.
 */
using Engine;
using Xunit;

namespace TarvoFramework.Tests.UI;

public sealed class ButtonExTests : IDisposable
{
    readonly WidgetWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Four distinct colours, one per button state, so a wrong state cannot pass for the right one.
    /// Grey also has its own alpha, which the comparison includes.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), Grey = new(90, 90, 90, 200);

    /// <summary>
    /// Colouring is off unless _isColor is set, so tests about colours start from this button and
    /// the others from a plain one.
    /// </summary>
    ButtonEx Coloured()
    {
        var b = _w.Button();
        b._isColor = true;
        b._defaultColor = Red;
        b._pointerEnterColor = Green;
        b._pointerDownColor = Blue;
        b._disabledColor = Grey;
        return b;
    }

    /// <summary>
    /// Read back in 8 bits per channel, so the comparison is exact and free of float error.
    /// </summary>
    static Color32 ImageColor(ButtonEx b) => b.GetComponent<Engine.UI.Image>()!.Color.ToColor32();

    [Fact]
    public void Releases_within_the_window_after_one_that_passed_are_dropped()
    {
        var button = _w.Button();
        _w.Step();
        // The window is known only after the button has run its first frame; before that it reads
        // 0.
        Assert.Equal(100, button.DueMilliseconds);
        var frames = new List<long>();
        ButtonExFunc.ObservePointerUpAddTo(button, () => frames.Add(_w.Frame), button);
        _w.Click();               // released on frame 3
        _w.Click();               // 33 ms later: dropped
        _w.Click();               // 67 ms: dropped
        _w.Step(3);
        _w.Click();               // 150 ms: passes
        Assert.Equal(2, frames.Count);
        // Six frames are 100 ms. The second accepted release comes 9 frames after the first but
        // only 5 frames, about 83 ms, after the last dropped one, so dropped releases do not
        // restart the window.
        Assert.True(frames[1] - frames[0] >= 6);
    }

    [Fact]
    public void A_stream_bound_before_the_button_started_is_throttled_too()
    {
        // As a popup's set-up does: bound in the frame the button is made.
        var button = _w.Button();
        Assert.Equal(0, button.DueMilliseconds);
        int ups = 0;
        // The window still reads 0 at this point, yet the second click is dropped, so the stream
        // cannot be relying on the value it saw when it was bound.
        ButtonExFunc.ObservePointerUpAddTo(button, () => ups++, button);
        _w.Click();
        _w.Click();
        Assert.Equal(1, ups);
    }

    [Fact]
    public void A_press_begun_while_disabled_never_fires_after_the_button_is_enabled()
    {
        var button = _w.Button();
        int ups = 0;
        ButtonExFunc.ObservePointerUpAddTo(button, () => ups++, button);
        _w.MoveTo(150, 150);
        _w.Down();
        button.SetInteractable(false);
        // This press began while the button was enabled, but the release arrives while it is off
        // and is not reported. The next pair is the reverse case: pressed while off, released
        // while on.
        _w.Up();
        _w.Down();                 // pressed while off
        button.SetInteractable(true);
        _w.Up();
        Assert.Equal(0, ups);
        // Ten frames are about 167 ms, longer than the throttle window, so the following click is
        // judged on its own.
        _w.Step(10);
        _w.Click();
        Assert.Equal(1, ups);
    }

    [Fact]
    public void Colours_follow_hover_press_release_and_the_disabled_state()
    {
        var button = Coloured();
        var follower = _w.Box("Follower", 0, 0, 10, 10).SceneObject;
        follower.AddComponent<Engine.UI.Image>();
        button._colorFollowerList.Add(follower.AddComponent<UIColorFollower>());
        _w.Step();
        Assert.Equal(Red, ImageColor(button));
        _w.MoveTo(150, 150);
        Assert.Equal(Green, ImageColor(button));
        _w.Down();
        Assert.Equal(Blue, ImageColor(button));
        Assert.Equal(Blue, follower.GetComponent<Engine.UI.Image>()!.Color.ToColor32());
        _w.Up();
        // The pointer is still over the button after the release, so the colour goes back to hover
        // and not to the default.
        Assert.Equal(Green, ImageColor(button));
        button.SetInteractable(false);
        Assert.Equal(Grey, ImageColor(button));
        // Leaving a disabled button must not bring the default colour back.
        _w.MoveTo(900, 900);
        Assert.Equal(Grey, ImageColor(button));
    }

    [Fact]
    public void A_release_outside_fires_nothing_and_shows_the_default_colour()
    {
        var button = Coloured();
        int ups = 0, clicks = 0;
        ButtonExFunc.ObservePointerUpAddTo(button, () => ups++, button);
        ButtonExFunc.ObserveClickAddTo(button, () => clicks++, button);
        _w.MoveTo(150, 150);
        _w.Down();
        _w.MoveTo(900, 900);
        _w.Up();
        Assert.Equal(0, ups);
        Assert.Equal(0, clicks);
        Assert.Equal(Red, ImageColor(button));
        // The press has to be cleared even though no event fires, or the button would remain held
        // down after the pointer has left.
        Assert.False(button.IsPointerDown);
    }

    [Fact]
    public void Without_enter_and_exit_tracking_a_release_anywhere_counts_as_inside()
    {
        var button = _w.Button();
        // Without enter and exit tracking the button cannot tell that the pointer has left, so a
        // release at (900, 900) is reported.
        button._isEnablePointerEnterExit = false;
        int ups = 0;
        ButtonExFunc.ObservePointerUpAddTo(button, () => ups++, button);
        _w.MoveTo(150, 150);
        _w.Down();
        _w.MoveTo(900, 900);
        _w.Up();
        Assert.Equal(1, ups);
    }

    [Fact]
    public void SetColor_without_colouring_changes_nothing()
    {
        var button = _w.Button();
        var img = button.GetComponent<Engine.UI.Image>()!;
        var follower = _w.Box("Follower", 0, 0, 10, 10).SceneObject;
        var fimg = follower.AddComponent<Engine.UI.Image>();
        button._colorFollowerList.Add(follower.AddComponent<UIColorFollower>());
        _w.Step();
        // With _isColor left off, even a direct call leaves both the button's image and its
        // followers white.
        button.SetColor(Red);
        Assert.Equal(Color.White, img.Color);
        Assert.Equal(Color.White, fimg.Color);
    }

    [Fact]
    public void Subscriptions_end_with_their_owner_and_bad_modes_are_refused()
    {
        var button = _w.Button();
        var owner = new SceneObject("Owner");
        int ups = 0, downs = 0;
        ButtonExFunc.ObserveEventAddTo(button, ButtonMode.PointerUp, () => ups++, owner);
        ButtonExFunc.ObserveEventAddTo(button, ButtonMode.PointerDown, () => downs++, owner);
        _w.Click();
        Assert.Equal((1, 1), (ups, downs));
        owner.Destroy();
        // Steps past the throttle window, so the silence that follows is due to the destroyed
        // owner and not to a dropped release.
        _w.Step(10);
        _w.Click();
        Assert.Equal((1, 1), (ups, downs));
        // The mode is checked when subscribing, so a bad value throws at the call and not at some
        // later pointer event.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ButtonExFunc.ObserveEvent(button, (ButtonMode)7, () => { }));
        Assert.Equal("buttonMode", e.ParamName);
    }

    [Fact]
    public void Press_and_release_play_their_states()
    {
        var button = _w.Button();
        var controller = Assets(button);
        _w.MoveTo(150, 150);
        _w.Down();
        Assert.Equal("PointerDown", button.GetComponent<Engine.Animation.Animator>()!.GetCurrentState().Name);
        _w.Up();
        Assert.Equal("PointerUp", button.GetComponent<Engine.Animation.Animator>()!.GetCurrentState().Name);
        Assert.NotNull(controller);
    }

    /// <summary>
    /// Gives the button's animator the states that a press and a release play, which the button
    /// finds by the names PointerDown and PointerUp. The clips shrink the x scale to 0.9 in 0.1
    /// second and bring it back.
    /// </summary>
    static Engine.Animation.AnimatorController Assets(ButtonEx button)
    {
        var c = new Engine.Animation.AnimatorController();
        c.BaseLayer.Add("Idle", null)
            .Add("PointerDown", new Engine.Animation.AnimationClip("PointerDown").Add("", "scale.x", Engine.Animation.Curve.Line(0, 1, 0.1f, 0.9f)))
            .Add("PointerUp", new Engine.Animation.AnimationClip("PointerUp").Add("", "scale.x", Engine.Animation.Curve.Line(0, 0.9f, 0.1f, 1)));
        button.GetComponent<Engine.Animation.Animator>()!.Controller = c;
        return c;
    }
}
