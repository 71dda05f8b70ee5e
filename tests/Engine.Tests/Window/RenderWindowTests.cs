/*
 * Renders small scenes in a real window and checks the colours that come out, covering sprites,
 * canvases, text, lights, post effects, video and shader compilation. A rendering test opens a
 * WindowSession, puts a RaylibRenderer on its host, builds a scene through the static Make
 * helpers, runs frames and then samples a captured 1920 by 1080 picture with At and Near or by
 * counting pixels. The session comes before the scene, and the renderer is declared after it so
 * that it is disposed first, while the host and world are still in use. Scene changes made between
 * captures need another Frames call before they can show. Expected positions follow from 100
 * pixels a unit with world (0, 0) at pixel (960, 540), unless a test moves the camera or draws
 * into a texture.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.Tests.Assets;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Window;

/// <summary>
/// The collection ties these tests to the SharedWindow fixture, and xUnit does not run tests of one
/// collection in parallel, so they take turns at the one window.
/// </summary>
[Collection("Window")]
public class RenderWindowTests
{
    /// <summary>The pixel under a virtual-screen point (y up) in a capture stored top row first.</summary>
    static Color32 At(Color32[] px, float x, float yUp) => px[(1080 - 1 - (int)yUp) * 1920 + (int)x];

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. The tolerance absorbs rounding:
    /// half strength is 127.5, which may be stored as 127 or 128.
    /// </summary>
    static void Near(Color32 expected, Color32 actual, int tolerance = 3)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }

    /// <summary>
    /// The camera sits at z -10 while the sprites lie at z 0. In a scene with several cameras a
    /// higher depth draws later, which is how one camera's picture ends up over another's.
    /// </summary>
    static Camera MakeCamera(string name, Color background, float depth = 0, CameraClear clear = CameraClear.SolidColor)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.Background = background;
        cam.Depth = depth;
        cam.Clear = clear;
        return cam;
    }

    /// <summary>
    /// The texture is solid white, so the renderer's colour alone decides what is drawn. Its side
    /// in pixels also sets the size in the world: 100 pixels make one unit, or 100 screen pixels
    /// under the default camera.
    /// </summary>
    static SpriteRenderer MakeSprite(string name, Color color, Vector3 at, float pixels = 100, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(Texture.Solid((int)pixels, (int)pixels, Color.White, name));
        r.Color = color;
        return r;
    }

    /// <summary>
    /// With anchors and pivot all at zero, the anchored position is the rect's lower-left corner
    /// measured from the canvas's lower-left corner, so screenRect can be read directly as
    /// virtual-screen pixels with y up.
    /// </summary>
    static Engine.UI.Image MakeImage(Canvas canvas, RectF screenRect, Color color)
    {
        var o = new SceneObject("Image", canvas.Transform, rect: true);
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = screenRect.Min;
        rt.SizeDelta = screenRect.Size;
        var img = o.AddComponent<Engine.UI.Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Without a camera the canvas keeps its default mode and draws over the cameras' picture,
    /// ordered by SortingOrder. With one it is drawn as part of that camera's picture, so sprites
    /// of a later camera can cover it.
    /// </summary>
    static Canvas MakeCanvas(string name, int order = 0, Camera? camera = null)
    {
        var c = new SceneObject(name, null, rect: true).AddComponent<Canvas>();
        c.SortingOrder = order;
        if (camera is not null) { c.RenderMode = CanvasRenderMode.Camera; c.Camera = camera; }
        return c;
    }

    [WindowFact]
    public void Sprites_land_where_the_camera_sees_them_and_UI_sorts_around_them()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        // Camera "Back" has a canvas drawn through it; "Front" draws the sprite over that, keeping the picture.
        var back = MakeCamera("Back", Color.Black, depth: 0);
        // An empty mask keeps sprites out of this camera, so it contributes only its background
        // and its canvas, and the sprite count at the end comes from "Front" alone.
        back.CullingMask = 0;
        var front = MakeCamera("Front", Color.Black, depth: 1, clear: CameraClear.Nothing);
        // 5.4 units over 540 pixels: 100 pixels a unit, the origin at the screen's middle.
        MakeSprite("Red", Color.Red, new Vector3(2, 1, 0));
        // Layer 8 is the bit that the mask below takes out. At (-3, -2) the sprite would be
        // centred on pixel 960 - 300 = 660, 540 - 200 = 340, which is sampled later.
        var hidden = MakeSprite("Hidden", Color.Green, new Vector3(-3, -2, 0), layer: 8);
        front.CullingMask = ~(1 << 8);

        MakeImage(MakeCanvas("Behind", camera: back), new RectF(1100, 560, 60, 160), Color.Blue);     // under the sprite's left half
        MakeImage(MakeCanvas("Over", order: 5), new RectF(1180, 560, 60, 160), Color.Yellow);          // over its right part
        s.Frames(2);

        var px = s.Host.CaptureVirtualScreen();
        // The red sprite is centred on (1160, 640) and spans x 1110 to 1210 and y 590 to 690. The
        // blue image spans x 1100 to 1160, so this point lies in both, while x 1105 below lies in
        // the blue one only.
        Near(new Color32(255, 0, 0), At(px, 1140, 640));       // the sprite covers the camera canvas
        Near(new Color32(0, 0, 255), At(px, 1105, 700));        // the camera canvas shows past the sprite's edge
        Near(Color.Yellow.ToColor32(), At(px, 1200, 640));      // the overlay canvas covers the sprite
        // x truncates to 1169, in the strip between the blue image's end at 1160 and the yellow
        // one's start at 1180, and y 595 is just above the sprite's lower edge at 590. Only the
        // sprite can colour it.
        Near(new Color32(255, 0, 0), At(px, 1209.5f - 40, 595));
        Near(new Color32(0, 0, 0), At(px, 1215, 520));          // below the sprite: background
        Near(new Color32(0, 0, 0), At(px, 660, 340));           // the culled sprite's place
        // The hidden sprite is still active, so its absence from the picture comes from the
        // culling mask.
        Assert.True(hidden.IsActiveAndEnabled);
        Assert.Equal(1, renderer.SpritesDrawn);
    }

    [WindowFact]
    public void A_material_property_reaches_its_shader_and_lights_colour_sprites()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        MakeCamera("Main", Color.Black);
        // World x -2 and 2 put the two sprites at pixel columns 760 and 1160.
        var plain = MakeSprite("Plain", Color.White, new Vector3(-2, 0, 0));
        var tinted = MakeSprite("Tinted", Color.White, new Vector3(2, 0, 0));
        var mat = new Material(Shaders.Find("Sprites/Tinted")!);
        mat.SetColor("_TintColor", new Color(0, 1, 0, 1));
        tinted.Material = mat;
        s.Frames(2);
        var px = s.Host.CaptureVirtualScreen();
        Near(new Color32(255, 255, 255), At(px, 760, 540));
        Near(new Color32(0, 255, 0), At(px, 1160, 540));

        // Changing the property on the material already in use checks that the new value reaches
        // the shader on the next frame. Magenta keeps red, so the red light below still leaves
        // something to see; the earlier green would have turned black.
        mat.SetColor("_TintColor", new Color(1, 0, 1, 1));
        // A global light at half strength, red only: the plain sprite turns dark red.
        var light = new SceneObject("Light").AddComponent<Light2D>();
        light.Color = new Color(1, 0, 0, 0.5f);
        s.Frames(1);
        px = s.Host.CaptureVirtualScreen();
        // White times red at strength 0.5 is 0.5 * 255, about 128. The tinted sprite gets (0.5, 0,
        // 0) times (1, 0, 1), which is the same colour.
        Near(new Color32(128, 0, 0), At(px, 760, 540));
        Near(new Color32(128, 0, 0), At(px, 1160, 540));   // lit, then tinted magenta: red stays
        Assert.Empty(renderer.FailedShaders);
    }

    [WindowFact]
    public void A_vignette_volume_darkens_the_corners_only_while_it_is_on()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        MakeCamera("Main", Color.White);
        var profile = new PostEffectProfile("Test");
        var vignette = profile.GetOrAdd<Vignette>();
        vignette.Intensity.Set(0.6f);
        var volume = new SceneObject("Volume").AddComponent<PostEffectVolume>();
        volume.Profile = profile;
        s.Frames(2);
        var px = s.Host.CaptureVirtualScreen();
        Assert.True(renderer.PostEffectsApplied);
        // The wider tolerance allows for slight darkening at the centre, while the corner must
        // fall from 255 to below 120.
        Near(new Color32(255, 255, 255), At(px, 960, 540), 8);
        Assert.True(At(px, 5, 5).R < 120, $"corner {At(px, 5, 5)}");

        volume.Enabled = false;
        s.Frames(1);
        px = s.Host.CaptureVirtualScreen();
        Assert.False(renderer.PostEffectsApplied);
        Near(new Color32(255, 255, 255), At(px, 5, 5));

        // A colour filter multiplies the whole picture.
        volume.Enabled = true;
        // The vignette has to be off because the corner is sampled again: with it on, the pixel
        // would be darker than the filter alone makes it. White times (1, 0.5, 0) gives (255, 128,
        // 0).
        vignette.On = false;
        profile.GetOrAdd<ColorAdjustments>().ColorFilter.Set(new Color(1, 0.5f, 0, 1));
        s.Frames(1);
        Near(new Color32(255, 128, 0), At(s.Host.CaptureVirtualScreen(), 5, 5));
    }

    [WindowFact]
    public void A_camera_with_a_target_texture_shows_through_a_raw_image()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        var main = MakeCamera("Main", Color.Black);
        // The main camera sees every layer but 8 and the feed sees only layer 8, so the sprite can
        // reach the screen only by way of the texture.
        main.CullingMask = ~(1 << 8);
        var feed = MakeCamera("Feed", Color.Blue, depth: -1);
        feed.CullingMask = 1 << 8;
        feed.Target = new RenderTexture(256, 256, "Feed");
        // The orthographic size is half the visible height: 128 pixels over 2.56 units is 50
        // pixels a unit.
        feed.OrthographicSize = 2.56f;   // 50 pixels a unit on the 256-pixel target
        MakeSprite("Red", Color.Red, new Vector3(1, 1, 0), layer: 8);   // the target's upper-right quarter area
        // MakeImage is used here for its placing of the rect. The Image it adds is disabled on the
        // next line, so that its white fill does not draw along with the RawImage on the same
        // object.
        var raw = MakeImage(MakeCanvas("Monitor"), new RectF(100, 100, 256, 256), Color.White).SceneObject.AddComponent<RawImage>();
        raw.SceneObject.GetComponent<Engine.UI.Image>()!.Enabled = false;
        raw.Texture = feed.Target;
        s.Frames(2);

        var px = s.Host.CaptureVirtualScreen();
        Near(new Color32(0, 0, 255), At(px, 110, 110));              // target background, bottom left
        // The sprite at (1, 1) lands 50 pixels right of and above the target's middle. The raw
        // image starts at 100, so that is 100 + 128 + 50 = 278 on both axes. A picture flipped
        // vertically would put it at y 178, which the next check expects to be blue.
        Near(new Color32(255, 0, 0), At(px, 100 + 128 + 50, 100 + 128 + 50));   // the sprite, upright
        Near(new Color32(0, 0, 255), At(px, 100 + 128 + 50, 100 + 128 - 50));   // not mirrored downwards
        Near(new Color32(0, 0, 0), At(px, 960, 540));                 // the main camera saw nothing
    }

    [WindowFact]
    public void Text_labels_draw_with_their_canvas_between_the_canvases_around_them()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        var under = MakeCanvas("Under", order: 0);
        MakeImage(under, new RectF(100, 100, 400, 200), Color.Blue);
        var labelObject = new SceneObject("Label", under.Transform, rect: true);
        var rt = labelObject.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(100, 100);
        rt.SizeDelta = new Vector2(400, 200);
        var label = labelObject.AddComponent<Engine.Text.TextLabel>();
        label.Text = "HHHH";
        label.FontSize = 120;
        label.Color = Color.White;
        s.Frames(2);

        // Counts near-white pixels in the label's rect, taking every second pixel both ways: 200
        // by 100, or 20,000 samples. The blue and black images fail the test on red, so only
        // glyphs count. The threshold of 100 asks for visible text without depending on exact
        // glyph shapes.
        int White(Color32[] px)
        {
            int n = 0;
            for (int y = 100; y < 300; y += 2)
                for (int x = 100; x < 500; x += 2)
                    if (At(px, x, y) is { R: > 200, G: > 200, B: > 200 }) n++;
            return n;
        }
        Assert.True(White(s.Host.CaptureVirtualScreen()) > 100);

        // A canvas sorted above covers the label; one below does not.
        var over = MakeImage(MakeCanvas("Over", order: 1), new RectF(100, 100, 400, 200), Color.Black);
        s.Frames(1);
        Assert.Equal(0, White(s.Host.CaptureVirtualScreen()));
        // Order -1 puts the black canvas beneath "Under" at 0, so the label shows again without
        // anything being removed.
        over.Canvas!.SortingOrder = -1;
        s.Frames(1);
        Assert.True(White(s.Host.CaptureVirtualScreen()) > 100);

        // Inside one canvas a later sibling draws over the label, and the label's group alpha hides it.
        var sibling = MakeImage(under, new RectF(100, 100, 400, 200), Color.Black);
        s.Frames(1);
        Assert.Equal(0, White(s.Host.CaptureVirtualScreen()));
        // The cover has to go before the alpha is tested, or the zero count could come from the
        // black image instead of the hidden label.
        sibling.SceneObject.Destroy();
        labelObject.AddComponent<Engine.UI.CanvasGroup>().Alpha = 0;
        s.Frames(1);
        Assert.Equal(0, White(s.Host.CaptureVirtualScreen()));
    }

    /// <summary>
    /// Adds nothing to Graphic and is neither an image nor a label, so it exercises what the
    /// renderer does with a graphic type it has no particular knowledge of.
    /// </summary>
    sealed class PlainSurface : Engine.UI.Graphic { }

    [WindowFact]
    public void A_graphic_of_another_kind_draws_as_its_coloured_rect()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        var canvas = MakeCanvas("Cover", order: 0);
        var o = new SceneObject("Surface", canvas.Transform, rect: true);
        o.RectTransform!.Stretch();
        o.AddComponent<PlainSurface>().Color = Color.Green;
        s.Frames(2);
        Near(new Color32(0, 255, 0), At(s.Host.CaptureVirtualScreen(), 960, 540));
    }

    [WindowFact]
    public void A_playing_video_covers_its_camera_at_its_alpha()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        var cam = MakeCamera("Main", Color.Black);
        MakeSprite("Red", Color.Red, Vector3.Zero);
        // The expected colours are green, the first texture's, so the checks rely on the clip
        // still showing its first picture after four frames.
        var clip = Engine.Video.VideoClip.FromTextures([Texture.Solid(4, 4, Color.Green), Texture.Solid(4, 4, Color.Blue)], 1f);
        var player = new SceneObject("Video").AddComponent<Engine.Video.VideoPlayer>();
        player.Clip = clip;
        player.TargetCamera = cam;
        player.Alpha = 0.5f;
        player.Play();
        s.Frames(3);
        var px = s.Host.CaptureVirtualScreen();
        // Alpha 0.5 mixes evenly: half of red (255, 0, 0) plus half of green (0, 255, 0) is (128,
        // 128, 0). The point (100, 100) lies outside the sprite, which spans 910 to 1010 across,
        // so there the mix is with black.
        Near(new Color32(128, 128, 0), At(px, 960, 540));     // half green over the red sprite
        Near(new Color32(0, 128, 0), At(px, 100, 100));       // half green over the black background

        // Behind the sprites the video still mixes with the background, but the opaque sprite now
        // hides it completely.
        player.Target = Engine.Video.VideoTarget.CameraBack;
        s.Frames(1);
        px = s.Host.CaptureVirtualScreen();
        Near(new Color32(255, 0, 0), At(px, 960, 540));       // the sprite over the video
        Near(new Color32(0, 128, 0), At(px, 100, 100));
    }

    [WindowFact]
    public void Every_shader_in_the_assets_compiles()
    {
        // No renderer is needed, but compiling a shader needs the graphics context that the open
        // window provides.
        using var s = new WindowSession();
        var addresses = s.World.Assets.Find(Shaders.Folder, Shaders.Extension);
        // Guards against a search that finds nothing, since an empty list would pass the final
        // check without compiling a single shader.
        Assert.Contains("Assets/Shaders/PostEffects/Stack.frag", addresses);
        var failed = new List<string>();
        foreach (var a in addresses)
        {
            // Compile returns null on failure. Failures are gathered rather than asserted one by
            // one, so a single run names every broken shader, and each compiled one is unloaded at
            // once because nothing will draw with it.
            var shader = GpuResources.Compile(GpuResources.VertexSourceBeside(a, s.World.Assets), File.ReadAllText(s.World.Assets.ResolvePath(a)));
            if (shader is { } ok) Raylib_cs.Raylib.UnloadShader(ok);
            else failed.Add(a);
        }
        Assert.Empty(failed);
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_is_logged_once_and_the_sprite_draws_plainly()
    {
        using var root = new TempRoot();
        root.Write("Assets/Shaders/Broken.frag", "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = nonsense; }\n");
        var lines = new List<string>();
        // Log sinks are global, so this one is removed in the finally block even when an assertion
        // throws. The lock keeps the list consistent should messages arrive from more than one
        // thread.
        Log.Sink sink = (level, text) => { if (level == LogLevel.Error) lock (lines) lines.Add(text); };
        Log.AddSink(sink);
        try
        {
            // The catalog is swapped before the window takes the world, so shaders are looked up
            // in the temporary folder. It holds Broken.frag but no Missing.frag, giving one
            // compile failure and one failed lookup.
            using var s = new WindowSession(prepare: w => w.Assets = new AssetCatalog(root.Path));
            using var renderer = new RaylibRenderer(s.Host);
            MakeCamera("Main", Color.Black);
            var r = MakeSprite("Sprite", new Color(1, 1, 0, 1), Vector3.Zero);
            r.Material = new Material("Assets/Shaders/Broken.frag");
            var missing = MakeSprite("Other", Color.White, new Vector3(3, 0, 0));
            missing.Material = new Material("Assets/Shaders/Missing.frag");
            // Several frames give each failing shader more than one chance to be logged, which the
            // exactly-one checks at the end depend on.
            s.Frames(3);
            // Both sprites keep their own colour, yellow here and white at 960 + 300 = 1260,
            // although their materials cannot be used.
            Near(new Color32(255, 255, 0), At(s.Host.CaptureVirtualScreen(), 960, 540));
            Near(new Color32(255, 255, 255), At(s.Host.CaptureVirtualScreen(), 1260, 540));
            Assert.Equal(["Assets/Shaders/Broken.frag", "Assets/Shaders/Missing.frag"], renderer.FailedShaders.Order());
        }
        finally { Log.RemoveSink(sink); }
        Assert.Single(lines, l => l.Contains("Assets/Shaders/Broken.frag"));
        Assert.Single(lines, l => l.Contains("Assets/Shaders/Missing.frag"));
    }

    /// <summary>
    /// Each call makes a canvas of its own, and the object carries no Image, so the texture is all
    /// that is drawn in the rect.
    /// </summary>
    static RawImage MakeRawImage(RectF screenRect, Texture texture)
    {
        var o = new SceneObject("Raw", MakeCanvas("Monitor").Transform, rect: true);
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = screenRect.Min;
        rt.SizeDelta = screenRect.Size;
        var raw = o.AddComponent<RawImage>();
        raw.Texture = texture;
        return raw;
    }

    /// <summary>A camera drawing layer 8 into a 256-pixel target at 50 pixels a unit.</summary>
    static Camera MakeFeed(Color background)
    {
        // Depth -1 draws the feed ahead of a main camera at 0, so the texture is filled before it
        // is shown. The caller has to mask layer 8 out of its other cameras, or they draw the
        // sprites too.
        var feed = MakeCamera("Feed", background, depth: -1);
        feed.CullingMask = 1 << 8;
        feed.Target = new RenderTexture(256, 256, "Feed");
        feed.OrthographicSize = 2.56f;
        return feed;
    }

    [WindowTheory]
    [InlineData("sprite")]
    [InlineData("background")]
    [InlineData("post effect")]
    [InlineData("video")]
    public void Translucent_pixels_of_a_clear_target_show_at_their_own_strength(string how)
    {
        // Half-clear white over black is grey 128 whichever way it reached the target; counting the alpha
        // twice would give 64.
        {
            using var s = new WindowSession();
            using var renderer = new RaylibRenderer(s.Host);
            MakeCamera("Main", Color.Black).CullingMask = ~(1 << 8);
            var halfWhite = new Color(1, 1, 1, 0.5f);
            // Only the background case puts half-clear white in the clear colour. The others start
            // from a fully clear target, so whatever shows comes from the sprite or the video.
            var feed = MakeFeed(how == "background" ? halfWhite : new Color(0, 0, 0, 0));
            var shown = feed.Target!;
            switch (how)
            {
                case "sprite":
                    MakeSprite("Ghost", halfWhite, Vector3.Zero, pixels: 200, layer: 8);
                    break;
                case "post effect":
                    MakeSprite("Ghost", halfWhite, Vector3.Zero, pixels: 200, layer: 8);
                    var profile = new PostEffectProfile("Identity");
                    // A white filter multiplies by one and leaves the colours as they are, while
                    // still sending the picture through the post effect pass. The assertion after
                    // the frames confirms that the pass ran.
                    profile.GetOrAdd<ColorAdjustments>().ColorFilter.Set(Color.White);
                    new SceneObject("Volume").AddComponent<PostEffectVolume>().Profile = profile;
                    break;
                case "video":
                    // The feed camera is switched off and a separate texture shown, so the player
                    // is the only thing that writes to it.
                    feed.Enabled = false;
                    shown = new RenderTexture(256, 256, "Screen");
                    var player = new SceneObject("Video").AddComponent<Engine.Video.VideoPlayer>();
                    player.Clip = Engine.Video.VideoClip.FromTextures([Texture.Solid(4, 4, Color.White)], 1f);
                    player.Target = Engine.Video.VideoTarget.Texture;
                    player.TargetTexture = (RenderTexture)shown;
                    player.Alpha = 0.5f;
                    player.Play();
                    break;
            }
            MakeRawImage(new RectF(100, 100, 256, 256), shown);
            s.Frames(3);
            if (how == "post effect") Assert.True(renderer.PostEffectsApplied);
            // The raw image starts at 100 and is 256 wide, so 228 is its middle, well inside the
            // ghost sprite's 200 / 100 * 50 = 100 pixels.
            var c = At(s.Host.CaptureVirtualScreen(), 228, 228);
            Assert.True(Math.Abs(c.R - 128) <= 6 && Math.Abs(c.B - 128) <= 6, $"{how}: {c}");
        }
    }

    [WindowFact]
    public void A_camera_background_of_half_alpha_reads_half_strength_on_the_virtual_screen()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        MakeCamera("Main", new Color(1, 0, 0, 0.5f));
        s.Frames(2);
        // Red at alpha 0.5 comes out as 0.5 * 255, about 128, the same as if it were laid over
        // black.
        Near(new Color32(128, 0, 0), At(s.Host.CaptureVirtualScreen(), 960, 540));
    }

    [WindowFact]
    public void Point_lights_light_each_pixel_of_a_large_sprite()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        // The camera looks at (2, 0): world x 2 is the screen's middle column. A 6-unit backdrop around it,
        // whose corners no lamp reaches.
        var cam = MakeCamera("Main", Color.Black);
        cam.Transform.LocalPosition = new Vector3(2, 0, -10);
        MakeSprite("Backdrop", Color.White, new Vector3(2, 0, 0), pixels: 600);
        var lamp = new SceneObject("Lamp").AddComponent<Light2D>();
        lamp.Transform.LocalPosition = new Vector3(2, 0, 0);
        lamp.Kind = Light2DKind.Point;
        // At 100 pixels a unit the light is full out to 50 pixels and gone at 100. At 75 pixels
        // the fade is (1 - 0.75) / (1 - 0.5) = 0.5, which turns (255, 128, 0) into (128, 64, 0).
        lamp.InnerRadius = 0.5f;
        lamp.OuterRadius = 1f;
        lamp.Falloff = 0;
        lamp.Color = new Color(1, 0.5f, 0, 1);
        s.Frames(2);
        var px = s.Host.CaptureVirtualScreen();
        Near(new Color32(255, 128, 0), At(px, 960, 540));          // under the lamp
        Near(new Color32(255, 128, 0), At(px, 960 + 45, 540));     // inside the inner radius
        Near(new Color32(128, 64, 0), At(px, 960, 540 + 75), 6);   // half way out: linear fade
        Near(new Color32(0, 0, 0), At(px, 960 + 120, 540));        // past the outer radius

        // A global light adds everywhere; a lamp for another sorting layer adds nothing.
        var global = new SceneObject("Moon").AddComponent<Light2D>();
        global.Color = new Color(0, 0, 1, 0.25f);
        lamp.TargetSortingLayers = ["Elsewhere"];
        s.Frames(1);
        px = s.Host.CaptureVirtualScreen();
        // Only the blue light at strength 0.25 is left, 0.25 * 255, about 64. The second point,
        // 250 pixels out on both axes, is still on the backdrop, which reaches 300 pixels from the
        // middle.
        Near(new Color32(0, 0, 64), At(px, 960, 540));
        Near(new Color32(0, 0, 64), At(px, 960 + 250, 540 + 250));

        // Three lamps on the layer: each lights its own spot, the gaps keep the global light only.
        global.Enabled = false;
        // With the list empty the lamp lights the backdrop again. This has to happen before the
        // copies are made, because they take over the lamp's settings.
        lamp.TargetSortingLayers = [];
        foreach (var x in new[] { 0f, 4f })
        {
            // The camera looks at x 2, so lamps at 0 and 4 appear at columns 760 and 1160. Column
            // 860 is world x 1, exactly one unit from the lamps at 0 and 2, where the fade has
            // reached zero; with the blue light disabled it reads black.
            var more = SceneObject.Instantiate(lamp.SceneObject, null);
            more.Transform.LocalPosition = new Vector3(x, 0, 0);
        }
        s.Frames(1);
        px = s.Host.CaptureVirtualScreen();
        Near(new Color32(255, 128, 0), At(px, 760, 540));
        Near(new Color32(255, 128, 0), At(px, 960, 540));
        Near(new Color32(255, 128, 0), At(px, 1160, 540));
        Near(new Color32(0, 0, 0), At(px, 860, 540));
        Assert.Empty(renderer.FailedShaders);
    }

    [WindowFact]
    public void Every_camera_of_a_stack_runs_its_after_render_hook_once_a_frame_after_it_draws()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        var main = MakeCamera("Main", Color.Black);
        var overlay = MakeCamera("Overlay", Color.Black);
        overlay.Kind = CameraKind.Overlay;
        main.Stack.Add(overlay);
        var seen = new List<string>();
        var drawn = new List<string>();
        renderer.CameraDrawn += (c, _) => drawn.Add(c.Name);
        main.AfterRender += c => seen.Add(c.Name);
        // The assertion sits inside the hook because the order matters there: the renderer must
        // already have reported the overlay as drawn when its hook runs.
        overlay.AfterRender += c => { Assert.Contains("Overlay", drawn); seen.Add(c.Name); };
        s.Frames(2);
        // Two frames give four entries. Within a frame the overlay's hook comes before that of the
        // main camera whose stack it belongs to.
        Assert.Equal(["Overlay", "Main", "Overlay", "Main"], seen);
    }

    [WindowFact]
    public void A_label_draws_through_its_material()
    {
        using var s = new WindowSession();
        using var renderer = new RaylibRenderer(s.Host);
        var label = MakeLabel(MakeCanvas("Text"));
        var mat = new Material(Shaders.Find("Sprites/Tinted")!);
        mat.SetColor("_TintColor", new Color(0, 1, 0, 1));
        label.Material = mat;
        s.Frames(2);
        Assert.True(CountInLabel(s.Host.CaptureVirtualScreen(), c => c is { G: > 200, R: < 40, B: < 40 }) > 100, "green glyphs");
        // Untinted glyphs would be white and so have high red. A count of zero shows that no part
        // of the text bypassed the material.
        Assert.Equal(0, CountInLabel(s.Host.CaptureVirtualScreen(), c => c is { R: > 200 }));

        mat.SetColor("_TintColor", new Color(1, 0, 0, 1));
        s.Frames(1);
        Assert.True(CountInLabel(s.Host.CaptureVirtualScreen(), c => c is { R: > 200, G: < 40, B: < 40 }) > 100, "red glyphs");
        Assert.Empty(renderer.FailedShaders);
    }

    [WindowFact]
    public void Labels_draw_again_in_a_window_opened_after_the_first_closed()
    {
        // In the parent process this call runs the test in a child process and returns true, so
        // the body is skipped. The body runs only in the child, because it closes the window that
        // the other tests share.
        if (OwnProcess.Elsewhere(typeof(RenderWindowTests))) return;
        var counts = new int[2];
        for (int run = 0; run < 2; run++)
        {
            using var s = new WindowSession();
            using var renderer = new RaylibRenderer(s.Host);
            MakeLabel(MakeCanvas("Text"));
            s.Frames(2);
            counts[run] = CountInLabel(s.Host.CaptureVirtualScreen(), c => c is { R: > 200, G: > 200, B: > 200 });
            // Quitting ends this window, so the next round's session finds no open host and opens
            // a new one. The capture has to be taken before this.
            s.Host.Quit();
        }
        // Graphics resources do not outlive the context of the window they were made in, so the
        // second count shows whether the text's resources are built again for the new one.
        Assert.True(counts[0] > 100 && counts[1] > 100, $"white samples in the first window {counts[0]}, in the second {counts[1]}");
    }

    /// <summary>A white "HHHH" label at 120 pixels over (100, 100)-(500, 300).</summary>
    static Engine.Text.TextLabel MakeLabel(Canvas canvas)
    {
        var o = new SceneObject("Label", canvas.Transform, rect: true);
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(100, 100);
        rt.SizeDelta = new Vector2(400, 200);
        var label = o.AddComponent<Engine.Text.TextLabel>();
        label.Text = "HHHH";
        label.FontSize = 120;
        label.Color = Color.White;
        return label;
    }

    /// <summary>
    /// Scans the same box that MakeLabel fills, at every second pixel both ways, so a full match
    /// would be 20,000. The bounds here and the label's rect have to change together.
    /// </summary>
    static int CountInLabel(Color32[] px, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = 100; y < 300; y += 2)
            for (int x = 100; x < 500; x += 2)
                if (match(At(px, x, y))) n++;
        return n;
    }
}
