/*
 * Checks that animation curves evaluate correctly and that a clip bound to a scene object writes
 * the sampled values to the right places. CurveTests evaluates curves on their own. ClipTests
 * builds small object trees, adds curves or events to an AnimationClip, calls Bind on the root and
 * then drives the binding with Sample or FireEvents. The component classes at the top are the
 * targets the bindings write to, and EventLog records the events it receives. Bind has to come
 * before sampling, because it resolves object paths and property names and drops those it can't
 * find.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>
/// Mixes properties and plain fields of several types, so one component can show that a binding
/// reaches both kinds of member and converts the curve's float where the member isn't one.
/// </summary>
public sealed class Tinted : Component
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
    public float Intensity;
    public int Count;
    public bool Lit;
    public Vector2 Offset { get; set; }
}

public sealed class Group : Component
{
    public float Alpha { get; set; } = 1f;
}

public sealed class EventLog : Component, IAnimationEventReceiver
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Joins name, text and number with colons, so a test that cares only about order can split the
    /// line and keep the first part.
    /// </summary>
    public void OnAnimationEvent(in AnimationEventArgs e) => Lines.Add($"{e.Name}:{e.Text}:{e.Number}");
}

public class CurveTests
{
    [Theory]
    // time, linear, constant, smooth (0 -> 10 over 1 s with flat tangents, then 10 held)
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 2.5f, 0f, 1.5625f)]
    [InlineData(0.5f, 5f, 0f, 5f)]
    [InlineData(0.75f, 7.5f, 0f, 8.4375f)]
    [InlineData(1f, 10f, 10f, 10f)]
    [InlineData(2f, 10f, 10f, 10f)]
    public void Keys_interpolate_by_their_mode(float t, float linear, float step, float smooth)
    {
        // Both keys carry the mode under test. At 0.25 the smooth curve gives 10 * (3 * 0.0625 - 2
        // * 0.015625) = 1.5625, while the constant one keeps the left key's 0 until time 1. Times
        // outside the keys take the nearest key's value.
        Curve Make(KeyInterpolation m) => new(new Keyframe(0, 0, 0, 0, m), new Keyframe(1, 10, 0, 0, m));
        Assert.Equal(linear, Make(KeyInterpolation.Linear).Evaluate(t), 4);
        Assert.Equal(step, Make(KeyInterpolation.Constant).Evaluate(t), 4);
        Assert.Equal(smooth, Make(KeyInterpolation.Smooth).Evaluate(t), 4);
    }

    [Fact]
    public void Smooth_keys_follow_their_tangents()
    {
        // Tangents equal to the line's slope make the Hermite stretch that line.
        var c = new Curve(new Keyframe(0, 0, 10, 10), new Keyframe(1, 10, 10, 10));
        Assert.Equal(3.3f, c.Evaluate(0.33f), 4);
        // Three keys: the middle stretch picks the right pair.
        var c3 = new Curve(new Keyframe(0, 0, 0, 0, KeyInterpolation.Linear), new Keyframe(1, 1, 0, 0, KeyInterpolation.Linear), new Keyframe(3, 5, 0, 0, KeyInterpolation.Linear));
        // Time 2 lies halfway between the keys (1, 1) and (3, 5), so the result is 1 + 4 * 0.5 =
        // 3. Carrying on the first stretch would give 2, so a wrong pair shows up.
        Assert.Equal(3f, c3.Evaluate(2f), 4);
    }
}

public class ClipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new ClipTests for each test case, so each case gets its own host and Dispose
    /// closes it afterwards.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(ClipWrap.Once, 1.5f, 1f)]
    [InlineData(ClipWrap.ClampForever, 3f, 1f)]
    [InlineData(ClipWrap.Loop, 1.25f, 0.25f)]
    [InlineData(ClipWrap.Loop, 2f, 1f)]
    [InlineData(ClipWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(ClipWrap.PingPong, 2.25f, 0.25f)]
    [InlineData(ClipWrap.Once, -1f, 0f)]
    public void Wrap_modes_map_play_time_to_clip_time(ClipWrap wrap, float time, float expected)
    {
        var root = new SceneObject("Root");
        // The curve equals its own time from 0 to 1, so the position read back is the clip time
        // that the wrap mode chose. A ping-pong clip at 1.25 is 0.25 into its way back and gives
        // 0.75. A loop at exactly 2 gives the end, 1, not the start.
        var clip = new AnimationClip { Wrap = wrap }.Add("", "position.x", Curve.Line(0, 0, 1, 1));
        clip.Bind(root).Sample(time);
        Assert.Equal(expected, root.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Curves_reach_children_transforms_colours_members_and_active_flags()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Panel", root.Transform);
        var leaf = new SceneObject("Icon", child.Transform);
        var tint = leaf.AddComponent<Tinted>();
        var group = child.AddComponent<Group>();
        // Nonzero start values reveal a binding that overwrites the axes its curve doesn't name:
        // after sampling position.y, X and Z must still be 7 and 9.
        leaf.Transform.LocalPosition = new Vector3(7, 8, 9);

        var clip = new AnimationClip()
            .Add("Panel/Icon", "position.y", Curve.Line(0, 0, 1, 10))
            .Add("Panel/Icon", "rotation.z", Curve.Line(0, 0, 1, 90))
            .Add("Panel/Icon", "scale.x", Curve.Line(0, 1, 1, 3))
            .Add("Panel/Icon", "color.a", Curve.Line(0, 1, 1, 0))
            .Add("Panel/Icon", "Intensity", Curve.Line(0, 0, 1, 2), "Tinted")
            .Add("Panel/Icon", "Count", Curve.Line(0, 0, 1, 4), "Tinted")
            .Add("Panel/Icon", "Offset.y", Curve.Line(0, 0, 1, -4), "Tinted")
            .Add("Panel", "alpha", Curve.Line(0, 1, 1, 0.5f))
            .Add("Panel/Icon", "active", new Curve(new Keyframe(0, 1, 0, 0, KeyInterpolation.Constant), new Keyframe(0.6f, 0, 0, 0, KeyInterpolation.Constant)));
        var binding = clip.Bind(root);
        Assert.Equal(9, binding.BoundCurveCount);

        // Halfway through, each linear curve gives the mean of its two keys: 5 for position.y, 45
        // degrees, scale 2, and 0.75 for the alpha that runs from 1 to 0.5. The active flag holds
        // 1 until its key at 0.6.
        binding.Sample(0.5f);
        var t = leaf.Transform;
        Assert.Equal(new Vector3(7, 5, 9), t.LocalPosition);
        Assert.Equal(45, t.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 1, 1), t.LocalScale);
        Assert.Equal(new Color(1, 1, 1, 0.5f), tint.Color);
        Assert.Equal(1f, tint.Intensity, 4);
        Assert.Equal(2, tint.Count);
        Assert.Equal(new Vector2(0, -2), tint.Offset);
        Assert.Equal(0.75f, group.Alpha, 4);
        Assert.True(leaf.ActiveSelf);

        binding.Sample(0.6f);
        Assert.False(leaf.ActiveSelf);
        // Sampling back in time must switch the leaf on again, so the binding has to keep writing
        // to an object that it has itself made inactive.
        binding.Sample(0.1f);
        Assert.True(leaf.ActiveSelf);
    }

    [Fact]
    public void Sprite_curves_step_through_the_clip_sprites()
    {
        var root = new SceneObject("Root");
        var r = root.AddComponent<Tinted>();
        var tex = new Texture(4, 4);
        var frames = Enumerable.Range(0, 3).Select(i => new Sprite(tex, name: $"f{i}")).ToArray();
        // The curve's value is an index into the clip's Sprites list, so constant keys are used to
        // jump from one whole index to the next. The list is filled before Bind.
        var clip = new AnimationClip().Add("", "sprite", new Curve(
            new Keyframe(0, 0, 0, 0, KeyInterpolation.Constant),
            new Keyframe(0.1f, 1, 0, 0, KeyInterpolation.Constant),
            new Keyframe(0.2f, 2, 0, 0, KeyInterpolation.Constant)));
        clip.Sprites.AddRange(frames);
        var b = clip.Bind(root);
        (float time, int frame)[] table = [(0, 0), (0.05f, 0), (0.1f, 1), (0.19f, 1), (0.2f, 2), (5, 2)];
        foreach (var (time, frame) in table)
        {
            b.Sample(time);
            Assert.Same(frames[frame], r.Sprite);
        }
    }

    [Fact]
    public void A_missing_object_or_property_is_skipped_with_one_warning()
    {
        var root = new SceneObject("Root");
        var lines = new List<string>();
        // Collects warnings alone, so other log levels can't disturb the count. The sink is
        // removed in the finally block, or it would go on receiving messages after a failed
        // assertion.
        Log.Sink sink = (l, m) => { if (l == LogLevel.Warning) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            var clip = new AnimationClip("Broken")
                .Add("Nope", "position.x", Curve.Constant(1))
                .Add("", "Missing", Curve.Constant(1), "Tinted")
                .Add("", "position.q", Curve.Constant(1))
                .Add("", "position.x", Curve.Constant(3));
            var b = clip.Bind(root);
            Assert.Equal(1, b.BoundCurveCount);
            b.Sample(0);
            Assert.Equal(3, root.Transform.LocalPosition.X);
            // One warning for each of the three curves that can't be bound. The count is taken
            // after Sample, so a binding that warned again while sampling would fail here.
            Assert.Equal(3, lines.Count);
            Assert.Contains(lines, l => l.Contains("'Nope'") && l.Contains("Broken"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Theory]
    // wrap, steps of play time, expected event log; a ping-pong turn at 0 fires its event once
    [InlineData(ClipWrap.Once, new[] { 0f, 0.3f, 0.6f, 1.2f, 2f }, "A,B")]
    [InlineData(ClipWrap.Loop, new[] { 0f, 0.3f, 0.6f, 1.2f, 2.6f }, "A,B,A,B,A,B")]
    [InlineData(ClipWrap.PingPong, new[] { 0f, 0.6f, 1.2f, 2.6f }, "A,B,B,A,B")]
    public void Events_fire_once_per_crossing(ClipWrap wrap, float[] steps, string expected)
    {
        var root = new SceneObject("Root");
        var log = root.AddComponent<EventLog>();
        // The events are added out of time order, so the expected log also shows that they fire by
        // time. With no curves in the clip, Length is set by hand.
        var clip = new AnimationClip { Wrap = wrap, Length = 1 }.AddEvent(0.5f, "B").AddEvent(0f, "A");
        var b = clip.Bind(root);
        // Only the first step includes its start time, which lets the event at 0 fire. Later steps
        // leave it out, since the step before already covered that moment. In the loop case, the
        // step from 1.2 to 2.6 passes 1.5, 2.0 and 2.5 and so adds B, A, B.
        for (int i = 1; i < steps.Length; i++) b.FireEvents(steps[i - 1], steps[i], includeStart: i == 1);
        Assert.Equal(expected, string.Join(",", log.Lines.Select(l => l.Split(':')[0])));
    }
}
