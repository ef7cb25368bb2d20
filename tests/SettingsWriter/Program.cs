// Saves progress as the game does, one change at a time, until it is killed: change n sets IndexLevel to n and
// Coin and Process to values that follow from n, saves, and then prints n. A run goes on from what the folder holds.
// Usage: Tamerok.SettingsWriter FOLDER
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tamerok.SettingsWriter FOLDER");
    return 2;
}
var log = new Log();
log.AddSink(e => Console.Error.WriteLine($"[{e.Level}] {e.Message}"));
var store = SettingsStore.Open(args[0], log, new SystemWallClock());
for (int n = store.GetInt("IndexLevel") + 1; ; n++)
{
    store.SetInt("IndexLevel", n);
    store.SetInt("Coin", SavedProgress.CoinOf(n));
    store.SetFloat("Process", SavedProgress.ProcessOf(n));
    if (!store.Save()) return 1;
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}

/// <summary>The values change n writes beside the level index, so a reader can tell that all three come from one save.</summary>
public static class SavedProgress
{
    public static int CoinOf(int n) => n * 7 + 3;

    public static float ProcessOf(int n) => n % 100 / 100f;
}
