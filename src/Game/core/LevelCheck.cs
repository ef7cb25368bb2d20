namespace Tamerok.Game;

/// <summary>
/// The rules a level file must keep to be played. Each problem names the field by its JSON path
/// (islands[1].enemies[0].health) so an author can find it.
/// </summary>
public static class LevelCheck
{
    /// <summary>Largest island the flow is tuned for (the walk, the jump and the enemies' approach).</summary>
    public const float MaxIslandSize = 30f;

    /// <summary>
    /// Most enemies one island (or one gang of a bike chase) may hold: they are all fought at once, and beyond a few
    /// dozen ragdolls the physics no longer keeps up with the game.
    /// </summary>
    public const int MaxEnemiesPerIsland = 40;

    /// <summary>Most health an enemy may start with: the strongest strikes take off a few points, so more makes it unbeatable.</summary>
    public const float MaxHealth = 100f;

    /// <summary>Most coins one enemy may pay; a level's payout then stays far from what the saved balance can hold.</summary>
    public const int MaxCoins = 1000;

    /// <summary>How far above the top of its island something on it may stand, units (it is dropped onto the ground).</summary>
    public const float MaxAboveIsland = 2f;

    /// <summary>How far below the top of its island something on it may stand, units: further down is inside the island.</summary>
    public const float MaxBelowIsland = 0.5f;

    /// <summary>How far from the world's origin islands, trucks and cages may stand, units: the chains span a few hundred.</summary>
    public const float MaxWorldReach = 1000f;

    /// <summary>Largest turn a facing may be written as, degrees either way.</summary>
    public const float MaxFacing = 360f;

    /// <summary>Animal types a cage can hold: bird, primate, herbivore.</summary>
    public const int CagedTypes = 3;

    /// <summary>
    /// How far a palm's foot keeps from the lines the player walks and looks along, and the enemies walk in on, units.
    /// The trunk leans up to 16°, so at eye height it stands up to 0.45 off its foot; with its 0.14 half-thickness,
    /// the player's 0.5 radius and a margin it never becomes a wall at the edge of the narrow portrait view.
    /// </summary>
    public const float PalmClearance = 1.5f;

    /// <summary>
    /// How far a palm's foot keeps from a jump between islands, units. The arc lifts the eye through the crowns'
    /// height (about 2.1 to 3.3) above both rims, and a leaning crown reaches up to 2.7 from its foot.
    /// </summary>
    public const float PalmJumpClearance = 3f;

    /// <summary>
    /// How far a rock's middle keeps from all those lines, units. Rocks stay below the eye, so they only need to
    /// stay out from under a walker: the widest is 1.8 across, plus the player's 0.5 radius.
    /// </summary>
    public const float RockClearance = 1.4f;

    /// <summary>
    /// How far a palm nearer the eye than what the player looks at keeps to the side of that line of sight, degrees.
    /// The 9:16 window at a 65° vertical field of view shows about 20° either side; the rest keeps the trunk out.
    /// </summary>
    public const float ViewHalfAngle = 22f;

    /// <summary>
    /// Beyond this distance from the eye a palm reads as scenery and may stand in the view, units: nearer, a crown
    /// 3.7 across covers more than half the width of the view.
    /// </summary>
    public const float ViewReach = 9f;

    public static List<string> Problems(LevelFile level)
    {
        var p = new List<string>();
        switch (level.Kind)
        {
            case LevelKinds.Island:
                CheckIslandLevel(level, p);
                break;
            case LevelKinds.Bike:
                CheckBikeLevel(level, p);
                break;
            default:
                p.Add($"kind: unknown kind '{level.Kind}' (known: {LevelKinds.Island}, {LevelKinds.Bike})");
                break;
        }
        return p;
    }

    private static void CheckIslandLevel(LevelFile level, List<string> p)
    {
        if (level.Islands.Length == 0) p.Add("islands: an island level needs at least one island");
        if (level.Roads.Length > 0) p.Add("roads: only bike levels have roads");
        if (Array.IndexOf(Skies.All, level.Sky) < 0) p.Add($"sky: unknown sky '{level.Sky}' (known: {string.Join(", ", Skies.All)})");
        if (level.Gangs.Length > 0) p.Add("gangs: only bike levels have gangs");
        int enemies = 0;
        for (int i = 0; i < level.Islands.Length; i++)
        {
            CheckIsland(level.Islands[i], $"islands[{i}]", p);
            enemies += level.Islands[i].Enemies.Length;
        }
        // The progress bar divides by the level's enemies.
        if (level.Islands.Length > 0 && enemies == 0) p.Add("islands: the level needs at least one enemy");
        CheckOverlaps(level.Islands, p);
        CheckSightlines(level.Islands, p);
        if (level.Truck is { } truck)
        {
            InWorld(truck.Position, "truck.position", p);
            CheckFacing(truck.Facing, "truck.facing", p);
        }
        if (level.EndCage is { } cage)
        {
            InWorld(cage.Position, "endCage.position", p);
            CheckFacing(cage.Facing, "endCage.facing", p);
            if (cage.Type is < 0 or >= CagedTypes) p.Add($"endCage.type: must be 0 to {CagedTypes - 1} (was {cage.Type})");
            if (cage.Animal < 0) p.Add($"endCage.animal: must be 0 or more (was {cage.Animal})");
        }
    }

