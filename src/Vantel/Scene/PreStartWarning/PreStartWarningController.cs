/*
 * Steps through a list of warning elements and handles the two skip buttons. PlayAsync shows an
 * element, starts it without awaiting it and polls IsComplete; the element scope lets OnSkip cut
 * that wait short. Music elements report completion at once, so the loop goes on to the next
 * element while their sound plays on. The skip request outlives the element it ended and is
 * cleared when the next element is allowed to play. When the loop ends, every living element is
 * skipped and the completion callback runs.
 */
using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Plays the warning's elements one after another. A release on the skip-open control shows the skip
/// button for a while; a skip ends the current element and passes over every following one that is not
/// forced, until a forced one plays.
/// </summary>
public sealed class PreStartWarningController : AsyncComponent
{
    [EditorSet] internal List<PreStartWarningElementBase?> _playList = new();
    [EditorSet] internal ButtonEx? _skipOprnButton;
    [EditorSet] internal ButtonEx? _skipButton;

    bool _isSkipRequest;
    CtsHelper? _playCtsHelper;
    /// <summary>
    /// Scope of the wait for the current element; OnSkip disposes it so that PlayAsync moves on.
    /// </summary>
    CtsHelper? _playElementCtsHelper;
    PreStartWarningElementBase? _currentPlayingElement;
    /// <summary>
    /// The latest music element played, kept so that the next one can end it first.
    /// </summary>
    PreStartWarningElementPlayBgm? _currentPlayingBgmElement;
    bool _isSkipOpen;
    CtsHelper? _skipOpenCtsHelper;

    public int SkipOpenDelay { get; } = 3000;

