namespace Tamerok.Platform;

/// <summary>Where the game keeps its settings, logs and service files on this machine.</summary>
public static class DataFolder
{
    /// <summary>The folder under the user's data home.</summary>
    public const string AppFolderName = "tamerok";

    /// <summary>
    /// The data folder as an absolute path: <paramref name="overrideDir"/> (the <c>--data-dir</c> flag) when given,
    /// else <c>$XDG_DATA_HOME/tamerok</c> when that variable holds an absolute path, else
    /// <c>~/.local/share/tamerok</c>. The folder is not created here (see <see cref="Prepare"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">No override and no home folder to fall back on.</exception>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overrideDir, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        // The base-directory convention says relative values are invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolderName);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("There is no home folder to keep the game's data in; pass --data-dir.");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// Creates <paramref name="folder"/> (and the folders above it) when missing and checks that files can be written
    /// in it. Returns null when it is ready, else what went wrong, for a person to act on:
    /// "cannot create the data folder /x/y: /x is a file, not a folder", "cannot write in the data folder /z: permission denied".
    /// </summary>
    public static string? Prepare(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot create the data folder {folder}: {Reason(folder, ex)}";
        }
        // A folder that can be listed but not written would lose every save of the session.
        string probe = Path.Combine(folder, ".tamerok-write-check");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot write in the data folder {folder}: {Reason(folder, ex)}";
        }
        return null;
    }

    // The system's own words name a path it could not find even when the cause is a file in the way or a refusal.
    private static string Reason(string folder, Exception ex)
    {
        for (string? at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at)) return $"{at} is a file, not a folder";
            if (Directory.Exists(at)) break;
        }
        return ex switch
        {
            UnauthorizedAccessException => "permission denied",
            FileNotFoundException or DirectoryNotFoundException => "the file system there takes no new folders",
            _ => ex.Message,
        };
    }
}
