using System.Numerics;
using TarvoFramework;

namespace Vantel;

/// <summary>What an anomaly has done to one location's camera; an absent value changes nothing.</summary>
public sealed class CameraSituation
{
    public bool? isDisappeared;
    public Vector3? position;
    public Vector3? rotation;
    /// <summary>Post-effects shown while the camera is at the location.</summary>
    public List<PEVolume> volumes = new();
}
