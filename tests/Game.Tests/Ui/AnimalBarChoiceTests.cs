/*
 * Drives the bar that picks which animal is launched, by taps and by direct calls, and checks that
 * the choice, the frame's parent and the hands agree. PlayerController holds the chosen index
 * statically, while the canvas moves one shared frame under the chosen button. Bee levels replace
 * the ordinary types with the bee, and a type without a saved tier has no visible button.
 */
namespace Tamerok.Game.Tests.Ui;

public sealed class AnimalBarChoiceTests : IDisposable
{
    private GameHarness? game;

    /// <summary>
    /// Adds a check to every test: a game that logged an error fails it on the way out.
    /// </summary>
    public void Dispose()
    {
        if (game is null) return;
        Assert.Equal(0, game.Engine.Log.ErrorCount);
        game.Dispose();
    }

    private GameHarness Start(Action<SettingsStore>? saved = null) => game = new GameHarness(saved: saved);

    private static void TapButton(GameHarness g, int type) => g.Host.TapElement(g.Canvas.ArrBtnChooseTypeAnimal[type].SceneObject);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_type_button_chooses_it_moves_the_frame_there_and_sets_the_hands_in_the_menu_and_in_play(bool playing)
    {
        var g = Start();
        if (playing)
        {
            // Tapping just above the first enemy starts play and launches one animal, which is the
            // 1 expected in the final count.
            Assert.True(g.Host.TapWorld(g.Player.ArrEneIsland.Arr_Enemy[0].Node.Position + Vector3.UnitY));
            Assert.True(PlayerController.IsPlay);
        }
        // Ends on 2 again, so a button must still work after other types were chosen in between.
        foreach (int type in (int[])[2, 1, 0, 2])
        {
            TapButton(g, type);
            Assert.Equal(type, PlayerController.IndexTypeAnimal);
            Assert.Same(g.Canvas.ArrBtnChooseTypeAnimal[type].Node, g.Canvas.UiChooseTypeAnimal!.Node.Parent);
            Assert.Equal(2, g.Canvas.UiChooseTypeAnimal.Node.SiblingIndex);
            Assert.Equal(type, g.Player.IndexAnimHand);
        }
        // The tap chose; it launched nothing.
        Assert.Equal(playing ? 1 : 0, g.Player.ParentAnimal!.GetComponentsInChildren<AnimalBase>(includeInactive: true).Count(a => !a.IsChild));
    }

    [Fact]
    public void A_tap_hides_the_buttons_tutorial_arrow()
    {
        var g = Start();
        var button = g.Canvas.ArrBtnChooseTypeAnimal[1];
        // The arrow is tied to button 1 by hand, since a tap hides the arrow its own button holds.
        button.ArrowToturial = g.Canvas.ArrowToturial;
        g.Canvas.ShowToturial();
        Assert.True(g.Canvas.ArrowToturial!.ActiveSelf);
        TapButton(g, 1);
        Assert.False(g.Canvas.ArrowToturial.ActiveSelf);
    }

    [Fact]
    public void The_bee_is_never_chosen_outside_a_bee_level_and_nothing_else_inside_one()
    {
        var g = Start();
        g.Canvas.ChooseTypeAnimal(PlayerController.TypeBee);
        Assert.Equal(0, PlayerController.IndexTypeAnimal);
        Assert.Same(g.Canvas.ArrBtnChooseTypeAnimal[0].Node, g.Canvas.UiChooseTypeAnimal!.Node.Parent);

        g.Load(6);
        g.Canvas.BtnClosePopupBee();
        g.RunFrames(1);
        Assert.Same(g.Canvas.BtnChooseTypeAnimalBee!.Node, g.Canvas.UiChooseTypeAnimal.Node.Parent);
        g.Host.TapElement(g.Canvas.BtnChooseTypeAnimalBee);
        Assert.Equal(PlayerController.TypeBee, PlayerController.IndexTypeAnimal);
        Assert.Equal(PlayerController.TypeBee, g.Player.IndexAnimHand);
        // A direct call gets past the buttons, so the refusal has to come from ChooseTypeAnimal
        // itself.
        g.Canvas.ChooseTypeAnimal(1);
        Assert.Equal(PlayerController.TypeBee, PlayerController.IndexTypeAnimal);
    }

    [Fact]
    public void On_a_fresh_install_only_the_types_with_a_saved_tier_are_offered()
    {
        var g = Start(s =>
        {
            // -1 stands for no saved tier; type 0 is not touched and stays offered.
            s.SetInt(KeySave.KeyIndexTypeAnimal(1), -1);
            s.SetInt(KeySave.KeyIndexTypeAnimal(2), -1);
        });
        var buttons = g.Canvas.ArrBtnChooseTypeAnimal;
        Assert.Equal([true, false, false], buttons.Select(b => b.SceneObject.ActiveInHierarchy));
        // Where the primate's button would be, a tap meets no button and chooses nothing.
        var at = buttons[1].GetComponent<RectNode>()!;
        g.Host.Tap(at.Canvas!.CanvasToScreen(at.CanvasCenter));
        Assert.Equal(0, PlayerController.IndexTypeAnimal);
    }
}
