/*
 * Runs the desktop program from start to finish and checks that its progress reaches the save
 * file. One test calls Program.Main in this process with a frame limit; the other starts the built
 * program as a child process and ends it with a signal. Both write to a temporary folder that
 * Dispose removes, after putting the default options back and resetting process-wide state.
 */
using System.Diagnostics;
using Vantel.Desktop;
using Xunit;

namespace Vantel.Tests.Desktop;

/// <summary>The executable's whole run: start-up, frames, and the quitting path that writes the save.</summary>
public sealed class DesktopRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets a folder of its own.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), $"vantel-run-{Guid.NewGuid():N}");

    string DataDir => Path.Combine(_root, "data");
    string SavePath => Path.Combine(DataDir, "savedata.dat");

    public DesktopRunTests() => FreshProcess.Reset();

    public void Dispose()
    {
        Startup.ApplyOptions(new DesktopOptions());
        FreshProcess.Reset();
        // The folder may never have been made, for instance when a test is skipped, and deleting a
        // missing folder throws.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Fact]
    public void A_headless_run_starts_the_game_and_saves_when_it_ends()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "120", "--data-dir", DataDir]));
        Assert.True(File.Exists(SavePath), "no save was written");
        Assert.Contains("\"TotalTime\"", File.ReadAllText(SavePath));
    }

    // Synchronous on purpose: an in-process run leaves its world's frame context on the test thread,
    // where an awaited continuation would wait for frames that never come.
    [Fact]
    public void A_termination_signal_ends_the_run_through_the_quitting_path_and_saves()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("termination signals are a POSIX matter");
        var dll = Path.Combine(AppContext.BaseDirectory, "Vantel.Desktop.dll");
        Assert.True(File.Exists(dll), "the desktop build is not next to the tests");

        // No frame limit is passed, so the child should keep running until the signal comes.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--headless", "--data-dir", DataDir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Collects both output streams for the failure messages. The handlers run on other
        // threads, hence the lock around each append.
        var said = new System.Text.StringBuilder();
        using var ready = new ManualResetEventSlim();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) =>
        {
            lock (said) said.AppendLine(e.Data);
            // The ready line marks the point from which the signal is sent; a signal during
            // start-up would test something else.
            if (e.Data == Program.ReadyLine) ready.Set();
        };
        child.ErrorDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        // Both streams must be drained, or a full pipe could block the child.
        child.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken), "the desktop never said it was running: " + said);
            Assert.False(child.HasExited, "the desktop ended by itself: " + said);
            // Without this check, a save written earlier would let the final checks pass whatever
            // the signal did.
            Assert.False(File.Exists(SavePath), "the save was written before the run ended");

            // Uses the kill command because Process.Kill ends a process on POSIX systems without
            // letting it run its quitting path.
            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", child.Id.ToString() }, UseShellExecute = false })!)
                Assert.True(kill.WaitForExit(10_000));
            Assert.True(child.WaitForExit(30_000), "the desktop did not end after the signal");
            child.WaitForExit(); // lets the output readers finish
        }
        finally
        {
            // Reached with the child still alive only when a check or wait above failed; it keeps
            // the process from outliving the test.
            if (!child.HasExited) child.Kill();
        }

        Assert.True(child.ExitCode == 0, $"exit code {child.ExitCode}: {said}");
        Assert.True(File.Exists(SavePath), "the signal lost the save");
        Assert.Contains("\"TotalTime\"", File.ReadAllText(SavePath));
    }
}