    private static void CheckIsland(IslandFile island, string at, List<string> p)
    {
        InWorld(island.Position, at + ".position", p);
        if (!(island.Size > 0f && island.Size <= MaxIslandSize)) p.Add($"{at}.size: must be above 0 and at most {MaxIslandSize} (was {island.Size})");
        if (Array.IndexOf(Grounds.All, island.Ground) < 0) p.Add($"{at}.ground: unknown ground '{island.Ground}' (known: {string.Join(", ", Grounds.All)})");
        float radius = island.Size * 0.5f;
        CheckPoint(island.Enter, radius, at + ".enter", p);
        CheckPoint(island.End, radius, at + ".end", p);
        if (island.Enemies.Length > MaxEnemiesPerIsland)
            p.Add($"{at}.enemies: at most {MaxEnemiesPerIsland} enemies to an island (was {island.Enemies.Length})");
        for (int i = 0; i < island.Enemies.Length; i++)
        {
            var e = island.Enemies[i];
            string ea = $"{at}.enemies[{i}]";
            OnIsland(e.Position, radius, ea + ".position", p);
            CheckFacing(e.Facing, ea + ".facing", p);
            CheckFighter(e.Kind, e.Variant, EnemyVariants.All, EnemyVariants.Losable, e.Health, e.Coins, e.Wearables, ea, p);
        }
        CheckObstacle(island.BridgeButton, radius, at + ".bridgeButton", p);
        CheckObstacle(island.Log, radius, at + ".log", p);
        CheckObstacle(island.RockPointer, radius, at + ".rockPointer", p);
        for (int i = 0; i < island.Cages.Length; i++)
        {
            var c = island.Cages[i];
            string ca = $"{at}.cages[{i}]";
            OnIsland(c.Position, radius, ca + ".position", p);
            CheckFacing(c.Facing, ca + ".facing", p);
            if (Array.IndexOf(CageKinds.All, c.Kind) < 0) p.Add($"{ca}.kind: unknown cage '{c.Kind}' (known: {string.Join(", ", CageKinds.All)})");
            else if (c.Kind == CageKinds.Bird && c.Parrots < 1) p.Add($"{ca}.parrots: a bird cage needs at least one parrot (was {c.Parrots})");
            else if (c.Kind != CageKinds.Bird && c.Parrots != 0) p.Add($"{ca}.parrots: only bird cages hold parrots");
        }
        for (int i = 0; i < island.Palms.Length; i++) OnIsland(island.Palms[i], radius, $"{at}.palms[{i}]", p);
        for (int i = 0; i < island.Rocks.Length; i++) OnIsland(island.Rocks[i], radius, $"{at}.rocks[{i}]", p);
    }

    // Islands are discs of their size across; two that meet would stand inside each other.
    private static void CheckOverlaps(IslandFile[] islands, List<string> p)
    {
        for (int i = 0; i < islands.Length; i++)
            for (int j = 0; j < i; j++)
            {
                float apart = Vector2.Distance(OnLevel(islands[i], Vector3.Zero), OnLevel(islands[j], Vector3.Zero));
                float reach = (islands[i].Size + islands[j].Size) * 0.5f;
                if (apart < reach) p.Add($"islands[{i}].position: overlaps islands[{j}] ({apart:0.##} between their centres, {reach:0.##} needed)");
            }
    }

    // A line on the ground (level coordinates, x and z) that scenery must keep clear of.
    private readonly record struct Sightline(Vector2 From, Vector2 To, string Name, float PalmClearance);

    // Where the eye looks from and at while the player fights on an island or jumps to it.
    private readonly record struct View(Vector2 Eye, Vector2 Target, string Name);

