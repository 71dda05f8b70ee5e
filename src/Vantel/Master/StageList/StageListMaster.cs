/*
 * Keeps the stage table loaded from JSON and answers lookups, filters and picture addresses from
 * it. LoadMasterAsync has to finish first: the table queries go through Rows, which gives null
 * until loading is complete, so they return null, zero, false or an empty result. The queries scan
 * the rows on each call and build no index, and where several rows match a single-row lookup, the
 * first in file order wins. Picture addresses are built from a group id, not a stage id, so the
 * difficulties of one group share their pictures.
 */
using System.Globalization;
using TarvoFramework;

namespace Vantel;

/// <summary>One stage: a property (group) at one difficulty.</summary>
public sealed class StageListEntry : IMasterEntry
{
    public long Id { get; set; }
    public long StageId { get; set; }
    public long GroupId { get; set; }
    public long Difficultylevel { get; set; }
    public long NameId { get; set; }
    public long DescriptionId { get; set; }
    public long Power { get; set; }
    public long AmbienceSoundStartAt { get; set; }
    public long AmbienceSoundEndAt { get; set; }

    public override string ToString() => MasterText.Of(nameof(StageListEntry),
        (nameof(Id), Id), (nameof(StageId), StageId), (nameof(GroupId), GroupId), (nameof(Difficultylevel), Difficultylevel),
        (nameof(NameId), NameId), (nameof(DescriptionId), DescriptionId), (nameof(Power), Power),
        (nameof(AmbienceSoundStartAt), AmbienceSoundStartAt), (nameof(AmbienceSoundEndAt), AmbienceSoundEndAt));
}

public sealed class StageListContainer
{
    public List<StageListEntry> Datas = new();
}

/// <summary>The stage list. Every query answers "nothing" until the table is loaded.</summary>
public sealed class StageListMaster : JsonMaster<StageListContainer>
{
    public const string StageIdKey = "%_stage_id_%";

    public StageListMaster(string address) => Address = address;

    public string Address { get; }
    public string ImageAddress { get; } = "Assets/Texture/Home/StageInfo/%_stage_id_%.png";
    public string FloorImageAddress { get; } = "Assets/Texture/Home/StageInfo/%_stage_id_%_floor.png";

    public Task LoadMasterAsync() => Load(Address);

    /// <summary>
    /// Null means "not loaded yet", while an empty list means "loaded without rows"; callers that
    /// return null or an empty list pass that difference on. GetStageAll hands out this very list,
    /// so a caller that sorts or edits it changes what later queries see.
    /// </summary>
    List<StageListEntry>? Rows => _isCompleteLoading ? _container?.Datas ?? [] : null;

    public List<StageListEntry>? GetStageAll() => Rows;

    public StageListEntry? GetStageById(long id) => Rows?.FirstOrDefault(e => e.Id == id);

    public StageListEntry? GetStageByStageId(long stageId) => Rows?.FirstOrDefault(e => e.StageId == stageId);

    /// <summary>
    /// Despite its name this overload looks up by group and difficulty. Both parameters are long,
    /// so swapped arguments still compile and just find another row or none.
    /// </summary>
    public StageListEntry? GetStageByStageId(long groupId, long difficultylevel) =>
        Rows?.FirstOrDefault(e => e.GroupId == groupId && e.Difficultylevel == difficultylevel);

    public StageListEntry? GetStageByGroupId(long groupId) => Rows?.FirstOrDefault(e => e.GroupId == groupId);

    public int GetStageCount() => Rows?.Count ?? 0;

    public List<StageListEntry>? GetStageListByDifficulties(int[]? difficultyLevels)
    {
        var rows = Rows;
        if (rows is null) return null;
        // A null or empty filter means no filter: it is replaced by the levels present in the
        // table. A level that no row has matches nothing, so the result can be empty but is null
        // only before loading.
        var levels = difficultyLevels is { Length: > 0 } ? difficultyLevels : GetAllDifficultyLevels();
        // OrderBy is stable: equal stage ids keep their file order.
        return rows.Where(e => levels.Contains((int)e.Difficultylevel)).OrderBy(e => e.StageId).ToList();
    }

