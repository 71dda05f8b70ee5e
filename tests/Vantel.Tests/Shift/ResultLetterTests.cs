/*
 * Each test fills a ResultSceneData by hand, loads the result scene with it through Show and
 * compares the texts under the canvas. The constructor first replaces the anomaly list of stage
 * 100001, so the tests know which ids make up each difficulty. A successful record fills
 * SuccessLetter and a failed one FailureLetter, and the tests address their labels by path. The
 * language is a saved option, so it stays set for a later load in the same test.
 */
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Shift;

/// <summary>The real result scene's letters, filled from a record in each language.</summary>
public sealed class ResultLetterTests : IDisposable
{
    readonly ShiftWorld _w = new();

    // The residence with four anomalies on the normal set and two more on the hard one.
    public ResultLetterTests()
    {
        // Ids 1 to 4 are difficulty level 0, and 5 and 6 are level 1. The file has to be in place
        // before a test loads a scene.
        var rows = Enumerable.Range(1, 6).Select(i =>
            $"{{\"Id\": {i}, \"AnomalyId\": {i}, \"AnomalyType\": 1, \"AnomalyDisplayType\": 0, \"Difficultylevel\": {(i <= 4 ? 0 : 1)}, \"Weight\": 1, \"SeKey\": \"\", \"LocationId\": 0}}");
        File.WriteAllText(Path.Combine(_w.AssetRoot, "Assets", "Master", "stage_anomaly_list_100001.json"), "{\"Datas\": [" + string.Join(",", rows) + "]}");
    }

    public void Dispose() => _w.Dispose();

