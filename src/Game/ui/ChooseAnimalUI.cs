namespace Tamerok.Game;

/// <summary>The animal bar as a whole: its place on the screen and the upgrade panels of its buttons.</summary>
public sealed class ChooseAnimalUI : Behaviour
{
    /// <summary>Local height of the bar at rest (main menu and play), canvas units.</summary>
    public const float RestHeight = -720f;

    public static ChooseAnimalUI? Instance;

    /// <summary>Holds the type buttons; its local height places the bar.</summary>
    public SceneObject? ParentBtn;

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
}
