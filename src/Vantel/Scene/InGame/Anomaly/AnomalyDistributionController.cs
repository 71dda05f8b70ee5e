using System.Globalization;
using Engine;
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Gives each of the shift's selected anomalies an occurrence time, in real milliseconds of the "Main"
/// clock. Heavier weights get the earlier times; within one weight, consecutive anomalies sit at
/// different locations whenever the group allows it.
/// </summary>
/// <remarks>
/// When the schedule cannot be built (no distribution row, or a row whose counts do not match the
/// selection) <see cref="DistributionTime"/> stays null and is logged as an error; an anomaly without a
/// time does not occur (<see cref="TryGetTime"/>).
/// </remarks>
public sealed class AnomalyDistributionController
{
    const string Header = nameof(AnomalyDistributionController);
    const int MaxPicks = 1000;
    public const string ClockKey = "Main";

    public Dictionary<long, long>? DistributionTime { get; private set; }

    public void Setup() => Setup(InGameMasterManager.Instance.AnomalyDistributionMaster);

    public void Setup(AnomalyDistributionMaster? master)
    {
        var row = master?.CurrentData;
        if (row is null)
        {
            Log.Error("AnomalyDistributionMaster.CurrentData is null");
            return;
        }
        var times = BuildTimes(row);
        var ordered = Order(master!.AnomalyList);
        if (ordered.Count != times.Count)
        {
            CustomLogger.Error("Game", Header, string.Format(CultureInfo.InvariantCulture,
                "AnomalyList.Count ({0}) と DistributionTime.Count ({1}) が一致しません", ordered.Count, times.Count));
            return;
        }
        var result = new Dictionary<long, long>(ordered.Count);
        for (int p = 0; p < ordered.Count; p++)
        {
            var e = ordered[p];
            result[e.AnomalyId] = times[p];
            int real = (int)Math.Clamp(times[p], int.MinValue, int.MaxValue);
            int game = TimeManager.Instance.RealToGameMilliseconds(ClockKey, real);
            CustomLogger.Info("Game", Header, string.Format(CultureInfo.InvariantCulture, "{0}({1}) -> {2} : {3} = {4:hh\\:mm\\:ss}",
                e.AnomalyId, e.Difficultylevel, times[p], game, TimeSpan.FromMilliseconds(game)));
        }
        DistributionTime = result;
    }

    /// <summary>The anomaly's time; false when it has none, and then it must not occur this shift.</summary>
    public bool TryGetTime(long anomalyId, out long milliseconds)
    {
        milliseconds = 0;
        return DistributionTime is not null && DistributionTime.TryGetValue(anomalyId, out milliseconds);
    }

    /// <summary>The time table of a row: slot by slot, each anomaly at a random offset in its own window.</summary>
    public static List<long> BuildTimes(AnomalyDistributionEntry row)
    {
        var times = new List<long>();
        long baseAt = row.StartBuffer;
        int slots = Math.Min(row.DistributionList.Length, Math.Min(row.DistributionMinAt.Length, row.DistributionMaxAt.Length));
        for (int i = 0; i < slots; i++)
        {
            long n = row.DistributionList[i];
            long min = row.DistributionMinAt[i], max = row.DistributionMaxAt[i];
            for (long j = 0; j < n; j++)
            {
                times.Add(baseAt + RandomLong(min, max));
                baseAt += max;
            }
        }
        return times;
    }

    /// <summary>A whole number from min to max inclusive.</summary>
    public static long RandomLong(long min, long max)
    {
        if (min == max) return max;
        double r = PlatformServices.Random.Value;
        return min + (long)Math.Floor(r * (max - min + 1));
    }

    /// <summary>Weight groups highest first, each shuffled so consecutive entries avoid one location.</summary>
    public static List<StageAnomalyListEntry> Order(IEnumerable<StageAnomalyListEntry> anomalyList)
    {
        var result = new List<StageAnomalyListEntry>();
        var groups = anomalyList.ToList().GroupBy(e => e.Weight).OrderByDescending(g => g.Key);
        foreach (var g in groups) result.AddRange(AvoidSameLocationConsecutive(g.ToList()));
        return result;
    }

    public static List<StageAnomalyListEntry> AvoidSameLocationConsecutive(List<StageAnomalyListEntry> entries)
    {
        var keys = new float[entries.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = PlatformServices.Random.Value;
        var remaining = entries.Select((e, i) => (e, k: keys[i])).OrderBy(x => x.k).Select(x => x.e).ToList();
        var result = new List<StageAnomalyListEntry>(remaining.Count);
        for (int pick = 0; pick < MaxPicks && remaining.Count > 0; pick++)
        {
            int at = 0;
            if (result.Count > 0)
            {
                long last = result[^1].LocationId;
                int other = remaining.FindIndex(e => e.LocationId != last);
                if (other >= 0) at = other;
            }
            result.Add(remaining[at]);
            remaining.RemoveAt(at);
        }
        return result;
    }
}
