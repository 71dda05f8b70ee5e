namespace Vantel;

public enum AnomalyType
{
    Disappearance = 0,
    Movement = 1,
    Rotation = 2,
    GrowthShrink = 3,
    Replacement = 4,
    Extra = 5,
    OpenClose = 6,
    Intruder = 7,
    Orb = 8,
    Abyss = 9,
    CameraMalfunction = 10,
    Distortion = 11,
    SteamSmokeFog = 12,
    StrangeNoise = 13,
    Lights = 14,
    Weather = 15,
    Other = 16,
}

/// <summary>The six groups a shift's anomaly counts are drawn for; the selection walks them in this order.</summary>
public enum AnomalyGroupType
{
    Appearance = 0,
    Transformation = 1,
    EntityAnomaly = 2,
    VisualInterference = 3,
    EnvironmentalEffect = 4,
    Miscellaneous = 5,
}

/// <summary>Which view mode shows an anomaly.</summary>
public enum AnomalyDisplayType
{
    All = 0,
    Infrared = 1,
    Normal = 2,
}

public static class AnomalyDefine
{
    public static readonly Dictionary<AnomalyGroupType, List<AnomalyType>> GroupToTypes = new()
    {
        [AnomalyGroupType.Appearance] = [AnomalyType.Disappearance, AnomalyType.Extra, AnomalyType.Replacement],
        [AnomalyGroupType.Transformation] = [AnomalyType.Movement, AnomalyType.Rotation, AnomalyType.GrowthShrink, AnomalyType.OpenClose],
        [AnomalyGroupType.EntityAnomaly] = [AnomalyType.Intruder, AnomalyType.Abyss],
        [AnomalyGroupType.VisualInterference] = [AnomalyType.CameraMalfunction, AnomalyType.Distortion],
        [AnomalyGroupType.EnvironmentalEffect] = [AnomalyType.SteamSmokeFog, AnomalyType.StrangeNoise, AnomalyType.Lights, AnomalyType.Weather],
        [AnomalyGroupType.Miscellaneous] = [AnomalyType.Orb, AnomalyType.Other],
    };

    /// <summary>Filled from <see cref="GroupToTypes"/> on the first use of <see cref="AnomalyUtility"/>.</summary>
    public static readonly Dictionary<AnomalyType, AnomalyGroupType> TypeToGroup = new();

    /// <summary>The order in which groups are drawn and selected.</summary>
    public static readonly AnomalyGroupType[] GroupOrder =
    [
        AnomalyGroupType.Appearance, AnomalyGroupType.Transformation, AnomalyGroupType.EntityAnomaly,
        AnomalyGroupType.VisualInterference, AnomalyGroupType.EnvironmentalEffect, AnomalyGroupType.Miscellaneous,
    ];
}

public static class AnomalyUtility
{
    static AnomalyUtility()
    {
        foreach (var (group, types) in AnomalyDefine.GroupToTypes)
            foreach (var type in types)
                AnomalyDefine.TypeToGroup[type] = group;
    }

    public static AnomalyGroupType GetGroup(AnomalyType type) =>
        AnomalyDefine.TypeToGroup.TryGetValue(type, out var g) ? g : AnomalyGroupType.Miscellaneous;

    /// <summary>The shared list of the group (not a copy); an empty list for an unknown group.</summary>
    public static List<AnomalyType> GetTypes(AnomalyGroupType group) =>
        AnomalyDefine.GroupToTypes.TryGetValue(group, out var list) ? list : new List<AnomalyType>();

    public static bool IsTypeInGroup(AnomalyType type, AnomalyGroupType group) => GetTypes(group).Contains(type);

    /// <summary>The visibility rule of the view modes.</summary>
    public static bool IsVisible(AnomalyDisplayType displayType, bool isInfrared) => displayType switch
    {
        AnomalyDisplayType.All => true,
        AnomalyDisplayType.Infrared => isInfrared,
        AnomalyDisplayType.Normal => !isInfrared,
        _ => false,
    };
}
