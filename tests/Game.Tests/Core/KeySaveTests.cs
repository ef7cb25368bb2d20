/*
 * Pins the text of the composed settings keys, because a changed key would leave a player's saved
 * value unread. A table compares keys with their exact text, a second test repeats one under a
 * foreign culture, and a loop checks that the end cage keys repeat after 72 levels. The last test
 * reads an empty store to show what a new player gets.
 */
using System.Globalization;

namespace Tamerok.Game.Tests.Core;

public class KeySaveTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the composed key and its expected text. The
    /// cage key takes the level modulo 72, so 149 gives 5.
    /// </summary>
    public static TheoryData<string, string, string> ComposedKeys => new()
    {
        { "chosen primate", KeySave.KeyIndexTypeAnimal(1), "_IndexTypeAnimal_1" },
        { "negative number", KeySave.KeyIndexTypeAnimal(-1), "_IndexTypeAnimal_-1" },
        { "herbivore 3 unlocked", KeySave.KeyUnLockAnimal(2, 3), "2_UnLockAnimal_3" },
        { "first bird unlocked", KeySave.KeyUnLockAnimal(0, 0), "0_UnLockAnimal_0" },
        { "two-digit animal", KeySave.KeyRewardAnimal(1, 12), "1RewardAnimal12" },
        { "bird upgrades", KeySave.KeyUpgrageAnimal(0), "UpgrageAnimal_0" },
        { "rock pointer arrow", KeySave.KeyToturialCage(3), "ToturialCage3" },
        { "end cage", KeySave.KeyAnimalCage(5), "AnimalCage5" },
        { "end cage after the wrap", KeySave.KeyAnimalCage(72), "AnimalCage0" },
        { "end cage on the third pass", KeySave.KeyAnimalCage(149), "AnimalCage5" },
    };

    [Theory]
    [MemberData(nameof(ComposedKeys))]
    public void Composed_keys_join_their_parts_in_decimal_without_separators(string which, string composed, string expected) =>
        Assert.True(expected == composed, $"{which}: {composed}");

    [Fact]
    public void Composed_keys_do_not_follow_the_machine_culture()
    {
        // The culture belongs to the thread, so it is put back in the finally block even when the
        // assert fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes negative numbers with U+2212, not a hyphen.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal("_IndexTypeAnimal_-1", KeySave.KeyIndexTypeAnimal(-1));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Levels_72_apart_share_the_end_cage_key()
    {
        // Covers a full pass, pairing 0 with 72 and so on up to 71 with 143.
        for (int i = 0; i < KeySave.MaxLevel; i++)
            Assert.Equal(KeySave.KeyAnimalCage(i), KeySave.KeyAnimalCage(i + KeySave.MaxLevel));
    }

    [Fact]
    public void Every_key_reads_as_its_default_on_an_empty_store()
    {
        // The store is made without a folder, so nothing saved on the machine can leak in.
        var s = new SettingsStore();
        Assert.Equal(0, s.GetInt(KeySave.IndexLevel, 0));
        Assert.Equal(0, s.GetInt(KeySave.Coin, 0));
        Assert.Equal(0, s.GetInt(KeySave.PowerBost, 0));
        Assert.Equal(0, s.GetInt(KeySave.DefaultIndexTypeAnimal, 0));
        for (int type = 0; type < KeySave.SavedTypeCount; type++)
        {
            // Reading 0 here means the default passed in, not a value found in the store.
            Assert.Equal(0, s.GetInt(KeySave.KeyIndexTypeAnimal(type), 0));
            Assert.Equal(0, s.GetInt(KeySave.KeyUnLockAnimal(type, 0), 0));
        }
        // Absent, the rating flag reads as "already rated" in the win flow: no rate-us panel before the boot scene ran.
        Assert.Equal(1, s.GetInt(KeySave.RateUs, 1));
    }
}
