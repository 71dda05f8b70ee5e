using System.Globalization;
using System.Text;

namespace TarvoFramework;

/// <summary>Number texts shared by the number extensions.</summary>
internal static class NumberText
{
    /// <summary>Groups the integer digits of an already formatted number; the sign and the decimal part stay as they are.</summary>
    public static string Group(string text, int groupSize, char separator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(groupSize);
        string negative = NumberFormatInfo.CurrentInfo.NegativeSign;
        int start = 0;
        if (text.StartsWith(negative, StringComparison.Ordinal)) start = negative.Length;
        else if (text.StartsWith('-')) start = 1;

        int end = start;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        int n = end - start;
        if (groupSize == 0 || n <= groupSize) return text;

        var sb = new StringBuilder(text.Length + n / groupSize);
        sb.Append(text, 0, start);
        int first = n % groupSize;
        if (first == 0) first = groupSize;
        sb.Append(text, start, first);
        for (int i = start + first; i < end; i += groupSize)
        {
            sb.Append(separator);
            sb.Append(text, i, groupSize);
        }
        sb.Append(text, end, text.Length - end);
        return sb.ToString();
    }

    /// <summary>Seconds (rounded to the millisecond) as hours of the day, minutes and seconds.</summary>
    public static string TimeOfDay(double seconds)
    {
        long ms = (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        return TimeSpan.FromTicks(ms * TimeSpan.TicksPerMillisecond).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
