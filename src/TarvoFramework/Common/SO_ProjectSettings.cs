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
    /// <summary>Names of the free layer slots (8 to 31), keyed by slot number; scenes may use them from start-up.</summary>
    public Dictionary<string, string> layers = new();
    /// <summary>The sorting layers, bottom first.</summary>
    public List<string> sortingLayers = new();

    /// <summary>Names the layers and sorting layers; a slot that is not a free one is refused with a warning.</summary>
    public void ApplyLayers()
    {
        foreach (var (slot, name) in layers)
        {
            if (!int.TryParse(slot, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
                || index < FirstFreeLayer || index >= Engine.Layers.Count || string.IsNullOrEmpty(name))
            {
                CustomLogger.Warning("FrameworkWarning", nameof(SO_ProjectSettings), $"Layer slot '{slot}' ({name}) is not one of {FirstFreeLayer} to {Engine.Layers.Count - 1}; skipped.");
                continue;
            }
            Engine.Layers.SetName(index, name);
        }
        if (sortingLayers.Count > 0) Engine.Rendering.SortingLayers.Set([.. sortingLayers]);
    }

    public const int FirstFreeLayer = 8;

    public sealed class IosInfo
    {
        public string appId = "";
    }

    public sealed class AndroidInfo
    {
    }
}
