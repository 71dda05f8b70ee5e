/*
 * Checks the audio settings and clips kept in the repository by setting up the manager over the
 * repository root, then walking the four clip lists it loaded. Each row needs a key unique within
 * its kind, a sub-category the manager knows and a clip that is decoded a second time from disk
 * for level checks. The log is captured from before setup, so warnings raised while loading are
 * judged at the end.
 */
using Engine.Audio;
using Xunit;

namespace TarvoFramework.Tests.AudioManagerTests;

/// <summary>The committed AudioSettings and catalogue files, read from the repository's Assets/.</summary>
public sealed class AudioAssetTests
{
    static string RepoRoot => Path.GetFullPath(Path.Combine(AssetWorld.Fixtures, "..", "..", ".."));

    [Fact]
    public void Every_catalogue_entry_names_a_registered_sub_category_and_a_clip_that_exists_and_decodes()
    {
        using var w = new AssetWorld(RepoRoot);
        using var save = new SaveSandbox();
        using var log = new LogCapture();
        var m = AudioManager.Instance!;
        w.Run(m.Setup());
        Assert.True(m.IsInitialized);
        var s = m.Settings!;
        Assert.Contains("Assets/Audio/Catalogue/Framework.asset.json", s.CatalogueFiles);
        Assert.Equal(["Se", "Amb", "SFX", "UI"], m.GetAllSubCategories(AudioKind.Se));

        var rows = new[] { (AudioKind.Bgm, s.BgmList), (AudioKind.Se, s.SeList), (AudioKind.Jingle, s.JingleList), (AudioKind.Voice, s.VoiceList) };
        var keys = new HashSet<string>();
        // A list the settings leave out is null and counts as empty.
        foreach (var (kind, list) in rows)
            foreach (var row in list ?? [])
            {
                // The kind is part of the key, so "Se/Coin" and "Bgm/Coin" may coexist, while two
                // Se rows named "Coin" fail.
                Assert.True(keys.Add(kind + "/" + row.accessKey), $"{kind} key '{row.accessKey}' is listed twice");
                Assert.Contains(row.subCategory, m.GetAllSubCategories(kind));
                var clip = Assert.IsType<AudioClip>(row.clip);
                Assert.True(clip.Length > 0.02, $"{row.accessKey}: {clip.Address} is empty");
                Assert.True(File.Exists(Path.Combine(RepoRoot, clip.Address!)));
                // Decodes from the file itself, and ends on silence (no click at either end).
                var again = AudioClip.Load(Path.Combine(RepoRoot, clip.Address!), clip.Address);
                Assert.True(Math.Abs(again.Samples[0]) < 1e-3 && Math.Abs(again.Samples[^1]) < 1e-3, $"{clip.Address} does not start and end on silence");
                float peak = again.Samples.Max(MathF.Abs);
                // Full scale is 1.0, so this rejects both a nearly inaudible clip and one close to
                // clipping.
                Assert.InRange(peak, 0.2f, 0.95f);
            }
        Assert.Contains("Se/CommonButton", keys);
        Assert.Contains("Se/Coin", keys);
        Assert.DoesNotContain(log.Lines, l => l.Level >= Engine.LogLevel.Warning && l.Message.Contains("AudioManager"));

        var mixer = s.SeSoundMixerInfo.FindGroup();
        Assert.Equal("Master/SE", mixer?.Path);
    }
}
