/*
 * Pins down the life cycle of CtsHelper, a wrapper round a replaceable cancellation source, and of
 * the null-tolerant operations in CtsHelperEx. Cancel keeps the source, Dispose drops it, Reset
 * cancels and replaces it, and Restart replaces it without cancelling. The tests take a token
 * before such a call and look at both that token and the helper afterwards.
 */
using Xunit;

namespace TarvoFramework.Tests.Common;

public sealed class CtsHelperTests
{
    [Fact]
    public void Cancel_keeps_the_source_and_Dispose_drops_it_and_hands_out_cancelled_tokens()
    {
        var helper = new CtsHelper();
        Assert.True(helper.IsActive);
        Assert.False(helper.IsCancelledOrDisposed);
        var token = helper.Token;
        Assert.True(token.CanBeCanceled);
        Assert.False(token.IsCancellationRequested);

        helper.Cancel();
        Assert.False(helper.IsActive);
        Assert.True(helper.IsCancelledOrDisposed);
        Assert.NotNull(helper.Cts);
        Assert.True(token.IsCancellationRequested);
        // Since the source is kept, the helper still hands out the same, now cancelled, token.
        Assert.Equal(token, helper.Token);

        helper.Dispose();
        // A second Dispose must be harmless, as owners may clean up more than once.
        helper.Dispose();
        Assert.Null(helper.Cts);
        Assert.True(helper.Token.IsCancellationRequested); // work started from a disposed helper stops at once
        Assert.True(helper.IsCancelledOrDisposed);

        helper.Restart();
        Assert.True(helper.IsActive);
        Assert.False(helper.Token.IsCancellationRequested);
    }

    [Fact]
    public void Reset_cancels_every_token_handed_out_before_and_arms_a_fresh_one()
    {
        var helper = new CtsHelper();
        var before = helper.Token;
        int callbacks = 0;
        before.Register(() => callbacks++);

        helper.Reset();

        Assert.True(before.IsCancellationRequested);
        // The callback count proves that Reset signals the old token once, not twice.
        Assert.Equal(1, callbacks);
        Assert.True(helper.IsActive);
        Assert.False(helper.Token.IsCancellationRequested);
    }

    [Fact]
    public void Restart_leaves_the_old_source_alone()
    {
        var helper = new CtsHelper();
        var old = helper.Token;
        helper.Restart();
        // Work holding the old token carries on after Restart; use Reset when it has to stop.
        Assert.False(old.IsCancellationRequested);
        Assert.NotEqual(old, helper.Token);
    }

    [Fact]
    public async Task Disposing_the_helper_ends_a_pending_wait_of_its_owner()
    {
        var ct = TestContext.Current.CancellationToken;
        CtsHelper? helper = null;
        CtsHelperEx.Setup(ref helper);
        // An infinite delay can end only through its token.
        var wait = Task.Delay(Timeout.Infinite, helper.Token);
        helper.TryDispose();
        // If the token were not cancelled, WaitAsync would throw TimeoutException after ten
        // seconds and fail the test instead of hanging it.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => wait.WaitAsync(TimeSpan.FromSeconds(10), ct));
    }

    [Fact]
    public void The_safe_operations_accept_an_absent_helper()
    {
        CtsHelper? none = null;
        // These are extension methods, so calling them on a null reference is legal and the null
        // check happens inside.
        Assert.False(none.IsActiveSafe());
        var token = none.TryGetToken();
        // With no helper there is nothing to cancel, so the token is one that can never fire.
        Assert.False(token.CanBeCanceled);
        none.TryReset();
        none.TryCancel();
        none.CancelIfActive();
        none.TryDispose();
        CtsHelperEx.TryDispose(ref none);
        Assert.Null(none);

        CtsHelperEx.Setup(ref none);
        Assert.NotNull(none);
        Assert.True(none.IsActiveSafe());
    }

    [Fact]
    public void Setup_on_an_existing_helper_resets_the_same_object_and_TryDispose_leaves_it_to_be_armed_again()
    {
        CtsHelper? helper = null;
        CtsHelperEx.Setup(ref helper);
        var same = helper;
        var first = helper.TryGetToken();

        CtsHelperEx.Setup(ref helper);
        Assert.Same(same, helper);
        Assert.True(first.IsCancellationRequested);
        Assert.True(helper.IsActiveSafe());

        // The extension form receives only a copy of the reference, so the variable stays set and
        // Setup can arm the same object again.
        helper.TryDispose();
        Assert.NotNull(helper);
        Assert.False(helper.IsActiveSafe());
        CtsHelperEx.Setup(ref helper);
        Assert.True(helper.IsActiveSafe());

        helper.CancelIfActive();
        Assert.False(helper.IsActive);
        Assert.NotNull(helper.Cts);

        // The ref form also clears the caller's variable; the object is then reachable only
        // through the second reference.
        CtsHelperEx.TryDispose(ref helper);
        Assert.Null(helper);
        Assert.True(same.IsCancelledOrDisposed);
    }
}
