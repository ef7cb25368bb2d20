using System.Diagnostics;

namespace Tamerok.Desktop.Tests;

/// <summary>
/// The game program as a child process, started from its own folder with its output read by the test. It starts with
/// the system's stop signals at their defaults, as from a terminal: a test run started in the background or under
/// nohup has them ignored, and a child inherits that (and rightly keeps it).
/// </summary>
internal static class TheProgram
{
    public static Process Start(params string[] args)
    {
        string program = typeof(WindowHost).Assembly.Location;
        var start = new ProcessStartInfo("env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        // env replaces itself with the program: the child's id is the game's.
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}
