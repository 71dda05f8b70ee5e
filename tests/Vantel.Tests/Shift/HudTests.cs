/*
 * These tests enter a shift through ShiftWorld and advance it frame by frame with Host.Step or
 * StepUntil, reading the HUD controllers from InGameUIManager in between. Input and registry
 * changes take effect only as frames run, so a step has to separate a change from its check. The
 * manager instances are available once EnterShift has been called. The last theory needs no scene,
 * as it calls the static ClockText directly.
 */
using Engine.Input;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Shift;

/// <summary>The HUD of the real shift scene: power counter, tips, hold ring and its update.</summary>
public sealed class HudTests : IDisposable
{
    readonly ShiftWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The number shown is the reports used, held at the allowance: 5 used of 3 shows 3. Colour
    /// starts when one report is left, so 2 of 3 is coloured, and so is 0 of 1, while 0 of 3 stays
    /// plain.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "0", false)]
    [InlineData(3, 2, "<color=#FF5353>2</color>", true)]
    [InlineData(3, 5, "<color=#FF5353>3</color>", false)]
    [InlineData(1, 0, "<color=#FF5353>0</color>", true)]
    public void The_power_counter_counts_used_reports_up_to_the_allowance_and_colours_the_last_one(int allowance, int used, string shown, bool anyLeft)
    {
        _w.EnterShift(ShiftWorld.Stage(power: allowance));
        var power = InGameUIManager.Instance!.PowerController!;
        if (used > 0) power.UsePower(used);
        Assert.Equal(shown, power.TextController!.GetReplacement(PowerController.CountReplacementTag));
        Assert.Equal(allowance.ToString(), power.TextController.GetReplacement(PowerController.MaxCountReplacementTag));
        // And binds before or: an untouched counter with an allowance above zero must have power
        // whatever anyLeft says, which is how the first row passes. Only 5 used of 3 expects none.
        Assert.Equal(anyLeft || used == 0 && allowance > 0, power.IsAnyPower);
        power.ResetPower();
        // CanUsePowerCount counts reports already used, so a reset brings it to 0 and not to the
        // allowance.
        Assert.Equal(0, power.CanUsePowerCount);
    }

    [Fact]
    public void The_begin_tip_pages_type_out_once_and_the_danger_tip_comes_each_time_the_count_returns_to_its_threshold()
    {
        var entry = _w.EnterShift(ShiftWorld.Stage());
        var tips = InGameUIManager.Instance!.TipsController!;
        _w.Host.StepUntil(() => tips.IsShow, 30);
        Assert.Equal([InGameTipType.Begin], tips.Shown);
        Assert.NotNull(tips.TypingSound);
        Assert.True(tips.TypingSound!.IsPlaying);

        var registry = AnomalyManager.Instance!;
        AnomalyData Add(int id)
        {
            var d = AnomalyDataBuilder.Create().SetAnomalyId(id).SetLocationData("<81001>", 0).Build();
            registry.Add(d);
            return d;
        }
        // A frame runs after each change because the HUD has to see the count. The third anomaly
        // queues a danger tip behind the begin tip still on screen.
        Add(1); Add(2); _w.Host.Step();
        var third = Add(3); _w.Host.Step();
        Assert.Equal(1, tips.QueuedCount);
        // The step lets the count of two be seen. Removing and adding within one frame would leave
        // it at three throughout, with no return to the threshold to notice.
        registry.AnomalyDataList.Remove(third); _w.Host.Step();
        Add(4); _w.Host.Step();
        Assert.Equal(2, tips.QueuedCount);

        // Skipping ends the shown tip; the queued ones follow half a second later, the typing sound throughout.
        tips.OnSkipTip();
        _w.Host.Step(2);
        Assert.False(tips.IsShow);
        _w.Host.StepUntil(() => tips.IsShow, 30);
        Assert.Equal([InGameTipType.Begin, InGameTipType.Dangerous], tips.Shown);
        Assert.True(tips.TypingSound!.IsPlaying);
        tips.OnSkipTip();
        // Shown grows by one as each tip appears, so a count of three means the second danger tip
        // is up and can be skipped.
        _w.Host.StepUntil(() => tips.Shown.Count == 3, 30);
        tips.OnSkipTip();
        _w.Host.StepUntil(() => !tips.IsProcessing, 60);
        Assert.Null(tips.TypingSound);
        Assert.Equal(entry.EndAnomalyCountThreshold > 4, GameManager.Instance.IsPlay);
    }

