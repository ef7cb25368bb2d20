/*
 * Checks where the player's view turns and how far it tilts: towards the nearest living enemy, or,
 * with none left, towards a waiting obstacle, the truck or the exit. Start builds an EnemyFight
 * and returns its game, while the field keeps the fight for its enemies and for disposal. Most
 * tests tap once to set the facing going, run frames so that the view can turn, and then read
 * Player.Node.Forward. Flat reduces that to a heading, and its Y tells the tilt.
 */
using Tamerok.Game.Tests.Animals;
using Tamerok.Game.Tests.Enemies;

namespace Tamerok.Game.Tests.Player;

public sealed class FacingTests : IDisposable
{
    private EnemyFight? fight;

    public void Dispose() => fight?.Dispose();

    // Two enemies at the same distance from the player, to its left and right; an island wide enough that thrown bodies land on it.
    private GameHarness Start(int enemies = 2)
    {
        fight = new EnemyFight(enemies, size: 20f);
        return fight.Game;
    }

    /// <summary>
    /// Both sides of a dot product go through this, so the result is the cosine of the angle
    /// between two headings, whatever their tilt. The vector must not be vertical: with Y dropped
    /// its length is 0 and the result is not a number.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    // The first touch starts the fight (and the facing) without striking anyone: a bird into the sky.
    private static void StartFight(GameHarness g) => g.Host.Tap(new Vector2(g.Engine.Screen.Size.X / 2f, 5f));

    [Fact]
    public void Of_two_enemies_at_the_same_distance_the_player_faces_the_later_one_in_the_islands_list()
    {
        var g = Start();
        var (first, later) = (fight!.Enemies[0], fight.Enemies[1]);
        // The tie is a precondition: were one enemy nearer, the next check would test distance and
        // not the order in the list.
        Assert.Equal(Vector3.Distance(g.PlayerPosition, first.Node.Position), Vector3.Distance(g.PlayerPosition, later.Node.Position), 4);

        Assert.Same(later, g.Player.NearestLiving(g.Player.ArrEneIsland.Arr_Enemy));
        // A cosine of 0.9999 allows less than one degree of error.
        Assert.True(Vector3.Dot(Flat(later.Node.Position - g.PlayerPosition), Flat(g.Player.Node.Forward)) > 0.9999f);
        later.Die();
        Assert.Same(first, g.Player.NearestLiving(g.Player.ArrEneIsland.Arr_Enemy));
        first.Die();
        Assert.Null(g.Player.NearestLiving(g.Player.ArrEneIsland.Arr_Enemy));
    }

