using TarvoFramework;

namespace Vantel;

/// <summary>
/// The show/hide family's model: the anomaly is its day object in the normal view and its night object
/// in infrared, shown while it stands and is visible, hidden otherwise. Kinds that differ only in their
/// pictures, type and text derive from it unchanged.
/// </summary>
public class AnomalyExtraController : BaseAnomalyController
{
    public override AnomalyType AnomalyType => AnomalyType.Extra;
    public override string DescriptionRawText => "<40043>";

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        SetStartingPicture();
    }

    protected virtual void SetStartingPicture()
    {
        _anomalyObject.SetActiveSafe(false);
        _anomalyNightObject.SetActiveSafe(false);
    }

    public override void PreparationAnomaly(bool isInfraredMode) { }
    public override void SetAnomalyData(ref AnomalyData anomalyData) { }
    public override void ApplyAnomaly(bool isInfraredMode) => ValidAnomaly(isInfraredMode);
    public override void UpdateBeforeAnomaly(bool isInfraredMode) { }
    public override void ViewStartAnomaly(bool isInfraredMode) { }
    public override void UpdateAnomaly(bool isInfraredMode) { }

    public override void ValidAnomaly(bool isInfraredMode)
    {
        _anomalyObject.SetActiveSafe(!isInfraredMode);
        _anomalyNightObject.SetActiveSafe(isInfraredMode);
    }

    public override void InvalidAnomaly(bool isInfraredMode)
    {
        _anomalyObject.SetActiveSafe(false);
        _anomalyNightObject.SetActiveSafe(false);
    }

    public override void RevertAnomaly(bool isInfraredMode) => InvalidAnomaly(isInfraredMode);
    public override void Cleanup() { }
}

public class AnomalyIntruderController : AnomalyExtraController
{
    public override AnomalyType AnomalyType => AnomalyType.Intruder;
    public override string DescriptionRawText => "<40045>";
}

public class AnomalyLightsController : AnomalyExtraController
{
    public override AnomalyType AnomalyType => AnomalyType.Lights;
    public override string DescriptionRawText => "<40050>";
}

public class AnomalyOpenCloseController : AnomalyExtraController
{
    public override AnomalyType AnomalyType => AnomalyType.OpenClose;
    public override string DescriptionRawText => "<40044>";
}

/// <summary>A turned object; it is reported and listed as an open/close change.</summary>
public class AnomalyRotationController : AnomalyExtraController
{
    public override AnomalyType AnomalyType => AnomalyType.OpenClose;
    public override string DescriptionRawText => "<40056>";
}

/// <summary>A vanished object drawn as a patch of the empty place over the plate.</summary>
public class AnomalyDisappearanceOverwriteController : AnomalyExtraController
{
    public override AnomalyType AnomalyType => AnomalyType.Disappearance;
    public override string DescriptionRawText => "<40039>";
}
