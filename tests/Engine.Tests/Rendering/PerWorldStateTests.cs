/*
 * Checks that rendering state belongs to a World and is not shared between worlds. Scene owns a
 * world and fills it with one object that carries a camera, a sprite, a light and a volume. The
 * tests then read the lists in World.Rendering, both with two worlds alive and after one is
 * disposed.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Video;
using Xunit;

namespace Engine.Tests.Rendering;

public class PerWorldStateTests
{
    sealed class Scene : IDisposable
    {
        public readonly World World = new();
        /// <summary>
        /// These fields are null until Fill has run.
        /// </summary>
        public Camera Camera = null!;
        public SpriteRenderer Sprite = null!;
        public Light2D Light = null!;
        public PostEffectVolume Volume = null!;

        public Scene Fill(string tag)
        {
            // Must come first: a new SceneObject takes no world as argument and joins the current
            // one.
            World.MakeCurrent();
            var o = new SceneObject(tag) { Tag = "MainCamera" };
            Camera = o.AddComponent<Camera>();
            Sprite = o.AddComponent<SpriteRenderer>();
            Light = o.AddComponent<Light2D>();
            // Different colours, so that a light sample tells which world it came from.
            Light.Color = tag == "A" ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f);
            Volume = o.AddComponent<PostEffectVolume>();
            return this;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Two_worlds_never_see_each_others_cameras_sprites_lights_or_volumes()
    {
        using var a = new Scene().Fill("A");
        using var b = new Scene().Fill("B");

        Assert.Equal([a.Camera], a.World.Rendering.Cameras);
        Assert.Equal([b.Camera], b.World.Rendering.Cameras);
        Assert.Equal([a.Sprite], a.World.Rendering.SpriteRenderers);
        Assert.Equal([b.Light], b.World.Rendering.Lights);
        Assert.Equal([a.Volume], a.World.Rendering.Volumes);

        var lights = new LightSet();
        lights.Gather(a.World);
        Assert.Equal(Vector3.One, lights.At(Vector2.Zero, 0));
        // Gathering again replaces the earlier lights. If they were kept, the sum would be 1.5
        // instead of 0.5.
        lights.Gather(b.World);
        Assert.Equal(new Vector3(0.5f), lights.At(Vector2.Zero, 0));

        // B was filled last and is current, so A has to be made current before Camera.Main can
        // find its camera.
        a.World.MakeCurrent();
        Assert.Same(a.Camera, Camera.Main);
        b.World.MakeCurrent();
        Assert.Same(b.Camera, Camera.Main);

        // Disabling a component takes it out of its own world's list at once and leaves the other
        // world alone.
        b.Camera.Enabled = false;
        Assert.Empty(b.World.Rendering.Cameras);
        Assert.Equal([a.Camera], a.World.Rendering.Cameras);
    }

    [Fact]
    public void A_world_disposed_leaves_nothing_behind_in_its_lists()
    {
        var s = new Scene().Fill("A");
        // Fetched before the world is disposed, so that the lists can be examined afterwards.
        var rendering = s.World.Rendering;
        s.Dispose();
        Assert.Empty(rendering.Cameras);
        Assert.Empty(rendering.SpriteRenderers);
        Assert.Empty(rendering.Lights);
        Assert.Empty(rendering.Volumes);
        Assert.Empty(VideoSystem.Of(s.World).Showing);
    }
}
