using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Where world points land in a camera's picture: pixels of its target, origin at the bottom left, y up.
/// A value copy of the camera's state, made once per frame.
/// </summary>
public readonly struct CameraProjection
{
    readonly Vector3 _position;
    readonly Quaternion _inverse;
    readonly bool _ortho;
    readonly float _halfH, _tanHalf, _aspect, _near, _far;
    readonly RectF _pixels;

    public CameraProjection(Camera camera)
    {
        _position = camera.Transform.Position;
        _inverse = Quaternion.Inverse(camera.Transform.Rotation);
        _ortho = camera.Orthographic;
        _halfH = camera.OrthographicSize;
        _tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _pixels = camera.PixelRect;
        _aspect = _pixels.Height <= 0 ? 1f : _pixels.Width / _pixels.Height;
        _near = camera.NearClip;
        _far = camera.FarClip;
    }

    public RectF PixelRect => _pixels;

    /// <summary>The point in the camera's own space (x right, y up, z forward).</summary>
    public Vector3 ToView(Vector3 world) => Vector3.Transform(world - _position, _inverse);

    /// <summary>Target pixel (y up) of a world point.</summary>
    public Vector2 ToPixels(Vector3 world)
    {
        var v = ToView(world);
        float halfH = _ortho ? _halfH : MathF.Max(v.Z, 1e-6f) * _tanHalf;
        float halfW = halfH * _aspect;
        return new Vector2(_pixels.X + (v.X / halfW * 0.5f + 0.5f) * _pixels.Width,
                           _pixels.Y + (v.Y / halfH * 0.5f + 0.5f) * _pixels.Height);
    }

    /// <summary>Whether a quad with these view-space corners can be seen (rough: its bounds against the view).</summary>
    public bool MaySee(ReadOnlySpan<Vector3> view)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var v in view)
        {
            float sx = v.X, sy = v.Y;
            if (!_ortho)
            {
                if (v.Z <= 1e-6f) continue;
                sx /= v.Z * _tanHalf * _aspect;
                sy /= v.Z * _tanHalf;
            }
            else
            {
                sx /= _halfH * _aspect;
                sy /= _halfH;
            }
            minX = MathF.Min(minX, sx); maxX = MathF.Max(maxX, sx);
            minY = MathF.Min(minY, sy); maxY = MathF.Max(maxY, sy);
            minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
        }
        if (minX > maxX) return false;   // every corner behind a perspective camera
        if (maxZ < _near || minZ > _far) return false;
        return maxX >= -1 && minX <= 1 && maxY >= -1 && minY <= 1;
    }
}

/// <summary>One sprite to draw for a camera, with its sort keys and picture corners.</summary>
public struct SpriteDraw
{
    public SpriteRenderer Renderer;
    public int SortingLayer;
    public int SortingOrder;
    /// <summary>Distance in front of the camera; farther draws first.</summary>
    public float Depth;
    public int Id;
    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3 C0, C1, C2, C3;
}

/// <summary>The sprites a camera sees, culled and in drawing order (bottom first). Reused frame to frame.</summary>
public sealed class SpriteDrawList
{
    static readonly Comparison<SpriteDraw> s_order = Compare;
    readonly List<SpriteDraw> _items = new();

    public int Count => _items.Count;
    public ref SpriteDraw this[int index] => ref CollectionsMarshal.AsSpan(_items)[index];
    public ReadOnlySpan<SpriteDraw> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>
    /// Fills the list for a camera: enabled renderers with a sprite on active objects of the camera's world,
    /// whose object layer the camera's culling mask holds and whose picture lies in the view.
    /// </summary>
    public void Collect(Camera camera)
    {
        _items.Clear();
        var world = camera.SceneObject.World;
        var proj = new CameraProjection(camera);
        int mask = camera.CullingMask;
        Span<Vector3> view = stackalloc Vector3[4];
        var all = world.Rendering.SpriteList;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.Sprite is null || !r.IsActiveAndEnabled) continue;
            var o = r.SceneObject;
            if ((mask & (1 << o.Layer)) == 0) continue;
            var d = new SpriteDraw { Renderer = r, SortingLayer = r.SortingLayerIndex, SortingOrder = r.SortingOrder, Id = r.InstanceId };
            var rect = r.LocalRect;
            var m = r.Transform.LocalToWorld;
            d.C0 = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), m);
            d.C1 = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), m);
            d.C2 = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), m);
            d.C3 = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), m);
            view[0] = proj.ToView(d.C0); view[1] = proj.ToView(d.C1); view[2] = proj.ToView(d.C2); view[3] = proj.ToView(d.C3);
            if (!proj.MaySee(view)) continue;
            d.Depth = proj.ToView(new Vector3(m.M41, m.M42, m.M43)).Z;
            _items.Add(d);
        }
        CollectionsMarshal.AsSpan(_items).Sort(s_order);
    }

    public void Clear() => _items.Clear();

    static int Compare(SpriteDraw a, SpriteDraw b)
    {
        if (a.SortingLayer != b.SortingLayer) return a.SortingLayer.CompareTo(b.SortingLayer);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Id.CompareTo(b.Id);
    }
}
