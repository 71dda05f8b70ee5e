using Engine.Audio;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>Where a player's picture goes.</summary>
public enum VideoTarget
{
    /// <summary>Over the target camera's picture (its near plane), at <see cref="VideoPlayer.Alpha"/>.</summary>
    CameraFront,
    /// <summary>Behind everything the target camera draws (its far plane).</summary>
    CameraBack,
    /// <summary>Into <see cref="VideoPlayer.TargetTexture"/>.</summary>
    Texture,
}

/// <summary>
/// Plays a <see cref="VideoClip"/>: prepare (loads the frames), play, pause, stop, seek, loop and speed,
/// with the clip's sound through an audio source. The player only keeps time and picks the frame; the
/// renderer draws <see cref="CurrentFrame"/> where <see cref="Target"/> says.
/// </summary>
/// <remarks>
/// Like sound, a video runs on the world's real (unscaled) clock: started in a frame it reads time 0 for
/// the rest of that frame. The frame shown is the one the time falls in; late frames are skipped, never
/// slowed. <see cref="EndReached"/> is raised in the frame moment once per finished pass; without looping,
/// play then ends on the last frame, which stays shown until <see cref="Stop"/>.
/// </remarks>
public sealed class VideoPlayer : Component
{
    enum State { Stopped, Playing, Paused, Ended }

    const double EndTolerance = 1e-6;

    VideoClip? _clip;
    State _state;
    bool _playWhenPrepared, _startedOnCreate;
    double _base, _anchor;
    float _speed = 1f;
    float _alpha = 1f;
    Task? _preparing;

