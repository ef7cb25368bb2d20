using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// Every saved key, tag and animation parameter of the game, spelled once, and the tuning
/// constants several subsystems share. Keys that carry a number are composed only by the
/// methods at the end, so a number is always written the same way.
/// </summary>
public static class KeySave
{
    // Settings-store keys.
    public const string IndexLevel = "IndexLevel";
    public const string Coin = "Coin";
    public const string IndexTypeAnimal = "_IndexTypeAnimal_";
    public const string DefaultIndexTypeAnimal = "DefaultIndexTypeAnimal";
    public const string UnLockAnimal = "_UnLockAnimal_";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Vibrate = "Vibrate";
    public const string UpgrageAnimal = "UpgrageAnimal_";
    public const string Process = "Process";
    public const string UnPackProcessInWin = "UnPackProcessInWin";
    public const string RewardAnimal = "RewardAnimal";
    public const string ToturialCage = "ToturialCage";
    public const string AnimalCage = "AnimalCage";
    public const string PowerBost = "PowerBost";

    // Plain keys the boot scene, the screens and the services read and write.
    public const string IsGameStart = "ISGAMESTART";
    public const string RateUs = "RateUs";
    public const string LevelStartRate = "LevelStartRate";
    public const string InterAdCappingTime = "inter_ad_capping_time";
    public const string OpenAdCappingTime = "open_ad_capping_time";
    public const string OnOffOpenAds = "OnOffOpenAds";
    public const string ShowInterChooseAnimal = "Show_Inter_ChooseAnimal";
    public const string RemoveAds = "RemoveAds";
    public const string D0TimeMinutes = "D0_Time_Minutes";
    public const string D0_5Minutes = "D0_5_Minutes";
    public const string D0_10Minutes = "D0_10_Minutes";
    public const string D0_15Minutes = "D0_15_Minutes";
    public const string D0_20Minutes = "D0_20_Minutes";
    public const string D0_30Minutes = "D0_30_Minutes";
    public const string PlayAppTimes = "Play_App_Times";

    // Tags; compared exactly and case-sensitively.
    public const string TagPlayer = "Player";
    public const string TagEnemy = "Enemy";
    public const string TagRagDoll = "RagDoll";
    public const string TagDie = "Die";
    public const string TagDiePlayer = "DiePlayer";
    public const string TagDiePlayerBike = "DiePlayerBike";
    public const string TagItem = "Item";
    public const string TagMotoBike = "MotoBike";
    public const string TagGround = "Ground";
    public const string TagAnimalBird = "AnimalBird";
    public const string TagAnimalPrimate = "AnimalPrimate";
    public const string TagAnimalHerbivore = "AnimalHerbivore";
    public const string TagAnimalBee = "AnimalBee";

    // Animation controller parameters. The two hand selectors really do differ in word order.
    public const string AnimHandIdle = "HandIdle";
    public const string AnimIndexHandIdle = "IndexHandIdle";
    public const string AnimHandAttack = "HandAttack";
    public const string AnimIndexHandAttack = "HandIndexAttack";
    public const string AnimIdle = "Idle";
    public const string AnimStop = "Stop";
    public const string AnimWalk = "Walk";
    public const string AnimTreeWalk = "TreeWalk";
    public const string AnimGetUp = "GetUp";
    public const string AnimAttack = "Attack";
    public const string AnimTreeAttack = "TreeAttack";
    public const string AnimJump = "Jump";
    public const string AnimTreeJump = "TreeJump";
    public const string AnimOpenBridge = "Open";
    public const string AnimFly = "Fly";
    public const string AnimRescue = "Rescue";

    // Tuning constants.
    /// <summary>Number of level templates; the level index is taken modulo this.</summary>
    public const int MaxLevel = 72;
    /// <summary>Walking speed of enemies on foot, units per second.</summary>
    public const float Speed = 0.75f;
    /// <summary>Life time of launched birds, herbivores, bees and freed parrots, seconds.</summary>
    public const float TimeDieAnimal = 5.0f;
    /// <summary>Seconds an enemy lies as a ragdoll before it gets up.</summary>
    public const float TimeOffRagDoll = 3.0f;
    /// <summary>Coin price unit of an animal in the shop.</summary>
    public const int CoinBuyAnimal = 500;

    /// <summary>The animal types whose chosen animal is saved (bird, primate, herbivore); the bee has none.</summary>
    public const int SavedTypeCount = 3;

    /// <summary>"_IndexTypeAnimal_" + type: the chosen animal within a type.</summary>
    public static string KeyIndexTypeAnimal(int type) => IndexTypeAnimal + Number(type);

    /// <summary>type + "_UnLockAnimal_" + animal: 1 once that animal is unlocked.</summary>
    public static string KeyUnLockAnimal(int type, int animal) => Number(type) + UnLockAnimal + Number(animal);

    /// <summary>type + "RewardAnimal" + animal: rewarded ads watched towards that animal.</summary>
    public static string KeyRewardAnimal(int type, int animal) => Number(type) + RewardAnimal + Number(animal);

    /// <summary>"UpgrageAnimal_" + type: the upgrade level of a type.</summary>
    public static string KeyUpgrageAnimal(int type) => type switch
    {
        // Every launch reads its type's key: the four types' keys are constants, so that costs no new text.
        0 => UpgrageAnimal + "0",
        1 => UpgrageAnimal + "1",
        2 => UpgrageAnimal + "2",
        3 => UpgrageAnimal + "3",
        _ => UpgrageAnimal + Number(type),
    };

    /// <summary>"ToturialCage" + n: the level index on which tutorial arrow n (1 boar cage, 2 bridge button, 3 rock pointer) was first shown.</summary>
    public static string KeyToturialCage(int n) => ToturialCage + Number(n);

    /// <summary>"AnimalCage" + (level index modulo <see cref="MaxLevel"/>): the level index on which a template's end cage was first met.</summary>
    public static string KeyAnimalCage(int indexLevel) => AnimalCage + Number(TemplateOf(indexLevel));

    /// <summary>
    /// For a key that keeps the level index on which something was first met: records <paramref name="indexLevel"/>
    /// if none is kept yet, and tells whether this is that level index.
    /// </summary>
    public static bool FirstMetOn(SettingsStore settings, string key, int indexLevel)
    {
        if (settings.GetInt(key, 0) == 0) settings.SetInt(key, indexLevel);
        return settings.GetInt(key, 0) == indexLevel;
    }

    /// <summary>The template a level index plays: the index modulo <see cref="MaxLevel"/>, from 0 even for an index below 0.</summary>
    public static int TemplateOf(int indexLevel) => (indexLevel % MaxLevel + MaxLevel) % MaxLevel;

    // The ordinary decimal form: no separators, a minus sign for negatives, whatever the machine's culture.
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
