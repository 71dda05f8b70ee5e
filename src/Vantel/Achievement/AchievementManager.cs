/*
 * Grants titles in two separate chains, one for clearing a stage and one for reporting its
 * anomalies. Each chain climbs three steps: the title of the stage just played, the title for four
 * stage titles at that difficulty, and the title for holding both difficulties' titles. The steps
 * pass nothing to each other directly: Grant writes a bool to the save file and the next step
 * reads it back, so a lower step must run before a higher one. Nothing here checks that the shift
 * succeeded; the caller has to.
 */
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The 22 rank titles, decided once after each successful shift. The save file's bools are the game's own
/// record; the higher rules read them, so titles from earlier shifts count and the rules run in a fixed order.
/// </summary>
public static class AchievementManager
{
    /// <summary>
    /// The group ids must match the groupId of the scene data, since KeyOf compares against them; a
    /// group outside these four earns no stage title.
    /// </summary>
    public const long AResidenceGroupId = 100001;
    public const long TShrineGroupId = 100002;
    public const long NInnGroupId = 100003;
    public const long SResidenceGroupId = 100004;

    /// <summary>
    /// Each key string serves both as the id reported to the social service and as the name of the
    /// save file's bool. Changing a string makes a title already saved under the old one read as
    /// not earned.
    /// </summary>
    public static readonly string AchievementAssistantTohokuBranchKey = "assistant_tohoku_branch";
    public static readonly string AchievementAssistantCulturalPropertyKey = "assistant_cultural_property";
    public static readonly string AchievementAssistantLodgingOpsKey = "assistant_lodging_ops";
    public static readonly string AchievementAssistantNorthKantoBranchKey = "assistant_north_kanto_branch";
    public static readonly string AchievementSeniorVantelryOfficerKey = "senior_vantelry_officer";
    public static readonly string AchievementDirectorTohokuBranchKey = "director_tohoku_branch";
    public static readonly string AchievementManagerCulturalPropertyKey = "manager_cultural_property";
    public static readonly string AchievementManagerLodgingOpsKey = "manager_lodging_ops";
    public static readonly string AchievementDirectorNorthKantoBranchKey = "director_north_kanto_branch";
    public static readonly string AchievementChiefVantelryOpsKey = "chief_vantelry_ops";
    public static readonly string AchievementLetterOfAppreciationHqKey = "letter_of_appreciation_hq";
    public static readonly string AchievementAResidenceNormalCompleteKey = "a_residence_normal_complete";
    public static readonly string AchievementTShrineNormalCompleteKey = "t_shrine_normal_complete";
    public static readonly string AchievementNInnNormalCompleteKey = "n_inn_normal_complete";
    public static readonly string AchievementSResidenceNormalCompleteKey = "s_residence_normal_complete";
    public static readonly string AchievementAResidenceSpecialCompleteKey = "a_residence_special_complete";
    public static readonly string AchievementTShrineSpecialCompleteKey = "t_shrine_special_complete";
    public static readonly string AchievementNInnSpecialCompleteKey = "n_inn_special_complete";
    public static readonly string AchievementSResidenceSpecialCompleteKey = "s_residence_special_complete";
    public static readonly string AchievementExecutiveDirectorKey = "executive_director";
    public static readonly string AchievementManagingDirectorKey = "managing_director";
    public static readonly string AchievementKvoPresidentKey = "kvo_president";

    /// <summary>
    /// The position in these four arrays carries meaning: KeyOf picks index 0 to 3 by group, so
    /// they must share one group order. They must also stay below the keys and above AllKeys,
    /// because static initializers run in textual order and would otherwise read null.
    /// </summary>
    static readonly string[] s_normalClear =
        [AchievementAssistantTohokuBranchKey, AchievementAssistantCulturalPropertyKey, AchievementAssistantLodgingOpsKey, AchievementAssistantNorthKantoBranchKey];
    static readonly string[] s_hardClear =
        [AchievementDirectorTohokuBranchKey, AchievementManagerCulturalPropertyKey, AchievementManagerLodgingOpsKey, AchievementDirectorNorthKantoBranchKey];
    static readonly string[] s_normalComplete =
        [AchievementAResidenceNormalCompleteKey, AchievementTShrineNormalCompleteKey, AchievementNInnNormalCompleteKey, AchievementSResidenceNormalCompleteKey];
    static readonly string[] s_hardComplete =
        [AchievementAResidenceSpecialCompleteKey, AchievementTShrineSpecialCompleteKey, AchievementNInnSpecialCompleteKey, AchievementSResidenceSpecialCompleteKey];

    /// <summary>Every key in table order.</summary>
    public static IReadOnlyList<string> AllKeys { get; } =
    [
        .. s_normalClear, AchievementSeniorVantelryOfficerKey, .. s_hardClear, AchievementChiefVantelryOpsKey,
        AchievementLetterOfAppreciationHqKey, .. s_normalComplete, .. s_hardComplete,
        AchievementExecutiveDirectorKey, AchievementManagingDirectorKey, AchievementKvoPresidentKey,
    ];

