using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Home;

public sealed class HomeWalkTests
{
    [Fact]
    public void First_visit_selects_the_first_group_on_normal_with_no_counter_and_no_notice()
    {
        using var w = new HomeWorld();
        var entry = w.OpenHome();
        var picker = entry.Picker!;
        Assert.Equal(100001, picker.CurrentGroupId);
        Assert.Equal(0, picker.CurrentDifficultyId);
        Assert.False(picker.CountObject!.ActiveSelf);
        Assert.Null(entry.OpenedCompleteNotice);
        Assert.False(entry.SceneLock!.ActiveSelf);
        Assert.True(picker.StageToggles[3].IsLocked);
        Assert.All(picker.StageToggles.Take(3), t => Assert.False(t.IsLocked));
        Assert.Equal(0f, Transition.Instance!.FadeValue);
    }
}
