using Tamerok.Game.Tests.Animals;

namespace Tamerok.Game.Tests.Core;

/// <summary>
/// A level's parts come back in the next level load: after the bot has played a level to its win (enemies fallen as
/// ragdolls, cages opened, obstacles broken), the next shipped level made from its parts must be, object by object
/// and field by field, what a new copy of that level's template is.
/// </summary>
public sealed class LevelReuseTests : IDisposable
{
    private GameHarness? game;

    public void Dispose()
    {
        if (game is null) return;
        Assert.True(game.Engine.Log.ErrorCount == 0, string.Join("\n", game.LogLines(LogLevel.Error)));
        game.Dispose();
    }

    public static TheoryData<int, int, string[]> Cases => new()
    {
        // played, made next from its parts, the kinds of part that must be among those reused
        // (a broken obstacle or an opened cage has lost pieces or animals to the level, so it is made anew)
        { 3, 4, [nameof(EnemyBase), nameof(BoxCollider)] },
        { 7, 8, [nameof(EnemyBase)] },
        { 12, 15, [nameof(EnemyGiant)] },
        { 20, 22, [nameof(EnemyJumpAway)] },
        { 9, 13, [nameof(EnemyOnBike), nameof(MotoBike), nameof(CarBody)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_made_from_the_parts_of_one_played_to_its_win_is_exactly_a_new_copy(int played, int next, string[] kinds)
    {
        var g = game = new GameHarness(new GameOptions { StartLevel = played, Autoplay = true });
        Assert.True(g.Host.RunUntil(() => g.Canvas.WinUI!.ActiveSelf, 240f), $"the bot did not clear level {played}");
        var holder = g.Game.LevelHolder!;
        var before = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        holder.ForEachInTree(o => before.Add(o));

        // The load's own steps, beside a new copy of the same template; both wait under inactive holders, so that
        // neither wakes before they are compared.
        var parts = g.Game.Parts;
        g.Player.Node.SetParent(null);
        parts.Retire(holder);
        var template = g.Engine.Resources.Load<SceneObject>(GameManager.LevelPath + next)!;
        var reused = parts.Place(template, Asleep(g, "reused"));
        var fresh = g.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, Asleep(g, "fresh"));

        new TreeComparison(afterStart: false).Same(fresh, reused);
        var taken = reused.GetComponentsInChildren<Component>(includeInactive: true).Where(c => before.Contains(c.SceneObject)).ToList();
        Assert.True(taken.Count > 0, "no part was reused");
        string seen = string.Join(", ", taken.Select(c => c.GetType().Name).Distinct());
        foreach (string kind in kinds) Assert.True(taken.Any(c => c.GetType().Name == kind), $"no {kind} among the parts reused ({seen})");
    }

    private static SceneObject Asleep(GameHarness g, string name)
    {
        var o = g.Engine.CreateObject(name);
        o.SetActive(false);
        return o;
    }
}

/// <summary>The spent parts a load does not take wait for later loads, but not for ever.</summary>
public sealed class LevelPartsTests
{
    [Fact]
    public void A_part_no_load_takes_waits_a_few_loads_and_then_goes_while_a_part_of_a_shape_in_use_comes_back_each_time()
    {
        var engine = new Engine();
        var lone = Template(engine, "lone", typeof(MeshRenderer));
        var common = Template(engine, "common", typeof(BoxCollider));
        var parts = new LevelParts();
        var level = Load(engine, parts, lone);
        var odd = level.Node.Children[0].SceneObject;
        var kept = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);

        for (int i = 0; i <= LevelParts.KeptLoads; i++)
        {
            parts.Retire(level.Parent!);
            engine.Frame(1f / 60f);
            Assert.False(odd.IsDestroyed);
            level = Load(engine, parts, common);
            kept.Add(level.Node.Children[0].SceneObject);
            engine.Frame(1f / 60f);
        }
        parts.Retire(level.Parent!);
        level = Load(engine, parts, common);
        engine.Frame(1f / 60f);

        Assert.True(odd.IsDestroyed, "a part no template has waits for ever");
        // Every load of the common level after the first was made of the part the one before left.
        Assert.Single(kept);
        Assert.Contains(level.Node.Children[0].SceneObject, kept);
    }

    [Fact]
    public void The_parts_readied_for_every_template_make_each_load_and_wait_through_any_number_of_loads()
    {
        var engine = new Engine();
        var one = Template(engine, "one", typeof(Rigidbody));
        var three = Template(engine, "three", typeof(Rigidbody), parts: 3);
        var other = Template(engine, "other", typeof(MeshRenderer));
        var parts = new LevelParts();
        parts.Reserve(one);
        parts.Reserve(three);
        parts.Reserve(other);
        var readied = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        engine.PersistentScene.Roots.Single(r => r.Name == "Spent level parts").ForEachInTree(o => readied.Add(o));

        // The three bodies' level, then the other for longer than spent parts wait, then the three bodies' again.
        SceneObject? level = null;
        var loads = Enumerable.Repeat(other, LevelParts.KeptLoads + 2).Prepend(three).Append(three);
        foreach (var template in loads)
        {
            if (level is not null) parts.Retire(level.Parent!);
            engine.Frame(1f / 60f);
            level = Load(engine, parts, template);
            engine.Frame(1f / 60f);
            // Every part of every load is one readied behind the loading screen, however long the other shape waited.
            Assert.All(level.Node.Children, c => Assert.Contains(c.SceneObject, readied));
        }
        Assert.Equal(3, level!.GetComponentsInChildren<Rigidbody>().Count);
    }

    // A level template: its root, parts of the given kind under it.
    private static SceneObject Template(Engine engine, string name, Type kind, int parts = 1)
    {
        var root = engine.CreateTemplate(name);
        root.AddComponent<BoxCollider>();
        for (int i = 0; i < parts; i++) new SceneObject("Part", root).AddComponent(kind);
        return root;
    }

    private static SceneObject Load(Engine engine, LevelParts parts, SceneObject template) =>
        parts.Place(template, engine.CreateObject("Parentlevel"));
}

/// <summary>A level played again (a lose, then play again) is made of its own parts: the load makes little garbage.</summary>
public sealed class LevelReplayTests : IDisposable
{
    private readonly GameHarness game = new(Fixtures.Serve(0, Fixtures.Chain(Fixtures.Island(0, enemies: 6), Fixtures.Island(1, enemies: 6))));

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_level_loaded_again_allocates_a_small_part_of_what_a_new_copy_of_it_does()
    {
        var g = game;
        // As the loading screen readies it, so that compiling the copiers is not counted.
        GameManager.PrepareLevel(g.Engine, 0);
        var template = g.Engine.Resources.Load<SceneObject>(GameManager.LevelPath + 0)!;
        // What a copy of the level costs made anew, measured on a copy that never wakes.
        var asleep = g.Engine.CreateObject("asleep");
        asleep.SetActive(false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Engine.Instantiate(template, asleep);
        long fresh = GC.GetAllocatedBytesForCurrentThread() - before;
        g.Engine.Destroy(asleep);
        // A first replay grows the copier's own records to the level's size; the second is measured. Before each,
        // the enemies fall.
        FallAndReload(g);
        var trace = new AllocationTrace();
        g.Engine.AllocationTrace = trace;

        FallAndReload(g);

        long load = trace.Totals.Where(p => p.Key.Type.DeclaringType == typeof(GameManager) && p.Key.What == "sequence").Sum(p => p.Value.Bytes);
        Assert.True(load * 10 < fresh, $"the load allocated {load} bytes; a new copy of the level takes {fresh}");
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    private static void FallAndReload(GameHarness g)
    {
        g.ClearIsland();
        g.RunSeconds(2f);
        g.Load(0);
    }
}
