/*
 * Writes damaged or hand-picked JSON under a temporary asset root, loads it through a world's
 * catalogue and checks how the load ends. The constructor must put down the pictures and the clip
 * first, because the good files refer to them. Seeds pairs a suffix with a good file, Load turns
 * the suffix into an asset type, and JsonMutator both makes the damaged copies and judges the
 * exception. The remaining tests pin single faults to the exact place the message must give.
 */
using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tests.Assets;
using Engine.Video;
using Xunit;

namespace Engine.Tests.Fuzz;

/// <summary>
/// Each hand-written reader, fed a few thousand damaged copies of good files through the catalogue, either
/// reads the file or fails with its own error naming it; never with an exception from an unchecked read.
/// </summary>
public sealed class LoaderFuzzTests : IDisposable
{
    /// <summary>
    /// Damaged copies per suffix, so the six seeds make 12000 loads in a full run.
    /// </summary>
    const int Inputs = 2000;

    readonly TempRoot _root = new();
    readonly World _world;

    public LoaderFuzzTests()
    {
        // The pictures are 4 by 4 so that both sheet rects, [0, 0, 2, 2] and [2, 0, 2, 2], lie
        // inside them.
        _root.WriteBytes("Assets/Fuzz/pic.png", Engine.Raylib.PngWriter.Encode(new Color32[16], 4, 4));
        _root.WriteBytes("Assets/Fuzz/pic2.png", Engine.Raylib.PngWriter.Encode(new Color32[16], 4, 4));
        _root.Write("Assets/Fuzz/Open.anim.json", """{ "curves": [] }""");
        _world = TestRoots.NewWorld(_root.Path);
    }

