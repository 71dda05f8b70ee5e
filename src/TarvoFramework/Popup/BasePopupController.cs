using Engine;
using Engine.Animation;
using Engine.UI;

namespace TarvoFramework;

/// <summary>
/// Base of every popup template's root component. The popup manager calls <see cref="Initialize"/> right
/// after the copy is made: the pause tag is taken, <see cref="Setup"/> binds the controls and the open
/// animation starts. <see cref="OnClose"/> starts the close animation and gives the pause tag back.
/// </summary>
[Requires(typeof(Animator))]
[Requires(typeof(CanvasGroup))]
public class BasePopupController : AsyncComponent
{
    public const string DefaultOpenStateName = "PopupOpenVertical";
    public const string DefaultCloseStateName = "PopupCloseVertical";

    protected bool _isInitialize;

    [EditorSet] protected string _openStateName = DefaultOpenStateName;
    [EditorSet] protected string _closeStateName = DefaultCloseStateName;

    protected AnimationManager? _animationManager;
    protected Animator? _animator;
    protected Action<AnimationObject?, AnimationObject>? _popupOpenBeforeAction;
    protected Action<AnimationObject?, AnimationObject>? _popupOpenAfterAction;
    protected Action<AnimationObject?, AnimationObject>? _popupCloseBeforeAction;
    protected Action<AnimationObject?, AnimationObject>? _popupCloseAfterAction;

    // The tag this popup put on the pause list and has not given back yet.
    string? _heldPauseTag;

    public PopupData? PopupData { get; private set; }

    /// <summary>True when the last requested animation had no state name, so it counts as done at once.</summary>
    protected bool IsAnimationCompletedOverride { get; private set; }

    /// <summary>The tag that pauses the game while the popup is open; empty for none.</summary>
    protected virtual string PauseTag => "";

    public string OpenStateName => _openStateName;
    public string CloseStateName => _closeStateName;

    public void Initialize(PopupData popupData)
    {
        string tag = PauseTag;
        if (!string.IsNullOrEmpty(tag) && _heldPauseTag is null)
        {
            _heldPauseTag = tag;
            PopupPauseTags.Hold(this, tag);
        }
        _animationManager = new AnimationManager();
        _animator = GetComponent<Animator>();
        PopupData = popupData;
        _popupOpenBeforeAction = OnPopupOpenBefore;
        _popupOpenAfterAction = OnPopupOpenAfter;
        _popupCloseBeforeAction = OnPopupCloseBefore;
        _popupCloseAfterAction = OnPopupCloseAfter;
        Setup();
        PlayAnimation(_openStateName, _popupOpenBeforeAction, _popupOpenAfterAction);
        _isInitialize = true;
    }

    /// <summary>Starts the close animation and gives the pause tag back; overrides call the base.</summary>
    public virtual void OnClose()
    {
        PlayAnimation(_closeStateName, _popupCloseBeforeAction, _popupCloseAfterAction);
        ReleasePauseTag();
    }

    /// <summary>Asks the popup manager to hide this popup; the action close buttons bind.</summary>
    public void ClosePopup()
    {
        if (PopupData is null) return;
        // The host the popup sits under, should a second scene bring a host of its own.
        var host = GetComponentInParent<PopupManager>(includeInactive: true) ?? PopupManager.Instance;
        host?.HidePopup(PopupData);
    }

    public T? GetReceptionData<T>() where T : PopupReceptionDataBase => PopupData?.receptionData as T;

    public bool TryGetReceptionData<T>(out T? data) where T : PopupReceptionDataBase
    {
        data = GetReceptionData<T>();
        return data is not null;
    }

    public void SetOpenAnimationStateName(string stateName) => _openStateName = stateName;
    public void SetCloseAnimationStateName(string stateName) => _closeStateName = stateName;

    /// <summary>The animation requested last has ended (or had no state to play).</summary>
    public bool IsAnimationCompleted =>
        (_animationManager is not null && _animationManager.AnimationState == AnimationState.EndAfter) || IsAnimationCompletedOverride;

    protected bool IsAnimationEndAfter => _animationManager is not null && _animationManager.AnimationState == AnimationState.EndAfter;

    protected void PlayAnimation(string stateName, Action<AnimationObject?, AnimationObject>? before = null, Action<AnimationObject?, AnimationObject>? after = null)
    {
        IsAnimationCompletedOverride = false;
        if (string.IsNullOrEmpty(stateName))
        {
            IsAnimationCompletedOverride = true;
            return;
        }
        _animationManager ??= new AnimationManager();
        _animationManager.AddAnimationObject(SceneObject, stateName, _animator, false, before, after);
    }

    /// <summary>Binds the popup's controls and reads its reception data; guarded by <see cref="_isInitialize"/> in overrides.</summary>
    protected virtual void Setup() { }

    /// <summary>Sets up every text controller of the popup, so their tags show in the current language and follow its changes.</summary>
    protected void SetupTexts(bool isLocalized = true)
    {
        foreach (var text in SceneObject.GetComponentsInChildren<TextController>(includeInactive: true))
            text.Setup(isLocalized);
    }

    protected virtual void OnPopupOpenBefore(AnimationObject? previous, AnimationObject current) { }
    protected virtual void OnPopupOpenAfter(AnimationObject? previous, AnimationObject current) { }
    protected virtual void OnPopupCloseBefore(AnimationObject? previous, AnimationObject current) { }
    protected virtual void OnPopupCloseAfter(AnimationObject? previous, AnimationObject current) { }

    void ReleasePauseTag()
    {
        if (_heldPauseTag is not { } tag) return;
        _heldPauseTag = null;
        PopupPauseTags.Release(this, tag);
    }

    protected override void OnDestroyed()
    {
        // A popup that goes with its scene, without a close, still gives its tag back.
        ReleasePauseTag();
        _animationManager?.CancelAnimation();
        base.OnDestroyed();
    }
}
