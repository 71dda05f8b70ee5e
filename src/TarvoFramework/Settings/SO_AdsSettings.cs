using Engine;

namespace TarvoFramework;

/// <summary>
/// The advertising platform's game ids, read from the built-in resource "AdsSettings"
/// (Assets/Resources/AdsSettings.asset.json).
/// </summary>
public sealed class SO_AdsSettings
{
    [EditorSet("androidGameId")] string _androidGameId = "";
    [EditorSet("iosGameId")] string _iosGameId = "";
    [EditorSet("testMode")] bool _testMode = true;

    /// <summary>The id the platform is initialised with.</summary>
    public string GameId => _androidGameId;

    public string IosGameId => _iosGameId;

    /// <summary>The stored switch, kept for the file's sake.</summary>
    public bool StoredTestMode => _testMode;

    // Test mode is never requested: a build must not go out asking for test ads by a stale switch.
    public bool IsTestMode => false;
}
