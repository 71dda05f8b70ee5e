using Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The system clipboard through the window; only usable while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.IsWindowReady() ? RL.GetClipboardText_() ?? "" : "";

    public void SetText(string text)
    {
        if (RL.IsWindowReady()) RL.SetClipboardText(text ?? "");
    }
}
