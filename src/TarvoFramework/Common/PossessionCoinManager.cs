namespace TarvoFramework;

/// <summary>
/// The player's coin wallet: a banked balance kept in the save table under "PossessionCoin", and coins
/// earned during this run that are banked when the app pauses, loses focus or quits.
/// </summary>
public sealed class PossessionCoinManager : Singleton<PossessionCoinManager>
{
    public const string PossessionCoinKey = "PossessionCoin";
    const string Category = "FrameworkInfo";
    const string Header = nameof(PossessionCoinManager);

    /// <summary>The banked balance.</summary>
    public long Coin { get; private set; }

    /// <summary>Coins earned this run and not banked yet; never saved.</summary>
    public long EarnedCoin { get; private set; }

    /// <summary>The amount to show: banked plus earned.</summary>
    public long DisplayCoin => Coin + EarnedCoin;

    protected override void Initialize()
    {
        Coin = SaveFile.Instance.GetLong(PossessionCoinKey, 0);
    }

    public void AddCoin(long amount)
    {
        if (amount < 0)
        {
            CustomLogger.Info(Category, Header, "加算するコイン数がマイナスです");
            return;
        }
        Coin += amount;
        Save();
    }

    public void AddEarnedCoin(long amount)
    {
        if (amount < 0)
        {
            CustomLogger.Info(Category, Header, "加算するコイン数がマイナスです");
            return;
        }
        EarnedCoin += amount;
    }

    /// <summary>Banks the coins earned this run.</summary>
    public void ApplyEarnedCoin()
    {
        if (EarnedCoin <= 0) return;
        AddCoin(EarnedCoin);
        EarnedCoin = 0;
    }

    /// <summary>Whether the banked balance covers the amount; earned coins do not count.</summary>
    public bool IsAvailable(long amount)
    {
        if (amount < 0)
        {
            CustomLogger.Info(Category, Header, "使用コイン数がマイナスです");
            return false;
        }
        return Coin >= amount;
    }

    public bool TryUseCoin(long amount)
    {
        if (IsAvailable(amount))
        {
            Coin -= amount;
            Save();
            return true;
        }
        CustomLogger.Info(Category, Header, "所持コイン数が不足です");
        return false;
    }

    /// <summary>Spends without a balance check; the balance may go below zero.</summary>
    public void ForceUseCoin(long amount)
    {
        if (amount < 0)
        {
            CustomLogger.Info(Category, Header, "使用コイン数がマイナスです");
            return;
        }
        Coin -= amount;
        Save();
    }

    // Only the save table changes here; the file is written on the save file's own occasions.
    void Save() => SaveFile.Instance.SetLong(PossessionCoinKey, Coin);
}
