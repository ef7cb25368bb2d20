using System.Diagnostics;
using System.Globalization;

namespace Tamerok.Platform.Tests.Storage;

/// <summary>
/// A process killed while it saves, again and again at seeded moments: every time, the store opens cleanly with all of
/// the last change it finished, or of the one it was writing, and never a mixture of two.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_store_killed_mid_save_opens_with_its_last_finished_change_or_the_one_in_flight()
    {
        var random = new Random(17);
        int done = 0;
        for (int kill = 0; kill < 12; kill++)
        {
            using var child = StartWriter();
            // Let it finish some changes, then kill it at a moment that falls anywhere within a save.
            for (int saves = random.Next(1, 30); saves > 0 && child.StandardOutput.ReadLine() is { } line; saves--)
                done = int.Parse(line, CultureInfo.InvariantCulture);
            Thread.Sleep(TimeSpan.FromMicroseconds(random.Next(0, 3000)));
            child.Kill();
            child.WaitForExit();
            // Numbers already printed were saved in full before they were printed.
            foreach (var line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                done = int.Parse(line, CultureInfo.InvariantCulture);

            var log = new Log();
            var store = SettingsStore.Open(folder.Path, log, new ManualWallClock());
            int n = store.GetInt("IndexLevel");
            Assert.True(n == done || n == done + 1, $"kill {kill}: the store holds change {n}, the last finished was {done}");
            Assert.Equal((SavedProgress.CoinOf(n), SavedProgress.ProcessOf(n)), (store.GetInt("Coin"), store.GetFloat("Process")));
            Assert.Empty(log.Recent);
            done = n;
        }
        Assert.True(done > 12, "the writer saved hardly anything");
    }

    private Process StartWriter()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tamerok.SettingsWriter.dll"));
        start.ArgumentList.Add(folder.Path);
        return Process.Start(start)!;
    }
}
