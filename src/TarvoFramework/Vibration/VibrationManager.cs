namespace TarvoFramework;

public enum VibrationType { Short = 0, Medium = 1, Long = 2 }

/// <summary>The device's vibrator, as the platform offers it. Desktops have none.</summary>
public interface IVibrationDevice
{
    bool IsSupported { get; }
    /// <summary>One pulse of the given length.</summary>
    void Vibrate(long milliseconds);
    /// <summary>The platform's own default pulse, whose length is the platform's.</summary>
    void VibrateDefault();
}

/// <summary>A device without a vibrator: every pulse does nothing.</summary>
public sealed class NoVibrationDevice : IVibrationDevice
{
    public static readonly NoVibrationDevice Instance = new();
    public bool IsSupported => false;
    public void Vibrate(long milliseconds) { }
    public void VibrateDefault() { }
}

/// <summary>Short, medium and long pulses once vibration is switched on; nothing in the game switches it on.</summary>
public static class VibrationManager
{
    static bool _isEnable;

    /// <summary>The vibrator in use; a host that has one sets it at start.</summary>
    public static IVibrationDevice Device { get; set; } = NoVibrationDevice.Instance;

    public static void EnableVibrate(bool isEnable) => _isEnable = isEnable;

    public static void Vibrate(VibrationType type)
    {
        if (!_isEnable || !Device.IsSupported) return;
        switch (type)
        {
            case VibrationType.Short: Vibrate(20); break;
            case VibrationType.Medium: Vibrate(50); break;
            case VibrationType.Long: Vibrate(100); break;
        }
    }

    static void Vibrate(long milliseconds)
    {
        if (milliseconds > 999) Device.VibrateDefault();
        else Device.Vibrate(milliseconds);
    }
}
