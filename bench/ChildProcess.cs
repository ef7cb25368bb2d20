using System.Diagnostics;

namespace Tamerok.Bench;

/// <summary>Starts a fresh process of one of the built programs through the dotnet host, however this bench was started.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// A start of <paramref name="program"/> (a dll beside the bench's own) with <paramref name="args"/>, its output
    /// redirected (its errors too unless <paramref name="errors"/> is false: then they reach this console); the host is
    /// the one running the bench's tools when set, else the dotnet on the path.
    /// </summary>
    public static ProcessStartInfo Of(string program, IEnumerable<string> args, bool errors = true)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = errors,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
