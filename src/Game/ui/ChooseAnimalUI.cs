namespace Tamerok.Game;

/// <summary>
/// The animal bar as a whole: its place on the screen (at rest at the bottom, raised as the shop's tab strip),
/// its two decorative lines and the upgrade panels of its buttons.
/// </summary>
public sealed class ChooseAnimalUI : Behaviour
{
    /// <summary>Local height of the bar at rest (main menu and play), canvas units: its buttons end clear of the banner strip.</summary>
    public const float RestHeight = -680f;

    /// <summary>Local height of the bar while it serves as the shop's tab strip, canvas units.</summary>
    public const float ShopHeight = 200f;

    /// <summary>Distance between the middles of neighbouring type buttons, canvas units.</summary>
    public const float ButtonSpacing = 300f;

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

    // Which type buttons were shown when they were last placed.
    private int placedMask = -1;

    protected override void Awake()
    {
        if (!Instance.Exists()) Instance = this;
    }

    protected override void OnEnable()
    {
        if (ParentBtn is not null) ParentBtn.Node.LocalPosition = new Vector3(0f, RestHeight, 0f);
        TurnUpgrage(true);
    }

    // The shown type buttons stand side by side in the middle of the bar, however many types the player has.
    protected override void LateUpdate()
    {
        int mask = 0;
        for (int i = 0; i < ArrBtnChooseTypeAnimal.Length; i++)
            if (ArrBtnChooseTypeAnimal[i].SceneObject.ActiveSelf) mask |= 1 << i;
        if (mask == placedMask) return;
        placedMask = mask;
        float x = -(System.Numerics.BitOperations.PopCount((uint)mask) - 1) * ButtonSpacing * 0.5f;
        foreach (var button in ArrBtnChooseTypeAnimal)
        {
            if (!button.SceneObject.ActiveSelf || button.GetComponent<RectNode>() is not { } rect) continue;
            rect.AnchoredPosition = new Vector2(x, 0f);
            x += ButtonSpacing;
        }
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
