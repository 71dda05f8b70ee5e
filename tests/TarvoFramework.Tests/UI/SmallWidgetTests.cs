/*
 * Covers the smaller widgets one by one: check box, drop-down, colour links, page marker and
 * roulette area. The tests share only the widget world, which supplies boxes, a button, pointer
 * input and frames. The check box reacts to input through its button, while the drop-down and the
 * colour links notice changes when a frame runs, so those tests set a state, step and then look.
 * The page marker and the roulette area act at once and need no frame.
 */
using Engine;
using Engine.Text;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.UI;

public sealed class SmallWidgetTests : IDisposable
{
    readonly WidgetWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_check_box_toggles_on_its_button_and_sets_up_once()
    {
        var button = _w.Button();
        var mark = new SceneObject("Mark", button.Transform, rect: true);
        var box = button.SceneObject.AddComponent<CheckBoxButton>();
        box._button = button;
        box._checkImageObject = mark;
        var raised = new List<bool>();
        box.onClicked += raised.Add;

        box.Setup(ButtonMode.PointerUp, true);
        Assert.True(mark.ActiveSelf);
        // The second call is ignored as a whole: the box stays checked, and it does not bind a
        // second event, which would make one click toggle twice.
        box.Setup(ButtonMode.PointerDown, false);
        Assert.True(box.IsChecked);
        // Setting the starting state is not a click, so listeners hear nothing.
        Assert.Empty(raised);

        _w.Step();
        _w.Click();
        Assert.Equal([false], raised);
        Assert.False(mark.ActiveSelf);
        // Gets past the button's throttle window; without it the second release would be dropped
        // and the box would not toggle.
        _w.Step(10);
        _w.Click();
        Assert.Equal([false, true], raised);

        // Setting a state by code raises the event even when the box already has that state.
        box.SetChecked(true);
        Assert.Equal([false, true, true], raised);
    }

    [Fact]
    public void A_drop_down_reports_its_list_opening_and_closing_but_not_both_in_one_frame()
    {
        var o = _w.Box("Dropdown", 100, 600, 300, 60).SceneObject;
        o.AddComponent<Image>();
        var caption = new SceneObject("Label", o.Transform, rect: true).AddComponent<TextLabel>();
        var dd = o.AddComponent<DropdownEx>();
        dd._captionLabel = caption;
        dd.AddOptions(["玄関", "廊下"]);
        var journal = new List<string>();
        dd.onDropdownOpened = () => journal.Add("open");
        dd.onDropdownClosed = () => journal.Add("close");
        _w.Step();
        Assert.Equal("玄関", caption.Text);

        // Opened and closed between two frames, the list is in the same state as before when the
        // next frame looks, so neither callback runs.
        dd.Show();
        dd.Hide();
        _w.Step(2);
        Assert.Empty(journal);

        dd.Show();
        _w.Step();
        Assert.Equal(["open"], journal);
        Assert.True(dd.IsDropdownOpen);
        dd.Value = 1;
        dd.Hide();
        _w.Step();
        Assert.Equal(["open", "close"], journal);
        Assert.Equal("廊下", caption.Text);
    }

    [Fact]
    public void Colour_links_write_the_target_only_when_the_base_changes_in_eight_bits()
    {
        var baseImage = _w.Box("Base", 0, 0, 10, 10).SceneObject.AddComponent<Image>();
        var target = _w.Box("Target", 20, 0, 10, 10).SceneObject.AddComponent<Image>();
        var label = _w.Box("Label", 40, 0, 10, 10).SceneObject.AddComponent<TextLabel>();
        var link = baseImage.SceneObject.AddComponent<ColorInterlockingImage>();
        link._baseImage = baseImage;
        link._targetImage = target;
        var textLink = baseImage.SceneObject.AddComponent<ColorInterlockingText>();
        textLink._baseImage = baseImage;
        textLink._targetText = label;
        baseImage.Color = Color.White;
        target.Color = Color.White;
        // Lets the links see the base in white once, so that later frames have something to
        // compare with.
        _w.Step();

        // An unchanged base leaves a target's own colour alone.
        target.Color = new Color(0, 0, 1, 1);
        _w.Step();
        Assert.Equal(new Color(0, 0, 1, 1), target.Color);

        baseImage.Color = new Color(1, 0.5f, 0, 1);
        _w.Step();
        // 0.5 * 255 is 127.5, which rounds to the even 128. Both links listen to the same base, so
        // the image and the label change in the same frame.
        Assert.Equal(new Color32(255, 128, 0, 255), target.Color.ToColor32());
        Assert.Equal(new Color32(255, 128, 0, 255), label.Color.ToColor32());

        // A change below one step of 8 bits is no change.
        target.Color = Color.Black;
        // 0.5001 * 255 is about 127.53 and also gives 128, so the link sees no change and the
        // target keeps its black.
        baseImage.Color = new Color(1, 0.5001f, 0, 1);
        _w.Step();
        Assert.Equal(Color.Black, target.Color);
    }

    /// <summary>
    /// The component is multiplied by 255 and rounded, with values outside 0 to 1 held at the ends:
    /// 1.7 gives 255 and -0.2 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(0.0019607843f, 0)]    // 0.5 of a step rounds to even
    [InlineData(0.0058823529f, 2)]    // 1.5 steps round to even
    [InlineData(1.7f, 255)]
    [InlineData(-0.2f, 0)]
    public void Colour_components_round_halves_to_even(float component, byte expected) =>
        Assert.Equal(expected, ColorInterlocking.ToColor32(new Color(component, 0, 0, 1)).R);

    [Fact]
    public void A_page_marker_shows_one_of_its_two_objects()
    {
        var selector = new SceneObject("Page").AddComponent<PageSelector>();
        selector._onObject = new SceneObject("On");
        selector._offObject = new SceneObject("Off");
        // Both objects are written on every call, so exactly one is visible afterwards whatever
        // their state was before.
        selector.EnablePage(true);
        Assert.Equal((true, false), (selector._onObject.ActiveSelf, selector._offObject.ActiveSelf));
        selector.EnablePage(false);
        Assert.Equal((false, true), (selector._onObject.ActiveSelf, selector._offObject.ActiveSelf));
    }

    [Fact]
    public void A_roulette_area_takes_its_objects_rectangle_and_image()
    {
        var area = _w.Box("Area", 0, 0, 10, 10).SceneObject;
        // The image is added before the info is built, since the info takes its references from
        // the object it is given.
        var image = area.AddComponent<Image>();
        var info = new RouletteAreaInfo(RouletteAreaType.HighArea, area);
        Assert.Equal(RouletteAreaType.HighArea, info.type);
        Assert.Same(area.RectTransform, info.rectTransform);
        Assert.Same(image, info.image);
    }
}
