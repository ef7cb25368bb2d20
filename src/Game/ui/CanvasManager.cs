using System.Collections;
using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// The game scene's screen layer: main menu, in-play HUD, shop, settings, win and lose screens; the level
/// labels, the progress bar, the power-boost offer, the rate-us gate before the win screen, the animal bar's
/// chosen type and icons, the bee popup, the tutorial arrows, the no-connection overlay that pauses the game,
/// and the one way anything vibrates.
/// </summary>
public sealed class CanvasManager : Behaviour
{
    /// <summary>Length of one vibration, milliseconds.</summary>
    public const int VibrateMilliseconds = 50;

    /// <summary>Seconds the progress bar takes to reach a new value.</summary>
    public const float ProcessSeconds = 1f;

    /// <summary>Height the bar's icons are shown at, canvas units.</summary>
    public const float IconHeight = 160f;

    /// <summary>Seconds from the win to the rate-us panel.</summary>
    public const float RateUsDelay = 1.5f;

    /// <summary>Seconds the in-play HUD stays under the opening win screen.</summary>
    public const float WinHudSeconds = 1f;

    /// <summary>Seconds the no-video notice stays up.</summary>
    public const float NoVideoSeconds = 2f;

    public static CanvasManager? Instance;

    /// <summary>The animal bar's type buttons: 0 birds, 1 primates, 2 herbivores.</summary>
    public BtnChooseTypeAnimal[] ArrBtnChooseTypeAnimal = [];

    /// <summary>The bee's bar button, shown only in bee levels.</summary>
    public SceneObject? BtnChooseTypeAnimalBee;

    /// <summary>Selection frame on the chosen type's button.</summary>
    public SceneObject? UiChooseTypeAnimal;

    public Label? txtLevel;

    public Label? txtLevelInGamePlay;

    public SceneObject? MainUI;

    public SceneObject? GamePlayUI;

    public SceneObject? ChooseAnimal_UI;

    public SceneObject? ShopUI;

    public SceneObject? Setting;

    public Label? txtCoin;

    /// <summary>1 = vibration on.</summary>
    public int IndexVibrate;

    public SceneObject? WinUI;

    public SceneObject? LoseUI;

    public SceneObject? PanelRateUs;

    /// <summary>In-game medium-rectangle ad panel; the ad manager shows it.</summary>
    public SceneObject? PanelMrecAds;

    /// <summary>No-connection overlay; the game is paused while it shows.</summary>
    public SceneObject? PanelNotInternet;

    /// <summary>The notice that a rewarded ad was asked for and none was ready.</summary>
    public SceneObject? NoVideo;

    /// <summary>The level progress bar.</summary>
    public Image? Process;

    public SceneObject? PopupBee;

    public SceneObject? ArrowToturial;

    public SceneObject? ArrowToturial_2;

    public Label? txtPowerBoost;

    public SceneObject? btnPowerBoosts;

    // The running rate-us wait or win-screen opening; a new level stops it, so it cannot hide the new menu.
    private SequenceHandle? winSequence;

    // The win waits on the rate-us panel; only its closing then goes on to the win screen.
    private bool waitingRateUs;

    private bool offline;

    private SequenceHandle? noVideoSequence;

    protected override void Awake()
    {
        if (!Instance.Exists()) Instance = this;
        IndexVibrate = Engine.Settings.GetInt(KeySave.Vibrate, 0);
    }

    protected override void Start()
    {
        ChooseTypeAnimal(PlayerController.IndexTypeAnimal);
        for (int i = 0; i < ArrBtnChooseTypeAnimal.Length; i++)
        {
            ArrBtnChooseTypeAnimal[i].Index = i;
            ArrBtnChooseTypeAnimal[i].Check();
        }
        SetLevelLabels();
        GetButtonBee();
        // The player tests and charges the chosen type's gauge before each launch.
        PlayerController.Instance.Live()?.GetArrBtnChooseTypeAnimal(ArrBtnChooseTypeAnimal);
        SetTextPowerBoosts();
    }

    private void SetLevelLabels()
    {
        string number = (GameManager.IndexLevel + 1).ToString(CultureInfo.InvariantCulture);
        if (txtLevel is not null) txtLevel.Text = "LEVEL " + number;
        if (txtLevelInGamePlay is not null) txtLevelInGamePlay.Text = number;
    }

    /// <summary>Back to the main menu of the level about to load.</summary>
    public void _Reset()
    {
        winSequence?.Stop();
        waitingRateUs = false;
        PanelRateUs?.SetActive(false);
        if (Process is not null)
        {
            Process.StopTweens();
            Process.FillAmount = 0f;
        }
        // Off and on again: the bar and its buttons take their enabled steps anew.
        ChooseAnimal_UI?.SetActive(false);
        ChooseAnimal_UI?.SetActive(true);
        GamePlayUI?.SetActive(false);
        WinUI?.SetActive(false);
        LoseUI?.SetActive(false);
        MainUI?.SetActive(true);
        SetLevelLabels();
        GetButtonBee();
        if (PlayerController.IndexTypeAnimal == PlayerController.TypeBee)
        {
            PopupBee?.SetActive(true);
            ChooseAnimal_UI?.SetActive(false);
            MainUI?.SetActive(false);
        }
    }

