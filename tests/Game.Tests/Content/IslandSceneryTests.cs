/*
 * Builds levels from level files and checks what comes out: solid islands in open water, enemies
 * dressed by kind, wearables with their loose copies, and the chosen ground and sky. The first
 * class shares one two-island file but plays a fresh game for each test, using downward rays to
 * find the ground. The other two classes build their own small files, one loading the level
 * template without starting a game.
 */
namespace Tamerok.Game.Tests.Content;

public sealed class IslandSceneryTests : IDisposable
{
    // Two islands; the first holds one enemy of each look.
    private static readonly LevelFile File = Fixtures.Chain(OneOfEachLook(Fixtures.Island(0, 3)), Fixtures.Island(1, 2));

    /// <summary>
    /// Pairs enemies with kinds in order. Zip stops at the shorter list, so a fourth enemy would be
    /// dropped and the island needs exactly three.
    /// </summary>
    private static IslandFile OneOfEachLook(IslandFile island) => island with
    {
        Enemies = [.. island.Enemies.Zip([EnemyKinds.Human, EnemyKinds.Toilet, EnemyKinds.Monster], (e, kind) => e with { Kind = kind })],
    };

    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own game, and Dispose
    /// ends it.
    /// </summary>
    private readonly GameHarness game = new(Fixtures.Serve(0, File));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The ray starts 0.5 above the point and is 1.5 long, so it finds ground down to 1 below: from
    /// 0.5 to −1 for a point at height 0.
    /// </summary>
    private bool GroundBelow(Vector3 point, out RaycastHit hit) =>
        game.Engine.Physics.Raycast(point + Vector3.UnitY * 0.5f, -Vector3.UnitY, out hit, 1.5f);

    [Fact]
    public void Islands_are_solid_ground_where_the_player_and_the_enemies_stand_and_water_around_them()
    {
        game.RunFrames(2);
        var level = game.Level;
        var file = File;
        for (int i = 0; i < level.TypeIsland.Length; i++)
        {
            var island = level.TypeIsland[i];
            Assert.True(GroundBelow(island.EnterPoint!.Node.Position, out var hit));
            Assert.Equal(KeySave.TagGround, hit.Collider.Tag);
            Assert.Equal(0f, hit.Point.Y, 3);
            Assert.True(GroundBelow(island.EndPoint!.Node.Position, out _));
            Assert.All(island.Arr_Enemy, e => Assert.True(GroundBelow(e.Node.Position, out _)));
            // Every direction off the rim is sea.
            var centre = file.Islands[i].Position;
            // Size is the full width of the island, so half of it is the radius.
            float radius = file.Islands[i].Size * 0.5f;
            for (int a = 0; a < 16; a++)
            {
                float angle = a * MathF.Tau / 16f;
                // One unit from the centre, so the difference below is a pure direction to scale.
                // With a radius of 10, ground must be found at 9.8 and be gone at 11, in 16
                // directions 22.5° apart.
                var rim = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                Assert.True(GroundBelow(centre + (rim - centre) * radius * 0.98f, out _), $"island {i} rim at {a}");
                Assert.False(GroundBelow(centre + (rim - centre) * radius * 1.1f, out _), $"island {i} beyond the rim at {a}");
            }
        }
    }

