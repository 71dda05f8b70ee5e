/*
 * Exercises the audio manager through AudioWorld, in three groups: setup, playback, and pause and
 * volume. A typical test runs setup, starts plays by key, steps frames and then reads the pooled
 * sources, the count of free sources and the captured log. Expected volumes rest on a fresh save,
 * where master and category are both 0.5 and a full-gain entry sounds at 0.25. Time is counted in
 * frames of 1/60 s, so half.wav lasts 30 frames and one.wav 60.
 */
using Engine;
using Engine.Audio;
using Xunit;

namespace TarvoFramework.Tests.AudioManagerTests;

public sealed class AudioSetupTests
{
    [Fact]
    public void Setup_runs_once_for_callers_of_one_frame_and_builds_a_pool_per_kind_with_one_listener()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        // Added before the manager is first read, so that reading Instance has a foreign listener
        // to remove.
        var stray = new SceneObject("SceneCamera").AddComponent<AudioListener>();
        var m = w.Manager;
        // Neither call is awaited before the next, so the second arrives while the first is under
        // way. The acquire count of 1 below shows that both share one load of the settings.
        var a = m.Setup();
        var b = m.Setup();
        w.Run(Task.WhenAll(a, b));

        Assert.True(m.IsInitialized);
        Assert.Equal(1, w.Assets.Catalog.AcquireCount<SO_AudioSettings>(AudioWorld.SettingsAddress));
        // Once set up, another call hands back a finished task and needs no frame to complete.
        Assert.True(m.Setup().IsCompletedSuccessfully);
        Assert.Equal(["Bgm", "Se", "Jingle", "Voice"], m.SceneObject.Transform.Children.Select(c => c.SceneObject.Name));
        // Bgm 2 and Se 3 are Standard's defaults and Jingle is set to 0, which still gets its
        // child object but no sources. Voice has no size in these settings and ends up with 5.
        Assert.Equal([2, 3, 0, 5], new[] { AudioKind.Bgm, AudioKind.Se, AudioKind.Jingle, AudioKind.Voice }.Select(k => w.Sources(k).Count));
        // The settings list only Amb, SFX and UI; the kind's own name is put in front of them.
        Assert.Equal(["Se", "Amb", "SFX", "UI"], m.GetAllSubCategories(AudioKind.Se));

        _ = AudioManager.Instance;
        Assert.False(stray.IsAlive);
        Assert.Single(w.Assets.World.FindAll<AudioListener>(true));
        // The sweep is not repeated on every read, but one added later (even on an inactive object) still goes.
        var hidden = new SceneObject("LateCamera");
        hidden.SetActive(false);
        var late = hidden.AddComponent<AudioListener>();
        _ = AudioManager.Instance;
        Assert.False(late.IsAlive);
        Assert.Single(w.Assets.World.FindAll<AudioListener>(true));

