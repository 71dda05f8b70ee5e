/*
 * Checks the quads a polyline is drawn with and that hits follow the stroke rather than the rect.
 * Points are given in the rect's own units, and both tests use a pivot at the lower-left corner,
 * so (0, 0) is that corner.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>The polyline's quads and its hit test.</summary>
public sealed class UILineRendererTests : UiFixture
{
    [Fact]
    public void Each_segment_is_one_quad_lengthened_by_half_the_thickness_and_a_repeated_point_adds_none()
    {
        var canvas = MakeCanvas();
        var rt = Rect("Line", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        var line = rt.SceneObject.AddComponent<UILineRenderer>();
        line.LineThickness = 4;
        int version = line.Version;
        line.SetPoints([new(0, 0), new(10, 0), new(10, 0), new(10, 20)]);
        Assert.True(line.Version > version);
        Assert.Equal(2, line.SegmentCount);
        // Room for two segments of four corners each; the repeated point has no length and gets no
        // quad.
        Span<Vector2> corners = stackalloc Vector2[8];
        Assert.Equal(2, line.GetSegmentQuads(corners));
        // Half of thickness 4 widens the stroke to y -2 to 2 and lengthens it to x -2 to 12, which
        // closes the corner at (10, 0).
        Assert.Equal([new(-2, -2), new(-2, 2), new(12, 2), new(12, -2)], corners[..4].ToArray());
        Assert.Equal([new(12, -2), new(8, -2), new(8, 22), new(12, 22)], corners[4..].ToArray());
        // The quads keep the rect's winding whichever way the line runs.
        for (int q = 0; q < 2; q++)
        {
            var a = corners[q * 4]; var b = corners[q * 4 + 1]; var c = corners[q * 4 + 2];
            // A negative cross product means clockwise with y up; the first quad gives 0 * 4 - 4 *
            // 14 = -56.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0);
        }
    }

    [Fact]
    public void A_line_is_hit_on_its_stroke_not_over_its_whole_rect_and_takes_no_raycast_by_default()
    {
        var canvas = MakeCanvas();
        var rt = Rect("Line", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        var line = rt.SceneObject.AddComponent<UILineRenderer>();
        line.Points = [new(0, 0), new(100, 0)];
        Assert.False(line.RaycastTarget);
        // The stroke runs from (100, 100) to (200, 100) on screen. The two misses lie inside the
        // 400 by 400 rect, one 30 above the stroke and one 50 past its end.
        Assert.True(line.HitTest(new Vector2(150, 101)));
        Assert.False(line.HitTest(new Vector2(150, 130)));
        Assert.False(line.HitTest(new Vector2(250, 100)));
        Assert.Equal(0, new SceneObject("Empty", canvas.Transform, rect: true).AddComponent<UILineRenderer>().SegmentCount);
    }
}
