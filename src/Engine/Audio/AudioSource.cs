namespace Engine.Audio;

/// <summary>
/// Plays a clip, plus any number of overlapping one-shots, on its object.
/// </summary>
/// <remarks>
/// Time: a source runs on the world's real (unscaled) clock, since sound plays in real time whatever the
/// game's time scale. A sound started during a frame reads position 0 for the rest of that frame and has
/// advanced by each later frame's unscaled time times <see cref="Pitch"/>. A clip that does not loop ends
/// by itself: <see cref="IsPlaying"/> turns false on the first frame at which the real time since the start
/// reaches the clip's length divided by the pitch. The device (if any) follows this clock; it never leads it.
/// Paused means held with its position kept (<see cref="IsPlaying"/> false, <see cref="IsPaused"/> true);
/// stopped means back at the start. Disabling the source stops it.
/// </remarks>
public sealed class AudioSource : Component
{
    internal struct Voice
    {
        public AudioClip Clip;
        public float Scale;
        public double BasePosition;
        public double BaseTime;
        public int Id;
    }

    // Float frame times summed in double land a hair short of an exact end; this forgives that.
    const double EndTolerance = 1e-6;
    static int s_nextVoiceId;

    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    bool _loop, _ignoreListenerPause;
    bool _playing, _paused, _startedOnCreate;
    double _basePosition, _baseTime, _cue;
    int _mainId;
    readonly List<Voice> _shots = new();
    AudioSystem? _system;

