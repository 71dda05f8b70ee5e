/*
 * Checks the timer that decides when an interstitial ad is due. SetEncounterConditions draws a
 * random wait around a base time, IsEncounter turns true once that wait has passed in the host's
 * scaled time, and AskReunion clears it and draws the next wait. Time moves only when a test steps
 * the headless host. The encounter is a singleton, so it is dropped before and after each test to
 * keep its state from leaking.
 */
using Engine.Hosting;
using Xunit;

namespace TarvoFramework.Tests.ExternalServices.Ads;

public sealed class AdsInterstitialEncounterTests : IDisposable
{
    /// <summary>
    /// At 60 frames per second, 60 steps make one second while the time scale is 1.
    /// </summary>
    readonly HeadlessHost _host = new(frameRate: 60);

    public AdsInterstitialEncounterTests() => AdsInterstitialEncounter.DropInstance();

    public void Dispose()
    {
        AdsInterstitialEncounter.DropInstance();
        _host.Dispose();
    }

    /// <summary>
    /// Seed before setting the conditions, because SetEncounterConditions already makes the first
    /// draw.
    /// </summary>
    static AdsInterstitialEncounter Seeded(int seed)
    {
        var encounter = AdsInterstitialEncounter.Instance;
        encounter.Random = new Random(seed);
        return encounter;
    }

    [Fact]
    public void Without_conditions_it_is_never_due_and_AskReunion_changes_nothing()
    {
        var encounter = Seeded(1);
        Assert.True(encounter.IsRunning);
        encounter.AskReunion();
        Assert.Equal(0f, encounter.EncounterTime);
        _host.Step(600);
        Assert.False(encounter.IsEncounter);
    }

    [Fact]
    public void Draws_fall_within_the_spread_and_repeat_for_the_same_seed()
    {
        var encounter = Seeded(42);
        var draws = new List<float>();
        // The arguments are the base, the most it may fall short and the most it may run over: 30
        // - 10 = 20 up to 30 + 5 = 35 seconds.
        encounter.SetEncounterConditions(30, 10, 5);
        draws.Add(encounter.EncounterTime);
        for (int i = 0; i < 1999; i++)
        {
            encounter.AskReunion();
            draws.Add(encounter.EncounterTime);
        }

        Assert.All(draws, d => Assert.InRange(d, 20f, 35f));
        // Each 0.1-second edge of the 15-second range should catch about 2000 / 150, or 13 draws,
        // so a uniform spread reaches both ends.
        Assert.True(draws.Min() < 20.1f && draws.Max() > 34.9f, $"{draws.Min()}..{draws.Max()}");
        Assert.InRange(draws.Average(), 27f, 28f); // uniform over 20..35 centres on 27.5

        // A new instance with the same seed starts the sequence again, so its first two draws must
        // match the first two above.
        AdsInterstitialEncounter.DropInstance();
        var again = Seeded(42);
        again.SetEncounterConditions(30, 10, 5);
        Assert.Equal(draws[0], again.EncounterTime);
        again.AskReunion();
        Assert.Equal(draws[1], again.EncounterTime);
    }

    [Fact]
    public void It_becomes_due_once_the_wait_has_passed_in_scaled_time_and_stays_due_until_asked_again()
    {
        var encounter = Seeded(3);
        // With no spread the wait is exactly one second, which makes the frame counts below
        // predictable.
        encounter.SetEncounterConditions(1f, 0f, 0f);
        _host.Step(55);
        Assert.False(encounter.IsEncounter);
        int frames = _host.StepUntil(() => encounter.IsEncounter, maxFrames: 10);
        // One second is 60 frames; the two extra allow for the loop noticing the end of the wait
        // late.
        Assert.InRange(55 + frames, 60, 62);

        _host.Step(300);
        Assert.True(encounter.IsEncounter);

        // At half speed the same wait takes twice as many frames.
        _host.World.Time.Scale = 0.5f;
        encounter.AskReunion();
        Assert.False(encounter.IsEncounter);
        int slow = _host.StepUntil(() => encounter.IsEncounter, maxFrames: 200);
        Assert.InRange(slow, 120, 123);
    }

    [Fact]
    public void An_owner_that_shows_every_due_interstitial_gets_the_count_its_draws_allow()
    {
        var encounter = Seeded(7);
        encounter.SetEncounterConditions(2f, 1f, 1f);
        // The first wait is drawn by SetEncounterConditions, so the list always holds one more
        // entry than the number shown.
        var waits = new List<float> { encounter.EncounterTime };
        int shown = 0;
        for (int frame = 0; frame < 60 * 60; frame++) // one minute
        {
            _host.Step();
            if (!encounter.IsEncounter) continue;
            shown++;
            encounter.AskReunion();
            waits.Add(encounter.EncounterTime);
        }

        // Each wait is 1..3 s, plus the frame or two the owner and the loop take to notice.
        Assert.InRange(shown, 60 / 3 - 1, 60);
        // Only completed waits are summed here, and they must fit into the minute that was
        // stepped.
        Assert.True(waits.Take(shown).Sum() <= 60f, "more interstitials than the drawn waits allow");
        // Adds the wait still pending at the end, plus two frames of delay for each showing. With
        // 30 shown, the delay comes to 30 * 2 / 60 = 1 second. Together they must cover nearly the
        // whole minute, otherwise a due interstitial was missed.
        Assert.True(waits.Take(shown + 1).Sum() + shown * 2 / 60f >= 59f, "fewer interstitials than the drawn waits allow");
    }

    [Fact]
    public void Dispose_ends_a_running_wait_early_and_stops_the_loop()
    {
        var encounter = Seeded(5);
        encounter.SetEncounterConditions(100f, 0f, 0f);
        _host.Step(10);
        Assert.False(encounter.IsEncounter);

        encounter.Dispose();
        Assert.False(encounter.IsRunning);
        // IsRunning drops at once, but the loop needs host frames to leave its wait and mark the
        // encounter as due.
        _host.Step(2);
        Assert.True(encounter.IsEncounter); // the cut-short wait still counts as passed

        // AskReunion still clears the due state after disposal.
        encounter.AskReunion();
        _host.Step(600);
        Assert.False(encounter.IsEncounter);
        encounter.Dispose(); // harmless a second time
    }
}
