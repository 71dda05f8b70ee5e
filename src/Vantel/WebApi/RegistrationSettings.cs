using Engine;

namespace Vantel;

/// <summary>
/// Where and how the registration request goes, read from the built-in resource "RegistrationSettings"
/// (Assets/Resources/RegistrationSettings.asset.json). No server is set by default: a press then fails
/// like any failed request.
/// </summary>
public sealed class RegistrationSettings
{
    public const string ResourceName = "RegistrationSettings";
    public const string RegisterPath = "/php/receive_user.php";

    /// <summary>The server: a host name (with an optional port) reached over HTTPS, or a full http(s) origin.</summary>
    [EditorSet("serverAddress")] internal string _serverAddress = "";
    [EditorSet("timeoutSeconds")] internal float _timeoutSeconds = 10f;
    [EditorSet("maxReplyBytes")] internal int _maxReplyBytes = 16 * 1024;

    public string ServerAddress => _serverAddress ?? "";
    public TimeSpan Timeout => TimeSpan.FromSeconds(_timeoutSeconds > 0 ? _timeoutSeconds : 10f);
    public int MaxReplyBytes => _maxReplyBytes > 0 ? _maxReplyBytes : 16 * 1024;

    /// <summary>The registration endpoint, or "" when no server is set.</summary>
    public string RegisterUrl
    {
        get
        {
            var address = ServerAddress.Trim().TrimEnd('/');
            if (address.Length == 0) return "";
            if (!address.Contains("://", StringComparison.Ordinal)) address = "https://" + address;
            return address + RegisterPath;
        }
    }

    /// <summary>The settings of the running world's assets; the defaults when the resource is missing or unreadable.</summary>
    public static RegistrationSettings Load()
    {
        try
        {
            if (World.HasCurrent)
            {
                using var handle = World.Current.Assets.LoadResource<RegistrationSettings>(ResourceName);
                if (handle.Asset is { } settings) return settings;
            }
        }
        catch (Exception e) when (e is Engine.Assets.AssetException or IOException or FormatException or InvalidOperationException)
        {
            TarvoFramework.CustomLogger.Warning("System", nameof(RegistrationSettings), "登録設定を読み込めません: " + e.Message);
        }
        return new RegistrationSettings();
    }
}
