using Engine.Async;

namespace TarvoFramework;

/// <summary>An app-services platform (remote configuration and the like); this build attaches none.</summary>
public interface IAppServicesPlatform
{
    /// <summary>Initialises the platform; true when it can be used.</summary>
    Task<bool> InitializeAsync();
}

/// <summary>
/// Start-up facade of the app-services platform: its initialisation state and an availability wait. With
/// no platform attached the wait answers false at once.
/// </summary>
public sealed class FirebaseApp : SingletonComponent<FirebaseApp>
{
    const string Header = nameof(FirebaseApp);

    CtsHelper? _initializeCtsHelper;

    public static IAppServicesPlatform? Platform { get; set; }

    public bool IsAvailable { get; private set; }
    public bool IsInitialize { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        CtsHelperEx.Setup(ref _initializeCtsHelper);
    }

    /// <summary>Initialises the attached platform; nothing without one.</summary>
    public async Task Setup()
    {
        if (Platform is not { } platform || IsInitialize) return;
        try { IsAvailable = await platform.InitializeAsync(); }
        catch (Exception e)
        {
            CustomLogger.Warning("FrameworkWarning", Header, "The app-services platform failed to start: " + e.Message);
            IsAvailable = false;
        }
        IsInitialize = true;
    }

    public async ValueTask<bool> IsAvailableAsync()
    {
        if (IsInitialize) return IsAvailable;
        // Nothing will ever initialise: answer now rather than wait for the end of the app.
        if (Platform is null) return false;
        if (!await Frames.TryUntil(() => IsInitialize, _initializeCtsHelper.TryGetToken())) return false;
        return IsAvailable;
    }

    protected override void OnDestroyed()
    {
        _initializeCtsHelper.TryDispose();
        base.OnDestroyed();
    }
}
