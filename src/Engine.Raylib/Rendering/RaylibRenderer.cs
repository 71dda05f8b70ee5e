using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.Raylib.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>What a graphic drawer is handed: the draw item and where the graphic's local space lands.</summary>
public readonly struct GraphicDrawContext
{
    internal GraphicDrawContext(RaylibRenderer renderer, UIDrawItem item, Matrix4x4 localToTarget, int targetWidth, int targetHeight)
    {
        Renderer = renderer;
        Item = item;
        LocalToTarget = localToTarget;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
    }

    public RaylibRenderer Renderer { get; }
    public UIDrawItem Item { get; }
    /// <summary>The graphic's local space (y up) to the window library's pixels of the bound target (y down, origin top left).</summary>
    public Matrix4x4 LocalToTarget { get; }
    public int TargetWidth { get; }
    public int TargetHeight { get; }
}

/// <summary>
/// Draws a world into the host's virtual screen each frame: every active base camera by depth (clear,
/// sprites with lights and materials, its overlay stack, the canvases drawn through those cameras, the
/// post effects, then its after-render hook), into its target texture when it has one; then the
/// screen-overlay canvases by sorting order. Under 2D lights, sprites are lit at every pixel by
/// Assets/Shaders/Sprites/Lit.frag (up to <see cref="MaxPointLights"/> point lights per sorting layer);
/// a sprite with its own material is lit at its corners, as its shader takes no lights.
/// </summary>
public sealed partial class RaylibRenderer : IDisposable
{
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlAdd = 0x8006;
    /// <summary>Point lights per sorting layer that the lit sprite shader takes (its MAX_LIGHTS).</summary>
    public const int MaxPointLights = 16;
    /// <summary>Where the renderer draws among the host's draw hooks: overlays use a higher order.</summary>
    public const int DrawOrder = 0;

    readonly RaylibHost _host;
    readonly IDisposable _drawHook;
    readonly GpuResources _gpu = new();
    readonly List<Camera> _cameras = new();
    readonly SpriteDrawList _sprites = new();
    readonly LightSet _lights = new();
    readonly List<UIDrawItem> _ui = new();
    readonly List<(Canvas Canvas, Camera? Camera, bool Overlay)> _canvasTargets = new();
    readonly Dictionary<Type, Action<Graphic, GraphicDrawContext>> _drawers = new();
    enum Blend { Straight, Premultiplied, Replace }
    Blend _blendMode;

    VirtualScreenPass? _pass;
    int _tw, _th;                // bound target's size
    float _time;
    RectF? _cameraClip, _uiClip, _appliedClip;
    bool _clipApplied;

    public RaylibRenderer(RaylibHost host)
    {
        _host = host;
        _drawHook = host.DrawHooks.Add(Render, DrawOrder);
        host.Closing += ReleaseGpu;
    }

    public World World => _host.World;

    /// <summary>Sprites drawn in the last frame (all cameras).</summary>
    public int SpritesDrawn { get; private set; }
    /// <summary>UI graphics drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }
    /// <summary>Whether post effects were applied to some camera in the last frame.</summary>
    public bool PostEffectsApplied { get; private set; }

    /// <summary>The effect kinds whose own passes ran for the last camera with post effects.</summary>
    public IReadOnlyList<string> PostEffectPassesDrawn => _chain.LastDrawn;

    /// <summary>Shader addresses that failed to compile or load (each logged once).</summary>
    public IReadOnlyCollection<string> FailedShaders => _gpu.FailedShaders;
    internal int GpuTextureCount => _gpu.TextureCount;

    /// <summary>
    /// Runs after a camera (and each camera of its stack) drew its sprites and canvases, before post effects,
    /// with the target bound: draw over the camera's picture here (video frames, debug marks).
    /// </summary>
    public event Action<Camera, RaylibRenderer>? CameraDrawn;

    /// <summary>Draws graphics of a type the renderer does not know itself (text labels, for one).</summary>
    public void RegisterGraphicDrawer<T>(Action<T, GraphicDrawContext> draw) where T : Graphic =>
        _drawers[typeof(T)] = (g, c) => draw((T)g, c);

    public void Dispose()
    {
        _drawHook.Dispose();
        _host.Closing -= ReleaseGpu;
        ReleaseGpu();
    }

    void ReleaseGpu()
    {
        foreach (var rt in _pictures.Values) if (RL.IsWindowReady()) RL.UnloadRenderTexture(rt);
        _pictures.Clear();
        // The post shader belongs to the resource cache, which unloads it.
        _post = null;
        _chain.Release();
        _lit = null;
        Array.Clear(_litVariants);
        _gpu.ReleaseAll();
        // The glyph atlas is shared by every window of the process; its textures go with this one's context.
        TextDrawer.ReleaseSharedGpu();
    }

    // ---- frame ------------------------------------------------------------------------------

