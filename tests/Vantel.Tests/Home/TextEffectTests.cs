/*
 * Checks the text effects of TextControllerEx frame by frame: vertical columns, rattling, the
 * typewriter, and block reveals over a background. TextEffectWorld supplies a headless host at 60
 * frames a second, a canvas, labels and a seeded random generator. A test starts an effect, which
 * moves on only as the test steps the host, and then compares text, character offsets or image
 * alpha with the expected timing. At this rate 100 ms are six frames, and the frame ranges leave
 * room for rounding. The random generator is static, so the world must be disposed to put the
 * former one back.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Text;
using Engine.UI;
using TarvoFramework;
using Vantel.Tests.GameData;
using Xunit;

namespace Vantel.Tests.Home;

/// <summary>A headless world at 60 frames a second with a canvas and a label holding a text controller.</summary>
public sealed class TextEffectWorld : IDisposable
{
    public readonly HeadlessHost Host = new(60);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the generator from before
    /// the seeded one is installed.
    /// </summary>
    public readonly GameRandom PreviousRandom = PlatformServices.Random;
    public readonly RectTransform Canvas;

    /// <summary>
    /// The world is made current first because the scene objects are created without naming one.
    /// </summary>
    public TextEffectWorld()
    {
        Host.World.MakeCurrent();
        PlatformServices.Random = new GameRandom(11);
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        Canvas = canvas.RectTransform!;
    }

    /// <summary>
    /// The label component is added before the controller that drives it. The size of 800 by 200 is
    /// the base for the background size checked in the block test.
    /// </summary>
    public TextController Label(string text, float size = 40)
    {
        var o = new SceneObject("Label", Canvas, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(800, 200);
        var label = o.AddComponent<TextLabel>();
        label.FontSize = size;
        var controller = o.AddComponent<TextController>();
        controller.Setup(false);
        controller.SetText(text);
        return controller;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepUntil(Func<bool> condition, int limit) => Assert.True(Host.StepUntil(condition, limit) < limit, "condition not reached");

    public void Dispose()
    {
        PlatformServices.Random = PreviousRandom;
        Host.Dispose();
    }
}

public sealed class TextEffectTests : IDisposable
{
    readonly TextEffectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// In the first case AB is the lower column on the right and CD the upper one on the left. With
    /// newlineSpace 1 the upper starts a line late, so the first line has only A, pushed over by a
    /// space of 40, the font size; then come C with B, and D alone. The second case swaps corner
    /// brackets for their vertical forms without a rotate tag. The third puts lineSpace 5 between
    /// the columns.
    /// </summary>
    [Theory]
    // lower column, then upper column; the upper starts newlineSpace lines later
    [InlineData("AB<br>CD", 90, 0, 1, "<space=40>" + "<rotate=90>A</rotate>\n" + "<rotate=90>C</rotate><rotate=90>B</rotate>\n" + "<rotate=90>D</rotate>\n")]
    [InlineData("\u300C\u300D<br>", 0, 0, 0, "\uFE41\n\uFE42\n")]
    [InlineData("A<br>B", 0, 5, 0, "<rotate=0>B</rotate><space=5><rotate=0>A</rotate>\n")]
    public void Two_part_texts_become_two_vertical_columns(string text, int rotate, int lineSpace, int newlineSpace, string expected)
    {
        var t = _w.Label(text);
        TextControllerEx.ConvertToVertical2LinesText(t, rotate, lineSpace, newlineSpace);
        Assert.Equal(expected, t.Text);
    }

    /// <summary>
    /// One case has no break and the other has two; only exactly one break gives a lower and an
    /// upper part.
    /// </summary>
    [Theory]
    [InlineData("ABCD")]
    [InlineData("A<br>B<br>C")]
    public void A_text_that_is_not_two_parts_stays_as_it_is_with_a_warning(string text)
    {
        using var log = new LogLines();
        var t = _w.Label(text);
        TextControllerEx.ConvertToVertical2LinesText(t, 90, 0, 1);
        Assert.Equal(text, t.Text);
        Assert.True(log.Has("下段<br>上段", LogLevel.Warning));
    }

    [Fact]
    public void A_random_subset_never_repeats_an_item_and_leaves_the_source_alone()
    {
        var source = Enumerable.Range(0, 8).ToList();
        Assert.Empty(TextControllerEx.PickRandomSubset(source, 0));
        // Asking for 20 of 8 gives all eight. The result is sorted before comparing because its
        // order is random.
        var all = TextControllerEx.PickRandomSubset(source, 20);
        Assert.Equal(source, all.Order());
        Assert.Equal(3, TextControllerEx.PickRandomSubset(source, 3).Distinct().Count());
        Assert.Equal(Enumerable.Range(0, 8), source);
    }

    [Fact]
    public void Rattling_jumps_the_chosen_characters_at_a_fixed_pause_and_stops_with_its_token()
    {
        var t = _w.Label("AB CD");
        using var cts = new CancellationTokenSource();
        var run = TextControllerEx.PlayOnlyRattlingAsync(t, 0.1f, 0.1f, 6f, 2, cts.Token);
        _w.Step();
        // The task ends after one frame although the rattling goes on, so awaiting it does not
        // mean the effect is over; only the token stops it.
        Assert.True(run.IsCompletedSuccessfully);

        // Frame by frame: how many characters stand away from rest.
        var moved = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            _w.Step();
            moved.Add(t.Label!.Characters.ToArray().Count(c => c.Offset != Vector3.Zero));
        }
        Assert.All(moved, m => Assert.InRange(m, 0, 2));
        // 0.1 s pause, a jump of 0.02 s (about one frame), back at rest: the pattern repeats.
        var jumps = Enumerable.Range(1, moved.Count - 1).Where(i => moved[i] > 0 && moved[i - 1] == 0).ToList();
        Assert.True(jumps.Count >= 2, string.Join(",", moved));
        // Six frames of pause plus the jump itself give about eight frames from one start to the
        // next.
        Assert.InRange(jumps[1] - jumps[0], 7, 9);
        Assert.True(t.Label!.Characters.ToArray().Where(c => !c.IsVisible).All(c => c.Offset == Vector3.Zero), "a space moved");

        cts.Cancel();
        // Cancelling must also bring displaced characters back to rest, not leave them where the
        // last jump put them.
        _w.Step(30);
        Assert.All(t.Label.Characters.ToArray(), c => Assert.Equal(Vector3.Zero, c.Offset));
    }

    /// <summary>
    /// A count of zero is valid input: the effect runs without choosing a character.
    /// </summary>
    [Fact]
    public void No_rattle_characters_means_nothing_moves()
    {
        var t = _w.Label("ABCD");
        using var cts = new CancellationTokenSource();
        _ = TextControllerEx.PlayOnlyRattlingAsync(t, 0.05f, 0.05f, 6f, 0, cts.Token);
        for (int i = 0; i < 20; i++)
        {
            _w.Step();
            Assert.All(t.Label!.Characters.ToArray(), c => Assert.Equal(Vector3.Zero, c.Offset));
        }
        cts.Cancel();
    }

    [Fact]
    public void The_rattling_typewriter_fades_every_character_in_turn_and_completes_after_interval_times_the_count()
    {
        var t = _w.Label("AB CD");
        using var cts = new CancellationTokenSource();
        var run = TextControllerEx.PlayRattlingTypewriterAsync(t, 0.1f, 0.05f, 0.05f, 3f, cts.Token);
        // Two frames are about 33 ms, still inside the first 100 ms interval. Index 4 is D, as the
        // space takes index 2.
        _w.Step(2);
        var chars = t.Label!.Characters.ToArray();
        Assert.True(chars[0].Alpha > 0f && chars[4].Alpha == 0f, "the first character starts, the last waits its turn");
        // Starts at 2 for the frames already stepped, so the total covers the whole run; the limit
        // of 60 ends the loop if the task hangs.
        int frames = 2;
        while (!run.IsCompleted && frames < 60) { _w.Step(); frames++; }
        // Five characters (the space counts) at 0.1 s each.
        Assert.InRange(frames, 29, 32);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.All(t.Label.Characters.ToArray().Where(c => c.IsVisible), c => Assert.True(c.Alpha > 0.9f));
        cts.Cancel();
    }

    /// <summary>
    /// Starts inactive, so a test can tell whether the effect switched it on.
    /// </summary>
    RectTransform Background(float alpha = 1f)
    {
        var o = new SceneObject("Background", _w.Canvas, rect: true);
        o.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, alpha);
        o.SetActive(false);
        return o.RectTransform!;
    }

    [Fact]
    public void Blocks_reveal_their_characters_after_their_waits_and_the_background_goes_at_the_end()
    {
        var t = _w.Label("ABCDEFGH");
        var bg = Background();
        // The block sizes probe the edges: 3 shows ABC, 0 shows nothing new but still uses up its
        // wait, and 100 is cut to the five characters left.
        var run = TextControllerEx.PlayBlockTextWithBackgroundAsyncImproved(t, [3, 0, 100], [100, 100, 100], bg, new Color(0, 0, 0, 1), null,
            0.1f, 200, true, TestContext.Current.CancellationToken);
        var seen = new List<(int Frame, string Text)>();
        for (int f = 1; f <= 60 && !run.IsCompleted; f++)
        {
            _w.Step();
            // Only changes of text are recorded, which is why the empty block adds no entry and
            // three texts remain.
            if (seen.Count == 0 || seen[^1].Text != t.Text) seen.Add((f, t.Text));
        }
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(["", "ABC", "ABCDEFGH"], seen.Select(s => s.Text));
        // 100 ms to the first block, then 100 + the fade of 100, then 100 more for the last.
        Assert.InRange(seen[1].Frame, 6, 8);
        Assert.InRange(seen[2].Frame - seen[1].Frame, 17, 21);
        Assert.False(bg.SceneObject.ActiveSelf);
        // With null passed for the padding, the background takes the label's size plus 20 by 10.
        Assert.Equal(new Vector2(800, 200) + new Vector2(20, 10), bg.SizeDelta);
    }

    [Fact]
    public void A_background_colour_below_full_alpha_fades_in_towards_one_then_takes_its_own_alpha()
    {
        var t = _w.Label("ABCD");
        var bg = Background();
        var image = bg.SceneObject.GetComponent<Image>()!;
        var run = TextControllerEx.PlayBlockTextWithBackgroundAsyncImproved(t, [4], [0], bg, new Color(0, 0, 0, 0.5f), Vector2.Zero,
            0.5f, 300, true, TestContext.Current.CancellationToken);
        var alphas = new List<float>();
        for (int f = 0; f < 120 && !run.IsCompleted; f++)
        {
            _w.Step();
            alphas.Add(image.Color.A);
        }
        Assert.True(run.IsCompletedSuccessfully);
        string trace = string.Join(" ", alphas.Select(a => a.ToString("0.00")));
        // The hold at the colour's own alpha: the longest run of one value.
        int holdStart = Enumerable.Range(0, alphas.Count - 10).First(i => alphas.Skip(i).Take(10).All(a => a == 0.5f));
        int holdEnd = holdStart;
        while (holdEnd < alphas.Count && alphas[holdEnd] == 0.5f) holdEnd++;
        Assert.True(alphas.Take(holdStart).Max() > 0.9f, "the fade-in does not run towards 1: " + trace);
        // holdEnd is the first frame after the hold, so the alpha has to leap from 0.5 to nearly 1
        // there before it falls to 0.
        Assert.True(alphas[holdEnd] > 0.95f, "the fade-out does not start from 1: " + trace);
        Assert.Equal(0f, alphas[^1]);
    }

    [Fact]
    public void A_cancelled_reveal_hides_the_background_and_ends_quietly_with_the_text_so_far()
    {
        var t = _w.Label("ABCDEFGH");
        var bg = Background();
        using var cts = new CancellationTokenSource();
        var run = TextControllerEx.PlayBlockTextWithBackgroundAsyncImproved(t, [2, 2, 2], [50, 500, 500], bg, new Color(0, 0, 0, 1), null,
            0.1f, 100, true, cts.Token);
        // Twenty frames are about 333 ms: the first block came after 50 ms, and the second still
        // has most of its 500 ms to wait.
        _w.Step(20);
        Assert.True(bg.SceneObject.ActiveSelf);
        cts.Cancel();
        _w.Step(2);
        // Cancellation is absorbed by the effect: the task finishes normally and an awaiting
        // caller gets no exception.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.False(bg.SceneObject.ActiveSelf);
        Assert.Equal("AB", t.Text);
    }

    [Fact]
    public void Without_a_background_the_text_is_revealed_whole_and_the_missing_background_is_logged()
    {
        using var log = new LogLines();
        var t = _w.Label("ABCDEF");
        // The null background costs only a warning; both blocks still appear within the 30 frames
        // stepped below.
        var run = TextControllerEx.PlayBlockTextWithBackgroundAsyncImproved(t, [3, 3], [0, 50], null, new Color(0, 0, 0, 1), null,
            0.1f, 50, true, TestContext.Current.CancellationToken);
        _w.Step(30);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal("ABCDEF", t.Text);
        Assert.True(log.Has("背景がない", LogLevel.Warning));
    }

    [Fact]
    public void Unequal_block_lists_log_an_error_and_touch_nothing()
    {
        using var log = new LogLines();
        var t = _w.Label("ABCD");
        var bg = Background();
        // Two blocks with one wait are refused before the first change. The task is complete
        // without a frame being stepped, and the log is the only sign of the error.
        var run = TextControllerEx.PlayBlockTextWithBackgroundAsyncImproved(t, [1, 2], [0], bg, new Color(0, 0, 0, 1), null, 0.1f, 0, true, TestContext.Current.CancellationToken);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal("ABCD", t.Text);
        Assert.False(bg.SceneObject.ActiveSelf);
        Assert.True(log.Has("blocks and waitMilliseconds must have the same length", LogLevel.Error));
    }
}