    /// <summary>
    /// The two chains read none of each other's titles, so only the order inside each one matters.
    /// </summary>
    public static void ReportAchievementStageClearAndAllAnomaliesReported(InGameSceneData inGameSceneData, IReadOnlyCollection<int> reportedAnomalyIdList)
    {
        ReportAchievementStageClear(inGameSceneData);
        ReportAchievementAllAnomaliesReported(inGameSceneData, reportedAnomalyIdList);
    }

    /// <summary>
    /// With three normal clears saved, clearing group 100003 at difficulty 0 grants
    /// assistant_lodging_ops, which completes the four and grants senior_vantelry_officer; if
    /// chief_vantelry_ops is saved too, letter_of_appreciation_hq follows in the same call.
    /// </summary>
    public static void ReportAchievementStageClear(InGameSceneData inGameSceneData)
    {
        ReportAchievementStageClearByStage(inGameSceneData);
        ReportAchievementClearAllDifficulties(inGameSceneData);
        ReportAchievementClearAllStages();
    }

    public static void ReportAchievementAllAnomaliesReported(InGameSceneData inGameSceneData, IReadOnlyCollection<int> reportedAnomalyIdList)
    {
        ReportAchievementAllAnomaliesReportedByStage(inGameSceneData, reportedAnomalyIdList);
        ReportAchievementAllAnomaliesReportedAllDifficulties(inGameSceneData);
        ReportAchievementAllAnomaliesReportedAllStages();
    }

    public static void ReportAchievementStageClearByStage(InGameSceneData data)
    {
        // Difficulty 0 uses the normal list and any other value the hard one; the other rules
        // split the same way.
        if (KeyOf(data.groupId, data.difficultylevel == 0 ? s_normalClear : s_hardClear) is { } key) Grant(key);
    }

    /// <summary>
    /// Despite the name, this asks for the four groups at the difficulty just played, not for both
    /// difficulties of one group. The other difficulty's list can be skipped because this shift
    /// cannot have added to it.
    /// </summary>
    public static void ReportAchievementClearAllDifficulties(InGameSceneData data)
    {
        if (data.difficultylevel == 0) { if (AllSaved(s_normalClear)) Grant(AchievementSeniorVantelryOfficerKey); }
        else if (AllSaved(s_hardClear)) Grant(AchievementChiefVantelryOpsKey);
    }

    public static void ReportAchievementClearAllStages()
    {
        if (IsSaved(AchievementSeniorVantelryOfficerKey) && IsSaved(AchievementChiefVantelryOpsKey)) Grant(AchievementLetterOfAppreciationHqKey);
    }

    /// <summary>
    /// Compares the reported ids with the master's ids for this group and difficulty. Missing
    /// master data ends the check without a title, while an empty id set counts as complete.
    /// </summary>
    public static void ReportAchievementAllAnomaliesReportedByStage(InGameSceneData data, IReadOnlyCollection<int> reportedAnomalyIdList)
    {
        var lists = MasterManager.Instance.StageAnomalyListMasterList;
        if (lists is null || !lists.TryGetValue(data.groupId, out var master) || master is null) return;
        if (!master.GetUniqueAnomalyIdsByDifficulty().TryGetValue(data.difficultylevel, out var ids)) return;
        // The set drops duplicates, and reported ids outside the master's list do no harm. With
        // ids 1, 2, 3 and reports 3, 1, 1, the missing 2 ends the method before the grant.
        var reported = new HashSet<int>(reportedAnomalyIdList);
        foreach (var id in ids)
            if (!reported.Contains(unchecked((int)id))) return;
        if (KeyOf(data.groupId, data.difficultylevel == 0 ? s_normalComplete : s_hardComplete) is { } key) Grant(key);
    }

    /// <summary>
    /// Works like the clear rule, on the complete titles: the four groups at the difficulty just
    /// played.
    /// </summary>
    public static void ReportAchievementAllAnomaliesReportedAllDifficulties(InGameSceneData data)
    {
        if (data.difficultylevel == 0) { if (AllSaved(s_normalComplete)) Grant(AchievementExecutiveDirectorKey); }
        else if (AllSaved(s_hardComplete)) Grant(AchievementManagingDirectorKey);
    }

    public static void ReportAchievementAllAnomaliesReportedAllStages()
    {
        if (IsSaved(AchievementExecutiveDirectorKey) && IsSaved(AchievementManagingDirectorKey)) Grant(AchievementKvoPresidentKey);
    }

    static string? KeyOf(long groupId, string[] keys) => groupId switch
    {
        AResidenceGroupId => keys[0],
        TShrineGroupId => keys[1],
        NInnGroupId => keys[2],
        SResidenceGroupId => keys[3],
        _ => null,
    };

    /// <summary>
    /// A key that was never saved reads as false, so a new save file starts with no titles.
    /// </summary>
    static bool IsSaved(string key) => SaveFile.Instance.GetBool(key, false);

    static bool AllSaved(string[] keys)
    {
        foreach (var k in keys)
            if (!IsSaved(k)) return false;
        return true;
    }

    /// <summary>
    /// The report is started but not awaited, so the bool is set without waiting for its outcome,
    /// and the higher rules can read it straight away. There is no test for a title already held: a
    /// repeated clear reports and sets the same key again.
    /// </summary>
    static void Grant(string key)
    {
        SocialServiceManager.Instance.ReportUniqueAchievementAsync(key, null).Forget();
        SaveFile.Instance.SetBool(key, true);
    }
}
