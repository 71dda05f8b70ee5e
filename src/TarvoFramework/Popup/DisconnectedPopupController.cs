namespace TarvoFramework;

/// <summary>The framework's "no connection" popup: it closes itself when the connectivity monitor sees the network again.</summary>
public class DisconnectedPopupController : BasePopupController
{
    protected override string PauseTag => "DisconnectedPopup";

    public override void OnClose()
    {
        base.OnClose();
        // A later reconnection must not reach a popup that has gone.
        if (NetworkManager.Instance is { } network) network.OnConnection = () => { };
    }

    protected override void Setup()
    {
        if (_isInitialize) return;
        SetupTexts();
        if (NetworkManager.Instance is { } network) network.OnConnection = ClosePopup;
    }
}
