/*
 * Checks how a scene entry's creation, start and update steps are run: in which frames, what
 * follows when one throws, and what becomes of them when their scene goes. The probe entry notes
 * frame numbers and calls delegates in static fields, because the scene list builds the entry and
 * a test has no instance to set up before the load. A test sets the delegate it needs, calls
 * LoadProbe, steps the host and reads the notes. The constructor and Dispose clear the delegates,
 * so none reaches the next test.
 */
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Scene;

/// <summary>A scene entry that notes the frames its steps ran in.</summary>
public sealed class ProbeSceneEntry : SceneEntryBase
{
    /// <summary>
    /// A null delegate stands for a step that completes at once. The field is read on each call, so
    /// a test can swap the step while the scene runs.
    /// </summary>
    public static Func<Task>? StartStep;
    public static Func<Task>? UpdateStep;
    /// <summary>
    /// -1 means the step has not run, which no real frame number can be confused with.
    /// </summary>
    public long StartFrame = -1;
    public long AwakeEndFrame = -1;
    public int Updates;

    public override async Task AwakeEntryAsync()
    {
        await base.AwakeEntryAsync();
        // Reached only when the base step has finished normally; a cancelled or failed wait leaves
        // the field at -1.
        AwakeEndFrame = Engine.Time.FrameCount;
    }

    public override Task StartEntryAsync()
    {
        StartFrame = Engine.Time.FrameCount;
        // A delegate that throws directly throws out of this method before any task exists, while
        // an async one returns a task that fails later. The caller has to handle both.
        return StartStep?.Invoke() ?? Task.CompletedTask;
    }

    public override Task UpdateEntryAsync()
    {
        // Counted before the delegate runs, so an update that throws is still counted.
        Updates++;
        return UpdateStep?.Invoke() ?? Task.CompletedTask;
    }
}

public sealed class SceneEntryTests : IDisposable
{
    const string ProbeScene = "EntryProbe";

    readonly AppSandbox _app = new();
    readonly LogCapture _log = new();

    public SceneEntryTests()
    {
        ProbeSceneEntry.StartStep = ProbeSceneEntry.UpdateStep = null;
        Assert.True(AppStartup.Run(_app.World));
        _app.World.SceneList.Add(ProbeScene, _ => new SceneObject("Entry").AddComponent<ProbeSceneEntry>());
        _app.World.SceneList.Add("Other", _ => { });
        // These frames pass before the probe scene is loaded, so frame counts in the tests start
        // from a world that has already run.
        _app.Host.Step(3);
    }

    public void Dispose()
    {
        ProbeSceneEntry.StartStep = ProbeSceneEntry.UpdateStep = null;
        _log.Dispose();
        _app.Dispose();
    }

    ProbeSceneEntry LoadProbe()
    {
        // The load happens within the current frame, so the next Host.Step is the entry's first
        // frame.
        _app.World.LoadSceneNow(ProbeScene);
        return _app.World.FindFirst<ProbeSceneEntry>()!;
    }

