using Engine.Raylib;
using Engine.Tests.Window;
using Vantel.Desktop;
using Xunit;

namespace Vantel.Tests.Desktop;

/// <summary>The executable in its real window: what the player sees when the game cannot go on.</summary>
public sealed class DesktopWindowTests
{
    [WindowFact]
    public void A_start_up_that_stops_shows_its_reason_over_the_game_and_the_run_fails()
    {
        // The executable opens and closes a window of its own, which a test process does once.
        if (OwnProcess.Elsewhere(typeof(DesktopWindowTests))) return;
        FreshProcess.Reset();
        var dataDir = Path.Combine(Path.GetTempPath(), $"vantel-window-{Guid.NewGuid():N}");
        var shot = Path.Combine(Path.GetTempPath(), "vantel-window-tests", "desktop-start-up-stopped.png");
        if (File.Exists(shot)) File.Delete(shot);
        Directory.CreateDirectory(dataDir);
        try
        {
            int code;
            // Another copy holds the data folder, so start-up stops on its message.
            using (new FileStream(Path.Combine(dataDir, "savedata.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
                code = Program.Main(["--frames", "10", "--data-dir", dataDir, "--screenshot", shot]);
            Assert.Equal(1, code);

            var px = PngWriter.Decode(File.ReadAllBytes(shot), out int w, out int h);
            Assert.Equal((1920, 1080), (w, h));
            // The message's panel covers the picture: a dark red where no letter is, light letters in its top rows.
            var corner = px[10 * w + 10];
            Assert.True(corner.R > 30 && corner.R > corner.G * 2 && corner.R > corner.B * 2, $"corner {corner}");
            var bottom = px[(h - 10) * w + w - 10];
            Assert.Equal(corner, bottom);
            int letters = 0;
            for (int y = 96; y < 96 + 36; y++)
                for (int x = 96; x < w / 2; x++)
                    if (px[y * w + x].G > 180) letters++;
            Assert.True(letters > 500, $"only {letters} light pixels where the message's first line is");
        }
        finally
        {
            Startup.ApplyOptions(new DesktopOptions());
            FreshProcess.Reset();
            Directory.Delete(dataDir, true);
        }
    }
}
