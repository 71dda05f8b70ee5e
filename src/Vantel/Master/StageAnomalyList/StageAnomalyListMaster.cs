/*
 * Holds the candidate anomaly rows and selects a shift's anomalies from them. The order is
 * LoadMasterAsync, a successful StageAnomalyCountMaster.Setup, then Setup here, which stores the
 * result of GetEntriesByCounts in CurrentDatas. GetUnusedAnomalyEntries and GetAnomalyStageDatas
 * work from that selection. The methods that summarise by difficulty read the loaded rows and
 * ignore the selection.
 */
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>A candidate anomaly of one property.</summary>
public sealed class StageAnomalyListEntry : IMasterEntry
{
    public long Id { get; set; }
    public long AnomalyId { get; set; }
    public long AnomalyType { get; set; }
    public long AnomalyDisplayType { get; set; }
    public long Difficultylevel { get; set; }
    public long Weight { get; set; }
    public string? SeKey { get; set; }
    public long LocationId { get; set; }

    public override string ToString() => MasterText.Of(nameof(StageAnomalyListEntry),
        (nameof(Id), Id), (nameof(AnomalyId), AnomalyId), (nameof(AnomalyType), AnomalyType),
        (nameof(AnomalyDisplayType), AnomalyDisplayType), (nameof(Difficultylevel), Difficultylevel),
        (nameof(Weight), Weight), (nameof(SeKey), SeKey), (nameof(LocationId), LocationId));
}

public sealed class StageAnomalyListContainer
{
    public List<StageAnomalyListEntry> Datas = new();
}

/// <summary>
/// One property's candidate anomalies. Lives for the run; each shift's selection replaces
/// <see cref="CurrentDatas"/>.
/// </summary>
public sealed class StageAnomalyListMaster : JsonMaster<StageAnomalyListContainer>
{
    public StageAnomalyListMaster(string address) => Address = address;

    public string Address { get; }

    /// <summary>This shift's anomalies in selection order; null until the first selection.</summary>
    public List<StageAnomalyListEntry>? CurrentDatas { get; private set; }

    public Task LoadMasterAsync() => Load(Address);

    List<StageAnomalyListEntry>? Rows => _isCompleteLoading ? _container?.Datas ?? [] : null;

    /// <summary>
    /// Stores null if the rows are not loaded yet, which also discards an earlier selection.
    /// </summary>
    public void Setup(StageAnomalyCountMaster countMaster) => CurrentDatas = GetEntriesByCounts(countMaster);

    /// <summary>
    /// Draws the shift's anomalies: per group in the fixed order, the first row of each id not yet taken
    /// and allowed at the difficulty, shuffled, as many as the group's drawn count.
    /// </summary>
    public List<StageAnomalyListEntry>? GetEntriesByCounts(StageAnomalyCountMaster countMaster)
    {
        var rows = Rows;
        if (rows is null) return null;
        // Unloaded rows give null, but a count master without a row throws, because there would be
        // no difficulty limit to select by.
        var current = countMaster.CurrentData
            ?? throw new InvalidOperationException("The anomaly count master has no row for the stage; the selection cannot run.");
        int difficulty = unchecked((int)current.Difficultylevel);
        var result = new List<StageAnomalyListEntry>();
        // Spans all groups, while seen below starts anew for each. An id that fits two groups can
        // be taken once; if the first group leaves it out, the second can still take it.
        var used = new HashSet<long>();
        var random = PlatformServices.Random;
        // The order matters: earlier groups take their ids first, which shrinks the choice for
        // later ones.
        foreach (var group in AnomalyDefine.GroupOrder)
        {
            int required = countMaster.GetCount(group);
            var seen = new HashSet<long>();
            var candidates = new List<StageAnomalyListEntry>();
            foreach (var row in rows)
            {
                if (!AnomalyUtility.IsTypeInGroup((AnomalyType)unchecked((int)row.AnomalyType), group)) continue;
                // Row difficulty is an upper limit test: at difficulty 1, rows of 0 and 1 qualify
                // and rows of 2 do not.
                if (used.Contains(row.AnomalyId) || row.Difficultylevel > difficulty) continue;
                // Add returns false for a repeated id, so the first qualifying row stands for it.
                // Rows rejected above never reach seen, so a later row of the same id can still
                // qualify.
                if (seen.Add(row.AnomalyId)) candidates.Add(row);
            }
            // Leaves before the keys are drawn, so a group with a count of 0 uses up no random
            // values.
            if (required <= 0) continue;
            var keys = new float[candidates.Count];
            // Draws one key per candidate, including those not taken in the end, so the number of
            // random values used depends on the candidates and not on the required count.
            for (int i = 0; i < keys.Length; i++) keys[i] = random.Value;
            // Sorting by random key does the shuffle: keys 0.7, 0.2, 0.5 put the second row first,
            // then the third, then the first. Equal keys keep the loaded order.
            var shuffled = candidates.Select((row, i) => (row, key: keys[i])).OrderBy(x => x.key).Select(x => x.row);
            // Take stops at the end of the candidates, so a count of 5 with 3 candidates adds 3
            // and the shift ends up with fewer than drawn.
            foreach (var row in shuffled.Take(required))
            {
                result.Add(row);
                used.Add(row.AnomalyId);
            }
        }
        return result;
    }

