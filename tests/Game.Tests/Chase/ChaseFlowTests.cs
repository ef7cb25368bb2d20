namespace Tamerok.Game.Tests.Chase;

public sealed class ChaseFlowTests
{
    private static readonly (float, float)[] Pair = [(-2f, 14f), (2f, 18f)];

    /// <summary>A rider's death as a hit that takes all its health.</summary>
    private static void Kill(EnemyBikeBase rider) => rider.GetAttack(rider.Health);

    [Fact]
    public void Before_the_first_touch_the_truck_stands_with_the_player_in_its_bed_and_the_touch_only_starts_the_chase()
    {
        using var chase = new BikeChase(Pair);
        var g = chase.Game;
        var player = g.Player;
        Assert.Same(chase.Truck.Node, player.Node.Parent);
        Assert.Equal(LevelBikeManager.PlayerSeat, player.Node.LocalPosition);
        Assert.Equal(Vector3.UnitZ, player.Node.Forward);
        Assert.Same(chase.Flow.SceneObject, player.ParentAnimal);
        Assert.True(PlayerController.IsModePlayBike);
        chase.RunSeconds(1f);
        Assert.Equal(0f, chase.Truck.Node.Position.Z);
        Assert.All(chase.Flow.gangRoad[0].EneBike, group => Assert.False(group.ActiveSelf));
        int boosts = GameManager.IndexPowerBost;

        chase.Start();

        Assert.True(chase.Flow.IsPlay && PlayerController.IsPlay);
        Assert.Equal(boosts - 1, GameManager.IndexPowerBost);
        Assert.Empty(Animals.Launch.All<AnimalBase>(g));
        // Each group comes in from the side of its lane, away from the middle, and glides into the lane.
        var groups = chase.Flow.gangRoad[0].EneBike;
        Assert.Equal([-17f, 17f], groups.Select(o => MathF.Round(o.Node.Position.X)));
        Assert.Equal([-2f, 2f], chase.Gang(0).Select(r => r.X_Pos));
        float truck = chase.Truck.Node.Position.Z;
        chase.RunSeconds(2f);
        Assert.Equal(truck - 2f * LevelBikeManager.TruckSpeed, chase.Truck.Node.Position.Z, 1);
        Assert.All(chase.Gang(0), r => Assert.InRange(r.Main!.Node.Position.X - r.X_Pos, -0.5f, 0.5f));
        // They close in on the truck at 1.2 units a second.
        Assert.Equal(14f - 2f * (EnemyBikeBase.RideSpeed - LevelBikeManager.TruckSpeed), groups[0].Node.Position.Z - chase.Truck.Node.Position.Z, 1);
    }

    [Fact]
    public void The_road_moves_the_piece_left_behind_to_the_front_so_there_is_always_road_under_and_ahead_of_the_truck()
    {
        using var chase = new BikeChase([[(0f, 25f)]], null, [RoadPieces.Straight, RoadPieces.Palms]);
        var flow = chase.Flow;
        // Twelve pieces from −2 to 9 piece lengths along the road, the two patterns in turn by the distance from the start.
        Assert.Equal(LevelBikeManager.RoadCount, flow.Arr_Road.Length);
        for (int i = 0; i < flow.Arr_Road.Length; i++)
        {
            Assert.Equal((i - LevelBikeManager.RoadAhead) * LevelBikeManager.RoadLength, flow.Arr_Road[i].Node.Position.Z, 3);
            Assert.Contains(Math.Abs(i - LevelBikeManager.RoadAhead) % 2 == 0 ? RoadPieces.Straight : RoadPieces.Palms, flow.Arr_Road[i].Name);
        }
        Assert.All(flow.RoadPatterns, p => Assert.False(p.ActiveSelf));
        chase.Start();
        // The lone rider falls to a hit; the won chase drives on.
        chase.RunSeconds(2f);
        Kill(chase.Gang(0)[0]);
        Assert.True(flow.IsPlay);

        chase.RunUntil(() => flow.Z_Road >= (LevelBikeManager.RoadAhead + LevelBikeManager.RoadCount) * LevelBikeManager.RoadLength - 0.01f, 30f);
        // A whole turn of the ring: the next piece to move is the last again.
        Assert.Equal(LevelBikeManager.RoadCount - 1, flow.indexRoad);
        for (int s = 0; s < 30; s++)
        {
            var truck = chase.Truck.Node.Position;
            foreach (float ahead in (ReadOnlySpan<float>)[0f, -20f, 40f])
                Assert.True(chase.Engine.Physics.Raycast(truck with { Y = 1f, Z = truck.Z + ahead }, -Vector3.UnitY, out var hit, 2f) && hit.Collider.Tag == KeySave.TagGround,
                    $"no road {ahead} from the truck at {truck.Z}");
            chase.RunSeconds(1f);
        }
        Assert.Equal(-(flow.Z_Road), flow.Arr_Road.Min(p => p.Node.Position.Z), 3);
    }

