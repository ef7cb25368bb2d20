using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// The bike-chase level flow: the player rides in the back of a truck along an endless road while gangs of riders
/// come after it, one gang at a time. The road piece the truck leaves behind is moved to the front; when a whole
/// gang is dead the next comes, and after the last the level is won. A rider reaching the truck stops it and
/// jumps in, and the player dies.
/// </summary>
public sealed class LevelBikeManager : Behaviour
{
    /// <summary>Length of one road piece along the road, units.</summary>
    public const float RoadLength = 15.34f;

    /// <summary>Road pieces in use; they form a ring of 12 × <see cref="RoadLength"/> that is recycled.</summary>
    public const int RoadCount = 12;

    /// <summary>Pieces laid behind the start, so the road reaches past the truck's front (towards −z) at the start.</summary>
    public const int RoadAhead = 2;

    /// <summary>The truck's speed: 0.15 units per physics step at 60 steps a second.</summary>
    public const float TruckSpeed = 0.15f * 60f;

    /// <summary>Seconds between a gang's end and the next gang's attack.</summary>
    public const float GangDelay = 1.5f;

    /// <summary>Where the player rides, in the truck's space: in the bed, behind the cab.</summary>
    public static readonly Vector3 PlayerSeat = new(0f, -0.29f, -5.8f);

    /// <summary>Where a rider lands in the truck's space (its x takes the side it came from), and the jump's height and time.</summary>
    public static readonly Vector3 BikerLanding = new(0.7f, 0.6f, -5.17f);

    public const float BikerJumpHeight = 1f, BikerJumpTime = 1f;

    /// <summary>One gang of riders, in the order the gangs attack.</summary>
    [DeepCopied]
    public sealed class GangRoad
    {
        /// <summary>The gang's rider groups, inactive until the gang attacks.</summary>
        public SceneObject[] EneBike = [];

        /// <summary>The rider of each group; found on the first frame.</summary>
        public EnemyBikeBase[] Ene = [];

        /// <summary>Each group's authored z: its distance behind the truck when the gang is sent.</summary>
        public float[] PosZ = [];
    }

    public static LevelBikeManager? Instance;

    /// <summary>The truck; it carries the player and moves.</summary>
    public SceneObject? Cabin;

    /// <summary>The road piece templates, hidden on the first frame.</summary>
    public SceneObject[] RoadPatterns = [];

    /// <summary>The truck is moving.</summary>
    public bool IsPlay;

    /// <summary>The road pieces in use.</summary>
    public SceneObject[] Arr_Road = [];

    /// <summary>Index in <see cref="Arr_Road"/> of the piece moved next.</summary>
    public int indexRoad;

    /// <summary>Distance along the road of the piece placed last.</summary>
    public float Z_Road;

    public GangRoad[] gangRoad = [];

    /// <summary>The current gang; the number of gangs once all are beaten.</summary>
    public int IndexEneRoad;

    public int TotalEnemy;

    public int CountEnemy;

    protected override void Awake()
    {
        Instance = this;
        IsPlay = false;
        IndexEneRoad = 0;
        Z_Road = RoadAhead * RoadLength;
        PlayerController.SetModePlayBike(true);
        PlayerController.Instance.Live()?.SetBgBike();
    }

    protected override void Start()
    {
        var player = PlayerController.Instance.Live();
        if (player is not null && Cabin is not null)
        {
            player.Node.SetParent(Cabin.Node, keepWorld: false);
            player.Node.LocalPosition = PlayerSeat;
            player.Node.LocalRotation = Quaternion.Identity;
            player.ParentAnimal = SceneObject;
        }
        BuildRoad();
        TotalEnemy = 0;
        CountEnemy = 0;
        foreach (var gang in gangRoad)
        {
            TotalEnemy += gang.EneBike.Length;
            gang.Ene = [.. gang.EneBike.Select(o => o.GetComponentInChildren<EnemyBikeBase>(includeInactive: true)!)];
            gang.PosZ = [.. gang.EneBike.Select(o => o.Node.Position.Z)];
        }
        foreach (var pattern in RoadPatterns) pattern.SetActive(false);
        if (player is null) return;
        player.Node.Forward = Vector3.UnitZ;
        if (gangRoad.Length > 0) player.GetEnemyBikeStage(gangRoad[IndexEneRoad].Ene);
    }

