namespace TarvoFramework;

/// <summary>Time unit constants shared by the clocks.</summary>
public static class TimeDefine
{
    public const float Sixty = 60f;
    public const float Thousand = 1000f;
    public const float ThreeThousandSixHundred = 3600f;
    public const float SixtyThousand = 60000f;
    public const float ThreeMillionSixHundredThousand = 3_600_000f;

    public const int OneSecondInMilliseconds = 1000;
    public const int OneMinuteInMilliseconds = 60_000;
    public const int TenMinuteInMilliseconds = 600_000;
    public const int ThirtyMinuteInMilliseconds = 1_800_000;
    public const int OneHourInMilliseconds = 3_600_000;
}

/// <summary>Which clock of a timer a threshold or wait watches.</summary>
public enum TimeType
{
    Real = 0,
    Game = 1,
}
