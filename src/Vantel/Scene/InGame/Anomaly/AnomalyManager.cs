/*
 * Tracks a shift's anomalies in two lists: a record enters the active one through Add and moves to
 * the reported one when a report ends in success. Setup binds the stage and loads its stored ids,
 * which the save step later needs. Either ReportStart overload marks one active record as the
 * pending report, and ReportEnd then moves it. At the end of the shift, GetNewReportedAnomalyCount
 * has to run before SaveReportedAnomalyId, because saving merges the new ids into the list the
 * count compares against.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The shift's register of anomalies: controllers add what occurs, reports are judged against what is
/// active at the reported location and visible in the view mode, and the ids reported on a stage are kept
/// in the save file.
/// </summary>
/// <remarks>
/// At most one report is in progress, from a successful <c>ReportStart</c> to its <see cref="ReportEnd"/>;
/// once reception is closed nothing is added or judged, but the lists stay readable for the shift's end.
/// </remarks>
public class AnomalyManager : SingletonComponent<AnomalyManager>, IReportReception
{
    /// <summary>
    /// The tag, percent signs included, is replaced by the stage's id string, so an id string of
    /// "3" gives the key "ReportedAnomalyId_3". Changing this text orphans ids already saved under
    /// the old key.
    /// </summary>
    public const string ReportedAnomalyIdKey = "ReportedAnomalyId_%_stage_group_id_%";
    public const string StageGroupIdReplacementTag = "%_stage_group_id_%";
    const string Header = nameof(AnomalyManager);

    /// <summary>
    /// Types that are reported for a location as a whole, with no object to hit. A type left out,
    /// such as Lights or Intruder, can only be reported by pressing one of its objects.
    /// </summary>
    public static readonly IReadOnlyList<AnomalyType> WholeAnomalyTypes =
    [
        AnomalyType.Orb, AnomalyType.Abyss, AnomalyType.CameraMalfunction, AnomalyType.Distortion,
        AnomalyType.SteamSmokeFog, AnomalyType.StrangeNoise, AnomalyType.Weather, AnomalyType.Other,
    ];

    /// <summary>
    /// The pending report; non-null is what IsReport means. The record stays in AnomalyDataList
    /// until ReportEnd, so AnomalyCount still includes it meanwhile.
    /// </summary>
    AnomalyData? _lastReportAnomalyData;
    /// <summary>
    /// The count seen by the last momentary threshold check that found a change; one value serves
    /// callers of differing thresholds.
    /// </summary>
    int _prevAnomalyCount;
    bool _isReceptionClosed;
    InGameSceneData? _sceneData;
    /// <summary>
    /// Ids loaded by Setup plus those merged in by SaveReportedAnomalyId. Ids reported since the
    /// last save are only in ReportedAnomalyDataList.
    /// </summary>
    List<int> _reportedAnomalyIdList = new();
    // The stored text could not be read: it is kept as it is rather than replaced by what could be read.
    bool _isStoredListUnreadable;

    public List<AnomalyData> AnomalyDataList { get; private set; } = new();
    public List<AnomalyData> ReportedAnomalyDataList { get; private set; } = new();

    protected override bool IsDontDestroy => false;

    public bool IsReport => _lastReportAnomalyData is not null;
    public int AnomalyCount => AnomalyDataList.Count;
    public int ReportedAnomalyCount => ReportedAnomalyDataList.Count;
    public bool IsReceptionClosed => _isReceptionClosed;
    public IReadOnlyList<int> StoredReportedAnomalyIds => _reportedAnomalyIdList;

    protected override void Initialize()
    {
        base.Initialize();
        // New lists rather than cleared ones, so a reference taken earlier keeps its contents.
        AnomalyDataList = new List<AnomalyData>();
        ReportedAnomalyDataList = new List<AnomalyData>();
        _lastReportAnomalyData = null;
        _isReceptionClosed = false;
    }

    public static string GetReportedAnomalyIdKey(InGameSceneData sceneData) =>
        ReportedAnomalyIdKey.Replace(StageGroupIdReplacementTag, sceneData.StageIdStr, StringComparison.Ordinal);

    /// <summary>The stored ids of a stage, for the home scene and the achievements; an unreadable value reads as none.</summary>
    public static List<int> LoadReportedAnomalyIds(InGameSceneData sceneData)
    {
        Base64Helper.TryDecodeBase64ToList<int>(SaveFile.Instance.GetString(GetReportedAnomalyIdKey(sceneData), ""), out var list);
        return list;
    }

    public void Setup(InGameSceneData sceneData)
    {
        _sceneData = sceneData;
        var key = GetReportedAnomalyIdKey(sceneData);
        var stored = SaveFile.Instance.GetString(key, "");
        // The flag makes SaveReportedAnomalyId skip its write for this stage; it is evaluated
        // again at each Setup.
        _isStoredListUnreadable = !Base64Helper.TryDecodeBase64ToList<int>(stored, out var list);
        _reportedAnomalyIdList = list;
        if (_isStoredListUnreadable)
            CustomLogger.Error("Game", Header, "保存された報告済み異常IDを読めません。値はそのまま残します: " + key);
    }

    public void Add(AnomalyData anomalyData)
    {
        if (_isReceptionClosed)
        {
            Info("Add: 受付終了");
            return;
        }
        // The position is only for the log line; a missing or destroyed object logs as zero, and
        // the record is added all the same.
        var position = anomalyData.anomalyObject is { IsDestroyed: false } o ? o.Transform.Position : Vector3.Zero;
        Info(Format("Add：location: {0}, anomalyId: {1}, position: {2}", anomalyData.locationData?.index ?? -1, anomalyData.anomalyId, position));
        AnomalyDataList.Add(anomalyData);
    }

    /// <summary>The report of a long press at a world point: a whole-view anomaly here first, then the objects under the press.</summary>
    public bool ReportStart(Vector2 clickPosition, float radius, int locationIndex, int layerMask)
    {
        if (_isReceptionClosed) { Info("Report: 受付終了"); return false; }
        if (IsReport) { Info("Report: まだ前回の報告が完了してません。"); return false; }

        Info("Report: ----- 全体異常を探索開始 -----");
        foreach (var data in AnomalyDataList)
        {
            // A record without a location never matches, since a null index differs from any
            // number. Only location and type are compared, so the press position plays no part,
            // and the earliest added match wins.
            if (data.locationData?.index != locationIndex || !WholeAnomalyTypes.Contains(data.type)) continue;
            _lastReportAnomalyData = data;
            Info(Format("Report (全体): 成功 location = {0}, anomalyId = {1}", locationIndex, data.anomalyId));
            Info("Report: ----- 全体異常が見つかったので探索終了 -----");
            return true;
        }
        Info("Report: ----- 全体異常は見つかりませんでした -----");
        Info("Report: ----- 全体異常の探索を終了 -----");

        Info("Report: ----- クリック異常を探索開始 -----");
        var hits = DetectionHelper.FindNearbyObjects2D(clickPosition, radius, layerMask, false);
        if (hits.Count > 0)
        {
            Info(Format("Report (クリック): clickPosition -> {0}, radius -> {1}", clickPosition, radius));
            foreach (var hit in hits)
            {
                // A hit can already be destroyed, so it is checked before its component is read.
                if (!EngineObject.Alive(hit)) { Info("Report (クリック): hitObjectがnullです"); continue; }
                var anomalyObject = hit.GetComponent<AnomalyObject>();
                if (anomalyObject is null)
                {
                    Info("Report (クリック): AnomalyObjectを持っていないオブジェクト: " + (hit.Transform.Parent?.SceneObject.Name ?? hit.Name));
                    continue;
                }
                Info("Report (クリック): hitObject - UniqueId -> " + anomalyObject.UniqueId);
                var match = FindMatch(anomalyObject, locationIndex);
                // A hit without a match does not end the search: objects can overlap under the
                // press, and a later one may belong to an anomaly that qualifies.
                if (match is null) continue;
                _lastReportAnomalyData = match;
                Info(Format("Report (クリック): 成功 location = {0}, anomalyId = {1}", locationIndex, match.anomalyId));
                Info("Report: ----- クリック異常が見つかったので探索終了 -----");
                return true;
            }
        }
        Info("Report: ----- クリック異常は見つかりませんでした -----");
        Info("Report: ----- クリック異常の探索を終了 -----");
        Info("Report: ----- 異常は見つかりませんでした -----");
        Info("Report: ----- 異常の探索を終了 -----");
        return false;
    }

    /// <summary>The report of the typed-report menu: whole-view types only, no view-mode test.</summary>
    public bool ReportStart(AnomalyType type, int locationIndex)
    {
        if (_isReceptionClosed) { Info("Report (ByType): 受付終了"); return false; }
        if (IsReport) { Info("Report (ByType): まだ前回の報告が完了してません。"); return false; }
        // Types that need an object hit are turned away before the search, even if such an anomaly
        // is active at the location.
        if (!WholeAnomalyTypes.Contains(type))
        {
            Info(Format("Report (ByType): 非対応の異常タイプ: {0}", type));
            return false;
        }
        foreach (var data in AnomalyDataList)
        {
            if (data.locationData?.index != locationIndex || data.type != type) continue;
            _lastReportAnomalyData = data;
            Info(Format("Report (ByType): 成功 location={0}, type={1}", locationIndex, type));
            return true;
        }
        Info(Format("Report (ByType): 異常なし location={0}, type={1}", locationIndex, type));
        return false;
    }

    /// <summary>
    /// Finds the first active record that owns the object or its dummy, sits at the location and is
    /// visible in the current view mode. A failed test moves on to the next record instead of
    /// giving up, and the log tells which test failed. A record without a location counts as index
    /// -1.
    /// </summary>
    AnomalyData? FindMatch(AnomalyObject target, int locationIndex)
    {
        foreach (var data in AnomalyDataList)
        {
            if (!data.IsHitObject(target)) { Info("Report: それは、違う異常"); continue; }
            int index = data.locationData?.index ?? -1;
            if (index != locationIndex)
            {
                Info(Format("Report: 異常を検知したけど、違う部屋 {0} -> {1}", index, locationIndex));
                continue;
            }
            if (!data.IsVisible())
            {
                Info(Format("Report: 異常を検知したけど、見えない状態 {0} -> {1}",
                    data.anomalyStageData?.anomalyDisplayType ?? AnomalyDisplayType.All, data.IsInfraredMode));
                continue;
            }
            Info("Report: 異常を検知");
            return data;
        }
        Info("Report: 異常なし");
        return null;
    }

    /// <summary>
    /// Moves the pending record from active to reported. With isSuccess false, or with nothing
    /// pending, no state changes. After reception has closed the pending record is not moved, so it
    /// is neither counted as reported nor saved.
    /// </summary>
    public void ReportEnd(bool isSuccess)
    {
        if (_isReceptionClosed) { Info("ReportEnd: 受付終了"); return; }
        if (!isSuccess || _lastReportAnomalyData is null) return;
        // Compared by reference, so the very record that was matched is removed even if another
        // one carries the same id.
        int at = AnomalyDataList.FindIndex(d => ReferenceEquals(d, _lastReportAnomalyData));
        if (at >= 0) AnomalyDataList.RemoveAt(at);
        ReportedAnomalyDataList.Add(_lastReportAnomalyData);
        _lastReportAnomalyData = null;
    }

    /// <summary>
    /// Compares the active count with a threshold, exactly or as a minimum. A momentary check can
    /// only be true on the first call after the count changed: with threshold 3 and isEqual, going
    /// from 2 to 3 gives true once, then false while it stays 3.
    /// </summary>
    public bool IsAnomalyCountThreshold(int threshold, bool isEqual, bool isMomentary)
    {
        int count = AnomalyCount;
        if (isMomentary)
        {
            if (count == _prevAnomalyCount) return false;
            // Stored before the comparison, so a change is used up even when the threshold is not
            // met, and for other momentary callers too.
            _prevAnomalyCount = count;
        }
        return isEqual ? count == threshold : count >= threshold;
    }

    /// <summary>
    /// Looks at this shift's reports only; ids stored from earlier shifts do not count.
    /// </summary>
    public bool IsReported(int anomalyId)
    {
        foreach (var d in ReportedAnomalyDataList) if (d.anomalyId == anomalyId) return true;
        return false;
    }

    public bool IsAnomaly(int anomalyId)
    {
        foreach (var d in AnomalyDataList) if (d.anomalyId == anomalyId) return true;
        return false;
    }

    public void SetReceptionClosed(bool isReceptionClosed) => _isReceptionClosed = isReceptionClosed;

    /// <summary>
    /// With 4 and 9 stored, and 9 and 12 reported this shift, the result is 1; after
    /// SaveReportedAnomalyId it is 0.
    /// </summary>
    public int GetNewReportedAnomalyCount()
    {
        int n = 0;
        foreach (var d in ReportedAnomalyDataList) if (!_reportedAnomalyIdList.Contains(d.anomalyId)) n++;
        return n;
    }

    /// <summary>
    /// Merges this shift's reported ids into the loaded list, skipping ones already there, and
    /// returns that same list, not a copy. The merge happens even when the write below is skipped,
    /// so the caller gets the ids either way.
    /// </summary>
    public List<int> SaveReportedAnomalyId()
    {
        foreach (var d in ReportedAnomalyDataList)
            if (!_reportedAnomalyIdList.Contains(d.anomalyId)) _reportedAnomalyIdList.Add(d.anomalyId);
        if (_sceneData is null)
        {
            CustomLogger.Warning("Game", Header, "SaveReportedAnomalyId: シーンデータがありません");
            return _reportedAnomalyIdList;
        }
        if (_isStoredListUnreadable)
        {
            CustomLogger.Error("Game", Header, "保存された報告済み異常IDを読めないため、上書きしません: " + GetReportedAnomalyIdKey(_sceneData));
            return _reportedAnomalyIdList;
        }
        SaveFile.Instance.SetString(GetReportedAnomalyIdKey(_sceneData), Base64Helper.EncodeBase64ByList(_reportedAnomalyIdList, ','));
        return _reportedAnomalyIdList;
    }

    /// <summary>
    /// A maxCount of zero or less means no limit. Records without a location are skipped but still
    /// use up a place: with maxCount 3 and one such record among the first three, two entries come
    /// back.
    /// </summary>
    public List<(string description, string locationName)> GetUnresolvedAnomalys(int maxCount)
    {
        int count = AnomalyDataList.Count;
        int n = maxCount > 0 && maxCount < count ? maxCount : count;
        var result = new List<(string, string)>(n);
        for (int i = 0; i < n; i++)
        {
            var d = AnomalyDataList[i];
            if (d.locationData is null) continue;
            result.Add((d.descriptionRawText, d.locationData.nameRawText));
        }
        return result;
    }

    static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    static void Info(string message) => CustomLogger.Info("Game", Header, message);
}
