/*
 * Drags a row of pages with a simulated pointer and checks which page the snapping picks and where
 * the view comes to rest. Make builds the view and its pages, Initialize sets the starting page,
 * and Drag performs a press, move and release. The target page is already decided when the drag
 * ends; Settle then moves the view there by calling UpdatePage before every frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.UI;

public sealed class PageSnapScrollTests : IDisposable
{
    readonly WidgetWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A 400-wide view at x 100 over a row of 400-wide pages.</summary>
    (PageSnapScroll Snap, ScrollRect View) Make(int pages)
    {
        var viewRect = _w.Box("View", 100, 300, 400, 300);
        viewRect.SceneObject.AddComponent<Image>();
        var scroll = viewRect.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = new SceneObject("Content", viewRect, rect: true).RectTransform!;
        content.AnchorMin = content.AnchorMax = content.Pivot = Vector2.Zero;
        // At least one page wide, so that with no pages the content still fills the view and there
        // is simply nothing to scroll.
        content.SizeDelta = new Vector2(400 * Math.Max(pages, 1), 300);
        for (int i = 0; i < pages; i++)
        {
            var page = new SceneObject("Page" + i, content, rect: true).RectTransform!;
            page.AnchorMin = page.AnchorMax = page.Pivot = Vector2.Zero;
            page.AnchoredPosition = new Vector2(400 * i, 0);
            page.SizeDelta = new Vector2(400, 300);
        }
        scroll.Content = content;
        var snap = viewRect.SceneObject.AddComponent<PageSnapScroll>();
        snap._scrollRect = scroll;
        return (snap, scroll);
    }

    void Settle(PageSnapScroll snap, int frames = 90)
    {
        // The snap moves only when UpdatePage is called, so the test has to do that itself each
        // frame. Ninety frames are 1.5 seconds.
        for (int i = 0; i < frames; i++) { snap.UpdatePage(); _w.Step(); }
    }

    /// <summary>Drags from one x to another at the view's height, a few pixels a frame.</summary>
    void Drag(float fromX, float toX)
    {
        _w.MoveTo(fromX, 450);
        _w.Down();
        int steps = 8;
        // Split into eight moves so that the scroll view sees a drag and not one jump: from 450 to
        // 150 the pointer travels 37.5 pixels at a time.
        for (int i = 1; i <= steps; i++) _w.MoveTo(fromX + (toX - fromX) * i / steps, 450);
        _w.Up();
    }

    [Fact]
    public void A_long_drag_turns_one_page_even_past_several_and_a_short_one_settles_back()
    {
        var (snap, view) = Make(5);
        snap.Initialize(1);
        _w.Step(2);
        Assert.Equal(0.25f, view.HorizontalNormalizedPosition, 3);
        // Five pages are 2000 wide in a 400 wide view, which leaves 1600 to scroll, so one page is
        // 400/1600 = 0.25.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], snap.PagePositions);

        // Content moves left as the pointer does: the position rises by 0.75 (three pages).
        Drag(450, 150 - 600);
        Assert.Equal(2, snap.TargetPage);
        Settle(snap);
        Assert.Equal(0.5f, view.HorizontalNormalizedPosition, 2);

        // 0.05 of the range back: too short to turn, the nearest page wins.
        Drag(300, 380);
        Assert.Equal(2, snap.TargetPage);
        Settle(snap);
        Assert.Equal(0.5f, view.HorizontalNormalizedPosition, 2);

        snap.Initialize(4);
        _w.Step(2);
        // This drag points past the last page, so the target stays at 4.
        Drag(450, 150);
        Assert.Equal(4, snap.TargetPage);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_pages_put_every_page_at_the_start(int pages)
    {
        var (snap, view) = Make(pages);
        // Page 3 does not exist here, so the start page is brought down to 0.
        snap.Initialize(3);
        _w.Step(2);
        Assert.All(snap.PagePositions, p => Assert.Equal(0f, p));
        Assert.Equal(0, snap.TargetPage);
        Drag(450, 150);
        Assert.Equal(0, snap.TargetPage);
        Settle(snap, 5);
        // With fewer than two pages there is no distance between pages to divide by, and a NaN
        // position would spread into the layout.
        Assert.False(float.IsNaN(view.HorizontalNormalizedPosition));
    }
}
