/*
 * Checks that a label's text styling survives copying from a template and that its outline width
 * has a lower limit of zero.
 */
namespace Tamerok.Platform.Tests.UI;

public class LabelTests
{
    [Fact]
    public void A_copy_of_a_label_template_keeps_its_outline_and_shadow()
    {
        var engine = TestScenes.NewEngine();
        var template = engine.CreateTemplate("title");
        // The setters return the label, so they can be chained. Each value differs from its
        // default, so one that was not copied would show up.
        var label = template.AddLabel("text", new UiRect(0, 0, 400, 100), "WIN")
            .SetOutline(Color.FromHex(0x1B2340), 6f)
            .SetShadow(Color.Black.WithAlpha(0.4f), new Vector2(2f, -8f));

        var copy = engine.Instantiate(template).GetComponentInChildren<Label>()!;

        // Guards the comparisons below: they would pass trivially if the template's own label came
        // back.
        Assert.NotSame(label, copy);
        Assert.Equal((Color.FromHex(0x1B2340), 6f), (copy.OutlineColor, copy.OutlineWidth));
        Assert.Equal((Color.Black.WithAlpha(0.4f), new Vector2(2f, -8f)), (copy.ShadowColor, copy.ShadowOffset));
        Assert.Equal("WIN", copy.Text);
    }

    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void An_outline_is_never_narrower_than_none(float given, float read)
    {
        var label = TestScenes.NewEngine().AddCanvas().SceneObject.AddLabel("text", new UiRect(0, 0, 100, 50));
        // Unset outline and shadow read as zero, so a plain label has neither. Negative widths and
        // NaN are then brought back to the same zero.
        Assert.Equal(0f, label.OutlineWidth);
        Assert.Equal(Vector2.Zero, label.ShadowOffset);
        label.OutlineWidth = given;
        Assert.Equal(read, label.OutlineWidth);
    }
}
