/*
 * Covers the anomaly model: how types map to groups, when an anomaly is visible, which scene
 * objects a report counts as a hit, and how a sprite is hidden. Mapping tests call AnomalyUtility
 * directly, while the others build AnomalyData or AnomalyObject components. Tests that create
 * scene objects first open a GameDataWorld without real assets, which is disposed at the end of
 * the test.
 */
using Engine;
using Engine.Rendering;
using Xunit;

namespace Vantel.Tests.GameData;

public sealed class AnomalyModelTests
{
    [Fact]
    public void Types_belong_to_their_groups_and_unknown_values_fall_back()
    {
        Assert.Equal([AnomalyType.Movement, AnomalyType.Rotation, AnomalyType.GrowthShrink, AnomalyType.OpenClose],
            AnomalyUtility.GetTypes(AnomalyGroupType.Transformation));
        // Two calls must give the same instance, not just equal contents, so a query may not build
        // a new list each time.
        Assert.Same(AnomalyUtility.GetTypes(AnomalyGroupType.Appearance), AnomalyUtility.GetTypes(AnomalyGroupType.Appearance));
        Assert.True(AnomalyUtility.IsTypeInGroup(AnomalyType.Orb, AnomalyGroupType.Miscellaneous));
        Assert.False(AnomalyUtility.IsTypeInGroup(AnomalyType.Lights, AnomalyGroupType.Miscellaneous));
        // The master tables are held to types 0 to 16, so 17 stands for an unknown type; it still
        // gets a group, while an unknown group below gets an empty list.
        Assert.Equal(AnomalyGroupType.Miscellaneous, AnomalyUtility.GetGroup((AnomalyType)17));
        Assert.Equal(AnomalyGroupType.Appearance, AnomalyUtility.GetGroup(AnomalyType.Replacement));
        Assert.Empty(AnomalyUtility.GetTypes((AnomalyGroupType)9));
        // Every type lies in exactly one group.
        Assert.All(Enum.GetValues<AnomalyType>(), t =>
            Assert.Single(AnomalyDefine.GroupOrder, g => AnomalyUtility.IsTypeInGroup(t, g)));
    }

    [Theory]
    [InlineData(AnomalyDisplayType.All, false, true)]
    [InlineData(AnomalyDisplayType.All, true, true)]
    [InlineData(AnomalyDisplayType.Infrared, false, false)]
    [InlineData(AnomalyDisplayType.Infrared, true, true)]
    [InlineData(AnomalyDisplayType.Normal, false, true)]
    [InlineData(AnomalyDisplayType.Normal, true, false)]
    public void Visibility_follows_the_view_mode(AnomalyDisplayType display, bool infrared, bool visible)
    {
        // The view mode source is static, so it is put back in the finally block even when the
        // assertion fails.
        var previous = AnomalyData.InfraredModeSource;
        try
        {
            AnomalyData.InfraredModeSource = () => infrared;
            var data = AnomalyDataBuilder.Create().SetAnomalyStageData(new AnomalyStageData { anomalyDisplayType = display }).Build();
            Assert.Equal(visible, data.IsVisible());
        }
        finally { AnomalyData.InfraredModeSource = previous; }
    }

    [Fact]
    public void Objects_of_one_anomaly_share_its_id_and_reports_hit_any_of_them()
    {
        using var w = new GameDataWorld(realAssets: false);
        var parent = new SceneObject("Vase");
        // All four objects are children of "Vase", the name the warning at the end is expected to
        // carry.
        AnomalyObject Make(string name) => new SceneObject(name, parent.Transform).AddComponent<AnomalyObject>();
        var day = Make("Day");
        var night = Make("Night");
        var dummy = Make("Dummy");
        var other = Make("Other");
        day.CreateUniqueId();
        // Linking night to day, without an id call of its own, is enough for a report on night to
        // hit day's anomaly.
        night.SetDummy(day);
        other.CreateUniqueId();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", day.UniqueId);
        Assert.True(night.IsDummy);

        var data = AnomalyDataBuilder.Create().SetType(AnomalyType.Extra).SetAnomalyId(7).SetAnomalyObject(day).Build();
        Assert.True(data.IsHitObject(day));
        Assert.True(data.IsHitObject(night));
        // At this point dummy has neither an id nor a link to the anomaly, so it must not count as
        // a hit.
        Assert.False(data.IsHitObject(dummy));
        Assert.False(data.IsHitObject(other));

        dummy.CreateUniqueId();
        // This is a second way to be hit: dummy now has an id of its own and matches because the
        // data names it as its dummy object.
        data.dummyObject = dummy;
        Assert.True(data.IsHitObject(dummy));

        using var log = new LogLines();
        var id = day.UniqueId;
        // A second call must leave the id alone and only warn, since other objects may already
        // share it.
        day.CreateUniqueId();
        Assert.Equal(id, day.UniqueId);
        Assert.True(log.Has("ユニークIDの重複作成：Vase", LogLevel.Warning));
    }

    [Fact]
    public void Hiding_the_sprite_keeps_the_object_active()
    {
        using var w = new GameDataWorld(realAssets: false);
        var o = new SceneObject("Doll");
        var sprite = o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<AnomalyObject>();
        a.SetRendererActiveSafe(false);
        Assert.False(sprite.Enabled);
        Assert.True(o.ActiveSelf);
        // Without a sprite renderer the call has nothing to hide; the test passes as long as it
        // does not throw.
        new SceneObject("Bare").AddComponent<AnomalyObject>().SetRendererActiveSafe(false);
    }
}
