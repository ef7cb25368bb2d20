using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// The ranges saved progress keeps to: what the game itself can produce. A saved value outside them (a file edited
/// by hand, damaged, or written by a faulty build) is replaced by the nearest value inside, with a warning naming the
/// key, before anything reads it; the game's own arithmetic on coins and the level index stays inside them too.
/// </summary>
public static class ProgressCheck
{
    /// <summary>Highest level index kept: far beyond any player, and far from where adding to it could overflow.</summary>
    public const int MaxIndexLevel = 1_000_000;

    /// <summary>Largest coin balance kept.</summary>
    public const int MaxCoin = 1_000_000_000;

    /// <summary>
    /// Highest upgrade level kept. The bar sells levels past the animals' five copies (the price keeps rising), and a
    /// rewarded ad gives one free, so the level is bounded only where its price would pass the largest balance.
    /// </summary>
    public const int MaxUpgradeLevel = MaxCoin / BtnChooseTypeAnimal.PriceStep;

    /// <summary>
    /// Lowest power-boost count: each level's first launch spends one, even below 0, so it can fall by as many
    /// levels as there are.
    /// </summary>
    public const int MinPowerBost = -MaxIndexLevel;

    /// <summary>Keeps every saved progress value within its range, warning about each one it moves.</summary>
    public static void Apply(SettingsStore settings, Log log)
    {
        Keep(settings, log, KeySave.IndexLevel, 0, MaxIndexLevel);
        Keep(settings, log, KeySave.Coin, 0, MaxCoin);
        Keep(settings, log, KeySave.PowerBost, MinPowerBost, GameManager.PowerBostReward);
        Keep(settings, log, KeySave.DefaultIndexTypeAnimal, 0, PlayerController.TypeCount - 1);
        // The bird is always available; the other types are −1 until their first animal is unpacked.
        for (int type = 0; type < KeySave.SavedTypeCount; type++)
            Keep(settings, log, KeySave.KeyIndexTypeAnimal(type), type == 0 ? 0 : -1, AnimalTemplates.TierCount(type) - 1);
        for (int type = 0; type < PlayerController.TypeCount; type++)
            Keep(settings, log, KeySave.KeyUpgrageAnimal(type), 0, MaxUpgradeLevel);
        Keep(settings, log, KeySave.UnPackProcessInWin, 0, ShopPanel.UnpackOrder.Length);
        KeepUnpackedUnlocked(settings, log);
        KeepFloat(settings, log, KeySave.Process, 0f, 1f);
    }

    // Every animal the win screen has unpacked is unlocked; a count past one that is not (saved by a build whose table
    // held other animals) is taken back to it, so that it is unpacked and not skipped for good.
    private static void KeepUnpackedUnlocked(SettingsStore settings, Log log)
    {
        int saved = settings.GetInt(KeySave.UnPackProcessInWin, 0);
        int kept = 0;
        while (kept < saved && settings.GetInt(KeySave.KeyUnLockAnimal(ShopPanel.UnpackOrder[kept].Type, ShopPanel.UnpackOrder[kept].Tier), 0) == 1) kept++;
        if (kept == saved) return;
        settings.SetInt(KeySave.UnPackProcessInWin, kept);
        log.Warning($"Saved progress: {KeySave.UnPackProcessInWin} was {Number(saved)}, but entry {Number(kept)} of the unpack table is still locked; it is now {Number(kept)}.");
    }

    /// <summary><paramref name="value"/> + <paramref name="add"/>, kept within <paramref name="min"/> to <paramref name="max"/> without overflowing on the way.</summary>
    public static int Add(int value, int add, int min, int max) => (int)Math.Clamp((long)value + add, min, max);

    private static void Keep(SettingsStore settings, Log log, string key, int min, int max)
    {
        if (!settings.HasKey(key)) return;
        int saved = settings.GetInt(key, min);
        int kept = Math.Clamp(saved, min, max);
        if (kept == saved) return;
        settings.SetInt(key, kept);
        log.Warning($"Saved progress: {key} was {Number(saved)}, outside {Number(min)} to {Number(max)}; it is now {Number(kept)}.");
    }

    // NaN is nearest to nothing: it becomes the low end.
    private static void KeepFloat(SettingsStore settings, Log log, string key, float min, float max)
    {
        if (!settings.HasKey(key)) return;
        float saved = settings.GetFloat(key, min);
        if (saved >= min && saved <= max) return;
        float kept = float.IsNaN(saved) ? min : Math.Clamp(saved, min, max);
        settings.SetFloat(key, kept);
        log.Warning($"Saved progress: {key} was {saved.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; it is now {kept.ToString(CultureInfo.InvariantCulture)}.");
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
