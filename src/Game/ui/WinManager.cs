using System.Globalization;

namespace Tamerok.Game;

/// <summary>
/// The win screen: it shows the coins the level paid into its tally and, when the player goes on, pays them,
/// moves to the next level and loads it.
/// </summary>
public sealed class WinManager : Behaviour
{
    /// <summary>Coins earned in the current level; the win screen pays it out and clears it.</summary>
    public static int Coin;

    /// <summary>The coins of this win: "+" and the tally.</summary>
    public Label? txtGetCoin;

    protected override void OnEnable()
    {
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundHappy);
        if (txtGetCoin is not null) txtGetCoin.Text = "+" + Coin.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable() => Coin = 0;

    /// <summary>A dying enemy pays its reward into the level's tally.</summary>
    public static void AddCoin(int val) => Coin = ProgressCheck.Add(Coin, val, 0, ProgressCheck.MaxCoin);

    /// <summary>Goes on without a multiplier: pays the tally, advances the level and loads it.</summary>
    public void BtnClose() => API.Instance.Live()?.ShowFull(() =>
    {
        if (GameManager.Instance.Live() is { } game)
        {
            game.GetCoin(Coin);
            game.GetLevel();
            game.LoadLevel();
        }
        SceneObject.SetActive(false);
    });
}
