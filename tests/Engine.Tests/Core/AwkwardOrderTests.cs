using Xunit;
using Engine.Assets;
using Engine.Async;
using Engine.Hosting;
using Engine.Tests.Assets;

namespace Engine.Tests.Core;

/// <summary>Moments, loads and waits in the awkward orders that real scenes produce.</summary>
public class AwkwardOrderTests : IDisposable
{
    readonly HeadlessHost _host = new();
    World W => _host.World;
    public static List<string> Seen = new();
    public AwkwardOrderTests() => Seen = new();
    public void Dispose() => _host.Dispose();

    sealed class HidesOwnObject : Component { protected internal override void OnCreated() => SceneObject.SetActive(false); }
    sealed class NotesCreation : Component
    {
        protected internal override void OnCreated() => Seen.Add($"created active={SceneObject.ActiveInHierarchy}");
        protected internal override void OnEnabled() => Seen.Add("enabled");
    }

    // A: an earlier component's creation moment hides the object; the next one must not be created while hidden.
    [Fact]
    public void Creation_waits_while_a_sibling_keeps_the_object_hidden()
    {
        W.SceneList.Add("S", s =>
        {
            var o = new SceneObject("o");
            o.SetActive(false);
            o.AddComponent<HidesOwnObject>();
            o.AddComponent<NotesCreation>();
            o.SetActive(true);
        });
        W.LoadSceneNow("S");
        Assert.Empty(Seen);
    }

    sealed class AddsWhenDestroyed : Component
    {
        protected internal override void OnDestroyed() => SceneObject.AddComponent<OrderTicker>();
    }
    sealed class OrderTicker : Component { public int Frames; protected internal override void OnFrame() => Frames++; }

    // B: a component added while its object is being destroyed escapes destruction and keeps ticking.
    [Fact]
    public void A_component_added_while_its_object_is_destroyed_does_not_outlive_it()
    {
        var o = new SceneObject("o");
        o.AddComponent<AddsWhenDestroyed>();
        o.Destroy();
        _host.Step(3);
        Assert.Empty(o.Components.OfType<OrderTicker>());
    }

    sealed class SpawnsWhenDestroyed : Component
    {
        public static SceneObject? Spawned;
        protected internal override void OnDestroyed() { Spawned = new SceneObject("spawned"); Spawned.AddComponent<OrderTicker>(); }
    }

    // C: an object made while a single load tears down the old scene lands in the unloaded scene and runs on.
    [Fact]
    public void An_object_made_while_the_old_scene_unloads_lands_in_the_new_scene()
    {
        W.SceneList.Add("A", s => new SceneObject("a").AddComponent<SpawnsWhenDestroyed>());
        W.SceneList.Add("B", s => { });
        W.LoadSceneNow("A");
        W.LoadSceneNow("B");
        var spawned = SpawnsWhenDestroyed.Spawned!;
        _host.Step(2);
        Assert.Equal("B", spawned.Scene.Name);
        Assert.Same(spawned.GetComponent<OrderTicker>(), W.FindFirst<OrderTicker>());
    }

    sealed class ReloadsItself : Component
    {
        public static int Created;
        protected internal override void OnCreated() { if (++Created < 50) World.Current.LoadScene("Loop"); }
    }

    // D: a load begun by a creation moment during end-of-frame activation is run in the same frame.
    [Fact]
    public void A_load_begun_during_activation_waits_for_the_next_frame()
    {
        W.SceneList.Add("Loop", s => new SceneObject("r").AddComponent<ReloadsItself>());
        ReloadsItself.Created = 0;
        W.LoadScene("Loop");
        _host.Step();
        Assert.Equal(1, ReloadsItself.Created);
        _host.Step();
        Assert.Equal(2, ReloadsItself.Created);
    }

    // E: disposing the world from posted work leaves frame waits neither resumed nor cancelled.
    [Fact]
    public void Disposing_the_world_from_posted_work_ends_pending_waits()
    {
        var host = new HeadlessHost(60);
        var world = host.World;
        bool? result = null;
        async Task Wait() => result = await Frames.TryDelaySeconds(60f);
        var t = Wait();
        host.Step();
        SynchronizationContext.Current!.Post(_ => world.Dispose(), null);
        host.Step();
        Assert.Equal(0, world.Scheduler.PendingWaits);
        Assert.True(t.IsCompleted);
    }

    // F: a link inside Assets/ that leads to the project folder next to it is accepted.
    [Fact]
    public void A_link_out_of_Assets_into_the_project_folder_is_refused()
    {
        using var root = new TempRoot();
        root.Write("private.txt", "not an asset");
        Directory.CreateSymbolicLink(Path.Combine(root.Path, "Assets", "Up"), root.Path);
        var catalog = new AssetCatalog(root.Path);
        Assert.Throws<AssetException>(() => catalog.Load<string>("Assets/Up/private.txt"));
    }
}

public class DestroyedParentTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();
    sealed class DestroyedParentTicker : Component { public int Frames; protected internal override void OnFrame() => Frames++; }

    // G: parenting under a destroyed object hides the child from every search while it keeps running.
    [Fact]
    public void Parenting_under_a_destroyed_object_is_refused()
    {
        var dead = new SceneObject("dead");
        var child = new SceneObject("child");
        var t = child.AddComponent<DestroyedParentTicker>();
        dead.Destroy();
        Assert.Throws<InvalidOperationException>(() => child.Transform.SetParent(dead.Transform));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("late", dead.Transform));
        _host.Step(3);
        Assert.Equal(3, t.Frames);
        Assert.Same(t, _host.World.FindFirst<DestroyedParentTicker>());
    }
}
