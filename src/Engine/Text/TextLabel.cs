using System.Numerics;
using Engine.UI;

namespace Engine.Text;

/// <summary>
/// A rich-text label laid out in its object's rect transform. Layout happens on first use after a
/// change of text, font, size, rectangle or settings; the per-character effect fields can be changed
/// freely in between and show at the next draw without a new layout.
/// </summary>
/// <remarks>
/// A new layout puts the effect fields back to rest, except one caused only by a new rectangle (a layout
/// group or fitter resizing the label): the characters are the same ones, so their effects carry over and a
/// running per-character animation goes on. <see cref="ContentVersion"/> tells the two apart.
/// </remarks>
public class TextLabel : Graphic, ILayoutSource
{
    string _text = "";
    Font? _font;
    float _fontSize = 36f;
    TextAlignment _alignment = TextAlignment.Left;
    TextVerticalAlignment _verticalAlignment = TextVerticalAlignment.Top;
    bool _wrap = true;
    TextOverflow _overflow = TextOverflow.Overflow;
    float _lineSpacing = 1f;
    float _characterSpacing;
    bool _richText = true;
    TextDirection _direction = TextDirection.Horizontal;
    bool _autoSize;
    float _autoSizeMin = 10f, _autoSizeMax = 72f;

    readonly TextLayout _layout = new();
    readonly TextLayout _measure = new();
    bool _dirty = true;
    // Set by changes of what the characters are (text, font, style); a new rectangle alone leaves it clear.
    bool _contentDirty = true;
    CharacterEffects[] _keptEffects = [];
    RectF _laidOutRect;
    Font? _laidOutFont;
    Vector2 _preferred;
    bool _preferredValid;
    float _preferredFor = float.NaN;

