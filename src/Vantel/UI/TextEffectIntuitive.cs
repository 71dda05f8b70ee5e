using Engine;
using Engine.Platform;
using Engine.Text;

namespace Vantel;

/// <summary>
/// Makes the glyphs of one text glitch for a moment at a fixed interval: each corner of each visible
/// character is pushed by Perlin noise and a little jitter while a glitch lasts.
/// </summary>
/// <remarks>
/// The corner offsets the text had when it was last stored are its rest pose; they are stored again
/// only when the text changes or the effect restarts. The work runs at most once per update interval
/// (8 to 166 ms, from <see cref="glitchSpeed"/>), not every frame. Times are scaled game time.
/// </remarks>
public sealed class TextEffectIntuitive : Component
{
    [EditorSet] public TextLabel? textMesh;
    [EditorSet] public float glitchInterval = 2f;
    [EditorSet] public float glitchDuration = 0.5f;
    [EditorSet] public float strength = 20f;
    [EditorSet] public float horizontalAmount = 0.7f;
    [EditorSet] public float verticalAmount = 0.3f;
    [EditorSet] public float randomness = 0.5f;
    [EditorSet] public float glitchSpeed = 1f;
    [EditorSet] public bool isActiveTextOnry;
    [EditorSet] public bool isEnableEffect;

    float nextGlitchTime, glitchEndTime, lastUpdateTime, currentUpdateInterval;
    bool isGlitching, isStoping, hasOriginalVertices, _started;
    string? lastText;
    // One material in this renderer: index 0 holds the four corners of every character, in order.
    CornerOffsets[][] originalVertices = [];
    float[][] vertexRandomSeeds = [];

    public bool IsEnableEffect { get => isEnableEffect; set => isEnableEffect = value; }

    public bool IsGlitching => isGlitching;
    public bool HasOriginalVertices => hasOriginalVertices;
    public float CurrentUpdateInterval => currentUpdateInterval;

    static float Now => (float)Time.SinceStart;

    protected override void OnFirstFrame()
    {
        _started = true;
        Initialize();
    }

    /// <summary>(Re)initialises the effect for the current text; owners call it after setting the text.</summary>
    public void ExplicitlyStart() => Initialize();

    void Initialize()
    {
        textMesh ??= GetComponent<TextLabel>();
        if (textMesh is null) return;
        nextGlitchTime = Now + glitchInterval;
        StoreOriginalVertices();
        InitializeVertexRandomSeeds();
        UpdateGlitchSpeed();
    }

    public void UpdateGlitchSpeed() => currentUpdateInterval = Math.Clamp(0.016f / glitchSpeed, 0.008f, 0.166f);

    void StoreOriginalVertices()
    {
        if (textMesh is null) return;
        textMesh.ForceLayout();
        if (textMesh.CharacterCount == 0) return;
        var chars = textMesh.Characters;
        var copy = new CornerOffsets[chars.Length];
        for (int i = 0; i < chars.Length; i++) copy[i] = chars[i].Corners;
        originalVertices = [copy];
        hasOriginalVertices = true;
    }

    void InitializeVertexRandomSeeds()
    {
        if (!hasOriginalVertices || textMesh is null) return;
        textMesh.ForceLayout();
        if (textMesh.CharacterCount == 0) return;
        var random = PlatformServices.Random;
        var seeds = new float[textMesh.CharacterCount * 4];
        for (int i = 0; i < seeds.Length; i++) seeds[i] = random.RangeInclusive(0f, 1000f);
        vertexRandomSeeds = [seeds];
    }

    protected override void OnFrame()
    {
        if (!_started || textMesh is null || textMesh.IsDestroyed || !hasOriginalVertices) return;
        float now = Now;
        if (!string.Equals(textMesh.Text, lastText, StringComparison.Ordinal))
        {
            lastText = textMesh.Text;
            StoreOriginalVertices();
            InitializeVertexRandomSeeds();
        }

        if (!isActiveTextOnry || isEnableEffect)
        {
            if (isStoping)
            {
                nextGlitchTime = now + glitchInterval;
                StoreOriginalVertices();
                InitializeVertexRandomSeeds();
                isStoping = false;
            }
            UpdateGlitchSpeed();
            if (now - lastUpdateTime < currentUpdateInterval) return;
            lastUpdateTime = now;
            if (now >= nextGlitchTime && !isGlitching)
            {
                isGlitching = true;
                glitchEndTime = now + glitchDuration;
            }
            else if (isGlitching && now >= glitchEndTime)
            {
                isGlitching = false;
                nextGlitchTime = now + glitchInterval;
            }
            ApplyEffect(now);
        }
        else if (!isStoping)
        {
            isStoping = true;
            isGlitching = false;
            RestoreOriginalVertices();
        }
    }

    void ApplyEffect(float now)
    {
        if (string.IsNullOrEmpty(textMesh!.Text)) return;
        textMesh.EnsureLayout();
        if (textMesh.CharacterCount == 0) return;
        RestoreOriginalVertices();
        if (isGlitching) ApplyGlitchEffect(now);
    }

    void RestoreOriginalVertices()
    {
        if (textMesh is null || originalVertices.Length == 0) return;
        var chars = textMesh.Characters;
        var stored = originalVertices[0];
        int n = Math.Min(chars.Length, stored.Length);
        for (int i = 0; i < n; i++) chars[i].Corners = stored[i];
    }

    void ApplyGlitchEffect(float now)
    {
        var chars = textMesh!.Characters;
        var random = PlatformServices.Random;
        float k = 1f + 3f * randomness;
        for (int i = 0; i < chars.Length; i++)
        {
            ref var c = ref chars[i];
            if (!c.IsVisible) continue;
            var corners = c.Corners;
            for (int v = 0; v < 4; v++)
            {
                float s = GetVertexRandomSeed(0, i * 4 + v) + now * 20f * glitchSpeed;
                float nx = PerlinNoise.Sample(s, 0f), ny = PerlinNoise.Sample(s, 100f);
                float rx = random.RangeInclusive(-1f, 1f), ry = random.RangeInclusive(-1f, 1f);
                var p = corners[v];
                p.X += k * horizontalAmount * strength * ((2 * nx - 1) * 0.7f + rx * 0.3f);
                p.Y += k * verticalAmount * strength * ((2 * ny - 1) * 0.7f + ry * 0.3f);
                corners[v] = p;
            }
            c.Corners = corners;
        }
    }

    float GetVertexRandomSeed(int materialIndex, int vertexIndex)
    {
        if (materialIndex < vertexRandomSeeds.Length && vertexIndex < vertexRandomSeeds[materialIndex].Length)
            return vertexRandomSeeds[materialIndex][vertexIndex];
        return PlatformServices.Random.RangeInclusive(0f, 1000f);
    }

    /// <summary>The largest corner move of any character, for checks and tests.</summary>
    public float MaxDisplacement()
    {
        if (textMesh is null) return 0f;
        float max = 0f;
        foreach (ref readonly var c in textMesh.Characters)
            for (int v = 0; v < 4; v++) max = Math.Max(max, c.Corners[v].Length());
        return max;
    }
}
