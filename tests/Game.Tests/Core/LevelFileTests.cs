/*
 * Checks the path a level takes from JSON text to a playable template: LevelLibrary.Read turns
 * text into a LevelFile or a problem message, and a registered Engine serves templates built from
 * such files by resource path. One group of tests walks the shipped levels, using Shipped to read
 * each by number, and holds them to structural and design rules. The other group feeds small JSON
 * texts, made by replacing placeholder words in OneIsland, TwoIslands and Chase, to reach single
 * failures and defaults. The last tests cover what is served when a level cannot be used. Tests
 * that need an Engine create their own, so log counts and loaded templates do not carry over
 * between tests.
 */
namespace Tamerok.Game.Tests.Core;

public class LevelFileTests
{
    /// <summary>
    /// Reads shipped level n and fails the calling test if it is refused, so callers can use the
    /// result without a null check.
    /// </summary>
    private static LevelFile Shipped(int n)
    {
        var level = LevelLibrary.Read(LevelLibrary.FileName(n), LevelLibrary.ReadShipped(n), out var problem);
        // The reader's own message becomes the assertion text, so a failure names the file and
        // field instead of only reporting a null.
        Assert.True(level is not null, problem);
        return level;
    }

    [Fact]
    public void Every_shipped_level_file_reads_and_keeps_the_rules()
    {
        // The numbers must run 0 to MaxLevel - 1 in ascending order: the sequence comparison fails
        // on a gap, a duplicate, an extra file or a different order.
        var numbers = LevelLibrary.ShippedNumbers();
        Assert.Equal(Enumerable.Range(0, KeySave.MaxLevel), numbers);
        // Every broken file is named at once, so one run shows all that needs fixing.
        var problems = new List<string>();
        // A null result marks a refused file, and only then is the problem text collected. Shipped
        // is not used here because its assertion would stop at the first broken file.
        foreach (int n in numbers)
            if (LevelLibrary.Read(LevelLibrary.FileName(n), LevelLibrary.ReadShipped(n), out var problem) is null) problems.Add(problem!);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Reached only when each file has read, so this loop is about content: a chase needs
        // gangs, while any other level needs 1 to 5 islands.
        foreach (int n in numbers)
        {
            var level = Shipped(n);
            if (level.Kind == LevelKinds.Bike) Assert.NotEmpty(level.Gangs);
            else Assert.InRange(level.Islands.Length, 1, 5);
        }
    }

    [Fact]
    public void Every_shipped_level_builds_a_template_with_its_flow_and_content()
    {
        // One engine serves all the levels in this test, so its log gathers the errors and
        // warnings of the whole loop for the check at the end.
        var engine = new Engine();
        LevelLibrary.Register(engine);
        foreach (int n in LevelLibrary.ShippedNumbers())
        {
            // The file is read separately from the template, to give the expected values that the
            // built objects are compared with.
            var file = Shipped(n);
            var template = engine.Resources.Load<SceneObject>(GameManager.LevelPath + n);
            Assert.NotNull(template);
            // Load hands back the template itself, which must belong to no scene; a level in play
            // is a copy made from it.
            Assert.Null(template.Scene);
            // The two kinds of level carry different managers: a chase has LevelBikeManager with
            // roads and gangs, an island level has LevelManager with islands.
            if (file.Kind == LevelKinds.Bike)
            {
                var chase = template.GetComponent<LevelBikeManager>();
                Assert.NotNull(chase);
                Assert.NotNull(chase.Cabin);
                Assert.Equal(file.Roads.Length, chase.RoadPatterns.Length);
                // Compares rider counts gang by gang and in order, so a file with gangs of 2 and 3
                // must give [2, 3]; the same total split otherwise fails.
                Assert.Equal(file.Gangs.Select(g => g.Riders.Length), chase.gangRoad.Select(g => g.EneBike.Length));
                // Rider groups must be inactive in the template, so that a copy of the level does
                // not start with them active.
                Assert.All(chase.gangRoad.SelectMany(g => g.EneBike), group => Assert.False(group.ActiveSelf));
                // A chase has no islands or truck to compare, and the LevelManager lookup below
                // would fail for it.
                continue;
            }
            var flow = template.GetComponent<LevelManager>();
            Assert.NotNull(flow);
            Assert.Equal(file.Islands.Length, flow.TypeIsland.Length);
            for (int i = 0; i < file.Islands.Length; i++)
            {
                // Islands are matched by index, so the template must keep them in the file's
                // order.
                var island = flow.TypeIsland[i];
                Assert.Equal(file.Islands[i].Enemies.Length, island.Arr_Enemy.Length);
                // Enter positions in the file are relative to their island, so the island's own
                // position is added before comparing. An island at z 16 with an enter at z -4
                // gives 12.
                Assert.Equal(file.Islands[i].Position + file.Islands[i].Enter.Position, island.EnterPoint!.Node.Position);
                // Comparing the two null checks works both ways: the button must be built when the
                // file has one and must be absent when it has none. The log, rock pointer and
                // truck are checked alike.
                Assert.Equal(file.Islands[i].BridgeButton is not null, island.eagleTriggerBtn is not null);
                Assert.Equal(file.Islands[i].Log is not null, island.elephantBreakLog is not null);
                Assert.Equal(file.Islands[i].RockPointer is not null, island.gorillaPointer is not null);
                Assert.Equal(file.Islands[i].Cages.Length, island._islandCage.Length);
            }
            Assert.Equal(file.Truck is not null, flow.truckObject is not null);
        }
        // A level that cannot be built is replaced by the fallback and logged, so a clean log also
        // shows that the templates compared above came from their own files.
        Assert.Equal(0, engine.Log.ErrorCount + engine.Log.WarningCount);
    }

