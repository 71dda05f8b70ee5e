/*
 * Checks the camera's conversions between screen, viewport and world, and how the main camera is
 * picked. The host is created first and supplies the current world, in which MakeCamera places its
 * objects. The expected numbers rest on a screen of 1920 by 1080, so Dispose resets Screen as well
 * as the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() { _host.Dispose(); Screen.Reset(); }

    static Camera MakeCamera(bool ortho, Vector3 pos, string tag = "MainCamera")
    {
        var o = new SceneObject("cam") { Tag = tag };
        o.Transform.LocalPosition = pos;
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        return c;
    }

    [Fact]
    public void Orthographic_camera_maps_100_pixels_to_a_unit_at_the_reference_size()
    {
        var cam = MakeCamera(true, new Vector3(0, 0, -10));
        // The centre is (960, 540), so this point is 100 pixels right and 200 down, giving (1,
        // -2): screen y grows upwards. Depth 10 from z = -10 lands on z = 0.
        var w = cam.ScreenToWorld(new Vector2(960 + 100, 540 - 200), 10);
        Assert.Equal(1f, w.X, 4);
        Assert.Equal(-2f, w.Y, 4);
        Assert.Equal(0f, w.Z, 4);
        Assert.Equal(0.01f, cam.UnitsPerPixel(), 5);
    }

    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 300f, 900f)]
    [InlineData(false, 10f, 20f)]
    [InlineData(false, 1900f, 5f)]
    public void Screen_and_world_conversions_round_trip(bool ortho, float x, float y)
    {
        var cam = MakeCamera(ortho, new Vector3(1, 2, -10));
        // Turned off the axes, so that depth is not simply the difference in z. The Z that comes
        // back is the depth of 7 put in.
        cam.Transform.LocalEulerAngles = new Vector3(10, 20, 0);
        var world = cam.ScreenToWorld(new Vector2(x, y), 7);
        var back = cam.WorldToScreen(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(7f, back.Z, 3);
    }

    [Fact]
    public void Main_is_the_active_camera_tagged_main()
    {
        var other = MakeCamera(true, default, "UICamera");
        // A camera exists but has another tag, so Main does not fall back to it.
        Assert.Null(Camera.Main);
        var main = MakeCamera(true, default);
        Assert.Same(main, Camera.Main);
        main.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        var active = new List<Camera>();
        // Goes by active state, not by tag: the UI camera is listed and the inactive main one is
        // not.
        Camera.CollectActive(World.Current, active);
        Assert.Equal(new[] { other }, active);
    }

    [Fact]
    public void Viewport_rect_limits_the_pixel_rect()
    {
        var cam = MakeCamera(true, default);
        cam.Viewport = new RectF(0.5f, 0, 0.5f, 1);
        Assert.Equal(new RectF(960, 0, 960, 1080), cam.PixelRect);
        // Measured within the camera's own rectangle: x 960 is its left edge, hence 0, and 540 of
        // 1080 is 0.5.
        Assert.Equal(new Vector2(0, 0.5f), cam.ScreenToViewport(new Vector2(960, 540)));
    }
}
