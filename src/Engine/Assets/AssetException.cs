namespace Engine.Assets;

/// <summary>A load by address failed: a refused or missing address, or a file that could not be read.</summary>
public class AssetException : Exception
{
    public AssetException(string address, string detail, Exception? inner = null)
        : base(string.IsNullOrEmpty(address) ? detail : $"{address}: {detail}", inner)
    {
        Address = address;
        Detail = detail;
    }

    protected AssetException(string address, string message, string detail, Exception? inner)
        : base(message, inner)
    {
        Address = address;
        Detail = detail;
    }

    /// <summary>The address as the caller wrote it.</summary>
    public string Address { get; }

    /// <summary>The reason without the address.</summary>
    public string Detail { get; }
}

/// <summary>
/// A scene, template or settings file is wrong. The message reads
/// "file: /Object/Path: field 'Name': what is wrong", leaving out the parts that do not apply.
/// </summary>
public sealed class AssetFileException : AssetException
{
    public AssetFileException(string address, string? objectPath, string? field, string detail, Exception? inner = null)
        : base(address, Compose(address, objectPath, field, detail), detail, inner)
    {
        ObjectPath = objectPath;
        Field = field;
    }

    public string? ObjectPath { get; }
    public string? Field { get; }

    static string Compose(string address, string? objectPath, string? field, string detail)
    {
        var s = address;
        if (!string.IsNullOrEmpty(objectPath)) s += ": " + objectPath;
        if (!string.IsNullOrEmpty(field)) s += $": field '{field}'";
        return s + ": " + detail;
    }
}
