/*
 * Checks how SliderEx turns its 0 to 1 position into whole numbers and which pointer actions it
 * reports. MakeSlider builds a track 1000 pixels wide, so x maps to a value as (x - 100) / 1000.
 * The integer is the position times the value rate, which is 100 once the slider has started, with
 * halves rounded to even. Changes are reported when a frame runs and not inside the setter, so
 * tests step before they look.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.UI;

public sealed class SliderExTests : IDisposable
{
    readonly WidgetWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A slider whose track spans x 100..1100 at y 500..540, with a 40-wide handle.</summary>
    internal static SliderEx MakeSlider(WidgetWorld w, float value = 0)
    {
        var track = w.Box("Slider", 100, 500, 1000, 40);
        track.SceneObject.AddComponent<Image>();
        var slider = track.SceneObject.AddComponent<SliderEx>();
        var area = new SceneObject("Handle Area", track, rect: true).RectTransform!;
        area.Stretch();
        var handle = new SceneObject("Handle", area, rect: true).RectTransform!;
        handle.SizeDelta = new Vector2(40, 40);
        handle.SceneObject.AddComponent<Image>();
        slider.HandleRect = handle;
        slider.Value = value;
        return slider;
    }

    [Fact]
    public void Values_are_reported_as_integers_from_the_start_and_on_the_frame_they_change()
    {
        var slider = MakeSlider(_w, 0.125f);
        var seen = new List<(long, int)>();
        SliderExFunc.ObserveValueChangedAddTo(slider, v => seen.Add((_w.Frame, v)), slider);
        // Before its first frame the slider has converted nothing, so the integer is still 0
        // although the position is 0.125.
        Assert.Equal(0, slider.CurrentValue);
        _w.Step();
        // 0.125 * 100 is 12.5 and rounds to the even 12; below, 37.5 rounds to the even 38.
        Assert.Equal([(1L, 12)], seen);
        slider.SetValue(0.375f, isConvert: false);
        _w.Step();
        Assert.Equal((2L, 38), seen[^1]);
        Assert.Equal(0.375f, slider.CurrentValueBase);
        // By default the argument is in whole-number units and is divided by the rate; isConvert:
        // false passes the position itself.
        slider.SetValue(70);
        _w.Step(3);
        // Three frames pass but only one report is added, so an unchanged value is not repeated.
        Assert.Equal(3, seen.Count);
        Assert.Equal(70, slider.CurrentValue);
    }

    [Fact]
    public void A_press_does_not_move_the_value_but_a_drag_does()
    {
        var slider = MakeSlider(_w, 0.5f);
        int downs = 0, ups = 0;
        SliderExFunc.ObserveEventAddTo(slider, ButtonMode.PointerDown, () => downs++, slider);
        SliderExFunc.ObserveEventAddTo(slider, ButtonMode.PointerUp, () => ups++, slider);
        _w.Step();
        _w.MoveTo(200, 520);
        _w.Down();
        // The press lands at 0.1 of the track, far from the handle at 0.5, and the value must not
        // jump there.
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(1, downs);
        _w.MoveTo(250, 520);
        _w.MoveTo(300, 520);
        // x 300 is 0.2 of the track, so the drag has pulled the value well below 0.3.
        Assert.True(slider.Value < 0.3f);
        _w.Up();
        Assert.Equal(1, ups);
    }

    [Fact]
    public void A_disabled_slider_raises_no_press_or_release()
    {
        var slider = MakeSlider(_w, 0.5f);
        slider.Interactable = false;
        int events = 0;
        SliderExFunc.ObservePointerDownAddTo(slider, () => events++, slider);
        SliderExFunc.ObservePointerUpAddTo(slider, () => events++, slider);
        _w.Click(600, 520);
        _w.MoveTo(200, 520);
        _w.Down();
        _w.MoveTo(900, 520);
        _w.Up();
        Assert.Equal(0, events);
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void Click_is_not_a_slider_event()
    {
        var slider = MakeSlider(_w);
        // Sliders accept press and release only; Click is refused at the call, before anything is
        // subscribed.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SliderExFunc.ObserveEvent(slider, ButtonMode.Click, () => { }));
        Assert.Equal("buttonMode", e.ParamName);
    }

    [Fact]
    public void Setters_before_the_start_give_way_to_the_defaults()
    {
        var slider = MakeSlider(_w, 0.5f);
        // Starting the slider writes the default rate of 100 over this one, so a rate has to be
        // set after the first frame to last.
        slider.SetValueRate(10);
        _w.Step();
        Assert.Equal(100f, slider.ValueRate);
        Assert.Equal(50, slider.CurrentValue);
        slider.SetValueRate(10);
        slider.SetValue(0.25f, isConvert: false);
        _w.Step();
        Assert.Equal(2, slider.CurrentValue);   // 2.5, halves to even
    }
}
