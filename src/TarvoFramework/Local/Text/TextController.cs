using System.Numerics;
using Engine;
using Engine.Async;
using Engine.Text;
using Engine.Tweening;

namespace TarvoFramework;

/// <summary>
/// The text controller of every UI text: tags resolved through <see cref="LocalizationManager"/>, a new
/// render on each language change when localized, and per-character animations.
/// </summary>
/// <remarks>
/// <para>One animation at a time: a start while one runs is refused with a warning. Tween animations
/// (the five stock ones and the animator hook) stagger one tween per visible character; task animations
/// (typing and the task hook) run a loop. Each completes after its time, at once when refused, and as
/// cancelled when the caller's token is cancelled; the registered stop then kills the label's tweens where
/// they stand and clears the running mark at once.</para>
/// <para>A stop by <see cref="StopAnimation"/>, by the controller's destruction, or by a render while the
/// animation runs (new text, a replacement, a language change) ends the animation's wait and its typing
/// loop, and the awaitable completes normally. After a render stop the new text shows at rest, so a
/// language change mid-animation never leaves characters half faded.</para>
/// </remarks>
[Requires(typeof(TextLabel))]
public class TextController : TextControllerBase
{
    const string Header = nameof(TextController);
    const string BusyMessage = "他のアニメーション中です";

    bool _isTaskAnimation;
    bool _isTweenAnimation;
    AnimationRun? _run;
    Action? _languageHandler;

    sealed class AnimationRun
    {
        public readonly CancellationTokenSource Stop = new();
        public TextAnimator? Animator;
    }

    public bool IsAnimation => _isTaskAnimation || _isTweenAnimation;

    public override void Setup(bool isLocalized)
    {
        OnLanguageChangedAction = OnLanguageChanged;
        OnReplacePlaceholdersAction = OnReplacePlaceholders;
        base.Setup(isLocalized);
    }

    void OnLanguageChanged(bool isRegistration)
    {
        var manager = LocalizationManager.Instance;
        _languageHandler ??= HandleLanguageChanged;
        manager.OnLanguageChanged -= _languageHandler;
        if (isRegistration) manager.OnLanguageChanged += _languageHandler;
    }

    void HandleLanguageChanged()
    {
        if (IsDestroyed) return;
        UpdateText();
    }

    string OnReplacePlaceholders(string rawText)
    {
        var manager = LocalizationManager.Instance;
        return manager.ReplacePlaceholders(rawText, manager.CurrentLanguage);
    }

    protected override void UpdateText()
    {
        bool stopped = false;
        if (IsAnimation)
        {
            StopAnimation();
            stopped = true;
        }
        base.UpdateText();
        if (stopped && IsValid) Label!.ResetCharacterEffects();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopAnimation();
    }

    // ---- animations -------------------------------------------------------------------------------

    /// <summary>Each visible character fades in over <paramref name="interval"/>, one after another (all transparent from the start).</summary>
    public Task PlayTypewriterAsync(float interval = 0.05f, CancellationToken token = default) =>
        TryWithTweenAnimation(async (a, ct) =>
        {
            Reveal(a, interval);
            await Frames.DelaySeconds(interval * a.CharacterCount, ct);
        }, token);

    /// <summary>Reveals like the typewriter, holds <paramref name="holdTime"/>, then fades the characters out one after another.</summary>
    public Task PlayRevealAndEraseAsync(float interval = 0.1f, float holdTime = 1f, CancellationToken token = default) =>
        TryWithTweenAnimation(async (a, ct) =>
        {
            Reveal(a, interval);
            await Frames.DelaySeconds(interval * a.CharacterCount + holdTime, ct);
            for (int i = 0; i < a.CharacterCount; i++)
                if (a.IsVisible(i)) a.FadeCharacter(i, 0f, interval).WithDelay(interval * i).WithEase(Ease.InSine);
            await Frames.DelaySeconds(interval * a.CharacterCount, ct);
        }, token);

    /// <summary>Each visible character jumps towards (0, <paramref name="yOffset"/>) and swings back to rest over 0.5 s.</summary>
    public Task PlayWaveInAsync(float interval = 0.03f, float yOffset = 20f, CancellationToken token = default) =>
        TryWithTweenAnimation(async (a, ct) =>
        {
            for (int i = 0; i < a.CharacterCount; i++)
                if (a.IsVisible(i))
                    a.PunchCharacterOffset(i, new Vector3(0, yOffset, 0), 0.5f, 6, 1f).WithDelay(interval * i).WithEase(Ease.OutQuad);
            await Frames.DelaySeconds(interval * a.CharacterCount + 0.5f, ct);
        }, token);

    /// <summary>Each visible character's colour runs from <paramref name="from"/> (at once) to <paramref name="to"/> over <paramref name="duration"/>.</summary>
    public Task PlayColorFlashAsync(Color from, Color to, float interval = 0.03f, float duration = 0.2f, CancellationToken token = default) =>
        TryWithTweenAnimation(async (a, ct) =>
        {
            for (int i = 0; i < a.CharacterCount; i++)
                if (a.IsVisible(i)) a.ColorCharacter(i, to, duration).StartingFrom(from).WithDelay(interval * i).WithEase(Ease.Linear);
            await Frames.DelaySeconds(interval * a.CharacterCount + duration, ct);
        }, token);

