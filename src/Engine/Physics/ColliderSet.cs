using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The colliders of one world that take part in queries (active and enabled), and the overlap queries
/// over them. Results come nearest first: by the distance from the query centre to the collider's
/// nearest point, then by the distance to its centre, then in creation order.
/// </summary>
/// <remarks>
/// The list and span forms allocate nothing once the set's scratch space has grown to the number of
/// hits; the span form keeps the nearest hits that fit. Queries are for the main thread.
/// </remarks>
public sealed class ColliderSet
{

    readonly List<Collider2D> _2d = new();
    readonly List<Collider3D> _3d = new();
    Hit[] _hits = new Hit[16];
    // A cached delegate: sorting through a comparer struct would make a new delegate per call.
    static readonly Comparison<Hit> s_order = HitOrder.Order;

    internal ColliderSet() { }

    public static ColliderSet Of(World world) => world.Colliders;

    /// <summary>The set of the current world.</summary>
    public static ColliderSet Current => Of(World.Current);

    public IReadOnlyList<Collider2D> Colliders2D => _2d;
    public IReadOnlyList<Collider3D> Colliders3D => _3d;

    internal void Add(Collider2D c) { if (!_2d.Contains(c)) _2d.Add(c); }
    internal void Remove(Collider2D c) => _2d.Remove(c);
    internal void Add(Collider3D c) { if (!_3d.Contains(c)) _3d.Add(c); }
    internal void Remove(Collider3D c) => _3d.Remove(c);

    // ---- 2D circle -------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="results"/> (cleared first) with every 2D collider the circle touches, nearest first.</summary>
    public int Circle(Vector2 center, float radius, List<Collider2D> results, int layerMask = Layers.Everything)
    {
        ArgumentNullException.ThrowIfNull(results);
        return HitsInto(results, Gather2D(center, CheckRadius(radius), layerMask));
    }

    /// <summary>Writes the nearest 2D colliders the circle touches into <paramref name="results"/>; returns how many were written.</summary>
    public int Circle(Vector2 center, float radius, Span<Collider2D> results, int layerMask = Layers.Everything) =>
        HitsInto(results, Gather2D(center, CheckRadius(radius), layerMask));

    public Collider2D[] CircleAll(Vector2 center, float radius, int layerMask = Layers.Everything)
    {
        int n = Gather2D(center, CheckRadius(radius), layerMask);
        var a = new Collider2D[n];
        HitsInto<Collider2D>(a, n);
        return a;
    }

    /// <summary>The nearest 2D collider the circle touches, or null.</summary>
    public Collider2D? CircleFirst(Vector2 center, float radius, int layerMask = Layers.Everything)
    {
        radius = CheckRadius(radius);
        Hit? best = null;
        foreach (var c in _2d)
        {
            if (!Eligible(c, layerMask)) continue;
            float d = c.DistanceTo(center);
            if (d > radius) continue;
            var h = new Hit(c, d, Vector2.Distance(center, c.WorldCenter));
            if (best is null || HitOrder.Order(h, best.Value) < 0) best = h;
        }
        return (Collider2D?)best?.Collider;
    }

    // ---- 2D point --------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="results"/> (cleared first) with every 2D collider that contains the point, nearest centre first.</summary>
    public int Point(Vector2 point, List<Collider2D> results, int layerMask = Layers.Everything) => Circle(point, 0f, results, layerMask);

    public int Point(Vector2 point, Span<Collider2D> results, int layerMask = Layers.Everything) => Circle(point, 0f, results, layerMask);

    public Collider2D[] PointAll(Vector2 point, int layerMask = Layers.Everything) => CircleAll(point, 0f, layerMask);

    public Collider2D? PointFirst(Vector2 point, int layerMask = Layers.Everything) => CircleFirst(point, 0f, layerMask);

    // ---- 3D sphere -------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="results"/> (cleared first) with every 3D collider the sphere touches, nearest first.</summary>
    public int Sphere(Vector3 center, float radius, List<Collider3D> results, int layerMask = Layers.Everything)
    {
        ArgumentNullException.ThrowIfNull(results);
        return HitsInto(results, Gather3D(center, CheckRadius(radius), layerMask));
    }

