namespace Tamerok.Game;

/// <summary>
/// The desktop's way out of a fight and out of the game. The back key (Esc) with no panel open pauses the fight — the
/// game clock stops behind a panel of resume, settings and quit — and anywhere else asks before quitting. The window
/// losing the focus pauses a fight too. Quitting saves first.
/// </summary>
public sealed class PanelPause : Behaviour
{
    /// <summary>The pause panel: resume, restart, settings, quit.</summary>
    public SceneObject? Main;

    /// <summary>The question before quitting.</summary>
    public SceneObject? QuitAsk;

    /// <summary>The HUD's pause button, shown with the HUD.</summary>
    public SceneObject? BtnPauseHud;

    // Shown with the scene, before any panel: every open panel's own close takes the key first.
    protected override void OnEnable() => Engine.App.AddBackHandler(Back);

    protected override void OnDisable()
    {
        Engine.App.RemoveBackHandler(Back);
        Time.Paused = false;
    }

    // A window that goes to the background leaves its fight paused, as a player would expect on coming back.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && InFight()) BtnPause();
    }

    private bool Back()
    {
        if (InFight()) BtnPause();
        else AskQuit();
        return true;
    }

    /// <summary>True while the player fights: launched, alive, the level neither won nor lost, not paused already.</summary>
    public bool InFight() =>
        PlayerController.IsPlay && PlayerController.IsAttack && PlayerController.Instance.Live() is { Alive: true }
        && CanvasManager.Instance.Live()?.GamePlayUI is { ActiveInHierarchy: true } && !Time.Paused;

    /// <summary>Stops the game clock behind the pause panel.</summary>
    public void BtnPause()
    {
        Main?.SetActive(true);
        Time.Paused = true;
    }

    /// <summary>Back to the fight: the clock runs again.</summary>
    public void BtnResume()
    {
        Main?.SetActive(false);
        Time.Paused = false;
    }

    /// <summary>Plays the level again from its start (after an interstitial); the clock runs again.</summary>
    public void BtnReplay()
    {
        BtnResume();
        CanvasManager.Instance.Live()?.BtnReplay();
    }

    /// <summary>The settings panel over the pause; the fight stays paused under it.</summary>
    public void BtnSetting() => CanvasManager.Instance.Live()?.Setting?.SetActive(true);

    /// <summary>Asks whether to quit the game.</summary>
    public void AskQuit() => QuitAsk?.SetActive(true);

    /// <summary>Stays in the game.</summary>
    public void BtnStay() => QuitAsk?.SetActive(false);

    /// <summary>Saves and quits.</summary>
    public void BtnQuit()
    {
        Engine.Settings.Save();
        Engine.App.Quit();
    }

    // The pause button shows exactly while the player can pause.
    protected override void LateUpdate()
    {
        bool can = InFight();
        if (BtnPauseHud is { } button && button.ActiveSelf != can) button.SetActive(can);
    }
}
