using System.Collections;
using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// The win screen: it shows the coins the level paid into its tally, fills the unpack meter towards the next
/// animal (or a chest once every animal is out), swings the claim arrow over its multipliers, advances the
/// level index, and on the player's choice pays the coins and loads the next level.
/// </summary>
public sealed class WinManager : Behaviour
{
    /// <summary>Seconds from the screen opening to the meter, the arrow and the level's advance.</summary>
    public const float OpenSeconds = 2.5f;

    /// <summary>Seconds the meter takes to fill by one level's step.</summary>
    public const float FillSeconds = 2f;

    /// <summary>Seconds of one swing of the claim arrow from side to side.</summary>
    public const float SwingSeconds = 1f;

    /// <summary>Local z angle of the claim arrow at either end of its swing, degrees.</summary>
    public const float SwingDegrees = 85f;

    /// <summary>Seconds from a granted multiplied claim to the payout.</summary>
    public const float ClaimSeconds = 1f;

    /// <summary>Multiplier of a take-by-ad once every table entry is out.</summary>
    public const int ChestRewardMultiplier = 3;

    /// <summary>One entry of the unpack table: the animal's pictures and which animal it is.</summary>
    [DeepCopied]
    public sealed class TypeSpriteAnimalUnPack
    {
        public Sprite? OutLine;

        public Sprite? IconProcess;

        public Sprite? Base;

        /// <summary>x = animal type, y = the animal's tier within it; both used truncated.</summary>
        public Vector2 IndexAnimal;

        internal int Type => (int)IndexAnimal.X;

        internal int Tier => (int)IndexAnimal.Y;
    }

    /// <summary>Coins earned in the current level; the win screen pays it out and clears it.</summary>
    public static int Coin;

    /// <summary>The screen's main group, shown when the meter starts.</summary>
    public SceneObject? Main;

    /// <summary>The coins of this win: "+" and the tally.</summary>
    public Label? txtGetCoin;

    /// <summary>The claim arrow; it swings about its local z axis.</summary>
    public SceneObject? Arrow;

    public Image? iconAnimalOutLine;

    /// <summary>The filling picture of the next animal (or chest); its fill is the meter.</summary>
    public Image? iconAnimalProcess;

    /// <summary>The revealed animal (or open chest).</summary>
    public Image? iconAnimal;

    public SceneObject? _Light;

    /// <summary>The unpack meter, 0 to below 1 between wins.</summary>
    public float process;

    /// <summary>"+" and the multiplied tally the arrow points at.</summary>
    public Label? txtClaim;

    /// <summary>The claim multiplier the arrow points at, 2 to 5.</summary>
    public int IndexCliam;

    public Label? txtPercent;

    /// <summary>Table entries unpacked so far, which is also the index of the next one.</summary>
    public int IndexUnPack;

    /// <summary>The unpack table, in unpack order.</summary>
    public TypeSpriteAnimalUnPack[] typeSpriteAnimalUnPacks = [];

    /// <summary>The arrow, the claim label and the claim button.</summary>
    public SceneObject? GroupClaim;

    /// <summary>Take for a rewarded ad, offered from the third unpack on.</summary>
    public SceneObject? btnTake;

    /// <summary>Take for free, offered for the first two unpacks.</summary>
    public SceneObject? btnTakeFree;

    /// <summary>Decline offered beside <see cref="btnTake"/>.</summary>
    public SceneObject? BtnLoseIt;

    /// <summary>Decline offered when the meter did not complete.</summary>
    public SceneObject? BtnNothanks;

    public SceneObject? VfxWin;

    public Sprite? OutLineChest;

    public Sprite? ProcessChest;

    public Sprite? IconChest;

    // A multiplied claim was granted: the screen pays it shortly and takes no other way off meanwhile.
    private bool claimed;

    // PERF: the labels the screen counts through are made when it opens (each multiplier's claim) or once for the
    // run (the percents), not at each step of the swing and the count-up.
    [NotCopied] private readonly string[] claimTexts = new string[MaxMultiplier + 1];
    private const int MaxMultiplier = 5;
    private static readonly string[] Percents = [.. Enumerable.Range(0, 101).Select(n => Number(n) + "%")];

