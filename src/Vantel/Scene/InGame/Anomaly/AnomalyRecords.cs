using System.Numerics;
using TarvoFramework;

namespace Vantel;

/// <summary>One camera location that holds anomalies this shift; shared by its anomalies' records.</summary>
public sealed class AnomalyLocationData
{
    public string nameRawText = "";
    public int index;
    public int maxIndex;
}

/// <summary>One anomaly scheduled for this shift.</summary>
public sealed class AnomalyStageData
{
    public int anomalyId;
    public AnomalyDisplayType anomalyDisplayType;
    public int weight;
    public AnomalyLocationData LocationData { get; set; } = new();
}

/// <summary>One anomaly that has occurred, from its occurrence to the end of the shift.</summary>
public sealed class AnomalyData
{
    /// <summary>
    /// Answers whether the infrared view is on. The shift's HUD manager sets it while it exists; without
    /// one nothing is in infrared.
    /// </summary>
    public static Func<bool> InfraredModeSource { get; set; } = static () => false;

    public AnomalyType type;
    public AnomalyLocationData? locationData;
    public AnomalyStageData? anomalyStageData;
    public int anomalyId;
    public AnomalyObject? anomalyObject;
    public AnomalyObject? dummyObject;
    public float detectRadius;
    public string descriptionRawText = "";

    public bool IsInfraredMode => InfraredModeSource();

    public bool IsVisible() =>
        AnomalyUtility.IsVisible(anomalyStageData?.anomalyDisplayType ?? AnomalyDisplayType.All, IsInfraredMode);

    public bool IsHitObject(AnomalyObject? target)
    {
        if (target is null) return false;
        if (anomalyObject is not null && anomalyObject.IsEqualUniqueId(target)) return true;
        return dummyObject is not null && dummyObject.IsEqualUniqueId(target);
    }
}

public sealed class AnomalyDataBuilder
{
    readonly AnomalyData _data = new();

    AnomalyDataBuilder() { }

    public static AnomalyDataBuilder Create() => new();

    public AnomalyDataBuilder SetType(AnomalyType type) { _data.type = type; return this; }
    public AnomalyDataBuilder SetLocationData(AnomalyLocationData locationData) { _data.locationData = locationData; return this; }
    public AnomalyDataBuilder SetLocationData(string nameRawText, int index)
    {
        _data.locationData = new AnomalyLocationData { nameRawText = nameRawText, index = index, maxIndex = 0 };
        return this;
    }
    public AnomalyDataBuilder SetAnomalyStageData(AnomalyStageData stageData) { _data.anomalyStageData = stageData; return this; }
    public AnomalyDataBuilder SetAnomalyId(int anomalyId) { _data.anomalyId = anomalyId; return this; }
    public AnomalyDataBuilder SetAnomalyObject(AnomalyObject anomalyObject) { _data.anomalyObject = anomalyObject; return this; }
    public AnomalyDataBuilder SetDummyObject(AnomalyObject dummyObject) { _data.dummyObject = dummyObject; return this; }
    public AnomalyDataBuilder SetDetectRadius(float detectRadius) { _data.detectRadius = detectRadius; return this; }
    public AnomalyDataBuilder SetDescriptionRawText(string descriptionRawText) { _data.descriptionRawText = descriptionRawText; return this; }

    public AnomalyData Build() => _data;
}

/// <summary>Camera shake of an anomaly, set per controller in the stage scene.</summary>
public sealed class AnomalyCameraShakeData
{
    public enum ShakeType
    {
        Random = 0,
        Forward = 1,
        Horizontal = 2,
        Vertical = 3,
        Custom = 4,
    }

    public ShakeType shakeType;
    public int millisecond;
    public float duration;
    public float magnitude;
    public Vector3 customDirection;
}

/// <summary>The volume of an anomaly's sound at one camera location.</summary>
public sealed class AnomalySoundVolume
{
    public int locationId;
    public float volume;
}

/// <summary>A sound heard from outside the anomaly's location, started when it occurs.</summary>
public sealed class AnomalyExternalSoundData
{
    public int millisecond;
    public PlayAudioData audioData = new();
    public bool isNear;
    public List<AnomalySoundVolume> soundVolumes = new();
}

/// <summary>A sound inside the location, started when the anomaly is first seen.</summary>
public sealed class AnomalySoundData
{
    public int millisecond;
    public PlayAudioData audioData = new();
    public AnomalySoundVolume? soundVolume;
}
