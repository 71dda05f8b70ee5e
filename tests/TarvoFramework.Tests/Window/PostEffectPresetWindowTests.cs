/*
 * Checks by pixels that applying a preset turns on effects which the scene's profile holds
 * switched off, and that resetting it restores the picture. The test builds a white scene with a
 * volume and its PEVolumeManager, then compares a corner pixel before, during and after the
 * preset. A frame is stepped after each change, because a capture shows only what has been drawn.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.Tests.Window;
using Xunit;

namespace TarvoFramework.Tests.Window;

/// <summary>A camera-fault preset as the shift uses it, seen in the real window.</summary>
[Collection("Window")]
public sealed class PostEffectPresetWindowTests
{
    static Color32 At(Color32[] px, int x, int yUp) => px[(1080 - 1 - yUp) * 1920 + x];

    [WindowFact]
    public void A_preset_switches_prepared_effects_on_screen_and_its_reset_brings_the_picture_back()
    {
        using var s = new WindowSession(prepare: w => w.Assets = new AssetCatalog(AppSandbox.RepositoryRoot));
        using var renderer = new RaylibRenderer(s.Host);
        var cam = new SceneObject("Main").AddComponent<Engine.Rendering.Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.Background = Color.White;

        // The scene's profile: a strong vignette and a tube distortion, prepared but switched off.
        var profile = new PostEffectProfile("Shift");
        var vignette = profile.GetOrAdd<Vignette>();
        vignette.Intensity.Set(0.8f);
        vignette.On = false;
        var tube = profile.GetOrAdd<TubeDistortion>();
        tube.Amount.Set(1f);
        tube.On = false;
        var o = new SceneObject("Global Volume");
        // Kept inactive until the profile and _volume are assigned, so that activation finds the
        // manager already wired.
        o.SetActive(false);
        var volume = o.AddComponent<PostEffectVolume>();
        volume.Profile = profile;
        var manager = o.AddComponent<PEVolumeManager>();
        manager._volume = volume;
        o.SetActive(true);
        s.Frames(2);
        Assert.Equal(new Color32(255, 255, 255, 255), At(s.Host.CaptureVirtualScreen(), 5, 5));

        // These entries set nothing but active; the strengths were given to the profile above.
        manager.AddPresetVolume("0", new PEVolume[] { new VignetteVolume { active = true }, new TubeDistortionVolume { active = true } });
        manager.ApplyPresetVolume("0");
        s.Frames(1);
        var px = s.Host.CaptureVirtualScreen();
        Assert.Contains("TubeDistortion", renderer.PostEffectPassesDrawn);
        // A vignette darkens the edges and spares the middle, so a dark corner with a bright
        // centre tells it from an evenly darkened screen.
        Assert.True(At(px, 5, 5).R < 60, $"corner {At(px, 5, 5)}");
        Assert.True(At(px, 960, 540).R > 200, $"centre {At(px, 960, 540)}");

        manager.ResetPresetVolume();
        s.Frames(1);
        Assert.Equal(new Color32(255, 255, 255, 255), At(s.Host.CaptureVirtualScreen(), 5, 5));
        Assert.False(profile.Get<Vignette>()!.On);   // the asset the scene was given never changed
    }
}
