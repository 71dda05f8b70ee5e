using Engine.Audio;
using Raylib_cs;

namespace Engine.Raylib.Audio;

/// <summary>
/// The sound card through Raylib. Each sounding source gets a Raylib audio stream (stereo float) that is
/// fed from the source's clip and one-shots by a <see cref="SourceRenderer"/> at the end of every frame;
/// the stream's level is the source's effective gain. Pitch, loops, pauses and seeks are done on our side,
/// so the source's position is exact and the stream only follows it.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    sealed class Voice
    {
        public AudioStream Stream;
        public SourceRenderer Renderer = null!;
        public int MainId;
        public bool Active, Running;
        public float Volume = -1;
        public bool Seen;
    }

    static bool s_opened;

    readonly Dictionary<AudioSource, Voice> _voices = new();
    readonly List<AudioSource> _gone = new();
    readonly float[] _buffer;
    bool _disposed;

    RaylibAudioDevice(int sampleRate, int bufferFrames)
    {
        SampleRate = sampleRate;
        BufferFrames = bufferFrames;
        _buffer = new float[bufferFrames * 2];
    }

    public string Name => "raylib";
    public bool IsAudible => !_disposed;
    public int SampleRate { get; }
    /// <summary>Frames per half of each stream's double buffer.</summary>
    public int BufferFrames { get; }
    public int StreamCount => _voices.Count;

    /// <summary>
    /// Opens the sound card once per process and installs it as <see cref="AudioSystem.Device"/>. When no card
    /// opens, a silent device takes its place (it logs the one warning when a sound first plays).
    /// </summary>
    public static IAudioDevice Open(int sampleRate = 48000, int bufferFrames = 2048)
    {
        if (AudioSystem.HasDevice && AudioSystem.Device is RaylibAudioDevice open) return open;
        IAudioDevice device;
        if (!s_opened)
        {
            s_opened = true;
            Raylib_cs.Raylib.InitAudioDevice();
        }
        if (Raylib_cs.Raylib.IsAudioDeviceReady()) device = new RaylibAudioDevice(sampleRate, Math.Clamp(bufferFrames, 256, 32768));
        else device = new NullAudioDevice("the sound card could not be opened");
        AudioSystem.Device = device;
        return device;
    }

    public unsafe void Update(AudioSystem system)
    {
        if (_disposed) return;
        foreach (var v in _voices.Values) v.Seen = false;

        var sources = system.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            bool sounding = s.IsPlaying || s.IsPaused;
            _voices.TryGetValue(s, out var v);
            if (!sounding)
            {
                if (v is not null)
                {
                    v.Seen = true;
                    if (v.Active) { Raylib_cs.Raylib.StopAudioStream(v.Stream); v.Active = false; v.Running = false; }
                }
                continue;
            }
            v ??= Create(s);
            v.Seen = true;

            float gain = s.EffectiveGain;
            if (gain != v.Volume) { Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, gain); v.Volume = gain; }

            bool runs = s.ClockRuns;
            if (!v.Active || v.MainId != s.MainVoiceId)
            {
                // A start or a jump: drop what is buffered and refill from the clock.
                Raylib_cs.Raylib.StopAudioStream(v.Stream);
                v.Renderer.Restart();
                v.MainId = s.MainVoiceId;
                double lead = 0;
                while (Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream))
                {
                    Feed(v, lead);
                    lead += BufferFrames / (double)SampleRate;
                }
                Raylib_cs.Raylib.PlayAudioStream(v.Stream);
                v.Active = true;
                v.Running = true;
                if (!runs) { Raylib_cs.Raylib.PauseAudioStream(v.Stream); v.Running = false; }
                continue;
            }
            if (runs != v.Running)
            {
                if (runs) Raylib_cs.Raylib.ResumeAudioStream(v.Stream);
                else Raylib_cs.Raylib.PauseAudioStream(v.Stream);
                v.Running = runs;
            }
            if (!runs) continue;
            // One half was played out and the other is playing now: the new half is heard about half a buffer on.
            while (Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream)) Feed(v, BufferFrames * 0.5 / SampleRate);
        }

        foreach (var (s, v) in _voices) if (!v.Seen) _gone.Add(s);
        foreach (var s in _gone) Release(s);
        _gone.Clear();
    }

    unsafe void Feed(Voice v, double lead)
    {
        v.Renderer.Render(_buffer, lead);
        fixed (float* p = _buffer) Raylib_cs.Raylib.UpdateAudioStream(v.Stream, p, BufferFrames);
    }

    Voice Create(AudioSource s)
    {
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var v = new Voice
        {
            Stream = Raylib_cs.Raylib.LoadAudioStream((uint)SampleRate, 32, 2),
            Renderer = new SourceRenderer(s, SampleRate) { DriftTolerance = Math.Max(0.1, 2.0 * BufferFrames / SampleRate) },
            MainId = s.MainVoiceId,
        };
        _voices[s] = v;
        return v;
    }

    public void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        Raylib_cs.Raylib.StopAudioStream(v.Stream);
        Raylib_cs.Raylib.UnloadAudioStream(v.Stream);
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var v in _voices.Values)
        {
            Raylib_cs.Raylib.StopAudioStream(v.Stream);
            Raylib_cs.Raylib.UnloadAudioStream(v.Stream);
        }
        _voices.Clear();
        _disposed = true;
        Raylib_cs.Raylib.CloseAudioDevice();
        s_opened = false;
    }
}
