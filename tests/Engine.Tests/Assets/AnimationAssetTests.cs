/*
 * Checks that loading an animator controller also loads the clip its state names by address, and
 * that releasing the controller gives the clip back.
 */
using Engine.Animation;
using Engine.Assets;
using Xunit;

namespace Engine.Tests.Assets;

public class AnimationAssetTests
{
    [Fact]
    public void Controllers_load_their_clips_by_address_and_release_them_together()
    {
        using var root = new TempRoot();
        root.Write("Assets/Animation/Open.anim.json", """
            { "name": "Open", "length": 0.5, "curves": [ { "property": "scale.x", "keys": [ [0, 0], [0.5, 1] ] } ] }
            """);
        root.Write("Assets/Animation/Popup.controller.json", """
            { "name": "Popup", "states": [ { "name": "Open", "clip": "Assets/Animation/Open.anim.json" } ] }
            """);
        var c = new AssetCatalog(root.Path);
        var controller = c.Load<AnimatorController>("Assets/Animation/Popup.controller.json");
        // The test never loads the clip itself, so this one acquire belongs to the controller, and
        // releasing the controller must bring the cache to zero.
        Assert.Equal(1, c.AcquireCount<AnimationClip>("Assets/Animation/Open.anim.json"));
        Assert.Equal(0.5f, controller.Asset.Layers[0].States[0].Clip!.Length);
        controller.Release();
        Assert.Equal(0, c.CachedCount);
    }
}
