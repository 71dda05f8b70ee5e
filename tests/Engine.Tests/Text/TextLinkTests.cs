/*
 * Checks that a point can be traced back to the link under it. FindLinkAt and FindLinkIndexAt take
 * points in the label's local space, while the Screen variants also take the label's matrix and
 * undo it first. A miss gives null for an id and -1 for an index. Test points are the centres of
 * character cells, so indexes count shown characters and not markup.
 */
using System.Numerics;
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public class TextLinkTests : TextTestBase
{
    static Vector2 CentreOf(TextLabel label, int index) => label.Characters[index].Cell.Center;

    [Fact]
    public void A_point_on_a_link_gives_its_id_and_a_point_elsewhere_gives_null()
    {
        var label = Label("go <link=\"https://a.example\">here</link> or <link=second>there</link>");
        Assert.Equal(2, label.Links.Count);
        // The shown text is "go here or there", so the first link starts at character 3 and covers
        // 4.
        Assert.Equal(new TextLink(0, "https://a.example", 3, 4), label.Links[0]);
        Assert.Equal("second", label.Links[1].Id);

        Assert.Equal("https://a.example", label.FindLinkAt(CentreOf(label, 4)));
        Assert.Equal(1, label.FindLinkIndexAt(CentreOf(label, 12)));
        Assert.Null(label.FindLinkAt(CentreOf(label, 0)));
        Assert.Null(label.FindLinkAt(CentreOf(label, 8)));
        Assert.Equal(-1, label.FindLinkIndexAt(new Vector2(-5, -5)));
    }

    [Fact]
    public void A_link_that_wraps_is_hit_on_both_lines_but_not_in_the_gap_beside_it()
    {
        var label = Label("xxxxx <link=w>yyyy zzzz</link>", width: 130);
        Assert.Equal(["xxxxx yyyy ", "zzzz"], AllLines(label));
        Assert.Equal("w", label.FindLinkAt(CentreOf(label, 7)));
        Assert.Equal("w", label.FindLinkAt(CentreOf(label, 12)));
        // Right of "zzzz" on the second line lies outside the link's rectangle there.
        var z = label.Characters[14].Cell;
        // The point is at x 69.6. One box drawn round both lines would reach 124 and contain it,
        // so the link needs a separate rectangle on each line.
        Assert.Null(label.FindLinkAt(new Vector2(z.XMax + 20, z.Center.Y)));
    }

    [Fact]
    public void Screen_points_are_taken_back_through_the_labels_matrix()
    {
        var label = Label("<link=id>link</link> text");
        var local = CentreOf(label, 1);
        // The matrix is applied left to right: scale, turn, then move. The turn matters, since a
        // link's rectangle is no longer upright on screen and the point has to be taken back to
        // local space.
        var toScreen = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(400, 300, 0);
        var screen = Vector3.Transform(new Vector3(local, 0), toScreen);
        Assert.Equal("id", label.FindLinkAtScreen(new Vector2(screen.X, screen.Y), toScreen));
        var off = Vector3.Transform(new Vector3(CentreOf(label, 6), 0), toScreen);
        Assert.Null(label.FindLinkAtScreen(new Vector2(off.X, off.Y), toScreen));

        // Through the object's own world matrix too.
        var rt = label.SceneObject.RectTransform!;
        rt.AnchoredPosition = new Vector2(100, 50);
        // The matrix is read after the move, so it includes the new position.
        var world = rt.LocalToWorld;
        var p = Vector3.Transform(new Vector3(CentreOf(label, 2), 0), world);
        Assert.Equal(0, label.FindLinkIndexAtScreen(new Vector2(p.X, p.Y), world));
    }

    [Fact]
    public void Links_cut_off_by_overflow_cannot_be_hit()
    {
        // At 70 px wide "bbbb" wraps to a second line, which does not fit the height of 30 and is
        // cut.
        var label = Label("aaaa <link=gone>bbbb</link>", width: 70, height: 30, set: l => l.Overflow = TextOverflow.Truncate);
        var b = label.Characters[5];
        Assert.True(b.IsClipped);
        Assert.Null(label.FindLinkAt(b.Cell.Center));
        // The link stays in the list although none of its text can be hit.
        Assert.Single(label.Links);
    }
}