    public IReadOnlyList<PreStartWarningElementBase?> PlayList => _playList;
    public PreStartWarningElementBase? CurrentPlayingElement => _currentPlayingElement;
    public bool IsSkipRequest => _isSkipRequest;
    public bool IsSkipOpen => _isSkipOpen;
    public ButtonEx? SkipOpenButton => _skipOprnButton;
    public ButtonEx? SkipButton => _skipButton;
    /// <summary>The elements that came to their turn and played, in order (for tests and tools).</summary>
    public List<PreStartWarningElementBase> Played { get; } = new();

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _isSkipOpen = false;
        if (_skipOprnButton is not null) ButtonExFunc.ObservePointerUpAddTo(_skipOprnButton, OnSkipOpen, this);
        if (_skipButton is not null)
        {
            ButtonLabel.Setup(_skipButton, true);
            _skipButton.SceneObject.SetActive(false);
            ButtonExFunc.ObservePointerUpAddTo(_skipButton, OnSkip, this);
            _skipButton.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        }
        foreach (var element in _playList)
        {
            // Each element is hidden and initialised up front, so PlayAsync only has to activate
            // it when its turn comes.
            if (!EngineObject.Alive(element)) continue;
            element!.SceneObject.SetActive(false);
            await element.InitializeAsync(deltaTime);
        }
    }

    public async Task PlayAsync(Action? completeAction)
    {
        if (_playList is null || _playList.Count == 0) return;
        CtsHelperEx.Setup(ref _playCtsHelper);
        try
        {
            for (int i = 0; i < _playList.Count; i++)
            {
                if (!_playCtsHelper.IsActiveSafe()) break;
                var element = _playList[i];
                if (!EngineObject.Alive(element)) continue;
                bool allowSkip = !element!.IsDisableSkipButton;
                // Button visibility is settled before the skip test below, so it also follows
                // elements that are then passed over.
                _skipOprnButton.SetActiveSafe(allowSkip);
                if (!allowSkip)
                {
                    _skipButton.SetActiveSafe(false);
                    // Ending this scope ends the wait in SkipOpenAsync, which then closes the skip
                    // button and allows it to be opened again.
                    _skipOpenCtsHelper.TryDispose();
                }
                // With the list A, B, C (forced), D, a skip during A passes over B; C plays and
                // clears the request, so D plays normally.
                if (_isSkipRequest && !element.IsForce) continue;
                CtsHelperEx.Setup(ref _playElementCtsHelper);
                _isSkipRequest = false;

                if (element is PreStartWarningElementPlayBgm)
                {
                    // A music element shows nothing itself, so the next living animation is
                    // activated early and becomes the current element, which a skip would then
                    // end.
                    var next = FindAnimationAfter(i);
                    if (next is not null)
                    {
                        _currentPlayingElement = next;
                        next.SceneObject.SetActive(true);
                    }
                }
                else
                {
                    _currentPlayingElement = element;
                    element.SceneObject.SetActive(true);
                }
                if (element is PreStartWarningElementPlayBgm music)
                {
                    // Ends the previous music before the new element starts, so two do not go on
                    // side by side.
                    _currentPlayingBgmElement?.Skip();
                    _currentPlayingBgmElement = music;
                }
                if (!EngineObject.Alive(element)) continue;

                Played.Add(element);
                Quietly(element.PlayAsync).Forget();
                var scope = _playElementCtsHelper;
                // The wait ends when the element completes or is destroyed, or when OnSkip or
                // OnDestroyed disposes the scope.
                await Frames.TryUntil(() => !EngineObject.Alive(element) || element.IsComplete(), scope.TryGetToken());

                if (!_playCtsHelper.IsActiveSafe()) break;
                // Music elements are left alone here: they count as complete while their delay or
                // sound still runs, and a Skip would cut that off.
                if (element is not (PreStartWarningElementPlayBgm or PreStartWarningElementStopBgm) && EngineObject.Alive(element))
                {
                    element.Skip();
                    element.SceneObject.SetActive(false);
                }
                _currentPlayingElement = null;
            }
        }
        finally
        {
            // Reaches the music elements the loop left running, and also elements that never
            // played, so Skip must work without an earlier play.
            foreach (var element in _playList)
                if (EngineObject.Alive(element)) element!.Skip();
            _currentPlayingElement = null;
            _currentPlayingBgmElement = null;
            _playElementCtsHelper.TryDispose();
            // Called from the finally block, so a loop that was broken off or threw still reports
            // its end.
            completeAction?.Invoke();
        }
    }

    PreStartWarningElementAnimation? FindAnimationAfter(int index)
    {
        for (int k = index + 1; k < _playList.Count; k++)
            if (_playList[k] is PreStartWarningElementAnimation animation && EngineObject.Alive(animation)) return animation;
        return null;
    }

    public void OnSkipOpen() => SkipOpenAsync().Forget();

    async Task SkipOpenAsync()
    {
        // A second release while the button is open is ignored and does not extend the 3000 ms.
        if (_isSkipOpen) return;
        _isSkipOpen = true;
        CtsHelperEx.Setup(ref _skipOpenCtsHelper);
        try
        {
            _skipButton.SetActiveSafe(true);
            await Frames.TryDelayMs(SkipOpenDelay, _skipOpenCtsHelper.Token);
        }
        finally
        {
            _skipButton.SetActiveSafe(false);
            _isSkipOpen = false;
        }
    }

    public void OnSkip()
    {
        // Set before the wait is ended, so the loop already sees the request when it looks at the
        // next element.
        _isSkipRequest = true;
        if (_currentPlayingElement is not null)
        {
            try
            {
                if (EngineObject.Alive(_currentPlayingElement)) _currentPlayingElement.Skip();
            }
            catch (Exception e)
            {
                // A failing Skip is only logged, because the scope below must still be disposed
                // for the playlist to move on.
                CustomLogger.DebugWarning("OnSkip", "Skip failed: " + e.Message);
            }
            _currentPlayingElement = null;
        }
        _playElementCtsHelper.TryDispose();
    }

    static async Task Quietly(Func<Task> step)
    {
        // Swallows cancellation only, the normal result of a skip; other exceptions pass through
        // to the forgotten task.
        try { await step(); }
        catch (OperationCanceledException) { }
    }

    protected override void OnDestroyed()
    {
        _playCtsHelper.TryDispose();
        _playElementCtsHelper.TryDispose();
        _skipOpenCtsHelper.TryDispose();
    }
}
