using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, straight onto the screen.</summary>
    ScreenOverlay,
    /// <summary>Laid out over the camera's pixel rect and drawn through that camera.</summary>
    Camera,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> screen pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen, weighted between width and height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree. A root canvas places its own rect over the screen (or over its camera's pixel
/// rect), scaled so that reference units map to screen pixels; everything below is laid out in canvas units.
/// Its world space is screen pixels with the origin at the bottom left, so world corners of its rects are
/// screen positions. A canvas inside another canvas joins the outer one, unless it overrides sorting.
/// </summary>
public sealed class Canvas : Component, IRectRootDriver
{
    CanvasRenderMode _mode;
    int _sortingOrder;
    bool _overrideSorting;
    float _match;

    [EditorSet] public CanvasRenderMode RenderMode { get => _mode; set => _mode = value; }

    /// <summary>The camera a <see cref="CanvasRenderMode.Camera"/> canvas is drawn through; without one it covers the screen.</summary>
    [EditorSet] public Camera? Camera { get; set; }

    /// <summary>Higher orders draw on top and are hit first.</summary>
    [EditorSet] public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; System?.MarkCanvasOrderDirty(); } }
    }

    /// <summary>For a canvas inside another: sort by its own order instead of drawing inline with the outer canvas.</summary>
    [EditorSet] public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting != value) { _overrideSorting = value; System?.MarkCanvasOrderDirty(); } }
    }

    [EditorSet] public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    [EditorSet] public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 fits the reference width, 1 the reference height, values between blend the two.</summary>
    [EditorSet] public float MatchWidthOrHeight { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }

    [EditorSet] public float ConstantScale { get; set; } = 1f;

    internal UISystem? System { get; private set; }
    internal int EnableSerial;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs an object made with a rect transform.");

    /// <summary>The outermost enabled canvas above this one (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.Enabled) root = c;
            return root;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>Whether this canvas is sorted on its own (a root, or a nested canvas that overrides sorting).</summary>
    internal bool SortsAlone => IsRootCanvas || OverrideSorting;

    /// <summary>The order this canvas's contents are drawn with.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (SortsAlone) return SortingOrder;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c && c.SortsAlone) return c.SortingOrder;
            return SortingOrder;
        }
    }

    /// <summary>The screen area the root canvas covers, in pixels.</summary>
    public RectF ScreenArea
    {
        get
        {
            var root = RootCanvas;
            if (root != this) return root.ScreenArea;
            if (_mode == CanvasRenderMode.Camera && Camera is { IsDestroyed: false } cam && cam.Target is null)
                return cam.PixelRect;
            return new RectF(0, 0, Screen.Width, Screen.Height);
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this) return root.ScaleFactor;
            return ComputeScale(ScreenArea.Size);
        }
    }

    float ComputeScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0 ? ConstantScale : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        // Blend in log space, so that halving one side and doubling the other cancel out at 0.5.
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * _match);
    }

    bool IRectRootDriver.TryGetScreenArea(out RectF area, out float scale)
    {
        if (IsDestroyed || !IsRootCanvas) { area = default; scale = 1; return false; }
        area = ScreenArea;
        scale = ComputeScale(area.Size);
        return true;
    }

    /// <summary>Converts a screen pixel to this canvas's units, measured from its lower-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var area = ScreenArea;
        return (screen - area.Min) / ScaleFactor;
    }

    protected internal override void OnEnabled()
    {
        if (SceneObject.RectTransform is { } rt) rt.RootDriver = this;
        else Log.Warning($"Canvas '{Name}' is on an object without a rect transform; it lays out nothing.");
        System = UISystem.Of(SceneObject.World);
        EnableSerial = System.NextSerial();
        System.AddCanvas(this);
    }

    protected internal override void OnDisabled()
    {
        System?.RemoveCanvas(this);
    }

    protected internal override void OnDestroyed()
    {
        if (SceneObject.RectTransform is { } rt && rt.RootDriver == this) rt.RootDriver = null;
    }
}
