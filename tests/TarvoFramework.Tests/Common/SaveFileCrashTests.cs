using System.Diagnostics;
using SaveFileCrashChild;
using Xunit;

namespace TarvoFramework.Tests.Common;

/// <summary>
/// Kills a process that saves in a loop at random moments, and checks each time that the save on disk
/// holds one whole table, never a torn mix or a broken file.
/// </summary>
public sealed class SaveFileCrashTests : IDisposable
{
    readonly SaveSandbox _box = new();

    public void Dispose() => _box.Dispose();

    static ProcessStartInfo ChildStart(string folder)
    {
        var dir = AppContext.BaseDirectory;
        var appHost = Path.Combine(dir, OperatingSystem.IsWindows() ? "SaveFileCrashChild.exe" : "SaveFileCrashChild");
        var psi = File.Exists(appHost)
            ? new ProcessStartInfo(appHost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "SaveFileCrashChild.dll") } };
        psi.ArgumentList.Add(folder);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return psi;
    }

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_the_old_or_the_new_table()
    {
        var ct = TestContext.Current.CancellationToken;
        var random = new Random(20240229);
        int sawA = 0, sawB = 0;
        for (int round = 0; round < 30; round++)
        {
            using (var child = Process.Start(ChildStart(_box.Directory))!)
            {
                try
                {
                    var ready = await child.StandardOutput.ReadLineAsync(ct).AsTask().WaitAsync(TimeSpan.FromSeconds(30), ct);
                    Assert.Equal("ready", ready);
                    await Task.Delay(random.Next(1, 60), ct);
                }
                finally
                {
                    child.Kill(); // SIGKILL: no handler, no flush, no clean-up runs
                }
                await child.WaitForExitAsync(ct);
            }

            // Every round after the first starts on a folder that had a backup, so it must still have one.
            if (round > 0)
            {
                Assert.True(File.Exists(_box.BackupPath), $"round {round}: the kill left no backup");
                Assert.True(SaveFile.ParseTable(File.ReadAllBytes(_box.BackupPath), out var backup, out var problem), problem);
                Assert.True(Same(backup!, CrashTables.A) || Same(backup!, CrashTables.B), $"round {round}: a torn backup");
            }

            var table = SaveSandbox.Reload();
            SaveFile.ReleaseDataFolder();
            Assert.Empty(_box.DamagedFiles());
            var loaded = CrashTables.A.Keys.Concat(CrashTables.B.Keys).Distinct()
                .Where(table.HasKey)
                .ToDictionary(k => k, k => table.GetString(k, ""));
            Assert.Equal(loaded.Count, table.Count);
            if (Same(loaded, CrashTables.A)) sawA++;
            else if (Same(loaded, CrashTables.B)) sawB++;
            else Assert.Fail($"round {round}: the save holds neither table ({loaded.Count} keys)");
        }
        // Both tables came up, so the kills did land at different points of the loop.
        Assert.True(sawA > 0 && sawB > 0, $"A {sawA} times, B {sawB} times");
    }

    [Fact]
    public async Task A_second_process_on_a_data_folder_in_use_refuses_to_start_and_writes_nothing()
    {
        var ct = TestContext.Current.CancellationToken;
        using var first = Process.Start(ChildStart(_box.Directory))!;
        try
        {
            Assert.Equal("ready", await first.StandardOutput.ReadLineAsync(ct).AsTask().WaitAsync(TimeSpan.FromSeconds(30), ct));
            using var second = Process.Start(ChildStart(_box.Directory))!;
            var error = await second.StandardError.ReadToEndAsync(ct).WaitAsync(TimeSpan.FromSeconds(30), ct);
            await second.WaitForExitAsync(ct);
            Assert.Equal(3, second.ExitCode);
            Assert.Contains("in use by another running copy", error);
        }
        finally
        {
            first.Kill();
            await first.WaitForExitAsync(ct);
        }
        // Once the first is gone the folder can be claimed again.
        Assert.Null(SaveFile.ClaimDataFolder(_box.Directory));
    }

    static bool Same(Dictionary<string, string> loaded, IReadOnlyDictionary<string, string> expected) =>
        loaded.Count == expected.Count && expected.All(kv => loaded.TryGetValue(kv.Key, out var v) && v == kv.Value);
}
