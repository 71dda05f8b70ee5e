/*
 * Checks scene loading through a world: single, additive, held, awaited and failing loads, plus
 * unloading. LoadScene only queues the work and hands back an operation that a later host step
 * completes, while LoadSceneNow has finished when it returns. The registered scenes hold Recorder
 * components, whose shared journal shows the order in which objects are torn down and built.
 */
using Xunit;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class SceneLoadTests : IDisposable
{
    readonly HeadlessHost _host = new();
    World W => _host.World;

    public SceneLoadTests()
    {
        // The journal is static, so each test starts with a new list to keep out lines from
        // earlier ones.
        Recorder.Journal = new();
        W.SceneList.Add("A", s => new SceneObject("a-root").AddComponent<Recorder>());
        W.SceneList.Add("B", s => new SceneObject("b-root").AddComponent<Recorder>());
        // Makes an object before it throws, so a failed load has something half built to clear
        // away.
        W.SceneList.Add("Broken", s => { new SceneObject("half"); throw new InvalidDataException("bad scene"); });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Single_load_destroys_the_old_scene_before_the_new_one_is_created()
    {
        W.LoadSceneNow("A");
        _host.Step();
        Recorder.Journal.Clear();
        var op = W.LoadScene("B");
        Assert.False(op.IsDone);
        W.EndOfFrame += () => Recorder.Journal.Add("end");
        _host.Step();
        // The old scene still gets its frame and late moments in this step, because the swap comes
        // after them. They are dropped to leave just the swap itself, which ends before EndOfFrame
        // is raised.
        Recorder.Journal.RemoveAll(l => l is "a-root:frame" or "a-root:late");
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "a-root:disabled", "a-root:destroyed", "b-root:created", "b-root:enabled", "end" }, Recorder.Journal);
        Assert.Equal(new[] { "B" }, W.Scenes.Select(s => s.Name));
        Assert.Equal("B", W.ActiveScene.Name);
        // The build index is the place in SceneList, counted from zero: A is 0 and B is 1.
        Assert.Equal(1, op.Scene!.BuildIndex);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_unload_destroys_only_its_objects()
    {
        W.LoadSceneNow("A");
        var b = W.LoadSceneNow("B", SceneLoadMode.Additive);
        Assert.Equal(new[] { "A", "B" }, W.Scenes.Select(s => s.Name));
        Assert.Equal("A", W.ActiveScene.Name);
        Assert.Equal("a-root", W.FindFirst<Recorder>()!.SceneObject.Name);
        W.UnloadScene(b);
        Assert.Equal(new[] { "A" }, W.Scenes.Select(s => s.Name));
        Assert.Single(W.FindAll<Recorder>());
    }

    [Fact]
    public void Held_activation_stops_at_point_nine_until_allowed()
    {
        W.LoadSceneNow("A");
        var op = W.LoadScene("B");
        op.AllowActivation = false;
        // One step is enough to finish a load that is not held, so five show that the hold lasts.
        _host.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", W.ActiveScene.Name);
        op.AllowActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", W.ActiveScene.Name);
    }

    [Fact]
    public void Awaiting_a_load_resumes_at_the_next_update_timing()
    {
        long resumedOn = -1;
        async Task Go()
        {
            await W.LoadScene("A");
            resumedOn = W.Time.FrameCount;
        }
        var t = Go();
        _host.Step();
        // The load finishes during the first step, but after that frame's update timing has
        // passed, so the awaiting method goes on in frame 2.
        Assert.Equal(-1, resumedOn);
        _host.Step();
        Assert.Equal(2, resumedOn);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void Kept_objects_survive_single_loads_and_are_found_by_type()
    {
        W.LoadSceneNow("A");
        var keeper = new SceneObject("keeper");
        var k = keeper.AddComponent<KeptMarker>();
        // Must come before the next single load, which would otherwise destroy the keeper along
        // with scene A.
        keeper.KeepAcrossLoads();
        W.LoadSceneNow("B");
        Assert.True(keeper.IsAlive);
        Assert.Same(k, W.FindFirst<KeptMarker>());
        Assert.Same(W.KeptScene, keeper.Scene);
    }

    class KeptMarker : Component { }

    [Fact]
    public void A_failed_load_leaves_the_loaded_scenes_as_they_were()
    {
        W.LoadSceneNow("A");
        // The builder's exception does not escape from Step. It ends up in op.Error and faults
        // op.Task, and the operation still counts as done.
        var op = W.LoadScene("Broken", SceneLoadMode.Additive);
        _host.Step();
        Assert.True(op.IsDone);
        Assert.IsType<InvalidDataException>(op.Error);
        Assert.True(op.Task.IsFaulted);
        Assert.Equal(new[] { "A" }, W.Scenes.Select(s => s.Name));
        // The object made before the throw must be gone too, not left behind in scene A.
        Assert.Null(W.FindObject("half"));
    }

    [Fact]
    public void Unknown_scene_names_are_refused()
    {
        // Both overloads refuse at the call itself, before any step. Three scenes are registered,
        // so index 99 is out of range.
        Assert.Throws<ArgumentException>(() => W.LoadScene("Nope"));
        Assert.Throws<ArgumentException>(() => W.LoadScene(99));
    }
}
