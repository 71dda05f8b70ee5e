/*
 * Connects the anomaly entries chosen for a shift with the controllers placed in the scene.
 * SetupAsync has to run first: it reduces each location's list to the controllers in use, obtains
 * occurrence times from the distribution controller, and sorts matching controllers into an active
 * and an unused list. UpdateAsync then walks those two lists every frame, and Dispose cleans up
 * the active ones. Entries and controllers are matched by anomaly id through ControllersWithId,
 * which depends on the reduced lists being built already.
 */
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>The scene's anomaly controllers of one location, with alternatives chosen by a branch.</summary>
public sealed class AnomalyList
{
    public string locationName = "";
    public List<BaseAnomalyController> anomalyControllers = new();
    public List<BaseAnomalyBranchController> anomalyBranchControllers = new();
}

/// <summary>A location's controllers after the branches chose their alternatives.</summary>
public sealed class UseAnomalyList
{
    public string locationName = "";
    public List<BaseAnomalyController> anomalyControllers = new();
}

/// <summary>
/// Binds the shift's selected anomalies to the stage scene's controllers and drives them: at set-up it
/// resolves branches, initializes every listed controller, builds the schedule and sets up the selected
/// ones; each frame it updates the backgrounds and then every controller, active ones before unused ones.
/// </summary>
public class AnomalyControllerManager : SingletonComponent<AnomalyControllerManager>
{
    const string Header = nameof(AnomalyControllerManager);

    [EditorSet] internal List<SceneObject> _locationList = new();
    [EditorSet] internal List<BackgroundController> _backgroundControllerList = new();
    [EditorSet] internal List<AnomalyList> _anomalyList = new();

    /// <summary>
    /// Result of resolving the branches, rebuilt by each SetupAsync that has entries;
    /// ControllersWithId prefers it to the scene's own lists.
    /// </summary>
    List<UseAnomalyList> _useAnomalyList = new();
    AnomalyDistributionController? _anomalyDistributionController;
    readonly List<BaseAnomalyController> _activeControllers = new();
    readonly List<BaseAnomalyController> _unusedControllers = new();
    InGameAmbienceSoundController? _ambienceSoundController;
    bool _isUpdating;

    protected override bool IsDontDestroy => false;

    public IReadOnlyList<BaseAnomalyController> ActiveControllers => _activeControllers;
    public IReadOnlyList<BaseAnomalyController> UnusedControllers => _unusedControllers;
    public IReadOnlyList<BackgroundController> BackgroundControllers => _backgroundControllerList;
    public IReadOnlyList<AnomalyList> AnomalyLists => _anomalyList;
    public IReadOnlyList<UseAnomalyList> UseAnomalyLists => _useAnomalyList;
    public AnomalyDistributionController? DistributionController => _anomalyDistributionController;

    /// <summary>Every controller the scene lists, alternatives of branches included.</summary>
    public IEnumerable<BaseAnomalyController> AllListedControllers =>
        _anomalyList.SelectMany(l => l.anomalyControllers.Concat(l.anomalyBranchControllers
            .Where(b => b is not null).SelectMany(b => b.BranchCandidates)))
        .Where(c => c is not null).Distinct();

