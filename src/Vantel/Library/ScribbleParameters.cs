/*
 * Holds one scribble effect's shader values in public fields and copies them to a material on
 * request. The constructor takes the defaults and the limit that differ between effects, Reset
 * puts the fields back to the starting values, and a changed field reaches a material only with
 * the next Write.
 */
using Engine;
using Engine.Rendering;

namespace Vantel;

/// <summary>The ten parameters the two scribble shaders share, clamped to one effect's ranges.</summary>
public sealed class ScribbleParameters
{
    readonly float _maxThickness;
    readonly float _defaultThickness;
    readonly float _defaultRadius;

    public ScribbleParameters(float defaultThickness, float maxThickness, float defaultRadius)
    {
        _defaultThickness = defaultThickness;
        _maxThickness = maxThickness;
        _defaultRadius = defaultRadius;
        // Must come after the assignments above, because Reset reads the default thickness and
        // radius.
        Reset();
    }

    public float AnimationSpeed;
    public float LineIntensity;
    public float LineThickness;
    public float LineDensity;
    public float FrameRate;
    public float ChaosLevel;
    public float CenterRadius;
    public float CenterFalloff;
    public float RandomSeed;
    public Color LineColor;

    public void Reset()
    {
        AnimationSpeed = 3f; LineIntensity = 1.5f; LineThickness = _defaultThickness; LineDensity = 8f; FrameRate = 8f;
        ChaosLevel = 2f; CenterRadius = _defaultRadius; CenterFalloff = 0.5f; RandomSeed = 42f; LineColor = new Color(1f, 0f, 0f, 1f);
    }

    /// <summary>
    /// The limit given to the constructor must be at least 0.5, or Math.Clamp throws.
    /// </summary>
    public float ClampThickness(float v) => Math.Clamp(v, 0.5f, _maxThickness);

    /// <summary>
    /// Sends the fields as they stand; a caller that sets LineThickness has to pass it through
    /// ClampThickness first.
    /// </summary>
    public void Write(Material m)
    {
        m.SetFloat("_AnimationSpeed", AnimationSpeed);
        m.SetFloat("_LineIntensity", LineIntensity);
        m.SetFloat("_LineThickness", LineThickness);
        m.SetFloat("_LineDensity", LineDensity);
        m.SetFloat("_FrameRate", FrameRate);
        m.SetFloat("_ChaosLevel", ChaosLevel);
        m.SetFloat("_CenterRadius", CenterRadius);
        m.SetFloat("_CenterFalloff", CenterFalloff);
        m.SetFloat("_RandomSeed", RandomSeed);
        m.SetColor("_LineColor", LineColor);
    }
}
