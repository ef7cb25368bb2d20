namespace Tamerok.Platform;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Progress and facts.</summary>
    Info,
    /// <summary>Something was wrong and was handled.</summary>
    Warning,
    /// <summary>Something failed; exceptions land here.</summary>
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Lines go to every sink (the desktop adds the console and a file) and the
/// most recent ones are kept so tests and the soak runs can assert a clean run.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> sinks = [];
    // PERF: room for the default capacity from the start, so a long session's lines cost their texts only.
    private readonly Queue<LogEntry> recent = new(DefaultCapacity);
    private const int DefaultCapacity = 2000;
    private readonly HashSet<string> onceKeys = [];

    /// <summary>How many lines are kept in <see cref="Recent"/>.</summary>
    public int Capacity { get; set; } = DefaultCapacity;

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<LogEntry> Recent => recent;

    /// <summary>Errors (exceptions included) logged since the start.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Warnings logged since the start.</summary>
    public int WarningCount { get; private set; }

    /// <summary>
    /// Adds a receiver of every later line. A receiver that throws (a log file on a full disk) is dropped, and
    /// that is logged to the others: the engine writes here from its own exception handlers, which must not throw.
    /// </summary>
    public void AddSink(Action<LogEntry> sink) => sinks.Add(sink);

    /// <summary>Logs a fact.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a handled problem.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs a failure.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with where it was caught.</summary>
    public void Exception(Exception ex, string where) => Write(LogLevel.Error, $"{where}: {ex}");

    /// <summary>Logs a line only the first time this key is seen (for conditions that would repeat every frame).</summary>
    public void Once(string key, LogLevel level, string message)
    {
        if (onceKeys.Add(key)) Write(level, message);
    }

    /// <summary>Writes a line at a given level.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        var entry = new LogEntry(level, message);
        recent.Enqueue(entry);
        while (recent.Count > Capacity) recent.Dequeue();
        Exception? failure = null;
        // By index: a failing sink leaves the list.
        for (int i = 0; i < sinks.Count; i++)
        {
            var sink = sinks[i];
            try
            {
                sink(entry);
            }
            catch (Exception ex)
            {
                if (sinks.Remove(sink)) i--;
                failure ??= ex;
            }
        }
        // Told once every sink has this line, so the others keep their order.
        if (failure is not null) Write(LogLevel.Warning, $"Log: a log receiver failed and was dropped: {failure.Message}");
    }
}