    /// <summary>
    /// The order of the steps matters: branches decide which controllers exist for the shift, those
    /// are initialized, the schedule is built, and only then are entries bound to controllers. The
    /// floor is refreshed before the check for entries, so it is right even when there are none and
    /// the rest is skipped.
    /// </summary>
    public async Task SetupAsync(InGameAmbienceSoundController? ambienceSoundController, float deltaTime)
    {
        _ambienceSoundController = ambienceSoundController;
        UpdateStageFloor();

        var listMaster = InGameMasterManager.Instance.StageAnomalyListMaster;
        var entries = listMaster?.CurrentDatas;
        if (entries is null || entries.Count == 0)
        {
            CustomLogger.Warning("Game", Header, "異常データが読み込まれていません。");
            return;
        }

        float brightness = OptionManager.Instance.BrightnessPercent;
        foreach (var background in _backgroundControllerList) background?.Setup(brightness);

        _useAnomalyList = new List<UseAnomalyList>();
        foreach (var list in _anomalyList)
        {
            // The controllers are copied into a new list, because adding a branch's choice to the
            // scene's own list would change the set-up data itself.
            var use = new UseAnomalyList { locationName = list.locationName, anomalyControllers = new List<BaseAnomalyController>(list.anomalyControllers) };
            foreach (var branch in list.anomalyBranchControllers)
            {
                if (branch is null) continue;
                // The branch is initialized before its selected and unselected controllers are
                // read below.
                await branch.InitializeAsync(deltaTime);
                foreach (var unselected in branch.UnselectedControllers) unselected.SetActiveSafe(false);
                // The check for an existing entry keeps a controller that is both listed directly
                // and chosen by a branch from being initialized and bound twice.
                if (branch.SelectedController is { } selected && !use.anomalyControllers.Contains(selected))
                {
                    selected.SetActiveSafe(true);
                    use.anomalyControllers.Add(selected);
                }
            }
            _useAnomalyList.Add(use);
            foreach (var controller in use.anomalyControllers) await controller.InitializeAsync(deltaTime);
        }

        _anomalyDistributionController ??= new AnomalyDistributionController();
        // Runs after the controllers are initialized and before the first TryGetTime below, which
        // reads the schedule. The object is kept between set-ups, but its Setup is called each
        // time.
        _anomalyDistributionController.Setup();

        _activeControllers.Clear();
        _unusedControllers.Clear();
        // Max would throw on an empty list, which the early return above rules out. It covers all
        // entries, including those skipped later for lack of a time.
        int maxIndex = (int)entries.Max(e => e.LocationId);
        // Ascending location order also becomes the order of _activeControllers, and so the order
        // in which they are updated each frame.
        foreach (var group in entries.GroupBy(e => e.LocationId).OrderBy(g => g.Key))
        {
            var location = new AnomalyLocationData
            {
                nameRawText = InGameMasterManager.Instance.GetLocationName((int)group.Key, true) ?? "",
                index = (int)group.Key,
                maxIndex = maxIndex,
            };
            foreach (var entry in group)
            {
                // An anomaly without a time would have no moment to occur: it sits the shift out.
                if (!_anomalyDistributionController.TryGetTime(entry.AnomalyId, out long time))
                {
                    CustomLogger.Warning("Game", Header, $"発生時間がないため発生しません: anomalyId = {entry.AnomalyId}");
                    continue;
                }
                // Several controllers may carry the same anomaly id. Each gets stage data of its
                // own, while the location data is shared by the whole group.
                foreach (var controller in ControllersWithId(entry.AnomalyId))
                {
                    var stageData = new AnomalyStageData
                    {
                        anomalyId = (int)entry.AnomalyId,
                        anomalyDisplayType = (AnomalyDisplayType)entry.AnomalyDisplayType,
                        weight = (int)entry.Weight,
                        LocationData = location,
                    };
                    // The location id doubles as an index into the background list, so that list
                    // must follow the order of the locations. An id outside it gives the
                    // controller no background: with 5 backgrounds, ids 0 to 4 find one and 5
                    // gives null.
                    var background = entry.LocationId >= 0 && entry.LocationId < _backgroundControllerList.Count
                        ? _backgroundControllerList[(int)entry.LocationId] : null;
                    // Clamped before the cast, since a plain cast would wrap: 3000000000 becomes
                    // 2147483647 instead of a negative time.
                    controller.Setup(stageData, background, _ambienceSoundController, (int)Math.Clamp(time, int.MinValue, int.MaxValue));
                    _activeControllers.Add(controller);
                }
            }
        }

        // The list master cannot be null here, because a null one gives null entries and returns
        // early.
        var unused = listMaster!.GetUnusedAnomalyEntries();
        foreach (var group in unused.GroupBy(e => e.LocationId).OrderBy(g => g.Key))
            foreach (var entry in group)
                foreach (var controller in ControllersWithId(entry.AnomalyId))
                {
                    // Unused controllers are flagged but get no Setup, so they have neither stage
                    // data nor a time from here; they still take part in the frame update.
                    controller.IsUnused = true;
                    _unusedControllers.Add(controller);
                }
    }

    /// <summary>
    /// Looks through the controllers left after branching, so an alternative that was not chosen
    /// and is not listed directly is not found. Lists are matched by locationName, which therefore
    /// has to differ between locations; a location without a resolved list falls back to its scene
    /// list.
    /// </summary>
    IEnumerable<BaseAnomalyController> ControllersWithId(long anomalyId)
    {
        foreach (var list in _anomalyList)
        {
            var use = _useAnomalyList.Find(u => u.locationName == list.locationName);
            foreach (var controller in use?.anomalyControllers ?? list.anomalyControllers)
                if (controller is not null && controller.AnomalyId == anomalyId) yield return controller;
        }
    }

    public async ValueTask UpdateAsync(float deltaTime)
    {
        // Started every frame without being awaited: a run still going is not started again.
        if (_isUpdating) return;
        _isUpdating = true;
        try
        {
            UpdateStageFloor();
            UpdateStageBrightness();
            // Controllers are awaited one after another, so a slow one delays those behind it. The
            // index loop reads Count again after each await, whereas a foreach would throw if
            // SetupAsync refilled the list in the meantime.
            for (int i = 0; i < _activeControllers.Count; i++) await _activeControllers[i].UpdateAsync(deltaTime);
            for (int i = 0; i < _unusedControllers.Count; i++) await _unusedControllers[i].UpdateAsync(deltaTime);
        }
        finally { _isUpdating = false; }
    }

    /// <summary>
    /// Without a UI manager the floor is drawn for the normal, not the infrared, display. Empty
    /// slots in the background list are skipped.
    /// </summary>
    public void UpdateStageFloor()
    {
        bool ir = InGameUIManager.Instance?.IsDisplayMode(AnomalyDisplayType.Infrared) ?? false;
        foreach (var background in _backgroundControllerList) background?.UpdateFloor(ir);
    }

    /// <summary>
    /// Reads the option on every frame, so a change of brightness during the shift shows without
    /// another set-up.
    /// </summary>
    public void UpdateStageBrightness()
    {
        float brightness = OptionManager.Instance.BrightnessPercent;
        foreach (var background in _backgroundControllerList) background?.UpdateBrightness(brightness);
    }

    /// <summary>
    /// Covers the controllers that went through Setup, ending their external and inside sounds
    /// after the clean-up. The lists themselves stay filled until the next SetupAsync clears them.
    /// </summary>
    public void Dispose()
    {
        foreach (var controller in _activeControllers)
        {
            controller.Cleanup();
            controller.StopExternalSoundSe();
            controller.StopInsideSoundSe();
        }
    }
}
