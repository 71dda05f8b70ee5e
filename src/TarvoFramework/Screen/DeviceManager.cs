namespace TarvoFramework;

/// <summary>Tells a tablet from a phone; a platform that can ask the device installs its own checker.</summary>
public interface IDeviceChecker
{
    bool IsTablet();
}

/// <summary>The desktop's answer: a desktop is not a tablet.</summary>
public sealed class DesktopDeviceChecker : IDeviceChecker
{
    public bool IsTablet() => false;
}

/// <summary>Device questions asked once per run and kept.</summary>
public static class DeviceManager
{
    static bool? _isTablet;
    static IDeviceChecker s_checker = new DesktopDeviceChecker();

    /// <summary>Where the answer comes from; set before the first read of <see cref="IsTablet"/>.</summary>
    public static IDeviceChecker Checker
    {
        get => s_checker;
        set => s_checker = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The first read asks the device; later reads give the kept answer.</summary>
    public static bool IsTablet
    {
        get
        {
            if (_isTablet is { } known) return known;
            bool answer;
            try { answer = s_checker.IsTablet(); }
            catch (Exception e)
            {
                CustomLogger.Warning("FrameworkWarning", nameof(DeviceManager), "The device check failed: " + e.Message);
                answer = false;
            }
            _isTablet = answer;
            return answer;
        }
    }

    /// <summary>Forgets the kept answer and restores the desktop checker (tests only).</summary>
    internal static void Reset()
    {
        _isTablet = null;
        s_checker = new DesktopDeviceChecker();
    }
}
