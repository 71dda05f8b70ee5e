/*
 * Runs camera shakes frame by frame on a headless host and checks where the camera stands during
 * and after them. The constructor builds a camera object with the shake and a ShakeOwner, turns
 * IsUpdate on and steps once. A test then starts a shake, steps the host until the returned task
 * completes and compares the local position with Base. ShakeOwner moves the shake on by calling
 * UpdateShakePosition in its frame callback.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Xunit;

namespace TarvoFramework.Tests.Camera;

/// <summary>Calls the shake's per-frame step, as a scene entry's loop does.</summary>
public sealed class ShakeOwner : Component
{
    /// <summary>
    /// Null until the caller assigns it after AddComponent returns, hence the null check in
    /// OnFrame.
    /// </summary>
    public CameraShake? Shake;
    protected override void OnFrame() => Shake?.UpdateShakePosition();
}

public sealed class CameraShakeTests : IDisposable
{
    /// <summary>
    /// Nonzero on each axis, so a camera put back at the origin instead of its own start fails the
    /// checks.
    /// </summary>
    static readonly Vector3 Base = new(1, 2, -10);
    readonly HeadlessHost _host = new();
    readonly CameraShake _shake;

    public CameraShakeTests()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.LocalPosition = Base;
        o.AddComponent<Engine.Rendering.Camera>();
        _shake = o.AddComponent<CameraShake>();
        o.AddComponent<ShakeOwner>().Shake = _shake;
        _shake.IsUpdate = true;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    Vector3 Position => _shake.Transform.LocalPosition;

    [Fact]
    public void A_shake_moves_the_camera_along_its_direction_and_ends_back_at_the_base()
    {
        var done = _shake.ShakeAsync(0.5f, 0.3f, new Vector3(0, 2, 0));
        var seen = new List<Vector3>();
        // The predicate also records the position each time it is asked, which gives the samples
        // checked below.
        _host.StepUntil(() => { seen.Add(Position); return done.IsCompleted; }, 120);

        Assert.Contains(seen, p => MathF.Abs(p.Y - Base.Y) > 0.1f);
        Assert.All(seen, p => Assert.Equal(Base.X, p.X));
        // The direction has length 2, yet the swing stays within 0.3, so only its heading counts;
        // unscaled it could reach 0.6. The 1e-5 allows for float rounding.
        Assert.All(seen, p => Assert.True(MathF.Abs(p.Y - Base.Y) <= 0.3f + 1e-5f));
        _host.Step();
        Assert.Equal(Base, Position);
        Assert.Equal(Vector3.Zero, _shake.ShakeOffset);
    }

    [Fact]
    public void Repeated_shakes_do_not_drift()
    {
        for (int i = 0; i < 5; i++)
        {
            // 0.183 s ends on a frame where the sine is far from zero.
            var done = _shake.ShakeHorizontalAsync(0.183f, 0.5f);
            _host.StepUntil(() => done.IsCompleted, 60);
            // Back at the base as soon as the waiters resume, and still there a frame later.
            Assert.Equal(Base, Position);
            _host.Step();
            Assert.Equal(Base, Position);
        }
    }

    [Fact]
    public void A_camera_moved_by_code_that_awaited_the_shake_stays_where_it_was_moved()
    {
        var moved = new Vector3(4, 0, -10);
        Vector3? seenOnResume = null;
        async Task ShakeThenMove()
        {
            await _shake.ShakeHorizontalAsync(0.183f, 0.5f);
            seenOnResume = Position;
            _shake.Transform.LocalPosition = moved;
        }

        var run = ShakeThenMove();
        _host.StepUntil(() => run.IsCompleted, 60);
        Assert.True(run.IsCompletedSuccessfully);
        _host.Step(3);
        // The code after the await must already see the base. Its own move then has to survive
        // three more frames, so the shake may not write the base back late.
        Assert.Equal(Base, seenOnResume);
        Assert.Equal(moved, Position);

        // The next shake starts from where the camera now is.
        var next = _shake.ShakeVerticalAsync(0.183f, 0.5f);
        _host.StepUntil(() => next.IsCompleted, 60);
        _host.Step();
        Assert.Equal(moved, Position);
    }

    [Fact]
    public void A_zero_duration_completes_at_once_and_a_weaker_shake_is_refused()
    {
        Assert.True(_shake.ShakeAsync(0, 1f, Vector3.UnitX).IsCompleted);
        Assert.Equal(Vector3.Zero, _shake.ShakeOffset);

        var first = _shake.ShakeAsync(1f, 0.15f, Vector3.UnitX);
        _host.Step(6);
        // Equal strength is refused just like a weaker one: the caller gets a completed task and
        // the running shake goes on.
        Assert.True(_shake.ShakeAsync(1f, 0.15f, Vector3.UnitY).IsCompleted);
        Assert.True(_shake.ShakeAsync(1f, 0.1f, Vector3.UnitY).IsCompleted);

        // A stronger one takes over the running shake: new duration and direction, the same waiters.
        var second = _shake.ShakeAsync(0.25f, 0.3f, Vector3.UnitY);
        _host.Step(3);
        // X at exactly zero shows that the old direction is replaced, not blended with the new
        // one.
        Assert.Equal(0f, _shake.ShakeOffset.X);
        Assert.NotEqual(0f, _shake.ShakeOffset.Y);
        _host.StepUntil(() => second.IsCompleted, 60);
        Assert.True(first.IsCompleted);
    }

    [Fact]
    public void A_zero_direction_moves_nothing_but_runs_for_its_duration()
    {
        var done = _shake.ShakeAsync(0.25f, 1f, new Vector3(0.000001f, 0, 0));
        int frames = _host.StepUntil(() => done.IsCompleted, 60);
        // 0.25 s at 60 frames per second is 15 frames, with one either way for rounding at the
        // ends.
        Assert.InRange(frames, 14, 16);
        Assert.Equal(Base, Position);
    }

    [Fact]
    public void Without_IsUpdate_the_camera_never_moves()
    {
        _shake.IsUpdate = false;
        var done = _shake.ShakeAsync(0.5f, 1f, Vector3.UnitX);
        _host.StepUntil(() => { Assert.Equal(Base, Position); return done.IsCompleted; }, 60);
    }

    [Fact]
    public void After_ForceStop_the_owner_places_the_camera_anew_and_the_shake_does_not_undo_it()
    {
        var done = _shake.ShakeAsync(2f, 1f, Vector3.UnitX);
        _host.Step(4);
        Assert.NotEqual(Base, Position);
        _shake.ForceStop();
        // The base is back without another step, so the owner can place the camera straight after
        // the call.
        Assert.Equal(Base, Position);
        var next = new Vector3(5, 5, -10);
        _shake.Transform.LocalPosition = next;
        _host.Step(2);
        Assert.True(done.IsCompleted);
        Assert.Equal(next, Position);
    }
}
