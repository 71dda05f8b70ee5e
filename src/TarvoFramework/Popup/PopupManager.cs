using Engine;
using Engine.Async;
using Engine.Serialization;
using Engine.UI;

namespace TarvoFramework;

/// <summary>
/// The scene's popup host: opens popup templates by name under a key, keeps them in a stack whose last
/// entry is the top and the only one that takes input, and keeps the popup view active while any is open.
/// </summary>
/// <remarks>
/// Shows and hides run on their own, resumed at the frame loop's update timing, so several can interleave.
/// A show is refused while its key is registered or still loading. A popup stays in the stack, showing,
/// until its close animation has ended; a second hide while it closes does nothing.
/// </remarks>
public class PopupManager : SingletonComponent<PopupManager>
{
    const string Header = nameof(PopupManager);

    /// <summary>Folder of the popup templates when a caller names none.</summary>
    public const string TemplatePath = "Assets/Templates/Popups";

    [EditorSet] internal SceneObject? _view;
    [EditorSet] internal Transform? _containerStretch;
    [EditorSet] internal Transform? _container;
    [EditorSet] internal bool _isAttachSafeAreaAdjuster;

    List<PopupData> _popupStack = new();
    Dictionary<string, PopupData> _popupDict = new();
    // Keys whose template is still loading: a second show under one of them is refused as if open.
    readonly HashSet<string> _loadingKeys = new();

    protected override bool IsDontDestroy => false;

    /// <summary>The open popups in opening order; the last is the top.</summary>
    public IReadOnlyList<PopupData> PopupStack => _popupStack;

    public bool IsAnyShowing => _popupStack.Count > 0;

    protected override void Initialize()
    {
        _popupStack = new List<PopupData>();
        _popupDict = new Dictionary<string, PopupData>();
        if (_isAttachSafeAreaAdjuster && _container is { IsDestroyed: false } c)
            c.GetOrAddComponent<SafeAreaAdjusterForPanel>();
        // The version check opens its update popup through whichever scene's host is current.
        AppVersionManager.PopupHost ??= PopupManagerVersionHost.Shared;
    }

    // ---- show -------------------------------------------------------------------------------

    public void ShowPopup(string name, string key = "", PopupOption? popupOption = null, PopupReceptionDataBase? receptionData = null,
        Action<PopupData>? completeAction = null) =>
        ShowCore(TemplatePath, name, key, popupOption, receptionData, completeAction).Forget();

    public void ShowPopup(string? path, string name, string key, PopupOption? popupOption = null, PopupReceptionDataBase? receptionData = null,
        Action<PopupData>? completeAction = null) =>
        ShowCore(path, name, key, popupOption, receptionData, completeAction).Forget();

    public void ShowPopup(PopupRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ShowCore(request.path, request.name, request.key, request.popupOption, request.receptionData, request.completeAction).Forget();
    }

    public Task ShowPopupAndWaitCloseAsync(string name, string key = "", PopupOption? option = null, PopupReceptionDataBase? receptionData = null,
        Action<PopupData>? completeAction = null) =>
        ShowPopupAndWaitCloseAsync(null, name, key, option, receptionData, completeAction);

    /// <summary>
    /// Shows the popup and completes once it has been hidden, destroyed and its own close action has run;
    /// also completes when the show was refused or its template could not be loaded. The option's close
    /// action is replaced by one that runs the caller's first.
    /// </summary>
    public async Task ShowPopupAndWaitCloseAsync(string? path, string name, string key, PopupOption? option = null, PopupReceptionDataBase? receptionData = null,
        Action<PopupData>? completeAction = null)
    {
        var closed = new TaskCompletionSource();
        option ??= new PopupOption();
        var previous = option.closeAction;
        option.closeAction = () =>
        {
            try { previous?.Invoke(); }
            finally { closed.TrySetResult(); }
        };
        var shown = await ShowCore(path, name, key, option, receptionData, completeAction);
        if (shown is null) return;
        await closed.Task;
    }

    /// <summary>Shows a popup from the default folder; gives its record, or null when nothing opened.</summary>
    internal Task<PopupData?> ShowForResultAsync(string name, string key, PopupOption? option = null) =>
        ShowCore(TemplatePath, name, key, option, null, null);

