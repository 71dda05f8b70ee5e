namespace TarvoFramework;

/// <summary>
/// The scene table: every scene's kind and name. A name is also the scene's name in the world's scene
/// list, whose build order follows the kinds.
/// </summary>
public static class SceneInfo
{
    public enum Kind
    {
        BootScene = 0,
        TitleScene = 1,
        WrittenOathScene = 2,
        PreStartWarningScene = 3,
        HomeScene = 4,
        InGameScene = 5,
        ResultScene = 6,
        Stage100001 = 7,
        Stage100002 = 8,
        Stage100003 = 9,
        Stage100004 = 10,
    }

    public static readonly string[] Names =
    [
        "BootScene",
        "TitleScene",
        "WrittenOathScene",
        "PreStartWarningScene",
        "HomeScene",
        "InGameScene",
        "ResultScene",
        "Stage100001",
        "Stage100002",
        "Stage100003",
        "Stage100004",
    ];

    /// <summary>Where a scene's file lives: Assets/Scenes/&lt;name&gt;.scene.json.</summary>
    public static string GetAddress(this Kind kind) => $"Assets/Scenes/{GetName(kind)}.scene.json";

    public static string GetName(this Kind kind)
    {
        int i = (int)kind;
        if ((uint)i >= (uint)Names.Length)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "The scene table has no such kind.");
        return Names[i];
    }

    public static Kind GetKind(string name)
    {
        int i = Array.IndexOf(Names, name);
        if (i < 0) throw new ArgumentException("Scene name '" + name + "' is not defined in Names array.", nameof(name));
        return (Kind)i;
    }

    public static string[] GetNames() => Names;
}
