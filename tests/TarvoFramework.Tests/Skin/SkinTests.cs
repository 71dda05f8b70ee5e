/*
 * Checks that the selected skin id is saved, forms picture addresses, and decides which pictures
 * the scene and the coin effect show. A temporary folder serves as the asset root and holds tiny
 * one-colour pictures, so a pixel read back tells which file was loaded. A SkinController
 * registers its targets with the SkinManager during initialisation, and ChangeSkin then loads and
 * assigns the pictures for the selected id. The managers are singletons and are dropped around
 * each test.
 */
using System.IO.Compression;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.Skin;

public sealed class SkinTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("vantel-skins-").FullName;
    readonly AppSandbox _app;

    public SkinTests()
    {
        WritePng("Assets/Texture/InGame/Skins/10001/Door.png", 255, 0, 0);
        WritePng("Assets/Texture/InGame/Skins/20002/Door.png", 0, 0, 255);
        WritePng("Assets/Texture/InGame/Skins/20002/Img_coin.png", 255, 255, 0);
        var coin = Path.Combine(_root, "Assets/Templates/Common/Coin.template.json");
        Directory.CreateDirectory(Path.GetDirectoryName(coin)!);
        // The sandbox reads assets from the temporary root instead of the repository, so the real
        // coin template has to be copied in for the coin test.
        File.Copy(Path.Combine(AppSandbox.RepositoryRoot, "Assets/Templates/Common/Coin.template.json"), coin);
        _app = new AppSandbox(_root);
        SkinManager.DropInstance();
        AddressableManager.DropInstance();
        PossessionCoinManager.DropInstance();
    }

    public void Dispose()
    {
        SkinManager.DropInstance();
        AddressableManager.DropInstance();
        _app.Dispose();
        // The folder goes last, after the world and the managers that load from it have been let
        // go.
        Directory.Delete(_root, true);
    }

    void WritePng(string address, byte r, byte g, byte b)
    {
        var path = Path.Combine(_root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png(2, 2, r, g, b));
    }

    /// <summary>A one-colour RGBA picture in the plainest PNG form.</summary>
    static byte[] Png(int w, int h, byte r, byte g, byte b)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the pixels follow unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < w; x++) raw.Write([r, g, b, 255]);
        }
        var z = new MemoryStream();
        // The inner using closes the compressor before the buffer is read, because the last block
        // and the checksum are written only on closing. leaveOpen keeps the buffer itself usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // A chunk is its data length, a four-letter type, the data and a checksum. The checksum
        // covers type and data but not the length.
        void Chunk(string type, byte[] data)
        {
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            png.Write(BigEndian((uint)data.Length));
            png.Write(t);
            png.Write(data);
            png.Write(BigEndian(Crc32([.. t, .. data])));
        }
        // After the size come 8 bits per channel and colour type 6 (RGBA), then zeros for the
        // standard compression, the standard filtering and no interlacing. This has to agree with
        // the four bytes per pixel written above.
        Chunk("IHDR", [.. BigEndian((uint)w), .. BigEndian((uint)h), 8, 6, 0, 0, 0]);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Computes the standard CRC-32 bit by bit, starting from all ones and inverting at the end, as
    /// PNG readers expect. No lookup table is needed for such small pictures.
    /// </summary>
    static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// PNG stores its integers with the highest byte first, so 2 becomes 0, 0, 0, 2.
    /// </summary>
    static byte[] BigEndian(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    [Fact]
    public void Selection_and_release_live_in_the_save_file_and_addresses_follow_the_selection()
    {
        var skins = SkinManager.Instance;
        // With nothing saved yet the selection falls back to 10001.
        Assert.Equal(10001, skins.SelectSkinId);
        Assert.Equal("10001", skins.SelectSkinIdStr);
        // The address is put together from id, name and kind: Png adds the extension, Unknown adds
        // nothing. The test root has no coin picture for 10001, and the address is still returned.
        Assert.Equal("Assets/Texture/InGame/Skins/10001/Img_coin.png", skins.GetSkinAddress("Img_coin", IdentifierType.Png));
        Assert.Equal("Assets/Texture/InGame/Skins/10001/Door", skins.GetSkinAddress("Door", IdentifierType.Unknown));

        Assert.False(skins.GetReleaseSkin("Red", false));
        skins.SetReleaseSkin("Red", true);
        Assert.True(SaveFile.Instance.GetBool("ReleaseSkin_Red", false));
        Assert.True(skins.GetReleaseSkin("Red", false));

        skins.SetSelectSkinId(20002);
        Assert.Equal("20002", skins.SelectSkinIdStr);
        Assert.Equal(20002, SaveFile.Instance.GetLong("SelectSkinId", 0));
        SkinManager.DropInstance();
        // A new manager instance knows the id only through the save data, so this proves the
        // selection outlives the manager.
        Assert.Equal(20002, SkinManager.Instance.SelectSkinId);
    }

    [Fact]
    public async Task A_change_sets_the_pictures_of_registered_targets_and_needs_no_coin_effect()
    {
        var spriteObject = new SceneObject("Door");
        var renderer = spriteObject.AddComponent<SpriteRenderer>();
        var image = spriteObject.AddComponent<Engine.UI.Image>();
        var onlyImage = new SceneObject("Sign", null, rect: true).AddComponent<Engine.UI.Image>();
        var controller = new SceneObject("Skin").AddComponent<SkinController>();
        // Three cases share one picture name: a target with both a sprite renderer and an image,
        // one with an image alone, and one whose kind is Asset.
        controller._skinInfos =
        [
            new SkinInfo { targetName = "Door", targetSpriteRenderer = renderer, targetImage = image },
            new SkinInfo { targetName = "Door", targetImage = onlyImage },
            new SkinInfo { targetName = "Door", identifierType = IdentifierType.Asset, targetImage = image },
        ];
        await controller.InitializeAsync(0);
        Assert.Null(renderer.Sprite);   // registering does not apply the skin

        using var log = new LogCapture();
        SkinManager.Instance.SetSelectSkinId(20002);
        await SkinManager.Instance.ChangeSkin();   // no coin effect in the scene: a warning, not a crash
        Assert.True(log.Has("GetCoinManager", LogLevel.Warning));
        Assert.Equal(new Color32(0, 0, 255, 255), renderer.Sprite!.Texture.GetPixel(0, 0));
        Assert.Null(image.Sprite);        // the sprite renderer wins; the Asset-kind target is skipped
        Assert.Equal(new Color32(0, 0, 255, 255), onlyImage.Sprite!.Texture.GetPixel(0, 0));

        // This forgets the registered targets, so the later change to 10001, whose door is red,
        // leaves the blue picture in place.
        SkinManager.Instance.ResetChangeSkinAction();
        SkinManager.Instance.SetSelectSkinId(10001);
        await SkinManager.Instance.ChangeSkin();
        Assert.Equal(new Color32(0, 0, 255, 255), renderer.Sprite!.Texture.GetPixel(0, 0));
    }

    [Fact]
    public async Task The_coin_effect_takes_the_skin_coin_picture()
    {
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Coins");
        o.SetActive(false);
        var coins = o.AddComponent<GetCoinManager>();
        using var template = _app.World.Assets.Load<ObjectTemplate>("Assets/Templates/Common/Coin.template.json");
        (coins._canvasTransform, coins._containerTransform, coins._targetTransform, coins._coinTemplate) =
            (canvas.RectTransform, canvas.RectTransform, canvas.RectTransform, template.Asset);
        // The object wakes only now, with its transforms and template set, and has to be in the
        // scene before ChangeSkin so that the change can reach it.
        o.SetActive(true);
        SkinManager.Instance.SetSelectSkinId(20002);
        await SkinManager.Instance.ChangeSkin();
        coins.AcquisitionScreen(new Vector3(10, 10, 0), Vector3.Zero, 1, false, 0, 0, false);
        // The canvas is also the coin container, so the spawned coin is its direct child. Single
        // also fails the test if there is no coin or more than one.
        var coin = canvas.RectTransform!.Children.Single(c => c.SceneObject.Name.StartsWith("Coin", StringComparison.Ordinal));
        // Yellow exists only in the coin picture of skin 20002, so the colour shows that the
        // template's own picture was replaced.
        Assert.Equal(new Color32(255, 255, 0, 255), coin.SceneObject.GetComponent<Engine.UI.Image>()!.Sprite!.Texture.GetPixel(0, 0));
    }
}
