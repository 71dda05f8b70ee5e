/*
 * Supplies the components and plain data types that the asset and scene tests fill from JSON.
 * Members marked EditorSet are the ones a file may set, and FieldsProbe has one for each supported
 * kind of value. Several components also record when their OnFieldsLoaded and OnCreated methods
 * run, so the tests can check the order of loading, linking and activation afterwards.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Serialization;

namespace Engine.Tests.Assets;

public enum Mood { Calm, Uneasy, Terrified }

/// <summary>
/// The values are separate bits, so a file can combine several of them: Sight and Sound together
/// are 3.
/// </summary>
[Flags]
public enum Senses { None = 0, Sight = 1, Sound = 2, Smell = 4 }

public sealed class Waypoint
{
    public string Name = "";
    public Vector3 Position;
    public List<int> Ids { get; set; } = new();
    public Marker? Marker;
}

/// <summary>
/// Code in this namespace gets this type when it says Range, since a type of the enclosing
/// namespace wins over System.Range brought in by a using.
/// </summary>
public record struct Range(float Min, float Max);

public sealed record Spawn(string Id, int Count = 1);

public sealed class ProbeSettings
{
    public string Title { get; set; } = "";
    public int MaxFrameRate { get; set; } = 30;
    public Color Tint { get; set; }
    public Range Volume { get; set; }
    public Dictionary<string, float> Weights { get; set; } = new();
}

/// <summary>One field of every kind a file can set.</summary>
public sealed class FieldsProbe : Component
{
    [EditorSet] public int Count;
    [EditorSet] public float Speed;
    [EditorSet] public double Ratio;
    [EditorSet] public long Big;
    [EditorSet] public byte Small;
    [EditorSet] public bool Flag;
    [EditorSet] public string Text = "";
    [EditorSet] public Mood Mood;
    [EditorSet] public Senses Senses;
    [EditorSet] public Vector2 V2;
    [EditorSet] public Vector3 V3;
    [EditorSet] public Vector4 V4;
    [EditorSet] public Quaternion Turn;
    [EditorSet] public Color Hex;
    [EditorSet] public Color Rgba;
    [EditorSet] public Color32 Byte32;
    [EditorSet] public RectF Area;
    [EditorSet] public List<int> Numbers = new();
    [EditorSet] public string[] Words = [];
    [EditorSet] public Waypoint? Point;
    [EditorSet] public Range Range;
    [EditorSet] public Spawn? Spawn;
    [EditorSet] public List<Waypoint> Route = new();
    [EditorSet] public Dictionary<string, int> Scores = new();
    /// <summary>
    /// Starts at 5 instead of null, so that a null written in the file can be told apart from a
    /// field that was never set.
    /// </summary>
    [EditorSet] public int? Maybe = 5;
    /// <summary>
    /// Private, and known to files as "renamed" instead of by its own name. Tests read it through
    /// Hidden.
    /// </summary>
    [EditorSet("renamed")] int _hidden = 0;
    [EditorSet] public string Address = "";
    [EditorSet] public SceneObject? Target;
    [EditorSet] public Marker? MarkerRef;
    [EditorSet] public Component? AnyComponent;
    [EditorSet] public Transform? TransformRef;
    [EditorSet] public RectTransform? RectRef;
    [EditorSet] public List<SceneObject> Many = new();
    [EditorSet] public ObjectTemplate? Prefab;
    [EditorSet] public ProbeSettings? Settings;
    [EditorSet] public byte[]? Blob;
    [EditorSet] public JsonNode? Raw;
    [EditorSet] public float Property { get; set; }

    public int Hidden => _hidden;
    public bool FieldsLoadedBeforeCreated;
    public bool Created;
    public string? TargetNameAtLoad;

    protected internal override void OnFieldsLoaded()
    {
        // Holds true only if OnCreated hasn't run yet at this moment, which records the order of
        // the two calls.
        FieldsLoadedBeforeCreated = !Created;
        // Copies the name now because Target could be filled in later. If references were linked
        // after this call, the copy would stay null.
        TargetNameAtLoad = Target?.Name;
    }

    protected internal override void OnCreated() => Created = true;
}

public sealed class Marker : Component
{
    [EditorSet] public string Label = "";
    public int CreatedCount;
    /// <summary>
    /// Counts instead of setting a flag, so a test can tell a second creation from the first.
    /// </summary>
    protected internal override void OnCreated() => CreatedCount++;
}

/// <summary>Sits in templates and points at parts of its own copy.</summary>
public sealed class TemplateProbe : Component
{
    [EditorSet] public Marker? Label;
    [EditorSet] public SceneObject? Self;
    [EditorSet] public Marker? Icon;
    [EditorSet] public List<int> Values = new();
}

/// <summary>
/// Looks up its Marker in OnCreated, so the required component must already be on the object by
/// then. Found stays null otherwise.
/// </summary>
[Requires(typeof(Marker))]
public sealed class NeedsMarker : Component
{
    public Marker? Found;
    protected internal override void OnCreated() => Found = GetComponent<Marker>();
}

public sealed class Disposable : IDisposable
{
    public bool Disposed;
    public void Dispose() => Disposed = true;
}

public sealed class AccessorProbe : Component
{
    /// <summary>
    /// Has a getter only, so a file that tries to set it gives the loader a marked member it can't
    /// write.
    /// </summary>
    [EditorSet] public int ReadOnly => 3;
}
