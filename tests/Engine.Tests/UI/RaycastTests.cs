/*
 * Checks which graphics lie under a screen point and in what order, and that the draw list runs
 * the opposite way. HitsAt asks the UI system directly, so changes to sorting, siblings, groups or
 * masks must show in the next query without a frame in between. The pointer-over queries differ:
 * they depend on polled input, so that test steps the host first. Expected name lists read from
 * the topmost graphic down.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class RaycastTests : UiFixture
{
    /// <summary>
    /// Reused by successive HitsAt calls. The exact lists expected after a second query hold only
    /// if RaycastAll replaces the old contents instead of appending to them.
    /// </summary>
    readonly List<UIRaycastHit> _hits = new();

    /// <summary>
    /// Copies the names into a new array, so a result does not change when the next query refills
    /// the shared list.
    /// </summary>
    string[] HitsAt(float x, float y)
    {
        UI.RaycastAll(new Vector2(x, y), _hits);
        return _hits.Select(h => h.SceneObject.Name).ToArray();
    }

    [Fact]
    public void Higher_sorting_order_is_hit_first_whatever_the_creation_order()
    {
        var low = MakeCanvas("Low", 0);
        var high = MakeCanvas("High", 5);
        ImageBox("low", low.Transform, 0, 0, 200, 200);
        ImageBox("high", high.Transform, 0, 0, 200, 200);
        Assert.Equal(new[] { "high", "low" }, HitsAt(100, 100));

        low.SortingOrder = 10;
        Assert.Equal(new[] { "low", "high" }, HitsAt(100, 100));

        // Equal orders: the canvas enabled later lies on top.
        low.SortingOrder = 5;
        Assert.Equal(new[] { "high", "low" }, HitsAt(100, 100));
        // Switching the canvas off and on makes it the one enabled last, which breaks the tie at
        // order 5 in its favour.
        low.Enabled = false;
        low.Enabled = true;
        Assert.Equal(new[] { "low", "high" }, HitsAt(100, 100));
        Assert.Empty(HitsAt(500, 500));
    }

    [Fact]
    public void Inside_a_canvas_children_cover_parents_and_later_siblings_cover_earlier_ones()
    {
        var canvas = MakeCanvas();
        var p = ImageBox("P", canvas.Transform, 0, 0, 400, 400);
        var c1 = ImageBox("c1", p.Transform, 0, 0, 200, 200);
        ImageBox("g", c1.Transform, 150, 150, 200, 200);
        var c2 = ImageBox("c2", p.Transform, 100, 100, 200, 200);
        // The point is the lower-left corner of g, so that edge counts as inside. Drawing goes
        // depth first, P, c1, g, c2, and hits come back in reverse.
        Assert.Equal(new[] { "c2", "g", "c1", "P" }, HitsAt(150, 150));

        c2.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "g", "c1", "c2", "P" }, HitsAt(150, 150));

        // Not raycast targets, disabled or inactive: not hit, but what lies beneath still is.
        c2.RaycastTarget = false;
        // Disabling the image takes out c1 only and g is still hit; deactivating the object below
        // takes g with it.
        c1.Enabled = false;
        Assert.Equal(new[] { "g", "P" }, HitsAt(150, 150));
        c1.SceneObject.SetActive(false);
        Assert.Equal(new[] { "P" }, HitsAt(150, 150));
    }

    [Fact]
    public void Canvas_groups_let_raycasts_through_unless_a_group_below_ignores_its_parents()
    {
        var canvas = MakeCanvas();
        var p = ImageBox("P", canvas.Transform, 0, 0, 400, 400);
        var panel = ImageBox("panel", p.Transform, 0, 0, 300, 300);
        var inner = ImageBox("inner", panel.Transform, 0, 0, 200, 200);
        var leaf = ImageBox("leaf", inner.Transform, 0, 0, 100, 100);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // The group on panel lets the ray through panel, inner and leaf alike, so only P outside
        // it is left.
        Assert.Equal(new[] { "P" }, HitsAt(50, 50));

        var own = inner.SceneObject.AddComponent<CanvasGroup>();
        // Cuts inner and leaf off from the group above, so they are hit again while panel itself
        // stays transparent to the ray.
        own.IgnoreParentGroups = true;
        Assert.Equal(new[] { "leaf", "inner", "P" }, HitsAt(50, 50));

        group.Enabled = false;
        own.Enabled = false;
        Assert.Equal(new[] { "leaf", "inner", "panel", "P" }, HitsAt(50, 50));
        Assert.NotNull(leaf);
    }

    [Fact]
    public void A_mask_clips_hits_of_everything_below_it_to_its_rect()
    {
        var canvas = MakeCanvas();
        var view = ImageBox("view", canvas.Transform, 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        ImageBox("item", view.Transform, 150, 150, 300, 300);
        var under = ImageBox("under", canvas.Transform, 0, 0, 600, 600);
        under.Transform.SetAsFirstSibling();

        // The mask covers 100 to 300 on both axes and item covers 250 to 550, so 280 lies in both
        // and 400 in item alone.
        Assert.Equal(new[] { "item", "view", "under" }, HitsAt(280, 280));
        // Inside the item but outside the mask.
        Assert.Equal(new[] { "under" }, HitsAt(400, 400));

        view.SceneObject.GetComponent<RectMask>()!.Enabled = false;
        Assert.Equal(new[] { "item", "under" }, HitsAt(400, 400));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_is_hit_by_its_own_order()
    {
        var a = MakeCanvas("A", 0);
        var b = MakeCanvas("B", 1);
        var popup = Box("popup", a.Transform, 0, 0, 300, 300);
        ImageBox("onA", popup, 0, 0, 300, 300);
        ImageBox("onB", b.Transform, 0, 0, 300, 300);
        Assert.Equal(new[] { "onB", "onA" }, HitsAt(10, 10));

        var nested = popup.SceneObject.AddComponent<Canvas>();
        // A nested canvas without its own sorting stays at the order of A, 0, below B at 1. Only
        // OverrideSorting makes its order 2 count.
        Assert.Equal(new[] { "onB", "onA" }, HitsAt(10, 10));
        nested.OverrideSorting = true;
        nested.SortingOrder = 2;
        Assert.Equal(new[] { "onA", "onB" }, HitsAt(10, 10));
        Assert.Equal(new[] { "A", "B", "popup" }, UI.SortedCanvases.Select(c => c.Name));
    }

    [Fact]
    public void Pointer_over_queries_use_the_mouse_or_the_first_touch()
    {
        var canvas = MakeCanvas();
        var menu = Box("menu", canvas.Transform, 0, 0, 300, 300);
        ImageBox("button", menu, 10, 10, 100, 100);
        var sibling = ImageBox("sibling", canvas.Transform, 500, 0, 100, 100);

        MoveTo(50, 50);
        Assert.True(Events.IsPointerOverUI());
        // The menu has no image of its own; the hit on its child button counts for it.
        Assert.True(Events.IsPointerOverObject(menu.SceneObject));
        Assert.False(Events.IsPointerOverObject(sibling.SceneObject));
        MoveTo(800, 800);
        Assert.False(Events.IsPointerOverUI());

        // Must be added before the step, since the input source is polled during the frame. The
        // mouse still rests over nothing at (800, 800), so only the touch over sibling can make
        // the query true.
        Input.Touches.Add(new Engine.Input.TouchPoint(0, new Vector2(550, 50), Engine.Input.TouchPhase.Began));
        Host.Step();
        Assert.True(Events.IsPointerOverUI());
        Assert.Same(Events, EventSystem.Current);
    }

    [Fact]
    public void Draw_list_is_bottom_first_with_group_alpha_and_mask_clip()
    {
        var top = MakeCanvas("Top", 3);
        var bottom = MakeCanvas("Bottom", 0);
        ImageBox("t", top.Transform, 0, 0, 10, 10);
        var panel = ImageBox("panel", bottom.Transform, 0, 0, 100, 100);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<RectMask>();
        var leaf = ImageBox("leaf", panel.Transform, 50, 50, 100, 100);
        leaf.Color = new Color(1, 0, 0, 0.5f);
        leaf.Tint = new Color(0.5f, 1, 1, 1);

        var items = new List<UIDrawItem>();
        // Top was created first but has order 3, so its image comes last in the list and is
        // painted over the others.
        UI.CollectDrawList(items);
        Assert.Equal(new[] { "panel", "leaf", "t" }, items.Select(i => i.Graphic.Name));
        var l = items[1];
        // Colour times tint gives (0.5, 0, 0, 0.5), and the group's alpha of 0.5 on the parent
        // halves the last value to 0.25.
        Assert.Equal(new Color(0.5f, 0, 0, 0.25f), l.Color);
        Assert.Equal(l.Color, leaf.DrawColor);
        Assert.True(l.IsClipped);
        // The leaf reaches from 50 to 150, but its clip is the rect of the masked panel, 0 to 100.
        Assert.Equal(new RectF(0, 0, 100, 100), l.Clip);
        Assert.False(items[2].IsClipped);
    }
}
