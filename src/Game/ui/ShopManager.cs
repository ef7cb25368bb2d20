namespace Tamerok.Game;

/// <summary>
/// The shop: one tab per animal type (the raised animal bar is its tab strip), each showing the type's animals
/// as tiles; an unlocked animal's tile makes it the type's launched animal.
/// </summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>The shop is open; the bar's buttons switch its tab while it is.</summary>
    public static bool IsOpen;

    public static ShopManager? Instance;

    /// <summary>Selection frame on the selected tile.</summary>
    public SceneObject? ChooseItem;

    /// <summary>The tab on show.</summary>
    public int IndexTypeAnimal;

    /// <summary>The tiles of the tab on show, one per animal of the type.</summary>
    public ItemShop[] itemShop = [];

    protected override void Awake()
    {
        if (!Instance.Exists()) Instance = this;
    }

    protected override void OnEnable()
    {
        int type = PlayerController.IndexTypeAnimal;
        _ChooseTypeAnimal(type == PlayerController.TypeBee ? 0 : type);
        IsOpen = true;
    }

    /// <summary>Shows tab <paramref name="val"/>: its animals' tiles and the one selected.</summary>
    public void _ChooseTypeAnimal(int val)
    {
        IndexTypeAnimal = val;
        for (int j = 0; j < itemShop.Length; j++)
        {
            itemShop[j].Index = val;
            itemShop[j].IndexAnimal = j;
            itemShop[j].Check();
        }
        ChooseAnimal(val);
    }

    /// <summary>Puts the selection frame on the launched animal of type <paramref name="val"/>.</summary>
    public void ChooseAnimal(int val)
    {
        int tier = PlayerController.ArrIndexTypeAnimal[val];
        if (ChooseItem is null || (uint)tier >= (uint)itemShop.Length) return;
        var frame = ChooseItem.Node;
        frame.SetParent(itemShop[tier].Node, keepWorld: false);
        frame.LocalPosition = Vector3.Zero;
    }

    /// <summary>Closes the shop after an interstitial: back to the main menu, the bar falling back to rest.</summary>
    public void BtnClose() => API.Instance.Live()?.ShowFull(() =>
    {
        IsOpen = false;
        var canvas = CanvasManager.Instance.Live();
        canvas?.MainUI?.SetActive(true);
        canvas?.GetButtonBee();
        ChooseAnimalUI.Instance.Live()?.CloseShop();
        SceneObject.SetActive(false);
    });
}

/// <summary>One tile of the shop: an animal of the tab's type, lit once the player has it.</summary>
public sealed class ItemShop : Behaviour
{
    /// <summary>The animal's type; set by the shop.</summary>
    public int Index;

    /// <summary>The animal's tier within its type; set by the shop.</summary>
    public int IndexAnimal;

    /// <summary>The animal can be selected.</summary>
    public bool IsUnlock;

    /// <summary>Lock overlay of an animal the player does not have yet.</summary>
    public SceneObject? Lock;

    public Image? Icon;

    /// <summary>Refreshes the tile from the saved keys; returns whether the animal can be selected.</summary>
    public bool Check()
    {
        IsUnlock = Engine.Settings.GetInt(KeySave.KeyUnLockAnimal(Index, IndexAnimal), 0) == 1
            || PlayerController.ArrIndexTypeAnimal[Index] == IndexAnimal;
        if (Icon is not null)
        {
            var sprites = GameManager.Instance.Live()?.typeAnimals;
            if (sprites is not null && Index < sprites.Length && IndexAnimal < sprites[Index].SpriteAnimal.Length)
                Icon.Sprite = sprites[Index].SpriteAnimal[IndexAnimal];
            Icon.Color = IsUnlock ? Color.White : LockedTint;
        }
        Lock?.SetActive(!IsUnlock);
        return IsUnlock;
    }

    private static readonly Color LockedTint = new(0.12f, 0.14f, 0.2f, 0.9f);

    /// <summary>The tile's tap: an unlocked animal becomes its type's launched animal, after an interstitial.</summary>
    public void Click()
    {
        if (!IsUnlock) return;
        API.Instance.Live()?.ShowFull(() =>
        {
            AudioManager.Instance.Live()?.GetSoundAnimal(Index, IndexAnimal);
            PlayerController.ChooseTier(Engine.Settings, Index, IndexAnimal);
            Engine.Settings.Save();
            CanvasManager.Instance.Live()?.SetSpriteAnimal();
            ShopManager.Instance.Live()?.ChooseAnimal(Index);
        });
    }
}
