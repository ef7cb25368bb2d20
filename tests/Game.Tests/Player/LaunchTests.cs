/*
 * Checks what a touch launches, where the animal starts and how it is aimed, and which conditions
 * stop a touch. A test starts the game, may choose an animal, taps through the host, and looks
 * under the player's ParentAnimal for what was launched. The chosen type, the bike mode and the
 * play flags are static, so tests set them after Start has built the game. TouchedEnemy counts the
 * touches it receives, and Vector3Tolerance compares vectors within a distance.
 */
namespace Tamerok.Game.Tests.Player;

/// <summary>An enemy that only counts the touches it is told of.</summary>
internal sealed class TouchedEnemy : EnemyBase
{
    public int Touches;

    /// <summary>
    /// The base method is not called, so a touch leaves no trace but the count.
    /// </summary>
    public override void GetMouse() => Touches++;
}

public sealed class LaunchTests : IDisposable
{
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Keeps the game in the field for Dispose. A test that starts several games disposes the
    /// previous one itself before calling this again.
    /// </summary>
    private GameHarness Start(Action<SettingsStore>? saved = null, int seed = 1) => game = new GameHarness(saved: saved, seed: seed);

    /// <summary>
    /// Inactive animals are included, so one that has been switched off after its run still counts
    /// as launched.
    /// </summary>
    private static List<AnimalBase> Launched(GameHarness g) => g.Player.ParentAnimal!.GetComponentsInChildren<AnimalBase>(includeInactive: true);

    private static EnemyBase FirstEnemy(GameHarness g) => g.Player.ArrEneIsland.Arr_Enemy[0];

    /// <summary>
    /// Aims a unit above the root, at the body and not at the feet.
    /// </summary>
    private static void TapEnemy(GameHarness g) => Assert.True(g.Host.TapWorld(FirstEnemy(g).Node.Position + Vector3.UnitY));

    // Chooses a type the way a player does, on the bar; the bee is forced as a bee level forces it.
    private static void Choose(GameHarness g, int type)
    {
        if (type == PlayerController.TypeBee) PlayerController.SetIndexTypeAnimal(type);
        else g.Host.TapElement(g.Canvas.ArrBtnChooseTypeAnimal[type].SceneObject);
        Assert.Equal(type, PlayerController.IndexTypeAnimal);
    }

    public static TheoryData<string> Gates => ["paused", "over UI", "low charge", "not started", "dead", "won", "at no number"];

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_touch_that_a_gate_stops_launches_nothing_and_does_not_start_the_fight(string gate)
    {
        var g = Start();
        var bird = g.Canvas.ArrBtnChooseTypeAnimal[0];
        // Two gates have no case here, since they differ in where the touch lands and not in the
        // state of the game.
        switch (gate)
        {
            case "paused": g.Engine.Time.TimeScale = 0f; break;
            // The limit itself: a fill equal to Damp is still too little for a launch.
            case "low charge": bird.Icon!.FillAmount = bird.Damp; break;
            case "not started": GameManager.IsStartGame = false; break;
            case "dead": g.Player.Alive = false; break;
            case "won": PlayerController.StopAttack(); break;
        }
        if (gate == "over UI") g.Host.TapElement(bird.SceneObject);
        else if (gate == "at no number") g.Engine.Input.Press(new Vector2(float.NaN, float.PositiveInfinity));
        else TapEnemy(g);
        g.RunFrames(5);

        Assert.Empty(Launched(g));
        Assert.False(PlayerController.IsPlay);
        Assert.True(g.Canvas.MainUI!.ActiveSelf);
        // The 99 is the fallback for a missing key. Getting it back shows that the boost count was
        // not even written, while the count in memory is still 0.
        Assert.Equal((0, 99), (GameManager.IndexPowerBost, g.Host.Settings.GetInt(KeySave.PowerBost, 99)));
        Assert.False(FirstEnemy(g).IsMove);
        Assert.Empty(g.LogLines(LogLevel.Error));
    }

