
namespace Bench;

/// <summary>A benchmark that can be run by name: `dotnet run -c Release --project bench/Bench -- name`.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Every benchmark in this assembly takes part; adding one is adding a file.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0)
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Bench -- <name> [options]");
            Console.WriteLine("benchmarks:");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-16} {b.Description}");
            return 0;
        }

        var chosen = all.FirstOrDefault(b => string.Equals(b.Name, args[0], StringComparison.OrdinalIgnoreCase));
        if (chosen is null)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'; run without arguments for the list");
            return 2;
        }
#if DEBUG
        Console.WriteLine("warning: Debug build; figures are only meaningful with -c Release");
#endif
        chosen.Run(args[1..]);
        return 0;
    }
}

/// <summary>Measures a stepped loop: wall time and bytes allocated on this thread per step.</summary>
public static class Measure
{
    public readonly record struct Result(double MicrosecondsPerStep, double BytesPerStep);

    public static Result Steps(Action step, int warmup, int steps)
    {
        for (int i = 0; i < warmup; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) step();
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Result(elapsed.TotalMicroseconds / steps, (double)allocated / steps);
    }

    public static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
