using System.Collections;
using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// The shop: one tab per animal type (the raised animal bar is its tab strip), each showing the type's animals as
/// tiles with the selected one turning on the stage above. Owned animals are chosen with a tap; new ones come from a
/// random pick paid with coins or a rewarded ad, from the win screen's unpacking, or from rewarded-ad views.
/// Unlocks, views and choices are saved the moment they happen.
/// </summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>Animals of one type that can be owned through the random pick.</summary>
    public const int MaxFreePerType = 4;

    /// <summary>Seconds the random pick's cursor rests on each candidate.</summary>
    public const float TickSeconds = 0.2f;

    /// <summary>One tab: its page, the preview model of each animal and the tiles, both in tier order.</summary>
    [DeepCopied]
    public sealed class ModelAnimal
    {
        public SceneObject? tab;
        public SceneObject?[] ArrAnimal = [];
        public ItemShop[] itemShop = [];
    }

    /// <summary>The shop is open; the bar's buttons switch its tab while it is.</summary>
    public static bool IsOpen;

    public static ShopManager? Instance;

    /// <summary>Per type (0 to 2), its tab.</summary>
    public ModelAnimal[] modelAnimal = [];

    /// <summary>Full-screen input blocker shown during a random pick.</summary>
    public SceneObject? UnClick;

    /// <summary>Selection frame on the selected tile; also the random pick's cursor.</summary>
    public SceneObject? ChooseItem;

    /// <summary>Coin price of the tab's next random pick.</summary>
    public Label? txtPrice;

    /// <summary>Per type, the unlocked tiles of kind <see cref="TypeGetAnimal.Free"/>.</summary>
    public int[] Arr_CountUnLock = new int[KeySave.SavedTypeCount];

    /// <summary>The tab on show.</summary>
    public int IndexTypeAnimal;

    public SceneObject? BtnUnlockReward;

    public SceneObject? BtnUnlockCoin;

    /// <summary>Counts one rewarded-ad view for the reward tile being viewed.</summary>
    public SceneObject? BtnGetCountReward;

    /// <summary>Type of the reward tile being viewed.</summary>
    public int IndexAnimalReward;

    /// <summary>Tier of the reward tile being viewed.</summary>
    public int IndexTypeAnimalReward;

    /// <summary>Frame on the reward tile being viewed.</summary>
    public SceneObject? ChooseItemReward;

    /// <summary>The not-enough-coins look over the coin button.</summary>
    public SceneObject? BtnNotCoin;

    /// <summary>The stage the preview models turn on; shown with the shop.</summary>
    public SceneObject? Stage;

    /// <summary>The name of the animal on the stage.</summary>
    public Label? txtName;

    private int Price => Arr_CountUnLock[IndexTypeAnimal] * KeySave.CoinBuyAnimal;

    protected override void Awake()
    {
        if (!Instance.Exists()) Instance = this;
    }

    protected override void OnEnable()
    {
        Stage?.SetActive(true);
        for (int type = 0; type < modelAnimal.Length; type++)
        {
            Arr_CountUnLock[type] = 0;
            var tiles = modelAnimal[type].itemShop;
            for (int tier = 0; tier < tiles.Length; tier++)
            {
                tiles[tier].Index = type;
                tiles[tier].IndexAnimal = tier;
                if (tiles[tier].Check() && tiles[tier].typeGetAnimal == TypeGetAnimal.Free) Arr_CountUnLock[type] += 1;
            }
        }
        _ChooseTypeAnimal(PlayerController.IndexTypeAnimal);
        // Only now, so that opening the shop plays no voice.
        SetOpen(true);
    }

    protected override void OnDisable()
    {
        Stage?.SetActive(false);
        UnClick?.SetActive(false);
        SetOpen(false);
    }

    private static void SetOpen(bool open) => IsOpen = open;

    protected override void Start() => WritePrice();

    /// <summary>Shows tab <paramref name="val"/>; the bee has none, so a bee level shows the birds.</summary>
    public void _ChooseTypeAnimal(int val)
    {
        IndexTypeAnimal = val;
        if (val == PlayerController.TypeBee)
        {
            IndexTypeAnimal = 0;
            CanvasManager.Instance.Live()?.ChooseTypeAnimal(0);
        }
        foreach (var tab in modelAnimal) tab.tab?.SetActive(false);
        modelAnimal[IndexTypeAnimal].tab?.SetActive(true);
        ChooseItemReward?.SetActive(false);
        ChooseAnimal(IndexTypeAnimal);
        WritePrice();
    }

    private void WritePrice()
    {
        // The first animal bought through the pick of a tab that owns none costs nothing.
        if (txtPrice is not null) txtPrice.Text = Price == 0 ? "FREE" : Price.ToString(CultureInfo.InvariantCulture);
        BtnNotCoin?.SetActive(GameManager.Coin < Price);
    }

    /// <summary>Shows the selected animal of type <paramref name="val"/>: its preview turns, its tile carries the frame.</summary>
    public void ChooseAnimal(int val)
    {
        int tier = PlayerController.ArrIndexTypeAnimal[val];
        HidePreviews();
        if (IsOpen) AudioManager.Instance.Live()?.GetSoundAnimal(val, tier);
        var tab = modelAnimal[val];
        if ((uint)tier < (uint)tab.itemShop.Length)
        {
            ShowPreview(val, tier);
            Frame(ChooseItem, tab.itemShop[tier], 0);
        }
        bool offer = CanPick();
        BtnUnlockReward?.SetActive(offer);
        BtnUnlockCoin?.SetActive(offer);
        BtnGetCountReward?.SetActive(false);
    }

    // The model keeps its template's name, "Kind Name": the stage's label reads the name.
    private void ShowPreview(int type, int tier)
    {
        var model = modelAnimal[type].ArrAnimal[tier];
        model?.SetActive(true);
        if (txtName is not null) txtName.Text = model is null ? "" : model.Name[(model.Name.IndexOf(' ') + 1)..].ToUpperInvariant();
    }

    private void HidePreviews()
    {
        foreach (var tab in modelAnimal)
            for (int i = 0; i < tab.itemShop.Length; i++) tab.ArrAnimal[i]?.SetActive(false);
    }

    // NOTE: a pick is offered only while a locked animal is left to win, so coins are never taken for nothing.
    private bool CanPick() => Arr_CountUnLock[IndexTypeAnimal] < MaxFreePerType && Candidates().Count > 0;

    private static void Frame(SceneObject? frame, ItemShop tile, int childIndex)
    {
        if (frame is null) return;
        frame.SetActive(true);
        frame.Node.SetParent(tile.Node, keepWorld: false);
        frame.Node.SetSiblingIndex(childIndex);
        frame.Node.LocalPosition = Vector3.Zero;
    }

    /// <summary>The random pick for a rewarded ad; no coins are taken.</summary>
    public void BtnRewardUnlockAnimal()
    {
        if (CanPick()) API.Instance.Live()?.ShowVideo(RandomPick);
    }

    /// <summary>The random pick for the tab's price in coins, after an interstitial; refused when the coins do not reach.</summary>
    public void BtnBuyCoin()
    {
        int price = Price;
        if (!CanPick() || GameManager.Coin < price) return;
        API.Instance.Live()?.ShowFull(() =>
        {
            GameManager.Instance.Live()?.GetCoin(-price);
            RandomPick();
        });
    }

    private void RandomPick()
    {
        UnClick?.SetActive(true);
        var candidates = Candidates();
        if (candidates.Count == 0)
        {
            UnClick?.SetActive(false);
            return;
        }
        StartSequence(timeRandomSkin(candidates));
    }

    // The tab's tiles, in order, that are still locked and bought through the pick.
    private List<ItemShop> Candidates() =>
        [.. modelAnimal[IndexTypeAnimal].itemShop.Where(t => !t.IsUnlock && t.typeGetAnimal == TypeGetAnimal.Free)];

    /// <summary>The random pick: the cursor runs twice over the candidates, then one of them, drawn evenly, is unlocked.</summary>
    private IEnumerator timeRandomSkin(List<ItemShop> val)
    {
        int n = val.Count;
        ChooseItem?.SetActive(true);
        for (int k = 0; k < 2 * n; k++)
        {
            Frame(ChooseItem, val[k % n], 2);
            if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundTickRandom);
            CanvasManager.Instance.Live()?.CallVibrate();
            yield return Wait.Seconds(TickSeconds);
        }
        // The winner does not depend on where the cursor stopped.
        var winner = val[Engine.Random.Range(0, n)];
        winner.UnLock();
        Frame(ChooseItem, winner, 0);
        UnClick?.SetActive(false);
        CanvasManager.Instance.Live()?.SetSpriteAnimal();
        Arr_CountUnLock[IndexTypeAnimal] += 1;
        ChooseAnimal(winner.Index);
        if (Arr_CountUnLock[IndexTypeAnimal] < MaxFreePerType) WritePrice();
        Celebrate(winner.Index, winner.IndexAnimal);
    }

    private static void Celebrate(int type, int tier)
    {
        if (AudioManager.Instance.Live() is not { } audio) return;
        audio.OnClip(audio.soundUnlockAnimal);
        audio.GetSoundAnimal(type, tier);
    }

    /// <summary>Takes up reward tile (type <paramref name="val_0"/>, tier <paramref name="val_1"/>) for viewing: its preview shows and the watch-ad button replaces the pick.</summary>
    public void ChoosebtnAnimalReward(int val_0, int val_1)
    {
        IndexAnimalReward = val_0;
        IndexTypeAnimalReward = val_1;
        BtnUnlockReward?.SetActive(false);
        BtnUnlockCoin?.SetActive(false);
        BtnGetCountReward?.SetActive(true);
        Frame(ChooseItemReward, modelAnimal[val_0].itemShop[val_1], 3);
        HidePreviews();
        AudioManager.Instance.Live()?.GetSoundAnimal(val_0, val_1);
        ShowPreview(val_0, val_1);
    }

    /// <summary>Counts one rewarded-ad view for the reward tile being viewed; enough views make it the type's animal.</summary>
    public void BtnGetCountAnimalReward() => API.Instance.Live()?.ShowVideo(() =>
    {
        var settings = Engine.Settings;
        int type = IndexAnimalReward, tier = IndexTypeAnimalReward;
        var tile = modelAnimal[type].itemShop[tier];
        settings.SetInt(KeySave.KeyRewardAnimal(type, tier), tile.Views + 1);
        settings.Save();
        tile.Check();
        if (tile.Views < tile.IndexReward) return;
        ChooseItemReward?.SetActive(false);
        PlayerController.ChooseTier(settings, type, tier);
        settings.Save();
        CanvasManager.Instance.Live()?.SetSpriteAnimal();
        ChooseAnimal(type);
        Celebrate(type, tier);
    });

    /// <summary>
    /// Closes the shop after an interstitial: back to the main menu, the bar falling back to rest. Refused while a
    /// random pick runs (its blocker covers the button, and the back key must not stop a pick that was paid for).
    /// </summary>
    public void BtnClose()
    {
        if (UnClick is { ActiveSelf: true }) return;
        API.Instance.Live()?.ShowFull(Close);
    }

    private void Close()
    {
        SetOpen(false);
        foreach (var tab in modelAnimal) tab.tab?.SetActive(false);
        var canvas = CanvasManager.Instance.Live();
        canvas?.MainUI?.SetActive(true);
        canvas?.GetButtonBee();
        ChooseAnimalUI.Instance.Live()?.CloseShop();
        SceneObject.SetActive(false);
    }
}
