/*
 * Checks what a hit or a death changes on an enemy: its face, its bee stings, its materials, tags
 * and layers, and the speed of a thrown body. Each test builds its own EnemyFight, since the
 * kinds, counts and wearables differ, then calls the enemy's methods directly instead of throwing
 * an animal at it. Results are read back from the renderers, scene objects and rigid bodies.
 */
using static Tamerok.Game.Tests.Enemies.EnemyFight;

namespace Tamerok.Game.Tests.Enemies;

public sealed class HitTests
{
    /// <summary>
    /// Reads the texture from the material on the renderer, so it tells what is displayed and not
    /// what the enemy's flag claims.
    /// </summary>
    private static Texture? FaceShown(EnemyBase e) => e.Face!.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture(Material.MainTex);

    [Theory]
    [InlineData(EnemyKinds.Human)]
    [InlineData(EnemyKinds.Monster)]
    public void A_hit_shows_the_angry_face_for_two_seconds_and_a_second_hit_meanwhile_does_not_lengthen_it(string kind)
    {
        // The second enemy is left alone, to show that changing one face does not change a
        // material both of them use.
        using var fight = new EnemyFight(enemies: 2, kind: kind);
        var (e, other) = (fight.Enemies[0], fight.Enemies[1]);
        var calm = e.imgFace;
        Assert.NotNull(calm);
        Assert.NotSame(calm, e.imgFaceAgrry);
        e.ActiveRagDoll();
        Assert.Same(e.imgFaceAgrry, FaceShown(e));
        Assert.Same(calm, FaceShown(other));
        fight.RunSeconds(1f);
        // The second hit comes at 1 s. At 1.95 s the angry face is still on and at 2.05 s it is
        // gone; had the hit restarted the time, it would last until 3 s.
        e.FaceTexture();
        fight.RunSeconds(0.95f);
        Assert.True(e.IsFaceAgrry);
        fight.RunSeconds(0.1f);
        Assert.False(e.IsFaceAgrry);
        Assert.Same(calm, FaceShown(e));
    }

    [Fact]
    public void A_dead_enemy_keeps_the_hit_face_and_a_toilet_has_none_to_change()
    {
        using var monster = new EnemyFight(kind: EnemyKinds.Monster);
        var e = monster.Enemy;
        e.FaceTexture();
        e.Die();
        // Three seconds is well past the two after which a living enemy's face calms down.
        monster.RunSeconds(3f);
        Assert.True(e.IsFaceAgrry);
        // The face itself now shows the die colour over its own material.
        Assert.Same(e.imgFaceAgrry, e.FaceMarerial!.GetTexture(Material.MainTex));

        using var toilet = new EnemyFight(kind: EnemyKinds.Toilet);
        toilet.Enemy.ActiveRagDoll();
        Assert.False(toilet.Enemy.IsFaceAgrry);
        Assert.Null(toilet.Enemy.FaceMarerial);
    }

    [Fact]
    public void Each_sting_shows_one_more_hidden_sting_until_none_is_left()
    {
        using var fight = new EnemyFight();
        var e = fight.Enemy;
        int all = e.ArrBeeSting.Length;
        Assert.True(all > 0);
        Assert.All(e.ArrBeeSting, s => Assert.False(s.ActiveSelf));
        // Runs two stings beyond the supply: at i = all + 1 the shown count stays at all and the
        // hidden count at 0, so an empty store must be accepted without an error.
        for (int i = 1; i <= all + 2; i++)
        {
            e.GetBeeSting();
            Assert.Equal(Math.Min(i, all), e.ArrBeeSting.Count(s => s.ActiveSelf));
            Assert.Equal(Math.Max(0, all - i), e.BeeSting.Count);
        }
    }

    [Fact]
    public void A_dead_enemy_shows_no_new_sting_and_in_a_bee_level_every_sting_takes_the_die_colour()
    {
        using var fight = new EnemyFight();
        var e = fight.Enemy;
        PlayerController.SetIndexTypeAnimal(PlayerController.TypeBee);
        e.GetBeeSting();
        e.Die();
        // This sting comes after death, so the count of shown stings must stay at the one from
        // before.
        e.GetBeeSting();
        Assert.Equal(1, e.ArrBeeSting.Count(s => s.ActiveSelf));
        var die = fight.Engine.Resources.Load<Material>(EnemyBase.MaterialDie);
        // Covers the stings still hidden as well as the one shown.
        Assert.All(e.ArrBeeSting, s => Assert.Same(die, s.GetComponent<MeshRenderer>()!.SharedMaterial));
    }

