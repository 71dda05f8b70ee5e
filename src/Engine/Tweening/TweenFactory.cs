using System.Numerics;
using Engine.Animation;

namespace Engine.Tweening;

public abstract partial class Tween
{
    static T Start<T>(T tween, object? target) where T : Tween
    {
        tween.WithTarget(target);
        tween.Register();
        return tween;
    }

    /// <summary>Tweens a value from its current reading to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static ValueTween<T> To<T>(Func<T> get, Action<T> set, T to, float duration, TweenMath<T> math, object? target = null) =>
        Start(new ValueTween<T>(get, set, to, duration, math), target);

    public static ValueTween<float> To(Func<float> get, Action<float> set, float to, float duration, object? target = null) =>
        To(get, set, to, duration, TweenMaths.Float, target);

    public static ValueTween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, object? target = null) =>
        To(get, set, to, duration, TweenMaths.Vector2, target);

    public static ValueTween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, object? target = null) =>
        To(get, set, to, duration, TweenMaths.Vector3, target);

    public static ValueTween<Color> To(Func<Color> get, Action<Color> set, Color to, float duration, object? target = null) =>
        To(get, set, to, duration, TweenMaths.Color, target);

    public static ValueTween<Quaternion> To(Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration, object? target = null) =>
        To(get, set, to, duration, TweenMaths.Quaternion, target);

    /// <summary>A kick by <paramref name="punch"/> that swings <paramref name="vibrato"/> times and settles back at the start value.</summary>
    public static PunchTween<Vector3> Punch(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, object? target = null) =>
        Start(new PunchTween<Vector3>(get, set, punch, duration, vibrato, elasticity, TweenMaths.Vector3), target);

    public static PunchTween<float> Punch(Func<float> get, Action<float> set, float punch, float duration, int vibrato = 10, float elasticity = 1f, object? target = null) =>
        Start(new PunchTween<float>(get, set, punch, duration, vibrato, elasticity, TweenMaths.Float), target);

    /// <summary>An empty timeline to fill with <see cref="Sequence.Append"/>, <see cref="Sequence.Join"/> and the like.</summary>
    public static Sequence Sequence(object? target = null) => Start(new Sequence(), target);

    /// <summary>A pause of <paramref name="seconds"/> that does nothing but end; for callbacks and awaiting.</summary>
    public static ValueTween<float> Wait(float seconds)
    {
        float dummy = 0;
        return To(() => dummy, v => dummy = v, 1f, seconds);
    }

    /// <summary>Tweens the Color property of <paramref name="target"/> (any object with a settable Color).</summary>
    public static ValueTween<Color> ColorOf(object target, Color to, float duration)
    {
        var a = ColorAccess(target);
        return To(() => a.Get(target), v => a.Set!(target, v), to, duration, TweenMaths.Color, target);
    }

    /// <summary>
    /// Tweens the opacity of <paramref name="target"/>: its float Alpha property when it has one (a group),
    /// else the alpha of its Color.
    /// </summary>
    public static ValueTween<float> FadeOf(object target, float to, float duration)
    {
        if (MemberAccess.Get<float>(target.GetType(), "Alpha") is { Set: not null } alpha)
            return To(() => alpha.Get(target), v => alpha.Set!(target, v), to, duration, TweenMaths.Float, target);
        var c = ColorAccess(target);
        return To(() => c.Get(target).A, v => c.Set!(target, c.Get(target).WithAlpha(v)), to, duration, TweenMaths.Float, target);
    }

    static MemberAccessor<Color> ColorAccess(object target) =>
        MemberAccess.Get<Color>(target.GetType(), "Color") is { Set: not null } a
            ? a
            : throw new ArgumentException($"{target.GetType().Name} has no settable Color property to tween.", nameof(target));
}

/// <summary>Tweens of transforms and of coloured components.</summary>
public static class TweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 position, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, position, duration, t);

    public static ValueTween<Vector3> MoveLocalTo(this Transform t, Vector3 position, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, position, duration, t);

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 scale, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, scale, duration, t);

    public static ValueTween<Vector3> ScaleTo(this Transform t, float uniform, float duration) => t.ScaleTo(new Vector3(uniform), duration);

    /// <summary>Turns to local Euler angles in degrees, through the angles in between (so 0 to 360 is a full turn).</summary>
    public static ValueTween<Vector3> RotateLocalTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, eulerDegrees, duration, t);

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform t, Quaternion rotation, float duration) =>
        Tween.To(() => t.Rotation, v => t.Rotation = v, rotation, duration, t);

    public static PunchTween<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity, t);

    public static PunchTween<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity, t);

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static PunchTween<Vector3> PunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, punchDegrees, duration, vibrato, elasticity, t);

    public static ValueTween<Color> ColorTo(this Component c, Color to, float duration) => Tween.ColorOf(c, to, duration);

    public static ValueTween<float> FadeTo(this Component c, float alpha, float duration) => Tween.FadeOf(c, alpha, duration);
}
