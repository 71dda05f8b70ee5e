/*
 * Drives buttons, toggles, sliders, drop-downs and scroll rects with simulated pointer input from
 * UiFixture and checks their state, their notifications and the rectangles they lay out. Each test
 * builds a small tree under a canvas, with boxes given as x, y, width and height and y growing
 * upwards, so the pointer coordinates can be worked out from the boxes. Steps within a test build
 * on one another: the pointer position, the selection and the recorded values carry over, so
 * reordering them changes the expected results.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class ControlTests : UiFixture
{
    /// <summary>
    /// Puts the control on the image's own object, so the image is what the pointer hits for it.
    /// </summary>
    static T Control<T>(Image image) where T : Component, new() => image.SceneObject.AddComponent<T>();

    [Fact]
    public void Button_clicks_only_while_interactable_and_tints_its_graphic_by_state()
    {
        var canvas = MakeCanvas();
        var img = ImageBox("btn", canvas.Transform, 100, 100, 200, 100);
        img.Color = new Color(0.5f, 0.5f, 1, 1);
        var button = Control<Button>(img);
        int clicks = 0;
        // Held in a variable because RemoveListener further down has to be given the same delegate
        // that was added.
        Action onClick = () => clicks++;
        button.OnClick.AddListener(onClick);
        Host.Step();
        Assert.Equal(SelectionState.Normal, button.State);

        MoveTo(150, 150);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(button.Colors.Highlighted, img.Tint);
        Press();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.Colors.Pressed, img.Tint);
        Lift();
        Assert.Equal(1, clicks);
        // The authored colour is kept under the tint.
        Assert.Equal(new Color(0.5f, 0.5f, 1, 1), img.Color);

        // The right button must not count as a click, even though the pointer is over the button.
        Press(PointerButton.Right);
        Lift(PointerButton.Right);
        Assert.Equal(1, clicks);

        // The click count stays at 1 and the tint turns to the disabled colour.
        button.Interactable = false;
        ClickAt(150, 150);
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.Disabled, img.Tint);

        // A canvas group above switches it off too; the tint follows before the next drawing.
        button.Interactable = true;
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The button itself was not touched, so a frame has to run before it takes up the state of
        // the group above it.
        Host.Step();
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, img.Tint);
        ClickAt(150, 150);
        Assert.Equal(1, clicks);

        group.Interactable = true;
        button.OnClick.RemoveListener(onClick);
        // The button can be used again, but with the listener removed the count stays at 2 only
        // after it is added back and clicked once more.
        ClickAt(150, 150);
        Assert.Equal(1, clicks);
        button.OnClick.AddListener(onClick);
        ClickAt(150, 150);
        Assert.Equal(2, clicks);
        // The press selected it; moving away leaves it selected.
        MoveTo(900, 900);
        Assert.Equal(SelectionState.Selected, button.State);
        Assert.Same(button.SceneObject, Events.Selected);
        // The pointer is over empty canvas at (900, 900), and a press there clears the selection.
        Press();
        Assert.Null(Events.Selected);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off_and_the_last_one_on_stays_on()
    {
        var canvas = MakeCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var events = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The boxes start at x = 100, 300 and 500, so clicks at 150, 350 and 550 hit toggles
            // 0, 1 and 2.
            var img = ImageBox("t" + i, canvas.Transform, 100 + i * 200, 100, 100, 100);
            var check = ImageBox("check", img.Transform, 10, 10, 50, 50);
            // The click point also lies inside this mark: for toggle 1 it covers x 310 to 360.
            // Left out of raycasts, it lets the toggle's own image take the hit.
            check.RaycastTarget = false;
            var t = Control<Toggle>(img);
            t.Checkmark = check;
            t.Group = group;
            // The lambda needs a copy for each pass, since the loop variable is shared and would
            // read 3 by the time events arrive.
            int n = i;
            t.OnValueChanged.AddListener(on => events.Add($"t{n}:{on}"));
            toggles[i] = t;
        }
        Host.Step();
        // A group that must keep one on starts with the first on.
        Assert.True(toggles[0].IsOn);
        Assert.True(toggles[0].Checkmark!.Enabled);
        Assert.False(toggles[1].Checkmark!.Enabled);
        // Drops whatever the start-up choice reported, so that the next check sees only the click.
        events.Clear();

        ClickAt(350, 150);
        // The toggle that loses its place reports before the new one does.
        Assert.Equal(new[] { "t0:False", "t1:True" }, events);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Same(toggles[1], group.FirstOn());

        events.Clear();
        // Clicking the one that is on changes nothing and reports nothing while the group must
        // keep one on.
        ClickAt(350, 150);
        Assert.True(toggles[1].IsOn);
        Assert.Empty(events);

        group.AllowSwitchOff = true;
        ClickAt(350, 150);
        Assert.Equal(new[] { "t1:False" }, events);
        Assert.False(group.AnyOn());

        // Without a group a toggle just flips.
        toggles[2].Group = null;
        // Toggle 0 is still in the group and toggle 2 is not, so both can be on together.
        toggles[0].IsOn = true;
        ClickAt(550, 150);
        Assert.True(toggles[0].IsOn);
        Assert.True(toggles[2].IsOn);
    }

    /// <summary>
    /// Builds a slider whose track runs from x = 100 to 500. The fill and handle start with both X
    /// anchors at 0, and the slider then moves those anchors to show its value.
    /// </summary>
    Slider MakeSlider(out RectTransform fill, out RectTransform handle)
    {
        var canvas = MakeCanvas();
        var img = ImageBox("slider", canvas.Transform, 100, 100, 400, 20);
        fill = Rect("fill", img.Transform, Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        handle = Rect("handle", img.Transform, Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 0));
        // The handle gets an image so that the pointer can hit it.
        handle.SceneObject.AddComponent<Image>();
        var s = Control<Slider>(img);
        s.FillRect = fill;
        s.HandleRect = handle;
        return s;
    }

    [Fact]
    public void Slider_follows_press_and_drag_along_its_track_with_whole_numbers()
    {
        var s = MakeSlider(out var fill, out var handle);
        s.MinValue = 0;
        s.MaxValue = 10;
        s.WholeNumbers = true;
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);

        // 0.33 of the range 0 to 10 is 3.3, which rounds to 3. The move to 0.76 below gives 7.6
        // and so 8.
        MoveTo(100 + 400 * 0.33f, 110);
        Press();
        Assert.Equal(3, s.Value);
        MoveTo(100 + 400 * 0.76f, 110);
        Assert.Equal(8, s.Value);
        Assert.Equal(0.8f, fill.AnchorMax.X, 4);
        Assert.Equal(0.8f, handle.AnchorMin.X, 4);
        // The handle's centre is 0.8 of the 400 units from the left edge, at 420, computed from
        // the rounded value and not from the pointer.
        Assert.Equal(100 + 320, handle.WorldRect.Center.X, 2);
        MoveTo(900, 300); // past the end, and off the slider: the drag still drives it
        Lift();
        Assert.Equal(10, s.Value);
        // One entry per change of value, with the end of the drag clamped to 10.
        Assert.Equal(new float[] { 3, 8, 10 }, values);

        // Grabbing the handle does not make it jump to the pointer's spot on it.
        MoveTo(100 + 400 - 6, 110);
        Press();
        Assert.Equal(10, s.Value);
        Lift();

        // Neither the press nor the drag may move a slider that is switched off.
        s.Interactable = false;
        MoveTo(150, 110);
        Press();
        MoveTo(200, 110);
        Lift();
        Assert.Equal(10, s.Value);

        s.Interactable = true;
        s.Direction = SliderDirection.RightToLeft;
        s.WholeNumbers = false;
        // x = 200 is a quarter from the left and so three quarters from the right, where the value
        // now starts: 7.5, kept as a fraction without whole numbers. The fill covers the anchors
        // from 0.25 to 1.
        ClickAt(200, 110);
        Assert.Equal(7.5f, s.Value, 3);
        Assert.Equal(0.25f, fill.AnchorMin.X, 3);
        Assert.Equal(1f, fill.AnchorMax.X, 3);

        // The value is still clamped to the range, but the listener hears nothing, so the last
        // recorded value stays 7.5.
        s.SetValueWithoutNotify(-5);
        Assert.Equal(0, s.Value);
        Assert.Equal(7.5f, values[^1], 3);
    }

    [Fact]
    public void Dropdown_opens_a_list_picks_an_option_and_closes_on_a_click_outside()
    {
        var canvas = MakeCanvas();
        var img = ImageBox("dd", canvas.Transform, 100, 800, 300, 40);
        var dd = Control<Dropdown>(img);
        dd.AddOptions(new[] { "North gate", "Lobby", "Stairs" });
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        Assert.Equal("North gate", dd.CaptionText);

        ClickAt(150, 820);
        Assert.True(dd.IsExpanded);
        var list = dd.Transform.Find(Dropdown.ListName);
        Assert.NotNull(list);
        Assert.Equal(3, list!.ChildCount);
        // Rows hang below the drop-down, one item height each.
        var row2 = (RectTransform)list.GetChild(2);
        Assert.Equal(new RectF(100, 800 - 120, 300, 40), row2.WorldRect);
        Assert.Equal("Stairs", row2.SceneObject.GetComponent<DropdownItem>()!.Text);
        // The row of the current value, 0, is shown as chosen.
        Assert.True(list.GetChild(0).SceneObject.GetComponent<Toggle>()!.IsOn);

        // The rows are 40 high below y = 800, so the third spans 680 to 720 and holds this point.
        ClickAt(150, 700);
        Assert.False(dd.IsExpanded);
        Assert.Null(dd.Transform.Find(Dropdown.ListName));
        Assert.Equal(2, dd.Value);
        Assert.Equal("Stairs", dd.CaptionText);
        Assert.Equal(new[] { 2 }, picked);

        // Open again and click outside: the blocker closes it and nothing is picked.
        ClickAt(150, 820);
        Assert.True(dd.IsExpanded);
        ClickAt(1500, 200);
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);

        // The value was 2, which one new option could not hold, so it has to be 0 again
        // afterwards.
        dd.ClearOptions();
        dd.AddOptions(new[] { "Only" });
        Assert.Equal(0, dd.Value);
        Assert.Equal("Only", dd.CaptionText);
    }

    [Fact]
    public void Dropdown_builds_its_rows_from_the_template()
    {
        var canvas = MakeCanvas();
        var img = ImageBox("dd", canvas.Transform, 100, 800, 300, 40);
        var dd = Control<Dropdown>(img);
        // Hangs from the bottom edge of the drop-down at its full width. Its content is pinned to
        // the top, and the item inside sets the row height of 30.
        var template = Rect("Template", img.Transform, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 150));
        template.SceneObject.AddComponent<Image>();
        var content = Rect("Content", template, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 30));
        var item = Rect("Item", content, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 30));
        var itemToggle = item.SceneObject.AddComponent<Image>().SceneObject.AddComponent<Toggle>();
        var itemComp = item.SceneObject.AddComponent<DropdownItem>();
        // Links the row to its toggle, as a template brings its own parts.
        itemComp.Toggle = itemToggle;
        // The template is hidden, yet the list made from it must be active when the drop-down
        // opens.
        template.SceneObject.SetActive(false);
        dd.Template = template;
        dd.AddOptions(new[] { "A", "B" });

        ClickAt(150, 820);
        var list = dd.Transform.Find(Dropdown.ListName)!;
        Assert.True(list.SceneObject.ActiveInHierarchy);
        // Inactive children are left out, so only the rows on show are compared with the options.
        var rows = list.Find("Content")!.Children.Where(c => c.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(new[] { "A", "B" }, rows.Select(r => r.SceneObject.GetComponent<DropdownItem>()!.Text));
        Assert.Equal(new RectF(100, 800 - 60, 300, 30), ((RectTransform)rows[1]).WorldRect);
        // The template itself stays hidden and untouched.
        Assert.False(template.SceneObject.ActiveSelf);

        // The second row spans y 740 to 770.
        ClickAt(150, 745);
        Assert.Equal(1, dd.Value);
        Assert.False(dd.IsExpanded);
    }

    [Fact]
    public void Scroll_rect_drags_and_wheels_within_its_content_and_reports_the_normalized_position()
    {
        var canvas = MakeCanvas();
        var viewImg = ImageBox("view", canvas.Transform, 100, 100, 200, 200);
        viewImg.SceneObject.AddComponent<RectMask>();
        // 600 high in a view of 200 and pinned to its top, so 400 units are hidden and position 1
        // is the top.
        var content = Rect("content", viewImg.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 600));
        var scroll = viewImg.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var reported = new List<float>();
        scroll.OnValueChanged.AddListener(p => reported.Add(p.Y));
        Host.Step();
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // Drag the content up by 100: a quarter of the 400 hidden units.
        MoveTo(200, 150);
        Press();
        // This first move already passes the drag threshold. The result after the second one
        // counts the full 100 units since the press.
        MoveTo(200, 200);
        MoveTo(200, 250);
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
        // Far past the end, the content stops with its bottom edge on the view's bottom at y =
        // 100.
        MoveTo(200, 5000);
        Lift();
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(100, content.WorldRect.Y, 2);

        // Rolling the wheel up by two steps shows 80 units more of the top.
        MoveTo(200, 200);
        // Two steps are 80 of the 400 hidden units, so the position rises from 0 to 0.2. The 50
        // steps below run into the top and stop at 1.
        Input.PendingScroll = new Vector2(0, 2);
        Host.Step();
        Assert.Equal(0.2f, scroll.VerticalNormalizedPosition, 3);
        Input.PendingScroll = new Vector2(0, 50);
        Host.Step();
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        // Half of the 400 hidden units lifts the content's top from 300 to 500. Setting the
        // position from code also notifies the listener.
        Assert.Equal(100 - 200 + 600, content.WorldRect.YMax, 2);
        Assert.Equal(0.5f, reported[^1], 3);
        Assert.Equal(0, content.WorldRect.X - 100, 3); // horizontal is left alone

        // Content shrunk below the view sticks to the top once layout has run.
        content.SizeDelta = new Vector2(0, 50);
        Host.Step();
        Assert.Equal(300, content.WorldRect.YMax, 2);
    }
}