    public void Dispose()
    {
        // The world goes first, while the folder it loads from still exists.
        _world.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Pictures are named both by full address and by bare name; the bare "pic.png" resolves only
    /// because the seeds are written into the same folder as the pictures.
    /// </summary>
    public static TheoryData<string, string> Seeds() => new()
    {
        { ".anim.json", """
            { "name": "Open", "wrap": "loop", "length": 0.5, "sprites": ["Assets/Fuzz/pic.png", "Assets/Fuzz/pic2.png"],
              "curves": [ { "path": "Panel", "property": "scale.y", "keys": [[0, 0], [0.25, 1.2, 0, 0], [0.5, 1]] },
                          { "property": "alpha", "interpolation": "linear", "keys": [ { "t": 0, "v": 0 }, { "t": 0.5, "v": 1, "mode": "constant" } ] } ],
              "events": [ { "time": 0.25, "name": "Peak", "text": "x", "number": 2 } ] }
            """ },
        { ".controller.json", """
            { "name": "Popup", "layers": [
                { "name": "Base", "default": "Idle", "weight": 1, "states": [
                    { "name": "Idle", "clip": null },
                    { "name": "Open", "clip": "Assets/Fuzz/Open.anim.json", "speed": 2 },
                    { "name": "Spin", "loop": true, "clip": { "wrap": "once", "curves": [ { "property": "rotation.z", "keys": [[0, 0], [1, 360]] } ] } } ] },
                { "name": "Overlay", "weight": 0.5, "states": [ { "name": "Flash" } ] } ] }
            """ },
        { ".mixer.json", """
            { "name": "Main", "root": { "name": "Master", "parameter": "MasterVolume", "children": [
                { "name": "BGM", "parameter": "BGMVolume", "volumeDb": -6 },
                { "name": "SE", "parameter": "SEVolume", "children": [ { "name": "UI", "mute": true }, { "name": "Amb", "volumeDb": -10 } ] } ] } }
            """ },
        { ".profile.json", """
            { "name": "Night", "effects": [
                { "kind": "LensDistortion", "on": false, "intensity": -0.4, "center": [0.4, 0.6] },
                { "kind": "Vignette", "color": "#102030FF" },
                { "kind": "TextureOverlay", "blendMode": "Multiply", "overlayTex": "Assets/Fuzz/pic.png" } ] }
            """ },
        { ".video.json", """{ "name": "static", "frameRate": 12, "frames": ["pic.png", "Assets/Fuzz/pic2.png"] }""" },
        { ".sheet.json", """
            { "texture": "pic.png", "pixelsPerUnit": 2, "pointFilter": true, "frames": [
                { "name": "left", "rect": [0, 0, 2, 2], "pivot": [0, 0] },
                { "name": "right", "rect": [2, 0, 2, 2], "pixelsPerUnit": 1 } ] }
            """ },
    };

    /// <summary>
    /// Returns object because the handles differ in their type argument; callers cast to
    /// IAssetHandle to release. A suffix added to Seeds needs an arm here, or the seed load throws
    /// before any damaged copy is tried.
    /// </summary>
    object Load(string suffix, string address) => suffix switch
    {
        ".anim.json" => _world.Assets.Load<AnimationClip>(address),
        ".controller.json" => _world.Assets.Load<AnimatorController>(address),
        ".mixer.json" => _world.Assets.Load<AudioMixer>(address),
        ".profile.json" => _world.Assets.Load<PostEffectProfile>(address),
        ".video.json" => _world.Assets.Load<VideoClip>(address),
        ".sheet.json" => _world.Assets.Load<SpriteSheet>(address),
        _ => throw new ArgumentException(suffix),
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Damaged_files_fail_with_the_loader_s_own_error_naming_the_file(string suffix, string good)
    {
        // The seed itself must load, or the damaged copies test nothing.
        _root.Write("Assets/Fuzz/seed" + suffix, good);
        ((IAssetHandle)Load(suffix, "Assets/Fuzz/seed" + suffix)).Release();

        // Collected instead of asserted one by one, so a broken reader reports its total and the
        // first five inputs.
        var failures = new List<string>();
        int n = 0;
        // The random seed is fixed per suffix length (".anim.json" has 10 characters, giving
        // 8096), so a failing input comes back on the next run.
        foreach (var input in JsonMutator.Mutations([Encoding.UTF8.GetBytes(good)], Inputs, seed: 8086 + suffix.Length))
        {
            // A fresh address per input keeps one load from being answered with an earlier input's
            // asset, and gives Judge a name to look for in the message.
            var address = $"Assets/Fuzz/m{n++}{suffix}";
            _root.WriteBytes(address, input);
            Exception? failure = null;
            // Release sits inside the try, so an exception from letting the asset go is judged
            // like one from reading it.
            try { ((IAssetHandle)Load(suffix, address)).Release(); }
            catch (Exception e) { failure = e; }
            // A copy that still loads leaves failure null, which Judge accepts; damage need not
            // make a file unreadable.
            if (JsonMutator.Judge(failure, input, address, e => e is AssetException) is { } wrong) failures.Add(wrong);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Inputs}:\n" + string.Join("\n", failures.Take(5)));
    }

    [Theory]
    [InlineData(".profile.json", """{"effects":[{"kind":1}]}""", "kind")]
    [InlineData(".profile.json", """{"name":1,"effects":[]}""", "name")]
    [InlineData(".sheet.json", """{"texture":"pic.png","frames":[null]}""", "frames[0]")]
    [InlineData(".video.json", """{"frameRate":1e300,"frames":["pic.png"]}""", "frameRate")]
    [InlineData(".video.json", "{\"frameRate\":12,\"frames\":[\"\\ud800\"]}", "line 1, column 27")]
    [InlineData(".anim.json", "{\"name\":\"\\udc00\"}", "line 1, column 9")]
    [InlineData(".mixer.json", "{\"root\":{\"name\":\"M\",\"volumeDb\":1e300}}", null)]
    public void Known_faults_fail_with_the_file_and_the_place(string suffix, string json, string? place)
    {
        var address = "Assets/Fuzz/case" + suffix;
        _root.Write(address, json);
        Exception? failure = null;
        try { ((IAssetHandle)Load(suffix, address)).Release(); }
        catch (Exception e) { failure = e; }
        if (place is null)
        {
            Assert.Null(failure); // a level far out of range is clamped, not infinite
            Assert.Equal(AudioMixer.MaxDb, _world.Assets.Load<AudioMixer>(address).Asset.Root.VolumeDb);
            return;
        }
        // Judge also returns null when nothing was thrown, so the NotNull check after it is what
        // proves the load failed.
        Assert.Null(JsonMutator.Judge(failure, Encoding.UTF8.GetBytes(json), address, e => e is AssetException));
        Assert.NotNull(failure);
        Assert.True(failure.Message.Contains(place), failure.Message);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_refused_with_their_line_and_column()
    {
        _root.WriteBytes("Assets/Fuzz/bad.anim.json", [.. "{\n  \"name\": \""u8, 0xC3, 0x28, .. "\" }"u8]);
        var e = Assert.Throws<AssetException>(() => _world.Assets.Load<AnimationClip>("Assets/Fuzz/bad.anim.json"));
        Assert.Contains("line 2, column 12", e.Message);
        Assert.Contains("UTF-8", e.Message);
    }
}
