using Engine.Assets;

namespace TarvoFramework;

/// <summary>Loads and holds the project settings record, the built-in resource "ProjectSettings".</summary>
public sealed class ProjectSettings : Singleton<ProjectSettings>
{
    const string Header = nameof(ProjectSettings);

    public const string ResourceName = "ProjectSettings";
    public const string ResourcesPath = "Assets/Resources";
    public static readonly string ProjectSettingsPath = AssetCatalog.ResourceAddress<SO_ProjectSettings>(ResourceName);

    SO_ProjectSettings? _settings;
    AssetHandle<SO_ProjectSettings>? _handle;

    /// <summary>Why the last load failed; null after a successful one.</summary>
    public string? LoadError { get; private set; }

    /// <summary>The settings, loaded on first use; null when they cannot be loaded.</summary>
    public SO_ProjectSettings? Settings
    {
        get
        {
            if (_settings is null) Load();
            return _settings;
        }
    }

    public bool Load()
    {
        LoadError = null;
        try
        {
            var handle = AssetCatalog.Current.LoadResource<SO_ProjectSettings>(ResourceName);
            _handle?.Release();
            _handle = handle;
            _settings = handle.Asset;
            return true;
        }
        catch (Exception e) when (e is AssetException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            LoadError = e.Message;
        }
        CustomLogger.Warning("FrameworkWarning", Header, IsExists()
            ? "ファイルは存在するが、設定ファイルの読み込みに失敗しました。"
            : "設定ファイルの読み込みに失敗しました。");
        return false;
    }

    public bool LoadSettings() => Load();

    /// <summary>Whether the settings file exists under the catalogue's root.</summary>
    public bool IsExists()
    {
        try { return AssetCatalog.Current.Exists(ProjectSettingsPath); }
        catch (Exception e) when (e is AssetException or InvalidOperationException or IOException) { return false; }
    }

    /// <summary>Loads the file again when it exists; else starts from empty settings in memory.</summary>
    public bool Create()
    {
        if (IsExists())
        {
            CustomLogger.Warning("FrameworkWarning", Header, "設定ファイルは存在するので、再読み込みします。");
            if (Load()) return true;
            CustomLogger.Warning("FrameworkWarning", Header, "設定ファイルの再読み込みに失敗しました。");
            return false;
        }
        _settings = new SO_ProjectSettings();
        return true;
    }
}
