using Engine;
using Engine.Physics;
using Engine.Rendering;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Marks a sprite object a report can hit. Every object that shows one anomaly carries the same unique
/// id, so hitting any of them finds the anomaly.
/// </summary>
public sealed class AnomalyObject : Component
{
    // Kept in the scene file so that an id survives reloads; scenes never write it by hand.
    [EditorSet] string _uniqueId = "";
    SpriteRenderer? _renderer;
    BoxCollider2D? _collider;
    bool _rendererLooked, _colliderLooked;

    public string UniqueId => _uniqueId;

    public string ParentName => Transform.Parent?.SceneObject.Name ?? "";

    public bool IsDummy { get; private set; }

    public SpriteRenderer? Renderer
    {
        get
        {
            if (!_rendererLooked) { _renderer = GetComponent<SpriteRenderer>(); _rendererLooked = _renderer is not null; }
            return _renderer;
        }
    }

    public BoxCollider2D? Collider
    {
        get
        {
            if (!_colliderLooked) { _collider = GetComponent<BoxCollider2D>(); _colliderLooked = _collider is not null; }
            return _collider;
        }
    }

    public void CreateUniqueId()
    {
        if (!string.IsNullOrEmpty(_uniqueId))
        {
            CustomLogger.Warning("Game", nameof(AnomalyObject), "ユニークIDの重複作成：" + ParentName);
            return;
        }
        _uniqueId = Guid.NewGuid().ToString("D");
    }

    public void SetDummy(AnomalyObject target)
    {
        _uniqueId = target._uniqueId;
        IsDummy = true;
    }

    public bool IsEqualUniqueId(AnomalyObject target) =>
        string.Equals(NullIfEmpty(_uniqueId), NullIfEmpty(target._uniqueId), StringComparison.Ordinal);

    /// <summary>Shows or hides the sprite only; the object stays active so its collider still takes reports.</summary>
    public void SetRendererActiveSafe(bool isActive)
    {
        var r = Renderer;
        if (r is not null && !r.IsDestroyed) r.Enabled = isActive;
    }

    static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
