/*
 * Checks that the catalog over the repository root turns a short shader name into a material and
 * the matching .frag address, and that a lookup or creation with an unknown name returns null.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Tests.Assets;
using Xunit;

namespace Engine.Tests.Rendering;

public class ShaderNameTests
{
    static readonly AssetCatalog s_catalog = new(TestRoots.Repository);

    [Theory]
    [InlineData("UI/ImageGlitchEffect")]
    [InlineData("UI/HorrorImageDissolve")]
    [InlineData("UI/ScribbleEffect")]
    [InlineData("Custom/SimpleCRT_Masked")]
    [InlineData("Sprites/SpriteGlitchEffect")]
    [InlineData("Sprites/ScribbleEffect")]
    public void The_effect_shaders_are_found_by_name(string name)
    {
        var m = Shaders.CreateMaterial(name, catalog: s_catalog);
        Assert.NotNull(m);
        Assert.Equal(name, m.ShaderName);
        Assert.Equal($"Assets/Shaders/{name}.frag", m.Shader);
    }

    [Fact]
    public void Missing_names_give_nothing_and_a_search_finds_by_part()
    {
        Assert.Null(Shaders.Find("UI/Nope", s_catalog));
        Assert.Null(Shaders.CreateMaterial("UI/Nope", catalog: s_catalog));
        // Both folders hold a shader with this last name part, so the search returns two full
        // names, and the list must come in this order, Sprites before UI.
        Assert.Equal(["Sprites/ScribbleEffect", "UI/ScribbleEffect"], Shaders.Search("ScribbleEffect", s_catalog));
    }
}