    public int[] GetAllDifficultyLevels() =>
        Rows?.Select(e => (int)e.Difficultylevel).Distinct().Order().ToArray() ?? [];

    public Dictionary<int, List<long>>? GetStageIdsGroupedByDifficulty()
    {
        var rows = Rows;
        if (rows is null) return null;
        var map = new Dictionary<int, List<long>>();
        foreach (var e in rows)
        {
            int level = (int)e.Difficultylevel;
            if (!map.TryGetValue(level, out var ids)) map[level] = ids = new List<long>();
            // Several rows may carry the same stage id at one level; the id is listed once. A
            // level without rows gets no key, so callers should use TryGetValue.
            if (!ids.Contains(e.StageId)) ids.Add(e.StageId);
        }
        foreach (var ids in map.Values) ids.Sort();
        return map;
    }

    /// <summary>
    /// GroupBy keeps file order inside a group, so each group is represented by its first row in
    /// the file, which need not be its lowest difficulty.
    /// </summary>
    public List<StageListEntry>? GetUniqueGroupEntries() =>
        Rows?.GroupBy(e => e.GroupId).Select(g => g.First()).OrderBy(e => e.GroupId).ToList();

    public StageListEntry? GetNextStage(long stageId, int[]? difficultyLevels)
    {
        // The given stage must exist, but it may lie outside the filter. With stages 1, 2 and 3 at
        // levels 1, 2 and 1, both (1, [1]) and (2, [1]) return stage 3; after the last stage the
        // result is null.
        if (Rows is null || !IsEnableByStageId(stageId)) return null;
        // The list is sorted by stage id, so the first larger id is also the nearest one. The null
        // check on Rows above is what makes the "!" hold.
        return GetStageListByDifficulties(difficultyLevels)!.FirstOrDefault(e => e.StageId > stageId);
    }

    public List<StageListEntry>? GetStageVariants(long groupId) =>
        Rows?.Where(e => e.GroupId == groupId).OrderBy(e => e.Difficultylevel).ToList();

    public StageListEntry? GetFirstStage(int[]? difficultyLevels) => GetStageListByDifficulties(difficultyLevels)?.FirstOrDefault();

    public bool IsEnableByStageId(long stageId) => Rows?.Any(e => e.StageId == stageId) ?? false;

    public bool IsEnableByGroupId(long groupId) => Rows?.Any(e => e.GroupId == groupId) ?? false;

    public string GetImageAddress(StageListEntry entry) => Fill(ImageAddress, entry.GroupId);

    public string GetFloorImageAddress(StageListEntry entry) => Fill(FloorImageAddress, entry.GroupId);

    /// <summary>
    /// Unlike the plain lookups this throws KeyNotFoundException when no row matches, and so also
    /// before the table is loaded.
    /// </summary>
    public string GetImageAddressById(long id) => Fill(ImageAddress, Require(GetStageById(id), "id", id).GroupId);

    public string GetImageAddressByStageId(long stageId) => Fill(ImageAddress, Require(GetStageByStageId(stageId), "stage id", stageId).GroupId);

    /// <summary>
    /// Reads no row, so it works before loading and does not check that the group exists.
    /// </summary>
    public string GetImageAddressByGroupId(long groupId) => Fill(ImageAddress, groupId);

    /// <summary>
    /// The placeholder is called a stage id but receives the group id: group 3 gives "3.png" and
    /// "3_floor.png". The invariant culture keeps the number's form independent of the player's
    /// locale.
    /// </summary>
    static string Fill(string template, long groupId) =>
        template.Replace(StageIdKey, groupId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    static StageListEntry Require(StageListEntry? e, string what, long value) =>
        e ?? throw new KeyNotFoundException($"No stage row with {what} {value}.");
}
