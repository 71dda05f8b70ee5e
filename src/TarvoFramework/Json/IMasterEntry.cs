namespace TarvoFramework;

/// <summary>A row of one of the game's master tables; renders itself as text for logs and debugging.</summary>
public interface IMasterEntry
{
    string ToString();
}
