/*
 * Builds a plain-text summary of two event logs, analytics first and attribution second. The
 * public Describe finds each file and reads it whole, then hands its lines to the private
 * overload, which appends to the same StringBuilder. Counts come from the lines that parse, the
 * closing excerpt from the raw lines, so an unreadable line can still be seen there.
 */
using System.Globalization;
using System.Text;

namespace Tamerok.Desktop;

/// <summary>The event logs of a data folder at a glance (<c>--events</c>): per log, how often each event came, and its last lines.</summary>
internal static class EventsReport
{
    /// <summary>How many of a log's last lines are shown.</summary>
    public const int LastLines = 8;

    public static string Describe(string dataDir)
    {
        var text = new StringBuilder();
        foreach (string file in new[] { AnalyticsLog.FileName, AttributionLog.FileName })
        {
            string path = Path.Combine(dataDir, file);
            // Only the first log finds the text empty, so the blank line falls between the two
            // sections.
            if (text.Length > 0) text.AppendLine();
            if (!File.Exists(path))
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"{file}: no events yet ({path})");
                continue;
            }
            Describe(file, File.ReadAllLines(path), text);
        }
        return text.ToString();
    }

    private static void Describe(string file, string[] lines, StringBuilder text)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        int events = 0, unread = 0;
        foreach (string line in lines)
        {
            if (line.Length == 0) continue;
            if (EventLog.TryParseLine(line) is not { } e)
            {
                unread++;
                continue;
            }
            events++;
            counts[e.Name] = counts.GetValueOrDefault(e.Name) + 1;
        }
        text.Append(CultureInfo.InvariantCulture, $"{file}: {events} events");
        if (unread > 0) text.Append(CultureInfo.InvariantCulture, $", {unread} lines that do not read");
        text.AppendLine();
        // Max throws on an empty sequence, so a log without a readable event falls back to width
        // 0.
        int width = counts.Keys.Select(k => k.Length).DefaultIfEmpty(0).Max();
        // Most frequent first; equal counts go by ordinal name, which keeps the order the same
        // from run to run.
        foreach (var (name, count) in counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
            text.AppendLine(CultureInfo.InvariantCulture, $"  {name.PadRight(width)}  {count,5}");
        var last = lines.Where(l => l.Length > 0).TakeLast(LastLines).ToList();
        if (last.Count == 0) return;
        text.AppendLine(CultureInfo.InvariantCulture, $"last {last.Count} lines:");
        foreach (string line in last) text.AppendLine("  " + line);
    }
}
