using Engine;
using Engine.Async;
using Engine.UI;

namespace TarvoFramework;

/// <summary>
/// One full-screen step of a splash sequence: its canvas group's alpha is its visibility. Steps share the
/// fade, wait and sound operations here; a skip cancels the running fade or wait, which then jumps to its
/// end, and the step goes on with its next call.
/// </summary>
[Requires(typeof(CanvasGroup))]
public abstract class SplashElementBase : AsyncComponent
{
    [EditorSet] internal PlayAudioData? _bgmPlayAudioData;
    [EditorSet] internal float _bgmPlayDelayTime;
    [EditorSet] internal float _bgmFadeInDuration;
    [EditorSet] internal float _bgmFadeOutDuration;
    [EditorSet] internal bool _isSplashCompleteStopBgm;
    [EditorSet] internal PlayAudioData? _sePlayAudioData;
    [EditorSet] internal SplashFadeType _splashFadeType;
    [EditorSet] internal float _fadeInDuration;
    [EditorSet] internal float _fadeOutDuration;

    public bool IsPlay;
    protected CanvasGroup? _canvasGroup;
    protected CtsHelper? _bgmCtsHelper;
    protected CtsHelper? _playCtsHelper;
    protected AudioData? _bgmAudioData;
    protected AudioData? _seAudioData;

    public float Alpha => _canvasGroup?.Alpha ?? 0f;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _canvasGroup = GetComponent<CanvasGroup>();
        SetAlpha(0f);
    }

    public abstract Task PlayAsync();

    /// <summary>Cuts the running fade or wait short while playing; true when this step is playing.</summary>
    public virtual bool Skip()
    {
        if (IsPlay) _playCtsHelper.TryDispose();
        return IsPlay;
    }

    void SetAlpha(float alpha)
    {
        if (EngineObject.Alive(_canvasGroup)) _canvasGroup!.Alpha = alpha;
    }

    /// <summary>The frame of every step: music started beside it, the content, then the closing work, also on failure.</summary>
    protected async Task PlayCommonSplash(Func<Task>? content, Func<Task>? finallyContent = null)
    {
        IsPlay = true;
        PlayBgmAsync().Forget();
        try
        {
            if (content is not null) await content();
        }
        finally
        {
            try
            {
                if (finallyContent is not null) await finallyContent();
            }
            finally
            {
                StopSe();
                _bgmCtsHelper.TryDispose();
                if (_isSplashCompleteStopBgm) StopBgm();
                IsPlay = false;
            }
        }
    }

    protected async Task FadeInAsync(float baseAlpha = 0f)
    {
        if (_splashFadeType == SplashFadeType.FadeOutOnly) return;
        await Fade(baseAlpha, 1f, _fadeInDuration);
    }

    protected async Task FadeOutAsync(float baseAlpha = 1f)
    {
        if (_splashFadeType == SplashFadeType.FadeInOnly) return;
        await Fade(baseAlpha, 0f, _fadeOutDuration);
    }

    async Task Fade(float from, float to, float duration)
    {
        CtsHelperEx.Setup(ref _playCtsHelper);
        var scope = _playCtsHelper;
        SetAlpha(from);
        float elapsed = 0f;
        try
        {
            while (elapsed < duration && scope.IsActiveSafe())
            {
                elapsed += SceneObject.World.Time.Delta;
                float t = Math.Clamp(elapsed / duration, 0f, 1f);
                SetAlpha(to > from ? t : 1f - t);
                await Frames.Next(scope.TryGetToken());
            }
        }
        finally
        {
            SetAlpha(to);
        }
    }

    /// <summary>Waits <paramref name="displayTime"/> seconds of scaled time; a skip ends it as cancelled.</summary>
    protected async Task DelayAsync(float displayTime = 1f)
    {
        CtsHelperEx.Setup(ref _playCtsHelper);
        await Frames.DelaySeconds(displayTime, _playCtsHelper.TryGetToken());
    }

    protected async Task PlayBgmAsync()
    {
        if (_bgmPlayAudioData is null || string.IsNullOrEmpty(_bgmPlayAudioData.accessKey)) return;
        if (_bgmPlayDelayTime > 0)
        {
            CtsHelperEx.Setup(ref _bgmCtsHelper);
            var scope = _bgmCtsHelper;
            if (!await Frames.TryDelaySeconds(_bgmPlayDelayTime, scope.TryGetToken()) || !scope.IsActiveSafe()) return;
        }
        if (AudioManager.Instance is not { } audio) return;
        _bgmAudioData = await audio.PlayAsync(_bgmPlayAudioData, _bgmFadeInDuration);
    }

    /// <summary>Stops the step's music with its fade, running to its end on its own.</summary>
    protected void StopBgm()
    {
        if (_bgmAudioData is not { } data || AudioManager.Instance is not { } audio) return;
        audio.StopAudioBgm(data, _bgmFadeOutDuration).Forget();
    }

    protected async Task PlaySeAsync()
    {
        if (_sePlayAudioData is null || string.IsNullOrEmpty(_sePlayAudioData.accessKey) || AudioManager.Instance is not { } audio) return;
        _seAudioData = await audio.PlayAsync(_sePlayAudioData, 0f);
    }

    protected void StopSe()
    {
        if (_seAudioData is { } data) AudioManager.Instance?.StopAudio(data);
    }

    /// <summary>Awaits a step's call with its cancellation taken as a normal end, so a skip only cuts that call short.</summary>
    protected static async Task Quietly(Func<Task> call)
    {
        try { await call(); }
        catch (OperationCanceledException) { }
    }

    protected override void OnDestroyed()
    {
        _playCtsHelper.TryDispose();
        _bgmCtsHelper.TryDispose();
    }
}
