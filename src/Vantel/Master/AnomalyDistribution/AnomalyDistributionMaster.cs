/*
 * Holds the anomaly distribution rows and picks one at random for a given anomaly count and
 * difficulty. LoadMasterAsync has to complete first, because Rows is null until then and the
 * lookups return null. SetData stores a shift's anomaly list and difficulty, and uses the list's
 * length as the count for the row it keeps in CurrentData.
 */
using System.Globalization;
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>How a shift's anomalies of one total and difficulty spread over the shift.</summary>
public sealed class AnomalyDistributionEntry : IMasterEntry
{
    public long Id { get; set; }
    public long AnomalyCount { get; set; }
    public long Difficultylevel { get; set; }
    public long StartBuffer { get; set; }
    public long EndBuffer { get; set; }
    public long[] DistributionMinAt { get; set; } = [];
    public long[] DistributionMaxAt { get; set; } = [];
    public long[] DistributionList { get; set; } = [];

    public override string ToString() => MasterText.Of(nameof(AnomalyDistributionEntry),
        (nameof(Id), Id), (nameof(AnomalyCount), AnomalyCount), (nameof(Difficultylevel), Difficultylevel),
        (nameof(StartBuffer), StartBuffer), (nameof(EndBuffer), EndBuffer), (nameof(DistributionMinAt), DistributionMinAt),
        (nameof(DistributionMaxAt), DistributionMaxAt), (nameof(DistributionList), DistributionList));
}

public sealed class AnomalyDistributionContainer
{
    public List<AnomalyDistributionEntry> Datas = new();
}

/// <summary>Picks the distribution row for the number of anomalies a shift actually got.</summary>
public sealed class AnomalyDistributionMaster : JsonMaster<AnomalyDistributionContainer>
{
    const string Header = nameof(AnomalyDistributionMaster);

    public AnomalyDistributionMaster(string address) => Address = address;

    public string Address { get; }
    public AnomalyDistributionEntry? CurrentData { get; private set; }
    public List<StageAnomalyListEntry> AnomalyList { get; private set; } = new();
    public long Difficultylevel { get; private set; }

    public Task LoadMasterAsync() => Load(Address);

    /// <summary>
    /// Null means not loaded, while an empty list means loaded without rows; GetAnomalyDistribution
    /// logs a different error for each case.
    /// </summary>
    List<AnomalyDistributionEntry>? Rows => _isCompleteLoading ? _container?.Datas ?? [] : null;

    /// <summary>
    /// A null list throws before anything is stored. The list is kept by reference, so later
    /// additions show in AnomalyList but do not change the row already picked. When no row fits,
    /// CurrentData becomes null and the earlier row is lost.
    /// </summary>
    public void SetData(List<StageAnomalyListEntry> anomalyList, long difficultylevel)
    {
        ArgumentNullException.ThrowIfNull(anomalyList);
        AnomalyList = anomalyList;
        Difficultylevel = difficultylevel;
        CurrentData = GetAnomalyDistribution(anomalyList.Count, difficultylevel);
    }

    /// <summary>One of the rows for the total and difficulty, each equally likely; null (logged) when none fits.</summary>
    public AnomalyDistributionEntry? GetAnomalyDistribution(long anomalyCount, long difficultylevel)
    {
        if (Rows is null)
        {
            CustomLogger.Error("System", Header, "Master Not Loaded.");
            return null;
        }
        var matches = GetAnomalyDistributionAll(anomalyCount, difficultylevel)!;
        if (matches.Count == 0)
        {
            CustomLogger.Error("System", Header, string.Format(CultureInfo.InvariantCulture,
                "No data. [anomalyCount={0}, difficultylevel={1}]", anomalyCount, difficultylevel));
            return null;
        }
        // The upper bound is exclusive: 3 matches give an index of 0, 1 or 2. Repeated calls with
        // the same arguments can return different rows.
        return matches[PlatformServices.Random.Range(0, matches.Count)];
    }

    /// <summary>
    /// Both values must match exactly; there is no nearest row. Returns null before loading and an
    /// empty list when nothing matches, without logging either.
    /// </summary>
    public List<AnomalyDistributionEntry>? GetAnomalyDistributionAll(long anomalyCount, long difficultylevel) =>
        Rows?.Where(e => e.AnomalyCount == anomalyCount && e.Difficultylevel == difficultylevel).ToList();

    /// <summary>
    /// Hands out the loaded list itself, so a caller that edits it changes later lookups.
    /// </summary>
    public List<AnomalyDistributionEntry>? GetAll() => Rows;
}