    private static void CheckSightlines(IslandFile[] islands, List<string> p)
    {
        var lines = new List<Sightline>();
        var views = new List<View>();
        for (int i = 0; i < islands.Length; i++)
        {
            var island = islands[i];
            string at = $"islands[{i}]";
            var enter = OnLevel(island, island.Enter.Position);
            var end = OnLevel(island, island.End.Position);
            if (i > 0)
            {
                var before = islands[i - 1];
                var takeOff = OnLevel(before, before.End.Position);
                string jump = $"the jump islands[{i - 1}].end → {at}.enter";
                lines.Add(new(takeOff, enter, jump, PalmJumpClearance));
                // Halfway the eye is at its highest, level with the crowns, and the landing island fills the view.
                LookAcross(island, at, (takeOff + enter) * 0.5f, "halfway through " + jump, end, views);
            }
            lines.Add(new(enter, end, $"the walk {at}.enter → end", PalmClearance));
            for (int e = 0; e < island.Enemies.Length; e++)
                lines.Add(new(OnLevel(island, island.Enemies[e].Position), enter, $"the approach of {at}.enemies[{e}]", PalmClearance));
            LookAcross(island, at, enter, $"{at}.enter", end, views);
        }
        for (int i = 0; i < islands.Length; i++)
        {
            KeepClear(islands[i], islands[i].Palms, $"islands[{i}].palms", lines, views, p);
            KeepClear(islands[i], islands[i].Rocks, $"islands[{i}].rocks", lines, null, p);
        }
    }

    // The player faces the island's enemies, or its end point when there is nothing to fight.
    private static void LookAcross(IslandFile island, string at, Vector2 eye, string from, Vector2 end, List<View> views)
    {
        if (island.Enemies.Length == 0) views.Add(new(eye, end, $"{from} to {at}.end"));
        for (int e = 0; e < island.Enemies.Length; e++)
            views.Add(new(eye, OnLevel(island, island.Enemies[e].Position), $"{from} to {at}.enemies[{e}]"));
    }

    // Each piece of scenery is named once, at the first line or view it gets in the way of. Rocks stay below
    // the eye, so they have no views to keep out of (null).
    private static void KeepClear(IslandFile island, Vector2[] scenery, string at, List<Sightline> lines, List<View>? views, List<string> p)
    {
        var origin = new Vector2(island.Position.X, island.Position.Z);
        for (int j = 0; j < scenery.Length; j++)
        {
            var spot = origin + scenery[j];
            var problem = OnALine(spot, lines, views is not null);
            if (problem is null && views is not null) problem = InAView(spot, views);
            if (problem is not null) p.Add($"{at}[{j}]: {problem}");
        }
    }

    // Numbers that are not finite were already reported where they stand, and compare as false here.
    private static string? OnALine(Vector2 spot, List<Sightline> lines, bool palm)
    {
        foreach (var line in lines)
        {
            float clearance = palm ? line.PalmClearance : RockClearance;
            float d = DistanceToSegment(spot, line.From, line.To);
            if (d < clearance) return $"stands {d:0.##} from {line.Name} (keep {clearance:0.##} clear)";
        }
        return null;
    }

    private static string? InAView(Vector2 spot, List<View> views)
    {
        foreach (var view in views)
        {
            var toSpot = spot - view.Eye;
            var toTarget = view.Target - view.Eye;
            float away = toSpot.Length();
            if (!(away < MathF.Min(toTarget.Length(), ViewReach))) continue;
            float cos = Vector2.Dot(toSpot, toTarget) / (away * toTarget.Length());
            float aside = float.RadiansToDegrees(MathF.Acos(Math.Clamp(cos, -1f, 1f)));
            if (aside < ViewHalfAngle)
                return $"stands in the view from {view.Name}, {away:0.#} away and {aside:0}° aside (keep {ViewHalfAngle:0}° aside or {ViewReach:0} away)";
        }
        return null;
    }

    private static Vector2 OnLevel(IslandFile island, Vector3 local) => new(island.Position.X + local.X, island.Position.Z + local.Z);

