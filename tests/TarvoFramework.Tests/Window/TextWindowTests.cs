/*
 * Checks localized labels by comparing each character's reported state with the ink inside its
 * cell on a captured frame. The test prepares font, singletons and Japanese texts, then runs
 * CheckMidway on the title, changes the language during a second animation, and runs CheckMidway
 * again on the English text. Screen turns a character's cell into a virtual-screen rect, Count
 * counts matching pixels in it, and Capture steps a frame first so that the picture is current.
 * Font.Default and the singletons are shared beyond this test and are reset at its end.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.Serialization;
using Engine.Tests.Window;
using Engine.Text;
using TarvoFramework.Tests.Text;
using Xunit;

namespace TarvoFramework.Tests.Window;

/// <summary>Localized labels from the fixture template, drawn by the real window mid-animation.</summary>
[Collection("Window")]
public sealed class TextWindowTests
{
    const int W = 1920, H = 1080;

    [WindowFact]
    public void Japanese_and_english_texts_show_only_the_characters_a_running_typewriter_has_revealed()
    {
        var japanese = RaylibFonts.TryLoadJapanese(out var reason);
        Assert.True(japanese is not null, "a Japanese font is needed (fonts-ipaexfont-gothic): " + reason);
        var previousFont = Font.Default;
        LocalizationManager.ResetForTests();
        ProjectSettings.DropInstance();
        AddressableManager.DropInstance();
        Font.Default = japanese;
        using var s = new WindowSession(960, 540, world => world.Assets = new AssetCatalog(TextWorld.FixtureRoot));
        try
        {
            using var renderer = new RaylibRenderer(s.Host);
            var cam = new SceneObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.Background = Color.Black;
            var setup = LocalizationManager.Instance.SetupAsync(LanguageType.Ja);
            // Frames have to run for the setup to be given its chance to finish; the limit of 60
            // makes a stalled one fail at the assert instead of hanging.
            for (int i = 0; i < 60 && !setup.IsCompleted; i++) s.Frames(1);
            Assert.True(setup.IsCompletedSuccessfully);

            using var template = s.World.Assets.Load<ObjectTemplate>("Assets/Templates/LocalizedTexts.template.json");
            var root = template.Asset.Instantiate();
            var title = root.Transform.Find("Title")!.SceneObject.GetComponent<TextController>()!;
            var links = root.Transform.Find("Links")!.SceneObject.GetComponent<TextController>()!;
            title.Setup(true);
            links.Setup(true);

            CheckMidway(s, title, "監視カメラ起動");
            // The links label is not animated: all of it shows, in its own yellow.
            var px = Capture(s);
            int yellow = 0;
            foreach (var c in links.Label!.Characters.ToArray().Where(c => c.IsVisible))
                yellow += Count(px, Screen(links.Label, c.Cell), p => p.R > 150 && p.G > 150 && p.B < 80);
            Assert.True(yellow > 500, $"yellow link ink {yellow}");

            // A language change mid-animation stops it and shows the English text whole; a new run then types it.
            var again = title.PlayTypewriterAsync(0.05f);
            s.Frames(2);
            LocalizationManager.Instance.SetLanguage(LanguageType.En);
            // No frame runs between the language change and this check, so SetLanguage must have
            // stopped the animation before returning.
            Assert.False(title.IsAnimation);
            Assert.Equal("CAMERA ONLINE", title.Text);
            // The interrupted run's task must still complete successfully, not as cancelled, and
            // within three frames, or code awaiting it would fail or be left waiting.
            for (int i = 0; i < 3 && !again.IsCompleted; i++) s.Frames(1);
            Assert.True(again.IsCompletedSuccessfully);
            px = Capture(s);
            Assert.All(title.Label!.Characters.ToArray().Where(c => c.IsVisible), c =>
                Assert.True(Count(px, Screen(title.Label, c.Cell), White) > 20, $"'{(char)c.Codepoint}' not drawn after the change"));
            CheckMidway(s, title, "CAMERA ONLINE");

            // Corners moved on their own take the glyph's ink along, with no new layout.
            var label = links.Label;
            int version = label.LayoutVersion;
            var first = label.Characters[0];
            var up = new Vector2(0, 150);
            // Equal offsets on all four corners shift the glyph 150 pixels up without stretching
            // it.
            label.GetCharacter(0).Corners = new CornerOffsets(up, up, up, up);
            px = Capture(s);
            Assert.True(Count(px, Screen(label, first.Cell), Any) < 5, "ink left behind at the corners' old place");
            var moved = first.Cell;
            Assert.True(Count(px, Screen(label, moved with { Y = moved.Y + 150 }), Any) > 50, "no ink where the corners went");
            // An unchanged version shows that the corners were applied to the existing layout.
            Assert.Equal(version, label.LayoutVersion);
            Assert.Empty(renderer.FailedShaders);
        }
        finally
        {
            Font.Default = previousFont;
            LocalizationManager.ResetForTests();
            ProjectSettings.DropInstance();
            AddressableManager.DropInstance();
        }
    }

    /// <summary>Starts a typewriter, freezes time part-way and checks that exactly the revealed characters have ink.</summary>
    static void CheckMidway(WindowSession s, TextController title, string expected)
    {
        Assert.Equal(expected, title.Text);
        var task = title.PlayTypewriterAsync(0.2f);
        // Waits 0.2 * 3.5 = 0.7 seconds of world time, so the capture falls between two steps of
        // 0.2 and not on one.
        double start = s.World.Time.SinceStart;
        while (s.World.Time.SinceStart - start < 0.2 * 3.5) s.Frames(1);
        // Capture steps one more frame. With the scale at 0 the animation does not advance in it,
        // so the alphas read afterwards belong to the same moment as the pixels.
        s.World.Time.Scale = 0f;
        try
        {
            var px = Capture(s);
            var chars = title.Label!.Characters.ToArray().Where(c => c.IsVisible).ToArray();
            int shown = 0, hidden = 0;
            foreach (var c in chars)
            {
                int ink = Count(px, Screen(title.Label, c.Cell), White);
                // A character still fading, with an alpha between 0 and 0.999, joins neither count
                // and its ink is not checked, so shown plus hidden may be less than the total.
                if (c.Alpha >= 0.999f) { Assert.True(ink > 40, $"'{(char)c.Codepoint}' revealed but not drawn ({ink})"); shown++; }
                else if (c.Alpha <= 0f) { Assert.True(ink < 3, $"'{(char)c.Codepoint}' hidden but drawn ({ink})"); hidden++; }
            }
            // Without this guard, a text wholly shown or wholly hidden would pass the loop above
            // without testing both cases.
            Assert.True(shown >= 2 && hidden >= 2, $"not mid-way: {shown} shown, {hidden} hidden of {chars.Length}");
            Assert.False(task.IsCompleted);
        }
        finally { s.World.Time.Scale = 1f; }
        // The animation can finish only now that the finally block has set time running again; 400
        // frames is the limit.
        for (int i = 0; i < 400 && !task.IsCompleted; i++) s.Frames(1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    static Color32[] Capture(WindowSession s)
    {
        s.Frames(1);
        return s.Host.CaptureVirtualScreen();
    }

    static bool White(Color32 p) => p.R > 150 && p.G > 150 && p.B > 150;
    /// <summary>
    /// One channel over 60 is enough here, against all three over 150 for White, so faint or
    /// coloured ink is noticed too.
    /// </summary>
    static bool Any(Color32 p) => p.R > 60 || p.G > 60 || p.B > 60;

    /// <summary>A cell in the label's space as a screen rect (canvas units are virtual-screen pixels here).</summary>
    static RectF Screen(TextLabel label, RectF cell)
    {
        // Two opposite corners describe the rect only while the label is not rotated. Canvas units
        // match capture pixels, so no further scaling follows.
        var m = label.SceneObject.RectTransform!.LocalToWorld;
        var a = Vector3.Transform(new Vector3(cell.Min, 0), m);
        var b = Vector3.Transform(new Vector3(cell.Max, 0), m);
        return RectF.FromMinMax(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>Pixels matching inside a screen rect (y up), a little inset so neighbours' edges do not count.</summary>
    static int Count(Color32[] px, RectF r, Func<Color32, bool> match)
    {
        // Insets are 2 pixels vertically and 3 horizontally, clamped to the screen. A cell from x
        // 100 to 140 is scanned from 103 to 136; one that is 6 pixels wide or less, or lies off
        // screen, gives 0.
        int n = 0;
        for (int y = Math.Max(0, (int)r.Y + 2); y < Math.Min(H, (int)r.YMax - 2); y++)
            for (int x = Math.Max(0, (int)r.X + 3); x < Math.Min(W, (int)r.XMax - 3); x++)
                if (match(px[(H - 1 - y) * W + x])) n++;
        return n;
    }
}
