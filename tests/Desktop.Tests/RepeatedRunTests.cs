/*
 * Plays the same seeded bot game in two processes at the same time and compares the files they
 * leave behind. Run starts one process and gives its exit code, and the test reads the files only
 * after both have ended with 0.
 */
namespace Tamerok.Desktop.Tests;

public sealed class RepeatedRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tamerok-repeat-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Two processes, each with its own hash seeds, thread timings and start time: a headless run takes none of them in.
    [Fact]
    public async Task Two_headless_runs_of_the_bot_on_one_seed_play_the_same_game()
    {
        // Separate folders keep one run from reading or overwriting the other's files.
        string[] data = [Path.Combine(folder, "a"), Path.Combine(folder, "b")];
        var runs = data.Select(d => Run("--headless", "--autoplay", "--seed", "5", "--seconds", "90", "--data-dir", d)).ToArray();
        var codes = await Task.WhenAll(runs);
        Assert.All(codes, c => Assert.Equal(0, c));

        // The folder path differs between the runs, so any mention of it is replaced by one word
        // before the logs are compared.
        var log = data.Select(d => File.ReadAllText(Path.Combine(d, "tamerok.log")).Replace(d, "DATA", StringComparison.Ordinal)).ToArray();
        // Two runs in which nothing happened would be equal too, so the bot must have cleared
        // level 2.
        Assert.Contains("Autoplay: level 2 cleared", log[0]);
        Assert.Equal(log[0], log[1]);
        foreach (var file in new[] { "analytics.jsonl", "attribution.jsonl", "settings.json", "notifications.json" })
            Assert.True(File.ReadAllText(Path.Combine(data[0], file)) == File.ReadAllText(Path.Combine(data[1], file)), $"{file} differs");
    }

    private static async Task<int> Run(params string[] args)
    {
        using var p = TheProgram.Start(args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        // The text is not used, but both streams are drained before the process object is
        // disposed.
        await Task.WhenAll(stdout, stderr);
        return p.ExitCode;
    }
}
