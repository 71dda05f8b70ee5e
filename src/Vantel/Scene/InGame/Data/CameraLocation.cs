using System.Numerics;

namespace Vantel;

/// <summary>One camera position of the stage; its index in the list is the location index.</summary>
public sealed class CameraLocation
{
    public bool isActive;
    public string rawLocationName = "";
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
}

/// <summary>The camera locations of one stage, "Assets/Settings/CameraLocation/Stage&lt;group&gt;.asset.json".</summary>
public sealed class SO_CameraLocation
{
    public List<Data> cameraLocations = new();

    public sealed class Data
    {
        public string rawLocationName = "";
        public Vector3 position;
        /// <summary>Degrees.</summary>
        public Vector3 eulerAngles;
    }
}

/// <summary>An authored timing table per location; the shift takes its timing from the master tables instead.</summary>
public sealed class SO_AnomalyStageData
{
    public List<Location> anomalyLocations = new();

    public sealed class Location
    {
        public string locationName = "";
        public List<Data> data = new();
    }

    public sealed class Data
    {
        public int milliseconds;
        public int offsetMinMilliseconds;
        public int offsetMaxMilliseconds;
        public int anomalyId;
    }
}