    /// <summary>Writes the nearest 3D colliders the sphere touches into <paramref name="results"/>; returns how many were written.</summary>
    public int Sphere(Vector3 center, float radius, Span<Collider3D> results, int layerMask = Layers.Everything) =>
        HitsInto(results, Gather3D(center, CheckRadius(radius), layerMask));

    public Collider3D[] SphereAll(Vector3 center, float radius, int layerMask = Layers.Everything)
    {
        int n = Gather3D(center, CheckRadius(radius), layerMask);
        var a = new Collider3D[n];
        HitsInto<Collider3D>(a, n);
        return a;
    }

    /// <summary>The nearest 3D collider the sphere touches, or null.</summary>
    public Collider3D? SphereFirst(Vector3 center, float radius, int layerMask = Layers.Everything)
    {
        radius = CheckRadius(radius);
        Hit? best = null;
        foreach (var c in _3d)
        {
            if (!Eligible(c, layerMask)) continue;
            float d = c.DistanceTo(center);
            if (d > radius) continue;
            var h = new Hit(c, d, Vector3.Distance(center, c.WorldCenter));
            if (best is null || HitOrder.Order(h, best.Value) < 0) best = h;
        }
        return (Collider3D?)best?.Collider;
    }

    // ---- shared ----------------------------------------------------------------------------------

    // The first n gathered hits, nearest first, into the caller's list or buffer; the hit buffer is cleared.
    int HitsInto<T>(List<T> results, int n) where T : class
    {
        results.Clear();
        for (int i = 0; i < n; i++) results.Add((T)(object)_hits[i].Collider);
        ClearHits(n);
        return n;
    }

    int HitsInto<T>(Span<T> results, int n) where T : class
    {
        int w = Math.Min(n, results.Length);
        for (int i = 0; i < w; i++) results[i] = (T)(object)_hits[i].Collider;
        ClearHits(n);
        return w;
    }

    static float CheckRadius(float radius)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be zero or more.");
        return radius;
    }

    static bool Eligible(Component c, int layerMask) =>
        c.IsActiveAndEnabled && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    int Gather2D(Vector2 center, float radius, int layerMask)
    {
        int n = 0;
        foreach (var c in _2d)
        {
            if (!Eligible(c, layerMask)) continue;
            float d = c.DistanceTo(center);
            if (d > radius) continue;
            AddHit(ref n, new Hit(c, d, Vector2.Distance(center, c.WorldCenter)));
        }
        _hits.AsSpan(0, n).Sort(s_order);
        return n;
    }

    int Gather3D(Vector3 center, float radius, int layerMask)
    {
        int n = 0;
        foreach (var c in _3d)
        {
            if (!Eligible(c, layerMask)) continue;
            float d = c.DistanceTo(center);
            if (d > radius) continue;
            AddHit(ref n, new Hit(c, d, Vector3.Distance(center, c.WorldCenter)));
        }
        _hits.AsSpan(0, n).Sort(s_order);
        return n;
    }

    void AddHit(ref int n, in Hit h)
    {
        if (n == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[n++] = h;
    }

    // Drops the references so the scratch space keeps no destroyed objects alive.
    void ClearHits(int n) => Array.Clear(_hits, 0, n);

    readonly struct Hit(Component collider, float distance, float centerDistance)
    {
        public readonly Component Collider = collider;
        public readonly float Distance = distance;
        public readonly float CenterDistance = centerDistance;
    }

    static class HitOrder
    {
        public static int Order(Hit a, Hit b)
        {
            int c = a.Distance.CompareTo(b.Distance);
            if (c != 0) return c;
            c = a.CenterDistance.CompareTo(b.CenterDistance);
            if (c != 0) return c;
            return a.Collider.InstanceId.CompareTo(b.Collider.InstanceId);
        }
    }
}