    [EditorSet]
    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The font; null uses <see cref="Text.Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            MarkDirty();
        }
    }

    readonly record struct CharacterEffects(Color Color, Vector2 Scale, Vector3 Offset, float Rotation, CornerOffsets Corners, bool Hidden);

    public Font EffectiveFont => _font ?? Engine.Text.Font.Default;

    /// <summary>Pixels from descent to ascent of the face, in the label's local units.</summary>
    [EditorSet] public float FontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(0.01f, float.IsFinite(value) ? value : 36f)); }
    [EditorSet] public TextAlignment Alignment { get => _alignment; set => Set(ref _alignment, value); }
    [EditorSet] public TextVerticalAlignment VerticalAlignment { get => _verticalAlignment; set => Set(ref _verticalAlignment, value); }
    /// <summary>Break lines at the rectangle's width (its height in vertical text): between words, or between any two CJK characters.</summary>
    [EditorSet] public bool WordWrap { get => _wrap; set => Set(ref _wrap, value); }
    [EditorSet] public TextOverflow Overflow { get => _overflow; set => Set(ref _overflow, value); }
    /// <summary>Multiplies the distance from one line to the next; 1 is the face's own.</summary>
    [EditorSet] public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, float.IsFinite(value) ? value : 1f); }
    /// <summary>Extra pixels after each character.</summary>
    [EditorSet] public float CharacterSpacing { get => _characterSpacing; set => Set(ref _characterSpacing, float.IsFinite(value) ? value : 0f); }
    /// <summary>Off: markup shows as written.</summary>
    [EditorSet] public bool RichText { get => _richText; set => Set(ref _richText, value); }
    [EditorSet] public TextDirection Direction { get => _direction; set => Set(ref _direction, value); }
    /// <summary>Picks the largest size between the bounds at which the text fits the rectangle.</summary>
    [EditorSet] public bool AutoSize { get => _autoSize; set => Set(ref _autoSize, value); }
    [EditorSet] public float AutoSizeMin { get => _autoSizeMin; set => Set(ref _autoSizeMin, value); }
    [EditorSet] public float AutoSizeMax { get => _autoSizeMax; set => Set(ref _autoSizeMax, value); }

    /// <summary>Characters at or past this index are not drawn (typewriter effects); no new layout.</summary>
    [EditorSet] public int MaxVisibleCharacters { get; set; } = int.MaxValue;

    /// <summary>Raised when something the layout depends on changes (for parents that size to their text).</summary>
    public event Action<TextLabel>? LayoutChanged;

    /// <summary>Counts layouts; unchanged while only effect fields change.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Counts layouts that made new characters (new text, font or style), after which effect fields start from rest; a layout for a new rectangle alone keeps it.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>The font size used by the last layout (differs from <see cref="FontSize"/> with auto size).</summary>
    public float UsedFontSize { get { EnsureLayout(); return _layout.UsedFontSize; } }

    /// <summary>The rectangle the text is laid out in, local space; empty without a rect transform.</summary>
    public RectF LayoutRect => SceneObject?.RectTransform?.Rect ?? default;

    public int CharacterCount { get { EnsureLayout(); return _layout.CharacterCount; } }

    /// <summary>The characters, to read and to change effect fields on.</summary>
    public Span<TextCharacter> Characters { get { EnsureLayout(); return _layout.Characters; } }

    public ref TextCharacter GetCharacter(int index)
    {
        EnsureLayout();
        var span = _layout.Characters;
        if ((uint)index >= (uint)span.Length) throw new ArgumentOutOfRangeException(nameof(index));
        return ref span[index];
    }

    public ReadOnlySpan<TextLine> Lines { get { EnsureLayout(); return _layout.Lines; } }
    public IReadOnlyList<TextLink> Links { get { EnsureLayout(); return _layout.Links; } }

    /// <summary>"…" marks placed by the ellipsis overflow; each is drawn once characters up to its index show.</summary>
    public Span<TextCharacter> Ellipses { get { EnsureLayout(); return _layout.EllipsisCharacters; } }

    /// <summary>Cells of the shown characters, united, in local space.</summary>
    public RectF TextBounds { get { EnsureLayout(); return _layout.Bounds; } }

    /// <summary>The text as shown, markup removed.</summary>
    public string PlainText { get { EnsureLayout(); return _layout.Parsed.ToPlainString(); } }

    /// <summary>Width the text wants unwrapped (the columns' extent in vertical text).</summary>
    public float PreferredWidth => GetPreferredSize().X;

    /// <summary>Height the text wants when wrapped at the current width (the longest column in vertical text).</summary>
    public float PreferredHeight => GetPreferredSize().Y;

    public Vector2 GetPreferredSize()
    {
        var r = LayoutRect;
        float wrapAt = _direction == TextDirection.Vertical ? r.Height : r.Width;
        if (_preferredValid && !_dirty && wrapAt.Equals(_preferredFor)) return _preferred;
        var s = Settings();
        _preferred = _measure.Measure(_text, s, wrapAt);
        _preferredFor = wrapAt;
        _preferredValid = true;
        return _preferred;
    }

    /// <summary>Whether a character is drawn now: visible, not hidden, within the visible count and not transparent.</summary>
    public bool IsDrawn(in TextCharacter c) =>
        c.IsVisible && !c.Hidden && c.Index < MaxVisibleCharacters && c.Color.A > 0f;

    /// <summary>Lays out now if anything changed; true when it did.</summary>
    public bool EnsureLayout()
    {
        var rect = LayoutRect;
        bool fontChanged = !ReferenceEquals(_laidOutFont, EffectiveFont);
        if (!_dirty && rect == _laidOutRect && !fontChanged) return false;
        bool content = _contentDirty || fontChanged || LayoutVersion == 0;
        int kept = content ? 0 : KeepEffects();
        var s = Settings();
        _layout.Run(_text, s, rect, _autoSize, _autoSizeMin, _autoSizeMax);
        _laidOutRect = rect;
        _laidOutFont = s.Font;
        _dirty = false;
        _contentDirty = false;
        LayoutVersion++;
        if (content) ContentVersion++;
        else RestoreEffects(kept);
        return true;
    }

    /// <summary>Lays out again even when nothing changed (resets every effect field).</summary>
    public void ForceLayout()
    {
        _dirty = true;
        _contentDirty = true;
        EnsureLayout();
    }

    int KeepEffects()
    {
        var chars = _layout.Characters;
        if (_keptEffects.Length < chars.Length) _keptEffects = new CharacterEffects[chars.Length];
        for (int i = 0; i < chars.Length; i++)
        {
            ref readonly var c = ref chars[i];
            _keptEffects[i] = new CharacterEffects(c.Color, c.Scale, c.Offset, c.Rotation, c.Corners, c.Hidden);
        }
        return chars.Length;
    }

    void RestoreEffects(int kept)
    {
        var chars = _layout.Characters;
        // Same text and style, so the same characters; the guard only covers a layout that disagrees.
        if (chars.Length != kept) { ContentVersion++; return; }
        for (int i = 0; i < kept; i++)
        {
            var e = _keptEffects[i];
            ref var c = ref chars[i];
            c.Color = e.Color;
            c.Scale = e.Scale;
            c.Offset = e.Offset;
            c.Rotation = e.Rotation;
            c.Corners = e.Corners;
            c.Hidden = e.Hidden;
        }
    }

    /// <summary>Puts every character's effect fields back to the laid-out state, without a new layout.</summary>
    public void ResetCharacterEffects()
    {
        EnsureLayout();
        foreach (ref var c in _layout.Characters) c.ResetEffects();
        foreach (ref var c in _layout.EllipsisCharacters) c.ResetEffects();
    }

    /// <summary>Index of the link under a point in local space, or -1.</summary>
    public int FindLinkIndexAt(Vector2 localPoint)
    {
        EnsureLayout();
        foreach (var (link, rect) in _layout.LinkRects)
            if (rect.Contains(localPoint)) return link;
        return -1;
    }

    /// <summary>Id of the link under a point in local space, or null.</summary>
    public string? FindLinkAt(Vector2 localPoint)
    {
        int i = FindLinkIndexAt(localPoint);
        return i < 0 ? null : _layout.Links[i].Id;
    }

    /// <summary>Index of the link under a screen point, given the matrix from the label's local space to that screen, or -1.</summary>
    public int FindLinkIndexAtScreen(Vector2 screenPoint, Matrix4x4 localToScreen)
    {
        if (!Matrix4x4.Invert(localToScreen, out var inv)) return -1;
        // Where the screen ray meets the label's plane (z = 0 locally), so tilted labels hit right too.
        var a = Vector4.Transform(new Vector4(screenPoint, 0, 1), inv);
        var b = Vector4.Transform(new Vector4(screenPoint, 1, 1), inv);
        var p0 = new Vector3(a.X, a.Y, a.Z) / (a.W == 0 ? 1 : a.W);
        var p1 = new Vector3(b.X, b.Y, b.Z) / (b.W == 0 ? 1 : b.W);
        var d = p1 - p0;
        Vector2 local = MathF.Abs(d.Z) < 1e-6f ? new Vector2(p0.X, p0.Y) : new Vector2(p0.X - d.X * p0.Z / d.Z, p0.Y - d.Y * p0.Z / d.Z);
        return FindLinkIndexAt(local);
    }

    public string? FindLinkAtScreen(Vector2 screenPoint, Matrix4x4 localToScreen)
    {
        int i = FindLinkIndexAtScreen(screenPoint, localToScreen);
        return i < 0 ? null : _layout.Links[i].Id;
    }

    TextLayoutSettings Settings() => new()
    {
        Font = EffectiveFont,
        FontSize = _fontSize,
        Color = Color,
        Alignment = _alignment,
        VerticalAlignment = _verticalAlignment,
        Wrap = _wrap,
        Overflow = _overflow,
        LineSpacing = _lineSpacing,
        CharacterSpacing = _characterSpacing,
        RichText = _richText,
        Direction = _direction,
    };

    protected override void OnColorChanged() => MarkDirty();

    // Text sizes itself for layout groups and size fitters; it has no minimum or flexible share.
    int ILayoutSource.LayoutPriority => 0;
    float ILayoutSource.MinWidth => 0;
    float ILayoutSource.FlexibleWidth => -1;
    float ILayoutSource.MinHeight => 0;
    float ILayoutSource.FlexibleHeight => -1;
    void ILayoutSource.CalculateLayout(int axis) { }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty();
    }

    void MarkDirty()
    {
        _dirty = true;
        _contentDirty = true;
        _preferredValid = false;
        SetLayoutDirty();
        LayoutChanged?.Invoke(this);
    }
}
