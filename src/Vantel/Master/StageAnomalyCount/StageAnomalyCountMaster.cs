/*
 * Decides how many anomalies of each group a shift gets. After loading, Setup finds the row for a
 * group id and difficulty, then Draw picks a random number within each anomaly group's range and
 * the six results are stored. StageAnomalyListMaster reads them through GetCount, together with
 * CurrentData, so a successful Setup has to come before its selection. Setup can be called again,
 * and each successful call replaces all the counts.
 */
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>How many anomalies of each group a stage's shift gets; bounds inclusive.</summary>
public sealed class StageAnomalyCountEntry : IMasterEntry
{
    public long Id { get; set; }
    public long StageId { get; set; }
    public long GroupId { get; set; }
    public long Difficultylevel { get; set; }
    public long AppearanceCountMin { get; set; }
    public long AppearanceCountMax { get; set; }
    public long TransformationCountMin { get; set; }
    public long TransformationCountMax { get; set; }
    public long EntityAnomalyCountMin { get; set; }
    public long EntityAnomalyCountMax { get; set; }
    public long VisualInterferenceCountMin { get; set; }
    public long VisualInterferenceCountMax { get; set; }
    public long EnvironmentalEffectCountMin { get; set; }
    public long EnvironmentalEffectCountMax { get; set; }
    public long MiscellaneousCountMin { get; set; }
    public long MiscellaneousCountMax { get; set; }

    /// <summary>The inclusive count range of a group.</summary>
    public (long Min, long Max) Range(AnomalyGroupType group) => group switch
    {
        AnomalyGroupType.Appearance => (AppearanceCountMin, AppearanceCountMax),
        AnomalyGroupType.Transformation => (TransformationCountMin, TransformationCountMax),
        AnomalyGroupType.EntityAnomaly => (EntityAnomalyCountMin, EntityAnomalyCountMax),
        AnomalyGroupType.VisualInterference => (VisualInterferenceCountMin, VisualInterferenceCountMax),
        AnomalyGroupType.EnvironmentalEffect => (EnvironmentalEffectCountMin, EnvironmentalEffectCountMax),
        AnomalyGroupType.Miscellaneous => (MiscellaneousCountMin, MiscellaneousCountMax),
        _ => (0, 0),
    };

    public override string ToString() => MasterText.Of(nameof(StageAnomalyCountEntry),
        (nameof(Id), Id), (nameof(StageId), StageId), (nameof(GroupId), GroupId), (nameof(Difficultylevel), Difficultylevel),
        (nameof(AppearanceCountMin), AppearanceCountMin), (nameof(AppearanceCountMax), AppearanceCountMax),
        (nameof(TransformationCountMin), TransformationCountMin), (nameof(TransformationCountMax), TransformationCountMax),
        (nameof(EntityAnomalyCountMin), EntityAnomalyCountMin), (nameof(EntityAnomalyCountMax), EntityAnomalyCountMax),
        (nameof(VisualInterferenceCountMin), VisualInterferenceCountMin), (nameof(VisualInterferenceCountMax), VisualInterferenceCountMax),
        (nameof(EnvironmentalEffectCountMin), EnvironmentalEffectCountMin), (nameof(EnvironmentalEffectCountMax), EnvironmentalEffectCountMax),
        (nameof(MiscellaneousCountMin), MiscellaneousCountMin), (nameof(MiscellaneousCountMax), MiscellaneousCountMax));
}

public sealed class StageAnomalyCountContainer
{
    /// <summary>
    /// Starts as an empty list, so a container that received no rows makes lookups find nothing
    /// instead of failing on null.
    /// </summary>
    public List<StageAnomalyCountEntry> Datas = new();
}

/// <summary>Draws a shift's count per anomaly group from the stage's row.</summary>
public sealed class StageAnomalyCountMaster : JsonMaster<StageAnomalyCountContainer>
{
    public StageAnomalyCountMaster(string address) => Address = address;

