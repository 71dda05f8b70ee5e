using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Builds WAV files in memory, one chunk at a time, so each test shows the bytes it cares about.</summary>
static class Wav
{
    public static byte[] Pcm(int channels, int rate, int bits, ReadOnlySpan<byte> data, int format = 1, bool extensible = false)
    {
        var fmt = new List<byte>();
        int bytes = bits / 8;
        void U16(int v) { fmt.Add((byte)v); fmt.Add((byte)(v >> 8)); }
        void U32(int v) { for (int i = 0; i < 4; i++) fmt.Add((byte)(v >> (8 * i))); }
        U16(extensible ? 0xFFFE : format); U16(channels); U32(rate); U32(rate * channels * bytes); U16(channels * bytes); U16(bits);
        if (extensible)
        {
            U16(22); U16(bits); U32(channels == 2 ? 3 : 4);
            U16(format); fmt.AddRange(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        return Riff(("fmt ", fmt.ToArray()), ("data", data.ToArray()));
    }

    public static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        var o = new List<byte>();
        o.AddRange("RIFF"u8.ToArray()); o.AddRange(new byte[4]); o.AddRange("WAVE"u8.ToArray());
        foreach (var (id, body) in chunks)
        {
            o.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            var len = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(len, body.Length); o.AddRange(len);
            o.AddRange(body);
            if ((body.Length & 1) != 0) o.Add(0);
        }
        var a = o.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(a.AsSpan(4), a.Length - 8);
        return a;
    }

    /// <summary>A 16-bit mono clip of the given length, made of a constant value, built straight in memory.</summary>
    public static AudioClip Clip(double seconds, int rate = 1000, string name = "clip", float value = 0.5f)
    {
        var s = new float[(int)Math.Round(seconds * rate)];
        Array.Fill(s, value);
        return new AudioClip(s, 1, rate, name);
    }
}

/// <summary>Collects the engine log lines written while it is alive.</summary>
sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Message)> _lines = new();
    public LogCapture() => Log.AddSink(OnLine);
    void OnLine(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public void Dispose() => Log.RemoveSink(OnLine);
}