    ResultSceneEntry Show(LanguageType language, ResultSceneData data)
    {
        // The scene applies the player's options, the language among them.
        SaveFile.Instance.SetInt("GameOption_LanguageType", (int)language);
        _w.Host.Run(SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.ResultScene, data, false, true, false));
        var entry = _w.StepToResult(300)!;
        // The collected log lines serve as the failure message, so a scene that did not initialise
        // shows its reason.
        Assert.True(entry.IsInitialize, _w.Lines);
        return entry;
    }

    // Under the canvas, hidden objects included.
    Engine.SceneObject At(string path) =>
        _w.World.FindObject("/Canvas")!.Transform.Find(path["/Canvas/".Length..])?.SceneObject ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// At throws when the path does not exist, while an object without a TextController gives null
    /// in spite of the exclamation mark.
    /// </summary>
    TextController Text(string path) => At(path).GetComponent<TextController>()!;

    /// <summary>
    /// Takes the parents into account: an object that is active itself but lies under a hidden one
    /// counts as not shown.
    /// </summary>
    bool Shown(string path) => At(path).ActiveInHierarchy;

    /// <summary>
    /// The wage is five hours times the hourly rate printed: 5 × 1,100 = 5,500 and 5 × 1,375 =
    /// 6,875 yen, 5 × 8.5 = 42.5 and 5 × 10.6 = 53.0 dollars. A null allowance means that the line
    /// must be switched off.
    /// </summary>
    public static TheoryData<LanguageType, long, string, string?> Pay => new()
    {
        { LanguageType.Ja, 0, "5 時間 × 時給 1,100 円 ＝ 5,500 円", null },
        { LanguageType.Ja, 1, "5 時間 × 時給 1,375 円 ＝ 6,875 円", "特別手当 5,000 円" },
        { LanguageType.En, 0, "5.0 h × $8.5 an hour = $42.5", null },
        { LanguageType.En, 1, "5.0 h × $10.6 an hour = $53.0", "Special allowance $40.0" },
    };

    [Theory]
    [MemberData(nameof(Pay))]
    public void The_pay_letter_pays_five_hours_in_the_language_s_own_format(LanguageType language, long difficulty, string wage, string? allowance)
    {
        var data = new ResultSceneData
        {
            isSuccess = true, gameTime = "05:00", fixedAnomalyCount = 4, newFixedAnomalyCount = 2,
            currentInGameSceneData = ShiftWorld.Stage(difficulty: difficulty), reportedAnomalyIdList = [1, 2],
            unresolvedAnomalys = [("<81001>", "<81001>")],
        };
        var entry = Show(language, data);
        const string letter = "/Canvas/SuccessLetter/Content/";
        // The slice drops the trailing slash, turning the prefix for the labels into the path of
        // the content object itself.
        Assert.True(Shown(letter[..^1]));
        Assert.False(Shown("/Canvas/FailureLetter/Content"));
        Assert.Equal(wage, Text(letter + "Wage").Text);
        // Without an allowance the label is disabled while its object stays, so Enabled is checked
        // here and not Shown.
        Assert.Equal(allowance is not null, Text(letter + "SpecialPay").Label!.Enabled);
        if (allowance is not null) Assert.Equal(allowance, Text(letter + "SpecialPay").Text);
        // Only the end is compared, which pins the count and its unit but leaves the caption
        // before it free. The 1 remaining comes from the single unresolved entry.
        Assert.EndsWith(language == LanguageType.Ja ? "4 件" : "4", Text(letter + "Fixed").Text);
        Assert.EndsWith(language == LanguageType.Ja ? "2 件" : "2", Text(letter + "NewFixed").Text);
        Assert.EndsWith(language == LanguageType.Ja ? "1 件" : "1", Text(letter + "Remaining").Text);
        Assert.Equal(language == LanguageType.Ja ? "古い住宅　夜間監視" : "The Old House, night watch", Text(letter + "StageName").Text);
        var chimes = entry.ResultController!.SuccessController!.ChimeTask!;
        // The chimes must still be playing when the letter is first up. The range further down
        // then bounds when they finish, measured from the start of the world's clock.
        Assert.False(chimes.IsCompleted);
        _w.Host.StepUntil(() => chimes.IsCompleted, 400);
        Assert.InRange(_w.Host.World.Time.SinceStart, 7.5, 10);
    }

    /// <summary>
    /// The six reported ids are both levels of the list together, which is what the hard difficulty
    /// asks for. The new count of 1 is then replaced by the sentence in the same label.
    /// </summary>
    [Fact]
    public void A_pay_letter_after_every_anomaly_of_the_difficulty_was_reported_says_so_in_place_of_the_new_count()
    {
        var data = new ResultSceneData
        {
            isSuccess = true, newFixedAnomalyCount = 1, currentInGameSceneData = ShiftWorld.Stage(difficulty: 1),
            reportedAnomalyIdList = [1, 2, 3, 4, 5, 6],
        };
        Show(LanguageType.Ja, data);
        Assert.Equal("担当物件のすべての異常を報告済みです。", Text("/Canvas/SuccessLetter/Content/NewFixed").Text);
    }

    /// <summary>
    /// A failed hard shift still prints the hard rate of 1,375 yen, but multiplies it by 0 hours,
    /// and shows the allowance as 0. The 03:12 worked appears only in the operating hours.
    /// </summary>
    [Fact]
    public void The_notice_shows_no_pay_the_hours_worked_the_misses_and_the_reason()
    {
        var data = new ResultSceneData
        {
            isSuccess = false, isFalseReport = true, falseReportCount = 3, gameTime = "03:12", fixedAnomalyCount = 1,
            currentInGameSceneData = ShiftWorld.Stage(difficulty: 1),
            unresolvedAnomalys = [("<81001>", "<81001>"), ("<81002>", "<81002>")],
        };
        Show(LanguageType.Ja, data);
        const string letter = "/Canvas/FailureLetter/Content/";
        Assert.True(Shown(letter[..^1]));
        Assert.False(Shown("/Canvas/SuccessLetter/Content"));
        Assert.Equal("0 時間 × 時給 1,375 円 ＝ 0 円", Text(letter + "Wage").Text);
        Assert.Equal("特別手当 0 円", Text(letter + "SpecialPay").Text);
        Assert.Equal("00:00-03:12", Text(letter + "OperatingHours").Text);
        Assert.Equal("誤報が 3 回に達したため、監視業務を打ち切りました。", Text(letter + "Reason").Text);
        // All five slots have to exist however many were missed, since At throws for an absent
        // one. Two unresolved entries fill slots 0 and 1, so slot 2 is the first that must be
        // empty.
        Assert.Equal(5, Enumerable.Range(0, 5).Count(i => Text(letter + "Missed" + i) is not null));
        Assert.False(string.IsNullOrEmpty(Text(letter + "Missed1").Text));
        Assert.True(string.IsNullOrEmpty(Text(letter + "Missed2").Text));
    }

    [Fact]
    public void A_notice_after_too_many_misses_counts_them_and_one_after_a_time_limit_says_so()
    {
        // Neither the false report flag nor the time limit flag is set, so the reason falls to the
        // number of unresolved entries. The five are identical, which shows that they are counted
        // one by one and not merged by name.
        var data = new ResultSceneData
        {
            isSuccess = false, gameTime = "01:40", currentInGameSceneData = ShiftWorld.Stage(),
            unresolvedAnomalys = Enumerable.Range(0, 5).Select(i => ("<81001>", "<81001>")).ToList(),
        };
        Show(LanguageType.En, data);
        Assert.Equal("The watch was called off: 5 anomalies were left unreported.", Text("/Canvas/FailureLetter/Content/Reason").Text);
        // On this shift at the normal rate the allowance line is switched off, unlike the notice
        // for a hard one, which prints it as 0.
        Assert.False(Text("/Canvas/FailureLetter/Content/SpecialPay").Label!.Enabled);
        Assert.Equal("0.0 h × $8.5 an hour = $0.0", Text("/Canvas/FailureLetter/Content/Wage").Text);

        // Loads the scene a second time in the same world, with the language still English from
        // the first load. This record has no unresolved entries, so the reason can only come from
        // the time limit flag.
        _w.Host.Run(SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.ResultScene,
            new ResultSceneData { isAnomalyTimeLimit = true, currentInGameSceneData = ShiftWorld.Stage() }, false, true, false));
        _w.StepToResult(300);
        Assert.Equal("The watch was called off: an anomaly was left unreported too long.", Text("/Canvas/FailureLetter/Content/Reason").Text);
    }
}
