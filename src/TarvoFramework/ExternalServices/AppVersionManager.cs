using Engine.Async;
using Engine.Platform;

namespace TarvoFramework;

/// <summary>Opens and closes the update popup for the version check; the popup system provides it.</summary>
public interface IAppVersionPopupHost
{
    /// <summary>Opens the popup of that name; null when it did not open.</summary>
    Task<object?> OpenAsync(string popupName);
    void Close(object popup);
}

/// <summary>
/// Whether the installed version is still allowed, the update popup, and the store page. In this build the
/// installed version is always the latest.
/// </summary>
public sealed class AppVersionManager : Singleton<AppVersionManager>
{
    const string Header = nameof(AppVersionManager);
    public const string PopupName = "AppVersionUpdatePopup";
    public const string GooglePlayStoreUrl = "https://play.google.com/store/apps/details?id=" + BundleId;
    public const string BundleId = "%_bundle_id_%";
    public const string DebugMode = ".debug";

    CtsHelper? _versionCheckCtsHelper;
    object? _appVersionUpdatePopupData;
    bool _opening;

    /// <summary>The popup system's side of the update popup; none attached means the popup never opens.</summary>
    public static IAppVersionPopupHost? PopupHost { get; set; }

    public bool IsPopupOpen => _appVersionUpdatePopupData is not null;

    protected override void Initialize()
    {
        base.Initialize();
        CtsHelperEx.Setup(ref _versionCheckCtsHelper);
        CustomLogger.Info("FrameworkInfo", Header, "FirebaseのRemoteConfigでアプリの最低Versionを管理してください。");
    }

    public bool Check() => true;

    /// <summary>Checks once a second until the version is known to be current, then closes the popup.</summary>
    public async Task CheckAsync()
    {
        try
        {
            var scope = _versionCheckCtsHelper;
            bool current = false;
            while (scope.IsActiveSafe() && !current)
            {
                current = Check();
                if (!await Frames.TryDelayMs(1000, scope.TryGetToken())) break;
            }
        }
        finally { ClosePopup(); }
    }

    /// <summary>
    /// True when <paramref name="latest"/> is below <paramref name="min"/>; versions have two to four
    /// dot-separated whole numbers, and a missing part is lower than any present one.
    /// </summary>
    public bool IsVersionOlder(string latest, string min)
    {
        if (!TryParse(latest, out var a) || !TryParse(min, out var b))
        {
            CustomLogger.Info("FrameworkInfo", Header, "バージョン解析に失敗しました。");
            return false;
        }
        for (int i = 0; i < 4; i++)
        {
            int x = i < a.Length ? a[i] : -1, y = i < b.Length ? b[i] : -1;
            if (x != y) return x < y;
        }
        return false;
    }

    static bool TryParse(string? text, out int[] parts)
    {
        parts = [];
        if (string.IsNullOrWhiteSpace(text)) return false;
        var pieces = text.Split('.');
        if (pieces.Length is < 2 or > 4) return false;
        parts = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out parts[i])) return false;
        return true;
    }

    public async Task OpenPopup()
    {
        if (_appVersionUpdatePopupData is not null || _opening || PopupHost is not { } host) return;
        _opening = true;
        try { _appVersionUpdatePopupData = await host.OpenAsync(PopupName); }
        catch (Exception e) { CustomLogger.Warning("FrameworkWarning", Header, "The update popup did not open: " + e.Message); }
        finally { _opening = false; }
    }

    public void ClosePopup()
    {
        if (_appVersionUpdatePopupData is not { } popup) return;
        _appVersionUpdatePopupData = null;
        PopupHost?.Close(popup);
    }

    /// <summary>The store page of the app's identifier (without a debug suffix); nothing without an identifier.</summary>
    public bool OpenStorePage()
    {
        var id = (ProjectSettings.Instance.Settings?.applicationIdentifier ?? "").Replace(DebugMode, "", StringComparison.Ordinal);
        if (id.Length == 0)
        {
            CustomLogger.Warning("FrameworkWarning", Header, "No application identifier is set; the store page cannot be opened.");
            return false;
        }
        return PlatformServices.OpenUrl(GooglePlayStoreUrl.Replace(BundleId, Uri.EscapeDataString(id), StringComparison.Ordinal));
    }
}

/// <summary>The tracking-consent wait; desktops ask no such question, so it completes at once.</summary>
public static class AttManager
{
    public static ValueTask WaitSelectAtt() => ValueTask.CompletedTask;
}
