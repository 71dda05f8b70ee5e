namespace TarvoFramework;

/// <summary>
/// The one door for achievements and leaderboards. No platform service is attached in this build: the
/// facade keeps its flags and its once-only set-up, checks progress types, and answers every call at once
/// with the empty result (false to callbacks, zero progress, zero scores).
/// </summary>
// With no platform attached the calls have nothing to pass their keys and scores to.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Platform facade without a platform")]
public sealed class SocialServiceManager : Singleton<SocialServiceManager>
{
    const string Header = nameof(SocialServiceManager);
    const string InstallHint = "[Tools/Framework/Window/CustomPackageManager]の[Achievements]から[{0}]を導入してください。";

    public bool IsSetupComplete { get; set; }
    public bool IsSteam { get; set; }
    public bool IsAndroid { get; set; }
    public bool IsIos { get; set; }

    public void Setup(bool isSteam, bool isAndroid, bool isIos, Action<bool>? callback)
    {
        if (IsSetupComplete) return;
        IsSteam = isSteam;
        IsAndroid = isAndroid;
        IsIos = isIos;
        if (isSteam) Warn(string.Format(InstallHint, "Steamworks.NET"));
        if (isAndroid) Warn(string.Format(InstallHint, "Google Play Games"));
        if (isIos) Warn(string.Format(InstallHint, "Game Center"));
        IsSetupComplete = true;
    }

    /// <summary>An achievement that unlocks once; with no platform the callback hears false.</summary>
    public Task ReportUniqueAchievementAsync(string achievementKey, Action<bool>? callback)
    {
        callback?.Invoke(false);
        return Task.CompletedTask;
    }

    /// <summary>Reports progress only when it is above the stored progress; float, or int when on the Android service.</summary>
    public async Task ReportUniqueAchievementProgressAsync<T>(string achievementKey, T newProgress, Action<bool>? callback)
    {
        bool allowed = IsAndroid ? IsAllowedType<T>(typeof(float), typeof(int)) : IsAllowedType<T>(typeof(float));
        if (!allowed)
        {
            Warn("実績の進捗型 '" + typeof(T).Name + "' は現在のプラットフォームでサポートされていません。");
            callback?.Invoke(false);
            return;
        }
        var current = await GetAchievementProgressAsync<T>(achievementKey);
        bool higher = newProgress switch
        {
            int i => i > (current is int c ? c : 0),
            float f => f > (current is float c ? c : 0f),
            _ => false,
        };
        if (higher) ReportAchievementProgress(achievementKey, newProgress, callback);
        else callback?.Invoke(false);
    }

    public Task<T> GetAchievementProgressAsync<T>(string achievementKey) => Task.FromResult(default(T)!);

    public void ReportAchievementProgress<T>(string achievementKey, T progress, Action<bool>? callback)
    {
        if (IsAllowedType<T>(typeof(int), typeof(float))) return;
        Warn("実績の進捗報告は型 '" + typeof(T).Name + "' に対応していません（int / float のみ対応）");
        callback?.Invoke(false);
    }

    public void ReportAchievement(string achievementKey, Action<bool>? callback) { }

    public void ShowAchievementsUI() { }

    public void ShowLeaderboardUI(string leaderboardID) { }

    public void ReportLeaderboardScore(string leaderboardID, long score, Action<bool>? callback) { }

    public Task<long> GetLeaderboardScoreAsync(string leaderboardID) => Task.FromResult(0L);

    static bool IsAllowedType<T>(params Type[] types) => Array.IndexOf(types, typeof(T)) >= 0;

    static void Warn(string message) => CustomLogger.Warning("FrameworkWarning", Header, message);
}
