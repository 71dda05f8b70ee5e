/*
 * Checks two links to the window library without opening a window session: the table from engine
 * keys to window keys, and the forwarding of the library's log lines to the engine's Log.
 */
using Engine.Input;
using Engine.Raylib;
using Raylib_cs;
using Xunit;

namespace Engine.Tests.Window;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because log
/// sinks are shared by the whole process.
/// </summary>
[Collection("Window")]
public class RaylibBindingTests
{
    [Fact]
    public void Every_engine_key_has_its_own_window_key()
    {
        var map = KeyMap.ToRaylib;
        var used = new HashSet<KeyboardKey>();
        // Walks the enum by number, so a key declared after KeypadMinus is not covered until this
        // bound moves.
        for (var k = Key.A; k <= Key.KeypadMinus; k++)
        {
            Assert.NotEqual(KeyboardKey.Null, map[(int)k]);
            Assert.True(used.Add(map[(int)k]), $"{k} shares {map[(int)k]} with another key");
        }
        Assert.Equal(KeyboardKey.Null, map[(int)Key.None]);

        // The ranges built by arithmetic land on the right codes.
        Assert.Equal(KeyboardKey.Z, map[(int)Key.Z]);
        Assert.Equal(KeyboardKey.Zero, map[(int)Key.Alpha0]);
        Assert.Equal(KeyboardKey.Nine, map[(int)Key.Alpha9]);
        Assert.Equal(KeyboardKey.F12, map[(int)Key.F12]);
        Assert.Equal(KeyboardKey.Kp9, map[(int)Key.Keypad9]);
    }

    [Fact]
    public void The_window_librarys_warnings_reach_the_log_with_their_arguments_filled_in()
    {
        var lines = new List<(LogLevel, string)>();
        Log.Sink sink = (level, text) => { lock (lines) lines.Add((level, text)); };
        Log.AddSink(sink);
        try
        {
            RaylibLog.Install(verbose: false);
            // The random name ensures that loading fails, and finding that path in the warning
            // proves the arguments were filled in.
            var missing = Path.Combine(Path.GetTempPath(), $"vantel-missing-{Guid.NewGuid():N}.png");
            var image = Raylib_cs.Raylib.LoadImage(missing);
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.Contains(lines, l => l.Item1 == LogLevel.Warning && l.Item2.StartsWith("window: ") && l.Item2.Contains(missing));
            Assert.DoesNotContain(lines, l => l.Item1 == LogLevel.Info);   // info lines are turned down
        }
        finally { Log.RemoveSink(sink); }
    }
}
