/*
 * Turns engine callbacks into calls on the static AppLifecycleManager, which does the pausing and
 * saving; the background flag is the only state kept here.
 */
using Engine;

namespace TarvoFramework;

/// <summary>The one object, kept across scene loads, that passes the app's pause, focus and quit moments on.</summary>
public sealed class AppLifecycleHandler : Component
{
    bool _isBackground;

    protected override void OnCreated() => SceneObject.KeepAcrossLoads();

    protected override void OnAppPaused(bool paused)
    {
        if (paused) AppLifecycleManager.OnAppPaused();
        else AppLifecycleManager.OnAppResumed();
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (focused) AppLifecycleManager.OnAppFocused();
        else AppLifecycleManager.OnAppUnfocused();
    }

    /// <summary>
    /// Does nothing until RegisterQuitHandler has run, so quitting during a failed start-up writes
    /// no save.
    /// </summary>
    protected override void OnQuitting() => AppLifecycleManager.NotifyQuitting();

    public void ChangeBackgroundStatus(bool isBackground)
    {
        // The flag starts false, so only a true-then-false sequence restamps the resume id and
        // time; repeats are ignored.
        if (isBackground == _isBackground) return;
        _isBackground = isBackground;
        if (!isBackground)
            AppLifecycleManager.SetResume(DateTimeOffset.UtcNow.ToUnixTimeSeconds(), GameManager.Instance.TotalPlayTime);
    }
}