    // Pieces at −2 … 9 road lengths along +z, the patterns repeating in turn by the distance from the start.
    private void BuildRoad()
    {
        if (RoadPatterns.Length == 0) return;
        Arr_Road = new SceneObject[RoadCount];
        for (int i = -RoadAhead; i < RoadCount - RoadAhead; i++)
        {
            var pattern = RoadPatterns[Math.Abs(i) % RoadPatterns.Length];
            // The road pieces of a chase before are made into this one's where they fit.
            var piece = GameManager.Instance.Live() is { } game ? game.Parts.CopyPart(pattern, SceneObject) : Instantiate(pattern, SceneObject);
            piece.SetActive(true);
            piece.Node.Position = new Vector3(0f, 0f, i * RoadLength);
            Arr_Road[i + RoadAhead] = piece;
        }
        indexRoad = RoadCount - 1;
    }

    protected override void FixedUpdate()
    {
        if (IsPlay && Time.TimeScale != 0f && Cabin is not null) Cabin.Node.Position -= Node.Forward * (TruckSpeed * Time.DeltaTime);
    }

    /// <summary>The first touch: the truck starts and the first gang comes.</summary>
    public void EnemyAttack()
    {
        IsPlay = true;
        ChooseAnimalUI.Instance.Live()?.TurnUpgrage(false);
        SendGang();
    }

    // The current gang drives in, each group its authored distance behind the truck.
    private void SendGang()
    {
        if (IndexEneRoad >= gangRoad.Length || Cabin is null) return;
        var gang = gangRoad[IndexEneRoad];
        float truck = Cabin.Node.Position.Z;
        for (int k = 0; k < gang.EneBike.Length; k++)
        {
            var group = gang.EneBike[k];
            group.Node.Position = group.Node.Position with { Z = truck + gang.PosZ[k] };
            group.SetActive(true);
        }
    }

    /// <summary>The truck has left a road piece: the piece farthest behind goes one piece ahead of the front.</summary>
    public void _StackRoad()
    {
        if (Arr_Road.Length == 0) return;
        Z_Road += RoadLength;
        Arr_Road[indexRoad].Node.Position = -(Vector3.UnitZ * Z_Road);
        indexRoad -= 1;
        if (indexRoad < 0) indexRoad = Arr_Road.Length - 1;
    }

    /// <summary>A rider has died: when its gang is beaten the next one comes after a pause, or the level is won.</summary>
    public void CheckIsRoad()
    {
        CountEnemy += 1;
        if (!CheckCountEnemyIsland()) return;
        IndexEneRoad += 1;
        if (IndexEneRoad < gangRoad.Length)
        {
            StartSequence(timeEnemyAttack());
            return;
        }
        var canvas = CanvasManager.Instance.Live();
        canvas?.SetProcess((float)CountEnemy / TotalEnemy);
        canvas?.OnWin();
    }

    /// <summary>No rider of the current gang lives.</summary>
    public bool CheckCountEnemyIsland()
    {
        if (IndexEneRoad >= gangRoad.Length) return true;
        foreach (var rider in gangRoad[IndexEneRoad].Ene)
            if (rider.Exists() && rider.Alive) return false;
        return true;
    }

    private IEnumerator timeEnemyAttack()
    {
        yield return Wait.Seconds(GangDelay);
        CanvasManager.Instance.Live()?.SetProcess((float)CountEnemy / TotalEnemy);
        SendGang();
        PlayerController.Instance.Live()?.GetEnemyBikeStage(gangRoad[IndexEneRoad].Ene);
    }

    /// <summary>A rider has reached the truck: the truck stops, the gang stops where it is, and the rider jumps into the bed.</summary>
    public void Stop(SceneObject val)
    {
        IsPlay = false;
        if (IndexEneRoad < gangRoad.Length)
            foreach (var rider in gangRoad[IndexEneRoad].Ene)
                if (rider.Exists() && rider.Alive) rider.Stop();
        if (Cabin is null) return;
        var node = val.Node;
        node.SetParent(Cabin.Node, keepWorld: true);
        var landing = BikerLanding with { X = node.LocalPosition.X < 0f ? -BikerLanding.X : BikerLanding.X };
        node.TweenLocalJump(landing, BikerJumpHeight, 1, BikerJumpTime);
    }

    /// <summary>The player has revived: the truck drives on, and the riders left of the gang die.</summary>
    public void Restart()
    {
        IsPlay = true;
        if (IndexEneRoad >= gangRoad.Length) return;
        foreach (var rider in gangRoad[IndexEneRoad].Ene)
            if (rider.Exists()) rider.Restart();
    }
}
