/*
 * Checks three scene effects frame by frame in a small stepped world: the text glitch, the arrow
 * that slides to a selected entry, and the figure that crosses the home picture. Each test builds
 * its component in the shared world field, steps the world a counted number of times and reads the
 * state back. Sixty steps make one second, so the durations under test turn into step counts with
 * a few steps of tolerance. The arrow and the figure come from the two helpers, which wire the
 * components' fields by hand because no scene file is loaded.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Vantel.Tests.GameData;
using Xunit;

namespace Vantel.Tests.Home;

public sealed class GlitchArrowSilhouetteTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// world and Dispose ends it.
    /// </summary>
    readonly TextEffectWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_glitch_starts_after_its_interval_lasts_its_duration_and_a_text_empty_at_start_waits_for_an_explicit_start()
    {
        // The label is empty when the effect is attached, so there are no corner positions to
        // record; the flag checked after two steps proves that.
        var t = _w.Label("");
        var effect = t.SceneObject.AddComponent<TextEffectIntuitive>();
        _w.Step(2);
        Assert.False(effect.HasOriginalVertices);
        t.SetText("WATCH");
        // 150 steps are 2.5 s, longer than the 2 s interval, so a glitch would have shown by now
        // if the new text alone had started the effect.
        _w.Step(150);
        Assert.False(effect.IsGlitching);
        Assert.Equal(0f, effect.MaxDisplacement());

        effect.ExplicitlyStart();
        var glitching = new List<bool>();
        for (int i = 0; i < 200; i++)
        {
            // The state is recorded after each step, so a list index is the number of steps since
            // the explicit start, less one.
            _w.Step();
            glitching.Add(effect.IsGlitching);
        }
        int start = glitching.IndexOf(true);
        // The search begins at the first glitching step, because the list opens with the resting
        // steps. If the glitch never ended, the result would be -1 and the length check below
        // would fail.
        int end = glitching.IndexOf(false, start);
        Assert.InRange(start, 118, 122);          // 2 s
        Assert.InRange(end - start, 29, 32);      // 0.5 s
        // The 200 steps end about 50 steps after the glitch, well before the next one is due, so
        // the corners must be back exactly at rest.
        Assert.Equal(0f, effect.MaxDisplacement());
    }

    [Fact]
    public void While_glitching_the_corners_move_and_a_label_that_glitches_only_when_selected_rests_undistorted()
    {
        var t = _w.Label("WATCH");
        var effect = t.SceneObject.AddComponent<TextEffectIntuitive>();
        // With a wait of 0.1 s (6 steps) and a glitch of 1 s (60 steps), step 20 falls well inside
        // the first glitch.
        effect.glitchInterval = 0.1f;
        effect.glitchDuration = 1f;
        _w.Step(20);
        Assert.True(effect.IsGlitching);
        Assert.True(effect.MaxDisplacement() > 1f);

        // The glitch is still running here and would last until about step 66. Switching the
        // effect off must therefore cut it short and restore the corners, not just prevent the
        // next one.
        effect.isActiveTextOnry = true;
        effect.IsEnableEffect = false;
        _w.Step(2);
        Assert.False(effect.IsGlitching);
        Assert.Equal(0f, effect.MaxDisplacement());
        // Another 30 steps cover five intervals of 0.1 s, so a timer that kept running would show
        // itself as movement.
        _w.Step(30);
        Assert.Equal(0f, effect.MaxDisplacement());
    }

    /// <summary>
    /// Speeds -1 and 10 both end at 0.008, while zero gives the long interval of 0.166.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.016f)]
    [InlineData(0f, 0.166f)]
    [InlineData(-1f, 0.008f)]
    [InlineData(10f, 0.008f)]
    public void The_update_interval_follows_the_speed_within_its_bounds(float speed, float interval)
    {
        var t = _w.Label("A");
        var effect = t.SceneObject.AddComponent<TextEffectIntuitive>();
        effect.glitchSpeed = speed;
        effect.UpdateGlitchSpeed();
        // The comparison rounds to four decimals, which is fine enough to tell 0.016 from 1/60
        // (0.0167) and 0.166 from 1/6 (0.1667).
        Assert.Equal(interval, effect.CurrentUpdateInterval, 4);
    }

    SelectArrowController Arrow(out RectTransform arrow, SelectArrowController.MoveType type, float duration)
    {
        var holder = new SceneObject("Arrows", _w.Canvas, rect: true);
        var a = new SceneObject("Arrow", holder.RectTransform, rect: true);
        // The start (-50, 10) differs from the targets used by the tests on both axes, so an axis
        // that should stay still can be told from one that moved.
        a.Transform.LocalPosition = new Vector3(-50, 10, 0);
        var c = holder.AddComponent<SelectArrowController>();
        c._arrowRectTransform = a.RectTransform;
        c.SetMoveType(type);
        c.SetDuration(duration);
        arrow = a.RectTransform!;
        return c;
    }

    [Fact]
    public void An_arrow_with_x_off_moves_only_vertically_and_keeps_its_first_x()
    {
        // Only the Y flag is set, and 0.2 s makes the move 12 steps long.
        var c = Arrow(out var arrow, SelectArrowController.MoveType.Y, 0.2f);
        c.SetPosition(new Vector3(300, -200, 0));
        _w.Step(6);
        Assert.Equal(-50, arrow.LocalPosition.X);
        // Halfway through, the arrow must have left its start at 10 without passing the target;
        // the upper bound of 9 rules out an arrow that has not moved.
        Assert.InRange(arrow.LocalPosition.Y, -200f, 9f);
        _w.Step(10);
        Assert.Equal(new Vector3(-50, -200, 0), arrow.LocalPosition);
        // A second move while one runs: the arrow comes to rest at the newer target.
        c.SetPosition(new Vector3(0, 100, 0));
        // Three of the 12 steps leave the first move unfinished, so the next call arrives while it
        // is still running.
        _w.Step(3);
        c.SetPosition(new Vector3(0, -50, 0));
        _w.Step(30);
        Assert.Equal(new Vector3(-50, -50, 0), arrow.LocalPosition);
    }

    [Fact]
    public void A_zero_duration_places_the_arrow_in_the_first_step_and_a_zero_target_only_warns()
    {
        using var log = new LogLines();
        var c = Arrow(out var arrow, SelectArrowController.MoveType.X | SelectArrowController.MoveType.Y, 0f);
        c.SetPosition(new Vector3(40, 40, 0));
        // No step is taken between the call and this check, so a zero duration has to place the
        // arrow within SetPosition itself.
        Assert.Equal(new Vector3(40, 40, 0), arrow.LocalPosition);
        // The zero vector is still applied; the warning comes in addition to the move and does not
        // replace it.
        c.SetPositionImmediate(Vector3.Zero);
        Assert.Equal(Vector3.Zero, arrow.LocalPosition);
        Assert.True(log.Has("SetPositionImmediate received zero position", LogLevel.Warning));
    }

    (MysteriousMovementController Controller, SceneObject Figure) Silhouette(int probability, int delay, params MysteriousMovementType[] types)
    {
        var figure = new SceneObject("Figure");
        var renderer = figure.AddComponent<SpriteRenderer>();
        // The figure starts hidden, so any active state seen later comes from the controller.
        figure.SetActive(false);
        var c = new SceneObject("Mysterious").AddComponent<MysteriousMovementController>();
        c._mysteriousObject = figure;
        c._mysteriousSpriteRenderer = renderer;
        // Equal lower and upper limits take the chance out of the delay, and the parameters below
        // do the same for probability, size and speed. The delay is in milliseconds: 100 is 6
        // steps.
        c._minDelay = c._maxDelay = delay;
        c._parameterList[100001] = types.Select(t => new MysteriousMovementParameter
        {
            minProbability = probability, maxProbability = probability, minArea = new Vector2(-2, 0), maxArea = new Vector2(2, 1),
            minSize = Vector3.One, maxSize = Vector3.One, minSpeed = 4, maxSpeed = 4, moveType = t,
        }).ToList();
        // Group 100002 exists with an empty list, while 100003 is not in the table at all; the
        // tests use both cases.
        c._parameterList[100002] = [];
        _ = c.InitializeAsync(0);
        return (c, figure);
    }

    [Fact]
    public void A_zero_chance_never_shows_the_figure_and_a_full_chance_shows_it_on_every_attempt_after_two_pauses()
    {
        var (never, neverFigure) = Silhouette(0, 100, MysteriousMovementType.Straight);
        never.Change(100001);
        // Two seconds hold many pauses of 0.1 s, and the figure is checked after each step so that
        // even a short appearance fails the test.
        for (int i = 0; i < 120; i++)
        {
            _w.Step();
            Assert.False(neverFigure.ActiveSelf);
        }
        Assert.Equal(0, never.CrossingCount);

        var (always, figure) = Silhouette(100, 100, MysteriousMovementType.Straight);
        // Passing through the empty group first shows that it does not stop a later group from
        // running.
        always.Change(100002);
        always.Change(100001);
        var shown = new List<bool>();
        for (int i = 0; i < 200; i++)
        {
            _w.Step();
            shown.Add(figure.ActiveSelf);
        }
        // 4 units at 4 per second: a crossing of 1 s; then two pauses of 0.1 s before the next.
        var starts = Enumerable.Range(1, shown.Count - 1).Where(i => shown[i] && !shown[i - 1]).ToList();
        // On failure the message prints the whole timeline as ones and zeros, one digit per step.
        Assert.True(starts.Count >= 2, string.Join("", shown.Select(b => b ? '1' : '0')));
        int crossing = shown.Skip(starts[0]).TakeWhile(b => b).Count();
        Assert.InRange(crossing, 59, 62);
        // Two pauses of 6 steps make 12, and the range leaves room for the steps in which the
        // state changes.
        Assert.InRange(starts[1] - starts[0] - crossing, 11, 14);
    }

    [Fact]
    public void A_group_change_hides_a_crossing_figure_at_once_and_a_group_without_settings_runs_nothing()
    {
        var (c, figure) = Silhouette(100, 50, MysteriousMovementType.FlickerWarp);
        c.Change(100001);
        _w.StepUntil(() => figure.ActiveSelf, 100);
        // Twenty steps into the crossing the figure is still under way, so the group change has
        // something to interrupt.
        _w.Step(20);
        c.Change(100003);
        _w.Step(1);
        Assert.False(figure.ActiveSelf);
        Assert.False(c.IsRunning);
        // A crossing cut short must leave the renderer enabled, or a later crossing would activate
        // a figure that draws nothing.
        Assert.True(figure.GetComponent<SpriteRenderer>()!.Enabled);
        int crossings = c.CrossingCount;
        _w.Step(120);
        Assert.Equal(crossings, c.CrossingCount);
    }
}
