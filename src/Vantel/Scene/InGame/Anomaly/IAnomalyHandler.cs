/*
 * Splits an anomaly into read-only state and the steps a controller can be taken through. The
 * steps that take isInfraredMode receive the view mode as an argument, so an implementation
 * needn't look it up.
 */
namespace Vantel;

/// <summary>What one anomaly controller shows of its state, and the moments a kind fills in.</summary>
public interface IAnomalyHandler
{
    AnomalyLocationData? LocationData { get; }
    AnomalyStageData? AnomalyStageData { get; }
    int AnomalyId { get; }
    AnomalyType AnomalyType { get; }
    string DescriptionRawText { get; }
    int RealMilliseconds { get; }
    int GameMilliseconds { get; }
    bool IsAnomaly { get; }
    bool IsDisplay { get; }
    bool IsReported { get; }
    bool IsPassedThrough { get; }
    bool IsDifferentLocation { get; }
    int PassedThroughCount { get; }
    int AnomalyOccurredGameMilliseconds { get; }
    bool IsUnused { get; }
    bool IsViewStart { get; }
    InGameAmbienceSoundController? AmbienceSoundController { get; }
    BackgroundController? BackgroundController { get; }

    void PreparationAnomaly(bool isInfraredMode);
    /// <summary>
    /// The ref lets an implementation change or replace the caller's AnomalyData, so pass a
    /// variable whose new value may be kept.
    /// </summary>
    void SetAnomalyData(ref AnomalyData anomalyData);
    void ApplyAnomaly(bool isInfraredMode);
    void UpdateBeforeAnomaly(bool isInfraredMode);
    void ViewStartAnomaly(bool isInfraredMode);
    void UpdateAnomaly(bool isInfraredMode);
    void ValidAnomaly(bool isInfraredMode);
    void InvalidAnomaly(bool isInfraredMode);
    void RevertAnomaly(bool isInfraredMode);
    void PassedThroughAnomaly(bool isInfraredMode);
    /// <summary>
    /// Takes no view mode, unlike the steps around an anomaly's course.
    /// </summary>
    void Cleanup();
}
