/*
 * Checks how service settings are loaded from a JSON file in a given folder, and what happens when
 * that file is absent or unreadable. Each test makes its own temporary folder and log, calls Load
 * on the folder, then compares the result with a settings value and inspects the log.
 */
using Tamerok.Platform.Tests.Storage;

namespace Tamerok.Platform.Tests.Services;

public sealed class ServiceSettingsTests
{
    [Fact]
    public void The_file_sets_the_services_and_an_absent_one_gives_the_defaults()
    {
        using var folder = new TempFolder();
        var log = new Log();
        // Two separate instances pass as equal, so the comparison is by value.
        Assert.Equal(new ServiceSettings(), ServiceSettings.Load(folder.Path, log));

        // The trailing note and the comma before the brace are deliberate: the reader has to
        // accept both without a warning.
        File.WriteAllText(folder.File(ServiceSettings.FileName), """
            { "testGame": true, "analyticsCheck": "UnavailableMissing", // a note
              "remoteConfigThrottled": true, }
            """);

        Assert.Equal(new ServiceSettings { TestGame = true, AnalyticsCheck = DependencyStatus.UnavailableMissing, RemoteConfigThrottled = true },
            ServiceSettings.Load(folder.Path, log));
        Assert.Empty(log.Recent);
    }

    /// <summary>
    /// The first three cases must name the offending key, where even wrong letter case counts as
    /// unknown. The last is cut short, so the file name is expected instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "testgame": true }""", "testgame")]
    [InlineData("""{ "editor": "yes" }""", "editor")]
    [InlineData("""{ "analyticsCheck": "Broken" }""", "analyticsCheck")]
    [InlineData("""{ "editor": true""", ServiceSettings.FileName)]
    public void A_file_that_does_not_read_is_reported_and_the_defaults_hold(string json, string named)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(ServiceSettings.FileName), json);
        var log = new Log();

        Assert.Equal(new ServiceSettings(), ServiceSettings.Load(folder.Path, log));

        var line = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(named, line.Message);
    }
}
