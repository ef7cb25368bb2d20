using System.Globalization;

namespace Tamerok.Game;

/// <summary>One tile of the shop: an animal of its tab's type, with the look of how far the player is from having it.</summary>
public sealed class ItemShop : Behaviour
{
    /// <summary>Height the tile's animal picture is shown at, canvas units.</summary>
    public const float IconHeight = 145f;

    /// <summary>How the animal is obtained.</summary>
    public TypeGetAnimal typeGetAnimal;

    /// <summary>The animal's type; set by the shop when it opens.</summary>
    public int Index;

    /// <summary>The animal's tier within its type (its tile's place); set by the shop when it opens.</summary>
    public int IndexAnimal;

    /// <summary>The animal can be selected.</summary>
    public bool IsUnlock;

    /// <summary>Lock overlay.</summary>
    public SceneObject? Lock;

    /// <summary>The animal's picture.</summary>
    public Image? Icon;

    /// <summary>Watch-ads marker of a reward tile.</summary>
    public SceneObject? BtnReward;

    /// <summary>Rewarded-ad views needed (reward kinds).</summary>
    public int IndexReward;

    /// <summary>Views counted so far.</summary>
    public Label? txtCount;

    /// <summary>Views needed.</summary>
    public Label? txtTotal;

    /// <summary>"LVL" and the level that unpacks the animal.</summary>
    public Label? txtLevel;

    /// <summary>The level number shown on a locked reward tile (display only).</summary>
    public int IndexLevelUnPack;

    /// <summary>The badge holding <see cref="txtLevel"/>.</summary>
    public SceneObject? LayerLevel;

    /// <summary>Ad-lock overlay of a reward tile still counting views.</summary>
    public SceneObject? LockReward;

    private string UnlockedKey => KeySave.KeyUnLockAnimal(Index, IndexAnimal);

    /// <summary>Views counted for this animal so far.</summary>
    public int Views => Engine.Settings.GetInt(KeySave.KeyRewardAnimal(Index, IndexAnimal), 0);

    /// <summary>Refreshes the tile from the saved keys and tells whether the animal can be selected.</summary>
    public bool Check()
    {
        var settings = Engine.Settings;
        LayerLevel?.SetActive(false);
        LockReward?.SetActive(false);
        if (txtTotal is not null) txtTotal.Text = Number(IndexReward);
        IsUnlock = false;
        if (Icon is not null)
        {
            Icon.SceneObject.SetActive(false);
            Icon.SetNativeSize();
            var size = Icon.RectNode.Size;
            if (size.Y > 0f) Icon.RectNode.Size = new Vector2(size.X * IconHeight / size.Y, IconHeight);
        }
        // Open to view counting from the first time the shop shows it.
        if (typeGetAnimal == TypeGetAnimal.UnlockReward && settings.GetInt(UnlockedKey, 0) != 1)
        {
            settings.SetInt(UnlockedKey, 1);
            settings.Save();
        }
        bool unlocked = settings.GetInt(UnlockedKey, 0) == 1;
        if (typeGetAnimal == TypeGetAnimal.Free)
        {
            if (!unlocked) return false;
        }
        else if (!unlocked)
        {
            if (typeGetAnimal == TypeGetAnimal.Reward)
            {
                LayerLevel?.SetActive(true);
                if (txtLevel is not null) txtLevel.Text = "LVL" + Number(IndexLevelUnPack);
            }
            return false;
        }
        else if (Views < IndexReward)
        {
            if (txtCount is not null) txtCount.Text = Number(Views);
            Lock?.SetActive(false);
            Icon?.SceneObject.SetActive(true);
            BtnReward?.SetActive(true);
            LockReward?.SetActive(true);
            return false;
        }
        Lock?.SetActive(false);
        Icon?.SceneObject.SetActive(true);
        IsUnlock = true;
        BtnReward?.SetActive(false);
        return true;
    }

    /// <summary>
    /// The tile's tap: an owned animal becomes its type's launched animal (after an interstitial); a reward tile still
    /// counting views is taken up for viewing; a locked tile does nothing.
    /// </summary>
    public void Click()
    {
        if (IsUnlock)
        {
            API.Instance.Live()?.ShowFull(() =>
            {
                AudioManager.Instance.Live()?.GetSoundAnimal(Index, IndexAnimal);
                PlayerController.ChooseTier(Engine.Settings, Index, IndexAnimal);
                Engine.Settings.Save();
                CanvasManager.Instance.Live()?.SetSpriteAnimal();
                ShopManager.Instance.Live()?.ChooseAnimal(Index);
            });
        }
        else if (typeGetAnimal != TypeGetAnimal.Free && Engine.Settings.GetInt(UnlockedKey, 0) == 1)
        {
            ShopManager.Instance.Live()?.ChoosebtnAnimalReward(Index, IndexAnimal);
        }
    }

    /// <summary>Unlocks this animal and makes it its type's launched animal; saved at once.</summary>
    public void UnLock()
    {
        if (IsUnlock) return;
        Engine.Settings.SetInt(UnlockedKey, 1);
        Lock?.SetActive(false);
        Icon?.SceneObject.SetActive(true);
        IsUnlock = true;
        PlayerController.ChooseTier(Engine.Settings, Index, IndexAnimal);
        Engine.Settings.Save();
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
