/*
 * Forwards each query to the set of whichever world is current at the moment of the call, so
 * nothing is cached here and a change of world takes effect on the next call. Filtering, sorting
 * and argument checks all happen in that set.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Overlap queries against the colliders of the current world; see <see cref="ColliderSet"/> for the order of results.</summary>
public static class Overlap
{
    /// <summary>
    /// A negative or NaN radius throws before the list is cleared, so its old contents survive.
    /// </summary>
    public static int Circle(Vector2 center, float radius, List<Collider2D> results, int layerMask = Layers.Everything) =>
        ColliderSet.Current.Circle(center, radius, results, layerMask);

    /// <summary>
    /// With 5 hits and room for 3, the nearest 3 are written and 3 is returned; slots past the
    /// returned count keep their old values.
    /// </summary>
    public static int Circle(Vector2 center, float radius, Span<Collider2D> results, int layerMask = Layers.Everything) =>
        ColliderSet.Current.Circle(center, radius, results, layerMask);

    public static Collider2D[] CircleAll(Vector2 center, float radius, int layerMask = Layers.Everything) =>
        ColliderSet.Current.CircleAll(center, radius, layerMask);

    /// <summary>
    /// Keeps the best hit in one pass, without sorting.
    /// </summary>
    public static Collider2D? CircleFirst(Vector2 center, float radius, int layerMask = Layers.Everything) =>
        ColliderSet.Current.CircleFirst(center, radius, layerMask);

    public static int Point(Vector2 point, List<Collider2D> results, int layerMask = Layers.Everything) =>
        ColliderSet.Current.Point(point, results, layerMask);

    public static int Point(Vector2 point, Span<Collider2D> results, int layerMask = Layers.Everything) =>
        ColliderSet.Current.Point(point, results, layerMask);

    /// <summary>
    /// Runs as a circle of radius 0, so only shapes at distance 0 pass.
    /// </summary>
    public static Collider2D[] PointAll(Vector2 point, int layerMask = Layers.Everything) =>
        ColliderSet.Current.PointAll(point, layerMask);

    public static Collider2D? PointFirst(Vector2 point, int layerMask = Layers.Everything) =>
        ColliderSet.Current.PointFirst(point, layerMask);

    public static int Sphere(Vector3 center, float radius, List<Collider3D> results, int layerMask = Layers.Everything) =>
        ColliderSet.Current.Sphere(center, radius, results, layerMask);

    public static int Sphere(Vector3 center, float radius, Span<Collider3D> results, int layerMask = Layers.Everything) =>
        ColliderSet.Current.Sphere(center, radius, results, layerMask);

    public static Collider3D[] SphereAll(Vector3 center, float radius, int layerMask = Layers.Everything) =>
        ColliderSet.Current.SphereAll(center, radius, layerMask);

    /// <summary>
    /// Layer 3 is tested as bit 8 of the mask.
    /// </summary>
    public static Collider3D? SphereFirst(Vector3 center, float radius, int layerMask = Layers.Everything) =>
        ColliderSet.Current.SphereFirst(center, radius, layerMask);
}
