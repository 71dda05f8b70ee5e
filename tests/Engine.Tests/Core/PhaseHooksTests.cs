/*
 * Checks how a world's phase hooks are ordered, isolated from each other's exceptions and removed.
 * Hooks write to a local list as the host steps, and the list is compared after each frame.
 */
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

public class PhaseHooksTests
{
    [Fact]
    public void Draw_hooks_run_by_order_then_by_arrival_and_leave_by_their_registration()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var hooks = host.World.DrawHooks;
        hooks.Add(() => seen.Add("b"));
        var closing = hooks.Add(() => seen.Add("close"), PhaseHooks.Last);
        hooks.Add(() => seen.Add("c"));
        // Order 5 puts the throwing hook before the closing one, so "close" in the list shows that
        // its exception does not stop later hooks.
        hooks.Add(() => throw new InvalidOperationException("boom"), 5);
        hooks.Add(() => seen.Add("open"), PhaseHooks.First);
        var early = hooks.Add(() => seen.Add("a"), -1);
        host.Step();
        Assert.Equal(["open", "a", "b", "c", "close"], seen);

        early.Dispose();
        // A second Dispose must change nothing: the other hooks still run below.
        early.Dispose();
        closing.Dispose();
        seen.Clear();
        host.Step();
        Assert.Equal(["open", "b", "c"], seen);
    }

    [Fact]
    public void A_hook_added_or_removed_by_a_hook_counts_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        IDisposable? second = null;
        host.World.InputHooks.Add(() =>
        {
            seen.Add($"first {host.World.CurrentPhase}");
            second ??= host.World.InputHooks.Add(() => seen.Add("second"));
        });
        // Drops the second hook in the frame that registered it, so it never gets to run. In the
        // next frame second is no longer null, so ??= does not register another.
        host.World.InputHooks.Add(() => second?.Dispose(), 1);
        host.Step();
        Assert.Equal(["first Input"], seen);
        host.Step();
        Assert.Equal(["first Input", "first Input"], seen);
    }
}
