using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// A figure that walks a path of steps while the anomaly stands: one step picture shows at a time (by view
/// mode), advancing every step interval on the shift clock and stopping at the last. Every step carries the
/// day object's identity, so a press on the figure wherever it stands reports it. Without steps the day and
/// night objects show as in the model kind.
/// </summary>
public class AnomalyPathMoveController : AnomalyExtraController
{
    [EditorSet] internal List<AnomalyObject> _pathDayObjects = new();
    [EditorSet] internal List<AnomalyObject> _pathNightObjects = new();
    [EditorSet] internal int _stepMilliseconds = 4000;

    int _occurredAt = -1;
    int _shownStep = -1;
    bool _isShown;
    bool _isShownInfrared;

    public override AnomalyType AnomalyType => AnomalyType.Movement;
    public override string DescriptionRawText => "<40040>";

    public int CurrentStep => _shownStep;

    protected override void SetStartingPicture()
    {
        base.SetStartingPicture();
        _occurredAt = -1;
        _shownStep = -1;
        _isShown = false;
        foreach (var o in Steps())
        {
            if (_anomalyObject is not null) o.SetDummy(_anomalyObject);
            o.SetActiveSafe(false);
        }
    }

    public override void PreparationAnomaly(bool isInfraredMode) =>
        _occurredAt = TimeManager.Instance.GetRealMilliseconds(ClockKey);

    public override void ValidAnomaly(bool isInfraredMode)
    {
        _isShown = true;
        _isShownInfrared = isInfraredMode;
        if (!HasSteps)
        {
            base.ValidAnomaly(isInfraredMode);
            return;
        }
        _shownStep = -1;
        ShowStep(StepNow(), isInfraredMode);
    }

    public override void InvalidAnomaly(bool isInfraredMode)
    {
        _isShown = false;
        base.InvalidAnomaly(isInfraredMode);
        foreach (var o in Steps()) o.SetActiveSafe(false);
        _shownStep = -1;
    }

    public override void UpdateAnomaly(bool isInfraredMode)
    {
        if (!_isShown || !HasSteps) return;
        int step = StepNow();
        if (step != _shownStep) ShowStep(step, _isShownInfrared);
    }

    bool HasSteps => _pathDayObjects.Count > 0 || _pathNightObjects.Count > 0;

    int StepCount => Math.Max(_pathDayObjects.Count, _pathNightObjects.Count);

    int StepNow()
    {
        if (_occurredAt < 0 || _stepMilliseconds <= 0) return StepCount - 1;
        int elapsed = TimeManager.Instance.GetRealMilliseconds(ClockKey) - _occurredAt;
        return Math.Clamp(elapsed / _stepMilliseconds, 0, StepCount - 1);
    }

    void ShowStep(int step, bool isInfraredMode)
    {
        for (int i = 0; i < _pathDayObjects.Count; i++) _pathDayObjects[i].SetActiveSafe(i == step && !isInfraredMode);
        for (int i = 0; i < _pathNightObjects.Count; i++) _pathNightObjects[i].SetActiveSafe(i == step && isInfraredMode);
        _shownStep = step;
    }

    IEnumerable<AnomalyObject> Steps() => _pathDayObjects.Concat(_pathNightObjects).Where(o => o is not null);
}
