/*
 * Checks that AudioClip.Load turns WAV and Ogg Vorbis data into float samples, and that bad input
 * fails with an AudioFormatException. Load takes either bytes or a path, plus an address that
 * gives the clip its name and appears in error messages. WAV input is built in memory by the Wav
 * helper, so each case states its exact bytes, while Ogg input comes from a fixture file and is
 * judged by its measured tone.
 */
using Xunit;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Integer samples are little-endian and scaled by half their range. 8-bit data is unsigned
    /// around 128, so 192 gives (192 - 128) / 128 = 0.5; the wider ones are signed, so the 16-bit
    /// bytes 00 C0 are -16384, and -16384 / 32768 = -0.5. Format 3 marks floating-point data, which
    /// keeps its value.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> Encodings => new()
    {
        // name, file, channels, expected samples
        { "pcm8", Wav.Pcm(1, 8000, 8, new byte[] { 0, 128, 255, 192 }), 1, new[] { -1f, 0f, 127 / 128f, 0.5f } },
        { "pcm16 stereo", Wav.Pcm(2, 44100, 16, new byte[] { 0x00, 0x80, 0xFF, 0x7F, 0x00, 0x40, 0x00, 0x00 }), 2, new[] { -1f, 32767 / 32768f, 0.5f, 0f } },
        { "pcm24", Wav.Pcm(1, 48000, 24, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x40, 0xFF, 0xFF, 0xFF }), 1, new[] { -1f, 0.5f, -1 / 8388608f } },
        { "pcm32", Wav.Pcm(1, 22050, 32, new byte[] { 0, 0, 0, 0x80, 0, 0, 0, 0x40 }), 1, new[] { -1f, 0.5f } },
        { "float32", Wav.Pcm(1, 16000, 32, Floats(0.25f, -0.75f), format: 3), 1, new[] { 0.25f, -0.75f } },
        { "float64 extensible", Wav.Pcm(2, 96000, 64, Doubles(0.125, -0.5), format: 3, extensible: true), 2, new[] { 0.125f, -0.5f } },
        { "pcm16 extensible", Wav.Pcm(1, 11025, 16, new byte[] { 0x00, 0xC0 }, extensible: true), 1, new[] { -0.5f } },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_encodings_decode_to_floats(string name, byte[] file, int channels, float[] expected)
    {
        var clip = AudioClip.Load(file, $"Assets/Sound/{name}.wav");
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(expected, clip.Samples, (a, b) => MathF.Abs(a - b) < 1e-6f);
        // Samples are interleaved, so length counts frames: four stereo samples are two frames, or
        // 2 / 44100 s.
        Assert.Equal(expected.Length / channels / (double)clip.SampleRate, clip.Length, 12);
    }

    [Fact]
    public void Unknown_chunks_and_odd_padding_are_skipped_and_the_rate_is_kept()
    {
        // Cutting 12 bytes drops the RIFF header; the slice 8..24 below then skips the chunk's id
        // and size and keeps its 16-byte body.
        var fmt = Wav.Pcm(1, 12345, 16, Array.Empty<byte>())[12..]; // fmt chunk plus an empty data chunk
        // The LIST body has three bytes, so a pad byte follows it; a reader that did not step over
        // it would miss the fmt chunk.
        var file = Wav.Riff(("LIST", new byte[] { 1, 2, 3 }), ("fmt ", fmt[8..24]), ("data", new byte[] { 0, 0x40, 0, 0xC0 }));
        var clip = AudioClip.Load(file, "Assets/Sound/odd.wav");
        Assert.Equal(12345, clip.SampleRate);
        Assert.Equal(new[] { 0.5f, -0.5f }, clip.Samples);
        Assert.Equal("odd", clip.Name);
        Assert.Equal("Assets/Sound/odd.wav", clip.Address);
    }

    /// <summary>
    /// Each row pairs a file with a part of the message it must cause. Three bytes of 16-bit mono
    /// are one and a half frames, and the 20-byte cut ends right after the fmt chunk's id and size,
    /// before its body.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = Wav.Pcm(1, 8000, 16, new byte[] { 0, 0, 1, 0, 2, 0, 3, 0 });
        return new()
        {
            { "truncated data", good[..^3], "truncated" },
            { "half frame", Wav.Pcm(1, 8000, 16, new byte[] { 0, 0, 1 }), "truncated" },
            { "no format", Wav.Riff(("data", new byte[] { 0, 0 })), "before its format" },
            { "only header", good[..20], "truncated" },
            { "adpcm", Wav.Pcm(1, 8000, 16, new byte[] { 0, 0 }, format: 2), "unsupported encoding" },
            { "12 bit", Wav.Pcm(1, 8000, 12, new byte[] { 0, 0 }), "unsupported encoding" },
            { "no channels", Wav.Pcm(0, 8000, 16, new byte[] { 0, 0 }), "channels" },
            { "not a sound", "hello, world"u8.ToArray(), "neither a WAV" },
            { "empty", Array.Empty<byte>(), "neither a WAV" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_fail_with_a_message_naming_the_address(string name, byte[] file, string problem)
    {
        // The address always ends in .wav, even for plain text, so the kind of file has to be told
        // from its content.
        var e = Assert.Throws<AudioFormatException>(() => AudioClip.Load(file, $"Assets/Sound/{name}.wav"));
        Assert.Contains($"'Assets/Sound/{name}.wav'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    // Fixtures/tone440_mono_22050.ogg: half a second of a 440 Hz sine at 22050 Hz, mono, 16-bit amplitude
    // 12000, written as WAV by a few lines of Python (wave + math.sin) and encoded with
    // `oggenc -Q -q 0 -o tone440_mono_22050.ogg tone.wav` (vorbis-tools).
    static string OggFixture => Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone440_mono_22050.ogg");

    [Fact]
    public void Ogg_vorbis_decodes_with_its_length_rate_and_a_tone()
    {
        var clip = AudioClip.Load(OggFixture, "Assets/Sound/tone.ogg");
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(0.5, clip.Length, 2);
        // A 440 Hz sine crosses zero 880 times a second; count rising crossings in the middle 0.2 s.
        int from = clip.FrameCount / 4, to = from + 22050 / 5, rising = 0;
        // 440 rising crossings a second over 0.2 s make 88; the range allows two either way for
        // where the window starts and for coding loss.
        for (int i = from + 1; i < to; i++) if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0) rising++;
        Assert.InRange(rising, 86, 90);
        float peak = clip.Samples.Max(MathF.Abs);
        // The source amplitude is 12000 / 32768, about 0.37; lossy coding shifts the peak a
        // little, hence a range.
        Assert.InRange(peak, 0.3f, 0.45f);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.95)]
    [InlineData(0.1)]
    public void A_cut_ogg_file_fails_naming_the_address(double keep)
    {
        var bytes = File.ReadAllBytes(OggFixture);
        // The start of the file is kept, so it still looks like Ogg and the loader must notice the
        // missing end, even when only 5 percent is gone.
        var cut = bytes[..(int)(bytes.Length * keep)];
        var e = Assert.Throws<AudioFormatException>(() => AudioClip.Load(cut, "Assets/Sound/cut.ogg"));
        Assert.Contains("'Assets/Sound/cut.ogg'", e.Message);
    }

    [Fact]
    public void A_missing_file_fails_naming_the_address()
    {
        // The path overload must report a missing file as an AudioFormatException too, with the
        // asset address rather than just the disk path.
        var e = Assert.Throws<AudioFormatException>(() => AudioClip.Load("/nonexistent/x.wav", "Assets/Sound/x.wav"));
        Assert.Contains("'Assets/Sound/x.wav'", e.Message);
    }

    static byte[] Floats(params float[] v) { var b = new byte[v.Length * 4]; for (int i = 0; i < v.Length; i++) BitConverter.TryWriteBytes(b.AsSpan(i * 4), v[i]); return b; }
    static byte[] Doubles(params double[] v) { var b = new byte[v.Length * 8]; for (int i = 0; i < v.Length; i++) BitConverter.TryWriteBytes(b.AsSpan(i * 8), v[i]); return b; }
}