    private static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(point, a + ab * t);
    }

    private static void CheckObstacle(ObstacleFile? o, float radius, string at, List<string> p)
    {
        if (o is null) return;
        OnIsland(o.Position, radius, at + ".position", p);
        CheckFacing(o.Facing, at + ".facing", p);
        if (o.LookPoint is { } look) InWorld(look, at + ".lookPoint", p);
    }

    private static void CheckBikeLevel(LevelFile level, List<string> p)
    {
        if (level.Islands.Length > 0) p.Add("islands: bike levels have no islands");
        if (level.Truck is not null) p.Add("truck: a bike level is always ridden in its own truck");
        if (level.EndCage is not null) p.Add("endCage: bike levels have no end cage");
        if (level.Sky != Skies.Day) p.Add("sky: a bike chase has skies of its own");
        if (level.Roads.Length == 0) p.Add("roads: a bike level needs at least one road piece");
        for (int i = 0; i < level.Roads.Length; i++)
            if (Array.IndexOf(RoadPieces.All, level.Roads[i]) < 0)
                p.Add($"roads[{i}]: unknown road piece '{level.Roads[i]}' (known: {string.Join(", ", RoadPieces.All)})");
        if (level.Gangs.Length == 0) p.Add("gangs: a bike level needs at least one gang");
        for (int g = 0; g < level.Gangs.Length; g++)
        {
            var riders = level.Gangs[g].Riders;
            if (riders.Length == 0) p.Add($"gangs[{g}].riders: a gang needs at least one rider");
            if (riders.Length > MaxEnemiesPerIsland) p.Add($"gangs[{g}].riders: at most {MaxEnemiesPerIsland} riders to a gang (was {riders.Length})");
            for (int i = 0; i < riders.Length; i++)
            {
                var r = riders[i];
                string ra = $"gangs[{g}].riders[{i}]";
                if (!(r.Behind > 0f) || !float.IsFinite(r.Behind)) p.Add($"{ra}.behind: must be above 0 (was {r.Behind})");
                if (!(Math.Abs(r.X) <= EnemyOnBikeJumpAway.LaneLimit)) p.Add($"{ra}.x: lanes lie within {EnemyOnBikeJumpAway.LaneLimit} of the road's middle (was {r.X})");
                if (r.Kind == EnemyKinds.Toilet) p.Add($"{ra}.kind: toilet-look enemies ride no motorbike");
                CheckFighter(r.Kind, r.Variant, EnemyVariants.Riders, EnemyVariants.RiderLosable, r.Health ?? 1f, r.Coins, r.Wearables, ra, p);
            }
        }
    }

    private static void CheckFighter(string kind, string variant, string[] variants, Func<string, int> losable, float health, int coins, string[] wearables, string at, List<string> p)
    {
        if (Array.IndexOf(EnemyKinds.All, kind) < 0) p.Add($"{at}.kind: unknown enemy '{kind}' (known: {string.Join(", ", EnemyKinds.All)})");
        if (Array.IndexOf(variants, variant) < 0) p.Add($"{at}.variant: unknown variant '{variant}' (known: {string.Join(", ", variants)})");
        else if (wearables.Length > losable(variant))
            p.Add($"{at}.wearables: a '{variant}' enemy can lose at most {losable(variant)} (was {wearables.Length})");
        if (!(health > 0f && health <= MaxHealth)) p.Add($"{at}.health: must be above 0 and at most {MaxHealth} (was {health})");
        if (coins is < 0 or > MaxCoins) p.Add($"{at}.coins: must be 0 to {MaxCoins} (was {coins})");
        if (kind == EnemyKinds.Toilet && wearables.Length > 0) p.Add($"{at}.wearables: toilet-look enemies wear nothing");
        for (int i = 0; i < wearables.Length; i++)
            if (Array.IndexOf(WearableKinds.All, wearables[i]) < 0)
                p.Add($"{at}.wearables[{i}]: unknown wearable '{wearables[i]}' (known: {string.Join(", ", WearableKinds.All)})");
    }

    private static void CheckPoint(PointFile point, float radius, string at, List<string> p)
    {
        OnIsland(point.Position, radius, at + ".position", p);
        CheckFacing(point.Facing, at + ".facing", p);
    }

    private static void CheckFacing(float facing, string at, List<string> p)
    {
        if (!(MathF.Abs(facing) <= MaxFacing)) p.Add($"{at}: must be a turn of at most {MaxFacing}° either way (was {facing})");
    }

    private static void OnIsland(Vector3 local, float radius, string at, List<string> p)
    {
        if (!Finite(local, at, p)) return;
        if (!(local.Y >= -MaxBelowIsland && local.Y <= MaxAboveIsland))
            p.Add($"{at}: stands {local.Y:0.##} above the island's top (keep it within -{MaxBelowIsland} to {MaxAboveIsland})");
        OnIsland(new Vector2(local.X, local.Z), radius, at, p);
    }

    private static void InWorld(Vector3 v, string at, List<string> p)
    {
        if (!Finite(v, at, p)) return;
        float far = MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
        if (far > MaxWorldReach) p.Add($"{at}: lies {far:0.#} from the world's origin (keep within {MaxWorldReach})");
    }

    private static void OnIsland(Vector2 local, float radius, string at, List<string> p)
    {
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) p.Add($"{at}: must be numbers");
        else if (local.Length() > radius) p.Add($"{at}: lies off the island ({local.Length():0.##} from its centre, radius {radius:0.##})");
    }

    private static bool Finite(Vector3 v, string at, List<string> p)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        p.Add($"{at}: must be numbers");
        return false;
    }
}
