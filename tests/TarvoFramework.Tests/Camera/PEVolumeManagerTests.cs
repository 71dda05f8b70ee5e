/*
 * Checks post effect records and the manager that applies named groups of them to a volume's
 * profile. A record holds optional values: ApplyToProfile writes the set ones into the matching
 * effect, and UpdateVolume merges another record of the same class. The manager stores lists of
 * records under preset keys, applies one to the volume's profile, and on reset or delete restores
 * the state from before. The manager tests build a scene object whose profile asset has its
 * effects prepared but off, then read results through the volume.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace TarvoFramework.Tests.Camera;

public sealed class PEVolumeRecordTests
{
    // A record, the field set on it, the engine effect it writes and how to read the written value back.
    public static TheoryData<string, PEVolume, Func<PostEffect, object?>, object?> Records()
    {
        // One instance serves as both the input and the expected value, so the overlay row
        // compares the same texture.
        var tex = Texture.Solid(2, 2, Color.Red, "Overlay");
        return new()
        {
            { "bloom threshold", new BloomVolume { threshold = 0.25f }, e => ((Bloom)e).Threshold.Value, 0.25f },
            { "vignette colour", new VignetteVolume { color = Color.Red }, e => ((Vignette)e).Color.Value, Color.Red },
            { "lens centre", new LensDistortionVolume { center = new Vector2(0.2f, 0.3f) }, e => ((LensDistortion)e).Center.Value, new Vector2(0.2f, 0.3f) },
            { "overlay texture", new OverlayVolume { overlayTex = tex }, e => ((TextureOverlay)e).OverlayTex.Value, tex },
            { "fog mode", new FogVolume { fogMode = FogMode.Linear }, e => ((Fog)e).FogMode.Value, FogMode.Linear },
            { "posterize levels", new PosterizeVolume { levels = 4 }, e => ((Posterize)e).Levels.Value, 4 },
            { "lift", new LiftGammaGainVolume { lift = new Vector4(1, 0.5f, 0.5f, 0.1f) }, e => ((LiftGammaGain)e).Lift.Value, new Vector4(1, 0.5f, 0.5f, 0.1f) },
            { "vhs weight", new VhsVolume { weight = 0.7f }, e => ((Vhs)e).Weight.Value, 0.7f },
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_writes_its_set_values_and_leaves_the_override_switches_alone(string what, PEVolume record, Func<PostEffect, object?> read, object? expected)
    {
        var effect = PostEffect.Create(record.EffectKind.Name)!;
        // Starts off so that the two later checks can tell an unset active, which leaves On alone,
        // from active = true, which turns it on.
        effect.On = false;
        // Snapshot for the count of changed values below, which pairs parameters by index.
        var before = effect.Clone();
        var component = (PostEffect?)effect;
        Assert.True(record.ApplyToProfile(ref component), what);
        // The component is passed by ref, so the method could swap it; the same effect must be
        // filled in place.
        Assert.Same(effect, component);
        Assert.Equal(expected, read(effect));
        Assert.False(effect.On);   // active not set
        Assert.All(effect.Parameters, p => Assert.False(p.Overrides));
        // Every other value stays as it was.
        int changed = effect.Parameters.Where((p, i) => !Equals(p.BoxedValue, before.Parameters[i].BoxedValue)).Count();
        // Each row sets one field, to a value that differs from the effect's default. A new row
        // that used the default would count 0 here and fail.
        Assert.Equal(1, changed);

        record.active = true;
        record.ApplyToProfile(ref component);
        Assert.True(effect.On);
    }

    [Fact]
    public void Every_record_kind_has_an_engine_effect_and_refuses_another_kind()
    {
        // Reflection finds the concrete record classes, so a new one is tested without being
        // listed here.
        var records = typeof(PEVolume).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(PEVolume)) && !t.IsAbstract).ToList();
        // Has to be changed together with the number of record classes; it also catches a class
        // dropped by accident.
        Assert.Equal(52, records.Count);
        foreach (var t in records)
        {
            var r = (PEVolume)Activator.CreateInstance(t)!;
            Assert.NotNull(PostEffect.Create(r.EffectKind.Name));
            // Every field of the record names a parameter of its effect.
            var effect = PostEffect.Create(r.EffectKind.Name)!;
            // Fields are matched to parameters by name, so renaming one side alone fails here. The
            // active field is left out because it drives the effect's On switch, not a parameter.
            foreach (var f in t.GetFields().Where(f => f.Name != "active"))
                Assert.True(effect.Parameter(f.Name) is not null, $"{t.Name}.{f.Name}");
            // Vignette is the wrong kind for each record but its own, which gets a Bloom instead.
            PostEffect? wrong = r is VignetteVolume ? new Bloom() : new Vignette();
            Assert.False(r.ApplyToProfile(ref wrong), t.Name);
            PostEffect? none = null;
            Assert.False(r.ApplyToProfile(ref none));
        }
    }

    [Fact]
    public void Update_copies_what_the_other_has_set_and_refuses_another_class()
    {
        var fog = new FogVolume { fogColor = Color.Red, heightFog = true };
        // Only globalDensity is set in the argument, so the colour and height flag set earlier
        // must survive the merge.
        Assert.True(fog.UpdateVolume(new FogVolume { globalDensity = 0.4f }));
        Assert.Equal(0.4f, fog.globalDensity);
        Assert.Equal(Color.Red, fog.fogColor);
        Assert.True(fog.heightFog);
        // The result reports that the classes match, not that something changed: an empty record
        // of the same class still gives true.
        Assert.True(fog.UpdateVolume(new FogVolume()));
        Assert.Equal(0.4f, fog.globalDensity);

        var overlay = new OverlayVolume { overlayTex = Texture.Solid(1, 1, Color.White) };
        var kept = overlay.overlayTex;
        // An unset texture is null and must not overwrite the stored one.
        overlay.UpdateVolume(new OverlayVolume { active = true });
        Assert.Same(kept, overlay.overlayTex);
        Assert.True(overlay.active);

        var bloom = new BloomVolume { intensity = 1 };
        // Both classes have an intensity field, so a merge by field name alone would wrongly take
        // the 2.
        Assert.False(bloom.UpdateVolume(new VignetteVolume { intensity = 2 }));
        Assert.False(bloom.UpdateVolume(null));
        Assert.Equal(1f, bloom.intensity);
    }
}

public sealed class PEVolumeManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly PostEffectProfile _asset;
    readonly PEVolumeManager _manager;
    readonly PostEffectVolume _volume;

    public PEVolumeManagerTests()
    {
        // The scene's profile as the editor prepared it: effects off, their values set and overridden.
        _asset = new PostEffectProfile("Scene");
        var vignette = _asset.GetOrAdd<Vignette>();
        vignette.Intensity.Set(0.45f);
        vignette.On = false;
        var lens = _asset.GetOrAdd<LensDistortion>();
        lens.Intensity.Set(-0.5f);
        lens.On = false;
        _asset.GetOrAdd<TextureOverlay>().On = false;

        var o = new SceneObject("Global Volume");
        // Inactive while the volume and profile list are assigned, so the manager finds them
        // filled in when SetActive(true) brings it to life.
        o.SetActive(false);
        _volume = o.AddComponent<PostEffectVolume>();
        _volume.Profile = _asset;
        var manager = o.AddComponent<PEVolumeManager>();
        manager._volume = _volume;
        // The entry with an empty key holds a real profile, so the lookup of "" further down gives
        // null because of the key and not for want of an entry.
        manager._profiles = [new PEProfile { key = "Scene", profile = _asset }, new PEProfile { key = "Night", profile = new PostEffectProfile("Night") }, new PEProfile { key = "", profile = _asset }];
        o.SetActive(true);
        _manager = manager;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up anew on each use, because the volume's profile is not the asset and ChangeProfile
    /// can replace it.
    /// </summary>
    Vignette Vig => _volume.Profile!.Get<Vignette>()!;

    [Fact]
    public void A_preset_switches_prepared_effects_on_and_reset_puts_them_back_without_touching_the_asset()
    {
        // The volume works on its own profile, so presets can change it while the asset keeps its
        // values.
        Assert.NotSame(_asset, _volume.Profile);
        // The vignette record sets only active, so the prepared intensity of 0.45 has to show
        // through. The scene profile has no Bloom, and that record must not stop the other.
        _manager.AddPresetVolume("0", new PEVolume[] {new VignetteVolume { active = true }, new BloomVolume { active = true }});
        Assert.True(_manager.HasPreset("0"));
        _manager.ApplyPresetVolume("0");
        Assert.True(Vig.On);
        Assert.Equal(0.45f, Vig.Intensity.Value);
        Assert.Equal("0", _manager.AppliedPresetKey);
        Assert.True(_manager.IsPresetVolumeActive("0"));
        Assert.False(_asset.Get<Vignette>()!.On);

        _manager.ResetPresetVolume();
        Assert.False(Vig.On);
        Assert.Equal("", _manager.AppliedPresetKey);

        // Nothing stored: no change of the applied key.
        _manager.ApplyPresetVolume("0");
        _manager.ApplyPresetVolume("3");
        Assert.Equal("0", _manager.AppliedPresetKey);
    }

    [Fact]
    public void Reset_and_delete_restore_the_state_from_before_the_preset()
    {
        Vig.On = true;   // on in the scene before any preset
        _manager.AddPresetVolume("1", new PEVolume[] {new VignetteVolume { active = false, intensity = 0.9f }, new LensDistortionVolume { active = true, intensity = 0.3f }});
        _manager.ApplyPresetVolume("1");
        Assert.False(Vig.On);
        Assert.Equal(0.9f, Vig.Intensity.Value);
        // If this call saved the state again, the reset would bring back off and 0.9 instead of on
        // and 0.45.
        _manager.ApplyPresetVolume("1");   // again: the first state stays the one to restore
        _manager.ResetPresetVolume("1");
        Assert.True(Vig.On);
        Assert.Equal(0.45f, Vig.Intensity.Value);
        Assert.False(_volume.Profile!.Get<LensDistortion>()!.On);
        Assert.Equal(-0.5f, _volume.Profile!.Get<LensDistortion>()!.Intensity.Value);

        using var log = new LogCapture();
        _manager.ApplyPresetVolume("1");
        // Deleting the applied preset warns but still goes through, and restores the earlier
        // effect state as a reset would.
        _manager.DeletePresetVolume("1");
        Assert.True(log.Has("現在適用中のPresetを削除しようとしています: 1", LogLevel.Warning));
        Assert.False(_manager.HasPreset("1"));
        Assert.True(Vig.On);
        Assert.Equal(0.45f, Vig.Intensity.Value);
        Assert.Equal("", _manager.AppliedPresetKey);
    }

    [Fact]
    public void Reset_of_a_preset_never_applied_switches_its_effects_off_and_a_missing_one_warns()
    {
        Vig.On = true;
        _manager.AddPresetVolume("2", new PEVolume[] { new VignetteVolume() });
        // With no saved state to return to, reset turns off the effects the records name, even
        // though the vignette was on beforehand.
        _manager.ResetPresetVolume("2");
        Assert.False(Vig.On);

        using var log = new LogCapture();
        // Without a key the reset means the applied preset, and having none is normal, so nothing
        // is logged. An unknown key given explicitly does warn.
        _manager.ResetPresetVolume();     // nothing applied
        Assert.Empty(log.Lines);
        _manager.ResetPresetVolume("9");
        Assert.True(log.Has("一時プリセットが見つかりませんでした: 9", LogLevel.Warning));
    }

    [Fact]
    public void Records_of_kinds_the_profile_lacks_are_skipped_and_the_rest_applies()
    {
        // The scene profile has no double vision effect. Its record comes first to show that a
        // skip does not end the loop, and the preset still counts as applied.
        _manager.AddPresetVolume("0", new PEVolume[] {new DoubleVisionVolume { active = true }, new OverlayVolume { active = true }});
        _manager.ApplyPresetVolume("0");
        Assert.True(_volume.Profile!.Get<TextureOverlay>()!.On);
        Assert.Equal("0", _manager.AppliedPresetKey);
    }

    [Fact]
    public void Set_merges_by_record_class_and_get_returns_the_stored_list()
    {
        var a = new VignetteVolume(); var b = new LensDistortionVolume(); var c = new VignetteVolume(); var d = new OverlayVolume();
        var list = new List<PEVolume> { a, b };
        _manager.AddPresetVolume("k", list);
        // The manager keeps the caller's list itself, not a copy.
        Assert.Same(list, _manager.GetPresetVolume("k"));
        _manager.SetPresetVolume("k", new PEVolume[] {c, d});
        // The new vignette record takes the old one's place, the lens record stays, and the
        // overlay, a class not yet in the list, goes to the end.
        Assert.Equal(new PEVolume[] { c, b, d }, _manager.GetPresetVolume("k"));
        // An unknown key is created, so Set also works without an earlier Add.
        _manager.SetPresetVolume("new", new PEVolume[] { d });
        Assert.Equal(new[] { "k", "new" }, _manager.GetAllPresetKeys());
        // No key means the applied preset, and none is applied yet.
        Assert.Null(_manager.GetPresetVolume());

        _manager.ApplyPresetVolume("k");
        _manager.ClearAllPresetVolumes(isResetApplied: true);
        Assert.Empty(_manager.GetAllPresetKeys());
        Assert.Equal("", _manager.AppliedPresetKey);
        Assert.False(_volume.Profile!.Get<TextureOverlay>()!.On);
    }

    [Fact]
    public void Profiles_change_by_key_with_a_warning()
    {
        using var log = new LogCapture();
        Assert.False(_manager.ChangeProfile("Missing"));
        // An unknown key is reported only by the return value; the warning belongs to a change
        // that took place.
        Assert.Empty(log.Lines);
        Assert.True(_manager.ChangeProfile("Night"));
        Assert.True(log.Has("Profile Changed : Scene -> Night", LogLevel.Warning));
        Assert.Same(_manager.GetVolumeProfile("Night"), _manager.GetVolumeProfile());
        Assert.Null(_manager.GetVolumeProfile(""));
        Assert.False(_manager.ChangeProfile((PostEffectProfile?)null));

        // Night is current here and has no vignette. The next line can read 0.1 only because
        // isChangeProfile makes Scene current again.
        Assert.True(_manager.SetVolume<Vignette>("Scene", new VignetteVolume { intensity = 0.1f }, isChangeProfile: true));
        Assert.Equal(0.1f, Vig.Intensity.Value);
        // The current profile holds no Bloom, and SetVolume does not add one.
        Assert.False(_manager.SetVolume<Bloom>(new BloomVolume()));
    }
}