    [Fact]
    public void The_first_touch_of_an_island_level_starts_the_fight_and_throws_a_bird_from_above_the_head()
    {
        var g = Start();
        // Taken before the tap, as the throw starts from where the player stands at that moment.
        var start = g.PlayerPosition + PlayerController.ThrowStart;
        TapEnemy(g);

        Assert.True(PlayerController.IsPlay);
        Assert.False(g.Canvas.MainUI!.ActiveSelf);
        Assert.True(g.Canvas.GamePlayUI!.ActiveSelf);
        Assert.True(FirstEnemy(g).IsMove);
        var bird = Assert.Single(Launched(g));
        Assert.IsType<AnimalBird>(bird);
        Assert.Same(PoolAnimal.Instance!.Get_Animal(0, 0), g.Player.Animal);
        Assert.Equal(start.Y, bird.Node.Position.Y, 1);
        // Thrown towards the enemy that was touched.
        var toEnemy = Vector3.Normalize(FirstEnemy(g).Node.Position + Vector3.UnitY - start);
        Assert.True(Vector3.Dot(bird.Node.Forward, toEnemy) > 0.99f);
        Assert.True(g.Canvas.ArrBtnChooseTypeAnimal[0].TargetDamp > 0f, "the launch is charged to the gauge");
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_first_touch_of_a_bike_chase_only_starts_the_chase_and_the_next_one_throws()
    {
        var g = Start();
        g.Engine.Destroy(g.Level.SceneObject);
        // Lets the island level's destruction finish before the bike mode is set and the first
        // touch comes.
        g.RunFrames(1);
        PlayerController.SetModePlayBike(true);
        g.Host.Tap(g.Engine.Screen.Size / 2f);
        Assert.True(PlayerController.IsPlay);
        // The first touch takes the boost count from 0 to -1 although nothing is thrown. It is
        // still -1 after the second touch, so the start of the chase is charged and not the throw.
        Assert.Equal(-1, GameManager.IndexPowerBost);
        Assert.Equal(0f, g.Canvas.ArrBtnChooseTypeAnimal[0].TargetDamp);
        Assert.Null(g.Player.Animal);

        g.Host.Tap(g.Engine.Screen.Size / 2f);
        Assert.NotNull(g.Player.Animal);
        Assert.Equal(-1, GameManager.IndexPowerBost);
    }

    [Fact]
    public void The_power_boost_count_drops_once_per_level_and_keeps_falling_below_zero()
    {
        // One boost in store: the first touch takes it to 0, the second in the same level leaves
        // it there, and the first touch of the next level takes it to -1, in memory and in the
        // settings.
        var g = Start(s => s.SetInt(KeySave.PowerBost, 1));
        TapEnemy(g);
        g.RunSeconds(1f);
        TapEnemy(g);
        Assert.Equal(0, GameManager.IndexPowerBost);
        g.Load(1);
        TapEnemy(g);
        Assert.Equal(-1, GameManager.IndexPowerBost);
        Assert.Equal(-1, g.Host.Settings.GetInt(KeySave.PowerBost, 99));
    }

    [Fact]
    public void Bees_launch_on_every_touch_without_charge()
    {
        var g = Start();
        Choose(g, PlayerController.TypeBee);
        // Empty gauges would stop any animal that needs charge, so three launches show that bees
        // skip that check.
        foreach (var button in g.Canvas.ArrBtnChooseTypeAnimal) button.Icon!.FillAmount = 0f;
        for (int i = 0; i < 3; i++) TapEnemy(g);
        Assert.Equal(3, Launched(g).Count);
        Assert.All(g.Canvas.ArrBtnChooseTypeAnimal, b => Assert.Equal(0f, b.TargetDamp));
    }

    [Fact]
    public void A_herbivore_starts_behind_the_player_on_either_side_and_runs_slightly_down_at_the_aim()
    {
        var sides = new HashSet<int>();
        // The side is drawn from the game's random numbers, so several seeds are tried, and at the
        // end both sides must have come up.
        for (int seed = 1; seed <= 8; seed++)
        {
            game?.Dispose();
            var g = Start(seed: seed);
            Choose(g, PlayerController.TypeHerbivore);
            var node = g.Player.Node;
            var (position, forward, right) = (node.Position, node.Forward, node.Right);
            var camera = g.Engine.Rendering.MainCamera!;
            var p = camera.WorldToScreenPoint(FirstEnemy(g).Node.Position);
            var point = new Vector2(p.X, p.Y);
            // Worked out before the tap, from the same view that the launch will use.
            var aim = camera.ScreenToWorldPoint(point, PlayerController.AimDepth + forward.Z);
            g.Host.Tap(point);
            var herbivore = Assert.Single(Launched(g));
            // What remains after going one unit back from the player. Taking one unit to the found
            // side away must leave nothing, so the start is exactly one back and one across.
            var offset = herbivore.Node.Position - (position - forward);
            int side = MathF.Sign(Vector3.Dot(offset, right));
            sides.Add(side);
            Assert.Equal(Vector3.Zero, offset - right * side, new Vector3Tolerance(1e-3f));
            var at = herbivore.Node.Position;
            // The aim gives the heading alone; the drop is a fixed 0.5 before normalising, however
            // high or low the touched point is.
            var expected = Vector3.Normalize(new Vector3(aim.X - at.X, -0.5f, aim.Z - at.Z));
            Assert.Equal(expected, herbivore.forward, new Vector3Tolerance(1e-4f));
            Assert.Equal(expected, herbivore.Node.Forward, new Vector3Tolerance(1e-4f));
        }
        Assert.Equal([-1, 1], sides.Order());
    }

    [Fact]
    public void In_a_bike_chase_a_throw_right_of_centre_goes_1_4_times_as_far_to_the_side()
    {
        // Returns how far along X the throw passes at the aim's depth. Both calls tap the same
        // screen point, so the mode is what differs between the two results.
        float SideOfAim(bool bike)
        {
            game?.Dispose();
            var g = Start();
            PlayerController.SetModePlayBike(bike);
            var point = new Vector2(g.Engine.Screen.Size.X * 0.8f, g.Engine.Screen.Size.Y * 0.45f);
            var camera = g.Engine.Rendering.MainCamera!;
            float depth = PlayerController.AimDepth + g.Player.Node.Forward.Z;
            var aim = camera.ScreenToWorldPoint(point, depth);
            var start = g.PlayerPosition + PlayerController.ThrowStart;
            g.Host.Tap(point);
            var bird = Launched(g).Last();
            // Where the flight line crosses the aim's depth along the way.
            var f = bird.Node.Forward;
            // The number of flight lengths from the start to the aim's depth along Z; the same
            // number times f.X gives the way to the side.
            float t = (aim.Z - start.Z) / f.Z;
            return start.X + f.X * t;
        }

        float island = SideOfAim(bike: false);
        float bike = SideOfAim(bike: true);
        // An aim close to the centre would make both results nearly 0, and their ratio would say
        // little.
        Assert.True(island > 0.5f, $"aim x {island}");
        Assert.Equal(1.4f * island, bike, 2);
    }

    [Fact]
    public void A_primate_lands_where_the_ray_meets_the_ground_and_a_touch_of_the_sky_spends_nothing()
    {
        var g = Start();
        Choose(g, PlayerController.TypePrimate);
        var bar = g.Canvas.ArrBtnChooseTypeAnimal[PlayerController.TypePrimate];
        var ground = g.PlayerPosition + g.Player.Node.Forward * 5f;  // in view above the animal bar
        ground.Y = 0f;
        Assert.True(g.Host.TapWorld(ground));
        var primate = Assert.Single(Launched(g));
        Assert.Equal(Vector3.Zero, primate.Node.Position - ground, new Vector3Tolerance(0.05f));
        Assert.True(bar.TargetDamp > 0f);

        // Gives the gauge time to drop its charge, so a charge for the touch of the sky would
        // stand out against 0.
        g.RunSeconds(5f);
        g.Host.Tap(new Vector2(g.Engine.Screen.Size.X / 2f, 5f));
        Assert.Single(Launched(g));
        Assert.Equal(0f, bar.TargetDamp);
    }

    /// <summary>
    /// The pause stops both effects. The UI stops the launch alone: the enemy beneath the button is
    /// still told.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, 1)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 0)]
    public void Every_touch_down_tells_the_enemy_under_it_even_over_the_ui(bool overUi, bool paused, int touches, int launches)
    {
        var g = Start();
        var button = g.Canvas.ArrBtnChooseTypeAnimal[2].GetComponent<RectNode>()!;
        var point = overUi ? button.Canvas!.CanvasToScreen(button.CanvasCenter) : g.Engine.Screen.Size * new Vector2(0.5f, 0.4f);
        var camera = g.Engine.Rendering.MainCamera!;
        var target = g.Engine.CreateObject("Touched", g.Player.ParentAnimal);
        target.Layer = EnemyBase.LayerEnemy;
        // Five units short of the ray's end and exactly on its line, so the touch ray is certain
        // to reach the target from either screen point.
        target.Node.Position = camera.ScreenPointToRay(point).GetPoint(PlayerController.EnemyRayLength - 5f);
        target.AddComponent<BoxCollider>().Size = Vector3.One;
        var enemy = target.AddComponent<TouchedEnemy>();
        // Kept still: it is only a target for the touch ray.
        enemy.Enabled = false;
        if (paused) g.Engine.Time.TimeScale = 0f;

        g.Host.Tap(point);
        Assert.Equal(touches, enemy.Touches);
        Assert.Equal(launches, Launched(g).Count);
        // More frames after the tap show that one touch is told once and not repeated.
        g.RunFrames(3);
        Assert.Equal(touches, enemy.Touches);
    }

    [Fact]
    public void The_hands_take_the_chosen_type_and_throw_on_a_launch()
    {
        var g = Start();
        var hands = (ReadOnlySpan<Animator>)[g.Player.HandRight!, g.Player.HandLeft!];
        g.Player.SetTypeHand(2);
        foreach (var hand in hands)
            Assert.Equal((2f, 2f), (hand.GetFloat(KeySave.AnimIndexHandIdle), hand.GetFloat(KeySave.AnimIndexHandAttack)));
        g.Player.SetTypeHand(0);
        g.RunFrames(2);
        TapEnemy(g);
        // While the animator blends, the throw is the next state; once the blend is over, it is
        // the current one. Either counts as throwing.
        foreach (var hand in hands) Assert.Equal(Hands.Attack, hand.NextStateName ?? hand.CurrentStateName);
        Assert.True(g.Player.VfxHands[0]!.ActiveSelf, "the bird's hand effect restarts");
        Assert.False(g.Player.VfxHands[1]!.ActiveSelf);
        // The extra 0.3 s leaves room for the blend back to idle.
        g.RunSeconds(Hands.ThrowSeconds + 0.3f);
        foreach (var hand in hands) Assert.Equal(Hands.Idle, hand.CurrentStateName);
        Assert.False(g.Player.VfxHands[0]!.ActiveSelf);
    }
}

internal readonly struct Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code. With a tolerance, no code computed from
    /// the coordinates can promise that, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
