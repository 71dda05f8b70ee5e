namespace TarvoFramework;

/// <summary>
/// One cancellation source tied to its owner's lifetime. The owner arms it when its work starts
/// (<see cref="CtsHelperEx.Setup"/>), hands out <see cref="Token"/> to each awaited step and disposes
/// it when it is destroyed, which cancels every pending step.
/// </summary>
public sealed class CtsHelper : IDisposable
{
    // Handed out by a disposed helper: work started from it stops at once instead of running unowned.
    static readonly CancellationToken s_cancelled = new(canceled: true);

    public CtsHelper()
    {
        Dispose();
        Restart();
    }

    /// <summary>The current source, owned by the helper; null once disposed.</summary>
    public CancellationTokenSource? Cts { get; private set; }

    /// <summary>The current source's token; an already cancelled token when the helper is disposed.</summary>
    public CancellationToken Token => Cts?.Token ?? s_cancelled;

    /// <summary>A source exists and has not been cancelled.</summary>
    public bool IsActive => Cts is { IsCancellationRequested: false };

    public bool IsCancelledOrDisposed => Cts is null || Cts.IsCancellationRequested;

    /// <summary>Cancels the current source but keeps it, so <see cref="Token"/> still answers.</summary>
    public void Cancel() => Cts?.Cancel();

    /// <summary>Cancels, disposes and drops the current source; a second call does nothing.</summary>
    public void Dispose()
    {
        var cts = Cts;
        if (cts is null) return;
        // Dropped first, so callbacks run by the cancel already see the helper as disposed.
        Cts = null;
        try { cts.Cancel(); }
        finally { cts.Dispose(); }
    }

    /// <summary>Makes and stores a fresh source without touching the old one.</summary>
    public void Restart() => Cts = new CancellationTokenSource();

    /// <summary>Disposes the current source and arms a fresh one; tokens handed out earlier are cancelled.</summary>
    public void Reset()
    {
        Dispose();
        Restart();
    }
}