    [Fact]
    public void The_creation_step_passes_its_six_waits_one_frame_update_each()
    {
        var fader = Transition.Instance!;
        // Starts uncovered, so that the cover shows up as a change from 0 to 1.
        fader.SetFadeValue(0f);
        var ads = AdsManager.Instance!;
        Assert.False(ads.IsInitialized);
        long created = _app.World.Time.FrameCount;

        var entry = LoadProbe();

        // frame by frame: (covered, advertising initialised, creation step done)
        var seen = new List<(bool Covered, bool Ads, bool Done)>();
        for (int i = 0; i < 8; i++)
        {
            _app.Host.Step();
            seen.Add((fader.FadeValue == 1f, ads.IsInitialized, entry.AwakeTask!.IsCompleted));
        }
        Assert.Equal([
            (false, false, false), // save file
            (true, false, false),  // fader found, screen covered at once
            (true, false, false),  // network monitor
            (true, true, false),   // advertising manager; its initialisation started (answers at once here)
            (true, true, false),   // stage levels
            (true, true, true),    // wallet: done after six frame updates
            (true, true, true),
            (true, true, true),
        ], seen);
        Assert.True(entry.AwakeTask!.IsCompletedSuccessfully);
        // If the scene is loaded in frame 3, the start step runs in frame 4 and the creation step
        // ends in frame 9, one frame for each of its six waits.
        Assert.Equal(created + 6, entry.AwakeEndFrame);
        // The start step does not wait for the creation step; the update step runs every frame.
        Assert.Equal(created + 1, entry.StartFrame);
        Assert.Equal(8, entry.Updates);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Without_a_network_monitor_the_creation_step_waits_until_its_scene_goes()
    {
        // With the monitor gone the creation step stops at its third wait. The cover comes before
        // that wait, which is why the screen stays covered below.
        NetworkManager.Instance!.SceneObject.Destroy();
        var entry = LoadProbe();

        _app.Host.Step(120);
        Assert.False(entry.AwakeTask!.IsCompleted);
        Assert.Equal(1f, Transition.Instance!.FadeValue);
        Assert.NotEqual(-1, entry.StartFrame);
        Assert.Equal(120, entry.Updates);
        int waiting = _app.World.Scheduler.PendingWaits;

        _app.World.LoadSceneNow("Other");
        _app.Host.Step();

        Assert.True(entry.IsDestroyed);
        Assert.True(entry.AwakeTask.IsCanceled);
        // The entry held one pending wait, and it has to leave the scheduler along with the scene;
        // otherwise waits would pile up with each abandoned scene.
        Assert.Equal(waiting - 1, _app.World.Scheduler.PendingWaits);
        Assert.Equal(-1, entry.AwakeEndFrame);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The same failure in both forms: the first sits in the returned task after a frame, the
    /// second is thrown before a task is returned.
    /// </summary>
    public static TheoryData<string, Func<Task>> FailingSteps => new()
    {
        { "after a frame", async () => { await Engine.Async.Frames.Next(); throw new InvalidDataException("stage table is empty"); } },
        { "at once", () => throw new InvalidDataException("stage table is empty") },
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_failing_step_is_logged_shown_and_uncovers_the_screen(string when, Func<Task> step)
    {
        // The text only names the case in the test results; the discard counts as a use of the
        // parameter.
        _ = when;
        ProbeSceneEntry.StartStep = step;
        var entry = LoadProbe();

        _app.Host.Step(10);

        Assert.True(_log.Has("StartEntryAsync failed in EntryProbe", LogLevel.Error));
        Assert.Contains("stage table is empty", AppLifecycleManager.ShownError);
        // The creation step covers the screen on its way, so 0 here shows that the failure left
        // the player with an open view.
        Assert.Equal(0f, Transition.Instance!.FadeValue);
        // The scene goes on.
        Assert.True(entry.AwakeTask!.IsCompletedSuccessfully);
        Assert.Equal(10, entry.Updates);
    }

    [Fact]
    public void A_step_that_fails_every_frame_is_reported_once_per_kind_until_the_entry_is_made_anew()
    {
        var shown = new List<string>();
        void OnShown(string m) => shown.Add(m);
        // The event is static, so the handler must be taken off in the finally block, or it would
        // go on collecting messages from later tests.
        AppLifecycleManager.ErrorShown += OnShown;
        try
        {
            ProbeSceneEntry.UpdateStep = () => throw new InvalidDataException("no anomaly rows");
            ProbeSceneEntry.StartStep = () => throw new InvalidDataException("stage table is empty");
            var entry = LoadProbe();
            _app.Host.Step(30);
            Assert.Equal(30, entry.Updates);
            Assert.True(entry.HasFailed);
            // Thirty failing updates and one failing start give two messages, one for each kind of
            // step.
            Assert.Equal(2, shown.Count);
            Assert.Single(shown, m => m.Contains("UpdateEntryAsync failed in EntryProbe: no anomaly rows"));
            Assert.Single(shown, m => m.Contains("StartEntryAsync failed in EntryProbe: stage table is empty"));
            int errors = _log.Count(LogLevel.Error);

            // A failure of a later run after a frame, as an async step fails, is held back the same way.
            ProbeSceneEntry.UpdateStep = async () => { await Engine.Async.Frames.Next(); throw new InvalidDataException("late"); };
            _app.Host.Step(10);
            Assert.Equal(2, shown.Count);
            Assert.Equal(errors, _log.Count(LogLevel.Error));

            LoadProbe();
            _app.Host.Step(5);
            // The new entry reports each kind once more: 2 + 2 = 4. Its start step throws at once
            // and its update only after a frame, so the update's message is the last.
            Assert.Equal(4, shown.Count);
            Assert.Contains("late", shown[3]);
        }
        finally
        {
            AppLifecycleManager.ErrorShown -= OnShown;
        }
    }

    [Fact]
    public void A_fade_in_the_start_step_begins_at_once_is_not_cut_by_the_creation_steps_cover()
    {
        var fader = Transition.Instance!;
        fader.SetFadeValue(1f);
        bool ended = false;
        // The fade takes 30 of the 60 frames stepped. The creation step would cover the screen in
        // its second frame, in the middle of the fade, so ending at 0 shows that the cover gave
        // way to it.
        ProbeSceneEntry.StartStep = () => fader.FadeInAsync(0.5f, null, () => ended = true);
        var entry = LoadProbe();

        _app.Host.Step(60);

        Assert.True(ended);
        Assert.Equal(0f, fader.FadeValue);
        Assert.True(entry.AwakeTask!.IsCompletedSuccessfully);
    }
}
