using Engine;

namespace TarvoFramework;

/// <summary>
/// The app's start-up hooks and its pause, focus and quit handlers. The handlers write the save file,
/// since after any of these moments the app may be killed without another word.
/// </summary>
public static class AppLifecycleManager
{
    const string Header = nameof(AppLifecycleManager);

    public const string LifecycleHandlerName = "AppLifecycleHandler";
    public const int TargetFrameRate = 60;

    static bool s_quitHandlerRegistered;

    /// <summary>Unix seconds (UTC) at start, and again each time the app returns to the foreground.</summary>
    public static long ResumeId { get; private set; }

    /// <summary>The run's play time at the last return to the foreground; 0 at start.</summary>
    public static float ResumeTime { get; private set; }

    /// <summary>Why start-up stopped; null while it has not failed.</summary>
    public static string? StartupError { get; private set; }

    public static bool IsStartupFailed => StartupError is not null;

    /// <summary>
    /// A failure the player must see instead of a covered or empty screen (start-up, a scene's entry);
    /// the window draws it over everything. Null while there is none.
    /// </summary>
    public static string? ShownError { get; private set; }

    /// <summary>Raised when <see cref="ShownError"/> is set.</summary>
    public static event Action<string>? ErrorShown;

    /// <summary>Before the first scene loads. False when start-up stopped; <see cref="StartupError"/> says why.</summary>
    public static bool OnAppStart()
    {
        if (!Initialize()) return false;
        SetupLifecycleHandler();
        return true;
    }

    /// <summary>Creates the run state, sets the frame rate and makes the singleton objects of the project settings.</summary>
    public static bool Initialize()
    {
        var game = GameManager.Instance;
        game.IsPreparation = true;
        World.Current.Time.TargetFrameRate = TargetFrameRate;

        var settings = ProjectSettings.Instance.Settings;
        if (settings is null)
        {
            // Without the settings none of the fader, the network monitor or the advertising manager
            // exists, and every scene would wait for them behind an empty screen.
            FailStartup("The project settings could not be loaded ("
                + (ProjectSettings.Instance.LoadError ?? ProjectSettings.ProjectSettingsPath) + "). The app cannot start.");
            return false;
        }

        // Before any object is made: scene and template files name these layers.
        settings.ApplyLayers();

        foreach (var template in settings.singletonObjects)
        {
            if (template is null)
            {
                CustomLogger.Warning("FrameworkWarning", Header, "An empty entry in the singleton objects was skipped.");
                continue;
            }
            try
            {
                template.Instantiate(null);
            }
            catch (Exception e)
            {
                CustomLogger.Error("FrameworkError", Header, $"The singleton object {template.Address} could not be made: {e.Message}");
            }
        }

        ResumeId = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        ResumeTime = 0;
        return true;
    }

    public static void SetupLifecycleHandler()
    {
        var handler = new SceneObject(LifecycleHandlerName);
        handler.AddComponent<AppLifecycleHandler>();
    }

    /// <summary>After the first scene has loaded: from now on quitting runs <see cref="OnAppQuit"/>.</summary>
    public static void RegisterQuitHandler() => s_quitHandlerRegistered = true;

    public static bool IsQuitHandlerRegistered => s_quitHandlerRegistered;

    /// <summary>Shows a failure to the player and logs it as an error.</summary>
    public static void ShowError(string message)
    {
        CustomLogger.Error("FrameworkError", Header, message);
        ShownError = message;
        ErrorShown?.Invoke(message);
    }

    internal static void FailStartup(string message)
    {
        StartupError = message;
        ShowError(message);
    }

    // ---- app moments ----------------------------------------------------------------------------

    public static void OnAppPaused()
    {
        GameManager.Instance.Pause("AppPaused", true);
        SaveRunState();
    }

    public static void OnAppResumed() => GameManager.Instance.Pause("AppPaused", false);

    public static void OnAppUnfocused()
    {
        GameManager.Instance.Pause("AppFocused", true);
        SaveRunState();
    }

    public static void OnAppFocused() => GameManager.Instance.Pause("AppFocused", false);

    public static void OnAppQuit()
    {
        PossessionCoinManager.Instance.ApplyEarnedCoin();
        AdsInterstitialEncounter.Instance.Dispose();
        GameManager.Instance.SaveTotalTime();
        SaveFile.Instance.Save();
    }

    static void SaveRunState()
    {
        PossessionCoinManager.Instance.ApplyEarnedCoin();
        GameManager.Instance.SaveTotalTime();
        SaveFile.Instance.Save();
    }

    internal static void NotifyQuitting()
    {
        if (s_quitHandlerRegistered) OnAppQuit();
    }

    internal static void SetResume(long resumeId, float resumeTime)
    {
        ResumeId = resumeId;
        ResumeTime = resumeTime;
    }

    /// <summary>Back to the state of a fresh process (tests only).</summary>
    internal static void ResetForTests()
    {
        s_quitHandlerRegistered = false;
        StartupError = null;
        ShownError = null;
        ErrorShown = null;
        ResumeId = 0;
        ResumeTime = 0;
    }
}
