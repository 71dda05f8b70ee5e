/*
 * Checks the mapping from a kind of data file to its extension, and the helper that appends that
 * extension to an address when it is missing. The last test ties the mapping to the engine: it
 * builds addresses through the helper, writes small files there and loads them as the matching
 * asset types, so an extension the catalogue does not accept would fail it.
 */
using Engine.Animation;
using Engine.Serialization;
using Xunit;

namespace TarvoFramework.Tests.Identifier;

public class IdentifierHelperTests
{
    [Theory]
    [InlineData(IdentifierType.Json, ".json")]
    [InlineData(IdentifierType.Png, ".png")]
    [InlineData(IdentifierType.Asset, ".asset.json")]
    [InlineData(IdentifierType.Template, IdentifierHelper.IdentifierTemplate)]
    [InlineData(IdentifierType.Unknown, "")]
    [InlineData((IdentifierType)14, "")]
    [InlineData((IdentifierType)(-1), "")]
    public void Extension_of_a_kind(IdentifierType type, string expected) =>
        Assert.Equal(expected, IdentifierHelper.GetIdentifier(type));

    [Fact]
    public void Every_kind_has_its_own_extension()
    {
        // Unknown is left out because its extension is empty. A kind added to the enum without an
        // extension would fail the leading dot check, and two kinds sharing one would make the
        // distinct count smaller.
        var extensions = Enum.GetValues<IdentifierType>().Where(t => t != IdentifierType.Unknown).Select(IdentifierHelper.GetIdentifier).ToList();
        Assert.All(extensions, e => Assert.StartsWith(".", e));
        Assert.Equal(extensions.Count, extensions.Distinct().Count());
    }

    /// <summary>
    /// The test for an existing ending is case-sensitive, so "a/b.JSON" gets a second ending. For
    /// Unknown there is nothing to append and the target comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(IdentifierType.Json, "a/b", "a/b.json")]
    [InlineData(IdentifierType.Json, "a/b.json", "a/b.json")]
    [InlineData(IdentifierType.Json, "a/b.JSON", "a/b.JSON.json")]
    [InlineData(IdentifierType.Unknown, "a/b", "a/b")]
    [InlineData(IdentifierType.Asset, "Settings/Ambience", "Settings/Ambience.asset.json")]
    public void CheckIdentifier_appends_once(IdentifierType type, string target, string expected) =>
        Assert.Equal(expected, IdentifierHelper.CheckIdentifier(type, target));

    /// <summary>
    /// The settings file below refers to this class by its simple name in "type", and its "fields"
    /// entry by the field name, so renaming either means changing that text too.
    /// </summary>
    public sealed class IdentifierProbeSettings
    {
        public int volume;
    }

    [Fact]
    public void Addresses_built_from_the_data_file_kinds_name_files_the_engine_loads()
    {
        using var w = new AssetWorld();
        // Builds the address as calling code would: Asset with "Ambience" gives
        // "Assets/Kinds/Ambience.asset.json".
        string At(IdentifierType type, string name) => IdentifierHelper.CheckIdentifier(type, "Assets/Kinds/" + name);
        w.Write(At(IdentifierType.Asset, "Ambience"), """{ "type": "IdentifierProbeSettings", "fields": { "volume": 7 } }""");
        w.Write(At(IdentifierType.Template, "Popup"), """{ "root": { "name": "Popup" } }""");
        w.Write(At(IdentifierType.Scene, "Office"), """{ "objects": [ { "name": "Desk" } ] }""");
        w.Write(At(IdentifierType.Animation, "Blink"), """{ "curves": [] }""");
        // The state names its clip by a literal address and not through At, so a changed animation
        // extension must be carried over here by hand.
        w.Write(At(IdentifierType.Controller, "Door"),
            """{ "name": "Door", "layers": [ { "name": "Base", "states": [ { "name": "Open", "clip": "Assets/Kinds/Blink.anim.json" } ] } ] }""");

        using (var h = w.Catalog.LoadSettings<IdentifierProbeSettings>(At(IdentifierType.Asset, "Ambience"))) Assert.Equal(7, h.Asset.volume);
        using (var h = w.Catalog.Load<ObjectTemplate>(At(IdentifierType.Template, "Popup"))) Assert.NotNull(h.Asset);
        using (var h = w.Catalog.Load<SceneDocument>(At(IdentifierType.Scene, "Office"))) Assert.NotNull(h.Asset);
        using (var h = w.Catalog.Load<AnimationClip>(At(IdentifierType.Animation, "Blink"))) Assert.NotNull(h.Asset);
        using (var h = w.Catalog.Load<AnimatorController>(At(IdentifierType.Controller, "Door"))) Assert.NotNull(h.Asset);
    }
}
