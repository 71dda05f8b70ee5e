using System.Globalization;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Holds the run-wide masters: the stage list and one anomaly list per property, loaded once by the
/// first scene entry that asks.
/// </summary>
/// <remarks>
/// Overlapping calls are serialised: a later call waits frame by frame for the running one and returns.
/// A failed load clears the loading mark and leaves the manager unloaded, so the next call tries again.
/// </remarks>
public sealed class MasterManager : Singleton<MasterManager>
{
    public const string StageIdKey = "%_stage_id_%";

    public string StageListMasterAddress { get; } = "Assets/Master/stage_list.json";
    public string StageAnomalyListAddress { get; } = "Assets/Master/stage_anomaly_list_%_stage_id_%.json";

    public bool IsLoading { get; private set; }
    bool _isLoaded;

    public bool IsLoaded => _isLoaded;
    public StageListMaster? StageListMaster { get; private set; }
    public Dictionary<long, StageAnomalyListMaster>? StageAnomalyListMasterList { get; private set; }

    public async Task LoadMasters()
    {
        if (_isLoaded) return;
        if (IsLoading)
        {
            await Frames.Until(() => !IsLoading);
            return;
        }
        IsLoading = true;
        try
        {
            var stageList = new StageListMaster(StageListMasterAddress);
            StageListMaster = stageList;
            await stageList.LoadMasterAsync();
            var lists = new Dictionary<long, StageAnomalyListMaster>();
            StageAnomalyListMasterList = lists;
            foreach (var entry in stageList.GetUniqueGroupEntries()!)
            {
                var address = StageAnomalyListAddress.Replace(StageIdKey, entry.GroupId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
                var master = new StageAnomalyListMaster(address);
                await master.LoadMasterAsync();
                lists.Add(entry.GroupId, master);
            }
            _isLoaded = true;
        }
        finally
        {
            IsLoading = false;
        }
    }

    /// <summary>The property's anomaly list, or null when the property has none (or nothing is loaded).</summary>
    public StageAnomalyListMaster? GetStageAnomalyListMaster(long groupId) =>
        StageAnomalyListMasterList is not null && StageAnomalyListMasterList.TryGetValue(groupId, out var m) ? m : null;
}
