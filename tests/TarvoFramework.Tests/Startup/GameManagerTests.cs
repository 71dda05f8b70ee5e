/*
 * Exercises the singleton that holds the game's clocks, speed, pause tags, counters and user id.
 * Each test gets its own AppSandbox, which drops the singletons first, so the manager starts fresh
 * and acts on the sandbox's world. Setting the speed writes that world's time scale, and stepping
 * the host at sixty frames a second moves the clocks. The user id and its saved state are checked
 * through the save file in the sandbox's empty data folder.
 */
using Xunit;

namespace TarvoFramework.Tests.Startup;

public sealed class GameManagerTests : IDisposable
{
    readonly AppSandbox _app = new();

    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Play_time_follows_the_game_speed_once(float speed)
    {
        var game = GameManager.Instance;
        game.GameSpeed = speed;
        Assert.Equal(speed, _app.World.Time.Scale);

        _app.Host.Step(60); // one real second
        // One real second at speed 2 must add 2. If the speed were applied both in the time scale
        // and in the manager, it would add 4.
        Assert.Equal(speed, game.TotalPlayTime, 3);
        Assert.Equal(speed, game.TotalTime, 3);
        // This clock runs only while IsPlay is set, so it has not moved yet.
        Assert.Equal(0f, game.PlayTime);

        game.IsPlay = true;
        _app.Host.Step(60);
        Assert.Equal(speed, game.PlayTime, 3);

        // Any pause tag holds play time; the others keep counting.
        game.Pause("SomePopup", true);
        _app.Host.Step(30);
        Assert.Equal(speed, game.PlayTime, 3);
        // So far 60 + 60 + 30 frames have run, which is 2.5 seconds times the speed, the paused
        // part included.
        Assert.Equal(2.5f * speed, game.TotalPlayTime, 3);
        game.Pause("SomePopup", false);
        game.IsPlay = false;
        _app.Host.Step(30);
        Assert.Equal(speed, game.PlayTime, 3);
        Assert.Equal(3f * speed, game.TotalPlayTime, 3);
    }

    [Fact]
    public void Pause_tags_are_independent_and_never_doubled()
    {
        var game = GameManager.Instance;
        game.Pause("AppPaused", true);
        // Repeating a tag adds nothing, so the single release below is enough to remove it.
        game.Pause("AppPaused", true);
        game.Pause("OptionPopup", true);
        game.Pause("AppPaused", false);
        Assert.Equal(["OptionPopup"], game.PauseTags);
        Assert.True(game.IsPause);
        // Releasing a tag that was not set is harmless and leaves the remaining one in place.
        game.Pause("Missing", false);
        game.Pause("OptionPopup", false);
        Assert.False(game.IsPause);

        game.Debug("InvalidClickEvent", true);
        Assert.True(game.IsDebug("InvalidClickEvent"));
        game.Debug("InvalidClickEvent", false);
        Assert.False(game.IsDebug("InvalidClickEvent"));
    }

    /// <summary>
    /// The speed is limited to 0.1 up to 5, so zero or a negative value cannot stop or reverse
    /// time.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-3f, 0.1f)]
    [InlineData(10f, 5f)]
    [InlineData(1.5f, 1.5f)]
    public void Game_speed_is_kept_within_its_range(float set, float expected)
    {
        var game = GameManager.Instance;
        game.GameSpeed = set;
        Assert.Equal(expected, game.GameSpeed);
        Assert.Equal(expected, _app.World.Time.Scale);
        // Scaling uses the limited speed: after setting -3 the result is 2 * 0.1 = 0.2.
        Assert.Equal(2f * expected, game.ApplyGameSpeed(2f), 5);
        Assert.Equal(new System.Numerics.Vector3(expected, 0, -expected), game.ApplyGameSpeed(new System.Numerics.Vector3(1, 0, -1)));
    }

    [Fact]
    public void SetGameSpeed_with_the_current_value_leaves_the_time_scale_alone()
    {
        var game = GameManager.Instance;
        _app.World.Time.Scale = 0f; // as a pause screen might
        // The speed is already 1, so the call returns without writing the time scale, and the 0
        // set from outside survives. Only a different value overwrites it.
        game.SetGameSpeed(1f);
        Assert.Equal(0f, _app.World.Time.Scale);
        game.SetGameSpeed(2f);
        Assert.Equal(2f, _app.World.Time.Scale);
    }

    /// <summary>
    /// A threshold is met when the count divides evenly: 6 by 3 passes, 1 by 3 does not. A count of
    /// 0 passes, and a threshold of 0 accepts only that count, so it needs handling apart from the
    /// division.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(1, 3, false)]
    [InlineData(3, 3, true)]
    [InlineData(6, 3, true)]
    [InlineData(0, 0, true)]
    [InlineData(2, 0, false)]
    public void Thresholds_are_whole_multiples(int count, int threshold, bool expected)
    {
        var game = GameManager.Instance;
        game.PlayCount = game.RevivalCount = game.RetryCount = count;
        Assert.Equal(expected, game.IsPlayThreshold(threshold));
        Assert.Equal(expected, game.IsRevivalThreshold(threshold));
        Assert.Equal(expected, game.IsRetryThreshold(threshold));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("01234567-89ab-cdef-0123-456789abcdef", false)]
    [InlineData("not an id", false)]
    public void A_stored_user_id_is_kept_only_in_its_32_digit_form(string? stored, bool kept)
    {
        if (stored is not null)
        {
            SaveFile.Instance.SetString(GameManager.UserIDKey, stored);
            // Saving now leaves no pending change, so the last assert can tell whether loading
            // wrote a new id.
            SaveFile.Instance.Save();
        }
        var game = GameManager.Instance;
        game.LoadUserID();

        Assert.Matches("^[0-9a-f]{32}$", game.UserID);
        // The id and the Guid must stay in step, and the text form is 32 lowercase hex digits
        // without dashes. A stored id with dashes is therefore replaced, although it is a valid
        // Guid.
        Assert.Equal(game.UserGuid.ToString("N"), game.UserID);
        Assert.Equal(game.UserID, SaveFile.Instance.GetString(GameManager.UserIDKey, ""));
        if (kept) Assert.Equal(stored, game.UserID);
        else Assert.NotEqual(stored, game.UserID);
        // Only a new id changes the save.
        Assert.Equal(kept, SaveFile.Instance.IsSaved);
    }
}
