/*
 * Checks two helpers: one writes a layer or tag down a scene hierarchy to a chosen depth, the
 * other turns layer names into numbers and bit masks, and numbers back into names. The first class
 * builds a small tree before a test runs and compares values across it afterwards, so an object
 * changed by mistake shows up as well as one missed. Both classes name layer 8 in their
 * constructors, because the lookups go by name, and capture the log, because the number of
 * warnings is part of the expected result.
 */
using Engine;
using Engine.Hosting;
using Xunit;

namespace TarvoFramework.Tests.Helper;

public sealed class HierarchyPropertyAssignerTests : IDisposable
{
    const int AnomalyLayer = 8;
    readonly HeadlessHost _host = new();
    readonly SceneObject _root, _child, _grandchild, _inactiveChild;
    readonly LogCapture _log = new();

    // Root > Child > Grandchild, Root > Inactive (inactive)
    public HierarchyPropertyAssignerTests()
    {
        Layers.SetName(AnomalyLayer, "AnomalyObject");
        _root = new SceneObject("Root");
        _child = new SceneObject("Child", _root.Transform);
        _grandchild = new SceneObject("Grandchild", _child.Transform);
        _inactiveChild = new SceneObject("Inactive", _root.Transform);
        // Inactive on purpose: the expectations below show that the walk reaches inactive objects
        // just like active ones.
        _inactiveChild.SetActive(false);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The order is root, child, grandchild, inactive child, and the expected arrays depend on it.
    /// </summary>
    int[] LayersNow => [_root.Layer, _child.Layer, _grandchild.Layer, _inactiveChild.Layer];

    /// <summary>
    /// A positive depth counts levels below the start: 1 stops at the children, so the grandchild
    /// stays 0, and 2 reaches it. Zero means no limit, and -1 changes nothing, not even the root.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 8, 8, 0, 8 })]
    [InlineData(0, new[] { 8, 8, 8, 8 })]
    [InlineData(2, new[] { 8, 8, 8, 8 })]
    [InlineData(-1, new[] { 0, 0, 0, 0 })]
    public void Layer_by_name_to_a_depth(int maxDepth, int[] expected)
    {
        HierarchyPropertyAssigner.SetLayerRecursively(_root, "AnomalyObject", maxDepth);
        Assert.Equal(expected, LayersNow);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Default_depth_is_the_root_and_its_children()
    {
        HierarchyPropertyAssigner.SetLayerRecursively(_root.Transform, AnomalyLayer);
        Assert.Equal([8, 8, 0, 8], LayersNow);
        // Depth counts from the object passed in, so the default takes in the grandchild here,
        // while the root and the inactive child keep 8.
        HierarchyPropertyAssigner.SetLayerRecursively(_child, Layers.UI);
        Assert.Equal([8, 5, 5, 8], LayersNow);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("NoSuchLayer", 1)]
    public void Empty_or_unknown_layer_name_changes_nothing(string? name, int warnings)
    {
        // Depth 0 covers the whole tree, so a layer applied by mistake would show at any level.
        HierarchyPropertyAssigner.SetLayerRecursively(_root.Transform, name!, 0);
        Assert.Equal([0, 0, 0, 0], LayersNow);
        Assert.Equal(warnings, _log.Count(LogLevel.Warning));
        if (warnings > 0) Assert.Contains("Layer \"NoSuchLayer\" does not exist.", _log.Lines[0].Message);
    }

    [Fact]
    public void Tags_to_a_depth_and_never_empty()
    {
        HierarchyPropertyAssigner.SetTagRecursively(_root, "Anomaly");
        Assert.Equal(["Anomaly", "Anomaly", "Untagged", "Anomaly"], new[] { _root.Tag, _child.Tag, _grandchild.Tag, _inactiveChild.Tag });
        // An empty or null tag must be ignored, so the root keeps the tag set above.
        HierarchyPropertyAssigner.SetTagRecursively(_root.Transform, "", 0);
        HierarchyPropertyAssigner.SetTagRecursively(_root, null!, 0);
        Assert.Equal("Anomaly", _root.Tag);
        HierarchyPropertyAssigner.SetTagRecursively(_child.Transform, "Deep", 0);
        Assert.Equal(["Anomaly", "Deep", "Deep"], new[] { _root.Tag, _child.Tag, _grandchild.Tag });
    }
}

public sealed class LayerMaskHelperTests : IDisposable
{
    readonly LogCapture _log = new();

    public LayerMaskHelperTests() => Layers.SetName(8, "AnomalyObject");

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The first lookup gives the layer number and the second the bit at that position: 5 gives 1
    /// &lt;&lt; 5 = 32, and 8 gives 256. A name without a layer gives -1 and 0.
    /// </summary>
    [Theory]
    [InlineData("Default", 0, 1, 0)]
    [InlineData("UI", 5, 32, 0)]
    [InlineData("AnomalyObject", 8, 256, 0)]
    [InlineData("", -1, 0, 0)]
    [InlineData(null, -1, 0, 0)]
    [InlineData("Nothing", -1, 0, 2)] // one warning from each lookup
    public void Number_and_mask_of_a_name(string? name, int layer, int mask, int warnings)
    {
        Assert.Equal(layer, LayerMaskHelper.GetLayerMask(name));
        Assert.Equal(mask, LayerMaskHelper.GetLayerMaskValue(name));
        Assert.Equal(warnings, _log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Unlike the single-name lookup, the list form skips an unknown name without a warning.
    /// </summary>
    [Fact]
    public void Mask_of_names_ignores_what_names_no_layer()
    {
        // Unnamed layer slots must not be reached through an empty or missing name.
        Assert.Equal(1 | 32 | 256, LayerMaskHelper.GetLayerMaskValue(["Default", "UI", "Nothing", "", null!, "AnomalyObject"]));
        Assert.Equal(0, LayerMaskHelper.GetLayerMaskValue([]));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Name_of_a_layer()
    {
        Assert.Equal("UI", LayerMaskHelper.GetLayerName(Layers.UI));
        Assert.Empty(_log.Lines);
        Assert.Equal("", LayerMaskHelper.GetLayerName(31));
        Assert.Equal("", LayerMaskHelper.GetLayerName(40));
        // One warning for each failed lookup; 40 lies beyond the 32 positions of an int mask and
        // is treated like the unnamed 31.
        Assert.Equal(2, _log.Count(LogLevel.Warning));
        Assert.Contains("Layer \"31\" does not exist.", _log.Lines[0].Message);
    }
}
