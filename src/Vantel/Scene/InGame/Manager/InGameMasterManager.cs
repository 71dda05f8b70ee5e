using System.Globalization;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Prepares one shift's data: the stage's names and camera locations, the count draw, the anomaly
/// selection, the ambience rows and the time distribution. Read by the anomaly, camera and ambience code.
/// </summary>
/// <remarks>
/// The three per-shift tables are read again at every shift; the stage list and anomaly lists come from
/// <see cref="MasterManager"/>. A failed load clears the loading mark and leaves the manager unloaded, so
/// the next call tries again.
/// </remarks>
public sealed class InGameMasterManager : Singleton<InGameMasterManager>
{
    public const string StageAnomalyCountAddress = "Assets/Master/stage_anomaly_count.json";
    public const string StageAmbienceSoundListAddress = "Assets/Master/stage_ambience_sound_list.json";
    public const string AnomalyDistributionAddress = "Assets/Master/anomaly_distribution.json";

    public string StageTag { get; } = "Stage";
    bool _isLoaded;

    public bool IsLoaded => _isLoaded;
    public bool IsLoading { get; private set; }
    public InGameSceneData? InGameSceneData { get; private set; }
    public string StageName { get; private set; } = "";
    public string StageGroupFullName { get; private set; } = "";
    public string StageFullName { get; private set; } = "";
    public CameraLocationMaster? CameraLocationMaster { get; private set; }
    public StageAnomalyCountMaster? StageAnomalyCountMaster { get; private set; }
    public StageAnomalyListMaster? StageAnomalyListMaster { get; private set; }
    public StageAmbienceSoundListMaster? StageAmbienceSoundListMaster { get; private set; }
    public AnomalyDistributionMaster? AnomalyDistributionMaster { get; private set; }

    public void Setup(InGameSceneData inGameSceneData)
    {
        InGameSceneData = inGameSceneData ?? throw new ArgumentNullException(nameof(inGameSceneData));
        _isLoaded = false;
        IsLoading = false;
    }

    public async Task LoadMasters()
    {
        if (_isLoaded) return;
        if (IsLoading)
        {
            await Frames.Until(() => !IsLoading);
            return;
        }
        var data = InGameSceneData ?? throw new InvalidOperationException("Setup must be given the shift record before LoadMasters.");
        IsLoading = true;
        try
        {
            StageName = string.Format(CultureInfo.InvariantCulture, "{0}{1}", StageTag, data.groupId);
            StageFullName = StageTag + data.StageIdStr;
            StageGroupFullName = StageName;

            var cameras = new CameraLocationMaster();
            CameraLocationMaster = cameras;
            await cameras.Load(StageName);

            var count = new StageAnomalyCountMaster(StageAnomalyCountAddress);
            StageAnomalyCountMaster = count;
            await count.LoadMasterAsync();
            count.Setup(data.groupId, data.difficultylevel);

            var list = MasterManager.Instance.GetStageAnomalyListMaster(data.groupId)
                ?? throw new InvalidOperationException($"No anomaly list is loaded for stage group {data.groupId}.");
            StageAnomalyListMaster = list;
            list.Setup(count);

            var ambience = new StageAmbienceSoundListMaster(StageAmbienceSoundListAddress);
            StageAmbienceSoundListMaster = ambience;
            await ambience.LoadMasterAsync();
            ambience.Setup(data.groupId);

            var distribution = new AnomalyDistributionMaster(AnomalyDistributionAddress);
            AnomalyDistributionMaster = distribution;
            await distribution.LoadMasterAsync();
            distribution.SetData(list.CurrentDatas ?? new List<StageAnomalyListEntry>(), data.difficultylevel);

            _isLoaded = true;
        }
        finally
        {
            IsLoading = false;
        }
    }

    public string? GetLocationName(int locationIndex, bool isRaw) => CameraLocationMaster?.GetLocationName(locationIndex, isRaw);

    /// <summary>Draws the counts, the selection and the ambience grouping again for the stored record.</summary>
    public void UpdateMasterData()
    {
        var data = InGameSceneData;
        if (data is null || StageAnomalyCountMaster is null || StageAnomalyListMaster is null) return;
        StageAnomalyCountMaster.Setup(data.groupId, data.difficultylevel);
        StageAnomalyListMaster.Setup(StageAnomalyCountMaster);
        StageAmbienceSoundListMaster?.Setup(data.groupId);
    }

    public List<StageAnomalyListEntry> GetAnomalyStageDatas(int locationIndex) =>
        StageAnomalyListMaster?.GetAnomalyStageDatas(locationIndex) ?? new List<StageAnomalyListEntry>();
}
