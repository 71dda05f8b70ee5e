/*
 * Supplies three kinds of warning step: an animation with sound cues and subtitles, a music start
 * and a music stop. The animation step stays incomplete until its end callback or a skip, so it
 * holds up a caller that polls IsComplete. The two music steps mark themselves complete before
 * their first wait, so their delays and fades run alongside the steps that follow. Delays and cue
 * times are measured on one real-time clock, and each step keeps scopes that Skip and OnDestroyed
 * dispose to end pending waits.
 */
using Engine;
using Engine.Animation;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Plays one animator state once, with sound cues at set times from its start and, in English, its
/// subtitles. It completes when the animation ends (and, when so set, once the subtitles are done).
/// </summary>
public sealed class PreStartWarningElementAnimation : PreStartWarningElementBase
{
    const string ClockKey = PreStartWarningSceneEntry.ClockKey;

    [EditorSet] internal SceneObject? _targetObject;
    [EditorSet] internal string _stateName = "";
    [EditorSet] internal List<PreStartWarningSound?>? _soundDataList = new();
    [EditorSet] internal bool _isWaitAutoTranslationComplete;
    [EditorSet] internal AutoTranslationController? _autoTranslationController;

    /// <summary>
    /// Set by the animation's end callback, by Skip and by the end of PlayAsync; IsComplete may
    /// still hold it back for the subtitles.
    /// </summary>
    bool _isComplete;
    SceneObject? _useObject;
    AnimationManager? _animationManager;
    AnimationObject? _animationObject;
    Animator? _animator;
    List<AudioData?>? _seList;
    CtsHelper? _playCtsHelper;
    /// <summary>
    /// Separate from the play scope, since the cue run is a task of its own beside the wait for the
    /// animation.
    /// </summary>
    CtsHelper? _soundCtsHelper;

