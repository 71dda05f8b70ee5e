using System.Numerics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Engine.Video;
using Engine.Raylib.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Engine.Rendering.Material;
using CameraProjection = Engine.Rendering.CameraProjection;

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
public sealed class RaylibRenderer : IDisposable
{
    const int Quads = 0x0007, Triangles = 0x0004;
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlAdd = 0x8006;
    const string PostShaderAddress = "Assets/Shaders/PostEffects/Stack.frag";
    const string LitShaderAddress = "Assets/Shaders/Sprites/Lit.frag";
    /// <summary>Point lights per sorting layer that the lit sprite shader takes (its MAX_LIGHTS).</summary>
    public const int MaxPointLights = 16;

    readonly RaylibHost _host;
    readonly Action<VirtualScreenPass>? _previousDraw;
    readonly GpuResources _gpu = new();
    readonly List<Camera> _cameras = new();
    readonly SpriteDrawList _sprites = new();
    readonly LightSet _lights = new();
    readonly PostEffectBlend _blend = new();
    readonly List<UIDrawItem> _ui = new();
    readonly List<(Canvas Canvas, Camera? Camera, bool Overlay)> _canvasTargets = new();
    readonly Dictionary<Type, Action<Graphic, GraphicDrawContext>> _drawers = new();
    readonly Dictionary<(int, int), RenderTexture2D> _pictures = new();
    PostEffectPass? _post;
    bool _postFailed;
    // Variants of the lit shader by point-light slots; a layer takes the smallest that holds its lights.
    static readonly int[] LightSlots = [0, 2, 4, 8, MaxPointLights];
    readonly CompiledShader?[] _litVariants = new CompiledShader?[LightSlots.Length];
    CompiledShader? _lit;          // the variant bound for _litLayer
    bool _litFailed, _litBound, _warnedLights;
    int _litLayer;
    readonly Vector4[] _lightShapes = new Vector4[MaxPointLights], _lightStrengths = new Vector4[MaxPointLights];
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
        _previousDraw = host.Draw;
        host.Draw = Render;
        host.Closing += ReleaseGpu;
    }

    public World World => _host.World;

    /// <summary>Sprites drawn in the last frame (all cameras).</summary>
    public int SpritesDrawn { get; private set; }
    /// <summary>UI graphics drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }
    /// <summary>Whether post effects were applied to some camera in the last frame.</summary>
    public bool PostEffectsApplied { get; private set; }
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
        if (_host.Draw == Render) _host.Draw = _previousDraw;
        _host.Closing -= ReleaseGpu;
        ReleaseGpu();
    }

    void ReleaseGpu()
    {
        foreach (var rt in _pictures.Values) if (RL.IsWindowReady()) RL.UnloadRenderTexture(rt);
        _pictures.Clear();
        _post?.Release();
        _post = null;
        _lit = null;
        Array.Clear(_litVariants);
        _gpu.ReleaseAll();
        // The glyph atlas is shared by every window of the process; its textures go with this one's context.
        TextDrawer.ReleaseSharedGpu();
    }

    // ---- frame ------------------------------------------------------------------------------

    void Render(VirtualScreenPass pass)
    {
        _previousDraw?.Invoke(pass);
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

    // ---- cameras ------------------------------------------------------------------------------

    void DrawBaseCamera(Camera cam)
    {
        GpuTexture? targetGpu = cam.Target is { } t ? _gpu.Get(t) : null;
        if (cam.Target is not null && targetGpu is null) return;
        int dw = targetGpu?.Source.Width ?? _pass!.Width, dh = targetGpu?.Source.Height ?? _pass!.Height;
        void BindDest()
        {
            if (targetGpu is not null) Bind(targetGpu.Target, dw, dh);
            else { BindVirtualScreen(); _appliedClip = null; _clipApplied = false; Rlgl.DisableScissorTest(); }
        }

        var view = cam.PixelRect;
        var blend = cam.PostEffects ? _blend.Evaluate(cam) : null;
        var post = blend is not null && _blend.AnyOn ? PostPass() : null;

        RenderTexture2D picture = default;
        if (post is not null)
        {
            picture = Picture(dw, dh);
            Bind(picture, dw, dh);
            if (cam.Clear == CameraClear.SolidColor) RL.ClearBackground(ClearValue(cam.Background));
            else
            {
                // Keep what lies beneath: start from the destination's picture.
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                var src = targetGpu is not null ? targetGpu.Target.Texture : _pass!.Target.Texture;
                UseBlend(true);
                DrawFullTexture(src.Id, 0, 0, dw, dh, flipped: true);
                UseBlend(false);
            }
        }
        else
        {
            BindDest();
            if (cam.Clear == CameraClear.SolidColor)
            {
                SetClip(view, null);
                Rlgl.DrawRenderBatchActive();
                RL.ClearBackground(ClearValue(cam.Background));
            }
        }

        _cameraClip = view;
        DrawCameraContent(cam, dw, dh);
        for (int s = 0; s < cam.Stack.Count; s++)
        {
            var overlay = cam.Stack[s];
            if (overlay is null || !overlay.IsActiveAndEnabled || overlay == cam) continue;
            DrawCameraContent(overlay, dw, dh);
            overlay.RaiseAfterRender();
        }
        SetClip(null, null);
        _cameraClip = null;
        Rlgl.DrawRenderBatchActive();

        if (post is not null)
        {
            BindDest();
            UseBlend(Blend.Replace);
            post.Draw(blend!, picture.Texture, view, dw, dh, _time, _gpu);
            UseBlend(Blend.Straight);
            PostEffectsApplied = true;
        }
        cam.RaiseAfterRender();
    }

    void DrawCameraContent(Camera cam, int dw, int dh)
    {
        SetClip(_cameraClip, null);
        DrawVideos(cam, VideoTarget.CameraBack);
        DrawSprites(cam);
        DrawCanvases(cam, (float)dw / _pass!.Width, (float)dh / _pass.Height);
        SetClip(_cameraClip, null);
        DrawVideos(cam, VideoTarget.CameraFront);
        try { CameraDrawn?.Invoke(cam, this); }
        catch (Exception e) { Log.Exception(e, $"A drawing hook of camera '{cam.Name}' failed"); }
    }

    void DrawSprites(Camera cam)
    {
        _sprites.Collect(cam);
        var proj = new CameraProjection(cam);
        var items = _sprites.Items;
        bool lit = _lights.Any && LitShaderWorks();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            var r = d.Renderer;
            var sprite = r.Sprite!;
            var gpu = _gpu.Get(sprite.Texture);
            var (uvTL, uvBR) = SpriteUv(sprite, gpu);
            if (r.FlipX) (uvTL.X, uvBR.X) = (uvBR.X, uvTL.X);
            if (r.FlipY) (uvTL.Y, uvBR.Y) = (uvBR.Y, uvTL.Y);
            var t0 = new Vector2(uvTL.X, uvBR.Y); var t2 = new Vector2(uvBR.X, uvTL.Y);
            uint tex = gpu?.Id ?? Rlgl.GetTextureIdDefault();

            var p0 = proj.ToPixels(d.C0); var p1 = proj.ToPixels(d.C1);
            var p2 = proj.ToPixels(d.C2); var p3 = proj.ToPixels(d.C3);
            var col = r.Color;
            var shader = r.Material is { } m ? ShaderOf(m) : null;
            if (shader is not null || (!lit && _lights.Any))
            {
                // A material's shader has no light inputs: its sprite is lit at the corners, the colours between.
                EndLit();
                CornerColours(d, col, out var c0, out var c1, out var c2, out var c3);
                if (shader is not null) BeginMaterial(shader, r.Material!, Bounds(p0, p1, p2, p3), col);
                Quad(tex, Y(p0), Y(p1), Y(p2), Y(p3), t0, uvTL, t2, uvBR, c0, c1, c2, c3);
                if (shader is not null) EndMaterial();
            }
            else
            {
                bool fromTarget = gpu is { IsTarget: true };
                var c = col.ToColor32();
                if (fromTarget) { c = Premultiply(c); UseBlend(true); }
                if (lit) BeginLit(d.SortingLayer);
                LitQuad(tex, Y(p0), Y(p1), Y(p2), Y(p3), t0, uvTL, t2, uvBR, c,
                    new Vector2(d.C0.X, d.C0.Y), new Vector2(d.C1.X, d.C1.Y), new Vector2(d.C2.X, d.C2.Y), new Vector2(d.C3.X, d.C3.Y));
                if (fromTarget) UseBlend(false);
            }
            SpritesDrawn++;
        }
        EndLit();
    }

    void CornerColours(in SpriteDraw d, Color col, out Color32 c0, out Color32 c1, out Color32 c2, out Color32 c3)
    {
        if (!_lights.Any) { c0 = c1 = c2 = c3 = col.ToColor32(); return; }
        c0 = Lit(col, _lights.At(new Vector2(d.C0.X, d.C0.Y), d.SortingLayer));
        c1 = Lit(col, _lights.At(new Vector2(d.C1.X, d.C1.Y), d.SortingLayer));
        c2 = Lit(col, _lights.At(new Vector2(d.C2.X, d.C2.Y), d.SortingLayer));
        c3 = Lit(col, _lights.At(new Vector2(d.C3.X, d.C3.Y), d.SortingLayer));
    }

    // ---- lights -------------------------------------------------------------------------------

    /// <summary>Whether the lit shader compiles (tried once; without it sprites are lit at their corners).</summary>
    bool LitShaderWorks()
    {
        if (_litFailed) return false;
        if (LitVariant(LightSlots.Length - 1) is null) _litFailed = true;
        return !_litFailed;
    }

    CompiledShader? LitVariant(int index)
    {
        if (_litVariants[index] is { } v) return v;
        v = _gpu.Shader(LitShaderAddress, _host.World.Assets, $"#define LIGHT_SLOTS {LightSlots[index]}");
        _litVariants[index] = v;
        return v;
    }

    /// <summary>Binds the lit sprite shader with the lights of a sorting layer (worked out again only when the layer changes).</summary>
    void BeginLit(int sortingLayer)
    {
        if (sortingLayer != _litLayer)
        {
            Rlgl.DrawRenderBatchActive();
            int n = _lights.ForLayer(sortingLayer, out var global, _lightShapes, _lightStrengths);
            if (n > MaxPointLights)
            {
                if (!_warnedLights)
                {
                    _warnedLights = true;
                    Log.Warning($"{n} point lights reach one sorting layer; sprites take the first {MaxPointLights} of them");
                }
                n = MaxPointLights;
            }
            int k = 0;
            while (LightSlots[k] < n) k++;
            var lit = LitVariant(k) ?? LitVariant(LightSlots.Length - 1)!;
            int slots = lit == _litVariants[k] ? LightSlots[k] : MaxPointLights;
            Array.Clear(_lightShapes, n, slots - n);   // no reach
            Array.Clear(_lightStrengths, n, slots - n);
            if (_litBound && lit != _lit) EndLit();
            _lit = lit;
            lit.Set("globalLight", global);
            if (slots > 0)
            {
                lit.Set("lightShape", _lightShapes.AsSpan(0, slots));
                lit.Set("lightStrength", _lightStrengths.AsSpan(0, slots));
            }
            _litLayer = sortingLayer;
        }
        if (!_litBound)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(_lit!.Shader);
            _litBound = true;
        }
    }

    void EndLit()
    {
        if (!_litBound) return;
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        _litBound = false;
    }

    // ---- video ----------------------------------------------------------------------------------

    /// <summary>Video frames over (or under) a camera's picture, stretched over its rect, at the player's alpha.</summary>
    void DrawVideos(Camera cam, VideoTarget where)
    {
        var showing = VideoPlayer.Showing;
        for (int i = 0; i < showing.Count; i++)
        {
            var v = showing[i];
            if (v.Target != where || v.TargetCamera != cam || !v.IsActiveAndEnabled || v.CurrentFrame is not { } frame) continue;
            DrawFrame(frame, cam.PixelRect, Color.White.WithAlpha(v.Alpha));
        }
    }

    void DrawVideosIntoTextures()
    {
        var showing = VideoPlayer.Showing;
        for (int i = 0; i < showing.Count; i++)
        {
            var v = showing[i];
            if (v.Target != VideoTarget.Texture || v.TargetTexture is not { } target || !v.IsActiveAndEnabled || v.CurrentFrame is not { } frame) continue;
            if (_gpu.Get(target) is not { IsTarget: true } gpu) continue;
            Bind(gpu.Target, target.Width, target.Height);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            DrawFrame(frame, new RectF(0, 0, target.Width, target.Height), Color.White.WithAlpha(v.Alpha));
            Rlgl.DrawRenderBatchActive();
        }
    }

    void DrawFrame(Sprite frame, RectF rect, Color tint)
    {
        var gpu = _gpu.Get(frame.Texture);
        if (gpu is null) return;
        var (tl, br) = SpriteUv(frame, gpu);
        var c = tint.ToColor32();
        if (gpu.IsTarget) { c = Premultiply(c); UseBlend(true); }
        Quad(gpu.Id, Y(rect.Min), Y(new(rect.X, rect.YMax)), Y(rect.Max), Y(new(rect.XMax, rect.Y)),
            new(tl.X, br.Y), tl, new(br.X, tl.Y), br, c, c, c, c);
        if (gpu.IsTarget) UseBlend(false);
    }

    static Color32 Lit(Color c, Vector3 light) =>
        new Color(Math.Clamp(c.R * light.X, 0, 1), Math.Clamp(c.G * light.Y, 0, 1), Math.Clamp(c.B * light.Z, 0, 1), c.A).ToColor32();

    /// <summary>Top-left and bottom-right texture coordinates of a sprite in the window library's orientation.</summary>
    static (Vector2 TL, Vector2 BR) SpriteUv(Sprite s, GpuTexture? gpu)
    {
        var t = s.Texture;
        var reg = s.Region;
        var tl = new Vector2(reg.X / t.Width, reg.Y / t.Height);
        var br = new Vector2(reg.XMax / t.Width, reg.YMax / t.Height);
        if (gpu is { IsTarget: true }) { tl.Y = 1 - tl.Y; br.Y = 1 - br.Y; }   // render targets lie bottom row first
        return (tl, br);
    }

    // ---- UI -----------------------------------------------------------------------------------

    /// <summary>The canvases of one pass (the overlay pass when <paramref name="cam"/> is null), bottom first.</summary>
    void DrawCanvases(Camera? cam, float sx, float sy)
    {
        var sorted = UISystem.Of(_host.World).SortedCanvases;
        int next = 0;
        for (int k = 0; k < sorted.Count; k++)
        {
            var c = sorted[k];
            if (!c.IsActiveAndEnabled) continue;
            int j = next;
            while (j < _ui.Count && _ui[j].Canvas != c) j++;
            int first = j < _ui.Count ? j : next;
            int end = first;
            while (end < _ui.Count && _ui[end].Canvas == c) end++;
            next = end;
            if (TargetOf(c) is not { } t)
            {
                var root = c.RootCanvas;
                bool overlay = root.RenderMode == CanvasRenderMode.ScreenOverlay || root.Camera is null;
                t = (c, overlay ? null : root.Camera, overlay);
            }
            bool mine = cam is null ? t.Overlay : !t.Overlay && t.Camera == cam;
            if (!mine) continue;
            for (int i = first; i < end; i++) DrawGraphic(_ui[i], sx, sy);
        }
    }

    void DrawGraphic(in UIDrawItem item, float sx, float sy)
    {
        var g = item.Graphic;
        if (g.IsDestroyed || g.SceneObject.RectTransform is not { } rt) return;
        SetClip(_cameraClip, item.IsClipped ? Scale(item.Clip, sx, sy) : null);
        if (item.IsClipped && item.Clip.Width <= 0 | item.Clip.Height <= 0) return;
        var m = rt.LocalToWorld * Matrix4x4.CreateScale(sx, sy, 1);
        var color = item.Color;
        switch (g)
        {
            case Engine.UI.Image img:
            {
                var gpu = img.Sprite is { } sp ? _gpu.Get(sp.Texture) : null;
                var (tl, br) = img.Sprite is { } s ? SpriteUv(s, gpu) : (Vector2.Zero, Vector2.One);
                uint tex = gpu?.Id ?? Rlgl.GetTextureIdDefault();
                var full = img.DrawRect;
                var material = img.Material as Material;
                bool fromTarget = gpu is { IsTarget: true };
                if (img.Radial is { } radial && img.Type == ImageType.Filled)
                {
                    bool shaded = material is not null && BeginMaterial(material, Bounds(m, full), color);
                    bool premultiplied = fromTarget && !shaded;
                    if (premultiplied) UseBlend(true);
                    DrawRadial(tex, m, full, radial, tl, br, premultiplied ? Premultiply(color.ToColor32()) : color.ToColor32());
                    if (premultiplied) UseBlend(false);
                    if (shaded) EndMaterial();
                }
                else
                {
                    var part = img.FilledRect;
                    if (part.Width <= 0 || part.Height <= 0) break;
                    // The shown part takes the matching part of the picture.
                    float fx0 = (part.X - full.X) / full.Width, fx1 = (part.XMax - full.X) / full.Width;
                    float fy0 = (part.Y - full.Y) / full.Height, fy1 = (part.YMax - full.Y) / full.Height;
                    var uTL = new Vector2(Lerp(tl.X, br.X, fx0), Lerp(br.Y, tl.Y, fy1));
                    var uBR = new Vector2(Lerp(tl.X, br.X, fx1), Lerp(br.Y, tl.Y, fy0));
                    DrawRectQuad(tex, m, part, uTL, uBR, color, material, fromTarget);
                }
                GraphicsDrawn++;
                break;
            }
            case RawImage raw:
            {
                var gpu = _gpu.Get(raw.Texture);
                uint tex = gpu?.Id ?? Rlgl.GetTextureIdDefault();
                var uv = raw.UvRect;
                Vector2 uTL, uBR;
                if (gpu is { IsTarget: true }) { uTL = new(uv.X, uv.YMax); uBR = new(uv.XMax, uv.Y); }
                else { uTL = new(uv.X, 1 - uv.YMax); uBR = new(uv.XMax, 1 - uv.Y); }
                DrawRectQuad(tex, m, rt.Rect, uTL, uBR, color, raw.Material as Material, gpu is { IsTarget: true });
                GraphicsDrawn++;
                break;
            }
            case TextLabel label:
            {
                // Characters carry the label's own colour; the tint and group alpha come on top.
                var tint = label.Tint;
                tint = tint.WithAlpha(tint.A * UISystem.GroupAlpha(label.SceneObject));
                // Through its material the glyph quads draw with the atlas as the main texture.
                var material = label.Material as Material;
                var shader = material is not null ? ShaderOf(material) : null;
                if (shader is not null) BeginMaterial(shader, material!, Bounds(m, rt.Rect), color);
                try { TextDrawer.Shared.DrawLabel(label, m, _th, tint); }
                catch (Exception e) { Log.Exception(e, $"Drawing label '{label.Name}' failed"); }
                if (shader is not null) EndMaterial();
                GraphicsDrawn++;
                break;
            }
            default:
                if (_drawers.TryGetValue(g.GetType(), out var draw))
                {
                    var toTarget = m * new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, _th, 0, 1);
                    try { draw(g, new GraphicDrawContext(this, item, toTarget, _tw, _th)); }
                    catch (Exception e) { Log.Exception(e, $"Drawing {g.GetType().Name} '{g.Name}' failed"); }
                }
                else
                {
                    // Any other graphic is its rect in its colour, through its material when it has one.
                    DrawRectQuad(Rlgl.GetTextureIdDefault(), m, rt.Rect, Vector2.Zero, Vector2.One, color, g.Material as Material, false);
                }
                GraphicsDrawn++;
                break;
        }
    }

    /// <summary>
    /// A textured rect. A target's picture (<paramref name="fromTarget"/>) is already multiplied by its alpha; through a
    /// material it is handed over as it is stored, which is the same for opaque pictures.
    /// </summary>
    void DrawRectQuad(uint tex, Matrix4x4 m, RectF r, Vector2 uvTL, Vector2 uvBR, Color color, Material? material, bool fromTarget)
    {
        var p0 = Px(m, r.X, r.Y); var p1 = Px(m, r.X, r.YMax); var p2 = Px(m, r.XMax, r.YMax); var p3 = Px(m, r.XMax, r.Y);
        bool shaded = material is not null && BeginMaterial(material, Bounds(p0, p1, p2, p3), color);
        bool premultiplied = fromTarget && !shaded;
        var c = color.ToColor32();
        if (premultiplied) { c = Premultiply(c); UseBlend(true); }
        Quad(tex, Y(p0), Y(p1), Y(p2), Y(p3), new Vector2(uvTL.X, uvBR.Y), uvTL, new Vector2(uvBR.X, uvTL.Y), uvBR, c, c, c, c);
        if (premultiplied) UseBlend(false);
        if (shaded) EndMaterial();
    }

    void DrawRadial(uint tex, Matrix4x4 m, RectF r, RadialFill fill, Vector2 tl, Vector2 br, Color32 c)
    {
        float sweep = fill.SweepDegrees;
        if (MathF.Abs(sweep) < 1e-3f) return;
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = 0;
        // Rect corners inside the sweep become fan points, so the edges stay straight.
        Span<Vector2> corners = [r.Min, new(r.X, r.YMax), r.Max, new(r.XMax, r.Y)];
        foreach (var k in corners)
        {
            var d = k - fill.Center;
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - fill.StartDegrees;
            float along = sweep > 0 ? Mod360(a) : Mod360(-a);
            if (along > 1e-3f && along < MathF.Abs(sweep) - 1e-3f) angles[n++] = along;
        }
        angles[n++] = MathF.Abs(sweep);
        angles[..n].Sort();

        var centre = UvPoint(fill.Center, r, tl, br);
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(fill.Center, r, fill.StartDegrees + MathF.CopySign(angles[i], sweep));
            var b = EdgePoint(fill.Center, r, fill.StartDegrees + MathF.CopySign(angles[i + 1], sweep));
            Vertex(Y(Px(m, fill.Center.X, fill.Center.Y)), centre);
            Vertex(Y(Px(m, a.X, a.Y)), UvPoint(a, r, tl, br));
            Vertex(Y(Px(m, b.X, b.Y)), UvPoint(b, r, tl, br));
        }
        Rlgl.End();
    }

    static float Mod360(float a) => ((a % 360f) + 360f) % 360f;

    static Vector2 EdgePoint(Vector2 c, RectF r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.X - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.Y - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }

    static Vector2 UvPoint(Vector2 p, RectF r, Vector2 tl, Vector2 br)
    {
        float fx = r.Width > 0 ? (p.X - r.X) / r.Width : 0, fy = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
        return new Vector2(Lerp(tl.X, br.X, fx), Lerp(br.Y, tl.Y, fy));
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Vector2 Px(Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    static RectF Scale(RectF r, float sx, float sy) => new(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy);

    static RectF Bounds(Matrix4x4 m, RectF r) => Bounds(Px(m, r.X, r.Y), Px(m, r.X, r.YMax), Px(m, r.XMax, r.YMax), Px(m, r.XMax, r.Y));

    static RectF Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    // ---- primitives ---------------------------------------------------------------------------

    /// <summary>y-up target pixels to the window library's y-down pixels.</summary>
    Vector2 Y(Vector2 p) => new(p.X, _th - p.Y);

    /// <summary>A quad by its bottom-left, top-left, top-right and bottom-right corners (y down), with texture coordinates and colours.</summary>
    static void Quad(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3,
        Color32 c0, Color32 c1, Color32 c2, Color32 c3)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.Color4ub(c3.R, c3.G, c3.B, c3.A); Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.Color4ub(c2.R, c2.G, c2.B, c2.A); Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.End();
    }

    /// <summary>
    /// As <see cref="Quad"/> in one colour, each corner also carrying its world point for the lit shader, as the
    /// normal (x, y, 1): the library scales normals to length one, and x / z, y / z survive that.
    /// </summary>
    static void LitQuad(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3,
        Color32 c, Vector2 w0, Vector2 w1, Vector2 w2, Vector2 w3)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(w1.X, w1.Y, 1); Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.Normal3f(w0.X, w0.Y, 1); Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.Normal3f(w3.X, w3.Y, 1); Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.Normal3f(w2.X, w2.Y, 1); Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.End();
    }

    static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Draws a texture over a rect of the bound target given in y-up pixels.</summary>
    public void DrawTexture(Engine.Rendering.Texture texture, RectF rect, Color tint)
    {
        var gpu = _gpu.Get(texture);
        if (gpu is null) return;
        var c = tint.ToColor32();
        if (gpu.IsTarget) { c = Premultiply(c); UseBlend(true); }
        Vector2 tl = gpu.IsTarget ? new(0, 1) : Vector2.Zero, br = gpu.IsTarget ? new(1, 0) : Vector2.One;
        Quad(gpu.Id, Y(rect.Min), Y(new(rect.X, rect.YMax)), Y(rect.Max), Y(new(rect.XMax, rect.Y)),
            new(tl.X, br.Y), tl, new(br.X, tl.Y), br, c, c, c, c);
        if (gpu.IsTarget) UseBlend(false);
    }

    /// <summary>A texture id over the whole bound target; <paramref name="flipped"/> for render targets.</summary>
    void DrawFullTexture(uint id, float x, float y, float w, float h, bool flipped)
    {
        var white = new Color32(255, 255, 255, 255);
        float vTop = flipped ? 1 : 0, vBottom = flipped ? 0 : 1;
        Quad(id, new(x, y + h), new(x, y), new(x + w, y), new(x + w, y + h),
            new(0, vBottom), new(0, vTop), new(1, vTop), new(1, vBottom), white, white, white, white);
        Rlgl.DrawRenderBatchActive();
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

    // ---- materials ----------------------------------------------------------------------------

    /// <summary>The material's compiled shader; null (logged once) when it has none that works.</summary>
    CompiledShader? ShaderOf(Material m) => m.Shader is { Length: > 0 } address ? _gpu.Shader(address, _host.World.Assets) : null;

    bool BeginMaterial(Material m, RectF drawRect, Color color)
    {
        var shader = ShaderOf(m);
        if (shader is null) return false;
        BeginMaterial(shader, m, drawRect, color);
        return true;
    }

    void BeginMaterial(CompiledShader shader, Material m, RectF drawRect, Color color)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(shader.Shader);
        shader.Set(Shaders.Time, _time);
        shader.Set(Shaders.DrawRect, new Vector4(drawRect.X, drawRect.Y, drawRect.Width, drawRect.Height));
        shader.Set(Shaders.Color, color);
        shader.Set(Shaders.TargetSize, new Vector2(_tw, _th));
        foreach (var (name, v) in m.FloatTable) shader.Set(name, v);
        foreach (var (name, v) in m.ColorTable) shader.Set(name, v);
        foreach (var (name, v) in m.VectorTable) shader.Set(name, v);
        foreach (var (name, t) in m.TextureTable)
            if (_gpu.Get(t) is { } gpu) shader.SetTexture(name, gpu.IsTarget ? gpu.Target.Texture : gpu.Texture);
    }

    static void EndMaterial()
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    // ---- post effects -------------------------------------------------------------------------

    RenderTexture2D Picture(int w, int h)
    {
        if (_pictures.TryGetValue((w, h), out var rt)) return rt;
        rt = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _pictures[(w, h)] = rt;
        return rt;
    }

    PostEffectPass? PostPass()
    {
        if (_post is not null || _postFailed) return _post;
        var shader = _gpu.Shader(PostShaderAddress, _host.World.Assets);
        if (shader is null) { _postFailed = true; return null; }
        _post = new PostEffectPass(shader);
        return _post;
    }
}
