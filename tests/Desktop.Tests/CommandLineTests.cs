/*
 * Checks how CommandLine.Parse turns an argument array into either a DesktopOptions or a one-line
 * error. Command lines that should be accepted go through Ok, which asserts that there is no error
 * before it hands the options on. Refused ones call Parse directly and expect null options.
 * Messages are compared as whole strings, so rewording one in the parser means changing its row
 * here.
 */
using Tamerok.Desktop.Rendering;

namespace Tamerok.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Error is checked first, so a line refused by mistake fails with the parser's own message in
    /// the test output. The ! only quiets the compiler and checks nothing.
    /// </summary>
    private static DesktopOptions Ok(params string[] args)
    {
        var parsed = CommandLine.Parse(args);
        Assert.Null(parsed.Error);
        return parsed.Options!;
    }

    [Fact]
    public void No_flags_play_in_a_window_with_seed_zero_and_no_limits()
    {
        // Passes only if DesktopOptions compares by value, since the two sides are separate
        // instances.
        Assert.Equal(new DesktopOptions(), Ok());
    }

    [Fact]
    public void Every_flag_lands_in_the_options()
    {
        // The seed -3 starts with a dash and must still be taken as a value, while --headless
        // after --frames counts as a missing one in the refused rows below. The upper-case .PNG
        // and the capitalised Medium show that case does not matter there.
        var o = Ok("--data-dir", "/tmp/x y", "--level", "7", "--seed", "-3", "--frames", "120", "--seconds", "2.5",
            "--screenshot", "shot.PNG", "--autoplay", "--offline", "--from-notification", "daily", "--demo", "--quality", "Medium", "--ad-fill", "0.25");

        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/x y", Level = 7, Seed = -3, Frames = 120, Seconds = 2.5f, Screenshot = "shot.PNG",
            Autoplay = true, Online = false, FromNotification = "daily", Demo = true, Quality = RenderQuality.Medium, AdFill = 0.25f,
        }, o);
        // 0 and 1 are both inside the allowed range.
        Assert.Equal(0f, Ok("--ad-fill", "0").AdFill);
        Assert.Equal(1f, Ok("--ad-fill", "1").AdFill);
        Assert.True(Ok("--headless", "--online").Headless);
        Assert.True(Ok("--online").Online);
        Assert.True(Ok("--help").Help);
        Assert.True(Ok("--level-select").LevelSelect);
        Assert.True(Ok("--events").Events);
    }

    /// <summary>
    /// 99999999999 is above the int maximum of 2147483647, so an overflow must give the same
    /// message as text that is no number. NaN has its own rows because ordered comparisons with it
    /// are false, so a check such as "below 0" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unknown option frames", "frames", "10")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames wants a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames wants a whole number of at least 1, not '1.5'", "--frames", "1.5")]
    [InlineData("--level wants a whole number of at least 0, not '-1'", "--level", "-1")]
    [InlineData("--seed wants a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--seed wants a whole number, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--seconds wants a positive number of seconds, not '-2'", "--seconds", "-2")]
    [InlineData("--seconds wants a positive number of seconds, not 'NaN'", "--seconds", "NaN")]
    [InlineData("--screenshot wants a .png file, not 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("--ad-fill wants a number from 0 to 1, not '1.5'", "--ad-fill", "1.5")]
    [InlineData("--ad-fill wants a number from 0 to 1, not 'NaN'", "--ad-fill", "NaN")]
    [InlineData("--data-dir needs a value", "--data-dir", "")]
    [InlineData("--quality wants low, medium or high, not 'ultra'", "--quality", "ultra")]
    [InlineData("--quality wants low, medium or high, not '2'", "--quality", "2")]
    [InlineData("--seed given twice", "--seed", "1", "--seed", "2")]
    [InlineData("--offline and --online exclude each other", "--offline", "--online")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    public void Bad_command_lines_are_refused_with_one_line_saying_why(string error, params string[] args)
    {
        var parsed = CommandLine.Parse(args);

        Assert.Null(parsed.Options);
        Assert.Equal(error, parsed.Error);
    }
}
