/*
 * Chooses one anomaly controller out of several alternatives and keeps the rest apart. A subclass
 * passes its alternatives to SetAnomalyControllers, which asks EvaluateBranchCondition for a
 * position and sorts the controllers into selected and unselected. The platform version does this
 * during InitializeAsync; until then only BranchCandidates has anything to offer.
 */
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>Alternative versions of one anomaly; the branch condition picks the one a shift uses.</summary>
public abstract class BaseAnomalyBranchController : AsyncComponent
{
    /// <summary>
    /// Null until alternatives are set. Unassigned slots stay in as null entries, because the
    /// branch condition answers with a position in this list.
    /// </summary>
    protected List<BaseAnomalyController?>? _branchControllers;

    public BaseAnomalyController? SelectedController { get; protected set; }
    public List<BaseAnomalyController> UnselectedControllers { get; protected set; } = new();

    /// <summary>The alternatives the branch may pick from, before it has picked.</summary>
    public abstract IEnumerable<BaseAnomalyController> BranchCandidates { get; }

    public abstract int EvaluateBranchCondition();

    /// <summary>
    /// For slots [a, null, c] and index 0, a is selected and c is the one unselected. An index on
    /// an empty slot or outside the list leaves SelectedController null.
    /// </summary>
    public void SetAnomalyControllers(BaseAnomalyController?[]? controllers)
    {
        if (controllers is null)
        {
            CustomLogger.Error("Game", nameof(BaseAnomalyBranchController), "BaseAnomalyControllerの設定がありません。");
            return;
        }
        _branchControllers ??= new List<BaseAnomalyController?>();
        _branchControllers.Clear();
        _branchControllers.AddRange(controllers);
        if (_branchControllers.Count == 0) return;
        UnselectedControllers = new List<BaseAnomalyController>();
        SelectedController = null;
        int index = EvaluateBranchCondition();
        for (int p = 0; p < _branchControllers.Count; p++)
        {
            var c = _branchControllers[p];
            if (p == index) SelectedController = c;
            else if (c is not null) UnselectedControllers.Add(c);
        }
    }

    public List<BaseAnomalyController?> GetAllControllers() => _branchControllers ?? new List<BaseAnomalyController?>();

    public bool IsValid() => _branchControllers is { Count: > 0 };
}

/// <summary>Picks the alternative made for the platform the program runs on.</summary>
public class AnomalyBranchPlatformController : BaseAnomalyBranchController
{
    public enum PlatformType
    {
        PC = 0,
        Android = 1,
        iOS = 2,
    }

    [EditorSet] internal BaseAnomalyController? _pcController;
    [EditorSet] internal BaseAnomalyController? _androidController;
    [EditorSet] internal BaseAnomalyController? _iosController;

    /// <summary>This program runs on desktops.</summary>
    public static PlatformType CurrentPlatformType => PlatformType.PC;

    public override IEnumerable<BaseAnomalyController> BranchCandidates =>
        new[] { _pcController, _androidController, _iosController }.Where(c => c is not null)!;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        // The order must follow the numbers of PlatformType, since EvaluateBranchCondition returns
        // that number as the position.
        SetAnomalyControllers([_pcController, _androidController, _iosController]);
    }

    public override int EvaluateBranchCondition() => (int)CurrentPlatformType;
}
