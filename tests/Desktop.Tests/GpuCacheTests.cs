using Tamerok.Desktop.Rendering;

namespace Tamerok.Desktop.Tests;

[Collection(HiddenWindow.Collection)]
public class GpuCacheTests(HiddenWindow window)
{
    // Only a picture with a pixel clear enough to drop takes the shader that drops pixels (the other one shades
    // nothing hidden); it is told again when the picture's pixels change.
    [WindowedFact]
    public void A_picture_cuts_out_while_one_of_its_pixels_is_clear_enough_to_drop()
    {
        window.Open();
        using var cache = new GpuCache();
        var picture = Tamerok.Platform.Texture.Solid("face", new Tamerok.Platform.Color(1f, 0.8f, 0.6f, 0.03f));
        Assert.False(cache.CutsOut(picture));
        picture.SetPixel(2, 1, new Tamerok.Platform.Color(0f, 0f, 0f, 0.01f));
        Assert.True(cache.CutsOut(picture));
        picture.Fill(Tamerok.Platform.Color.White);
        Assert.False(cache.CutsOut(picture));
    }
}
