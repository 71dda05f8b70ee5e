using System.Numerics;

namespace Engine.Rendering;

public enum Light2DKind
{
    /// <summary>Lights every sprite of its target layers evenly.</summary>
    Global,
    /// <summary>Lights around its object's position, fading from the inner to the outer radius.</summary>
    Point,
}

/// <summary>
/// A light for sprites. A sprite's light is the sum of the global lights and the point lights that reach it,
/// each its colour times its intensity times the colour's alpha (so fading the alpha dims the light). When no
/// light exists at all in the world, sprites draw unlit; once one exists, sprites that no light targets are dark.
/// </summary>
public sealed class Light2D : Component
{
    [EditorSet] public Light2DKind Kind { get; set; } = Light2DKind.Global;
    [EditorSet] public Color Color { get; set; } = Color.White;
    [EditorSet] public float Intensity { get; set; } = 1f;
    /// <summary>Point light: full strength up to this distance (world units).</summary>
    [EditorSet] public float InnerRadius { get; set; }
    /// <summary>Point light: no light from this distance on.</summary>
    [EditorSet] public float OuterRadius { get; set; } = 1f;
    /// <summary>0 fades linearly between the radii; towards 1 the light drops off sooner.</summary>
    [EditorSet] public float Falloff { get; set; } = 0.5f;
    /// <summary>Sorting layers lit by this light; empty lights every layer.</summary>
    [EditorSet] public List<string> TargetSortingLayers { get; set; } = new();

    protected internal override void OnEnabled() => SceneObject.World.Rendering.LightList.Add(this);
    protected internal override void OnDisabled() => SceneObject.World.Rendering.LightList.Remove(this);

    public bool Targets(int sortingLayerIndex)
    {
        var list = TargetSortingLayers;
        if (list is null || list.Count == 0) return true;
        for (int i = 0; i < list.Count; i++)
            if (SortingLayers.IndexOf(list[i]) == sortingLayerIndex) return true;
        return false;
    }

    /// <summary>How much of a point light reaches a distance: 1 inside the inner radius, 0 from the outer radius on.</summary>
    public float Attenuation(float distance)
    {
        float inner = MathF.Max(0, InnerRadius), outer = MathF.Max(inner, OuterRadius);
        if (distance <= inner) return 1f;
        if (distance >= outer || outer <= inner) return 0f;
        float t = 1f - (distance - inner) / (outer - inner);
        return MathF.Pow(t, FalloffExponent);
    }

    internal float FalloffExponent => 1f + 3f * Math.Clamp(Falloff, 0f, 1f);

    /// <summary>The light's strength per channel before distance: colour x alpha x intensity.</summary>
    public Vector3 Strength => new Vector3(Color.R, Color.G, Color.B) * (Color.A * Intensity);
}

/// <summary>The lights of one world, gathered once per frame, and the sums they give at points.</summary>
public sealed class LightSet
{
    struct Entry
    {
        public Light2DKind Kind;
        public Vector2 Position;
        public Vector3 Strength;
        public Light2D Light;
    }

    readonly List<Entry> _lights = new();

    /// <summary>False when the world has no enabled light: sprites then draw unlit.</summary>
    public bool Any => _lights.Count > 0;
    public int Count => _lights.Count;

    /// <summary>Takes the enabled lights of a world.</summary>
    public void Gather(World world)
    {
        _lights.Clear();
        var all = world.Rendering.LightList;
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            if (!l.IsActiveAndEnabled) continue;
            var p = l.Transform.Position;
            _lights.Add(new Entry { Kind = l.Kind, Position = new Vector2(p.X, p.Y), Strength = l.Strength, Light = l });
        }
    }

    /// <summary>The light at a point for a sprite of a sorting layer: white when the set is empty.</summary>
    public Vector3 At(Vector2 point, int sortingLayerIndex)
    {
        if (_lights.Count == 0) return Vector3.One;
        var sum = Vector3.Zero;
        for (int i = 0; i < _lights.Count; i++)
        {
            var e = _lights[i];
            if (!e.Light.Targets(sortingLayerIndex)) continue;
            if (e.Kind == Light2DKind.Global) sum += e.Strength;
            else sum += e.Strength * e.Light.Attenuation(Vector2.Distance(point, e.Position));
        }
        return sum;
    }

    /// <summary>
    /// The lights of one sorting layer for lighting per pixel: the sum of its global lights, and its point lights
    /// as (x, y, inner radius, outer radius) and (strength r, g, b, falloff exponent), world units, the radii as
    /// <see cref="Light2D.Attenuation"/> takes them. Returns how many point lights target the layer; only as
    /// many as the spans hold are written. Backend surface: the lit sprite shader's inputs.
    /// </summary>
    public int ForLayer(int sortingLayerIndex, out Vector3 global, Span<Vector4> shapes, Span<Vector4> strengths)
    {
        global = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < _lights.Count; i++)
        {
            var e = _lights[i];
            if (!e.Light.Targets(sortingLayerIndex)) continue;
            if (e.Kind == Light2DKind.Global) { global += e.Strength; continue; }
            if (n < shapes.Length && n < strengths.Length)
            {
                float inner = MathF.Max(0, e.Light.InnerRadius), outer = MathF.Max(inner, e.Light.OuterRadius);
                shapes[n] = new Vector4(e.Position, inner, outer);
                strengths[n] = new Vector4(e.Strength, e.Light.FalloffExponent);
            }
            n++;
        }
        return n;
    }

    /// <summary>The light at a point of the current world's lights (for tests and tools; gathers each call).</summary>
    public static Vector3 Sample(Vector2 point, string sortingLayer = SortingLayers.Default)
    {
        var set = new LightSet();
        set.Gather(World.Current);
        return set.At(point, SortingLayers.Resolve(sortingLayer));
    }
}
