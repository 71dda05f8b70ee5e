using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A flat shape in the x/y plane for overlap queries. It takes its object's position, scale in x and y,
/// and (for boxes) rotation about z; it takes part only while active and enabled.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Shape centre relative to the object, in the object's local units.</summary>
    [EditorSet] public Vector2 Offset { get; set; }

    /// <summary>Centre of the shape in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Vector3.Transform(new Vector3(Offset, 0), Transform.LocalToWorld);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Distance from <paramref name="point"/> to the nearest point of the shape; 0 inside.</summary>
    public abstract float DistanceTo(Vector2 point);

    public bool Contains(Vector2 point) => DistanceTo(point) <= 0f;

    protected internal sealed override void OnEnabled() => ColliderSet.Of(SceneObject.World).Add(this);
    protected internal sealed override void OnDisabled() => ColliderSet.Of(SceneObject.World).Remove(this);
}

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [EditorSet] public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Half the size in world units (scaled by the object's x and y scale).</summary>
    public Vector2 WorldHalfExtents
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        }
    }

    /// <summary>World rotation about z in radians.</summary>
    public float WorldAngle
    {
        get
        {
            var right = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
            return MathF.Atan2(right.Y, right.X);
        }
    }

    public override float DistanceTo(Vector2 point)
    {
        var d = point - WorldCenter;
        float a = WorldAngle;
        if (a != 0f)
        {
            float c = MathF.Cos(a), s = MathF.Sin(a);
            d = new Vector2(c * d.X + s * d.Y, -s * d.X + c * d.Y);
        }
        var h = WorldHalfExtents;
        float ox = MathF.Max(MathF.Abs(d.X) - h.X, 0f);
        float oy = MathF.Max(MathF.Abs(d.Y) - h.Y, 0f);
        return MathF.Sqrt(ox * ox + oy * oy);
    }
}

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>, scaled by the larger of x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [EditorSet] public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override float DistanceTo(Vector2 point) => MathF.Max(Vector2.Distance(point, WorldCenter) - WorldRadius, 0f);
}

/// <summary>
/// A solid for overlap queries in 3D. It takes its object's position, rotation and scale; it takes part
/// only while active and enabled.
/// </summary>
public abstract class Collider3D : Component
{
    /// <summary>Shape centre relative to the object, in the object's local units.</summary>
    [EditorSet] public Vector3 Center { get; set; }

    public Vector3 WorldCenter => Vector3.Transform(Center, Transform.LocalToWorld);

    /// <summary>Distance from <paramref name="point"/> to the nearest point of the shape; 0 inside.</summary>
    public abstract float DistanceTo(Vector3 point);

    public bool Contains(Vector3 point) => DistanceTo(point) <= 0f;

    protected internal sealed override void OnEnabled() => ColliderSet.Of(SceneObject.World).Add(this);
    protected internal sealed override void OnDisabled() => ColliderSet.Of(SceneObject.World).Remove(this);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider3D.Center"/>, turned with the object.</summary>
public sealed class BoxCollider3D : Collider3D
{
    [EditorSet] public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 WorldHalfExtents => Vector3.Abs(Size * Transform.LossyScale) * 0.5f;

    public override float DistanceTo(Vector3 point)
    {
        var d = Vector3.Transform(point - WorldCenter, Quaternion.Inverse(Transform.Rotation));
        var o = Vector3.Max(Vector3.Abs(d) - WorldHalfExtents, Vector3.Zero);
        return o.Length();
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider3D.Center"/>, scaled by the largest scale axis.</summary>
public sealed class SphereCollider3D : Collider3D
{
    [EditorSet] public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override float DistanceTo(Vector3 point) => MathF.Max(Vector3.Distance(point, WorldCenter) - WorldRadius, 0f);
}
