namespace TarvoFramework;

/// <summary>File extensions of the asset kinds, appended to build asset addresses.</summary>
public class IdentifierHelper
{
    // Scenes, templates, settings, animation clips and controllers are JSON data files; the kind is part
    // of the name, so that the addresses built here are the files the engine reads.
    public const string IdentifierScene = ".scene.json";
    public const string IdentifierTemplate = ".template.json";
    public const string IdentifierMaterial = ".mat";
    public const string IdentifierAnimation = ".anim.json";
    public const string IdentifierController = ".controller.json";
    public const string IdentifierAsset = ".asset.json";
    public const string IdentifierJson = ".json";
    public const string IdentifierTtf = ".ttf";
    public const string IdentifierOtf = ".otf";
    public const string IdentifierWav = ".wav";
    public const string IdentifierMp3 = ".mp3";
    public const string IdentifierMp4 = ".mp4";
    public const string IdentifierPng = ".png";

    /// <summary>The extension of the kind; "" for <see cref="IdentifierType.Unknown"/> and any value outside the kinds.</summary>
    public static string GetIdentifier(IdentifierType identifierType) => identifierType switch
    {
        IdentifierType.Scene => IdentifierScene,
        IdentifierType.Template => IdentifierTemplate,
        IdentifierType.Material => IdentifierMaterial,
        IdentifierType.Animation => IdentifierAnimation,
        IdentifierType.Controller => IdentifierController,
        IdentifierType.Asset => IdentifierAsset,
        IdentifierType.Json => IdentifierJson,
        IdentifierType.Ttf => IdentifierTtf,
        IdentifierType.Otf => IdentifierOtf,
        IdentifierType.Wav => IdentifierWav,
        IdentifierType.Mp3 => IdentifierMp3,
        IdentifierType.Mp4 => IdentifierMp4,
        IdentifierType.Png => IdentifierPng,
        _ => "",
    };

    /// <summary><paramref name="target"/> with the kind's extension, unless it already ends with it.</summary>
    public static string CheckIdentifier(IdentifierType identifierType, string target)
    {
        string extension = GetIdentifier(identifierType);
        if (extension.Length == 0 || target.EndsWith(extension, StringComparison.Ordinal)) return target;
        return target + extension;
    }
}
