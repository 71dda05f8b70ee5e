/*
 * Covers the wallet rules: banked coins can be spent and are mirrored into SaveFile, while earned
 * coins are only displayed until ApplyEarnedCoin banks them. Each test works in a SaveSandbox and
 * checks the wallet together with the saved value under its key.
 */
using System.Text.Json;
using Xunit;

namespace TarvoFramework.Tests.Common;

public sealed class PossessionCoinManagerTests : IDisposable
{
    readonly SaveSandbox _box = new();

    public void Dispose() => _box.Dispose();

    static PossessionCoinManager Wallet => PossessionCoinManager.Instance;

    [Fact]
    public void A_first_run_has_no_coins_and_writes_nothing()
    {
        Assert.Equal(0, Wallet.Coin);
        Assert.Equal(0, Wallet.EarnedCoin);
        Assert.False(SaveFile.Instance.HasKey(PossessionCoinManager.PossessionCoinKey));
        // Reading a balance must not create the key or mark the table as changed.
        Assert.True(SaveFile.Instance.IsSaved);
    }

    [Fact]
    public void Banked_coins_reach_the_save_and_come_back_after_a_restart()
    {
        Wallet.AddCoin(40);
        Assert.True(Wallet.TryUseCoin(15));
        Assert.Equal(25, Wallet.Coin);
        // 40 - 15 = 25 is in the save table at once; writing it to disk still takes a Save.
        Assert.Equal(25L, SaveFile.Instance.GetLong("PossessionCoin", 0));

        Assert.True(SaveFile.Instance.Save());
        // Dropping the instances forces the next read to come from the file, as after a restart.
        SaveSandbox.DropAll();
        Assert.Equal(25, PossessionCoinManager.Instance.Coin);
    }

    [Fact]
    public void Earned_coins_are_shown_but_not_spendable_until_banked_and_banking_saves_them()
    {
        Wallet.AddCoin(10);
        Wallet.AddEarnedCoin(5);
        Assert.Equal(15, Wallet.DisplayCoin);
        // The display adds 10 + 5, but availability looks at the banked 10 alone.
        Assert.False(Wallet.IsAvailable(15));
        Assert.Equal(10L, SaveFile.Instance.GetLong("PossessionCoin", 0));

        // What the pause, focus-loss and quit hooks do before they write the file.
        Wallet.ApplyEarnedCoin();
        SaveFile.Instance.Save();

        Assert.Equal(15, Wallet.Coin);
        Assert.Equal(0, Wallet.EarnedCoin);
        Assert.True(Wallet.IsAvailable(15));
        using var doc = JsonDocument.Parse(File.ReadAllText(_box.FilePath));
        Assert.Equal("15", doc.RootElement.GetProperty("PossessionCoin").GetString());

        // Nothing earned: banking changes nothing.
        SaveFile.Instance.Save();
        Wallet.ApplyEarnedCoin();
        Assert.True(SaveFile.Instance.IsSaved);
    }

    [Fact]
    public void Negative_amounts_and_short_balances_are_refused_with_their_messages()
    {
        using var log = new LogCapture();
        Wallet.AddCoin(3);

        Wallet.AddCoin(-1);
        Assert.True(log.Has("[FrameworkInfo] [PossessionCoinManager] 加算するコイン数がマイナスです"));
        Wallet.AddEarnedCoin(-1);
        Assert.Equal(0, Wallet.EarnedCoin);

        // A negative amount is answered with both messages, the one for a negative number and the
        // one for a short balance.
        Assert.False(Wallet.TryUseCoin(-1));
        Assert.True(log.Has("使用コイン数がマイナスです"));
        Assert.True(log.Has("所持コイン数が不足です"));

        Assert.False(Wallet.TryUseCoin(4));
        Wallet.ForceUseCoin(-2);
        // Of the calls above only the first AddCoin counted: -1, 4 and -2 all left the balance at
        // 3.
        Assert.Equal(3, Wallet.Coin);
    }

    [Fact]
    public void ForceUseCoin_may_leave_a_negative_balance_and_saves_it()
    {
        Wallet.AddCoin(5);
        Wallet.ForceUseCoin(8);
        Assert.Equal(-3, Wallet.Coin);
        Assert.Equal(-3L, SaveFile.Instance.GetLong("PossessionCoin", 0));
        // At -3 even a price of 0 is not covered, since the balance itself is compared with the
        // price.
        Assert.False(Wallet.IsAvailable(0));
    }
}
