using Engine.Rendering;

namespace TarvoFramework;

/// <summary>
/// Optional values for one effect kind. Applying writes only what is set into the effect's values and never
/// touches a parameter's override switch, so a value shows only where the profile overrides that parameter.
/// </summary>
public abstract class PEVolume
{
    /// <summary>When set, the effect's on/off switch.</summary>
    public bool? active;

    /// <summary>Copies every value <paramref name="volume"/> has set; false when it is null or of another kind.</summary>
    public abstract bool UpdateVolume(PEVolume? volume);

    /// <summary>Writes the set values into <paramref name="component"/>; false when it is absent or of another kind.</summary>
    public abstract bool ApplyToProfile(ref PostEffect? component);

    /// <summary>The engine's effect class this record writes.</summary>
    public abstract Type EffectKind { get; }

    protected void WriteActive(PostEffect effect)
    {
        if (active is { } on) effect.On = on;
    }

    // Through Value, not Set: Set would switch the override on.
    protected static void Write<T>(PostEffectParameter<T> parameter, T? value) where T : struct
    {
        if (value is { } v) parameter.Value = v;
    }

    protected static void WriteRef<T>(PostEffectParameter<T?> parameter, T? value) where T : class
    {
        if (value is not null) parameter.Value = value;
    }
}

/// <summary>A profile chosen by key.</summary>
public sealed class PEProfile
{
    public string key = "";
    public PostEffectProfile? profile;
}
