/*
 * Moves an arrow to a given local position, either at once or over a set duration. SetPosition
 * starts MoveAsync without waiting for it, and SetPositionImmediate writes the place directly.
 * Both first record where the arrow originally stood, and both get their goal from Target, which
 * swaps in that original coordinate for any axis switched off.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>Slides a selection arrow to the selected item along an editor-set curve.</summary>
/// <remarks>
/// A new move re-arms the one cancellation scope, so an older move keeps writing until its own time is up;
/// it ends first, so the arrow rests at the newer target. Only the component's destruction stops moves.
/// </remarks>
public sealed class SelectArrowController : AsyncComponent
{
    [Flags]
    public enum MoveType
    {
        X = 1,
        Y = 2,
    }

    [EditorSet] internal RectTransform? _arrowRectTransform;
    [EditorSet] internal float _duration = 0.2f;
    /// <summary>
    /// Maps elapsed share to travelled share; without a curve the arrow moves evenly.
    /// </summary>
    [EditorSet] internal Curve? _arrowMoveCurve;
    [EditorSet] internal MoveType _moveType = MoveType.X | MoveType.Y;

    bool _isSetup;
    /// <summary>
    /// The arrow's place before the first move; it supplies the coordinate of an axis that is
    /// switched off.
    /// </summary>
    Vector3 _initialPosition;
    CtsHelper? _arrowMoveCtsHelper;

    public RectTransform? Arrow => _arrowRectTransform;

    public void SetPosition(Vector3 position)
    {
        RecordInitial();
        if (!EngineObject.Alive(_arrowRectTransform)) return;
        MoveAsync(position).Forget();
    }

    public void SetPositionImmediate(Vector3 position)
    {
        // Must come before the arrow is moved, or the new place would be recorded as the original
        // one.
        RecordInitial();
        if (!EngineObject.Alive(_arrowRectTransform))
        {
            CustomLogger.Warning("UI", nameof(SelectArrowController), "_arrowRectTransform is null");
            return;
        }
        var current = _arrowRectTransform!.LocalPosition;
        var target = Target(position, current.Z);
        // True for a length under 0.00001. This only logs; the arrow is still moved below.
        if (position.LengthSquared() < 1e-10f)
            CustomLogger.Warning("Game", nameof(SelectArrowController), string.Format(CultureInfo.InvariantCulture,
                "SetPositionImmediate received zero position. Current arrow pos: {0}, Target pos: {1}", current, target));
        _arrowRectTransform.LocalPosition = target;
    }

    public async Task MoveAsync(Vector3 position)
    {
        CtsHelperEx.Setup(ref _arrowMoveCtsHelper);
        var helper = _arrowMoveCtsHelper;
        var arrow = _arrowRectTransform!;
        // Read when the move starts, so a move begun during another departs from where the arrow
        // is at that moment.
        var start = arrow.LocalPosition;
        var target = Target(position, start.Z);
        float time = 0f;
        while (true)
        {
            if (!EngineObject.Alive(arrow)) return;
            // Tested before the division below, so a duration of zero or less jumps to the target
            // and is never a divisor. It also writes the exact target at the end.
            if (time >= _duration)
            {
                arrow.LocalPosition = target;
                return;
            }
            if (!helper.IsActiveSafe()) return;
            time += Time.Delta;
            // With a duration of 0.2 and frames of 0.1, this gives 0.5, then 1, and the next pass
            // finishes the move.
            float t = Math.Clamp(time / _duration, 0f, 1f);
            // Clamped, so a curve that overshoots cannot carry the arrow past the target or back
            // behind its start.
            float p = Math.Clamp(_arrowMoveCurve?.Evaluate(t) ?? t, 0f, 1f);
            arrow.LocalPosition = start + (target - start) * p;
            await Frames.Next();
        }
    }

    /// <summary>
    /// With only X enabled, an original place of (10, 20), a position of (50, 60) and z 3, the
    /// result is (50, 20, 3). Depth comes from the arrow, not from the requested position.
    /// </summary>
    Vector3 Target(Vector3 position, float z) => new(
        IsMoveTypeEnabled(MoveType.X) ? position.X : _initialPosition.X,
        IsMoveTypeEnabled(MoveType.Y) ? position.Y : _initialPosition.Y,
        z);

    void RecordInitial()
    {
        if (_isSetup) return;
        if (EngineObject.Alive(_arrowRectTransform)) _initialPosition = _arrowRectTransform!.LocalPosition;
        _isSetup = true;
    }

    public void SetDuration(float duration) => _duration = duration;
    public void SetCurve(Curve curve) => _arrowMoveCurve = curve;
    public void SetMoveType(MoveType type) => _moveType = type;
    /// <summary>
    /// Changes only the X bit: X and Y with X disabled leaves Y, and Y keeps its setting.
    /// </summary>
    public void SetMoveTypeX(bool isEnable) => _moveType = isEnable ? _moveType | MoveType.X : _moveType & ~MoveType.X;
    public void SetMoveTypeY(bool isEnable) => _moveType = isEnable ? _moveType | MoveType.Y : _moveType & ~MoveType.Y;
    /// <summary>
    /// True when at least one of the given axes is enabled, so asking for X and Y together succeeds
    /// with Y alone.
    /// </summary>
    public bool IsMoveTypeEnabled(MoveType type) => (_moveType & type) != 0;

    protected override void OnDestroyed()
    {
        CtsHelperEx.TryDispose(_arrowMoveCtsHelper);
        base.OnDestroyed();
    }
}
