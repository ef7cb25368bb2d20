/*
 * Checks which addresses the web openers accept and how an accepted one is handed on. XdgWebOpener
 * gets a delegate in place of a real process start, so the tests can read the ProcessStartInfo it
 * prepared or make the start fail. Refusals show up as a false result and a warning in the log.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Tamerok.Platform.Tests.Devices;

public class WebOpenerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the log and the list start
    /// empty every time.
    /// </summary>
    private readonly Log log = new();
    private readonly List<ProcessStartInfo> started = [];

    /// <summary>
    /// Returning true reports a successful start, while no program is run.
    /// </summary>
    private XdgWebOpener Opener() => new(log, info =>
    {
        started.Add(info);
        return true;
    });

    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/privacy?x=1#top", "https://example.com/privacy?x=1#top")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("https://example.com/a b\";rm -rf ~;'$(reboot)'", "https://example.com/a%20b%22;rm%20-rf%20~;'$(reboot)'")]
    [InlineData("https://example.com/`id`|cat&&x", "https://example.com/%60id%60%7Ccat&&x")]
    public void An_http_or_https_address_goes_to_xdg_open_as_its_one_escaped_argument(string url, string passed)
    {
        Assert.True(Opener().OpenUrl(url));
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address is one entry of ArgumentList and no shell is used, so quotes, semicolons and
        // dollar signs in it remain plain text.
        Assert.Equal([passed], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Equal(0, log.WarningCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/")]
    [InlineData("/relative/page.html")]
    [InlineData("privacy.html")]
    [InlineData("example.com")]
    [InlineData("-e https://example.com")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("https://bank.example@evil.example/")]
    public void Anything_else_is_refused_logged_and_never_started(string? url)
    {
        Assert.False(Opener().OpenUrl(url));
        // A refusal happens before the start delegate is reached.
        Assert.Empty(started);
        Assert.Contains(log.Recent, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Web: refused"));
    }

    [Fact]
    public void A_missing_opener_program_is_logged_and_reported_without_throwing()
    {
        // The exception thrown by the start delegate has to come back as a false result and a log
        // entry below error level.
        var opener = new XdgWebOpener(log, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(opener.OpenUrl("https://example.com"));
        Assert.Contains(log.Recent, e => e.Message.Contains("could not start xdg-open"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void The_headless_opener_checks_the_same_way_and_records_what_it_would_open()
    {
        var engine = TestScenes.NewEngine();
        var web = engine.Device.Web;
        Assert.True(web.OpenUrl("https://example.com/privacy policy"));
        Assert.False(web.OpenUrl("javascript:alert(1)"));
        // Holds the escaped form, with the space as %20; the refused address is not recorded and
        // accounts for the single warning.
        Assert.Equal(["https://example.com/privacy%20policy"], ((RecordingWebOpener)web).Opened);
        Assert.Equal(1, engine.Log.WarningCount);
    }
}
