namespace TarvoFramework;

/// <summary>
/// Loads one table once and holds it for the master class derived from it. A failed load leaves the
/// master unloaded, so a later load tries again.
/// </summary>
public abstract class JsonMaster<T> : JsonLoader<T> where T : class
{
    protected T? _container;
    protected bool _isCompleteLoading;

    /// <summary>True once a load has finished; never cleared.</summary>
    public bool IsCompleteLoading => _isCompleteLoading;

    /// <summary>Reads the table at the address; does nothing once loaded, whatever the address.</summary>
    protected async Task Load(string address)
    {
        if (_isCompleteLoading) return;
        var container = await LoadFromJson(address);
        _container = container;
        _isCompleteLoading = true;
    }

    protected async Task Load(string path, string name)
    {
        if (_isCompleteLoading) return;
        var container = await LoadFromJson(path, name);
        _container = container;
        _isCompleteLoading = true;
    }

    protected async Task Load(string[] paths)
    {
        if (_isCompleteLoading) return;
        var container = await LoadFromJson(paths);
        _container = container;
        _isCompleteLoading = true;
    }
}
