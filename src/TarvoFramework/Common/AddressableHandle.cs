using Engine;
using Engine.Assets;

namespace TarvoFramework;

public enum AddressableStatus
{
    /// <summary>The load is still running.</summary>
    None = 0,
    Succeeded = 1,
    Failed = 2,
}

/// <summary>
/// One load made through <see cref="AddressableManager"/>: an asset from the catalogue or a scene from the
/// scene list. Releasing it gives the asset back (or unloads the scene) and makes the handle invalid.
/// </summary>
public sealed class AddressableHandle
{
    readonly IAssetHandle? _asset;
    readonly SceneLoadOperation? _scene;
    readonly Exception? _error;

    AddressableHandle(string address, IAssetHandle? asset, SceneLoadOperation? scene, Exception? error)
    {
        Address = address;
        _asset = asset;
        _scene = scene;
        _error = error;
    }

    internal static AddressableHandle ForAsset(string address, IAssetHandle asset) => new(address, asset, null, null);
    internal static AddressableHandle ForScene(string address, SceneLoadOperation operation) => new(address, null, operation, null);
    internal static AddressableHandle ForFailure(string address, Exception error) => new(address, null, null, error);

    public string Address { get; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    public bool IsScene => _scene is not null;

    public AddressableStatus Status
    {
        get
        {
            if (_error is not null) return AddressableStatus.Failed;
            if (_asset is not null) return AddressableStatus.Succeeded;
            var op = _scene!;
            if (op.Error is not null) return AddressableStatus.Failed;
            // A held scene counts as loaded once its file is read; activation is a step of its own.
            return op.IsDone || (!op.AllowActivation && op.Progress >= 0.9f) ? AddressableStatus.Succeeded : AddressableStatus.None;
        }
    }

    public Exception? Error => _error ?? _scene?.Error;

    public float Progress => _scene is not null ? _scene.Progress : 1f;

    /// <summary>The loaded asset, or a <see cref="SceneInstance"/> for a scene; null while running or after a failure.</summary>
    public object? Result => Status != AddressableStatus.Succeeded ? null
        : _scene is not null ? new SceneInstance(_scene) : _asset!.Asset;

    internal SceneLoadOperation? SceneOperation => _scene;

    /// <summary>Gives the asset back or unloads the scene; a second call does nothing.</summary>
    public void Release()
    {
        if (!IsValid) return;
        IsValid = false;
        _asset?.Release();
        if (_scene is null) return;
        if (_scene.IsDone) UnloadLoaded(_scene);
        else UnloadWhenActivated(_scene);
    }

    static void UnloadLoaded(SceneLoadOperation op)
    {
        if (op.Scene is { IsLoaded: true } scene && World.HasCurrent) World.Current.UnloadScene(scene);
    }

    // The engine cannot call off a started scene load, and a held one would hold back every later load:
    // it is let through and unloaded as soon as it has activated.
    static async void UnloadWhenActivated(SceneLoadOperation op)
    {
        op.AllowActivation = true;
        try { await op.Task; }
        catch (Exception) { return; }
        UnloadLoaded(op);
    }

    public override string ToString() => $"AddressableHandle({Address}, {Status})";
}

/// <summary>A scene loaded by address, activated on load or held until <see cref="ActivateAsync"/>.</summary>
public readonly struct SceneInstance
{
    readonly SceneLoadOperation? _operation;

    internal SceneInstance(SceneLoadOperation operation) => _operation = operation;

    /// <summary>False for the empty instance that a failed load answers.</summary>
    public bool IsValid => _operation is not null;

    /// <summary>The scene once activated.</summary>
    public Scene? Scene => _operation?.Scene;

    public bool IsActivated => _operation is { IsDone: true, Error: null };

    /// <summary>Lets a held scene activate and completes once it has.</summary>
    public Task ActivateAsync()
    {
        if (_operation is null) return Task.FromException(new InvalidOperationException("The scene instance is empty."));
        _operation.AllowActivation = true;
        return _operation.Task;
    }
}
