using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace TarvoFramework;

/// <summary>Questions about the UI event system: is the pointer over UI, what is selected.</summary>
public static class GUIHelper
{
    /// <summary>
    /// Whether the pointer is on the UI: the first touch while one is down (not once it has ended), else
    /// the mouse, so that a mouse press on a button is not also taken as a press on the scene.
    /// </summary>
    public static bool IsUIInteractionActive()
    {
        var system = EventSystem.Current;
        if (system is null) return false;
        var input = system.SceneObject.World.Input;
        if (input.TouchCount > 0)
        {
            var touch = input.Touches[0];
            return touch.Phase != TouchPhase.Ended && IsPointerOverUI(touch.Position);
        }
        return input.PointerPresent && IsPointerOverUI(input.PointerPosition);
    }

    /// <summary>Whether a raycast-target UI element lies under the screen position.</summary>
    public static bool IsPointerOverUI(Vector2 pointerPos) => EventSystem.Current?.IsPointerOverUI(pointerPos) ?? false;

    /// <summary>Whether the UI under the mouse includes <paramref name="target"/> or anything below it.</summary>
    public static bool IsPointerOverUIObject(SceneObject? target)
    {
        var system = EventSystem.Current;
        if (system is null || !EngineObject.Alive(target)) return false;
        return system.IsPointerOverObject(target!);
    }

    public static bool IsAnyUISelected() => EventSystem.Current?.Selected is not null;

    /// <summary>Selects the element anew, so its select events fire even when it was already selected.</summary>
    public static void TrySetUIFocus(SceneObject? uiElement)
    {
        var system = EventSystem.Current;
        if (system is null || !EngineObject.Alive(uiElement)) return;
        system.SetSelected(null);
        system.SetSelected(uiElement);
    }

    public static void ClearUIFocus() => EventSystem.Current?.SetSelected(null);
}
