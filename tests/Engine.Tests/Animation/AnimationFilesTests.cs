/*
 * Feeds JSON texts to AnimationFiles and checks the clips and controllers it builds, then the
 * messages of the exceptions it throws for bad input. Each test passes the text together with an
 * address, which supplies the default clip name and starts the error messages. Sprites and clips
 * named inside the text are resolved by callbacks that the tests supply, so a test decides what an
 * address yields and can record which were asked for.
 */
using Engine.Animation;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Animation;

public class AnimationFilesTests
{
    /// <summary>
    /// The // comment and the comma after the last curve are part of the test, since strict JSON
    /// refuses both. Keys also come in two forms: [time, value] pairs, and objects with "t", "v"
    /// and an optional "mode".
    /// </summary>
    const string Clip = """
        {
          // a popup opening
          "name": "Open", "wrap": "loop", "length": 0.5,
          "sprites": ["Assets/Texture/a.png", "Assets/Texture/b.png"],
          "curves": [
            { "path": "Panel", "property": "scale.y", "keys": [[0, 0], [0.25, 1.2], [0.5, 1]] },
            { "property": "sprite", "component": "Tinted", "keys": [[0, 0], [0.25, 1]] },
            { "property": "alpha", "interpolation": "linear", "keys": [ { "t": 0, "v": 0 }, { "t": 0.5, "v": 1, "mode": "constant" } ] },
          ],
          "events": [ { "time": 0.25, "name": "Peak", "text": "x", "number": 2 } ]
        }
        """;

    [Fact]
    public void A_clip_file_reads_curves_sprites_events_and_settings()
    {
        var tex = new Texture(2, 2);
        // Naming each sprite after its requested address lets the name check below prove both the
        // addresses and their order.
        var clip = AnimationFiles.ParseClip(Clip, "Assets/Animation/Open.anim.json", a => new Sprite(tex, name: a));
        Assert.Equal("Open", clip.Name);
        Assert.Equal(ClipWrap.Loop, clip.Wrap);
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(3, clip.Curves.Count);
        Assert.Equal("Panel", clip.Curves[0].Path);
        Assert.Equal(1.2f, clip.Curves[0].Curve.Evaluate(0.25f), 4);
        Assert.Equal("Tinted", clip.Curves[1].Component);
        // The sprite curve sets no interpolation, yet its keys must be constant: a value between
        // two sprite indices would pick no sprite.
        Assert.Equal(KeyInterpolation.Constant, clip.Curves[1].Curve.Keys[0].Interpolation);
        // Linear from 0 at 0 s to 1 at 0.5 s gives 0.5 at 0.25 s. The last key's "constant" mode
        // must not flatten the segment before it.
        Assert.Equal(0.5f, clip.Curves[2].Curve.Evaluate(0.25f), 4);
        Assert.Equal(["Assets/Texture/a.png", "Assets/Texture/b.png"], clip.Sprites.Select(s => s!.Name));
        var e = Assert.Single(clip.Events);
        Assert.Equal(("Peak", "x", 2f, 0.25f), (e.Name, e.Text, e.Number, e.Time));
    }

    [Fact]
    public void The_name_defaults_to_the_file_name()
    {
        // The whole ".anim.json" ending is dropped, not just ".json".
        var clip = AnimationFiles.ParseClip("""{ "curves": [] }""", "Assets/Animation/Blink.anim.json");
        Assert.Equal("Blink", clip.Name);
    }

