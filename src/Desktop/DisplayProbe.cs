namespace Tamerok.Desktop;

/// <summary>
/// Tells whether a window can be opened before raylib tries: raylib crashes inside InitWindow when no
/// display answers, so the program checks the environment and the local display socket first.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a display looks reachable, else a one-line reason.</summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool> socketExists)
    {
        string? wayland = env("WAYLAND_DISPLAY");
        // A relative socket name lives in the runtime folder; without one, Wayland clients cannot connect either.
        string? runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(wayland) && (Path.IsPathRooted(wayland) || !string.IsNullOrEmpty(runtime)))
        {
            string path = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtime!, wayland);
            if (socketExists(path)) return null;
        }
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless, or run under a virtual X screen such as xvfb-run)";
        int colon = display.LastIndexOf(':');
        // A remote display (host:N) cannot be probed locally; let the window try it.
        if (colon != 0) return colon < 0 ? $"DISPLAY '{display}' is not of the form :N" : null;
        string number = display[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return $"DISPLAY '{display}' is not of the form :N";
        return socketExists($"/tmp/.X11-unix/X{number}") ? null : $"no X server answers on DISPLAY {display} (use --headless, or start one, e.g. Xvfb {display})";
    }

    /// <summary>The check against this process's environment and file system.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, File.Exists);
}
