using TarvoFramework;

namespace Vantel.Tests.Desktop;

/// <summary>
/// Puts the framework's process-wide state back as a new process has it, so several in-process runs of the
/// executable in one test run do not share a save file or start-up flags.
/// </summary>
static class FreshProcess
{
    public static void Reset()
    {
        AppLifecycleManager.ResetForTests();
        SaveFile.ReleaseDataFolder();
        Singletons.DropAll();
    }
}
