/*
 * Checks how AnimationManager starts, replaces, loops, stops and preloads plays on a headless host
 * stepped by hand. The constructor builds the animator and runs one frame, so each test begins at
 * frame 1. Plays made through Play carry hooks that write to _journal, which lets a test check the
 * order and the frame of each hook. StepUntil counts frames, and the counts are compared with clip
 * lengths at 60 frames a second.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Xunit;

namespace TarvoFramework.Tests.Animation;

/// <summary>Plays of an object whose animator has "Grow" (0.5 s, scale.x 0 to 1), "Spin" (0.25 s, looping) and a clipless "Idle".</summary>
public sealed class AnimationManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the SceneObject is
    /// made. Keep this order.
    /// </summary>
    readonly HeadlessHost _host = new(60);
    readonly SceneObject _obj = new("Animated");
    readonly Animator _animator;
    readonly AnimationManager _manager = new();
    readonly List<string> _journal = new();

    public AnimationManagerTests()
    {
        var controller = new AnimatorController();
        controller.BaseLayer
            .Add("Idle", null)
            .Add("Grow", new AnimationClip("Grow").Add("", "scale.x", Curve.Line(0, 0, 0.5f, 1)))
            .Add("Spin", new AnimationClip("Spin") { Wrap = ClipWrap.Loop }.Add("", "rotation.z", Curve.Line(0, 0, 0.25f, 90)));
        _animator = _obj.AddComponent<Animator>();
        _animator.Controller = controller;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An entry such as "before:Spin&lt;Grow@1" reads: the before hook of Spin, with Grow as the
    /// previous play, at frame 1. A dash means there was no previous play.
    /// </summary>
    Action<AnimationObject?, AnimationObject> Hook(string name) =>
        (prev, cur) => _journal.Add($"{name}:{cur.stateName}<{prev?.stateName ?? "-"}@{_host.World.Time.FrameCount}");

    AnimationObject Play(string state, bool loop = false, SceneObject? obj = null) =>
        _manager.AddAnimationObject(obj ?? _obj, state, null, loop, Hook("before"), Hook("after"));

    /// <summary>
    /// Returns the number of frames stepped, and throws at the limit so that a play that never ends
    /// fails the test instead of hanging it.
    /// </summary>
    int StepUntil(Func<bool> done, int limit = 200)
    {
        for (int i = 1; i <= limit; i++) { _host.Step(); if (done()) return i; }
        throw new TimeoutException();
    }

    [Fact]
    public void A_play_samples_its_first_frame_runs_its_hooks_and_ends_with_its_clip()
    {
        // Starts from a scale the clip never produces, so the 0 below can come only from sampling
        // the first frame during the call.
        _obj.Transform.LocalScale = new System.Numerics.Vector3(5, 1, 1);
        var ao = Play("Grow");
        Assert.Equal(0f, _obj.Transform.LocalScale.X);
        Assert.Equal(AnimationState.StartAfter, _manager.AnimationState);
        // The key joins the object's id, the state and the loop flag, so a looping play of the
        // same state gets another key.
        Assert.Equal($"{_obj.InstanceId}_Grow_False", ao.key);
        Assert.Same(_animator, ao.animator);
        int frames = StepUntil(() => _manager.AnimationState == AnimationState.EndAfter);
        // 0.5 s at 60 frames a second is 30 frames; one more is allowed for rounding.
        Assert.InRange(frames, 30, 31);
        Assert.Equal(1f, _obj.Transform.LocalScale.X, 3);
        Assert.Equal(["before:Grow<-@1", $"after:Grow<-@{1 + frames}"], _journal);
        Assert.Equal(0, _manager.RegisteredCount);
    }

    [Fact]
    public void A_newer_play_cuts_the_older_short_without_its_end_ending_the_newer()
    {
        Play("Grow");
        var second = Play("Spin", loop: false);
        Assert.Equal("before:Spin<Grow@1", _journal[^1]);
        _host.Step();
        // The older play's after hook runs on the next frame, not inside the call that replaced
        // it. Its previous play is still a dash, as when it began.
        Assert.Equal("after:Grow<-@2", _journal[^1]);
        // The older play's end belongs to it alone: the phase is still the newer play's.
        Assert.Equal(AnimationState.StartAfter, _manager.AnimationState);
        int frames = StepUntil(() => _manager.AnimationState == AnimationState.EndAfter);
        // 0.25 s is 15 frames, give or take one. The clip itself wraps, yet a play with loop false
        // ends after one pass.
        Assert.InRange(frames, 14, 16);
        Assert.Equal(AnimationState.EndAfter, second.State);
    }

    [Fact]
    public void Stopping_a_loop_ends_it_on_the_next_check_with_one_after_hook()
    {
        var loop = Play("Spin", loop: true);
        // 40 frames cover more than two passes of 15, so a play that ended with its clip would
        // show here.
        _host.Step(40);
        Assert.Equal(AnimationState.StartAfter, loop.State);
        _manager.StopLoopAnimation(loop);
        _host.Step();
        Assert.Equal(AnimationState.EndAfter, loop.State);
        _host.Step(30);
        // More than one pass has run, but the after hook belongs to the end of the play and not to
        // each pass.
        Assert.Single(_journal, j => j.StartsWith("after:", StringComparison.Ordinal));

        // Playing the same object again restores its looping.
        _manager.AddAnimationObject(loop);
        // StopLoopAnimation ends this looping, and without the reset a replayed object would stop
        // after one pass.
        Assert.True(loop.isCurrentLoop);
        _host.Step(40);
        Assert.Equal(AnimationState.StartAfter, loop.State);
    }

    [Fact]
    public void A_looping_play_on_an_inactive_object_waits_a_frame_per_pass()
    {
        _obj.SetActive(false);
        int passes = 0;
        var ao = _manager.AddAnimationObject(_obj, "Spin", _animator, true, null, (_, _) => passes++);
        _host.Step(10);
        Assert.Equal(AnimationState.StartAfter, ao.State);
        _manager.StopLoopAnimation(ao);
        _host.Step();
        // The ten inactive frames did not call the hook; the 1 comes from the stop.
        Assert.Equal(1, passes);
        Assert.Equal(AnimationState.EndAfter, ao.State);
    }

    [Fact]
    public void A_one_shot_play_on_an_inactive_object_ends_at_once()
    {
        _obj.SetActive(false);
        var ao = Play("Grow");
        Assert.Equal(AnimationState.EndAfter, ao.State);
        // Both hooks still run, before and after, so callers waiting on the after hook are not
        // left hanging.
        Assert.Equal(2, _journal.Count);
    }

    [Theory]
    [InlineData("missing state")]
    [InlineData("no controller")]
    [InlineData("no animator")]
    public void A_play_with_nothing_to_play_ends_at_once(string setup)
    {
        var target = _obj;
        using var log = new LogCapture();
        if (setup == "no controller") { target = new SceneObject("Bare"); target.AddComponent<Animator>(); }
        if (setup == "no animator") target = new SceneObject("Plain");
        var ao = Play(setup == "missing state" ? "Nowhere" : "Grow", obj: target);
        Assert.Equal(AnimationState.EndAfter, ao.State);
        Assert.Equal(AnimationState.EndAfter, _manager.AnimationState);
        // Having nothing to play is an accepted case and must not log warnings.
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_history_keeps_the_ten_newest_keys()
    {
        // Eleven plays are one more than the history holds. The newest comes first, so O10 is at
        // index 0, O1 at index 9, and O0 has dropped out.
        var objects = Enumerable.Range(0, 11).Select(i => new SceneObject("O" + i)).ToArray();
        foreach (var o in objects) _manager.AddAnimationObject(o, "Idle");
        var history = _manager.KeyHistory;
        Assert.Equal(10, history.Count);
        Assert.Equal($"{objects[10].InstanceId}_Idle_False", history[0]);
        Assert.Equal($"{objects[9].InstanceId}_Idle_False", history[1]);
        Assert.Equal($"{objects[1].InstanceId}_Idle_False", history[9]);
    }

    [Fact]
    public void A_preloaded_play_stands_at_its_first_frame_until_activated()
    {
        var ao = _manager.PreloadAddAnimationObject(_obj, "Grow");
        Assert.Equal(0f, _obj.Transform.LocalScale.X);
        // The disabled animator is what holds the pose. The manager's phase stays Undefined
        // because a preloaded play has not started.
        Assert.False(_animator.Enabled);
        Assert.Equal(AnimationState.Undefined, _manager.AnimationState);
        _host.Step(5);
        Assert.Equal(0f, _obj.Transform.LocalScale.X);
        _manager.ActivatePreloadedAnimation(ao);
        _host.Step(10);
        // Ten of the clip's 30 frames bring the scale to about 0.33; the 0.2 limit leaves room for
        // a late start.
        Assert.True(_obj.Transform.LocalScale.X > 0.2f);
    }

    [Fact]
    public void Clip_lengths_are_read_by_name()
    {
        Assert.Equal(0.5f, AnimationController.GetAnimationTime(_animator, "Grow"));
        // A state without a clip and a null animator both answer 0 instead of throwing.
        Assert.Equal(0f, AnimationController.GetAnimationTime(_animator, "Idle"));
        Assert.Equal(0f, AnimationController.GetAnimationTime(null, "Grow"));
    }

    [Fact]
    public void Sampling_puts_the_state_at_a_ratio_and_leaves_the_animator_off()
    {
        // Half of the 0.5 s clip is 0.25 s, where the line from 0 to 1 stands at 0.5.
        _manager.ApplyAnimationProperties(_obj, "Grow", null, 0.5f);
        Assert.Equal(0.5f, _obj.Transform.LocalScale.X, 3);
        Assert.False(_animator.Enabled);
        // A ratio above 1 gives the clip's end, so 7 yields a scale of 1.
        _manager.ApplyAnimationProperties(_obj, "Grow", null, 7f);
        Assert.Equal(1f, _obj.Transform.LocalScale.X, 3);
    }
}
