namespace Tamerok.Game.Tests.Core;

/// <summary>What the level plan fixes in the shipped templates: where the bee levels, the chases and the tutorials' islands are, what comes in when, and how the bands grow.</summary>
public class LevelPlanTests
{
    private static LevelFile Shipped(int n) =>
        LevelLibrary.Read(LevelLibrary.FileName(n), LevelLibrary.ReadShipped(n), out _) ?? throw new InvalidOperationException($"template {n} does not read");

    private static readonly int[] Bees = [6, 10, 14, 19, 24, 29, 34, 39, 44, 49, 54, 59, 64, 69];
    private static readonly int[] Chases = [9, 13, 21, 27, 33, 40, 46, 52, 58, 63, 68];

    [Fact]
    public void Bee_levels_and_bike_chases_stand_at_their_templates_and_nowhere_else()
    {
        Assert.Equal(Bees, GameManager.BeeLevels);
        for (int n = 0; n < KeySave.MaxLevel; n++)
        {
            var level = Shipped(n);
            Assert.True(Chases.Contains(n) == (level.Kind == LevelKinds.Bike), $"template {n} is {level.Kind}");
            if (!Bees.Contains(n)) continue;
            // Only bees are launched there: nothing another animal must clear, and enemies a few stings fell.
            Assert.All(level.Islands, i => Assert.True(i.BridgeButton is null && i.Log is null && i.RockPointer is null, $"bee template {n} has an obstacle"));
            Assert.All(level.Islands.SelectMany(i => i.Enemies), e => Assert.InRange(e.Health, 1f, 4f));
            Assert.All(level.Islands, i => Assert.InRange(i.Enemies.Length, 4, 8));
        }
        // From the second band on a chase comes every 5 to 7 levels.
        var later = Chases.Where(n => n >= 20).ToArray();
        for (int i = 1; i < later.Length; i++) Assert.InRange(later[i] - later[i - 1], 5, 7);
    }

    // (template, island): a tutorial hint starts on arrival at that island, so there must be a fight there.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    [InlineData(8, 3)]
    public void Tutorial_hints_have_a_fight_on_the_island_they_show_on(int template, int island)
    {
        var level = Shipped(template);
        Assert.True(level.Islands.Length > island, $"template {template} has {level.Islands.Length} islands");
        Assert.NotEmpty(level.Islands[island].Enemies);
    }

    // Each thing comes in alone at its template, after the animal it needs is unpacked (primate from 2, herbivore from 5).
    [Theory]
    [InlineData("rock pointer", 2)]
    [InlineData("bridge button", 3)]
    [InlineData("bird cage", 3)]
    [InlineData("truck", 4)]
    [InlineData("log", 5)]
    [InlineData("boar cage", 7)]
    [InlineData("monster", 7)]
    [InlineData("skunk cage", 11)]
    [InlineData("giant", 12)]
    [InlineData("end cage", 15)]
    [InlineData("jump", 20)]
    [InlineData("roll", 22)]
    [InlineData("puppet", 23)]
    [InlineData("bat", 25)]
    [InlineData("toilet", 26)]
    public void Each_mechanic_first_appears_where_the_plan_puts_it(string thing, int first)
    {
        int found = Enumerable.Range(0, KeySave.MaxLevel).First(n => Features(Shipped(n)).Contains(thing));
        Assert.Equal(first, found);
    }

    private static HashSet<string> Features(LevelFile level)
    {
        var f = new HashSet<string>();
        if (level.Truck is not null) f.Add("truck");
        if (level.EndCage is not null) f.Add("end cage");
        foreach (var island in level.Islands)
        {
            if (island.RockPointer is not null) f.Add("rock pointer");
            if (island.BridgeButton is not null) f.Add("bridge button");
            if (island.Log is not null) f.Add("log");
            foreach (var cage in island.Cages) f.Add(cage.Kind + " cage");
            foreach (var e in island.Enemies)
            {
                f.Add(e.Kind);
                f.Add(e.Variant);
            }
        }
        return f;
    }

    // (first, last template, islands, enemies on an island with a fight) of each band's island levels, bee levels aside.
    [Theory]
    [InlineData(11, 18, 3, 4, 4, 5)]
    [InlineData(20, 35, 3, 5, 4, 6)]
    [InlineData(36, 71, 4, 5, 5, 8)]
    public void Bands_keep_their_island_and_enemy_counts(int from, int to, int minIslands, int maxIslands, int minEnemies, int maxEnemies)
    {
        for (int n = from; n <= to; n++)
        {
            var level = Shipped(n);
            if (level.Kind == LevelKinds.Bike || Bees.Contains(n)) continue;
            Assert.InRange(level.Islands.Length, minIslands, maxIslands);
            foreach (var island in level.Islands.Where(i => i.Enemies.Length > 0))
                Assert.True(island.Enemies.Length >= minEnemies && island.Enemies.Length <= maxEnemies, $"template {n}: an island of {island.Enemies.Length} enemies");
        }
    }

    [Fact]
    public void The_fights_grow_across_the_cycle()
    {
        // Mean health to beat on an island with a fight, per band: it rises without a step back.
        double Band(int from, int to) => Enumerable.Range(from, to - from + 1)
            .Where(n => !Bees.Contains(n) && !Chases.Contains(n))
            .SelectMany(n => Shipped(n).Islands.Where(i => i.Enemies.Length > 0))
            .Average(i => i.Enemies.Sum(e => e.Health));
        double[] bands = [Band(0, 8), Band(11, 18), Band(20, 35), Band(36, 53), Band(54, 71)];
        for (int i = 1; i < bands.Length; i++) Assert.True(bands[i] > bands[i - 1], $"band {i} averages {bands[i]:F1} after {bands[i - 1]:F1}");
    }
}
