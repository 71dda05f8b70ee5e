/*
 * Counts the power used against a fixed maximum and writes both numbers into a text. Setup sets
 * the maximum and clears the count, UsePower and ResetPower change it, and each of them ends in
 * UpdateText so the display follows the state. PowerElement is a separate icon that keeps its two
 * flags in the active states of scene objects.
 */
using System.Globalization;
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>The false reports used in this shift out of the stage's allowance, coloured when one or none is left.</summary>
public class PowerController : AsyncComponent
{
    public const string ColorTag = "<color=#%_color_%>%_text_%</color>";
    public const string ColorReplacementTag = "%_color_%";
    public const string TextReplacementTag = "%_text_%";
    public const string CountReplacementTag = "%_count_%";
    public const string MaxCountReplacementTag = "%_max_count_%";

    [EditorSet] TextController? _powerTextController = null;
    [EditorSet] string _dangerColorTag = "FF5353";

    public int MaxUsePowerCount { get; private set; }
    /// <summary>
    /// Holds the power already used, not what is left: it starts at 0 and rises with UsePower. With
    /// a maximum of 3 and a value of 1, RemainingPower is 2.
    /// </summary>
    public int CanUsePowerCount { get; private set; }
    public int RemainingPower => MaxUsePowerCount - CanUsePowerCount;
    public bool IsAnyPower => RemainingPower > 0;
    /// <summary>
    /// True with one or none left, the same limit at which UpdateText switches to the danger
    /// colour.
    /// </summary>
    public bool IsDangerPower => RemainingPower < 2;
    public TextController? TextController => _powerTextController;

    public void Setup(int maxUsePowerCount)
    {
        _powerTextController?.Setup(true);
        MaxUsePowerCount = maxUsePowerCount;
        CanUsePowerCount = 0;
        UpdateText();
    }

    public void UsePower(int n)
    {
        // Capped at the maximum, so RemainingPower does not fall below zero when more is used than
        // is left.
        CanUsePowerCount = Math.Min(MaxUsePowerCount, CanUsePowerCount + n);
        UpdateText();
    }

    public void ResetPower()
    {
        CanUsePowerCount = 0;
        UpdateText();
    }

    public void UpdateText()
    {
        if (_powerTextController is null) return;
        var used = CanUsePowerCount.ToString(CultureInfo.InvariantCulture);
        // With a maximum of 3, one used leaves 2 and gives a plain "1"; two used leaves 1 and
        // gives "<color=#FF5353>2</color>" with the default colour.
        var count = RemainingPower > 1 ? used
            : ColorTag.Replace(ColorReplacementTag, _dangerColorTag, StringComparison.Ordinal).Replace(TextReplacementTag, used, StringComparison.Ordinal);
        _powerTextController.SetReplacement(CountReplacementTag, count);
        _powerTextController.SetReplacement(MaxCountReplacementTag, MaxUsePowerCount.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>One power icon; its object's active state is the used flag and its inner object's the power flag.</summary>
public class PowerElement : AsyncComponent
{
    [EditorSet] SceneObject? _powerObject = null;

    public bool IsUsed => SceneObject.ActiveSelf;
    public void SetUsed(bool isUsed) => SceneObject.SetActive(isUsed);
    public bool IsPower => _powerObject?.ActiveSelf ?? false;
    public void SetPower(bool isPower) => _powerObject?.SetActive(isPower);
}
