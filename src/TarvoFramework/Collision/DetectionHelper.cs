using System.Numerics;
using Engine;
using Engine.Physics;

namespace TarvoFramework;

/// <summary>
/// Scene objects whose colliders overlap a circle (2D) or a sphere (3D), by tag or layer mask. Results
/// keep the engine's order, nearest collider first (ties in creation order), so which of two
/// overlapping objects comes first is the same on every run.
/// </summary>
public static class DetectionHelper
{
    /// <summary>The layers that tag queries search: every layer but "Ignore Raycast".</summary>
    public const int DefaultQueryLayers = ~(1 << Layers.IgnoreRaycast);

    public static List<SceneObject> FindNearbyObjects2D(Vector2 center, float radius, string searchTag, bool isFindClosestOnly = true)
    {
        CheckTag(searchTag);
        return FindNearbyObjects2D(center, isFindClosestOnly, Overlap.CircleAll(center, radius, DefaultQueryLayers), searchTag);
    }

    public static List<SceneObject> FindNearbyObjects2D(Vector2 center, float radius, int searchLayerMask, bool isFindClosestOnly = true) =>
        FindNearbyObjects2D(center, isFindClosestOnly, Overlap.CircleAll(center, radius, searchLayerMask), null);

    public static List<SceneObject> FindNearbyObjects3D(Vector3 center, float radius, string searchTag, bool isFindClosestOnly = true)
    {
        CheckTag(searchTag);
        return FindNearbyObjects3D(center, isFindClosestOnly, Overlap.SphereAll(center, radius, DefaultQueryLayers), searchTag);
    }

    public static List<SceneObject> FindNearbyObjects3D(Vector3 center, float radius, int searchLayerMask, bool isFindClosestOnly = true) =>
        FindNearbyObjects3D(center, isFindClosestOnly, Overlap.SphereAll(center, radius, searchLayerMask), null);

    /// <summary>The selection over hits in query order; a null or empty tag filters nothing.</summary>
    public static List<SceneObject> FindNearbyObjects2D(Vector2 center, bool isFindClosestOnly, Collider2D[] hits, string? searchTag)
    {
        var result = new List<SceneObject>();
        SceneObject? nearest = null;
        float best = float.MaxValue;
        foreach (var hit in hits)
        {
            if (hit is null || !Pass(hit.SceneObject, searchTag)) continue;
            if (!isFindClosestOnly)
            {
                result.Add(hit.SceneObject);
                continue;
            }
            var p = hit.Transform.Position;
            float d = Vector2.DistanceSquared(center, new Vector2(p.X, p.Y));
            if (d < best)
            {
                best = d;
                nearest = hit.SceneObject;
            }
        }
        if (nearest is not null) result.Add(nearest);
        return result;
    }

    public static List<SceneObject> FindNearbyObjects3D(Vector3 center, bool isFindClosestOnly, Collider3D[] hits, string? searchTag)
    {
        var result = new List<SceneObject>();
        SceneObject? nearest = null;
        float best = float.MaxValue;
        foreach (var hit in hits)
        {
            if (hit is null || !Pass(hit.SceneObject, searchTag)) continue;
            if (!isFindClosestOnly)
            {
                result.Add(hit.SceneObject);
                continue;
            }
            float d = Vector3.DistanceSquared(center, hit.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = hit.SceneObject;
            }
        }
        if (nearest is not null) result.Add(nearest);
        return result;
    }

    static bool Pass(SceneObject o, string? tag) => string.IsNullOrEmpty(tag) || o.CompareTag(tag);

    static void CheckTag(string tag)
    {
        if (string.IsNullOrEmpty(tag)) throw new ArgumentException("searchTag is null or empty", nameof(tag));
    }
}
