using Engine;

namespace TarvoFramework;

/// <summary>One scene load: which scene, how it is loaded, and the object handed to it.</summary>
public sealed class SceneData
{
    public string name = "";
    public SceneInfo.Kind kind;
    /// <summary>The object handed to the scene; read with <see cref="SceneManager.TryGetData{T}"/>.</summary>
    public object? data;
    /// <summary>The scene goes into the history when it is left.</summary>
    public bool isTracking;
    /// <summary>Loaded without fades and without the four transaction hooks.</summary>
    public bool isLoadOnly;
    public bool isAdditive;
    public SceneLoadMode parameter;

    public SceneData Copy() => (SceneData)MemberwiseClone();

    public override string ToString() => $"SceneData({name}, {parameter})";
}
