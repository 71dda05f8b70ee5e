using TarvoFramework;

namespace SaveFileCrashChild;

/// <summary>The two tables the child writes in turn; the parent knows them to tell a good file from a torn one.</summary>
public static class CrashTables
{
    public static IReadOnlyDictionary<string, string> A { get; } = Make('A', 300, 0);
    public static IReadOnlyDictionary<string, string> B { get; } = Make('B', 260, 40);

    static Dictionary<string, string> Make(char tag, int count, int extraKeys)
    {
        var table = new Dictionary<string, string>();
        for (int i = 0; i < count; i++) table[$"key{i:D4}"] = $"{tag}-{i}-" + new string(tag, 80);
        for (int i = 0; i < extraKeys; i++) table[$"{tag}only{i}"] = $"{tag}{i * 1.5}";
        return table;
    }
}

/// <summary>
/// Saves the two tables in turn, as fast as it can, until it is killed. Prints "ready" after the first
/// save so the parent knows the loop is running.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: SaveFileCrashChild <folder>"); return 2; }
        SaveFile.DataDirectory = args[0];
        if (SaveFile.ClaimDataFolder(args[0]) is { } inUse)
        {
            Console.Error.WriteLine(inUse);
            return 3;
        }
        var save = SaveFile.Instance;
        for (long n = 0; ; n++)
        {
            var table = n % 2 == 0 ? CrashTables.A : CrashTables.B;
            save.DeleteAll();
            foreach (var (k, v) in table) save.SetString(k, v);
            if (!save.Save()) return 1;
            if (n == 0) { Console.Out.WriteLine("ready"); Console.Out.Flush(); }
        }
    }
}
