/*
 * Checks which colliders the overlap queries report and in what order: nearest surface first, then
 * nearest centre, then oldest. Helpers build named colliders in the current world, and Names turns
 * a result into a string that keeps its order. The case tables hold functions, which the theories
 * look up by name and run once the test's host exists. Separate tests cover the list, buffer and
 * first-hit forms, moved colliders, refused radii and separate worlds.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class OverlapTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every case starts in an empty world. The
    /// static helpers find it as the current world, which is why the field must be set before they
    /// run.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The layer and position are set before the component is added, but setup runs after, so a
    /// size or radius given there changes a collider that already exists.
    /// </summary>
    static T Make<T>(string name, float x, float y, Action<T>? setup = null, int layer = 0, float z = 0) where T : Component, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(x, y, z);
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    static CircleCollider2D Circle(string name, float x, float y, float r = 0.5f, int layer = 0) =>
        Make<CircleCollider2D>(name, x, y, c => c.Radius = r, layer);

    /// <summary>
    /// A default scale of (0, 0) means leave it alone, so a zero scale cannot be asked for here.
    /// The angle is in degrees about z.
    /// </summary>
    static BoxCollider2D Box(string name, float x, float y, float w, float h, float angle = 0, Vector2 scale = default)
    {
        var b = Make<BoxCollider2D>(name, x, y, c => c.Size = new Vector2(w, h));
        b.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        if (scale != default) b.Transform.LocalScale = new Vector3(scale, 1);
        return b;
    }

    static string Names<T>(IEnumerable<T> hits) where T : Component => string.Join(",", hits.Select(h => h.SceneObject.Name));

    // Each case builds its colliders, then runs one query and names the hits in result order.
    static readonly Dictionary<string, Func<string>> s_cases2D = new()
    {
        ["nearest first"] = () =>
        {
            // Surfaces lie 0.5, 1.5 and 2.5 away for near, mid and far; they are created out of
            // order so that creation order cannot give the right answer by luck.
            Circle("far", 3, 0); Circle("near", 1, 0); Circle("mid", 0, -2);
            return Names(Overlap.CircleAll(Vector2.Zero, 5));
        },
        ["equal surface distance: nearer centre first"] = () =>
        {
            // Both surfaces are 1 away (3 - 2 and 1.5 - 0.5), so the centres at 1.5 and 3 decide,
            // against creation order.
            Circle("big", 3, 0, r: 2); Circle("small", 1.5f, 0, r: 0.5f);
            return Names(Overlap.CircleAll(Vector2.Zero, 1.2f));
        },
        ["full tie: creation order"] = () =>
        {
            // Re-enabling the oldest puts it last in the set; creation order must still win.
            var zed = Circle("zed", 1, 0); Circle("amy", -1, 0); Circle("kim", 0, 1);
            zed.Enabled = false; zed.Enabled = true;
            return Names(Overlap.CircleAll(Vector2.Zero, 1));
        },
        ["inside several: by centre distance"] = () =>
        {
            // The query centre is inside all three, so surface distance cannot separate them; the
            // centres are 0.5, 1 and 2 away for tight, ring and wide.
            Box("wide", 2, 0, 10, 10); Box("tight", 0.5f, 0, 2, 2); Circle("ring", -1, 0, r: 3);
            return Names(Overlap.CircleAll(Vector2.Zero, 0.1f));
        },
        ["touching counts, just outside does not"] = () =>
        {
            // The surface of "touch" is exactly 1 away, equal to the radius, while that of "miss"
            // is 1.01 away.
            Circle("touch", 2, 0, r: 1); Circle("miss", 0, 2.01f, r: 1);
            return Names(Overlap.CircleAll(Vector2.Zero, 1));
        },
        ["layer mask"] = () =>
        {
            // Bit 31 is the sign bit of an int, so this mask is negative; a test of the form (mask
            // and bit) > 0 would lose layer 31.
            Circle("L0", 0, 0, layer: 0); Circle("L3", 0.1f, 0, layer: 3); Circle("L8", 0.2f, 0, layer: 8); Circle("L31", 0.3f, 0, layer: 31);
            return Names(Overlap.CircleAll(Vector2.Zero, 1, (1 << 3) | (1 << 31)));
        },
        ["inactive object, inactive parent, disabled and destroyed colliders are left out"] = () =>
        {
            Circle("kept", 0, 0);
            Circle("inactive", 0, 0).SceneObject.SetActive(false);
            Circle("disabled", 0, 0).Enabled = false;
            Circle("destroyed", 0, 0).SceneObject.Destroy();
            var parent = new SceneObject("parent");
            // The child is active itself and is left out only because of its parent.
            var child = new SceneObject("child", parent.Transform);
            child.AddComponent<CircleCollider2D>();
            parent.SetActive(false);
            // Its edge just reaches the query centre, so it ties with "kept" on surface distance
            // and comes second by centre distance.
            var back = Circle("re-enabled", 0.5f, 0);
            back.Enabled = false;
            back.Enabled = true;
            return Names(Overlap.CircleAll(Vector2.Zero, 1));
        },
        ["box rotated a quarter turn"] = () =>
        {
            // Turned by 90 degrees, the 4 by 0.5 box reaches 2 along y and only 0.25 along x, so
            // (0, 1.8) hits and (1.8, 0) misses. The unturned box reaches x = 12 and holds 11.8.
            Box("upright", 0, 0, 4, 0.5f, angle: 90);
            Box("flat", 10, 0, 4, 0.5f);
            var a = Names(Overlap.PointAll(new Vector2(0, 1.8f)));
            var b = Names(Overlap.PointAll(new Vector2(1.8f, 0)));
            var c = Names(Overlap.PointAll(new Vector2(11.8f, 0)));
            return $"{a}|{b}|{c}";
        },
        ["box rotated 45 degrees: corner reaches further"] = () =>
        {
            // A corner of the turned box reaches √2, about 1.41, along x and covers 1.3; the
            // square one ends at 11, short of 11.3.
            Box("turned", 0, 0, 2, 2, angle: 45);
            Box("square", 10, 0, 2, 2);
            var a = Names(Overlap.PointAll(new Vector2(1.3f, 0)));
            var b = Names(Overlap.PointAll(new Vector2(11.3f, 0)));
            return $"{a}|{b}";
        },
        ["scaled box and circle"] = () =>
        {
            // Scaling by 4 gives a half width of 2, and a negative scale must give the same size,
            // not an empty box.
            Box("stretched", 0, 0, 1, 1, scale: new Vector2(4, 1));
            Box("mirrored", 0, 5, 1, 1, scale: new Vector2(-4, 1));
            // The probe lies 1.4 along x although only y is scaled: the circle stays round and
            // takes the larger scale, giving a radius of 0.5 × 3 = 1.5.
            Make<CircleCollider2D>("tall", 0, 10, c => c.Radius = 0.5f).Transform.LocalScale = new Vector3(1, 3, 1);
            var a = Names(Overlap.PointAll(new Vector2(1.8f, 0)));
            var b = Names(Overlap.PointAll(new Vector2(-1.8f, 5)));
            var c = Names(Overlap.PointAll(new Vector2(1.4f, 10)));
            return $"{a}|{b}|{c}";
        },
        ["offset follows the parent's rotation and position"] = () =>
        {
            var parent = new SceneObject("parent");
            parent.Transform.LocalPosition = new Vector3(5, 0, 0);
            parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var child = new SceneObject("child", parent.Transform);
            child.AddComponent<CircleCollider2D>().Offset = new Vector2(2, 0); // lands at (5, 2)
            var a = Names(Overlap.PointAll(new Vector2(5, 2)));
            // (7, 0) is where the offset would land if the parent's rotation were left out, so it
            // must miss.
            var b = Names(Overlap.PointAll(new Vector2(7, 0)));
            return $"{a}|{b}";
        },
        ["2D queries ignore 3D colliders"] = () =>
        {
            // The sphere sits right at the query centre and would come first if 3D colliders were
            // considered.
            Make<SphereCollider3D>("sphere", 0, 0);
            Circle("circle", 0.2f, 0);
            return Names(Overlap.CircleAll(Vector2.Zero, 1));
        },
    };

    /// <summary>
    /// Keyed by the same names as the cases above; a case without an entry here fails with
    /// KeyNotFoundException. In joined results, nothing between two bars means that probe hit
    /// nothing.
    /// </summary>
    static readonly Dictionary<string, string> s_expected2D = new()
    {
        ["nearest first"] = "near,mid,far",
        ["equal surface distance: nearer centre first"] = "small,big",
        ["full tie: creation order"] = "zed,amy,kim",
        ["inside several: by centre distance"] = "tight,ring,wide",
        ["touching counts, just outside does not"] = "touch",
        ["layer mask"] = "L3,L31",
        ["inactive object, inactive parent, disabled and destroyed colliders are left out"] = "kept,re-enabled",
        ["box rotated a quarter turn"] = "upright||flat",
        ["box rotated 45 degrees: corner reaches further"] = "turned|",
        ["scaled box and circle"] = "stretched|mirrored|tall",
        ["offset follows the parent's rotation and position"] = "child|",
        ["2D queries ignore 3D colliders"] = "circle",
    };

    /// <summary>
    /// Only the names go into the theory data, and the test looks the function up again, so each
    /// case is listed under a readable name.
    /// </summary>
    public static TheoryData<string> Cases2D => new(s_cases2D.Keys);

    [Theory]
    [MemberData(nameof(Cases2D))]
    public void Circle_and_point_queries(string name)
    {
        Assert.Equal(s_expected2D[name], s_cases2D[name]());
    }

    static SphereCollider3D Sphere(string name, float x, float y, float z, float r = 0.5f) =>
        Make<SphereCollider3D>(name, x, y, c => c.Radius = r, z: z);

    /// <summary>
    /// A null scale leaves the transform as it is; here, unlike in Box, any vector given is
    /// applied, zero included.
    /// </summary>
    static BoxCollider3D Box3(string name, float x, float y, float z, Vector3 size, Vector3 euler = default, Vector3? scale = null)
    {
        var b = Make<BoxCollider3D>(name, x, y, c => c.Size = size, z: z);
        b.Transform.LocalEulerAngles = euler;
        if (scale is { } s) b.Transform.LocalScale = s;
        return b;
    }

    static readonly Dictionary<string, (Func<string> Run, string Expected)> s_cases3D = new()
    {
        ["nearest first, then creation order"] = (() =>
        {
            // Surfaces are 0.5 away for near, 1.5 for both ties and 2.5 for far. The ties share a
            // centre distance of 2 as well, which leaves creation order.
            Sphere("far", 0, 0, 3); Sphere("near", 0, 1, 0); Sphere("tieA", -2, 0, 0); Sphere("tieB", 0, -2, 0);
            return Names(Overlap.SphereAll(Vector3.Zero, 5));
        }, "near,tieA,tieB,far"),
        ["box turned about y reaches a point a square one misses"] = (() =>
        {
            // The probe reaches from 1.25 to 1.35 on x: inside the turned box's corner at about
            // 1.41, but clear of the square one's face at 1.
            Box3("turned", 0, 0, 0, new Vector3(2), euler: new Vector3(0, 45, 0));
            Box3("square", 0, 0, 10, new Vector3(2));
            var a = Names(Overlap.SphereAll(new Vector3(1.3f, 0, 0), 0.05f));
            var b = Names(Overlap.SphereAll(new Vector3(1.3f, 0, 10), 0.05f));
            return $"{a}|{b}";
        }, "turned|"),
        ["scaled box and sphere with a centre offset"] = (() =>
        {
            // A query radius of 0 is allowed and probes a single point. The long box reaches 0.5 ×
            // 6 = 3 along z; the ball spans y from -1 to 3, so 2.9 hits and -1.1 misses.
            Box3("long", 0, 0, 0, Vector3.One, scale: new Vector3(1, 1, 6));
            var s = Sphere("ball", 10, 0, 0);
            s.Center = new Vector3(0, 1, 0);
            s.Transform.LocalScale = new Vector3(1, 1, 4); // radius 2 around (10, 1, 0)
            var a = Names(Overlap.SphereAll(new Vector3(0, 0, 2.9f), 0));
            var b = Names(Overlap.SphereAll(new Vector3(10, 2.9f, 0), 0));
            var c = Names(Overlap.SphereAll(new Vector3(10, -1.1f, 0), 0));
            return $"{a}|{b}|{c}";
        }, "long|ball|"),
        ["layer mask and disabled"] = (() =>
        {
            // The layer is changed after the collider was added, so the query has to go by the
            // object's current layer.
            Sphere("on", 0, 0, 0).SceneObject.Layer = 4;
            Sphere("off layer", 0, 0, 0).SceneObject.Layer = 5;
            var d = Sphere("disabled", 0, 0, 0); d.SceneObject.Layer = 4; d.Enabled = false;
            return Names(Overlap.SphereAll(Vector3.Zero, 1, 1 << 4));
        }, "on"),
    };

    public static TheoryData<string> Cases3D => new(s_cases3D.Keys);

    [Theory]
    [MemberData(nameof(Cases3D))]
    public void Sphere_queries(string name)
    {
        var (run, expected) = s_cases3D[name];
        Assert.Equal(expected, run());
    }

    [Fact]
    public void List_span_and_first_forms_agree_with_the_all_form()
    {
        Circle("c", 3, 0); Circle("a", 1, 0); Circle("b", 2, 0); Circle("x", 50, 0);
        var all = Overlap.CircleAll(Vector2.Zero, 4);
        Assert.Equal("a,b,c", Names(all));

        // Starts with a leftover entry, because the list form must replace the contents and not
        // append to them.
        var list = new List<Collider2D> { Circle("stale", 99, 99) };
        Assert.Equal(3, Overlap.Circle(Vector2.Zero, 4, list));
        Assert.Equal(all, list);

        // Room for two of the three hits: the buffer keeps the nearest two, and the return value
        // counts what was written.
        var buffer = new Collider2D[2];
        Assert.Equal(2, Overlap.Circle(Vector2.Zero, 4, buffer));
        Assert.Equal(all[..2], buffer);

        Assert.Same(all[0], Overlap.CircleFirst(Vector2.Zero, 4));
        Assert.Null(Overlap.CircleFirst(new Vector2(-20, 0), 1));
        // A query without hits must still empty the list, which holds three entries at this point.
        Assert.Equal(0, Overlap.Circle(new Vector2(-20, 0), 1, list));
        Assert.Empty(list);
        Assert.Same(all[0], Overlap.PointFirst(new Vector2(1.2f, 0)));
    }

    [Fact]
    public void First_form_uses_the_same_tie_break()
    {
        // Both circles are equally far by surface and by centre, so only age can choose between
        // them.
        Circle("older", 1, 0); Circle("newer", -1, 0);
        Assert.Equal("older", Overlap.CircleFirst(Vector2.Zero, 1)!.SceneObject.Name);
        Sphere("s-older", 0, 0, 1); Sphere("s-newer", 0, 0, -1);
        Assert.Equal("s-older", Overlap.SphereFirst(Vector3.Zero, 1)!.SceneObject.Name);
    }

    [Fact]
    public void Moving_a_collider_moves_its_hits_without_re_registering()
    {
        var c = Circle("mover", 10, 0);
        Assert.Null(Overlap.PointFirst(Vector2.Zero));
        // Neither a step nor switching the collider off and on comes between the move and the
        // query, so the query must use the transform as it now stands.
        c.Transform.LocalPosition = Vector3.Zero;
        Assert.Same(c, Overlap.PointFirst(Vector2.Zero));
    }

    /// <summary>
    /// NaN needs its own case because each ordering comparison with it is false, so a check for
    /// radius &lt; 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_radius_is_refused(float radius)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Overlap.CircleAll(Vector2.Zero, radius));
        Assert.Throws<ArgumentOutOfRangeException>(() => Overlap.SphereFirst(Vector3.Zero, radius));
    }

    [Fact]
    public void Each_world_keeps_its_own_colliders()
    {
        // Goes into _host's world; creating the second host makes its world current, so "there"
        // lands in that one. Asking each world's ColliderSet by name avoids depending on which is
        // current.
        Circle("here", 0, 0);
        using var other = new HeadlessHost();
        Circle("there", 0, 0);
        Assert.Equal("there", Names(ColliderSet.Of(other.World).CircleAll(Vector2.Zero, 1)));
        Assert.Equal("here", Names(ColliderSet.Of(_host.World).CircleAll(Vector2.Zero, 1)));
    }
}
