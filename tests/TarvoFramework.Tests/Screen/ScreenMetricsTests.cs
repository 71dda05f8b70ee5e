/*
 * Checks the measures derived from a screen's size and safe area, and the UI components that set
 * their anchors from them. The metrics tests build snapshots directly or read the one held by the
 * screen-size singleton; the adjuster tests set a virtual screen, build a panel and a background
 * under a canvas, and compare anchors. The singleton takes its snapshot once, so the size has to
 * be set before its first use or the instance dropped afterwards. Both classes clear this shared
 * state when a test ends.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Xunit;

namespace TarvoFramework.Tests.Screen;

public sealed class ScreenMetricsTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public ScreenMetricsTests()
    {
        Engine.Screen.Reset();
        ScreenSizeManager.DropInstance();
        DeviceManager.Reset();
    }

    public void Dispose()
    {
        Engine.Screen.Reset();
        ScreenSizeManager.DropInstance();
        DeviceManager.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Without a safe area the whole screen is taken as safe, and a dpi of 0 stands for an unknown
    /// density.
    /// </summary>
    static ScreenData Snapshot(int w, int h, float dpi = 0, RectF? safe = null) =>
        new(w, h, safe ?? new RectF(0, 0, w, h), new ScreenResolution(w, h, 60), dpi);

    /// <summary>
    /// The classes are matched approximately and in landscape terms: 2400 / 1080 = 2.22 still
    /// counts as 19.5:9 (2.17), and 2560 / 1080 = 2.37 as 21:9 (2.33). The upright 1080 by 2400
    /// gives 0.45, which matches none. A square screen counts as portrait.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, AspectType.Unknown, true)]
    [InlineData(2400, 1080, AspectType.NineteenFiveNine, false)]
    [InlineData(1920, 1080, AspectType.SixteenNine, false)]
    [InlineData(1080, 1080, AspectType.OneOne, true)]
    [InlineData(1024, 768, AspectType.FourThree, false)]
    [InlineData(1440, 960, AspectType.ThreeTwo, false)]
    [InlineData(1920, 1200, AspectType.SixteenTen, false)]
    [InlineData(2000, 1000, AspectType.TwoOne, false)]
    [InlineData(2560, 1080, AspectType.TwentyOneNine, false)]
    public void Aspect_classes_and_orientation(int w, int h, AspectType aspect, bool portrait)
    {
        var d = Snapshot(w, h);
        Assert.Equal(aspect, d.AspectType);
        Assert.Equal(portrait, d.IsPortrait);
        Assert.Equal(!portrait, d.IsLandscape);
        Assert.Equal(Math.Min(w, h), d.ShortSide);
        Assert.Equal(Math.Max(w, h), d.LongSide);
    }

    [Fact]
    public void Derived_measures_of_a_phone_snapshot()
    {
        var d = Snapshot(1080, 2400, dpi: 400);
        Assert.Equal(0.45f, d.AspectRatio, 4);
        // The diagonal is sqrt(1080² + 2400²), about 2632 pixels, and 2632 / 400 is 6.58 inches.
        // With a dpi of 0 there is nothing to divide by, and -1 marks the size as unknown.
        Assert.Equal(6.58f, d.DiagonalInches, 2);
        Assert.Equal(-1f, Snapshot(1080, 2400, dpi: 0).DiagonalInches);
        Assert.True(d.IsHighDensityDisplay);
        Assert.False(d.IsNotchDevice);
        Assert.Equal(new RectF(0, 0, 1, 1), d.SafeAreaRatio);
        // The safe area runs from 100 to 2300 of 2400 pixels, and being smaller than the screen is
        // what makes this a notch device.
        Assert.True(Snapshot(1080, 2400, safe: new RectF(0, 100, 1080, 2200)).IsNotchDevice);

        // Snapshots compare by value, and the density takes part: 401 instead of 400 is enough to
        // make two of them differ.
        Assert.Equal(Snapshot(1080, 2400, 400), d);
        Assert.Equal(Snapshot(1080, 2400, 400).GetHashCode(), d.GetHashCode());
        Assert.NotEqual(Snapshot(1080, 2400, 401), d);
    }

    [Fact]
    public void The_snapshot_is_of_the_virtual_screen_and_is_kept_for_the_run()
    {
        // No size is set here, so the snapshot shows the 1920 by 1080 that the virtual screen has
        // after a reset.
        var d = ScreenSizeManager.Instance.CurrentScreenData;
        Assert.Equal((1920, 1080), d.ScreenSize);
        Assert.Equal(new RectF(0, 0, 1920, 1080), d.SafeArea);
        Assert.Equal(1f, d.DevicePixelRatio);
        Assert.Equal(Orientation.LandscapeLeft, d.ScreenOrientation);

        Engine.Screen.SetSize(1080, 2400);
        // Resizing neither replaces nor updates the existing snapshot; the same object still
        // reports a width of 1920.
        Assert.Same(d, ScreenSizeManager.Instance.CurrentScreenData);
        Assert.Equal(1920, ScreenSizeManager.Instance.CurrentScreenData.Width);
    }

    [Fact]
    public void Aspect_range_world_size_and_canvas_safe_area()
    {
        // The size is set before the manager is first touched, because that first use fixes the
        // snapshot.
        Engine.Screen.SetSize(1080, 2400, new RectF(0, 100, 1080, 2200));
        var m = ScreenSizeManager.Instance;
        // Both bounds are inclusive: the aspect is exactly 0.45 and the range is a single point.
        Assert.True(m.IsAspectBetween(0.45f, 0.45f));
        Assert.False(m.IsAspectBetween(0.5f, 2f));
        // No main camera exists yet, so there is no view to measure against and the result is
        // zero.
        Assert.Equal(Vector2.Zero, m.GetWorldSizeFromPixelSize(new Vector2(100, 100)));

        var cam = new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>();
        cam.OrthographicSize = 12;
        var world = m.GetWorldSizeFromPixelSize(new Vector2(1080, 2400));
        // An orthographic size of 12 is half the view height, so 2400 pixels span 24 units and
        // 1080 pixels span 24 * 0.45 = 10.8.
        Assert.Equal(24f * 1080 / 2400, world.X, 4);
        Assert.Equal(24f, world.Y, 4);

        var canvasObject = new SceneObject("Canvas", rect: true);
        var canvas = canvasObject.AddComponent<Engine.UI.Canvas>();
        var panel = new SceneObject("Panel", canvasObject.Transform, rect: true).RectTransform!;
        panel.SizeDelta = new Vector2(1080, 2400);
        // The panel measures the same as the screen, so the safe area keeps its pixel numbers when
        // expressed in the panel's units.
        Assert.Equal(new RectF(0, 100, 1080, 2200), m.GetSafeAreaInCanvasRect(canvas, panel));
    }

    [Fact]
    public void A_desktop_is_not_a_tablet_and_the_device_is_asked_once()
    {
        Assert.False(DeviceManager.IsTablet);
        // The first read has already stored an answer; the reset forgets it so that the counting
        // checker gets asked.
        DeviceManager.Reset();
        var checker = new CountingChecker();
        DeviceManager.Checker = checker;
        Assert.True(DeviceManager.IsTablet);
        Assert.True(DeviceManager.IsTablet);
        // Two reads made one call, so the second was answered from the stored result.
        Assert.Equal(1, checker.Calls);
    }

    sealed class CountingChecker : IDeviceChecker
    {
        public int Calls;
        public bool IsTablet() { Calls++; return true; }
    }
}

public sealed class SafeAreaAdjusterTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public SafeAreaAdjusterTests() => ScreenSizeManager.DropInstance();

    public void Dispose()
    {
        Engine.Screen.Reset();
        ScreenSizeManager.DropInstance();
        _host.Dispose();
    }

    static void UseScreen(int w, int h, RectF safe)
    {
        Engine.Screen.SetSize(w, h, safe);
        ScreenSizeManager.DropInstance();
    }

    /// <summary>A UI object under a canvas whose component is created only once its fields are set.</summary>
    static (T Adjuster, RectTransform Rect, RectTransform Back) Build<T>(Action<T, RectTransform> configure) where T : Component, new()
    {
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Engine.UI.Canvas>();
        // The background is a sibling of the panel, not its child, so the anchors of both are
        // fractions of the same canvas.
        var back = new SceneObject("Back", canvas.Transform, rect: true).RectTransform!;
        var panel = new SceneObject("Panel", canvas.Transform, rect: true);
        panel.SetActive(false);
        var adjuster = panel.AddComponent<T>();
        configure(adjuster, back);
        panel.SetActive(true);
        return (adjuster, panel.RectTransform!, back);
    }

    static void AssertAnchors(RectTransform r, float minX, float minY, float maxX, float maxY)
    {
        Assert.Equal(minX, r.AnchorMin.X, 4);
        Assert.Equal(minY, r.AnchorMin.Y, 4);
        Assert.Equal(maxX, r.AnchorMax.X, 4);
        Assert.Equal(maxY, r.AnchorMax.Y, 4);
    }

    [Theory]
    [InlineData(false, 0f, 0.0417f, 1f, 0.9583f)]
    [InlineData(true, 0f, -0.1f, 1f, 1.1f)]
    public void A_panel_follows_the_safe_area_of_a_notched_phone(bool expand, float bx0, float by0, float bx1, float by1)
    {
        UseScreen(1080, 2400, new RectF(0, 100, 1080, 2200));
        var (_, rect, back) = Build<SafeAreaAdjusterForPanel>((a, b) =>
        {
            a._SafeAreaMode = SafeAreaMode.Both;
            a._backSafeAreaMode = SafeAreaMode.Horizontal;
            a._isBackExpansion = expand;
            a._backImage = b;
        });
        // The insets are 100 / 2400 = 0.0417 at the bottom and 2300 / 2400 = 0.9583 at the top.
        AssertAnchors(rect, 0, 100f / 2400, 1, 2300f / 2400);
        // Without expansion the background shares the panel's vertical band; with it, it reaches a
        // tenth of the canvas past the top and bottom.
        AssertAnchors(back, bx0, by0, bx1, by1);
    }

    [Theory]
    [InlineData(SafeAreaAlignment.Left, 0.05f, 1f, -0.05f, 0.05f)]
    [InlineData(SafeAreaAlignment.Right, 0f, 0.95f, 0.95f, 1.05f)]
    public void A_one_side_adjuster_avoids_the_strip_and_its_background_covers_it(SafeAreaAlignment side,
        float x0, float x1, float bx0, float bx1)
    {
        // 120 px strips on both sides of 2400; the y anchors are left alone.
        UseScreen(2400, 1080, new RectF(120, 0, 2160, 1080));
        var (_, rect, back) = Build<SafeAreaAdjusterForOneSide>((a, b) =>
        {
            a._safeAreaAlignment = side;
            a._backImage = b;
        });
        // A strip is 120 / 2400 = 0.05 wide. A left adjuster moves only its minimum x to 0.05, a
        // right one only its maximum x to 0.95.
        AssertAnchors(rect, x0, 0.5f, x1, 0.5f);
        // The background begins at the panel's edge and runs outward for two strip widths: one
        // covers the strip, the other lies off the screen.
        AssertAnchors(back, bx0, 0.5f, bx1, 0.5f);
    }

    [Fact]
    public void The_overlay_stretches_over_the_safe_area_at_its_first_frame()
    {
        UseScreen(2400, 1080, new RectF(120, 0, 2160, 1080));
        var (_, rect, _) = Build<OverlaySafeArea>((_, _) => { });
        // Unlike the adjusters above, which are checked straight after activation, the overlay
        // needs a frame before its anchors are right.
        _host.Step();
        AssertAnchors(rect, 0.05f, 0, 0.95f, 1);
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }
}
