/*
 * Tests how sprites are ordered, culled and placed in pixels for one camera standing at z = -10.
 * The constructor resets the screen, sets three sorting layers and builds that camera; each test
 * then adds sprites through Sprite and reads the resulting draw list through Order. Screen and
 * sorting layers are static state, so the class shares the "Rendering" collection, whose tests do
 * not run in parallel, and Dispose resets the layers.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection("Rendering")]
public class SpriteDrawTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Camera _camera;

    public SpriteDrawTests()
    {
        Screen.Reset();
        SortingLayers.Set("Back", "Default", "Front");
        var o = new SceneObject("Camera");
        o.Transform.LocalPosition = new Vector3(0, 0, -10);
        _camera = o.AddComponent<Camera>();
    }

    public void Dispose()
    {
        SortingLayers.Reset();
        _host.Dispose();
    }

    static readonly Texture s_tex = Texture.Solid(100, 100, Color.White, "white");

    /// <summary>
    /// The 100 x 100 texture makes a sprite of 1 x 1 units, which the culling and pixel numbers
    /// below rely on.
    /// </summary>
    static SpriteRenderer Sprite(string name, string layer = "Default", int order = 0, float z = 0, float x = 0, int objectLayer = 0)
    {
        var o = new SceneObject(name) { Layer = objectLayer };
        o.Transform.LocalPosition = new Vector3(x, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(s_tex);
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Collects into a fresh list on each call, so a change to layers, mask or renderers shows up
    /// in the next call.
    /// </summary>
    string[] Order()
    {
        var list = new SpriteDrawList();
        list.Collect(_camera);
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].Renderer.Name;
        return names;
    }

    [Fact]
    public void Sprites_sort_by_layer_then_order_then_distance_then_creation()
    {
        Sprite("front");                          // Default, 0, created first
        Sprite("front-late");                     // same keys: creation order
        Sprite("far", z: 5);                      // same layer and order, farther: first
        Sprite("top", "Front", -10);
        Sprite("back", "Back", 50);
        Sprite("raised", "Default", 2, z: 9);
        Sprite("unknown-layer", "Nope", 1);       // draws in Default
        // Distance counts only between equal orders: "raised" is the farthest in Default at z 9,
        // yet order 2 puts it after "unknown-layer" with order 1.
        Assert.Equal(["back", "far", "front", "front-late", "unknown-layer", "raised", "top"], Order());

        // A layer list change moves renderers without touching them.
        SortingLayers.Set("Front", "Default", "Back");
        Assert.Equal(["top", "far", "front", "front-late", "unknown-layer", "raised", "back"], Order());
    }

    [Fact]
    public void Culling_keeps_what_the_camera_can_see()
    {
        Sprite("seen");
        Sprite("masked", objectLayer: 8);
        Sprite("left-out", x: -20);                              // 9.6 units is the half width
        // The sprite spans x -10.55 to -9.55, so its right edge is 0.05 units inside the view edge
        // at -9.6.
        Sprite("edge", x: -10.05f);                              // half of it still in view
        Sprite("behind", z: -11);
        Sprite("far-off", z: 2000);
        Sprite("disabled").Enabled = false;
        Sprite("inactive").SceneObject.SetActive(false);
        Sprite("empty").Sprite = null;
        _camera.CullingMask = ~(1 << 8);
        // The second Order is the LINQ sort by name, so this checks which sprites survive and not
        // their draw order.
        Assert.Equal(["edge", "seen"], Order().Order());

        _camera.CullingMask = 1 << 8;
        Assert.Equal(["masked"], Order());
    }

    [Fact]
    public void A_sprite_lands_on_the_pixels_its_size_and_place_give()
    {
        var r = Sprite("s", x: 2);
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        r.FlipX = true;
        var proj = new CameraProjection(_camera);
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        // At 100 pixels per unit around the centre (960, 540), the sprite spans x 1 to 3, giving
        // 1060 to 1260. Flipping about a centred pivot leaves these corners in place.
        Assert.Equal(new Vector2(1060, 490), proj.ToPixels(c[0]));
        Assert.Equal(new Vector2(1260, 590), proj.ToPixels(c[2]));
        Assert.Equal(new Vector2(2, 1), r.WorldSize);

        // A pivot at the left edge mirrors around that edge when flipped.
        r.Sprite = new Sprite(s_tex, pivot: new Vector2(0, 0.5f));
        // The pivot stays at x = 2 and the flipped sprite extends 2 units to its left, so it spans
        // x 0 to 2, or pixels 960 to 1160.
        r.GetWorldCorners(c);
        Assert.Equal(new Vector2(960, 490), proj.ToPixels(c[0]));
        Assert.Equal(new Vector2(1160, 590), proj.ToPixels(c[2]));
    }
}
