using Engine;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// The screen fader, kept across scene loads: covers the picture (cover value 1) and reveals it (0) over
/// a duration of scaled frame time, linearly, through the <see cref="FadeImageEx"/> on its object.
/// </summary>
/// <remarks>
/// The cover value is kept here as well as on the surface, so that fades still run their course and
/// complete when the surface is missing. Starting a fade ends the one running: the earlier task
/// completes at its next step without writing the value again or calling its end action.
/// </remarks>
public sealed class Transition : SingletonComponent<Transition>
{
    const string Header = nameof(Transition);

    public const float FadeOutEndValue = 1f;
    public const float FadeInEndValue = 0f;

    FadeImageEx? _fadeImage;
    float _fadeValue = 1f;
    int _fadeGeneration;

    /// <summary>A fade towards covered has started and no fade towards uncovered has finished since.</summary>
    public bool IsTransition { get; private set; }

    /// <summary>The cover value: 1 covered, 0 uncovered.</summary>
    public float FadeValue => _fadeValue;

    public FadeImageEx? FadeImage => _fadeImage;

    /// <summary>How many fades have started on this fader; a caller compares it to see whether another took over.</summary>
    public int FadeCount => _fadeGeneration;

    protected override void Initialize()
    {
        base.Initialize();
        _fadeImage = GetComponent<FadeImageEx>();
        if (_fadeImage is null)
        {
            CustomLogger.Error("FrameworkError", Header, "FadeImageEx がアタッチされていません。");
            return;
        }
        _fadeImage.Setup();
        _fadeValue = _fadeImage.Range;
    }

    public Task FadeOutAsync(float duration, Action? onFadeOutStart = null, Action? onFadeOutEnd = null) =>
        FadeAsync(duration, FadeOutEndValue, onFadeOutStart, onFadeOutEnd);

    public Task FadeInAsync(float duration, Action? onFadeInStart = null, Action? onFadeInEnd = null) =>
        FadeAsync(duration, FadeInEndValue, onFadeInStart, onFadeInEnd);

    /// <summary>
    /// Moves the cover value from where it is to <paramref name="endValue"/> in <paramref name="duration"/>
    /// seconds of scaled frame time; the first step runs at once. A duration of 0 or less completes at once.
    /// </summary>
    public async Task FadeAsync(float duration, float endValue, Action? onFadeStart = null, Action? onFadeEnd = null)
    {
        int generation = ++_fadeGeneration;
        if (endValue == FadeOutEndValue) IsTransition = true;
        onFadeStart?.Invoke();

        float start = _fadeValue;
        // Summed in double so that a whole number of frames reaches the duration exactly.
        double elapsed = 0;
        if (duration > 0f)
        {
            var world = World.Current;
            var token = this.DestroyedToken();
            while (elapsed < duration)
            {
                elapsed += world.Time.Delta;
                float t = Math.Clamp((float)(elapsed / duration), 0f, 1f);
                Apply(start + (endValue - start) * t);
                if (!await Frames.TryNext(token)) return;
                if (generation != _fadeGeneration) return;
            }
        }

        Apply(endValue);
        if (endValue == FadeInEndValue) IsTransition = false;
        onFadeEnd?.Invoke();
    }

    /// <summary>Sets the cover value at once; leaves <see cref="IsTransition"/> as it is.</summary>
    public void SetFadeValue(float fadeValue) => Apply(fadeValue);

    public void SetColor(Color color) => _fadeImage?.SetColor(color);

    void Apply(float value)
    {
        _fadeValue = value;
        if (_fadeImage is not null && EngineObject.Alive(_fadeImage)) _fadeImage.Range = value;
    }
}
