/*
 * Plays TextController's animations on a clock that moves only when a test steps it, so that
 * durations can be checked as frame counts. A test starts an animation, gets its task, moves time
 * on with Step and lets FramesUntil run to the end. In between it reads the label's characters,
 * the active tweens and the IsAnimation mark. Other tests end an animation early, by token,
 * StopAnimation, language change or destruction, and check how the task ends and what the text
 * looks like afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.Tweening;
using Xunit;

namespace TarvoFramework.Tests.Text;

/// <summary>The per-character animations on the headless clock (60 frames a second, 1/60 s each).</summary>
public sealed class TextAnimationTests : IDisposable
{
    readonly TextWorld _w = new();

    readonly int _start;

    public TextAnimationTests()
    {
        _w.Setup();
        // Taken after Setup, which may already have used up frames. The interval test subtracts it
        // to count from its own beginning.
        _start = (int)_w.World.Time.FrameCount;
    }

    public void Dispose() => _w.Dispose();

    int FramesUntil(Task task, int max = 1000)
    {
        // The limit turns an animation that hangs into a failed assertion instead of an endless
        // loop.
        int n = _w.Assets.Host.StepUntil(() => task.IsCompleted, max);
        Assert.True(task.IsCompleted, "the animation did not end");
        return n;
    }

    /// <summary>
    /// Copies the values into a new array, so a result kept from one frame can be compared with a
    /// later one.
    /// </summary>
    static float[] Alphas(TextController c) => c.Label!.Characters.ToArray().Select(ch => ch.Alpha).ToArray();

    /// <summary>
    /// The factors must match the arguments in Play. For the ten characters of "abcde fghi",
    /// reveal-erase comes to 0.5 + 0.5 + 0.5 = 1.5 s, or 90 frames, and bounce to 0.4 + 0.3 = 0.7
    /// s, or 42 frames.
    /// </summary>
    public static TheoryData<string, float> Durations => new()
    {
        // The awaited time comes from the character count (spaces included), not from the tweens.
        { "typewriter", 10 * 0.05f },
        { "reveal-erase", 10 * 0.05f + 0.5f + 10 * 0.05f },
        { "wave", 10 * 0.03f + 0.5f },
        { "flash", 10 * 0.03f + 0.2f },
        { "bounce", 10 * 0.04f + 0.3f },
        { "typing", 10 * 0.05f },
    };

    Task Play(TextController c, string kind) => kind switch
    {
        "typewriter" => c.PlayTypewriterAsync(0.05f),
        "reveal-erase" => c.PlayRevealAndEraseAsync(0.05f, 0.5f),
        "wave" => c.PlayWaveInAsync(0.03f, 20f),
        "flash" => c.PlayColorFlashAsync(Color.Red, Color.White, 0.03f, 0.2f),
        "bounce" => c.PlayBounceInAsync(0.04f),
        _ => c.PlayTypewriterInputAsync(0.05f),
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void Each_animation_takes_its_time_and_leaves_the_text_at_rest(string kind, float seconds)
    {
        var c = _w.Controller("abcde fghi");
        var task = Play(c, kind);
        // No frame has been stepped yet, so the mark has to be set within the call itself.
        Assert.True(c.IsAnimation);
        int frames = FramesUntil(task);
        // One frame of slack, because summed float frame times may reach the end just after the
        // exact frame.
        Assert.InRange(frames, (int)MathF.Round(seconds * 60), (int)MathF.Round(seconds * 60) + 1);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.False(c.IsAnimation);
        // The awaited time isn't taken from the tweens, so one may still be running when the task
        // ends. Half a second lets it finish.
        _w.Step(30);
        Assert.Equal("abcde fghi", c.Text);
        var chars = c.Label!.Characters.ToArray();
        float rest = kind == "reveal-erase" ? 0f : 1f;
        // Spaces are left out: they get no tween, so after reveal-erase they would not be at 0.
        Assert.All(chars.Where(ch => ch.IsVisible), ch =>
        {
            Assert.Equal(rest, ch.Alpha, 3);
            Assert.Equal(Vector2.One, ch.Scale);
            Assert.True(ch.Offset.Length() < 0.01f);
        });
    }

    [Theory]
    [InlineData("typewriter")]
    [InlineData("reveal-erase")]
    [InlineData("wave")]
    [InlineData("flash")]
    [InlineData("bounce")]
    public void Each_character_starts_one_interval_after_the_one_before(string kind)
    {
        var c = _w.Controller("abcdef");
        // 0.1 s is 6 frames, and the loop below uses that 6 directly, so the two have to change
        // together.
        const float interval = 0.1f;
        var task = kind switch
        {
            "typewriter" => c.PlayTypewriterAsync(interval),
            "reveal-erase" => c.PlayRevealAndEraseAsync(interval, 1f),
            "wave" => c.PlayWaveInAsync(interval, 20f),
            "flash" => c.PlayColorFlashAsync(Color.Red, Color.White, interval, 0.2f),
            _ => c.PlayBounceInAsync(interval),
        };
        // How far a character is from the state it starts in: 0 until its tween begins.
        float Moved(int i)
        {
            var ch = c.Label!.Characters[i];
            // Each arm measures from its animation's starting state: the flash starts at red, so
            // its green rises on the way to white, and the bounce starts at a scale of 0.2.
            return kind switch
            {
                "wave" => ch.Offset.Length(),
                "flash" => MathF.Abs(ch.Color.G - Color.Red.G),
                "bounce" => ch.Scale.X - 0.2f,
                _ => ch.Alpha,
            };
        }
        for (int i = 0; i < 6; i++)
        {
            // Character i begins at i intervals (6 frames each): a frame before, it stands still; two after, it moves.
            int begin = i * 6;
            if (begin > 0)
            {
                // Steps to a frame counted from the start, not by a fixed amount. For character 1,
                // begin is 6 and frame 2 has been reached, so 6 - 1 - 2 = 3 steps lead to frame 5.
                // The step further down then adds 3 more, to frame 8.
                _w.Step(begin - 1 - (int)_w.World.Time.FrameCount + _start);
                Assert.True(Moved(i) < 1e-4f, $"{kind}: character {i} moved early ({Moved(i)})");
                // The next character must be still as well. The last one has no next, hence the
                // test for 5.
                Assert.True(i == 5 || Moved(i + 1) < 1e-4f);
            }
            _w.Step(begin + 2 - (int)_w.World.Time.FrameCount + _start);
            Assert.True(Moved(i) > 1e-3f, $"{kind}: character {i} did not start ({Moved(i)})");
        }
        FramesUntil(task);
    }

    [Fact]
    public void A_typewriter_hides_every_character_at_once_and_shows_them_one_interval_apart_skipping_spaces()
    {
        var c = _w.Controller("ab cd");
        var task = c.PlayTypewriterAsync(0.1f);
        // Checked before any frame, so the hiding happens in the call and no frame shows the full
        // text.
        Assert.Equal([0f, 0f, 1f, 0f, 0f], Alphas(c));     // the space gets no tween and stays as it is
        Assert.Equal(4, Tweens.CountActive(c.Label!));      // one tween per visible character
        _w.Step(6);                                           // 0.1 s: the first has faded in
        var a = Alphas(c);
        Assert.True(a[0] > 0.99f && a[1] < 0.05f, string.Join(",", a));
        _w.Step(12);                                          // 0.3 s: b is in; the space held its slot, so c only starts now
        a = Alphas(c);
        Assert.True(a[1] > 0.99f && a[3] < 0.05f && a[4] == 0f, string.Join(",", a));
        FramesUntil(task);
    }

    [Fact]
    public void A_second_animation_while_one_runs_is_refused_with_a_warning_and_the_first_goes_on()
    {
        var c = _w.Controller("abcdefghij");
        var first = c.PlayTypewriterAsync(0.05f);
        var second = c.PlayBounceInAsync();
        // A refused call gives back a task that has already succeeded, so a caller who awaits it
        // neither waits nor gets an exception.
        Assert.True(second.IsCompletedSuccessfully);
        Assert.True(_w.Log.Has("他のアニメーション中です", LogLevel.Warning));
        // Ten characters at 0.05 s make 30 frames, the same as without the refused call.
        Assert.InRange(FramesUntil(first), 30, 31);
        Assert.True(first.IsCompletedSuccessfully);
    }

    [Fact]
    public void Cancelling_kills_the_tweens_where_they_stand_and_clears_the_mark_at_once()
    {
        var c = _w.Controller("abcdefghij");
        using var cts = new CancellationTokenSource();
        var task = c.PlayTypewriterAsync(0.05f, cts.Token);
        _w.Step(10);
        var stood = Alphas(c);
        cts.Cancel();
        // The mark and the tweens are gone as soon as Cancel returns, while the task may need a
        // few more frames to end as cancelled.
        Assert.False(c.IsAnimation);
        Assert.False(Tweens.IsTweening(c.Label!));
        FramesUntil(task, 5);
        Assert.True(task.IsCanceled);
        _w.Step(30);
        Assert.Equal(stood, Alphas(c));
        // Some characters are still hidden, which shows that the tweens were killed and not run to
        // their end.
        Assert.Contains(Alphas(c), x => x == 0f);
    }

    [Fact]
    public void With_time_stopped_an_animation_does_not_end()
    {
        var c = _w.Controller("abcdefghij");
        _w.World.Time.Scale = 0f;
        var task = c.PlayTypewriterAsync(0.05f);
        // 120 frames would be 2 s, four times what this text needs at normal speed.
        _w.Step(120);
        Assert.False(task.IsCompleted);
        _w.World.Time.Scale = 1f;
        FramesUntil(task);
    }

    [Fact]
    public void An_empty_text_animates_nothing_and_ends_after_its_fixed_part()
    {
        var c = _w.Controller("");
        Assert.InRange(FramesUntil(c.PlayTypewriterAsync()), 0, 1);
        // With no characters both typing parts are zero, and only the hold of 1 s is left, which
        // is 60 frames.
        Assert.InRange(FramesUntil(c.PlayRevealAndEraseAsync(0.1f, 1f)), 60, 61);
    }

    [Fact]
    public void A_missing_label_makes_every_animation_end_at_once_without_a_warning()
    {
        var c = _w.Controller("abc");
        _w.World.DestroyComponent(c.Label!);
        _w.Step(1);
        Assert.True(c.PlayTypewriterAsync().IsCompletedSuccessfully);
        // The second call gives no warning either, so the first can't have left the mark set.
        Assert.True(c.PlayTypewriterInputAsync().IsCompletedSuccessfully);
        Assert.False(_w.Log.Has("他のアニメーション中です"));
    }

    [Fact]
    public void Typing_appends_one_unit_per_interval_markup_included()
    {
        var c = _w.Controller("<b>x</b>");
        var task = c.PlayTypewriterInputAsync(0.1f);
        // The first unit appears in the call itself, before any frame.
        Assert.Equal("<", c.Text);
        _w.Step(6);
        Assert.Equal("<b", c.Text);
        // The text has 8 units, so it takes 48 frames in all. Six have been stepped, which leaves
        // 42, or 6 * 7.
        Assert.InRange(FramesUntil(task), 6 * 7, 6 * 7 + 1);
        Assert.Equal("<b>x</b>", c.Text);
    }

    [Fact]
    public void A_language_change_mid_animation_stops_it_and_shows_the_new_text_at_rest()
    {
        var c = _w.Controller("<1001>");
        // Has to come before the animation, because setting a replacement stops one that is
        // running, as the second half of this test shows.
        c.SetReplacement("%_unused_%", "");
        var task = c.PlayTypewriterAsync(0.1f);
        _w.Step(12);
        Assert.Contains(Alphas(c), a => a == 0f);
        _w.Manager.SetLanguage(LanguageType.En);
        Assert.False(c.IsAnimation);
        Assert.Equal("CAMERA ONLINE", c.Text);
        FramesUntil(task, 3);
        // Unlike a cancelled token, a stop from inside lets the task end as successful, so a
        // caller who awaits it gets no exception.
        Assert.True(task.IsCompletedSuccessfully);
        _w.Step(60);
        Assert.All(Alphas(c), a => Assert.Equal(1f, a));
        Assert.DoesNotContain(_w.Log.Lines, l => l.Level == LogLevel.Error);

        // A replacement that renders the same text stops the animation as well, and still leaves it at rest.
        var other = _w.Controller("<1002>");
        other.SetReplacement("%_count_%", "5");
        var flash = other.PlayColorFlashAsync(Color.Red, Color.Blue, 0.1f, 0.5f);
        _w.Step(3);
        // The value is the same as before, so the stop can't depend on the rendered text being
        // different.
        other.SetReplacement("%_count_%", "5");
        FramesUntil(flash, 3);
        Assert.All(other.Label!.Characters.ToArray(), ch => Assert.Equal(ch.BaseColor, ch.Color));
    }

    [Fact]
    public void The_typing_loop_ends_when_its_animation_is_stopped_or_its_controller_destroyed()
    {
        var c = _w.Controller("abcdefghij");
        var typing = c.PlayTypewriterInputAsync(0.1f);
        _w.Step(12);
        string typed = c.Text;
        c.StopAnimation();
        Assert.False(c.IsAnimation);
        FramesUntil(typing, 3);
        Assert.True(typing.IsCompletedSuccessfully);
        _w.Step(60);
        Assert.Equal(typed, c.Text);                        // keeps what was typed

        var d = _w.Controller("abcdefghij");
        var second = d.PlayTypewriterInputAsync(0.1f);
        _w.Step(6);
        // The loop has to notice that its controller is gone and end quietly instead of typing on.
        d.SceneObject.Destroy();
        FramesUntil(second, 3);
        Assert.True(second.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_stopped_animation_does_not_clear_the_mark_of_the_next_one()
    {
        var c = _w.Controller("abcdefghij");
        using var firstToken = new CancellationTokenSource();
        // This callback takes only the animator and no token, so a stop can't cut it short and it
        // runs for its full second.
        var first = c.PlayCustomAnimationAsync(async (TextAnimator _) => await Engine.Async.Frames.DelaySeconds(1f), firstToken.Token);
        c.StopAnimation();
        // Ten characters at 0.2 s take 2 s, longer than the 1 s of the first, so the mark can be
        // checked after the first has ended.
        var second = c.PlayTypewriterAsync(0.2f);
        Assert.True(c.IsAnimation);
        firstToken.Cancel();                                // the first caller's token is not the second's to end
        Assert.True(c.IsAnimation);
        FramesUntil(first);                                 // the caller's own work ends in its time
        Assert.True(c.IsAnimation);
        FramesUntil(second);
        Assert.False(c.IsAnimation);
    }

    [Fact]
    public void The_animator_hook_gets_the_characters_and_a_token_that_ends_with_a_stop()
    {
        var c = _w.Controller("a b");
        int count = -1;
        bool[] visible = [];
        CancellationToken seen = default;
        // An async lambda runs up to its first unfinished await before it returns, so count,
        // visible and seen are already filled in when they are checked below.
        var task = c.PlayCustomAnimationAsync(async (TextAnimator a, CancellationToken ct) =>
        {
            count = a.CharacterCount;
            visible = Enumerable.Range(0, count).Select(a.IsVisible).ToArray();
            seen = ct;
            a.SetCorners(0, new CornerOffsets(new Vector2(0, 5), default, default, default));
            // Ten seconds would be 600 frames. Ending within 3 is possible only because the stop
            // cancels this token.
            await Engine.Async.Frames.DelaySeconds(10f, ct);
        });
        Assert.Equal(3, count);
        Assert.Equal([true, false, true], visible);
        Assert.Equal(new Vector2(0, 5), c.Label!.Characters[0].Corners.BottomLeft);
        c.StopAnimation();
        Assert.True(seen.IsCancellationRequested);
        FramesUntil(task, 3);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_label_resized_mid_animation_keeps_animating()
    {
        var c = _w.Controller("abcdefghij");
        var task = c.PlayTypewriterAsync(0.05f);
        _w.Step(5);
        c.Label!.SceneObject.RectTransform!.SizeDelta = new Vector2(900, 300);
        _w.Step(1);
        Assert.True(c.IsAnimation);
        Assert.True(Tweens.IsTweening(c.Label));
        Assert.Contains(Alphas(c), a => a == 0f);
        // The whole text takes 30 frames and 6 have been stepped, so about 24 remain. An animation
        // started over by the resize would need 30 again and fail here.
        Assert.InRange(FramesUntil(task), 23, 26);
    }
}
