using System.Collections;
using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// The player's progress while the game runs (level index, coins, power boosts), and the one way
/// into a level: <see cref="LoadLevel()"/> replaces the current level with the template the level index names.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>Path prefix of the level templates.</summary>
    public const string LevelPath = "Levels/";

    /// <summary>Name of the holder of the current level instance.</summary>
    public const string ParentlevelName = "Parentlevel";

    /// <summary>The templates that are bee levels: only bees are launched there.</summary>
    public static readonly int[] BeeLevels = [6, 10, 14, 19, 24, 29, 34, 39, 44, 49, 54, 59, 64, 69];

    /// <summary>The icons of one animal type, one per animal within the type.</summary>
    [DeepCopied]
    public sealed class TypeAnimal
    {
        public Sprite[] SpriteAnimal = [];
    }

    /// <summary>The power boosts the power-boost reward gives: the most the counter holds.</summary>
    public const int PowerBostReward = 4;

    public static GameManager? Instance;

    /// <summary>Level index, 0-based and unbounded; the HUD shows it plus 1.</summary>
    public static int IndexLevel;

    public static int Coin;

    /// <summary>Power-boost counter; above 0 launched animals are golden. May go below 0.</summary>
    public static int IndexPowerBost;

    /// <summary>True once the current level has been instantiated; false while it is being replaced.</summary>
    public static bool IsStartGame;

    private int IndexLevelPlay;

    private SceneObject? Parentlevel;

    /// <summary>Per animal type (0 bird, 1 primate, 2 herbivore, 3 bee), its icons.</summary>
    public TypeAnimal[] typeAnimals = [];

    /// <summary>Template number of the level being played.</summary>
    internal int PlayedTemplate => IndexLevelPlay;

    /// <summary>The holder of the current level instance.</summary>
    internal SceneObject? LevelHolder => Parentlevel;

    /// <summary>The spent parts the next level load is made from.</summary>
    internal LevelParts Parts => Engine.GetSystem<LevelParts>();

    public static bool IsBeeLevel(int template) => Array.IndexOf(BeeLevels, template) >= 0;

    protected override void Awake()
    {
        if (!Instance.Exists()) Instance = this;
        var settings = Engine.Settings;
        IndexLevel = settings.GetInt(KeySave.IndexLevel, 0);
        Coin = settings.GetInt(KeySave.Coin, 0);
        IndexPowerBost = settings.GetInt(KeySave.PowerBost, 0);
    }

    protected override void Start()
    {
        GetCoin(0);
        LoadLevel();
    }

    /// <summary>
    /// Adds <paramref name="val"/> coins (negative to spend) and saves the balance at once: a payout or a purchase is
    /// on disk before anything else happens. The balance stays within 0 to <see cref="ProgressCheck.MaxCoin"/>.
    /// </summary>
    public void GetCoin(int val)
    {
        Coin = ProgressCheck.Add(Coin, val, 0, ProgressCheck.MaxCoin);
        Engine.Settings.SetInt(KeySave.Coin, Coin);
        Engine.Settings.Save();
        if (CanvasManager.Instance.Live() is not { } canvas) return;
        if (canvas.txtCoin is { } label) label.Text = Coin.ToString(CultureInfo.InvariantCulture);
        canvas.CheckPriceButtonTypeAnimal();
    }

    /// <summary>Advances the level index by one (up to <see cref="ProgressCheck.MaxIndexLevel"/>) and saves it at once.</summary>
    public void GetLevel()
    {
        IndexLevel = ProgressCheck.Add(IndexLevel, 1, 0, ProgressCheck.MaxIndexLevel);
        Engine.Settings.SetInt(KeySave.IndexLevel, IndexLevel);
        Engine.Settings.Save();
    }

    /// <summary>
    /// A level's first launch spends one power boost (even at 0 or below) and writes the count; it reaches the disk
    /// with the level's win or loss, so the first tap costs no disk write.
    /// </summary>
    public void SpendPowerBost()
    {
        IndexPowerBost = ProgressCheck.Add(IndexPowerBost, -1, ProgressCheck.MinPowerBost, PowerBostReward);
        Engine.Settings.SetInt(KeySave.PowerBost, IndexPowerBost);
    }

    /// <summary>The power-boost reward: the count becomes <see cref="PowerBostReward"/>, saved at once.</summary>
    public void GivePowerBost()
    {
        IndexPowerBost = PowerBostReward;
        Engine.Settings.SetInt(KeySave.PowerBost, IndexPowerBost);
        Engine.Settings.Save();
    }

    /// <summary>Makes <paramref name="indexLevel"/> the level index, unsaved, and loads it.</summary>
    public void LoadLevel(int indexLevel)
    {
        IndexLevel = indexLevel;
        LoadLevel();
    }

    /// <summary>Replaces the level with the one the level index names.</summary>
    public void LoadLevel()
    {
        IndexLevelPlay = KeySave.TemplateOf(IndexLevel);
        ChangeAnimalBee(IndexLevelPlay);
        CanvasManager.Instance.Live()?._Reset();
        PlayerController.Instance.Live()?._Reset();
        LoseManager.OfferRevive();
        StartSequence(timeLoadLevel());
    }

    /// <summary>Forces the bee type on a bee template, and releases it on the next ordinary one.</summary>
    public void ChangeAnimalBee(int val)
    {
        if (IsBeeLevel(val))
        {
            PlayerController.SetIndexTypeAnimal(PlayerController.TypeBee);
            CanvasManager.Instance.Live()?.GetButtonBee();
            // The hands have a pose of their own for bees.
            PlayerController.Instance.Live()?.SetTypeHand(PlayerController.TypeBee);
        }
        else if (PlayerController.IndexTypeAnimal == PlayerController.TypeBee)
        {
            PlayerController.SetIndexTypeAnimal(0);
            CanvasManager.Instance.Live()?.ChooseTypeAnimal(0);
            PlayerController.Instance.Live()?.SetTypeHand(0);
        }
    }

    private IEnumerator timeLoadLevel()
    {
        IsStartGame = false;
        // The bike chase parents the player to its truck; the player must outlive the level.
        PlayerController.Instance.Live()?.Node.SetParent(null);
        // PERF: the old level's parts are made into the new one's where their shapes agree, rather than garbage.
        if (Parentlevel.Exists()) Parts.Retire(Parentlevel);
        while (Parentlevel.Exists()) yield return null;
        Parentlevel = Engine.CreateObject(ParentlevelName);
        var template = Engine.Resources.Load<SceneObject>(TemplatePath(IndexLevelPlay));
        if (template is not null) Parts.Place(template, Parentlevel);
        IsStartGame = true;
        API.Instance.Live()?.LogShow_LevelStart(SavedLevelNumber(Engine),
            Engine.Settings.GetInt(KeySave.Coin, 0).ToString(CultureInfo.InvariantCulture));
    }

    private static string TemplatePath(int template) => LevelPath + template.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the template of the level the saved index names, ahead of its load: the main scene does this while it is
    /// built behind the loading screen, so the first frame of play only places the level. PERF: about 45 ms at launch.
    /// </summary>
    public static void PrepareSavedLevel(Engine engine) => PrepareLevel(engine, engine.Settings.GetInt(KeySave.IndexLevel, 0));

    /// <summary>
    /// Builds the template of level index <paramref name="indexLevel"/> ahead of its load (unless it was already),
    /// readies copying it, and readies in the level stock the parts it has more of than any template before.
    /// </summary>
    public static void PrepareLevel(Engine engine, int indexLevel)
    {
        if (engine.Resources.Load<SceneObject>(TemplatePath(KeySave.TemplateOf(indexLevel))) is not { } template) return;
        engine.PrepareCopies(template);
        engine.GetSystem<LevelParts>().Reserve(template);
    }

    /// <summary>The saved level as the player reads it (index + 1), the way the analytics events report it.</summary>
    internal static string SavedLevelNumber(Engine engine) =>
        (engine.Settings.GetInt(KeySave.IndexLevel, 0) + 1).ToString(CultureInfo.InvariantCulture);
}