    /// <summary>The whole show; gives the new record, or null when nothing opened.</summary>
    async Task<PopupData?> ShowCore(string? path, string name, string? key, PopupOption? option, PopupReceptionDataBase? receptionData,
        Action<PopupData>? completeAction)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.IsNullOrEmpty(path)) path = TemplatePath;
        if (string.IsNullOrEmpty(key)) key = name;

        if (_popupDict.ContainsKey(key) || _loadingKeys.Contains(key))
        {
            Log.Warning("Popup key '" + key + "' is already in use.");
            return null;
        }

        for (int i = _popupStack.Count - 1; i >= 0; i--)
            if (_popupStack[i].isAutoClose) HidePopup(_popupStack[i]);

        string address = path.TrimEnd('/') + "/" + name + IdentifierHelper.GetIdentifier(IdentifierType.Template);
        // Held until the popup is registered, so a show under the same key in the meantime is refused.
        _loadingKeys.Add(key);
        try
        {
            var template = await AddressableManager.Instance.LoadAssetAsync<ObjectTemplate>(address, false);
            if (IsDestroyed) return null;
            if (template is null)
            {
                CustomLogger.Error("FrameworkError", Header, "ポップアップのテンプレートが読み込めませんでした: " + address);
                return null;
            }
            return Open(template, address, path, name, key, option, receptionData, completeAction);
        }
        finally
        {
            _loadingKeys.Remove(key);
        }
    }

    PopupData Open(ObjectTemplate template, string address, string path, string name, string key, PopupOption? option,
        PopupReceptionDataBase? receptionData, Action<PopupData>? completeAction)
    {
        var parent = option is { isStretch: true } ? _containerStretch : _container;
        var instance = template.Instantiate(EngineObject.Alive(parent) ? parent : Transform);
        instance.Name = name;

        if (_popupStack.Count > 0) SetInteractable(_popupStack[^1], false);
        instance.Transform.SetAsLastSibling();

        var controller = instance.GetComponent<BasePopupController>();
        if (controller is null)
            CustomLogger.Warning("FrameworkWarning", Header, "The popup template '" + address + "' has no popup controller at its root.");

        var data = new PopupData
        {
            address = address,
            path = path,
            name = name,
            key = key,
            popup = instance,
            isStretch = option?.isStretch ?? false,
            isAutoClose = option?.isAutoClose ?? false,
            timestamp = (float)SceneObject.World.Time.SinceStart,
            sortOrder = _popupStack.Count,
            closeAction = option?.closeAction,
            isReconfiguration = option?.isReconfiguration ?? false,
            reconfigurationAction = option?.reconfigurationAction,
            popupController = controller,
            receptionData = receptionData,
        };
        if (!data.isReconfiguration && data.reconfigurationAction is not null)
            CustomLogger.Warning("FrameworkWarning", Header, "再構成処理を有効にするにはPopupOptionのisReconfigurationを有効にしてください。");

        SetInteractable(data, true);
        _popupStack.Add(data);
        _popupDict[key] = data;
        _view.SetActiveSafe(true);
        controller?.Initialize(data);
        completeAction?.Invoke(data);
        return data;
    }

    static void SetInteractable(PopupData? data, bool isInteractable)
    {
        if (data is null) return;
        if (data.canvasGroup is null && EngineObject.Alive(data.popup))
            data.canvasGroup = data.popup!.GetComponent<CanvasGroup>() ?? data.popup.AddComponent<CanvasGroup>();
        if (data.canvasGroup is { IsDestroyed: false } group)
        {
            group.Interactable = isInteractable;
            group.BlocksRaycasts = isInteractable;
        }
    }

    // ---- hide -------------------------------------------------------------------------------

    public void HidePopup(string key)
    {
        if (key is not null && _popupDict.TryGetValue(key, out var data)) HidePopup(data);
    }

    public void HidePopup(SceneObject popup)
    {
        for (int i = _popupStack.Count - 1; i >= 0; i--)
            if (_popupStack[i].popup == popup) { HidePopup(_popupStack[i]); return; }
    }

    public void HidePopup(PopupData popupData) => HideCore(popupData).Forget();

    async Task HideCore(PopupData? data)
    {
        if (data is null || !_popupStack.Contains(data) || data.IsClosing) return;
        data.IsClosing = true;
        var controller = data.popupController;
        controller?.OnClose();

        var token = this.DestroyedToken();
        if (data.isReconfiguration)
        {
            if (!await Frames.TryWait(2, token)) return;
            UILayout.RebuildAllNow(SceneObject.World);
            data.reconfigurationAction?.Invoke();
            if (!await Frames.TryNext(token)) return;
            data.reconfigurationAction?.Invoke();
        }
        if (!await Frames.TryUntil(() => !EngineObject.Alive(controller) || controller!.IsAnimationCompleted, token)) return;

        _popupStack.Remove(data);
        if (_popupDict.TryGetValue(data.key, out var registered) && registered == data) _popupDict.Remove(data.key);
        if (EngineObject.Alive(data.popup)) data.popup!.Destroy();
        data.closeAction?.Invoke();

        if (_popupStack.Count == 0) _view.SetActiveSafe(false);
        else SetInteractable(_popupStack[^1], true);
    }

    // ---- queries ----------------------------------------------------------------------------

    public bool IsPopupShowing(string key) => key is not null && _popupDict.ContainsKey(key);
    public bool IsPopupShowing(SceneObject popup) => _popupStack.Exists(d => d.popup == popup);
    public bool IsPopupShowing(PopupData popupData) => _popupStack.Contains(popupData);

    public bool IsTopmostPopup(string key) =>
        _popupStack.Count > 0 && key is not null && _popupDict.TryGetValue(key, out var d) && d == _popupStack[^1];
    public bool IsTopmostPopup(SceneObject popup) => _popupStack.Count > 0 && _popupStack[^1].popup == popup;
    public bool IsTopmostPopup(PopupData popupData) => _popupStack.Count > 0 && _popupStack[^1] == popupData;

    /// <summary>The record registered under a key, or null.</summary>
    public PopupData? GetPopupData(string key) => key is not null && _popupDict.TryGetValue(key, out var d) ? d : null;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The popups go with the host; each gives its pause tag back as it is destroyed.
        foreach (var data in _popupStack.ToArray())
            if (EngineObject.Alive(data.popup)) data.popup!.Destroy();
        _popupStack.Clear();
        _popupDict.Clear();
        _view.SetActiveSafe(false);
    }
}
