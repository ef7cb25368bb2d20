using System.Collections;

namespace Tamerok.Game;

// Life: dying once, reviving behind a short shield.
public sealed partial class PlayerController
{
    /// <summary>The player dies once: launching and facing stop, the island's enemies stop, the lose screen shows.</summary>
    public void Die()
    {
        if (!Alive) return;
        AudioManager.Instance.Live()?.GetsoundEnemyDie();
        Alive = false;
        if (!IsModePlayBike)
            foreach (var enemy in ArrEneIsland.Arr_Enemy)
                if (enemy.Exists()) enemy.OnStop();
        CanvasManager.Instance.Live()?.OnLose();
    }

    /// <summary>
    /// The player lives again: in a bike chase the truck drives on and the gang's riders left die; on an island the
    /// death collider guards it for a second and the enemies walk on.
    /// </summary>
    public void Revive()
    {
        Alive = true;
        if (IsModePlayBike)
        {
            LevelBikeManager.Instance.Live()?.Restart();
            return;
        }
        if (GetComponent<Collider>() is { } own) own.Enabled = false;
        ColiderDie?.SetActive(true);
        StartSequence(timeRevive());
        foreach (var enemy in ArrEneIsland.Arr_Enemy)
            if (enemy.Exists()) enemy.OnRePlay();
    }

    private IEnumerator timeRevive()
    {
        yield return Wait.Seconds(ReviveShieldSeconds);
        if (GetComponent<Collider>() is { } own) own.Enabled = true;
        ColiderDie?.SetActive(false);
    }
}