    public AutoTranslationController? Subtitles => _autoTranslationController;
    public IReadOnlyList<PreStartWarningSound?> SoundDataList => _soundDataList ?? new List<PreStartWarningSound?>();
    /// <summary>Every cue sound started, with the clock's real milliseconds when it started (for tests and tools).</summary>
    public List<(string Key, int Milliseconds, AudioData? Data)> PlayedCues { get; } = new();

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _animationManager = new AnimationManager();
        _useObject = _targetObject ?? SceneObject;
        _animator = _useObject.GetComponent<Animator>();
        if (LocalizationManager.Instance.CurrentLanguage == LanguageType.En)
        {
            // Subtitles are prepared for English only. In other languages NotUsed marks them
            // complete, otherwise a step that waits for its subtitles would never complete.
            if (_autoTranslationController is not null) await _autoTranslationController.InitializeAsync(deltaTime);
        }
        else _autoTranslationController?.NotUsed();
        _isComplete = false;
    }

    public override async Task PlayAsync()
    {
        try
        {
            // A skip that came before the turn completes the step without starting anything; a
            // forced step plays in spite of it.
            if (IsSkip && !IsForce)
            {
                _isComplete = true;
                return;
            }
            CtsHelperEx.Setup(ref _playCtsHelper);
            // Without a living object or animator no end callback could arrive, so the step
            // completes now and does not block the playlist.
            if (IsDestroyed || !EngineObject.Alive(_useObject) || !EngineObject.Alive(_animator) || _animationManager is null)
            {
                _isComplete = true;
                return;
            }
            var scope = _playCtsHelper;
            // The first callback starts the subtitles beside the animation; the second marks the
            // animation as ended, which releases the wait below.
            _animationObject = _animationManager.AddAnimationObject(_useObject!, _stateName, _animator, false,
                (_, _) =>
                {
                    if (!IsDestroyed && LocalizationManager.HasInstance && LocalizationManager.Instance.CurrentLanguage == LanguageType.En
                        && _autoTranslationController is not null)
                        Quietly(_autoTranslationController.PlayAsync).Forget();
                },
                (_, _) => _isComplete = true);
            // The cues run on their own, so loading a sound does not delay the wait for the
            // animation.
            Quietly(PlaySound).Forget();
            await Frames.TryUntil(() => _isComplete, scope.TryGetToken());
        }
        finally
        {
            // Also covers exceptions and cancellation, so a caller polling IsComplete is not left
            // waiting for the animation.
            _isComplete = true;
        }
    }

    /// <summary>
    /// With the wait flag set, an ended animation whose subtitles are still playing gives false;
    /// without the flag the subtitles are ignored.
    /// </summary>
    public override bool IsComplete() =>
        _isComplete && (!_isWaitAutoTranslationComplete || _autoTranslationController is null || _autoTranslationController.IsComplete());

    public override void Skip()
    {
        IsSkip = true;
        if (_animationManager is not null && _animationObject is not null) _animationManager.CancelAnimation(_animationObject);
        // Ending the cue scope lets PlaySound leave its wait and stop, in its finally block, the
        // cue sounds still playing.
        _soundCtsHelper.TryDispose();
        _playCtsHelper.TryDispose();
        _autoTranslationController?.Stop();
        _isComplete = true;
    }

    /// <summary>The cue run: each cue's sound at its time from the run's start; every cue sound still playing stops at its end.</summary>
    public async Task PlaySound()
    {
        if (_soundDataList is null || _soundDataList.Count == 0) return;
        _seList = new List<AudioData?>();
        // The local reference ties the clean-up to this run's own sounds, even if a later run
        // replaces the field.
        var seList = _seList;
        // A stable sort: cues of equal times keep their list order.
        _soundDataList = _soundDataList.Where(s => s is not null).OrderBy(s => s!.millisecond).ToList();
        CtsHelperEx.Setup(ref _soundCtsHelper);
        var scope = _soundCtsHelper;
        try
        {
            if (IsDestroyed) return;
            int start = TimeManager.Instance.GetRealMilliseconds(ClockKey);
            foreach (var cue in _soundDataList)
            {
                if (IsDestroyed) break;
                // Times count from the common start, so loading does not add up: with a start of
                // 10000 and cues at 500 and 1200, the targets are 10500 and 11200 even if the
                // first sound loads slowly.
                await TimeManager.Instance.WaitRealMilliseconds(ClockKey, start + cue!.millisecond, scope.Token);
                // The scope, the component or the audio manager may have gone during the wait, so
                // each is checked again before a sound starts.
                if (!scope.IsActiveSafe() || IsDestroyed || AudioManager.Instance is null) break;
                // A cue with an empty key still takes its waiting time but plays nothing.
                if (!string.IsNullOrEmpty(cue.accessKey))
                {
                    var data = await AudioManager.Instance.PlayAsync(AudioKind.Se, AudioLoadType.Key, cue.accessKey, 0f);
                    seList.Add(data);
                    PlayedCues.Add((cue.accessKey, TimeManager.Instance.GetRealMilliseconds(ClockKey), data));
                }
                // Leaves at least a frame between cues, so cues with equal times start one after
                // another and not together.
                if (!await Frames.TryNext(scope.Token)) break;
            }
        }
        finally
        {
            if (AudioManager.Instance is { } audio)
                foreach (var data in seList)
                    if (data is { IsPlaying: true }) audio.StopAudio(data);
        }
    }

    static async Task Quietly(Func<Task> step)
    {
        try { await step(); }
        catch (OperationCanceledException) { }
    }

    protected override void OnDestroyed()
    {
        _soundCtsHelper.TryDispose();
        _playCtsHelper.TryDispose();
    }
}

/// <summary>Starts music after a delay, lets it run for a survival time and fades it out when skipped.</summary>
public sealed class PreStartWarningElementPlayBgm : PreStartWarningElementBase
{
    const string ClockKey = PreStartWarningSceneEntry.ClockKey;

    [EditorSet] internal PreStartWarningSound? _soundData;
    [EditorSet] internal int _survivalMillisecond;
    [EditorSet] internal float _fadeInTime;
    [EditorSet] internal float _fadeOutTime;

    AudioData? _currentBgmData;
    bool _isCompleted;
    CtsHelper? _playCtsHelper;
    /// <summary>
    /// Scope of the survival timer, apart from the start delay, because the timer begins only after
    /// the music has been started.
    /// </summary>
    CtsHelper? _survivalPlayCtsHelper;

    public AudioData? CurrentBgmData => _currentBgmData;

