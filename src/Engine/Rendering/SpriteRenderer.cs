using System.Numerics;

namespace Engine.Rendering;

public enum SpriteDrawMode { Simple }

/// <summary>
/// Draws a sprite at its object's place, sized by the sprite's pixels per unit and the transform's scale.
/// Drawing order among sprites: sorting layer, then sorting order, then farther from the camera first,
/// then creation order.
/// </summary>
public sealed class SpriteRenderer : Component
{
    string _layer = SortingLayers.Default;
    int _layerIndex = -1, _layerVersion = -1;

    [EditorSet] public Sprite? Sprite { get; set; }
    [EditorSet] public Color Color { get; set; } = Color.White;
    /// <summary>Mirror the picture around the pivot, left to right.</summary>
    [EditorSet] public bool FlipX { get; set; }
    [EditorSet] public bool FlipY { get; set; }
    [EditorSet] public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;
    [EditorSet] public int SortingOrder { get; set; }
    /// <summary>Null draws plainly.</summary>
    [EditorSet] public Material? Material { get; set; }

    [EditorSet] public string SortingLayer
    {
        get => _layer;
        set { _layer = string.IsNullOrEmpty(value) ? SortingLayers.Default : value; _layerVersion = -1; }
    }

    /// <summary>Index of <see cref="SortingLayer"/> in <see cref="SortingLayers.Names"/>.</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (_layerVersion != SortingLayers.Version)
            {
                _layerIndex = SortingLayers.Resolve(_layer);
                _layerVersion = SortingLayers.Version;
            }
            return _layerIndex;
        }
    }

    protected internal override void OnEnabled() => SceneObject.World.Rendering.SpriteList.Add(this);
    protected internal override void OnDisabled() => SceneObject.World.Rendering.SpriteList.Remove(this);

    /// <summary>The sprite's rect in the object's local units, pivot at the origin (flips mirror it around the pivot).</summary>
    public RectF LocalRect
    {
        get
        {
            if (Sprite is not { } s) return default;
            var size = s.WorldSize;
            float px = FlipX ? 1 - s.Pivot.X : s.Pivot.X;
            float py = FlipY ? 1 - s.Pivot.Y : s.Pivot.Y;
            return new RectF(-px * size.X, -py * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right of the unflipped picture's place.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = LocalRect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>World-space size (x, y) of the drawn picture.</summary>
    public Vector2 WorldSize
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            return new Vector2(Vector3.Distance(c[0], c[3]), Vector3.Distance(c[0], c[1]));
        }
    }
}
