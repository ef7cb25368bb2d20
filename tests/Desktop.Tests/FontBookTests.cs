/*
 * Checks how FontBook picks a raster size for a wanted pixel size, and how it looks up a font file
 * through an outside program with a time limit.
 */
namespace Tamerok.Desktop.Tests;

public class FontBookTests
{
    /// <summary>
    /// A size between two steps goes up, 30 to 32 and 65 to 80, while 5000 is held at 320.
    /// </summary>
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

    [Theory]
    [InlineData(0, true)]
    [InlineData(10, false)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_font_lookup_is_given_up_when_it_answers_after_the_time_out(int answerAfterSeconds, bool found)
    {
        var folder = Directory.CreateTempSubdirectory("tamerok-fonts-");
        try
        {
            string font = Path.Combine(folder.FullName, "answer.ttf");
            File.WriteAllText(font, "");
            string program = Path.Combine(folder.FullName, "fc-match");
            // This script plays the lookup program. With no sleep it answers within the 2000 ms;
            // with 10 s it is still asleep when the time is up, and Find must give null.
            File.WriteAllText(program, $"#!/bin/sh\nsleep {answerAfterSeconds}\nprintf '%s' '{font}'\n");
            // A newly written text file is not executable, so the script could not be started
            // without this.
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            Assert.Equal(found ? font : null, Ui.FontBook.Find("DejaVu Sans", program, timeoutMilliseconds: 2000));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
