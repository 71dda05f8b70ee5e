using System.Diagnostics.CodeAnalysis;

namespace TarvoFramework;

/// <summary>Operations on a cancellation helper that may be absent.</summary>
public static class CtsHelperEx
{
    /// <summary>Resets an existing helper or makes a new one; called whenever an owner starts its work.</summary>
    public static void Setup([NotNull] ref CtsHelper? helper)
    {
        if (helper is null) helper = new CtsHelper();
        else helper.Reset();
    }

    public static bool IsActiveSafe(this CtsHelper? helper) => helper is not null && helper.IsActive;

    public static void CancelIfActive(this CtsHelper? helper)
    {
        if (helper is not null && helper.IsActive) helper.Cancel();
    }

    /// <summary>The helper's token, or a token that is never cancelled when there is no helper.</summary>
    public static CancellationToken TryGetToken(this CtsHelper? helper) => helper?.Token ?? CancellationToken.None;

    public static void TryReset(this CtsHelper? helper) => helper?.Reset();

    public static void TryCancel(this CtsHelper? helper) => helper?.Cancel();

    /// <summary>Disposes the helper's source; the helper stays and a later <see cref="Setup"/> arms it again.</summary>
    public static void TryDispose(this CtsHelper? helper) => helper?.Dispose();

    /// <summary>Disposes the helper's source and drops the reference.</summary>
    public static void TryDispose(ref CtsHelper? helper)
    {
        helper?.Dispose();
        helper = null;
    }
}
