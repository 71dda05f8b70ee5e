using System.Globalization;

namespace TarvoFramework;

/// <summary>Formatting and arithmetic helpers for doubles; texts use the current culture.</summary>
public static class DoubleEx
{
    public static bool ToBool(this double self, double threshold) => self >= threshold;

    public static string ToDigitSeparator(this double self) => self.ToString("#,0.##", CultureInfo.CurrentCulture);

    /// <exception cref="ArgumentOutOfRangeException">A negative group size.</exception>
    public static string ToDigitSeparator(this double self, int groupSize, char separator = ',') =>
        NumberText.Group(self.ToString("0.##", CultureInfo.CurrentCulture), groupSize, separator);

    /// <summary><paramref name="self"/> as a fraction: 0.25 is 25 %.</summary>
    public static string ToPercent(this double self, int decimalPlaces = 0) =>
        self.ToString("P" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);

    /// <summary>Where <paramref name="self"/> stands between the two bounds, in percent, not clamped.</summary>
    /// <exception cref="ArgumentException">The bounds are equal.</exception>
    public static string ToRangePercent(this double self, double min, double max, int decimalPlaces = 0)
    {
        if (max == min) throw new ArgumentException("Max and Min cannot be the same.");
        double percent = (self - min) / (max - min) * 100.0;
        return percent.ToString("F" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture) + "%";
    }

    public static string ToUnit(this double self, string unit) => string.Format(CultureInfo.CurrentCulture, "{0:#,0.##} {1}", self, unit);

    /// <summary>When <paramref name="min"/> is above <paramref name="max"/>, <paramref name="max"/> wins.</summary>
    public static double Clamp(this double self, double min, double max) => Math.Min(Math.Max(self, min), max);

    /// <summary>Halves go to the even multiple; a <paramref name="nearest"/> of 0 leaves the value unchanged.</summary>
    public static double RoundToNearest(this double self, double nearest) =>
        nearest == 0 ? self : Math.Round(self / nearest, MidpointRounding.ToEven) * nearest;

    /// <summary>Seconds as hh:mm:ss; whole days are dropped.</summary>
    public static string ToTimeFormat(this double self) => NumberText.TimeOfDay(self);

    public static double ToZeroIfNegative(this double self) => self <= 0 ? 0 : self;

    /// <exception cref="ArgumentException">A divisor of 0.</exception>
    public static bool IsMultipleOf(this double self, double divisor)
    {
        if (divisor == 0) throw new ArgumentException("Divisor cannot be zero.", nameof(divisor));
        return self % divisor == 0;
    }
}
