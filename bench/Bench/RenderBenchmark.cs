using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// A frame of sprites and a text label drawn by the engine's renderer, against the window library drawing
/// the same textures and text by hand, in one window and one run. Both arms run the same world step;
/// only the drawing differs. The text is a rich-text label in the engine's arm and the library's own text
/// call in the bare arm.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    public string Description => "2,000 sprites and 300 characters of text, renderer against bare drawing [--sprites N --frames N --warmup N]";

    public void Run(string[] args)
    {
        int count = Measure.IntOption(args, "--sprites", 2000);
        int frames = Measure.IntOption(args, "--frames", 600);
        int warmup = Measure.IntOption(args, "--warmup", 120);
        if (DisplayCheck.Problem is { } problem)
        {
            Console.WriteLine($"render: skipped, {problem}");
            return;
        }

        Screen.Reset();
        using var world = new World();
        world.Time.TargetFrameRate = 0;   // as fast as it goes
        using var host = new RaylibHost(world, new RaylibHostOptions { Title = "render benchmark", Hidden = true });
        host.Open();
        try { Run(host, world, count, frames, warmup); }
        finally { host.Quit(); }
    }

    static void Run(RaylibHost host, World world, int count, int frames, int warmup)
    {
        var rng = new Random(7);
        var textures = new Engine.Rendering.Texture[4];
        for (int i = 0; i < textures.Length; i++)
        {
            var px = new Color32[32 * 32];
            for (int p = 0; p < px.Length; p++) px[p] = new Color32((byte)(60 * i + p % 32 * 4), (byte)(p / 32 * 8), (byte)(255 - 50 * i), 255);
            textures[i] = new Engine.Rendering.Texture(32, 32, px, $"tex{i}");
        }

        var camObject = new SceneObject("Camera");
        camObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = camObject.AddComponent<Camera>();
        camera.Background = Engine.Color.Black;

        var bare = new (int Tex, Rectangle Dest, float Angle)[count];
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject($"Sprite{i}");
            var pos = new Vector3((float)(rng.NextDouble() * 18 - 9), (float)(rng.NextDouble() * 10 - 5), 0);
            float angle = (float)(rng.NextDouble() * 360);
            o.Transform.LocalPosition = pos;
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180);
            var r = o.AddComponent<SpriteRenderer>();
            int t = i % textures.Length;
            r.Sprite = new Sprite(textures[t], pixelsPerUnit: 64);   // 50 screen pixels
            r.SortingOrder = i % 7;
            // The same quad in the library's pixels: y down, rotation clockwise on screen.
            var centre = camera.WorldToScreen(pos);
            bare[i] = (t, new Rectangle(centre.X, Screen.Height - centre.Y, 50, 50), -angle);
        }
        // Drawing order of the bare arm follows the renderer's: by order, then creation.
        var order = Enumerable.Range(0, count).OrderBy(i => i % 7).ThenBy(i => i).ToArray();

        string text = string.Concat(Enumerable.Repeat("The night shift watches camera four. ", 9))[..300];
        var canvas = new SceneObject("Canvas", null, rect: true).AddComponent<Canvas>();
        var labelObject = new SceneObject("Label", canvas.Transform, rect: true);
        var rt = labelObject.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(40, 40);
        rt.SizeDelta = new Vector2(1840, 300);
        var label = labelObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 24;

        var gpu = textures.Select(t =>
        {
            unsafe
            {
                fixed (Color32* p = t.Pixels)
                    return RL.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = 32, Height = 32, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }).ToArray();
        var textBytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        var font = RL.GetFontDefault();
        var source = new Rectangle(0, 0, 32, 32);
        var origin = new Vector2(25, 25);
        Action<VirtualScreenPass> bareDraw = pass =>
        {
            RL.ClearBackground(Raylib_cs.Color.Black);
            foreach (int i in order)
            {
                var (t, dest, angle) = bare[i];
                RL.DrawTexturePro(gpu[t], source, dest, origin, angle, Raylib_cs.Color.White);
            }
            unsafe
            {
                fixed (byte* p = textBytes)
                    RL.DrawTextEx(font, (sbyte*)p, new Vector2(40, Screen.Height - 340), 24, 1, Raylib_cs.Color.White);
            }
        };

        Console.WriteLine($"render: {count} sprites in 4 textures, {text.Length} characters of text, {warmup} warm-up and {frames} measured frames per arm");
        Measure.Result? engine = null, raw = null;
        // Two rounds each, alternating, so warm-up and clocks treat the arms alike; the better round counts.
        int spritesDrawn = 0;
        for (int round = 0; round < 2; round++)
        {
            Measure.Result b, e;
            using (host.DrawHooks.Add(bareDraw))
                b = Measure.Steps(() => host.RunFrame(), warmup, frames);
            // A renderer of its own each round: its warm-up frames load what the last one released.
            using (var renderer = new RaylibRenderer(host))
            {
                e = Measure.Steps(() => host.RunFrame(), warmup, frames);
                spritesDrawn = renderer.SpritesDrawn;
            }
            if (raw is null || b.MicrosecondsPerStep < raw.Value.MicrosecondsPerStep) raw = b;
            if (engine is null || e.MicrosecondsPerStep < engine.Value.MicrosecondsPerStep) engine = e;
        }
        Console.WriteLine($"  {"bare window-library drawing",-32} {raw!.Value.MicrosecondsPerStep / 1000,9:F3} ms/frame {raw.Value.BytesPerStep,10:F1} B/frame");
        Console.WriteLine($"  {"engine renderer",-32} {engine!.Value.MicrosecondsPerStep / 1000,9:F3} ms/frame {engine.Value.BytesPerStep,10:F1} B/frame");
        Console.WriteLine($"  ratio {engine.Value.MicrosecondsPerStep / raw.Value.MicrosecondsPerStep:F2}x (goal 1.30x or less), sprites drawn {spritesDrawn}, allocation goal 0 B/frame");
        foreach (var t in gpu) RL.UnloadTexture(t);
    }
}
