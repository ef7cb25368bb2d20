namespace Tamerok.Game;

/// <summary>
/// Every mutable class-wide value of the game, and the values a fresh launch gives them. Those values outlive an
/// engine, so each start of the game (the program, a bench run, a test) begins here; a test finds every such
/// field of the game by reflection and fails if one is missing below. Apart from this reset, each value is
/// written only by the class that declares it.
/// </summary>
public static class ClassWideState
{
    public static void Reset()
    {
        GameManager.Instance = null;
        GameManager.IndexLevel = 0;
        GameManager.Coin = 0;
        GameManager.IndexPowerBost = 0;
        GameManager.IsStartGame = false;

        PlayerController.Instance = null;
        PlayerController.IndexTypeAnimal = 0;
        PlayerController.ArrIndexTypeAnimal = new int[PlayerController.TypeCount];
        PlayerController.IsPlay = false;
        PlayerController.truckObject = null;
        PlayerController.IsModePlayBike = true;
        PlayerController.IsAttack = false;

        LevelManager.Instance = null;
        LevelBikeManager.Instance = null;
        PoolAnimal.Instance = null;

        CanvasManager.Instance = null;
        ChooseAnimalUI.Instance = null;
        AudioManager.Instance = null;
        LoseManager.IsRevive = false;
        WinManager.Coin = 0;
        ShopManager.Instance = null;
        ShopManager.IsOpen = false;

        API.Instance = null;
        ReviewClient.Instance = null;
        NotificationController.Instance = null;

        ActionBase.DropSubscribers();
    }
}