    public string Address { get; }
    /// <summary>
    /// Also supplies the difficulty limit for StageAnomalyListMaster.GetEntriesByCounts, which
    /// throws while this is null.
    /// </summary>
    public StageAnomalyCountEntry? CurrentData { get; private set; }
    /// <summary>
    /// This and the five counts below are 0 until the first successful Setup, and together they
    /// hold the result of one round of draws.
    /// </summary>
    public int AppearanceCount { get; private set; }
    public int TransformationCount { get; private set; }
    public int EntityAnomalyCount { get; private set; }
    public int VisualInterferenceCount { get; private set; }
    public int EnvironmentalEffectCount { get; private set; }
    public int MiscellaneousCount { get; private set; }

    public Task LoadMasterAsync() => Load(Address);

    /// <summary>
    /// Null until loading completes, then never null: a missing container or list becomes an empty
    /// list.
    /// </summary>
    List<StageAnomalyCountEntry>? Rows => _isCompleteLoading ? _container?.Datas ?? [] : null;

    /// <summary>Picks the stage's row and draws the six counts in group order; false without a row.</summary>
    public bool Setup(long groupId, long difficultylevel)
    {
        // Before loading, nothing is touched: the current row and the counts stay as they are.
        if (Rows is null) return false;
        CurrentData = GetStageByStageId(groupId, difficultylevel);
        // By now CurrentData has already been replaced by null, while the six counts still hold
        // the previous draw. Callers should go by the return value and not by the counts.
        if (CurrentData is null) return false;
        // The six draws take values from one random source in turn, so reordering them changes
        // which group gets which value.
        AppearanceCount = Draw(AnomalyGroupType.Appearance);
        TransformationCount = Draw(AnomalyGroupType.Transformation);
        EntityAnomalyCount = Draw(AnomalyGroupType.EntityAnomaly);
        VisualInterferenceCount = Draw(AnomalyGroupType.VisualInterference);
        EnvironmentalEffectCount = Draw(AnomalyGroupType.EnvironmentalEffect);
        MiscellaneousCount = Draw(AnomalyGroupType.Miscellaneous);
        return true;
    }

    /// <summary>
    /// Needs a non-null CurrentData, which Setup checks before the first call. A group that the row
    /// does not know has the range (0, 0) and so draws 0.
    /// </summary>
    int Draw(AnomalyGroupType group)
    {
        var (min, max) = CurrentData!.Range(group);
        // Narrowing keeps the low 32 bits without an overflow error: 4294967297 would become 1.
        // Bounds within the int range pass unchanged.
        int lo = unchecked((int)min), hi = unchecked((int)max);
        // The random upper bound is exclusive, so 1 is added to make the row's maximum reachable:
        // 1 to 3 calls Range(1, 4) and yields 1, 2 or 3, and 2 to 2 yields 2.
        return PlatformServices.Random.Range(lo, hi + 1);
    }

    /// <summary>The drawn count of a group.</summary>
    public int GetCount(AnomalyGroupType group) => group switch
    {
        AnomalyGroupType.Appearance => AppearanceCount,
        AnomalyGroupType.Transformation => TransformationCount,
        AnomalyGroupType.EntityAnomaly => EntityAnomalyCount,
        AnomalyGroupType.VisualInterference => VisualInterferenceCount,
        AnomalyGroupType.EnvironmentalEffect => EnvironmentalEffectCount,
        AnomalyGroupType.Miscellaneous => MiscellaneousCount,
        _ => 0,
    };

    /// <summary>
    /// Matches on GroupId, not on StageId, and needs the exact difficulty. If several rows fit, the
    /// first in loaded order wins. Null means either not loaded or no such row.
    /// </summary>
    public StageAnomalyCountEntry? GetStageByStageId(long groupId, long difficultylevel) =>
        Rows?.FirstOrDefault(e => e.GroupId == groupId && e.Difficultylevel == difficultylevel);

    /// <summary>
    /// Returns the loaded list itself and not a copy; changes made to it affect later Setup calls.
    /// </summary>
    public List<StageAnomalyCountEntry>? GetAll() => Rows;
}
