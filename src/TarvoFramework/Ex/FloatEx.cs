using System.Globalization;

namespace TarvoFramework;

/// <summary>Formatting and arithmetic helpers for floats; texts use the current culture.</summary>
public static class FloatEx
{
    public static bool ToBool(this float self, float threshold) => self >= threshold;

    public static string ToDigitSeparator(this float self) => self.ToString("#,0", CultureInfo.CurrentCulture);

    /// <exception cref="ArgumentOutOfRangeException">A negative group size.</exception>
    public static string ToDigitSeparator(this float self, int groupSize, char separator = ',') =>
        NumberText.Group(self.ToString(CultureInfo.CurrentCulture), groupSize, separator);

    /// <summary><paramref name="self"/> as a fraction: 0.25 is 25 %.</summary>
    public static string ToDigitPercent(this float self, int decimalPlaces = 0) =>
        self.ToString("P" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);

    /// <summary><paramref name="self"/> as a percentage: 25 is 25 %.</summary>
    public static string ToPercentString(this float self, int decimalPlaces = 0) =>
        (self / 100.0).ToString("P" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);

    /// <exception cref="ArgumentException">The bounds are equal.</exception>
    public static string ToRangePercent(this float self, float min, float max, int decimalPlaces = 0)
    {
        if (max == min) throw new ArgumentException("Max and Min cannot be the same.");
        double percent = ((double)self - min) / ((double)max - min) * 100.0;
        return percent.ToString("F" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture) + "%";
    }

    public static string ToUnitString(this float self, string unit) => string.Format(CultureInfo.CurrentCulture, "{0:#,0} {1}", self, unit);

    /// <summary>An explicit sign and up to two decimals (0.5 is "+.5"); what rounds to zero is "0".</summary>
    public static string ToSignedString(this float self) => self.ToString("+#.##;-#.##;0", CultureInfo.CurrentCulture);

    public static float Clamp(this float self, float min, float max) => Math.Min(Math.Max(self, min), max);

    public static string ToTimeFormat(this float self) => NumberText.TimeOfDay(self);

    public static float ToZeroIfNegative(this float self) => self <= 0 ? 0 : self;

    /// <exception cref="ArgumentException">A divisor of 0.</exception>
    public static bool IsMultipleOf(this float self, float divisor)
    {
        if (divisor == 0) throw new ArgumentException("Divisor cannot be zero.", nameof(divisor));
        return self % divisor == 0;
    }
}
