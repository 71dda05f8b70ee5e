/*
 * Checks the core of the engine on a headless host: the order of component moments, activation,
 * destruction, searches, copying, world lifetime and transforms. Recorder writes each moment it
 * receives to a static journal as "name:moment", and tests compare that journal after stepping the
 * host by whole frames. Creation and enabling happen at once when an active object gets a
 * component, while the frame moments need a step. Small private components cover what Recorder
 * can't show, such as throwing or spawning during a frame.
 */
using Xunit;
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Records every moment it sees into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Shared by all recorders, so the order between different objects can be read from one list.
    /// Test classes that use it put in a new list in their constructor.
    /// </summary>
    public static List<string> Journal = new();
    void Note(string m) => Journal.Add($"{SceneObject.Name}:{m}");
    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");
}

public class WorldTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public WorldTests() => Recorder.Journal = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The parent decides when the moments come: under an inactive one, nothing is noted until it
    /// is activated.
    /// </summary>
    static Recorder Make(string name, Transform? parent = null) => new SceneObject(name, parent).AddComponent<Recorder>();

    [Fact]
    public void Moments_run_in_phase_order_with_first_frame_before_the_first_frame_moment()
    {
        Make("a");
        _host.World.UpdateTiming += () => Recorder.Journal.Add("update-timing");
        _host.World.DrawHooks.Add(() => Recorder.Journal.Add("draw"));
        _host.Step(2);
        // The first two lines come from Make, before any step. The first-frame moment appears in
        // frame one only, and frame two goes straight to "a:frame".
        Assert.Equal(new[]
        {
            "a:created", "a:enabled",
            "a:first", "a:frame", "update-timing", "a:late", "draw",
            "a:frame", "update-timing", "a:late", "draw",
        }, Recorder.Journal);
    }

    [Fact]
    public void Posted_continuations_run_after_each_frame_moments_and_before_late_ones()
    {
        var r = Make("a");
        _host.Step();
        Recorder.Journal.Clear();
        // The current context here is the one the host's world installed on this thread. Post only
        // queues the callback, and the next step runs it between the frame and late moments.
        SynchronizationContext.Current!.Post(_ => Recorder.Journal.Add("posted"), null);
        _host.Step();
        Assert.Equal(new[] { "a:frame", "posted", "a:late" }, Recorder.Journal);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_disable_with_their_parent()
    {
        var parent = new SceneObject("p");
        // Hidden before the child exists, so adding the child's component must not raise its
        // creation moment yet.
        parent.SetActive(false);
        var child = Make("c", parent.Transform);
        Assert.Empty(Recorder.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:enabled" }, Recorder.Journal);
        parent.SetActive(false);
        Assert.Equal("c:disabled", Recorder.Journal[^1]);
        // The child was never switched off itself; it counts as inactive because its parent is.
        Assert.False(child.IsActiveAndEnabled);
        _host.Step();
        Assert.DoesNotContain("c:frame", Recorder.Journal);
    }

    [Fact]
    public void Destroyed_objects_stay_referenced_but_test_as_missing()
    {
        var parent = Make("p");
        var child = Make("c", parent.Transform);
        _host.Step();
        // Destroying the parent takes the child with it. The C# references stay usable, so callers
        // must ask IsDestroyed or Alive instead of testing for null.
        parent.SceneObject.Destroy();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.SceneObject.IsDestroyed);
        Assert.False(EngineObject.Alive(child));
        Assert.Contains("c:destroyed", Recorder.Journal);
        Assert.Null(_host.World.FindFirst<Recorder>());
        // Cleared so that an empty journal after the step proves that no moment reaches destroyed
        // components.
        Recorder.Journal.Clear();
        _host.Step();
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Components_added_during_a_frame_start_next_frame()
    {
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        _host.Step();
        // The object is made inside a frame moment, so it is created and enabled at once. It gets
        // no late moment in that frame, though the late phase was still to come; its frame moments
        // all start in the next one.
        Assert.Equal(new[] { "n:created", "n:enabled" }, Recorder.Journal);
        _host.Step();
        Assert.Equal(new[] { "n:created", "n:enabled", "n:first", "n:frame", "n:late" }, Recorder.Journal);
    }

    class Spawner : Component
    {
        /// <summary>
        /// Limits the spawner to one object; without it every step would add another "n" and its
        /// lines.
        /// </summary>
        bool _done;
        protected internal override void OnFrame()
        {
            if (_done) return;
            _done = true;
            new SceneObject("n").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Required_components_are_added_first()
    {
        var o = new SceneObject("o");
        var needs = o.AddComponent<NeedsRecorder>();
        Assert.NotNull(o.GetComponent<Recorder>());
        // The required Recorder was added on the way, ahead of the component that asked for it, so
        // the latter is last in the list.
        Assert.Equal(needs, o.Components[^1]);
    }

    [Requires(typeof(Recorder))]
    class NeedsRecorder : Component { }

    [Fact]
    public void Component_searches_walk_children_and_parents_in_order()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        Assert.Same(ra, root.GetComponentInChildren<Recorder>());
        // With a inactive, the default search passes over it and finds b's recorder; asking for
        // inactive objects brings a back as the first match.
        a.SetActive(false);
        Assert.Same(rb, root.GetComponentInChildren<Recorder>());
        Assert.Same(ra, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(true).Count);
        // The search upwards starts at the object itself: root has no Recorder, so the match is
        // b's own.
        Assert.Same(rb, b.GetComponentInParent<Recorder>());
        Assert.Equal("/root/b", b.Transform.Path);
        Assert.Same(b.Transform, root.Transform.Find("b"));
        // A path with a leading slash is followed from a root object, the same form that
        // Transform.Path returns.
        Assert.Same(b, _host.World.FindObject("/root/b"));
    }

    [Fact]
    public void Instantiate_copies_the_tree_with_editor_fields_and_remaps_inner_references()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = root.AddComponent<Holder>();
        holder.Target = child;
        // Despite the field's name, root is the top of the tree being copied, so this reference
        // must be remapped to the copy as well.
        holder.Outside = root;
        holder.Count = 7;
        var copy = SceneObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, ch);
        Assert.Equal(7, ch.Count);
        // The target must be the copy's own child. Pointing at the first tree's child would tie
        // the two trees together.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, ch.Target);
        Assert.Equal(new Vector3(1, 2, 3), ch.Target!.Transform.LocalPosition);
        Assert.Same(copy, ch.Outside);
    }

    class Holder : Component
    {
        /// <summary>
        /// The copy is expected to carry over fields marked this way, object references as well as
        /// plain values.
        /// </summary>
        [EditorSet] public SceneObject? Target;
        [EditorSet] public SceneObject? Outside;
        [EditorSet] public int Count;
    }

    [Fact]
    public void App_moments_reach_live_components_that_listen()
    {
        var l = new SceneObject("l").AddComponent<AppListener>();
        _host.World.NotifyAppPaused(true);
        _host.World.NotifyFocusChanged(false);
        _host.World.NotifyQuitting();
        // A second notice must be ignored, so the list below holds just one "quit".
        _host.World.NotifyQuitting();
        Assert.Equal(new[] { "paused:True", "focus:False", "quit" }, l.Seen);
    }

    class AppListener : Component
    {
        public List<string> Seen = new();
        protected internal override void OnAppPaused(bool paused) => Seen.Add($"paused:{paused}");
        protected internal override void OnFocusChanged(bool focused) => Seen.Add($"focus:{focused}");
        protected internal override void OnQuitting() => Seen.Add("quit");
    }

    [Fact]
    public void A_thread_that_made_a_world_disposed_elsewhere_finds_the_live_one()
    {
        World? old = null, seen = null;
        // Holds the thread between making its world and reading World.Current, so that the read
        // comes after that world is disposed and the host's is made current. Without the gate the
        // thread could read its own world while it is still alive.
        var gate = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();
        var t = new Thread(() =>
        {
            old = new World();
            gate.Wait();
            seen = World.Current;
            done.Set();
        });
        // The loop that follows waits for the thread to publish its world, since there is nothing
        // to dispose before that.
        t.Start();
        while (old is null) Thread.Yield();
        old.Dispose();
        _host.World.MakeCurrent();
        gate.Set();
        // Waiting on done ensures that seen is set before it is compared; the token lets a
        // cancelled test run end the wait.
        done.Wait(TestContext.Current.CancellationToken);
        Assert.Same(_host.World, seen);
    }

    [Fact]
    public void Disposing_a_world_gives_the_thread_back_its_previous_context()
    {
        var before = SynchronizationContext.Current;
        // A separate instance, so the check after Dispose can tell that this very context came
        // back and not just some other one.
        var own = new SynchronizationContext();
        SynchronizationContext.SetSynchronizationContext(own);
        try
        {
            var w = new World();
            Assert.IsType<Engine.Async.FrameSynchronizationContext>(SynchronizationContext.Current);
            w.Dispose();
            Assert.Same(own, SynchronizationContext.Current);
        }
        finally { SynchronizationContext.SetSynchronizationContext(before); }
    }

    [Fact]
    public void A_throwing_component_does_not_stop_the_frame()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        var good = Make("good");
        var lines = new List<string>();
        // Kept in a variable so the same delegate can be removed again, and only error lines are
        // collected.
        Log.Sink sink = (lvl, m) => { if (lvl == LogLevel.Error) lines.Add(m); };
        Log.AddSink(sink);
        try { _host.Step(); }
        finally { Log.RemoveSink(sink); }
        Assert.Contains("good:frame", Recorder.Journal);
        // The exception is not swallowed silently: an error line must name the component's type.
        Assert.Contains(lines, l => l.Contains("Thrower"));
    }

    class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}

