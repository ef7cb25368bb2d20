using System.Collections;
using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// The level-select list, a tool for trying levels: one button per level index from 0 to <see cref="KeySave.MaxLevel"/>,
/// laid out in rows under <see cref="Content"/>. Its first button starts a new game, after a question.
/// </summary>
public sealed class SelectMapController : Behaviour
{
    /// <summary>Buttons in a row, and the distance between two buttons' corners, canvas units.</summary>
    public const int Columns = 8;
    public const float Cell = 124f;

    /// <summary>The first level button: it carries a <see cref="ButtonSelectLevel"/> and, as its first child, its label.</summary>
    public SceneObject? Button;

    /// <summary>The list container the copies go under.</summary>
    public Node? Content;

    /// <summary>The question before the first button erases the progress.</summary>
    public SceneObject? Question;

    private ButtonSelectLevel? asking;
    private readonly Func<bool> back;

    public SelectMapController() => back = Back;

    protected override void OnEnable() => Engine.App.AddBackHandler(back);

    protected override void OnDisable() => Engine.App.RemoveBackHandler(back);

    protected override void Start()
    {
        if (Button is null || Content is null) return;
        Label(Button, 0);
        for (int n = 1; n <= KeySave.MaxLevel; n++) Label(Engine.Instantiate(Button, Content.SceneObject), n);
    }

    // Names, labels, numbers and places one button of the list: level index n, shown as n + 1.
    private static void Label(SceneObject button, int n)
    {
        string number = (n + 1).ToString(CultureInfo.InvariantCulture);
        button.Name = number;
        if (button.Node.Children.Count > 0 && button.Node.Children[0].SceneObject.GetComponent<Label>() is { } label) label.Text = number;
        if (button.GetComponent<ButtonSelectLevel>() is { } select) select.level = n;
        if (button.GetComponent<RectNode>() is { } rect) rect.AnchoredPosition = new Vector2(n % Columns * Cell, -(n / Columns) * Cell);
    }

    /// <summary>Shows the list.</summary>
    public void Open() => SceneObject.SetActive(true);

    /// <summary>Hides the list (and a question still open) at the end of this frame.</summary>
    public void Close()
    {
        CancelReset();
        StartSequence(HideAfterThisFrame());
    }

    // The press that closed the list must not reach the level behind it in the same frame.
    private IEnumerator HideAfterThisFrame()
    {
        yield return null;
        SceneObject.SetActive(false);
    }

    /// <summary>Asks before <paramref name="button"/> starts a new game.</summary>
    public void AskReset(ButtonSelectLevel button)
    {
        asking = button;
        Question?.SetActive(true);
    }

    /// <summary>Yes: the progress goes and the first level starts.</summary>
    public void ConfirmReset()
    {
        var button = asking;
        CancelReset();
        button.Live()?.PlayLevel();
    }

    /// <summary>No: the list stays as it was.</summary>
    public void CancelReset()
    {
        asking = null;
        Question?.SetActive(false);
    }

    // Esc answers the question with no, else closes the list.
    private bool Back()
    {
        if (Question is { ActiveSelf: true }) CancelReset();
        else Close();
        return true;
    }
}
