/*
 * Plays scripted pointer input against ClickEventManager and checks which presses become holds,
 * swipes or neither. A script names a frame with At and chains press, wait, move and release; Step
 * then runs the frames and the test reads the manager's answers. A press first passes through the
 * swipe window, and only if no swipe is found there does the hold time start to count. The answers
 * about a completed and released gesture are used up by reading them, so the order of the asserts
 * matters. Callbacks write to a journal together with their frame number.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.EventManager;

/// <summary>
/// Pointer gestures over real headless frames at 60 fps with scripted input. The shift's set-up: a main
/// orthographic camera at z = -10 registered with the camera manager, hold time 1 s, the default 0.1 s
/// swipe window and 50 px swipe radius.
/// </summary>
public sealed class ClickEventManagerTests : IDisposable
{
    readonly InputWorld _w = new();
    readonly ClickEventManager _click;
    /// <summary>
    /// Journal of the callbacks, for example "5:start Left 960,540" or "8:end Left"; only start
    /// entries carry a position.
    /// </summary>
    readonly List<string> _calls = new();

    public ClickEventManagerTests()
    {
        // Screen state is static, so it is reset both here and in Dispose to keep tests from
        // affecting each other's coordinates.
        Engine.Screen.Reset();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Engine.Rendering.Camera>();
        var managers = new SceneObject("Managers");
        // Kept inactive while it is put together, so the camera is assigned before the creation
        // moment of either manager runs.
        managers.SetActive(false);
        managers.AddComponent<CameraManager>()._mainCamera = camera;
        _click = managers.AddComponent<ClickEventManager>();
        managers.SetActive(true);
        _click.Setup();
        _click.SetHoldTime(1f);
        foreach (var b in new[] { PointerButton.Left, PointerButton.Right })
        {
            _click.RegisterClickStartCallback(b, p => _calls.Add($"{_w.Frame}:start {b} {p.X},{p.Y}"));
            _click.RegisterClickEndCallback(b, p => _calls.Add($"{_w.Frame}:end {b}"));
        }
        _w.Step();
    }

    public void Dispose()
    {
        _w.Dispose();
        Engine.Screen.Reset();
    }

    /// <summary>
    /// The earliest frame a script can still use. It moves on with every step, so tests that need
    /// the press frame later store it first.
    /// </summary>
    long Next => _w.Frame + 1;

    [Fact]
    public void A_one_second_hold_completes_after_the_swipe_window_and_is_reported_once_after_the_release()
    {
        long p = Next;
        _w.Script.At(p).Press(PointerButton.Left, 1160, 540).Hold(90).Release();
        var progress = new List<float>();
        long completed = -1;
        // Runs 81 frames, so progress[i] is the reading after frame p + i; the button stays down
        // until p + 90.
        for (int i = 0; i <= 80; i++)
        {
            _w.Step();
            progress.Add(_click.GetHoldProgress());
            if (completed < 0 && _click.IsHoldCompleted(PointerButton.Left)) completed = _w.Frame;
            Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left));
        }
        // 0.1 s window (6 frames) then 1 s (60 frames): 66 frames, 1.1 s after the press.
        Assert.Equal(p + 66, completed);
        Assert.All(progress.Take(7), v => Assert.Equal(0f, v));
        // The first frame counted towards the hold gives 1/60, about 0.017. By index 36, 30 of the
        // 60 frames have passed, hence 0.5.
        Assert.True(progress[7] > 0 && progress[7] < 0.05f);
        Assert.Equal(0.5f, progress[36], 3);
        Assert.Equal(1f, progress[80]);
        Assert.True(_click.IsHolding(PointerButton.Left));
        // The press is 200 px right of the screen centre at 960, which this camera maps to 2 world
        // units, or 100 px per unit.
        Assert.True(Vector2.Distance(new Vector2(2f, 0f), _click.GetHoldStartWorldPosition2D()) < 1e-4f);
        Assert.Equal(new Vector2(1160, 540), _click.GetHoldStartScerrnPosition());

        _w.Step(10);
        Assert.False(_click.IsHolding());
        Assert.True(_click.IsHoldCompletedAndReleased(PointerButton.Left));
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left));
        Assert.Equal(new[] { $"{p}:start Left 1160,540", $"{p + 90}:end Left" }, _calls);
    }

    [Fact]
    public void A_completed_hold_nobody_read_is_dropped_by_the_next_press_so_a_short_tap_files_nothing()
    {
        _w.Script.At(Next).Press(PointerButton.Left, 960, 540).Hold(70).Release();
        _w.Step(75); // completed and released, never read
        // Three frames are shorter than the six-frame window, so this tap cannot complete a hold.
        // A true answer after it could only be the unread result of the first press.
        _w.Script.At(Next).Press(PointerButton.Left, 100, 100).Hold(3).Release();
        _w.Step(1);
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left)); // held: never reported
        _w.Step(5);
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left));
        Assert.False(_click.IsSwipeDetected);
        Assert.Equal(2, _calls.Count(c => c.Contains("start Left")));
        Assert.Equal(2, _calls.Count(c => c.Contains("end Left")));
    }

    [Fact]
    public void A_completed_hold_survives_another_button_going_down_in_its_release_frame()
    {
        long p = Next;
        _w.Script.At(p).Press(PointerButton.Left, 960, 540).Hold(80).Release();
        // Left completes at p + 66 and is released at p + 80, the very frame Right goes down.
        // Unlike a new press of Left, a press of Right must not discard Left's result, only delay
        // it until Right is up.
        _w.Script.At(p + 80).Press(PointerButton.Right).Hold(3).Release(PointerButton.Right);
        _w.Step(81);
        Assert.Contains($"{p + 80}:start Right 960,540", _calls);
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left)); // Right's hold is active
        _w.Step(5);
        Assert.True(_click.IsHoldCompletedAndReleased(PointerButton.Left));
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left));
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Right));
    }

    [Fact]
    public void A_hold_time_of_zero_completes_on_the_first_frame_after_the_window()
    {
        _click.SetHoldTime(0);
        long p = Next;
        _w.Script.At(p).Press(PointerButton.Left, 960, 540).Hold(20).Release();
        // Runs frames p to p + 6, which all belong to the swipe window. Even a hold time of zero
        // therefore needs one more frame, p + 7.
        _w.Step(7);
        Assert.False(_click.IsHoldCompleted(PointerButton.Left));
        _w.Step();
        Assert.Equal(p + 7, _w.Frame);
        Assert.True(_click.IsHoldCompleted(PointerButton.Left));
    }

    // dx, dy of a drag finished inside the window; the detected direction, and both mirrors.
    [Theory]
    [InlineData(51, 0, SwipeDirection.Right, SwipeDirection.Left)]
    [InlineData(40, 40, SwipeDirection.Right | SwipeDirection.Up, SwipeDirection.Left | SwipeDirection.Down)]
    [InlineData(0, 51, SwipeDirection.Up, SwipeDirection.Down)]
    [InlineData(-40, 40, SwipeDirection.Left | SwipeDirection.Up, SwipeDirection.Right | SwipeDirection.Down)]
    [InlineData(-51, 0, SwipeDirection.Left, SwipeDirection.Right)]
    [InlineData(-40, -40, SwipeDirection.Left | SwipeDirection.Down, SwipeDirection.Right | SwipeDirection.Up)]
    [InlineData(0, -51, SwipeDirection.Down, SwipeDirection.Up)]
    [InlineData(40, -40, SwipeDirection.Right | SwipeDirection.Down, SwipeDirection.Left | SwipeDirection.Up)]
    public void Swipes_in_eight_directions(float dx, float dy, SwipeDirection expected, SwipeDirection inverted)
    {
        // The drag lands on frame p + 2, inside the window. Distance is measured along the line
        // and not per axis: 40,40 is about 56.6 px and passes the 50 px radius although neither
        // axis does.
        _w.Script.At(Next).Press(PointerButton.Left, 960, 540).Hold(2).MoveTo(960 + dx, 540 + dy).Hold(100).Release();
        _w.Step(4);
        Assert.True(_click.IsSwipeDetected);
        Assert.Equal(expected, _click.GetSwipeDirection());
        Assert.Equal(inverted, _click.GetInvertedSwipeDirection());
        // Inverting only the horizontal part keeps the Up and Down bits and swaps Left with Right:
        // Right | Up becomes Left | Up, while plain Up stays Up. The masks compare the two halves
        // separately.
        var horizontal = _click.GetSwipeDirection(invertHorizontal: true);
        Assert.Equal(expected & (SwipeDirection.Up | SwipeDirection.Down), horizontal & (SwipeDirection.Up | SwipeDirection.Down));
        Assert.Equal(inverted & (SwipeDirection.Left | SwipeDirection.Right), horizontal & (SwipeDirection.Left | SwipeDirection.Right));
        Assert.True(_click.IsSwipeDirection(new[] { expected }));

        // The press goes on well past the hold time: a swipe never becomes a hold.
        _w.Step(90);
        Assert.False(_click.IsHolding());
        Assert.Equal(0f, _click.GetHoldProgress());
        Assert.False(_click.IsSwipeCompletedAndReleased());
        // Reaches frame p + 103, just past the release at p + 102; before that the swipe was
        // detected but not yet reported as released.
        _w.Step(10);
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left));
        Assert.True(_click.IsSwipeCompletedAndReleased());
        Assert.False(_click.IsSwipeCompletedAndReleased());
    }

    [Fact]
    public void A_drag_of_exactly_the_radius_is_no_swipe_and_moving_after_the_window_keeps_the_hold()
    {
        // The first move covers exactly 50 px, and a swipe needs more than that. The second is far
        // longer but comes at p + 22, after the window, so the hold keeps counting and completes
        // at p + 66.
        _w.Script.At(Next).Press(PointerButton.Left, 960, 540).Hold(2).MoveTo(1010, 540).Hold(20).MoveTo(1500, 900).Hold(60).Release();
        _w.Step(80);
        Assert.False(_click.IsSwipeDetected);
        Assert.True(_click.IsHoldCompleted(PointerButton.Left));
    }

    [Fact]
    public void Sector_bounds_belong_to_the_sector_above_them()
    {
        static Vector2 At(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));
        // Sectors are 45 degrees wide and centred on the axes, so Right reaches 22.5 degrees to
        // either side: -22 is still Right and 23 is already Right | Up.
        Assert.Equal(SwipeDirection.Right, ClickEventManager.DirectionOf(At(-22)));
        Assert.Equal(SwipeDirection.Right | SwipeDirection.Up, ClickEventManager.DirectionOf(At(23)));
        // The sine of the rounded pi is not exactly zero, so this vector lies right beside the
        // seam between 180 and -180 degrees, where both sides must give Left.
        Assert.Equal(SwipeDirection.Left, ClickEventManager.DirectionOf(At(180)));
        // A zero vector has no direction of its own and comes out as Right.
        Assert.Equal(SwipeDirection.Right, ClickEventManager.DirectionOf(Vector2.Zero));
    }

    [Fact]
    public void A_click_lock_ends_the_hold_and_ends_every_button_each_frame_until_it_is_lifted()
    {
        _w.Script.At(Next).Press(PointerButton.Left, 960, 540).Hold(200).Release();
        _w.Step(30);
        Assert.True(_click.IsHolding(PointerButton.Left));
        _calls.Clear();

        _click.SetClickLock("LeftLongClickReport", true);
        // Setting the same key twice still takes a single unlock below, so locks are held by name
        // and not counted.
        _click.SetClickLock("LeftLongClickReport", true);
        Assert.True(_click.IsClickLock);
        _w.Step(3);
        Assert.False(_click.IsHolding());
        // Three locked frames times two buttons. Right gets its end calls although it was never
        // pressed.
        Assert.Equal(6, _calls.Count(c => c.Contains(":end ")));
        Assert.Equal(3, _calls.Count(c => c.Contains(":end Right")));

        _click.SetClickLock("LeftLongClickReport", false);
        Assert.False(_click.IsClickLock);
        _calls.Clear();
        _w.Step(1);
        // The button still held counts as a new press.
        Assert.Equal(new[] { $"{_w.Frame}:start Left 960,540" }, _calls);
        Assert.True(_click.IsHolding(PointerButton.Left));
        // The hold starts over from the frame of the new press and needs 66 more frames; the 30
        // frames held before the lock do not count.
        _w.Step(70);
        Assert.True(_click.IsHoldCompleted(PointerButton.Left));
    }

    [Fact]
    public void Releasing_another_button_ends_the_hold_without_completing_it()
    {
        long p = Next;
        _w.Script.At(p).Press(PointerButton.Left, 960, 540).Hold(120).Release();
        _w.Script.At(p + 20).Press(PointerButton.Right).Hold(10).Release(PointerButton.Right);
        _w.Step(25);
        Assert.True(_click.IsHolding(PointerButton.Left));
        Assert.Contains($"{p + 20}:start Right 960,540", _calls);
        // Passes p + 30, where Right is released. That ends Left's hold for good: Left stays down
        // until p + 120, far beyond the 66 frames a hold needs, and still nothing is reported.
        _w.Step(10);
        Assert.False(_click.IsHolding());
        _w.Step(100);
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left));
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Right));
        Assert.Equal(new[] { $"{p}:start Left 960,540", $"{p + 20}:start Right 960,540", $"{p + 30}:end Right", $"{p + 120}:end Left" }, _calls);
    }

    [Fact]
    public void A_mouse_press_on_a_button_starts_no_hold_and_no_swipe_but_its_release_is_reported()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var rt = new SceneObject("Button", canvas.Transform, rect: true).RectTransform!;
        // With anchors and pivot at zero the button covers x 0 to 200 and y 0 to 100 from the
        // screen corner, so the press at 50,50 falls on it.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200, 100);
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<Button>();
        _w.Step();

        long p = Next;
        // The pointer moves 350 px within the window and stays down long enough for a hold, so on
        // empty ground this press would start a gesture. Here the journal gets only the end call.
        _w.Script.At(p).Press(PointerButton.Left, 50, 50).Hold(2).MoveTo(400, 50).Hold(80).Release();
        _w.Step(90);
        Assert.False(_click.IsSwipeDetected);
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left));
        Assert.Equal(new[] { $"{p + 82}:end Left" }, _calls);
    }

    [Fact]
    public void A_scene_without_a_main_camera_logs_and_keeps_working()
    {
        _click.SceneObject.Destroy(); // the camera manager goes with it
        using var log = new LogCapture();
        var click = _w.Add<ClickEventManager>();
        click.Setup();
        _w.Script.At(Next).Press(PointerButton.Left, 960, 540).Hold(80).Release();
        _w.Step(90);
        Assert.True(click.IsHoldCompletedAndReleased(PointerButton.Left));
        // Without a camera the world position falls back to zero, while the viewport position
        // still comes out as the screen centre.
        Assert.Equal(Vector3.Zero, click.GetHoldStartWorldPosition());
        Assert.Equal(new Vector2(0.5f, 0.5f), click.GetHoldStartViewportPosition());
        // Exactly one warning across 90 frames, so the missing camera is not logged again on every
        // frame.
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("メインカメラ")));
    }

    [Theory]
    [InlineData(480, 270, true)]
    [InlineData(1440, 810, true)]
    [InlineData(479, 540, false)]
    [InlineData(960, 811, false)]
    public void The_limit_area_accepts_presses_only_inside_the_centred_rectangle(float x, float y, bool accepted)
    {
        _click._isEnableLimit = true;
        // Centred on 960,540, this size spans x 480 to 1440 and y 270 to 810. The edges count as
        // inside, so 480,270 and 1440,810 pass, while x 479 and y 811 miss by one pixel.
        _click._limitSize = new Vector2(960, 540);
        _w.Script.At(Next).Press(PointerButton.Left, x, y).Hold(3).Release();
        _w.Step(2);
        Assert.Equal(accepted, _click.IsHolding(PointerButton.Left));
        Assert.Equal(accepted, _calls.Any(c => c.Contains("start Left")));
    }

    [Fact]
    public void The_debug_tag_turns_the_pointer_off()
    {
        // The press that follows lasts 80 frames and would normally complete a hold; with the flag
        // set, not even the start and end callbacks run.
        _click.SetDebugInvalidClickEvent(true);
        Assert.True(_click.IsDebugInvalidClickEvent());
        _w.Script.At(Next).Press(PointerButton.Left, 960, 540).Hold(80).Release();
        _w.Step(90);
        Assert.Empty(_calls);
        Assert.False(_click.IsHoldCompletedAndReleased(PointerButton.Left));
    }

    [Fact]
    public void A_finger_acts_as_the_left_button()
    {
        // Eighty frames exceed the 66 needed, so the touch completes a hold, and it is filed under
        // Left.
        _w.Script.At(Next).TouchBegin(0, 960, 540).Hold(80).TouchEnd(0);
        _w.Step(85);
        Assert.True(_click.IsHoldCompletedAndReleased(PointerButton.Left));
    }
}
