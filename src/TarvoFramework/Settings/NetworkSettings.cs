using Engine;

namespace TarvoFramework;

/// <summary>
/// The connectivity monitor's ping targets, read from the built-in resource "NetworkSettings"
/// (Assets/Resources/NetworkSettings.asset.json). Targets are IP addresses, never host names.
/// </summary>
public sealed class NetworkSettings
{
    public const string ResourceName = "NetworkSettings";

    [EditorSet("preferredPingIp")] string _preferredPingIp = "";
    [EditorSet("alternatePingIp")] string _alternatePingIp = "";

    public string PreferredPingIp => _preferredPingIp;
    public string AlternatePingIp => _alternatePingIp;
}