    /// <summary>
    /// Curves, keys and events are counted from 0 in the messages, so "key 2" is the third key,
    /// whose time 0.4 follows 0.5. In the sprite row the clip lists no sprites, so even index 0
    /// would be out of range.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "property": "position.x", "keys": [[0, 1], [0.5, 2], [0.4, 3]] } ] }""", "curve 0 ('position.x'), key 2: time 0.4 does not come after")]
    [InlineData("""{ "curves": [ { "path": "A", "property": "scale.x", "keys": [[0, "x"]] } ] }""", "curve 0 ('scale.x' at 'A'), key 0: entry 1 is not a finite number")]
    [InlineData("""{ "curves": [ {}, { "keys": [] } ] }""", "curve 0 has no \"property\"")]
    [InlineData("""{ "curves": [ { "property": "sprite", "keys": [[0, 3]] } ] }""", "sprite index 3 is not one of the clip's 0 sprites")]
    [InlineData("""{ "wrap": "bounce" }""", "unknown wrap 'bounce'")]
    [InlineData("""{ "curves": [ { "property": "a", "keys": [[0,1]], "interpolation": "cubic" } ] }""", "unknown interpolation 'cubic'")]
    [InlineData("""{ "events": [ { "time": 1 } ] }""", "event 0 has no \"name\"")]
    [InlineData("""{ "curves": [ """, "not valid JSON")]
    public void Clip_errors_name_the_file_curve_and_key(string json, string expected)
    {
        var e = Assert.Throws<AnimationFormatException>(() => AnimationFiles.ParseClip(json, "Assets/Animation/Bad.anim.json"));
        Assert.StartsWith("Assets/Animation/Bad.anim.json: ", e.Message);
        // Only a fragment is compared, which leaves the rest of the message free to change.
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_controller_file_reads_layers_states_and_clips_by_address_or_inline()
    {
        // The states cover a null clip, a clip by address, an inline clip and, in "Flash", no clip
        // entry.
        const string json = """
            { "name": "Popup", "layers": [
                { "name": "Base", "default": "Idle", "states": [
                    { "name": "Idle", "clip": null },
                    { "name": "Open", "clip": "Assets/Animation/Open.anim.json", "speed": 2 },
                    { "name": "Spin", "loop": true, "clip": { "wrap": "once", "curves": [ { "property": "rotation.z", "keys": [[0, 0], [1, 360]] } ] } } ] },
                { "name": "Overlay", "weight": 0.5, "states": [ { "name": "Flash" } ] } ] }
            """;
        var open = new AnimationClip("Open");
        var asked = new List<string>();
        var c = AnimationFiles.ParseController(json, "Assets/Animation/Popup.controller.json", a => { asked.Add(a); return open; });
        // Just one address is requested: null and inline clips must not reach the callback.
        Assert.Equal(["Assets/Animation/Open.anim.json"], asked);
        Assert.Equal(2, c.Layers.Count);
        Assert.Equal("Idle", c.Layers[0].Default!.Name);
        Assert.Same(open, c.Layers[0].Find("Open")!.Clip);
        Assert.Equal(2f, c.Layers[0].Find("Open")!.Speed);
        var spin = c.Layers[0].Find("Spin")!;
        // The state's "loop": true wins over the inline clip's own "wrap": "once".
        Assert.True(spin.IsLooping);
        // An inline clip without a name takes the name of its state.
        Assert.Equal("Spin", spin.Clip!.Name);
        Assert.Equal(0.5f, c.Layers[1].Weight);
        // "Flash" exists only in the second layer, so the search must go past layer 0 and report
        // index 1.
        Assert.True(c.TryFindState("Flash", out int layer, out _));
        Assert.Equal(1, layer);
        // The two clips are "Open" and the inline "Spin"; states without a clip add nothing.
        Assert.Equal(2, c.Clips.Count);
    }

    /// <summary>
    /// The first two rows put "states" at the top level, which is read as a single layer 0. The
    /// inline row shows that a clip error keeps its curve and key position when it is reported
    /// through the controller.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "clip": "x.anim.json" } ] }""", "layer 0, state 0 ('A'): clip 'x.anim.json' could not be loaded")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "a second state named 'A'")]
    [InlineData("""{ "layers": [ { "default": "B", "states": [ { "name": "A" } ] } ] }""", "default state 'B' is not among its states")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": { "curves": [ { "property": "p", "keys": [[1, 0], [0, 1]] } ] } } ] } ] }""", "inline clip: curve 0 ('p'), key 1")]
    [InlineData("""{ "name": "Empty" }""", "no \"layers\" and no \"states\"")]
    public void Controller_errors_name_the_layer_and_state(string json, string expected)
    {
        // Returning null is what makes the address in the first row fail to load; the other rows
        // name no address.
        var e = Assert.Throws<AnimationFormatException>(() => AnimationFiles.ParseController(json, "c.controller.json", _ => null));
        Assert.Contains(expected, e.Message);
    }
}
