using Engine;
using Engine.Animation;
using Engine.Async;

namespace TarvoFramework;

/// <summary>The stateless operations that sample and play the named states of an animator.</summary>
public static class AnimationController
{
    /// <summary>
    /// Puts the animator at <paramref name="ratio"/> (0..1) of the state, when its controller has a clip of
    /// that name, and applies the pose at once; the animator is left disabled, as a pose held still.
    /// </summary>
    public static void ApplyProperties(Animator? animator, string stateName, float ratio)
    {
        if (!EngineObject.Alive(animator) || animator!.Controller is null || string.IsNullOrEmpty(stateName)) return;
        if (!HasClip(animator, stateName) || !animator.Controller.TryFindState(stateName, out int layer, out var state)) return;
        animator.Enabled = true;
        animator.Sample(stateName, Math.Clamp(ratio, 0f, 1f) * state.Length, layer);
        animator.Enabled = false;
    }

    /// <summary>Plays the state once from its start and completes at its end; a null animator completes at once.</summary>
    public static ValueTask Play(Animator? animator, string stateName, CancellationToken token)
    {
        if (animator is null) return ValueTask.CompletedTask;
        if (!animator.IsDestroyed) animator.Enabled = true;
        return PlayAnimation(animator, stateName, token);
    }

    static async ValueTask PlayAnimation(Animator? animator, string stateName, CancellationToken token)
    {
        if (!EngineObject.Alive(animator) || !animator!.SceneObject.ActiveInHierarchy) return;
        // A state the animator does not have would never be entered: the play ends at once instead of
        // holding its owner (a popup's close, a button's press) for good.
        if (!animator.HasState(stateName)) return;
        animator.Play(stateName, -1, 0f);
        await Frames.TryUntil(() => IsOver(animator, stateName), token);
    }

    static bool IsOver(Animator animator, string stateName)
    {
        if (animator.IsDestroyed || animator.SceneObject.IsDestroyed) return true;
        var info = animator.GetCurrentState(0);
        return info.IsName(stateName) && info.NormalizedTime >= 1f;
    }

    /// <summary>Length in seconds of the controller's first clip named <paramref name="stateName"/>; 0 without one.</summary>
    public static float GetAnimationTime(Animator? animator, string stateName)
    {
        if (!EngineObject.Alive(animator)) return 0f;
        foreach (var clip in animator!.Clips)
            if (clip.Name == stateName) return clip.Length;
        return 0f;
    }

    static bool HasClip(Animator animator, string name)
    {
        foreach (var clip in animator.Clips)
            if (clip.Name == name) return true;
        return false;
    }
}
