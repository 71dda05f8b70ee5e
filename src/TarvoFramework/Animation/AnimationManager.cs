using Engine;
using Engine.Animation;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// Plays named animator states for one owner: each play is registered as an <see cref="AnimationObject"/>,
/// a new play cancels the one started before it, and the ten newest play keys are remembered.
/// </summary>
/// <remarks>
/// Every play keeps its own phase; <see cref="AnimationState"/> is the phase of the play started last, so
/// an older play that a newer one cut short ends without ending an owner's wait for the newer one.
/// Plays resume at the frame loop's update timing and notice a cancellation at their next frame check.
/// </remarks>
public class AnimationManager
{
    public const int MaxCapacity = 10;

    // Newest key last.
    readonly List<string> _keyHistory = new(MaxCapacity);
    readonly Dictionary<string, AnimationObject> _animationObjects = new();
    AnimationObject? _current;

    /// <summary>The phase of the play started last; <see cref="TarvoFramework.AnimationState.Undefined"/> before any.</summary>
    public AnimationState AnimationState => _current?.State ?? AnimationState.Undefined;

    /// <summary>The keys of the history, newest first.</summary>
    public IReadOnlyList<string> KeyHistory
    {
        get
        {
            var list = new List<string>(_keyHistory);
            list.Reverse();
            return list;
        }
    }

    public int RegisteredCount => _animationObjects.Count;

    public AnimationObject AddAnimationObject(SceneObject obj, string stateName, Animator? animator = null, bool isLoop = false,
        Action<AnimationObject?, AnimationObject>? beforeAction = null, Action<AnimationObject?, AnimationObject>? afterAction = null)
    {
        var ao = Create(obj, stateName, animator, isLoop, beforeAction, afterAction);
        CancelMostRecent();
        Register(ao);
        Start(ao);
        return ao;
    }

    /// <summary>Plays an object again, restoring its looping from <see cref="AnimationObject.isLoop"/>.</summary>
    public AnimationObject AddAnimationObject(AnimationObject animationObject)
    {
        ArgumentNullException.ThrowIfNull(animationObject);
        CancelMostRecent();
        animationObject.isCurrentLoop = animationObject.isLoop;
        CtsHelperEx.Setup(ref animationObject.ctsHelper);
        Register(animationObject);
        Start(animationObject);
        return animationObject;
    }

    /// <summary>Registers a play and stands its object at the state's first frame without playing.</summary>
    public AnimationObject PreloadAddAnimationObject(SceneObject obj, string stateName, Animator? animator = null, bool isLoop = false,
        Action<AnimationObject?, AnimationObject>? beforeAction = null, Action<AnimationObject?, AnimationObject>? afterAction = null)
    {
        var ao = Create(obj, stateName, animator, isLoop, beforeAction, afterAction);
        CancelMostRecent();
        Register(ao);
        ApplyAnimationProperties(ao);
        return ao;
    }

    /// <summary>Starts a preloaded play; the most recent play and the key history are left as they are.</summary>
    public void ActivatePreloadedAnimation(AnimationObject animationObject)
    {
        ArgumentNullException.ThrowIfNull(animationObject);
        Start(animationObject);
    }

    public void ApplyAnimationProperties(SceneObject obj, string stateName, Animator? animator = null, float ratio = 0f) =>
        AnimationController.ApplyProperties(animator ?? obj?.GetComponent<Animator>(), stateName, ratio);

    public void ApplyAnimationProperties(AnimationObject animationObject, float ratio = 0f) =>
        AnimationController.ApplyProperties(animationObject.animator, animationObject.stateName, ratio);

    /// <summary>Ends the looping and the play at its next frame check; its after action runs once.</summary>
    public void StopLoopAnimation(AnimationObject? animationObject)
    {
        if (animationObject is null) return;
        animationObject.isCurrentLoop = false;
        animationObject.ctsHelper.TryDispose();
    }

    public void CancelAnimation(AnimationObject? animationObject) => animationObject?.ctsHelper.TryDispose();

    /// <summary>Ends every registered play and empties the registry.</summary>
    public void CancelAnimation()
    {
        foreach (var ao in _animationObjects.Values.ToArray()) ao.ctsHelper.TryDispose();
        _animationObjects.Clear();
    }

    /// <summary>Runs a registered object's hooks and passes without sampling, unregistering or reaching the end phase.</summary>
    public async ValueTask PlayAnimation(AnimationObject animationObject)
    {
        ArgumentNullException.ThrowIfNull(animationObject);
        var previous = SafeGetAnimationObject(GetLastKeyHistory(2));
        int run = animationObject.Run;
        animationObject.beforeAction?.Invoke(previous, animationObject);
        SetState(animationObject, run, AnimationState.StartAfter);
        try
        {
            await PlayPasses(animationObject, run);
        }
        finally
        {
            SetState(animationObject, run, AnimationState.EndBefore);
            animationObject.afterAction?.Invoke(previous, animationObject);
        }
    }

