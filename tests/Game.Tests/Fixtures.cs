using System.Text.Json;

namespace Tamerok.Game.Tests;

/// <summary>Small level files for the flow tests, served in place of one shipped template.</summary>
internal static class Fixtures
{
    public const float Spacing = 18f;

    /// <summary>Island number <paramref name="index"/> of a straight chain along +Z, with <paramref name="enemies"/> enemies on its far side.</summary>
    public static IslandFile Island(int index, int enemies, float health = 2f, int coins = 10) => new()
    {
        Position = new Vector3(0f, 0f, index * Spacing),
        Size = 12f,
        Enter = new PointFile { Position = new Vector3(0f, 0f, -5.6f) },
        End = new PointFile { Position = new Vector3(0f, 0f, 5.7f) },
        Enemies = [.. Enumerable.Range(0, enemies).Select(i => new EnemyFile
        {
            Position = new Vector3((i - (enemies - 1) / 2f) * 1.2f, 0f, 4.5f),
            Health = health,
            Coins = coins,
        })],
    };

    public static LevelFile Chain(params IslandFile[] islands) => new() { Islands = islands };

    /// <summary>Serves <paramref name="level"/> as template <paramref name="template"/> and the shipped files for the rest.</summary>
    public static GameOptions Serve(int template, LevelFile level)
    {
        string json = JsonSerializer.Serialize(level, LevelJson.Options);
        return new GameOptions { Levels = n => n == template ? json : LevelLibrary.ReadShipped(n) };
    }
}

/// <summary>An island cage that records how often it was opened.</summary>
internal sealed class RecordingCage : IslandCage
{
    public int Unpacked;

    public override void Unpack() => Unpacked++;
}
