using System.Globalization;

namespace Vantel;

/// <summary>The stage the player chose, handed from scene to scene for one shift.</summary>
public sealed class InGameSceneData
{
    public long groupId;
    public long difficultylevel;
    public long powerCount;
    public long ambienceSoundStartAt;
    public long ambienceSoundEndAt;

    /// <summary>The group id's digits followed by the difficulty's: 100001 at 1 gives "1000011".</summary>
    public string StageIdStr => string.Format(CultureInfo.InvariantCulture, "{0}{1}", groupId, difficultylevel);

    public long StageId => long.Parse(StageIdStr, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public void SetData(long groupId, long difficultylevel, StageListEntry? entry)
    {
        this.groupId = groupId;
        this.difficultylevel = difficultylevel;
        powerCount = entry?.Power ?? 0;
        ambienceSoundStartAt = entry?.AmbienceSoundStartAt ?? 0;
        ambienceSoundEndAt = entry?.AmbienceSoundEndAt ?? 0;
    }

    public void SetData(InGameSceneData sceneData)
    {
        ArgumentNullException.ThrowIfNull(sceneData);
        SetData(sceneData.groupId, sceneData.difficultylevel, sceneData.powerCount, sceneData.ambienceSoundStartAt, sceneData.ambienceSoundEndAt);
    }

    public void SetData(long groupId, long difficultylevel, long powerCount, long ambienceSoundStartAt, long ambienceSoundEndAt)
    {
        this.groupId = groupId;
        this.difficultylevel = difficultylevel;
        this.powerCount = powerCount;
        this.ambienceSoundStartAt = ambienceSoundStartAt;
        this.ambienceSoundEndAt = ambienceSoundEndAt;
    }
}

/// <summary>Flags raised during a shift and read by its end checks; only the next shift's start clears them.</summary>
public static class InGameContext
{
    public static bool IsAnomalyTimeLimit { get; set; }
    public static bool IsRetire { get; set; }
}
