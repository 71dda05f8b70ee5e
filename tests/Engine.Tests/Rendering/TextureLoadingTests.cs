/*
 * Tests loading textures, sprites and sprite sheets from real files under a temporary root,
 * through the asset catalog of a World. The constructor writes a 4 x 2 picture, strip.png, that
 * the tests load directly or through a sheet.json they write beside it. They follow the handle
 * counts down to release, check that failed loads leave the cache empty, and finally load a scene
 * that names a sprite by address.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Tests.Assets;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection("Rendering")]
public class TextureLoadingTests : IDisposable
{
    readonly TempRoot _root = new();
    readonly World _world;

    /// <summary>
    /// W has full colour with alpha 128, so a loader that multiplied colour by alpha would fail the
    /// pixel comparison.
    /// </summary>
    static readonly Color32 R = new(255, 0, 0), G = new(0, 255, 0), B = new(0, 0, 255), W = new(255, 255, 255, 128);

    public TextureLoadingTests()
    {
        _world = new World { Assets = new AssetCatalog(_root.Path) };
        // 4 x 2: the top row red, green, blue, half-clear white; the bottom row the other way round.
        WritePng("Assets/Tex/strip.png", [R, G, B, W, W, B, G, R], 4, 2);
    }

    /// <summary>
    /// The world goes first, while the files its catalog was built on still exist.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Creates the folder first, because File.WriteAllBytes does not make missing directories.
    /// </summary>
    void WritePng(string address, Color32[] px, int w, int h)
    {
        var full = Path.Combine(_root.Path, address);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, PngWriter.Encode(px, w, h));
    }

    [Fact]
    public void A_png_loads_with_its_top_row_first_and_is_freed_when_the_last_handle_goes()
    {
        var h1 = _world.Assets.Load<Texture>("Assets/Tex/strip.png");
        var h2 = _world.Assets.Load<Texture>("Assets/Tex/strip.png");
        Texture t = h1;
        // Two loads of one address share one texture but count as two holds, so both handles must
        // be released before it is freed.
        Assert.Same(t, h2.Asset);
        Assert.Equal((4, 2), (t.Width, t.Height));
        Assert.Equal([R, G, B, W, W, B, G, R], t.Pixels!);
        Assert.Equal("Assets/Tex/strip.png", t.Address);
        Assert.Equal("strip", t.Name);

        var freed = new Freed();
        t.BackendHandle = freed;
        h1.Release();
        Assert.False(t.IsReleased);
        h2.Release();
        Assert.True(t.IsReleased);
        Assert.True(freed.Done);
        Assert.Null(t.BackendHandle);
    }

    sealed class Freed : IDisposable
    {
        public bool Done;
        public void Dispose() => Done = true;
    }

    [Fact]
    public void A_sprite_by_picture_address_is_the_whole_texture_and_holds_it()
    {
        var h = _world.Assets.Load<Sprite>("Assets/Tex/strip.png");
        var s = h.Asset;
        Assert.Equal(new RectF(0, 0, 4, 2), s.Region);
        // No pixels per unit is given here, so 100 applies: 4 / 100 = 0.04 and 2 / 100 = 0.02.
        Assert.Equal(new Vector2(0.04f, 0.02f), s.WorldSize);
        // The sprite itself holds the texture once. The test has no texture handle of its own, so
        // releasing the sprite must bring that count to zero and free the texture.
        Assert.Equal(1, _world.Assets.AcquireCount<Texture>("Assets/Tex/strip.png"));
        h.Release();
        Assert.True(s.Texture.IsReleased);
    }

    [Fact]
    public void A_sheet_gives_frames_by_name_and_index_and_sprites_by_frame_address()
    {
        _root.Write("Assets/Tex/strip.sheet.json", """
            { "pixelsPerUnit": 2, "frames": [
                { "name": "left", "rect": [0, 0, 2, 2], "pivot": [0, 0] },
                { "name": "right", "rect": [2, 0, 2, 2], "pixelsPerUnit": 1 } ] }
            """);
        var sheet = _world.Assets.Load<SpriteSheet>("Assets/Tex/strip.sheet.json").Asset;
        Assert.Equal(2, sheet.Count);
        Assert.Equal(new RectF(2, 0, 2, 2), sheet["right"].Region);
        Assert.Equal(1, sheet.IndexOf("right"));
        Assert.Equal(Vector2.Zero, sheet[0].Pivot);
        // "left" takes the sheet's 2 pixels per unit, so 2 / 2 = 1 unit a side. "right" sets its
        // own value of 1 and becomes 2 units, and without a pivot it gets the centre.
        Assert.Equal(new Vector2(1, 1), sheet[0].WorldSize);
        Assert.Equal(new Vector2(2, 2), sheet["right"].WorldSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), sheet["right"].Pivot);

        // The picture's address finds the frame list beside it, and "#name" picks one frame.
        Assert.Same(sheet.Texture, _world.Assets.Load<SpriteSheet>("Assets/Tex/strip.png").Asset.Texture);
        var right = _world.Assets.Load<Sprite>("Assets/Tex/strip.sheet.json#right").Asset;
        // The address with "#right" must return the very sprite object the cached sheet holds, not
        // an equal copy.
        Assert.Same(sheet["right"], right);
    }

    /// <summary>
    /// The picture is 4 x 2, so the first rect fails because 3 + 2 = 5 passes its right edge. In
    /// the fifth case the JSON is well formed, but the unknown member "size" is still refused as
    /// invalid.
    /// </summary>
    [Theory]
    [InlineData("""{ "frames": [ { "name": "a", "rect": [3, 0, 2, 2] } ] }""", "does not lie inside")]
    [InlineData("""{ "frames": [ { "name": "a", "rect": [0, 0, 1, 1] }, { "name": "a", "rect": [1, 0, 1, 1] } ] }""", "used twice")]
    [InlineData("""{ "frames": [ { "name": "a", "rect": [0, 0, 1] } ] }""", "[x, y, width, height]")]
    [InlineData("""{ "frames": [] }""", "no frames")]
    [InlineData("""{ "frames": [ { "name": "a", "rect": [0, 0, 1, 1], "size": 3 } ] }""", "invalid JSON")]
    [InlineData("""{ "texture": "missing.png", "frames": [ { "name": "a", "rect": [0, 0, 1, 1] } ] }""", "missing.png")]
    public void Bad_sheets_fail_with_the_reason_and_leave_nothing_cached(string json, string reason)
    {
        _root.Write("Assets/Tex/strip.sheet.json", json);
        var e = Assert.ThrowsAny<AssetException>(() => _world.Assets.Load<SpriteSheet>("Assets/Tex/strip.sheet.json"));
        Assert.Contains(reason, e.Message);
        // A zero count covers the picture as well as the sheet: a texture loaded on the way to the
        // failure must be let go too.
        Assert.Equal(0, _world.Assets.CachedCount);
    }

    [Fact]
    public void A_damaged_picture_and_an_unknown_frame_are_refused_by_address()
    {
        _root.Write("Assets/Tex/broken.png", "not a picture");
        var e = Assert.ThrowsAny<AssetException>(() => _world.Assets.Load<Texture>("Assets/Tex/broken.png"));
        Assert.Equal("Assets/Tex/broken.png", e.Address);
        _root.Write("Assets/Tex/strip.sheet.json", """{ "frames": [ { "name": "a", "rect": [0, 0, 1, 1] } ] }""");
        // Here the sheet is valid and only the frame is missing, yet the sheet and its texture
        // must not stay cached either.
        var f = Assert.ThrowsAny<AssetException>(() => _world.Assets.Load<Sprite>("Assets/Tex/strip.sheet.json#b"));
        Assert.Contains("no frame 'b'", f.Message);
        Assert.Equal(0, _world.Assets.CachedCount);
    }

    [Fact]
    public void Scene_files_set_sprites_by_address()
    {
        _root.Write("Assets/Tex/strip.sheet.json", """{ "frames": [ { "name": "a", "rect": [0, 0, 2, 2] } ] }""");
        _root.Write("Assets/Scenes/S.scene.json", """
            { "objects": [ { "name": "Thing", "components": [ { "type": "SpriteRenderer", "fields": {
                "Sprite": "Assets/Tex/strip.sheet.json#a", "Color": "#FF000080", "SortingLayer": "Back", "SortingOrder": 3, "FlipX": true } } ] } ] }
            """);
        // The host runs the world made in the constructor, so the scene's addresses resolve
        // against the temporary root.
        using var host = new Engine.Hosting.HeadlessHost(60, _world);
        _world.SceneList.Add("S", "Assets/Scenes/S.scene.json");
        _world.LoadSceneNow("S");
        var r = _world.FindFirst<SpriteRenderer>()!;
        Assert.Equal(new RectF(0, 0, 2, 2), r.Sprite!.Region);
        Assert.Equal(3, r.SortingOrder);
        Assert.Equal("Back", r.SortingLayer);
        Assert.True(r.FlipX);
        // Hex 80 is 128, and 128 / 255 = 0.502, which equals 0.5 when compared to two decimals.
        Assert.Equal(0.5f, r.Color.A, 2);
    }
}
