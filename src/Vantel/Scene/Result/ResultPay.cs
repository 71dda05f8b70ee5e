using System.Globalization;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// How the letter writes pay: whole yen with group separators in Japanese, one decimal elsewhere, each
/// in its language's own culture so that the machine's settings never change a letter.
/// </summary>
public static class ResultPay
{
    public const int BusinessHours = 5;

    static readonly CultureInfo s_ja = CultureInfo.GetCultureInfo("ja-JP");
    static readonly CultureInfo s_en = CultureInfo.GetCultureInfo("en-US");

    public static CultureInfo CultureOf(LanguageType language) => language == LanguageType.Ja ? s_ja : s_en;

    public static string Yen(long amount) => amount.ToString("N0", s_ja);

    public static string Decimal(float amount) => amount.ToString("F1", s_en);

    public static string Count(int count, LanguageType language) => count.ToString(CultureOf(language));

    /// <summary>The three values of the wage line after a success: hours, hourly rate, total.</summary>
    public static (string Hours, string HourPay, string TotalPay) WageLine(StageSalaryListEntry salary, LanguageType language) =>
        language == LanguageType.Ja
            ? (BusinessHours.ToString(s_ja), Yen(salary.HourlyWageJa), Yen(salary.HourlyWageJa * BusinessHours))
            : (Decimal(BusinessHours), Decimal(salary.HourlyWageEn), Decimal(salary.HourlyWageEn * BusinessHours));

    /// <summary>The wage line of a failed shift: the rate stands, hours and total are nought.</summary>
    public static (string Hours, string HourPay, string TotalPay) FailedWageLine(StageSalaryListEntry salary, LanguageType language) =>
        language == LanguageType.Ja ? ("0", Yen(salary.HourlyWageJa), "0") : ("0.0", Decimal(salary.HourlyWageEn), "0.0");

    public static string Allowance(StageSalaryListEntry salary, LanguageType language) =>
        language == LanguageType.Ja ? Yen(salary.AllowanceJa) : Decimal(salary.AllowanceEn);

    public static long GetSalaryHourlyWageJa(StageSalaryListEntry s) => s.HourlyWageJa * BusinessHours;
    public static long GetSalaryAllowanceJa(StageSalaryListEntry s) => s.AllowanceJa;
    public static long GetSalaryBonusHourlyWageJa(StageSalaryListEntry s) => s.BonusHourlyWageJa * BusinessHours;
    public static long GetSalaryBonusReportAnomalyJa(StageSalaryListEntry s, ResultSceneData r) => s.BonusReportAnomalyJa * r.fixedAnomalyCount;
    public static long GetSalaryBonusNewReportAnomalyJa(StageSalaryListEntry s, ResultSceneData r) => s.BonusNewReportAnomalyJa * r.newFixedAnomalyCount;
    public static float GetSalaryHourlyWageEn(StageSalaryListEntry s) => s.HourlyWageEn * 5.0f;
    public static float GetSalaryAllowanceEn(StageSalaryListEntry s) => s.AllowanceEn;
    public static float GetSalaryBonusHourlyWageEn(StageSalaryListEntry s) => s.BonusHourlyWageEn * 5.0f;
    public static float GetSalaryBonusReportAnomalyEn(StageSalaryListEntry s, ResultSceneData r) => s.BonusReportAnomalyEn * r.fixedAnomalyCount;
    public static float GetSalaryBonusNewReportAnomalyEn(StageSalaryListEntry s, ResultSceneData r) => s.BonusNewReportAnomalyEn * r.newFixedAnomalyCount;
}