        // A fresh save: master 0.5, category 0.5, so a full-gain entry sounds at 0.25.
        w.Play(AudioKind.Bgm, "TitleMusic");
        Assert.Equal(0.25f, w.Sounding(AudioKind.Bgm).Single().Volume, 5);
    }

    [Fact]
    public void A_failed_setup_is_logged_answers_its_waiters_and_a_later_setup_tries_again()
    {
        using var w = new AudioWorld();
        // No settings were written, and this play is requested before setup. It has to wait for
        // setup, and a failed setup must answer it with null instead of leaving it pending.
        var play = w.Manager.PlayAsync(AudioKind.Se, AudioLoadType.Key, "Click", 0);
        w.Run(w.Manager.Setup());

        Assert.True(w.Log.Has("Failed to load AudioSettings."));
        Assert.Null(w.Run(play));
        Assert.False(w.Manager.IsInitialized);

        // The same manager is set up again, now with settings at the address, so a failure must
        // not be remembered as a finished setup.
        w.WriteSettings(AudioWorld.Standard());
        w.SetUp();
        Assert.True(w.Manager.IsInitialized);
        Assert.NotNull(w.Run(w.Manager.PlayAsync(AudioKind.Se, AudioLoadType.Key, "Click", 0)));
    }

    [Fact]
    public void Address_entries_load_their_clip_at_setup_and_a_key_entry_without_a_clip_is_reported_and_plays_nothing()
    {
        // Standard ends without a trailing comma, so the added fields start with one to keep the
        // joined JSON valid.
        using var w = new AudioWorld(AudioWorld.Standard() + """
            ,
            "voiceList": [
              { "loadType": "Address", "accessKey": "Assets/Audio/t/half.wav", "subCategory": "Voice" },
              { "accessKey": "Missing", "subCategory": "Voice" }
            ]
            """);
        w.SetUp();
        var m = w.Manager;
        var voice = w.Run(m.PlayAsync(AudioKind.Voice, AudioLoadType.Address, "Assets/Audio/t/half.wav", 0))!;
        Assert.True(voice.IsInitialize);
        Assert.Equal(0.5, voice.Clip!.Length, 3);
        Assert.True(m.IsPlaying(voice));
        Assert.Single(w.Sounding(AudioKind.Voice));

        Assert.Equal(1, w.Log.Lines.Count(l => l.Message.Contains("Missing: AudioClipが見つかりません")));
        // An entry that is listed but has no clip still returns its data, only not initialized. A
        // key that is not listed at all, as "Nothing" below, returns null.
        var missing = w.Run(m.PlayAsync(AudioKind.Voice, AudioLoadType.Key, "Missing", 0))!;
        Assert.False(missing.IsInitialize);
        w.Step();
        Assert.False(missing.IsPlaying);
        // Of the 5 voice sources, only the half-second address play still holds one, so 4 free
        // sources show that the play without a clip kept none.
        Assert.Equal(4, m.GetRemainingSoundSourceCount(AudioKind.Voice));
        Assert.Null(w.Run(m.PlayAsync(AudioKind.Voice, AudioLoadType.Key, "Nothing", 0)));
        Assert.True(w.Log.Has("AudioDataが見つかりません: kind: Voice, loadType: Key, accessKey: Nothing"));
    }

    [Fact]
    public void A_manager_that_a_scene_brings_is_used_as_it_is_and_leaves_the_listeners_alone()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        // The scene's manager exists before Instance is first read, so Instance returns it and
        // creates nothing. In that case no listener is removed and none is added to the manager's
        // object.
        var own = new SceneObject("SceneAudio").AddComponent<AudioManager>();
        var listener = new SceneObject("Camera").AddComponent<AudioListener>();
        Assert.Same(own, AudioManager.Instance);
        Assert.True(listener.IsAlive);
        Assert.Null(own.SceneObject.GetComponent<AudioListener>());
    }

    [Fact]
    public void After_destruction_there_is_no_manager_for_the_rest_of_the_world()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        // Destroying the manager is final for this world: later reads of Instance give null and do
        // not build a replacement, however many frames pass.
        w.Manager.SceneObject.Destroy();
        w.Step();
        Assert.Null(AudioManager.Instance);
        w.Step(3);
        Assert.Null(AudioManager.Instance);
    }
}

public sealed class AudioPlaybackTests
{
    [Fact]
    public void An_exhausted_pool_takes_over_the_play_that_has_run_least_and_sources_go_back_once()
    {
        using var w = new AudioWorld(AudioWorld.Standard(sePool: 2));
        w.SetUp();
        var m = w.Manager;
        var noise = w.Play(AudioKind.Se, "Noise");
        // The head start of ten frames is what makes Noise the longer-running play, and so the one
        // that is spared.
        w.Step(10);
        var amb = w.Play(AudioKind.Se, "Amb");
        Assert.Equal(0, m.GetRemainingSoundSourceCount(AudioKind.Se));

        var click = w.Play(AudioKind.Se, "Click");

        Assert.True(noise.IsPlaying);
        Assert.False(amb.IsPlaying); // the newer play had run least
        Assert.True(click.IsPlaying);
        Assert.Equal(2, w.Sounding(AudioKind.Se).Count);
        // The click ends after half a second and its source alone goes back; the taken play returns nothing.
        w.Step(40);
        Assert.False(click.IsPlaying);
        Assert.Equal(1, m.GetRemainingSoundSourceCount(AudioKind.Se));
        m.AllStopAudio(AudioKind.Se);
        w.Step(2);
        // Back to exactly the pool size of 2; a source returned twice would show as 3.
        Assert.Equal(2, m.GetRemainingSoundSourceCount(AudioKind.Se));
    }

