/*
 * Runs an Animator in a headless host and checks the pose, state information and events after an
 * exact number of frames. The constructor builds a two-layer controller and puts the Animator and
 * an EventLog on one object; xUnit creates a new instance for each test, so nothing carries over
 * between them. The host runs 60 frames per second, so 30 steps are half a second at normal time
 * scale, and the expected numbers follow from that. Most tests start a state, step the host and
 * then read the result.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    readonly HeadlessHost _host = new(60);
    readonly SceneObject _obj;
    readonly Animator _animator;
    /// <summary>
    /// Each event is logged as name, text and number joined by colons, so an event added without
    /// text or number reads "Half::0".
    /// </summary>
    readonly EventLog _events;

    public AnimatorTests()
    {
        // "Open": x 0 -> 10 over 1 s, once, with an event half-way. "Spin": a 0.5 s loop of z 0 -> 1.
        var open = new AnimationClip("Open").Add("", "position.x", Curve.Line(0, 0, 1, 10)).AddEvent(0.5f, "Half");
        var spin = new AnimationClip("Spin") { Wrap = ClipWrap.Loop }.Add("", "position.z", Curve.Line(0, 0, 0.5f, 1)).AddEvent(0.25f, "Turn");
        var over = new AnimationClip("Over").Add("", "position.x", Curve.Constant(20)).Add("", "position.y", Curve.Constant(4));
        var ctrl = new AnimatorController("Test");
        // "Idle" has no clip and is the state current before any Play. "Fast" shares the "Open"
        // clip but runs it at speed 2, in half a second.
        ctrl.BaseLayer.Add("Idle", null).Add("Open", open).Add("Spin", spin).Add("Fast", open, speed: 2);
        // Weight 0 keeps the overlay from affecting the pose until a test raises it.
        ctrl.Layers.Add(new AnimatorLayer("Overlay") { Weight = 0 }.Add("Over", over));

        _obj = new SceneObject("Popup");
        _events = _obj.AddComponent<EventLog>();
        _animator = _obj.AddComponent<Animator>();
        _animator.Controller = ctrl;
    }

    public void Dispose() => _host.Dispose();

    float X => _obj.Transform.LocalPosition.X;

    [Fact]
    public void Play_advances_with_scaled_frame_time_and_holds_the_end()
    {
        Assert.Equal("Idle", _animator.GetCurrentState().Name);
        Assert.True(_animator.Play("Open"));
        _host.Step(30);
        var s = _animator.GetCurrentState();
        Assert.True(s.IsName("Open"));
        Assert.Equal(Animator.StateHash("Open"), s.NameHash);
        // 30 frames are 0.5 s of a 1 s clip, so the state is half-way and x is 5.
        Assert.Equal(0.5f, s.NormalizedTime, 3);
        Assert.Equal(1f, s.Length);
        Assert.False(s.IsLooping);
        Assert.Equal(5f, X, 2);
        Assert.True(_animator.IsPlaying);

        _host.Step(60);
        // Normalized time runs on past the end of a clip that plays once (90 frames give 1.5),
        // while the loop time stops at 1 and the pose holds its last value.
        Assert.Equal(1.5f, _animator.GetCurrentState().NormalizedTime, 3);
        Assert.Equal(1f, _animator.GetCurrentState().LoopNormalizedTime);
        Assert.Equal(10f, X, 3);
        Assert.False(_animator.IsPlaying);

        _host.World.Time.Scale = 0.5f;
        // Playing the current state again restarts it from 0: 30 frames at half scale then add
        // 0.25 s.
        _animator.Play("Open");
        _host.Step(30);
        Assert.Equal(0.25f, _animator.GetCurrentState().NormalizedTime, 3);
    }

    [Fact]
    public void Speed_unscaled_mode_and_disabling_change_how_time_moves()
    {
        _animator.Play("Fast");
        _host.Step(15);
        // 15 frames are 0.25 s, doubled by the state's own speed.
        Assert.Equal(0.5f, _animator.GetCurrentState().NormalizedTime, 3);

        // The animator's speed multiplies the state's: 0.5 times 2 is 1, so 30 frames add 0.5 to
        // the 0.5 already reached.
        _animator.Speed = 0.5f;
        _host.Step(30);
        Assert.Equal(1f, _animator.GetCurrentState().NormalizedTime, 3);

        _animator.Speed = 1;
        _animator.Play("Open");
        _host.World.Time.Scale = 0;
        _host.Step(30);
        Assert.Equal(0f, _animator.GetCurrentState().NormalizedTime, 3);
        // The time scale is still 0 here, so the progress must come from unscaled time.
        _animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        _host.Step(30);
        Assert.Equal(0.5f, _animator.GetCurrentState().NormalizedTime, 3);

        _animator.Enabled = false;
        _host.Step(30);
        Assert.Equal(0.5f, _animator.GetCurrentState().NormalizedTime, 3);
        Assert.False(_animator.IsPlaying);

        // In manual mode, enabling the animator again does not resume it; only Update moves time,
        // from 0.5 to 0.75, which puts x at 7.5.
        _animator.UpdateMode = AnimatorUpdateMode.Manual;
        _animator.Enabled = true;
        _host.Step(30);
        Assert.Equal(0.5f, _animator.GetCurrentState().NormalizedTime, 3);
        _animator.Update(0.25f);
        Assert.Equal(7.5f, X, 3);
    }

    [Fact]
    public void Looping_states_count_passes_in_normalized_time()
    {
        _animator.Play("Spin");
        _host.Step(75); // 1.25 s = 2.5 passes
        var s = _animator.GetCurrentState();
        Assert.True(s.IsLooping);
        // The whole part counts finished passes and the fraction is the place within the current
        // one.
        Assert.Equal(2.5f, s.NormalizedTime, 3);
        Assert.Equal(0.5f, s.LoopNormalizedTime, 3);
        Assert.Equal(0.5f, _obj.Transform.LocalPosition.Z, 3);
        Assert.True(_animator.IsPlaying);
        // Events at 0.25, 0.75 and 1.25 s: the third fires on the frame that reaches 1.25 s.
        Assert.Equal(["Turn::0", "Turn::0", "Turn::0"], _events.Lines);
        // Five more frames reach about 1.33 s, short of the next event at 1.75 s, so a fourth line
        // would mean a repeat.
        _host.Step(5);
        Assert.Equal(3, _events.Lines.Count);
    }

    [Fact]
    public void Sample_applies_the_pose_at_once_without_events()
    {
        // The jump to 0.75 skips over the "Half" event at 0.5, which must stay silent.
        Assert.True(_animator.Sample("Open", 0.75f));
        Assert.Equal(7.5f, X, 3);
        Assert.Equal(0.75f, _animator.GetCurrentState().NormalizedTime, 3);
        Assert.Empty(_events.Lines);

        // Playing on from there passes no earlier events again.
        _host.Step(6);
        Assert.Empty(_events.Lines);
        Assert.False(_animator.Sample("Nope", 0));
        Assert.False(_animator.HasState("Nope"));
        // Without a layer the search covers the overlay too; limited to layer 0 it does not find
        // "Over".
        Assert.True(_animator.HasState("Over"));
        Assert.False(_animator.HasState("Over", 0));
    }

    [Fact]
    public void Events_fire_once_when_the_state_passes_them()
    {
        _animator.Play("Open");
        _host.Step(120);
        Assert.Equal(["Half::0"], _events.Lines);
        // Starting at 0.6 is already past the event at 0.5, so the log keeps its single line.
        _animator.Play("Open", 0, 0.6f);
        _host.Step(60);
        Assert.Single(_events.Lines);
    }

    [Fact]
    public void An_override_layer_blends_by_its_weight()
    {
        _animator.Play("Open");
        // "Over" is found on layer 1, so it does not displace "Open" on the base layer.
        _animator.Play("Over");
        _host.Step(30);
        Assert.Equal(5f, X, 2);

        _animator.SetLayerWeight(1, 0.5f);
        _host.Step(30); // base at 10, overlay 20
        // Half-way from the base's 10 to the overlay's 20.
        Assert.Equal(15f, X, 2);
        // The overlay alone drives y: half-way between the current 0 and 4 on each frame's blend from the property.
        Assert.InRange(_obj.Transform.LocalPosition.Y, 1.9f, 4f);

        _animator.SetLayerWeight(1, 1);
        _host.Step(1);
        Assert.Equal(20f, X, 3);
    }

    [Fact]
    public void CrossFade_blends_from_the_old_pose()
    {
        _animator.Sample("Open", 1f); // x = 10
        _animator.CrossFade("Spin", 0.5f);
        // Before a frame has run, either answer is accepted; the strict check follows 15 frames
        // into the 30-frame fade.
        Assert.True(_animator.IsInTransition() || _animator.GetCurrentState().IsName("Spin"));
        _host.Step(15);
        // Half-way: Open holds 10, Spin has no x curve, so x stays 10 while z fades in.
        Assert.Equal(10f, X, 3);
        Assert.True(_animator.IsInTransition());
        _host.Step(15);
        Assert.False(_animator.IsInTransition());
    }

    [Fact]
    public void Waiting_each_frame_for_the_end_of_a_state_sees_it_after_its_length()
    {
        async Task<int> PlayToEnd()
        {
            _animator.Play("Open");
            int frames = 0;
            while (true)
            {
                // Each yield lets the host run one frame, so the loop polls once per frame instead
                // of spinning.
                await Task.Yield();
                frames++;
                var s = _animator.GetCurrentState(0);
                if (s.IsName("Open") && s.NormalizedTime >= 1) return frames;
            }
        }
        int n = _host.Run(PlayToEnd(), 200);
        // The end is seen on the very frame that completes the 1 s clip, not one later.
        Assert.Equal(60, n);
        Assert.Equal(10f, X, 3);
    }

    [Fact]
    public void Play_of_an_unknown_state_warns_and_keeps_the_current_one()
    {
        var warnings = new List<string>();
        Log.Sink sink = (l, m) => { if (l == LogLevel.Warning) warnings.Add(m); };
        // The sink is removed in the finally block, so a failed assertion cannot leave it
        // registered for later tests.
        Log.AddSink(sink);
        try
        {
            _animator.Play("Open");
            Assert.False(_animator.Play("Missing"));
            Assert.Equal("Open", _animator.GetCurrentState().Name);
            Assert.Contains(warnings, w => w.Contains("'Missing'"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_destroyed_animated_object_stops_being_written()
    {
        var child = new SceneObject("Child", _obj.Transform);
        var clip = new AnimationClip("C").Add("Child", "position.x", Curve.Line(0, 0, 1, 1));
        var ctrl = new AnimatorController();
        ctrl.BaseLayer.Add("C", clip);
        _animator.Controller = ctrl;
        // Frames run before and after the child is destroyed, so the animator has to cope with its
        // target disappearing mid-play.
        _host.Step(3);
        child.Destroy();
        _host.Step(3);
        // The parent has a position.x of its own; the curve must not fall back to it once the
        // child is gone.
        Assert.Equal(Vector3.Zero, _obj.Transform.LocalPosition);
    }
}
