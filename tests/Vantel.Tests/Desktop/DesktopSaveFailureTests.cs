/*
 * Checks that the desktop program reports a data folder it cannot use and ends with exit code 1.
 * Each test prepares a folder that blocks either the save or the start, then calls Run, which
 * captures the error output of Program.Main line by line. Dispose restores the default options and
 * process-wide state and deletes the folder.
 */
using Vantel.Desktop;
using Xunit;

namespace Vantel.Tests.Desktop;

/// <summary>A run whose progress cannot be kept says so and fails, instead of ending as if all were well.</summary>
public sealed class DesktopSaveFailureTests : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"vantel-savefail-{Guid.NewGuid():N}");

    public DesktopSaveFailureTests() => FreshProcess.Reset();

    public void Dispose()
    {
        Startup.ApplyOptions(new DesktopOptions());
        FreshProcess.Reset();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    (int Code, string[] ErrorLines) Run(params string[] args)
    {
        // Console.Error belongs to the whole process, so the previous writer is put back even when
        // the run throws.
        var previous = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        // Tuple parts are evaluated from left to right, so the text is read only after Main has
        // returned.
        try { return (Program.Main(args), error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)); }
        finally { Console.SetError(previous); }
    }

    [Fact]
    public void A_save_that_cannot_be_written_ends_the_headless_run_with_one_clear_line_and_a_failure_code()
    {
        // A folder with the save's name stands in the way, so no file can be written at that path.
        Directory.CreateDirectory(Path.Combine(_dataDir, "savedata.dat"));

        var (code, lines) = Run("--headless", "--frames", "30", "--data-dir", _dataDir);

        Assert.Equal(1, code);
        var said = Assert.Single(lines, l => l.StartsWith("Vantel.Desktop: ", StringComparison.Ordinal));
        Assert.Contains("could not be saved", said);
        Assert.Contains("savedata.dat", said);
        // Lines starting with "at " would be a stack trace; the player should get only the
        // message.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_refuses_to_start_and_leaves_the_save_alone()
    {
        Directory.CreateDirectory(_dataDir);
        var save = Path.Combine(_dataDir, "savedata.dat");
        File.WriteAllText(save, "{\"TotalTime\": \"1234\"}");
        // Holding the lock file open with FileShare.None plays the part of the other copy, and the
        // lock lasts for the whole run.
        using (new FileStream(Path.Combine(_dataDir, "savedata.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var (code, lines) = Run("--headless", "--frames", "30", "--data-dir", _dataDir);
            Assert.Equal(1, code);
            Assert.Contains(lines, l => l.Contains("in use by another running copy"));
        }
        // Compares the exact text, so even a rewrite with equal content in another layout would
        // fail.
        Assert.Equal("{\"TotalTime\": \"1234\"}", File.ReadAllText(save));
    }
}
