/*
 * Checks that AudioMixer.Parse builds a tree of volume groups from JSON, and how levels in that
 * tree become gain. A group's chain gain is the product of its own gain and those of its
 * ancestors, with mute or the silence level making it zero. Exposed parameters are names through
 * which a group's level is read, set and reset. Most tests share one small mixer file and parse it
 * afresh, so changed levels do not carry over.
 */
using Xunit;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Inside this class the name File means this text and hides System.IO.File. Groups without
    /// volumeDb load at 0 dB, a gain of 1.
    /// </summary>
    const string File = """
        {
          "name": "Main",
          "root": { "name": "Master", "parameter": "MasterVolume", "children": [
            { "name": "BGM", "parameter": "BGMVolume", "volumeDb": -6 },
            { "name": "SE", "parameter": "SEVolume", "children": [
              { "name": "UI", "mute": true },
              { "name": "Amb", "volumeDb": -10 }
            ]}
          ]}
        }
        """;

    [Fact]
    public void A_mixer_file_builds_the_group_tree_with_levels_and_parameters()
    {
        var m = AudioMixer.Parse(File, "Assets/Audio/main.mixer.json");
        Assert.Equal("Main", m.Name);
        // Depth-first order: a parent comes before its children, and siblings keep their order in
        // the file.
        Assert.Equal(new[] { "Master", "Master/BGM", "Master/SE", "Master/SE/UI", "Master/SE/Amb" }, m.Groups.Select(g => g.Path));
        // FindGroup takes a bare name here and a full path in the next line.
        Assert.True(m.FindGroup("UI")!.Mute);
        Assert.Equal(-10f, m.FindGroup("Master/SE/Amb")!.VolumeDb);
        Assert.True(m.GetFloat("BGMVolume", out var bgm));
        Assert.Equal(-6f, bgm);
        Assert.False(m.GetFloat("VoiceVolume", out _));
        Assert.Equal(new[] { "BGMVolume", "MasterVolume", "SEVolume" }, m.ParameterNames.Order());
    }

    [Fact]
    public void The_gain_of_a_chain_multiplies_each_group_from_the_leaf_to_the_root()
    {
        var m = AudioMixer.Parse(File, "main.mixer.json");
        var amb = m.FindGroup("Amb")!;
        // -10 dB is 10^(-10/20), about 0.316; SE and Master are still at 0 dB and change nothing.
        Assert.Equal(MathF.Pow(10, -0.5f), amb.ChainGain, 5);
        Assert.True(m.SetFloat("SEVolume", -20f));
        Assert.True(m.SetFloat("MasterVolume", -6.0206f));
        // SE at -20 dB gives 0.1 and Master at -6.0206 dB gives 0.5, so the chain is about 0.316 *
        // 0.1 * 0.5 = 0.0158.
        Assert.Equal(MathF.Pow(10, -0.5f) * 0.1f * 0.5f, amb.ChainGain, 5);
        Assert.False(m.SetFloat("Nope", 0));
        Assert.True(m.SetFloat("SEVolume", -200f)); // clamped to silence
        Assert.True(m.GetFloat("SEVolume", out var se));
        Assert.Equal(AudioMixer.SilenceDb, se);
        // Exactly zero, since the silence level counts as no sound and not as a very small gain.
        Assert.Equal(0f, amb.ChainGain);
        Assert.True(m.ResetFloat("SEVolume"));
        // Reset returns to the level loaded from the file, which for SE is 0 dB.
        Assert.Equal(0f, m.FindGroup("SE")!.VolumeDb);
        Assert.Equal(0f, m.FindGroup("UI")!.ChainGain); // muted
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    public void Decibels_and_linear_gain_convert_both_ways(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DbToGain(db), 4);
        // A gain of 0 has no finite decibel value, so it maps to the floor of -80, and -80 maps
        // back to 0.
        Assert.Equal(db, AudioMixer.GainToDb(gain), 3);
    }

    [Fact]
    public void Group_search_returns_matches_in_tree_order()
    {
        var m = AudioMixer.Parse(File, "main.mixer.json");
        Assert.Equal("Master", m.FindGroups("Master")[0].Path);
        // Matching ignores case and looks at the whole path, so UI and Amb are found through their
        // parent SE.
        Assert.Equal(new[] { "Master/SE", "Master/SE/UI", "Master/SE/Amb" }, m.FindGroups("se").Select(g => g.Path));
        Assert.Empty(m.FindGroups("Voice"));
    }

    /// <summary>
    /// Sibling names must be unique within their parent, but parameter names across the whole tree,
    /// as the parent and child sharing V show.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{}", "no \"root\"")]
    [InlineData("""{"root":{"name":"Master","children":[{"volumeDb":1}]}}""", "has no name")]
    [InlineData("""{"root":{"name":"Master","children":[{"name":"A"},{"name":"A"}]}}""", "already has a child 'A'")]
    [InlineData("""{"root":{"name":"Master","parameter":"V","children":[{"name":"A","parameter":"V"}]}}""", "'V' already names")]
    [InlineData("""{"root":{"name":"Master","volumeDb":"loud"}}""", "not a number")]
    public void A_bad_mixer_file_fails_naming_the_address(string json, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioMixer.Parse(json, "Assets/Audio/bad.mixer.json"));
        Assert.Contains("'Assets/Audio/bad.mixer.json'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_level_out_of_range_is_clamped_with_a_warning()
    {
        using var log = new LogCapture();
        var m = AudioMixer.Parse("""{"root":{"name":"Master","volumeDb":40}}""", "loud.mixer.json");
        // A number out of range still loads at the nearest limit, unlike a level that is not a
        // number, which fails the file.
        Assert.Equal(AudioMixer.MaxDb, m.Root.VolumeDb);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("loud.mixer.json"));
    }
}