    [Fact]
    public void Shipped_levels_follow_the_design_guide()
    {
        // Islands per island template of the first hour; 9 is a chase.
        int[] islands = [2, 2, 3, 3, 3, 3, 2, 3, 4];
        // Holds the enemy count of the last island level visited. It starts at 0 so that the first
        // level passes whatever its count.
        int previous = 0;
        foreach (int n in LevelLibrary.ShippedNumbers())
        {
            var level = Shipped(n);
            if (level.Kind == LevelKinds.Bike)
            {
                // Each rider starts 12 to 25 behind, both ends included. The island rules below do
                // not apply to a chase, hence the continue.
                Assert.All(level.Gangs.SelectMany(g => g.Riders), r => Assert.InRange(r.Behind, 12f, 25f));
                continue;
            }
            // The table covers templates 0 to 8 only; the length check keeps later numbers from
            // indexing past its end.
            if (n < islands.Length) Assert.Equal(islands[n], level.Islands.Length);
            for (int i = 0; i < level.Islands.Length; i++)
            {
                var island = level.Islands[i];
                // Enter, end and enemy positions are offsets from the island's position, so they
                // are moved to world space before distances are taken.
                var enter = island.Position + island.Enter.Position;
                Assert.InRange(island.Size, 8f, 12f);
                // Each enemy must stand 10 to 16 from where the player enters, measured in three
                // dimensions, so a difference in height counts too.
                foreach (var enemy in island.Enemies)
                    Assert.InRange(Vector3.Distance(enter, island.Position + enemy.Position), 10f, 16f);
                // The first island has no island before it, so there is no jump to measure.
                if (i == 0) continue;
                // The jump runs from the end of the island before to this island's enter and must
                // be 6 to 10 long. An end at z 4 and an enter at z 12 make 8, which passes.
                var previousEnd = level.Islands[i - 1].Position + level.Islands[i - 1].End.Position;
                Assert.InRange(Vector3.Distance(previousEnd, enter), 6f, 10f);
            }
            // Totals the whole level, not one island, so a level may thin out one island if
            // another makes up for it. An equal total also passes the check below.
            int enemies = level.Islands.Sum(x => x.Enemies.Length);
            // Counts grow along the first hour; the bee level and later ones may mix it up.
            if (n <= 5) Assert.True(enemies >= previous, $"template {n} has fewer enemies than the one before");
            // Must come after the comparison, or each level would be compared with itself. Chases
            // leave the loop body earlier and so do not change the value.
            previous = enemies;
        }
        // From here on, single templates are pinned to the content they must hold. Island indexes
        // count from 0, so Islands[1] is the second island.
        Assert.Contains(Shipped(8).Islands, x => x.Enemies.Length == 0);
        Assert.NotNull(Shipped(2).Islands[1].RockPointer);
        Assert.NotNull(Shipped(3).Islands.FirstOrDefault(x => x.BridgeButton is not null));
        Assert.Contains(Shipped(3).Islands.SelectMany(x => x.Cages), c => c.Kind == CageKinds.Bird);
        Assert.NotNull(Shipped(4).Truck);
        Assert.NotNull(Shipped(5).Islands[1].Log);
        Assert.Contains(Shipped(7).Islands.SelectMany(x => x.Cages), c => c.Kind == CageKinds.Boar);
        Assert.Contains(Shipped(7).Islands.SelectMany(x => x.Enemies), e => e.Kind == EnemyKinds.Monster);
        Assert.Contains(Shipped(11).Islands.SelectMany(x => x.Cages), c => c.Kind == CageKinds.Skunk);
        // The first bike chase: a gang of two, then one of three; later chases bring the other riders in turn.
        Assert.Equal([2, 3], Shipped(9).Gangs.Select(g => g.Riders.Length));
        Assert.All(Shipped(9).Gangs.SelectMany(g => g.Riders), r => Assert.Equal(EnemyVariants.Base, r.Variant));
        // Lists the variant of each rider in a chase across its gangs; an island level without
        // gangs would give an empty list and fail the Contains checks below.
        static IEnumerable<string> Riders(int n) => Shipped(n).Gangs.SelectMany(g => g.Riders).Select(r => r.Variant);
        Assert.Contains(EnemyVariants.Giant, Riders(13));
        Assert.Contains(EnemyVariants.Jump, Riders(21));
        Assert.Contains(EnemyVariants.Bat, Riders(27));
        // A template number must not be both a chase and a bee level; this compares the kind in
        // the files with the numbers GameManager holds.
        Assert.All(LevelLibrary.ShippedNumbers().Where(n => Shipped(n).Kind == LevelKinds.Bike), n => Assert.False(GameManager.IsBeeLevel(n)));
    }

