using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using TarvoFramework;

namespace Vantel;

/// <summary>Static view helpers: viewport rectangles of boxes and colliders, visibility tests and the stand-by camera.</summary>
public static class Utility
{
    /// <summary>The viewport rectangle enclosing the eight corners of a box (centre ± extents).</summary>
    public static RectF GetViewportRect(Camera? camera, Vector3 center, Vector3 extents)
    {
        if (!EngineObject.Alive(camera)) return default;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = center + new Vector3((i & 1) == 0 ? -extents.X : extents.X, (i & 2) == 0 ? -extents.Y : extents.Y, (i & 4) == 0 ? -extents.Z : extents.Z);
        return ViewportBounds(camera!, corners);
    }

    /// <summary>The viewport rectangle enclosing the four corners of a 2D box collider's box, in world space.</summary>
    public static RectF GetViewportRect(Camera? camera, BoxCollider2D? collider)
    {
        if (!EngineObject.Alive(camera) || !EngineObject.Alive(collider)) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        ColliderCorners(collider!, corners);
        return ViewportBounds(camera!, corners);
    }

    public static Vector3 GetColliderWorldSize(BoxCollider2D collider)
    {
        var scale = collider.Transform.LossyScale;
        return new Vector3(collider.Size.X * scale.X, collider.Size.Y * scale.Y, 0.1f);
    }

    /// <summary>Whether a sprite renderer's bounding box meets the camera's view.</summary>
    public static bool IsVisibleFrom(Camera? camera, SpriteRenderer? renderer)
    {
        if (!EngineObject.Alive(camera) || !EngineObject.Alive(renderer)) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        renderer!.GetWorldCorners(corners);
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        return MeetsFrustum(camera!, (min + max) / 2f, (max - min) / 2f);
    }

    /// <summary>Whether a thin box over a 2D box collider meets the camera's view; false without either.</summary>
    public static bool IsVisibleFrom(Camera? camera, BoxCollider2D? collider)
    {
        if (!EngineObject.Alive(camera) || !EngineObject.Alive(collider)) return false;
        var center = Vector3.Transform(new Vector3(collider!.Offset, 0f), collider.Transform.LocalToWorld);
        var scale = collider.Transform.LossyScale;
        var half = new Vector3(collider.Size.X * scale.X / 2f, collider.Size.Y * scale.Y / 2f, 0.05f);
        return MeetsFrustum(camera!, center, half);
    }

    /// <summary>The camera tagged "Dummy", after its camera view has been placed at the location.</summary>
    public static Camera? GetDummyCamera(int locationIndex)
    {
        var manager = CameraManager.Instance;
        manager?.GetCameraComponent<CameraViewController>("Dummy")?.Setup(locationIndex);
        return manager?.GetCamera("Dummy");
    }

    public static Camera? GetUseCamera(int locationIndex, SpriteRenderer? renderer)
    {
        var main = CameraManager.Instance?.GetCamera("Main");
        return IsVisibleFrom(main, renderer) ? main : GetDummyCamera(locationIndex);
    }

    public static Camera? GetUseCamera(int locationIndex, BoxCollider2D? collider)
    {
        var main = CameraManager.Instance?.GetCamera("Main");
        return IsVisibleFrom(main, collider) ? main : GetDummyCamera(locationIndex);
    }

    public static RectF EncapsulateRects(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    static void ColliderCorners(BoxCollider2D collider, Span<Vector3> corners)
    {
        var m = collider.Transform.LocalToWorld;
        var o = collider.Offset;
        var h = collider.Size / 2f;
        corners[0] = Vector3.Transform(new Vector3(o.X - h.X, o.Y - h.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(o.X - h.X, o.Y + h.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(o.X + h.X, o.Y + h.Y, 0), m);
        corners[3] = Vector3.Transform(new Vector3(o.X + h.X, o.Y - h.Y, 0), m);
    }

    static RectF ViewportBounds(Camera camera, ReadOnlySpan<Vector3> corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var v = camera.WorldToViewport(c);
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // A box meets the view when some part of it lies between the clip planes and its viewport bounds overlap the unit square.
    static bool MeetsFrustum(Camera camera, Vector3 center, Vector3 half)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        float nearest = float.MaxValue, farthest = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            corners[i] = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            float z = camera.WorldToViewport(corners[i]).Z;
            nearest = MathF.Min(nearest, z);
            farthest = MathF.Max(farthest, z);
        }
        if (farthest < camera.NearClip || nearest > camera.FarClip) return false;
        var r = ViewportBounds(camera, corners);
        return r.XMax >= 0f && r.X <= 1f && r.YMax >= 0f && r.Y <= 1f;
    }
}
