using System.Runtime.CompilerServices;

namespace TarvoFramework.Tests;

static class GameAssembly
{
    // Scene files name component types by name; the real project's scenes name game types, which
    // resolve only once the game's assembly is loaded.
    [ModuleInitializer]
    internal static void Load() => RuntimeHelpers.RunClassConstructor(typeof(Vantel.BootSceneEntry).TypeHandle);
}
