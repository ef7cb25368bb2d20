/*
 * Checks that the settings store keeps typed values, saves them to disk and recovers from damaged
 * files. A typical test opens a store on a temporary folder, changes and saves it, perhaps harms
 * the files, then opens a second store on the same folder to see what really reached the disk. The
 * folder, log and hand-set clock are shared by the stores of one test, so log counts add up over
 * its opens. Saving goes through a temporary file and keeps the previous save as a backup, which a
 * later open falls back on.
 */
using System.Text;

namespace Tamerok.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    /// <summary>
    /// Built from the Start time above: 2026-03-04 05:06:07 UTC becomes 20260304T050607Z. The tests
    /// don't move the clock, so the name is known in advance.
    /// </summary>
    private const string SetAsideName = "settings.corrupt-20260304T050607Z.json";

    private readonly TempFolder folder = new();
    private readonly Log log = new();
    private readonly ManualWallClock clock = new(Start);

    public void Dispose() => folder.Dispose();

    private string SettingsFile => folder.File(SettingsStore.FileName);
    private string BackupFile => SettingsFile + ".bak";

    /// <summary>
    /// Reads the disk anew on each call, so a second store sees just what the first one saved.
    /// Warnings raised by the open go to the shared log and count towards later checks.
    /// </summary>
    private SettingsStore Open() => SettingsStore.Open(folder.Path, log, clock);

    /// <summary>
    /// Lets one test run against a store with a folder behind it and one without, which must behave
    /// alike.
    /// </summary>
    private SettingsStore Make(bool onDisk) => onDisk ? Open() : new SettingsStore();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Absent_keys_and_keys_of_the_other_kind_read_as_the_default(bool onDisk)
    {
        var store = Make(onDisk);
        Assert.Equal(0, store.GetInt("Coin"));
        Assert.Equal(3, store.GetInt("LevelStartRate", 3));
        Assert.Equal(0.5f, store.GetFloat("Process", 0.5f));
        Assert.False(store.HasKey("Coin"));

        store.SetInt("Coin", 12);
        Assert.Equal(12, store.GetInt("Coin", 99));
        // A key holds one kind at a time. Coin is an int here, so asking for a float gives the
        // caller's default; after SetFloat below the int is gone and GetInt falls back in turn.
        Assert.Equal(7f, store.GetFloat("Coin", 7f));
        Assert.True(store.HasKey("Coin"));

        store.SetFloat("Coin", 2.5f);
        Assert.Equal(2.5f, store.GetFloat("Coin"));
        Assert.Equal(-4, store.GetInt("Coin", -4));

        store.DeleteKey("Coin");
        Assert.False(store.HasKey("Coin"));
        Assert.Equal(1, store.GetInt("Coin", 1));
    }

    [Fact]
    public void Every_int_and_float_reads_back_bit_for_bit_after_a_save_and_a_fresh_open()
    {
        int[] ints = [0, 1, -1, int.MinValue, int.MaxValue, 72];
        // Edge cases for a text format: negative zero, the smallest and largest magnitudes, and
        // NaN and the infinities, which JSON has no number literal for.
        float[] floats = [0.1f, -1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777216f, 1e-38f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        var store = Open();
        for (int i = 0; i < ints.Length; i++) store.SetInt($"i{i}", ints[i]);
        for (int i = 0; i < floats.Length; i++) store.SetFloat($"f{i}", floats[i]);
        Assert.True(store.Save());

        var reopened = Open();
        Assert.Equal(ints.Length + floats.Length, reopened.Count);
        // The fallback 12345 is in neither list, so a lost key can't pass for a stored value, not
        // even for 0.
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], reopened.GetInt($"i{i}", 12345));
        // Compares bits because a plain comparison treats -0f and 0f as equal and would miss a
        // lost sign.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"f{i}", 12345f)));
        Assert.Equal(0, log.WarningCount + log.ErrorCount);
    }

    [Fact]
    public void Writes_are_seen_at_once_but_reach_the_disk_only_on_save()
    {
        var store = Open();
        store.SetInt("IndexLevel", 5);
        Assert.Equal(5, store.GetInt("IndexLevel"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(SettingsFile));
        // A second store on the same folder doesn't see the value, since the change still lives in
        // the first store's memory.
        Assert.False(Open().HasKey("IndexLevel"));

        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, Open().GetInt("IndexLevel"));
        // A first save has nothing to back up, so the settings file stands alone, with no backup
        // and no leftover temporary file.
        Assert.Equal([SettingsStore.FileName], folder.Names());
    }

    [Fact]
    public void Saving_creates_a_data_folder_that_does_not_exist_yet()
    {
        var nested = folder.File("not/yet/there");
        var store = SettingsStore.Open(nested, log, clock);
        store.SetInt("Coin", 1);
        Assert.True(store.Save());
        Assert.Equal(1, SettingsStore.Open(nested, log, clock).GetInt("Coin"));
    }

    [Fact]
    public void Saving_again_keeps_the_previous_file_as_the_backup_and_unchanged_values_are_not_rewritten()
    {
        var store = Open();
        store.SetInt("Coin", 1);
        store.Save();
        store.SetInt("Coin", 2);
        store.Save();
        Assert.Equal(2, Open().GetInt("Coin"));
        // The backup trails by one save: the file holds 2 and the backup 1. The match includes the
        // space after the colon, so it depends on how the JSON is laid out.
        Assert.Contains("\"Coin\": 1", File.ReadAllText(BackupFile));

        // Setting the value already held must not mark the store as changed.
        store.SetInt("Coin", 2);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_file()
    {
        var store = Open();
        store.SetInt("Coin", 10);
        store.SetFloat("Process", 0.75f);
        store.Save();

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("Coin"));
        // DeleteAll clears memory at once, but the file keeps its old contents until this save.
        store.Save();
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_intact_and_the_next_save_succeeds()
    {
        var store = Open();
        store.SetInt("Coin", 1);
        store.Save();
        var before = File.ReadAllBytes(SettingsFile);

        store.SetInt("Coin", 2);
        store.SetFloat("Process", 0.5f);
        // The stream accepts 20 bytes and then throws, which falls inside the JSON text, so the
        // temporary file is left half written. Save must turn the exception into false.
        store.TempStreamFilter = s => new BreakingStream(s, bytesBeforeFailure: 20);
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        // No temporary file remains, and no backup was made, because the failure came before the
        // swap.
        Assert.Equal([SettingsStore.FileName], folder.Names());
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(2, store.GetInt("Coin"));
        Assert.True(store.HasUnsavedChanges);

        store.TempStreamFilter = s => s;
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("Coin"));
        // The failed save must not have touched the backup chain: the backup is the first save,
        // byte for byte.
        Assert.Equal(before, File.ReadAllBytes(BackupFile));
    }

    [Fact]
    public void A_swap_that_cannot_happen_leaves_the_old_file_intact()
    {
        var store = Open();
        store.SetInt("Coin", 1);
        store.Save();
        var before = File.ReadAllBytes(SettingsFile);
        // The folder is made after the store was opened, so the clearing of such obstacles on open
        // doesn't help, and the save gets as far as the swap before failing.
        Directory.CreateDirectory(BackupFile); // nothing can take the backup's place

        store.SetInt("Coin", 2);
        Assert.False(store.Save());
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        Assert.False(File.Exists(SettingsFile + ".tmp"));
        Assert.Equal(1, log.ErrorCount);
    }

    /// <summary>
    /// Files with nothing readable in them, kept as raw bytes so that a test can check the copy set
    /// aside against them exactly.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "garbage bytes", [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x80] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Coin\":5") },
        { "an empty file", [] },
        { "an array at the top", Encoding.UTF8.GetBytes("[1,2,3]") },
    };

    // Ways the last save can be found damaged. The save before it (the backup) held Coin 40, IndexLevel 4 and
    // Process 0.25; the last one Coin 41, IndexLevel 5 and Process 0.5.
    private static readonly Dictionary<string, Action<string>> Damages = new()
    {
        ["garbage bytes"] = f => File.WriteAllBytes(f, [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x80]),
        ["an empty file"] = f => File.WriteAllBytes(f, []),
        ["an array at the top"] = f => File.WriteAllText(f, "[1,2,3]"),
        ["cut at a quarter"] = f => Cut(f, 0.25),
        ["cut at half"] = f => Cut(f, 0.5),
        ["cut one byte short"] = f => Cut(f, 0.999),
        ["a folder in its place"] = f => { File.Delete(f); Directory.CreateDirectory(Path.Combine(f, "inside")); },
        ["a key that is not UTF-8"] = f => Replace(f, "\"Coin\"", [0x22, 0xC3, 0x28, 0x22]),
        ["a value that is not UTF-8"] = f => Replace(f, "0.5", [0x22, 0xFF, 0xFE, 0x22]),
        ["a lone surrogate escape in a value"] = f => Replace(f, "0.5", Encoding.UTF8.GetBytes("\"\\uDC00\"")),
        ["a lone surrogate escape in a key"] = f => Replace(f, "\"Coin\"", Encoding.UTF8.GetBytes("\"\\uD800\"")),
        ["ints null"] = f => File.WriteAllText(f, """{ "version": 1, "ints": null, "floats": { "Process": 0.5 } }"""),
        ["a number stored as text"] = f => Replace(f, "41", Encoding.UTF8.GetBytes("\"41\"")),
        ["an int section holding a float"] = f => Replace(f, "41", Encoding.UTF8.GetBytes("41.5")),
        ["a byte-order mark"] = f => File.WriteAllBytes(f, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(f)]),
        ["read-only"] = f => File.SetAttributes(f, FileAttributes.ReadOnly),
    };

    /// <summary>
    /// Keeps the leading part of the file, rounding the length down. With 120 bytes, 0.999 gives
    /// 119.88 and so keeps 119, dropping just the last byte.
    /// </summary>
    private static void Cut(string file, double part)
    {
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(int)(bytes.Length * part)]);
    }

    /// <summary>
    /// Works on bytes because some replacements are invalid UTF-8, which a round trip through a
    /// string would alter. Only the first match is replaced, and the text sought must be ASCII,
    /// since its length in characters is used as its length in bytes.
    /// </summary>
    private static void Replace(string file, string what, byte[] with)
    {
        var bytes = File.ReadAllBytes(file);
        int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(what));
        // Without this check, a change in the file's layout would leave the file undamaged or fail
        // obscurely.
        Assert.True(at >= 0, $"no {what} in the file");
        File.WriteAllBytes(file, [.. bytes[..at], .. with, .. bytes[(at + what.Length)..]]);
    }

    /// <summary>
    /// The numbers are the expected Coin, IndexLevel, Process and warning count. They show which
    /// file each value came from: "ints null" gives 40 and 4 from the backup but 0.5 from the last
    /// save.
    /// </summary>
    [Theory]
    // Unreadable as a whole: set aside, and the backup is the store.
    [InlineData("garbage bytes", 40, 4, 0.25f, 1)]
    [InlineData("an empty file", 40, 4, 0.25f, 1)]
    [InlineData("an array at the top", 40, 4, 0.25f, 1)]
    [InlineData("cut at a quarter", 40, 4, 0.25f, 1)]
    [InlineData("cut at half", 40, 4, 0.25f, 1)]
    [InlineData("cut one byte short", 40, 4, 0.25f, 1)]
    [InlineData("a folder in its place", 40, 4, 0.25f, 1)]
    // Damaged in places: the good keys stay, the damaged ones come from the backup, a copy is set aside.
    [InlineData("a key that is not UTF-8", 40, 5, 0.5f, 1)]
    [InlineData("a value that is not UTF-8", 41, 5, 0.25f, 1)]
    [InlineData("a lone surrogate escape in a key", 40, 5, 0.5f, 1)]
    [InlineData("a lone surrogate escape in a value", 41, 5, 0.25f, 1)]
    [InlineData("ints null", 40, 4, 0.5f, 1)]
    [InlineData("a number stored as text", 40, 5, 0.5f, 1)]
    [InlineData("an int section holding a float", 40, 5, 0.5f, 1)]
    // Not damage at all.
    [InlineData("a byte-order mark", 41, 5, 0.5f, 0)]
    [InlineData("read-only", 41, 5, 0.5f, 0)]
    public void A_damaged_last_save_keeps_what_it_can_takes_the_rest_from_the_backup_and_says_so_once(
        string damage, int coin, int level, float process, int warnings)
    {
        var store = Open();
        // Two saves are needed: the first becomes the backup when the second replaces it. All
        // three values differ between them, so each can be traced to its source.
        foreach (var (c, l, p) in new[] { (40, 4, 0.25f), (41, 5, 0.5f) })
        {
            store.SetInt("Coin", c);
            store.SetInt("IndexLevel", l);
            store.SetFloat("Process", p);
            Assert.True(store.Save());
        }
        Damages[damage](SettingsFile);

        var reopened = Open();
        Assert.Equal((coin, level, process), (reopened.GetInt("Coin"), reopened.GetInt("IndexLevel"), reopened.GetFloat("Process")));
        Assert.Equal(warnings, log.WarningCount);
        Assert.Equal(0, log.ErrorCount);
        if (warnings > 0)
        {
            Assert.Contains(SetAsideName, Assert.Single(log.Recent, e => e.Level == LogLevel.Warning).Message);
            // Path.Exists accepts files and folders alike, which matters for "a folder in its
            // place", where a folder is what gets set aside.
            Assert.True(Path.Exists(folder.File(SetAsideName)));
        }

        // What was restored is saved in place, and the next start reads it without a word.
        reopened.SetInt("Coin", coin + 1);
        // Raising Coin makes sure there is something to write. The save must succeed for every
        // kind of damage, including over a read-only file.
        Assert.True(reopened.Save());
        Assert.Equal((coin + 1, level, process), (Open().GetInt("Coin"), Open().GetInt("IndexLevel"), Open().GetFloat("Process")));
        Assert.Equal(warnings, log.WarningCount);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_broken_file_set_aside_keeps_its_bytes()
    {
        var bytes = new byte[] { 0xFF, 0x00, 0x13, 0x37 };
        File.WriteAllBytes(SettingsFile, bytes);
        // The store returned is not needed: opening alone sets the file aside. A wholly unreadable
        // file is moved, so the old name is free afterwards.
        Open();
        Assert.Equal(bytes, File.ReadAllBytes(folder.File(SetAsideName)));
        Assert.False(File.Exists(SettingsFile));
    }

    [Fact]
    public void A_folder_where_the_backup_or_the_temporary_file_goes_is_moved_aside_so_saves_work()
    {
        var store = Open();
        store.SetInt("Coin", 1);
        store.Save();
        Directory.CreateDirectory(BackupFile);
        Directory.CreateDirectory(SettingsFile + ".tmp");

        var reopened = Open();
        // One warning for each of the two folders in the way. Once they are moved, the next save
        // can fill the backup place again, as the last check shows.
        Assert.Equal(2, log.WarningCount);
        reopened.SetInt("Coin", 2);
        Assert.True(reopened.Save());
        Assert.Equal(2, Open().GetInt("Coin"));
        Assert.Contains("\"Coin\": 1", File.ReadAllText(BackupFile));
    }

    [Fact]
    public void Saves_that_keep_failing_are_logged_once_and_the_first_that_succeeds_says_so()
    {
        var store = Open();
        store.SetInt("Coin", 1);
        store.Save();
        store.TempStreamFilter = s => new BreakingStream(s, bytesBeforeFailure: 5);
        for (int i = 2; i < 6; i++)
        {
            store.SetInt("Coin", i);
            Assert.False(store.Save());
        }
        // Four saves failed, for the values 2 to 5, yet only the first is logged.
        Assert.Equal(1, log.ErrorCount);

        store.TempStreamFilter = s => s;
        // No new change is made first: the failed saves left the store marked as unsaved, so this
        // writes the latest value, 5.
        Assert.True(store.Save());
        Assert.Contains(log.Recent, e => e.Level == LogLevel.Info && e.Message.Contains("again"));
        Assert.Equal(5, Open().GetInt("Coin"));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_without_a_usable_backup_starts_from_defaults(string what, byte[] bytes)
    {
        File.WriteAllBytes(SettingsFile, bytes);
        // The backup is broken too, so there is nothing to restore and the store must start empty.
        File.WriteAllText(BackupFile, "{ not json");

        var store = Open();
        Assert.True(store.Count == 0, $"{what}: nothing read");
        Assert.Equal(bytes, File.ReadAllBytes(folder.File(SetAsideName)));
        Assert.Contains(log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("defaults"));
    }

    [Fact]
    public void Entries_of_an_unknown_shape_are_reported_and_skipped_keeping_the_other_keys()
    {
        // Coin, IndexLevel and Process are good. The others fail for different reasons: 3000000000
        // exceeds int.MaxValue (2147483647), 1e39 exceeds the float range (about 3.4e38), and the
        // Coin under floats loses to the int already read.
        const string text = """
            {
              "version": 1,
              "ints": { "Coin": 7, "Name": "bob", "Half": 1.5, "Huge": 3000000000, "IndexLevel": 12 },
              "floats": { "Process": 0.25, "Flag": true, "Far": 1e39, "Coin": 2.0 },
              "extra": [1]
            }
            """;
        File.WriteAllText(SettingsFile, text);

        var store = Open();
        Assert.Equal(7, store.GetInt("Coin"));
        Assert.Equal(12, store.GetInt("IndexLevel"));
        Assert.Equal(0.25f, store.GetFloat("Process"));
        Assert.Equal(3, store.Count);
        var warning = Assert.Single(log.Recent, e => e.Level == LogLevel.Warning).Message;
        foreach (var name in new[] { "Name", "Half", "Huge", "Flag", "Far", "second value for 'Coin'", "extra" })
            Assert.Contains(name, warning);
        // The skipped entries survive in the copy set aside.
        Assert.Equal(text, File.ReadAllText(folder.File(SetAsideName)));

        // Nothing was set since the open, yet this rewrites the file: skipping entries counts as a
        // change still to be saved.
        store.Save();
        Assert.DoesNotContain("bob", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void Sections_of_the_wrong_kind_are_skipped_and_the_rest_is_read()
    {
        // A version of the wrong kind must not stop the reading. Both faults go into a single
        // warning.
        File.WriteAllText(SettingsFile, """{ "ints": [1, 2], "floats": { "Process": 0.5 }, "version": "one" }""");
        var store = Open();
        Assert.Equal(0.5f, store.GetFloat("Process"));
        var warning = Assert.Single(log.Recent, e => e.Level == LogLevel.Warning).Message;
        Assert.Contains("'ints' holding an array", warning);
        Assert.Contains("'version' holding a string", warning);
    }

    [Fact]
    public void A_missing_file_beside_a_backup_is_restored_from_the_backup()
    {
        var store = Open();
        store.SetInt("Coin", 3);
        store.Save();
        store.SetInt("Coin", 4);
        store.Save();
        File.Delete(SettingsFile);

        // The backup holds the save before last, so the value is 3 and the later 4 is lost.
        Assert.Equal(3, Open().GetInt("Coin"));
        Assert.Contains(log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("restored"));
    }

    [Fact]
    public void Two_broken_files_in_the_same_second_are_set_aside_under_different_names()
    {
        // The clock stands still, so both files get the same timestamp; the second takes the
        // suffix -2 instead of overwriting the first.
        File.WriteAllText(SettingsFile, "first");
        Open();
        File.WriteAllText(SettingsFile, "second");
        Open();
        Assert.Equal("first", File.ReadAllText(folder.File(SetAsideName)));
        Assert.Equal("second", File.ReadAllText(folder.File("settings.corrupt-20260304T050607Z-2.json")));
    }

    [Fact]
    public void The_engine_keeps_settings_in_memory_by_default_and_saves_a_given_store_at_shutdown()
    {
        var headless = TestScenes.NewEngine();
        // With no store given, the engine's settings have no file behind them, so a headless run
        // writes nothing to disk.
        Assert.Null(headless.Settings.FilePath);

        var engine = new Engine(new EngineOptions { Log = log, WallClock = clock, Settings = Open() });
        Assert.Same(log, engine.Log);
        engine.Settings.SetInt("IndexLevel", 9);
        // The test never calls Save itself, so the 9 read back must have been written by the
        // shutdown.
        engine.Shutdown();
        Assert.Equal(9, Open().GetInt("IndexLevel"));
    }

    /// <summary>Passes writes through until a number of bytes, then fails as a full disk would.</summary>
    private sealed class BreakingStream(Stream inner, int bytesBeforeFailure) : Stream
    {
        /// <summary>
        /// Counts down over all writes to this stream, so the limit applies to their total and not
        /// to each one.
        /// </summary>
        private int left = bytesBeforeFailure;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        /// <summary>
        /// Writes what still fits before throwing, so a partial file really results. With 20 left
        /// and a buffer of 50, 20 bytes go through and the exception follows; a buffer of exactly
        /// 20 passes, and the next non-empty write fails.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int n = Math.Min(left, buffer.Length);
            inner.Write(buffer[..n]);
            left -= n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
