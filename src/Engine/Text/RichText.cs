/*
 * Turns a label's string into a flat list of elements (characters, breaks, gaps) and a table of
 * styles that those elements index. Parse fills a new object, while Run clears and refills the one
 * it is called on, walking the text once from left to right. At a '<' it looks for the tag's end
 * and lets HandleTag or HandleCloser change the open-tag state; a refused tag falls through and
 * its characters are added like other text. Style tags only mark that state dirty, and the next
 * Add turns it into a style entry, so Add must come after the state changes it should show.
 */
using System.Globalization;

namespace Engine.Text;

public enum TextElementKind : byte
{
    /// <summary>A character of the text (also white space).</summary>
    Character,
    /// <summary>A line break, from a newline or a break tag.</summary>
    LineBreak,
    /// <summary>Horizontal room of <see cref="TextElement.SpaceWidth"/> pixels; not a character.</summary>
    Space,
}

/// <summary>One parsed piece of a label's text, pointing back to where it came from in the source.</summary>
public readonly record struct TextElement(
    TextElementKind Kind, int Codepoint, int SourceIndex, int SourceLength, int Style, float SpaceWidth = 0f);

/// <summary>The markup in effect for a run of text, sizes already in pixels.</summary>
public readonly record struct TextStyle(
    Color Color, float Size, float Rotation, int Link, bool Bold, bool Italic, TextAlignment? Align);

/// <summary>
/// A label's text with its markup taken out. Markup: color (hex or a name), size (pixels, percent or
/// +/- of the label's size), br, space, rotate, link, align, b, i and noparse, each closed by its own
/// closer. A tag that is not one of these, or that has a bad value, stays in the text as written.
/// </summary>
public sealed class ParsedText
{
    /// <summary>
    /// Kept in source order. Each element's Style is an index into _styles, so the two lists are
    /// only valid together and are cleared together.
    /// </summary>
    readonly List<TextElement> _elements = new();
    readonly List<TextStyle> _styles = new();
    readonly List<string> _links = new();

    // Open-tag stacks, kept to reuse their storage across parses.
    readonly List<Color> _colors = new();
    /// <summary>
    /// Holds finished pixel sizes, not the tag's wording, so a closer restores the enclosing size
    /// by dropping the last entry.
    /// </summary>
    readonly List<float> _sizes = new();
    readonly List<float> _rotations = new();
    readonly List<TextAlignment> _aligns = new();

    public IReadOnlyList<TextElement> Elements => _elements;
    public IReadOnlyList<TextStyle> Styles => _styles;

    /// <summary>Ids of the links in order of appearance; an element's style names its link by index (-1 none).</summary>
    public IReadOnlyList<string> LinkIds => _links;

    internal List<TextElement> ElementList => _elements;

