using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Raylib.Rendering;
using Engine.Tests.Window;
using Engine.Serialization;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace TarvoFramework.Tests.Window;

/// <summary>The framework over the real window: pointer input through the letterbox, and the fader on screen.</summary>
[Collection("Window")]
public sealed class FrameworkWindowTests
{
    /// <summary>A hidden window over a fresh world that reads the repository's assets.</summary>
    static WindowSession Open(int width, int height) =>
        new(width, height, world => world.Assets = new AssetCatalog(AppSandbox.RepositoryRoot));

    [WindowFact]
    public void The_pointer_reaches_the_click_manager_at_its_virtual_screen_point_through_the_letterbox()
    {
        // 960 x 720 fits the 1920 x 1080 screen at half size with 90-pixel bars above and below.
        using var s = Open(960, 720);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Engine.Rendering.Camera>();
        var managers = new SceneObject("Managers");
        managers.SetActive(false);
        managers.AddComponent<CameraManager>()._mainCamera = camera;
        var click = managers.AddComponent<ClickEventManager>();
        managers.SetActive(true);
        click.Setup();
        s.Frames(1);

        var box = s.Host.CurrentLetterbox;
        Assert.Equal(0.5f, box.Scale);
        Assert.Equal(90f, box.OffsetY);
        foreach (var target in new[] { new Vector2(480, 810), new Vector2(1500, 300) })
        {
            var window = box.ToWindow(target);
            RL.SetMousePosition((int)window.X, (int)window.Y);
            s.Frames(1);
            // At half scale one window pixel covers two virtual pixels each way; its centre is reported.
            var point = target + new Vector2(1, -1);
            Assert.Equal(point, click.GetScreenPosition());
            var v = click.GetViewportPosition();
            Assert.Equal(point.X / 1920, v.X, 4);
            Assert.Equal(point.Y / 1080, v.Y, 4);
            // 5.4 units over 540 pixels: 100 pixels a unit from the screen's middle.
            var world = click.GetWorldPosition();
            Assert.Equal((point.X - 960) / 100, world.X, 3);
            Assert.Equal((point.Y - 540) / 100, world.Y, 3);
        }
    }

    [WindowFact]
    public void The_shipped_fader_half_way_through_a_fade_darkens_the_screen_by_half()
    {
        using var s = Open(1280, 720);
        using var renderer = new RaylibRenderer(s.Host);
        var cam = new SceneObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Background = Color.White;
        using var template = s.World.Assets.Load<ObjectTemplate>("Assets/Templates/Singletons/Transition.template.json");
        var fader = template.Asset.Instantiate().GetComponent<Transition>()!;
        s.Frames(1);

        byte Grey()
        {
            s.Frames(1);
            var px = s.Host.CaptureVirtualScreen();
            var c = px[540 * 1920 + 960];
            // The cover is even: a corner looks the same as the middle.
            var corner = px[10 * 1920 + 10];
            Assert.InRange(Math.Abs(c.R - corner.R), 0, 3);
            Assert.Equal(c.R, c.G);
            return c.R;
        }

        Assert.InRange(Grey(), 0, 3);           // covered at creation
        fader.SetFadeValue(0.5f);
        Assert.InRange(Grey(), 124, 131);
        fader.SetFadeValue(0.25f);
        Assert.InRange(Grey(), 188, 195);
        fader.SetFadeValue(0f);
        Assert.InRange(Grey(), 252, 255);
        Assert.Empty(renderer.FailedShaders);
    }
}
