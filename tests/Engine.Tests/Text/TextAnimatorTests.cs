/*
 * Runs TextAnimator on real labels and steps the host so that its per-character tweens advance.
 * The animator writes alpha, scale, offset and corner offsets into the label's Characters, and the
 * tweens count as the label's own in Tweens.IsTweening. An animator is tied to the text it was
 * made for: a new text or a call to Stop makes it stale, after which its setters return false and
 * new tweens end at once. A changed rect does not.
 */
using System.Numerics;
using Engine.Text;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Text;

public class TextAnimatorTests : TextTestBase
{
    [Fact]
    public void Character_tweens_run_on_the_labels_characters_with_from_values_applied_at_once()
    {
        var label = Label("ab c");
        var a = new TextAnimator(label);
        Assert.Equal(4, a.CharacterCount);
        Assert.Equal([true, true, false, true], Enumerable.Range(0, 4).Select(a.IsVisible));

        a.FadeCharacter(0, 1f, 0.5f).StartingFrom(0f).WithDelay(0.5f);
        a.ScaleCharacter(1, 1f, 0.5f).StartingFrom(0.2f);
        a.PunchCharacterOffset(3, new Vector3(0, 20, 0), 0.5f, 6, 1f);
        // StartingFrom writes its value when it is called, even with a delay pending; otherwise
        // the character would show at full alpha until the fade began.
        Assert.Equal(0f, label.Characters[0].Alpha);
        Assert.Equal(new Vector2(0.2f), label.Characters[1].Scale);
        Assert.True(Tweens.IsTweening(label));

        // The host steps about 60 times a second, so 15 steps is 0.25 s, inside the 0.5 s delay.
        // The 60 steps that follow reach 1.25 s, past the fade's end at 1 s.
        Host.Step(15);
        Assert.Equal(0f, label.Characters[0].Alpha);      // still in its delay
        Assert.True(label.Characters[1].Scale.X > 0.2f);
        Host.Step(60);
        Assert.Equal(1f, label.Characters[0].Alpha);
        Assert.Equal(Vector2.One, label.Characters[1].Scale);
        Assert.Equal(Vector3.Zero, label.Characters[3].Offset);
        Assert.False(a.IsAnimating);
    }

    [Fact]
    public void A_new_text_mid_animation_makes_the_animator_stale_its_tweens_end_and_nothing_throws()
    {
        var label = Label("abcdefgh");
        var a = new TextAnimator(label);
        // The fades start 0.1 s apart and the last would end at 0.8 s, so after 10 steps some are
        // running and others still wait in their delay. Both sorts must end with the text.
        for (int i = 0; i < 8; i++) a.FadeCharacter(i, 1f, 0.1f).StartingFrom(0f).WithDelay(0.1f * i);
        Host.Step(10);
        using var log = new Engine.Tests.Async.LogCapture();

        label.Text = "xy";            // shorter: indexes 2..7 no longer exist
        Host.Step(1);
        Assert.True(a.IsStale);
        Assert.False(a.IsAnimating);
        Assert.False(Tweens.IsTweening(label));
        Assert.False(a.SetOffset(7, Vector3.One));
        Assert.False(a.SetCorners(0, new CornerOffsets(Vector2.One, default, default, default)));
        // The new characters stand at rest, untouched by the old animation.
        Assert.All(label.Characters.ToArray(), c => Assert.Equal(1f, c.Alpha));
        // 90 steps outlast every fade of the old text, so a late write or warning would show up
        // here.
        Host.Step(90);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        // Tweens asked of a stale animator end at once.
        Assert.False(a.FadeCharacter(0, 0f, 1f).IsActive);
    }

    [Fact]
    public void A_new_rect_alone_keeps_the_animation_going_and_stop_kills_its_tweens_where_they_stand()
    {
        var label = Label("abcd");
        var a = new TextAnimator(label);
        for (int i = 0; i < 4; i++) a.FadeCharacter(i, 1f, 1f).StartingFrom(0f);
        Host.Step(30);
        label.SceneObject.RectTransform!.SizeDelta = new Vector2(300, 100);
        Host.Step(1);
        Assert.False(a.IsStale);
        Assert.True(a.IsAnimating);
        float mid = label.Characters[0].Alpha;
        Assert.InRange(mid, 0.4f, 0.6f);

        // Stop returns how many tweens it killed and leaves the values alone, so alpha stays at
        // mid instead of jumping to 1.
        Assert.Equal(4, a.Stop());
        Host.Step(30);
        Assert.Equal(mid, label.Characters[0].Alpha);
        Assert.True(a.IsStale);
        Assert.False(Tweens.IsTweening(label));
    }

    [Fact]
    public void Corner_offsets_through_the_animator_move_each_vertex_without_a_new_layout()
    {
        var label = Label("ab");
        var a = new TextAnimator(label);
        int version = label.LayoutVersion;
        var quad = label.Characters[1].Quad;
        // The corners are given in the order bottom left, top left, top right, bottom right. They
        // are added to Quad to make DrawQuad, so Quad itself and the layout version stay as they
        // were.
        Assert.True(a.SetCorners(1, new CornerOffsets(new Vector2(-3, 0), new Vector2(0, 4), default, new Vector2(2, -1))));
        var d = label.Characters[1].DrawQuad;
        Assert.Equal(quad.BottomLeft + new Vector2(-3, 0), d.BottomLeft);
        Assert.Equal(quad.TopLeft + new Vector2(0, 4), d.TopLeft);
        Assert.Equal(quad.TopRight, d.TopRight);
        Assert.Equal(quad.BottomRight + new Vector2(2, -1), d.BottomRight);
        Assert.Equal(version, label.LayoutVersion);
        Assert.False(a.SetCorners(5, default));
    }
}
