using Engine;

namespace TarvoFramework;

/// <summary>A close control of a popup template: the button's release closes the popup it sits in.</summary>
public class PopupCloseButton : Component
{
    [EditorSet] internal ButtonEx? _button;
    [EditorSet] internal bool _isPlaySe = true;

    protected override void OnCreated()
    {
        var button = _button ?? GetComponent<ButtonEx>();
        if (button is null) return;
        if (_isPlaySe) button.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        ButtonExFunc.ObservePointerUpAddTo(button, () => GetComponentInParent<BasePopupController>(true)?.ClosePopup(), this);
    }
}
