namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha is multiplied into every graphic below, and it can switch off
/// interaction and raycast hits for everything below. A group that ignores parent groups starts afresh.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    [EditorSet] public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>While false, controls below report themselves as not interactable.</summary>
    [EditorSet] public bool Interactable { get; set; } = true;
    /// <summary>While false, raycasts pass through the graphics below.</summary>
    [EditorSet] public bool BlocksRaycasts { get; set; } = true;
    [EditorSet] public bool IgnoreParentGroups { get; set; }
}

/// <summary>
/// Clips everything below its object (and the object's own graphics) to its rect: raycasts outside it miss,
/// and the renderer gets the rect as a clip. Rotated rects clip to their screen-aligned bounds.
/// </summary>
public sealed class RectMask : Component
{
    public RectF ScreenRect => SceneObject.RectTransform?.WorldRect ?? default;
}
