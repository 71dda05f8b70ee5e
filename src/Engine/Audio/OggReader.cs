/*
 * Decodes a complete Ogg Vorbis file held in memory into an AudioClip of interleaved floats. Read
 * drains the NVorbis reader first and only then has EndsWithLastPage check that the raw bytes
 * finish with a complete end page, so a cut file is refused even when part of it decoded. The
 * listed decoder exceptions leave as AudioFormatException, with the cause kept as the inner one.
 */
using NVorbis;

namespace Engine.Audio;

/// <summary>Ogg Vorbis through NVorbis, decoded whole.</summary>
internal static class OggReader
{
    public static bool IsOgg(ReadOnlySpan<byte> d) => d.Length >= 4 && d[..4].SequenceEqual("OggS"u8);

    public static AudioClip Read(byte[] data, string address)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 8) throw new AudioFormatException(address, $"has {channels} channels (1 to 8 are supported)");
            if (rate is < 1000 or > 768_000) throw new AudioFormatException(address, $"has an unusable sample rate of {rate}");
            long declared = reader.TotalSamples;
            // The declared length only sizes the list: 1000 stereo samples reserve 2000 floats,
            // while an unknown length, or one whose product would overflow an int, starts at
            // 65536.
            var samples = new List<float>(declared > 0 && declared < int.MaxValue / channels ? (int)declared * channels : 1 << 16);
            var buffer = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, n));
            }
            // A stream cut short ends without its last page; whatever decoded before the cut is not a whole sound.
            if (!EndsWithLastPage(data)) throw new AudioFormatException(address, "is truncated: the Ogg stream has no end page");
            if (samples.Count == 0) throw new AudioFormatException(address, "holds no samples");
            // Drops an incomplete last frame: 7 stereo values keep 6.
            int whole = samples.Count - samples.Count % channels;
            return new AudioClip(samples.GetRange(0, whole).ToArray(), channels, rate);
        }
        catch (AudioFormatException) { throw; }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or EndOfStreamException or IndexOutOfRangeException or InvalidOperationException or NotSupportedException)
        {
            throw new AudioFormatException(address, $"is not a readable Ogg Vorbis file ({e.Message})", e);
        }
    }

    // The last Ogg page carries the end-of-stream flag (header type bit 2); find the last capture pattern.
    static bool EndsWithLastPage(byte[] data)
    {
        var d = data.AsSpan();
        int at = d.LastIndexOf("OggS"u8);
        while (at >= 0)
        {
            if (at + 27 <= d.Length && d[at + 4] == 0)
            {
                int segments = d[at + 26];
                if (at + 27 + segments > d.Length) return false;
                int body = 0;
                // A page spans 27 header bytes, its segment table and the sum of that table: 2
                // segments of 255 and 10 bytes need 27 + 2 + 265 = 294 bytes.
                for (int i = 0; i < segments; i++) body += d[at + 27 + i];
                return (d[at + 5] & 4) != 0 && at + 27 + segments + body <= d.Length;
            }
            at = d[..at].LastIndexOf("OggS"u8);
        }
        return false;
    }
}