    [Fact]
    public void An_unregistered_sub_category_is_refused_before_any_source_is_taken()
    {
        // "Stray" is listed under a sub-category that seSubCategorys lacks. With a single source,
        // held by Noise, a check made after taking a source would already have cut Noise off.
        using var w = new AudioWorld(AudioWorld.Standard(sePool: 1));
        w.SetUp();
        var noise = w.Play(AudioKind.Se, "Noise");

        Assert.Null(w.Run(w.Manager.PlayAsync(AudioKind.Se, AudioLoadType.Key, "Stray", 0)));
        Assert.True(noise.IsPlaying);
        Assert.True(w.Log.Has("未登録のサブカテゴリです"));
    }

    [Fact]
    public void Music_fades_in_frame_by_frame_and_a_switch_fades_the_old_music_out_on_its_own_source()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        var m = w.Manager;
        var title = w.Play(AudioKind.Bgm, "TitleMusic");
        var src = w.Sounding(AudioKind.Bgm).Single();

        // Left unawaited so that the fade can be sampled one frame at a time.
        var home = m.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "HomeMusic", 0.5f);
        w.Step(2); // the play's two waits
        var newSrc = w.Sounding(AudioKind.Bgm).Single(s => s != src);
        var up = new List<float>();
        var down = new List<float>();
        // Volumes are read before each step, so index 0 is the level before the first fade step.
        // The cap of 31 lets a fade that runs too long fail the count of 30 below instead of
        // looping forever.
        for (int i = 0; i < 31 && !home.IsCompleted; i++)
        {
            up.Add(newSrc.Volume);
            down.Add(src.Volume);
            w.Step();
        }

        Assert.True(home.IsCompletedSuccessfully);
        Assert.Equal(30, up.Count); // 0.5 s at 60 frames a second
        // Linear in frame steps of 1/30 towards 0.25 (and from 0.25 down).
        Assert.Equal(0f, up[0], 4);
        // Halfway through, the rising and the falling level meet at 0.25 * 15 / 30 = 0.125.
        Assert.Equal(0.25f * 15 / 30, up[15], 3);
        Assert.Equal(0.25f * 15 / 30, down[15], 3);
        Assert.Equal(0.25f, newSrc.Volume, 4);
        Assert.False(src.IsPlaying);
        Assert.False(title.IsPlaying);
        Assert.Equal("HomeMusic", m.GetCurrentBgm()!.accessKey);
        // Of the two sources, the one that faded out has gone back to the pool and the other plays
        // HomeMusic.
        Assert.Equal(1, m.GetRemainingSoundSourceCount(AudioKind.Bgm));
    }

    [Fact]
    public void A_fading_switch_with_one_music_source_takes_it_over_and_the_old_fade_leaves_it_alone()
    {
        using var w = new AudioWorld(AudioWorld.Standard(bgmPool: 1));
        w.SetUp();
        var m = w.Manager;
        var title = w.Play(AudioKind.Bgm, "TitleMusic");
        var src = w.Sources(AudioKind.Bgm).Single();

        var home = m.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "HomeMusic", 0.5f);
        w.Step(2);
        Assert.False(title.IsPlaying); // taken over at once
        Assert.Same(src.Clip, w.Sounding(AudioKind.Bgm).Single().Clip);
        w.Step(15);
        Assert.Equal(0.25f * 15 / 30, src.Volume, 3); // the new fade-in alone drives the source
        w.Run(home);
        Assert.Equal(0.25f, src.Volume, 4);
        Assert.True(src.IsPlaying);
        Assert.Equal("HomeMusic", m.GetCurrentBgm()!.accessKey);
        // Runs well past the 30 frames of the fade, so a late end of the old music's play would be
        // caught stopping the source it no longer owns.
        w.Step(60);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void A_stop_reaches_music_that_is_still_fading_in_so_two_tracks_never_sound_together()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        var m = w.Manager;
        var title = m.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "TitleMusic", 1f);
        w.Step(10);
        Assert.NotNull(m.GetCurrentBgm()); // listed from its start

        // With a fade of 0 the switch is immediate, although TitleMusic is only 10 frames into its
        // 60-frame fade-in.
        var home = m.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "HomeMusic", 0f);
        w.Run(home);
        Assert.Single(w.Sounding(AudioKind.Bgm));
        Assert.Equal("HomeMusic", m.GetCurrentBgm()!.accessKey);
        // The stopped play's own task must still finish, and the rest of its fade must not bring a
        // second track back.
        w.Run(title);
        Assert.Single(w.Sounding(AudioKind.Bgm));

        w.Run(m.StopAudioCurrentBgm(0.25f));
        Assert.Empty(w.Sounding(AudioKind.Bgm));
        Assert.Null(m.GetCurrentBgm());
        Assert.Equal(2, m.GetRemainingSoundSourceCount(AudioKind.Bgm));

        // A faded stop of music that is still fading in takes its volume down from where it stands.
        var third = m.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "TitleMusic", 1f);
        // Two frames go to the play's start and 30 to the fade of 60, so the level stands near
        // 0.25 * 30 / 60 = 0.125, inside the range checked below.
        w.Step(32);
        var rising = w.Sounding(AudioKind.Bgm).Single();
        float at = rising.Volume;
        Assert.InRange(at, 0.05f, 0.2f);
        var stop = m.StopAudioCurrentBgm(0.25f);
        var levels = new List<float>();
        while (!stop.IsCompleted) { w.Step(); levels.Add(rising.Volume); }
        // Pairs each level with the next one. A fade-in still writing to the source would show up
        // as a rise.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second <= p.First), string.Join(", ", levels));
        Assert.True(third.IsCompletedSuccessfully);
        Assert.Empty(w.Sounding(AudioKind.Bgm));
    }

    [Fact]
    public void Music_that_does_not_loop_ends_its_play_when_its_clip_runs_out()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        var m = w.Manager;
        var shortMusic = w.Play(AudioKind.Bgm, "Short");
        Assert.Same(shortMusic, m.GetCurrentBgm());
        // Short uses half.wav without isLoop, so its 30 frames are over by now and the source must
        // have gone back by itself, with no stop call.
        w.Step(32);
        Assert.Null(m.GetCurrentBgm());
        Assert.False(shortMusic.IsPlaying);
        Assert.Equal(2, m.GetRemainingSoundSourceCount(AudioKind.Bgm));
    }

    [Fact]
    public void The_loudness_cap_keeps_simultaneous_plays_of_one_key_under_its_total()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        // With master at 1 and the category still at 0.5, a source's volume is half of its entry's
        // gain.
        w.Manager.SetMasterVolume(1f);
        w.Step(2);
        w.Play(AudioKind.Se, "Capped");
        Assert.Equal([0.5f], w.Sounding(AudioKind.Se).Select(s => s.Volume));
        w.Play(AudioKind.Se, "Capped");
        Assert.Equal([0.25f, 0.25f], w.Sounding(AudioKind.Se).Select(s => s.Volume));
        w.Play(AudioKind.Se, "Capped");
        // Divided by the category's 0.5, the gains go from 1 to 0.5 + 0.5 and then to 0.25 + 0.25
        // + 0.5. Each new play scales down those already sounding, and the sum stays at the
        // entry's totalMax of 1.
        Assert.Equal([0.125f, 0.125f, 0.25f], w.Sounding(AudioKind.Se).Select(s => s.Volume));
    }

    [Fact]
    public void Plays_of_one_entry_share_its_handle_and_a_stop_or_pause_reaches_all_of_them()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        var m = w.Manager;
        var first = w.Play(AudioKind.Se, "Noise");
        // Copied before the second play: both calls return the same object, and its Tag changes
        // with every new play, so it could not be compared afterwards.
        var tag = first.Tag;
        var second = w.Play(AudioKind.Se, "Noise");
        Assert.Same(first, second);
        Assert.NotEqual(tag, second.Tag);
        Assert.Equal(2, w.Sounding(AudioKind.Se).Count);

        m.Pause(first);
        Assert.All(w.Sounding(AudioKind.Se), s => Assert.True(s.IsPaused));
        Assert.True(m.IsPause(first));
        w.Step(120);
        Assert.Equal(1, m.GetRemainingSoundSourceCount(AudioKind.Se)); // paused plays are not collected
        m.Resume(first);
        Assert.False(m.IsPause(first));

        m.StopAudio(first);
        Assert.Empty(w.Sounding(AudioKind.Se));
        Assert.True(m.IsStopped(first));
        // One stop call on the shared handle frees both sources, which refills the pool of 3.
        Assert.Equal(3, m.GetRemainingSoundSourceCount(AudioKind.Se));
        // The end watches that follow give nothing back a second time: three plays still find three sources.
        w.Step(5);
        w.Play(AudioKind.Se, "Noise");
        w.Play(AudioKind.Se, "Amb");
        w.Play(AudioKind.Se, "Capped");
        Assert.Equal(3, w.Sounding(AudioKind.Se).Count);
    }

    [Fact]
    public void A_looping_play_counts_its_passes()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        var loop = w.Play(AudioKind.Se, "Loop");
        Assert.Equal(1, loop.PlayCount);
        // The first pass counts as 1 from the start. One pass of one.wav is 60 frames, so 61 steps
        // reach into the second pass and 60 more into the third.
        w.Step(61);
        Assert.Equal(2, loop.PlayCount);
        w.Step(60);
        Assert.Equal(3, loop.PlayCount);
        w.Manager.StopAudio(loop);
        w.Step(2);
        // The count falls back to 0 after a stop, so it describes the current play and not the
        // entry's lifetime.
        Assert.Equal(0, loop.PlayCount);
    }

    [Fact]
    public void A_prepared_effect_waits_silently_and_starts_at_the_gain_set_meanwhile()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        var m = w.Manager;
        // Preparing hands out the handle without starting sound; PlayPreparedAsync starts it
        // later.
        var amb = w.Run(m.PrepareAsync(AudioKind.Se, AudioLoadType.Key, "Amb"))!;
        Assert.False(amb.IsPlaying);
        m.StopAudio(amb); // not playing: untouched
        // Gains are held within 0 and 1: 1.7 becomes 1 and gives 0.5 * 0.5 * 1 = 0.25, and the
        // -0.2 set below becomes 0.
        m.SetBaseVolumeMax(amb, 1.7f);
        Assert.True(w.Run(m.PlayPreparedAsync(amb, 0)));
        Assert.Equal(1f, amb.volume.max);
        Assert.Equal(0.25f, w.Sounding(AudioKind.Se).Single().Volume, 5);
        m.SetBaseVolumeMax(amb, -0.2f);
        w.Step(2);
        Assert.Equal(0f, amb.volume.max);
        // A preparation is used up by its first start, so a second attempt finds nothing, returns
        // false and logs the tag.
        Assert.False(w.Run(m.PlayPreparedAsync(amb, 0)));
        Assert.True(w.Log.Has("準備中のAudioDataが見つかりません: kind: Se, tag: " + amb.Tag));
        // The next play starts from the catalogue's gain again.
        w.Play(AudioKind.Se, "Amb");
        Assert.Equal(1f, amb.volume.max);
    }
}