    [EditorSet]
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            Stop();
            _clip = value;
            IsPrepared = false;
            _preparing = null;
        }
    }

    [EditorSet] public bool Loop { get; set; }
    [EditorSet] public bool PlayOnCreate { get; set; }

    /// <summary>Rate of play, 0..10; the sound's pitch follows it.</summary>
    [EditorSet]
    public float PlaybackSpeed
    {
        get => _speed;
        set
        {
            float s = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 10f);
            if (s == _speed) return;
            Rebase();
            _speed = s;
            if (HasSound) SoundOutput!.Pitch = s;
        }
    }

    [EditorSet] public VideoTarget Target { get; set; } = VideoTarget.CameraFront;
    /// <summary>The camera whose picture the video is drawn on; none draws nothing in the camera targets.</summary>
    [EditorSet] public Camera? TargetCamera { get; set; }
    [EditorSet] public RenderTexture? TargetTexture { get; set; }

    /// <summary>Opacity over the camera's picture, 0..1.</summary>
    [EditorSet]
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays the clip's sound (when it has one) through <see cref="SoundOutput"/>, made on this object when unset.</summary>
    [EditorSet] public bool PlaySound { get; set; } = true;
    [EditorSet] public AudioSource? SoundOutput { get; set; }

    public bool IsPrepared { get; private set; }
    public bool IsPreparing => _preparing is { IsCompleted: false };
    public bool IsPlaying => _state == State.Playing && (Loop || Raw < Length - EndTolerance);
    public bool IsPaused => _state == State.Paused;
    /// <summary>Played to its end without looping; the last frame stays shown.</summary>
    public bool IsAtEnd => _state == State.Ended;

    public double Length => _clip?.Length ?? 0;
    public int FrameCount => _clip?.FrameCount ?? 0;

    /// <summary>Seconds into the current pass. Set to seek (clamped to the clip; the sound follows).</summary>
    public double Time
    {
        get
        {
            double raw = Raw;
            return Loop ? Wrap(raw) : Math.Min(raw, Length);
        }
        set
        {
            double t = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, Length);
            _base = t;
            _anchor = Now;
            if (_state == State.Ended) _state = State.Paused;
            SyncSound();
        }
    }

    /// <summary>Index of the frame the time falls in. Set to seek to a frame's start.</summary>
    public int Frame
    {
        get
        {
            if (_clip is null || _clip.FrameCount == 0) return 0;
            return Math.Min((int)Math.Floor(Time * _clip.FrameRate + 1e-6), _clip.FrameCount - 1);
        }
        set
        {
            if (_clip is null) return;
            Time = Math.Clamp(value, 0, Math.Max(0, _clip.FrameCount - 1)) / (double)_clip.FrameRate;
        }
    }

    /// <summary>The picture to draw now; null before preparing or once stopped.</summary>
    public Sprite? CurrentFrame => IsPrepared && _state != State.Stopped && _clip is { Frames.Count: > 0 } c ? c.Frames[Frame] : null;
    public Texture? CurrentTexture => CurrentFrame?.Texture;

    /// <summary>Raised once the frames are loaded.</summary>
    public event Action<VideoPlayer>? Prepared;
    /// <summary>Raised at the end of each pass, looping or not.</summary>
    public event Action<VideoPlayer>? EndReached;
    /// <summary>Raised when preparing fails (the error is logged too).</summary>
    public event Action<VideoPlayer, Exception>? PrepareFailed;

    /// <summary>Loads the clip's frames; completes at once when they are loaded already.</summary>
    public Task PrepareAsync()
    {
        if (_clip is null || IsPrepared) return Task.CompletedTask;
        return _preparing ??= PrepareCore(_clip);
    }

    public void Prepare() => _ = PrepareAsync();

    async Task PrepareCore(VideoClip clip)
    {
        if (!clip.IsLoaded)
        {
            try
            {
                await clip.LoadAsync();
            }
            catch (Exception e)
            {
                if (_clip == clip) _preparing = null;
                _playWhenPrepared = false;
                Log.Error($"Video player on '{SceneObject?.Name}': {e.Message}");
                try { PrepareFailed?.Invoke(this, e); } catch (Exception h) { Log.Exception(h, "Video prepare-failed handler failed"); }
                return;
            }
        }
        if (_clip != clip || IsDestroyed) return;
        IsPrepared = true;
        if (PlaySound && clip.Sound is not null && SoundOutput is null)
            SoundOutput = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        try { Prepared?.Invoke(this); } catch (Exception h) { Log.Exception(h, "Video prepared handler failed"); }
        if (_playWhenPrepared) { _playWhenPrepared = false; Play(); }
    }

    /// <summary>Plays from where it is (a paused player goes on, one at its end starts over); an unprepared one prepares first and plays when ready.</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!IsPrepared)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }
        switch (_state)
        {
            case State.Playing: return;
            case State.Paused:
                _anchor = Now;
                _state = State.Playing;
                if (HasSound && SoundOutput!.IsPaused) SoundOutput.Resume();
                else SyncSound();
                return;
            case State.Ended:
                _base = 0;
                break;
        }
        _state = State.Playing;
        _anchor = Now;
        var showing = SceneObject.World.Video.ShowingList;
        if (!showing.Contains(this)) showing.Add(this);
        SyncSound();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        Rebase();
        _state = State.Paused;
        if (HasSound) SoundOutput!.Pause();
    }

    /// <summary>Back to the start, nothing shown; the frames stay loaded.</summary>
    public void Stop()
    {
        _playWhenPrepared = false;
        _state = State.Stopped;
        _base = 0;
        SceneObject.World.Video.ShowingList.Remove(this);
        if (HasSound) SoundOutput!.Stop();
    }

    protected internal override void OnEnabled()
    {
        if (_startedOnCreate) return;
        _startedOnCreate = true;
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnFrame()
    {
        if (_state != State.Playing) return;
        double len = Length;
        if (len <= 0) return;
        double raw = Raw;
        if (raw < len - EndTolerance) return;
        if (Loop)
        {
            // Every pass that finished since the last frame is told, even when a long frame held several.
            int passes = Math.Min((int)Math.Floor((raw + EndTolerance) / len), 1000);
            _base = Math.Max(0, raw - passes * len);
            _anchor = Now;
            if (HasSound) SoundOutput!.Stop();
            SyncSound();
            for (int i = 0; i < passes && _state == State.Playing; i++) RaiseEnd();
        }
        else
        {
            _base = len;
            _anchor = Now;
            _state = State.Ended;
            RaiseEnd();
        }
    }

    void RaiseEnd()
    {
        try { EndReached?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"End handler of the video on '{SceneObject?.Name}' failed"); }
    }

    bool HasSound => PlaySound && _clip?.Sound is not null && SoundOutput is not null && !SoundOutput.IsDestroyed;

    /// <summary>Puts the sound where the picture is: playing from the video's time while the video plays.</summary>
    void SyncSound()
    {
        if (!HasSound) return;
        var src = SoundOutput!;
        var sound = _clip!.Sound!;
        if (src.Clip != sound) { src.Clip = sound; src.Loop = false; }
        src.Pitch = _speed;
        double t = Time;
        if (_state != State.Playing || t >= sound.Length) { if (_state == State.Playing) src.Stop(); else src.Position = t; return; }
        if (!src.IsPlaying && !src.IsPaused) src.Play();
        src.Position = t;
    }

    double Now => SceneObject?.World.Time.RealSinceStart ?? 0;
    double Raw => _state == State.Playing ? _base + (Now - _anchor) * _speed : _base;

    void Rebase()
    {
        _base = Raw;
        _anchor = Now;
    }

    double Wrap(double t)
    {
        double len = Length;
        if (len <= 0) return 0;
        t %= len;
        return t < 0 ? t + len : t;
    }
}
