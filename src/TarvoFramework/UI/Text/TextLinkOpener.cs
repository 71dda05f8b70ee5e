using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;

namespace TarvoFramework;

/// <summary>
/// Makes the links of a label clickable: a click on a link opens its https address in the browser;
/// badly written links are reported as warnings. Addresses go through the platform's opener, which takes
/// https only and hands the address to the browser as one argument.
/// </summary>
[Requires(typeof(TextController))]
public class TextLinkOpener : AsyncComponent, IPointerClickHandler, IPointerDownHandler
{
    const string Header = nameof(TextLinkOpener);
    static readonly char[] s_quotes = ['"', '\u201D', '\u201C'];

    [EditorSet] internal TextControllerBase? _textController;
    /// <summary>Largest distance in screen pixels between press and click for the click to count; 0 or less turns the test off.</summary>
    [EditorSet] internal float _dragThreshold;
    Vector2 _pointerDownPos;

    public virtual void OnPointerClick(PointerEvent e) => OpenLinkAt(e.Position);

    public virtual void OnPointerDown(PointerEvent e) => _pointerDownPos = e.Position;

    /// <summary>Opens the link under a screen point (pixels, y up), as a click there does.</summary>
    public void OpenLinkAt(Vector2 screenPosition)
    {
        if (_dragThreshold > 0 && Vector2.Distance(_pointerDownPos, screenPosition) > _dragThreshold) return;
        var controller = _textController ?? GetComponent<TextControllerBase>();
        var label = controller is { IsValid: true } ? controller.Label : null;
        if (label?.SceneObject.RectTransform is not { } rect) return;
        // Canvas space is screen pixels, so the label's local-to-world matrix takes it to the screen.
        int index = label.FindLinkIndexAtScreen(screenPosition, rect.LocalToWorld);
        if (index < 0) return;
        Open(label.Links[index].Id, index);
    }

    internal static void Open(string? id, int index)
    {
        string address = (id ?? "").Trim().Trim(s_quotes);
        if (string.IsNullOrWhiteSpace(address))
        {
            Warn($"リンクID({index})が空です。<link=\"https://example.com\">形式で記述してください。");
            return;
        }
        string raw = id!;
        if (raw.Contains('\u201D') || raw.Contains('\u201C'))
            Warn($"リンクID({index})に全角引用符（” or “）が使われています。半角 \" を使ってください。");
        if (raw.Contains('"'))
            Warn($"リンクID({index})に半角 \" が含まれています。外側の引用符が重複している可能性があります。");
        if (address.StartsWith("http://", StringComparison.Ordinal) || address.StartsWith("https://", StringComparison.Ordinal))
        {
            if (!PlatformServices.OpenUrl(address))
                Warn($"リンクID({index})のURLを開けませんでした: {address}");
            return;
        }
        Warn($"リンクID({index})のURLに http:// または https:// が含まれていません。リンクとして機能しない可能性があります。");
    }

    static void Warn(string message) => CustomLogger.Warning("FrameworkWarning", Header, message);
}
