/*
 * Checks that a settings store survives damage to its files. Run gives each case a temporary
 * folder, where TwoSaves writes two saves and returns what each held; it then damages the files
 * and puts the opening, saving and reopening through Trial.Run under a time limit. Ints and floats
 * are both held as ints, a float by its bits, so the tallies can use plain equality. One Random
 * serves all the cases, so the seed sets the draws for the whole run. Lost or changed keys are
 * only reported; crashes and hangs alone make the exit code 1.
 */
using System.Globalization;

namespace Tamerok.Bench;

/// <summary>
/// Damaged settings files, one after another: a store saved twice (so its backup holds the save before), the last
/// save damaged at random (sometimes its backup too, sometimes a folder in its place), then opened, changed, saved
/// and opened again. Counts crashes and hangs, and what became of the saved keys.
/// </summary>
internal static class SettingsFuzz
{
    /// <summary>
    /// Together 24 keys a case, so 500 cases without a crash or hang tally 12,000 keys.
    /// </summary>
    private const int Ints = 16, Floats = 8;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static int Run(BenchOptions options)
    {
        int count = options.Count ?? 500;
        var random = new Random(options.Seed);
        var damage = new Damage(random);
        var clock = new ManualWallClock();
        int crashes = 0, hangs = 0, clean = 0, keysKept = 0, keysFromBackup = 0, keysLost = 0, keysChanged = 0, maxLines = 0;
        double slowest = 0;
        string? firstCrash = null;
        for (int c = 0; c < count; c++)
        {
            string folder = Directory.CreateTempSubdirectory("tamerok-fuzz-settings-").FullName;
            try
            {
                var (before, last) = TwoSaves(folder, random, clock);
                string file = Path.Combine(folder, SettingsStore.FileName);
                // About one case in 20. The file has to go first, as a folder cannot be created
                // under the name of an existing file.
                if (random.Next(20) == 0)
                {
                    File.Delete(file);
                    Directory.CreateDirectory(file);
                }
                else File.WriteAllBytes(file, damage.Apply(File.ReadAllBytes(file)));
                // Drawn apart from the damage above, so both files can be bad in one case. It
                // counts on the second save of TwoSaves having left a backup to read.
                if (random.Next(8) == 0) File.WriteAllBytes(file + ".bak", damage.Apply(File.ReadAllBytes(file + ".bak")));

                var log = new Log();
                SettingsStore? opened = null;
                // Trial.Run catches what is thrown in here, so a failed save or a wrong read-back
                // is counted as a crash with its message.
                var trial = Trial.Run(() =>
                {
                    opened = SettingsStore.Open(folder, log, clock);
                    opened.SetInt("fuzz", c);
                    if (!opened.Save()) throw new InvalidOperationException("the save after opening failed");
                    // Reopened with a log of its own, so the counts below cover only the first
                    // store.
                    var again = SettingsStore.Open(folder, new Log(), clock);
                    if (again.GetInt("fuzz", -1) != c || again.Count != opened.Count) throw new InvalidOperationException("the store did not read back what it saved");
                }, Limit);
                slowest = Math.Max(slowest, trial.Ms);
                if (trial.Hung) hangs++;
                if (trial.Crash is { } ex)
                {
                    crashes++;
                    firstCrash ??= $"case {c}: {ex.GetType().Name}: {ex.Message}";
                }
                // A failed case adds nothing to the key tallies, so the shares printed at the end
                // cover only the cases that finished.
                if (trial.Hung || trial.Crash is not null || opened is null) continue;
                if (log.WarningCount + log.ErrorCount == 0) clean++;
                maxLines = Math.Max(maxLines, log.WarningCount + log.ErrorCount);
                foreach (var (key, value) in last)
                {
                    int? now = opened.HasKey(key) ? Read(opened, key) : null;
                    // The order of these tests matters. f0 and f1 are set to the same values in
                    // both saves, so they count as kept even when the backup supplied them; only a
                    // value that differs from the last save is looked up in the earlier one.
                    if (now == value) keysKept++;
                    else if (now is null) keysLost++;
                    else if (before.TryGetValue(key, out int old) && now == old) keysFromBackup++;
                    else keysChanged++;
                }
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        Console.WriteLine($"fuzz-settings: {count} damaged settings files, seed {options.Seed}");
        Console.WriteLine($"crashes {crashes}, hangs {hangs} (limit {Limit.TotalSeconds:0} s), slowest open {slowest:F1} ms");
        Console.WriteLine($"opened without a word {clean}; most log lines for one open {maxLines}");
        int keys = keysKept + keysFromBackup + keysLost + keysChanged;
        Console.WriteLine($"saved keys: {Share(keysKept, keys)} kept, {Share(keysFromBackup, keys)} from the backup, {Share(keysLost, keys)} lost (both files damaged, or the key cut out of a file that still reads cleanly), " +
            $"{Share(keysChanged, keys)} changed by damage that still reads as a value");
        if (firstCrash is not null) Console.WriteLine($"first crash: {firstCrash}");
        return crashes + hangs == 0 ? 0 : 1;
    }

    // Ints and floats under their own names; floats are compared by their bits.
    private static (Dictionary<string, int> Before, Dictionary<string, int> Last) TwoSaves(string folder, Random random, IWallClock clock)
    {
        var store = SettingsStore.Open(folder, new Log(), clock);
        var saves = new Dictionary<string, int>[2];
        for (int s = 0; s < 2; s++)
        {
            for (int i = 0; i < Ints; i++) store.SetInt("i" + i.ToString(CultureInfo.InvariantCulture), random.Next(int.MinValue, int.MaxValue));
            // NaN and negative infinity are stored in every case; the other floats fall between
            // -500,000 and 500,000.
            for (int i = 0; i < Floats; i++)
                store.SetFloat("f" + i.ToString(CultureInfo.InvariantCulture), i switch { 0 => float.NaN, 1 => float.NegativeInfinity, _ => (float)(random.NextDouble() * 1e6 - 5e5) });
            store.Save();
            // The expected values are read back from the store rather than taken from the draws,
            // so the tallies measure the damage and not any change made by setting a value.
            saves[s] = [];
            for (int i = 0; i < Ints; i++) saves[s]["i" + i.ToString(CultureInfo.InvariantCulture)] = Read(store, "i" + i.ToString(CultureInfo.InvariantCulture))!.Value;
            for (int i = 0; i < Floats; i++) saves[s]["f" + i.ToString(CultureInfo.InvariantCulture)] = Read(store, "f" + i.ToString(CultureInfo.InvariantCulture))!.Value;
        }
        return (saves[0], saves[1]);
    }

    /// <summary>
    /// The first letter of the key picks the type. Bits are used because NaN does not equal itself
    /// as a float, and f0 would then never count as kept. A missing key is not reported here, so
    /// Run asks HasKey first.
    /// </summary>
    private static int? Read(SettingsStore store, string key) =>
        key[0] == 'i' ? store.GetInt(key) : BitConverter.SingleToInt32Bits(store.GetFloat(key));

    /// <summary>
    /// With no keys at all it avoids dividing by zero; 3 of 24 gives 3 (12.5 %).
    /// </summary>
    private static string Share(int n, int of) => of == 0 ? "0" : $"{n} ({100.0 * n / of:F1} %)";
}
