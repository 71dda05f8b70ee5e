/*
 * Checks CustomColorPalette through reflection, so a colour that is added, dropped or renamed
 * shows up without a change to the lookup code. One test goes over the whole list of public static
 * properties, and the others look up single colours by name.
 */
using System.Reflection;
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Text;

public sealed class CustomColorPaletteTests
{
    static readonly PropertyInfo[] s_all = typeof(CustomColorPalette).GetProperties(BindingFlags.Public | BindingFlags.Static);

    /// <summary>
    /// The "!" only silences the compiler: a name that isn't in the palette throws here.
    /// </summary>
    static Color Get(string name) => (Color)typeof(CustomColorPalette).GetProperty(name)!.GetValue(null)!;

    [Fact]
    public void There_are_147_opaque_read_only_colours_in_range_with_the_greys_only_under_gray()
    {
        Assert.Equal(147, s_all.Length);
        Assert.All(s_all, p =>
        {
            Assert.False(p.CanWrite);
            var c = (Color)p.GetValue(null)!;
            Assert.Equal(1f, c.A);
            Assert.InRange(c.R, 0f, 1f);
            Assert.InRange(c.G, 0f, 1f);
            Assert.InRange(c.B, 0f, 1f);
        });
        Assert.DoesNotContain(s_all, p => p.Name.Contains("Grey"));
        // Relies on reflection returning the properties in the order they are declared, as does
        // the check on the last one.
        Assert.Equal(["Success", "Warning", "Danger", "Black", "White"], s_all.Take(5).Select(p => p.Name));
        Assert.Equal("YellowGreen", s_all[^1].Name);
    }

    [Theory]
    [InlineData("Aqua", "Cyan")]
    [InlineData("Fuchsia", "Magenta")]
    [InlineData("Warning", "Glow")]
    [InlineData("Success", "LimeGreen")]
    public void Aliases_are_equal(string a, string b) => Assert.Equal(Get(a), Get(b));

    [Theory]
    [InlineData("Gray", 0.5f, 0.5f, 0.5f)]          // 128 / 255 rounded to two places
    [InlineData("Orange", 1f, 0.65f, 0f)]
    [InlineData("Silver", 0.75f, 0.75f, 0.75f)]
    [InlineData("Pink", 1f, 0.75f, 0.8f)]
    [InlineData("LawnGreen", 0.49f, 0.99f, 0f)]
    [InlineData("Aura", 0.5f, 0.2f, 1f)]
    [InlineData("Neon", 0.1f, 1f, 0.1f)]
    [InlineData("RebeccaPurple", -1f, 0f, 0f)]       // not in the list
    public void Colours_have_their_css_values(string name, float r, float g, float b)
    {
        var p = typeof(CustomColorPalette).GetProperty(name);
        // No real colour has a negative red, so it marks a name that must be absent. This has to
        // return before Get, which would throw.
        if (r < 0) { Assert.Null(p); return; }
        Assert.Equal(new Color(r, g, b, 1f), Get(name));
    }
}
