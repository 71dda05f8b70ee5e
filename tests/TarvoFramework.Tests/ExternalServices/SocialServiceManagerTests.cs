/*
 * Checks the social service manager where no platform service answers: waits finish immediately,
 * scores read as 0, and callbacks that are called receive false. Setup takes effect once per
 * instance, so each configuration needs a manager of its own. A LogCapture collects the messages
 * by which unsupported requests are reported.
 */
using Xunit;

namespace TarvoFramework.Tests.ExternalServices;

public sealed class SocialServiceManagerTests
{
    [Fact]
    public void Setup_keeps_the_first_flags_and_warns_for_each_wanted_platform()
    {
        using var log = new LogCapture();
        var s = new SocialServiceManager();
        s.Setup(false, false, false, null);
        // Ignored, because the first call already completed the setup: no flag changes and no
        // warning is logged, even though each platform is now requested.
        s.Setup(true, true, true, null);
        Assert.True(s.IsSetupComplete);
        Assert.False(s.IsSteam || s.IsAndroid || s.IsIos);
        Assert.Equal(0, log.Count(Engine.LogLevel.Warning));

        var android = new SocialServiceManager();
        android.Setup(false, true, false, null);
        Assert.True(log.Has("[Tools/Framework/Window/CustomPackageManager]の[Achievements]から[Google Play Games]を導入してください。"));
    }

    [Fact]
    public async Task Every_wait_answers_at_once_with_the_empty_result()
    {
        using var log = new LogCapture();
        var s = new SocialServiceManager();
        var answers = new List<bool>();

        // The callback is optional; null is accepted and the task still completes.
        Assert.True(s.ReportUniqueAchievementAsync("ach", null).IsCompletedSuccessfully);
        var t = s.ReportUniqueAchievementAsync("ach", answers.Add);
        Assert.True(t.IsCompletedSuccessfully);
        // The callback has already run by the time the method returns, with no frame stepped in
        // between.
        Assert.Equal([false], answers);

        // int needs the Android service; float 0.5 beats 0 and goes on silently; float 0 does not.
        Assert.True(s.ReportUniqueAchievementProgressAsync("p", 3, answers.Add).IsCompletedSuccessfully);
        Assert.True(log.Has("実績の進捗型 'Int32' は現在のプラットフォームでサポートされていません。"));
        Assert.True(s.ReportUniqueAchievementProgressAsync("p", 0.5f, answers.Add).IsCompletedSuccessfully);
        Assert.True(s.ReportUniqueAchievementProgressAsync("p", 0f, answers.Add).IsCompletedSuccessfully);
        // One answer came from the unique achievement above, so the three progress calls together
        // add only two. Callers should rely on the task, not the callback, to learn that a call
        // has ended.
        Assert.Equal([false, false, false], answers);

        s.ReportAchievementProgress("p", 1.5, answers.Add);
        Assert.True(log.Has("実績の進捗報告は型 'Double' に対応していません（int / float のみ対応）"));
        // An unsupported type is logged and still answered once, which brings the total from three
        // to four.
        Assert.Equal(4, answers.Count);

        var score = s.GetLeaderboardScoreAsync("board");
        Assert.True(score.IsCompletedSuccessfully);
        Assert.Equal(0L, await score);
    }
}
