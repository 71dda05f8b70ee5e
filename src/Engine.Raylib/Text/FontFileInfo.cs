/*
 * Reads the big-endian tables of a font file into line metrics, a codepoint-to-glyph map and the
 * position of the advance widths. Parse drives it all: it checks the signature, reduces a
 * collection to one face, locates the tables, then has ReadCmap fill the map before the object is
 * returned. Table positions are offsets into FaceData, so AdvanceUnits must read from that same
 * array. The read helpers give 0 past the end of the data, so a cut-off file shows up as zeros.
 */
using System.Buffers.Binary;

namespace Engine.Raylib.Text;

/// <summary>
/// The few tables of a TrueType/OpenType file that glyph loading needs and the window library does not
/// report: vertical metrics and the character map. A collection (.ttc) is reduced to its first face.
/// </summary>
internal sealed class FontFileInfo
{
    public int UnitsPerEm { get; private init; }
    public int Ascender { get; private init; }
    public int Descender { get; private init; }
    public int LineGap { get; private init; }
    public string FamilyHint { get; private init; } = "";

    /// <summary>The bytes to hand to the rasteriser: the file, with a collection's first face moved to the front.</summary>
    public byte[] FaceData { get; private init; } = [];

    /// <summary>
    /// Codepoint to glyph index. Index 0, the missing glyph, is never stored, so a key's presence
    /// alone means the font has the character.
    /// </summary>
    readonly Dictionary<int, int> _glyphs = new();
    int _hmtx = -1, _numHMetrics;

    public bool HasCodepoint(int cp) => _glyphs.ContainsKey(cp);
    public int GlyphCount => _glyphs.Count;

    /// <summary>The advance in font units, exact (the rasteriser rounds it to whole pixels).</summary>
    public int AdvanceUnits(int cp)
    {
        if (!_glyphs.TryGetValue(cp, out int g) || _hmtx < 0 || _numHMetrics == 0) return 0;
        // Records are 4 bytes, advance first. Glyphs past the last record share its advance: with
        // 3 records, glyph 10 reads record 2.
        return ReadU16(FaceData, _hmtx + 4 * Math.Min(g, _numHMetrics - 1));
    }

    public static FontFileInfo Parse(byte[] file, string name)
    {
        var data = file;
        // Under 4 bytes of input this reads 0, which the signature check below rejects.
        uint tag = ReadU32(data, 0);
        if (tag == 0x74746366) // 'ttcf'
        {
            uint first = ReadU32(data, 12);
            data = FirstFaceOfCollection(file, (int)first);
        }
        else if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException($"'{name}' is not a TrueType or OpenType font");

        int head = FindTable(data, "head"), hhea = FindTable(data, "hhea"), cmap = FindTable(data, "cmap"), hmtx = FindTable(data, "hmtx");
        // hmtx may be absent; every advance is then 0.
        if (head < 0 || hhea < 0 || cmap < 0) throw new InvalidDataException($"'{name}' lacks a head, hhea or cmap table");

        var info = new FontFileInfo
        {
            UnitsPerEm = ReadU16(data, head + 18),
            Ascender = ReadS16(data, hhea + 4),
            Descender = ReadS16(data, hhea + 6),
            LineGap = ReadS16(data, hhea + 8),
            FamilyHint = Path.GetFileNameWithoutExtension(name),
            FaceData = data,
            _hmtx = hmtx,
            _numHMetrics = ReadU16(data, hhea + 34),
        };
        info.ReadCmap(data, cmap);
        // RaylibGlyphSource divides by this height to get its scale, so it must be positive.
        if (info.Ascender - info.Descender <= 0) throw new InvalidDataException($"'{name}' has no usable line metrics");
        return info;
    }

    // The rasteriser reads the face at offset 0; in a collection table offsets count from the file start,
    // so a copy with this face's directory written over the collection header reads correctly.
    static byte[] FirstFaceOfCollection(byte[] file, int faceOffset)
    {
        int numTables = ReadU16(file, faceOffset + 4);
        int dirLength = 12 + 16 * numTables;
        int firstTableData = int.MaxValue;
        for (int t = 0; t < numTables; t++) firstTableData = Math.Min(firstTableData, (int)ReadU32(file, faceOffset + 12 + 16 * t + 8));
        // The copied directory overwrites the first dirLength bytes, so no table may start there:
        // 10 tables need 172 bytes, and data at 160 is refused.
        if (firstTableData < dirLength || faceOffset + dirLength > file.Length)
            throw new InvalidDataException("font collection layout is not supported");
        var copy = (byte[])file.Clone();
        Array.Copy(file, faceOffset, copy, 0, dirLength);
        return copy;
    }

    static int FindTable(byte[] d, string name)
    {
        int numTables = ReadU16(d, 4);
        uint want = (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);
        for (int t = 0; t < numTables; t++)
        {
            int rec = 12 + 16 * t;
            if (rec + 16 > d.Length) break;
            if (ReadU32(d, rec) == want)
            {
                long off = ReadU32(d, rec + 8);
                // An offset beyond the file counts as a missing table. The long keeps large
                // offsets from turning negative before the comparison.
                return off < d.Length ? (int)off : -1;
            }
        }
        return -1;
    }

    void ReadCmap(byte[] d, int cmap)
    {
        int count = ReadU16(d, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = ReadU16(d, rec), encoding = ReadU16(d, rec + 2);
            int off = cmap + (int)ReadU32(d, rec + 4);
            if (off + 2 > d.Length) continue;
            int format = ReadU16(d, off);
            // Format 12 outranks format 4, which stops at 0xFFFF. Rank 0 is never picked, and on a
            // tie the earlier record stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = off; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");

        if (ReadU16(d, best) == 12)
        {
            uint groups = ReadU32(d, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int p = best + 16 + (int)g * 12;
                if (p + 12 > d.Length) break;
                int start = (int)ReadU32(d, p), end = (int)ReadU32(d, p + 4);
                int glyph0 = (int)ReadU32(d, p + 8);
                // Glyphs run on from glyph0: start 0x3041 with glyph0 500 maps 0x3043 to 502. The
                // second condition caps a group at the size of the Unicode range.
                for (int c = start; c <= end && c - start < 0x110000; c++)
                    if (glyph0 + (c - start) != 0) _glyphs[c] = glyph0 + (c - start);
            }
        }
        else
        {
            int segX2 = ReadU16(d, best + 6);
            // Four parallel arrays of segX2 bytes each, with 2 padding bytes after the first.
            // Three segments (segX2 6) put starts at best + 22 and deltas at best + 28.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = ReadU16(d, ends + 2 * s), start = ReadU16(d, starts + 2 * s);
                int delta = ReadS16(d, deltas + 2 * s), rangeOffset = ReadU16(d, offsets + 2 * s);
                if (start == 0xFFFF) continue;
                for (int c = start; c <= end; c++)
                {
                    int glyph;
                    // The sum wraps at 65536, hence the mask: character 65 with delta -29 is glyph
                    // 36.
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // rangeOffset counts from its own slot in the offsets array, so that
                        // slot's position is part of the sum.
                        int at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                        glyph = at + 2 <= d.Length ? ReadU16(d, at) : 0;
                        // Zero means no glyph and must be tested before delta is added, or it
                        // would become a real index.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) _glyphs[c] = glyph;
                }
            }
        }
    }

    static uint ReadU32(byte[] d, int at) => at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)) : 0;
    static int ReadU16(byte[] d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)) : 0;
    static int ReadS16(byte[] d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at)) : 0;
}