    /// <summary>
    /// Pairs a kind with the material its body takes on death; a toilet shares the human one.
    /// </summary>
    public static TheoryData<string, string> Looks => new()
    {
        { EnemyKinds.Human, EnemyBase.MaterialDie },
        { EnemyKinds.Monster, EnemyBase.MaterialDieMonster },
        { EnemyKinds.Toilet, EnemyBase.MaterialDie },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_dead_body_takes_the_die_colour_of_its_look_in_every_slot_and_moves_to_the_dead_layer(string kind, string bodyMaterial)
    {
        using var fight = new EnemyFight(kind: kind);
        var e = fight.Enemy;
        var body = e.GetComponent<SkinnedRenderer>()!;
        // Counted before death, so that a swap which dropped or added material slots would be
        // noticed.
        int slots = body.SlotCount;
        e.Die();
        var die = fight.Engine.Resources.Load<Material>(EnemyBase.MaterialDie)!;
        var expected = fight.Engine.Resources.Load<Material>(bodyMaterial)!;
        foreach (var r in e.SceneObject.GetComponentsInChildren<SkinnedRenderer>())
            Assert.All(r.SharedMaterials, m => Assert.Same(expected, m));
        Assert.Equal(slots, body.SlotCount);
        // Face and hat differ by look: one type hides its face and recolours its hat, the monster
        // recolours its face, and a toilet has nothing further to check here.
        switch (e.enemyType)
        {
            case TypeEnemy.None:
                Assert.False(e.Face!.ActiveSelf);
                Assert.All(e.Hat!.GetComponent<SkinnedRenderer>()!.SharedMaterials, m => Assert.Same(die, m));
                break;
            case TypeEnemy.EneMonster:
                Assert.All(e.Face!.GetComponent<MeshRenderer>()!.SharedMaterials, m => Assert.Same(die, m));
                break;
        }
        Assert.All(e.Arr_Skelet, z => Assert.Equal((EnemyBase.LayerDead, KeySave.TagDie), (z.SceneObject.Layer, z.Tag)));
        Assert.Equal((EnemyBase.LayerDead, KeySave.TagDie), (e.SceneObject.Layer, e.SceneObject.Tag));
        Assert.Equal(RagdollState.ragdolled, Agent(e).state);
    }

    [Fact]
    public void Thrown_up_the_whole_body_flies_ten_units_a_second_upwards_and_one_backwards()
    {
        using var fight = new EnemyFight();
        var e = fight.Enemy;
        // The bodies have to be released first, as a kinematic body does not move by its velocity.
        e.ActiveRagDoll();
        e.GetFly();
        // Subtracting Forward gives the one unit backwards: an enemy facing (0, 0, 1) flies off at
        // (0, 10, −1). It is compared before a frame runs, while gravity has not yet changed it.
        var expected = Vector3.UnitY * 10f - e.Node.Forward;
        Assert.All(Bodies(e).Where(b => b.SceneObject.ActiveInHierarchy), b => Assert.Equal(expected, b.Velocity));
        var pelvis = e.pelvis!.Node.Position;
        fight.RunSeconds(0.5f);
        // Half a second at 10 units a second would be 5 units without gravity; 2.5 leaves room for
        // gravity and the pull of the joints.
        Assert.True(e.pelvis.Node.Position.Y > pelvis.Y + 2.5f);
    }

    [Fact]
    public void Every_bone_collider_is_a_hit_zone_numbered_in_hierarchy_order_and_tagged_as_a_living_enemy()
    {
        using var fight = new EnemyFight(wearables: ["cap"]);
        var e = fight.Enemy;
        var zones = e.SceneObject.GetComponentsInChildren<Skeleton>();
        Assert.Equal(zones, e.Arr_Skelet);
        Assert.Equal(13, zones.Count);
        for (int i = 0; i < zones.Count; i++)
        {
            // The zone number equals the place in the hierarchy, with the pelvis as 0. Reordering
            // the bones would therefore change which zone a given number means.
            Assert.Equal((i, e), (zones[i].indexWear, zones[i].Main));
            Assert.Equal(KeySave.TagEnemy, zones[i].Tag);
            Assert.NotNull(zones[i].GetComponent<Rigidbody>());
        }
        Assert.Same(e.pelvis, zones[0].SceneObject);
        // The loose copy of a wearable must not count as a zone, or it would shift the numbering
        // and take hits once it has fallen off.
        Assert.All(e.take, t => Assert.Null(t.Break!.GetComponent<Skeleton>()));
    }
}
