using System.Numerics;

namespace Vantel;

/// <summary>What an anomaly has done to one location's camera; an absent value changes nothing.</summary>
public sealed class CameraSituation
{
    public bool? isDisappeared;
    public Vector3? position;
    public Vector3? rotation;
}