    /// <summary>The displayed characters, with line breaks as '\n' and without spaces from tags.</summary>
    public string ToPlainString()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var e in _elements)
        {
            if (e.Kind == TextElementKind.LineBreak) sb.Append('\n');
            else if (e.Kind == TextElementKind.Character) sb.Append(char.ConvertFromUtf32(e.Codepoint));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Allocates a new result per call, with 36 pixels and white as the defaults; Run on a kept
    /// object reuses its lists instead.
    /// </summary>
    public static ParsedText Parse(string? text, bool richText = true, float fontSize = 36f, Color? color = null)
    {
        var p = new ParsedText();
        p.Run(text, richText, fontSize, color ?? Color.White);
        return p;
    }

    /// <summary>
    /// Overwrites the previous result in place: lists handed out earlier through Elements, Styles
    /// or LinkIds are the same objects and change with it.
    /// </summary>
    internal void Run(string? text, bool richText, float fontSize, Color baseColor)
    {
        _elements.Clear();
        _styles.Clear();
        _links.Clear();
        _colors.Clear();
        _sizes.Clear();
        _rotations.Clear();
        _aligns.Clear();
        _bold = 0;
        _italic = 0;
        _link = -1;
        _baseColor = baseColor;
        _baseSize = fontSize;
        // Forces the first Add to write style 0. Null or empty text adds nothing, so both the
        // element and style lists stay empty.
        _styleDirty = true;
        if (string.IsNullOrEmpty(text)) return;

        bool noParse = false;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && richText)
            {
                // A result of -1 means no tag starts here. Then, as with a refused tag, only the
                // '<' is added as a character and scanning resumes right after it.
                int end = FindTagEnd(text, i);
                if (end > 0)
                {
                    var content = text.AsSpan(i + 1, end - i - 1);
                    bool handled;
                    // Inside noparse the closer is the one tag looked for, so other tags stay
                    // visible and cannot change the style.
                    if (noParse)
                    {
                        handled = IsNoParseCloser(content);
                        if (handled) noParse = false;
                    }
                    else handled = HandleTag(content, i, end - i + 1, ref noParse);
                    if (handled)
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }

            if (c == '\r')
            {
                // "\r\n" makes one break covering two source characters, and a lone '\r' makes one
                // covering one; without the look-ahead a Windows newline would give two breaks.
                int len = i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                Add(TextElementKind.LineBreak, '\n', i, len);
                i += len;
                continue;
            }
            if (c == '\n' || c == '\u2028')
            {
                Add(TextElementKind.LineBreak, '\n', i, 1);
                i++;
                continue;
            }

            int cp = c;
            int n = 1;
            // A surrogate pair becomes one element: a pair at index 5 gives SourceIndex 5 and
            // SourceLength 2. An unpaired half is kept as its own value with length 1.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                n = 2;
            }
            Add(TextElementKind.Character, cp, i, n);
            i += n;
        }
    }

    /// <summary>
    /// Bold and italic count open tags, so nested ones need as many closers. The link is an index
    /// into _links, with -1 for none.
    /// </summary>
    int _bold, _italic, _link;
    Color _baseColor;
    float _baseSize;
    bool _styleDirty;

    float CurrentSize => _sizes.Count > 0 ? _sizes[^1] : _baseSize;

    /// <summary>
    /// Writes a style only when an element needs it, so tags that enclose nothing leave no entry
    /// behind.
    /// </summary>
    void Add(TextElementKind kind, int cp, int index, int length, float space = 0f)
    {
        if (_styleDirty)
        {
            var style = new TextStyle(
                _colors.Count > 0 ? _colors[^1] : _baseColor,
                CurrentSize,
                _rotations.Count > 0 ? _rotations[^1] : 0f,
                _link,
                _bold > 0,
                _italic > 0,
                _aligns.Count > 0 ? _aligns[^1] : null);
            // Compares with the last style only. "a<b></b>c" keeps both letters on style 0, while
            // "a<b>b</b>c" yields styles 0, 1 and 2, although 0 and 2 are equal.
            if (_styles.Count == 0 || _styles[^1] != style) _styles.Add(style);
            _styleDirty = false;
        }
        _elements.Add(new TextElement(kind, cp, index, length, _styles.Count - 1, space));
    }

    // A tag ends at the first '>'; another '<' first means this '<' is plain text.
    static int FindTagEnd(string text, int start)
    {
        // The '>' may stand at most 256 characters after the '<', which bounds the rescan when a
        // text has many unclosed brackets.
        const int MaxTag = 256;
        for (int j = start + 1; j < text.Length && j - start <= MaxTag; j++)
        {
            // "<>" has no content and counts as plain text.
            if (text[j] == '>') return j > start + 1 ? j : -1;
            if (text[j] == '<') return -1;
        }
        return -1;
    }

    static bool IsNoParseCloser(ReadOnlySpan<char> content) =>
        content.Trim().Equals("/noparse", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Returns false to leave the tag in the text, and does so before any state is changed, so a
    /// refused tag has no effect on style. The index and length cover the whole tag and become the
    /// source range of br and space elements.
    /// </summary>
    bool HandleTag(ReadOnlySpan<char> content, int index, int length, ref bool noParse)
    {
        // "a < b > c" is prose: a tag's name follows its bracket directly.
        if (content.Length == 0 || char.IsWhiteSpace(content[0])) return false;
        if (content[0] == '/') return content.Length > 1 && !char.IsWhiteSpace(content[1]) && HandleCloser(content[1..].TrimEnd());

        ReadOnlySpan<char> name, value;
        bool hasValue;
        // Splits at the first '=', so a link id may contain more of them. The name is not trimmed
        // here: "size =20" does not match and stays text.
        int eq = content.IndexOf('=');
        if (eq >= 0)
        {
            name = content[..eq];
            value = Unquote(content[(eq + 1)..].Trim());
            hasValue = true;
        }
        else
        {
            name = content.TrimEnd();
            // Accepts the self-closing form, so "br/" and "br /" both read as "br".
            if (name.EndsWith("/")) name = name[..^1].TrimEnd();
            value = default;
            hasValue = false;
        }

        if (name.Length > 0 && name[0] == '#' && !hasValue)
        {
            if (!Color.TryParseHex(name.ToString(), out var hc)) return false;
            // The short form, a bare hex colour, shares the stack with color and is therefore
            // closed by the color closer.
            Push(_colors, hc);
            return true;
        }

        if (Is(name, "br"))
        {
            if (hasValue) return false;
            Add(TextElementKind.LineBreak, '\n', index, length);
            return true;
        }
        if (Is(name, "b") || Is(name, "i"))
        {
            if (hasValue) return false;
            if (Is(name, "b")) _bold++; else _italic++;
            _styleDirty = true;
            return true;
        }
        if (Is(name, "noparse"))
        {
            if (hasValue) return false;
            noParse = true;
            return true;
        }
        if (Is(name, "link"))
        {
            // The id is kept as written inside one pair of straight quotes, so callers can tell odd quoting apart.
            _links.Add(hasValue ? value.ToString() : "");
            // Links do not nest: a new opener replaces the current link, and a closer goes back to
            // none, not to an outer link. A repeated id still gets its own index.
            _link = _links.Count - 1;
            _styleDirty = true;
            return true;
        }
        if (!hasValue) return false;

        if (Is(name, "color"))
        {
            if (!TryParseColor(value, out var col)) return false;
            Push(_colors, col);
            return true;
        }
        if (Is(name, "size"))
        {
            // Relative sizes are taken from the label's size, not the enclosing tag's: with a
            // label of 36, 50% inside size=20 gives 18, not 10.
            if (!TryParseSize(value, _baseSize, out float px)) return false;
            Push(_sizes, px);
            return true;
        }
        if (Is(name, "space"))
        {
            // Here em follows the size in effect, so 2em inside size=20 is 40 pixels wide.
            // Negative widths are accepted.
            if (!TryParseLength(value, CurrentSize, out float w)) return false;
            Add(TextElementKind.Space, 0, index, length, w);
            return true;
        }
        if (Is(name, "rotate"))
        {
            if (!TryParseFloat(value, out float deg)) return false;
            Push(_rotations, deg);
            return true;
        }
        if (Is(name, "align"))
        {
            TextAlignment? a = null;
            if (Is(value, "left")) a = TextAlignment.Left;
            else if (Is(value, "center") || Is(value, "centre")) a = TextAlignment.Center;
            else if (Is(value, "right")) a = TextAlignment.Right;
            else if (Is(value, "justified")) a = TextAlignment.Justified;
            if (a is null) return false;
            Push(_aligns, a.Value);
            return true;
        }
        return false;
    }

    bool HandleCloser(ReadOnlySpan<char> name)
    {
        // A known closer with nothing open is still markup, so it is dropped rather than shown.
        if (Is(name, "color")) Pop(_colors);
        else if (Is(name, "size")) Pop(_sizes);
        else if (Is(name, "rotate")) Pop(_rotations);
        else if (Is(name, "align")) Pop(_aligns);
        else if (Is(name, "link")) _link = -1;
        else if (Is(name, "b")) _bold = Math.Max(0, _bold - 1);
        else if (Is(name, "i")) _italic = Math.Max(0, _italic - 1);
        else if (Is(name, "noparse")) { }
        else return false;
        // Set even when nothing was open; Add's comparison then avoids a duplicate style.
        _styleDirty = true;
        return true;
    }

    void Push<T>(List<T> stack, T value)
    {
        stack.Add(value);
        _styleDirty = true;
    }

    static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }

    static bool Is(ReadOnlySpan<char> s, string word) => s.Equals(word, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && ((v[0] == '"' && v[^1] == '"') || (v[0] == '\'' && v[^1] == '\''))) return v[1..^1];
        return v;
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point on any system. Values such as NaN or
    /// infinity are refused, so they cannot reach sizes or widths.
    /// </summary>
    static bool TryParseFloat(ReadOnlySpan<char> s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    // Pixels ("12", "12px") or em of the current size ("1.5em").
    static bool TryParseLength(ReadOnlySpan<char> s, float em, out float px)
    {
        px = 0;
        if (s.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseFloat(s[..^2], out float e)) return false;
            px = e * em;
            return true;
        }
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        return TryParseFloat(s, out px);
    }

    static bool TryParseSize(ReadOnlySpan<char> s, float baseSize, out float px)
    {
        px = 0;
        if (s.Length == 0) return false;
        if (s.EndsWith("%"))
        {
            // With a base of 36: "50%" gives 18, "+4" gives 40, "-0.5em" gives 36 - 18 = 18 and
            // "1.5em" gives 54.
            if (!TryParseFloat(s[..^1], out float pct)) return false;
            px = baseSize * pct / 100f;
        }
        else if (s[0] == '+' || s[0] == '-')
        {
            if (!TryParseLength(s[1..], baseSize, out float d)) return false;
            px = baseSize + (s[0] == '+' ? d : -d);
        }
        else if (!TryParseLength(s, baseSize, out px)) return false;
        // Checked after the arithmetic, so "-40" on a base of 36 comes to -4 and is refused,
        // leaving the tag in the text.
        return px > 0 && px < 10000;
    }

    /// <summary>
    /// A leading '#' goes to the hex parser alone; anything else must match a listed name, in any
    /// letter case.
    /// </summary>
    internal static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#') return Color.TryParseHex(s.ToString(), out color);
        foreach (var (name, c) in NamedColors)
        {
            if (Is(s, name))
            {
                color = c;
                return true;
            }
        }
        return false;
    }

    static readonly (string Name, Color Color)[] NamedColors =
    [
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.Green),
        ("blue", Color.Blue), ("yellow", new Color(1f, 1f, 0f)), ("orange", new Color(1f, 0.5f, 0f)),
        ("purple", new Color(0.627f, 0.125f, 0.941f)), ("grey", Color.Gray), ("gray", Color.Gray),
        ("cyan", new Color(0f, 1f, 1f)), ("magenta", new Color(1f, 0f, 1f)),
    ];
}