    /// <summary>Closes the bee-level popup: back to the main menu with the bar.</summary>
    public void BtnClosePopupBee()
    {
        PopupBee?.SetActive(false);
        ChooseAnimal_UI?.SetActive(true);
        MainUI?.SetActive(true);
    }

    /// <summary>Main menu off, HUD on.</summary>
    public void _Play()
    {
        MainUI?.SetActive(false);
        GamePlayUI?.SetActive(true);
    }

    /// <summary>Moves the progress bar towards <paramref name="val"/> over a second (above 1 shows full).</summary>
    public void SetProcess(float val) => Process?.TweenFill(val, ProcessSeconds);

    /// <summary>The level is won: no more launches; the rate-us panel may come first, then the win screen.</summary>
    public void OnWin()
    {
        PlayerController.StopAttack();
        var settings = Engine.Settings;
        int level = GameManager.IndexLevel;
        int startRate = settings.GetInt(KeySave.LevelStartRate, 3);
        bool rate = settings.GetInt(KeySave.RateUs, 1) == 0 && (level + 1 == startRate || level == startRate + 4);
        winSequence = StartSequence(rate && PanelRateUs.Exists() ? timeShowRate() : timeOnWin());
    }

    private IEnumerator timeShowRate()
    {
        yield return Wait.Seconds(RateUsDelay);
        waitingRateUs = true;
        PanelRateUs?.SetActive(true);
    }

    /// <summary>The rate-us panel was hidden: on to the win screen, when the win waited on it.</summary>
    public void CloseRateUs()
    {
        if (!waitingRateUs) return;
        waitingRateUs = false;
        winSequence = StartSequence(timeOnWin());
    }

    private IEnumerator timeOnWin()
    {
        API.Instance.Live()?.LogShow_LevelComplete(GameManager.SavedLevelNumber(Engine));
        WinUI?.SetActive(true);
        yield return Wait.Seconds(WinHudSeconds);
        GamePlayUI?.SetActive(false);
        ChooseAnimal_UI?.SetActive(false);
    }

    /// <summary>The player died: the lose screen replaces the HUD.</summary>
    public void OnLose()
    {
        // What the lost attempt changed (the power boost it spent) is kept even if the game is killed on this screen.
        Engine.Settings.Save();
        LoseUI?.SetActive(true);
        GamePlayUI?.SetActive(false);
        API.Instance.Live()?.LogShow_LevelFail(GameManager.SavedLevelNumber(Engine));
    }

    /// <summary>A granted revive: back from the lose screen to the HUD.</summary>
    public void SupportReviveInLose()
    {
        LoseUI?.SetActive(false);
        GamePlayUI?.SetActive(true);
    }

    /// <summary>Plays the same level again, after an interstitial.</summary>
    public void BtnReplay() => API.Instance.Live()?.ShowFull(() => GameManager.Instance.Live()?.LoadLevel());

    /// <summary>Opens the shop after an interstitial; the animal bar rises to serve as its tab strip.</summary>
    public void BtnShop()
    {
        var api = API.Instance.Live();
        api?.ShowFull(() =>
        {
            ShopUI?.SetActive(true);
            MainUI?.SetActive(false);
            BtnChooseTypeAnimalBee?.SetActive(false);
            // Every available type is a tab, in a bee level too.
            for (int i = 0; i < ArrBtnChooseTypeAnimal.Length; i++)
                ArrBtnChooseTypeAnimal[i].SceneObject.SetActive(PlayerController.ArrIndexTypeAnimal[i] != -1);
            ChooseAnimalUI.Instance.Live()?.OpenShop();
        });
        api?.LogShow_ButtonShop();
    }

    /// <summary>Opens the settings panel after an interstitial.</summary>
    public void BtnSetting() => API.Instance.Live()?.ShowFull(() => Setting?.SetActive(true));

    /// <summary>Four power boosts for a rewarded ad; with no ad ready the offer stays.</summary>
    public void BtnPowerBoost()
    {
        var api = API.Instance.Live();
        api?.ShowVideo(() =>
        {
            GameManager.Instance.Live()?.GivePowerBost();
            SetTextPowerBoosts();
        });
        api?.LogShow_ButtonPowerBoost();
    }

    /// <summary>
    /// A rewarded ad was asked for and none was ready: the notice says so for a moment, so that a tap on an ad's
    /// button (boost, claim, revive, upgrade, shop) is not taken for a dead button.
    /// </summary>
    public void ShowNoVideo()
    {
        if (NoVideo is not { } notice) return;
        noVideoSequence?.Stop();
        notice.SetActive(true);
        noVideoSequence = StartSequence(timeHideNoVideo(notice));
    }

