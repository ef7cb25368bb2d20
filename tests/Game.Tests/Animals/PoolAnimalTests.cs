/*
 * Checks the pool that holds one template per animal type and tier, and the rule that launches
 * copy those templates and leave them alone. The tests walk the pool's groups directly and compare
 * the tiers by class, tag, colour, voice and fighting traits. Others launch a bird to see its
 * template unchanged, or add a second pool to see the first one stay in charge. The pool is
 * reached through PoolAnimal.Instance, so a GameHarness has to be running before it is read.
 */
namespace Tamerok.Game.Tests.Animals;

public class PoolAnimalTests
{
    public static TheoryData<int, Type, string, int> Types => new()
    {
        // type → class, tag, least tiers
        { 0, typeof(AnimalBird), KeySave.TagAnimalBird, 6 },
        { 1, typeof(AnimalPrimate), KeySave.TagAnimalPrimate, 6 },
        { 2, typeof(AnimalHerbivore), KeySave.TagAnimalHerbivore, 6 },
        { 3, typeof(AnimalBee), KeySave.TagAnimalBee, 1 },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void The_pool_serves_every_type_in_tiers_that_look_and_sound_apart(int type, Type kind, string tag, int tiers)
    {
        using var h = new GameHarness();
        var group = PoolAnimal.Instance!.Arr_GroupAnimal[type].Arr_Animal;
        // The tier count is a lower bound: a type may gain tiers without a change here, and the
        // loop covers those too.
        Assert.True(group.Length >= tiers);
        for (int tier = 0; tier < group.Length; tier++)
        {
            var template = PoolAnimal.Instance.Get_Animal(type, tier);
            Assert.Same(group[tier], template);
            Assert.IsType(kind, template);
            // A template belongs to no scene, so it takes no part in the game until a launch
            // instantiates it.
            Assert.Null(template.SceneObject.Scene);
            Assert.Equal(tag, template.SceneObject.Tag);
            Assert.NotNull(template.GetComponent<Rigidbody>());
            Assert.NotEmpty(template.MeshSkin);
        }
        // Told apart at a glance: each tier has its own body colour.
        Assert.Equal(group.Length, group.Select(t => t.MeshSkin[0].SharedMaterial!.Color).Distinct().Count());
        // And by ear: every tier of the types with tiers has a voice of its own.
        if (type != PlayerController.TypeBee)
        {
            var voices = AudioManager.Instance!.soundAnimals[type].TypeSoundAnimals;
            // Compares the first clip of each voice only, so two tiers may share later clips but
            // not the first.
            Assert.Equal(group.Length, voices.Select(v => v.audioClips[0]).Distinct().Count());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(PlayerController.TypePrimate)]
    [InlineData(PlayerController.TypeHerbivore)]
    public void Every_tier_of_a_type_fights_alike_only_its_looks_differ(int type)
    {
        using var h = new GameHarness();
        var group = PoolAnimal.Instance!.Arr_GroupAnimal[type].Arr_Animal;
        // Each template is boiled down to one string, so a single differing mass, collider or clip
        // length gives a second distinct value and fails. Colliders are listed in hierarchy order,
        // which therefore has to match between tiers as well.
        Assert.Single(group.Select(Fight).Distinct());
    }

    // What a template brings to a fight: its mass, its colliders' shapes and places, and the length of each clip that
    // follows its waiting one (a primate's slams).
    private static string Fight(AnimalBase template) => string.Join("; ",
    [
        $"mass {template.GetComponent<Rigidbody>()!.Mass}",
        .. template.GetComponentsInChildren<Collider>(includeInactive: true).Select(c => c switch
        {
            SphereCollider s => $"sphere {s.Radius} at {s.Center}, trigger {s.IsTrigger}",
            CapsuleCollider k => $"capsule {k.Radius} by {k.Height} along {k.Direction} at {k.Center}, trigger {k.IsTrigger}",
            BoxCollider b => $"box {b.Size} at {b.Center}, trigger {b.IsTrigger}",
            _ => c.GetType().Name,
        }),
        .. template.GetComponentsInChildren<Animator>(includeInactive: true)
            .SelectMany(a => a.Controller!.DefaultState!.Transitions)
            .Select(t => $"{t.To.Name} {((AnimationClip)t.To.Motion).Length}"),
    ]);

    [Fact]
    public void Launches_copy_the_birds_templates_and_never_change_them()
    {
        using var h = new GameHarness();
        var pool = PoolAnimal.Instance!;
        foreach (var template in pool.Arr_GroupAnimal[0].Arr_Animal)
        {
            Assert.True(template.GetComponent<Rigidbody>()!.ContinuousCollision);
            Assert.NotNull(template.CatchPosObj);
        }

        var template0 = pool.Get_Animal(0, 0);
        var at = template0.Node.Position;
        Launch.Bird(h, Launch.Sky, Vector3.UnitX);
        h.RunSeconds(0.5f);
        // The launched bird has been flying for half a second; had the launch used the template
        // itself, this position would have moved.
        Assert.Equal(at, template0.Node.Position);
        Assert.False(template0.Alive);
        Assert.Null(template0.SceneObject.Scene);
    }

    [Fact]
    public void The_pool_outlives_scene_changes_and_a_later_duplicate_removes_itself()
    {
        using var h = new GameHarness();
        var first = PoolAnimal.Instance!;
        Assert.Same(h.Engine.PersistentScene, first.SceneObject.Scene);

        var second = h.Engine.CreateObject("PoolAnimal").AddComponent<PoolAnimal>();
        // The duplicate is judged only after a frame has run, which gives it time to remove
        // itself.
        h.RunFrames(1);

        Assert.False(second.Exists());
        Assert.Same(first, PoolAnimal.Instance);
        Assert.True(first.Exists());
    }
}
