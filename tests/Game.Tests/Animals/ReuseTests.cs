using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tamerok.Game.Tests.Animals;

/// <summary>
/// An animal that has ended is launched again: the pool hands back the same objects, and they must be
/// indistinguishable from a fresh copy of the template, after a first life that struck, carried, stuck, was
/// struck away and left its effects behind.
/// </summary>
public sealed class ReuseTests : IDisposable
{
    private const int BeeLevel = 6;

    private GameHarness? game;

    public void Dispose()
    {
        if (game is null) return;
        Assert.True(game.Engine.Log.ErrorCount == 0, string.Join("\n", game.LogLines(LogLevel.Error)));
        game.Dispose();
    }

    private GameHarness Start(int type, bool giant = false)
    {
        var island = Fixtures.Island(0, enemies: 2, health: 60f) with { Size = 20f };
        if (giant) island = island with { Enemies = [.. island.Enemies.Select(e => e with { Variant = EnemyVariants.Giant })] };
        int level = type == PlayerController.TypeBee ? BeeLevel : 0;
        game = new GameHarness(Fixtures.Serve(level, Fixtures.Chain(island)), saved: s =>
        {
            s.SetInt(KeySave.IndexLevel, level);
            s.SetInt(KeySave.KeyUpgrageAnimal(type), 2);
        });
        // Golden while power boosts last: the reused animal must lose its first life's growth and gold.
        GameManager.IndexPowerBost = 3;
        if (type == PlayerController.TypeBee) game.Host.TapElement(game.Canvas.PopupBee!.GetComponentInChildren<Button>()!.SceneObject);
        else game.Host.TapElement(game.Canvas.ArrBtnChooseTypeAnimal[type].SceneObject);
        return game;
    }

    private EnemyBase Enemy => game!.Level.TypeIsland[0].Arr_Enemy[0];

    // The player's own tap on the enemy; returns the animal it launched.
    private AnimalBase TapEnemy()
    {
        var before = Launched().Where(a => a.SceneObject.ActiveSelf).ToHashSet();
        Assert.True(game!.Host.TapWorld(Enemy.pelvis!.Node.Position + 0.3f * Vector3.UnitY));
        return Assert.Single(Launched(), a => a.SceneObject.ActiveSelf && !before.Contains(a));
    }

