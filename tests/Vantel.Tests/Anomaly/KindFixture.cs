using System.Numerics;
using Engine;

namespace Vantel.Tests.Anomaly;

/// <summary>One anomaly controller of a kind at a location of the rig, with its day and night sprites.</summary>
public static class KindFixture
{
    /// <summary>Where location <paramref name="location"/>'s anomaly sits: right of its plate's centre.</summary>
    public static Vector2 Spot(int location) => new(1920 * location + 300, 100);

    public static readonly Vector2 Size = new(200, 200);

    public static T Make<T>(ShiftRig rig, int id = 101, AnomalyDisplayType display = AnomalyDisplayType.All,
        int location = 1, int timeMs = 1000, Action<T, SceneObject>? configure = null) where T : BaseAnomalyController, new()
    {
        var root = new SceneObject($"{typeof(T).Name}{id}");
        root.SetActive(false);
        var c = root.AddComponent<T>();
        c._anomalyId = id;
        c._anomalyObject = ShiftRig.Sprite("Day", root.Transform, Spot(location), Size);
        c._anomalyNightObject = ShiftRig.Sprite("Night", root.Transform, Spot(location), Size);
        configure?.Invoke(c, root);
        root.SetActive(true);
        rig.Host.Run(c.InitializeAsync(0).AsTask());
        var where = new AnomalyLocationData { index = location, maxIndex = 2, nameRawText = $"<{81001 + location}>" };
        c.Setup(new AnomalyStageData { anomalyId = id, anomalyDisplayType = display, LocationData = where }, null, null, timeMs);
        return c;
    }

    public static bool On(AnomalyObject? o) => o is not null && o.SceneObject.ActiveInHierarchy;

    public static bool Drawn(AnomalyObject? o) => On(o) && o!.Renderer!.Enabled;

    public static int AnomalyMask => Layers.MaskOf(BaseAnomalyController.AnomalyLayerName);

    /// <summary>A long press at a world point of the shown location, taken up at once when it matches.</summary>
    public static bool Report(ShiftRig rig, Vector2 at, float radius = 20f)
    {
        bool ok = rig.Registry.ReportStart(at, radius, rig.View.LocationIndex, AnomalyMask);
        rig.Registry.ReportEnd(ok);
        return ok;
    }
}
