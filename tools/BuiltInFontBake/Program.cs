// Bakes the built-in fallback font from a monospace TTF: 4-bit coverage in a fixed 14x24 cell.
using Engine.Raylib.Text;
var src = RaylibGlyphSource.Load(args[0], 24);
// Codes 32 to 126 plus 0x2026 make 96 glyphs. Their order sets each cell's place in the data, so
// it must match the Characters line written below.
int[] cps = [.. Enumerable.Range(32, 95), 0x2026];
const int W = 14, H = 24, Asc = 19;
var data = new byte[cps.Length * W * H / 2];
for (int s = 0; s < cps.Length; s++) {
  var bmp = src.GetBitmap(cps[s]);
  // A missing bitmap leaves its cell blank but keeps its slot.
  if (bmp is null) continue;
  src.TryGetGlyph(cps[s], out var m);
  for (int y = 0; y < bmp.Height; y++)
  for (int x = 0; x < bmp.Width; x++) {
    int cx = (int)m.BearingX + x, cy = Asc - (int)m.BearingY + y;
    if (cx < 0 || cx >= W || cy < 0 || cy >= H) continue;
    // Rounds 0-255 to 0-15: 8 gives 0, 9 gives 1 and 255 gives 15.
    int nib = (bmp.Alpha[y * bmp.Width + x] + 8) / 17;
    int i = s * W * H + cy * W + cx;
    // Even pixels take the high half of a byte. A cell has 336 pixels, an even number, so each
    // glyph starts on a whole byte.
    if ((i & 1) == 0) data[i >> 1] |= (byte)(nib << 4); else data[i >> 1] |= (byte)nib;
  }
}
var b64 = Convert.ToBase64String(data);
var sb = new System.Text.StringBuilder();
sb.AppendLine("namespace Engine.Text;\n");
sb.AppendLine("// Generated: printable ASCII and U+2026 of DejaVu Sans Mono (free licence), rasterised at 24 px and stored as 4-bit coverage.");
sb.AppendLine("internal sealed partial class BuiltInGlyphSource\n{");
// These figures repeat W, H and Asc as text and must be changed together with them.
sb.AppendLine("    const int CellBaseSize = 24, CellWidth = 14, CellHeight = 24, CellAscent = 19, CellDescent = 5, CellLineGap = 3;");
sb.AppendLine("    const float CellAdvance = 12.4f;");
sb.AppendLine("    static readonly int[] Characters = [.. Enumerable.Range(32, 95), 0x2026];");
sb.AppendLine("    static readonly byte[] Data = Convert.FromBase64String(");
for (int i = 0; i < b64.Length; i += 100) sb.AppendLine($"        \"{b64.Substring(i, Math.Min(100, b64.Length - i))}\"" + (i + 100 < b64.Length ? " +" : ");"));
sb.AppendLine("}");
File.WriteAllText(args[1], sb.ToString());

