/*
 * Checks the category and level filters of CustomLogger, and that framework helpers log through
 * them. Logger state is static, so it is reset before and after each test. LogCapture collects the
 * written lines, and the tests search them for the "[category] [source] message" form and the
 * engine level.
 */
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Common;

public sealed class CustomLoggerTests : IDisposable
{
    public CustomLoggerTests() => CustomLogger.ResetForTests();

    public void Dispose() => CustomLogger.ResetForTests();

    [Fact]
    public void InitializeLogger_enables_and_colours_the_eighteen_categories()
    {
        string[] all =
        [
            "System", "Game", "Network", "Audio", "UI", "Physics", "Animation", "Input", "Scene", "Resource",
            "Save", "Debug", "Performance", "Analytics", "PostProcess", "FrameworkInfo", "FrameworkWarning", "FrameworkError",
        ];
        // No category is enabled before set-up, so the checks below show the effect of
        // InitializeLogger itself.
        Assert.DoesNotContain(all, CustomLogger.IsCategoryEnabled);

        CustomLogger.InitializeLogger();

        Assert.All(all, c => Assert.True(CustomLogger.IsCategoryEnabled(c), c));
        Assert.All(all, c => Assert.True(CustomLogger.TryGetCategoryColor(c, out _), c));
        Assert.True(CustomLogger.TryGetCategoryColor("UI", out var ui));
        Assert.Equal(new Color(1f, 0.65f, 0f, 1f), ui);
        Assert.True(CustomLogger.TryGetCategoryColor("FrameworkError", out var err));
        Assert.Equal(new Color(0.86f, 0.08f, 0.24f, 1f), err);
    }

    [Fact]
    public void Lines_are_filtered_by_category_once_set_up_and_by_level()
    {
        using var log = new LogCapture();
        // The category filter takes effect only with set-up: the unregistered "Custom" passes
        // here, but the same category is dropped two lines later.
        CustomLogger.Info("Custom", "Early", "before set-up");
        CustomLogger.InitializeLogger();
        CustomLogger.Info("Custom", "Late", "after set-up");
        CustomLogger.Warning("Game", "Hud", "shown");
        CustomLogger.DisableCategory("Game");
        CustomLogger.Warning("Game", "Hud", "hidden");
        CustomLogger.EnableCategory("Game");
        // From here warnings are dropped even though Game is enabled again; a line has to pass
        // both filters.
        CustomLogger.SetMinLogLevel(CustomLogger.LogLevel.Error);
        CustomLogger.Warning("Game", "Hud", "below the level");
        // This call names no category: it writes under "Debug", and an error meets the minimum
        // level exactly.
        CustomLogger.DebugError("Dbg", "debug error");

        Assert.True(log.Has("[Custom] [Early] before set-up", Engine.LogLevel.Info));
        Assert.False(log.Has("after set-up"));
        Assert.True(log.Has("[Game] [Hud] shown", Engine.LogLevel.Warning));
        Assert.False(log.Has("hidden"));
        Assert.False(log.Has("below the level"));
        Assert.True(log.Has("[Debug] [Dbg] debug error", Engine.LogLevel.Error));
    }

    [Fact]
    public void Writing_never_throws_on_missing_values()
    {
        using var log = new LogCapture();
        // Logging must not bring down its caller, so null category, source and message are
        // tolerated. The ordinary line further down proves the logger still works afterwards.
        CustomLogger.WriteLog(CustomLogger.LogLevel.Error, null!, null!, null!);
        CustomLogger.EnableCategory(null!);
        CustomLogger.SetCategoryColor(null!, default);
        CustomLogger.Info("Game", "H", "still fine");
        Assert.True(log.Has("[Game] [H] still fine"));
    }

    [Fact]
    public void Framework_extension_lines_follow_the_logger_categories()
    {
        using var log = new LogCapture();
        CustomLogger.InitializeLogger();
        // An unknown layer name yields -1 and a warning, not an exception.
        Assert.Equal(-1, LayerMaskHelper.GetLayerMask("NoSuchLayer"));
        Assert.True(log.Has("[FrameworkWarning] [LayerMaskHelper] Layer \"NoSuchLayer\" does not exist.", Engine.LogLevel.Warning));

        // Switching the category off silences the helper's warning, so its messages do pass
        // through this logger.
        CustomLogger.DisableCategory("FrameworkWarning");
        LayerMaskHelper.GetLayerMask("AnotherMissingLayer");
        Assert.False(log.Has("AnotherMissingLayer"));
    }
}