    /// <summary>
    /// ENEMY is replaced with enemy JSON before reading. Other tests replace pieces such as "size":
    /// 10 by exact text, spaces included, so reformatting this string would make those replacements
    /// silently do nothing.
    /// </summary>
    private const string OneIsland = """
        { "islands": [ { "position": [0, 0, 0], "size": 10,
          "enter": { "position": [0, 0, -4] }, "end": { "position": [0, 0, 4] },
          "enemies": [ ENEMY ] } ] }
        """;

    /// <summary>
    /// Sets only position, health and coins, so the same text serves as a valid base for breaking
    /// other fields and as the check of the defaults.
    /// </summary>
    private const string GoodEnemy = """{ "position": [0, 0, 3], "health": 2, "coins": 5 }""";

    // Two islands 16 apart on z: walks along x = 0 on each, and a jump from (0, 4) to (0, 12) between them.
    private const string TwoIslands = """
        { "islands": [
          { "position": [0, 0, 0], "size": 10, "enter": { "position": [0, 0, -4] }, "end": { "position": [0, 0, 4] },
            "enemies": [ { "position": [3, 0, 3], "health": 2 } ], "palms": [ PALMS0 ], "rocks": [ ROCKS0 ] },
          { "position": [0, 0, 16], "size": 10, "enter": { "position": [0, 0, -4] }, "end": { "position": [0, 0, 4] },
            "enemies": [ { "position": [0, 0, 3], "health": 2 } ], "palms": [ PALMS1 ] } ] }
        """;

    /// <summary>
    /// The defaults stand clear of each path, so overriding one argument breaks one thing.
    /// Coordinates are x and z relative to the island: palms1 "[2.5, -4]" lies at world (2.5, 12),
    /// right beside the landing point (0, 12), hence 2.5 from the jump where 3 is needed.
    /// </summary>
    private static string Scenery(string palms0 = "[-4, 0]", string rocks0 = "[-3, 2]", string palms1 = "[4, -1]") =>
        TwoIslands.Replace("PALMS0", palms0).Replace("ROCKS0", rocks0).Replace("PALMS1", palms1);

