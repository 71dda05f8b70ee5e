/*
 * Checks how KeyEventManager turns scripted key presses into named callbacks. A test registers
 * callbacks, schedules keys relative to the current frame and steps the world past them. It then
 * compares the calls recorded in _calls with the expected ones.
 */
using Engine.Input;
using Xunit;

namespace TarvoFramework.Tests.EventManager;

public sealed class KeyEventManagerTests : IDisposable
{
    readonly InputWorld _w = new();
    readonly KeyEventManager _keys;
    readonly List<string> _calls = new();

    public KeyEventManagerTests()
    {
        _keys = _w.Add<KeyEventManager>();
        // Setup empties the binding list, so it has to run before a test registers anything.
        _keys.Setup();
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The frame is read when the callback runs, not when Note is called, so the entry dates the
    /// event itself.
    /// </summary>
    Action Note(string what) => () => _calls.Add($"{_w.Frame}:{what}");

    [Fact]
    public void Down_held_and_up_come_on_their_frames()
    {
        _keys.Register("Pause", Key.P, Note("down"), Note("held"), Note("up"));
        long f = _w.Frame + 1;
        _w.Script.At(f).KeyDown(Key.P).Hold(3).KeyUp();
        _w.Step(6);
        // With f = 10, held comes on 10, 11 and 12 and up on 13: the down frame also counts as
        // held, after down, and the release frame does not.
        Assert.Equal(new[] { $"{f}:down", $"{f}:held", $"{f + 1}:held", $"{f + 2}:held", $"{f + 3}:up" }, _calls);
    }

    [Fact]
    public void One_name_over_two_keys_fires_once_per_key_and_unregisters_as_one()
    {
        _keys.Register("NextCameraButton", new[] { Key.Right, Key.D }, upCallback: Note("next"));
        _keys.Register("PrevCameraButton", new[] { Key.Left }, upCallback: Note("prev"));
        long f = _w.Frame + 1;
        _w.Script.At(f).KeyDown(Key.D).Hold(1).KeyUp();
        _w.Script.At(f + 3).KeyDown(Key.Right).KeyDown(Key.D).Hold(1).KeyUp(Key.Right).KeyUp(Key.D);
        _w.Step(6);
        Assert.Equal(new[] { $"{f + 1}:next", $"{f + 4}:next", $"{f + 4}:next" }, _calls);

        _keys.Unregister("NextCameraButton");
        Assert.Equal(0, _keys.CountOf(Key.Right));
        Assert.Equal(0, _keys.CountOf(Key.D));
        Assert.Equal(1, _keys.CountOf(Key.Left));
        _calls.Clear();
        _w.Script.At(_w.Frame + 1).Tap(Key.D).Tap(Key.Left);
        _w.Step(5);
        // Five steps from frame s end on s + 5, so Frame - 2 is s + 3, where the second tap of the
        // chain is released.
        Assert.Equal(new[] { $"{_w.Frame - 2}:prev" }, _calls);
    }

    [Fact]
    public void An_action_may_change_the_bindings_during_the_pass()
    {
        // The pause key closes the HUD, which unregisters every name, and binds a resume key.
        _keys.Register("PauseButton", Key.Escape, upCallback: () =>
        {
            _calls.Add("pause");
            _keys.Unregister("PauseButton");
            _keys.Unregister("NightModeButton");
            _keys.Register("Resume", Key.Escape, upCallback: () => _calls.Add("resume"));
        });
        // Bound after PauseButton on the same key, so it is still waiting when that callback
        // removes it and must be skipped. Resume, added in the same pass, must wait for the next
        // release.
        _keys.Register("NightModeButton", Key.Escape, upCallback: () => _calls.Add("night"));
        _w.Script.At(_w.Frame + 1).Tap(Key.Escape);
        _w.Step(3);
        Assert.Equal(new[] { "pause" }, _calls);

        _w.Script.At(_w.Frame + 1).Tap(Key.Escape);
        _w.Step(3);
        Assert.Equal(new[] { "pause", "resume" }, _calls);
    }

    [Fact]
    public void The_debug_tag_silences_every_binding()
    {
        _keys.Register("Pause", Key.P, Note("down"));
        _keys.SetDebugInvalidKeyEvent(true);
        Assert.True(_keys.IsDebugInvalidKeyEvent());
        _w.Script.At(_w.Frame + 1).Tap(Key.P);
        _w.Step(3);
        Assert.Empty(_calls);

        _keys.SetDebugInvalidKeyEvent(false);
        _w.Script.At(_w.Frame + 1).Tap(Key.P);
        _w.Step(3);
        // One call shows that the binding outlived the silence and that the suppressed tap is not
        // replayed.
        Assert.Single(_calls);
    }

    [Fact]
    public void Setup_drops_earlier_bindings()
    {
        _keys.Register("Pause", Key.P, Note("down"));
        _keys.Setup();
        _w.Script.At(_w.Frame + 1).Tap(Key.P);
        _w.Step(3);
        Assert.Empty(_calls);
        Assert.Empty(_keys.Bindings);
    }
}
