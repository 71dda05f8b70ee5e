/*
 * Drives one video player: Setup configures it and attaches the end handler, then PlayAsync or
 * Play stores a finish callback and starts the clip. The callback runs when the player reports the
 * end of the clip, or from Stop when the caller asks for it. Both paths clear the stored callback
 * before running it, so it runs once at most. Without a player assigned, the state properties give
 * false or zero and the methods do nothing beyond a logged warning.
 */
using Engine;
using Engine.Async;
using Engine.Audio;
using Engine.Rendering;
using Engine.Video;
using TarvoFramework;

namespace Vantel;

/// <summary>How a clip's sound is played by the video manager.</summary>
public enum VideoAudioOutputMode
{
    None,
    Direct,
    /// <summary>
    /// Sends the sound to the assigned audio source; if there is none, sound stays on and the
    /// player's output is left as it was.
    /// </summary>
    AudioSource,
}

/// <summary>Plays one video clip of its scene with a single-use finish callback.</summary>
public sealed class VideoManager : SingletonComponent<VideoManager>
{
    const string Header = nameof(VideoManager);

    [EditorSet] internal VideoPlayer? _videoPlayer;
    [EditorSet] internal AudioSource? _audioSource;
    /// <summary>
    /// Belongs to the latest playback request; a new one overwrites it without running the old one.
    /// </summary>
    Action? _onFinishedCallback;
    bool _endHandlerAttached;

    protected override bool IsDontDestroy => false;

    protected override void Initialize()
    {
        if (_videoPlayer is null) CustomLogger.Error("Game", Header, "VideoPlayerが未設定です");
    }

    public bool IsPrepared => _videoPlayer?.IsPrepared ?? false;
    public bool IsPlaying => _videoPlayer?.IsPlaying ?? false;
    public double CurrentTime => _videoPlayer?.Time ?? 0;
    public double Duration => _videoPlayer?.Length ?? 0;
    public bool HasFinishedCallback => _onFinishedCallback is not null;

    public void Setup(VideoClip? clip, bool isPlayOnAwake, VideoTarget renderMode, VideoAudioOutputMode audioOutputMode, Camera? targetCamera)
    {
        // With no player this returns before the end handler is attached, so IsEndHandlerAttached
        // stays false.
        if (_videoPlayer is null) return;
        _videoPlayer.PlayOnCreate = isPlayOnAwake;
        _videoPlayer.Target = renderMode;
        _videoPlayer.TargetCamera = targetCamera;
        _videoPlayer.PlaySound = audioOutputMode != VideoAudioOutputMode.None;
        if (audioOutputMode == VideoAudioOutputMode.AudioSource && _audioSource is not null) _videoPlayer.SoundOutput = _audioSource;
        _videoPlayer.Clip = clip;
        // Attached exactly once, whatever the number of set-ups.
        _videoPlayer.EndReached -= OnVideoFinished;
        _videoPlayer.EndReached += OnVideoFinished;
        _endHandlerAttached = true;
    }

    /// <summary>Starts loading the clip by address and returns at once; the set-up follows when it has loaded.</summary>
    public void Setup(string address, bool isPlayOnAwake, VideoTarget renderMode, VideoAudioOutputMode audioOutputMode, Camera? targetCamera) =>
        LoadAndSetupAsync(address, isPlayOnAwake, renderMode, audioOutputMode, targetCamera).Forget();

    async Task LoadAndSetupAsync(string address, bool isPlayOnAwake, VideoTarget renderMode, VideoAudioOutputMode audioOutputMode, Camera? targetCamera)
    {
        var clip = await AddressableManager.Instance.LoadAssetAsync<VideoClip>(address);
        // The component may have been destroyed while the clip was loading; its player must not be
        // touched then.
        if (IsDestroyed) return;
        Setup(clip, isPlayOnAwake, renderMode, audioOutputMode, targetCamera);
    }

    /// <summary>
    /// Prepares the clip first when needed, so it can be called right after a Setup that was given
    /// a clip. After the address overload the clip may still be loading; then this only logs, and
    /// onFinish is neither stored nor run.
    /// </summary>
    public async Task PlayAsync(Action? onFinish)
    {
        if (_videoPlayer?.Clip is null)
        {
            CustomLogger.Warning("Game", Header, "クリップが設定されていません");
            return;
        }
        _onFinishedCallback = onFinish;
        if (!_videoPlayer.IsPrepared) await _videoPlayer.PrepareAsync();
        // Preparing can take several frames, in which the scene may have gone, so both this
        // component and the player are checked again.
        if (IsDestroyed || !EngineObject.Alive(_videoPlayer)) return;
        _videoPlayer.Play();
    }

    /// <summary>
    /// Starts at once and never prepares: an unprepared clip only gives a warning, so check
    /// IsPrepared first or use PlayAsync.
    /// </summary>
    public void Play(Action? onFinish)
    {
        _onFinishedCallback = onFinish;
        if (_videoPlayer?.Clip is null)
        {
            CustomLogger.Warning("Game", Header, "クリップが設定されていません");
            return;
        }
        if (_videoPlayer.IsPrepared) _videoPlayer.Play();
        else CustomLogger.Warning("Game", Header, "Prepare が未完了です。PlayAsync を推奨");
    }

    public void Pause()
    {
        if (_videoPlayer is { IsPlaying: true }) _videoPlayer.Pause();
    }

    /// <summary>
    /// Does nothing unless the clip is playing. Passing true runs the finish callback now and
    /// detaches the end handler, which the next Setup attaches again.
    /// </summary>
    public void Stop(bool isExecutionFinishedCallback)
    {
        if (_videoPlayer is not { IsPlaying: true }) return;
        _videoPlayer.Stop();
        if (!isExecutionFinishedCallback) return;
        _videoPlayer.EndReached -= OnVideoFinished;
        _endHandlerAttached = false;
        var callback = _onFinishedCallback;
        // Cleared before the call, so a callback that starts another playback can store its own
        // callback without losing it here.
        _onFinishedCallback = null;
        callback?.Invoke();
    }

    public void SeekRelative(double seconds)
    {
        if (_videoPlayer?.Clip is null || !_videoPlayer.IsPrepared)
        {
            CustomLogger.Warning("Game", Header, "動画が未準備です");
            return;
        }
        // Keeps the target inside the clip: in a 60-second clip, 10 forward from 55 gives 60, and
        // 10 back from 3 gives 0.
        _videoPlayer.Time = Math.Clamp((float)(_videoPlayer.Time + seconds), 0f, (float)Duration);
    }

    /// <summary>The end-reached handler is attached (it is removed by a stop that ran the callback).</summary>
    public bool IsEndHandlerAttached => _endHandlerAttached;

    void OnVideoFinished(VideoPlayer player)
    {
        var callback = _onFinishedCallback;
        _onFinishedCallback = null;
        // Runs after the field is cleared, as in Stop, so the callback may call Play or PlayAsync
        // with a new one.
        callback?.Invoke();
    }
}