    public static TheoryData<string, string> Fallbacks => new()
    {
        // what is left on the island → where the player turns
        { "bridge, log and pointer wait", "bridge" },
        { "log and pointer wait", "log" },
        { "the pointer waits", "pointer" },
        { "a truck waits", "truck" },
        { "nothing waits", "exit" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void With_no_enemy_left_the_player_turns_to_the_first_obstacle_waiting_then_the_truck_then_the_way_out(string left, string target)
    {
        var g = Start();
        StartFight(g);
        var at = g.PlayerPosition;
        var parent = g.Level.SceneObject;
        // Makes a point at an offset from where the player stood at the start. The targets lie in
        // clearly different directions, so facing one cannot pass for facing another.
        SceneObject Look(string name, Vector3 offset)
        {
            var o = g.Engine.CreateObject(name, parent);
            o.Node.Position = at + offset;
            return o;
        }
        var bridge = Look("Bridge", Vector3.Zero).AddComponent<EagleTriggerBtn>();
        bridge.LookPoint = Look("Bridge look", new(-8f, 0f, 3f));
        var log = Look("Log", Vector3.Zero).AddComponent<ElephantBreakLog>();
        log.LookPoint = Look("Log look", new(8f, 0f, 3f));
        var pointer = Look("Pointer", Vector3.Zero).AddComponent<GorillaPointer>();
        pointer.LookPoint = Look("Pointer look", new(-3f, 0f, 8f));
        var truck = Look("Truck", Vector3.Zero).AddComponent<TruckObject>();
        // Close by, so its look a unit down is steeper than the clamp allows.
        truck.LookPoint = Look("Truck look", new(1f, 0f, 1.5f));
        var exit = Look("Exit", new(2f, 0f, 9f));
        // A set flag means that the obstacle is dealt with. For "the pointer waits" the bridge is
        // open and the log broken, while pointer.IsBreak stays false, so the pointer is first in
        // line.
        bridge.IsOpen = left != "bridge, log and pointer wait";
        log.IsBreak = left is not ("bridge, log and pointer wait" or "log and pointer wait");
        pointer.IsBreak = left is "a truck waits" or "nothing waits";
        if (left == "a truck waits") PlayerController.SetTruck(truck);
        // The empty enemy list is what sends the view on to the obstacles. The flags and the truck
        // are set beforehand, so the player starts from the finished situation.
        g.Player.AddArrEneInLand([], bridge, log, pointer, exit);
        g.RunSeconds(5f);

        var expected = target switch
        {
            "bridge" => bridge.LookPoint.Node.Position,
            "log" => log.LookPoint.Node.Position,
            "pointer" => pointer.LookPoint.Node.Position,
            "truck" => truck.LookPoint.Node.Position,
            _ => exit.Node.Position,
        };
        var forward = g.Player.Node.Forward;
        // 0.995 allows about 6°. The closest two targets, truck and exit, are some 21° apart, so
        // the wrong one fails.
        Assert.True(Vector3.Dot(Flat(expected - at), Flat(forward)) > 0.995f, $"facing {forward}");
        // At the truck the gaze is held at most 0.3 down; the way out is looked at level; obstacles a unit below the eyes' line.
        if (target == "truck") Assert.InRange(forward.Y, -0.3f, -0.2f);
        else if (target == "exit") Assert.Equal(0f, forward.Y, 2);
        else Assert.InRange(forward.Y, -0.3f, -0.05f);
    }

    [Fact]
    public void The_view_never_looks_more_than_the_clamps_allow_even_at_a_point_straight_above()
    {
        var g = Start();
        StartFight(g);
        var high = g.Engine.CreateObject("High", g.Level.SceneObject);
        // The half unit ahead leaves the view a heading to turn to; straight up there would be
        // none.
        high.Node.Position = g.PlayerPosition + new Vector3(0f, 40f, 0.5f);
        var bridge = g.Engine.CreateObject("Bridge", g.Level.SceneObject).AddComponent<EagleTriggerBtn>();
        bridge.LookPoint = high;
        g.Player.AddArrEneInLand([], bridge, null, null, null);
        float highest = -1f;
        // The highest value over 5 seconds is kept, so a brief swing past the clamp fails even if
        // the view settles lower. The lower limit of the range shows that the view did rise.
        for (int i = 0; i < 300; i++)
        {
            g.RunFrames(1);
            highest = MathF.Max(highest, g.Player.Node.Forward.Y);
        }
        // The clamp holds the gaze's rise before the engine makes it a unit direction.
        Assert.InRange(highest, 0.15f, 0.205f);
    }

    [Fact]
    public void An_enemy_a_bird_carries_high_keeps_the_view_on_the_island_where_it_fell()
    {
        var g = Start(enemies: 1);
        var enemy = fight!.Enemy;
        Assert.True(g.Host.TapWorld(enemy.pelvis!.Node.Position));
        var bird = Launch.Flock(g).Single();
        // Waits until the bird holds this very enemy; before that there is no carrying to watch.
        g.RunUntil(() => bird.IsGetObject && bird.Ene == enemy, 120);

        float highestBody = 0f, highestGaze = -1f;
        for (int i = 0; i < 180; i++)
        {
            g.RunFrames(1);
            highestBody = MathF.Max(highestBody, enemy.pelvis.Node.Position.Y);
            highestGaze = MathF.Max(highestGaze, g.Player.Node.Forward.Y);
        }
        // Without a body well above the ground, a level gaze would prove nothing.
        Assert.True(highestBody > 6f, $"carried only to {highestBody}");
        Assert.True(highestGaze < 0.02f, $"the view rose to {highestGaze}");
        // Compared with the enemy's root, not with the pelvis, which the bird has lifted away from
        // it.
        Assert.True(Vector3.Dot(Flat(enemy.Node.Position - g.PlayerPosition), Flat(g.Player.Node.Forward)) > 0.99f);
    }

    [Fact]
    public void The_enemy_that_catches_the_player_strikes_from_arms_length_not_from_inside_the_view()
    {
        var g = Start();
        var catcher = fight!.Enemies[1];
        catcher.Node.Position = g.PlayerPosition + new Vector3(0.3f, 0f, 3f);
        StartFight(g);
        fight.RunUntil(() => !g.Player.Alive, 5f);
        // Taken once, at the player's death, so the distances below are from that point.
        var eye = g.Engine.Rendering.MainCamera!.Node.Position;
        var head = catcher.Anim!.GetBone(HumanBone.Head)!;
        float nearest = float.PositiveInfinity;
        // A second and a half of the attack: the smallest distance counts, as the head moves with
        // the strike.
        for (int i = 0; i < 90; i++)
        {
            g.RunFrames(1);
            nearest = MathF.Min(nearest, Vector3.Distance(eye, head.Position));
        }
        Assert.True(catcher.IsAttack);
        Assert.True(nearest > 0.9f, $"the head came within {nearest} of the eye");
    }
}
