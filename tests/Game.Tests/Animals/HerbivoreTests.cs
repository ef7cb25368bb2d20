/*
 * Charges herbivores at a live enemy in a simulated fight and checks the damage, the knock-down,
 * the straight run to its end and the herd of copies. Each test sets health, settings or mode
 * first and launches afterwards, by a tap on the screen or through Launch.Herbivore. It then lets
 * frames run until a condition holds or a time has passed, and reads the state of the enemy and
 * the animals. The fight belongs to the test instance, and xUnit makes a new instance for each
 * case, so no row of a theory meets an enemy hurt by another.
 */
using Tamerok.Game.Tests.Enemies;
using Tamerok.Game.Tests.Player;

namespace Tamerok.Game.Tests.Animals;

public sealed class HerbivoreTests : IDisposable
{
    // Wide enough that a thrown body lands on it again.
    private readonly EnemyFight fight = new(health: 10f, size: 20f);

    public void Dispose() => fight.Dispose();

    private GameHarness Game => fight.Game;

    // From the near half of the island straight at the enemy, which stands 4.5 units past the middle.
    private AnimalHerbivore Charge(bool copy = false)
    {
        // Keeps the enemy's X and height, so a run along +Z meets it: from Z -2 to an enemy at Z
        // 4.5 is 6.5 units.
        var at = fight.Enemy.Node.Position with { Z = -2f };
        var herbivore = Launch.Herbivore(Game, at, Vector3.UnitZ);
        // Launch has already activated the animal here, but no frame has run yet, so the flag is
        // in place before the charge hits.
        herbivore.IsChild = copy;
        return herbivore;
    }

    private float PelvisHeight => fight.Enemy.pelvis!.Node.Position.Y;

    [Fact]
    public void Chosen_on_the_bar_and_launched_at_an_enemy_a_herbivore_runs_it_down_once_and_it_gets_up_later()
    {
        Game.Host.TapElement(Game.Canvas.ArrBtnChooseTypeAnimal[PlayerController.TypeHerbivore].SceneObject);
        Assert.Equal(PlayerController.TypeHerbivore, PlayerController.IndexTypeAnimal);
        var enemy = fight.Enemy;
        Assert.True(Game.Host.TapWorld(enemy.Node.Position + Vector3.UnitY));
        var herbivore = Assert.Single(Launch.All<AnimalHerbivore>(Game));
        // The player holds the pool's template, while the animal that runs is a separate instance
        // under the animal parent.
        Assert.Same(PoolAnimal.Instance!.Get_Animal(PlayerController.TypeHerbivore, 0), Game.Player.Animal);

        float highest = 0f;
        // The condition also records the peak, and ends the wait only when the pelvis is half a
        // unit below it: with a peak of 2.6 it stops under 2.1, so the throw is known to be over
        // its top.
        fight.RunUntil(() =>
        {
            highest = MathF.Max(highest, PelvisHeight);
            return enemy.ragdolled && PelvisHeight < highest - 0.5f;
        }, 3f);
        Assert.Equal(10f - AnimalHerbivore.HerbivoreDamp, enemy.Health);
        Assert.True(highest > HumanoidRig.PelvisHeight + 1.5f, $"thrown only to {highest}");
        Assert.True(herbivore.Alive, "it runs on through");
        fight.RunUntil(() => !enemy.ragdolled, KeySave.TimeOffRagDoll + 3f);
        // Checked again once the enemy is up: the charge's later bumps into other body parts took
        // no more health.
        Assert.Equal(10f - AnimalHerbivore.HerbivoreDamp, enemy.Health);
    }

