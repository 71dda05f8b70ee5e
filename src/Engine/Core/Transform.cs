/*
 * Stores each object's placement relative to its parent and works out world matrices, positions
 * and rotations by recursing up the parent chain. Nothing derived is cached, so a change to an
 * ancestor shows at the next read, and a read costs more the deeper the object lies. SetParent
 * keeps child lists, scene roots and active state in step, while SetParentRaw and DetachForDestroy
 * touch links only. Euler converts between the stored quaternions and angles in degrees.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the ordered list of its children.
/// World values are derived on demand from the parent chain.
/// </summary>
public class Transform : Component
{
    internal readonly List<Transform> ChildList = new();
    Transform? _parent;

    Vector3 _localPosition;

    /// <summary>Position in the parent's space. A rect transform reports its pivot here and moves its anchored position when set.</summary>
    public virtual Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public IReadOnlyList<Transform> Children => ChildList;
    public Transform GetChild(int index) => ChildList[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Local Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(LocalRotation);
        set => LocalRotation = Euler.FromEuler(value);
    }

    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// Vectors are rows here, so the local matrix stands first and the parent's is applied after
    /// it.
    /// </summary>
    public Matrix4x4 LocalToWorld => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    /// <summary>
    /// A zero scale in the chain makes the matrix impossible to invert; with the identity instead,
    /// setting Position under such a parent stores the value as the local position.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.LocalToWorld);
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : _parent.Rotation * LocalRotation;
        // In a quaternion product the right factor acts first, so the parent's rotation is taken
        // off by its inverse on the left.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.FromEuler(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => _parent is null ? LocalScale : LocalScale * _parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed and cannot be moved.");
        if (parent is not null && parent.IsDestroyed) throw new InvalidOperationException($"'{Name}' cannot become a child of the destroyed object '{parent.Name}'.");
        // Meeting this object on the way up would close a loop, and walks to the root would then
        // never end. The refusals come before the first change, so a throw leaves the tree intact.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        // Read before the links change, because these values are derived from the current parent
        // chain.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (_parent is not null) _parent.ChildList.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        // Set before MoveToScene, which reads the parent to tell whether the root lists must
        // change too.
        _parent = parent;
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);

        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 stores 0.5. An axis where the parent's scale
            // is 0 gets 0 instead of infinity.
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        // Comes last, so the world's handlers see the new parent, scene and placement.
        if (wasActive != SceneObject.ActiveInHierarchy) SceneObject.World?.OnHierarchyActiveChanged(SceneObject);
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public int SiblingIndex
    {
        get
        {
            var list = _parent?.ChildList ?? (IList<Transform>?)SceneObject.Scene?.RootTransforms();
            return list?.IndexOf(this) ?? 0;
        }
        set
        {
            if (_parent is null) { SceneObject.Scene?.SetRootIndex(SceneObject, value); return; }
            _parent.ChildList.Remove(this);
            // The index counts places after the removal: with three children, int.MaxValue is
            // clamped to 2, the end of the remaining two, and a negative value to 0.
            _parent.ChildList.Insert(Math.Clamp(value, 0, _parent.ChildList.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first child with the name is taken and not reconsidered, so with two children
            // named Panel, "Panel/Button" looks only in the first. An empty path returns the
            // starting transform.
            foreach (var c in t.ChildList)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Slash-separated path from the root, as scene files write references.</summary>
    public string Path => _parent is null ? "/" + SceneObject.Name : _parent.Path + "/" + SceneObject.Name;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Writes one side of the link only; the caller adds this transform to the parent's ChildList.
    /// </summary>
    internal void SetParentRaw(Transform parent) => _parent = parent;

    internal void DetachForDestroy()
    {
        _parent?.ChildList.Remove(this);
        _parent = null;
    }
}

/// <summary>Euler angle helpers in the z, x, y application order.</summary>
public static class Euler
{
    const float Deg = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg);
        // Rotate about z first, then x, then y.
        return qy * qx * qz;
    }

    /// <summary>Angles in degrees in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector convention: m.M32 is the z-row's y entry. For R = Ry * Rx * Rz: M32 = -sin(x).
        float sx = -m.M32;
        sx = Math.Clamp(sx, -1f, 1f);
        // Asin gives only -90 to 90 degrees, so other x angles return as the same rotation written
        // differently: (120, 0, 0) comes back as about (60, 180, 180).
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Near x = 90 or -90 degrees, y and z turn about the same axis and cannot be told
            // apart, so y takes the whole turn: (90, 30, 10) comes back as about (90, 20, 0).
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x / Deg), Wrap(y / Deg), Wrap(z / Deg));
    }

    static float Wrap(float a)
    {
        // The remainder keeps the sign of its input, so -450 gives -90 and then 270. Values within
        // rounding of 360 become 0, which keeps the result below 360.
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9999f) a = 0;
        return a;
    }
}
