namespace Tamerok.Game;

/// <summary>A button of the level-select list: it loads its level; the first one (level 0) starts a new game.</summary>
public sealed class ButtonSelectLevel : Behaviour
{
    /// <summary>The level index this button loads.</summary>
    public int level;

    /// <summary>The list, which asks before a new game.</summary>
    public SelectMapController? controller;

    /// <summary>The button was pressed: level 0 asks first, every other level loads at once.</summary>
    public void ButtonPlayLevel()
    {
        if (level == 0 && controller.Live() is { } list) list.AskReset(this);
        else PlayLevel();
    }

    /// <summary>
    /// Loads the level, with at least the animals a new player has unpacked on reaching it. Level 0 first erases the
    /// saved progress and writes a new player's values, then starts the main scene anew, so that nothing the game held
    /// in memory (coins, boosts, chosen animals) comes back.
    /// </summary>
    public void PlayLevel()
    {
        var settings = Engine.Settings;
        controller.Live()?.Close();
        if (level == 0)
        {
            // The player saves its chosen type when the old scene goes: a new player's is the bird.
            PlayerController.SetIndexTypeAnimal(0);
            settings.DeleteAll();
            Loading.WriteStartingProgress(settings);
            for (int animal = 0; animal <= 2; animal++)
                for (int type = 0; type <= 7; type++) settings.SetInt(KeySave.KeyUnLockAnimal(type, animal), 1);
            settings.SetInt(KeySave.IndexLevel, 0);
            settings.Save();
            Engine.Scenes.Load(Scenes.MainIndex);
            return;
        }
        // The animals a player has unpacked by then, so each obstacle of the level meets the animal it needs.
        WinManager.CatchUp(settings, level);
        settings.SetInt(KeySave.IndexLevel, level);
        settings.Save();
        GameManager.Instance.Live()?.LoadLevel(settings.GetInt(KeySave.IndexLevel));
    }
}
