/*
 * Drives the level list by taps on a running game and checks both what shows and what the settings
 * then hold. Start comes first in each test: it stores the harness in the field that List,
 * ButtonLabelled and Press read. A press that changes level only begins the change, so a test
 * waits with RunUntil for new manager objects before it reads the new scene. xUnit builds a new
 * instance of the class for each test and calls Dispose after it, which ends that test's harness.
 */
namespace Tamerok.Game.Tests.Core;

public sealed class LevelSelectTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The callback seeds the settings the game starts from; without it the game starts with no
    /// values from the test. One frame has run by the time the harness is returned.
    /// </summary>
    private GameHarness Start(Action<SettingsStore>? saved = null)
    {
        var g = game = new GameHarness(new GameOptions { LevelSelect = true }, saved);
        g.RunFrames(1);
        return g;
    }

    /// <summary>
    /// Searched anew at each use, so after a scene change it gives the list of the new scene.
    /// Inactive objects count too, as the tests also read the list once it is closed. Single throws
    /// when no root, or more than one, holds a list.
    /// </summary>
    private SelectMapController List =>
        game!.Engine.ActiveScene.Roots.Select(o => o.GetComponentInChildren<SelectMapController>(includeInactive: true)).Single(c => c is not null)!;

    /// <summary>
    /// Matches the object's name, not the text it shows; the first test holds the two equal.
    /// </summary>
    private SceneObject ButtonLabelled(string label) =>
        List.Content!.Children.Select(n => n.SceneObject).Single(o => o.Name == label);

    private void Press(SceneObject button) => game!.Host.TapElement(button);

    [Fact]
    public void The_list_holds_73_buttons_labelled_1_to_73_for_the_levels_0_to_72()
    {
        Start();
        var buttons = List.Content!.Children.Select(n => n.SceneObject).ToList();
        Assert.Equal(73, buttons.Count);
        // Labels count from 1 and levels from 0: at n = 5 the button reads "6" and holds level 5.
        for (int n = 0; n < buttons.Count; n++)
        {
            string label = (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(label, buttons[n].Name);
            Assert.Equal(label, buttons[n].Node.Children[0].SceneObject.GetComponent<Label>()!.Text);
            Assert.Equal(n, buttons[n].GetComponent<ButtonSelectLevel>()!.level);
        }
        // No two buttons on one spot: each is pressed where it shows.
        Assert.Equal(73, buttons.Select(b => b.GetComponent<RectNode>()!.GetCanvasRect().Min).Distinct().Count());
    }

    /// <summary>
    /// The index saved and the template played are checked apart, since they can differ: button
    /// "73" saves index 72 but plays template 0.
    /// </summary>
    [Theory]
    [InlineData("6", 5, 5)]
    [InlineData("73", 72, 0)]
    public void A_level_button_loads_its_level_index_saves_it_and_closes_the_list(string label, int index, int template)
    {
        var g = Start();
        // Kept so that the wait below can tell the new level from the one being left; without the
        // comparison it could end on the old level.
        var old = g.Level;
        Press(ButtonLabelled(label));
        g.RunUntil(() => GameManager.IsStartGame && LevelManager.Instance.Exists() && LevelManager.Instance != old, 10);

        Assert.Equal(index, GameManager.IndexLevel);
        Assert.Equal(index, g.Engine.Settings.GetInt(KeySave.IndexLevel));
        Assert.Equal(template, g.Game.PlayedTemplate);
        Assert.False(List.SceneObject.ActiveSelf);
        Assert.Equal($"LEVEL {index + 1}", g.Canvas.txtLevel!.Text);
        // The press stayed on the list: the new level waits for its first touch.
        Assert.False(PlayerController.IsPlay);
    }

    [Fact]
    public void A_later_level_brings_the_animals_a_player_has_by_then_onto_the_bar()
    {
        var g = Start(s =>
        {
            // With -1 saved the type has no animal, and its button is off the bar at the start.
            // The checks at the end want 0 or more.
            s.SetInt(KeySave.KeyIndexTypeAnimal(PlayerController.TypePrimate), -1);
            s.SetInt(KeySave.KeyIndexTypeAnimal(PlayerController.TypeHerbivore), -1);
        });
        Assert.False(g.Canvas.ArrBtnChooseTypeAnimal[PlayerController.TypePrimate].SceneObject.ActiveSelf);
        var old = g.Level;
        // Level index 5 has the log, which only a herbivore smashes.
        Press(ButtonLabelled("6"));
        g.RunUntil(() => GameManager.IsStartGame && LevelManager.Instance.Exists() && LevelManager.Instance != old, 10);
        g.RunFrames(1);
        foreach (int type in (int[])[PlayerController.TypePrimate, PlayerController.TypeHerbivore])
        {
            Assert.True(PlayerController.ArrIndexTypeAnimal[type] >= 0);
            Assert.True(g.Canvas.ArrBtnChooseTypeAnimal[type].SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_first_button_asks_first_and_no_keeps_the_progress()
    {
        var g = Start(s => s.SetInt(KeySave.Coin, 900));
        Press(ButtonLabelled("1"));
        Assert.True(List.Question!.ActiveSelf);
        // The answer buttons are direct children of the question and are found by object name.
        Press(List.Question.Node.Children.Select(n => n.SceneObject).Single(o => o.Name == "BtnNo"));

        Assert.False(List.Question.ActiveSelf);
        Assert.True(List.SceneObject.ActiveSelf);
        Assert.Equal(900, g.Engine.Settings.GetInt(KeySave.Coin));
        // Esc answers an open question, then closes the list; the game does not quit.
        Press(ButtonLabelled("1"));
        g.Engine.App.Back();
        Assert.False(List.Question.ActiveSelf);
        g.Engine.App.Back();
        g.RunFrames(1);
        Assert.False(List.SceneObject.ActiveSelf);
        Assert.False(g.Engine.App.QuitRequested);
    }

    [Fact]
    public void Yes_starts_a_new_game_that_holds_nothing_of_the_old_one()
    {
        var g = Start(s =>
        {
            // Each seed differs from what the new game must show, so a value carried over from the
            // old game fails a check below.
            s.SetInt(KeySave.IndexLevel, 12);
            s.SetInt(KeySave.Coin, 900);
            s.SetInt(KeySave.PowerBost, 3);
            s.SetInt(KeySave.KeyUpgrageAnimal(0), 4);
            s.SetInt(KeySave.DefaultIndexTypeAnimal, 2);
            s.SetInt(KeySave.IsGameStart, 1);
        });
        var list = List;
        var oldGame = g.Game;
        Press(ButtonLabelled("1"));
        Press(list.Question!.Node.Children.Select(n => n.SceneObject).Single(o => o.Name == "BtnYes"));
        // Yes replaces the GameManager as well as the level, so the wait is for an instance other
        // than the one held from before the press.
        g.RunUntil(() => GameManager.Instance.Exists() && GameManager.Instance != oldGame && GameManager.IsStartGame && LevelManager.Instance.Exists(), 10);
        g.RunFrames(1);

        var s = g.Engine.Settings;
        Assert.Equal((0, 0, 0), (GameManager.IndexLevel, GameManager.Coin, GameManager.IndexPowerBost));
        Assert.Equal("0", g.Canvas.txtCoin!.Text);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, s.GetInt(KeySave.Coin, -1));
        Assert.False(s.HasKey(KeySave.KeyUpgrageAnimal(0)));
        Assert.Equal((1, 1, 1), (s.GetInt(KeySave.Sound), s.GetInt(KeySave.Music), s.GetInt(KeySave.Vibrate)));
        // Every animal of the first three of each type is unlocked; the next start writes the first-run values anew.
        Assert.All(Enumerable.Range(0, 8), type => Assert.Equal(1, s.GetInt(KeySave.KeyUnLockAnimal(type, 2))));
        Assert.False(s.HasKey(KeySave.IsGameStart));
        Assert.Equal(0, PlayerController.IndexTypeAnimal);
        // The bar is back to the first type alone.
        Assert.Equal([true, false, false], g.Canvas.ArrBtnChooseTypeAnimal.Select(b => b.SceneObject.ActiveInHierarchy));
        Assert.Equal(0, g.Game.PlayedTemplate);
        // The list does not come back with the new scene.
        Assert.False(List.SceneObject.ActiveSelf);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }
}
