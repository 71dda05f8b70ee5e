using System.Numerics;

namespace Engine.UI;

/// <summary>One graphic hit by a UI raycast.</summary>
public readonly record struct UIRaycastHit(Graphic Graphic, Canvas Canvas, int SortingOrder, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

/// <summary>
/// One graphic to draw, in drawing order: the canvas it belongs to, its colour with the canvas groups'
/// alpha applied, and the screen rect it is clipped to (when a mask lies above it).
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, int SortingOrder, Color Color, bool IsClipped, RectF Clip);

/// <summary>
/// The UI of one world: its canvases in drawing order, the layouts to rebuild before drawing, the
/// selectables whose tint follows their state, and the current event system. Made with its world.
/// </summary>
public sealed class UISystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();       // every enabled canvas
    readonly List<Canvas> _sorted = new();         // canvases that sort alone, bottom first
    bool _orderDirty;
    int _serial;
    internal readonly List<ILayoutNode> LayoutNodes = new();
    internal readonly List<Selectable> Selectables = new();
    internal readonly List<ScrollRect> ScrollRects = new();
    readonly List<RectTransform> _rebuildRoots = new();
    readonly List<Transform> _ancestors = new();
    internal readonly List<EventSystem> EventSystems = new();

    internal UISystem(World world) => _world = world;

    public static UISystem Of(World world) => world.UI;

    /// <summary>The UI of the current world.</summary>
    public static UISystem Current => Of(World.Current);

    public World World => _world;

    /// <summary>The event system that handles pointer input (the last one enabled), or null.</summary>
    public EventSystem? EventSystem => EventSystems.Count > 0 ? EventSystems[^1] : null;

    internal int NextSerial() => ++_serial;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _orderDirty = true;
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    /// <summary>Canvases that sort on their own, bottom first (sorting order, then the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            SortCanvases();
            return _sorted;
        }
    }

    void SortCanvases()
    {
        // Reparenting can turn a root canvas into a nested one, so the set is checked each time, cheaply.
        if (!_orderDirty)
        {
            int count = 0;
            foreach (var c in _canvases) if (c.SortsAlone) count++;
            if (count == _sorted.Count)
            {
                bool same = true;
                for (int i = 0; i < _sorted.Count && same; i++) same = _sorted[i].SortsAlone && _sorted[i].IsActiveAndEnabled;
                if (same) return;
            }
        }
        _orderDirty = false;
        _sorted.Clear();
        foreach (var c in _canvases) if (c.SortsAlone) _sorted.Add(c);
        // Insertion sort: few canvases, and no comparer allocation.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var x = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(x, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.EnableSerial < b.EnableSerial;

    // ---- per-frame pass ------------------------------------------------------------------------

    /// <summary>Runs before drawing: dirty layouts are rebuilt, scroll views clamped, control tints refreshed.</summary>
    internal void Update()
    {
        RebuildDirtyLayouts(false);
        for (int i = 0; i < ScrollRects.Count; i++) ScrollRects[i].AfterLayout();
        for (int i = 0; i < Selectables.Count; i++) Selectables[i].RefreshState();
    }

    /// <summary>Rebuilds, at once, every layout that changed (or all of them when <paramref name="all"/>).</summary>
    internal void RebuildDirtyLayouts(bool all)
    {
        _rebuildRoots.Clear();
        for (int i = 0; i < LayoutNodes.Count; i++)
        {
            var n = LayoutNodes[i];
            if (!all && !n.NeedsRebuild()) continue;
            var root = UILayout.LayoutRoot(n.Rect);
            if (!_rebuildRoots.Contains(root)) _rebuildRoots.Add(root);
        }
        // An outer root rebuilds the inner ones with it.
        for (int i = 0; i < _rebuildRoots.Count; i++)
        {
            var r = _rebuildRoots[i];
            bool inner = false;
            for (int j = 0; j < _rebuildRoots.Count && !inner; j++)
                inner = j != i && r != _rebuildRoots[j] && r.IsChildOf(_rebuildRoots[j]);
            if (!inner) UILayout.Rebuild(r);
        }
        for (int i = 0; i < LayoutNodes.Count; i++) LayoutNodes[i].RememberState();
        _rebuildRoots.Clear();
    }

    // ---- traversal ------------------------------------------------------------------------------

    /// <summary>What canvas groups and masks above a node say about it.</summary>
    struct NodeState
    {
        public float Alpha;
        public bool Blocks;
        public bool HasClip;
        public RectF Clip;

        public static NodeState Open => new() { Alpha = 1, Blocks = true };
    }

    static void Apply(SceneObject o, ref NodeState s)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case CanvasGroup g when g.Enabled && !g.IsDestroyed:
                    if (g.IgnoreParentGroups) { s.Alpha = g.Alpha; s.Blocks = g.BlocksRaycasts; }
                    else { s.Alpha *= g.Alpha; s.Blocks &= g.BlocksRaycasts; }
                    break;
                case RectMask m when m.Enabled && !m.IsDestroyed && o.RectTransform is { } rt:
                    var r = rt.WorldRect;
                    s.Clip = s.HasClip ? s.Clip.Intersect(r) : r;
                    s.HasClip = true;
                    break;
            }
        }
    }

    /// <summary>The state a sorting canvas's own object inherits from the objects above it.</summary>
    NodeState Inherited(Canvas c)
    {
        var s = NodeState.Open;
        _ancestors.Clear();
        for (var t = c.Transform.Parent; t is not null; t = t.Parent) _ancestors.Add(t);
        for (int i = _ancestors.Count - 1; i >= 0; i--) Apply(_ancestors[i].SceneObject, ref s);
        _ancestors.Clear();
        return s;
    }

    /// <summary>A canvas below the top of a subtree that draws by itself, or that is switched off.</summary>
    static bool IsSeparateCanvas(SceneObject o, Canvas owner)
    {
        var c = o.GetComponent<Canvas>();
        if (c is null || c == owner) return false;
        return !c.Enabled || c.SortsAlone;
    }

    /// <summary>
    /// Every raycast-target graphic under a screen point, topmost first: canvases by sorting order, then,
    /// inside a canvas, later in drawing order first (children over their parent, later siblings over earlier).
    /// </summary>
    public void RaycastAll(Vector2 screen, List<UIRaycastHit> results)
    {
        results.Clear();
        SortCanvases();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var c = _sorted[i];
            if (!c.IsActiveAndEnabled) continue;
            var s = Inherited(c);
            if (s.HasClip && !s.Clip.Contains(screen)) continue;
            RaycastNode(c.Transform, c, c.SortingOrder, screen, s, results);
        }
    }

    static void RaycastNode(Transform t, Canvas owner, int order, Vector2 screen, NodeState s, List<UIRaycastHit> results)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        if (IsSeparateCanvas(o, owner)) return;
        Apply(o, ref s);
        if (s.HasClip && !s.Clip.Contains(screen)) return;
        var children = t.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) RaycastNode(children[i], owner, order, screen, s, results);
        if (!s.Blocks) return;
        var list = o.ComponentList;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is Graphic g && g.Enabled && !g.IsDestroyed && g.RaycastTarget && o.RectTransform is not null && g.HitTest(screen))
                results.Add(new UIRaycastHit(g, owner, order, screen));
    }

    /// <summary>Every enabled graphic of every active canvas in drawing order (bottom first), for the renderer.</summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        items.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (!c.IsActiveAndEnabled) continue;
            DrawNode(c.Transform, c, c.SortingOrder, Inherited(c), items);
        }
    }

    static void DrawNode(Transform t, Canvas owner, int order, NodeState s, List<UIDrawItem> items)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        if (IsSeparateCanvas(o, owner)) return;
        Apply(o, ref s);
        var list = o.ComponentList;
        if (o.RectTransform is not null)
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                {
                    var col = g.Color * g.Tint;
                    items.Add(new UIDrawItem(g, owner, order, col.WithAlpha(col.A * s.Alpha), s.HasClip, s.Clip));
                }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], owner, order, s, items);
    }

    /// <summary>The alpha of the canvas groups above and on an object.</summary>
    public static float GroupAlpha(SceneObject o)
    {
        float a = 1;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether the canvas groups above and on an object let it be used.</summary>
    public static bool GroupsAllowInteraction(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