    [EditorSet]
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            _clip = value;
            _playing = false;
            _cue = 0;
            if (_shots.Count == 0) _paused = false;
        }
    }

    /// <summary>0..1.</summary>
    [EditorSet]
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, 0..10: 2 plays twice as fast and ends in half the time; 0 holds the sound.</summary>
    [EditorSet]
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 10f);
            if (p == _pitch) return;
            Rebase();
            _pitch = p;
        }
    }

    [EditorSet]
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            Rebase();
            _loop = value;
        }
    }

    [EditorSet] public bool Mute { get; set; }

    /// <summary>Plays the clip when the source is enabled for the first time.</summary>
    [EditorSet] public bool PlayOnCreate { get; set; }

    /// <summary>Keeps playing while the listener is paused (interface sounds of a pause menu).</summary>
    [EditorSet]
    public bool IgnoreListenerPause
    {
        get => _ignoreListenerPause;
        set
        {
            if (_ignoreListenerPause == value) return;
            Rebase();
            _ignoreListenerPause = value;
        }
    }

    /// <summary>Mixer group the sound goes through; none means straight to the listener.</summary>
    [EditorSet] public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Volume × the group chain's gains × the listener's volume; 0 when muted.</summary>
    public float EffectiveGain =>
        Mute ? 0f : _volume * (OutputGroup?.ChainGain ?? 1f) * (SceneObject is null ? 1f : System.ListenerVolume);

    /// <summary>A sound (the clip or a one-shot) is sounding, or would be but for the listener's pause.</summary>
    public bool IsPlaying
    {
        get
        {
            Settle();
            return (_playing || _shots.Count > 0) && !_paused;
        }
    }

    public bool IsPaused
    {
        get
        {
            Settle();
            return _paused;
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            Settle();
            return _shots.Count;
        }
    }

    /// <summary>
    /// Position of the clip in seconds. Set while playing, it seeks (wrapping when looping); set while
    /// stopped, it is where the next <see cref="Play"/> starts.
    /// </summary>
    public double Position
    {
        get
        {
            Settle();
            if (!_playing) return _cue;
            double p = Raw(_basePosition, _baseTime);
            return _loop ? Wrap(p) : Math.Min(p, Length);
        }
        set
        {
            double len = Length;
            double p = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, len);
            Settle();
            if (!_playing) { _cue = p; return; }
            _basePosition = _loop ? Wrap(p) : p;
            _baseTime = Now;
            _mainId = ++s_nextVoiceId;
        }
    }

    /// <summary>Position in sample frames of the clip.</summary>
    public long SamplePosition
    {
        get => _clip is null ? 0 : (long)Math.Floor(Position * _clip.SampleRate + 1e-7);
        set => Position = _clip is null ? 0 : value / (double)_clip.SampleRate;
    }

    public void Play()
    {
        if (_clip is null) return; // a source without a clip plays nothing and reads as not playing
        if (!CanSound("play")) return;
        Rebase();
        _paused = false;
        _playing = true;
        _basePosition = Math.Clamp(_cue, 0, Length);
        _cue = 0;
        _baseTime = Now;
        _mainId = ++s_nextVoiceId;
    }

    /// <summary>Plays a clip over whatever plays now, at the source's volume × <paramref name="volumeScale"/> and pitch.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanSound("play a one-shot")) return;
        Settle();
        _shots.Add(new Voice
        {
            Clip = clip,
            Scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale),
            BasePosition = 0,
            BaseTime = Now,
            Id = ++s_nextVoiceId,
        });
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _cue = 0;
        _basePosition = 0;
        _shots.Clear();
    }

    /// <summary>Holds the sound where it is; nothing happens when nothing plays.</summary>
    public void Pause()
    {
        Settle();
        if (_paused || (!_playing && _shots.Count == 0)) return;
        Rebase();
        _paused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it; nothing happens when not paused.</summary>
    public void Resume()
    {
        if (!_paused) return;
        Rebase();
        _paused = false;
    }

    protected internal override void OnEnabled()
    {
        System.Add(this);
        if (_startedOnCreate) return;
        _startedOnCreate = true;
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        System.Remove(this);
    }

    // ---- clock -----------------------------------------------------------------------------

    AudioSystem System => _system ??= AudioSystem.Of(SceneObject.World);
    double Now => System.Now;
    double Length => _clip?.Length ?? 0;
    bool Runs => !_paused && !(System.ListenerPaused && !_ignoreListenerPause);

    double Raw(double basePosition, double baseTime) => Runs ? basePosition + (Now - baseTime) * _pitch : basePosition;

    double Wrap(double p)
    {
        double len = Length;
        if (len <= 0) return 0;
        p %= len;
        return p < 0 ? p + len : p;
    }

    /// <summary>Ends the voices whose time has run out.</summary>
    void Settle()
    {
        if (_playing && !_loop && Raw(_basePosition, _baseTime) >= Length - EndTolerance)
        {
            _playing = false;
            _basePosition = 0;
            _cue = 0;
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var v = _shots[i];
            if (Raw(v.BasePosition, v.BaseTime) >= v.Clip.Length - EndTolerance) _shots.RemoveAt(i);
        }
        if (!_playing && _shots.Count == 0) _paused = false;
    }

    /// <summary>Folds the time run so far into the voices' bases, before anything that changes how time runs.</summary>
    internal void Rebase()
    {
        if (SceneObject is null) return;
        Settle();
        double now = Now;
        if (_playing)
        {
            double p = Raw(_basePosition, _baseTime);
            _basePosition = _loop ? Wrap(p) : p;
            _baseTime = now;
        }
        for (int i = 0; i < _shots.Count; i++)
        {
            var v = _shots[i];
            v.BasePosition = Raw(v.BasePosition, v.BaseTime);
            v.BaseTime = now;
            _shots[i] = v;
        }
    }

    bool CanSound(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Audio source on '{SceneObject?.Name}' cannot {what}: it is disabled or its object is inactive.");
        return false;
    }

    // ---- what a device reads ---------------------------------------------------------------

    // Backend surface: what a sound device reads each frame.
    /// <summary>Changes whenever the clip's playback jumps (play, seek), so a device starts over from <see cref="Position"/>.</summary>
    public int MainVoiceId => _mainId;
    internal bool MainPlaying { get { Settle(); return _playing; } }
    /// <summary>Time runs: not paused, and not held by the listener's pause.</summary>
    public bool ClockRuns => Runs;
    internal int ShotCount => _shots.Count;
    internal Voice Shot(int i) => _shots[i];
    internal double ShotPosition(int i) => Raw(_shots[i].BasePosition, _shots[i].BaseTime);
}