public sealed class AudioPauseAndVolumeTests
{
    [Fact]
    public void Pause_all_except_holds_every_other_sound_and_resume_all_brings_them_back_even_at_position_zero()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        var m = w.Manager;
        var music = w.Play(AudioKind.Bgm, "TitleMusic");
        var amb = w.Play(AudioKind.Se, "Amb");
        var noise = w.Play(AudioKind.Se, "Noise");

        // Paused in the frame it started, at position 0.
        m.PauseAllExcept(noise);
        Assert.True(m.IsPause(music) && m.IsPause(amb));
        Assert.True(m.IsPlaying(noise) && !m.IsPause(noise));
        w.Step(30);

        m.ResumeAllPaused();
        Assert.False(m.IsPause(music) || m.IsPause(amb));
        // Noise was never paused and Amb has been resumed, so both effects must be running.
        Assert.Equal(2, w.Sounding(AudioKind.Se).Count(s => s.IsPlaying));
        Assert.True(w.Sounding(AudioKind.Bgm).Single().IsPlaying);

        m.PauseBySubCategory(AudioKind.Se, "Amb");
        Assert.True(m.IsPause(amb) && !m.IsPause(noise));
        // Resuming the whole kind also lifts a pause that was made by sub-category.
        m.ResumeByAudioKind(AudioKind.Se);
        Assert.False(m.IsPause(amb));
    }

    [Fact]
    public void Queries_before_setup_warn_and_a_never_played_entry_reads_as_stopped()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        var m = w.Manager;
        // Before setup, queries answer with null or 0 and a warning instead of throwing, so a
        // count of 0 need not mean an exhausted pool.
        Assert.Null(m.GetCurrentBgm());
        Assert.Equal(0, m.GetRemainingSoundSourceCount(AudioKind.Se));
        Assert.True(w.Log.Has("セットアップ前です"));
        w.SetUp();
        // An entry the manager has never played counts as stopped, not as unknown.
        var entry = new AudioData();
        Assert.True(m.IsStopped(entry));
        Assert.False(m.IsPlaying(entry));
    }

    [Fact]
    public void Previews_are_heard_at_once_then_committed_to_the_save_a_step_later_or_discarded()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        w.SetUp();
        var m = w.Manager;
        w.Play(AudioKind.Bgm, "TitleMusic");
        var click = w.Play(AudioKind.Se, "Noise");
        var music = w.Sounding(AudioKind.Bgm).Single();
        var fx = w.Sounding(AudioKind.Se).Single();

        m.SetPreviewVolume(AudioKind.Bgm, 0.8f);
        w.Step();
        // The preview replaces only the Bgm category's 0.5, and the stored master of 0.5 still
        // applies: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.5f * 0.8f, music.Volume, 5);
        // The master preview scales both kinds, so the effect falls silent together with the
        // music.
        m.SetPreviewMasterVolume(0f);
        w.Step();
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0f, fx.Volume);
        m.ResetPreviewVolume();
        w.Step();
        Assert.Equal(0.25f, music.Volume, 5);
        Assert.False(m.IsAnyVolumePreview);
        // Neither previewing nor discarding may write to the save, so the key must still be
        // absent.
        Assert.False(SaveFile.Instance.HasKey("MasterVolume"));

        m.SetPreviewVolume(AudioKind.Se, "SFX", 0.9f);
        w.Step();
        Assert.Equal(0.45f, fx.Volume, 5);
        // Applying takes two steps to settle: after the first the preview is over but the key is
        // not yet written, and after the second the save holds 0.9. The sound stays at 0.5 * 0.9 =
        // 0.45 throughout.
        m.ApplyPreviewVolume();
        w.Step();
        Assert.False(m.IsAnyVolumePreview);
        Assert.False(SaveFile.Instance.HasKey("Se_SFX_Volume"));
        w.Step();
        Assert.Equal(0.9f, SaveFile.Instance.GetFloat("Se_SFX_Volume", 0));
        // Only the volume that was previewed is saved; the untouched ones get no key and keep
        // following their defaults.
        Assert.False(SaveFile.Instance.HasKey("MasterVolume"));
        Assert.False(SaveFile.Instance.HasKey("Se_Amb_Volume"));
        Assert.Equal(0.45f, fx.Volume, 5);
        Assert.NotNull(click);
    }

    /// <summary>
    /// Stored text outside the range is clamped, so 1.7 reads as 1 and -3 as 0. NaN has no nearest
    /// bound and falls back to the default of 0.5.
    /// </summary>
    [Theory]
    [InlineData("1.7", 1f)]
    [InlineData("-3", 0f)]
    [InlineData("NaN", 0.5f)]
    [InlineData("0.3", 0.3f)]
    public void Stored_volumes_are_read_within_0_and_1(string stored, float expected)
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        SaveFile.Instance.SetString("MasterVolume", stored);
        SaveFile.Instance.SetString("Se_UI_Volume", stored);
        w.SetUp();
        Assert.Equal(expected, w.Manager.GetMasterVolume(), 5);
        Assert.Equal(expected, w.Manager.GetVolume(AudioKind.Se, "UI"), 5);
    }

    [Fact]
    public void Save_keys_fill_the_kind_templates()
    {
        using var w = new AudioWorld(AudioWorld.Standard());
        var m = w.Manager;
        Assert.Equal("Se_SFX_Volume", m.GetVolumeSaveKey(AudioKind.Se, "SFX"));
        Assert.Equal("Bgm_Bgm_Volume", m.GetVolumeSaveKey(AudioKind.Bgm, "Bgm"));
        Assert.Equal("Voice_x_Volume", m.GetVolumeSaveKey(AudioKind.Voice, "x"));
        // A value without an enum name is written as its number, so the key is still well formed.
        Assert.Equal("7_x_Volume", m.GetVolumeSaveKey((AudioKind)7, "x"));
    }
}
