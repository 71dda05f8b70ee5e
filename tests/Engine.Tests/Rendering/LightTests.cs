/*
 * Checks how 2D lights add up at a point and how a point light fades between its radii. Light
 * builds a light in the host's current world, and LightSet.Sample then returns the summed colour
 * for a position and sorting layer. The sorting layers are static, so the constructor sets them
 * and Dispose restores them.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection("Rendering")]
public class LightTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public LightTests() => SortingLayers.Set("Default", "Floor");
    public void Dispose()
    {
        SortingLayers.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// With no layers named the light reaches both layers used here: the ambient light counts on
    /// Floor too.
    /// </summary>
    static Light2D Light(Light2DKind kind, Color color, float intensity = 1, float x = 0, float inner = 0, float outer = 1, float falloff = 0, params string[] layers)
    {
        var o = new SceneObject("Light");
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        var l = o.AddComponent<Light2D>();
        l.Kind = kind;
        l.Color = color;
        l.Intensity = intensity;
        l.InnerRadius = inner;
        l.OuterRadius = outer;
        l.Falloff = falloff;
        l.TargetSortingLayers = [.. layers];
        return l;
    }

    static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Without_lights_sprites_are_unlit_and_with_lights_the_sums_count()
    {
        // With no lights at all the result is white, which leaves sprite colours as they are.
        Close(Vector3.One, LightSet.Sample(Vector2.Zero));

        // Intensity 2 times alpha 0.5 is 1, so the colour arrives unchanged.
        var ambient = Light(Light2DKind.Global, new Color(0.2f, 0.4f, 0.6f, 0.5f), intensity: 2);   // alpha dims it
        Light(Light2DKind.Point, Color.Red, intensity: 1, x: 10, inner: 1, outer: 3);
        // Limited to Floor, so it is missing from the samples that name no layer and adds 1 to
        // blue in the one that does.
        Light(Light2DKind.Global, Color.Blue, 1, layers: "Floor");

        Close(new Vector3(0.2f, 0.4f, 0.6f), LightSet.Sample(Vector2.Zero));
        Close(new Vector3(1.2f, 0.4f, 0.6f), LightSet.Sample(new Vector2(10.5f, 0)));    // inside the inner radius
        Close(new Vector3(0.7f, 0.4f, 0.6f), LightSet.Sample(new Vector2(12, 0)));       // halfway out, linear
        Close(new Vector3(0.2f, 0.4f, 0.6f), LightSet.Sample(new Vector2(13.5f, 0)));    // past the outer radius
        Close(new Vector3(0.2f, 0.4f, 1.6f), LightSet.Sample(Vector2.Zero, "Floor"));

        // Blacking out the only light of a layer leaves it dark, not unlit.
        ambient.Color = ambient.Color.WithAlpha(0);
        Close(Vector3.Zero, LightSet.Sample(Vector2.Zero));
        // The red point light is still there, though out of reach of the origin, so the result
        // stays black and does not return to white.
        ambient.Enabled = false;
        Close(Vector3.Zero, LightSet.Sample(Vector2.Zero));
    }

    /// <summary>
    /// The rows fit an exponent of 1 + 3 * falloff on the remaining distance: falloff 0 gives 0.5,
    /// and falloff 1 gives 0.5 to the power 4, which is 0.0625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(1f, 0.5f, 0.0625f)]
    [InlineData(0.5f, 0.25f, 0.487139f)]   // 0.75 to the power 2.5
    public void Falloff_bends_the_fade_between_the_radii(float falloff, float along, float expected)
    {
        var l = Light(Light2DKind.Point, Color.White, inner: 1, outer: 3, falloff: falloff);
        // Turns the fraction into a distance between radii 1 and 3: 0.25 becomes 1.5.
        Assert.Equal(expected, l.Attenuation(1 + 2 * along), 4);
        Assert.Equal(1f, l.Attenuation(0.5f));
        // The light has already reached zero at the outer radius itself.
        Assert.Equal(0f, l.Attenuation(3f));
    }
}
