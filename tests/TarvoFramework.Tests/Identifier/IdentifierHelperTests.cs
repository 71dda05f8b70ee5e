using Xunit;

namespace TarvoFramework.Tests.Identifier;

public class IdentifierHelperTests
{
    [Theory]
    [InlineData(IdentifierType.Json, ".json")]
    [InlineData(IdentifierType.Png, ".png")]
    [InlineData(IdentifierType.Asset, ".asset")]
    [InlineData(IdentifierType.Template, IdentifierHelper.IdentifierTemplate)]
    [InlineData(IdentifierType.Unknown, "")]
    [InlineData((IdentifierType)14, "")]
    [InlineData((IdentifierType)(-1), "")]
    public void Extension_of_a_kind(IdentifierType type, string expected) =>
        Assert.Equal(expected, IdentifierHelper.GetIdentifier(type));

    [Fact]
    public void Every_kind_has_its_own_extension()
    {
        var extensions = Enum.GetValues<IdentifierType>().Where(t => t != IdentifierType.Unknown).Select(IdentifierHelper.GetIdentifier).ToList();
        Assert.All(extensions, e => Assert.StartsWith(".", e));
        Assert.Equal(extensions.Count, extensions.Distinct().Count());
    }

    [Theory]
    [InlineData(IdentifierType.Json, "a/b", "a/b.json")]
    [InlineData(IdentifierType.Json, "a/b.json", "a/b.json")]
    [InlineData(IdentifierType.Json, "a/b.JSON", "a/b.JSON.json")]
    [InlineData(IdentifierType.Unknown, "a/b", "a/b")]
    [InlineData(IdentifierType.Asset, "Settings/Ambience", "Settings/Ambience.asset")]
    public void CheckIdentifier_appends_once(IdentifierType type, string target, string expected) =>
        Assert.Equal(expected, IdentifierHelper.CheckIdentifier(type, target));
}
