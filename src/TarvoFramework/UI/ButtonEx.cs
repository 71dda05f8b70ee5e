/*
 * Turns pointer events into visual and audible button feedback and into R3 streams. The handlers
 * check the interactable flag, keep the pressed and inside flags, and from these decide whether to
 * publish to a subject, tint, play an animator state or play a sound. Callers get the subjects
 * only through Throttled, which puts a time gate in front of them. OnFirstFrame looks up the image
 * and animator and creates the animation manager; until then a press can publish, but no state
 * plays and the image keeps its colour. OnDestroyed cancels the animation and disposes the
 * subjects.
 */
using Engine;
using Engine.Animation;
using Engine.Async;
using Engine.Input;
using Engine.UI;
using R3;

namespace TarvoFramework;

/// <summary>
/// The framework's button: takes the pointer events of its object, tints its image and followers, plays
/// animator states and press and release sounds, and publishes throttled click, press and release streams.
/// </summary>
/// <remarks>
/// A stream passes one event, then drops the others until <see cref="DueMilliseconds"/> of real time have
/// passed. A stream asked for before the button started (in a popup's set-up) takes the window the button
/// has once it runs, so it is throttled like any other. While not interactable nothing fires, and a press
/// in progress is forgotten, so a release after the button is switched on again fires nothing.
/// </remarks>
[Requires(typeof(Animator))]
public class ButtonEx : Component, ITextControllerHolder, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    public const int DefaultDueMilliseconds = 100;

    [EditorSet] internal bool _isInteractable = true;
    /// <summary>
    /// Also decides the colour after a release inside: the enter colour when on, the default colour
    /// when off.
    /// </summary>
    [EditorSet] internal bool _isEnablePointerEnterExit = true;
    /// <summary>
    /// While false, SetColor returns at once, so neither the image nor the followers are tinted.
    /// </summary>
    [EditorSet] internal bool _isColor;
    [EditorSet] internal Color32 _defaultColor = new(255, 255, 255, 255);
    [EditorSet] internal Color32 _pointerEnterColor = new(255, 255, 255, 255);
    [EditorSet] internal Color32 _pointerDownColor = new(255, 255, 255, 255);
    [EditorSet] internal Color32 _disabledColor = new(255, 255, 255, 128);
    [EditorSet] internal List<UIColorFollower> _colorFollowerList = new();
    [EditorSet] internal string _pointerDownStateName = "PointerDown";
    [EditorSet] internal string _pointerUpStateName = "PointerUp";
    [EditorSet] internal string _pointerEnterStateName = "PointerEnter";
    [EditorSet] internal string _pointerExitStateName = "PointerExit";
    [EditorSet] internal PlayAudioData? _pointerDownAudioData;
    [EditorSet] internal PlayAudioData? _pointerUpAudioData;

    Image? _image;
    TextControllerBase? _textController;
    AnimationManager? _animationManager;
    Animator? _animator;
    /// <summary>
    /// Set when a stream is requested, not when it is subscribed to, and not cleared afterwards;
    /// the handlers skip a subject nobody has asked for.
    /// </summary>
    bool _isClickSubscribers, _isPointerDownSubscribers, _isPointerUpSubscribers;
    /// <summary>
    /// Pressed and inside are tracked apart, so a press dragged out and back in still counts on
    /// release.
    /// </summary>
    bool _isPointerDown, _isPointerInside, _started;
    readonly Subject<Unit> _onClickSubject = new();
    readonly Subject<Unit> _onPointerDownSubject = new();
    readonly Subject<Unit> _onPointerUpSubject = new();

    /// <summary>Throttle window of the streams: 0 until the button starts, then 100.</summary>
    public int DueMilliseconds { get; private set; }

    public bool IsInteractable => _isInteractable;

    /// <summary>The first text controller on the button or below it; looked up until one is found, then kept.</summary>
    public TextControllerBase? TextController =>
        EngineObject.Alive(_textController) ? _textController : (_textController = GetComponentInChildren<TextControllerBase>(includeInactive: true));
    public bool IsPointerDown => _isPointerDown;
    public bool IsPointerInside => _isPointerInside;

    protected override void OnFirstFrame()
    {
        _image = GetComponent<Image>();
        _animator = GetComponent<Animator>();
        _animationManager = new AnimationManager();
        DueMilliseconds = DefaultDueMilliseconds;
        _started = true;
        // Needs the image found above; this applies the first tint to it.
        ResetColor();
    }

    // ---- streams ----------------------------------------------------------------------------

    public Observable<Unit> OnClickAsObservable()
    {
        _isClickSubscribers = true;
        return Throttled(_onClickSubject);
    }

    public Observable<Unit> OnPointerDownAsObservable()
    {
        _isPointerDownSubscribers = true;
        return Throttled(_onPointerDownSubject);
    }

    public Observable<Unit> OnPointerUpAsObservable()
    {
        _isPointerUpSubscribers = true;
        return Throttled(_onPointerUpSubject);
    }

    Observable<Unit> Throttled(Subject<Unit> subject)
    {
        // Null means the button has not started, and the window is then read afresh at each event.
        // After the start, the current value is captured and later changes do not reach this
        // stream.
        int? window = _started ? DueMilliseconds : null;
        // Defer runs this body for each subscription, so each has its own last time and one
        // subscriber cannot use up another's event.
        return Observable.Defer(() =>
        {
            // Makes the first event pass whatever the clock shows.
            double last = double.NegativeInfinity;
            return subject.Where(_ =>
            {
                double now = SceneObject.World.Time.RealSinceStart;
                int ms = window ?? DueMilliseconds;
                // Dropped events leave the last time alone, so steady input is thinned, not
                // silenced: with a window of 100, events at 2.00, 2.06 and 2.12 s pass, drop and
                // pass. The small tolerance lets through a gap of exactly the window that rounding
                // made slightly shorter. A window of 0 or less passes everything.
                if (ms > 0 && (now - last) * 1000.0 < ms - 1e-6) return false;
                last = now;
                return true;
            });
        });
    }

    // ---- settings ---------------------------------------------------------------------------

    public void SetInteractable(bool isInteractable)
    {
        _isInteractable = isInteractable;
        // The inside flag is kept; only the press is dropped, so OnPointerUp returns early for it.
        if (!isInteractable) _isPointerDown = false;
        ResetColor();
    }

    public void ResetColor() => SetColor(_isInteractable ? _defaultColor : _disabledColor);

    public void SetColor(Color32 color)
    {
        if (!_isColor) return;
        var c = color.ToColor();
        // The image is null before the first frame and may be missing or destroyed later; the
        // followers are tinted regardless.
        if (EngineObject.Alive(_image)) _image!.Color = c;
        foreach (var follower in _colorFollowerList)
            if (EngineObject.Alive(follower)) follower.ApplyColor(c);
    }

    /// <summary>
    /// An empty name turns the animation off, since PlayState ignores it.
    /// </summary>
    public void SetPointerDownStateName(string stateName) => _pointerDownStateName = stateName;
    public void SetPointerUpStateName(string stateName) => _pointerUpStateName = stateName;

    public void SetPointerDownSe(AudioLoadType audioLoadType, string accessKey) =>
        _pointerDownAudioData = new PlayAudioData { kind = AudioKind.Se, loadType = audioLoadType, accessKey = accessKey };

    public void SetPointerUpSe(AudioLoadType audioLoadType, string accessKey) =>
        _pointerUpAudioData = new PlayAudioData { kind = AudioKind.Se, loadType = audioLoadType, accessKey = accessKey };

    /// <summary>
    /// Reaches streams requested later and those requested before the start; a stream requested
    /// after the start keeps the window it captured.
    /// </summary>
    public void SetDebounceTime(int milliseconds) => DueMilliseconds = milliseconds;

    // ---- pointer events ---------------------------------------------------------------------

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        // Does not look at the pressed flag; the input system decides what a click is.
        if (_isInteractable && _isClickSubscribers) _onClickSubject.OnNext(Unit.Default);
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        if (!_isInteractable)
        {
            SetColor(_disabledColor);
            return;
        }
        _isPointerDown = true;
        // Set here because OnPointerEnter records nothing while enter and exit handling is off or
        // the button is not interactable.
        _isPointerInside = true;
        if (_isPointerDownSubscribers) _onPointerDownSubject.OnNext(Unit.Default);
        SetColor(_pointerDownColor);
        PlayState(_pointerDownStateName);
        PlaySound(_pointerDownAudioData);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        if (!_isInteractable)
        {
            // The press ends here; it must not count for a release after the button is switched on again.
            _isPointerDown = false;
            SetColor(_disabledColor);
            return;
        }
        // Ignores a release whose press was not recorded or was dropped by SetInteractable.
        if (!_isPointerDown) return;
        // With enter and exit handling off, leaving does not clear the flag, so a release outside
        // also takes this branch.
        if (_isPointerInside)
        {
            if (_isPointerUpSubscribers) _onPointerUpSubject.OnNext(Unit.Default);
            SetColor(_isEnablePointerEnterExit ? _pointerEnterColor : _defaultColor);
            PlayState(_pointerUpStateName);
            PlaySound(_pointerUpAudioData);
        }
        else SetColor(_defaultColor);
        // Cleared last, so release subscribers still read IsPointerDown as true.
        _isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        if (!_isInteractable || !_isEnablePointerEnterExit) return;
        _isPointerInside = true;
        // During a press only the position is recorded; the pressed look stays until OnPointerUp
        // picks the next colour.
        if (_isPointerDown) return;
        SetColor(_pointerEnterColor);
        PlayState(_pointerEnterStateName);
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        if (!_isInteractable || !_isEnablePointerEnterExit) return;
        _isPointerInside = false;
        if (_isPointerDown) return;
        SetColor(_defaultColor);
        PlayState(_pointerExitStateName);
    }

    void PlayState(string stateName)
    {
        // The manager is null until the first frame, so earlier events play no state.
        if (string.IsNullOrEmpty(stateName) || _animationManager is null) return;
        _animationManager.AddAnimationObject(SceneObject, stateName, _animator);
    }

    static void PlaySound(PlayAudioData? data)
    {
        // Without data, an access key or an audio manager the button stays silent.
        if (data is null || string.IsNullOrEmpty(data.accessKey) || AudioManager.Instance is not { } audio) return;
        // Not awaited, so the pointer handler returns without waiting for the sound.
        audio.PlayAsync(data, 0f).Forget();
    }

    protected override void OnDestroyed()
    {
        _animationManager?.CancelAnimation();
        // Disposing a subject also completes its remaining subscribers.
        _onClickSubject.Dispose();
        _onPointerDownSubject.Dispose();
        _onPointerUpSubject.Dispose();
    }
}