    public override async Task PlayAsync()
    {
        // Set before any await, so the playlist moves on at once while the delay and the music run
        // behind the next step.
        _isCompleted = true;
        try
        {
            if ((IsSkip && !IsForce) || _soundData is null || string.IsNullOrEmpty(_soundData.accessKey)) return;
            if (_soundData.millisecond > 0)
            {
                CtsHelperEx.Setup(ref _playCtsHelper);
                if (IsDestroyed) return;
                int now = TimeManager.Instance.GetRealMilliseconds(ClockKey);
                // The delay counts from this call: with the clock at 4000 and a delay of 1500 the
                // wait ends at 5500. The scope lets Stop cancel it.
                await TimeManager.Instance.WaitRealMilliseconds(ClockKey, now + _soundData.millisecond, _playCtsHelper.Token);
            }
            if (IsDestroyed || AudioManager.Instance is not { } audio) return;
            _currentBgmData = await audio.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, _soundData.accessKey, _fadeInTime);
            // Created after the music call returns and before the timer reads it, so loading time
            // does not shorten the survival time.
            CtsHelperEx.Setup(ref _survivalPlayCtsHelper);
            StartSurvivalTimer().Forget();
        }
        finally
        {
            _isCompleted = true;
        }
    }

    public async Task StartSurvivalTimer()
    {
        // Zero or less means no time limit; the music then runs until something skips or stops it.
        if (_survivalMillisecond <= 0 || IsDestroyed) return;
        var scope = _survivalPlayCtsHelper;
        try
        {
            int now = TimeManager.Instance.GetRealMilliseconds(ClockKey);
            await TimeManager.Instance.WaitRealMilliseconds(ClockKey, now + _survivalMillisecond, scope.TryGetToken());
        }
        catch (OperationCanceledException)
        {
            // Cancellation means that a stop or the destruction is already under way, so the timer
            // must not call Skip as well.
            return;
        }
        // Running out is treated as a skip, so the music fades out and IsSkip stays set; an
        // unforced step would not play again after that.
        if (!IsDestroyed) Skip();
    }

    public override bool IsComplete() => _isCompleted;

    public override void Skip()
    {
        IsSkip = true;
        _isCompleted = true;
        Stop();
    }

    public void Stop() => StopAsync().Forget();

    async Task StopAsync()
    {
        if (IsDestroyed || AudioManager.Instance is not { } audio) return;
        // The fade is begun first but awaited last, so the pending delay and timer are cancelled
        // right away and not only after the fade.
        var stop = _currentBgmData is { IsPlaying: true } data ? audio.StopAudioBgm(data, _fadeOutTime) : Task.CompletedTask;
        _playCtsHelper.TryDispose();
        _survivalPlayCtsHelper.TryDispose();
        await stop;
    }

    protected override void OnDestroyed()
    {
        _playCtsHelper.TryDispose();
        _survivalPlayCtsHelper.TryDispose();
    }
}

/// <summary>Stops the current music with a fade after a delay.</summary>
public sealed class PreStartWarningElementStopBgm : PreStartWarningElementBase
{
    const string ClockKey = PreStartWarningSceneEntry.ClockKey;

    [EditorSet] internal int _millisecond;
    [EditorSet] internal float _fadeOutTime;

    bool _isCompleted;
    CtsHelper? _playCtsHelper;

    public override async Task PlayAsync()
    {
        // Complete from the start, as with the music start: the next step may play while this
        // delay is still running.
        _isCompleted = true;
        try
        {
            if (IsSkip && !IsForce) return;
            if (_millisecond > 0)
            {
                CtsHelperEx.Setup(ref _playCtsHelper);
                if (IsDestroyed) return;
                int now = TimeManager.Instance.GetRealMilliseconds(ClockKey);
                // With the clock at 8000 and a delay of 2000, the fade begins at 10000.
                await TimeManager.Instance.WaitRealMilliseconds(ClockKey, now + _millisecond, _playCtsHelper.Token);
            }
            // Stops whatever music is current when the delay is over, so it needs no link to the
            // step that started it.
            if (!IsDestroyed && AudioManager.Instance is { } audio) await audio.StopAudioCurrentBgm(_fadeOutTime);
        }
        finally
        {
            _isCompleted = true;
        }
    }

    public override bool IsComplete() => _isCompleted;

    /// <summary>
    /// Skipping does not call the stop off; it starts the fade immediately, without the delay. The
    /// playlist's closing pass calls this too, even if the step never had its turn.
    /// </summary>
    public override void Skip()
    {
        IsSkip = true;
        _isCompleted = true;
        Stop();
    }

    public void Stop() => StopAsync().Forget();

    async Task StopAsync()
    {
        if (IsDestroyed || AudioManager.Instance is not { } audio) return;
        await audio.StopAudioCurrentBgm(_fadeOutTime);
        _playCtsHelper.TryDispose();
    }

    protected override void OnDestroyed() => _playCtsHelper.TryDispose();
}
