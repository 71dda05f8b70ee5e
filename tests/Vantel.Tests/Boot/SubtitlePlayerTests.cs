/*
 * Plays subtitles through a real player inside a booted game and checks what its label and
 * background show, frame by frame. Each test boots to the title screen with Ready, builds a player
 * with Player from elements made by Line, then steps the game until a condition holds or a frame
 * limit runs out. PlayAsync is started without being awaited, because its task moves on only while
 * the test steps the host.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Boot;

/// <summary>The subtitle player on a label of its own: order, stop, a rejected subtitle and a missing background.</summary>
[Collection("Boot")]
public sealed class SubtitlePlayerTests
{
    /// <summary>
    /// Fills the player's fields before InitializeAsync, which is run to its end here, so a test
    /// gets a player ready for PlayAsync. With background false, _backgroundTransform stays unset,
    /// which is the case the logging test needs.
    /// </summary>
    static AutoTranslationController Player(BootWorld game, bool background, params AutoTranslationElement[] elements)
    {
        var canvas = new SceneObject("SubtitleCanvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Subtitles", canvas.Transform, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(1200, 80);
        var label = o.AddComponent<TextLabel>();
        label.FontSize = 30;
        var text = o.AddComponent<TextController>();
        var player = o.AddComponent<AutoTranslationController>();
        player._subtitleTextController = text;
        if (background)
        {
            var band = new SceneObject("Band", canvas.Transform, rect: true);
            band.AddComponent<Image>();
            band.RectTransform!.SizeDelta = new Vector2(500, 90);
            player._backgroundTransform = band.RectTransform;
        }
        player._elementList = elements.ToList<AutoTranslationElement?>();
        game.Host.Run(player.InitializeAsync(0).AsTask());
        return player;
    }

    /// <summary>
    /// blocks holds character counts, and waits holds one delay in milliseconds for each block.
    /// "Hello there" with [5, 6] and [0, 200] shows "Hello" at once and all 11 characters after 200
    /// ms more. The short fade and the 300 ms end display keep the runs within their frame limits.
    /// </summary>
    static AutoTranslationElement Line(string text, int[] blocks, int[] waits) =>
        new() { text = text, blockList = blocks.ToList(), waitMillisecondList = waits.ToList(), fadeDuration = 0.1f, endDisplayMillisecond = 300 };

    static BootWorld Ready()
    {
        var game = new BootWorld();
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        return game;
    }

    [Fact]
    public void Two_subtitles_follow_one_another_and_the_player_ends_complete_with_its_label_off()
    {
        using var game = Ready();
        var player = Player(game, true, Line("Hello there", [5, 6], [0, 200]), Line("Second line", [11], [0]));
        // The band was made 500 wide, so a width of zero shows that initialization collapsed it
        // before any subtitle played.
        Assert.Equal(0, player.Background!.SizeDelta.X);
        var seen = new List<string>();
        var play = player.PlayAsync();
        game.StepUntil(() =>
        {
            // Records a text only when it differs from the last one seen and the label is on, so a
            // text that stays for many frames counts once. Empty texts between subtitles are
            // filtered out below.
            if (player.SubtitleText!.Label!.Enabled && (seen.Count == 0 || seen[^1] != player.SubtitleText.Text)) seen.Add(player.SubtitleText.Text);
            return play.IsCompleted;
        }, 300, "the end of the subtitles");
        Assert.Equal(["Hello", "Hello there", "Second line"], seen.Where(t => t.Length > 0).ToList());
        Assert.True(player.IsComplete());
        Assert.False(player.SubtitleText!.Label!.Enabled);
        Assert.False(player.Background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_stop_in_the_first_subtitle_hides_it_and_the_second_is_never_shown()
    {
        using var game = Ready();
        var player = Player(game, true, Line("First", [5], [0]), Line("Never", [5], [0]));
        var play = player.PlayAsync();
        game.StepUntil(() => player.SubtitleText!.Text == "First", 30, "the first subtitle");
        player.Stop();
        // One frame is enough for the stopped play task to finish; the first subtitle's 300 ms
        // display is not waited out.
        game.Host.Step();
        Assert.True(play.IsCompleted);
        Assert.True(player.IsComplete());
        Assert.False(player.Background!.SceneObject.ActiveSelf);
        Assert.NotEqual("Never", player.SubtitleText!.Text);
        Assert.False(player.SubtitleText.Label!.Enabled);
    }

    [Fact]
    public void A_subtitle_whose_lists_differ_shows_nothing_and_the_next_begins_at_once()
    {
        using var game = Ready();
        // Three blocks add up to the six letters of "Broken", but there are only two waits, so the
        // lengths of the lists are the sole mismatch.
        var player = Player(game, true, Line("Broken", [2, 2, 2], [0, 0]), Line("Next", [4], [0]));
        var play = player.PlayAsync();
        game.Host.Step();
        // Index 1 after a single frame means the rejected subtitle used up none of its display
        // time.
        Assert.Equal(1, player.CurrentIndex);
        Assert.True(game.Logged("blocks and waitMilliseconds must have the same length"));
        game.StepUntil(() => play.IsCompleted, 120, "the end");
    }

    [Fact]
    public void Without_a_background_the_subtitle_is_logged_and_shown_all_the_same()
    {
        using var game = Ready();
        var player = Player(game, false, Line("Plain text", [5, 5], [0, 100]));
        var play = player.PlayAsync();
        game.StepUntil(() => player.SubtitleText!.Text == "Plain text", 60, "the whole subtitle");
        Assert.True(player.SubtitleText!.Label!.Enabled);
        Assert.True(game.Logged("背景がないため"), game.Lines);
        game.StepUntil(() => play.IsCompleted, 120, "the end");
        Assert.True(player.IsComplete());
    }

    [Fact]
    public void Not_used_counts_as_complete_without_playing()
    {
        using var game = Ready();
        var player = Player(game, true, Line("Unused", [6], [0]));
        Assert.False(player.IsComplete());
        player.NotUsed();
        Assert.True(player.IsComplete());
        // A stop after NotUsed must not take the completed state back.
        player.Stop();
        Assert.True(player.IsComplete());
    }
}
