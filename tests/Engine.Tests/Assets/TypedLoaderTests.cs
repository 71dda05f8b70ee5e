/*
 * These tests load a controller and a sound through AssetCatalog from files written into a
 * throwaway TempRoot. Each test writes its files first, builds the catalog on that root, then
 * checks the loaded values together with how references are counted or a missing address is
 * reported.
 */
using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Assets;

public class TypedLoaderTests
{
    [Fact]
    public void Controllers_load_their_clips_by_address_and_release_them_together()
    {
        using var root = new TempRoot();
        // The controller refers to this clip by its full address, so both strings must match
        // exactly.
        root.Write("Assets/Animation/Open.anim.json", """
            { "name": "Open", "length": 0.5, "curves": [ { "property": "scale.x", "keys": [ [0, 0], [0.5, 1] ] } ] }
            """);
        root.Write("Assets/Animation/Popup.controller.json", """
            { "name": "Popup", "states": [ { "name": "Open", "clip": "Assets/Animation/Open.anim.json" } ] }
            """);
        var c = new AssetCatalog(root.Path);
        var controller = c.Load<AnimatorController>("Assets/Animation/Popup.controller.json");
        // The test never loads the clip itself, so the count of 1 is the controller's own hold on
        // it.
        Assert.Equal(1, c.AcquireCount<AnimationClip>("Assets/Animation/Open.anim.json"));
        Assert.Equal(0.5f, controller.Asset.Layers[0].States[0].Clip!.Length);
        controller.Release();
        Assert.Equal(0, c.CachedCount);
    }

    [Fact]
    public void Sound_clips_load_by_address_with_their_length()
    {
        using var root = new TempRoot();
        // 800 frames at 8000 per second last 0.1 s, the length asserted below; at two bytes each
        // they make 1600 data bytes.
        const int rate = 8000, frames = 800;
        using var ms = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for ToArray.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(frames * 2);
            for (int i = 0; i < frames; i++) w.Write((short)(i % 50 * 100));
        }
        root.WriteBytes("Assets/Sound/blip.wav", ms.ToArray());
        var c = new AssetCatalog(root.Path);
        using var clip = c.Load<AudioClip>("Assets/Sound/blip.wav");
        Assert.Equal(0.1f, clip.Asset.Length, 4);
        Assert.Throws<AssetException>(() => c.Load<AudioClip>("Assets/Sound/missing.wav"));
    }
}