public class TransformTests : IDisposable
{
    /// <summary>
    /// Gives new objects a world and an active scene to live in.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Euler.FromEuler(x, y, z);
        var back = Euler.FromEuler(Euler.ToEuler(q));
        // Compares rotations, not angles, since different angles can describe the same rotation. A
        // quaternion and its negative also do, so the dot product may be near 1 or -1, hence Abs.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Euler.ToEuler(q)}");
    }

    [Fact]
    public void Euler_order_applies_z_then_x_then_y()
    {
        // z 90 turns x into y; then x 90 turns y into z; then y 90 turns z into x.
        var v = Vector3.Transform(Vector3.UnitX, Euler.FromEuler(90, 90, 90));
        Assert.True(Vector3.Distance(v, Vector3.UnitX) < 1e-5f, v.ToString());
    }

    [Fact]
    public void World_position_follows_parent_and_reparenting_keeps_it()
    {
        var p = new SceneObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = new SceneObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The child's (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about z to (0, 2,
        // 0), then moved by (10, 0, 0) to (10, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(10, 2, 0), c.Transform.Position) < 1e-4f, c.Transform.Position.ToString());
        // Without a parent the object becomes a root of the active scene, and its world position
        // must not move.
        c.Transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(10, 2, 0), c.Transform.Position) < 1e-4f);
        Assert.Contains(c, _host.World.ActiveScene.RootObjects);
        // An object can't be its own parent, which would make a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(p.Transform));
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.Transform);
        var b = new SceneObject("b", p.Transform);
        // b was added second, so moving it to the front pushes a from index 0 to 1.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a" }, p.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(1, a.Transform.SiblingIndex);
    }
}
