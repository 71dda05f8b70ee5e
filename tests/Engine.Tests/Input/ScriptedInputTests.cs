/*
 * Plays scripted pointer, key, touch and scroll input into a headless world and compares what a
 * component sees in each frame. The script is the world's input source, and InputRecorder adds one
 * entry per frame to each of its logs, so index i holds frame i + 1. Chained calls move a cursor
 * through the frames: At and Then place it, Hold and timed moves advance it. The last test skips
 * the timeline and sets input directly between steps.
 */
using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Input;
using Xunit;

namespace Engine.Tests.Input;

public sealed class ScriptedInputTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ScriptedInput _script = new();
    readonly InputRecorder _rec;

    public ScriptedInputTests()
    {
        // The source is in place before any frame is stepped, so the recorder's first entry
        // already comes from the script.
        _host.World.Input.Source = _script;
        _rec = new SceneObject("Recorder").AddComponent<InputRecorder>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Writes one letter per frame from inside the frame moment: D down, H held, U up, . nothing.</summary>
    sealed class InputRecorder : Component
    {
        public readonly StringBuilder Left = new();
        public readonly StringBuilder KeyA = new();
        public readonly List<Vector2> Pointer = new();
        public readonly List<string> Touches = new();
        public readonly List<Vector2> Scroll = new();

        protected internal override void OnFrame()
        {
            var input = World.Current.Input;
            Left.Append(Letter(input.GetButtonDown(PointerButton.Left), input.GetButton(PointerButton.Left), input.GetButtonUp(PointerButton.Left)));
            KeyA.Append(Letter(input.GetKeyDown(Key.A), input.GetKey(Key.A), input.GetKeyUp(Key.A)));
            Pointer.Add(input.PointerPosition);
            Scroll.Add(input.Scroll);
            // A frame with no touches adds an empty entry, which keeps the index in step with the
            // frame.
            Touches.Add(string.Join(" ", input.Touches.Select(t => $"{t.Id}:{t.Phase}@{t.Position.X},{t.Position.Y}")));
        }

        /// <summary>
        /// When several flags are true at once the first in the order down, held, up decides the
        /// letter.
        /// </summary>
        static char Letter(bool down, bool held, bool up) => down ? 'D' : held ? 'H' : up ? 'U' : '.';
    }

    [Fact]
    public void Press_hold_release_land_on_the_scripted_frames()
    {
        // The press lands on frame 3 and Hold(4) moves the cursor to frame 7 for the release,
        // which leaves H on frames 4 to 6.
        _script.At(3).Press(PointerButton.Left, 100, 200).Hold(4).Release();
        _host.Step(9);

        Assert.Equal("..DHHHU..", _rec.Left.ToString());
        Assert.Equal(new Vector2(100, 200), _rec.Pointer[2]);
        Assert.Equal(Vector2.Zero, _rec.Pointer[1]);
        Assert.True(_script.IsFinished);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_reported_over_two()
    {
        // The release is put off to frame 3; if both landed on frame 2, a reader that looks once
        // per frame could miss the press. Click behaves the same way on frames 5 and 6.
        _script.At(2).Press(PointerButton.Left, 5, 5).Release();
        _script.At(5).Click(10, 10);
        _host.Step(7);

        Assert.Equal(".DU.DU.", _rec.Left.ToString());
    }

    [Fact]
    public void Keys_follow_the_script_and_any_key_sees_a_tap()
    {
        var anyKey = new List<long>();
        _host.World.UpdateTiming += () => { if (World.Current.Input.AnyKeyDown) anyKey.Add(World.Current.Time.FrameCount); };

        // KeyUp names no key and lets go of the one this chain pressed, on frame 1 + 2 = 3.
        _script.At(1).KeyDown(Key.A).Hold(2).KeyUp();
        _script.At(5).Tap(Key.Space);
        _host.Step(7);

        Assert.Equal("DHU....", _rec.KeyA.ToString());
        // Only the frames of the presses count, not the held frame 2 or the releases.
        Assert.Equal([1L, 5L], anyKey);
    }

    [Fact]
    public void Touch_phases_run_began_stationary_moved_ended_then_the_touch_is_gone()
    {
        // Touch 0 begins on frame 2, moves on 4 and ends on 6; the calls after TouchBegin act on
        // that chain's touch without repeating its id.
        _script.At(2).TouchBegin(0, 10, 10).Hold(2).TouchMove(20, 30).Hold(2).TouchEnd();
        _script.At(3).TouchBegin(1, 50, 50).TouchEnd(); // began and ended within one frame
        _host.Step(7);

        // Touch 1 shows Began on frame 3 and Ended only on frame 4, the same one-frame delay that
        // buttons get.
        Assert.Equal(
        [
            "",
            "0:Began@10,10",
            "0:Stationary@10,10 1:Began@50,50",
            "0:Moved@20,30 1:Ended@50,50",
            "0:Stationary@20,30",
            "0:Ended@20,30",
            "",
        ], _rec.Touches);
    }

    [Fact]
    public void Scroll_lasts_one_frame_and_a_timed_move_arrives_in_equal_steps()
    {
        // Arrives on the fourth frame after the cursor's; the scroll lands on that frame too.
        _script.At(1).MoveTo(0, 0).MoveTo(40, 80, frames: 4).Scroll(-3);
        _host.Step(7);

        // Four steps of (10, 20) fill frames 2 to 5, after which the pointer stays where it
        // arrived.
        Assert.Equal([new(0, 0), new(10, 20), new(20, 40), new(30, 60), new(40, 80), new(40, 80), new(40, 80)], _rec.Pointer);
        Assert.Equal(new Vector2(0, -3), _rec.Scroll[4]);
        Assert.All(_rec.Scroll.Where((_, i) => i != 4), s => Assert.Equal(Vector2.Zero, s));
    }

    [Fact]
    public void Then_counts_from_the_last_frame_read_and_past_frames_are_refused()
    {
        _host.Step(5);
        // Five frames have been read, so Then(1) means frame 6, and the release follows on frame
        // 7.
        _script.Then(1).Press(PointerButton.Left, 1, 1).Hold(1).Release();
        _host.Step(3);

        Assert.Equal(".....DU.", _rec.Left.ToString());
        // Frame 8 has just been read, so it already counts as past.
        Assert.Throws<ArgumentOutOfRangeException>(() => _script.At(8).Press());
        Assert.Throws<ArgumentOutOfRangeException>(() => _script.At(3));
    }

    [Fact]
    public void Attaching_mid_run_counts_relative_frames_from_the_world()
    {
        using var host = new HeadlessHost();
        host.Step(10);
        // Attached after frame 10, Then(2) must mean frame 12. Counted from the script's own start
        // it would be frame 2, long gone.
        var script = new ScriptedInput().AttachTo(host.World);
        script.Then(2).KeyDown(Key.A);
        host.Step();
        Assert.False(host.World.Input.GetKey(Key.A));
        host.Step();
        Assert.True(host.World.Input.GetKeyDown(Key.A));
        Assert.Equal(12, host.World.Time.FrameCount);
    }

    [Fact]
    public void Immediate_setters_drive_a_manually_stepped_world()
    {
        var input = _host.World.Input;
        // Nothing is seen until the next step, which reports the change as a press.
        _script.Press(PointerButton.Right, 300, 400);
        _script.SetKey(Key.Escape, true);
        _host.Step();
        Assert.True(input.GetButtonDown(PointerButton.Right));
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.Equal(new Vector2(300, 400), input.PointerPosition);

        _script.SetPointer(310, 420);
        _host.Step();
        Assert.True(input.GetButton(PointerButton.Right));
        Assert.False(input.GetButtonDown(PointerButton.Right));
        // The delta is the difference between the two steps' positions, (310, 420) less (300,
        // 400).
        Assert.Equal(new Vector2(10, 20), input.PointerDelta);

        _script.ReleaseAll();
        _host.Step();
        Assert.True(input.GetButtonUp(PointerButton.Right));
        Assert.True(input.GetKeyUp(Key.Escape));

        _script.BeginTouch(7, 1, 2);
        // Misuse of touch ids throws at the call itself, with no step needed: id 7 is already
        // down, and id 8 was never begun.
        Assert.Throws<InvalidOperationException>(() => _script.BeginTouch(7, 1, 2));
        Assert.Throws<InvalidOperationException>(() => _script.MoveTouch(8, 1, 2));
    }
}
