using Engine;
using Engine.Rendering;

namespace TarvoFramework;

/// <summary>One picture target of a skin, set in the editor.</summary>
public sealed class SkinInfo
{
    public string targetName = "";
    /// <summary>The picture's file kind; only <see cref="IdentifierType.Png"/> is applied.</summary>
    public IdentifierType identifierType = IdentifierType.Png;
    public SpriteRenderer? targetSpriteRenderer;
    public Engine.UI.Image? targetImage;
}

/// <summary>
/// The selected skin (kept in the save file), the released skins and the change actions scene
/// components register. A skin's pictures are found at addresses built from its id and their names.
/// </summary>
public sealed class SkinManager : Singleton<SkinManager>
{
    const string Header = nameof(SkinManager);

    public const string SelectSkinIdKey = "SelectSkinId";
    public const string ReleaseSkinName = "_SkinName_";
    public const string FolderTag = "_folder_";
    public const string NameTag = "_name_";
    public const string IdentifierTag = "_identifier_";
    public const long DefaultSkinId = 10001;
    const string CoinPicture = "Img_coin";

    public readonly string ReleaseSkinKey = "ReleaseSkin_" + ReleaseSkinName;
    public readonly string Address = "Assets/Texture/InGame/Skins/" + FolderTag + "/" + NameTag + IdentifierTag;

    List<Func<Task>?> _onChangeSkinAsync = new();

    public long SelectSkinId { get; private set; }
    public string SelectSkinIdStr { get; private set; } = "";

    protected override void Initialize()
    {
        _onChangeSkinAsync = new List<Func<Task>?>();
        SelectSkinId = SaveFile.Instance.GetLong(SelectSkinIdKey, DefaultSkinId);
        SelectSkinIdStr = SelectSkinId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Selects a skin and stores the choice; applying it is <see cref="ChangeSkin"/>'s job.</summary>
    public void SetSelectSkinId(long selectSkinId)
    {
        SelectSkinId = selectSkinId;
        SelectSkinIdStr = selectSkinId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SaveFile.Instance.SetLong(SelectSkinIdKey, selectSkinId);
    }

    public bool GetReleaseSkin(string skinName, bool isDefaultValue) => SaveFile.Instance.GetBool(ReleaseKey(skinName), isDefaultValue);

    public void SetReleaseSkin(string skinName, bool isRelease) => SaveFile.Instance.SetBool(ReleaseKey(skinName), isRelease);

    string ReleaseKey(string skinName) => ReleaseSkinKey.Replace(ReleaseSkinName, skinName, StringComparison.Ordinal);

    public string GetSkinAddress(string targetName, IdentifierType identifierType) =>
        Address.Replace(FolderTag, SelectSkinIdStr, StringComparison.Ordinal)
            .Replace(NameTag, targetName, StringComparison.Ordinal)
            .Replace(IdentifierTag, IdentifierHelper.GetIdentifier(identifierType), StringComparison.Ordinal);

    public void RegistrationChangeSkinAction(Func<Task>? action) => _onChangeSkinAsync.Add(action);

    public void ResetChangeSkinAction() => _onChangeSkinAsync.Clear();

    /// <summary>
    /// Applies the selected skin: the coin effect's picture first, then every registered action side by side.
    /// A scene without a coin effect skips the coin picture with a warning.
    /// </summary>
    public async Task ChangeSkin()
    {
        if (GetCoinManager.Instance is { } coins) await coins.ChangeSkin(GetSkinAddress(CoinPicture, IdentifierType.Png));
        else CustomLogger.Warning("FrameworkWarning", Header, "GetCoinManager is not in the scene; the coin picture keeps its skin.");
        if (_onChangeSkinAsync.Count == 0) return;
        var running = new List<Task>(_onChangeSkinAsync.Count);
        foreach (var action in _onChangeSkinAsync) running.Add(action?.Invoke() ?? Task.CompletedTask);
        await Task.WhenAll(running);
    }
}

/// <summary>Registers a change of its picture targets with the skin manager once its owner initialises it.</summary>
public sealed class SkinController : AsyncComponent
{
    [EditorSet] internal List<SkinInfo> _skinInfos = new();

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        SkinManager.Instance.RegistrationChangeSkinAction(ChangeSkin);
    }

    /// <summary>Loads each target's picture of the selected skin, one after the other, and sets it.</summary>
    public async Task ChangeSkin()
    {
        foreach (var info in _skinInfos)
        {
            if (info is null) continue;
            var address = SkinManager.Instance.GetSkinAddress(info.targetName, info.identifierType);
            if (info.identifierType != IdentifierType.Png) continue;
            var sprite = await AddressableManager.Instance.LoadAssetAsync<Sprite>(address);
            if (EngineObject.Alive(info.targetSpriteRenderer)) info.targetSpriteRenderer!.Sprite = sprite;
            else if (EngineObject.Alive(info.targetImage)) info.targetImage!.Sprite = sprite;
        }
    }
}
