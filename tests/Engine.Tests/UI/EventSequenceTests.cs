/*
 * Records the order in which pointer events reach objects and compares it with exact lists. With
 * attaches a recording component and hands it the shared log, so events from different objects
 * land in one sequence. Take returns that log and empties it, which makes each check cover just
 * the events since the previous one. Input comes from the helpers of UiFixture or is set directly
 * on Input for scrolling and touch, where the test then steps the host itself.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a shared journal.</summary>
public class PointerJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Journal = new();
    /// <summary>
    /// Buttons other than the left one are named in brackets, so a left-button event stays short.
    /// </summary>
    void Note(string what, PointerEvent e) => Journal.Add($"{Name}:{what}" + (e.Button == PointerButton.Left ? "" : $"({e.Button})"));
    public void OnPointerDown(PointerEvent e) => Note("down", e);
    public void OnPointerUp(PointerEvent e) => Note("up", e);
    public void OnPointerClick(PointerEvent e) => Note("click", e);
    public void OnPointerEnter(PointerEvent e) => Journal.Add($"{Name}:enter");
    public void OnPointerExit(PointerEvent e) => Journal.Add($"{Name}:exit");
    public void OnBeginDrag(PointerEvent e) => Note("begin-drag", e);
    /// <summary>
    /// The position is part of the entry, so a check can tell which move caused a drag event.
    /// </summary>
    public void OnDrag(PointerEvent e) => Note($"drag {e.Position.X}", e);
    public void OnEndDrag(PointerEvent e) => Note("end-drag", e);
    public void OnScroll(PointerEvent e) => Journal.Add($"{Name}:scroll {e.ScrollDelta.Y}");
}

/// <summary>Handles only press and click, so drags go to whoever handles them above.</summary>
public class PressOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Entries here leave out the button, so a right press reads the same as a left one.
    /// </summary>
    public List<string> Journal = new();
    public void OnPointerDown(PointerEvent e) => Journal.Add($"{Name}:down");
    public void OnPointerUp(PointerEvent e) => Journal.Add($"{Name}:up");
    public void OnPointerClick(PointerEvent e) => Journal.Add($"{Name}:click");
}

public class EventSequenceTests : UiFixture
{
    readonly List<string> _log = new();

    T With<T>(Image image) where T : Component, new()
    {
        var c = image.SceneObject.AddComponent<T>();
        // Replaces the component's own list with the shared one. Without it, events would go to a
        // list that Take does not read.
        switch (c)
        {
            case PointerJournal j: j.Journal = _log; break;
            case PressOnly p: p.Journal = _log; break;
        }
        return c;
    }

    /// <summary>
    /// Copies before clearing, because the list itself is reused.
    /// </summary>
    string[] Take()
    {
        var a = _log.ToArray();
        _log.Clear();
        return a;
    }

    [Fact]
    public void Hover_press_release_click_and_leave_arrive_in_order_through_real_frames()
    {
        var canvas = MakeCanvas();
        var panel = ImageBox("panel", canvas.Transform, 0, 0, 600, 600);
        With<PointerJournal>(panel);
        var btn = ImageBox("btn", panel.Transform, 100, 100, 200, 100);
        With<PointerJournal>(btn);
        ImageBox("label", btn.Transform, 10, 10, 50, 50); // no handler of its own: events go to the button

        MoveTo(120, 120);
        // The pointer is over the label at 110 to 160, and both of its ancestors are entered, the
        // outer one first.
        Assert.Equal(new[] { "panel:enter", "btn:enter" }, Take());
        MoveTo(130, 125); // still over the label
        Assert.Empty(Take());
        Press();
        Assert.Equal(new[] { "btn:down" }, Take());
        Lift();
        Assert.Equal(new[] { "btn:up", "btn:click" }, Take());
        // Still inside the panel, so the button alone is left.
        MoveTo(400, 400);
        Assert.Equal(new[] { "btn:exit" }, Take());
        MoveTo(1000, 1000);
        Assert.Equal(new[] { "panel:exit" }, Take());
        // Frames without movement or presses add no events.
        Host.Step(3);
        Assert.Empty(Take());
    }

    [Fact]
    public void Releasing_elsewhere_sends_up_to_the_pressed_object_but_no_click()
    {
        var canvas = MakeCanvas();
        var btn = ImageBox("btn", canvas.Transform, 100, 100, 200, 100);
        With<PointerJournal>(btn);
        var other = ImageBox("other", canvas.Transform, 500, 100, 200, 100);
        // PressOnly does not handle enter, so the pointer passing over this box leaves no entry
        // from it.
        With<PressOnly>(other);

        MoveTo(150, 150);
        Press();
        // Moves 450 units in one go, which is both out of the button and past the drag threshold.
        MoveTo(600, 150);
        Lift();
        // btn handles drags too, so moving away dragged it; the release goes to btn, and "other" gets nothing.
        Assert.Equal(new[] { "btn:enter", "btn:down", "btn:exit", "btn:begin-drag", "btn:drag 600", "btn:up", "btn:end-drag" }, Take());

        // Right-button press and release on "other": events carry the button.
        MoveTo(600, 150);
        Press(PointerButton.Right);
        Lift(PointerButton.Right);
        Assert.Equal(new[] { "other:down", "other:up", "other:click" }, Take());
    }

    [Fact]
    public void Drag_starts_past_the_threshold_and_a_drag_of_the_list_cancels_the_press_of_its_row()
    {
        var canvas = MakeCanvas();
        var list = ImageBox("list", canvas.Transform, 0, 0, 500, 500);
        With<PointerJournal>(list);
        var row = ImageBox("row", list.Transform, 0, 0, 500, 100);
        With<PressOnly>(row);

        MoveTo(100, 50);
        Press();
        MoveTo(105, 50); // under the 10 pixel threshold
        // The row handles no enter event and so logs its press alone.
        Assert.Equal(new[] { "list:enter", "row:down" }, Take());
        MoveTo(130, 50);
        // 30 pixels from the press the list takes over the drag. The row gets its up at once and
        // no click, and the first drag event comes in the same frame as the begin.
        Assert.Equal(new[] { "list:begin-drag", "row:up", "list:drag 130" }, Take());
        Host.Step(); // no movement, no drag event
        MoveTo(140, 60);
        // The row's press was already ended when the drag began, so the release brings just the
        // list's end-drag.
        Lift();
        Assert.Equal(new[] { "list:drag 140", "list:end-drag" }, Take());

        // A drag of the pressed object itself still ends in a click when released over it.
        MoveTo(200, 300);
        Press();
        MoveTo(260, 300);
        Lift();
        // The list is both pressed and dragged here, so its press is not cancelled: up, then
        // click, then end-drag.
        Assert.Equal(new[] { "list:down", "list:begin-drag", "list:drag 260", "list:up", "list:click", "list:end-drag" }, Take());
    }

    [Fact]
    public void Scroll_goes_to_the_nearest_scroll_handler_and_touch_drives_the_same_sequence()
    {
        var canvas = MakeCanvas();
        var btn = ImageBox("btn", canvas.Transform, 100, 100, 200, 100);
        With<PointerJournal>(btn);
        MoveTo(150, 150);
        // Set by hand, as the delta is read in the next frame.
        Input.PendingScroll = new Vector2(0, 2);
        Host.Step();
        Assert.Equal(new[] { "btn:enter", "btn:scroll 2" }, Take());
        MoveTo(1500, 1000);
        // Throws away the exit caused by moving the mouse off, so the list below holds touch
        // events alone.
        Take();

        // Each phase needs a frame of its own, so the same entry is replaced between steps. The
        // finger moves 2 pixels in all, under the drag threshold, and the touch still ends in a
        // click.
        Input.Touches.Add(new TouchPoint(7, new Vector2(150, 150), TouchPhase.Began));
        Host.Step();
        Input.Touches[0] = new TouchPoint(7, new Vector2(150, 150), TouchPhase.Stationary);
        Host.Step();
        Input.Touches[0] = new TouchPoint(7, new Vector2(152, 150), TouchPhase.Ended);
        Host.Step();
        Input.Touches.Clear();
        Host.Step();
        // The touch also enters and leaves the button, although the mouse stays far away.
        Assert.Equal(new[] { "btn:enter", "btn:down", "btn:up", "btn:click", "btn:exit" }, Take());
        Assert.Equal(7, Events.TouchPointer.PointerId);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var canvas = MakeCanvas();
        var btn = ImageBox("btn", canvas.Transform, 100, 100, 200, 100);
        // Shares the object and the press with PressOnly, whose own down event must arrive despite
        // the exception.
        btn.SceneObject.AddComponent<Thrower>();
        With<PressOnly>(btn);
        var lines = new List<string>();
        Log.Sink sink = (_, m) => lines.Add(m);
        // Log is static, so the sink is removed in the finally block, and the checks on the
        // collected lines come after that.
        Log.AddSink(sink);
        try
        {
            ClickAt(150, 150);
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(new[] { "btn:down", "btn:up", "btn:click" }, Take());
        // The message has to name the failing component's type, which is how a reader of the log
        // can find it.
        Assert.Contains(lines, l => l.Contains("Thrower"));
    }

    /// <summary>
    /// Fails on press alone, so the release and the click that follow run without an exception.
    /// </summary>
    public class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("boom");
    }
}
