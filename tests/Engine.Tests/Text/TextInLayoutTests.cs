/*
 * Puts a TextLabel beside a ContentSizeFitter on a canvas, to check that a change of text resizes
 * the box at the next host step and that a new label colour reaches the characters.
 */
using Engine.Text;
using Engine.Tests.UI;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Text;

public class TextInLayoutTests : UiFixture
{
    [Fact]
    public void A_size_fitter_follows_the_text_and_colour_changes_reach_the_characters()
    {
        var canvas = UiFixture.MakeCanvas();
        var box = UiFixture.Box("Label", canvas.Transform, 0, 0, 10, 10);
        var fitter = box.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var label = box.SceneObject.AddComponent<TextLabel>();
        label.Font = Font.BuiltIn;
        label.WordWrap = false;
        label.Text = "abc";
        Host.Step();
        float three = box.SizeDelta.X;
        Assert.Equal(label.PreferredWidth, three, 3);
        label.Text = "abcdef";
        Host.Step();
        Assert.True(box.SizeDelta.X > three * 1.5f, $"{three} -> {box.SizeDelta.X}");

        label.Color = Color.Red;
        // Read with no host step in between: the colour must not wait for the next frame.
        Assert.Equal(Color.Red, label.Characters[0].BaseColor);
    }
}
