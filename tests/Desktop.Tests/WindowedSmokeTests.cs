/*
 * Runs the real program in a window on its demo scene and judges it from outside, by exit code,
 * output and screenshot. RunProgram starts it and collects the output, Picture loads the
 * screenshot through PngReader, and ToScreen turns the scene's canvas rectangles into the pixel
 * areas in which colours are counted. The colour tests use ranges and shares of an area, not exact
 * pixels.
 */
namespace Tamerok.Desktop.Tests;

public sealed class WindowedSmokeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tamerok-smoke-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowedFact]
    public void The_demo_scene_draws_shaded_shapes_the_outlined_title_and_a_half_filled_bar()
    {
        string shot = Path.Combine(folder, "shot.png");

        var (code, output) = RunProgram("--demo", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var picture = Picture.Load(shot);
        Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 200, "the frame looks flat: no shading");

        // The reference canvas is 1080 × 1920 with y up; the window is half that size with y down.
        var title = ToScreen(DemoScene.TitleRect);
        int whiteInTitle = picture.Count(title, c => c.R > 235 && c.G > 235 && c.B > 235);
        // Near-white pixels must cover from a twentieth to half of the title's area: fewer would
        // mean missing text, more a filled block.
        Assert.InRange(whiteInTitle, title.Width * title.Height / 20, title.Width * title.Height / 2);
        var aboveTitle = new Rect(0, 0, WindowHost.DefaultWidth, title.Y - 4);
        Assert.Equal(0, picture.Count(aboveTitle, c => c.R > 235 && c.G > 235 && c.B > 235));
        // The title's dark outline rims the letters; nothing else in that band of sky is so dark.
        int rim = picture.Count(title, c => c.R < 60 && c.G < 70 && c.B < 100 && c.B > c.R);
        Assert.True(rim > whiteInTitle / 4, $"{rim} outline pixels around {whiteInTitle} of text");

        var bar = ToScreen(DemoScene.BarRect);
        // 4 px on each side of the middle are left out, so neither half's count depends on where
        // exactly the fill ends.
        var filled = bar with { Width = bar.Width / 2 - 4 };
        var empty = bar with { X = bar.X + bar.Width / 2 + 4, Width = bar.Width / 2 - 4 };
        static bool Stripe(Rgb c) => c.R > 200 && c.G < 180 && c.B < 140;
        // A tenth of the area may differ from the stripe colours, while the empty half must have
        // no such pixel.
        Assert.True(picture.Count(filled, Stripe) > filled.Width * filled.Height * 9 / 10, "the filled half of the bar is missing");
        Assert.Equal(0, picture.Count(empty, Stripe));
    }

    [WindowedFact]
    public void A_screenshot_whose_folder_cannot_be_made_is_reported_and_the_run_ends_as_usual()
    {
        // A file where the folder should be.
        string blocker = Path.Combine(folder, "taken");
        // No folder can be made beneath a plain file, and this holds for root too, whom missing
        // write permission would not stop.
        File.WriteAllText(blocker, "");

        var (code, output) = RunProgram("--demo", "--frames", "5", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("The screenshot could not be written to", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    /// <summary>
    /// Canvas y is the lower edge of the rectangle, so its top on screen comes from 1920 - Y -
    /// Height. A rectangle at (100, 1600) of 880 by 200 becomes (50, 60) of 440 by 100. The casts
    /// drop any fraction.
    /// </summary>
    private static Rect ToScreen(UiRect r) =>
        new((int)(r.X / 2f), (int)((1920f - r.Y - r.Height) / 2f), (int)(r.Width / 2f), (int)(r.Height / 2f));

    /// <summary>
    /// Reading of both pipes starts before the wait, as a full pipe would stall the program. A run
    /// over two minutes is killed and gives code -1, so the caller's exit code check fails and
    /// shows "timed out".
    /// </summary>
    private static (int Code, string Output) RunProgram(params string[] args)
    {
        using var p = TheProgram.Start(args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        // Waits for both streams to end and puts all of stdout before stderr, so the text does not
        // show how the two were interleaved.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private readonly record struct Rect(int X, int Y, int Width, int Height);

    /// <summary>
    /// Being a record struct it compares by value, which is what lets DistinctColours tell colours
    /// apart.
    /// </summary>
    private readonly record struct Rgb(byte R, byte G, byte B);

    /// <summary>The screenshot's pixels.</summary>
    private sealed class Picture(int width, int height, Rgb[] pixels)
    {
        public int Width => width;
        public int Height => height;

        public static Picture Load(string file)
        {
            Assert.True(File.Exists(file), $"no screenshot at {file}");
            var (w, h, rgba) = PngReader.Read(file);
            var pixels = new Rgb[w * h];
            // Four bytes a pixel are stepped over and the fourth, alpha, is dropped.
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Rgb(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]);
            return new Picture(w, h, pixels);
        }

        /// <summary>
        /// The rectangle is clipped to the picture, so one that lies partly outside counts only its
        /// visible pixels, and one wholly outside gives 0 instead of an index error.
        /// </summary>
        public int Count(Rect r, Func<Rgb, bool> test)
        {
            int n = 0;
            for (int y = Math.Max(0, r.Y); y < Math.Min(height, r.Y + r.Height); y++)
                for (int x = Math.Max(0, r.X); x < Math.Min(width, r.X + r.Width); x++)
                    if (test(pixels[y * width + x])) n++;
            return n;
        }

        public int DistinctColours() => pixels.Distinct().Count();
    }
}
