using System.Numerics;
using Engine.Hosting;
using Engine.Raylib.Text;
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

/// <summary>A world to put labels in; labels get a rect of (0, 0, width, height) in local space.</summary>
public abstract class TextTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();

    // The built-in face at 24 px: fixed advance 12.4, ascent 19, descent 5, gap 3.
    protected const float Adv = 12.4f, Asc = 19f, Desc = 5f, Gap = 3f, Size = 24f;

    public virtual void Dispose()
    {
        Host.Dispose();
        Screen.Reset();
    }

    protected static TextLabel Label(string text, float width = 400, float height = 200, Font? font = null, Action<TextLabel>? set = null)
    {
        var o = new SceneObject("label", rect: true);
        var rt = o.RectTransform!;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height);
        var label = o.AddComponent<TextLabel>();
        label.Font = font ?? Font.BuiltIn;
        label.FontSize = Size;
        set?.Invoke(label);
        label.Text = text;
        return label;
    }

    protected static string LineText(TextLabel label, int line)
    {
        var l = label.Lines[line];
        var sb = new System.Text.StringBuilder();
        for (int i = l.FirstCharacter; i < l.FirstCharacter + l.CharacterCount; i++)
        {
            var c = label.Characters[i];
            if (!c.IsLineBreak && !c.IsClipped) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        }
        return sb.ToString();
    }

    protected static string[] AllLines(TextLabel label) =>
        Enumerable.Range(0, label.Lines.Length).Select(i => LineText(label, i)).ToArray();
}

/// <summary>The system's Japanese font, loaded once; tests that need it skip with the reason when there is none.</summary>
public static class JapaneseFont
{
    static readonly Lazy<(Font? Font, string Reason)> s_font = new(() =>
    {
        var f = RaylibFonts.TryLoadJapanese(out var reason);
        return (f, reason);
    });

    public static Font Require()
    {
        var (font, reason) = s_font.Value;
        if (font is null) Assert.Skip(reason);
        return font!;
    }
}
