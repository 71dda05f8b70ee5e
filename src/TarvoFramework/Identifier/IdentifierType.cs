namespace TarvoFramework;

/// <summary>Kinds of asset file, each with its file extension in <see cref="IdentifierHelper"/>.</summary>
public enum IdentifierType
{
    Unknown = 0,
    Scene = 1,
    Template = 2,
    Material = 3,
    Animation = 4,
    Controller = 5,
    Asset = 6,
    Json = 7,
    Ttf = 8,
    Otf = 9,
    Wav = 10,
    Mp3 = 11,
    Mp4 = 12,
    Png = 13,
}
