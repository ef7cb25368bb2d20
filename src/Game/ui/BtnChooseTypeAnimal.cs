using System.Globalization;

namespace Tamerok.Game;

/// <summary>One animal-type button of the animal bar: in the main menu also the type's upgrade offer.</summary>
public sealed class BtnChooseTypeAnimal : Behaviour
{
    /// <summary>Price added per upgrade level already bought.</summary>
    public const int PriceStep = 40;

    /// <summary>Gauge refill rate while no drop is under way, fill units per second of game time.</summary>
    public const float RefillRate = 0.3f;

    /// <summary>Speed of the gauge's drop after a launch, fill units per second of game time.</summary>
    public const float DropRate = 3f;

    /// <summary>Cost of one launch in fill units; a launch is allowed only while the fill is above it.</summary>
    public float Damp;

    /// <summary>The type this button stands for; the HUD sets it to the button's place in the bar.</summary>
    public int Index;

    /// <summary>The animal picture of the button (kept for the scene; the gauge is <see cref="Icon"/>).</summary>
    public Image? Icon_Animal;

    /// <summary>The upgrade panel attached to the button.</summary>
    public SceneObject? Upgrage;

    public Label? txtLevel;

    public Label? content;

    /// <summary>Upgrade price, shown only when affordable.</summary>
    public Label? txtCoin;

    public Label? txtCoinPrice;

    /// <summary>Ad icon, shown when the price is not affordable.</summary>
    public SceneObject? iconVideo;

    /// <summary>The type's upgrade level, 0 = not upgraded.</summary>
    public int IndexLevelAnimal;

    /// <summary>The type's animal icon; its fill doubles as the launch gauge.</summary>
    public Image? Icon;

    /// <summary>Fill at which the running drop of the gauge stops; 0 while no drop is under way.</summary>
    public float TargetDamp;

    /// <summary>Base upgrade price.</summary>
    public int Coin = 100;

    /// <summary>The not-affordable look of the price.</summary>
    public SceneObject? LayerPrice;

    public SceneObject? ArrowToturial;

    public int Price => Coin + IndexLevelAnimal * PriceStep;

    protected override void OnEnable()
    {
        TargetDamp = 0f;
        if (Icon is not null) Icon.FillAmount = 1f;
        ArrowToturial?.SetActive(false);
    }

    /// <summary>A launch of this type is allowed now: the gauge is above one launch's cost.</summary>
    public bool Use() => Icon is not null && Icon.FillAmount > Damp;

    /// <summary>Charges one launch: the gauge falls by <see cref="Damp"/> from where it is now.</summary>
    public void Recover()
    {
        if (Icon is not null) TargetDamp = Icon.FillAmount - Damp;
    }

    // After every object's update, so a launch this frame starts its drop at once.
    protected override void LateUpdate()
    {
        if (Icon is not { } icon) return;
        float f = icon.FillAmount;
        float dt = Time.DeltaTime;
        if (f > TargetDamp && TargetDamp != 0f)
        {
            f -= DropRate * dt;
            // An overshoot below the target stays: the next refill starts from there.
            if (f <= TargetDamp) TargetDamp = 0f;
        }
        else if (f < 1f)
        {
            f += RefillRate * dt;
        }
        icon.FillAmount = f;
    }

    /// <summary>Loads the type's upgrade level and refreshes the labels and the price look.</summary>
    public void Check()
    {
        if (Icon is not null) Icon.FillAmount = 1f;
        IndexLevelAnimal = Engine.Settings.GetInt(KeySave.KeyUpgrageAnimal(Index), 0);
        WriteLabels();
        CheckPrice();
    }

    private void WriteLabels()
    {
        int n = IndexLevelAnimal;
        if (txtLevel is not null) txtLevel.Text = "Level " + Number(n + 1);
        if (content is not null) content.Text = n < 5 ? Number(n + 1) + "s animals" : Number(n - 4) + "m animals";
        string price = Number(Price);
        if (txtCoin is not null) txtCoin.Text = price;
        if (txtCoinPrice is not null) txtCoinPrice.Text = price;
    }

    /// <summary>
    /// The button's tap: in the shop it switches the tab; in the main menu it chooses the type and buys its
    /// next upgrade level; during play it switches the launched type (after an interstitial where the remote
    /// setting asks for one).
    /// </summary>
    public void _BtnChooseTypeAnimal()
    {
        ArrowToturial?.SetActive(false);
        if (ShopManager.IsOpen)
        {
            ShopManager.Instance.Live()?._ChooseTypeAnimal(Index);
            Choose();
            return;
        }
        if (!PlayerController.IsPlay)
        {
            Choose();
            _BtnUpgrage();
            return;
        }
        if (Engine.Settings.GetInt(KeySave.ShowInterChooseAnimal, 0) != 0) API.Instance.Live()?.ShowFull(Choose);
        else Choose();
    }

    private void Choose()
    {
        CanvasManager.Instance.Live()?.ChooseTypeAnimal(Index);
        PlayerController.Instance.Live()?.SetTypeHand(Index);
    }

    /// <summary>Buys one upgrade level: with coins when they reach the price, else for a rewarded ad.</summary>
    public void _BtnUpgrage()
    {
        var api = API.Instance.Live();
        if (GameManager.Coin < Price) api?.ShowVideo(UpgrageAnimal);
        else
        {
            GameManager.Instance.Live()?.GetCoin(-Price);
            UpgrageAnimal();
        }
        api?.LogShow_ButtonUpgrade();
    }

    /// <summary>Applies one upgrade level: the type's launched animals make one more copy, and the price rises.</summary>
    public void UpgrageAnimal()
    {
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundUnlockAnimal);
        IndexLevelAnimal = ProgressCheck.Add(IndexLevelAnimal, 1, 0, ProgressCheck.MaxUpgradeLevel);
        Engine.Settings.SetInt(KeySave.KeyUpgrageAnimal(Index), IndexLevelAnimal);
        Engine.Settings.Save();
        WriteLabels();
        CheckPrice();
    }

    /// <summary>Shows the price when the coins reach it, else the ad offer.</summary>
    public void CheckPrice()
    {
        bool affordable = GameManager.Coin >= Price;
        LayerPrice?.SetActive(!affordable);
        txtCoin?.SceneObject.SetActive(affordable);
        iconVideo?.SetActive(!affordable);
    }

    /// <summary>Shows or hides the upgrade panel.</summary>
    public void TurnUpgrage(bool val) => Upgrage?.SetActive(val);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
