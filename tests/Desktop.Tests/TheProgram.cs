using System.Diagnostics;

namespace Tamerok.Desktop.Tests;

/// <summary>The game program as a child process, started from its own folder with its output read by the test.</summary>
internal static class TheProgram
{
    public static Process Start(params string[] args)
    {
        string program = typeof(WindowHost).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}
