/*
 * Pins down how StageLevelManager counts levels: progress up to a limit, looping once everything
 * is cleared, a limit raised during a loop, a restart and a reset. Each test gets its own
 * SaveSandbox, which points the save at an empty folder and drops the loaded singletons. The tests
 * drive the manager with SetMaxLevel and LevelUp, then compare five values at once through
 * AssertState, and some read the stored keys as well. The limit starts at 1 and is not saved, so
 * tests that need more levels set it first.
 */
using Xunit;

namespace TarvoFramework.Tests.Common;

public sealed class StageLevelManagerTests : IDisposable
{
    readonly SaveSandbox _box = new();

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// Looked up on each use, because a reference kept across SaveSandbox.DropAll would still show
    /// the state from before the restart.
    /// </summary>
    static StageLevelManager Levels => StageLevelManager.Instance;

    static void AssertState(int current, int clear, bool allClear, int loops, int display)
    {
        var l = Levels;
        Assert.Equal(
            (current, clear, allClear, loops, display),
            (l.CurrentLevel, l.ClearLevel, l.IsAllClear, l.LoopCount, l.DisplayLevel));
    }

    [Fact]
    public void A_fresh_save_starts_at_level_one()
    {
        AssertState(current: 1, clear: 0, allClear: false, loops: 0, display: 1);
        Assert.Equal(1, Levels.MaxLevel);
        Assert.False(Levels.IsLimitOver);
        Assert.Equal("1", Levels.DisplayLevelText);
    }

    [Fact]
    public void Levels_advance_in_order_then_loop_counting_each_pass()
    {
        Levels.SetMaxLevel(3);
        Levels.LevelUp();
        AssertState(current: 2, clear: 1, allClear: false, loops: 0, display: 2);
        Levels.LevelUp();
        AssertState(current: 3, clear: 2, allClear: false, loops: 0, display: 3);
        // Clearing level 3, the last one, wraps the current level to 1 and counts a loop, while
        // the display number runs on to 4.
        Levels.LevelUp();
        AssertState(current: 1, clear: 3, allClear: true, loops: 1, display: 4);

        // Looping: 1 -> 2 -> 3 -> wrap to 1 with one more loop.
        Levels.LevelUp();
        Levels.LevelUp();
        AssertState(current: 3, clear: 3, allClear: true, loops: 1, display: 6);
        Levels.LevelUp();
        AssertState(current: 1, clear: 3, allClear: true, loops: 2, display: 7);
        Assert.Equal("7", Levels.DisplayLevelText);
    }

    [Fact]
    public void With_one_level_the_first_level_up_completes_the_sequence()
    {
        // With the limit left at 1, level 1 wraps onto itself: the current level stays 1 while
        // loops becomes 1 and display 2.
        Levels.LevelUp();
        AssertState(current: 1, clear: 1, allClear: true, loops: 1, display: 2);
    }

    [Fact]
    public void Raising_the_limit_while_looping_plays_the_new_levels_then_returns_to_the_loop()
    {
        Levels.SetMaxLevel(3);
        for (int i = 0; i < 4; i++) Levels.LevelUp(); // cleared 1-3, now looping at level 2
        AssertState(current: 2, clear: 3, allClear: true, loops: 1, display: 5);

        // The raise is pending until the next level-up. The stored 3 is the level the loop comes
        // back to once 4 and 5 are cleared.
        Levels.SetMaxLevel(5);
        Assert.True(Levels.IsLimitOver);
        Assert.False(Levels.IsAllClear);
        Assert.Equal(3, SaveFile.Instance.GetInt(StageLevelManager.LoopResumeStageLevelKey, 0));

        // Finishing level 2 jumps straight to 4, the first new level. The clear level stays 3
        // because 2 had been cleared before.
        Levels.LevelUp();
        AssertState(current: 4, clear: 3, allClear: false, loops: 1, display: 6);
        Assert.False(Levels.IsLimitOver);
        Levels.LevelUp();
        AssertState(current: 5, clear: 4, allClear: false, loops: 1, display: 7);
        // Clearing 5 ends the detour: play resumes at the stored level 3, the loop count rises to
        // 2 and the stored value returns to 0.
        Levels.LevelUp();
        AssertState(current: 3, clear: 5, allClear: true, loops: 2, display: 8);
        Assert.Equal(0, SaveFile.Instance.GetInt(StageLevelManager.LoopResumeStageLevelKey, -1));
    }

    [Fact]
    public void A_limit_not_above_the_cleared_level_only_changes_the_limit()
    {
        Levels.SetMaxLevel(2);
        Levels.LevelUp();
        Levels.LevelUp();
        Levels.SetMaxLevel(2);
        Assert.True(Levels.IsAllClear);
        Assert.False(Levels.IsLimitOver);
        // Even a limit below the cleared level 2 leaves the all-clear state as it was.
        Levels.SetMaxLevel(1);
        Assert.Equal(1, Levels.MaxLevel);
        Assert.True(Levels.IsAllClear);
    }

    [Fact]
    public void Progress_survives_a_restart_but_the_limit_and_a_pending_raise_do_not()
    {
        Levels.SetMaxLevel(3);
        for (int i = 0; i < 4; i++) Levels.LevelUp();
        Levels.SetMaxLevel(6);
        // Has to come before DropAll, which forgets the save in memory; the next Instance reads
        // only what reached the file.
        Assert.True(SaveFile.Instance.Save());

        SaveSandbox.DropAll();
        // AllClearFlag was stored before the raise; the raise itself is not stored.
        AssertState(current: 2, clear: 3, allClear: true, loops: 1, display: 5);
        Assert.Equal(1, Levels.MaxLevel);
        Assert.False(Levels.IsLimitOver);
        Assert.Equal(3, SaveFile.Instance.GetInt(StageLevelManager.LoopResumeStageLevelKey, 0));
    }

    [Fact]
    public void Resrt_returns_to_level_one_in_memory_and_in_the_save_and_clears_a_pending_raise()
    {
        Levels.SetMaxLevel(2);
        Levels.LevelUp();
        Levels.LevelUp();
        Levels.SetMaxLevel(4);
        Assert.True(Levels.IsLimitOver);

        Levels.Resrt();

        AssertState(current: 1, clear: 0, allClear: false, loops: 0, display: 1);
        Assert.Equal(1, Levels.MaxLevel);
        Assert.False(Levels.IsLimitOver);
        var save = SaveFile.Instance;
        // The fallbacks of -1 and true differ from the expected values, so a key that was never
        // written fails the test.
        Assert.Equal(1, save.GetInt(StageLevelManager.CurrentStageLevelKey, -1));
        Assert.Equal(1, save.GetInt(StageLevelManager.DisplayStageLevelKey, -1));
        Assert.Equal(0, save.GetInt(StageLevelManager.ClearLevelKey, -1));
        Assert.Equal(0, save.GetInt(StageLevelManager.LoopCountKey, -1));
        Assert.Equal(0, save.GetInt(StageLevelManager.LoopResumeStageLevelKey, -1));
        Assert.False(save.GetBool(StageLevelManager.AllClearFlagKey, true));

        // A level-up after the reset is normal progress, not a jump to a level past the old limit.
        Levels.SetMaxLevel(4);
        Levels.LevelUp();
        AssertState(current: 2, clear: 1, allClear: false, loops: 0, display: 2);
    }
}
