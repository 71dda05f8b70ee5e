/*
 * Checks how anchors, pivot, offsets and canvas scale turn into rects. The tests build rects with
 * the UiFixture helpers and read sizes and positions back straight away, with no frame or layout
 * pass between. World rects under a canvas are in screen pixels, while sizes and anchored
 * positions are in canvas units; the two agree only at scale 1. Tests that resize the screen rely
 * on the fixture's Dispose to reset it for the next one.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class RectLayoutTests : UiFixture
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Compares field by field to three decimals, since scaled rects carry float error that an
    /// exact RectF comparison would reject.
    /// </summary>
    static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    // Parent covers (100, 100) to (500, 300) on a 1920 x 1080 screen at scale 1.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        { "centred", V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(100, 50), new RectF(250, 175, 100, 50) },
        { "stretched", V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0), new RectF(100, 100, 400, 200) },
        { "stretched with inset", V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-20, -40), new RectF(110, 120, 380, 160) },
        { "top-right corner", V(1, 1), V(1, 1), V(1, 1), V(-10, -10), V(50, 50), new RectF(440, 240, 50, 50) },
        { "top strip", V(0, 1), V(1, 1), V(.5f, 1), V(0, 0), V(0, 30), new RectF(100, 270, 400, 30) },
        { "lower-left pivot at centre", V(.5f, .5f), V(.5f, .5f), V(0, 0), V(10, 20), V(40, 40), new RectF(310, 220, 40, 40) },
        { "partial anchors shifted", V(.25f, 0), V(.75f, .5f), V(.5f, .5f), V(5, 0), V(0, 0), new RectF(205, 100, 200, 100) },
        { "stretched with off-centre pivot", V(0, 0), V(1, 1), V(0, 1), V(10, -10), V(-20, -20), new RectF(110, 110, 380, 180) },
    };

    /// <summary>
    /// Per axis, the size is the parent's size times the anchor span plus the size delta. The pivot
    /// sits at the point between the anchors given by the pivot fraction, plus the anchored
    /// position. For "partial anchors shifted" in x: width 400 * 0.5 = 200, pivot at 100 + 200 + 5
    /// = 305, left edge 305 - 0.5 * 200 = 205.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchored_rects_land_where_anchors_pivot_and_offsets_put_them(string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        var canvas = MakeCanvas();
        var parent = Box("Parent", canvas.Transform, 100, 100, 400, 200);
        var child = Rect(name, parent, amin, amax, pivot, pos, size);
        AssertRect(expected, child.WorldRect);
        Assert.Equal(expected.Width, child.Size.X, 3);
        AssertRect(new RectF(expected.X - 100, expected.Y - 100, expected.Width, expected.Height), OffsetFromParentMin(child, parent));
    }

    /// <summary>
    /// Measures from the parent's lower-left corner, wherever the parent's own Rect starts. With no
    /// scale or rotation this equals the world rect minus the parent's corner at (100, 100).
    /// </summary>
    static RectF OffsetFromParentMin(RectTransform child, RectTransform parent)
    {
        var r = child.RectInParent;
        var pr = parent.Rect;
        return new RectF(r.X - pr.X, r.Y - pr.Y, r.Width, r.Height);
    }

    [Fact]
    public void Offsets_set_edges_and_nested_stretched_rects_follow_their_parents()
    {
        var canvas = MakeCanvas();
        var panel = Rect("Panel", canvas.Transform, V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0));
        // Each offset moves one corner relative to its anchor and must leave the opposite one
        // where it is; both are read back below to prove it.
        panel.OffsetMin = V(20, 40);
        panel.OffsetMax = V(-20, -40);
        AssertRect(new RectF(20, 40, 1880, 1000), panel.WorldRect);
        Assert.Equal(V(20, 40), panel.OffsetMin);
        Assert.Equal(V(-20, -40), panel.OffsetMax);

        var inner = Rect("Inner", panel, V(.5f, 0), V(1, 1), V(0, 0), V(0, 0), V(0, 0));
        inner.OffsetMin = V(10, 10);
        inner.OffsetMax = V(-10, -10);
        // The anchors span the right half of the 1880 wide panel, so inner starts at 20 + 940 and
        // the offsets take 10 off each side.
        AssertRect(new RectF(20 + 940 + 10, 50, 940 - 20, 980), inner.WorldRect);

        // Rotation and scale of a parent carry into the world corners.
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Scaling works around the panel's pivot, its centre at (960, 540). The left edge of inner
        // was 10 right of it and is now 5, giving 965; its bottom was 490 below and is now 245,
        // giving 295.
        AssertRect(new RectF(490, 290, 940, 500), panel.WorldRect);
        AssertRect(new RectF(965, 295, 460, 490), inner.WorldRect);
    }

    [Fact]
    public void Local_position_reports_the_pivot_and_moving_it_moves_the_anchored_position()
    {
        var canvas = MakeCanvas();
        var parent = Box("Parent", canvas.Transform, 100, 100, 400, 200);
        var child = Rect("Child", parent, V(1, 1), V(1, 1), V(.5f, .5f), V(-50, -20), V(40, 40));
        // Parent pivot is its lower-left corner; the child's pivot sits 50 left and 20 below its top-right.
        Assert.Equal(new Vector3(350, 180, 0), child.LocalPosition);
        Assert.Equal(new Vector3(450, 280, 0), child.Position);

        // Going back, the anchored position is measured from the anchor at the parent's top right:
        // 100 - 400 = -300 and 100 - 200 = -100.
        child.LocalPosition = new Vector3(100, 100, 0);
        Assert.Equal(V(-300, -100), child.AnchoredPosition);
        child.Position = new Vector3(300, 300, 0);
        Assert.Equal(new Vector3(300, 300, 0), child.Position);
    }

    /// <summary>
    /// The scale blends width / 1920 and height / 1080, with match 0 taking the width and 1 the
    /// height. The blend is geometric: ratios 2 and 1 at 0.5 give the square root of 2, not 1.5.
    /// When both ratios are equal, match has no effect.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0f, 0.5f)]
    [InlineData(1920, 1440, 0f, 1f)]
    [InlineData(1920, 1440, 1f, 1.3333334f)]
    [InlineData(3840, 1080, 0.5f, 1.4142135f)]
    [InlineData(3840, 2160, 0.3f, 2f)]
    public void Canvas_scales_reference_units_to_the_screen(int w, int h, float match, float expectedScale)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);

        // The canvas covers the screen in pixels; its rect in its own units is the screen divided by the scale.
        AssertRect(new RectF(0, 0, w, h), canvas.RectTransform.WorldRect);
        Assert.Equal(w / expectedScale, canvas.RectTransform.Size.X, 2);

        // A reference-unit box maps through the scale.
        var box = Box("Box", canvas.Transform, 100, 100, 400, 200);
        AssertRect(new RectF(100 * expectedScale, 100 * expectedScale, 400 * expectedScale, 200 * expectedScale), box.WorldRect);
        var back = canvas.ScreenToCanvas(new Vector2(100 * expectedScale, 100 * expectedScale));
        Assert.Equal(100, back.X, 3);
        Assert.Equal(100, back.Y, 3);
    }

    [Fact]
    public void Constant_pixel_canvas_and_camera_canvas_cover_their_areas()
    {
        Screen.SetSize(1280, 720);
        var fixedCanvas = MakeCanvas();
        fixedCanvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        fixedCanvas.ConstantScale = 2;
        // The screen divided by the constant scale, 1280 / 2 by 720 / 2; the reference size plays
        // no part here.
        Assert.Equal(new Vector2(640, 360), fixedCanvas.RectTransform.Size);

        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Viewport = new RectF(0.5f, 0, 0.5f, 1);
        var camCanvas = MakeCanvas("CamCanvas");
        camCanvas.RenderMode = CanvasRenderMode.Camera;
        camCanvas.Camera = cam;
        camCanvas.MatchWidthOrHeight = 1;
        // The viewport is a fraction of the screen, so the right half of 1280 by 720 starts at x =
        // 640. With match 1 only the height counts, hence the scale 720 / 1080.
        AssertRect(new RectF(640, 0, 640, 720), camCanvas.RectTransform.WorldRect);
        Assert.Equal(720f / 1080f, camCanvas.ScaleFactor, 4);
    }

    [Fact]
    public void A_rect_without_a_canvas_keeps_the_reference_screen_centred_on_its_origin()
    {
        var root = new SceneObject("Loose", null, rect: true).RectTransform!;
        // With no canvas above, the anchors stretch over a 1920 by 1080 area around the origin, so
        // the lower-left corner is minus half of each.
        root.Stretch();
        AssertRect(new RectF(-960, -540, 1920, 1080), root.WorldRect);
    }
}
