using Engine;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// Tells its owner when the next interstitial advertisement is due. The owner sets a mean wait with a
/// spread; once a wait drawn from it has passed in scaled game time, <see cref="IsEncounter"/> stays true
/// until the owner asks for the next wait with <see cref="AskReunion"/>.
/// </summary>
public sealed class AdsInterstitialEncounter : Singleton<AdsInterstitialEncounter>, IDisposable
{
    const string Header = nameof(AdsInterstitialEncounter);

    float _centerTime;
    float _minOffsetTime;
    float _maxOffsetTime;
    float _encounterTime;
    bool _isConditions;
    CtsHelper? _encounterCtsHelper;

    /// <summary>An interstitial is due.</summary>
    public bool IsEncounter { get; private set; }

    /// <summary>The wait drawn last, in seconds.</summary>
    public float EncounterTime => _encounterTime;

    /// <summary>Whether the timer loop is still running.</summary>
    public bool IsRunning => _encounterCtsHelper.IsActiveSafe();

    /// <summary>Source of the drawn waits; tests give a seeded one.</summary>
    internal Random Random { get; set; } = new();

    protected override void Initialize()
    {
        _isConditions = false;
        IsEncounter = false;
        CtsHelperEx.Setup(ref _encounterCtsHelper);
        if (World.HasCurrent) _ = RunLoopAsync(_encounterCtsHelper.Token);
        else CustomLogger.Warning("FrameworkWarning", Header, "No world is running; the encounter timer does not run.");
    }

    /// <summary>Sets the mean wait and how far below and above it a wait may fall, and starts a wait.</summary>
    public void SetEncounterConditions(float centerTime, float minOffsetTime, float maxOffsetTime)
    {
        _centerTime = centerTime;
        _minOffsetTime = minOffsetTime;
        _maxOffsetTime = maxOffsetTime;
        DrawEncounterTime();
        _isConditions = true;
    }

    /// <summary>Starts the next wait; the owner calls it after showing the interstitial.</summary>
    public void AskReunion()
    {
        if (!_isConditions) return;
        IsEncounter = false;
        DrawEncounterTime();
    }

    /// <summary>Ends the timer loop for good.</summary>
    public void Dispose() => _encounterCtsHelper.TryDispose();

    void DrawEncounterTime()
    {
        float low = _centerTime - _minOffsetTime;
        float high = _centerTime + _maxOffsetTime;
        // A draw over 0..2^53 inclusive, so that both ends of the range can come up.
        const long steps = 1L << 53;
        double t = Random.NextInt64(0, steps + 1) / (double)steps;
        _encounterTime = (float)(low + (high - low) * t);
    }

    async Task RunLoopAsync(CancellationToken token)
    {
        try
        {
            while (_encounterCtsHelper.IsActiveSafe())
            {
                if (!_isConditions || IsEncounter)
                {
                    if (!await Frames.TryNext(token)) break;
                    continue;
                }
                await Frames.TryDelaySeconds(_encounterTime, TimeBase.Scaled, token);
                // A wait ended by cancellation still counts as passed, as the loop stops right after it.
                IsEncounter = true;
            }
        }
        catch (Exception e)
        {
            CustomLogger.Error("FrameworkError", Header, Engine.Log.Describe(e));
        }
    }
}
