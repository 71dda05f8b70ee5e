namespace TarvoFramework;

/// <summary>
/// The player's progress through levels 1 to <see cref="MaxLevel"/>, kept in the save table. Uncleared
/// levels are played in order; once all are cleared play loops through them and counts the loops; when
/// the owner raises the limit during a loop, play takes the new levels and then returns to the loop.
/// </summary>
public sealed class StageLevelManager : Singleton<StageLevelManager>
{
    public const string CurrentStageLevelKey = "CurrentStageLevel";
    public const string DisplayStageLevelKey = "DisplayStageLevel";
    public const string ClearLevelKey = "ClearLevel";
    public const string LoopCountKey = "LoopCount";
    public const string LoopResumeStageLevelKey = "LoopResumeStageLevel";
    public const string AllClearFlagKey = "AllClearFlag";
    const string Category = "FrameworkInfo";
    const string Header = nameof(StageLevelManager);

    /// <summary>The level to play next.</summary>
    public int CurrentLevel { get; private set; }
    /// <summary>Running count of levels played, for display.</summary>
    public int DisplayLevel { get; private set; }
    /// <summary>Highest level cleared in order.</summary>
    public int ClearLevel { get; private set; }
    /// <summary>Every level up to <see cref="MaxLevel"/> is cleared and play is looping.</summary>
    public bool IsAllClear { get; private set; }
    /// <summary>The limit was raised while looping; the next level-up goes to the first new level. Not saved.</summary>
    public bool IsLimitOver { get; private set; }
    /// <summary>Number of levels, set by the owner; not saved.</summary>
    public int MaxLevel { get; private set; }
    public int LoopCount { get; private set; }

    public string DisplayLevelText => DisplayLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static SaveFile Save => SaveFile.Instance;

    protected override void Initialize()
    {
        LoadValues();
    }

    void LoadValues()
    {
        CurrentLevel = Save.GetInt(CurrentStageLevelKey, 1);
        DisplayLevel = Save.GetInt(DisplayStageLevelKey, 1);
        ClearLevel = Save.GetInt(ClearLevelKey, 0);
        IsAllClear = Save.GetBool(AllClearFlagKey, false);
        LoopCount = Save.GetInt(LoopCountKey, 0);
        MaxLevel = 1;
    }

    /// <summary>Advances after a played level and stores the new progress.</summary>
    public void LevelUp()
    {
        DisplayLevel += 1;
        CustomLogger.Info(Category, Header, "LevelUp");

        if (IsAllClear)
        {
            CurrentLevel += 1;
            if (CurrentLevel > MaxLevel)
            {
                CurrentLevel = 1;
                LoopCount += 1;
                Save.SetInt(LoopCountKey, LoopCount);
            }
        }
        else
        {
            if (IsLimitOver)
            {
                IsLimitOver = false;
                CurrentLevel = ClearLevel + 1;
            }
            else
            {
                ClearLevel += 1;
                CurrentLevel = ClearLevel + 1;
                if (ClearLevel >= MaxLevel)
                {
                    CustomLogger.Info(Category, Header, string.Format(System.Globalization.CultureInfo.InvariantCulture, "restartLevel: {0}", 1));
                    int resume = Save.GetInt(LoopResumeStageLevelKey, 0);
                    ClearLevel = MaxLevel;
                    CurrentLevel = resume >= 2 ? resume : 1;
                    LoopCount += 1;
                    IsAllClear = true;
                    Save.SetInt(LoopCountKey, LoopCount);
                    Save.SetInt(LoopResumeStageLevelKey, 0);
                }
                Save.SetInt(ClearLevelKey, ClearLevel);
            }
            Save.SetBool(AllClearFlagKey, IsAllClear);
        }

        Save.SetInt(CurrentStageLevelKey, CurrentLevel);
        Save.SetInt(DisplayStageLevelKey, DisplayLevel);
    }

    /// <summary>Sets the number of levels; a limit above the cleared level during a loop leaves the loop for the new levels.</summary>
    public void SetMaxLevel(int level)
    {
        MaxLevel = level;
        if (IsAllClear && ClearLevel < level)
        {
            IsAllClear = false;
            IsLimitOver = true;
            Save.SetInt(LoopResumeStageLevelKey, CurrentLevel + 1);
        }
    }

    /// <summary>Back to level 1 with nothing cleared, in the save table and in memory.</summary>
    public void Resrt()
    {
        Save.SetInt(CurrentStageLevelKey, 1);
        Save.SetInt(DisplayStageLevelKey, 1);
        Save.SetInt(ClearLevelKey, 0);
        Save.SetInt(LoopCountKey, 0);
        Save.SetBool(AllClearFlagKey, false);
        Save.SetInt(LoopResumeStageLevelKey, 0);
        LoadValues();
        // A pending raised limit belongs to the progress just thrown away.
        IsLimitOver = false;
    }
}
