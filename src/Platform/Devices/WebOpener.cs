using System.ComponentModel;
using System.Diagnostics;

namespace Tamerok.Platform;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IWebOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> if it is an absolute http or https address; anything else is refused and logged.
    /// Returns true when the address was handed to the browser.
    /// </summary>
    bool OpenUrl(string? url);
}

/// <summary>The one check every opener makes before an address leaves the game.</summary>
public static class WebAddress
{
    /// <summary>
    /// Accepts an absolute http or https address with a host and no user name or password, and gives it back in
    /// its escaped form (spaces, quotes and the like percent-encoded). Anything else, including text with control
    /// characters, is refused with a warning in <paramref name="log"/>.
    /// </summary>
    public static bool TryAccept(string? url, Log log, out string address)
    {
        address = "";
        var reason = Check(url, out var uri);
        if (reason is not null)
        {
            log.Warning($"Web: refused to open {Quote(url)}: {reason}.");
            return false;
        }
        address = uri!.AbsoluteUri;
        return true;
    }

    private static string? Check(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return "no address";
        if (url.Any(char.IsControl)) return "it holds control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return "not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return $"the scheme '{uri.Scheme}' is not http or https";
        if (uri.Host.Length == 0) return "no host";
        // "https://bank.example@elsewhere" reads as one site and opens another.
        if (uri.UserInfo.Length > 0) return "it carries a user name";
        return null;
    }

    private static string Quote(string? url) => url is null ? "nothing" : $"\"{(url.Length > 200 ? url[..200] + "…" : url)}\"";
}

/// <summary>Opening web addresses on runs without a browser: checks them like the real opener and records what would open.</summary>
public sealed class RecordingWebOpener(Log log) : IWebOpener
{
    private readonly List<string> opened = [];

    /// <summary>The escaped addresses accepted, oldest first.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <inheritdoc />
    public bool OpenUrl(string? url)
    {
        if (!WebAddress.TryAccept(url, log, out var address)) return false;
        opened.Add(address);
        return true;
    }
}

/// <summary>
/// Opens web addresses through the desktop's opener, <c>xdg-open</c>, started directly with the address as its one
/// argument (no shell, so nothing in the address is ever read as a command). Tests pass their own
/// <paramref name="start"/> so that no browser launches.
/// </summary>
public sealed class XdgWebOpener(Log log, Func<ProcessStartInfo, bool>? start = null) : IWebOpener
{
    /// <summary>The program asked to open addresses.</summary>
    public const string Program = "xdg-open";

    private readonly Func<ProcessStartInfo, bool> start = start ?? StartProcess;

    /// <inheritdoc />
    public bool OpenUrl(string? url)
    {
        if (!WebAddress.TryAccept(url, log, out var address)) return false;
        var info = new ProcessStartInfo(Program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            if (start(info)) return true;
            log.Warning($"Web: {Program} did not start for {address}.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            log.Warning($"Web: could not start {Program} for {address}: {ex.Message}");
        }
        return false;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        // The opener hands the address to the browser and exits; it is not waited for.
        using var process = Process.Start(info);
        return process is not null;
    }
}
