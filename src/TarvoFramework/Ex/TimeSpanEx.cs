/*
 * Formats a span from its whole components, so a fraction of a second is dropped: 59.9 seconds
 * gives "00:59".
 */
using System.Globalization;

namespace TarvoFramework;

public static class TimeSpanEx
{
    /// <summary>"d:hh:mm:ss", "hh:mm:ss" or "mm:ss", leaving out the leading units that are zero.</summary>
    public static string GetRemainingTimeText(this TimeSpan remainingTime)
    {
        var inv = CultureInfo.InvariantCulture;
        int days = remainingTime.Days;
        string minSec = remainingTime.Minutes.ToString("D2", inv) + ":" + remainingTime.Seconds.ToString("D2", inv);
        // Hours stay even at zero once days are shown: 1 day and 5 seconds gives "1:00:00:05".
        if (days > 0) return days.ToString(inv) + ":" + remainingTime.Hours.ToString("D2", inv) + ":" + minSec;
        if (remainingTime.Hours > 0) return remainingTime.Hours.ToString("D2", inv) + ":" + minSec;
        return minSec;
    }
}