    /// <summary>Every row whose id is not in this shift's selection (duplicates and any difficulty kept).</summary>
    public List<StageAnomalyListEntry> GetUnusedAnomalyEntries()
    {
        var rows = Rows;
        // Gives an empty list, not null, both before loading and before the first selection.
        if (rows is null || CurrentDatas is null) return new List<StageAnomalyListEntry>();
        var selected = CurrentDatas.Select(e => e.AnomalyId).ToHashSet();
        return rows.Where(e => !selected.Contains(e.AnomalyId)).ToList();
    }

    /// <summary>
    /// Keeps the selection order and compares the location exactly. Without a selection the result
    /// is an empty list.
    /// </summary>
    public List<StageAnomalyListEntry> GetAnomalyStageDatas(int locationIndex) =>
        CurrentDatas?.Where(e => e.LocationId == locationIndex).ToList() ?? new List<StageAnomalyListEntry>();

    /// <summary>Key 0: the ids of normal shifts; key 1: every id of the stage.</summary>
    public Dictionary<long, HashSet<long>> GetUniqueAnomalyIdsByDifficulty()
    {
        var rows = Rows;
        if (rows is null) return new Dictionary<long, HashSet<long>>();
        // Key 1 takes difficulties below 2, so it contains key 0's ids as well. Ids 10, 11 and 12
        // at difficulties 0, 1 and 2 give {10} and {10, 11}.
        return new Dictionary<long, HashSet<long>>
        {
            [0] = rows.Where(e => e.Difficultylevel == 0).Select(e => e.AnomalyId).ToHashSet(),
            [1] = rows.Where(e => e.Difficultylevel < 2).Select(e => e.AnomalyId).ToHashSet(),
        };
    }

    /// <summary>
    /// Works on pairs, so an id with rows at difficulties 0 and 1 appears twice under key 1, where
    /// GetUniqueAnomalyIdsByDifficulty has it once.
    /// </summary>
    public Dictionary<long, HashSet<(long AnomalyId, long Difficultylevel)>> GetUniqueAnomalyIdAndDifficultyByDifficulty()
    {
        var rows = Rows;
        if (rows is null) return new Dictionary<long, HashSet<(long, long)>>();
        return new Dictionary<long, HashSet<(long, long)>>
        {
            [0] = rows.Where(e => e.Difficultylevel == 0).Select(e => (e.AnomalyId, e.Difficultylevel)).ToHashSet(),
            [1] = rows.Where(e => e.Difficultylevel < 2).Select(e => (e.AnomalyId, e.Difficultylevel)).ToHashSet(),
        };
    }

    /// <summary>
    /// Counts distinct ids, not rows. Before loading the dictionary is empty, with neither key 0
    /// nor key 1 present.
    /// </summary>
    public Dictionary<long, int> GetTotalCountByDifficulty()
    {
        var ids = GetUniqueAnomalyIdsByDifficulty();
        return ids.ToDictionary(kv => kv.Key, kv => kv.Value.Count);
    }

    /// <summary>Every row in file order; null before loading.</summary>
    public List<StageAnomalyListEntry>? GetAll() => Rows;
}
