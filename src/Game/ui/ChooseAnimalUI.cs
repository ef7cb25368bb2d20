namespace Tamerok.Game;

/// <summary>
/// The animal bar as a whole: its place on the screen (at rest at the bottom, raised as the shop's tab strip),
/// its two decorative lines and the upgrade panels of its buttons.
/// </summary>
public sealed class ChooseAnimalUI : Behaviour
{
    /// <summary>Local height of the bar at rest (main menu and play), canvas units.</summary>
    public const float RestHeight = -720f;

    /// <summary>Local height of the bar while it serves as the shop's tab strip, canvas units.</summary>
    public const float ShopHeight = 200f;

    /// <summary>Seconds the bar takes to rise or fall.</summary>
    public const float MoveSeconds = 0.5f;

    /// <summary>Seconds the lines take to draw in once the bar is up.</summary>
    public const float LineSeconds = 1f;

    public static ChooseAnimalUI? Instance;

    /// <summary>Holds the type buttons; its local height places the bar.</summary>
    public SceneObject? ParentBtn;

    /// <summary>Decorative lines drawn in while the bar is raised for the shop.</summary>
    public Image? lineLeft;

    public Image? lineRight;

    public BtnChooseTypeAnimal[] ArrBtnChooseTypeAnimal = [];

    protected override void Awake()
    {
        if (!Instance.Exists()) Instance = this;
    }

    protected override void OnEnable()
    {
        if (ParentBtn is not null) ParentBtn.Node.LocalPosition = new Vector3(0f, RestHeight, 0f);
        TurnUpgrage(true);
    }

    /// <summary>Shows or hides every button's upgrade panel; the first level never shows them.</summary>
    public void TurnUpgrage(bool val)
    {
        foreach (var button in ArrBtnChooseTypeAnimal)
            button.TurnUpgrage(val && GameManager.IndexLevel != 0);
    }

    /// <summary>The shop opened: the bar rises to serve as its tab strip, then its lines draw in.</summary>
    public void OpenShop()
    {
        ClearLines();
        if (ParentBtn is { } bar)
        {
            bar.Node.StopTweens();
            bar.Node.TweenLocalHeight(ShopHeight, MoveSeconds).OnComplete(() =>
            {
                lineLeft?.TweenFill(1f, LineSeconds);
                lineRight?.TweenFill(1f, LineSeconds);
            });
        }
        TurnUpgrage(false);
    }

    /// <summary>The shop closed: the bar falls back to rest; outside play its upgrade panels return.</summary>
    public void CloseShop()
    {
        ClearLines();
        if (ParentBtn is not { } bar) return;
        bar.Node.StopTweens();
        bar.Node.TweenLocalHeight(RestHeight, MoveSeconds).OnComplete(() =>
        {
            ClearLines();
            if (CanvasManager.Instance.Live()?.GamePlayUI is not { ActiveInHierarchy: true }) TurnUpgrage(true);
        });
    }

    private void ClearLines()
    {
        foreach (var line in (ReadOnlySpan<Image?>)[lineLeft, lineRight])
        {
            if (line is null) continue;
            line.StopTweens();
            line.FillAmount = 0f;
        }
    }
}
