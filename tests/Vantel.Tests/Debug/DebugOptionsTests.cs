#if DEBUG
using TarvoFramework;
using Vantel.Tests.Boot;
#endif
using Xunit;

namespace Vantel.Tests.Debug;

/// <summary>The debug rows exist only in debug builds; there, each row does what its label says.</summary>
[Collection("Boot")]
public sealed class DebugOptionsTests
{
    [Fact]
    public void The_debug_options_are_in_the_game_only_when_it_is_built_for_debugging()
    {
        var type = typeof(BootSceneEntry).Assembly.GetType("Vantel.DebugOptions");
#if DEBUG
        Assert.NotNull(type);
#else
        Assert.Null(type);
        Assert.Null(typeof(BootSceneEntry).Assembly.GetType("Vantel.DebugOptionsStatic"));
#endif
    }

#if DEBUG
    static BootWorld Ready()
    {
        DebugOptionsStatic.Reset();
        var game = new BootWorld(prepareAssets: root => File.WriteAllText(Path.Combine(root, "Assets", "Audio", "Catalogue", "DebugTest.asset.json"),
            """
            {"type": "TarvoFramework.SO_AudioCatalogue", "fields": {"seList": [
              {"accessKey": "AmbA", "subCategory": "Amb", "clip": "Assets/Audio/Se/UI/CommonButton.wav"},
              {"accessKey": "AmbB", "subCategory": "Amb", "clip": "Assets/Audio/Se/UI/Coin.wav", "isLoop": true},
              {"accessKey": "AmbA", "subCategory": "Amb", "clip": "Assets/Audio/Se/UI/Coin.wav"},
              {"accessKey": "AmbC", "subCategory": "Amb", "clip": "Assets/Audio/Se/UI/CommonButton.wav"}
            ]}}
            """));
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        game.Host.Run(DebugOptionsStatic.SetupAsync());
        return game;
    }

    [Fact]
    public void The_ambience_id_wraps_into_the_key_list_and_marks_a_looping_key()
    {
        using var game = Ready();
        var keys = DebugOptionsStatic.SeAmbAccessKeys!;
        // Distinct keys in catalogue order: the test's three are among them, once each.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        int a = keys.IndexOf("AmbA"), b = keys.IndexOf("AmbB"), n = keys.Count;
        Assert.True(a >= 0 && b == a + 1 && keys[a + 2] == "AmbC");
        var options = new DebugOptions();
        var announced = new List<string?>();
        options.PropertyChanged += (_, e) => announced.Add(e.PropertyName);
        options.SeId = b + n;
        Assert.Equal("Loop_AmbB", options.SelectedSeAccessKey);
        options.SeId = a - n;
        Assert.Equal("AmbA", options.SelectedSeAccessKey);
        options.SeId = -1;
        Assert.Equal(keys[n - 1], options.SelectedSeAccessKey.Replace(DebugOptions.SoundLoopTag, ""));
        Assert.Equal(["SelectedSeAccessKey", "SelectedSeAccessKey", "SelectedSeAccessKey"], announced);
    }

    [Fact]
    public void Play_twice_then_stop_stops_both_sounds_and_empties_the_list()
    {
        using var game = Ready();
        var options = new DebugOptions { SeId = DebugOptionsStatic.SeAmbAccessKeys!.IndexOf("AmbA") };
        game.Host.Run(options.PlayAmbSe());
        game.Host.Run(options.PlayAmbSe());
        Assert.Equal(2, options.PlayedSeList.Count);
        Assert.All(options.PlayedSeList, d => Assert.True(d!.IsPlaying));
        var played = options.PlayedSeList.ToList();
        options.StopAmbSe();
        Assert.Empty(options.PlayedSeList);
        Assert.All(played, d => Assert.False(d!.IsPlaying));
    }

    [Fact]
    public void Id_texts_lose_their_spaces_and_empty_pieces_and_a_bad_location_text_keeps_the_last_list()
    {
        var options = new DebugOptions { AnomalyIdsText = " 12, ,3,4\u3000" };
        options.AnomalyIdsApply();
        Assert.Equal([12L, 3L, 4L], DebugOptionsStatic.AnomalyIds);
        options.AnomalyIdsText = "5,x";
        Assert.Throws<FormatException>(options.AnomalyIdsApply);
        Assert.Equal([12L, 3L, 4L], DebugOptionsStatic.AnomalyIds);

        options.AllAnomalyIncludePreferredLocationIds = "1, 2";
        Assert.Equal([1, 2], DebugOptionsStatic.AllAnomalyIncludePreferredLocationIds);
        options.AllAnomalyIncludePreferredLocationIds = "1,b";
        Assert.Equal("1,b", options.AllAnomalyIncludePreferredLocationIds);
        Assert.Equal([1, 2], DebugOptionsStatic.AllAnomalyIncludePreferredLocationIds);
        DebugOptionsStatic.Reset();
    }

    [Fact]
    public void A_mode_switch_pressed_twice_is_off_again()
    {
        DebugOptionsStatic.Reset();
        var options = new DebugOptions();
        options.AutoAnomalyReport();
        Assert.Equal("有効", options.AutoAnomalyReportState);
        options.AutoAnomalyReport();
        Assert.Equal("無効", options.AutoAnomalyReportState);
        Assert.False(DebugOptionsStatic.IsAutoAnomalyReport);
        options.AllAnomalyInclude();
        Assert.True(DebugOptionsStatic.IsAllAnomalyInclude);
        DebugOptionsStatic.Reset();
    }

    [Fact]
    public void Deleting_the_save_writes_it_empty_resets_the_options_and_returns_to_boot()
    {
        using var game = Ready();
        SaveFile.Instance.SetBool("WrittenOath", true);
        SaveFile.Instance.SetInt(OptionManager.GetKey("BrightnessLevel"), 9);
        SaveFile.Instance.Save();
        new DebugOptions().DebugDeleteSaveData();
        Assert.DoesNotContain("WrittenOath", game.ReadSave().Keys);
        Assert.Equal(OptionManager.DefaultBrightnessLevel, OptionManager.Instance.BrightnessLevel);
        game.StepToScene("BootScene", maxFrames: 60);
        DebugOptionsStatic.Reset();
    }
#endif
}
