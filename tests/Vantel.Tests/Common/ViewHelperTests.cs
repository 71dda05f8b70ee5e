/*
 * Checks view geometry and video playback on a headless host, with no game booted. The camera
 * tests build a camera on a render target of a chosen size, let one frame run, and compare its
 * size or viewport rectangles with values worked out by hand. The video tests share Make, which
 * wires a player, a manager and a generated clip together; the test that calls it has to dispose
 * the host it returns.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Xunit;

namespace Vantel.Tests.Common;

/// <summary>The game's camera size adjuster and view helpers on cameras of known aspects.</summary>
public sealed class ViewHelperTests
{
    /// <summary>
    /// The render target's width and height give the camera its aspect. The frame at the end lets
    /// the adjuster, if there is one, change the view before a test reads it. At z = -10 the camera
    /// stands back from objects left at the origin.
    /// </summary>
    static Camera MakeCamera(HeadlessHost host, int width, int height, bool orthographic, bool adjuster = true)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Target = new RenderTexture(width, height);
        if (adjuster) o.AddComponent<CameraSizeAdjuster>();
        host.Step();
        return camera;
    }

    [Theory]
    [InlineData(900, 1950, true, 6.09375f)]   // a 9:19.5 phone: 5 x 0.5625 / 0.4615
    [InlineData(1200, 900, true, 5f)]         // a 4:3 tablet keeps the base size
    [InlineData(1125, 4000, false, 98.21f)]   // half the base aspect: 2 atan(2 tan 30°)
    [InlineData(1920, 1080, false, 60f)]
    public void The_view_grows_only_on_screens_narrower_than_the_base_aspect(int width, int height, bool orthographic, float expected)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, width, height, orthographic);
        Assert.Equal(expected, orthographic ? camera.OrthographicSize : camera.FieldOfView, 2);
    }

    /// <summary>
    /// The base aspect is 0.5625. A 1920 x 1080 screen has 1.7778, so the area takes 0.5625 /
    /// 1.7778 = 0.3164 of the width, with (1 - 0.3164) / 2 = 0.3418 left on each side. A 900 x 1950
    /// screen is narrower than the base, so the height shrinks instead, to 0.4615 / 0.5625 =
    /// 0.8205.
    /// </summary>
    [Theory]
    [InlineData(900, 1950, 0f, 0.089744f, 1f, 0.820513f)]
    [InlineData(1920, 1080, 0.341797f, 0f, 0.316406f, 1f)]
    public void The_base_aspect_area_is_a_band_across_the_narrow_side(int width, int height, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, width, height, true);
        var r = camera.GetComponent<CameraSizeAdjuster>()!.GetBaseAspectViewportRect();
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    [Fact]
    public void A_collider_is_visible_inside_the_view_and_its_viewport_rect_covers_its_box()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, 1920, 1080, true, adjuster: false);
        // Half the height is 5, so the view is 10 high and 17.78 wide. The collider at x = 50 lies
        // far beyond the right edge at 8.89.
        camera.OrthographicSize = 5;
        var inside = new SceneObject("Inside").AddComponent<BoxCollider2D>();
        inside.Size = new Vector2(2, 2);
        var outside = new SceneObject("Outside").AddComponent<BoxCollider2D>();
        outside.Transform.Position = new Vector3(50, 0, 0);
        Assert.True(Utility.IsVisibleFrom(camera, inside));
        Assert.False(Utility.IsVisibleFrom(camera, outside));
        // A missing camera gives false, and a missing collider below gives an empty rectangle;
        // neither throws.
        Assert.False(Utility.IsVisibleFrom(null, inside));
        var r = Utility.GetViewportRect(camera, inside);
        // The box reaches 1 unit to the left of the centre, so its left edge is at 0.5 - 1 / 17.78
        // = 0.444. Its lower edge is at 0.5 - 1 / 10 = 0.4.
        Assert.Equal(0.5f - 1f / (2 * 5 * 16f / 9f), r.X, 3);
        Assert.Equal(0.4f, r.Y, 3);
        Assert.Equal(default, Utility.GetViewportRect(camera, null));
        // The two rectangles span x from 0 to 3 and y from 0 to 4, including the gap between them.
        Assert.Equal(new RectF(0, 0, 3, 4), Utility.EncapsulateRects(new RectF(0, 1, 1, 1), new RectF(2, 0, 1, 4)));
    }
}

/// <summary>The video manager's play, seek, stop and single-use finish callback on a clip of ten frames.</summary>
public sealed class VideoManagerTests
{
    /// <summary>
    /// The manager gets its player before Setup is called with the clip. Both results are returned
    /// because the host has to outlive the manager's use and be disposed by the test.
    /// </summary>
    static (HeadlessHost Host, VideoManager Manager) Make()
    {
        var host = new HeadlessHost(10);
        var o = new SceneObject("Video");
        var player = o.AddComponent<Engine.Video.VideoPlayer>();
        var manager = o.AddComponent<VideoManager>();
        manager._videoPlayer = player;
        var clip = Engine.Video.VideoClip.FromTextures(Enumerable.Range(0, 10).Select(i => new Texture(2, 2, name: $"f{i}")).ToList(), 10f);
        manager.Setup(clip, false, Engine.Video.VideoTarget.CameraFront, VideoAudioOutputMode.None, null);
        return (host, manager);
    }

    [Fact]
    public void A_natural_end_runs_the_callback_once_and_a_seek_stays_inside_the_clip()
    {
        var (host, video) = Make();
        using var _ = host;
        int finished = 0;
        host.Run(video.PlayAsync(() => finished++));
        Assert.True(video.IsPlaying);
        // A jump far past the end lands on Duration, which lets the next few frames reach the
        // natural end; the jump back below lands on 0.
        video.SeekRelative(100);
        Assert.Equal(video.Duration, video.CurrentTime, 3);
        host.Step(3);
        Assert.Equal(1, finished);
        // The callback is dropped once it has run, so it cannot run for a second end.
        Assert.False(video.HasFinishedCallback);
        video.SeekRelative(-100);
        Assert.Equal(0, video.CurrentTime, 3);
    }

    [Fact]
    public void A_stop_that_runs_the_callback_removes_the_end_handler_until_the_next_set_up()
    {
        var (host, video) = Make();
        using var _ = host;
        int first = 0, later = 0;
        host.Run(video.PlayAsync(() => first++));
        host.Step();
        video.Stop(true);
        Assert.Equal(1, first);
        Assert.False(video.IsEndHandlerAttached);
        // Played again without a new Setup, so the end handler is still detached and twenty frames
        // bring no call to the new callback.
        host.Run(video.PlayAsync(() => later++));
        host.Step(20);
        Assert.Equal(0, later);
    }
}
