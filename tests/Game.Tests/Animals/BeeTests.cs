/*
 * Plays bees against a single enemy and checks the sting, its damage, the mark it leaves and how
 * long a bee lasts. The constructor starts the bee level and taps the popup's button, after which
 * TapEnemy sends a bee the way a player does. Tests that need a bee away from the enemy launch one
 * directly in the sky instead. Dispose also checks that no error was logged, so that holds for
 * each test here.
 */
namespace Tamerok.Game.Tests.Animals;

public sealed class BeeTests : IDisposable
{
    /// <summary>A bee template: only bees are launched there.</summary>
    private const int BeeLevel = 6;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so health and sting marks do
    /// not carry over from one to the next.
    /// </summary>
    private readonly GameHarness game;

    public BeeTests()
    {
        // Expected health values below count down from this 5: one plain sting leaves 4, a second
        // leaves 3.
        var island = Fixtures.Island(0, enemies: 1, health: 5f) with { Size = 20f };
        game = new GameHarness(Fixtures.Serve(BeeLevel, Fixtures.Chain(island)), saved: s => s.SetInt(KeySave.IndexLevel, BeeLevel));
        game.Host.TapElement(game.Canvas.PopupBee!.GetComponentInChildren<Button>()!.SceneObject);
    }

    public void Dispose()
    {
        Assert.Equal(0, game.Engine.Log.ErrorCount);
        game.Dispose();
    }

    private EnemyBase Enemy => game.Player.ArrEneIsland.Arr_Enemy[0];

    private static int MarksShown(EnemyBase e) => e.ArrBeeSting.Count(s => s.ActiveSelf);

    /// <summary>
    /// Taps a little above the enemy's pelvis. The count must grow by exactly one, which is what
    /// lets the last entry of the list be taken as the new bee.
    /// </summary>
    private AnimalBee TapEnemy()
    {
        int before = Launch.All<AnimalBee>(game).Count;
        Assert.True(game.Host.TapWorld(Enemy.pelvis!.Node.Position + 0.3f * Vector3.UnitY));
        var bees = Launch.All<AnimalBee>(game);
        Assert.Equal(before + 1, bees.Count);
        return bees[^1];
    }

    [Fact]
    public void A_bee_stings_once_sticks_in_the_body_part_angers_the_face_shows_one_mark_and_is_gone_a_second_later()
    {
        // A precondition: the level must have put bees in the player's hand, or the tap would
        // launch something else.
        Assert.Equal(PlayerController.TypeBee, PlayerController.IndexTypeAnimal);
        var enemy = Enemy;
        var bee = TapEnemy();
        Assert.Same(PoolAnimal.Instance!.Get_Animal(PlayerController.TypeBee, 0), game.Player.Animal);
        game.RunUntil(() => bee.IsGetObject, 120);

        Assert.Equal(4f, enemy.Health);
        Assert.True(enemy.IsFaceAgrry);
        Assert.Equal(1, MarksShown(enemy));
        Assert.True(bee.Rig!.IsKinematic);
        var part = bee.Obj!.SceneObject;
        Assert.Same(part.Node, bee.Node.Parent);
        Assert.NotNull(part.GetComponent<Skeleton>());
        // The bee stops being alive at the sting while its object stays active, so code that asks
        // whether a bee is still visible must look at ActiveSelf.
        Assert.False(bee.Alive);
        Assert.False(bee.HasStingBee(), "its one sting mark is spent");

        // Stuck: it moves with the part and strikes nothing more while its sting plays.
        game.RunSeconds(AnimalBee.StingSeconds - 0.1f);
        Assert.True(bee.SceneObject.ActiveSelf);
        Assert.Equal("Sting", bee.Anim!.CurrentStateName);
        Assert.Equal(4f, enemy.Health);
        Assert.Equal(1, MarksShown(enemy));
        // The first wait stopped 0.1 seconds before the sting ends, and 0.15 more passes it by
        // 0.05, so the end is pinned from both sides.
        game.RunSeconds(0.15f);
        Assert.False(bee.SceneObject.ActiveSelf);

        // Marks add up on the enemy although the first bee is gone, and the second bee brings a
        // sting of its own.
        var second = TapEnemy();
        game.RunUntil(() => second.IsGetObject, 120);
        Assert.Equal(3f, enemy.Health);
        Assert.Equal(2, MarksShown(enemy));
    }

    /// <summary>
    /// Starting from 5, the golden bee must leave 3.5. The parried one must leave 4, the same as an
    /// ordinary sting.
    /// </summary>
    [Theory]
    [InlineData("golden", 1.5f)]
    [InlineData("parried", 1f)]
    public void A_golden_bee_stings_for_one_and_a_half_and_no_bat_can_parry_one(string name, float damage)
    {
        // Set directly on the running game, and before the tap, so that the bee is launched with
        // the boost in force.
        if (name == "golden") GameManager.IndexPowerBost = 2;
        var bee = TapEnemy();
        if (name == "parried")
        {
            // The bee gets its first frame before the flag is cleared, so nothing that frame sets
            // can undo the parry.
            game.RunFrames(1);
            bee.IsAttack = false;
        }
        game.RunUntil(() => bee.IsGetObject, 120);
        Assert.Equal(5f - damage, Enemy.Health);
    }

    [Fact]
    public void A_bee_that_hits_nothing_flies_on_at_one_speed_and_is_gone_six_seconds_after_its_first_frame()
    {
        var bee = Launch.Animal<AnimalBee>(game, PlayerController.TypeBee, Launch.Sky, Vector3.Normalize(new Vector3(1f, 0.2f, 1f)));
        game.RunFrames(1);
        var heading = bee.ForwardBase;
        // One frame has already run, so its sixtieth of a second is taken off to count from the
        // start of that frame.
        float start = game.Engine.Time.Time - 1f / 60f;
        game.RunUntil(() =>
        {
            // The velocity is compared on each check while the bee is active, so a drift, a drop
            // or a slowdown at any point of the flight fails the test.
            if (bee.SceneObject.ActiveSelf) Assert.Equal(heading * bee.SpeedRandom, bee.Rig!.Velocity, new Player.Vector3Tolerance(1e-3f));
            return !bee.SceneObject.ActiveSelf;
        }, 60 * 7);
        float flew = game.Engine.Time.Time - start;

        Assert.InRange(bee.SpeedRandom, 30, 34);
        // The bee outlasts the plain lifetime by the sting time even though it stung nothing. The
        // tolerance of 0.05 is three frames.
        Assert.Equal(KeySave.TimeDieAnimal + AnimalBee.StingSeconds, flew, 0.05f);
    }

    [Fact]
    public void A_bee_that_strikes_a_body_part_with_no_enemy_on_foot_stops_there_deals_nothing_and_ends_on_time()
    {
        // The part has the enemy tag and a Skeleton but no enemy above it, so the bee has
        // something to touch and nobody to hurt.
        var part = StrikeFixtures.Loose(game, Launch.Sky + new Vector3(0f, 0f, 5f), KeySave.TagEnemy, kinematic: true);
        part.SceneObject.AddComponent<Skeleton>();
        var bee = Launch.Animal<AnimalBee>(game, PlayerController.TypeBee, Launch.Sky, Vector3.UnitZ);
        game.RunUntil(() => bee.IsGetObject, 120);

        Assert.True(bee.Rig!.IsKinematic);
        Assert.True(bee.Alive, "it does not end at the touch");
        // Unlike after a real sting, the bee is not made a child of the part; it merely stops.
        Assert.NotSame(part.Node, bee.Node.Parent);
        game.RunUntil(() => !bee.SceneObject.ActiveSelf, 60 * 7);
    }
}
