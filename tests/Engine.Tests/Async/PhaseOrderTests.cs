/*
 * Checks the order of work inside a frame, and which system has the last word when two write the
 * same member. Each test makes a headless host first, since scene objects and tweens are given no
 * world of their own, then steps it frame by frame and looks at what was left behind. The order
 * test reads a log of labelled entries, and the tween test reads a door's position.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Async;
using Engine.Hosting;
using Engine.Tweening;
using R3;
using Xunit;

namespace Engine.Tests.Async;

public class PhaseOrderTests
{
    /// <summary>
    /// Writes one entry per kind of work, prefixed with the frame number, so that order and frame
    /// are checked together.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Order = new();
        readonly CancellationTokenSource _stop = new();

        protected internal override void OnFirstFrame() => Loop().Forget();
        protected internal override void OnFrame() => Order.Add($"{Time.FrameCount} frame");
        protected internal override void OnLateFrame() => Order.Add($"{Time.FrameCount} late");
        protected internal override void OnDestroyed() => _stop.Cancel();

        async Task Loop()
        {
            // Tied to the same token as the wait loop, so OnDestroyed ends both with one cancel.
            Observable.EveryUpdate().Subscribe(_ => Order.Add($"{Time.FrameCount} reactive")).RegisterTo(_stop.Token);
            while (await Frames.TryNext(_stop.Token))
            {
                Order.Add($"{Time.FrameCount} wait");
                // Leaves the wait and resumes as posted work; the frame number in the next entry
                // shows that this happens within the same frame.
                await Task.Yield();
                Order.Add($"{Time.FrameCount} posted");
            }
        }
    }

    [Fact]
    public void Each_frame_runs_frame_moments_then_waits_then_reactive_work_then_posted_work_then_late_moments()
    {
        using var host = new HeadlessHost(60);
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        host.Step(1);
        // Frame 1 also starts the loop, so its entries are dropped and only frames 2 and 3 are
        // compared.
        rec.Order.Clear();

        host.Step(2);

        Assert.Equal([
            "2 frame", "2 wait", "2 reactive", "2 posted", "2 late",
            "3 frame", "3 wait", "3 reactive", "3 posted", "3 late",
        ], rec.Order);
    }

    // Systems used to join the update timing on first use, so the winner depended on which was made first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tween_wins_a_member_an_animator_also_writes_whichever_was_made_first(bool animatorFirst)
    {
        using var host = new HeadlessHost(60);
        var door = new SceneObject("Door");
        var ctrl = new AnimatorController("Door");
        ctrl.BaseLayer.Add("Hold", new AnimationClip("Hold").Add("", "position.x", Curve.Constant(20)));
        void MakeAnimator()
        {
            var animator = door.AddComponent<Animator>();
            animator.Controller = ctrl;
            animator.Play("Hold");
        }

        if (animatorFirst) MakeAnimator();
        Tween.To(() => 0f, x => door.Transform.LocalPosition = new Vector3(x, 0, 0), 10f, 1f);
        if (!animatorFirst) MakeAnimator();
        host.Step(30);

        // Half of the one-second tween from 0 to 10 gives 5; had the animator written last, X
        // would be the clip's constant 20.
        Assert.Equal(5f, door.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_world_has_its_systems_from_the_start_and_keeps_them()
    {
        using var host = new HeadlessHost(60);
        var w = host.World;
        var systems = new object[] { w.Colliders, w.Rendering, w.Video, w.Animators, w.Tweens, w.UI, w.Audio };
        Assert.All(systems, Assert.NotNull);
        new SceneObject("Door").Transform.MoveLocalTo(Vector3.One, 1f);
        host.Step(1);
        // Read again after a move and a step, so a system replaced on first use would differ.
        Assert.Equal(systems, new object[] { w.Colliders, w.Rendering, w.Video, w.Animators, w.Tweens, w.UI, w.Audio });
    }
}
