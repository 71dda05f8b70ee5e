using Engine;
using Engine.Animation;

namespace TarvoFramework;

/// <summary>One registered play of an animator state; callers keep it as the handle of the play.</summary>
public class AnimationObject
{
    public string key = "";
    public SceneObject? obj;
    public Animator? animator;
    public string stateName = "";
    public bool isLoop;
    public bool isCurrentLoop;
    public Action<AnimationObject?, AnimationObject>? beforeAction;
    public Action<AnimationObject?, AnimationObject>? afterAction;
    public CtsHelper? ctsHelper;

    /// <summary>
    /// This play's own phase. Each play keeps its own, so that the end of a play cut short by a newer one
    /// does not read as the end of the newer one.
    /// </summary>
    public AnimationState State { get; internal set; }

    // Counts the starts of this object, so that an end seen by an older start of a replayed object
    // leaves the phase of the newer start alone.
    internal int Run;
}
