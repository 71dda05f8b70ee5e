using System.Globalization;
using Engine;
using Engine.Text;

namespace TarvoFramework;

/// <summary>Debug overlay: the frame rate and the connectivity monitor's state in five labels, each frame.</summary>
public sealed class MeasurementViwe : Component
{
    [EditorSet] internal ViewFps? _viewFps;
    [EditorSet] internal TextLabel? _currentFps;
    [EditorSet] internal TextLabel? _averageFps;
    [EditorSet] internal TextLabel? _networkConnected;
    [EditorSet] internal TextLabel? _measuredPing;
    [EditorSet] internal TextLabel? _confirmedPing;

    protected override void OnFrame()
    {
        // Without a meter the rates read as at start; without a monitor, as a monitor never started.
        var fps = EngineObject.Alive(_viewFps) ? _viewFps : null;
        Write(_currentFps, "FPS: " + (fps?.CurrentFps ?? "0.0"));
        Write(_averageFps, "FPS(average): " + (fps?.AverageFps ?? "0.0"));
        var network = NetworkManager.Instance;
        Write(_networkConnected, string.Format(CultureInfo.InvariantCulture, "Connected: {0}", network?.IsNetworkConnected ?? false));
        Write(_measuredPing, string.Format(CultureInfo.InvariantCulture, "MeasuredPing: {0}", network?.MeasuredPing ?? -1f));
        Write(_confirmedPing, string.Format(CultureInfo.InvariantCulture, "ConfirmedPing: {0}", network?.ConfirmedPing ?? -1f));
    }

    static void Write(TextLabel? label, string text)
    {
        if (EngineObject.Alive(label) && label!.Text != text) label.Text = text;
    }
}