    /// <summary>
    /// Pairs a broken text with a fragment its message must contain. Measured cases follow from the
    /// layout: the rock at (3.5, 2.2) is 0.77 from the line between enter (0, -4) and enemy (3, 3),
    /// under the 1.4 needed. Two islands of size 10 need 10 between centres, so 9.9 overlaps. When
    /// a limit or a wording changes, the numbers in these fragments change with it.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{ not json", "line 1" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 0, 3], "health": -1 }"""), "islands[0].enemies[0].health: must be above 0" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 0, 3], "helth": 2 }"""), "islands[0].enemies[0].helth" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 3], "health": 2 }"""), "islands[0].enemies[0].position" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 0, 30], "health": 2 }"""), "islands[0].enemies[0].position: lies off the island" },
        { OneIsland.Replace("ENEMY", """{ "kind": "pirate", "position": [0, 0, 3], "health": 2 }"""), "islands[0].enemies[0].kind: unknown enemy 'pirate'" },
        { OneIsland.Replace("ENEMY", """{ "kind": "toilet", "position": [0, 0, 3], "health": 2, "wearables": ["cap"] }"""), "islands[0].enemies[0].wearables: toilet-look enemies wear nothing" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 0, 3] }"""), "health" },
        { OneIsland.Replace("\"enemies\": [ ENEMY ]", "\"enemies\": []"), "islands: the level needs at least one enemy" },
        { OneIsland.Replace("ENEMY", GoodEnemy).Replace("\"size\": 10", "\"size\": 0"), "islands[0].size: must be above 0" },
        { OneIsland.Replace("ENEMY", GoodEnemy).Replace("{ \"islands\"", "{ \"kind\": \"boat\", \"islands\""), "kind: unknown kind 'boat'" },
        { OneIsland.Replace("ENEMY", GoodEnemy).Replace("\"enemies\"", "\"cages\": [ { \"kind\": \"bird\", \"position\": [1, 0, 1] } ], \"enemies\""), "islands[0].cages[0].parrots" },
        { Scenery(palms0: "[0.8, 0]"), "islands[0].palms[0]: stands 0.8 from the walk islands[0].enter → end (keep 1.5 clear)" },
        { Scenery(rocks0: "[3.5, 2.2]"), "islands[0].rocks[0]: stands 0.77 from the approach of islands[0].enemies[0] (keep 1.4 clear)" },
        { Scenery(palms1: "[2.5, -4]"), "islands[1].palms[0]: stands 2.5 from the jump islands[0].end → islands[1].enter (keep 3 clear)" },
        { Scenery(palms0: "[2, 4.5]"), "islands[0].palms[0]: stands 2 from the jump islands[0].end → islands[1].enter" },
        { Scenery(palms0: "[3.95, 0.51]"), "islands[0].palms[0]: stands in the view from islands[0].enter to islands[0].enemies[0], 6 away and 18° aside" },
        { Scenery(palms1: "[2.8, 0.2]"), "islands[1].palms[0]: stands in the view from halfway through the jump islands[0].end → islands[1].enter to islands[1].enemies[0], 8.7 away and 19° aside" },
        // What the game cannot play: numbers a float cannot hold, crowds, riches, giants, and things out of reach.
        { OneIsland.Replace("ENEMY", """{ "position": [0, 0, 3], "facing": 1e39, "health": 2 }"""), "islands[0].enemies[0].facing: expected a number a float can hold" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, -1e39, 3], "health": 2 }"""), "islands[0].enemies[0].position: expected a number a float can hold" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 0, 3], "facing": 720, "health": 2 }"""), "islands[0].enemies[0].facing: must be a turn of at most 360°" },
        { OneIsland.Replace("ENEMY", string.Join(", ", Enumerable.Repeat(GoodEnemy, LevelCheck.MaxEnemiesPerIsland + 1))), "islands[0].enemies: at most 40 enemies to an island (was 41)" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 0, 3], "health": 2, "coins": 2147483647 }"""), "islands[0].enemies[0].coins: must be 0 to 1000 (was 2147483647)" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 0, 3], "health": 1e6 }"""), "islands[0].enemies[0].health: must be above 0 and at most 100" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 500, 3], "health": 2 }"""), "islands[0].enemies[0].position: stands 500 above the island's top (keep it within -0.5 to 2)" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, -30, 3], "health": 2 }"""), "islands[0].enemies[0].position: stands -30 above the island's top" },
        { OneIsland.Replace("ENEMY", GoodEnemy).Replace("\"end\": { \"position\": [0, 0, 4] }", "\"end\": { \"position\": [0, 9, 4] }"), "islands[0].end.position: stands 9 above" },
        { OneIsland.Replace("ENEMY", "null"), "islands[0].enemies: element [0] is null" },
        { OneIsland.Replace("ENEMY", """{ "position": [0, 0, 3], "health": 2, "health": 900 }"""), "health" },
        { OneIsland.Replace("ENEMY", GoodEnemy).Replace("\"position\": [0, 0, 0]", "\"position\": [0, 0, 1e5]"), "islands[0].position: lies 100000 from the world's origin" },
        { Scenery().Replace("[0, 0, 16]", "[0, 0, 0]"), "islands[1].position: overlaps islands[0] (0 between their centres, 10 needed)" },
        { Scenery().Replace("[0, 0, 16]", "[9.9, 0, 0]"), "islands[1].position: overlaps islands[0]" },
        { """{ "kind": "bike", "roads": ["straight"], "gangs": [ { "riders": [ { "behind": 15, "health": 2, "coins": 5000 } ] } ] }""", "gangs[0].riders[0].coins: must be 0 to 1000" },
        { """{ "islands": [] }""", "islands: an island level needs at least one island" },
        { """{ "kind": "bike", "roads": ["straight"], "gangs": [ { "riders": [] } ] }""", "gangs[0].riders: a gang needs at least one rider" },
        { """{ "kind": "bike", "roads": ["motorway"], "gangs": [ { "riders": [ { "behind": 15, "health": 2 } ] } ] }""", "roads[0]: unknown road piece 'motorway'" },
        { """{ "kind": "bike", "sky": "dusk", "roads": ["straight"], "gangs": [ { "riders": [ { "behind": 15, "health": 2 } ] } ] }""", "sky: a bike chase has skies of its own" },
        { OneIsland.Replace("ENEMY", GoodEnemy).Replace("{ \"islands\"", "{ \"sky\": \"night\", \"islands\""), "sky: unknown sky 'night' (known: day, dusk)" },
        { OneIsland.Replace("ENEMY", GoodEnemy).Replace("\"size\": 10", "\"size\": 10, \"ground\": \"snow\""), "islands[0].ground: unknown ground 'snow' (known: sand, grass, rock)" },
        // Riders keep to the lanes, come in the four kinds that ride, and wear no more than they can lose.
        { Chase("""{ "x": 6, "behind": 15 }"""), "gangs[0].riders[0].x: lanes lie within 5 of the road's middle (was 6)" },
        { Chase("""{ "variant": "puppet", "behind": 15 }"""), "gangs[0].riders[0].variant: unknown variant 'puppet' (known: base, giant, jump, bat)" },
        { Chase("""{ "behind": 15, "wearables": ["cap", "helmet"] }"""), "gangs[0].riders[0].wearables: a 'base' enemy can lose at most 1 (was 2)" },
        { OneIsland.Replace("ENEMY", """{ "variant": "bat", "position": [0, 0, 3], "health": 2, "wearables": ["cap", "mask"] }"""), "islands[0].enemies[0].wearables: a 'bat' enemy can lose at most 1 (was 2)" },
        { OneIsland.Replace("ENEMY", """{ "variant": "ninja", "position": [0, 0, 3], "health": 2 }"""), "islands[0].enemies[0].variant: unknown variant 'ninja' (known: base, giant, jump, roll, puppet, bat)" },
    };

    /// <summary>
    /// Wraps one rider in an otherwise minimal chase. Replace is case-sensitive, so only the RIDER
    /// placeholder changes and the "riders" key stays.
    /// </summary>
    private static string Chase(string rider) => """{ "kind": "bike", "roads": ["straight"], "gangs": [ { "riders": [ RIDER ] } ] }""".Replace("RIDER", rider);

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_file_is_refused_with_its_file_name_and_the_field_path(string json, string expected)
    {
        // The JSON is passed in as text, so the name matters here only for the prefix checked
        // below.
        var level = LevelLibrary.Read("Levels/33.json", json, out var problem);
        Assert.Null(level);
        Assert.NotNull(problem);
        Assert.StartsWith("Levels/33.json: ", problem);
        // The fragment may be just part of the message, so a case can pin the field path and leave
        // the remaining wording free.
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void A_well_formed_small_file_reads_with_its_defaults()
    {
        var level = LevelLibrary.Read("Levels/33.json", OneIsland.Replace("ENEMY", GoodEnemy), out var problem);
        Assert.Null(problem);
        // Single fails unless there is exactly one element and returns it, so this checks both
        // counts while reaching the enemy.
        var enemy = Assert.Single(Assert.Single(level!.Islands).Enemies);
        // The text gives no kind, variant or facing, so the first three values are defaults; coins
        // shows that a given value is kept.
        Assert.Equal((EnemyKinds.Human, EnemyVariants.Base, 180f, 5), (enemy.Kind, enemy.Variant, enemy.Facing, enemy.Coins));
    }

    [Fact]
    public void Scenery_clear_of_the_walks_the_approaches_and_the_jumps_reads()
    {
        // Shows that the untouched layout is valid, without which the scenery cases in BrokenFiles
        // could be failing for some other reason.
        var level = LevelLibrary.Read("Levels/33.json", Scenery(), out var problem);
        Assert.Null(problem);
        // Palms keep their island-relative x and z: the second island stands at z 16, yet the palm
        // reads as (4, -1), not (4, 15).
        Assert.Equal([new Vector2(4f, -1f)], level!.Islands[1].Palms);
    }

    /// <summary>
    /// The three cases are a missing text, a field of the wrong type, and well-formed JSON that
    /// breaks a rule. Only the missing one is a warning; the others are errors.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Warning, "Levels/40.json: there is no such level file")]
    [InlineData("{ \"islands\": 3 }", LogLevel.Error, "Levels/40.json: ")]
    [InlineData("""{ "kind": "bike", "roads": ["straight"], "gangs": [ { "riders": [ { "kind": "toilet", "behind": 15 } ] } ] }""", LogLevel.Error, "gangs[0].riders[0].kind: toilet-look enemies ride no motorbike")]
    public void A_missing_or_unplayable_template_is_logged_once_and_the_fallback_level_is_served(string? json, LogLevel level, string expected)
    {
        var engine = new Engine();
        // The second argument supplies the level text by number in place of the shipped files, and
        // null from it means that there is no such file.
        LevelLibrary.Register(engine, n => n == 40 ? json : null);
        var first = engine.Resources.Load<SceneObject>("Levels/40");
        var again = engine.Resources.Load<SceneObject>("Levels/40");
        // The second load must return the very same object, so the failed read is not repeated and
        // the log gains no second line.
        Assert.Same(first, again);
        // Single covers both loads: a second line, or none, fails the test.
        var line = Assert.Single(engine.Log.Recent);
        Assert.Equal(level, line.Level);
        Assert.Contains(expected, line.Message);
        Assert.Contains("fallback", line.Message);
        var flow = first!.GetComponent<LevelManager>()!;
        // Matching the island count of Fallback shows that its content was built, and the check
        // below that its first island has enemies to fight.
        Assert.Equal(LevelLibrary.Fallback.Islands.Length, flow.TypeIsland.Length);
        Assert.NotEmpty(flow.TypeIsland[0].Arr_Enemy);
    }

    [Fact]
    public void Only_plain_level_numbers_are_served()
    {
        var engine = new Engine();
        var asked = new List<int>();
        // Records each number asked for, so the test can tell a path refused on its form from one
        // that was looked up and not found.
        LevelLibrary.Register(engine, n => { asked.Add(n); return null; });
        // A valid number with no text would get the fallback level, so null here means that the
        // path was not taken as a level at all.
        Assert.Null(engine.Resources.Load<SceneObject>("Levels/../secrets"));
        Assert.Null(engine.Resources.Load<SceneObject>("Levels/-1"));
        Assert.Null(engine.Resources.Load<SceneObject>("Levels/"));
        // The refusal must come before the text source is called, so none of the three paths may
        // reach it.
        Assert.Empty(asked);
    }

    [Fact]
    public void The_fallback_level_keeps_the_rules()
    {
        // The fallback is built in code, not read from a file, so the level rules are applied to
        // it directly.
        Assert.Empty(LevelCheck.Problems(LevelLibrary.Fallback));
        // Writing it out and reading it back also checks that the fallback can be expressed as a
        // level file, with the serializer options in LevelJson and the reader agreeing on its
        // fields.
        var json = System.Text.Json.JsonSerializer.Serialize(LevelLibrary.Fallback, LevelJson.Options);
        Assert.NotNull(LevelLibrary.Read("fallback", json, out _));
    }
}
