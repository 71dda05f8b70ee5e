/*
 * Drives a small canvas with scripted mouse and touch input and checks what GUIHelper reports
 * about it. The constructor builds the scene and steps the host once; a test then changes the
 * input, steps again so the world takes it in, and queries the helper. Focus is checked through
 * the current EventSystem, which is why the scene contains one.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.Collision;

public sealed class GUIHelperTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ScriptedInput _input;
    readonly SceneObject _menu, _button, _sibling;

    // Menu (image 100..300) > Button (image 150..250); Sibling (image 600..800).
    public GUIHelperTests()
    {
        // Screen is static and outlives a host, so it is reset before the canvas is built.
        Engine.Screen.Reset();
        _input = new ScriptedInput().AttachTo(_host.World);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        _menu = Box("Menu", canvas.Transform, 100, 100, 200, 200);
        _button = Box("Button", _menu.Transform, 50, 50, 100, 100);
        _sibling = Box("Sibling", canvas.Transform, 600, 100, 200, 200);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Zero anchors and pivot make the position a plain offset from the parent's origin: Button at
    /// 50 inside Menu at 100 spans 150 to 250.
    /// </summary>
    static SceneObject Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name, parent, rect: true).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject;
    }

    /// <summary>
    /// The new position only counts after a step, so moving and stepping are kept together.
    /// </summary>
    void Pointer(float x, float y)
    {
        _input.SetPointer(x, y);
        _host.Step();
    }

    [Fact]
    public void A_mouse_over_a_control_counts_as_ui_interaction()
    {
        Pointer(200, 200);
        Assert.True(GUIHelper.IsUIInteractionActive());
        Pointer(1500, 900);
        Assert.False(GUIHelper.IsUIInteractionActive());
        // The same point that counted above no longer does once the mouse is reported absent.
        _input.SetPointerPresent(false);
        Pointer(200, 200);
        Assert.False(GUIHelper.IsUIInteractionActive());
    }

    [Fact]
    public void A_touch_counts_until_it_has_ended_and_a_cancelled_one_still_counts()
    {
        // The mouse is parked off the controls, so only the touch can make the answer true.
        _input.SetPointer(1500, 900);
        _input.BeginTouch(0, 200, 200);
        _host.Step();
        Assert.True(GUIHelper.IsUIInteractionActive());
        _input.EndTouch(0);
        _host.Step();
        Assert.Equal(TouchPhase.Ended, _host.World.Input.Touches[0].Phase);
        Assert.False(GUIHelper.IsUIInteractionActive());

        // One more frame lets the ended touch leave the list, so that Touches[0] below is the
        // second touch.
        _host.Step();
        _input.BeginTouch(1, 200, 200);
        _host.Step();
        _input.EndTouch(1, canceled: true);
        _host.Step();
        Assert.Equal(TouchPhase.Canceled, _host.World.Input.Touches[0].Phase);
        Assert.True(GUIHelper.IsUIInteractionActive());
    }

    [Fact]
    public void The_pointer_over_an_object_includes_its_children_only()
    {
        Pointer(200, 200);
        // The point lies in both Menu and its child Button, and a hit on the child counts for the
        // parent.
        Assert.True(GUIHelper.IsPointerOverUIObject(_menu));
        Assert.False(GUIHelper.IsPointerOverUIObject(_sibling));
        Pointer(700, 200);
        Assert.True(GUIHelper.IsPointerOverUIObject(_sibling));
        Assert.False(GUIHelper.IsPointerOverUIObject(_menu));
    }

    [Fact]
    public void Focus_is_set_and_cleared_and_a_destroyed_element_is_ignored()
    {
        Assert.False(GUIHelper.IsAnyUISelected());
        GUIHelper.TrySetUIFocus(_button);
        Assert.True(GUIHelper.IsAnyUISelected());
        _sibling.Destroy();
        GUIHelper.TrySetUIFocus(_sibling);
        // Focusing the destroyed sibling must neither throw nor take the selection away from the
        // button.
        Assert.Same(_button, EventSystem.Current!.Selected);
        GUIHelper.ClearUIFocus();
        Assert.False(GUIHelper.IsAnyUISelected());
    }
}