    /// <summary>Each visible character grows from 0.2 (at once) to full size over 0.3 s with a bounce.</summary>
    public Task PlayBounceInAsync(float interval = 0.04f, CancellationToken token = default) =>
        TryWithTweenAnimation(async (a, ct) =>
        {
            for (int i = 0; i < a.CharacterCount; i++)
                if (a.IsVisible(i)) a.ScaleCharacter(i, 1f, 0.3f).StartingFrom(0.2f).WithDelay(interval * i).WithEase(Ease.OutBounce);
            await Frames.DelaySeconds(interval * a.CharacterCount + 0.3f, ct);
        }, token);

    /// <summary>Types the rendered text out one UTF-16 unit every <paramref name="interval"/>, markup included; a stop or cancellation keeps what was typed.</summary>
    public Task PlayTypewriterInputAsync(float interval = 0.05f, CancellationToken token = default) =>
        TryWithTaskAnimation(async ct =>
        {
            var label = Label!;
            string text = label.Text;
            label.Text = "";
            for (int k = 0; k < text.Length; k++)
            {
                // Something else wrote the label: the typing has no say over it any more.
                if (!EngineObject.Alive(label) || !string.Equals(label.Text, text[..k], StringComparison.Ordinal)) return;
                label.Text = text[..(k + 1)];
                await Frames.DelaySeconds(interval, ct);
            }
        }, token);

    /// <summary>Runs a caller's animation over the per-character animator, under the one-animation rule.</summary>
    public Task PlayCustomAnimationAsync(Func<TextAnimator, Task>? action, CancellationToken token = default) =>
        TryWithTweenAnimation(action is null ? null : (a, _) => action(a), token);

    /// <summary>As the other form; the action also gets a token that ends when the animation is stopped or the caller cancels.</summary>
    public Task PlayCustomAnimationAsync(Func<TextAnimator, CancellationToken, Task>? action, CancellationToken token = default) =>
        TryWithTweenAnimation(action, token);

    /// <summary>Runs a caller's task under the one-animation rule, without an animator.</summary>
    public Task PlayCustomAnimationAsync(Func<Task>? action, CancellationToken token = default) =>
        TryWithTaskAnimation(action is null ? null : _ => action(), token);

    public void StopAnimation()
    {
        StopTaskAnimation();
        StopTweenAnimation();
    }

    protected Task LogWarnTextAnimator()
    {
        CustomLogger.Warning("FrameworkWarning", Header, "テキストアニメーションには文字ごとのトゥイーン拡張が必要です。");
        return Task.CompletedTask;
    }

    static void Reveal(TextAnimator a, float interval)
    {
        for (int i = 0; i < a.CharacterCount; i++)
            if (a.IsVisible(i)) a.FadeCharacter(i, 1f, interval).StartingFrom(0f).WithDelay(interval * i).WithEase(Ease.OutBack);
    }

    protected async Task TryWithTweenAnimation(Func<TextAnimator, CancellationToken, Task>? action, CancellationToken token = default)
    {
        if (!Begin()) return;
        UpdateText();
        SetEnable(true);
        _isTweenAnimation = true;
        var run = _run = new AnimationRun { Animator = new TextAnimator(Label!) };
        await Run(run, action is null ? null : ct => action(run.Animator, ct), StopTweenAnimation, token);
    }

    protected async Task TryWithTaskAnimation(Func<CancellationToken, Task>? action, CancellationToken token = default)
    {
        if (!Begin()) return;
        UpdateText();
        SetEnable(true);
        _isTaskAnimation = true;
        var run = _run = new AnimationRun();
        await Run(run, action, StopTaskAnimation, token);
    }

    bool Begin()
    {
        if (!IsValid) return false;
        if (IsAnimation)
        {
            CustomLogger.Warning("FrameworkWarning", Header, BusyMessage);
            return false;
        }
        return true;
    }

    async Task Run(AnimationRun run, Func<CancellationToken, Task>? action, Action stop, CancellationToken token)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, run.Stop.Token);
        // The stop acts only while this run is the controller's own: a later animation is not the caller's to end.
        var registration = token.CanBeCanceled ? token.Register(() => { if (ReferenceEquals(_run, run)) stop(); }) : default;
        try
        {
            if (action is not null) await action(linked.Token);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested && run.Stop.IsCancellationRequested)
        {
            // Stopped, not cancelled by the caller: the animation simply ends.
        }
        finally
        {
            registration.Dispose();
            // A stop may have handed the controller to a newer animation already; leave that one's mark alone.
            if (ReferenceEquals(_run, run))
            {
                _run = null;
                _isTaskAnimation = false;
                _isTweenAnimation = false;
            }
            run.Stop.Dispose();
        }
    }

    void StopTaskAnimation()
    {
        if (!_isTaskAnimation) return;
        _isTaskAnimation = false;
        EndRun();
    }

    void StopTweenAnimation()
    {
        if (!_isTweenAnimation) return;
        if (IsValid && Tweens.IsTweening(Label!)) Tweens.KillOf(Label!);
        _run?.Animator?.Stop();
        _isTweenAnimation = false;
        EndRun();
    }

    void EndRun()
    {
        var run = _run;
        _run = null;
        if (run is null) return;
        try { run.Stop.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}