    [Fact]
    public void The_hold_ring_fills_while_held_and_a_running_hud_update_is_not_started_again()
    {
        _w.EnterShift(ShiftWorld.Stage());
        var ui = InGameUIManager.Instance!;
        var ring = ui.LeftClickEffectController!;
        _w.Input.Press(PointerButton.Left, 700, 600);
        _w.Host.Step(15);
        Assert.True(ring.IsShown, $"holding {ClickEventManager.Instance!.IsHolding(PointerButton.Left)} progress {ClickEventManager.Instance.GetHoldProgress()} updating {ui.IsUpdating} play {GameManager.Instance.IsPlay} lock {ClickEventManager.Instance.IsClickLock}");
        // Fifteen frames are meant to catch the ring partly filled, and the wide range leaves room
        // for the frames in which the hold begins.
        Assert.InRange(ring.Fill, 0.3f, 0.7f);
        Assert.NotNull(ring.ClickReportSound);
        _w.Host.Step(20);
        Assert.Equal(1f, ring.Fill);
        // The sound belongs to the filling and must be gone once the ring is full, although the
        // button is still down.
        Assert.Null(ring.ClickReportSound);
        _w.Input.Release(PointerButton.Left);
        _w.Host.Step(2);
        Assert.False(ring.IsShown);
        Assert.Equal(0f, ring.Fill);

        // That hold reported (and missed). Once its verdict is over, with the loop held so that only this
        // test drives the HUD: a new hold's first update waits for its sound, and a second one started
        // meanwhile returns at once instead of running beside it.
        _w.Host.StepUntil(() => !ClickEventManager.Instance!.IsClickLock, 600);
        GameManager.Instance.Pause("Probe", true);
        _w.Input.Press(PointerButton.Left, 700, 600);
        _w.Host.StepUntil(() => ClickEventManager.Instance!.GetHoldProgress() > 0, 30);
        var first = ui.UpdateAsync(1 / 30f);
        Assert.False(first.IsCompleted);
        Assert.True(ui.IsUpdating);
        // This call has to come while the first is unfinished; a completed task at this point
        // shows that it returned without waiting for anything.
        Assert.True(ui.UpdateAsync(1 / 30f).IsCompleted);
        _w.Host.StepUntil(() => first.IsCompleted, 30);
        Assert.False(ui.IsUpdating);
        Assert.True(ring.IsShown);
        // Lifts the pause under the same key that set it, then lets go of the button.
        GameManager.Instance.Pause("Probe", false);
        _w.Input.Release(PointerButton.Left);
    }

    [Fact]
    public void The_clock_shows_the_shift_time_to_the_second_in_every_frame()
    {
        _w.EnterShift(ShiftWorld.Stage());
        var clock = InGameUIManager.Instance!.TimeTextController!;
        var today = DateUtil.GetTodayString(LanguageType.Ja, null);
        for (int frame = 0; frame < 90; frame++)
        {
            // The HUD updates before the shift clock advances within a frame: it shows the time the frame began with.
            var shown = today + "  " + TimeManager.Instance.GetFormattedGameTime("Main", @"hh\:mm\:ss");
            _w.Host.Step();
            Assert.Equal(shown, clock.CurrentText);
        }
    }

    /// <summary>
    /// ClockText takes whole seconds, so 59,999 ms is cut to 59 and shows 00:00:59, not the next
    /// minute. The last row is 90,061 s, a day plus 3,661 s, and must read 01:01:01 because hh
    /// leaves out full days.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(59_999)]
    [InlineData(3_599_000)]
    [InlineData(18_000_000)]
    [InlineData(86_399_999)]
    [InlineData(90_061_000)]
    public void The_clock_text_matches_the_time_span_format_including_the_wrap_at_a_day(int milliseconds) =>
        Assert.Equal("d  " + TimeSpan.FromMilliseconds(milliseconds).ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture),
            InGameUIManager.ClockText("d", milliseconds / 1000));
}