    protected override void Awake()
    {
        var settings = Engine.Settings;
        process = settings.GetFloat(KeySave.Process, 0f);
        IndexUnPack = settings.GetInt(KeySave.UnPackProcessInWin, 0);
    }

    protected override void OnEnable()
    {
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundHappy);
        VfxWin?.SetActive(true);
        if (txtGetCoin is not null) txtGetCoin.Text = "+" + Number(Coin);
        for (int m = 2; m <= MaxMultiplier; m++) claimTexts[m] = "+" + Number(m * Coin);
        GroupClaim?.SetActive(true);
        // No multiplier read yet: the arrow's first step writes this win's claim label.
        IndexCliam = 0;
        claimed = false;
        foreach (var o in (ReadOnlySpan<SceneObject?>)[btnTake, BtnNothanks, btnTakeFree, BtnLoseIt, Main]) o?.SetActive(false);
        if (Arrow is not null)
        {
            Arrow.Node.StopTweens();
            Arrow.Node.LocalEulerAngles = new Vector3(0f, 0f, SwingDegrees);
        }
        StartSequence(timeOpenMain());
        GetIconAnimal();
        Engine.App.AddBackHandler(Back);
    }

    protected override void OnDisable()
    {
        Coin = 0;
        VfxWin?.SetActive(false);
        Engine.App.RemoveBackHandler(Back);
    }

    /// <summary>A dying enemy pays its reward into the level's tally.</summary>
    public static void AddCoin(int val) => Coin = ProgressCheck.Add(Coin, val, 0, ProgressCheck.MaxCoin);

    // The back key takes the plain way off once the screen offers one, and is held while the meter still runs,
    // so a quit never falls between the level's advance and its payout.
    private bool Back()
    {
        if (Shown(BtnNothanks) || Shown(BtnLoseIt)) BtnClose();
        else if (Shown(btnTakeFree)) BtnTake();
        return true;
    }

    private static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    private IEnumerator timeOpenMain()
    {
        yield return Wait.Seconds(OpenSeconds);
        OpenPopup();
    }

    private bool TableLeft => IndexUnPack < typeSpriteAnimalUnPacks.Length;

    /// <summary>The pictures of the next animal to unpack, or the chest once the table is exhausted.</summary>
    public void GetIconAnimal()
    {
        if (TableLeft)
        {
            var entry = typeSpriteAnimalUnPacks[IndexUnPack];
            SetSprite(iconAnimalOutLine, entry.OutLine, nativeSize: false);
            SetSprite(iconAnimalProcess, entry.IconProcess, nativeSize: false);
            SetSprite(iconAnimal, entry.Base, nativeSize: false);
        }
        else
        {
            SetSprite(iconAnimalOutLine, OutLineChest, nativeSize: true);
            SetSprite(iconAnimalProcess, ProcessChest, nativeSize: true);
            SetSprite(iconAnimal, IconChest, nativeSize: true);
        }
        _Light?.SetActive(false);
        iconAnimalProcess?.SceneObject.SetActive(true);
        iconAnimalOutLine?.SceneObject.SetActive(true);
        iconAnimal?.SceneObject.SetActive(false);
    }

    private static void SetSprite(Image? image, Sprite? sprite, bool nativeSize)
    {
        if (image is null) return;
        image.Sprite = sprite;
        if (nativeSize) image.SetNativeSize();
    }

    /// <summary>The meter's step for the level just won: big steps early, so the first animals come quickly.</summary>
    public float GetValueProcess() => StepAt(GameManager.IndexLevel);

    /// <summary>The meter's step for a win of level index <paramref name="indexLevel"/>.</summary>
    public static float StepAt(int indexLevel) => indexLevel switch
    {
        0 or 1 => 0.5f,
        >= 2 and <= 4 => 1f / 3f,
        >= 5 and <= 12 => 0.25f,
        _ => 0.2f,
    };

    /// <summary>
    /// The meter fills by this level's step (unpacking the next animal when it completes), the arrow starts to
    /// swing, and the level index advances: from here on the progress is kept whatever the player does.
    /// </summary>
    public void OpenPopup()
    {
        float step = GetValueProcess();
        if (iconAnimalProcess is { } fill)
        {
            fill.FillAmount = process;
            StartSequence(timeRunPercent(process));
            float old = process;
            fill.StopTweens();
            fill.TweenFill(old + step, FillSeconds).SetEase(Ease.Linear).OnComplete(Reveal);
        }
        process += step;
        var settings = Engine.Settings;
        if (process >= 1f)
        {
            foreach (var o in (ReadOnlySpan<SceneObject?>)[GroupClaim, btnTake, btnTakeFree, BtnLoseIt]) o?.SetActive(false);
            if (TableLeft) UnPack(typeSpriteAnimalUnPacks[IndexUnPack]);
            process = 0f;
        }
        settings.SetFloat(KeySave.Process, process);
        Main?.SetActive(true);
        SwingArrow();
        // The advance saves the meter and the unpack with it.
        GameManager.Instance.Live()?.GetLevel();
    }

    private void UnPack(TypeSpriteAnimalUnPack entry)
    {
        var settings = Engine.Settings;
        Unlock(settings, entry.Type, entry.Tier, PlayerController.ArrIndexTypeAnimal[entry.Type]);
        IndexUnPack += 1;
        settings.SetInt(KeySave.UnPackProcessInWin, IndexUnPack);
    }

    // A type not yet available (chosen tier -1) gets this animal as its chosen one; the bar shows it from the next level on.
    private static void Unlock(SettingsStore settings, int type, int tier, int chosenTier)
    {
        if (chosenTier == -1) PlayerController.ChooseTier(settings, type, tier);
        settings.SetInt(KeySave.KeyUnLockAnimal(type, tier), 1);
    }

    /// <summary>
    /// Brings saved unpack progress up to what a new game has on reaching level index <paramref name="indexLevel"/>:
    /// the animals the wins before it unpack, and the meter's fill. Progress already further on is kept, so a run
    /// started at a later level (the developer's start level) meets each obstacle with the animal a player has by then.
    /// </summary>
    public static void CatchUp(SettingsStore settings, int indexLevel)
    {
        var table = ShopPanel.UnpackOrder;
        float process = 0f;
        int unpacked = 0;
        for (int index = 0; index < indexLevel; index++)
        {
            process += StepAt(index);
            if (process < 1f) continue;
            unpacked++;
            process = 0f;
        }
        unpacked = Math.Min(unpacked, table.Length);
        int saved = settings.GetInt(KeySave.UnPackProcessInWin, 0);
        if (saved > unpacked || (saved == unpacked && settings.GetFloat(KeySave.Process, 0f) >= process)) return;
        for (int entry = saved; entry < unpacked; entry++)
        {
            var (type, tier) = table[entry];
            Unlock(settings, type, tier, settings.GetInt(KeySave.KeyIndexTypeAnimal(type), 0));
        }
        settings.SetInt(KeySave.UnPackProcessInWin, unpacked);
        settings.SetFloat(KeySave.Process, process);
    }

    // When the meter has filled: the decline button, or the unpacked animal and its take buttons.
    private void Reveal()
    {
        if (claimed) return;
        if (process != 0f)
        {
            BtnNothanks?.SetActive(true);
            return;
        }
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundCollectItem);
        iconAnimalProcess?.SceneObject.SetActive(false);
        iconAnimal?.SceneObject.SetActive(true);
        _Light?.SetActive(true);
        int unpacked = IndexUnPack - 1;
        btnTake?.SetActive(unpacked > 1);
        BtnLoseIt?.SetActive(unpacked > 1);
        btnTakeFree?.SetActive(unpacked < 2);
    }

    private void SwingArrow()
    {
        if (Arrow is null) return;
        var node = Arrow.Node;
        node.StopTweens();
        node.TweenLocalRotation(new Vector3(0f, 0f, -SwingDegrees), SwingSeconds)
            .SetEase(Ease.InQuad)
            .SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(ReadArrow);
    }

    // PERF: the label is written when the multiplier changes, not on every step of the swing.
    private void ReadArrow()
    {
        int multiplier = GetIndexArrow();
        if (multiplier == IndexCliam && txtClaim is { Text.Length: > 0 }) return;
        IndexCliam = multiplier;
        if (txtClaim is not null) txtClaim.Text = claimTexts[IndexCliam];
    }

    // The percent count-up: half a percent a frame, with a tick on every multiple of three. A meter that overfills
    // (a saved meter from before a jump in level, where the steps no longer add up to exactly 1) reads 100 %.
    private IEnumerator timeRunPercent(float val)
    {
        float step = GetValueProcess();
        int start = (int)(val * 100f), end = Math.Min((int)((val + step) * 100f), 100);
        float v = start;
        while (v < end)
        {
            v += 0.5f;
            int shown = (int)v;
            if (txtPercent is not null) txtPercent.Text = Percent(shown);
            if (shown % 3 == 0)
            {
                if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundParcent);
                CanvasManager.Instance.Live()?.CallVibrate();
            }
            yield return null;
        }
        if (txtPercent is not null) txtPercent.Text = Percent(end);
    }

    /// <summary>The claim multiplier the arrow points at, read from its local z angle.</summary>
    public int GetIndexArrow() => MultiplierAt(Arrow?.Node.LocalEulerAngles.Z ?? SwingDegrees);

    /// <summary>The multiplier of an arrow angle (0 to 360 degrees): ×2 high on the near side, ×3 around upright, ×4, then ×5 low on the far side.</summary>
    public static int MultiplierAt(float z) => z switch
    {
        >= 25f and < 85f => 2,
        (>= 0f and < 25f) or (>= 340f and <= 360f) => 3,
        >= 310f and < 340f => 4,
        _ => 5,
    };

    /// <summary>Multiplies the coins by the arrow's value for a rewarded ad; with no ad ready the arrow swings on under the no-video notice.</summary>
    public void BtnClaim()
    {
        if (claimed || API.Instance.Live() is not { } api) return;
        if (api.Max.Live()?.HaveRewardedAd() != true)
        {
            CanvasManager.Instance.Live()?.ShowNoVideo();
            return;
        }
        Arrow?.Node.StopTweens();
        api.ShowVideo(() =>
        {
            // A quick tap on a decline in the second before the payout must not throw the ad's reward away.
            claimed = true;
            HideTakes();
            BtnNothanks?.SetActive(false);
            StartSequence(ClaimCoinCroutine());
        });
    }

    private IEnumerator ClaimCoinCroutine()
    {
        yield return Wait.Seconds(ClaimSeconds);
        PayAndGoOn(IndexCliam * Coin);
    }

    /// <summary>Takes the unpacked animal and the coins, after an interstitial.</summary>
    public void BtnTake() => Unclaimed()?.ShowFull(() =>
    {
        HideTakes();
        Collected();
        PayAndGoOn(Coin);
    });

    /// <summary>Takes the coins for a rewarded ad, which also counts one view towards the unpacked animal.</summary>
    public void BtnTakeReward() => Unclaimed()?.ShowVideo(() =>
    {
        int unpacked = IndexUnPack - 1;
        if ((uint)unpacked < (uint)typeSpriteAnimalUnPacks.Length)
        {
            HideTakes();
            var entry = typeSpriteAnimalUnPacks[unpacked];
            var settings = Engine.Settings;
            string key = KeySave.KeyRewardAnimal(entry.Type, entry.Tier);
            settings.SetInt(key, settings.GetInt(key, 0) + 1);
            Collected();
            PayAndGoOn(Coin);
        }
        else PayAndGoOn(ChestRewardMultiplier * Coin);
    });

    /// <summary>Goes on with the plain coins, after an interstitial.</summary>
    public void BtnClose() => Unclaimed()?.ShowFull(() => PayAndGoOn(Coin));

    // The facade for a way off the screen, unless a multiplied claim is already on its way.
    private API? Unclaimed() => claimed ? null : API.Instance.Live();

    private void HideTakes()
    {
        foreach (var o in (ReadOnlySpan<SceneObject?>)[btnTake, btnTakeFree, BtnLoseIt]) o?.SetActive(false);
    }

    private void Collected()
    {
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundCollectGetItem);
        CanvasManager.Instance.Live()?.CallVibrate();
    }

    // Every way off the screen: pay, load the level the index now names, and close.
    private void PayAndGoOn(int coins)
    {
        if (GameManager.Instance.Live() is { } game)
        {
            game.GetCoin(coins);
            game.LoadLevel();
        }
        SceneObject.SetActive(false);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Percent(int n) => Percents[Math.Clamp(n, 0, 100)];
}
