/*
 * Tests the camera manager's lookup by tag, its overlay stack and its add-on lists, then the two
 * controllers that fit a camera's view to the screen. The manager tests share one manager that
 * holds the main camera, and overlay cameras join it through Register, which steps a frame so that
 * the registration takes effect. The fit tests change the global screen size, which their Dispose
 * resets for the tests that follow.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace TarvoFramework.Tests.Camera;

public sealed class CameraManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly CameraManager _manager;
    readonly Engine.Rendering.Camera _main;

    public CameraManagerTests()
    {
        _main = MakeCamera("Main Camera", "MainCamera");
        var managerObject = new SceneObject("Cameras");
        // Kept inactive while it is put together, so that _mainCamera is assigned before the
        // manager becomes active.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<CameraManager>();
        manager._mainCamera = _main;
        managerObject.SetActive(true);
        _manager = manager;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    static Engine.Rendering.Camera MakeCamera(string name, string tag) =>
        new SceneObject(name) { Tag = tag }.AddComponent<Engine.Rendering.Camera>();

    Engine.Rendering.Camera Register(string name, string tag, bool stack = false, int index = -1)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.AddComponent<Engine.Rendering.Camera>().Kind = CameraKind.Overlay;
        var register = o.AddComponent<CameraRegister>();
        // Both fields are set before the step below, so the registration sees them. The default
        // index of -1 appends to the stack.
        register._isAddStack = stack;
        register._stackIndex = index;
        _host.Step();
        return o.GetComponent<Engine.Rendering.Camera>()!;
    }

    [Fact]
    public void Cameras_are_found_by_short_or_full_tag_and_a_later_register_replaces_the_first()
    {
        Assert.Same(_manager, CameraManager.Instance);
        // A short name is completed with "Camera", so both forms reach the same entry; the log
        // text for "Dummy" below shows the completed tag.
        Assert.Same(_main, _manager.GetCamera("Main"));
        Assert.Same(_main, _manager.GetCamera("MainCamera"));

        var ui = Register("UI", "UICamera");
        Assert.Same(ui, _manager.GetCamera("UI"));
        var second = Register("UI 2", "UICamera");
        Assert.Same(second, _manager.GetCamera("UI"));

        using var log = new LogCapture();
        Assert.Null(_manager.GetCamera("Dummy"));
        Assert.True(log.Has("カメラが見つかりません: DummyCamera"));

        // Unlike other tags, the main camera cannot be replaced by adding another: the call is
        // logged and the first one stays.
        _manager.AddCamera(MakeCamera("Another main", "MainCamera"));
        Assert.True(log.Has("メインカメラは追加できません"));
        Assert.Same(_main, _manager.GetCamera("Main"));

        // Destroying the replacement leaves the tag empty at once, without a step; the first UI
        // camera does not come back.
        second.SceneObject.Destroy();
        Assert.Null(_manager.GetCamera("UI"));
    }

    /// <summary>
    /// A is taken out first, leaving B, C, and the index applies to that shorter list. So 1 gives
    /// B, A, C and 0 puts A back in front, while -1 and 3, which lies past the end, both append.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "B", "A", "C" })]
    [InlineData(-1, new[] { "B", "C", "A" })]
    [InlineData(3, new[] { "B", "C", "A" })]
    [InlineData(0, new[] { "A", "B", "C" })]
    public void Adding_a_stacked_camera_again_moves_it(int index, string[] expected)
    {
        Register("A", "ACamera", stack: true);
        Register("B", "BCamera", stack: true);
        Register("C", "CCamera", stack: true);
        Assert.Equal(new[] { "A", "B", "C" }, _main.Stack.Select(c => c.Name));

        _manager.AddStack("A", index);
        Assert.Equal(expected, _main.Stack.Select(c => c.Name));

        _manager.RemoveStack("B");
        Assert.DoesNotContain(_main.Stack, c => c.Name == "B");
    }

    [Fact]
    public void A_register_below_minus_one_logs_and_appends_and_destruction_unregisters()
    {
        Register("A", "ACamera", stack: true);
        using var log = new LogCapture();
        var b = Register("B", "BCamera", stack: true, index: -5);
        Assert.True(log.Has("無効なスタックインデックスです: -5"));
        Assert.Equal(new[] { "A", "B" }, _main.Stack.Select(c => c.Name));
        Assert.NotNull(_manager.GetCameraComponent<CameraRegister>("B"));

        // Destruction removes the camera from the stack, its add-on and its tag entry together,
        // with no step in between.
        b.SceneObject.Destroy();
        Assert.Equal(new[] { "A" }, _main.Stack.Select(c => c.Name));
        Assert.Null(_manager.GetCameraComponent<CameraRegister>("B"));
        Assert.Null(_manager.GetCamera("B"));
    }

    class Addon : BaseCameraComponent { }
    sealed class DerivedAddon : Addon { }

    [Fact]
    public void An_add_on_is_listed_once_per_class_but_a_derived_class_is_added()
    {
        var o = new SceneObject("Extra");
        var baseOne = o.AddComponent<Addon>();
        var derived = o.AddComponent<DerivedAddon>();
        var anotherBase = o.AddComponent<Addon>();

        // The derived add-on goes in first, so the base one that follows is refused: an entry that
        // already is an Addon stands for that class.
        _manager.AddCameraComponent("Dummy", derived);
        _manager.AddCameraComponent("Dummy", anotherBase); // a DerivedAddon is an Addon
        Assert.Same(derived, _manager.GetCameraComponent<Addon>("Dummy"));
        _manager.AddCameraComponent("Dummy", derived);
        Assert.Same(derived, _manager.GetCameraComponent<DerivedAddon>("Dummy"));

        _manager.RemoveCameraComponent<DerivedAddon>("Dummy");
        // Null here also proves that anotherBase was never stored, since it would otherwise answer
        // for Addon.
        Assert.Null(_manager.GetCameraComponent<Addon>("Dummy"));
        // In the opposite order both are kept, because a plain Addon is not a DerivedAddon. The
        // full and the short name lead to the same list.
        _manager.AddCameraComponent("DummyCamera", baseOne);
        _manager.AddCameraComponent("Dummy", derived);
        Assert.Same(baseOne, _manager.GetCameraComponent<Addon>("Dummy"));
        Assert.Same(derived, _manager.GetCameraComponent<DerivedAddon>("Dummy"));
        Assert.Null(_manager.GetCameraComponent<CameraShake>("Nothing"));
    }
}

public sealed class CameraFitTests : IDisposable
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// Drops any instance an earlier test left behind, so that it cannot carry an old screen size
    /// into this one.
    /// </summary>
    public CameraFitTests() => ScreenSizeManager.DropInstance();

    public void Dispose()
    {
        Engine.Screen.Reset();
        ScreenSizeManager.DropInstance();
        _host.Dispose();
    }

    /// <summary>
    /// The reference half-height 5.4 at 1920x1080 gives a half-width of 9.6. At 1080x2400 the
    /// aspect is 0.45, so the size grows to 9.6 / 0.45 = 21.33. A wider screen keeps 5.4 and does
    /// not shrink to 4.32.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 21.33f)]
    [InlineData(2400, 1080, 5.4f)]
    [InlineData(1920, 1080, 5.4f)]
    public void The_orthographic_size_keeps_the_reference_width(int w, int h, float expected)
    {
        Engine.Screen.SetSize(w, h);
        var o = new SceneObject("Cam");
        var camera = o.AddComponent<Engine.Rendering.Camera>();
        o.AddComponent<CameraOrthographicSizeController>();
        _host.Step();
        Assert.Equal(expected, camera.OrthographicSize, 2);
    }

    [Fact]
    public void The_field_of_view_keeps_the_reference_horizontal_view_on_a_narrow_screen()
    {
        Engine.Screen.SetSize(1080, 2400);
        var o = new SceneObject("Cam");
        // Inactive until the camera is switched to perspective, so the controller first runs on a
        // perspective camera. The result is read without a step, so activation alone must set it.
        o.SetActive(false);
        var camera = o.AddComponent<Engine.Rendering.Camera>();
        camera.Orthographic = false;
        o.AddComponent<CameraPerspectiveFOVController>();
        o.SetActive(true);
        // The reference is a vertical view of 60 degrees at 1920x1080, a half-width of about 1.026
        // at distance 1. Dividing by the aspect 1080 / 2400 = 0.45 gives a half-height of about
        // 2.281, hence a vertical view of about 133 degrees.
        float halfWidth = MathF.Tan(30f * MathF.PI / 180f) * 1920f / 1080f;
        float expected = 2 * MathF.Atan(halfWidth / 0.45f) * 180f / MathF.PI;
        Assert.Equal(expected, camera.FieldOfView, 3);
    }
}
