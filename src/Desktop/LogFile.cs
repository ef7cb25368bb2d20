namespace Tamerok.Desktop;

/// <summary>Copies the engine's log to a file in the data folder (rewritten each run) and problems to standard error.</summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter? writer;

    public LogFile(Log log, string path)
    {
        try
        {
            writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tamerok: cannot write the log file {path}: {ex.Message}");
        }
        log.AddSink(Write);
    }

    private void Write(LogEntry e)
    {
        string line = $"[{e.Level}] {e.Message}";
        writer?.WriteLine(line);
        if (e.Level >= LogLevel.Warning) Console.Error.WriteLine(line);
        else Console.WriteLine(line);
    }

    public void Dispose() => writer?.Dispose();
}
