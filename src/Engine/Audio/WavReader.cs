/*
 * Turns a RIFF WAVE file held in memory into an AudioClip of interleaved floats. Read walks the
 * chunks from byte 12, takes the sample layout from the format chunk and hands the first data
 * chunk to Decode, so the format has to come before the data, and whatever follows the data is not
 * read. Decode checks the layout before it converts a single sample. Input that fails a check ends
 * in an AudioFormatException that carries the address.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or extensible.</summary>
internal static class WavReader
{
    const int FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static bool IsWav(ReadOnlySpan<byte> d) =>
        d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip Read(byte[] data, string address)
    {
        var d = data.AsSpan();
        if (!IsWav(d)) throw new AudioFormatException(address, "is not a WAV file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            long remaining = d.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size > remaining) throw new AudioFormatException(address, "is truncated inside its format chunk");
                if (size < 16) throw new AudioFormatException(address, "has a damaged format chunk");
                var f = d.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Read as signed, so a rate above int.MaxValue turns negative and fails the range
                // check in Decode.
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format GUID starts with the plain format code.
                    if (size < 40) throw new AudioFormatException(address, "has a damaged extensible format chunk");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new AudioFormatException(address, "has sample data before its format chunk");
                // Streaming writers leave the size unset; take what the file holds.
                long length = size == uint.MaxValue ? remaining : size;
                // Past this check the length fits in an int, which the cast below relies on.
                if (length > remaining) throw new AudioFormatException(address, $"is truncated: {length} bytes of samples declared, {remaining} present");
                return Decode(d.Slice(body, (int)length), format, channels, rate, blockAlign, bits, address);
            }
            // The skip is capped at the bytes present, so a huge declared size cannot overflow
            // pos. A 5-byte chunk with its body at 20 moves pos to 25, and the pad byte takes it
            // to 26.
            pos = body + (int)Math.Min(size, remaining);
            if ((size & 1) != 0) pos++; // chunks are padded to even sizes
        }
        throw new AudioFormatException(address, haveFormat ? "has no sample data" : "is truncated: no format chunk");
    }

    static AudioClip Decode(ReadOnlySpan<byte> s, int format, int channels, int rate, int blockAlign, int bits, string address)
    {
        if (channels is < 1 or > 8) throw new AudioFormatException(address, $"has {channels} channels (1 to 8 are supported)");
        if (rate is < 1000 or > 768_000) throw new AudioFormatException(address, $"has an unusable sample rate of {rate}");
        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported) throw new AudioFormatException(address, $"uses an unsupported encoding (format {format}, {bits} bits)");
        int bytes = bits / 8;
        // 24-bit stereo needs 3 * 2 = 6. Passing this also proves that blockAlign is not zero, as
        // the remainder below requires.
        if (blockAlign != bytes * channels) throw new AudioFormatException(address, $"has a block size of {blockAlign} that does not fit {channels} channels of {bits} bits");
        if (s.Length % blockAlign != 0) throw new AudioFormatException(address, "is truncated: the last sample frame is incomplete");

        var samples = new float[s.Length / bytes];
        for (int i = 0, o = 0; o < samples.Length; i += bytes, o++)
        {
            // Integers are divided by half their range, which puts them in -1 to 1. 8-bit samples
            // are unsigned around 128: 0 gives -1 and 255 gives 127/128. For 24 bits the sbyte
            // cast carries the sign: bytes 00 00 80 give -8388608, hence -1. 32-bit PCM is divided
            // as a double before it is narrowed; float input is not clamped.
            samples[o] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[i] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s[i..]) / 32768f,
                (FormatPcm, 24) => ((s[i] | s[i + 1] << 8 | (sbyte)s[i + 2] << 16)) / 8388608f,
                (FormatPcm, 32) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s[i..]) / 2147483648.0),
                (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(s[i..]),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s[i..]),
            };
            // One NaN would spread through whatever is mixed with it, so it becomes silence.
            if (float.IsNaN(samples[o])) samples[o] = 0;
        }
        return new AudioClip(samples, channels, rate);
    }
}
