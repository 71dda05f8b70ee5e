namespace TarvoFramework;

/// <summary>How a popup is placed and what runs when it closes; every field starts false or null.</summary>
[Serializable]
public class PopupOption
{
    /// <summary>Parent the popup under the full-screen container instead of the safe-area one.</summary>
    public bool isStretch;
    /// <summary>Hide this popup as soon as another popup starts to open.</summary>
    public bool isAutoClose;
    /// <summary>Runs after the popup has been hidden and destroyed.</summary>
    public Action? closeAction;
    /// <summary>Run <see cref="reconfigurationAction"/> twice during the hide.</summary>
    public bool isReconfiguration;
    public Action? reconfigurationAction;
}

/// <summary>The common base of every popup's input record; results travel back through the record's own actions.</summary>
public abstract class PopupReceptionDataBase
{
    protected PopupReceptionDataBase() { }
}

/// <summary>A popup show request held as one value.</summary>
[Serializable]
public class PopupRequest(string name, string key, PopupOption? popupOption = null, PopupReceptionDataBase? receptionData = null,
    Action<PopupData>? completeAction = null, string? path = null)
{
    public string? path = path;
    public string name = name;
    public string key = key;
    public PopupOption? popupOption = popupOption;
    public PopupReceptionDataBase? receptionData = receptionData;
    public Action<PopupData>? completeAction = completeAction;
}