    public static TheoryData<string, float, bool> Hits => new()
    {
        // case → damage, knocked down (every body part the charge bumps into knocks it down again)
        { "standing", 3f, true },
        { "copy", 1f, true },
        { "golden", 4.5f, true },
        { "already down", 0f, true },
        { "chase level", 0f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_standing_enemy_takes_the_charge_once_and_a_fallen_one_or_one_on_a_chase_level_none(string name, float damage, bool knocked)
    {
        var enemy = fight.Enemy;
        if (name == "golden") GameManager.IndexPowerBost = 1;
        if (name == "already down") enemy.ActiveRagDoll();
        if (name == "chase level") PlayerController.SetModePlayBike(true);
        // Read after the setup, so a knock-down made by "already down" is not taken for one made
        // by the charge.
        int before = enemy.IndexRagdoll;
        Charge(copy: name == "copy");
        fight.RunSeconds(1.5f);

        Assert.Equal(10f - damage, enemy.Health, 4);
        Assert.Equal(knocked, enemy.IndexRagdoll > before);
        Assert.Equal(knocked, enemy.ragdolled);
    }

    [Fact]
    public void A_second_herbivore_while_the_enemy_is_down_throws_it_again_without_damage()
    {
        var enemy = fight.Enemy;
        Charge();
        fight.RunUntil(() => enemy.ragdolled, 1f);
        // The body has to come to rest first, or the second herbivore would be aimed at a spot the
        // enemy has already left.
        fight.RunUntil(() => enemy.pelvis!.GetComponent<Rigidbody>()!.Velocity.Length() < 0.2f, 4f);
        int knocks = enemy.IndexRagdoll;
        // At the body where it lies.
        var lying = enemy.pelvis!.Node.Position with { Y = 0f };
        var second = Launch.Herbivore(Game, lying - 3f * Vector3.UnitZ, Vector3.UnitZ);
        // Also ends when the second animal dies without a hit, so the assertion below tells the
        // two outcomes apart.
        fight.RunUntil(() => enemy.IndexRagdoll > knocks || !second.Alive, 5f);

        Assert.True(enemy.IndexRagdoll > knocks, "the second one threw the body again");
        Assert.Equal(10f - AnimalHerbivore.HerbivoreDamp, enemy.Health);
    }

    [Fact]
    public void A_herbivore_runs_five_seconds_at_twelve_units_a_second_without_turning_and_leaves_its_dust()
    {
        var start = new Vector3(3f, 0f, -2f);
        var direction = Vector3.Normalize(new Vector3(1f, 0f, 2f));
        var herbivore = Launch.Herbivore(Game, start, direction);
        // Taken before the run: at the end the dust must be a sibling of the herbivore, since as
        // its child it would vanish with the switched-off animal.
        var dust = herbivore.CatchPosObj!;
        float ran = fight.RunUntil(() =>
        {
            var v = herbivore.Rig!.Velocity with { Y = 0f };
            if (herbivore.Alive && herbivore.Life == LifeState.Started) Assert.Equal(direction * AnimalHerbivore.Speed, v, new Vector3Tolerance(1e-3f));
            return !herbivore.SceneObject.ActiveSelf;
        }, 6f);

        // The end is noticed only at a frame boundary, hence a tolerance of one frame at 60 a
        // second.
        Assert.Equal(KeySave.TimeDieAnimal, ran, 1f / 60f + 1e-4f);
        var end = herbivore.Node.Position;
        Assert.Equal(KeySave.TimeDieAnimal * AnimalHerbivore.Speed, Vector3.Distance(start with { Y = 0f }, end with { Y = 0f }), 0.3f);
        Assert.True(dust.ActiveSelf);
        Assert.Same(herbivore.SceneObject.Parent, dust.Parent);
        Assert.True(Vector3.Distance(end, dust.Node.Position) < 1f);
    }

    [Fact]
    public void Copies_run_parallel_in_a_herd_behind_the_herbivore_at_offsets_in_world_axes()
    {
        Game.Engine.Settings.SetInt(KeySave.KeyUpgrageAnimal(PlayerController.TypeHerbivore), 5);
        // Facing +X: the offsets stay in world axes, they do not turn with it.
        var at = new Vector3(0f, 20f, 0f);
        var herbivore = Launch.Herbivore(Game, at, Vector3.UnitX);
        Game.RunFrames(1);

        var copies = Launch.All<AnimalHerbivore>(Game).Where(a => a.IsChild).ToList();
        Vector3[] offsets = [new(1.5f, 0f, 2f), new(-1.5f, 0f, 2f), new(0f, 0f, 3f), new(1.5f, 0f, 5f), new(-1.5f, 0f, 5f)];
        Assert.Equal(offsets.Length, copies.Count);
        for (int i = 0; i < offsets.Length; i++)
        {
            Assert.Equal(offsets[i], AnimalHerbivore.GetPointChild(i));
            // A copy starts one unit behind along the run, less its offset: copy 0 stands at (0,
            // 20, 0) - (2.5, 0, 2) = (-2.5, 20, -2). Launch.All lists animals in the order made,
            // so index i fits offset i.
            var expected = at - (Vector3.UnitX + offsets[i]);
            Assert.True(Vector3.Distance(expected with { Y = 0f }, copies[i].Node.Position with { Y = 0f }) < 0.05f, $"copy {i} at {copies[i].Node.Position}");
            Assert.Equal(Vector3.UnitX, copies[i].forward);
            Assert.Equal(AnimalHerbivore.CopyDamp, copies[i].Damp);
            Assert.Equal(new Vector3(AnimalBase.CopyScale), copies[i].Node.LocalScale);
        }
        Assert.Equal(AnimalHerbivore.HerbivoreDamp, herbivore.Damp);
    }
}
