using Xunit;
using System.Numerics;
using Engine.Raylib;

namespace Engine.Tests.Window;

public class LetterboxTests
{
    // window size, window point (y down), expected virtual point (y up) or null when on a bar
    public static TheoryData<int, int, float, float, float?, float?> Cases => new()
    {
        // same aspect, half size: plain scale by 2 and flip
        { 960, 540, 0, 0, 0, 1080 },
        { 960, 540, 480, 270, 960, 540 },
        { 960, 540, 959.5f, 539.5f, 1919, 1 },
        // too wide: bars left and right (picture 1280 wide, starts at x 320)
        { 1920, 720, 319, 360, null, null },
        { 1920, 720, 320, 720 - 1.5f, 0, 2.25f },
        { 1920, 720, 1600, 360, null, null },
        { 1920, 720, 960, 180, 960, 810 },
        // too tall: bars top and bottom (picture 540 high, starts at y 230)
        { 960, 1000, 480, 229, null, null },
        { 960, 1000, 480, 230, 960, 1080 },
        { 960, 1000, 480, 770, null, null },
        { 960, 1000, 240, 635, 480, 270 },
        // outside the window altogether
        { 960, 540, -5, 100, null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Window_points_map_into_the_virtual_screen_with_y_up(int w, int h, float wx, float wy, float? vx, float? vy)
    {
        var box = Letterbox.Fit(w, h, 1920, 1080);
        bool inside = box.ToVirtual(new Vector2(wx, wy), out var v);
        Assert.Equal(vx is not null, inside);
        if (vx is null) return;
        Assert.Equal(vx.Value, v.X, 3);
        Assert.Equal(vy!.Value, v.Y, 3);
        // and back again
        var back = box.ToWindow(v);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void The_picture_is_centred_and_keeps_its_aspect()
    {
        var box = Letterbox.Fit(1000, 1000, 1920, 1080);
        Assert.Equal(1000f / 1920f, box.Scale, 5);
        Assert.Equal(new RectF(0, 218.75f, 1000, 562.5f), box.Picture);

        // a minimised window (0 x 0) must not produce infinities
        var none = Letterbox.Fit(0, 0, 1920, 1080);
        none.ToVirtual(new Vector2(10, 10), out var p);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
