using System.Globalization;
using Engine;

namespace TarvoFramework;

/// <summary>
/// Frame-rate meter: every interval, the mean of the per-frame rates since the last reading and the rate of
/// the mean of the last 60 sampled frame times (one sample per reading).
/// </summary>
public sealed class ViewFps : Component
{
    public const int HistorySize = 60;

    [EditorSet] internal float _interval = 0.1f;

    float _timeCount;
    int _frames;
    float _intervalTime;
    float _currentFps;
    FixedQueue<float> _frameTimes = new(HistorySize);

    public string CurrentFps { get; set; } = "0.0";
    public string AverageFps { get; set; } = "0.0";

    protected override void OnFirstFrame()
    {
        _intervalTime = _interval;
        CurrentFps = AverageFps = "0.0";
        _frameTimes = new FixedQueue<float>(HistorySize);
    }

    protected override void OnFrame()
    {
        var time = SceneObject.World.Time;
        float dt = time.Delta;
        _intervalTime -= dt;
        // A frame without time (a paused clock) has no rate; counting it would give infinity or NaN.
        if (dt > 0)
        {
            _timeCount += time.Scale / dt;
            _frames++;
        }
        if (_intervalTime > 0) return;

        if (dt > 0) _frameTimes.Enqueue(dt);
        if (_frames > 0)
        {
            _currentFps = _timeCount / _frames;
            CurrentFps = _currentFps.ToString("F2", CultureInfo.InvariantCulture);
        }
        float sum = 0;
        int n = 0;
        foreach (var t in _frameTimes) { sum += t; n++; }
        if (n > 0 && sum > 0) AverageFps = (1f / (sum / n)).ToString("F2", CultureInfo.InvariantCulture);
        _timeCount = 0;
        _frames = 0;
        _intervalTime = _interval;
    }
}
