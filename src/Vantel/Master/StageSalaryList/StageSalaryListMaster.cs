/*
 * Loads the table of stage pay from JSON and finds the row of one stage. A caller creates the
 * master with an address, awaits LoadMasterAsync and then asks by stage id; before that the answer
 * is null, the same as for an unknown stage.
 */
using TarvoFramework;

namespace Vantel;

/// <summary>The pay of one stage: Ja values in whole units, En values with one decimal.</summary>
public sealed class StageSalaryListEntry : IMasterEntry
{
    public long Id { get; set; }
    public long StageId { get; set; }
    public long GroupId { get; set; }
    public long Difficultylevel { get; set; }
    public long HourlyWageJa { get; set; }
    /// <summary>
    /// A float cannot hold most one-decimal values exactly (12.3 is stored as about 12.3000002), so
    /// round sums of the En values before showing or comparing them.
    /// </summary>
    public float HourlyWageEn { get; set; }
    public long AllowanceJa { get; set; }
    public float AllowanceEn { get; set; }
    public long BonusHourlyWageJa { get; set; }
    public float BonusHourlyWageEn { get; set; }
    public long BonusReportAnomalyJa { get; set; }
    public float BonusReportAnomalyEn { get; set; }
    public long BonusNewReportAnomalyJa { get; set; }
    public float BonusNewReportAnomalyEn { get; set; }

    public override string ToString() => MasterText.Of(nameof(StageSalaryListEntry),
        (nameof(Id), Id), (nameof(StageId), StageId), (nameof(GroupId), GroupId), (nameof(Difficultylevel), Difficultylevel),
        (nameof(HourlyWageJa), HourlyWageJa), (nameof(HourlyWageEn), HourlyWageEn),
        (nameof(AllowanceJa), AllowanceJa), (nameof(AllowanceEn), AllowanceEn),
        (nameof(BonusHourlyWageJa), BonusHourlyWageJa), (nameof(BonusHourlyWageEn), BonusHourlyWageEn),
        (nameof(BonusReportAnomalyJa), BonusReportAnomalyJa), (nameof(BonusReportAnomalyEn), BonusReportAnomalyEn),
        (nameof(BonusNewReportAnomalyJa), BonusNewReportAnomalyJa), (nameof(BonusNewReportAnomalyEn), BonusNewReportAnomalyEn));
}

public sealed class StageSalaryListContainer
{
    public List<StageSalaryListEntry> Datas = new();
}

public sealed class StageSalaryListMaster : JsonMaster<StageSalaryListContainer>
{
    /// <summary>
    /// The constructor does not fall back to this address; whoever creates the master has to pass
    /// it.
    /// </summary>
    public const string DefaultAddress = "Assets/Master/stage_salary_list.json";

    public StageSalaryListMaster(string address) => Address = address;

    public string Address { get; }

    public Task LoadMasterAsync() => Load(Address);

    /// <summary>
    /// Null covers both "not loaded" and "no such stage", so check loading first if the difference
    /// matters. If a stage id occurs twice, the first row in the file wins.
    /// </summary>
    public StageSalaryListEntry? GetSalaryByStageId(long stageId) =>
        _isCompleteLoading ? _container?.Datas.FirstOrDefault(e => e.StageId == stageId) : null;
}
