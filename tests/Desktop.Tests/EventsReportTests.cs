/*
 * Writes an analytics log into a temporary folder and checks, row by row, the text that
 * EventsReport.Describe makes of it.
 */
namespace Tamerok.Desktop.Tests;

public sealed class EventsReportTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tamerok-events-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the JSON's own braces stay as
    /// they are.
    /// </summary>
    private static string Line(int second, string name) =>
        $$$"""{"time":"2026-01-01T00:00:{{{second:00}}}.0000000Z","name":"{{{name}}}","params":{}}""";

    [Fact]
    public void Each_log_shows_its_counts_by_name_most_frequent_first_and_its_last_lines()
    {
        // Second 0 is the login, the odd seconds 1 to 9 are five level_end, and the even seconds 2
        // to 10 with second 11 are six level_start: 12 events. The cut-off line is the 13th.
        var lines = new List<string> { Line(0, "login") };
        for (int i = 1; i <= 10; i++) lines.Add(Line(i, i % 2 == 0 ? "level_start" : "level_end"));
        lines.Add(Line(11, "level_start"));
        lines.Add("""{"time":"2026-01-01T00:00:12""");
        File.WriteAllLines(Path.Combine(folder, AnalyticsLog.FileName), lines);

        string report = EventsReport.Describe(folder);

        var rows = report.Split('\n');
        Assert.Equal("analytics.jsonl: 12 events, 1 lines that do not read", rows[0]);
        Assert.Matches(@"^  level_start\s+6$", rows[1]);
        Assert.Matches(@"^  level_end\s+5$", rows[2]);
        Assert.Matches(@"^  login\s+1$", rows[3]);
        Assert.Equal($"last {EventsReport.LastLines} lines:", rows[4]);
        // The tail is seconds 5 to 11 and the broken line, which fits only while LastLines is 8.
        Assert.Equal("  " + Line(5, "level_end"), rows[5]);
        Assert.Equal("""  {"time":"2026-01-01T00:00:12""", rows[4 + EventsReport.LastLines]);
        Assert.Contains($"{AttributionLog.FileName}: no events yet", report);
    }
}