    private List<AnimalBase> Launched() => [.. game!.Engine.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<AnimalBase>(includeInactive: true)).Where(a => a is not CageParrot)];

    public static TheoryData<int, bool> Cases => new()
    {
        // type, against giants (a primate is struck away lifeless)
        { 0, false },
        { 1, false },
        { 1, true },
        { 2, false },
        { PlayerController.TypeBee, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_animal_launched_again_after_its_end_is_the_same_objects_made_exactly_a_fresh_copy(int type, bool giant)
    {
        var h = Start(type, giant);
        int copies = type == PlayerController.TypeBee ? 0 : 2;
        TapEnemy();
        h.RunFrames(1);
        var first = Launched().Where(a => a.SceneObject.ActiveSelf).ToList();
        Assert.Equal(1 + copies, first.Count);
        // Its whole first life, its end effects blown away, and the rest the pool gives it.
        Assert.True(h.Host.RunUntil(() => first.All(a => !a.SceneObject.ActiveSelf) && LeftBehindGone(first), 12f), "the first life ends");
        h.RunSeconds(PoolAnimal.RestSeconds);

        // Past the first frame also the upgrade copies agree (those of the reused animal are the first life's again).
        var (animal, fresh) = LaunchBesideFresh(PoolAnimal.Instance!.Get_Animal(type, 0), first);
        var freshCopies = Copies(fresh);
        var reusedCopies = Copies(animal);
        Assert.Equal(copies, freshCopies.Count);
        Assert.Equal(copies, reusedCopies.Count);
        Assert.All(reusedCopies, c => Assert.Contains(c, first));
        for (int i = 0; i < copies; i++) new TreeComparison(afterStart: true).Same(freshCopies[i].SceneObject, reusedCopies[i].SceneObject);
    }

    /// <summary>
    /// Launches <paramref name="template"/>'s animal as the player does (the pool's copy, placed, turned, put in the
    /// level and activated) beside a fresh copy of the template placed the same way, each far from the fight and from
    /// the other, in the same frame; the pool's copy is one of <paramref name="from"/>, and the two are the same
    /// before and after their first frame.
    /// </summary>
    private (AnimalBase Launched, AnimalBase Fresh) LaunchBesideFresh(AnimalBase template, IEnumerable<AnimalBase> from)
    {
        var animal = Place(PoolAnimal.Instance!.Take(template, template), Enemy.Node.Position - Far);
        Assert.Contains(animal, from);
        Assert.Same(template, animal.Template);
        var fresh = Place(game!.Engine.Instantiate(template), Enemy.Node.Position + Far);
        new TreeComparison(afterStart: false).Same(fresh.SceneObject, animal.SceneObject);
        game.RunFrames(1);
        new TreeComparison(afterStart: true).Same(fresh.SceneObject, animal.SceneObject);
        return (animal, fresh);
    }

    private AnimalBase Place(AnimalBase animal, Vector3 at)
    {
        animal.IndexAnimal = 0;
        animal.Node.Position = at;
        animal.Node.Forward = -Vector3.UnitZ;
        animal.forward = -Vector3.UnitZ;
        animal.Node.SetParent(game!.Player.ParentAnimal!.Node);
        animal.SceneObject.SetActive(true);
        return animal;
    }

    // Far above and aside, where the fresh copy meets nothing of the fight.
    private static readonly Vector3 Far = new(300f, 100f, 0f);

    private static bool LeftBehindGone(List<AnimalBase> animals) => animals.All(a => a switch
    {
        AnimalHerbivore x => x.CatchPosObj is not { ActiveSelf: true },
        AnimalPrimate x => x.EndVFX is not { ActiveSelf: true },
        _ => true,
    });

    // The copies of an animal, in the order of their places (the order of the copy numbers' offsets).
    private List<AnimalBase> Copies(AnimalBase animal)
    {
        var origin = animal.Node.Position;
        return [.. Launched().Where(a => a.IsChild && a.SceneObject.ActiveSelf && Vector3.Distance(a.Node.Position, origin) < 8f && a.GetType() == animal.GetType())
            .OrderBy(a => MathF.Round(a.Node.Position.X - origin.X, 2)).ThenBy(a => MathF.Round(a.Node.Position.Z - origin.Z, 2))];
    }

    // Apart, so that no local of the test keeps them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> EndedBirds()
    {
        TapEnemy();
        game!.RunFrames(1);
        var gone = Launched().Select(a => new WeakReference(a.SceneObject)).ToList();
        Assert.Equal(3, gone.Count);
        Assert.True(game.Host.RunUntil(() => Launched().All(a => !a.SceneObject.ActiveSelf), 8f));
        return gone;
    }

    [Fact]
    public void A_level_replaced_hands_its_ended_animals_to_the_next_ones_launches_and_nothing_else_of_it_is_held()
    {
        var h = Start(0);
        var ended = EndedBirds();
        var oldLevel = OldLevel();
        h.Load(1);
        h.RunFrames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(oldLevel.IsAlive, "the old level is still held");
        Assert.All(ended, w => Assert.True(w.IsAlive, "an ended animal of the old level was let go"));

        // The next level's first launch, once they have rested, is one of them.
        h.RunSeconds(PoolAnimal.RestSeconds);
        var launched = TapEnemy();
        Assert.Contains(ended, w => ReferenceEquals(w.Target, launched.SceneObject));
    }

    [Fact]
    public void A_launch_that_finds_no_ended_copy_takes_one_readied_behind_the_loading_screen_made_exactly_a_fresh_copy()
    {
        var island = Fixtures.Island(0, enemies: 2, health: 60f) with { Size = 20f };
        game = new GameHarness(Fixtures.Serve(0, Fixtures.Chain(island)), boot: true);
        var pool = PoolAnimal.Instance!;
        var readied = pool.SceneObject.GetComponentsInChildren<AnimalBase>(includeInactive: true).ToHashSet();
        Assert.Equal(PoolAnimal.ReadyCopies * pool.Arr_GroupAnimal.Sum(g => g.Arr_Animal.Length), readied.Count);

        LaunchBesideFresh(pool.Get_Animal(0, 0), readied);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference OldLevel() => new(game!.Level.SceneObject);
}

/// <summary>
/// Two copies of one template compared object by object and field by field, as instantiation copies them: references
/// inside the trees must point to matching objects, references outside to the same ones, arrays and lists alike.
/// </summary>
internal sealed class TreeComparison(bool afterStart)
{
    // The pool's bookkeeping, and after the start-up the speed drawn at random for each.
    private static readonly string[] Bookkeeping = [nameof(AnimalBase.Template)];
    private static readonly string[] Drawn = [nameof(AnimalBird.SpeedRandom)];

    private readonly Dictionary<object, object> pairs = new(ReferenceEqualityComparer.Instance);

    public void Same(SceneObject fresh, SceneObject reused)
    {
        Pair(fresh, reused, "");
        Compare(fresh, reused, "", isRoot: true);
    }

    private void Pair(SceneObject a, SceneObject b, string path)
    {
        pairs[a] = b;
        pairs[a.Node] = b.Node;
        var ca = a.Components.Where(c => !c.IsDestroyed).ToList();
        var cb = b.Components.Where(c => !c.IsDestroyed).ToList();
        Assert.True(ca.Select(c => c.GetType()).SequenceEqual(cb.Select(c => c.GetType())), $"{path}{a.Name}: components differ");
        for (int i = 0; i < ca.Count; i++) pairs[ca[i]] = cb[i];
        Assert.True(a.Node.Children.Count == b.Node.Children.Count, $"{path}{a.Name}: {a.Node.Children.Count} children, reused {b.Node.Children.Count}");
        for (int i = 0; i < a.Node.Children.Count; i++) Pair(a.Node.Children[i].SceneObject, b.Node.Children[i].SceneObject, path + a.Name + "/");
    }

    private void Compare(SceneObject a, SceneObject b, string path, bool isRoot)
    {
        string at = path + a.Name;
        Assert.Equal(a.Name, b.Name);
        Assert.True(a.Tag == b.Tag && a.Layer == b.Layer && a.ActiveSelf == b.ActiveSelf, $"{at}: tag, layer or active flag differ");
        Assert.True(a.Node.LocalRotation == b.Node.LocalRotation && a.Node.LocalScale == b.Node.LocalScale, $"{at}: turned or sized apart");
        // The roots stand apart on purpose.
        if (!isRoot) Assert.True(a.Node.LocalPosition == b.Node.LocalPosition, $"{at}: placed apart");
        var ca = a.Components.Where(c => !c.IsDestroyed).ToList();
        var cb = b.Components.Where(c => !c.IsDestroyed).ToList();
        for (int i = 0; i < ca.Count; i++)
        {
            string where = $"{at} ({ca[i].GetType().Name})";
            if (ca[i] is Behaviour x && cb[i] is Behaviour y)
                Assert.True(x.Life == y.Life && x.IsActiveAndEnabled == y.IsActiveAndEnabled, $"{where}: life {x.Life}/{y.Life}, enabled {x.IsActiveAndEnabled}/{y.IsActiveAndEnabled}");
            if (ca[i] is Rigidbody ra && cb[i] is Rigidbody rb) CompareBody(ra, rb, where);
            // Colliders find their bodies at the next physics step or query.
            if (afterStart && ca[i] is Collider xa && cb[i] is Collider xb)
                Assert.True(Mapped(xa.AttachedRigidbody, xb.AttachedRigidbody), $"{where}: rides another body");
            CompareFields(ca[i], cb[i], where);
        }
        for (int i = 0; i < a.Node.Children.Count; i++) Compare(a.Node.Children[i].SceneObject, b.Node.Children[i].SceneObject, at + "/", isRoot: false);
    }

    private void CompareBody(Rigidbody a, Rigidbody b, string where)
    {
        Assert.True(a.IsKinematic == b.IsKinematic && a.Constraints == b.Constraints && a.UseGravity == b.UseGravity, $"{where}: body set apart");
        Assert.True(a.AngularVelocity == b.AngularVelocity, $"{where}: turning {a.AngularVelocity} / {b.AngularVelocity}");
        // Drawn speeds differ after the start-up; the heading does not.
        if (afterStart) Assert.True(Vector3.Distance(Vector3.Normalize(a.Velocity), Vector3.Normalize(b.Velocity)) < 1e-4f || a.Velocity == b.Velocity, $"{where}: heading {a.Velocity} / {b.Velocity}");
        else Assert.True(a.Velocity == b.Velocity, $"{where}: velocity {a.Velocity} / {b.Velocity}");
    }

    private void CompareFields(object a, object b, string where)
    {
        for (var t = a.GetType(); t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The game's own uncopied fields too: a reused copy must hold in them what a new one does.
                bool platformsOwn = f.IsDefined(typeof(NotCopiedAttribute)) && t.Assembly == typeof(Component).Assembly;
                if (platformsOwn || Bookkeeping.Contains(f.Name) || (afterStart && Drawn.Contains(f.Name))) continue;
                Assert.True(SameValue(f.GetValue(a), f.GetValue(b)), $"{where}.{f.Name}: {Show(f.GetValue(a))} fresh, {Show(f.GetValue(b))} reused");
            }
        }
    }

    private bool SameValue(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a is IEngineObject) return Mapped(a, b);
        if (a is string || a.GetType().IsValueType) return a.Equals(b);
        if (a is Delegate) return a.GetType() == b.GetType();
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!SameValue(la[i], lb[i])) return false;
            return true;
        }
        if (a.GetType().IsDefined(typeof(DeepCopiedAttribute), true))
        {
            if (a.GetType() != b.GetType()) return false;
            foreach (var f in a.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!SameValue(f.GetValue(a), f.GetValue(b))) return false;
            return true;
        }
        // Assets (materials, clips, controllers) are shared.
        return ReferenceEquals(a, b);
    }

    // A reference inside the fresh tree must point to its match in the reused one; one outside to the same object.
    private bool Mapped(object? a, object? b) =>
        a is null ? b is null : pairs.TryGetValue(a, out var match) ? ReferenceEquals(match, b) : ReferenceEquals(a, b);

    private static string Show(object? value) => value switch
    {
        null => "null",
        IList list => $"[{list.Count}]",
        _ => value.ToString() ?? "?",
    };
}