    void Render(VirtualScreenPass pass)
    {
        if (!_gpu.Alive) return;
        _pass = pass;
        var world = _host.World;
        _time = (float)world.Time.SinceStart;
        SpritesDrawn = GraphicsDrawn = 0;
        PostEffectsApplied = false;

        Rlgl.DisableBackfaceCulling();   // flips and negative scales turn quads around
        Rlgl.DrawRenderBatchActive();
        _blendMode = Blend.Straight;
        ApplyBlend();
        _litLayer = int.MinValue;   // lights moved since the last frame
        try
        {
            _lights.Gather(world);
            UISystem.Of(world).CollectDrawList(_ui);
            ResolveCanvasTargets();
            Camera.CollectActive(world, _cameras);
            DrawVideosIntoTextures();

            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if (cam.Kind != CameraKind.Base) continue;
                try { DrawBaseCamera(cam); }
                catch (Exception e) { Log.Exception(e, $"Drawing camera '{cam.Name}' failed"); }
            }

            BindVirtualScreen();
            DrawCanvases(null, 1, 1);
            SetClip(null, null);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            RL.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            BindVirtualScreen();
            _ui.Clear();
        }
    }

    // Every target (the virtual screen, camera targets, post-effect pictures) holds colours multiplied by
    // their alpha. Drawing plain pictures, colour blends by the source's alpha and alpha itself as "over",
    // which keeps that form; a target's own picture is already multiplied and blends its colour by one, with
    // the tint multiplied too. So a half-clear sprite in a clear target shows at half strength, not a quarter.
    // A post-effect pass replaces the camera's rect: its picture already holds what lay beneath.

    void ApplyBlend()
    {
        switch (_blendMode)
        {
            case Blend.Straight: Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlAdd, GlAdd); break;
            case Blend.Premultiplied: Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlAdd, GlAdd); break;
            default: Rlgl.SetBlendFactorsSeparate(GlOne, 0, GlOne, 0, GlAdd, GlAdd); break;
        }
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Switches between drawing plain pictures and pictures of targets (already multiplied by alpha).</summary>
    void UseBlend(bool premultiplied) => UseBlend(premultiplied ? Blend.Premultiplied : Blend.Straight);

    void UseBlend(Blend mode)
    {
        if (mode == _blendMode) return;
        Rlgl.DrawRenderBatchActive();
        _blendMode = mode;
        ApplyBlend();
    }

    static Color32 Premultiply(Color32 c) =>
        new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    static Raylib_cs.Color ClearValue(Color c)
    {
        var p = Premultiply(c.ToColor32());
        return new Raylib_cs.Color(p.R, p.G, p.B, p.A);
    }

    void BindVirtualScreen()
    {
        if (_pass is null) return;
        _pass.Resume();
        _tw = _pass.Width;
        _th = _pass.Height;
    }

    void Bind(RenderTexture2D target, int w, int h)
    {
        RL.BeginTextureMode(target);
        _tw = w;
        _th = h;
        _appliedClip = null;
        _clipApplied = false;
        Rlgl.DisableScissorTest();
    }

    void ResolveCanvasTargets()
    {
        _canvasTargets.Clear();
        for (int i = 0; i < _ui.Count; i++)
        {
            var c = _ui[i].Canvas;
            bool known = false;
            for (int k = 0; k < _canvasTargets.Count && !known; k++) known = _canvasTargets[k].Canvas == c;
            if (known) continue;
            var root = c.RootCanvas;
            Camera? cam = root.RenderMode == CanvasRenderMode.Camera && root.Camera is { IsDestroyed: false } rc ? rc : null;
            // A camera canvas without a camera covers the screen like an overlay.
            bool overlay = root.RenderMode == CanvasRenderMode.ScreenOverlay || (root.RenderMode == CanvasRenderMode.Camera && root.Camera is null);
            _canvasTargets.Add((c, cam, overlay));
        }
    }

    (Canvas Canvas, Camera? Camera, bool Overlay)? TargetOf(Canvas c)
    {
        for (int k = 0; k < _canvasTargets.Count; k++)
            if (_canvasTargets[k].Canvas == c) return _canvasTargets[k];
        return null;
    }

    // ---- scissor ------------------------------------------------------------------------------

    void SetClip(RectF? camera, RectF? ui)
    {
        _cameraClip = camera;
        _uiClip = ui;
        RectF? want = camera is { } c ? (ui is { } u ? c.Intersect(u) : c) : ui;
        if (want is { } w && w.X <= 0 && w.Y <= 0 && w.XMax >= _tw && w.YMax >= _th) want = null;
        if (_clipApplied && want == _appliedClip) return;
        Rlgl.DrawRenderBatchActive();
        if (want is { } r)
        {
            int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
            int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
            Rlgl.EnableScissorTest();
            // Scissor boxes count from the bottom left, as the y-up rects do.
            Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else Rlgl.DisableScissorTest();
        _appliedClip = want;
        _clipApplied = true;
    }
}
