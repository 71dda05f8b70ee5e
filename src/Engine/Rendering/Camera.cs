using System.Numerics;

namespace Engine.Rendering;

public enum CameraClear { SolidColor, Nothing, DepthOnly }

/// <summary>Base cameras draw their own picture; overlay cameras draw on top of a base camera's picture through its stack.</summary>
public enum CameraKind { Base, Overlay }

/// <summary>
/// A view into the world. It looks along its object's forward axis (+z), y up. Screen points are pixels of
/// the virtual screen with the origin at the bottom left; viewport points run 0..1 over the camera's rect.
/// </summary>
public sealed class Camera : Component
{
    [EditorSet] public bool Orthographic { get; set; } = true;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    [EditorSet] public float OrthographicSize { get; set; } = 5.4f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [EditorSet] public float FieldOfView { get; set; } = 60f;
    [EditorSet] public float NearClip { get; set; } = 0.3f;
    [EditorSet] public float FarClip { get; set; } = 1000f;
    /// <summary>Layers drawn; bit n is layer n.</summary>
    [EditorSet] public int CullingMask { get; set; } = Layers.Everything;
    /// <summary>Lower depths draw first.</summary>
    [EditorSet] public float Depth { get; set; }
    [EditorSet] public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    [EditorSet] public Color Background { get; set; } = new(0.1921569f, 0.3019608f, 0.4745098f, 1f);
    /// <summary>Normalised rect of the screen or target this camera draws into.</summary>
    [EditorSet] public RectF Viewport { get; set; } = new(0, 0, 1, 1);
    [EditorSet] public CameraKind Kind { get; set; } = CameraKind.Base;
    /// <summary>Draw into this texture instead of the screen.</summary>
    [EditorSet] public RenderTexture? Target { get; set; }

    /// <summary>Whether the post-effect volumes apply to this base camera's picture.</summary>
    [EditorSet] public bool PostEffects { get; set; } = true;

    /// <summary>Overlay cameras drawn over this base camera's picture, in order.</summary>
    public List<Camera> Stack { get; } = new();

    /// <summary>Runs after the camera drew its picture (and its stack), with the camera.</summary>
    public event Action<Camera>? AfterRender;

    /// <summary>Runs the <see cref="AfterRender"/> hooks, a failing one logged; the renderer (backend) calls it.</summary>
    public void RaiseAfterRender()
    {
        try { AfterRender?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"After-render hook of camera '{Name}' failed"); }
    }

    /// <summary>The camera tagged "MainCamera" that is active, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in World.Current.Rendering.CameraList)
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// <summary>The active cameras of a world in drawing order (depth, then creation order), into a reused list.</summary>
    public static void CollectActive(World world, List<Camera> into)
    {
        into.Clear();
        foreach (var c in world.Rendering.CameraList)
            if (c.IsActiveAndEnabled) into.Add(c);
        // Insertion sort: a handful of cameras, and no comparer allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && (into[j].Depth > x.Depth || (into[j].Depth == x.Depth && into[j].InstanceId > x.InstanceId)))
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = x;
        }
    }

    protected internal override void OnEnabled() => SceneObject.World.Rendering.CameraList.Add(this);
    protected internal override void OnDisabled() => SceneObject.World.Rendering.CameraList.Remove(this);

    /// <summary>Pixel size of what the camera draws into.</summary>
    public Vector2 TargetSize => Target is not null ? new Vector2(Target.Width, Target.Height) : Screen.Size;

    /// <summary>The camera's pixel rect in its target.</summary>
    public RectF PixelRect
    {
        get
        {
            var s = TargetSize;
            return new RectF(Viewport.X * s.X, Viewport.Y * s.Y, Viewport.Width * s.X, Viewport.Height * s.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0 ? 1f : r.Width / r.Height;
        }
    }

    public Vector2 ScreenToViewport(Vector2 screen)
    {
        var r = PixelRect;
        return new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height);
    }

    public Vector2 ViewportToScreen(Vector2 viewport)
    {
        var r = PixelRect;
        return new Vector2(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height);
    }

    /// <summary>The world point seen at a viewport point, <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 ViewportToWorld(Vector2 viewport, float depth)
    {
        float halfH = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);
        float halfW = halfH * Aspect;
        var local = new Vector3((viewport.X * 2 - 1) * halfW, (viewport.Y * 2 - 1) * halfH, depth);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorld(Vector2 screen, float depth) => ViewportToWorld(ScreenToViewport(screen), depth);

    /// <summary>Viewport x, y and the depth in front of the camera (z).</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfH = Orthographic ? OrthographicSize : MathF.Max(local.Z, 1e-6f) * MathF.Tan(FieldOfView * MathF.PI / 360f);
        float halfW = halfH * Aspect;
        return new Vector3(local.X / halfW * 0.5f + 0.5f, local.Y / halfH * 0.5f + 0.5f, local.Z);
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = WorldToViewport(world);
        var s = ViewportToScreen(new Vector2(v.X, v.Y));
        return new Vector3(s.X, s.Y, v.Z);
    }

    /// <summary>World units per screen pixel at a depth (orthographic: everywhere).</summary>
    public float UnitsPerPixel(float depth = 1f)
    {
        float halfH = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return 2 * halfH / PixelRect.Height;
    }

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;
}

/// <summary>A texture that cameras draw into; the window backend owns its GPU side.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string? name = null) : base(width, height, null, name) { }
}
