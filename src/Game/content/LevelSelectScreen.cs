using static Tamerok.Game.UiKit;

namespace Tamerok.Game;

/// <summary>The level-select list on a canvas of its own, over the screens of the main scene.</summary>
public static class LevelSelectScreen
{
    private static readonly Color Backdrop = new(0.08f, 0.1f, 0.16f, 0.92f);

    /// <summary>Size of one level button, canvas units.</summary>
    public const float ButtonSize = 112f;

    public static SelectMapController Build(Scene scene, bool open)
    {
        var root = scene.CreateObject("SelectMap");
        // Over every screen of the main scene.
        root.AddComponent<Canvas>().SortOrder = 10;
        var panel = Stretch(root, "SelectMapPanel");
        // Opaque enough to read the numbers, and it takes the taps that would otherwise start the level behind.
        Picture(panel.GetComponent<RectNode>()!, Backdrop, null);
        var list = panel.AddComponent<SelectMapController>();
        Outlined(Text(panel, "Title", new(0.5f, 1f), new(0f, -140f), new(1000f, 140f), "SELECT LEVEL", 96f));

        var content = Element(panel, "Content", new(0.5f, 1f), new(0f, -260f),
            new(SelectMapController.Columns * SelectMapController.Cell, 10 * SelectMapController.Cell), new(0.5f, 1f));
        var first = Element(content.SceneObject, "1", new(0f, 1f), Vector2.Zero, new(ButtonSize, ButtonSize), new(0f, 1f));
        Text(first.SceneObject, "Label", new(0.5f, 0.5f), Vector2.Zero, new(ButtonSize, ButtonSize * 0.8f), "1", 56f).SetOutline(GoldInk, 4f);
        Picture(first, Gold, UiArt.Rounded);
        var select = first.SceneObject.AddComponent<ButtonSelectLevel>();
        select.controller = list;
        first.SceneObject.AddComponent<Button>().OnClick.Add(select.ButtonPlayLevel);
        list.Button = first.SceneObject;
        list.Content = content.Node;

        // Clear of the banner strip along the bottom.
        GoldButton(panel, "BtnClose", new(0f, -720f), new(420f, 130f), "CLOSE", list.Close);

        var question = Popup(panel, "Question", "NEW GAME?", "Coins, animals and upgrades are lost.");
        question.GetComponent<Image>()!.Color = Backdrop;
        GoldButton(question, "BtnYes", new(-250f, -260f), new(420f, 150f), "YES", list.ConfirmReset);
        GoldButton(question, "BtnNo", new(250f, -260f), new(420f, 150f), "NO", list.CancelReset);
        list.Question = question;

        panel.SetActive(open);
        return list;
    }
}
