/*
 * Turns pointer movement into drawn lines. On each UpdateAsync call a press inside the area makes
 * StartLine create a new line object, and while the button is held points are appended to that
 * line and handed to its renderer. Outside the area nothing is added; coming back with the button
 * still held goes on with the same line.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>Free-hand lines drawn with the primary button inside an area (the oath's signature).</summary>
public sealed class UIAreaLineDrawer : AsyncComponent
{
    [EditorSet] internal RectTransform? _drawArea;
    [EditorSet] internal Transform? _lineParent;
    [EditorSet] internal SceneObject? _linePrefab;
    /// <summary>
    /// Smallest gap between stored points: at 5, a step of 3 is dropped and a step of exactly 5 is
    /// kept.
    /// </summary>
    [EditorSet] internal float _minDistance = 5f;

    List<Vector2>? _currentPoints;
    UILineRenderer? _currentRenderer;
    Engine.Rendering.Camera? _uiCamera;

    /// <summary>
    /// Turns true with the first stored point, whereas LineCount already rises on the press.
    /// </summary>
    public bool IsAnyLine { get; private set; }
    public int LineCount { get; private set; }
    public IReadOnlyList<Vector2> CurrentPoints => _currentPoints ?? (IReadOnlyList<Vector2>)Array.Empty<Vector2>();

    public override async ValueTask UpdateAsync(float deltaTime)
    {
        await base.UpdateAsync(deltaTime);
        if (!EngineObject.Alive(_drawArea) || !EngineObject.Alive(_lineParent) || _linePrefab is null) return;
        _uiCamera ??= CameraManager.Instance?.GetCamera("Main");
        var input = SceneObject.World.Input;
        var pointer = input.PointerPosition;
        // On an overlay canvas a world point is a screen pixel.
        if (!_drawArea!.ContainsWorldPoint(pointer)) return;
        // Runs before the held-button test, so the frame of the press can store the new line's
        // first point.
        if (input.GetButtonDown(PointerButton.Left)) StartLine();
        if (!input.GetButton(PointerButton.Left) || _currentRenderer is null || _currentPoints is null) return;
        if (!_drawArea.WorldToLocalPoint(pointer, out var local)) return;
        var lp = _drawArea.LocalPosition;
        // Shifts the point by the area's own position: local (10, 5) in an area at (100, 50) is
        // stored as (110, 55).
        var point = local + new Vector2(lp.X, lp.Y);
        if (_currentPoints.Count > 0 && Vector2.Distance(_currentPoints[^1], point) < _minDistance) return;
        _currentPoints.Add(point);
        _currentRenderer.SetPoints(_currentPoints);
        _currentRenderer.SetVerticesDirty();
        IsAnyLine = true;
    }

    void StartLine()
    {
        var line = SceneObject.Instantiate(_linePrefab!, _lineParent);
        line.SetActive(true);
        if (line.RectTransform is { } rt)
        {
            // Stretches the line object over its parent without offset or scaling, so the points
            // of all lines share one coordinate space.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
            rt.LocalPosition = Vector3.Zero;
            rt.LocalScale = Vector3.One;
        }
        _currentRenderer = line.GetComponent<UILineRenderer>();
        // A new list, not a cleared one, so the previous line's renderer cannot lose points it was
        // given.
        _currentPoints = new List<Vector2>();
        LineCount++;
    }
}
