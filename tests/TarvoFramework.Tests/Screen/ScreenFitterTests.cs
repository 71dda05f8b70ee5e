/*
 * Runs the screen-fitting components in a headless world and checks the offsets, camera values and
 * positions they leave behind. A test usually sets a virtual screen size, builds scene objects by
 * hand, and steps the host so that the components act before the asserts. The screen, the
 * screen-size singleton and the device manager are shared by the whole process, so they are reset
 * both before and after each test.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.Screen;

public sealed class ScreenFitterTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public ScreenFitterTests()
    {
        Engine.Screen.Reset();
        ScreenSizeManager.DropInstance();
        DeviceManager.Reset();
    }

    public void Dispose()
    {
        // The banner test overwrites this static flag, so it is put back to the value that follows
        // from the running system.
        BannerSizeFitter.IsDesktopPlayer = !OperatingSystem.IsAndroid() && !OperatingSystem.IsIOS();
        Engine.Screen.Reset();
        ScreenSizeManager.DropInstance();
        DeviceManager.Reset();
        _host.Dispose();
    }

    void UseScreen(int w, int h)
    {
        Engine.Screen.SetSize(w, h);
        // The manager keeps the snapshot it took first, so without this drop a component could
        // still read the previous size.
        ScreenSizeManager.DropInstance();
    }

    [Theory]
    [InlineData(false, 55f)]   // a phone at canvas scale 2: 90 / 2 + 10
    [InlineData(true, 10f)]    // a desktop player: the margin alone
    public void The_banner_fit_lifts_the_bottom_edge(bool desktop, float expected)
    {
        BannerSizeFitter.IsDesktopPlayer = desktop;
        UseScreen(3840, 2160);
        var canvasObject = new SceneObject("Canvas", null, rect: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvasObject.Transform, rect: true).RectTransform!;
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // The 7 is a marker: the assert expects it back, which shows that the fit changes only the
        // y offset.
        panel.OffsetMin = new Vector2(7, 0);
        var fitter = new SceneObject("Fitter").AddComponent<BannerSizeFitter>();
        (fitter._canvas, fitter._rect) = (canvas, panel);
        _host.Step();
        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(7, expected), panel.OffsetMin);
    }

    Engine.Rendering.Camera MakeCamera(bool orthographic, out CameraSizeAdjuster adjuster)
    {
        var o = new SceneObject("Camera");
        // The object stays inactive until the projection is chosen, so the adjuster does not wake
        // beside a half-configured camera.
        o.SetActive(false);
        var cam = o.AddComponent<Engine.Rendering.Camera>();
        cam.Orthographic = orthographic;
        adjuster = o.AddComponent<CameraSizeAdjuster>();
        o.SetActive(true);
        return cam;
    }

    /// <summary>
    /// The reference shape is 1080 by 1920. At 1080 by 2400 the size grows by 0.5625 / 0.45, so 5
    /// becomes 6.25; a screen of the reference shape or wider keeps 5.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 6.25f)]
    [InlineData(1080, 1920, 5f)]
    [InlineData(2400, 1080, 5f)]
    public void An_orthographic_view_keeps_the_reference_width(int w, int h, float size)
    {
        UseScreen(w, h);
        var cam = MakeCamera(true, out _);
        _host.Step();
        Assert.Equal(size, cam.OrthographicSize, 3);
    }

    [Fact]
    public void A_perspective_view_widens_its_field_and_the_reference_area_is_centred()
    {
        UseScreen(1080, 2400);
        var cam = MakeCamera(false, out var adjuster);
        _host.Step();
        // The same factor 1.25 is applied to the tangent of the half angle: 2 * atan(1.25 * tan
        // 30°) is about 71.6 degrees.
        Assert.Equal(71.6, cam.FieldOfView, 1);
        var r = adjuster.GetBaseAspectViewportRect();
        // The reference shape fills 0.45 / 0.5625 = 0.8 of the height, which leaves 0.1 below and
        // above.
        Assert.Equal((0f, 0.1f, 1f, 0.8f), (r.X, MathF.Round(r.Y, 4), r.Width, MathF.Round(r.Height, 4)));

        UseScreen(2400, 1080);
        var wide = MakeCamera(false, out var wideAdjuster);
        _host.Step();
        Assert.Equal(60f, wide.FieldOfView);
        r = wideAdjuster.GetBaseAspectViewportRect();
        // Here the width is the limited side: 0.5625 / 2.2222 is about 0.2531, and half of the
        // remainder is 0.3734.
        Assert.Equal((0.3734f, 0f, 0.2531f, 1f), (MathF.Round(r.X, 4), r.Y, MathF.Round(r.Width, 4), r.Height));

        // The debug overlay covers exactly that band.
        wideAdjuster._showBaseAspectArea = true;
        _host.Step();
        var area = _host.World.FindFirst<Engine.UI.Image>()!;
        Assert.Equal(new Vector2(r.X, 0), area.RectTransform!.AnchorMin, new Vector2EqualityComparer());
        Assert.Equal(new Color(0, 1, 0, 0.3f), area.Color);
    }

    sealed class Vector2EqualityComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash, so a constant is the
        /// simple valid choice.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Re_positioning_moves_the_root_to_the_anchor_height_or_to_zero_without_a_camera()
    {
        var anchor = new SceneObject("Anchor", null, rect: true).RectTransform!;
        var root = new SceneObject("Stage").Transform;
        root.LocalPosition = new Vector3(3, 7, 2);
        var fitter = new SceneObject("Fitter").AddComponent<SceneObjectPositionFitter>();
        (fitter._stageOffsetAnker, fitter._stageRoot) = (anchor, root);
        fitter.Initialize();
        // With no camera in the world the height falls back to 0, while x and z keep their values.
        Assert.Equal(new Vector3(3, 0, 2), root.LocalPosition);
    }
}
