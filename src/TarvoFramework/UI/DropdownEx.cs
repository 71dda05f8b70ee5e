using Engine;
using Engine.Text;
using Engine.UI;

namespace TarvoFramework;

/// <summary>
/// A drop-down that tells when its list opens and closes, seen once a frame from the list's object, and
/// writes its caption and rows into rich-text labels.
/// </summary>
public class DropdownEx : Dropdown
{
    public Action? onDropdownOpened;
    public Action? onDropdownClosed;
    bool isDropdownOpen;

    /// <summary>The label that shows the chosen option; none leaves the caption undrawn.</summary>
    [EditorSet] internal TextLabel? _captionLabel;

    public bool IsDropdownOpen => isDropdownOpen;

    protected override void OnFrame()
    {
        bool listExists = SceneObject.FindChildByName(ListName) is not null;
        if (!isDropdownOpen && listExists)
        {
            onDropdownOpened?.Invoke();
            isDropdownOpen = true;
        }
        else if (isDropdownOpen && !listExists)
        {
            onDropdownClosed?.Invoke();
            isDropdownOpen = false;
        }
    }

    protected override void OnCaptionChanged(string text, DropdownOption? option)
    {
        if (EngineObject.Alive(_captionLabel)) _captionLabel!.Text = text;
    }

    protected override void OnItemCreated(DropdownItem item, DropdownOption option)
    {
        var label = item.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (label is not null) label.Text = option.Text;
    }
}
