namespace Engine.Assets;

/// <summary>One acquire of a cached asset. Releasing (or disposing) it gives the acquire back once.</summary>
public interface IAssetHandle : IDisposable
{
    string Address { get; }
    object Asset { get; }
    bool IsReleased { get; }
    void Release();
}

public sealed class AssetHandle<T> : IAssetHandle where T : notnull
{
    readonly AssetCatalog _catalog;
    readonly AssetCatalog.Entry _entry;

    internal AssetHandle(AssetCatalog catalog, AssetCatalog.Entry entry)
    {
        _catalog = catalog;
        _entry = entry;
    }

    public string Address => _entry.Address;
    public T Asset => IsReleased ? throw new ObjectDisposedException($"The handle of {Address} was released.") : (T)_entry.Asset;
    object IAssetHandle.Asset => Asset;
    public bool IsReleased { get; private set; }

    /// <summary>Gives this acquire back; the second and later calls do nothing.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        _catalog.ReleaseEntry(_entry);
    }

    public void Dispose() => Release();

    public static implicit operator T(AssetHandle<T> handle) => handle.Asset;

    public override string ToString() => $"AssetHandle<{typeof(T).Name}>({Address})";
}

/// <summary>An untyped acquire, for dependencies held by the catalogue itself.</summary>
internal sealed class EntryHandle(AssetCatalog catalog, AssetCatalog.Entry entry) : IAssetHandle
{
    public string Address => entry.Address;
    public object Asset => entry.Asset;
    public bool IsReleased { get; private set; }

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        catalog.ReleaseEntry(entry);
    }

    public void Dispose() => Release();
}
