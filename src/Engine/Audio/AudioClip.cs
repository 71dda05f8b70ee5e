namespace Engine.Audio;

/// <summary>
/// A decoded sound: interleaved float samples in -1..1 with its rate and channel count. Clips are
/// decoded whole when loaded, so playback never touches the file again.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(float[] samples, int channels, int sampleRate, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (sampleRate is < 1000 or > 768_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate out of range.");
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Name = name ?? "";
    }

    public string Name { get; set; }
    /// <summary>Address it was loaded from, when it came from Assets/.</summary>
    public string? Address { get; set; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }
    /// <summary>Sample frames per channel.</summary>
    public int FrameCount => Samples.Length / Channels;
    public double Length => FrameCount / (double)SampleRate;

    /// <summary>Sample of one channel at a frame; mono clips answer every channel.</summary>
    public float Sample(int frame, int channel) => Samples[frame * Channels + (channel < Channels ? channel : Channels - 1)];

    /// <summary>Reads a WAV or Ogg Vorbis file; the format is told by its first bytes.</summary>
    public static AudioClip Load(string path, string? address = null)
    {
        address ??= path;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioFormatException(address, $"cannot be read: {e.Message}", e);
        }
        return Load(data, address);
    }

    public static AudioClip Load(byte[] data, string address)
    {
        ArgumentNullException.ThrowIfNull(data);
        AudioClip clip;
        if (WavReader.IsWav(data)) clip = WavReader.Read(data, address);
        else if (OggReader.IsOgg(data)) clip = OggReader.Read(data, address);
        else throw new AudioFormatException(address, "is neither a WAV nor an Ogg Vorbis file");
        clip.Address = address;
        if (clip.Name.Length == 0) clip.Name = System.IO.Path.GetFileNameWithoutExtension(address);
        return clip;
    }
}

/// <summary>A sound file that cannot be decoded; the message names its address.</summary>
public sealed class AudioFormatException(string address, string problem, Exception? inner = null)
    : FormatException($"Sound '{address}' {problem}.", inner)
{
    public string Address { get; } = address;
}
