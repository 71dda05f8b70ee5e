using Engine;

namespace TarvoFramework;

/// <summary>A check box on a framework button: each event of the chosen kind toggles it and raises <see cref="onClicked"/>.</summary>
public class CheckBoxButton : AsyncComponent
{
    [EditorSet] internal ButtonEx? _button;
    [EditorSet] internal SceneObject? _checkImageObject;

    public event Action<bool>? onClicked;

    public bool IsSetup { get; private set; }
    public bool IsChecked { get; private set; }
    public ButtonEx? Button => _button;

    /// <summary>Works once: sets the state and its mark and binds the toggle; raises nothing.</summary>
    public void Setup(ButtonMode buttonMode, bool isInitialCheck)
    {
        if (IsSetup) return;
        IsChecked = isInitialCheck;
        _checkImageObject.SetActiveSafe(IsChecked);
        if (_button is not null) ButtonExFunc.ObserveEventAddTo(_button, buttonMode, Toggle, this);
        IsSetup = true;
    }

    public void SetChecked(bool isChecked)
    {
        IsChecked = isChecked;
        Complete();
    }

    void Toggle()
    {
        IsChecked = !IsChecked;
        Complete();
    }

    void Complete()
    {
        _checkImageObject.SetActiveSafe(IsChecked);
        onClicked?.Invoke(IsChecked);
    }
}