    [Fact]
    public void Enemies_stand_on_the_humanoid_figure_dressed_for_their_look()
    {
        var enemies = game.Level.TypeIsland.SelectMany(i => i.Arr_Enemy).ToList();
        Assert.All(enemies, e =>
        {
            Assert.NotNull(e.pelvis);
            Assert.True(e.pelvis.Node.Position.Y > 0.5f);
            Assert.NotNull(e.Anim);
            Assert.NotNull(e.GetComponent<SkinnedRenderer>());
        });
        // The first match is taken, and the first island comes first in the list, so its enemy of
        // each look is the one examined.
        var human = enemies.First(e => e.enemyType == TypeEnemy.None);
        Assert.True(human.Hat!.ActiveInHierarchy && human.Face!.ActiveInHierarchy);
        var toilet = enemies.First(e => e.enemyType == TypeEnemy.EneToilet);
        // This look hides the face and has no hat at all, whereas the human shows both.
        Assert.False(toilet.Face!.ActiveInHierarchy);
        Assert.Null(toilet.Hat);
        var monster = enemies.First(e => e.enemyType == TypeEnemy.EneMonster);
        Assert.NotSame(human.GetComponent<SkinnedRenderer>()!.GetSharedMaterial(HumanoidRig.SlotSkin), monster.GetComponent<SkinnedRenderer>()!.GetSharedMaterial(HumanoidRig.SlotSkin));
        // Walking on the fight's start.
        game.Level.EnemyAttack();
        // Gives the animator time to blend from standing into the walk.
        game.RunFrames(30);
        Assert.Equal(HumanoidAnimations.Walk, game.Level.TypeIsland[0].Arr_Enemy[0].Anim!.CurrentStateName);
    }
}

public class WearableTemplateTests
{
    [Fact]
    public void Wearables_of_the_level_file_are_worn_on_the_head_with_a_hidden_loose_copy()
    {
        var island = Fixtures.Island(0, 1) with
        {
            Enemies = [new EnemyFile { Position = new Vector3(0f, 0f, 4.5f), Health = 3f, Wearables = ["helmet", "mask"] }],
        };
        var engine = new Engine();
        // The number served here is the one in the resource path below; the two must agree for the
        // load to find the level.
        LevelLibrary.Register(engine, Fixtures.Serve(3, Fixtures.Chain(island)).Levels);
        var template = engine.Resources.Load<SceneObject>("Levels/3")!;
        var enemy = Assert.Single(template.GetComponent<LevelManager>()!.TypeIsland[0].Arr_Enemy);
        Assert.Equal(2, enemy.take.Length);
        var head = enemy.Node.FindDeep(HumanoidRig.Head)!;
        // Each wearable has a worn piece on the head and a hidden loose one under the enemy's root
        // with a body of its own. They lie in the same spot, so swapping one for the other shows
        // no jump.
        Assert.All(enemy.take, t =>
        {
            Assert.Same(head, t.TakeOff!.Node.Parent);
            Assert.True(t.TakeOff.ActiveInHierarchy);
            Assert.False(t.Break!.ActiveSelf);
            Assert.Same(enemy.Node, t.Break.Node.Parent);
            Assert.NotNull(t.Break.GetComponent<Rigidbody>());
            Assert.True(Vector3.Distance(t.TakeOff.Node.Position, t.Break.Node.Position) < 1e-4f);
            // What shows once it is gone waits hidden on the head.
            Assert.Same(head, t.TakeOn!.Node.Parent);
            Assert.False(t.TakeOn.ActiveSelf);
        });
    }
}

public sealed class IslandLookTests
{
    [Fact]
    public void A_level_file_picks_each_islands_ground_and_a_dusk_sky()
    {
        var file = Fixtures.Chain(Fixtures.Island(0, 1) with { Ground = Grounds.Grass }, Fixtures.Island(1, 1) with { Ground = Grounds.Rock }) with { Sky = Skies.Dusk };
        using var dusk = new GameHarness(Fixtures.Serve(0, file));
        dusk.RunFrames(2);
        // The ground object is called Sand whatever the island is made of; only its material tells
        // the grounds apart.
        Material Top(int island) => dusk.Level.SceneObject.Node.Find($"Island {island}/Sand")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal((SceneryKit.Turf, SceneryKit.Stone), (Top(0), Top(1)));
        // Any of the dusk skies will do, matched by its top colour, so the test does not depend on
        // which one was picked.
        Assert.Contains(dusk.Player.BackgroundLevelDusk, sky => sky.Top == dusk.Player.Background!.SkyTop);
    }
}
