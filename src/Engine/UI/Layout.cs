/*
 * Sizes and places UI rects from what their components ask for. A rebuild walks a tree once per
 * axis: going up, enabled layout sources work out their sizes; going down, enabled controllers set
 * their own rect or their children's, reading sizes through the queries in UILayout. Groups and
 * fitters with a rect transform register with the world's UISystem while enabled, and report a
 * needed rebuild through a dirty flag or through a state hash that no longer matches the
 * remembered one. A group's SetLayout reads totals that CalculateLayout stored for the same axis,
 * so the two must run in that order.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A component that tells layout how big its rect would like to be: minimum, preferred and flexible (share of
/// spare room) sizes per axis; a negative value has no say. Of several on one object, the highest
/// <see cref="LayoutPriority"/> that has a say wins. Axis 0 is horizontal, 1 vertical.
/// </summary>
public interface ILayoutSource
{
    int LayoutPriority { get; }
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Called children first, before the sizes of that axis are read.</summary>
    void CalculateLayout(int axis);
}

/// <summary>A component that sets rects during a layout rebuild: its own (a fitter) or its children's (a group).</summary>
internal interface ILayoutController
{
    /// <summary>
    /// Decides the order on one object: controllers that return true run before those that return
    /// false, so a group divides a rect whose size is already final for that axis.
    /// </summary>
    bool ControlsSelf { get; }
    void SetLayout(int axis);
}

/// <summary>A layout component the per-frame pass watches for changes.</summary>
internal interface ILayoutNode
{
    RectTransform Rect { get; }
    /// <summary>
    /// True when a change was flagged or the current state differs from what RememberState stored,
    /// so that method must run after a rebuild has finished writing rects.
    /// </summary>
    bool NeedsRebuild();
    void RememberState();
    void MarkDirty();
}

public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
    public static LayoutPadding All(float p) => new(p, p, p, p);
}

/// <summary>
/// The order is part of the layout maths: AlignmentFraction takes the column from the value modulo
/// 3 and the row from the value divided by 3, so reordering or inserting members would move
/// children.
/// </summary>
public enum ChildAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Layout queries and rebuilds.</summary>
public static class UILayout
{
    /// <summary>What of a rect's children a layout depends on: which are shown and whether their rects changed.</summary>
    internal static void AddChildrenState(ref HashCode h, Transform parent)
    {
        // The hash is passed by ref because HashCode is a mutable struct, and a copy would lose
        // what is added here. Values are added in sibling order, and hidden children count too, so
        // showing one changes the result.
        foreach (var c in parent.ChildList)
        {
            h.Add(c.SceneObject.ActiveSelf);
            if (c is RectTransform crt) h.Add(crt.Version);
        }
    }

    public static float GetMinSize(RectTransform rt, int axis) => Math.Max(0, Query(rt, axis, 0, 0));
    /// <summary>
    /// Preferred is never reported below minimum: with a minimum of 50 and a preferred size of 30
    /// the answer is 50. The linear group relies on this when it clamps and interpolates between
    /// the two.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => Math.Max(GetMinSize(rt, axis), Query(rt, axis, 1, 0));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Math.Max(0, Query(rt, axis, 2, 0));

    /// <summary>
    /// Picks one value among the object's enabled sources; kind is 0 for minimum, 1 for preferred
    /// and 2 for flexible. A group at priority 0 asking for 200 loses to an element at priority 1
    /// asking for 120, but if the element holds -1 the group's 200 stands. With no say from any
    /// source the fallback is returned.
    /// </summary>
    static float Query(RectTransform rt, int axis, int kind, float fallback)
    {
        int best = int.MinValue;
        float value = fallback;
        var list = rt.SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutSource s || !list[i].IsActiveAndEnabled) continue;
            // An element that takes its object out of layout also stops overriding sizes, so a
            // fitter on the same object sees only the other sources.
            if (s is LayoutElement { IgnoreLayout: true }) continue;
            float v = (kind, axis) switch
            {
                (0, 0) => s.MinWidth, (0, _) => s.MinHeight,
                (1, 0) => s.PreferredWidth, (1, _) => s.PreferredHeight,
                (_, 0) => s.FlexibleWidth, _ => s.FlexibleHeight,
            };
            // Skipped before the priority is compared, so a high-priority source without a say on
            // this size doesn't hide a lower one that has it.
            if (v < 0) continue;
            // A higher priority replaces the value even when its own is smaller; only between
            // equal priorities does the larger value win, which makes the result independent of
            // component order.
            if (s.LayoutPriority > best) { best = s.LayoutPriority; value = v; }
            else if (s.LayoutPriority == best && v > value) value = v;
        }
        return value;
    }

    /// <summary>Whether layout groups leave this rect out.</summary>
    public static bool IgnoresLayout(RectTransform rt)
    {
        var list = rt.SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is LayoutElement { IgnoreLayout: true } le && le.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Asks for the layout that holds this rect to be rebuilt before the next drawing.</summary>
    public static void MarkDirty(RectTransform rt)
    {
        // Only raises flags, on this object and its direct parent; no rect moves until a rebuild
        // runs. The parent is included because its group sums up or places this rect.
        MarkNodes(rt.SceneObject);
        if (rt.Parent is RectTransform p) MarkNodes(p.SceneObject);
    }

    static void MarkNodes(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ILayoutNode n) n.MarkDirty();
    }

    /// <summary>Rebuilds the layout of this rect and everything below it now.</summary>
    public static void RebuildNow(RectTransform rt)
    {
        // The state must be remembered after the rebuild: it hashes sizes and rect versions that
        // the rebuild itself changes, and taken earlier it would make the layout's own writes look
        // like new changes.
        Rebuild(rt);
        RememberBelow(rt);
    }

    /// <summary>Rebuilds every layout of the world's canvases now (after moving many things, before reading sizes).</summary>
    public static void RebuildAllNow(World? world = null) => UISystem.Of(world ?? World.Current).RebuildDirtyLayouts(true);

    /// <summary>The outermost rect whose layout includes this one: climbs while the parent is laid out by a group.</summary>
    internal static RectTransform LayoutRoot(RectTransform rt)
    {
        // A parent with just a fitter doesn't continue the climb; an enabled LayoutGroup is needed
        // at each step. If the direct parent has none, the rect itself is the root.
        var root = rt;
        while (root.Parent is RectTransform p && HasEnabled<LayoutGroup>(p.SceneObject)) root = p;
        return root;
    }

    static bool HasEnabled<T>(SceneObject o) where T : class
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Sizes are worked out children first, then set parents first; widths before heights, since heights may depend on widths.</summary>
    internal static void Rebuild(RectTransform root)
    {
        if (!root.SceneObject.ActiveInHierarchy) return;
        for (int axis = 0; axis < 2; axis++)
        {
            // The whole tree finishes the horizontal axis before the vertical one starts. A
            // flexible grid shows why: its row count comes from how many columns fit the width its
            // rect has by then.
            Calculate(root, axis);
            Set(root, axis);
        }
    }

    static void Calculate(Transform t, int axis)
    {
        // ActiveSelf is enough here, since Rebuild has checked the root's whole hierarchy and the
        // walk stops at the first inactive object on each branch.
        if (!t.SceneObject.ActiveSelf) return;
        var children = t.ChildList;
        // Children go first because a group's totals are built from its children's sizes, which
        // must already be worked out for this axis.
        for (int i = 0; i < children.Count; i++) Calculate(children[i], axis);
        var list = t.SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ILayoutSource s && list[i].IsActiveAndEnabled) s.CalculateLayout(axis);
    }

    static void Set(Transform t, int axis)
    {
        if (!t.SceneObject.ActiveSelf) return;
        var list = t.SceneObject.ComponentList;
        // The first pass runs controllers that size their own rect, the second those that place
        // children. With a fitter and a row on one object, the row then sees the fitted width
        // whichever component was added first.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < list.Count; i++)
                if (list[i] is ILayoutController c && list[i].IsActiveAndEnabled && c.ControlsSelf == (pass == 0)) c.SetLayout(axis);
        var children = t.ChildList;
        // Children follow their parent, so a nested group divides the size that the parent group
        // has just given it.
        for (int i = 0; i < children.Count; i++) Set(children[i], axis);
    }

    static void RememberBelow(Transform t)
    {
        // Unlike the two layout walks, this one also enters inactive objects and clears their
        // flags; a group or fitter raises its own flag again in OnEnabled.
        var list = t.SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ILayoutNode n) n.RememberState();
        foreach (var c in t.ChildList) RememberBelow(c);
    }

    /// <summary>Places a child along one axis from the parent's left (axis 0) or top (axis 1) edge, optionally with a size.</summary>
    internal static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        // Read before the anchors change, because a rect with stretched anchors has a SizeDelta
        // that differs from its real size. Without a given size, the child keeps the one it has
        // now.
        float s = size ?? (axis == 0 ? child.Size.X : child.Size.Y);
        var amin = child.AnchorMin; var amax = child.AnchorMax;
        var sd = child.SizeDelta; var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            // Both anchors go to the parent's left edge, so SizeDelta becomes the plain width and
            // the position is measured from that edge to the pivot. At pos 10, width 100 and pivot
            // 0.5, the anchored X is 60.
            amin.X = 0; amax.X = 0;
            sd.X = s;
            ap.X = pos + s * child.Pivot.X;
        }
        else
        {
            // Y grows upwards while pos counts down from the top, hence the top anchors and the
            // minus signs. At pos 10, height 40 and pivot 0.5, the anchored Y is -10 - 20 = -30.
            amin.Y = 1; amax.Y = 1;
            sd.Y = s;
            ap.Y = -pos - s * (1 - child.Pivot.Y);
        }
        child.AnchorMin = amin; child.AnchorMax = amax; child.SizeDelta = sd; child.AnchoredPosition = ap;
    }
}

/// <summary>Overrides the sizes layout reads for its object, or takes the object out of its parent's layout.</summary>
public sealed class LayoutElement : Component, ILayoutSource
{
    bool _ignore;
    /// <summary>
    /// -1 means no say, so a new element overrides nothing until a size is set.
    /// </summary>
    float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    /// <summary>
    /// One above the fixed 0 of the layout groups, so by default an element's sizes win over those
    /// of a group on the same object.
    /// </summary>
    int _priority = 1;

    [EditorSet] public bool IgnoreLayout { get => _ignore; set { _ignore = value; Dirty(); } }
    [EditorSet] public float MinWidth { get => _minW; set { _minW = value; Dirty(); } }
    [EditorSet] public float MinHeight { get => _minH; set { _minH = value; Dirty(); } }
    [EditorSet] public float PreferredWidth { get => _prefW; set { _prefW = value; Dirty(); } }
    [EditorSet] public float PreferredHeight { get => _prefH; set { _prefH = value; Dirty(); } }
    [EditorSet] public float FlexibleWidth { get => _flexW; set { _flexW = value; Dirty(); } }
    [EditorSet] public float FlexibleHeight { get => _flexH; set { _flexH = value; Dirty(); } }
    [EditorSet] public int LayoutPriority { get => _priority; set { _priority = value; Dirty(); } }

    void Dirty()
    {
        // Without an object or a rect transform there is no layout to mark, and the setter just
        // stores its value.
        if (SceneObject?.RectTransform is { } rt) UILayout.MarkDirty(rt);
    }

    /// <summary>
    /// Nothing to work out: the sizes are the values that were set.
    /// </summary>
    public void CalculateLayout(int axis) { }

    protected internal override void OnEnabled() => Dirty();
    protected internal override void OnDisabled() => Dirty();
}

/// <summary>Base of the groups that place their children. Its own sizes are worked out from the children's.</summary>
public abstract class LayoutGroup : Component, ILayoutSource, ILayoutNode, ILayoutController
{
    LayoutPadding _padding;
    ChildAlignment _alignment;
    bool _dirty = true;
    int _state;
    /// <summary>
    /// Indexed by axis and including padding. CalculateLayout fills them through SetTotals; parents
    /// read them as this group's sizes, and SetLayout reads them to share out room.
    /// </summary>
    readonly float[] _min = new float[2], _pref = new float[2], _flex = new float[2];

    /// <summary>
    /// A scratch list shared by both layout steps and both axes. It holds what the last
    /// CollectChildren call found, so each step collects again before using it.
    /// </summary>
    protected readonly List<RectTransform> Children = new();

    [EditorSet] public LayoutPadding Padding { get => _padding; set { _padding = value; MarkDirty(); } }
    [EditorSet] public ChildAlignment ChildAlignment { get => _alignment; set { _alignment = value; MarkDirty(); } }

    public RectTransform Rect => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs an object made with a rect transform.");

    public int LayoutPriority => 0;
    public float MinWidth => _min[0];
    public float PreferredWidth => _pref[0];
    public float FlexibleWidth => _flex[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _pref[1];
    public float FlexibleHeight => _flex[1];

    bool ILayoutController.ControlsSelf => false;

    /// <summary>
    /// Sets this group's flag alone; the parent isn't told, unlike with UILayout.MarkDirty.
    /// </summary>
    public void MarkDirty() => _dirty = true;

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        _min[axis] = min;
        _pref[axis] = Math.Max(min, preferred);
        _flex[axis] = flexible;
    }

    protected float TotalMin(int axis) => _min[axis];
    protected float TotalPreferred(int axis) => _pref[axis];
    protected float TotalFlexible(int axis) => _flex[axis];

    protected float PaddingAlong(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;
    protected float PaddingStart(int axis) => axis == 0 ? _padding.Left : _padding.Top;

    /// <summary>How far along the free room a block sits: 0 at the left or top, 1 at the right or bottom.</summary>
    protected float AlignmentFraction(int axis) => axis == 0 ? (int)_alignment % 3 * 0.5f : (int)_alignment / 3 * 0.5f;

    protected float RectSize(int axis) => axis == 0 ? Rect.Size.X : Rect.Size.Y;

    /// <summary>Where a block of <paramref name="required"/> units starts, from the left or top edge.</summary>
    protected float StartOffset(int axis, float required)
    {
        // The required length excludes padding, which is taken off here. In a width of 200 with 10
        // of padding on each side, a centred block of 80 starts at 10 + (180 - 80) * 0.5 = 60. A
        // block larger than the room gives a negative remainder, so a centred one sticks out on
        // both sides.
        float available = RectSize(axis) - PaddingAlong(axis);
        return PaddingStart(axis) + (available - required) * AlignmentFraction(axis);
    }

    /// <summary>The active children taking part in layout, in sibling order.</summary>
    protected void CollectChildren()
    {
        Children.Clear();
        foreach (var c in Transform.ChildList)
            if (c is RectTransform rt && c.SceneObject.ActiveSelf && !UILayout.IgnoresLayout(rt)) Children.Add(rt);
    }

    public abstract void CalculateLayout(int axis);
    public abstract void SetLayout(int axis);

    int StateHash()
    {
        var h = new HashCode();
        var rt = SceneObject.RectTransform;
        if (rt is null) return 0;
        // Takes the size and not the rect's version, so moving the group without resizing it
        // doesn't change this part of the hash. Settings such as padding aren't hashed, as their
        // setters raise the flag.
        h.Add(rt.Size);
        UILayout.AddChildrenState(ref h, Transform);
        return h.ToHashCode();
    }

    bool ILayoutNode.NeedsRebuild() => _dirty || StateHash() != _state;

    void ILayoutNode.RememberState()
    {
        _dirty = false;
        _state = StateHash();
    }

    protected internal override void OnEnabled()
    {
        // Returns before registering, because the Rect property throws when there is no rect
        // transform.
        if (SceneObject.RectTransform is null) { Log.Warning($"{GetType().Name} on '{Name}' has no rect transform; it lays out nothing."); return; }
        UISystem.Of(SceneObject.World).LayoutNodes.Add(this);
        _dirty = true;
        // Reaches the parent as well: this group's sizes now count in a parent group's totals.
        UILayout.MarkDirty(Rect);
    }

    protected internal override void OnDisabled()
    {
        UISystem.Of(SceneObject.World).LayoutNodes.Remove(this);
        // The parent has to lay out again, since a disabled group is no longer read as a source of
        // sizes.
        if (SceneObject.RectTransform is { } rt) UILayout.MarkDirty(rt);
    }
}

/// <summary>Lines its children up in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _controlW, _controlH, _expandW = true, _expandH = true, _reverse;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    [EditorSet] public float Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }
    /// <summary>Set the children's widths from their layout sizes (else only their positions are set).</summary>
    [EditorSet] public bool ControlChildWidth { get => _controlW; set { _controlW = value; MarkDirty(); } }
    [EditorSet] public bool ControlChildHeight { get => _controlH; set { _controlH = value; MarkDirty(); } }
    /// <summary>Give every child a share of the spare width, as if each were flexible.</summary>
    [EditorSet] public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; MarkDirty(); } }
    [EditorSet] public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; MarkDirty(); } }
    /// <summary>Place the last child first.</summary>
    [EditorSet] public bool ReverseArrangement { get => _reverse; set { _reverse = value; MarkDirty(); } }

    bool Controls(int axis) => axis == 0 ? _controlW : _controlH;
    bool Expands(int axis) => axis == 0 ? _expandW : _expandH;

    void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = UILayout.GetMinSize(child, axis);
            pref = UILayout.GetPreferredSize(child, axis);
            flex = UILayout.GetFlexibleSize(child, axis);
        }
        else
        {
            // An uncontrolled child is taken at its current size and can't shrink, so its minimum
            // equals its preferred size.
            min = pref = axis == 0 ? child.Size.X : child.Size.Y;
            flex = 0;
        }
        // Raises the weight to at least 1 and leaves larger ones alone: 0 becomes 1, 3 stays 3.
        if (Expands(axis)) flex = Math.Max(flex, 1);
    }

    public override void CalculateLayout(int axis)
    {
        CollectChildren();
        float pad = PaddingAlong(axis);
        float tmin = pad, tpref = pad, tflex = 0;
        bool along = axis == MainAxis;
        for (int i = 0; i < Children.Count; i++)
        {
            ChildSizes(Children[i], axis, out var min, out var pref, out var flex);
            if (along)
            {
                // Along the main axis sizes add up, with a gap before each child but the first.
                // Three children of 50 with spacing 10 and total padding 10 give 10 + 150 + 20 =
                // 180.
                float gap = i > 0 ? _spacing : 0;
                tmin += min + gap;
                tpref += pref + gap;
                tflex += flex;
            }
            else
            {
                // Across the main axis the largest child decides: heights of 30 and 40 with total
                // padding 10 give a row 50 high.
                tmin = Math.Max(tmin, min + pad);
                tpref = Math.Max(tpref, pref + pad);
                tflex = Math.Max(tflex, flex);
            }
        }
        SetTotals(axis, tmin, tpref, tflex);
    }

    public override void SetLayout(int axis)
    {
        CollectChildren();
        float size = RectSize(axis);
        bool control = Controls(axis);
        if (axis != MainAxis)
        {
            float inner = size - PaddingAlong(axis);
            foreach (var child in Children)
            {
                ChildSizes(child, axis, out var min, out var pref, out var flex);
                // With an inner size of 90, a minimum of 20 and a preferred size of 60, the child
                // gets 60, or 90 if it is flexible. A minimum above the inner size wins and the
                // child overflows. Taking the larger of minimum and size keeps the upper bound
                // from falling below the lower one, where Math.Clamp would throw.
                float required = Math.Clamp(inner, min, flex > 0 ? Math.Max(min, size) : pref);
                if (!control) required = axis == 0 ? child.Size.X : child.Size.Y;
                float start = StartOffset(axis, required);
                UILayout.SetChildAlongAxis(child, axis, start, control ? required : null);
            }
            return;
        }

        float pos = PaddingStart(axis);
        float flexShare = 0, lerp = 0;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // With no flexible child the whole block is shifted by the alignment. The total
            // includes padding, but StartOffset expects a length without it.
            if (TotalFlexible(axis) <= 0) pos = StartOffset(axis, TotalPreferred(axis) - PaddingAlong(axis));
            else flexShare = surplus / TotalFlexible(axis);
        }
        // Below the preferred total, each child sits equally far between its minimum and preferred
        // size: totals of 100 and 200 in a size of 150 give 0.5. Under the minimum total the
        // factor stays 0 and children overflow. The test avoids dividing by zero when both totals
        // match.
        if (TotalMin(axis) != TotalPreferred(axis))
            lerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0, 1);

        int n = Children.Count;
        for (int k = 0; k < n; k++)
        {
            // Reversing changes which child takes each slot, while slots are still filled from the
            // left or top.
            var child = Children[_reverse ? n - 1 - k : k];
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            float slot = min + (pref - min) * lerp + flex * flexShare;
            if (control) UILayout.SetChildAlongAxis(child, axis, pos, slot);
            else
            {
                // A child keeps its size and sits inside its slot by the alignment.
                float own = axis == 0 ? child.Size.X : child.Size.Y;
                // With an own size of 50 in a slot of 90, centring adds (90 - 50) * 0.5 = 20.
                // Without expansion the slot equals the child's size and nothing is added.
                UILayout.SetChildAlongAxis(child, axis, pos + (slot - own) * AlignmentFraction(axis), null);
            }
            pos += slot + _spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>
/// Odd values lie on the right and values from 2 up lie at the bottom; SetLayout's flip test
/// depends on this order.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places its children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 _cell = new(100, 100), _spacing;
    GridCorner _corner;
    GridAxis _axis;
    GridConstraint _constraint;
    int _count = 2;

    [EditorSet] public Vector2 CellSize { get => _cell; set { _cell = value; MarkDirty(); } }
    [EditorSet] public Vector2 Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }
    [EditorSet] public GridCorner StartCorner { get => _corner; set { _corner = value; MarkDirty(); } }
    /// <summary>Which way the cells fill first.</summary>
    [EditorSet] public GridAxis StartAxis { get => _axis; set { _axis = value; MarkDirty(); } }
    [EditorSet] public GridConstraint Constraint { get => _constraint; set { _constraint = value; MarkDirty(); } }
    [EditorSet] public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); MarkDirty(); } }

    /// <summary>
    /// Rounds up so a partly filled line still counts: 7 children in lines of 3 need (7 + 2) / 3 =
    /// 3 lines.
    /// </summary>
    static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;

    int FitCount(int axis)
    {
        float size = RectSize(axis) - PaddingAlong(axis);
        float cell = axis == 0 ? _cell.X : _cell.Y, gap = axis == 0 ? _spacing.X : _spacing.Y;
        // A gap is added to the size because the last cell has none after it: 320 units with cells
        // of 100 and gaps of 10 give 330 / 110 = 3. The small addend keeps rounding from losing a
        // cell that just fits, and the result is at least 1 even if no cell fits.
        return Math.Max(1, (int)MathF.Floor((size + gap + 0.001f) / (cell + gap)));
    }

    public override void CalculateLayout(int axis)
    {
        CollectChildren();
        int n = Children.Count;
        float cell = axis == 0 ? _cell.X : _cell.Y, gap = axis == 0 ? _spacing.X : _spacing.Y;
        int minCount, prefCount;
        if (axis == 0)
        {
            (minCount, prefCount) = _constraint switch
            {
                GridConstraint.FixedColumnCount => (_count, _count),
                GridConstraint.FixedRowCount => (CeilDiv(n, _count), CeilDiv(n, _count)),
                _ => (1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
        }
        else
        {
            int rows = _constraint switch
            {
                GridConstraint.FixedColumnCount => CeilDiv(n, _count),
                GridConstraint.FixedRowCount => _count,
                _ => CeilDiv(n, FitCount(0)),
            };
            minCount = prefCount = rows;
        }
        float Span(int count) => PaddingAlong(axis) + cell * count + gap * Math.Max(0, count - 1);
        // The -1 means no say on flexible size, so the grid asks for no spare room unless another
        // source on the object does.
        SetTotals(axis, Span(minCount), Span(prefCount), -1);
    }

    public override void SetLayout(int axis)
    {
        CollectChildren();
        int n = Children.Count;
        // Besides having nothing to place, zero children would give the clamps below an upper
        // bound of 0 under a lower bound of 1, which throws.
        if (n == 0) return;
        int countX, countY;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: countX = _count; countY = CeilDiv(n, countX); break;
            case GridConstraint.FixedRowCount: countY = _count; countX = CeilDiv(n, countY); break;
            default: countX = FitCount(0); countY = FitCount(1); break;
        }
        int perLine, actualX, actualY;
        if (_axis == GridAxis.Horizontal)
        {
            perLine = countX;
            // The block is aligned by the cells it fills, not by those it could hold: 3 children
            // in a 5-column grid make a block 3 wide, so centring works on those 3.
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, CeilDiv(n, perLine));
        }
        else
        {
            perLine = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, CeilDiv(n, perLine));
        }
        int actual = axis == 0 ? actualX : actualY;
        float cell = axis == 0 ? _cell.X : _cell.Y, gap = axis == 0 ? _spacing.X : _spacing.Y;
        float start = StartOffset(axis, actual * cell + (actual - 1) * gap);
        bool flip = axis == 0 ? (int)_corner % 2 == 1 : (int)_corner / 2 == 1;
        for (int i = 0; i < n; i++)
        {
            // The remainder gives the place within a line and the quotient the line. Filling rows
            // of 3, child 4 lands in column 1 and row 1, counting from 0.
            int along = _axis == GridAxis.Horizontal ? (axis == 0 ? i % perLine : i / perLine) : (axis == 0 ? i / perLine : i % perLine);
            // Mirrors the index within the used cells: with 3 in use, 0 becomes 2, so filling
            // starts from the right or bottom while the block stays where the alignment put it.
            if (flip) along = actual - 1 - along;
            UILayout.SetChildAlongAxis(Children[i], axis, start + (cell + gap) * along, cell);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to the layout size of its contents (a group on the object, or its graphic).</summary>
public sealed class ContentSizeFitter : Component, ILayoutNode, ILayoutController
{
    FitMode _h, _v;
    bool _dirty = true;
    int _state;

    [EditorSet] public FitMode HorizontalFit { get => _h; set { _h = value; _dirty = true; } }
    [EditorSet] public FitMode VerticalFit { get => _v; set { _v = value; _dirty = true; } }

    public RectTransform Rect => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"ContentSizeFitter on '{Name}' needs an object made with a rect transform.");

    bool ILayoutController.ControlsSelf => true;

    public void SetLayout(int axis)
    {
        var mode = axis == 0 ? _h : _v;
        if (mode == FitMode.Unconstrained) return;
        var rt = Rect;
        // The fitter has no sizes of its own; it reads those that other components on the object
        // worked out earlier in the same rebuild.
        float size = mode == FitMode.MinSize ? UILayout.GetMinSize(rt, axis) : UILayout.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0, size);
    }

    public void MarkDirty() => _dirty = true;

    int StateHash()
    {
        var rt = SceneObject.RectTransform;
        if (rt is null) return 0;
        var h = new HashCode();
        // The fitter owns this rect's size, so it hashes the rect's own version: a change to the
        // rect from elsewhere shows up as a reason to fit again.
        h.Add(rt.Version);
        h.Add(rt.ChildCount);
        UILayout.AddChildrenState(ref h, rt);
        return h.ToHashCode();
    }

    bool ILayoutNode.NeedsRebuild() => _dirty || StateHash() != _state;

    void ILayoutNode.RememberState()
    {
        _dirty = false;
        _state = StateHash();
    }

    protected internal override void OnEnabled()
    {
        if (SceneObject.RectTransform is null) { Log.Warning($"ContentSizeFitter on '{Name}' has no rect transform."); return; }
        UISystem.Of(SceneObject.World).LayoutNodes.Add(this);
        _dirty = true;
    }

    protected internal override void OnDisabled() => UISystem.Of(SceneObject.World).LayoutNodes.Remove(this);
}
