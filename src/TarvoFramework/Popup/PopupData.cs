using Engine;
using Engine.UI;

namespace TarvoFramework;

/// <summary>The record of one open popup; the option's fields are copied in, so later changes to the option do not reach it.</summary>
public class PopupData
{
    public string address = "";
    public string path = "";
    public string name = "";
    public string key = "";
    public SceneObject? popup;
    public bool isStretch;
    public bool isBlocking;
    public bool isAutoClose;
    /// <summary>Scaled game seconds since the app started, when the popup opened.</summary>
    public float timestamp;
    /// <summary>How many popups were open just before this one.</summary>
    public int sortOrder;
    public Action? closeAction;
    public CanvasGroup? canvasGroup;
    public BasePopupController? popupController;
    public PopupReceptionDataBase? receptionData;
    public bool isReconfiguration;
    public Action? reconfigurationAction;

    /// <summary>Set once its hide has begun, so a second hide of a closing popup is not run.</summary>
    public bool IsClosing { get; internal set; }
}
