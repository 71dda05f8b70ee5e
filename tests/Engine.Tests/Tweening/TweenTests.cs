/*
 * Exercises tweens through a headless host at 60 frames a second, so 15 steps are a quarter of a
 * second and the expected values follow from frame counts. A test starts a tween, steps the host,
 * and reads the value, the state flags and a list filled by the callbacks. Most float tweens write
 * the shared _value field, which is 0 at the start of a test because xUnit builds a new instance
 * for each one. Values part-way are compared with a tolerance, end values mostly exactly.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tests.Animation;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    readonly HeadlessHost _host = new(60);
    float _value;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tweens _value from what it holds when the tween starts. With no ease given the progress is
    /// linear, which the half-way checks rely on.
    /// </summary>
    ValueTween<float> ValueTo(float to, float seconds) => Tween.To(() => _value, v => _value = v, to, seconds);

    [Fact]
    public async Task A_tween_runs_its_callbacks_in_order_and_its_awaited_task_completes()
    {
        var calls = new List<string>();
        var tw = ValueTo(10, 0.5f);
        tw.WhenStarted(() => calls.Add("start")).WhenUpdated(() => calls.Add("update"))
          .WhenLoopDone(() => calls.Add("loop")).WhenCompleted(() => calls.Add("complete")).WhenKilled(() => calls.Add("kill"));
        // Taken while the tween runs, so the callback below can look at the task's state at the
        // moment of completion.
        var task = tw.Completion;
        // A second completion callback is added to the first and does not replace it. It runs
        // after it, and the task must still be open then.
        tw.WhenCompleted(() => calls.Add($"task done: {task.IsCompleted}"));

        _host.Step(15);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(0.25f, tw.Elapsed, 3);
        Assert.True(tw.IsPlaying);
        Assert.Equal(1, Tweens.CountPlaying());

        // 15 of the 30 frames are done, so a limit of 30 more leaves room without hanging if the
        // task does not finish.
        _host.StepUntil(() => task.IsCompleted, 30);
        Assert.Equal(TweenOutcome.Completed, await task);
        Assert.Equal(10f, _value);
        Assert.False(tw.IsActive);
        Assert.True(tw.IsComplete);
        Assert.Equal(0, Tweens.CountPlaying());
        Assert.Equal(["start", "update"], calls.Take(2));
        // The closing order: last value written, pass counted, completion callbacks in the order
        // they were added, then the kill callback. Normal completion also ends in a kill callback.
        Assert.Equal(["update", "loop", "complete", "task done: False", "kill"], calls.TakeLast(5));
        Assert.Equal(1, calls.Count(c => c == "start"));
    }

    [Fact]
    public async Task Kill_leaves_the_value_or_completes_it_and_the_awaiter_is_told_which()
    {
        var calls = new List<string>();
        var a = ValueTo(10, 1).WhenCompleted(() => calls.Add("a complete")).WhenKilled(() => calls.Add("a kill"));
        _host.Step(30);
        a.Kill();
        Assert.Equal(5f, _value, 2);
        // Completion is first asked for after the kill here, and still reports how the tween
        // ended.
        Assert.Equal(TweenOutcome.Killed, await a.Completion);
        Assert.True(a.WasKilled);
        // Stepping on past the kill shows that the tween no longer writes its value.
        _host.Step(30);
        Assert.Equal(5f, _value, 2);
        Assert.Equal(["a kill"], calls);
        a.Kill(); // a second kill does nothing
        Assert.Single(calls);

        // Starts from the 5 that the first tween left behind and heads for 0.
        var b = ValueTo(0, 1).WhenCompleted(() => calls.Add("b complete")).WhenKilled(() => calls.Add("b kill"));
        var bTask = b.Completion;
        _host.Step(6);
        // Completing on kill jumps to the end value and runs the completion callback before the
        // kill callback, so the awaiter sees Completed and not Killed.
        b.Kill(complete: true);
        Assert.Equal(0f, _value);
        Assert.Equal(TweenOutcome.Completed, await bTask);
        Assert.Equal(["a kill", "b complete", "b kill"], calls);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_at_the_update_timing_after_it_ends()
    {
        async Task<(TweenOutcome, float, long)> Run()
        {
            var outcome = await ValueTo(3, 0.25f).Completion;
            return (outcome, _value, _host.World.Time.FrameCount);
        }
        var (o, v, frame) = _host.Run(Run(), 100);
        Assert.Equal(TweenOutcome.Completed, o);
        Assert.Equal(3f, v);
        // 0.25 s is 15 frames, so the awaiting code resumes within the frame that ends the tween
        // and not one later.
        Assert.Equal(15, frame);
    }

    [Fact]
    public void A_delay_holds_the_start_and_a_given_start_value_is_written_at_once()
    {
        _value = 5;
        // The 5 set above is overwritten by 0 before a frame has run, although the delay still
        // holds back the start itself.
        var tw = ValueTo(1, 0.5f).StartingFrom(0);
        tw.WithDelay(0.5f);
        Assert.Equal(0f, _value);
        // 29 frames are 0.483 s, just short of the 0.5 s delay.
        _host.Step(29);
        Assert.Equal(0f, _value);
        Assert.False(tw.HasStarted);
        // 45 frames in all: 0.5 s of delay and 0.25 s of the 0.5 s tween, which gives half the
        // way.
        _host.Step(16); // 0.75 s
        Assert.True(tw.HasStarted);
        Assert.Equal(0.5f, _value, 2);
        // 65 frames pass the full 60 of delay and tween by five.
        _host.Step(20);
        Assert.Equal(1f, _value);
    }

    [Theory]
    [InlineData(LoopKind.Restart, 3, 10f, 3)]
    [InlineData(LoopKind.Yoyo, 2, 0f, 2)]
    [InlineData(LoopKind.Incremental, 3, 30f, 3)]
    public void Loops_end_where_their_kind_says(LoopKind kind, int loops, float end, int loopDone)
    {
        // Counts finished passes. The last pass counts too, so the total equals the number of
        // loops.
        int passes = 0;
        var tw = ValueTo(10, 0.25f).WithLoops(loops, kind).WhenLoopDone(() => passes++);
        Assert.Equal(0.25f * loops, tw.TotalDuration, 4);
        _host.Step(22); // inside the second pass (0.3667 s)
        Assert.Equal(1, tw.CompletedLoops);
        // 22 frames are 0.1167 s into the second pass, a fraction of 0.467. Restart gives 4.67,
        // Yoyo coming back from 10 gives 5.33, and Incremental going on from 10 gives 14.67.
        float mid = kind switch { LoopKind.Yoyo => 10 - 10 * (0.3667f - 0.25f) / 0.25f, LoopKind.Incremental => 10 + 10 * (0.3667f - 0.25f) / 0.25f, _ => 10 * (0.3667f - 0.25f) / 0.25f };
        Assert.Equal(mid, _value, 1);
        _host.StepUntil(() => !tw.IsActive, 100);
        Assert.Equal(end, _value, 3);
        Assert.Equal(loopDone, passes);
    }

    [Fact]
    public async Task Endless_loops_run_until_killed_and_complete_at_the_end_of_their_pass()
    {
        var tw = ValueTo(1, 0.5f).WithLoops(-1, LoopKind.Yoyo);
        // 200 frames are 3.33 s, which is six whole passes of 0.5 s and part of a seventh.
        _host.Step(200);
        Assert.True(tw.IsActive);
        Assert.True(float.IsPositiveInfinity(tw.TotalDuration));
        Assert.Equal(6, tw.CompletedLoops);
        // Passes count from 0 and even ones run forwards. An odd one would end on the start value
        // instead.
        tw.Complete(); // pass 6 runs forwards, so its end is the end value
        Assert.False(tw.IsActive);
        Assert.Equal(TweenOutcome.Completed, await tw.Completion);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void Relative_values_add_to_the_start_and_unscaled_tweens_ignore_the_time_scale()
    {
        var t = new SceneObject("T").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        // Made relative before a frame has run, so the end becomes (1, 2, 3) + (10, 0, 0) = (11,
        // 2, 3).
        t.MoveLocalTo(new Vector3(10, 0, 0), 0.5f).AsRelative();
        _value = 0;
        var real = ValueTo(1, 0.5f).UseUnscaledTime();
        // A scale of 0 stops scaled time while frames go on, so the unscaled tween finishes alone
        // in these 30 steps.
        _host.World.Time.Scale = 0;
        _host.Step(30);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.Equal(1f, _value);
        Assert.False(real.IsActive);
        _host.World.Time.Scale = 1;
        // One step more than the 30 that 0.5 s needs.
        _host.Step(31);
        Assert.Equal(new Vector3(11, 2, 3), t.LocalPosition);
    }

    [Fact]
    public void Transform_and_colour_tweens_reach_their_values()
    {
        var o = new SceneObject("O");
        var tint = o.AddComponent<Tinted>();
        var group = o.AddComponent<Group>();
        var t = o.Transform;
        t.MoveTo(new Vector3(4, 0, 0), 0.5f).WithEase(Ease.OutQuad);
        t.ScaleTo(2, 0.5f);
        t.RotateLocalTo(new Vector3(0, 0, 90), 0.5f);
        tint.ColorTo(Color.Red, 0.5f);
        group.FadeTo(0, 0.5f);
        // Runs beside the colour tween on the same component. The final colour is red with alpha
        // 0.5, so the fade's alpha must outlast the alpha that the colour tween writes.
        tint.FadeTo(0.5f, 0.5f); // a component without Alpha fades its colour's alpha
        Assert.Equal(6, Tweens.CountPlaying());
        _host.Step(15);
        // OutQuad at half time is 1 - 0.5^2 = 0.75 of the way, while the linear scale from 1 to 2
        // stands at 1.5.
        Assert.Equal(4 * 0.75f, t.LocalPosition.X, 2);
        Assert.Equal(1.5f, t.LocalScale.Y, 2);
        _host.Step(16);
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(90, t.LocalEulerAngles.Z, 2);
        Assert.Equal(new Color(1, 0, 0, 0.5f), tint.Color);
        Assert.Equal(0f, group.Alpha);
        // An object with neither an alpha nor a colour to fade is refused with an exception.
        Assert.Throws<ArgumentException>(() => Tween.FadeOf(new object(), 0, 1));
    }

    [Fact]
    public void A_punch_swings_out_and_returns_to_the_start()
    {
        var t = new SceneObject("P").Transform;
        t.LocalPosition = new Vector3(5, 5, 0);
        var seen = new List<float>();
        var tw = t.PunchPosition(new Vector3(0, 20, 0), 0.5f, vibrato: 6, elasticity: 1).WithEase(Ease.OutQuad);
        // Heights are recorded after each update, so they include the offset written in that
        // frame.
        tw.WhenUpdated(() => seen.Add(t.LocalPosition.Y));
        _host.StepUntil(() => !tw.IsActive, 60);
        Assert.Equal(new Vector3(5, 5, 0), t.LocalPosition);
        // More than half of the 20 units above the resting height of 5. The swing below 5 must be
        // the smaller one.
        Assert.True(seen.Max() > 15);
        Assert.True(seen.Min() < 5);
        Assert.True(5 - seen.Min() < seen.Max() - 5);
        Assert.True(seen[0] > 5);

        var s = new SceneObject("S").Transform;
        var scale = s.PunchScale(new Vector3(0.5f), 0.3f);
        _host.Step(5);
        Assert.NotEqual(Vector3.One, s.LocalScale);
        // Completing a punch means going back to the start, not to the punch vector, so the scale
        // is exactly one again.
        scale.Kill(complete: true);
        Assert.Equal(Vector3.One, s.LocalScale);
    }

    [Fact]
    public void Sequences_lay_tweens_and_callbacks_on_one_line()
    {
        float a = 0, b = 0, c = 0;
        var calls = new List<string>();
        var seq = Tween.Sequence();
        // On the line a runs from 0 to 0.5 s and b joins it at 0. The callback sits at 0.5 s, the
        // interval lasts until 0.75 s, and c runs from there to 1.25 s. The callback at 0.1 s is
        // placed by time and does not lengthen the sequence.
        seq.Append(Tween.To(() => a, v => a = v, 1, 0.5f))
           .Join(Tween.To(() => b, v => b = v, 1, 0.25f))
           .AppendCallback(() => calls.Add($"after a: {a}"))
           .AppendInterval(0.25f)
           .Append(Tween.To(() => c, v => c = v, 1, 0.5f))
           .InsertCallback(0.1f, () => calls.Add("at 0.1"));
        seq.WhenCompleted(() => calls.Add("done"));
        Assert.Equal(1.25f, seq.Duration, 4);
        Assert.Equal(1, Tweens.CountActive()); // the parts run inside the sequence

        _host.Step(15); // 0.25 s
        Assert.Equal((0.5f, 1f, 0f), (MathF.Round(a, 2), b, c));
        _host.Step(30); // 0.75 s: in the interval
        Assert.Equal((1f, 0f), (a, c));
        // The callback inserted last comes first because of its time, and the one at 0.5 s already
        // sees a at its end value.
        Assert.Equal(["at 0.1", "after a: 1"], calls);
        _host.Step(15); // 1.0 s
        Assert.Equal(0.5f, c, 2);
        _host.StepUntil(() => !seq.IsActive, 30);
        Assert.Equal(1f, c);
        Assert.Equal(["at 0.1", "after a: 1", "done"], calls);
    }

    [Fact]
    public void A_looping_sequence_replays_from_its_start_values_and_kills_its_parts()
    {
        float a = 0;
        var part = Tween.To(() => a, v => a = v, 1, 0.5f);
        var seq = Tween.Sequence().Append(part).AppendInterval(0.5f);
        seq.WithLoops(-1);
        // A pass lasts 1 s with its interval, so 1.25 s is 0.25 s into the second pass and a has
        // gone back to 0 and up to one half.
        _host.Step(75); // 1.25 s: half-way through the second pass's tween
        Assert.Equal(0.5f, a, 2);
        Assert.Equal(1, seq.CompletedLoops);
        seq.Kill();
        Assert.True(part.WasKilled);
        // A killed sequence takes no more parts.
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tween.Wait(1)));
    }

    [Fact]
    public void Tweens_are_found_killed_and_paused_by_target_and_id()
    {
        var label = new SceneObject("Label");
        var other = new object();
        // No frame is stepped in this test, so the counts show that tweens still waiting in their
        // delay are playing as well.
        for (int i = 0; i < 3; i++) ValueTo(1, 1).WithTarget(label).WithDelay(i * 0.1f);
        ValueTo(1, 1).WithTarget(other).WithId("fx");
        Assert.True(Tweens.IsTweening(label));
        Assert.Equal(3, Tweens.CountPlaying(label));
        Assert.Equal(1, Tweens.PauseOf(other));
        // A paused tween drops out of the playing count but stays active, hence 3 here and 4
        // below.
        Assert.Equal(3, Tweens.CountPlaying());
        Assert.Equal(4, Tweens.CountActive());
        Assert.Equal(3, Tweens.KillOf(label));
        Assert.False(Tweens.IsTweening(label));
        // Completing works on the paused tween too and writes its end value.
        Assert.Equal(1, Tweens.KillById("fx", complete: true));
        Assert.Equal(1f, _value);
        Assert.Equal(0, Tweens.CountActive());
    }

    [Fact]
    public async Task A_destroyed_target_kills_its_tweens_quietly()
    {
        var o = new SceneObject("Gone");
        var t = o.Transform.MoveLocalTo(new Vector3(1, 0, 0), 1);
        _host.Step(5);
        o.Destroy();
        // The kill is checked after a further frame has run, not straight after Destroy.
        _host.Step(1);
        Assert.True(t.WasKilled);
        Assert.Equal(TweenOutcome.Killed, await t.Completion);
    }

    [Fact]
    public void Pause_play_and_restart_control_a_running_tween()
    {
        var tw = ValueTo(1, 1);
        _host.Step(30);
        tw.Pause();
        _host.Step(30);
        Assert.Equal(0.5f, _value, 2);
        Assert.False(tw.IsPlaying);
        tw.Play();
        _host.Step(15);
        Assert.Equal(0.75f, _value, 2);
        // Restart writes the start value at once, before the next step. On a killed tween it
        // returns false.
        Assert.True(tw.Restart());
        Assert.Equal(0f, _value);
        _host.Step(30);
        Assert.Equal(0.5f, _value, 2);
        tw.Kill();
        Assert.False(tw.Restart());
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        var errors = new List<string>();
        // Collects error messages only, so other log lines can't satisfy the check below.
        Log.Sink sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Log.AddSink(sink);
        try
        {
            var tw = ValueTo(1, 0.1f).WhenUpdated(() => throw new InvalidOperationException("boom"));
            // 0.1 s is 6 frames. The callback throws during them, yet the end value and completion
            // must still come.
            _host.Step(10);
            Assert.Equal(1f, _value);
            Assert.True(tw.IsComplete);
            // The sink goes away in the finally block even when a check fails, because Log is
            // static and would keep it for later tests.
            Assert.NotEmpty(errors);
        }
        finally { Log.RemoveSink(sink); }
    }
}
