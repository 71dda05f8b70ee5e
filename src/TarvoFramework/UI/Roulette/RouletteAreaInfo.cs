/*
 * Ties a roulette area kind to a scene object, whose rectangle and image are looked up once, in
 * the constructor.
 */
using Engine;
using Engine.UI;

namespace TarvoFramework;

public enum RouletteAreaType
{
    Undefined = 0,
    LeftLowArea = 1,
    LeftMiddleArea = 2,
    HighArea = 3,
    RightMiddleArea = 4,
    RightLowArea = 5,
}

/// <summary>One area of a roulette layout: its kind, object, rectangle and image.</summary>
public class RouletteAreaInfo
{
    public RouletteAreaType type;
    public SceneObject? areaObject;
    public RectTransform? rectTransform;
    public Image? image;

    public RouletteAreaInfo(RouletteAreaType targetType, SceneObject targetObject)
    {
        type = targetType;
        areaObject = targetObject;
        // A null object leaves rectangle and image null; reassigning areaObject later refreshes
        // neither.
        rectTransform = targetObject?.RectTransform;
        image = targetObject?.GetComponent<Image>();
    }
}
