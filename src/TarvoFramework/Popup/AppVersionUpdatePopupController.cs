using Engine;

namespace TarvoFramework;

/// <summary>The framework's update popup: its button opens the store page; the popup stays open until the version check or the player closes it.</summary>
public class AppVersionUpdatePopupController : BasePopupController
{
    [EditorSet] internal ButtonEx? _updateButton;

    protected override string PauseTag => "AppVersionUpdatePopup";

    protected override void Setup()
    {
        if (_isInitialize) return;
        SetupTexts();
        if (_updateButton is not null) ButtonExFunc.ObservePointerUpAddTo(_updateButton, OnOpenStorePage, this);
    }

    public void OnOpenStorePage() => AppVersionManager.Instance.OpenStorePage();
}

/// <summary>Opens and closes the version check's update popup through the current scene's popup host.</summary>
internal sealed class PopupManagerVersionHost : IAppVersionPopupHost
{
    public static readonly PopupManagerVersionHost Shared = new();

    public async Task<object?> OpenAsync(string popupName) =>
        PopupManager.Instance is { } manager ? await manager.ShowForResultAsync(popupName, "") : null;

    public void Close(object popup)
    {
        if (popup is PopupData data && PopupManager.Instance is { } manager) manager.HidePopup(data);
    }
}
