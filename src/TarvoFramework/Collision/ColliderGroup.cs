using System.Numerics;
using Engine;
using Engine.Physics;

namespace TarvoFramework;

/// <summary>Editor data: a tagged group of 2D colliders with an outline, an offset and an outdoor mark.</summary>
public sealed class ColliderGroup : Component
{
    [EditorSet] internal string _tag = "";
    // The engine has no polygon collider; the outline is whichever 2D collider the scene gives.
    [EditorSet] internal Collider2D? _polygonCollider;
    [EditorSet] internal Vector3 _offset;
    [EditorSet] internal List<ColliderInfo> _colliderList = new();
    [EditorSet] internal bool _isOuterGarden;
}

/// <summary>Editor data: one collider of a group with the transform it belongs to.</summary>
public sealed class ColliderInfo : AsyncComponent
{
    [EditorSet] internal Transform? _transform;
    [EditorSet] internal Collider2D? _collider;

    /// <summary>The transform set in the editor (not necessarily this component's own).</summary>
    public new Transform? Transform => _transform;
    public Collider2D? Collider => _collider;
}
