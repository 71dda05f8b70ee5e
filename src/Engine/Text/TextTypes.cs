using System.Numerics;

namespace Engine.Text;

public enum TextAlignment { Left, Center, Right, Justified }

public enum TextVerticalAlignment { Top, Middle, Bottom }

/// <summary>What happens to text that does not fit the label's rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Everything is drawn, past the rectangle if need be.</summary>
    Overflow,
    /// <summary>Lines that do not fit are hidden (the first line always shows); with wrapping off, so are characters past the right edge.</summary>
    Truncate,
    /// <summary>As truncate, and the last shown line ends in "…".</summary>
    Ellipsis,
}

public enum TextDirection
{
    /// <summary>Lines left to right, stacked top to bottom.</summary>
    Horizontal,
    /// <summary>Columns top to bottom, placed right to left; Latin lies on its side, brackets and stops take vertical forms.</summary>
    Vertical,
}

/// <summary>Four corners of a character's quad, in the label's local space (y up).</summary>
public struct Quad
{
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;

    public Quad(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight)
    {
        BottomLeft = bottomLeft;
        TopLeft = topLeft;
        TopRight = topRight;
        BottomRight = bottomRight;
    }

    public static Quad FromRect(float left, float bottom, float right, float top) =>
        new(new(left, bottom), new(left, top), new(right, top), new(right, bottom));

    public readonly Vector2 Center => (BottomLeft + TopLeft + TopRight + BottomRight) * 0.25f;

