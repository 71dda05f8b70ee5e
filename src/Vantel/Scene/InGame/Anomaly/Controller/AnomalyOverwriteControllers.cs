using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// An object shown changed (moved or grown) by a second picture pair: the dummies carry the day object's
/// identity, so a press on the changed picture finds the anomaly.
/// </summary>
public abstract class AnomalyDummyOverwriteController : AnomalyExtraController
{
    [EditorSet] internal AnomalyObject? _dummyObject;
    [EditorSet] internal AnomalyObject? _dummyNightObject;

    protected override void SetStartingPicture()
    {
        base.SetStartingPicture();
        if (_anomalyObject is not null)
        {
            _dummyObject?.SetDummy(_anomalyObject);
            _dummyNightObject?.SetDummy(_anomalyObject);
        }
        _dummyObject.SetActiveSafe(false);
        _dummyNightObject.SetActiveSafe(false);
    }

    public override void ValidAnomaly(bool isInfraredMode)
    {
        base.ValidAnomaly(isInfraredMode);
        _dummyObject.SetActiveSafe(!isInfraredMode);
        _dummyNightObject.SetActiveSafe(isInfraredMode);
    }

    public override void InvalidAnomaly(bool isInfraredMode)
    {
        base.InvalidAnomaly(isInfraredMode);
        _dummyObject.SetActiveSafe(false);
        _dummyNightObject.SetActiveSafe(false);
    }
}

public class AnomalyGrowthShrinkOverwriteController : AnomalyDummyOverwriteController
{
    public override AnomalyType AnomalyType => AnomalyType.GrowthShrink;
    public override string DescriptionRawText => "<40041>";
}

public class AnomalyMovementOverwriteController : AnomalyDummyOverwriteController
{
    public override AnomalyType AnomalyType => AnomalyType.Movement;
    public override string DescriptionRawText => "<40040>";
}

/// <summary>An object replaced by another: the normal pictures stand until it occurs and after its report.</summary>
public class AnomalyReplacementController : AnomalyExtraController
{
    [EditorSet] internal AnomalyObject? _targetAnomalyObject;
    [EditorSet] internal AnomalyObject? _targetAnomalyNightObject;

    public override AnomalyType AnomalyType => AnomalyType.Replacement;
    public override string DescriptionRawText => "<40042>";

    protected override void SetStartingPicture()
    {
        _anomalyObject.SetActiveSafe(true);
        _anomalyNightObject.SetActiveSafe(false);
        _targetAnomalyObject.SetActiveSafe(false);
        _targetAnomalyNightObject.SetActiveSafe(false);
        if (_anomalyObject is not null)
        {
            _targetAnomalyObject?.SetDummy(_anomalyObject);
            _targetAnomalyNightObject?.SetDummy(_anomalyObject);
        }
    }

    public override void UpdateBeforeAnomaly(bool isInfraredMode) => ShowNormal(isInfraredMode);

    public override void ValidAnomaly(bool isInfraredMode)
    {
        _anomalyObject.SetActiveSafe(false);
        _anomalyNightObject.SetActiveSafe(false);
        _targetAnomalyObject.SetActiveSafe(!isInfraredMode);
        _targetAnomalyNightObject.SetActiveSafe(isInfraredMode);
    }

    public override void InvalidAnomaly(bool isInfraredMode)
    {
        ShowNormal(isInfraredMode);
        _targetAnomalyObject.SetActiveSafe(false);
        _targetAnomalyNightObject.SetActiveSafe(false);
    }

    void ShowNormal(bool isInfraredMode)
    {
        _anomalyObject.SetActiveSafe(!isInfraredMode);
        _anomalyNightObject.SetActiveSafe(isInfraredMode);
    }
}

/// <summary>Rain, snow or mist over the whole view; it is reported anywhere on its location's view.</summary>
public class AnomalyWeatherController : AnomalyExtraController
{
    [EditorSet] internal Engine.SceneObject? _weatherObject;

    public override AnomalyType AnomalyType => AnomalyType.Weather;
    public override string DescriptionRawText => "<40065>";

    protected override void SetStartingPicture()
    {
        base.SetStartingPicture();
        _weatherObject.SetActiveSafe(false);
    }

    public override void ValidAnomaly(bool isInfraredMode)
    {
        bool on = AnomalyStageData?.anomalyDisplayType switch
        {
            AnomalyDisplayType.Infrared => isInfraredMode,
            AnomalyDisplayType.Normal => !isInfraredMode,
            _ => true,
        };
        _weatherObject.SetActiveSafe(on);
    }

    public override void InvalidAnomaly(bool isInfraredMode) => _weatherObject.SetActiveSafe(false);
}

/// <summary>
/// An object that is simply gone. Its objects stay active the whole shift (their colliders take reports);
/// only their renderers switch: shown by view mode before and after the anomaly and while it is not
/// visible, both off while it stands and is visible.
/// </summary>
public class AnomalyDisappearanceController : AnomalyExtraController
{
    public override AnomalyType AnomalyType => AnomalyType.Disappearance;
    public override string DescriptionRawText => "<40039>";

    protected override void SetStartingPicture()
    {
        _anomalyObject.SetActiveSafe(true);
        _anomalyNightObject.SetActiveSafe(true);
        _anomalyObject?.SetRendererActiveSafe(true);
        _anomalyNightObject?.SetRendererActiveSafe(false);
    }

    public override void UpdateBeforeAnomaly(bool isInfraredMode) => ShowByMode(isInfraredMode);

    public override void ApplyAnomaly(bool isInfraredMode) => HideBoth();

    // While the anomaly stands and is visible the object is gone in both pictures.
    public override void ValidAnomaly(bool isInfraredMode) => HideBoth();

    public override void InvalidAnomaly(bool isInfraredMode) => ShowByMode(isInfraredMode);

    public override void RevertAnomaly(bool isInfraredMode) => ShowByMode(isInfraredMode);

    void ShowByMode(bool isInfraredMode)
    {
        _anomalyObject?.SetRendererActiveSafe(!isInfraredMode);
        _anomalyNightObject?.SetRendererActiveSafe(isInfraredMode);
    }

    void HideBoth()
    {
        _anomalyObject?.SetRendererActiveSafe(false);
        _anomalyNightObject?.SetRendererActiveSafe(false);
    }
}