    [Fact]
    public void Gangs_come_one_after_another_and_the_last_one_s_end_wins_with_the_bar_moved_only_when_a_gang_is_beaten()
    {
        using var chase = new BikeChase(Pair, [(0f, 20f)]);
        var flow = chase.Flow;
        var g = chase.Game;
        chase.Start();
        chase.RunSeconds(2f);
        Assert.All(flow.gangRoad[1].EneBike, o => Assert.False(o.ActiveSelf));

        Kill(chase.Gang(0)[0]);
        chase.RunSeconds(1.2f);
        Assert.Equal(0, flow.IndexEneRoad);
        Assert.Equal(0f, g.Canvas.Process!.FillAmount);
        Kill(chase.Gang(0)[1]);
        Assert.Equal(1, flow.IndexEneRoad);
        chase.RunSeconds(1.4f);
        Assert.False(flow.gangRoad[1].EneBike[0].ActiveSelf);
        chase.RunSeconds(0.2f);
        Assert.True(flow.gangRoad[1].EneBike[0].ActiveSelf);
        // The next gang starts its distance behind the truck where the truck is now.
        Assert.Equal(20f, flow.gangRoad[1].EneBike[0].Node.Position.Z - chase.Truck.Node.Position.Z, 0);
        chase.RunSeconds(1.1f);
        Assert.Equal(2f / 3f, g.Canvas.Process.FillAmount, 3);
        Assert.False(g.Canvas.WinUI!.ActiveSelf);

        Kill(chase.Gang(1)[0]);
        Assert.Equal(2, flow.IndexEneRoad);
        chase.RunSeconds(1.1f);
        Assert.Equal(1f, g.Canvas.Process.FillAmount, 3);
        Assert.True(g.Canvas.WinUI.ActiveSelf || g.Canvas.PanelRateUs!.ActiveSelf);
        Assert.Equal(10 + 11 + 10, WinManager.Coin);
    }

    [Theory]
    // Lane, and the side of the bed the rider lands on: from the left on the left, from the right or straight behind on the right.
    [InlineData(-3f, -0.7f)]
    [InlineData(2f, 0.7f)]
    [InlineData(0f, 0.7f)]
    public void A_rider_reaching_the_truck_stops_it_jumps_into_the_bed_and_the_player_dies_and_a_revive_kills_the_gang(float lane, float landing)
    {
        using var chase = new BikeChase([(lane, 13f), (lane == 0f ? 4f : -lane, 20f)]);
        var flow = chase.Flow;
        var g = chase.Game;
        chase.Start();
        chase.RunUntil(() => !flow.IsPlay, 15f);
        var (biker, parked) = (chase.Gang(0)[0], chase.Gang(0)[1]);
        Assert.Same(chase.Truck.Node, biker.Node.Parent);
        Assert.False(g.Player.Alive);
        Assert.True(g.Canvas.LoseUI!.ActiveSelf);
        Assert.False(parked.IsOnBike);
        float truck = chase.Truck.Node.Position.Z, rear = parked.Main!.Node.Position.Z;
        chase.RunSeconds(1.1f);
        Assert.Equal(new Vector3(landing, LevelBikeManager.BikerLanding.Y, LevelBikeManager.BikerLanding.Z), biker.Node.LocalPosition);
        Assert.Equal(RiderAnimations.Attack, biker.Anim!.CurrentStateName);
        Assert.Equal((truck, rear), (chase.Truck.Node.Position.Z, parked.Main.Node.Position.Z));

        g.Player.Revive();

        Assert.True(g.Player.Alive && flow.IsPlay);
        Assert.All(chase.Gang(0), r => Assert.False(r.Alive));
        Assert.Same(biker.Main!.Node, biker.Node.Parent);
        Assert.Equal(10 + 11, WinManager.Coin);
        chase.RunSeconds(0.5f);
        Assert.True(chase.Truck.Node.Position.Z < truck - 4f);
    }
}

public sealed class ChaseFacingTests
{
    [Fact]
    public void The_player_holds_its_gaze_while_a_gang_is_handed_over_then_follows_the_nearest_rider_and_looks_back_down_the_road_when_all_are_dead()
    {
        // A far rider to the right and a near one far out to the left.
        using var chase = new BikeChase([(4.5f, 24f), (-5f, 13f)]);
        var player = chase.Game.Player;
        chase.Start();
        chase.RunSeconds(1.4f);
        Assert.Empty(player.ArrEneBikeIsland);
        Assert.Equal(Vector3.UnitZ, player.Node.Forward);
        chase.RunSeconds(0.2f);
        Assert.Equal(chase.Gang(0), player.ArrEneBikeIsland);

        chase.RunSeconds(2f);
        // Turned towards the near rider on the left, at most 0.3 to the side and 0.3 down.
        var f = player.Node.Forward;
        Assert.InRange(f.X, -0.31f, -0.2f);
        Assert.InRange(f.Y, -0.31f, 0f);
        Assert.True(f.Z > 0.9f);

        foreach (var rider in chase.Gang(0)) rider.GetAttack(rider.Health);
        // One gang only: the list still holds it, dead, and the gaze turns back along the road behind, level.
        chase.RunSeconds(3f);
        Assert.Equal(2, player.ArrEneBikeIsland.Count);
        Assert.True(Vector3.Distance(Vector3.UnitZ, player.Node.Forward) < 0.05f);
    }
}
