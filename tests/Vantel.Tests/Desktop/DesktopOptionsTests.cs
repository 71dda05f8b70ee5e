/*
 * Checks how the desktop program reads its command line and which exit code it returns. The
 * parsing tests call DesktopOptions.TryParse directly and compare the whole result or the exact
 * error text. The last test runs Program.Main inside the test process, so it resets process-wide
 * state on both sides of the run.
 */
using Vantel.Desktop;
using Xunit;

namespace Vantel.Tests.Desktop;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_flag_is_read_in_both_spellings()
    {
        // Mixes "--flag value" with "--flag=value". The seed's -7 is taken as a value although it
        // starts with a dash.
        Assert.True(DesktopOptions.TryParse(
            ["--headless", "--frames", "30", "--screenshot=/tmp/a b.png", "--data-dir", "save", "--seed", "-7", "--font=/fonts/a.ttf"], out var o, out var error), error);
        // Compares two separate instances, so it relies on DesktopOptions having value equality.
        Assert.Equal(new DesktopOptions { Headless = true, Frames = 30, ScreenshotPath = "/tmp/a b.png", DataDir = "save", Seed = -7, FontPath = "/fonts/a.ttf" }, o);

        Assert.True(DesktopOptions.TryParse([], out var none, out _));
        Assert.Equal(new DesktopOptions(), none);
        Assert.True(DesktopOptions.TryParse(["-h"], out var help, out _));
        Assert.True(help.Help);
    }

    /// <summary>
    /// The first string is the expected reason and the rest are the arguments. A following flag
    /// does not count as a value, and 99999999999, too large for a 32-bit integer, gets the same
    /// reply as a fraction.
    /// </summary>
    [Theory]
    [InlineData("unknown flag --fullscreen", "--fullscreen")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not '-3'", "--frames=-3")]
    [InlineData("--frames needs a whole number of at least 1, not '1.5'", "--frames", "1.5")]
    [InlineData("--frames needs a whole number of at least 1, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--screenshot needs a value", "--screenshot=")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--frames is given more than once", "--frames", "2", "--frames", "3")]
    public void Bad_arguments_are_refused_with_the_reason(string reason, params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.Equal(reason, error);
    }

    /// <summary>
    /// Bad arguments give 2, help gives 0, and a headless run asked for a screenshot gives 1
    /// without writing the picture.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(0, "--help")]
    [InlineData(1, "--headless", "--frames", "2", "--screenshot", "never.png")]
    // A data folder of its own: quitting writes the save, which must not land in the user's.
    [InlineData(0, "--headless", "--frames", "5", "--seed", "3", "--data-dir", "desktop-test-data")]
    public void The_executable_exits_with_the_right_code(int code, params string[] args)
    {
        FreshProcess.Reset();
        try { Assert.Equal(code, Program.Main(args)); }
        finally { FreshProcess.Reset(); }
        Assert.False(File.Exists("never.png"));
    }
}