    public readonly RectF Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
            var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Rotates (degrees, counter-clockwise) about a point.</summary>
    public readonly Quad Rotated(float degrees, Vector2 pivot)
    {
        if (degrees == 0) return this;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        Vector2 Rot(Vector2 p)
        {
            var d = p - pivot;
            return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return new Quad(Rot(BottomLeft), Rot(TopLeft), Rot(TopRight), Rot(BottomRight));
    }

    public readonly Quad Scaled(Vector2 scale, Vector2 pivot) => new(
        pivot + (BottomLeft - pivot) * scale, pivot + (TopLeft - pivot) * scale,
        pivot + (TopRight - pivot) * scale, pivot + (BottomRight - pivot) * scale);

    public readonly Quad Offset(Vector2 d) => new(BottomLeft + d, TopLeft + d, TopRight + d, BottomRight + d);

    public readonly bool Contains(Vector2 p)
    {
        // Convex quad: the point is on the same side of all four edges.
        float a = Cross(BottomLeft, TopLeft, p), b = Cross(TopLeft, TopRight, p);
        float c = Cross(TopRight, BottomRight, p), d = Cross(BottomRight, BottomLeft, p);
        bool neg = a < 0 || b < 0 || c < 0 || d < 0, pos = a > 0 || b > 0 || c > 0 || d > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

/// <summary>Moves of a quad's four corners, each on its own (a glyph torn out of shape).</summary>
public struct CornerOffsets : IEquatable<CornerOffsets>
{
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;

    public CornerOffsets(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight)
    {
        BottomLeft = bottomLeft;
        TopLeft = topLeft;
        TopRight = topRight;
        BottomRight = bottomRight;
    }

    public readonly bool IsZero => BottomLeft == Vector2.Zero && TopLeft == Vector2.Zero && TopRight == Vector2.Zero && BottomRight == Vector2.Zero;

    /// <summary>Corner 0 bottom left, 1 top left, 2 top right, 3 bottom right (the order of <see cref="Quad"/>).</summary>
    public Vector2 this[int corner]
    {
        readonly get => corner switch
        {
            0 => BottomLeft,
            1 => TopLeft,
            2 => TopRight,
            3 => BottomRight,
            _ => throw new ArgumentOutOfRangeException(nameof(corner)),
        };
        set
        {
            switch (corner)
            {
                case 0: BottomLeft = value; break;
                case 1: TopLeft = value; break;
                case 2: TopRight = value; break;
                case 3: BottomRight = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(corner));
            }
        }
    }

    public readonly Quad ApplyTo(in Quad q) => new(q.BottomLeft + BottomLeft, q.TopLeft + TopLeft, q.TopRight + TopRight, q.BottomRight + BottomRight);

    public readonly bool Equals(CornerOffsets o) =>
        BottomLeft == o.BottomLeft && TopLeft == o.TopLeft && TopRight == o.TopRight && BottomRight == o.BottomRight;

    public override readonly bool Equals(object? obj) => obj is CornerOffsets o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(BottomLeft, TopLeft, TopRight, BottomRight);
    public static bool operator ==(CornerOffsets a, CornerOffsets b) => a.Equals(b);
    public static bool operator !=(CornerOffsets a, CornerOffsets b) => !a.Equals(b);
}

/// <summary>
/// One laid-out character of a label. Layout sets the read-only part; text effects change
/// <see cref="Color"/>, <see cref="Scale"/>, <see cref="Offset"/>, <see cref="Rotation"/>, <see cref="Corners"/> and
/// <see cref="Hidden"/>, which show at the next draw and go back to their defaults when the label lays out again.
/// </summary>
public struct TextCharacter
{
    /// <summary>Position among the label's characters (line breaks and spaces count; tags do not).</summary>
    public int Index { get; internal set; }
    /// <summary>Where the character starts in the label's text, in UTF-16 units, and how many it spans.</summary>
    public int SourceIndex { get; internal set; }
    public int SourceLength { get; internal set; }
    /// <summary>The codepoint written in the text.</summary>
    public int Codepoint { get; internal set; }
    /// <summary>The codepoint drawn: differs for vertical forms.</summary>
    public int GlyphCodepoint { get; internal set; }
    public int Line { get; internal set; }
    /// <summary>Index into the label's links, or -1.</summary>
    public int Link { get; internal set; }
    /// <summary>The quad as laid out, before the effect fields apply.</summary>
    public Quad Quad { get; internal set; }
    /// <summary>The cell the character takes in its line (advance by line extent), used for hit tests.</summary>
    public RectF Cell { get; internal set; }
    /// <summary>Baseline height in local space (x of the column's centre line in vertical text).</summary>
    public float Baseline { get; internal set; }
    public float FontSize { get; internal set; }
    /// <summary>Whether it has ink and is shown by the layout (not white space, not cut off by overflow).</summary>
    public bool IsVisible { get; internal set; }
    /// <summary>Cut off by the overflow mode.</summary>
    public bool IsClipped { get; internal set; }
    public bool IsLineBreak { get; internal set; }
    public bool Bold { get; internal set; }
    /// <summary>True when no font of the chain has the glyph; drawn as a box.</summary>
    public bool IsMissing { get; internal set; }
    /// <summary>The colour given by the label and its markup.</summary>
    public Color BaseColor { get; internal set; }
    /// <summary>The font whose glyph is drawn; null for a missing glyph.</summary>
    public Font? GlyphFont { get; internal set; }

    public Color Color { get; set; }
    public Vector2 Scale { get; set; }
    public Vector3 Offset { get; set; }
    /// <summary>Degrees, counter-clockwise, about the quad's centre; on top of any rotate markup.</summary>
    public float Rotation { get; set; }
    /// <summary>Moves each corner of the drawn quad on its own, after scale, rotation and offset.</summary>
    public CornerOffsets Corners { get; set; }
    public bool Hidden { get; set; }

    public float Alpha
    {
        readonly get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The quad to draw, with scale and rotation about its centre, then the offset, then the corner moves.</summary>
    public readonly Quad DrawQuad
    {
        get
        {
            var q = Quad;
            var c = q.Center;
            if (Scale != Vector2.One) q = q.Scaled(Scale, c);
            if (Rotation != 0) q = q.Rotated(Rotation, c);
            if (Offset.X != 0 || Offset.Y != 0) q = q.Offset(new Vector2(Offset.X, Offset.Y));
            if (!Corners.IsZero) q = Corners.ApplyTo(q);
            return q;
        }
    }

    internal void ResetEffects()
    {
        Color = BaseColor;
        Scale = Vector2.One;
        Offset = Vector3.Zero;
        Rotation = 0;
        Corners = default;
        Hidden = false;
    }
}

/// <summary>A laid-out line (a column in vertical text).</summary>
public readonly record struct TextLine(
    int FirstCharacter, int CharacterCount, float Baseline, float Ascent, float Descent, float Start, float Length, TextAlignment Alignment);

/// <summary>A link of the label: its id as written and its characters.</summary>
public readonly record struct TextLink(int Index, string Id, int FirstCharacter, int CharacterCount);
