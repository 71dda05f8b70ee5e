using System.Globalization;

namespace TarvoFramework;

/// <summary>Formatting and arithmetic helpers for integers; texts use the current culture.</summary>
public static class IntEx
{
    public static bool ToBool(this int self, int threshold) => self >= threshold;

    public static string ToDigitSeparator(this int self) => self.ToString("#,0", CultureInfo.CurrentCulture);

    /// <exception cref="ArgumentOutOfRangeException">A negative group size.</exception>
    public static string ToDigitSeparator(this int self, int groupSize, char separator = ',') =>
        NumberText.Group(self.ToString(CultureInfo.CurrentCulture), groupSize, separator);

    /// <summary><paramref name="self"/> as a fraction with two decimals (fixed, as culture data differ): 1 is 100.00 %.</summary>
    public static string ToPercent(this int self) => self.ToString("P2", CultureInfo.CurrentCulture);

    /// <summary><paramref name="self"/> as a percentage: 25 is 25 %.</summary>
    public static string ToPercent(this int self, int decimalPlaces) =>
        (self / 100.0).ToString("P" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);

    /// <exception cref="ArgumentException">The bounds are equal.</exception>
    public static string ToRangePercent(this int self, int min, int max, int decimalPlaces = 0)
    {
        if (max == min) throw new ArgumentException("Max and Min cannot be the same.");
        double percent = ((double)self - min) / ((double)max - min) * 100.0;
        return percent.ToString("F" + decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture) + "%";
    }

    public static string ToUnit(this int self, string unit) => string.Format(CultureInfo.CurrentCulture, "{0:#,0} {1}", self, unit);

    public static string ToSigned(this int self) => self.ToString("+#;-#;0", CultureInfo.CurrentCulture);

    public static string ToZeroPadded(this int self, int totalWidth) =>
        self.ToString("D" + totalWidth.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);

    public static int Clamp(this int self, int min, int max) => Math.Min(Math.Max(self, min), max);

    /// <summary>Halves go to the even multiple (25 to 20, 35 to 40); a <paramref name="nearest"/> of 0 leaves the value unchanged.</summary>
    public static int RoundToNearest(this int self, int nearest) =>
        nearest == 0 ? self : (int)(Math.Round((double)self / nearest, MidpointRounding.ToEven) * nearest);

    public static string ToTimeFormat(this int self) => NumberText.TimeOfDay(self);

    public static int ToZeroIfNegative(this int self) => self < 0 ? 0 : self;

    /// <exception cref="ArgumentException">A divisor of 0.</exception>
    public static bool IsMultipleOf(this int self, int divisor)
    {
        if (divisor == 0) throw new ArgumentException("Divisor cannot be zero.", nameof(divisor));
        // int.MinValue % -1 overflows; every integer is a multiple of -1.
        return divisor == -1 || self % divisor == 0;
    }

    public static bool IsEven(this int self) => (self & 1) == 0;

    public static bool IsOdd(this int self) => (self & 1) != 0;
}
