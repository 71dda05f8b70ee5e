/*
 * Checks the extension methods that search, change and destroy parts of a scene hierarchy. The
 * constructor builds a small fixed tree in a fresh headless world, and tests attach Probe
 * components to see when the engine enables, disables or destroys something. Expected lists are
 * compared in order, because traversal order is part of what callers rely on. Calls are checked
 * without stepping the host again, so their effects must be visible at once.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.Ex;

/// <summary>
/// Enables and Disables count per instance. Destroyed is shared, so it shows the order across
/// objects and can be read after they are gone.
/// </summary>
public class Probe : Component
{
    public static readonly List<string> Destroyed = new();
    public int Enables, Disables;
    protected override void OnEnabled() => Enables++;
    protected override void OnDisabled() => Disables++;
    protected override void OnDestroyed() => Destroyed.Add(Name);
}

public class OtherProbe : Component { }

public sealed class SceneObjectExTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly SceneObject _root, _child, _leaf, _second;

    // Root
    //   Child (tag "Cam")
    //     Leaf
    //   Second
    public SceneObjectExTests()
    {
        // The list is static and would otherwise carry names over from an earlier test.
        Probe.Destroyed.Clear();
        _root = new SceneObject("Root");
        _child = new SceneObject("Child", _root.Transform) { Tag = "Cam" };
        _leaf = new SceneObject("Leaf", _child.Transform);
        _second = new SceneObject("Second", _root.Transform);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SetActiveSafe_hides_and_shows_through_the_engine()
    {
        var probe = _child.AddComponent<Probe>();
        _child.SetActiveSafe(false);
        Assert.False(_child.ActiveSelf);
        Assert.False(_leaf.ActiveInHierarchy);
        Assert.Equal(1, probe.Disables);

        probe.SetActiveSafe(true);
        Assert.True(_child.ActiveInHierarchy);
        // The first enable came from adding the probe to an active object, the second from showing
        // it again. The call on a component acts on the object that owns it.
        Assert.Equal(2, probe.Enables);
    }

    [Fact]
    public void SetActiveSafe_compares_only_the_own_flag()
    {
        var probe = _leaf.AddComponent<Probe>();
        // Hiding the parent leaves Leaf's own flag true, so SetActiveSafe(true) finds nothing to
        // change. Leaf stays hidden through Child, and the probe keeps the single enable from when
        // it was added.
        _child.SetActive(false);
        _leaf.SetActiveSafe(true);
        Assert.True(_leaf.ActiveSelf);
        Assert.False(_leaf.ActiveInHierarchy);
        Assert.Equal(1, probe.Enables);
    }

    [Fact]
    public void Destroyed_and_null_objects_count_as_missing()
    {
        var probe = _child.AddComponent<Probe>();
        _child.Destroy();

        // Calls on destroyed or null targets must pass silently, so callers need no check of their
        // own.
        _child.SetActiveSafe(false);
        probe.SetActiveSafe(false);
        ((SceneObject?)null).SetActiveSafe(false);
        ((Component?)null).SetActiveSafe(true);
        Assert.True(_child.ActiveSelf); // untouched after destruction

        Assert.False(_child.IsValid());
        // Destroying Child takes its subtree and its components along.
        Assert.False(_leaf.IsValid());
        Assert.False(probe.IsValid());
        Assert.False(((EngineObject?)null).IsValid());
        Assert.True(_root.IsValid());

        // The plain reference test still sees the destroyed object.
        Assert.False(_child.IsNull());
        Assert.True(probe.IsNotNull());
        // The parent has let go of the child already, with no step in between.
        Assert.Null(_root.FindChildByName("Child"));
    }

    [Fact]
    public void GetOrAddComponent_adds_once_and_RemoveComponent_destroys()
    {
        var added = _root.GetOrAddComponent<Probe>();
        Assert.Same(added, _root.GetOrAddComponent<Probe>());
        Assert.Same(added, _root.Transform.GetOrAddComponent<Probe>());
        // Three calls through object and transform yield one component, enabled once.
        Assert.Equal(1, added.Enables);

        _root.RemoveComponent<OtherProbe>(); // none: nothing happens
        _root.Transform.RemoveComponent<Probe>();
        Assert.False(added.IsValid());
        Assert.Equal(["Root"], Probe.Destroyed);
        Assert.Null(_root.GetComponent<Probe>());
        // A removed component is not handed out again: the next call adds a new one, and the
        // object itself survives.
        Assert.NotSame(added, _root.GetOrAddComponent<Probe>());
        Assert.True(_root.IsValid());
    }

    [Fact]
    public void Hierarchy_queries()
    {
        // Leaf's parent object is Child, whose parent transform is Root's.
        Assert.Same(_root.Transform, _leaf.GetParentObject()!.GetParentTransform());
        Assert.Null(_root.GetParentObject());
        Assert.Null(_root.GetParentTransform());

        Assert.Same(_child, _root.FindChildByName("Child"));
        // Names are compared with case.
        Assert.Null(_root.FindChildByName("child"));
        Assert.Null(_root.FindChildByName("Leaf")); // direct children only
        Assert.Same(_child, _root.FindChildByTag("Cam"));
        Assert.Null(_root.FindChildByTag("Other"));

        Assert.Same(_leaf, _root.FindChildRecursiveByName("Leaf"));
        // The search covers descendants and leaves out the object it starts from.
        Assert.Null(_root.FindChildRecursiveByName("Root"));
        Assert.Same(_leaf.Transform, _root.Transform.FindDeepChild("Leaf"));
        Assert.Null(_leaf.Transform.FindDeepChild("Leaf"));

        Assert.Equal([_child.Transform, _second.Transform], _root.Transform.GetChildren());
        Assert.Same(_root.Transform, _leaf.Transform.GetRootTransform());
        Assert.Same(_root, _leaf.Transform.GetRootObject());

        Assert.Equal("Root", _root.Transform.GetHierarchyPath());
        Assert.Equal("Root/Child/Leaf", _leaf.Transform.GetHierarchyPath());

        var seen = new List<string>();
        Assert.Same(_second.Transform, _root.Transform.FindFirst(t => { seen.Add(t.Name); return t.Name.StartsWith('S'); }));
        Assert.Equal(["Child", "Leaf", "Second"], seen); // pre-order, root never tested
    }

    [Fact]
    public void First_match_in_pre_order_beats_a_shallower_later_one()
    {
        // This one lies three levels below Root and the other just one, but Child's subtree is
        // walked before the later sibling. A breadth-first search would return the other.
        var deep = new SceneObject("Same", _leaf.Transform);
        new SceneObject("Same", _root.Transform);
        Assert.Same(deep, _root.FindChildRecursiveByName("Same"));
        Assert.Same(deep.Transform, _root.Transform.FindDeepChild("Same"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyAllChildren_orders(bool fromTransform)
    {
        // The probes record names as they are destroyed. In both forms Leaf comes before Child, so
        // descendants go before their parent; the forms differ in the order of siblings.
        foreach (var o in new[] { _child, _leaf, _second }) o.AddComponent<Probe>();
        if (fromTransform) _root.Transform.DestroyAllChildren();
        else _root.DestroyAllChildren();

        Assert.Equal(0, _root.Transform.ChildCount);
        Assert.True(_root.IsValid());
        Assert.All(new[] { _child, _leaf, _second }, o => Assert.False(o.IsValid()));
        // Child order for the object form, last child first for the transform form.
        Assert.Equal(fromTransform ? ["Second", "Leaf", "Child"] : ["Leaf", "Child", "Second"], Probe.Destroyed);
    }

    [Fact]
    public void SetLayerRecursively_reaches_every_depth()
    {
        // Child and Leaf are hidden first, to show that inactive objects get the layer too.
        _child.SetActive(false);
        _root.SetLayerRecursively(Layers.UI);
        Assert.All(new[] { _root, _child, _leaf, _second }, o => Assert.Equal(Layers.UI, o.Layer));
        _leaf.Transform.SetLayerRecursively(Layers.IgnoreRaycast);
        Assert.Equal(Layers.IgnoreRaycast, _leaf.Layer);
        // The change runs downwards from Leaf and leaves its parent alone.
        Assert.Equal(Layers.UI, _child.Layer);
    }

    [Fact]
    public void Distance_and_direction()
    {
        _child.Transform.LocalPosition = new Vector3(3, 0, 0);
        _leaf.Transform.LocalPosition = new Vector3(0, 4, 0); // world (3, 4, 0)
        Assert.Equal(5f, _root.Transform.DistanceTo(_leaf.Transform), 5);
        // The offset (3, 4, 0) has length 5, and dividing by it gives (0.6, 0.8, 0).
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), _root.Transform.DirectionTo(_leaf.Transform));

        // Second now sits on the same world point as Leaf. Normalizing a zero offset would give
        // NaN, so zero has to be returned explicitly.
        _second.Transform.LocalPosition = new Vector3(3, 4, 0);
        Assert.Equal(Vector3.Zero, _second.Transform.DirectionTo(_leaf.Transform));
    }

    [Fact]
    public void FindAllWithComponent_reads_the_hierarchy_when_enumeration_starts()
    {
        _root.AddComponent<Probe>();
        // Both queries are created while Root alone has a Probe, yet they must report the state at
        // the time they are read further down.
        var found = _root.Transform.FindAllWithComponent<Probe>();
        var activeOnly = _root.Transform.FindAllWithComponent<Probe>(isIncludeInactive: false);

        _leaf.AddComponent<Probe>();
        _second.AddComponent<Probe>();
        // This makes Leaf inactive through its parent, so it drops out of activeOnly although its
        // own flag is still true.
        _child.SetActive(false);
        var destroyed = _second.AddComponent<OtherProbe>();
        _second.World.DestroyComponent(destroyed);

        // Inactive objects are included by default, hence Leaf is listed here.
        Assert.Equal([_root.Transform, _leaf.Transform, _second.Transform], found);
        Assert.Equal([_root.Transform, _second.Transform], activeOnly);
        Assert.Empty(_root.Transform.FindAllWithComponent<OtherProbe>());

        using var e = found.GetEnumerator();
        Assert.True(e.MoveNext());
        // The enumerator cannot be rewound; a caller who wants a second pass has to enumerate the
        // sequence again.
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }

    [Fact]
    public void GetAllComponentsInChildren_is_pre_order_and_honours_self()
    {
        var own = _root.AddComponent<Probe>();
        // The starting object is left out unless isIncludeSelf is set, so Root's own probe is not
        // found.
        Assert.Empty(_root.Transform.GetAllComponentsInChildren<Probe>());
        Assert.Equal([own], _root.Transform.GetAllComponentsInChildren<Probe>(isIncludeSelf: true));

        var leaf = _leaf.AddComponent<Probe>();
        var second = _second.AddComponent<Probe>();
        _second.AddComponent<Probe>(); // only the first of an object counts
        Assert.Equal([own, leaf, second], _root.Transform.GetAllComponentsInChildren<Probe>(true));

        _child.SetActive(false);
        Assert.Equal([own, leaf, second], _root.Transform.GetAllComponentsInChildren<Probe>(true));
        // Leaf is missing because Child above it is hidden, while Second stays active.
        Assert.Equal([own, second], _root.Transform.GetAllComponentsInChildren<Probe>(true, includeInactive: false));
    }

    [Fact]
    public void FindRootCanvas_searches_the_whole_hierarchy_depth_first_among_active_objects()
    {
        var probe = _leaf.AddComponent<Probe>();
        Assert.Null(probe.FindRootCanvas());

        // Depth first: Child's subtree comes before Second, however deep the canvas sits in it.
        var late = new SceneObject("LateCanvas", _second.Transform, rect: true).AddComponent<Canvas>();
        var deep = new SceneObject("DeepCanvas", _leaf.Transform, rect: true).AddComponent<Canvas>();
        Assert.Same(deep, probe.FindRootCanvas());
        // The result does not depend on the starting point: from Second it is still DeepCanvas,
        // although LateCanvas lies directly beneath it.
        Assert.Same(deep, _second.Transform.FindRootCanvas());

        // Hiding Leaf also hides DeepCanvas below it, so the search moves on to LateCanvas.
        _leaf.SetActive(false);
        Assert.Same(late, _second.Transform.FindRootCanvas());
        // With the root hidden, neither canvas is active in the hierarchy, and the result is null.
        _root.SetActive(false);
        Assert.Null(_second.Transform.FindRootCanvas());
    }
}
