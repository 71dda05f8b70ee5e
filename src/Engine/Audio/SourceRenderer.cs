namespace Engine.Audio;

/// <summary>
/// Turns one source's clip and one-shots into stereo float frames at a device's rate, resampling by the
/// clip's rate and the pitch. It keeps its own read cursors, which run ahead of the source's clock by what
/// the device has buffered; when they drift from the clock by more than a tolerance they are put back on
/// it, so the source's position stays the truth. Gain is left to the device (one level per source).
/// </summary>
public sealed class SourceRenderer
{
    struct ShotCursor
    {
        public int Id;
        public double Cursor;
    }

    readonly List<ShotCursor> _shots = new();
    int _mainId = int.MinValue;
    double _main;

    public SourceRenderer(AudioSource source, int outputRate)
    {
        if (outputRate < 1000) throw new ArgumentOutOfRangeException(nameof(outputRate));
        Source = source;
        OutputRate = outputRate;
    }

    public AudioSource Source { get; }
    public int OutputRate { get; }
    /// <summary>Seconds of real time the cursors may stray from the clock before they are put back on it.</summary>
    public double DriftTolerance { get; set; } = 0.1;
    /// <summary>Where the clip's cursor stands, in clip seconds.</summary>
    public double Cursor => _main;

    /// <summary>Forgets the cursors, so the next render starts from the source's clock.</summary>
    public void Restart()
    {
        _mainId = int.MinValue;
        _shots.Clear();
    }

    /// <summary>
    /// Renders <c>stereo.Length / 2</c> frames, which will be heard <paramref name="leadSeconds"/> after the
    /// source's current position (what the device holds before them).
    /// </summary>
    public void Render(Span<float> stereo, double leadSeconds)
    {
        stereo.Clear();
        var s = Source;
        float pitch = s.Pitch;
        double step = pitch / OutputRate;
        double lead = leadSeconds * pitch;

        var clip = s.Clip;
        if (s.MainPlaying && clip is not null)
        {
            double expected = s.Position + lead;
            if (s.Loop) expected = Wrap(expected, clip.Length);
            if (_mainId != s.MainVoiceId)
            {
                _mainId = s.MainVoiceId;
                _main = expected;
            }
            else if (Distance(_main, expected, s.Loop ? clip.Length : 0) > (DriftTolerance + leadSeconds) * Math.Max(pitch, 1e-3f))
            {
                _main = expected;
            }
            if (pitch > 0) Mix(clip, ref _main, step, s.Loop, 1f, stereo);
        }

        // Follow the source's one-shots by id: new ones start at their clock, finished ones are dropped.
        int n = s.ShotCount;
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            bool alive = false;
            for (int j = 0; j < n; j++) if (s.Shot(j).Id == _shots[i].Id) { alive = true; break; }
            if (!alive) _shots.RemoveAt(i);
        }
        for (int j = 0; j < n; j++)
        {
            var v = s.Shot(j);
            int at = -1;
            for (int i = 0; i < _shots.Count; i++) if (_shots[i].Id == v.Id) { at = i; break; }
            if (at < 0)
            {
                _shots.Add(new ShotCursor { Id = v.Id, Cursor = s.ShotPosition(j) });
                at = _shots.Count - 1;
            }
            var c = _shots[at];
            if (pitch > 0) Mix(v.Clip, ref c.Cursor, step, false, v.Scale, stereo);
            _shots[at] = c;
        }
    }

    static double Wrap(double p, double len) => len <= 0 ? 0 : ((p % len) + len) % len;

    static double Distance(double a, double b, double loopLength)
    {
        double d = Math.Abs(a - b);
        return loopLength > 0 ? Math.Min(d, loopLength - d) : d;
    }

    /// <summary>Adds a clip from a cursor, linearly interpolated; false once a clip that does not loop has run out.</summary>
    static bool Mix(AudioClip clip, ref double cursor, double step, bool loop, float scale, Span<float> stereo)
    {
        var data = clip.Samples;
        int ch = clip.Channels, count = clip.FrameCount;
        double len = clip.Length, rate = clip.SampleRate;
        if (count == 0) return false;
        int frames = stereo.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            if (cursor >= len)
            {
                if (!loop) return false;
                cursor %= len;
            }
            double f = cursor * rate;
            int i0 = Math.Min((int)f, count - 1);
            int i1 = i0 + 1;
            if (i1 >= count) i1 = loop ? 0 : count - 1;
            float t = (float)(f - i0);
            float l0 = data[i0 * ch], l1 = data[i1 * ch];
            float left = l0 + (l1 - l0) * t, right = left;
            if (ch > 1)
            {
                float r0 = data[i0 * ch + 1], r1 = data[i1 * ch + 1];
                right = r0 + (r1 - r0) * t;
            }
            stereo[2 * i] += left * scale;
            stereo[2 * i + 1] += right * scale;
            cursor += step;
        }
        return true;
    }
}
