/*
 * Draws two labels through TextDrawer into an off-screen render texture, reads the pixels back and
 * counts the lit ones. Each lit pixel must lie in the text bounds of one label, which shows that
 * layout and drawing agree on position. The test then hides one character and draws again, to show
 * that effects reach the screen without a new layout. It needs a window for its graphics context
 * and a Japanese font, and skips when the font or, on Linux, the display is missing.
 */
using System.Numerics;
using Engine.Raylib.Text;
using Raylib_cs;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.Text;

/// <summary>Draws labels through the GPU. Needs a display; one window per process, so it runs with the other window tests.</summary>
[Collection("Window")]
public class TextDrawingWindowTests : TextTestBase
{
    const int W = 800, H = 300;

    static void RequireDisplay()
    {
        // With the variable set to 1 a missing display no longer skips, so the test goes on and
        // fails if the window does not open.
        bool required = Environment.GetEnvironmentVariable("VANTEL_REQUIRE_DISPLAY") == "1";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !required)
            Assert.Skip("no display: set DISPLAY or run under xvfb-run");
    }

    [Fact]
    public unsafe void Japanese_and_english_labels_put_ink_inside_their_rects_and_nothing_outside()
    {
        RequireDisplay();
        var ja = JapaneseFont.Require();
        // Set only when this test opens the window itself; a window that was already open is left
        // open at the end.
        bool opened = false;
        if (!RL.IsWindowReady())
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.HiddenWindow);
            RL.InitWindow(320, 240, "Vantel text test");
            Assert.True(RL.IsWindowReady(), "the window did not open");
            opened = true;
        }
        var target = RL.LoadRenderTexture(W, H);
        var drawer = new TextDrawer(new GlyphAtlas(1024));
        try
        {
            // Japanese upper left, white; English lower right, yellow, in the built-in face.
            var jpLabel = Label("監視カメラの映像", width: 380, height: 80, font: ja, set: l => { l.FontSize = 44; l.Color = Color.White; });
            var enLabel = Label("Night shift <b>OK</b>", width: 360, height: 60, set: l => { l.FontSize = 40; l.Color = new Color(1, 1, 0); });
            // The rects span x 30 to 410 and 420 to 780, so even with the 2 px pad no pixel can
            // belong to both labels.
            var jpAt = Matrix4x4.CreateTranslation(30, 190, 0);
            var enAt = Matrix4x4.CreateTranslation(420, 30, 0);

            Color32[] Render()
            {
                RL.BeginTextureMode(target);
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                Assert.True(drawer.DrawLabel(jpLabel, jpAt, H));
                Assert.True(drawer.DrawLabel(enLabel, enAt, H));
                RL.EndTextureMode();
                var img = RL.LoadImageFromTexture(target.Texture);
                var colors = RL.LoadImageColors(img);
                // A render texture reads back bottom row first, which is y up already.
                var px = new Color32[W * H];
                // The pixels are copied into a managed array because the raylib buffer is freed
                // just below.
                for (int i = 0; i < px.Length; i++) px[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
                RL.UnloadImageColors(colors);
                RL.UnloadImage(img);
                return px;
            }

            var px = Render();
            var jpRect = Offset(jpLabel.TextBounds, 30, 190);
            var enRect = Offset(enLabel.TextBounds, 420, 30);
            int jpInk = 0, enInk = 0, stray = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var c = px[y * W + x];
                    // Faint antialiased edges fall under the threshold and count neither as ink
                    // nor as stray.
                    bool ink = c.R > 96 || c.G > 96 || c.B > 96;
                    if (!ink) continue;
                    // Blue tells the labels apart: white text has it and yellow has none. A lit
                    // pixel of the wrong colour inside a rect is not counted, so wrongly coloured
                    // text fails the minimum ink checks below.
                    if (Inside(jpRect, x, y, 2)) { if (c.B > 96) jpInk++; }
                    else if (Inside(enRect, x, y, 2)) { if (c.B < 60 && c.R > 96 && c.G > 96) enInk++; }
                    else stray++;
                }
            Assert.Equal(0, stray);
            Assert.True(jpInk > jpRect.Width * jpRect.Height * 0.08f, $"Japanese ink {jpInk} in {jpRect}");
            Assert.True(enInk > enRect.Width * enRect.Height * 0.05f, $"English ink {enInk} in {enRect}");
            Assert.True(drawer.LastQuadCount > 0);

            // An effect change shows at the next draw, with no new layout.
            int version = jpLabel.LayoutVersion;
            // The cell is taken before the character is hidden, and the same area is measured in
            // both renders.
            var cell = Offset(jpLabel.Characters[0].Cell, 30, 190);
            Assert.True(InkIn(px, cell) > 20);
            jpLabel.GetCharacter(0).Hidden = true;
            var after = Render();
            Assert.Equal(0, InkIn(after, cell));
            Assert.True(InkIn(after, Offset(jpLabel.Characters[1].Cell, 30, 190)) > 20);
            Assert.Equal(version, jpLabel.LayoutVersion);
        }
        finally
        {
            drawer.Dispose();
            // The render texture belongs to the window's graphics context, so it is unloaded
            // before the window may close.
            RL.UnloadRenderTexture(target);
            if (opened) RL.CloseWindow();
        }
    }

    static RectF Offset(RectF r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    /// <summary>
    /// Tests the pixel's centre, hence the half, against the rect grown by pad on every side.
    /// </summary>
    static bool Inside(RectF r, int x, int y, float pad) =>
        x + 0.5f >= r.X - pad && x + 0.5f <= r.XMax + pad && y + 0.5f >= r.Y - pad && y + 0.5f <= r.YMax + pad;

    /// <summary>
    /// Looks only at red and leaves out the outermost pixels, so that a neighbour's edge is not
    /// counted. A rect from y 10.4 to 20.6 scans rows 11 to 18. The range is clamped to the image.
    /// </summary>
    static int InkIn(Color32[] px, RectF r)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.Y + 1); y < Math.Min(H, (int)r.YMax - 1); y++)
            for (int x = Math.Max(0, (int)r.X + 1); x < Math.Min(W, (int)r.XMax - 1); x++)
                if (px[y * W + x].R > 96) n++;
        return n;
    }
}