    // Real seconds: the notice also shows over the pause and the lose screen.
    private static IEnumerator timeHideNoVideo(SceneObject notice)
    {
        yield return Wait.RealSeconds(NoVideoSeconds);
        notice.SetActive(false);
    }

    // While the network is out of reach the overlay covers everything and the game stands still.
    protected override void Update()
    {
        bool now = !Engine.Device.Network.IsReachable;
        if (now == offline) return;
        offline = now;
        PanelNotInternet?.SetActive(offline);
        Time.TimeScale = offline ? 0f : 1f;
    }

    /// <summary>
    /// Marks type <paramref name="val"/> as chosen and puts the selection frame on its button. Nothing changes
    /// during a bee level, and the bee is never chosen outside one.
    /// </summary>
    public void ChooseTypeAnimal(int val)
    {
        if (PlayerController.IndexTypeAnimal == PlayerController.TypeBee || val == PlayerController.TypeBee) return;
        PlayerController.SetIndexTypeAnimal(val);
        if ((uint)val < (uint)ArrBtnChooseTypeAnimal.Length) MarkChosen(ArrBtnChooseTypeAnimal[val].SceneObject, 2);
    }

    // The selection frame sits on the chosen button, above its icon.
    private void MarkChosen(SceneObject? button, int childIndex)
    {
        if (UiChooseTypeAnimal is null || button is null) return;
        var frame = UiChooseTypeAnimal.Node;
        frame.SetParent(button.Node, keepWorld: false);
        frame.SetSiblingIndex(childIndex);
        frame.LocalPosition = Vector3.Zero;
    }

    /// <summary>Shows the bee button alone in bee levels, else the buttons of the available types.</summary>
    public void GetButtonBee()
    {
        bool bee = PlayerController.IndexTypeAnimal == PlayerController.TypeBee;
        BtnChooseTypeAnimalBee?.SetActive(bee);
        // The bee is the only type of a bee level: its button carries the frame.
        if (bee) MarkChosen(BtnChooseTypeAnimalBee, 1);
        for (int i = 0; i < ArrBtnChooseTypeAnimal.Length; i++)
            ArrBtnChooseTypeAnimal[i].SceneObject.SetActive(!bee && PlayerController.ArrIndexTypeAnimal[i] != -1);
        SetSpriteAnimal();
    }

    /// <summary>Puts each available type's chosen animal icon on its button, then tells the world icons.</summary>
    public void SetSpriteAnimal()
    {
        var types = GameManager.Instance.Live()?.typeAnimals ?? [];
        for (int i = 0; i < ArrBtnChooseTypeAnimal.Length && i < types.Length; i++)
        {
            int tier = PlayerController.ArrIndexTypeAnimal[i];
            if (tier == -1 || ArrBtnChooseTypeAnimal[i].Icon is not { } icon || (uint)tier >= (uint)types[i].SpriteAnimal.Length) continue;
            icon.Sprite = types[i].SpriteAnimal[tier];
            icon.SetNativeSize();
            var size = icon.RectNode.Size;
            if (size.Y > 0f) icon.RectNode.Size = new Vector2(size.X * IconHeight / size.Y, IconHeight);
        }
        ActionBase.RaiseSpriveAnimal();
    }

    /// <summary>Each bar button re-tests its upgrade price.</summary>
    public void CheckPriceButtonTypeAnimal()
    {
        foreach (var button in ArrBtnChooseTypeAnimal) button.CheckPrice();
    }

    /// <summary>The power-boost label while boosts remain after this level's, else the offer button.</summary>
    public void SetTextPowerBoosts()
    {
        int n = GameManager.IndexPowerBost - 1;
        txtPowerBoost?.SceneObject.SetActive(n > 0);
        btnPowerBoosts?.SetActive(n <= 0);
        if (n > 0 && txtPowerBoost is not null) txtPowerBoost.Text = n.ToString(CultureInfo.InvariantCulture) + " POWER BOOSTS";
    }

    /// <summary>Toggles the arrow that invites the player to choose the primates.</summary>
    public void ShowToturial() => ToggleArrow(ArrowToturial, 1);

    /// <summary>Toggles the arrow that invites the player to choose the herbivores.</summary>
    public void ShowToturial_2() => ToggleArrow(ArrowToturial_2, 2);

    // Shown when not already showing and the type is not chosen; hidden in every other case.
    private static void ToggleArrow(SceneObject? arrow, int type) =>
        arrow?.SetActive(!arrow.ActiveInHierarchy && PlayerController.IndexTypeAnimal != type);

    /// <summary>One short vibration, when vibration is on.</summary>
    public void CallVibrate()
    {
        if (IndexVibrate == 1) Engine.Device.Vibrator.Vibrate(VibrateMilliseconds);
    }
}
