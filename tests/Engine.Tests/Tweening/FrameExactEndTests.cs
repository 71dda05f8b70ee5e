/*
 * Guards against float rounding in summed frame times: adding 1/60 sixty times need not give
 * exactly 1, which could cost a tween or state an extra frame. Both tests step to one frame before
 * the end, check that it still runs, then take one more step and check that it has stopped on its
 * exact end value.
 */
using Engine.Animation;
using Engine.Hosting;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

/// <summary>Tweens and animator states end on the same frame a frame wait of the same length would.</summary>
public class FrameExactEndTests
{
    float _value;

    [Theory]
    [InlineData(60, 1f, 60)]
    [InlineData(60, 2f, 120)]
    [InlineData(60, 3f, 180)]
    [InlineData(50, 1f, 50)]
    [InlineData(30, 10f, 300)]
    public void A_tween_ends_on_its_last_frame_not_one_later(int fps, float seconds, int frames)
    {
        using var host = new HeadlessHost(fps);
        var tw = Tween.To(() => _value, v => _value = v, 1f, seconds);
        host.Step(frames - 1);
        Assert.True(tw.IsActive);
        host.Step();
        Assert.False(tw.IsActive, $"still active after {frames} frames, position {tw.Position:R}");
        Assert.Equal(1f, _value);
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(50, 50)]
    public void A_one_second_state_ends_after_one_second_of_frames(int fps, int frames)
    {
        using var host = new HeadlessHost(fps);
        // Runs from 0 at time 0 to 10 at time 1, so an X of exactly 10 shows that the end pose was
        // applied on the closing frame.
        var open = new AnimationClip("Open").Add("", "position.x", Curve.Line(0, 0, 1, 10));
        var ctrl = new AnimatorController("Probe");
        ctrl.BaseLayer.Add("Idle", null).Add("Open", open);
        var o = new SceneObject("Popup");
        var a = o.AddComponent<Animator>();
        a.Controller = ctrl;
        a.Play("Open");
        host.Step(frames - 1);
        Assert.True(a.IsPlaying);
        host.Step();
        Assert.Equal(10f, o.Transform.LocalPosition.X);
        Assert.False(a.IsPlaying, $"normalized time {a.GetCurrentState().NormalizedTime:R}");
    }
}
