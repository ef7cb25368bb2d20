using System.Globalization;

namespace Tamerok.Bench;

/// <summary>
/// Levels made for the benchmarks only, never shipped: a fight of a chosen number of enemies on the first island of
/// a chain shaped like the shipped ones (two more islands of four enemies, palms and rocks at the rims), put in
/// place of every level template, so the game's own level load plays it. A big fight goes beyond what a level file
/// may hold on one island, so the template is built from the level directly, past the file checks.
/// </summary>
internal static class BenchLevels
{
    // Enemies stand on arcs 1.3 apart across the far side of the island, 1.2 apart along an arc of 120°.
    private const float Spacing = 1.2f;
    private const float ArcSpacing = 1.3f;
    private const float ArcAngle = 2.0944f;
    private const float NearestArc = 4f;

    /// <summary>Puts the fight of <paramref name="enemies"/> enemies in place of every level template of <paramref name="engine"/>.</summary>
    public static void Install(Engine engine, int enemies)
    {
        var fight = FightLevel(enemies);
        for (int n = 0; n < KeySave.MaxLevel; n++)
            engine.Resources.Register(GameManager.LevelPath + n.ToString(CultureInfo.InvariantCulture), () => LevelTemplates.Build(engine, fight, $"Bench fight of {enemies}"));
    }

    private static LevelFile FightLevel(int enemies)
    {
        float size = 12f;
        while (size < LevelCheck.MaxIslandSize && Places(size).Count() < enemies) size++;
        var places = Places(size).Take(enemies).ToArray();
        if (places.Length < enemies) throw new ArgumentOutOfRangeException(nameof(enemies), enemies, $"A bench fight holds at most {places.Length} enemies.");
        float step = size * 0.5f + 12.3f;
        return new LevelFile
        {
            Islands =
            [
                Island(Vector3.Zero, size, places),
                Island(new Vector3(-1.5f, 0f, step), 12f, Four),
                Island(new Vector3(0f, 0f, step + 18.3f), 12f, Four),
            ],
        };
    }

    private static IslandFile Island(Vector3 position, float size, EnemyFile[] enemies)
    {
        float rim = size * 0.5f - 0.3f;
        return new IslandFile
        {
            Position = position,
            Size = size,
            Enter = new PointFile { Position = new Vector3(0f, 0f, -rim + 0.4f) },
            End = new PointFile { Position = new Vector3(0f, 0f, rim) },
            Enemies = enemies,
            Palms = [new Vector2(-rim, -1.2f), new Vector2(rim, -0.6f)],
            Rocks = [new Vector2(rim * 0.8f, -rim * 0.3f), new Vector2(-rim * 0.8f, -rim * 0.35f)],
        };
    }

    // The later islands' line of four, as the shipped levels have it.
    private static readonly EnemyFile[] Four =
        [.. Enumerable.Range(0, 4).Select(i => new EnemyFile { Kind = EnemyKinds.All[i % 3], Position = new Vector3(-3f + 2f * i, 0f, 4.6f), Health = 4f, Coins = 15 })];

    // The arcs from the rim inwards, each kind of enemy in turn, all facing the player's entry.
    private static IEnumerable<EnemyFile> Places(float size)
    {
        var kinds = EnemyKinds.All;
        int i = 0;
        for (float r = size * 0.5f - 1.2f; r >= NearestArc; r -= ArcSpacing)
        {
            int count = (int)(r * ArcAngle / Spacing) + 1;
            for (int k = 0; k < count; k++)
            {
                float angle = (k / (float)(count - 1) - 0.5f) * ArcAngle;
                yield return new EnemyFile
                {
                    Kind = kinds[i++ % kinds.Length],
                    Position = new Vector3(r * MathF.Sin(angle), 0f, r * MathF.Cos(angle)),
                    Health = 4f,
                    Coins = 15,
                };
            }
        }
    }
}
