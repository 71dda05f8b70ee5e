/*
 * Keeps the ambience sound rows and indexes one group's rows by location. The calls build on each
 * other: LoadMasterAsync, then Setup for a group, then GetSeByLocationId for a location. Setup
 * returns false before loading, and GetSeByLocationId returns null until a Setup has succeeded.
 */
using TarvoFramework;

namespace Vantel;

/// <summary>An ambience sound effect of a property; <see cref="LocationId"/> -1 plays at every location.</summary>
public sealed class StageAmbienceSoundListEntry : IMasterEntry
{
    public long Id { get; set; }
    public long GroupId { get; set; }
    public long LocationId { get; set; }
    public string? SoundKey { get; set; }
    public long Weight { get; set; }
    public long Interval { get; set; }

    public override string ToString() => MasterText.Of(nameof(StageAmbienceSoundListEntry),
        (nameof(Id), Id), (nameof(GroupId), GroupId), (nameof(LocationId), LocationId),
        (nameof(SoundKey), SoundKey), (nameof(Weight), Weight), (nameof(Interval), Interval));
}

public sealed class StageAmbienceSoundListContainer
{
    public List<StageAmbienceSoundListEntry> Datas = new();
}

/// <summary>A property's ambience sound rows, grouped by camera location for the shift.</summary>
public sealed class StageAmbienceSoundListMaster : JsonMaster<StageAmbienceSoundListContainer>
{
    /// <summary>
    /// Rows with this id get their own key in SeList. GetSeByLocationId does not merge them into
    /// other locations, so a caller has to ask for -1 separately.
    /// </summary>
    public const long CommonLocationId = -1;

    public StageAmbienceSoundListMaster(string address) => Address = address;

    public string Address { get; }
    public List<StageAmbienceSoundListEntry>? CurrentDatas { get; private set; }
    public Dictionary<long, List<StageAmbienceSoundListEntry>>? SeList { get; private set; }

    public Task LoadMasterAsync() => Load(Address);

    List<StageAmbienceSoundListEntry>? Rows => _isCompleteLoading ? _container?.Datas ?? [] : null;

    /// <summary>Groups the property's rows by location, ascending; false when it has none.</summary>
    public bool Setup(long groupId)
    {
        if (Rows is null) return false;
        var rows = GetStageAmbienceSoundListByGroupId(groupId)!;
        // Leaves CurrentDatas and SeList as they were, so after a false result they still describe
        // the previous group.
        if (rows.Count == 0) return false;
        // The sort is stable, so rows of one location keep their loaded order, and -1 comes ahead
        // of locations numbered from 0.
        CurrentDatas = rows.OrderBy(e => e.LocationId).ToList();
        var map = new Dictionary<long, List<StageAmbienceSoundListEntry>>();
        foreach (var e in CurrentDatas)
        {
            // Locations 2, -1, 2 end up as key -1 with one row and key 2 with two.
            if (!map.TryGetValue(e.LocationId, out var list)) map[e.LocationId] = list = new List<StageAmbienceSoundListEntry>();
            list.Add(e);
        }
        SeList = map;
        return true;
    }

    public List<StageAmbienceSoundListEntry>? GetStageAmbienceSoundListByGroupId(long groupId) =>
        Rows?.Where(e => e.GroupId == groupId).ToList();

    /// <summary>
    /// Null covers three cases: not loaded, no successful Setup, and no rows for the location.
    /// </summary>
    public List<StageAmbienceSoundListEntry>? GetSeByLocationId(long locationId) =>
        Rows is not null && SeList is not null && SeList.TryGetValue(locationId, out var list) ? list : null;
}
