using Engine.Serialization;

namespace TarvoFramework;

/// <summary>
/// The project settings record, the built-in resource "ProjectSettings": the singleton objects made at
/// start, the localization table's address and the analytics log settings.
/// </summary>
public sealed class SO_ProjectSettings
{
    /// <summary>Copied in list order as new root objects before the first scene loads.</summary>
    public List<ObjectTemplate> singletonObjects = new();
    public IosInfo iosInfo = new();
    public AndroidInfo androidInfo = new();
    public string localizationMasterAddress = "";
    public List<LanguageType> languageTypes = new();
    public bool isEnabledLog = true;
    public float logIntervalSeconds = 30f;
    public bool isHiddenAds;
    /// <summary>The app's identifier (as the store knows it); debug builds end it in ".debug".</summary>
    public string applicationIdentifier = "";
    /// <summary>The graphics quality level the analytics report.</summary>
    public int qualityLevel;

    public sealed class IosInfo
    {
        public string appId = "";
    }

    public sealed class AndroidInfo
    {
    }
}
