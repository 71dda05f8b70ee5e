using Engine;
using Engine.Platform;

namespace TarvoFramework;

/// <summary>
/// The app's start, in the order the hooks expect: the scene list from the scene table, the save
/// folder, <see cref="AppLifecycleManager.OnAppStart"/>, the first scene, then the quit handler and the
/// logger. The executable and the tests run the same sequence.
/// </summary>
public static class AppStartup
{
    /// <summary>Registers every scene of the scene table, in build order, from its file under Assets/Scenes.</summary>
    public static void RegisterScenes(World world)
    {
        var list = world.SceneList;
        foreach (var kind in Enum.GetValues<SceneInfo.Kind>())
        {
            var name = kind.GetName();
            var entry = list.Find(name) ?? list.Add(name, kind.GetAddress());
            if (entry.BuildIndex != (int)kind)
                throw new InvalidOperationException(
                    $"Scene '{name}' has build index {entry.BuildIndex} in the scene list, but {(int)kind} in the scene table.");
        }
    }

    /// <summary>
    /// Runs the start-up into <paramref name="world"/>. False when it stopped; the reason is in
    /// <see cref="AppLifecycleManager.StartupError"/>, logged and shown.
    /// </summary>
    public static bool Run(World world)
    {
        world.MakeCurrent();
        try
        {
            RegisterScenes(world);
        }
        catch (InvalidOperationException e)
        {
            AppLifecycleManager.FailStartup("The scene list does not match the scene table: " + e.Message);
            return false;
        }
        if (PlatformServices.HasDataFolder) SaveFile.DataDirectory = PlatformServices.DataFolder.Path;
        if (SaveFile.ClaimDataFolder(Path.GetDirectoryName(SaveFile.FilePath)!) is { } inUse)
        {
            AppLifecycleManager.FailStartup(inUse);
            return false;
        }

        if (!AppLifecycleManager.OnAppStart()) return false;

        var first = SceneInfo.Kind.BootScene.GetName();
        try
        {
            world.LoadSceneNow(first);
        }
        catch (Exception e)
        {
            AppLifecycleManager.FailStartup($"The first scene '{first}' could not be loaded: {e.Message}");
            return false;
        }

        AppLifecycleManager.RegisterQuitHandler();
        CustomLogger.InitializeLogger();
        return true;
    }
}
