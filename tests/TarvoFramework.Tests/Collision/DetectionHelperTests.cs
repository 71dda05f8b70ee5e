/*
 * Searches around the origin for colliders placed in a headless engine host and compares the names
 * that come back. The tests build their scene with the Circle and Sphere factories, then call the
 * 2D or 3D search of DetectionHelper by layer mask or by tag. xunit creates the class anew for
 * each test, so the host and its objects are not shared between them. The constructor names the
 * anomaly layer first, because a mask is later looked up by that name.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Xunit;

namespace TarvoFramework.Tests.Collision;

public sealed class DetectionHelperTests : IDisposable
{
    const int AnomalyLayer = 8;
    readonly HeadlessHost _host = new();

    public DetectionHelperTests() => Layers.SetName(AnomalyLayer, "AnomalyObject");

    public void Dispose() => _host.Dispose();

    static SceneObject Circle(string name, float x, float y, float r, string tag = "Untagged", int layer = AnomalyLayer)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<CircleCollider2D>().Radius = r;
        return o;
    }

    static SceneObject Sphere(string name, float x, float y, float z, float r, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(x, y, z);
        o.AddComponent<SphereCollider3D>().Radius = r;
        return o;
    }

    [Fact]
    public void Two_overlapping_anomalies_come_back_nearest_first_whatever_their_creation_order()
    {
        // The far one is made first; a report at (0, 0) must still name the near one first.
        Circle("Far", 0.8f, 0, 0.5f);
        Circle("Near", 0.2f, 0, 0.5f);
        Circle("Elsewhere", 0.2f, 0, 0.5f, layer: 0);
        int mask = Layers.MaskOf("AnomalyObject");
        // Three identical searches must agree, which catches an order that changes from call to
        // call.
        for (int run = 0; run < 3; run++)
        {
            // Far is centred 0.8 away, outside the 0.5 search, but its edge reaches 0.8 - 0.5 =
            // 0.3, so overlap decides and not the centre.
            var found = DetectionHelper.FindNearbyObjects2D(Vector2.Zero, 0.5f, mask, isFindClosestOnly: false);
            Assert.Equal(new[] { "Near", "Far" }, found.Select(o => o.Name));
        }
        Assert.Equal(new[] { "Near" }, DetectionHelper.FindNearbyObjects2D(Vector2.Zero, 0.5f, mask).Select(o => o.Name));
        // A mask of 0 selects no layer, so the result is empty rather than unfiltered.
        Assert.Empty(DetectionHelper.FindNearbyObjects2D(Vector2.Zero, 0.5f, 0, isFindClosestOnly: false));
    }

    [Fact]
    public void Tag_forms_filter_and_refuse_an_empty_tag()
    {
        Circle("A", 0.1f, 0, 0.5f, tag: "Anomaly");
        Circle("B", 0.05f, 0, 0.5f);
        Circle("Ignored", 0, 0, 0.5f, tag: "Anomaly", layer: Layers.IgnoreRaycast);
        // B is nearer but lacks the tag; Ignored sits at the centre with the right tag, yet its
        // layer keeps it out.
        Assert.Equal(new[] { "A" }, DetectionHelper.FindNearbyObjects2D(Vector2.Zero, 1f, "Anomaly", false).Select(o => o.Name));
        var e = Assert.Throws<ArgumentException>(() => DetectionHelper.FindNearbyObjects2D(Vector2.Zero, 1f, "", false));
        Assert.StartsWith("searchTag is null or empty", e.Message);
        Assert.Throws<ArgumentException>(() => DetectionHelper.FindNearbyObjects3D(Vector3.Zero, 1f, null!, false));
    }

    [Fact]
    public void The_closest_form_measures_to_object_positions_and_keeps_the_earlier_of_equals()
    {
        Sphere("First", 1, 0, 0, 0.5f);
        Sphere("Second", -1, 0, 0, 0.5f);
        Sphere("Big", 0, 0, 3, 3f);
        // The big sphere's surface is nearest to the centre, but its position is the farthest.
        var all = DetectionHelper.FindNearbyObjects3D(Vector3.Zero, 0.6f, Layers.Everything, false);
        // Big reaches the origin (3 - 3 = 0) while the small spheres stop 0.5 short, so the full
        // list starts with it. The closest-only form compares positions instead: First and Second
        // tie at 1, and the one created earlier wins.
        Assert.Equal("Big", all[0].Name);
        Assert.Equal(new[] { "First" }, DetectionHelper.FindNearbyObjects3D(Vector3.Zero, 0.6f, Layers.Everything).Select(o => o.Name));
    }
}
