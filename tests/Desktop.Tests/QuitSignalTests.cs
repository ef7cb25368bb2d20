/*
 * Starts the game headless as a child process, waits until it has written its first analytics,
 * sends it a signal with the kill command and checks that it ends by itself with code 0, a closing
 * line and a settings file. xUnit makes a new instance for each signal, so each case has its own
 * data folder.
 */
using System.Diagnostics;

namespace Tamerok.Desktop.Tests;

public sealed class QuitSignalTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tamerok-quit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_stop_request_from_the_system_ends_the_run_in_order_and_saves(string signal)
    {
        using var game = TheProgram.Start("--headless", "--seconds", "100000", "--data-dir", folder);
        try
        {
            // Both pipes are read from the start, since a child that fills a pipe nobody reads
            // would block and never exit.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            // The game is running, its signal handlers in place, once its first level has started.
            string analytics = Path.Combine(folder, "analytics.jsonl");
            // 1200 waits of 50 ms make the 60 s of the message. A game that exits early ends the
            // loop at once and fails the next assert.
            for (int i = 0; i < 1200 && !game.HasExited && !(File.Exists(analytics) && new FileInfo(analytics).Length > 0); i++) await Task.Delay(50);
            Assert.True(File.Exists(analytics) && !game.HasExited, "the game did not start within 60 s");
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // If the game outlasts the timeout this throws, and the finally block kills it.
            await game.WaitForExitAsync(timeout.Token);

            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{await stderr}");
            Assert.Contains("Headless run ended", await stdout);
            Assert.True(File.Exists(Path.Combine(folder, SettingsStore.FileName)), "the settings were not saved");
        }
        finally
        {
            // A run that ignored the signal would go on for a day of game time.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
