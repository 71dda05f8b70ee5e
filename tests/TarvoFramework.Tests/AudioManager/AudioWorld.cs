/*
 * Builds the scratch world the audio tests run in and gives them short ways to drive it. The
 * constructor writes three WAV clips, and the settings if any fields are given, before a test
 * first reads the manager, so that setup can find them. Tests then call SetUp, start sounds with
 * Play, advance with Step and inspect Sources or Sounding. Frames and tasks both go through the
 * one AssetWorld.
 */
using Engine.Audio;

namespace TarvoFramework.Tests.AudioManagerTests;

/// <summary>
/// A headless world at 60 frames a second with a scratch AudioSettings and clips written as real WAV
/// files, a fresh save, and the audio manager created the way scenes reach it.
/// </summary>
public sealed class AudioWorld : IDisposable
{
    /// <summary>
    /// Tests also count loads by this address, so it has to be the one the manager asks for.
    /// </summary>
    public const string SettingsAddress = "Assets/Resources/AudioSettings.asset.json";
    public readonly AssetWorld Assets = new();
    public readonly SaveSandbox Save = new();
    public readonly LogCapture Log = new();

    public AudioWorld(string? settingsFields = null)
    {
        WriteClip("Assets/Audio/t/one.wav", 1.0);
        WriteClip("Assets/Audio/t/half.wav", 0.5);
        WriteClip("Assets/Audio/t/long.wav", 10.0);
        // Without fields no settings are written at all, which is how a test gets a failing setup.
        if (settingsFields is not null) WriteSettings(settingsFields);
    }

    /// <summary>Sub-categories Amb, SFX, UI for effects; music "Title" (looping) and "Jingle-like" short music.</summary>
    public static string Standard(int bgmPool = 2, int sePool = 3, string extraSe = "") => $$"""
        "seSubCategorys": ["Amb", "SFX", "UI"],
        "bgmList": [
          { "accessKey": "TitleMusic", "subCategory": "Bgm", "clip": "Assets/Audio/t/long.wav", "isLoop": true },
          { "accessKey": "HomeMusic", "subCategory": "Bgm", "clip": "Assets/Audio/t/long.wav", "isLoop": true },
          { "accessKey": "Short", "subCategory": "Bgm", "clip": "Assets/Audio/t/half.wav" }
        ],
        "seList": [
          { "accessKey": "Click", "subCategory": "UI", "clip": "Assets/Audio/t/half.wav" },
          { "accessKey": "Noise", "subCategory": "SFX", "clip": "Assets/Audio/t/long.wav", "isLoop": true },
          { "accessKey": "Amb", "subCategory": "Amb", "clip": "Assets/Audio/t/long.wav", "isLoop": true },
          { "accessKey": "Loop", "subCategory": "SFX", "clip": "Assets/Audio/t/one.wav", "isLoop": true },
          { "accessKey": "Capped", "subCategory": "SFX", "clip": "Assets/Audio/t/long.wav", "volume": { "max": 1, "isAdjust": true, "totalMax": 1 } },
          { "accessKey": "Stray", "subCategory": "Nowhere", "clip": "Assets/Audio/t/half.wav" }{{extraSe}}
        ],
        "bgmSoundSourcePoolSize": {{bgmPool}},
        "seSoundSourcePoolSize": {{sePool}},
        "jingleSoundSourcePoolSize": 0
        """;

    /// <summary>
    /// Expects bare JSON members without outer braces or a trailing comma, since they are pasted
    /// unchecked into the wrapper object.
    /// </summary>
    public void WriteSettings(string fields) =>
        Assets.Write(SettingsAddress, "{\"type\":\"SO_AudioSettings\",\"fields\":{" + fields + "}}");

    /// <summary>
    /// Writes mono 16-bit PCM behind a 44-byte header. For 0.5 s at 8000 Hz, n is 4000, so the data
    /// takes 8000 bytes, the file 8044, and the RIFF size field holds 8036 because it leaves out
    /// its own first 8 bytes.
    /// </summary>
    public void WriteClip(string address, double seconds, int rate = 8000)
    {
        int n = (int)Math.Round(seconds * rate);
        var data = new byte[44 + n * 2];
        // Copies exactly four characters, which is why "fmt " needs its trailing space.
        void Str(int at, string s) { for (int i = 0; i < 4; i++) data[at + i] = (byte)s[i]; }
        void U32(int at, int v) => BitConverter.GetBytes(v).CopyTo(data, at);
        void U16(int at, int v) => BitConverter.GetBytes((short)v).CopyTo(data, at);
        Str(0, "RIFF"); U32(4, data.Length - 8); Str(8, "WAVE"); Str(12, "fmt "); U32(16, 16);
        U16(20, 1); U16(22, 1); U32(24, rate); U32(28, rate * 2); U16(32, 2); U16(34, 16);
        Str(36, "data"); U32(40, n * 2);
        for (int i = 0; i < n; i++) U16(44 + 2 * i, (short)(8000 * Math.Sin(i * 0.3)));
        var full = Path.Combine(Assets.Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
    }

    /// <summary>
    /// Goes through Instance on each read, with whatever creation and listener sweep that involves.
    /// </summary>
    public AudioManager Manager => AudioManager.Instance!;
    public void Step(int frames = 1) => Assets.Host.Step(frames);
    public T Run<T>(Task<T> task) => Assets.Run(task);
    public void Run(Task task) => Assets.Run(task);

    public void SetUp() => Run(Manager.Setup());

    /// <summary>
    /// A refused play throws here, so a test stops at the cause and not at a later assertion.
    /// </summary>
    public AudioData Play(AudioKind kind, string key, float fade = 0f) =>
        Run(Manager.PlayAsync(kind, AudioLoadType.Key, key, fade)) ?? throw new InvalidOperationException("no play of " + key);

    /// <summary>The pooled sources of a kind, idle or busy, in creation order.</summary>
    public List<AudioSource> Sources(AudioKind kind) =>
        Manager.SceneObject.Transform.Children.Select(t => t.SceneObject).First(o => o.Name == kind.ToString()).GetComponents<AudioSource>();

    /// <summary>
    /// Paused sources count as sounding because they still belong to a play, and so do playing ones
    /// at volume 0.
    /// </summary>
    public List<AudioSource> Sounding(AudioKind kind) => Sources(kind).Where(s => s.IsPlaying || s.IsPaused).ToList();

    /// <summary>
    /// The save sandbox goes last, so it is still in place while the world is torn down.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Assets.Dispose();
        Save.Dispose();
    }
}