    public float GetAnimationTime(AnimationObject animationObject) =>
        AnimationController.GetAnimationTime(animationObject.animator, animationObject.stateName);

    public AnimationObject? SafeGetAnimationObject(SceneObject obj, string stateName, bool isLoop) =>
        SafeGetAnimationObject(CreateAnimationObjectKey(obj, stateName, isLoop));

    // ---- private ----------------------------------------------------------------------------

    static string CreateAnimationObjectKey(SceneObject obj, string stateName, bool isLoop) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}", obj.InstanceId, stateName, isLoop ? "True" : "False");

    static AnimationObject Create(SceneObject obj, string stateName, Animator? animator, bool isLoop,
        Action<AnimationObject?, AnimationObject>? before, Action<AnimationObject?, AnimationObject>? after)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new AnimationObject
        {
            key = CreateAnimationObjectKey(obj, stateName ?? "", isLoop),
            obj = obj,
            animator = animator ?? obj.GetComponent<Animator>(),
            stateName = stateName ?? "",
            isLoop = isLoop,
            isCurrentLoop = isLoop,
            beforeAction = before,
            afterAction = after,
            ctsHelper = new CtsHelper(),
        };
    }

    void CancelMostRecent() => SafeGetAnimationObject(GetLastKeyHistory())?.ctsHelper.TryDispose();

    void Register(AnimationObject ao)
    {
        _animationObjects[ao.key] = ao;
        AddKeyHistory(ao.key);
    }

    AnimationObject? SafeGetAnimationObject(string key) =>
        !string.IsNullOrEmpty(key) && _animationObjects.TryGetValue(key, out var ao) ? ao : null;

    void AddKeyHistory(string key)
    {
        if (_keyHistory.Count >= MaxCapacity) _keyHistory.RemoveAt(0);
        _keyHistory.Add(key);
    }

    string GetLastKeyHistory() => _keyHistory.Count > 0 ? _keyHistory[^1] : "";

    /// <summary>The num-th newest key (1 = newest) once the history holds two keys; "" otherwise.</summary>
    string GetLastKeyHistory(int num) =>
        _keyHistory.Count >= 2 && num >= 1 && num <= _keyHistory.Count ? _keyHistory[^num] : "";

    void SetState(AnimationObject ao, int run, AnimationState state)
    {
        if (ao.Run == run) ao.State = state;
    }

    void Start(AnimationObject ao)
    {
        _current = ao;
        int run = ++ao.Run;
        ApplyAndPlayAnimation(ao, run).Forget();
    }

    async ValueTask ApplyAndPlayAnimation(AnimationObject ao, int run)
    {
        AnimationObject? previous = null;
        try
        {
            SetState(ao, run, AnimationState.Undefined);
            ApplyAnimationProperties(ao);
            SetState(ao, run, AnimationState.StartBefore);
            previous = SafeGetAnimationObject(GetLastKeyHistory(2));
            ao.beforeAction?.Invoke(previous, ao);
            SetState(ao, run, AnimationState.StartAfter);
            await PlayPasses(ao, run);
        }
        finally
        {
            SetState(ao, run, AnimationState.EndBefore);
            try { ao.afterAction?.Invoke(previous, ao); }
            finally
            {
                // Only this play's own entry: a newer play under the same key stays registered, so the
                // next play can still find and cancel it.
                if (ao.Run == run && _animationObjects.TryGetValue(ao.key, out var registered) && ReferenceEquals(registered, ao))
                    _animationObjects.Remove(ao.key);
                SetState(ao, run, AnimationState.EndAfter);
            }
        }
    }

    static async ValueTask PlayPasses(AnimationObject ao, int run)
    {
        var token = ao.ctsHelper.TryGetToken();
        do
        {
            long frame = World.HasCurrent ? World.Current.Time.FrameCount : 0;
            await AnimationController.Play(ao.animator, ao.stateName, token);
            // A pass that ended without a frame passing (an inactive object) waits one, so a loop never
            // holds the frame loop.
            if (ao.isCurrentLoop && World.HasCurrent && World.Current.Time.FrameCount == frame)
                if (!await Frames.TryNext(token)) break;
        }
        while (ao.isCurrentLoop && ao.ctsHelper.IsActiveSafe() && ao.Run == run);
    }
}
