namespace Tamerok.Desktop.Tests;

public class FontBookTests
{
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(30f, 32)]
    [InlineData(64f, 64)]
    [InlineData(65f, 80)]
    [InlineData(5000f, 320)]
    public void Fonts_are_rasterised_at_a_few_sizes_at_least_as_big_as_asked(float pixels, int atlas)
    {
        Assert.Equal(atlas, Ui.FontBook.Bucket(pixels));
    }
}
