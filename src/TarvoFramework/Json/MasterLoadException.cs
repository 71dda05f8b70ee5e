namespace TarvoFramework;

/// <summary>A master table could not be loaded: the file is missing, not valid JSON, or not a table.</summary>
public sealed class MasterLoadException : Exception
{
    public MasterLoadException(string address, string detail, Exception? inner = null)
        : base($"{address}: {detail}", inner)
    {
        Address = address;
        Detail = detail;
    }

    public string Address { get; }
    public string Detail { get; }
}
