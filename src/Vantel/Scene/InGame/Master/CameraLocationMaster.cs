/*
 * Turns a stage's camera settings asset into a list of positions, rotations and raw names. Load
 * builds the address from the stage name and fills the list; GetLocationName then reads from it by
 * index, so it finds nothing before a load has succeeded.
 */
using System.Globalization;
using System.Numerics;
using TarvoFramework;

namespace Vantel;

/// <summary>The stage's camera locations, read from its camera-location settings.</summary>
public sealed class CameraLocationMaster
{
    public const string CameraLocationAddress = "Assets/Settings/CameraLocation";
    /// <summary>
    /// Pi divided by 180; 90 degrees becomes about 1.5708 radians.
    /// </summary>
    const float DegToRad = 0.017453292f;

    public List<CameraLocation> CameraLocationList { get; private set; } = new();

    public static string GetAddress(string stageName) =>
        CameraLocationAddress + "/" + stageName + IdentifierHelper.GetIdentifier(IdentifierType.Asset);

    /// <summary>Reads the stage's settings; fails when they are missing, so the shift does not start without views.</summary>
    public async Task Load(string stageName)
    {
        var address = GetAddress(stageName);
        var settings = await AddressableManager.Instance.LoadAssetAsync<SO_CameraLocation>(address, false)
            ?? throw new InvalidOperationException("The camera locations of " + stageName + " could not be loaded from " + address + ".");
        // Built aside and assigned only when complete, so a failed load leaves the earlier list in
        // place. The order of the settings is kept, because a location index is a position in this
        // list.
        var list = new List<CameraLocation>(settings.cameraLocations.Count);
        foreach (var d in settings.cameraLocations)
        {
            list.Add(new CameraLocation
            {
                isActive = true,
                rawLocationName = d.rawLocationName,
                position = d.position,
                rotation = FromEuler(d.eulerAngles),
            });
        }
        CameraLocationList = list;
    }

    /// <summary>z about the z axis, then x about x, then y about y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        var r = degrees * DegToRad;
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y);
        // System.Numerics applies the right operand first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public string? GetLocationName(int locationIndex, bool isRaw)
    {
        // With four locations the valid indices are 0 to 3; -1 or 4 logs a warning and returns
        // null instead of throwing.
        if (locationIndex < 0 || locationIndex >= CameraLocationList.Count)
        {
            CustomLogger.Warning("Game", nameof(CameraLocationMaster), string.Format(CultureInfo.InvariantCulture, "Invalid location index: {0}", locationIndex));
            return null;
        }
        var raw = CameraLocationList[locationIndex].rawLocationName;
        // The raw form keeps its placeholders; the other is resolved at each call through the
        // localization manager.
        return isRaw ? raw : LocalizationManager.Instance.ReplacePlaceholders(raw);
    }
}
