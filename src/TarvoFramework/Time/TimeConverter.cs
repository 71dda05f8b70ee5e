/*
 * Converts between time units and maps real milliseconds to game milliseconds. The functions that
 * return whole milliseconds pass their product through Floor, which also keeps it inside the int
 * range; the others are plain float arithmetic and keep their fraction.
 */
namespace TarvoFramework;

/// <summary>Conversions between time units, in single precision; millisecond results are floored.</summary>
public static class TimeConverter
{
    public static int SecondsToMilliseconds(float seconds) => Floor(seconds * TimeDefine.Thousand);
    public static int MinutesToMilliseconds(float minutes) => Floor(minutes * TimeDefine.SixtyThousand);
    public static int HoursToMilliseconds(float hours) => Floor(hours * TimeDefine.ThreeMillionSixHundredThousand);
    /// <summary>
    /// The rate is game milliseconds per real millisecond: at 96, 500 real milliseconds give
    /// 48,000.
    /// </summary>
    public static int RealToGameMilliseconds(int realMilliseconds, float gameTimeRate) => Floor(realMilliseconds * gameTimeRate);

    public static float MillisecondsToSeconds(int milliseconds) => milliseconds / TimeDefine.Thousand;
    public static float MillisecondsToMinutes(int milliseconds) => milliseconds / TimeDefine.SixtyThousand;
    public static float MillisecondsToHours(int milliseconds) => milliseconds / TimeDefine.ThreeMillionSixHundredThousand;
    public static float HoursToMinutes(float hours) => hours * TimeDefine.Sixty;
    public static float HoursToSeconds(float hours) => hours * TimeDefine.ThreeThousandSixHundred;
    public static float MinutesToHours(float minutes) => minutes / TimeDefine.Sixty;
    public static float MinutesToSeconds(float minutes) => minutes * TimeDefine.Sixty;
    public static float SecondsToHours(float seconds) => seconds / TimeDefine.ThreeThousandSixHundred;
    public static float SecondsToMinutes(float seconds) => seconds / TimeDefine.Sixty;

    // The product is rounded to single precision first, so 1.5f * 1000 floors to 1500, not 1499.
    static int Floor(float value)
    {
        float f = MathF.Floor(value);
        // NaN fails both comparisons below, so it has to be caught before the cast.
        if (float.IsNaN(f)) return 0;
        // As a float, int.MaxValue becomes 2,147,483,648; 600 hours (2,160,000,000 ms) therefore
        // stops at int.MaxValue.
        if (f >= int.MaxValue) return int.MaxValue;
        if (f <= int.MinValue) return int.MinValue;
        return (int)f;
    }
}
