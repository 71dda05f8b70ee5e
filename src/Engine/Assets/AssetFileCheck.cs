using Engine.Serialization;

namespace Engine.Assets;

/// <summary>
/// Loads every scene, template and settings file under a root's Assets/ in a throwaway world and collects
/// the errors: scenes are read, built and activated, templates copied, settings records read.
/// Test suites run it over the repository so that a broken file fails the build.
/// </summary>
public static class AssetFileCheck
{
    public static List<string> Run(string root, Func<string, bool>? include = null)
    {
        var errors = new List<string>();
        var previous = World.HasCurrent ? World.Current : null;
        using (var world = new World { Assets = new AssetCatalog(root) })
        {
            var catalog = world.Assets;
            bool Want(string a) => include?.Invoke(a) ?? true;

            foreach (var address in catalog.Find(AssetAddress.Folder, ObjectFileReader.SceneSuffix).Where(Want))
                Try(errors, address, () =>
                {
                    var name = "check:" + address;
                    world.SceneList.Add(name, address);
                    world.LoadSceneNow(name, SceneLoadMode.Single);
                });
            foreach (var address in catalog.Find(AssetAddress.Folder, ObjectFileReader.TemplateSuffix).Where(Want))
                Try(errors, address, () =>
                {
                    using var h = catalog.Load<ObjectTemplate>(address);
                    h.Asset.Instantiate(null).Destroy();
                });
            foreach (var address in catalog.Find(AssetAddress.Folder, ObjectFileReader.SettingsSuffix).Where(Want))
                Try(errors, address, () => catalog.Load<object>(address).Release());
        }
        previous?.MakeCurrent();
        return errors;
    }

    static void Try(List<string> errors, string address, Action a)
    {
        try { a(); }
        catch (Exception e) { errors.Add(e is AssetException ? e.Message : $"{address}: {e.GetType().Name}: {e.Message}"); }
    }
}
