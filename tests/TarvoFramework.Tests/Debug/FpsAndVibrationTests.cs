/*
 * Checks two helpers: the frame-rate readings with the overlay that prints them, and the vibration
 * switch. The frame-rate tests step a HeadlessHost at 60 fps, so frame times are fixed and
 * readings can be compared as exact text. The vibration tests put a recording device into
 * VibrationManager, whose device and switch are static, and reset both afterwards.
 */
using Engine;
using Engine.Hosting;
using Engine.Text;
using Xunit;

namespace TarvoFramework.Tests.Debug;

public sealed class FpsOverlayTests : IDisposable
{
    readonly HeadlessHost _host = new(60);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Readings_at_a_steady_rate_and_the_overlay_with_no_monitor()
    {
        var o = new SceneObject("Debug");
        var fps = o.AddComponent<ViewFps>();
        var labels = Enumerable.Range(0, 5).Select(i => new SceneObject("L" + i).AddComponent<TextLabel>()).ToArray();
        var overlay = o.AddComponent<MeasurementViwe>();
        overlay._viewFps = fps;
        (overlay._currentFps, overlay._averageFps, overlay._networkConnected, overlay._measuredPing, overlay._confirmedPing) =
            (labels[0], labels[1], labels[2], labels[3], labels[4]);

        _host.Step(2);
        // Two frames are too few for a first sample, so the initial text still stands. The next
        // step waits for a change instead of assuming the sampling interval.
        Assert.Equal("0.0", fps.CurrentFps);
        _host.StepUntil(() => fps.CurrentFps != "0.0");
        Assert.Equal("60.00", fps.CurrentFps);
        Assert.Equal("60.00", fps.AverageFps);   // one sample: 1 / that frame time
        _host.Step(60);
        Assert.Equal("60.00", fps.CurrentFps);
        Assert.Equal("60.00", fps.AverageFps);

        _host.Step();
        Assert.StartsWith("FPS: 60.00", labels[0].Text);
        Assert.Equal("FPS(average): 60.00", labels[1].Text);
        Assert.Equal("Connected: False", labels[2].Text);
        Assert.Equal("MeasuredPing: -1", labels[3].Text);
        Assert.Equal("ConfirmedPing: -1", labels[4].Text);
    }

    [Fact]
    public void A_stopped_clock_gives_no_NaN()
    {
        var fps = new SceneObject("Fps").AddComponent<ViewFps>();
        _host.Step(20);
        // With scaled time standing still, a rate of the form 1 / elapsed time would divide by
        // zero, which in floating point gives infinity or NaN instead of an exception.
        _host.World.Time.Scale = 0;
        _host.Step(30);
        Assert.DoesNotContain("NaN", fps.CurrentFps + fps.AverageFps);
        Assert.DoesNotContain("∞", fps.CurrentFps + fps.AverageFps);
        _host.World.Time.Scale = 1;
        _host.Step(12);
        Assert.Equal("60.00", fps.CurrentFps);
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the device and
/// the switch are shared statics.
/// </summary>
[Collection("VibrationDevice")]
public sealed class VibrationTests : IDisposable
{
    sealed class Recorder : IVibrationDevice
    {
        public readonly List<long> Pulses = new();
        public bool IsSupported { get; set; } = true;
        public void Vibrate(long milliseconds) => Pulses.Add(milliseconds);
        /// <summary>
        /// Records -1 so that a default pulse stands apart from the timed ones and would break the
        /// expected list.
        /// </summary>
        public void VibrateDefault() => Pulses.Add(-1);
    }

    readonly Recorder _device = new();

    public VibrationTests() => VibrationManager.Device = _device;

    public void Dispose()
    {
        VibrationManager.EnableVibrate(false);
        VibrationManager.Device = NoVibrationDevice.Instance;
    }

    [Fact]
    public void Pulses_only_once_switched_on_and_on_a_device_that_supports_them()
    {
        VibrationManager.Vibrate(VibrationType.Long);
        Assert.Empty(_device.Pulses);
        VibrationManager.EnableVibrate(true);
        VibrationManager.Vibrate(VibrationType.Short);
        VibrationManager.Vibrate(VibrationType.Medium);
        VibrationManager.Vibrate(VibrationType.Long);
        // A value outside the enum must produce no pulse, so the list below holds just three
        // durations.
        VibrationManager.Vibrate((VibrationType)7);
        Assert.Equal(new long[] { 20, 50, 100 }, _device.Pulses);
        _device.IsSupported = false;
        VibrationManager.Vibrate(VibrationType.Long);
        Assert.Equal(3, _device.Pulses.Count);
    }
}
