namespace Engine.Platform;

/// <summary>The system clipboard's text; the window backend sets the real one.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in memory, for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}
