namespace Tamerok.Game.Tests.Animals;

public class PoolAnimalTests
{
    [Fact]
    public void The_pool_serves_at_least_three_distinct_bird_tiers_that_launches_never_change()
    {
        using var h = new GameHarness();
        var pool = PoolAnimal.Instance!;
        var tiers = pool.Arr_GroupAnimal[0].Arr_Animal;
        Assert.True(tiers.Length >= 3);
        for (int tier = 0; tier < tiers.Length; tier++)
        {
            var template = pool.Get_Animal(0, tier);
            Assert.Same(tiers[tier], template);
            Assert.IsType<AnimalBird>(template);
            Assert.Null(template.SceneObject.Scene);
            Assert.Equal(KeySave.TagAnimalBird, template.SceneObject.Tag);
            Assert.True(template.GetComponent<Rigidbody>()!.ContinuousCollision);
            Assert.NotNull(template.CatchPosObj);
        }
        // Told apart at a glance: each tier has its own body colour.
        Assert.Equal(tiers.Length, tiers.Select(t => t.MeshSkin[0].SharedMaterial!.Color).Distinct().Count());

        var template0 = pool.Get_Animal(0, 0);
        var at = template0.Node.Position;
        Launch.Bird(h, Launch.Sky, Vector3.UnitX);
        h.RunSeconds(0.5f);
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
        h.RunFrames(1);

        Assert.False(second.Exists());
        Assert.Same(first, PoolAnimal.Instance);
        Assert.True(first.Exists());
    }
}
